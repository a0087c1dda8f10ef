/*
 * Follows values from the shared CP_HUDData, or from the run's timers, to what the chase HUD
 * shows. Tests of a single component open a bare GameHarness with an empty start action and build
 * the objects they need. The others load the chase through ChaseHost, at stage 1 or at the
 * tutorial stage 0, and call StepIntoPlay before they change the play. A write to the data
 * refreshes its registered windows within the same call, so many asserts follow a write without
 * stepping the host.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The chase's HUD data, its "HUD" window on the real scene, the ride gauge and the end cut-scene window.</summary>
public class CP_GameHUDTests
{
    /// <summary>
    /// Counts refreshes in place of drawing them. The override doesn't call the base method, so the
    /// window needs no widgets.
    /// </summary>
    private sealed class CountingWindow : UIWindow
    {
        public int Refreshes;

        public override void UpdateHUD() => Refreshes++;
    }

    /// <summary>
    /// Searches the scene on each access and throws when there is no HUD, so a failed load shows up
    /// here and not as a null reference later.
    /// </summary>
    private static CP_GameHUD Hud => SceneObject.FindFirstOfType<CP_GameHUD>() ?? throw new InvalidOperationException("No chase HUD.");

    private static CP_HUDData Data => CP_HUDData.Instance!;

    /// <summary>
    /// The writers read the current value first, so no starting value is written into the tests.
    /// For the flags, change != current does both jobs: true flips the flag and false stores it
    /// unchanged. GameTimerRatio is halved rather than raised, which is a change as long as it
    /// doesn't start at 0.
    /// </summary>
    private static readonly Dictionary<string, Action<CP_HUDData, bool>> Writers = new()
    {
        // Each writer stores the property's current value (false) or a different one (true).
        ["RideTimerRatio"] = static (d, change) => d.RideTimerRatio = change ? d.RideTimerRatio + 0.25f : d.RideTimerRatio,
        ["GameTimerRatio"] = static (d, change) => d.GameTimerRatio = change ? d.GameTimerRatio * 0.5f : d.GameTimerRatio,
        ["IsGameTimerVisible"] = static (d, change) => d.IsGameTimerVisible = change != d.IsGameTimerVisible,
        ["IsRidingTime"] = static (d, change) => d.IsRidingTime = change != d.IsRidingTime,
        ["IsRideTimerActive"] = static (d, change) => d.IsRideTimerActive = change != d.IsRideTimerActive,
        ["IsTapActivated"] = static (d, change) => d.IsTapActivated = change != d.IsTapActivated,
        ["IsLeanLeftActivated"] = static (d, change) => d.IsLeanLeftActivated = change != d.IsLeanLeftActivated,
        ["IsLeanRightActivated"] = static (d, change) => d.IsLeanRightActivated = change != d.IsLeanRightActivated,
        ["IsPounceActivated"] = static (d, change) => d.IsPounceActivated = change != d.IsPounceActivated,
        ["IsPowerupPaused"] = static (d, change) => d.IsPowerupPaused = change != d.IsPowerupPaused,
        ["IsGoodJobActivated"] = static (d, change) => d.IsGoodJobActivated = change != d.IsGoodJobActivated,
        ["RideIndicatorFactor"] = static (d, change) => d.RideIndicatorFactor = change ? d.RideIndicatorFactor + 0.25f : d.RideIndicatorFactor,
        ["CurrentPowerup"] = static (d, change) => d.CurrentPowerup = change ? PowerupType.Magnet : d.CurrentPowerup,
        ["PercentPowerupLeft"] = static (d, change) => d.PercentPowerupLeft = change ? d.PercentPowerupLeft + 0.25f : d.PercentPowerupLeft,
        ["ClockStarted"] = static (d, change) => d.ClockStarted = change != d.ClockStarted,
        ["IsPauseEnabled"] = static (d, change) => d.IsPauseEnabled = change != d.IsPauseEnabled,
    };

    /// <summary>
    /// With false, the property compares before it pushes, so the refresh count goes 0 then 1. With
    /// true, it pushes on every write, equal or not, and the count goes 1 then 2.
    /// </summary>
    [Theory]
    [InlineData("RideTimerRatio", false)]
    [InlineData("GameTimerRatio", false)]
    [InlineData("IsGameTimerVisible", false)]
    [InlineData("IsRidingTime", false)]
    [InlineData("IsRideTimerActive", false)]
    [InlineData("IsTapActivated", false)]
    [InlineData("IsLeanLeftActivated", false)]
    [InlineData("IsLeanRightActivated", false)]
    [InlineData("IsPounceActivated", false)]
    [InlineData("IsPowerupPaused", false)]
    [InlineData("IsGoodJobActivated", false)]
    [InlineData("RideIndicatorFactor", true)]
    [InlineData("CurrentPowerup", true)]
    [InlineData("PercentPowerupLeft", true)]
    [InlineData("ClockStarted", true)]
    [InlineData("IsPauseEnabled", true)]
    public void AWritePushesOnAChangeOrAlwaysByProperty(string property, bool always)
    {
        using var host = GameHarness.Open(static () => { }, new HarnessOptions { FrameTime = 0.02 });
        var window = new SceneObject("Counting").AddComponent<CountingWindow>();
        // Registering must not refresh the window by itself, or the count of 0 expected after an
        // unchanged write would fail.
        Data.Register(window);
        var write = Writers[property];
        write(Data, false);
        Assert.Equal(always ? 1 : 0, window.Refreshes);
        write(Data, true);
        Assert.Equal(always ? 2 : 1, window.Refreshes);
    }

    /// <summary>
    /// The shown value is 0.15 + 0.85 * ratio, so half the time left gives 0.15 + 0.425 = 0.575,
    /// and a full timer still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.15f)]
    [InlineData(0.5f, 0.575f)]
    [InlineData(1f, 1f)]
    public void BothSlidersKeepFifteenPercentForAnEmptyTimer(float ratio, float shown)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        // A ratio of 0 is fed in as 0.0001, which keeps the timer just above empty while the host
        // steps. It would show 0.150085, well inside the 0.002 tolerance of the asserts.
        chase.Manager.GameTimer.SetPercentTimeLeft(ratio == 0f ? 0.0001f : ratio);
        chase.Manager.RideTimer.SetPercentTimeLeft(ratio == 0f ? 0.0001f : ratio);
        chase.Host.Step();
        Assert.Equal(shown, Hud._gameTimerSlider!.Value, 0.002f);
        Assert.Equal(shown, Hud._rideTimerSlider!.Value, 0.002f);
    }

    /// <summary>
    /// The period grows in a straight line from 0.4 at nothing left to 1.5 at 0.75, and stays at
    /// 1.5 above that. For 0.1 left it is 0.4 + 1.1 * 0.1 / 0.75, or about 0.5467.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.5f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(0.74f, 1.4853f)]
    [InlineData(0.1f, 0.5467f)]
    [InlineData(0f, 0.4f)]
    public void ThePowerupBlinksFasterAsItRunsOut(float left, float period) =>
        Assert.Equal(period, CP_GameHUD.GetBlinkPeriod(left), 3);

    [Fact]
    public void TheClockShowsFromThePlayAndTheScoresLabelsFollowTheRun()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var clock = Hud._gameTimerSlider!.SceneObject;
        // Before play begins the clock is hidden while the score label already shows, so the two
        // don't share one switch.
        Assert.False(clock.ActiveSelf);
        Assert.True(Hud._scoreLabel!.SceneObject.ActiveSelf);
        chase.StepIntoPlay();
        chase.Host.Step();
        Assert.True(clock.ActiveSelf);
        chase.Host.Step(100);
        var run = GameData.Instance.CurrentRunData;
        Assert.True(run.DistanceScore > 0f);
        // Refreshes the windows by hand so that the labels are built from the same run values the
        // asserts read next, with no step in between to move the score.
        Data.UpdateHUD();
        Assert.Equal(QeltLocalization.Instance.GetFormattedInt((int)run.DistanceScore), Hud._scoreLabel.Text);
        Assert.Equal(QeltLocalization.Instance.GetFormattedInt(run.Coins), Hud._coinsLabel!.Text);
        Assert.False(Hud._rideTimerSlider!.SceneObject.ActiveSelf);
        Data.IsGameTimerVisible = false;
        Assert.False(clock.ActiveSelf);
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// Covers two separate switches: IsRidingTime drives the gauge and the riding effect, and
    /// IsRideTimerActive drives the timer slider. They are turned off one after the other to show
    /// which widget follows which.
    /// </summary>
    [Fact]
    public void TheRidePromptsGaugeAndTimerFollowTheData()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var hud = Hud;
        // This prompt belongs to the mascot and not to the HUD window, so its button is read from
        // chase.Pudge.
        Data.IsPounceActivated = true;
        Assert.True(chase.Pudge.GrabButton!.ActiveSelf);
        Data.IsPounceActivated = false;
        Assert.False(chase.Pudge.GrabButton.ActiveSelf);

        Data.IsRidingTime = true;
        Data.IsRideTimerActive = true;
        Assert.True(hud._rideIndicator!.SceneObject.ActiveSelf);
        Assert.True(hud._rideTimerSlider!.SceneObject.ActiveSelf);
        Assert.True(hud.IsRidingEffectPlaying);
        Data.IsLeanLeftActivated = true;
        Data.IsGoodJobActivated = true;
        Assert.True(hud._leanLeftButton!.ActiveSelf);
        Assert.False(hud._leanRightButton!.ActiveSelf);
        Assert.True(hud._goodJobLabel!.ActiveSelf);
        // A factor of 0.2 lies 0.3 from the balanced 0.5 and gives the middle state, while 1 lies
        // as far off as possible and gives the last one.
        Data.RideIndicatorFactor = 0.2f;
        Assert.Equal(1, hud._rideIndicator.IndicatorState);
        Data.RideIndicatorFactor = 1f;
        Assert.Equal(2, hud._rideIndicator.IndicatorState);

        Data.IsRideTimerActive = false;
        Assert.False(hud._rideTimerSlider.SceneObject.ActiveSelf);
        Data.IsRidingTime = false;
        Assert.False(hud._rideIndicator.SceneObject.ActiveSelf);
        Assert.False(hud.IsRidingEffectPlaying);
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// At stage 0 the score label is hidden, and the riding effect stays off with it although the
    /// gauge appears as usual.
    /// </summary>
    [Fact]
    public void RidingInTheTutorialShowsTheGaugeWithoutTheScoreEffect()
    {
        using var chase = ChaseHost.LoadAndEnterRun(0);
        chase.StepIntoPlay();
        Assert.False(Hud._scoreLabel!.SceneObject.ActiveSelf);
        Data.IsRidingTime = true;
        Assert.True(Hud._rideIndicator!.SceneObject.ActiveSelf);
        Assert.False(Hud.IsRidingEffectPlaying);
    }

    [Fact]
    public void TheBackKeyPausesOnlyWhilePausingIsAllowed()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        Data.IsPauseEnabled = false;
        Assert.False(Hud._pauseButton!.ActiveSelf);
        chase.Host.Input.KeyPress(Key.Escape);
        // Five frames are run so that a pause arriving a little late would still be noticed.
        chase.Host.Step(5);
        Assert.False(GameFlowManager.IsPaused());

        Data.IsPauseEnabled = true;
        chase.Host.Input.KeyPress(Key.Escape);
        chase.StepUntil(GameFlowManager.IsPaused, 10, "the pause");
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// The angle is (0.5 - factor) * 180, so 0.25 gives 45 and 1 gives -90. The colour depends on
    /// the distance from 0.5 alone, which is why 0.25 and 0.75 share index 1. With no colours the
    /// index stays 0 and the needle still turns.
    /// </summary>
    public static TheoryData<float, int, int, float> IndicatorCases => new()
    {
        // factor, colours, colour index, needle angle
        { 0.5f, 3, 0, 0f },
        { 0.25f, 3, 1, 45f },
        { 0f, 3, 2, 90f },
        { 1f, 3, 2, -90f },
        { 0.75f, 3, 1, -45f },
        { 0.3f, 0, 0, 36f },
    };

    [Theory]
    [MemberData(nameof(IndicatorCases))]
    public void TheRideGaugeColoursAndTurnsByTheBalance(float factor, int colours, int index, float angle)
    {
        using var host = GameHarness.Open(static () => { }, new HarnessOptions { FrameTime = 0.02 });
        var gauge = new SceneObject("Gauge").AddComponent<UIRideIndicator>();
        var pivot = new SceneObject("Pivot");
        var needle = new SceneObject("Needle").AddComponent<UiSprite>();
        gauge._pivotUI = pivot.Transform;
        gauge._indicator = needle;
        Color[] palette = [Color.FromHex("#00FF00"), Color.FromHex("#FFFF00"), Color.FromHex("#FF0000")];
        // The slice takes the whole palette for 3 and gives an empty array for 0, the case in
        // which the gauge has no colour to apply.
        gauge._indicatorStates = palette[..colours];
        gauge.UpdateValue(factor);
        Assert.Equal(index, gauge.IndicatorState);
        if (colours > 0)
            Assert.Equal(palette[index], needle.Color);
        float z = pivot.Transform.LocalEulerAngles.Z;
        // Euler angles may come back as 315 where -45 was set. DeltaAngle measures around the
        // circle, so both count as the same angle.
        Assert.Equal(0f, EngineMath.DeltaAngle(angle, z), 2);
    }

    [Fact]
    public void TheEndCutSceneOpensWhenTheEndBlockIsLaidAndFinishesWithItsTweens()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        // Passing true includes inactive objects, which is needed because the window is looked up
        // before it opens.
        var window = SceneObject.FindFirstOfType<CP_EndGameCutSceneLike>(true)!;
        // Assert.All passes on an empty list, so this check keeps the height test at the end from
        // passing without any tween.
        Assert.NotEmpty(window._tweens);
        // Calls the end callback directly, which spares the test a run to the end of the track.
        chase.Manager.EndCallBack();
        chase.Host.Step();
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.False(window.IsTransitionFinished());
        chase.StepUntil(window.IsTransitionFinished, 100, "the letterbox to close in");
        Assert.All(window._tweens, static tween => Assert.Equal(80f, tween.SceneObject.GetComponent<UiWidget>()!.Height, 1));
        chase.Host.AssertNoErrors();
    }
}
