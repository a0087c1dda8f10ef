/*
 * Checks bundle records and dictionary entries as data, without starting the services or running a
 * frame. Records are built directly and asked for their name, path parts, type and local or remote
 * state; entries are converted between text, typed views and XML. The host is still needed,
 * because a record that isn't initial looks for its file in the cache folder when it is built. A
 * test that wants such a record to be local must therefore write the file first.
 */
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class BundleRecordTests : IDisposable
{
    private readonly BundleTestHost _bundles = new(BundleTestHost.Config());

    public void Dispose() => _bundles.Dispose();

    /// <summary>
    /// Builds a record with version 1, size 0 and no tags or dependencies. The literal true after
    /// initial marks these values as the local state; false there would make them remote, as the
    /// update test shows.
    /// </summary>
    private static BundleInfo Record(string id, string tag, string path, BundleInfo.BundleTypes type, bool initial) =>
        new(id, tag, path, type, false, initial, true, 1, 0, BundleInfo.ZeroDate, [], []);

    /// <summary>
    /// An empty tag adds neither the tag nor its separator, so the name is the bare ID.
    /// </summary>
    [Theory]
    [InlineData("Hero", "", "Hero")]
    [InlineData("Hero", "fr_fr", "Hero+fr_fr")]
    public void TheNameIsTheIdOrIdTagCharacterAndTag(string id, string tag, string name) =>
        Assert.Equal(name, Record(id, tag, "Hero.bundle", BundleInfo.BundleTypes.Prefab, true).Name);

    /// <summary>
    /// A point inside a folder name is no extension: "v1.2/Scene" stays whole. With no extension,
    /// an initial record keeps the type it was given, while a non-initial one becomes NotAvailable.
    /// A source extension such as ".png" gives an initial record its type, but leaves a non-initial
    /// one NotAvailable even when Texture2D was passed in; ".bundle" gives Prefab in both cases.
    /// </summary>
    [Theory]
    [InlineData("Blocks/Block_01.bundle", BundleInfo.BundleTypes.NotAvailable, true, "Blocks/Block_01", ".bundle", BundleInfo.BundleTypes.Prefab)]
    [InlineData("Blocks/Block_01.bundle", BundleInfo.BundleTypes.NotAvailable, false, "Blocks/Block_01", ".bundle", BundleInfo.BundleTypes.Prefab)]
    [InlineData("Cards/Card.PNG", BundleInfo.BundleTypes.NotAvailable, true, "Cards/Card", ".PNG", BundleInfo.BundleTypes.Texture2D)]
    [InlineData("Cards/Card.png", BundleInfo.BundleTypes.Texture2D, false, "Cards/Card", ".png", BundleInfo.BundleTypes.NotAvailable)]
    [InlineData("InitialBundlesDictionary", BundleInfo.BundleTypes.Prefab, true, "InitialBundlesDictionary", "", BundleInfo.BundleTypes.Prefab)]
    [InlineData("InitialBundlesDictionary", BundleInfo.BundleTypes.Prefab, false, "InitialBundlesDictionary", "", BundleInfo.BundleTypes.NotAvailable)]
    [InlineData("BundlesDictionary.asset", BundleInfo.BundleTypes.Prefab, false, "BundlesDictionary", ".asset", BundleInfo.BundleTypes.NotAvailable)]
    [InlineData("v1.2/Scene", BundleInfo.BundleTypes.Scene, true, "v1.2/Scene", "", BundleInfo.BundleTypes.Scene)]
    public void ThePathSplitsAtItsLastPointAndTheExtensionDecidesTheType(string path, BundleInfo.BundleTypes given, bool initial,
        string bundlePath, string extension, BundleInfo.BundleTypes type)
    {
        var record = Record("Id", "", path, given, initial);

        Assert.Equal(bundlePath, record.BundlePath);
        Assert.Equal(extension, record.BundleExtension);
        Assert.Equal(type, record.BundleType);
    }

    /// <summary>
    /// The leading point is optional. The returned extension is that of the bundle form, and the
    /// flag tells whether the input was already that form: "PNG" gives ".tx2d" and false, ".tx2d"
    /// gives ".tx2d" and true. Unknown and empty input give NotAvailable with ".na".
    /// </summary>
    [Theory]
    [InlineData("PNG", BundleInfo.BundleTypes.Texture2D, false, ".tx2d")]
    [InlineData(".tx2d", BundleInfo.BundleTypes.Texture2D, true, ".tx2d")]
    [InlineData(".engine3d", BundleInfo.BundleTypes.Scene, true, ".engine3d")]
    [InlineData("engine", BundleInfo.BundleTypes.Scene, false, ".engine3d")]
    [InlineData(".blend", BundleInfo.BundleTypes.Mesh, false, ".mesh")]
    [InlineData(".s3m", BundleInfo.BundleTypes.Tracker, false, ".tracker")]
    [InlineData(".mat", BundleInfo.BundleTypes.Material, false, ".material")]
    [InlineData(".ogg", BundleInfo.BundleTypes.Audio, false, ".audio")]
    [InlineData("", BundleInfo.BundleTypes.NotAvailable, false, ".na")]
    [InlineData(".asset", BundleInfo.BundleTypes.NotAvailable, false, ".na")]
    public void ExtensionsLookUpCaseBlind(string extension, BundleInfo.BundleTypes type, bool isBundle, string bundleExtension)
    {
        Assert.Equal(type, BundleInfo.GetTypeFromExtension(extension, out bool bundleType, out string returned));
        Assert.Equal(isBundle, bundleType);
        Assert.Equal(bundleExtension, returned);
        // Pins the size of the table, so adding or removing an extension means changing this
        // number as well.
        Assert.Equal(40, BundleInfo.ExtensionTableCount);
    }

    [Fact]
    public void ARemoteUpdateLeavesTheLocalStateAlone()
    {
        var record = new BundleInfo("Hero", "", "Hero.bundle", BundleInfo.BundleTypes.Prefab, false, true, true, 2, 100,
            BundleInfo.ZeroDate, ["retina"], ["Dep"]);

        // The third flag is false here, so version 7, size 900 and both lists go to the remote
        // side, while the constructor's 2 and 100 stay local.
        record.SetInfos("Hero.bundle", BundleInfo.BundleTypes.Prefab, false, true, false, 7, 900, BundleInfo.ZeroDate, ["fr_fr"], ["Other"]);

        Assert.Equal((2, 100L, true), (record.LocalVersion, record.LocalSize, record.HasLocalBundle));
        Assert.Equal(["retina"], record.LocalTags);
        Assert.Equal(["Dep"], record.LocalDependencies);
        Assert.Equal((7, 900L), (record.RemoteVersion, record.RemoteSize));
        Assert.Equal(["fr_fr"], record.RemoteTags);
        Assert.Equal(["Other"], record.RemoteDependencies);
    }

    [Fact]
    public void ANonInitialRecordWithoutItsCacheFileIsNotLocal()
    {
        var missing = Record("Hero", "", "Hero.bundle", BundleInfo.BundleTypes.Prefab, initial: false);
        Assert.False(missing.HasLocalBundle);
        // Version 1 was passed in, but without a file the record reports 0.
        Assert.Equal(0, missing.LocalVersion);
        Assert.Equal(_bundles.CacheFolder + "Hero.bundle", missing.LocalCachePath);

        // The host doesn't create the cache folder, so it must exist before the file is written.
        Directory.CreateDirectory(_bundles.CacheFolder);
        File.WriteAllText(_bundles.CacheFolder + "Hero.bundle", "12345");
        // A new record is built because the file is looked for during construction. The size
        // passed in is 0; the 5 comes from the length of the file.
        var present = Record("Hero", "", "Hero.bundle", BundleInfo.BundleTypes.Prefab, initial: false);
        Assert.True(present.HasLocalBundle);
        Assert.Equal(5, present.LocalSize);

        // An initial record counts as local without a cache file and has no cache path, even
        // though a file with its name now lies in that folder.
        var shipped = Record("Hero", "", "Hero.bundle", BundleInfo.BundleTypes.Prefab, initial: true);
        Assert.True(shipped.HasLocalBundle);
        Assert.Null(shipped.LocalCachePath);
    }

    /// <summary>
    /// Whole segments are compared, so "a..b" passes while ".." fails. Both slashes separate
    /// segments, and a parent segment is refused even where the path would still end inside the
    /// folder, as in "Blocks\..\Block.bundle". Rooted paths, drive letters and the empty path are
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("Blocks/Block.bundle", true)]
    [InlineData("a..b/Block.bundle", true)]
    [InlineData("../Block.bundle", false)]
    [InlineData("Blocks/../../Block.bundle", false)]
    [InlineData("Blocks\\..\\Block.bundle", false)]
    [InlineData("/abs/Block.bundle", false)]
    [InlineData("\\Block.bundle", false)]
    [InlineData("C:/Block.bundle", false)]
    [InlineData("", false)]
    public void OnlyRelativePathsWithoutParentSegmentsStayInTheCacheFolder(string path, bool confined) =>
        Assert.Equal(confined, BundleInfo.IsConfinedBundlePath(path));

    [Fact]
    public void EntryViewsReadAndWriteTheirTexts()
    {
        // The size is larger than an int can hold, so the view has to parse it as a long.
        var entry = new EngineBundleDictionary.Entry { Type = "Texture2D", FileSize = "123456789012" };
        Assert.Equal(BundleInfo.BundleTypes.Texture2D, entry.BundleType);
        Assert.Equal(123456789012L, entry.AssetFileSize);
        // Type names must match exactly. "3" matters because a plain enum parse accepts numbers
        // and would turn it into a value.
        foreach (string bad in new[] { "texture2d", "3", "Nothing", "" })
        {
            entry.Type = bad;
            Assert.Equal(BundleInfo.BundleTypes.NotAvailable, entry.BundleType);
        }
        entry.BundleType = BundleInfo.BundleTypes.Scene;
        Assert.Equal("Scene", entry.Type);

        var used = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        entry.LastUsed = used;
        Assert.Equal(used.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.LastUsedTicksUTC);
        Assert.Equal(used, entry.LastUsed);
        // Ticks carry no kind, so the getter has to restore Utc itself; equality of two DateTime
        // values ignores the kind and wouldn't notice.
        Assert.Equal(DateTimeKind.Utc, entry.LastUsed.Kind);
    }

    [Fact]
    public void TheDictionaryXmlRoundTripsInTheFileOrder()
    {
        // The second entry leaves out its tag, size, times and lists, so the defaults have to
        // survive the round trip as well.
        var dictionary = new EngineBundleDictionary.BundleDictionary
        {
            Version = 0,
            Bundles =
            [
                new() { ID = "Hero", Tag = "fr_fr", Path = "Chars/Hero+fr_fr.bundle", Type = "Prefab", Version = 3, FileSize = "42",
                    LastUsedTicksUTC = "638000000000000000", LastAssetModificationTicksUTC = "0", IsInitialBundle = false,
                    IsDirectPath = true, Dependencies = ["Atlas", "Mesh"], Tags = ["fr_fr"] },
                new() { ID = "Empty", Path = "Empty.tx2d", Type = "Texture2D", Version = 1, IsInitialBundle = true },
            ],
        };

        string xml = dictionary.ToXml();
        var back = EngineBundleDictionary.BundleDictionary.FromXml(xml);

        Assert.Equal(dictionary.Version, back.Version);
        Assert.Equal(2, back.Bundles.Count);
        for (int i = 0; i < 2; i++)
        {
            var (a, b) = (dictionary.Bundles[i], back.Bundles[i]);
            Assert.Equal((a.ID, a.Tag, a.Path, a.Type, a.Version, a.FileSize), (b.ID, b.Tag, b.Path, b.Type, b.Version, b.FileSize));
            Assert.Equal((a.LastUsedTicksUTC, a.LastAssetModificationTicksUTC, a.IsInitialBundle, a.IsDirectPath),
                (b.LastUsedTicksUTC, b.LastAssetModificationTicksUTC, b.IsInitialBundle, b.IsDirectPath));
            Assert.Equal(a.Dependencies, b.Dependencies);
            Assert.Equal(a.Tags, b.Tags);
        }

        // A round trip alone would still pass if writer and reader changed together, so element
        // names and their order are pinned separately.
        var root = System.Xml.Linq.XDocument.Parse(xml).Root!;
        Assert.Equal("BundleDictionary", root.Name.LocalName);
        Assert.Equal(["Version", "Bundles"], root.Elements().Select(e => e.Name.LocalName));
        var first = root.Element("Bundles")!.Elements("Entry").First();
        Assert.Equal(["ID", "Tag", "Path", "Type", "Version", "FileSize", "LastUsedTicksUTC", "LastAssetModificationTicksUTC",
            "IsInitialBundle", "IsDirectPath", "Dependencies", "Tags"], first.Elements().Select(e => e.Name.LocalName));
        // XML booleans are lower case, whereas bool.ToString() would write "True".
        Assert.Equal("true", first.Element("IsDirectPath")!.Value);
        Assert.Equal("false", first.Element("IsInitialBundle")!.Value);
        Assert.Equal(["Atlas", "Mesh"], first.Element("Dependencies")!.Elements("string").Select(e => e.Value));
    }

    /// <summary>
    /// Empty text, a foreign root, a bad number, a bad boolean and unclosed XML must end in the
    /// same exception. Assert.Throws wants the exact type, so the parser's own XmlException may not
    /// escape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<Other/>")]
    [InlineData("<BundleDictionary><Version>x</Version></BundleDictionary>")]
    [InlineData("<BundleDictionary><Bundles><Entry><IsInitialBundle>maybe</IsInitialBundle></Entry></Bundles></BundleDictionary>")]
    [InlineData("<BundleDictionary><Bundles>")]
    public void TextThatIsNoDictionaryIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => EngineBundleDictionary.BundleDictionary.FromXml(text));

    [Fact]
    public void TheLocalStateBecomesADictionaryEntry()
    {
        var used = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var record = new BundleInfo("Hero", "fr_fr", "Chars/Hero.bundle", BundleInfo.BundleTypes.Prefab, false, true, true, 4, 77, used,
            ["fr_fr"], ["Atlas"]);

        var entry = record.GenerateBundleDictionaryInfo();

        // The path has its extension back, although the record keeps the two apart, and the size
        // becomes text.
        Assert.Equal(("Hero", "fr_fr", "Chars/Hero.bundle", "Prefab", 4, "77"), (entry.ID, entry.Tag, entry.Path, entry.Type, entry.Version, entry.FileSize));
        Assert.Equal(used, entry.LastUsed);
        Assert.True(entry.IsInitialBundle);
        Assert.Equal(["Atlas"], entry.Dependencies);
        // The entry owns its list, so changing an entry's dependencies can't alter the record it
        // came from.
        Assert.NotSame(record.LocalDependencies, entry.Dependencies);
    }
}
