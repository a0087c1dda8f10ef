/*
 * Checks how PackagedResources turns a path into an asset: registered content comes first, then a
 * file under the installed root, found with or without its extension. The constructor writes a
 * small folder, registers one asset and one template, and installs the root. The tests then cover
 * path lookup, the reuse of loaded objects, refused paths and requests that finish at
 * PublishPending. PackagedResources and ContentRegistry are both static, so Dispose resets both.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Tests.Platform;

public sealed class PackagedResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _root;
    /// <summary>
    /// Counts the runs of the "Registered/Card" factory, to show that loading twice makes the asset
    /// once.
    /// </summary>
    private int _factoryCalls;

    public PackagedResourcesTests()
    {
        _root = _folder.PathOf("Resources");
        _folder.Write("Resources/ZephData/GameSettings.json", [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8]);
        _folder.Write("Resources/Image_Splash+en.png", TestMedia.PngHeaderOnly(4, 2));
        _folder.Write("Resources/Photo.jpeg", TestMedia.Jpeg(640, 480));
        _folder.Write("Resources/Sounds/Beep.wav", TestMedia.Wav(1, 1, 8000, 16, TestMedia.Int16Samples(0, 100)));
        _folder.Write("Resources/Notes.txt", "plain notes");
        _folder.Write("Resources/Broken.png", "not an image");
        // Lies beside the root, so a path that climbs out would reach a real file. A null result
        // then means a refusal and not just a missing file.
        _folder.Write("outside.txt", "must stay out of reach");
        ContentRegistry.RegisterAsset("Registered/Card", () =>
        {
            _factoryCalls++;
            return new TextAsset("Card", "registered");
        });
        ContentRegistry.RegisterTemplate("Popups/Box", () => new SceneObject("Box"));
        PackagedResources.Install(_root);
    }

    public void Dispose()
    {
        PackagedResources.Reset();
        ContentRegistry.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// A null type means that nothing loads. The rows include near misses: a folder, the start of a
    /// file name, and a name with one extension too many.
    /// </summary>
    public static TheoryData<string, Type?> Paths => new()
    {
        { "Registered/Card", typeof(TextAsset) },
        { "Popups/Box", typeof(Template) },
        { "ZephData/GameSettings.json", typeof(TextAsset) },
        { "ZephData/GameSettings", typeof(TextAsset) },
        { "Image_Splash+en", typeof(Texture) },
        { "Image_Splash+en.png", typeof(Texture) },
        { "Photo", typeof(Texture) },
        { "Sounds/Beep", typeof(AudioClip) },
        { "Notes", typeof(TextAsset) },
        { "./Notes", typeof(TextAsset) },
        { "Missing", null },
        { "Sounds", null },
        { "Sounds/", null },
        { "Note", null },
        { "Notes.txt.bak", null },
        { "Broken", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void PathsResolveToTheirAssetType(string path, Type? expected)
    {
        var asset = PackagedResources.Load(path);

        Assert.Equal(expected, asset?.GetType());
        // "Broken" is there but cannot be decoded, so Exists answers true while Load gives null.
        // Exists goes by the file's presence, not by its content.
        Assert.Equal(expected is not null || path == "Broken", PackagedResources.Exists(path));
    }

    [Theory]
    [InlineData("Notes", true, false, false)]
    [InlineData("Image_Splash+en", false, true, false)]
    [InlineData("Sounds/Beep", false, false, true)]
    [InlineData("Registered/Card", true, false, false)]
    public void WrongTypeCountsAsMissing(string path, bool isText, bool isTexture, bool isClip)
    {
        Assert.Equal(isText, PackagedResources.Load<TextAsset>(path) is not null);
        Assert.Equal(isTexture, PackagedResources.Load<Texture>(path) is not null);
        Assert.Equal(isClip, PackagedResources.Load<AudioClip>(path) is not null);
        // The base type accepts each asset, so the nulls above come from the type asked for and
        // not from the path.
        Assert.NotNull(PackagedResources.Load<EngineObject>(path));
    }

    [Fact]
    public void RegisteredAssetIsMadeOnceAndReturnedEachTime()
    {
        var first = PackagedResources.Load<TextAsset>("Registered/Card");
        var second = PackagedResources.Load<TextAsset>("Registered/Card");

        Assert.Same(first, second);
        Assert.Equal(1, _factoryCalls);
        Assert.Equal("registered", first!.Text);
        // A registered template is kept in the same way: two loads give one object.
        Assert.Same(PackagedResources.Load("Popups/Box"), PackagedResources.Load("Popups/Box"));
    }

    [Fact]
    public void RegisteredAssetWinsOverAFileOfTheSamePath()
    {
        // Registered after Install and still found, so content may be added while a root is in
        // place. Notes.txt holds "plain notes", which tells the two apart.
        ContentRegistry.RegisterAsset("Notes", () => new TextAsset("Notes", "from content"));

        Assert.Equal("from content", PackagedResources.Load<TextAsset>("Notes")!.Text);
    }

    /// <summary>
    /// The object belongs to the file and not to the spelling of the path, so callers using either
    /// form share it.
    /// </summary>
    [Fact]
    public void AFileGivesOneObjectWithOrWithoutItsExtension()
    {
        var bare = PackagedResources.Load("Notes");

        Assert.Same(bare, PackagedResources.Load("Notes"));
        Assert.Same(bare, PackagedResources.Load("Notes.txt"));
    }

    [Fact]
    public void LoadedFilesCarryTheirContent()
    {
        var settings = PackagedResources.Load<TextAsset>("ZephData/GameSettings.json")!;
        var splash = PackagedResources.Load<Texture>("Image_Splash+en")!;
        var photo = PackagedResources.Load<Texture>("Photo")!;
        var beep = PackagedResources.Load<AudioClip>("Sounds/Beep")!;

        Assert.Equal("{\"a\":1}", settings.Text);
        // Bytes keeps the file as it is: 3 bytes of byte order mark and 7 of JSON. Text leaves the
        // mark out.
        Assert.Equal(10, settings.Bytes.Length);
        Assert.Equal("GameSettings", settings.Name);
        Assert.Equal(("Image_Splash+en", 4, 2), (splash.Name, splash.Width, splash.Height));
        Assert.Equal((640, 480), (photo.Width, photo.Height));
        // The name drops the folder and the extension. Two 16-bit mono values make 2 samples.
        Assert.Equal(("Beep", 2, 8000), (beep.Name, beep.Samples, beep.Frequency));
    }

    [Fact]
    public void UnreadableImageIsMissingWithOneError()
    {
        using var log = new LogCapture();

        Assert.Null(PackagedResources.Load("Broken"));
        Assert.Null(PackagedResources.Load("Broken.png"));

        // Two loads by two spellings, yet one error: the failure is remembered for the file and
        // not reported again.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// "Sounds/../../outside" enters a folder, returns to the root and then leaves it, so looking
    /// at the start of a path is not enough. A backslash counts as a separator too. Null characters
    /// and the empty path name no file.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("../outside.txt")]
    [InlineData("Sounds/../../outside")]
    [InlineData("..")]
    [InlineData("..\\outside")]
    [InlineData("")]
    [InlineData("Notes\0.txt")]
    [InlineData("Sounds/\0/Beep")]
    [InlineData("\0")]
    public void PathsLeavingTheRootOrHoldingNoFileNameAreRefused(string path)
    {
        using var log = new LogCapture();

        Assert.Null(PackagedResources.Load(path));
        // Checked before Exists is called, so it counts the errors of Load alone.
        Assert.Single(log.Errors);
        Assert.False(PackagedResources.Exists(path));
    }

    [Fact]
    public void RootedPathsAreRefused()
    {
        string outside = _folder.PathOf("outside.txt");
        using var log = new LogCapture();

        Assert.Null(PackagedResources.Load(outside));
        // Notes exists under the root, but a leading slash makes the path rooted, and it is
        // refused rather than read as relative.
        Assert.Null(PackagedResources.Load("/" + "Notes"));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void SeveralExtensionsAreReportedOnceAndTheFirstOrdinalNameWins()
    {
        // Drops the constructor's root, so that the new files are in place when the folder is
        // installed again.
        PackagedResources.Reset();
        _folder.Write("Resources/Dup.txt", "text");
        _folder.Write("Resources/Dup.png", TestMedia.PngHeaderOnly(1, 1));
        _folder.Write("Resources/Exact", "exact");
        _folder.Write("Resources/Exact.txt", "other");
        // Opened before Install, so the warning is counted whether it comes at the install or at a
        // load.
        using var log = new LogCapture();

        PackagedResources.Install(_root);
        var first = PackagedResources.Load("Dup");
        PackagedResources.Load("Dup");

        // "Dup.png" sorts before "Dup.txt" in ordinal order, so the texture wins.
        Assert.IsType<Texture>(first);
        Assert.Equal("exact", PackagedResources.Load<TextAsset>("Exact")!.Text);
        // The one warning is for "Dup". "Exact" matches a file's full name and raises none,
        // although Exact.txt exists as well.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"Dup\"", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void UnloadForgetsTheAssetButLeavesItUsable()
    {
        var first = PackagedResources.Load<TextAsset>("Notes")!;
        // The test still holds the asset, and the next load must return that same object.
        PackagedResources.UnloadUnused();
        Assert.Same(first, PackagedResources.Load("Notes"));

        PackagedResources.Unload(first);
        var second = PackagedResources.Load<TextAsset>("Notes");

        // After Unload the file is read into a new object, while the old one keeps its text for
        // those who hold it.
        Assert.NotSame(first, second);
        Assert.Equal("plain notes", first.Text);
    }

    [Fact]
    public void LoadAsyncIsDoneAtTheNextPublish()
    {
        // A request does not finish on the spot: it stays at progress 0 without an asset until
        // PublishPending runs.
        var found = PackagedResources.LoadAsync("Notes");
        var missing = PackagedResources.LoadAsync("Missing");
        var wrongType = PackagedResources.LoadAsync<Texture>("Notes");

        Assert.False(found.IsDone);
        Assert.Equal(0f, found.Progress);
        Assert.Null(found.Asset);

        PackagedResources.PublishPending();
        // Asked for after the publish, so it is not done until the next one, even though the asset
        // is already loaded.
        var later = PackagedResources.LoadAsync("Notes");

        Assert.True(found.IsDone);
        Assert.Equal(1f, found.Progress);
        Assert.Same(PackagedResources.Load("Notes"), found.Asset);
        Assert.NotNull(found.GetAsset<TextAsset>());
        // Asking a finished request for the wrong type gives null and does not throw.
        Assert.Null(found.GetAsset<Texture>());
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        // A missing file or a wrong type still finishes the request, so callers waiting on IsDone
        // are not left hanging; they must check Asset for null.
        Assert.True(wrongType.IsDone);
        Assert.Null(wrongType.Asset);
        Assert.False(later.IsDone);

        PackagedResources.PublishPending();
        Assert.Same(found.Asset, later.Asset);
    }

    [Fact]
    public void AThrowingFactoryFailsOnlyItsOwnAsyncRequest()
    {
        // The faulty request is queued first, so the good one behind it shows that publishing goes
        // on after a throw.
        ContentRegistry.RegisterAsset("Faulty", () => throw new InvalidOperationException("broken factory"));
        var faulty = PackagedResources.LoadAsync("Faulty");
        var fine = PackagedResources.LoadAsync("Notes");
        using var log = new LogCapture();

        PackagedResources.PublishPending();

        Assert.True(faulty.IsDone);
        Assert.Null(faulty.Asset);
        Assert.NotNull(fine.Asset);
        // The factory's exception is logged once at the Exception level and does not leave
        // PublishPending.
        Assert.Equal(1, log.Count(LogLevel.Exception));
    }

    [Fact]
    public void WithoutAResourceFolderOnlyRegisteredAssetsLoad()
    {
        // Drops the installed root but leaves ContentRegistry alone, so the card still loads while
        // the file "Notes" is no longer found.
        PackagedResources.Reset();

        Assert.NotNull(PackagedResources.Load("Registered/Card"));
        Assert.Null(PackagedResources.Load("Notes"));
    }
}
