using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;

namespace Zeph.Engine.Platform;

/// <summary>
/// The one way the engine and the game read XML: no DTD, nothing fetched from outside, and nesting deeper than
/// <see cref="MaxDepth"/> is refused by a first pass before the document is built, so a file nested thousands of
/// levels deep fails at once. Every refusal throws <see cref="XmlException"/>, as a malformed file does.
/// </summary>
public static class SafeXml
{
    /// <summary>Deepest element nesting accepted (the root is depth 0); the game's own files stay far below it.</summary>
    public const int MaxDepth = 64;

    /// <summary>The document in the bytes; whitespace is kept only with <see cref="LoadOptions.PreserveWhitespace"/>.</summary>
    public static XDocument LoadDocument(byte[] bytes, LoadOptions options = LoadOptions.None)
    {
        CheckDepth(new MemoryStream(bytes, writable: false));
        using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), Settings(options));
        return XDocument.Load(reader, options);
    }

    /// <summary>The document in the text; whitespace is kept only with <see cref="LoadOptions.PreserveWhitespace"/>.</summary>
    public static XDocument ParseDocument(string text, LoadOptions options = LoadOptions.None)
    {
        CheckDepth(XmlReader.Create(new StringReader(text), Settings(LoadOptions.None)));
        using var reader = XmlReader.Create(new StringReader(text), Settings(options));
        return XDocument.Load(reader, options);
    }

    /// <summary>The record the serializer reads from the bytes.</summary>
    public static object? Deserialize(XmlSerializer serializer, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        CheckDepth(new MemoryStream(bytes, writable: false));
        // Whitespace-only text is dropped, as the serializer's own reader does.
        using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), Settings(LoadOptions.None));
        return serializer.Deserialize(reader);
    }

    private static void CheckDepth(Stream stream) => CheckDepth(XmlReader.Create(stream, Settings(LoadOptions.None)));

    private static void CheckDepth(XmlReader reader)
    {
        using (reader)
        {
            while (reader.Read())
            {
                if (reader.Depth > MaxDepth)
                {
                    var line = reader as IXmlLineInfo;
                    throw new XmlException($"The document nests deeper than {MaxDepth} levels.", null, line?.LineNumber ?? 0, line?.LinePosition ?? 0);
                }
            }
        }
    }

    private static XmlReaderSettings Settings(LoadOptions options) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = (options & LoadOptions.PreserveWhitespace) == 0,
        CloseInput = true,
    };
}
