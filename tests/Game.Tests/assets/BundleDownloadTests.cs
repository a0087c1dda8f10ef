/*
 * Drives the bundle download manager against a loopback server, from the remote dictionary to
 * files in the cache folder. The constructor serves the files, builds a matching dictionary and
 * steps the host until that dictionary has been merged, so each test begins with the records in
 * place. Tests then request bundles by name, step the host until the callbacks arrive in _answers,
 * and compare the answers with the records, the cache files and the server's list of requests.
 * Nothing moves between steps on the host's side, so a test must step before it expects an answer.
 */
using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using static Zeph.Game.Tests.BundleTestHost;

namespace Zeph.Game.Tests;

/// <summary>The download route against a loopback server holding a remote dictionary and its bundles.</summary>
public sealed class BundleDownloadTests : IDisposable
{
    /// <summary>
    /// Must stay above kNumberOfParallelDownloads, or the tests of the download limit would never
    /// have to queue. One test also names Remote11, the last bundle of a batch of 12.
    /// </summary>
    private const int kBatchSize = 12;

    private readonly BundleServer _server = new();
    private readonly BundleTestHost _bundles;
    private readonly Answers _answers = new();

    public BundleDownloadTests()
    {
        var remote = new List<EngineBundleDictionary.Entry>();
        for (int i = 0; i < kBatchSize; i++)
        {
            string listing = Listing("Remote" + i);
            // The server name carries the version and the dictionary path does not:
            // Blocks/Remote0.bundle at version 3 is requested as Blocks/Remote0.3.bundle. The
            // declared size has to equal the served byte count, as a difference fails the
            // download.
            _server.Serve($"Blocks/Remote{i}.3.bundle", listing);
            remote.Add(Entry("Remote" + i, $"Blocks/Remote{i}.bundle", initial: false, version: 3, size: Encoding.UTF8.GetByteCount(listing)));
        }
        _server.Serve("Blocks/Sized.1.bundle", Listing("Sized"));
        // Declares five bytes more than the server sends, so the transfer succeeds but the size
        // check fails.
        remote.Add(Entry("Sized", "Blocks/Sized.bundle", initial: false, size: Encoding.UTF8.GetByteCount(Listing("Sized")) + 5));
        // Not served, so a request for it ends in a 404.
        remote.Add(Entry("Absent", "Blocks/Absent.bundle", initial: false));
        // The bundle itself could be fetched; what fails is its dependency on Absent.
        _server.Serve("Blocks/Orphan.1.bundle", Listing("Orphan"));
        remote.Add(Entry("Orphan", "Blocks/Orphan.bundle", initial: false, dependencies: ["Absent"]));
        // This entry and the next point outside the cache folder, one by climbing and one by an
        // absolute path, and must not become records.
        remote.Add(Entry("Escape", "../../Escape.bundle", initial: false));
        remote.Add(Entry("Rooted", Path.Combine(Path.GetTempPath(), "Rooted.bundle"), initial: false, direct: true));
        _server.Serve("Blocks/Main.1.bundle", Listing("Main"));
        _server.Serve("Blocks/DepA.1.bundle", Listing("DepA"));
        _server.Serve("Blocks/DepB.1.bundle", Listing("DepB"));
        // Main needs DepA and DepB, and DepB needs DepA again, so DepA is reached by two routes.
        remote.Add(Entry("Main", "Blocks/Main.bundle", initial: false, dependencies: ["DepA", "DepB"]));
        remote.Add(Entry("DepA", "Blocks/DepA.bundle", initial: false));
        remote.Add(Entry("DepB", "Blocks/DepB.bundle", initial: false, dependencies: ["DepA"]));
        // The main line of a served listing names registered content. This one leads to the
        // dictionary registered below, just as each bundle listing leads to its text asset.
        _server.Serve("BundlesDictionary.asset", "ENGINE-BUNDLE 1\nname=RemoteDictionary\nmain=Remote/Dictionary\n");

        // The first location is expected not to answer, so the library has to move on to the
        // second, the test server. The server must exist before this point because its root goes
        // into the configuration.
        _bundles = new BundleTestHost(Config("http://127.0.0.1:1/down", _server.Root), () =>
        {
            ContentRegistry.RegisterData("Remote/Dictionary", () => new EngineBundleDictionary("Remote", new() { Bundles = remote }));
            foreach (var entry in remote)
                ContentRegistry.RegisterAsset("Remote/" + entry.ID, () => new TextAsset(entry.ID, "asset of " + entry.ID));
        });
        _bundles.StartServices();
        Assert.True(_bundles.StepUntil(() => _bundles.Library.RemoteBundleDictionaryDownloaded));
    }

