/*
 * Keeps a versioned list of bundle entries and converts it to XML text and back. ToXml turns each
 * entry into an element through WriteEntry; FromXml parses the text, checks the root and rebuilds
 * the entries through ReadEntry and the small typed readers. An entry stores its type, size and
 * times as text, and its properties convert that text on each access, so the strings are the only
 * state. The two directions share element names, so a stored field has to be added to both.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>A list of bundle entries: the packaged and remote dictionaries, and the local dictionary file's format.</summary>
public sealed class EngineBundleDictionary : DataAsset
{
    /// <summary>One bundle variant as stored.</summary>
    public sealed class Entry
    {
        public string ID = "";
        public string Tag = "";
        public string Path = "";
        public string Type = "";
        public int Version;
        /// <summary>
        /// Kept as text, like the two tick fields, so a malformed value does not stop a dictionary
        /// from loading; it only turns into 0 when AssetFileSize parses it.
        /// </summary>
        public string FileSize = "0";
        public string LastUsedTicksUTC = "0";
        public string LastAssetModificationTicksUTC = "0";
        public bool IsInitialBundle;
        public bool IsDirectPath;
        public List<string> Dependencies = [];
        public List<string> Tags = [];

        /// <summary>The type by member name; any other text reads as NotAvailable.</summary>
        public BundleInfo.BundleTypes BundleType
        {
            // Enum.TryParse also accepts digits, so "1" would pass both it and IsDefined if a
            // member had that value; the int.TryParse test turns such text away. IsDefined rejects
            // parsed values that match no member. Case must match exactly.
            get => Enum.TryParse<BundleInfo.BundleTypes>(Type, ignoreCase: false, out var type) && Enum.IsDefined(type)
                && !int.TryParse(Type, out _) ? type : BundleInfo.BundleTypes.NotAvailable;
            set => Type = value.ToString();
        }

        public long AssetFileSize
        {
            // Null, empty, fractional or overflowing text gives 0, so a caller cannot tell an
            // unreadable size from a stored "0".
            get => long.TryParse(FileSize, NumberStyles.Integer, CultureInfo.InvariantCulture, out long size) ? size : 0;
            set => FileSize = value.ToString(CultureInfo.InvariantCulture);
        }

        public DateTime LastUsed
        {
            get => ReadTicks(LastUsedTicksUTC);
            set => LastUsedTicksUTC = WriteTicks(value);
        }

        public DateTime LastAssetModification
        {
            get => ReadTicks(LastAssetModificationTicksUTC);
            set => LastAssetModificationTicksUTC = WriteTicks(value);
        }

        /// <summary>
        /// The range test comes before the constructor because DateTime throws for ticks outside
        /// its limits. Unreadable or out-of-range text gives tick 0, the first instant of year 1 in
        /// UTC, which is also what the default "0" gives.
        /// </summary>
        private static DateTime ReadTicks(string text) =>
            long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
                ? new DateTime(ticks, DateTimeKind.Utc)
                : new DateTime(0, DateTimeKind.Utc);

        private static string WriteTicks(DateTime value)
        {
            // Only a Local time is shifted; an Unspecified one is taken as already UTC, because
            // ToUniversalTime would treat it as local. At UTC+2, a Local 14:00 is stored as 12:00,
            // while an Unspecified 14:00 stays 14:00.
            DateTime utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
            return utc.Ticks.ToString(CultureInfo.InvariantCulture);
        }
    }

    public sealed class BundleDictionary
    {
        public int Version;
        public List<Entry> Bundles = [];

        /// <summary>The XML form: root "BundleDictionary", then "Version" and "Bundles" with one "Entry" per variant.</summary>
        public string ToXml()
        {
            var root = new XElement("BundleDictionary",
                new XElement("Version", Version.ToString(CultureInfo.InvariantCulture)),
                new XElement("Bundles", Bundles.Select(WriteEntry)));
            var document = new XDocument(new XDeclaration("1.0", "utf-8", null), root);
            // Save takes the encoding named in the XML declaration from the writer, and a plain
            // StringWriter reports UTF-16. This subclass makes the declaration say utf-8, so the
            // returned string should be written out as UTF-8.
            using var writer = new Utf8StringWriter();
            document.Save(writer);
            return writer.ToString();
        }

        /// <summary>Reads the XML form; throws a <see cref="FormatException"/> when the text is not such a dictionary.</summary>
        public static BundleDictionary FromXml(string text)
        {
            XDocument document;
            try
            {
                // A parser's XmlException is rethrown as FormatException, with the first one kept
                // inside, so malformed XML and wrong content reach the caller as the same type.
                document = SafeXml.ParseDocument(text);
            }
            catch (XmlException e)
            {
                throw new FormatException(e.Message, e);
            }
            var root = document.Root;
            if (root is null || root.Name.LocalName != "BundleDictionary")
                throw new FormatException("The root element is not BundleDictionary.");
            // Missing parts are tolerated: a bare BundleDictionary root gives version 0 and an
            // empty list.
            var dictionary = new BundleDictionary { Version = ReadInt(root.Element("Version")) };
            var bundles = root.Element("Bundles");
            if (bundles is not null)
            {
                // File order is kept and children with other names are skipped. A single entry
                // with a bad number or boolean throws, and the whole read fails with it.
                foreach (var element in bundles.Elements("Entry"))
                    dictionary.Bundles.Add(ReadEntry(element));
            }
            return dictionary;
        }

        /// <summary>
        /// The fields are public and may have been set to null, so each null is written as its
        /// default. It therefore comes back from ReadEntry as an empty string, "0" or an empty
        /// list, not as null.
        /// </summary>
        private static XElement WriteEntry(Entry entry) => new("Entry",
            new XElement("ID", entry.ID ?? ""),
            new XElement("Tag", entry.Tag ?? ""),
            new XElement("Path", entry.Path ?? ""),
            new XElement("Type", entry.Type ?? ""),
            new XElement("Version", entry.Version.ToString(CultureInfo.InvariantCulture)),
            new XElement("FileSize", entry.FileSize ?? "0"),
            new XElement("LastUsedTicksUTC", entry.LastUsedTicksUTC ?? "0"),
            new XElement("LastAssetModificationTicksUTC", entry.LastAssetModificationTicksUTC ?? "0"),
            new XElement("IsInitialBundle", entry.IsInitialBundle ? "true" : "false"),
            new XElement("IsDirectPath", entry.IsDirectPath ? "true" : "false"),
            new XElement("Dependencies", (entry.Dependencies ?? []).Select(d => new XElement("string", d))),
            new XElement("Tags", (entry.Tags ?? []).Select(t => new XElement("string", t))));

        /// <summary>
        /// An absent element gives the field's default, so entries that lack some elements still
        /// load. Text is taken as it stands, without trimming.
        /// </summary>
        private static Entry ReadEntry(XElement element) => new()
        {
            ID = element.Element("ID")?.Value ?? "",
            Tag = element.Element("Tag")?.Value ?? "",
            Path = element.Element("Path")?.Value ?? "",
            Type = element.Element("Type")?.Value ?? "",
            Version = ReadInt(element.Element("Version")),
            FileSize = element.Element("FileSize")?.Value ?? "0",
            LastUsedTicksUTC = element.Element("LastUsedTicksUTC")?.Value ?? "0",
            LastAssetModificationTicksUTC = element.Element("LastAssetModificationTicksUTC")?.Value ?? "0",
            IsInitialBundle = ReadBool(element.Element("IsInitialBundle")),
            IsDirectPath = ReadBool(element.Element("IsDirectPath")),
            Dependencies = ReadStrings(element.Element("Dependencies")),
            Tags = ReadStrings(element.Element("Tags")),
        };

        private static int ReadInt(XElement? element)
        {
            // Absent and empty differ: no element gives 0, but an empty element fails the parse
            // below and throws.
            if (element is null)
                return 0;
            if (!int.TryParse(element.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                throw new FormatException($"\"{element.Value}\" is not a whole number in {element.Name.LocalName}.");
            return value;
        }

        private static bool ReadBool(XElement? element)
        {
            if (element is null)
                return false;
            // The match is case-sensitive after trimming, so " true " is accepted and "True"
            // throws.
            return element.Value.Trim() switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => throw new FormatException($"\"{element.Value}\" is not a boolean in {element.Name.LocalName}."),
            };
        }

        /// <summary>
        /// Only children named "string" count; blank ones and duplicates are kept, in file order.
        /// </summary>
        private static List<string> ReadStrings(XElement? element) =>
            element is null ? [] : element.Elements("string").Select(e => e.Value).ToList();
    }

    public BundleDictionary Dictionary = new();

    public EngineBundleDictionary() : base("BundleDictionary")
    {
    }

    public EngineBundleDictionary(string name, BundleDictionary dictionary) : base(name)
    {
        // Stores the reference, not a copy, so later changes to the passed dictionary show through
        // this asset.
        Dictionary = dictionary;
    }

    private sealed class Utf8StringWriter : StringWriter
    {
        public Utf8StringWriter() : base(CultureInfo.InvariantCulture)
        {
        }

        public override System.Text.Encoding Encoding => new System.Text.UTF8Encoding(false);
    }
}
