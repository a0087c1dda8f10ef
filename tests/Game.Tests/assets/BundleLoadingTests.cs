/*
 * Sends bundle load requests to a headless host and checks the answers they bring back. The
 * constructor lays out packaged files, registers assets and dictionary records, then starts the
 * download service and the library. Tests issue requests through Load or a batch call, and both
 * callbacks append to one shared Answers list. A request that needs real loading is answered only
 * while frames run, so StepUntil has to come before its answer is read; a request refused up front
 * is answered inside the call. xUnit builds a new instance for each test case, so records and
 * answers don't carry over.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using static Zeph.Game.Tests.BundleTestHost;

namespace Zeph.Game.Tests;

public sealed class BundleLoadingTests : IDisposable
{
    /// <summary>
    /// Keys are paths below the host's resource folder. Card_Thumb names a registered asset as its
    /// main one, Level holds a scene instead, and Empty lists only an asset that is never
    /// registered, so its file is found but yields nothing.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["Bundles/Cards/Card_Thumb.tx2d"] = "ENGINE-BUNDLE 1\nname=Card_Thumb\nmain=Pictures/Card_Thumb\n",
        ["Bundles/Empty.tx2d"] = "ENGINE-BUNDLE 1\nname=Empty\nasset=Pictures/Nothing\n",
        ["Bundles/Scenes/Level.engine3d"] = "ENGINE-BUNDLE 1\nname=Level\nscene=Level\n",
    };

    private readonly BundleTestHost _bundles;
    private readonly Answers _answers = new();

    public BundleLoadingTests()
    {
        _bundles = new BundleTestHost(Config(), () =>
        {
            ContentRegistry.RegisterAsset("Pictures/Card_Thumb", static () => new Texture(4, 4) { Name = "Card_Thumb" });
            ContentRegistry.RegisterAsset("Bundles/Direct", static () => new Texture(2, 2) { Name = "Direct" });
            ContentRegistry.RegisterAsset("Cached/Main", static () => new TextAsset("Main", "cached"));
            // Entry paths are relative to "Bundles/". Direct has no file in s_files but an asset
            // registered at "Bundles/Direct", while Missing has neither. Needs shares Card_Thumb's
            // path and adds two dependencies, of which Nobody has no entry.
            RegisterDictionary("Bundles/InitialBundlesDictionary",
                Entry("Card_Thumb", "Cards/Card_Thumb.tx2d"),
                Entry("Direct", "Direct.tx2d"),
                Entry("Empty", "Empty.tx2d"),
                Entry("Missing", "Missing.tx2d"),
                Entry("Level", "Scenes/Level.engine3d"),
                Entry("Needs", "Cards/Card_Thumb.tx2d", dependencies: ["Direct", "Nobody"]));
        }, s_files);
        // Both services start on the next frame, which this call also runs; the host has to exist
        // first, since it carries the content they read.
        _bundles.StartServices();
    }

    /// <summary>
    /// The services are reached through static instances, so the host's reset on disposal keeps
    /// this test's records out of the next one.
    /// </summary>
    public void Dispose() => _bundles.Dispose();

    /// <summary>
    /// The data object comes back untouched in the answer, which lets a test tell apart several
    /// requests that are under way together.
    /// </summary>
    private void Load(string name, object? data) =>
        _bundles.Downloads.LoadBundle(name, false, _answers.Success, _answers.Failure, data);

    [Fact]
    public void APackagedBundleLoadsItsMainAssetAndHandsBackTheCallersData()
    {
        var data = new object();
        // The record's ID is "Card_Thumb", so this also shows that names are looked up without
        // regard to case.
        Load("card_thumb", data);
        Assert.Equal(0, _answers.Count);

        Assert.True(_bundles.StepUntil(() => _answers.Count > 0));

        var answer = Assert.Single(_answers.All);
        Assert.True(answer.Success);
        Assert.Same(data, answer.Data);
        var record = answer.Record!;
        Assert.True(record.IsLoaded);
        Assert.Equal("Card_Thumb", Assert.IsType<Texture>(record.Asset).Name);
        Assert.Equal(1f, record.DownloadProgress);
        Assert.NotEqual(BundleInfo.ZeroDate, record.LastUsedUTC);

        // A loaded record answers before the request returns.
        Load("Card_Thumb", "again");
        Assert.Equal(2, _answers.Count);
        Assert.Equal("again", _answers.All[1].Data);
    }

    [Theory]
    [InlineData("Direct", true)]
    [InlineData("Level", true)]
    [InlineData("Missing", false)]
    [InlineData("Empty", false)]
    public void APackagedResourceThatIsMissingOrHoldsNoAssetIsAFailure(string name, bool succeeds)
    {
        Load(name, name);

        Assert.True(_bundles.StepUntil(() => _answers.Count > 0));
        // Extra frames give a second, unwanted answer time to arrive; Assert.Single would then
        // fail.
        _bundles.Host.Step(3);

        var answer = Assert.Single(_answers.All);
        Assert.Equal(succeeds, answer.Success);
        Assert.Equal(name, answer.Data);
        if (!succeeds)
        {
            Assert.Equal(BundleInfo.ErrorCode.BundleLoadError, answer.Code);
            // BundlePath has lost its extension, so for Missing the text ends in
            // "Bundles/Missing", not "Bundles/Missing.tx2d".
            Assert.Equal("Could not load resources file at: Bundles/" + answer.Record!.BundlePath, answer.Text);
            Assert.False(answer.Record.IsLoaded);
            Assert.False(answer.Record.IsLoading);
        }
        else
        {
            Assert.True(answer.Record!.IsLoaded);
        }
    }

    [Fact]
    public void AnUnknownNameFailsWithNoRecord()
    {
        Load("Villain", 7);

        // No frame has run since the request: the name lookup fails first, and the failure
        // callback is called before LoadBundle returns.
        var answer = Assert.Single(_answers.All);
        Assert.False(answer.Success);
        Assert.Null(answer.Record);
        Assert.Equal(BundleInfo.ErrorCode.BundleNameDoesNotExist, answer.Code);
        Assert.Equal("AssetBundleDownloadManager cannot find bundle with name: Villain", answer.Text);
        Assert.Equal(7, answer.Data);
    }

    [Fact]
    public void CallersOfALoadUnderWayAreAnsweredOnceEachInTheirOrder()
    {
        Load("Card_Thumb", 1);
        Load("Card_Thumb", 2);
        // Different casing still finds the same record, so this caller joins the load already
        // under way.
        Load("CARD_THUMB", 3);

        Assert.True(_bundles.StepUntil(() => _answers.Count == 3));
        _bundles.Host.Step(5);

        Assert.Equal([1, 2, 3], _answers.DataOf(true).Cast<int>());
        Assert.Equal(3, _answers.Count);
        // Three requests for one record in the same frame must not count as spamming.
        Assert.True(_bundles.Host.Log.Warnings.All(w => !w.Text.StartsWith("Spamming", StringComparison.Ordinal)));
    }

    [Fact]
    public void DependenciesLoadFirstAndAMissingOneIsOnlyLogged()
    {
        Load("Needs", null);

        Assert.True(_bundles.StepUntil(() => _answers.Count > 0));

        Assert.True(_answers.All[0].Success);
        // Direct was never requested by name; it is loaded by the time Needs answers because Needs
        // depends on it.
        Assert.True(_bundles.Library.GetBundleInfo("Direct", false)!.IsLoaded);
        Assert.Contains(_bundles.Host.Log.Errors, e => e.Text == "Could not find dependency: Nobody");
    }

    [Fact]
    public void ACachedCopyLoadsFromItsFileAndAMissingFileFails()
    {
        Directory.CreateDirectory(_bundles.CacheFolder + "Blocks");
        File.WriteAllText(_bundles.CacheFolder + "Blocks/Cached.bundle", "ENGINE-BUNDLE 1\nname=Cached\nmain=Cached/Main\n");
        File.WriteAllText(_bundles.CacheFolder + "Blocks/Gone.bundle", "ENGINE-BUNDLE 1\nname=Gone\nmain=Cached/Main\n");
        _bundles.Library.MergeDictionary(new()
        {
            Bundles = [Entry("Cached", "Blocks/Cached.bundle", initial: false),
            Entry("Gone", "Blocks/Gone.bundle", initial: false)]
        }, true);
        // Gone is deleted only after the merge, so its record still claims a local copy. The load
        // therefore gets as far as the file and reports CannotFindBundleLocally, not the disabled
        // remote dictionary.
        File.Delete(_bundles.CacheFolder + "Blocks/Gone.bundle");

        Load("Cached", "file");
        Load("Gone", "gone");
        Assert.True(_bundles.StepUntil(() => _answers.Count == 2));

        // Answers are picked by their data, not by position, so the test doesn't depend on which
        // of the two loads ends first.
        var cached = _answers.All.Single(a => Equals(a.Data, "file"));
        Assert.True(cached.Success);
        Assert.Equal("cached", Assert.IsType<TextAsset>(cached.Record!.Asset).Text);
        var gone = _answers.All.Single(a => Equals(a.Data, "gone"));
        Assert.False(gone.Success);
        Assert.Equal(BundleInfo.ErrorCode.CannotFindBundleLocally, gone.Code);
        Assert.StartsWith("Couldn't find asset at: ", gone.Text);
    }

    [Fact]
    public void WithRemoteDictionariesOffARecordWithoutLocalCopyFails()
    {
        // The entry is not initial and has no cache file, and Config() without remote paths turns
        // remote dictionaries off, so no source is left. The code equals that of an unknown name,
        // but here the record is handed back.
        _bundles.Library.MergeDictionary(new() { Bundles = [Entry("Remote", "Remote.bundle", initial: false)] }, true);

        Load("Remote", "r");

        var answer = Assert.Single(_answers.All);
        Assert.Equal(BundleInfo.ErrorCode.BundleNameDoesNotExist, answer.Code);
        Assert.Equal("Could not find bundle with ID: Remote and remote dictionary is disabled", answer.Text);
        Assert.NotNull(answer.Record);
    }

    [Fact]
    public void UnloadingForgetsTheAssetAndWipingKeepsAShippedCopy()
    {
        Load("Card_Thumb", null);
        Assert.True(_bundles.StepUntil(() => _answers.Count > 0));
        var record = _answers.All[0].Record!;

        _bundles.Library.UnloadAllBundles(true);
        Assert.False(record.IsLoaded);

        // The record ships with the game, so wiping leaves its local copy and version 1 in place,
        // and the load below can succeed again.
        record.WipeLocalAsset(false, false, true);
        Assert.True(record.HasLocalBundle);
        Assert.Equal(1, record.LocalVersion);

        Load("Card_Thumb", null);
        Assert.True(_bundles.StepUntil(() => _answers.Count > 1));
        Assert.True(_answers.All[1].Success);
    }

    [Fact]
    public void ABatchWithAnUnknownNameFailsOnceAndStartsNothing()
    {
        var helper = _bundles.Downloads.LoadBundlesAndDependencies(["Card_Thumb", "Villain", "Direct"], false, _answers.Success, _answers.Failure, "batch");

        // Names are checked before any load begins: Card_Thumb stands ahead of Villain in the
        // list, yet it is still not loaded five frames later.
        Assert.Null(helper);
        var answer = Assert.Single(_answers.All);
        Assert.Equal((BundleInfo.ErrorCode.BundleNameDoesNotExist, "Bundle: Villain does not exist", "batch"), (answer.Code, answer.Text, answer.Data));
        _bundles.Host.Step(5);
        Assert.False(_bundles.Library.GetBundleInfo("Card_Thumb", false)!.IsLoaded);
        Assert.Single(_answers.All);
    }

    [Fact]
    public void ABatchOfPackagedBundlesSucceedsOnceAndIsDroppedAfterItsCleanUp()
    {
        var helper = _bundles.Downloads.LoadBundlesAndDependencies(["Card_Thumb", "Direct"], false, _answers.Success, _answers.Failure, "batch")!;

        Assert.Equal(2, helper.TotalNumberOfBundles);
        Assert.Null(helper.MainBundleInfo);
        Assert.True(_bundles.StepUntil(() => helper.ReadyToDelete));
        // ReadyToDelete only marks the batch; one more frame lets the manager take it off its
        // list.
        _bundles.Host.Step();

        var answer = Assert.Single(_answers.All);
        Assert.True(answer.Success);
        Assert.Equal("batch", answer.Data);
        Assert.Equal(1f, helper.GetProgress());
        Assert.Empty(_bundles.Downloads.Batches);
    }

    [Fact]
    public void ABatchWithAFailingMemberFailsOnceAndNeverSucceeds()
    {
        var helper = _bundles.Downloads.LoadBundlesAndDependencies(["Card_Thumb", "Missing", "Empty"], false, _answers.Success, _answers.Failure, 9)!;

        Assert.True(_bundles.StepUntil(() => helper.Finished));
        _bundles.Host.Step(5);

        var answer = Assert.Single(_answers.All);
        Assert.False(answer.Success);
        Assert.Equal((BundleInfo.ErrorCode.BundleLoadError, 9), (answer.Code, answer.Data));
        // Failed members count as completed too: one loaded and two failed make 3. Otherwise a
        // batch with a failure would never reach its total.
        Assert.Equal(3, helper.TotalCompleted);
    }
}
