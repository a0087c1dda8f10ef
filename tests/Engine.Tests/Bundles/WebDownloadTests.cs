/*
 * Drives downloads over HTTP from a local server and over file URLs, and checks when their results
 * become visible. Transfers run in the background, but IsDone, Progress and the data change when
 * the host steps a frame. Tests therefore use StepUntil to run frames until a result shows, or
 * WaitInBackground to let a transfer advance while no frame runs. TransferModule supplies the
 * counts of running and waiting downloads.
 */
using System.Collections;
using System.Diagnostics;
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Tests.Bundles;

public sealed class WebDownloadTests : IDisposable
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(20);

    private readonly BundleFixture _fixture = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _fixture.Dispose();
        _server.Dispose();
    }

    private HeadlessHost Host => _fixture.Host;

    private TransferModule Transfers => Host.Context.GetModule<TransferModule>()!;

    /// <summary>Runs frames until the condition holds; false if it did not within the bound.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested first, so no frame runs if it already holds. The short sleep
        // leaves time for the background transfer between frames.
        while (!condition())
        {
            if (clock.Elapsed > s_bound)
                return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Steps no frames, so whatever changes during this wait was changed by the transfer itself.
    /// </summary>
    private static bool WaitInBackground(Func<bool> condition) => SpinWait.SpinUntil(condition, s_bound);

    [Fact]
    public void HttpDownloadDeliversBytesAndText()
    {
        var download = WebDownload.Get(_server.Url("/hello"));

        Assert.True(StepUntil(() => download.IsDone));

        Assert.Null(download.Error);
        Assert.Equal("hello /hello", download.Text);
        Assert.Equal("hello /hello"u8.ToArray(), download.Bytes);
        Assert.Equal(200, download.ResponseCode);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public void NotFoundIsAnErrorWithTheStatus()
    {
        var download = WebDownload.Get(_server.Url("/missing"));

        Assert.True(StepUntil(() => download.IsDone));

        Assert.NotNull(download.Error);
        Assert.Contains("404", download.Error);
        Assert.Equal(404, download.ResponseCode);
        Assert.Null(download.AssetBundle);
    }

    [Fact]
    public void ConnectionFailureIsAnError()
    {
        int closedPort;
        // Port 0 lets the system choose a free port. Closing the listener leaves a port number on
        // which nothing is expected to answer.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var download = WebDownload.Get($"http://127.0.0.1:{closedPort}/x");

        Assert.True(StepUntil(() => download.IsDone));

        Assert.False(string.IsNullOrEmpty(download.Error));
        // No HTTP answer arrived, so the response code stays 0, unlike the 404 case.
        Assert.Equal(0, download.ResponseCode);
    }

    [Fact]
    public void ProgressShowsPartialTransfersOnlyAfterAPlatformEventsPhase()
    {
        var download = WebDownload.Get(_server.Url("/slow"));
        Assert.True(WaitInBackground(() => download.ReceivedBytes >= 500));
        // ReceivedBytes already follows the transfer, while Progress still shows the state of the
        // last frame.
        Assert.Equal(0f, download.Progress);

        Host.Step();

        // The server has sent 500 of the 1000 announced bytes, so progress is 0.5, compared to
        // three decimals.
        Assert.Equal(0.5f, download.Progress, 3);
        Assert.False(download.IsDone);

        _server.ReleaseSlow();
        Assert.True(StepUntil(() => download.IsDone));
        Assert.Equal(1f, download.Progress);
        Assert.Equal(1000, download.Bytes.Length);
    }

    [Fact]
    public void FinishedTransfersBecomeVisibleInTheNextPlatformEventsPhase()
    {
        Host.Step();
        string path = _fixture.Folder.Write("data/file.txt", "from disk");
        var download = WebDownload.Get("file://" + path);
        // The transfer is over at this point, but IsDone, Bytes and Text must stay unchanged until
        // the next step publishes them.
        Assert.True(WaitInBackground(() => download.IsTransferFinished));

        Assert.False(download.IsDone);
        Assert.Empty(download.Bytes);
        Assert.Equal("", download.Text);

        Host.Step();

        Assert.True(download.IsDone);
        Assert.Equal("from disk", download.Text);
    }

    public static TheoryData<string> FileUrlForms => new()
    {
        "file://{0}",
        "file:///{0}",
        "file://localhost{0}",
    };

    [Theory]
    [MemberData(nameof(FileUrlForms))]
    public void FileUrlsReadLocalFiles(string form)
    {
        string path = _fixture.Folder.Write("with space/file.txt", "local");
        // AbsolutePath writes the space as %20, so the download has to decode it. On Unix the path
        // begins with a slash, so the second form ends up with four slashes after "file:".
        string url = string.Format(form, new Uri(path).AbsolutePath);
        if (OperatingSystem.IsWindows())
            url = url.Replace("localhost/", "localhost", StringComparison.Ordinal);

        var download = WebDownload.Get(url);

        Assert.True(StepUntil(() => download.IsDone));
        Assert.True(download.Error is null, $"{url}: {download.Error}");
        Assert.Equal("local", download.Text);
        // Reading a file involves no HTTP status, so the code is 0 even on success.
        Assert.Equal(0, download.ResponseCode);
    }

    [Fact]
    public void MissingFileIsAnErrorNamingThePath()
    {
        string path = _fixture.Folder.PathOf("absent.bundle");

        var download = WebDownload.Get("file://" + path);

        Assert.True(StepUntil(() => download.IsDone));
        Assert.Contains(path, download.Error);
        Assert.Empty(download.Bytes);
    }

    [Theory]
    [InlineData("jar:file:///data/app/base.apk!/assets/a.bundle")]
    [InlineData("ftp://127.0.0.1/a")]
    [InlineData("not a url")]
    [InlineData("file://relative/path")]
    public void OtherUrlsFailInTheNextFrame(string url)
    {
        // These addresses are refused, but not by an exception from Get. The error appears with
        // the next frame, as it does for real transfers. In the last one, "relative" stands where
        // a host name belongs.
        Host.Step();
        var download = WebDownload.Get(url);

        Assert.False(download.IsDone);
        Host.Step();

        Assert.True(download.IsDone);
        Assert.False(string.IsNullOrEmpty(download.Error));
        Assert.Empty(download.Bytes);
        Assert.Equal(0, Transfers.RunningCount);
    }

    [Fact]
    public void AtMostEightRunAtOnceAndTheRestFollowAsSlotsFree()
    {
        var downloads = Enumerable.Range(0, 12).Select(i => WebDownload.Get(_server.Url("/held/" + i))).ToList();

        // Twelve requests against a limit of eight leave four waiting. The server holds them all,
        // so the counts cannot shift before they are checked.
        Assert.Equal(WebDownload.MaxConcurrent, Transfers.RunningCount);
        Assert.Equal(4, Transfers.WaitingCount);

        _server.ReleaseHeld(12);
        Assert.True(StepUntil(() => downloads.All(d => d.IsDone)));

        Assert.All(downloads, d => Assert.Null(d.Error));
        // Compares the texts in the order of the requests, so an answer delivered to the wrong
        // download would show.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "hello /held/" + i), downloads.Select(d => d.Text));
        // Confirms the limit from the server's side as well, by the highest number of requests it
        // had open together.
        Assert.True(_server.MaxActive <= WebDownload.MaxConcurrent, $"{_server.MaxActive} requests were open at once");
        Assert.Equal((0, 0), (Transfers.RunningCount, Transfers.WaitingCount));
    }

    [Fact]
    public void DisposingADownloadFreesItsSlot()
    {
        var downloads = Enumerable.Range(0, 9).Select(i => WebDownload.Get(_server.Url("/held/" + i))).ToList();
        Assert.Equal((8, 1), (Transfers.RunningCount, Transfers.WaitingCount));

        downloads[0].Dispose();
        // Disposing again must change nothing, in particular not free a second slot.
        downloads[0].Dispose();

        // The ninth download moves into the freed slot at once, without a frame step: the counts
        // go from (8, 1) to (8, 0).
        Assert.Equal((8, 0), (Transfers.RunningCount, Transfers.WaitingCount));
        Assert.True(downloads[0].IsDone);
        Assert.NotNull(downloads[0].Error);

        // Nine permits cover the eight remaining downloads even if the disposed request uses one
        // up on the server.
        _server.ReleaseHeld(9);
        Assert.True(StepUntil(() => downloads.All(d => d.IsDone)));
        Assert.All(downloads.Skip(1), d => Assert.Null(d.Error));
        Assert.Empty(downloads[0].Bytes);
    }

    [Fact]
    public void DownloadedBundleOpensOnce()
    {
        var download = WebDownload.Get(_server.Url("/bundle"));
        Assert.True(StepUntil(() => download.IsDone));

        var bundle = download.AssetBundle;

        Assert.NotNull(bundle);
        // The second read returns the bundle already opened. Loading the same listing anew would
        // be refused while the first is loaded.
        Assert.Same(bundle, download.AssetBundle);
        // The listing has no name line, so the name comes from the last part of the address,
        // "/bundle".
        Assert.Equal("bundle", bundle.Name);
        Assert.Equal("notes", ((TextAsset)bundle.MainAsset!).Text);
    }

    [Fact]
    public void DownloadOfNoBundleGivesNullBundleAndOneError()
    {
        var download = WebDownload.Get(_server.Url("/hello"));
        Assert.True(StepUntil(() => download.IsDone));

        Assert.Null(download.AssetBundle);
        // The failure is remembered: reading the property twice logs one error, not two.
        Assert.Null(download.AssetBundle);
        Assert.Single(Host.Log.Errors);
    }

    private sealed class DownloadWaiter : Behaviour
    {
        public string? Result;

        public void Begin(WebDownload download) => StartRoutine(WaitFor(download));

        private IEnumerator WaitFor(WebDownload download)
        {
            yield return download;
            // Takes the error if there is one, so a failed download also sets Result and the test
            // fails on the text at once instead of waiting for the time limit.
            Result = download.Error ?? download.Text;
        }
    }

    [Fact]
    public void RoutinesCanWaitForADownload()
    {
        var waiter = new SceneObject("Waiter").AddComponent<DownloadWaiter>();
        Host.Step();

        waiter.Begin(WebDownload.Get(_server.Url("/hello")));

        Assert.True(StepUntil(() => waiter.Result is not null));
        Assert.Equal("hello /hello", waiter.Result);
    }
}
