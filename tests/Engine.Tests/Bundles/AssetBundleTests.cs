/*
 * Checks how bundles are read from memory and files, how their assets are found, and how they are
 * unloaded. A bundle is a text listing: a header line, then key=value lines naming resources,
 * scenes or the bundle itself. xUnit creates the class anew for each test case, so every case has
 * its own fixture, resource folder and host. Bad input is judged by a null result together with
 * the errors in the host's log, and asynchronous requests complete when the host steps a frame.
 */
using System.Collections;
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly BundleFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void LoadFromMemoryListsAndLoadsItsAssets()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes(BundleFixture.Listing))!;

        Assert.NotNull(bundle);
        Assert.Equal(["Atlases/Menu", "Notes.txt", "Registered/Card", "Image_Splash"], bundle.AllAssetNames);
        Assert.Equal("menu atlas", Assert.IsType<TextAsset>(bundle.MainAsset).Text);
        // The bundle refers to packaged resources: its main asset is the very instance that
        // PackagedResources returns for the same path.
        Assert.Same(PackagedResources.Load("Atlases/Menu"), bundle.MainAsset);
        Assert.Equal(4, bundle.LoadAllAssets().Length);
        // Of the four listed assets, three are text and one is an image, so filtering by Texture
        // leaves one.
        Assert.Single(bundle.LoadAllAssets<Texture>());
        Assert.False(bundle.IsSceneBundle);
        Assert.Empty(_fixture.Host.Log.Errors);
    }

    /// <summary>
    /// Pairs a requested name with the expected type, null meaning not found. Case, extension and
    /// folder may be left out of account: "notes.txt" and "Notes" both find "Notes.txt", and "Card"
    /// finds "Registered/Card". A folder name such as "Atlases" finds nothing.
    /// </summary>
    public static TheoryData<string, Type?> AssetNames => new()
    {
        { "Notes.txt", typeof(TextAsset) },
        { "notes.txt", typeof(TextAsset) },
        { "Notes", typeof(TextAsset) },
        { "Card", typeof(TextAsset) },
        { "Registered/Card", typeof(TextAsset) },
        { "Image_Splash", typeof(Texture) },
        { "Menu", typeof(TextAsset) },
        { "Missing", null },
        { "", null },
        { "Atlases", null },
    };

    [Theory]
    [MemberData(nameof(AssetNames))]
    public void LoadAssetFindsListedNamesAndFailsCleanlyOtherwise(string name, Type? expected)
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes(BundleFixture.Listing))!;

        var asset = bundle.LoadAsset(name);

        Assert.Equal(expected, asset?.GetType());
        // Contains has to agree with LoadAsset for found and missing names alike.
        Assert.Equal(expected is not null, bundle.Contains(name));
        // Asking for an unlisted name is an ordinary miss and logs nothing, unlike a listed path
        // that has no resource.
        Assert.Empty(_fixture.Host.Log.Errors);
    }

    [Fact]
    public void LoadAssetOfAnotherTypeIsNull()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes(BundleFixture.Listing))!;

        Assert.Null(bundle.LoadAsset<Texture>("Notes"));
        Assert.NotNull(bundle.LoadAsset<Texture>("Image_Splash"));
    }

    [Fact]
    public void ListedPathWithoutResourceGivesNullAndOneError()
    {
        // The bundle itself opens, because a missing resource does not make the listing invalid.
        // The three lookups below all meet the same gap, yet a single error is logged.
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nmain=Gone/Away\n"))!;

        Assert.Null(bundle.MainAsset);
        Assert.Null(bundle.LoadAsset("Away"));
        Assert.Empty(bundle.LoadAllAssets());
        Assert.Single(_fixture.Host.Log.Errors);
    }

    [Fact]
    public void ListedPathsWithANulCharacterAreRefusedWithoutAnException()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nmain=Atlases/Me\0nu\nasset=Notes\0.txt\n"))!;

        Assert.Null(bundle.MainAsset);
        Assert.Null(bundle.LoadAsset("Notes\0.txt"));
        Assert.Empty(bundle.LoadAllAssets());
        Assert.Contains(_fixture.Host.Log.Errors, e => e.Text.Contains("\"Atlases/Me\\u0000nu\" is refused", StringComparison.Ordinal));
        Assert.Contains(_fixture.Host.Log.Errors, e => e.Text.Contains("\"Notes\\u0000.txt\" is refused", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadFromFileTakesTheFileNameAndSceneLines()
    {
        // The byte order mark, Windows line ends, comment line and blank lines must all be
        // tolerated. With no name line, the bundle takes its name from the file.
        string path = _fixture.Folder.Write("bundles/level.bundle", "\uFEFFENGINE-BUNDLE 1\r\n# the level\r\nscene=Level_Bundled\r\n\r\n");

        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Equal("level.bundle", bundle.Name);
        Assert.True(bundle.IsSceneBundle);
        Assert.Equal(["Level_Bundled"], bundle.SceneNames);
        Assert.Null(bundle.MainAsset);
        Assert.Empty(bundle.AllAssetNames);
    }

    [Fact]
    public void NameLineNamesTheBundle()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nname=Atlas_MainMenu\nmain=Notes\n"))!;

        Assert.Equal("Atlas_MainMenu", bundle.Name);
    }

    [Fact]
    public void MissingFileGivesNullAndOneError()
    {
        Assert.Null(AssetBundle.LoadFromFile(_fixture.Folder.PathOf("nothing.bundle")));
        Assert.Single(_fixture.Host.Log.Errors);
    }

    /// <summary>
    /// Each row is input that must be refused as a whole. Bytes 0xC3 0x28 are invalid UTF-8 because
    /// 0xC3 needs a continuation byte after it. A blank line is refused before the header, though
    /// it is accepted further down, and a second main line is an error even when it names the same
    /// resource.
    /// </summary>
    public static TheoryData<string, byte[]> NotBundles => new()
    {
        { "empty", [] },
        { "binary", [0x00, 0xFF, 0x10, 0x80, 0x7F] },
        { "invalid UTF-8 after the header", [.. BundleFixture.Bytes("ENGINE-BUNDLE 1\nmain=A"), 0xC3, 0x28] },
        { "wrong header", BundleFixture.Bytes("ENGINE-BUNDLE 2\nmain=Notes\n") },
        { "header not first", BundleFixture.Bytes("\nENGINE-BUNDLE 1\nmain=Notes\n") },
        { "unknown key", BundleFixture.Bytes("ENGINE-BUNDLE 1\ntexture=Notes\n") },
        { "line without a value", BundleFixture.Bytes("ENGINE-BUNDLE 1\nasset=\n") },
        { "line without equals", BundleFixture.Bytes("ENGINE-BUNDLE 1\nNotes\n") },
        { "two main lines", BundleFixture.Bytes("ENGINE-BUNDLE 1\nmain=Notes\nmain=Notes.txt\n") },
        { "a PNG", Zeph.Engine.Tests.Platform.TestMedia.PngHeaderOnly(2, 2) },
    };

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void OtherBytesGiveNullAndOneError(string name, byte[] bytes)
    {
        var bundle = AssetBundle.LoadFromMemory(bytes);

        // The row's name serves as the failure message, which tells the byte arrays apart.
        Assert.True(bundle is null, name);
        Assert.Single(_fixture.Host.Log.Errors);
        // A refused load must leave no entry among the loaded bundles.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void TheSameBundleCannotBeLoadedTwiceUntilUnloaded()
    {
        string path = _fixture.Folder.Write("menu.bundle", BundleFixture.Listing);
        var first = AssetBundle.LoadFromFile(path)!;
        var notes = first.LoadAsset<TextAsset>("Notes")!;

        // The listing counts as the same bundle even though it comes from memory this time and not
        // from the file, so both further loads are refused with one error each.
        var second = AssetBundle.LoadFromMemory(BundleFixture.Bytes(BundleFixture.Listing));
        var again = AssetBundle.LoadFromFile(path);

        Assert.Null(second);
        Assert.Null(again);
        Assert.Equal(2, _fixture.Host.Log.Errors.Count());

        // Unloading destroys the bundle object, so using it throws, but the text asset taken from
        // it stays readable. The listing can then be loaded again and yields the same asset
        // instance.
        first.Unload(true);

        Assert.False(first.IsAlive());
        Assert.Throws<DestroyedObjectException>(() => first.LoadAsset("Notes"));
        Assert.Equal("notes", notes.Text);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        var reloaded = AssetBundle.LoadFromFile(path);
        Assert.NotNull(reloaded);
        Assert.Same(notes, reloaded.LoadAsset("Notes"));
    }

    [Fact]
    public void BundlesWithOtherNamesOrListingsLoadSideBySide()
    {
        // The first two differ in their name line alone, the third has no name line, and the
        // fourth names another main asset. Any one of these differences is enough for bundles to
        // be loaded together.
        var a = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nname=One\nmain=Notes\n"));
        var b = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nname=Two\nmain=Notes\n"));
        var c = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nmain=Notes\n"));
        var d = AssetBundle.LoadFromMemory(BundleFixture.Bytes("ENGINE-BUNDLE 1\nmain=Image_Splash\n"));

        Assert.All(new[] { a, b, c, d }, Assert.NotNull);
        Assert.Equal(4, AssetBundle.GetAllLoadedAssetBundles().Count);

        AssetBundle.UnloadAllAssetBundles(false);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void AsyncLoadIsDoneInTheNextFrame()
    {
        _fixture.Host.Step();
        var request = AssetBundle.LoadFromMemoryAsync(BundleFixture.Bytes(BundleFixture.Listing));
        string path = _fixture.Folder.Write("b.bundle", "ENGINE-BUNDLE 1\nname=B\nmain=Notes\n");
        var fromFile = AssetBundle.LoadFromFileAsync(path);
        var broken = AssetBundle.LoadFromMemoryAsync([1, 2, 3]);

        // Nothing completes within the frame of the request, not even the broken bytes, and
        // reading AssetBundle early gives null instead of waiting.
        Assert.False(request.IsDone || fromFile.IsDone || broken.IsDone);
        Assert.Null(request.AssetBundle);

        _fixture.Host.Step();

        Assert.True(request.IsDone && fromFile.IsDone && broken.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("menu atlas", ((TextAsset)request.AssetBundle!.MainAsset!).Text);
        Assert.Equal("B", fromFile.AssetBundle!.Name);
        // A failed request still becomes done, with a null bundle and one logged error, so code
        // waiting for it is not stuck.
        Assert.Null(broken.AssetBundle);
        Assert.Single(_fixture.Host.Log.Errors);
    }

    [Fact]
    public void AsyncAssetLoadsAreDoneInTheNextFrame()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Bytes(BundleFixture.Listing))!;
        var all = bundle.LoadAllAssetsAsync();
        var one = bundle.LoadAssetAsync<Texture>("Image_Splash");
        // "Notes" is text, so the request for a Texture ends as done with a null asset.
        var none = bundle.LoadAssetAsync<Texture>("Notes");

        Assert.False(all.IsDone);
        _fixture.Host.Step();

        Assert.Equal(4, all.AllAssets.Length);
        // For a request that loads everything, Asset is the main asset and AllAssets holds the
        // full set.
        Assert.Same(bundle.MainAsset, all.Asset);
        Assert.IsType<Texture>(one.Asset);
        Assert.True(none.IsDone);
        Assert.Null(none.Asset);
    }

    /// <summary>
    /// Records the frame number before and after a routine waits for a bundle request, so the test
    /// can see when it resumed.
    /// </summary>
    private sealed class BundleWaiter : Behaviour
    {
        public readonly List<string> Seen = [];

        public void Begin(AssetBundleCreateRequest request) => StartRoutine(WaitFor(request));

        private IEnumerator WaitFor(AssetBundleCreateRequest request)
        {
            Seen.Add($"asked {EngineTime.FrameCount}");
            yield return request;
            Seen.Add($"got {request.AssetBundle?.Name} {EngineTime.FrameCount}");
        }
    }

    [Fact]
    public void RoutinesCanWaitForABundle()
    {
        _fixture.Host.Step();
        var waiter = new SceneObject("Waiter").AddComponent<BundleWaiter>();
        _fixture.Host.Step();

        waiter.Begin(AssetBundle.LoadFromMemoryAsync(BundleFixture.Bytes("ENGINE-BUNDLE 1\nname=Waited\nmain=Notes\n")));
        _fixture.Host.Step(2);

        // Two steps bring the frame count to 2, and the routine runs up to its yield inside Begin,
        // which gives "asked 2". The request completes in the following step, which gives "got
        // Waited 3".
        Assert.Equal(["asked 2", "got Waited 3"], waiter.Seen);
    }
}
