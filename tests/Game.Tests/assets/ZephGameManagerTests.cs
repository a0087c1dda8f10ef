/*
 * Tests the manager whose first access creates the wrapper, loads the settings classes and fills
 * the bundle configuration. Each test starts a DeliveryHost and then reads
 * ZephGameManager.Instance, and that read alone performs the set-up. Deliveries and download calls
 * are then checked through ZephWrapper, and the update check through simulated frames, pauses and
 * resumes.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public class ZephGameManagerTests
{
    [Fact]
    public void SetUpLoadsTheEightSettingsFilesInTheFixedOrderAndRegistersEachWithTheWrapper()
    {
        using var env = DeliveryHost.Start();
        // Makes sure that the wrapper found below was created by the manager and was not there
        // from the start.
        Assert.False(ZephWrapper.IsValid());

        var manager = ZephGameManager.Instance!;

        Assert.True(ZephWrapper.IsValid());
        // The keys are compared as a sequence, so this checks the order of registration as well as
        // the names.
        Assert.Equal(
            ["GeneralSettings", "BW_GameSettings", "PudgeSettings", "MainCharacterSettings", "AdsSettings", "StoreSettings", "GameSettings", "HWLevelsData"],
            ZephWrapper.Instance!.DataLoadedEvents.Keys);
        Assert.All(ZephWrapper.Instance.DataLoadedEvents.Values, wrapperEvent => Assert.False(wrapperEvent.IsEventRemoved()));
        Assert.True(SceneDirector.IsKeptAcrossLoads(manager.SceneObject));
    }

    [Fact]
    public void SetUpGivesTheBundleConfigurationTheDeviceValues()
    {
        using var env = DeliveryHost.Start();
        // Read for its side effect: creating the manager is what fills BundleConfig.
        _ = ZephGameManager.Instance;

        var config = BundleConfig.Instance;
        Assert.Contains("D", config.CurrentTags);
        Assert.True(config.CurrentRetinaDisplay);
        Assert.Equal(1136, config.CurrentResolutionWidth);
        Assert.Equal(640, config.CurrentResolutionHeight);
    }

    [Fact]
    public void ADeliveredSettingsFileReachesItsSettingsClassThroughTheWrapper()
    {
        using var env = DeliveryHost.Start();
        _ = ZephGameManager.Instance;
        string delivered = Path.Combine(env.Host.DataFolder, "PudgeSettings.json");
        File.WriteAllText(delivered, "{\"MaxDistanceBetweenCharacters\": 41.5}");

        // The wrapper finds the settings class by the name without its extension, the same key the
        // class registered during set-up.
        ZephWrapper.Instance!.DownloadedFileReceived("PudgeSettings", delivered);

        Assert.Equal(41.5f, Pudge_Data.Instance.MaxDistanceBetweenCharacters);
    }

    [Fact]
    public void InitializeForDevSplashCreatesTheTwoManagersOncePerProcess()
    {
        using var env = DeliveryHost.Start();
        var manager = ZephGameManager.Instance!;

        manager.InitializeForDevSplash();
        Assert.True(LocalAssetPathManager.IsValid());
        Assert.True(CDNBundleManager.IsValid());

        // Destroys one of the managers, so that a second initialization would show itself by
        // creating it again.
        EngineObject.DestroyNow(CDNBundleManager.Instance!.SceneObject);
        manager.InitializeForDevSplash();
        // Still missing after the second call, so the call creates the managers once and does not
        // repair a lost one.
        Assert.False(CDNBundleManager.IsValid());
    }

    /// <summary>
    /// The cases put the limit between 59 and 61 seconds. The waits of 10, 20 and 25 add up to 55,
    /// so they stay below it even as a sum, and the 1 second wait after 61 shows that a later short
    /// one does not clear the flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30.0 }, false)]
    [InlineData(new[] { 59.0 }, false)]
    [InlineData(new[] { 61.0 }, true)]
    [InlineData(new[] { 61.0, 1.0 }, true)]
    [InlineData(new[] { 10.0, 20.0, 25.0 }, false)]
    public void AResumeAfterTheFirstMinuteFlagsAnUpdateCheckAndNothingClearsIt(double[] secondsBeforeEachResume, bool expected)
    {
        using var env = DeliveryHost.Start();
        var manager = ZephGameManager.Instance!;
        env.Host.Step();
        foreach (double seconds in secondsBeforeEachResume)
        {
            // The whole wait passes in a single long frame, which saves stepping through a minute
            // of short ones.
            env.Host.Clock.FrameTime = seconds;
            env.Host.Step();
            // Back to a normal frame length, so the pause and resume frames add only a small
            // fraction of a second and cannot push 59 over the limit.
            env.Host.Clock.FrameTime = 1.0 / 60.0;
            env.Host.SimulateAppPause(true);
            env.Host.Step();
            env.Host.SimulateAppPause(false);
            env.Host.Step();
        }

        Assert.Equal(expected, manager.IsCheckForUpdateNeeded);
    }

    [Fact]
    public void APauseWithoutResumeNeverFlagsACheck()
    {
        using var env = DeliveryHost.Start();
        var manager = ZephGameManager.Instance!;
        // Two minutes are well past the limit, so only the missing resume can keep the flag down.
        env.Host.Clock.FrameTime = 120.0;
        env.Host.Step();
        env.Host.SimulateAppPause(true);
        env.Host.Step();

        Assert.False(manager.IsCheckForUpdateNeeded);
    }

    [Fact]
    public void TheDownloadCallsDriveTheWrappersFinishedFlag()
    {
        using var env = DeliveryHost.Start();
        var manager = ZephGameManager.Instance!;
        var wrapper = ZephWrapper.Instance!;

        manager.DownloadAssets();
        Assert.False(wrapper.IsDownloadFinished);
        Assert.False(manager.DownloadAsset(["GameSettings"]));
        // Stopping is what sets the finished flag here; starting the downloads left it false.
        manager.StopAllDownload();
        Assert.True(wrapper.IsDownloadFinished);
    }
}
