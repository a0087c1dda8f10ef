/*
 * Checks how the download wrapper singleton routes received files and reports update checks and
 * download progress. A test starts a DeliveryHost, takes ZephWrapper.Instance and calls the
 * methods that announce a finished file or check, so no real download is involved. Results are
 * read from callbacks that append to local lists, from the wrapper's properties and from the
 * errors the host has logged. A received file goes first to the callbacks registered under its
 * name, and an unregistered one goes on to the general events.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public class ZephWrapperTests
{
    /// <summary>
    /// Both texts are compared with the complete error log, so they must match the logged message
    /// letter for letter. The placeholder takes the file's name, not its path.
    /// </summary>
    private const string RegisteredError = "ZephWrapper - file downloaded but event removed... Programmer Error : {0}";
    private const string UnorderedError = "ZephWrapper - file downloaded but not order by ZephWrapper... Programmer Error : {0}";

    [Fact]
    public void SetUpDeclaresTheDownloadFinishedAndKeepsTheWrapperAcrossLoads()
    {
        using var env = DeliveryHost.Start();
        var wrapper = ZephWrapper.Instance!;

        Assert.True(wrapper.IsDownloadFinished);
        Assert.False(wrapper.IsUpdateAvailable);
        Assert.Equal(0, wrapper.CurrentDownloadRatio);
        // A last check time of -1 means that no check is pending; the timeout test relies on the
        // same value.
        Assert.Equal(-1f, wrapper.CheckForUpdateLastTime);
        Assert.Equal(ZephWrapper.SingletonName, wrapper.SceneObject.Name);

        // Loading a different scene and stepping twice gives the old scene time to go, so a
        // wrapper tied to it would fail the two asserts below.
        SceneDirector.Load(DeliveryHost.OtherSceneName);
        env.Host.Step(2);
        Assert.True(wrapper.IsAlive());
        Assert.Same(wrapper, ZephWrapper.Instance);
    }

    [Fact]
    public void AFileRegisteredTwiceCallsBothCallbacks()
    {
        using var env = DeliveryHost.Start();
        var wrapper = ZephWrapper.Instance!;
        var calls = new List<string>();
        wrapper.RegisterDownloadFile("PudgeSettings", path => calls.Add("first " + path));
        wrapper.RegisterDownloadFile("PudgeSettings", path => calls.Add("second " + path));

        wrapper.DownloadedFileReceived("PudgeSettings", "/cache/PudgeSettings.json");

        Assert.Equal(["first /cache/PudgeSettings.json", "second /cache/PudgeSettings.json"], calls);
        // The second registration joins the entry already held under that name instead of
        // replacing it, which is why one entry yields two calls, in the order of registration.
        Assert.Single(wrapper.DataLoadedEvents);
        Assert.Empty(env.Host.Errors());
    }

    [Fact]
    public void ARegisteredFileWhoseCallbacksWereRemovedLogsTheProgrammerError()
    {
        using var env = DeliveryHost.Start();
        var wrapper = ZephWrapper.Instance!;
        ZephWrapperEvent.DataLoaded callback = _ => { };
        wrapper.RegisterDownloadFile("StoreSettings", callback);
        // Removing the callback leaves the entry in DataLoadedEvents. The file therefore still
        // counts as registered and gets the registered-file error, not the one for a file that
        // nobody ordered.
        wrapper.DataLoadedEvents["StoreSettings"].RemoveEvent(callback);

        Assert.True(wrapper.DataLoadedEvents["StoreSettings"].IsEventRemoved());
        wrapper.DownloadedFileReceived("StoreSettings", "/cache/StoreSettings.json");

        Assert.Equal([string.Format(RegisteredError, "StoreSettings")], env.Host.Errors());
    }

    /// <summary>
    /// The path decides whether the bundle event is tried at all. A bundle without a bundle
    /// subscriber falls back to the other event, but a .json file is not offered to the bundle
    /// event, so with a bundle subscriber alone it ends as an error.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Routes => new()
    {
        // file path, bundle subscriber, other subscriber, expected receiver
        { "/cache/Atlas_Menu.3.bundle", true, true, "bundle" },
        { "/cache/Atlas_Menu.3.bundle", false, true, "other" },
        { "/cache/NewSettings.json", true, true, "other" },
        { "/cache/Image_Splash+fr+2000x800.png", true, true, "other" },
        { "/cache/NewSettings.json", true, false, "error" },
        { "/cache/Atlas_Menu.3.bundle", false, false, "error" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void AnUnregisteredFileGoesToTheBundleEventThenTheOtherFileEventElseAnError(string path, bool bundleSubscriber,
        bool otherSubscriber, string expected)
    {
        using var env = DeliveryHost.Start();
        var wrapper = ZephWrapper.Instance!;
        var received = new List<string>();
        if (bundleSubscriber)
            wrapper.BundleFileReceivedEvent += (name, file) => received.Add("bundle " + name + " " + file);
        if (otherSubscriber)
            wrapper.DownloadOtherFileReceivedEvent += (name, file) => received.Add("other " + name + " " + file);

        wrapper.DownloadedFileReceived("Delivered", path);

        if (expected == "error")
        {
            Assert.Empty(received);
            Assert.Equal([string.Format(UnorderedError, "Delivered")], env.Host.Errors());
        }
        else
        {
            // For the first route the list holds exactly "bundle Delivered
            // /cache/Atlas_Menu.3.bundle"; a file handed to both events would add a second item
            // and fail.
            Assert.Equal([expected + " Delivered " + path], received);
            Assert.Empty(env.Host.Errors());
        }
    }

    /// <summary>
    /// The answer comes from the extension of the path, since the name passed is "x" in all cases.
    /// A path without an extension is not a bundle.
    /// </summary>
    [Theory]
    [InlineData("a/b/Track.bundle", true)]
    [InlineData("a/b/Scene.engine3d", true)]
    [InlineData("a/b/Picture.tx2d", true)]
    [InlineData("a/b/Picture.png", false)]
    [InlineData("a/b/Settings.json", false)]
    [InlineData("a/b/NoExtension", false)]
    public void IsBundleFollowsTheBundleExtensionTable(string path, bool expected)
    {
        using var env = DeliveryHost.Start();
        Assert.Equal(expected, ZephWrapper.Instance!.IsBundle("x", path));
    }

    [Fact]
    public void AFailedUpdateCheckReportsNoSpaceAndDeclaresTheDownloadFinished()
    {
        using var env = DeliveryHost.Start();
        var wrapper = ZephWrapper.Instance!;
        var results = new List<(bool, int, int)>();
        int finished = 0;
        ZephWrapper.CheckForUpdateResult += (ok, size, space) => results.Add((ok, size, space));
        wrapper.GlobalDownloadDidFinishEvent += () => finished++;
        wrapper.CheckForUpdateSucceed(12, 500);
        Assert.True(wrapper.IsUpdateAvailable);
        // The flag and the time are moved away from their resting values first, so the asserts
        // prove that the failure itself puts them back.
        wrapper.IsDownloadFinished = false;
        wrapper.CheckForUpdateLastTime = 3f;

        wrapper.CheckForUpdateFailed(40, 900);

        // A failure passes on its size, 40, but replaces the space of 900 with -1, while the
        // success before it passed both of its numbers through.
        Assert.Equal([(true, 12, 500), (false, 40, -1)], results);
        Assert.True(wrapper.IsDownloadFinished);
        Assert.False(wrapper.IsUpdateAvailable);
        Assert.Equal(-1f, wrapper.CheckForUpdateLastTime);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void APendingCheckTimesOutAfterSixSecondsOfRealTimeAsAFailureOfSizeMinusOne()
    {
        using var env = DeliveryHost.Start();
        env.Host.Step();
        var wrapper = ZephWrapper.Instance!;
        var results = new List<(bool, int, int)>();
        ZephWrapper.CheckForUpdateResult += (ok, size, space) => results.Add((ok, size, space));
        wrapper.CheckForUpdateLastTime = EngineTime.RealTimeSinceStartup;

        // The first step brings the wait to 5 seconds, still under the limit, and the next adds
        // 1.5 to make 6.5, which triggers the failure.
        env.Host.Clock.FrameTime = 5.0;
        env.Host.Step();
        Assert.Empty(results);
        env.Host.Clock.FrameTime = 1.5;
        env.Host.Step();

        Assert.Equal([(false, -1, -1)], results);
        Assert.Equal(-1f, wrapper.CheckForUpdateLastTime);
        // The timeout has reset the last check time to -1, so a further step must not report the
        // same failure again.
        env.Host.Step();
        Assert.Single(results);
    }

    [Fact]
    public void DownloadCallsMoveTheFinishedFlagAndTheRatio()
    {
        using var env = DeliveryHost.Start();
        var wrapper = ZephWrapper.Instance!;
        int finished = 0;
        wrapper.GlobalDownloadDidFinishEvent += () => finished++;

        wrapper.DownloadFiles();
        Assert.False(wrapper.IsDownloadFinished);
        Assert.False(wrapper.DownloadFile(["A", "B"]));
        wrapper.DownloadDidCompletePercentageEvent(42);
        Assert.Equal(42, wrapper.CurrentDownloadRatio);
        // Stopping sets the finished flag without raising the finish event, whereas
        // GlobalDownloadFinish below does both. The counter therefore stays at 0 here and reaches
        // 1 at the end.
        wrapper.StopAllDownload();
        Assert.True(wrapper.IsDownloadFinished);
        Assert.Equal(0, finished);

        wrapper.IsDownloadFinished = false;
        wrapper.GlobalDownloadFinish();
        Assert.True(wrapper.IsDownloadFinished);
        Assert.Equal(1, finished);
    }
}
