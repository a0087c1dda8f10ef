/*
 * Converts the preference dictionary to XML bytes and back, without touching the disk itself.
 * PreferenceStore passes its values to Write when saving and copies what Read returns when
 * loading. The runtime type of a value picks the element name, which later picks the parser in
 * Read. Read returns a finished dictionary or throws, so the caller never gets half a file.
 * Numbers use the invariant culture both ways, so a file written under one locale loads under
 * another.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Zeph.Engine.Platform;

/// <summary>
/// The preference store's XML form: one element per entry, named after its type ("int", "float", "string"),
/// with the key in an attribute. Keys or texts holding characters XML cannot carry are stored as base64 of
/// their UTF-16 code units, marked encoding="base64".
/// </summary>
internal static class PreferenceFile
{
    private const string RootName = "preferences";
    private const string KeyAttribute = "key";
    private const string EncodingAttribute = "encoding";
    private const string Base64 = "base64";

    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        // Entitize writes a carriage return as a character reference; a bare one would come back
        // from the XML parser as a line feed, changing the stored string.
        var settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            Indent = true,
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Entitize,
        };
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, settings))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement(RootName);
            // Ordinal order makes equal contents give equal bytes, whatever order the keys were
            // set in.
            foreach (string key in values.Keys.Order(StringComparer.Ordinal))
                WriteEntry(writer, key, values[key]);
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the entries; throws <see cref="FormatException"/> or <see cref="XmlException"/> on anything malformed.</summary>
    public static Dictionary<string, object> Read(byte[] bytes)
    {
        // Whitespace is preserved because a string value may consist of spaces alone. The
        // indentation between entries is then kept too, but Elements() skips it.
        var document = SafeXml.LoadDocument(bytes, LoadOptions.PreserveWhitespace);

        var root = document.Root;
        if (root is null || root.Name.LocalName != RootName || root.Name.Namespace != XNamespace.None)
            throw new FormatException($"The root element is not <{RootName}>.");

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var element in root.Elements())
        {
            // Value joins the text of nested elements, so an int entry holding 1 and a child
            // holding 2 would otherwise read as 12.
            if (element.HasElements)
                throw new FormatException($"The entry <{element.Name}> holds elements.");
            string encoding = (string?)element.Attribute(EncodingAttribute) ?? "";
            if (encoding.Length > 0 && encoding != Base64)
                throw new FormatException($"Unknown entry encoding \"{encoding}\".");
            bool encoded = encoding == Base64;

            string key = (string?)element.Attribute(KeyAttribute) ?? throw new FormatException("An entry has no key.");
            if (encoded)
                key = DecodeText(key);
            string text = element.Value;

            // The indexer lets a repeated key overwrite the earlier entry instead of failing. The
            // encoding mark affects the content of string entries only; numbers stay plain text.
            values[key] = element.Name.LocalName switch
            {
                "int" => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)
                    ? i
                    : throw new FormatException($"\"{text}\" is not an int."),
                "float" => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    ? f
                    : throw new FormatException($"\"{text}\" is not a float."),
                "string" => encoded ? DecodeText(text) : text,
                _ => throw new FormatException($"Unknown entry type <{element.Name}>."),
            };
        }
        return values;
    }

    private static void WriteEntry(XmlWriter writer, string key, object value)
    {
        string? text = value as string;
        // One mark covers the whole entry: if either the key or the string needs encoding, both
        // are encoded, because Read decodes both.
        bool encode = !IsXmlSafe(key) || (text is not null && !IsXmlSafe(text));
        string type = value switch
        {
            int => "int",
            float => "float",
            string => "string",
            _ => throw new InvalidOperationException($"Unsupported preference value type {value.GetType().Name}."),
        };

        writer.WriteStartElement(type);
        writer.WriteAttributeString(KeyAttribute, encode ? EncodeText(key) : key);
        if (encode)
            writer.WriteAttributeString(EncodingAttribute, Base64);
        string content = value switch
        {
            int i => i.ToString(CultureInfo.InvariantCulture),
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            _ => encode ? EncodeText(text!) : text!,
        };
        writer.WriteString(content);
        writer.WriteEndElement();
    }

    private static bool IsXmlSafe(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (XmlConvert.IsXmlChar(c))
                continue;
            // Characters beyond U+FFFF take two chars, which IsXmlChar rejects singly. The call
            // takes the low half first; a lone half ends in false.
            if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], c))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Low byte first, so "A" (0x0041) gives the bytes 41 00 and the text QQA=. Copying code units
    /// keeps lone surrogates, which UTF-8 would replace.
    /// </summary>
    private static string EncodeText(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)text[i];
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    private static string DecodeText(string base64)
    {
        // Bad base64 throws FormatException, as the odd-length check does, so the store treats
        // both as an unreadable file.
        byte[] bytes = Convert.FromBase64String(base64);
        if (bytes.Length % 2 != 0)
            throw new FormatException("An encoded text has an odd byte count.");
        var chars = new char[bytes.Length / 2];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)(bytes[2 * i] | (bytes[2 * i + 1] << 8));
        return new string(chars);
    }
}