    public void Dispose()
    {
        // The host goes before the server, in reverse order of construction, since the host is the
        // one making requests to it.
        _bundles.Dispose();
        _server.Dispose();
    }

    private static string Listing(string id) => $"ENGINE-BUNDLE 1\nname={id}\nmain=Remote/{id}\n";

    [Fact]
    public void TheRemoteDictionaryComesFromTheFirstLocationThatAnswers()
    {
        var library = _bundles.Library;

        // The index counts from zero, so 1 means the second location answered after the first
        // failed.
        Assert.Equal(1, BundleConfig.Instance.CurrentBundlePathIndex);
        Assert.NotNull(library.GetBundleInfo("Remote0", false));
        // The six beyond the batch are Sized, Absent, Orphan, Main, DepA and DepB: 12 + 6 = 18.
        // Escape and Rooted are not counted.
        Assert.Equal(kBatchSize + 6, library.NumberOfNewBundles);
        Assert.Contains("/cdn/BundlesDictionary.asset", _server.Requested);
        Assert.True(_bundles.Host.Log.Contains("LoadRemoteBundleDictionary() - Remote dictionary NOT loaded. Checking 2 BundleRemotePaths"));
    }

    [Fact]
    public void ABatchLargerThanTheDownloadLimitCompletesWithAtMostEightInFlight()
    {
        var names = Enumerable.Range(0, kBatchSize).Select(i => "Remote" + i).ToList();
        var helper = _bundles.Downloads.LoadBundlesAndDependencies(names, false, _answers.Success, _answers.Failure, "big")!;
        int most = 0;

        Assert.True(_bundles.StepUntil(() =>
        {
            // The peak is sampled on each check of the condition, because the count is back at
            // zero once the batch has finished.
            most = Math.Max(most, _bundles.Downloads.DownloadingCount);
            return helper.ReadyToDelete;
        }));

        var answer = Assert.Single(_answers.All);
        Assert.True(answer.Success);
        Assert.Equal("big", answer.Data);
        // The lower bound shows that downloads really were seen in flight. The server's own peak
        // is checked as well, so the limit does not rest on the manager's counter alone.
        Assert.InRange(most, 1, BundleDownloadManager.kNumberOfParallelDownloads);
        Assert.InRange(_server.MaxActive, 1, BundleDownloadManager.kNumberOfParallelDownloads);
        Assert.Equal(0, _bundles.Downloads.DownloadingCount);
        foreach (string name in names)
        {
            var record = _bundles.Library.GetBundleInfo(name, false)!;
            Assert.True(record.HasLocalBundle);
            Assert.Equal(3, record.LocalVersion);
            Assert.Equal("asset of " + name, Assert.IsType<TextAsset>(record.Asset).Text);
            // The cached file keeps the plain dictionary path; the version 3 appears in the
            // request and in LocalVersion but not in the file name.
            Assert.Equal(Listing(name), File.ReadAllText(_bundles.CacheFolder + $"Blocks/{name}.bundle"));
        }
        Assert.Equal(kBatchSize, names.Count(n => _server.Requested.Contains($"/cdn/Blocks/{n}.3.bundle")));
    }

    [Fact]
    public void SingleDownloadsAreCommittedCachedAndAnsweredOnceEach()
    {
        for (int i = 0; i < kBatchSize; i++)
            _bundles.Downloads.LoadBundle("Remote" + i, false, _answers.Success, _answers.Failure, i);

        Assert.True(_bundles.StepUntil(() => _answers.Count == kBatchSize));
        // Extra steps give a repeated callback the chance to arrive, which the count below would
        // then reveal.
        _bundles.Host.Step(5);

        Assert.Equal(kBatchSize, _answers.Count);
        // Each request passed its index as data and must get it back. Sets are compared because
        // the downloads may finish in any order.
        Assert.Equal(Enumerable.Range(0, kBatchSize).Cast<object?>().ToHashSet(), _answers.DataOf(true).ToHashSet());
        Assert.InRange(_server.MaxActive, 1, BundleDownloadManager.kNumberOfParallelDownloads);
        Assert.True(File.Exists(_bundles.CacheFolder + "Blocks/Remote11.bundle"));

        // The library remembers them in the local dictionary file.
        _bundles.Library.SaveLocalDictionary();
        var saved = EngineBundleDictionary.BundleDictionary.FromXml(File.ReadAllText(_bundles.Library.LocalDictionaryPath));
        Assert.Equal(kBatchSize, saved.Bundles.Count(e => e.ID.StartsWith("Remote", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two ways to fail with the same outcome: Absent gets a 404 from the server, while Sized
    /// arrives complete but differs from the size the dictionary declares.
    /// </summary>
    [Theory]
    [InlineData("Absent", "404")]
    [InlineData("Sized", "expected")]
    public void AFailedOrWrongSizedDownloadIsAWebErrorAndLeavesNoCacheFile(string name, string reason)
    {
        _bundles.Downloads.LoadBundle(name, false, _answers.Success, _answers.Failure, name);

        Assert.True(_bundles.StepUntil(() => _answers.Count > 0));
        _bundles.Host.Step(5);

        var answer = Assert.Single(_answers.All);
        Assert.False(answer.Success);
        Assert.Equal((BundleInfo.ErrorCode.WWWError, name), (answer.Code, answer.Data));
        Assert.StartsWith("DebugLogWWWError, www.error='", answer.Text);
        Assert.Contains(reason, answer.Text);
        Assert.EndsWith("' file=" + _server.Root + "/Blocks/" + name + ".1.bundle", answer.Text);
        var record = answer.Record!;
        Assert.Equal(1, record.DownloadFailures);
        Assert.False(record.HasLocalBundle);
        Assert.False(record.IsLoading);
        // A wrong-sized body must not stay in the cache, or a later load could take it for a good
        // copy.
        Assert.False(File.Exists(_bundles.CacheFolder + "Blocks/" + name + ".bundle"));
        // The failed download must give its slot back, since a leaked one would lower the number
        // of parallel downloads from then on.
        Assert.Equal(0, _bundles.Downloads.DownloadingCount);
    }

    [Fact]
    public void ABundleWhoseDependencyCannotBeDownloadedFailsOnceWithoutRetrying()
    {
        _bundles.Downloads.LoadBundle("Orphan", false, _answers.Success, _answers.Failure, "o");

        Assert.True(_bundles.StepUntil(() => _answers.Count > 0));
        // Stepping on after the answer would expose a retry, either as a second answer or as a
        // second request for Absent.
        _bundles.Host.Step(10);

        var answer = Assert.Single(_answers.All);
        Assert.False(answer.Success);
        Assert.Equal((BundleInfo.ErrorCode.WWWError, "o"), (answer.Code, answer.Data));
        Assert.Equal("Could not download dependency Absent of bundle Orphan", answer.Text);
        Assert.Single(_server.Requested, p => p.Contains("Absent", StringComparison.Ordinal));
        // The dependency comes first, so its failure ends the request before Orphan itself is
        // fetched.
        Assert.DoesNotContain(_server.Requested, p => p.Contains("Orphan", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Rooted")]
    public void ARemotePathOutsideTheCacheFolderIsNeverFetchedNorWritten(string name)
    {
        _bundles.Downloads.LoadBundle(name, false, _answers.Success, _answers.Failure, null);
        // No network wait is needed: the merge kept no record for these names, so the lookup fails
        // and the answer is BundleNameDoesNotExist.
        _bundles.Host.Step(3);

        var answer = Assert.Single(_answers.All);
        Assert.False(answer.Success);
        Assert.Equal(BundleInfo.ErrorCode.BundleNameDoesNotExist, answer.Code);
        Assert.DoesNotContain(_server.Requested, p => p.Contains(name, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "Rooted.bundle")));
        Assert.False(File.Exists(Path.Combine(_bundles.Folder, "Escape.bundle")));
    }

    [Fact]
    public void ABatchFetchesTheDependenciesOnceAndTakesEveryAsset()
    {
        var main = _bundles.Library.GetBundleInfo("Main", false)!;
        // The raw list holds repeats: DepA as Main's own dependency, then DepA again ahead of
        // DepB, which needs it.
        Assert.Equal(["DepA", "DepA", "DepB"], main.GetDependenciesToDownload(false, false).Select(r => r.Name));

        var helper = _bundles.Downloads.LoadBundleAndDependencies("Main", false, _answers.Success, _answers.Failure, "m")!;

        // The batch counts distinct bundles, so the four visits to Main, DepA, DepA and DepB
        // become three.
        Assert.Equal(3, helper.TotalNumberOfBundles);
        Assert.Same(main, helper.MainBundleInfo);
        Assert.True(_bundles.StepUntil(() => helper.ReadyToDelete));
        var answer = Assert.Single(_answers.All);
        Assert.True(answer.Success);
        Assert.Same(main, answer.Record);
        foreach (string name in new[] { "Main", "DepA", "DepB" })
        {
            var record = _bundles.Library.GetBundleInfo(name, false)!;
            Assert.True(record.IsLoaded && record.HasLocalBundle && !record.IsLoading, name);
        }
        // Both routes to DepA must share a single request.
        Assert.Single(_server.Requested, p => p == "/cdn/Blocks/DepA.1.bundle");
    }

    [Fact]
    public void ADownloadedCopyIsReadFromTheCacheAfterAnUnload()
    {
        _bundles.Downloads.LoadBundle("Remote0", false, _answers.Success, _answers.Failure, 1);
        Assert.True(_bundles.StepUntil(() => _answers.Count == 1));
        var record = _answers.All[0].Record!;
        int requests = _server.Requested.Count;

        // The asset is unloaded but the cache file stays, so the second load can be served from
        // disk. The unchanged request count proves that it was.
        record.UnloadBundle(true);
        _bundles.Downloads.LoadBundle("Remote0", false, _answers.Success, _answers.Failure, 2);
        Assert.True(_bundles.StepUntil(() => _answers.Count == 2));

        Assert.True(_answers.All[1].Success);
        Assert.True(record.IsLoaded);
        Assert.Equal(requests, _server.Requested.Count);
    }

    /// <summary>
    /// Version 0 adds nothing to the name, while 12 turns "Block 01.bundle" into "Block
    /// 01.12.bundle". The built address keeps the space as it is; Uri escapes it to %20.
    /// </summary>
    [Theory]
    [InlineData(0, "http://h/cdn/Blocks/Block 01.bundle", "http://h/cdn/Blocks/Block%2001.bundle")]
    [InlineData(12, "http://h/cdn/Blocks/Block 01.12.bundle", "http://h/cdn/Blocks/Block%2001.12.bundle")]
    public void TheDownloadUrlCarriesANonZeroVersionBeforeTheExtension(int version, string text, string escaped)
    {
        var record = new BundleInfo("Block", "", "Blocks/Block 01.bundle", BundleInfo.BundleTypes.Prefab, false, false, false, version, 0,
            BundleInfo.ZeroDate, [], []);

        Assert.Equal(text, record.BuildDownloadUrl("http://h/cdn"));
        Assert.Equal(escaped, new Uri(text).AbsoluteUri);
    }
}
