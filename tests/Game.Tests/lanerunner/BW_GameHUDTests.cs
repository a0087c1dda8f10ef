/*
 * Checks the HUD window of a loaded lane-runner scene against the HUD data, the run data and the
 * save, and checks the ways in which it pauses the run. Most display tests write to the shared
 * BW_HUDData instance and read the widgets straight after, because such a write refreshes the
 * window at once without a frame step. The pause tests send taps, keys and device events, then
 * step the host until GameFlowManager reports the pause and the pause menu opens. Playing gives a
 * run past its countdown; tests that need the countdown or the tutorial load the run themselves.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>The lane runner's HUD on the real scene: what it shows for the HUD data and the save, and how it pauses the run.</summary>
public sealed class BW_GameHUDTests
{
    /// <summary>
    /// A normal stage with clock, scores and urchin gauge. Stage 0 is the tutorial, which hides
    /// them.
    /// </summary>
    private const int Stage = 3;

    /// <summary>
    /// Looked up anew on each use, so it belongs to the scene now loaded. A missing window, or one
    /// of another type, throws here instead of giving null.
    /// </summary>
    private static BW_GameHUD Hud =>
        GameUIManager.Instance?.FindWindow(UIManager.kHUDWindow) as BW_GameHUD ?? throw new InvalidOperationException("No lane-runner HUD.");

    private static BW_HUDData Data => BW_HUDData.Instance!;

    /// <summary>
    /// prepareSave is handed to the load, so saved values are in place before the run is stepped
    /// into play.
    /// </summary>
    private static LaneRunnerHost Playing(int stage = Stage, Action<GameData>? prepareSave = null)
    {
        var fixture = LaneRunnerHost.LoadAndEnterRun(stage, prepareSave);
        fixture.StepIntoPlay();
        return fixture;
    }

    /// <summary>
    /// A missing manager or window counts as closed. After a pause the tests step a frame or two
    /// before asking, since the menu need not be open in the frame the pause begins.
    /// </summary>
    private static bool PauseMenuOpen() => GameUIManager.Instance?.FindWindow(UIManager.kPauseMenuWindow)?.IsOpenedOrOpening ?? false;

    /// <summary>
    /// The expected value is 0.15 + 0.85 × ratio: a ratio of 0.2 gives 0.15 + 0.17 = 0.32, and an
    /// empty clock still shows 0.15.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.15f)]
    [InlineData(0.5f, 0.575f)]
    [InlineData(0.2f, 0.32f)]
    public void TheClockSliderKeepsFifteenPercentForAnEmptyClock(float ratio, float shown)
    {
        using var fixture = Playing();
        Data.GameTimerRatio = ratio;
        Assert.Equal(shown, Hud._gameTimerSlider!.Value, 4);
    }

    [Fact]
    public void TheClockBarIsShownOnlyWhileTheClockIsVisible()
    {
        using var fixture = Playing();
        // The fill is checked through the hierarchy as well as the slider's own switch, because
        // hiding the slider has to take the drawn bar with it.
        var fill = Hud._gameTimerSlider!.Foreground!.SceneObject;
        Assert.True(Data.IsGameTimerVisible);
        Assert.True(fill.ActiveInHierarchy);
        Data.IsGameTimerVisible = false;
        Assert.False(Hud._gameTimerSlider.SceneObject.ActiveSelf);
        Assert.False(fill.ActiveInHierarchy);
        Data.IsGameTimerVisible = true;
        Assert.True(fill.ActiveInHierarchy);
    }

    [Fact]
    public void TheClockSliderFollowsTheGameClockDuringARun()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        // Taking away half of the time left puts the ratio near 0.5, far from the full clock. The
        // step lets the run pass the new ratio to the HUD data.
        manager.RemoveTime(manager.GameTimer.GetTimeLeft() * 0.5f);
        fixture.Host.Step();
        float ratio = manager.GameTimer.GetRatioLeft();
        Assert.InRange(ratio, 0.45f, 0.55f);
        Assert.Equal(0.15f + 0.85f * ratio, Hud._gameTimerSlider!.Value, 4);
    }

    /// <summary>
    /// Expected is 0.4 + 1.1 × left / 0.75. With 0.5 left that is 0.4 + 1.1 × 2/3, about 1.133 s.
    /// Below zero the period stays at 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1.5f)]
    [InlineData(0.5f, 0.4f + 1.1f * 2f / 3f)]
    [InlineData(0.25f, 0.4f + 1.1f / 3f)]
    [InlineData(0f, 0.4f)]
    [InlineData(-0.5f, 0.4f)]
    public void TheBlinkPeriodShrinksFromOneAndAHalfSecondsToFourTenths(float left, float period)
    {
        Assert.Equal(period, BW_GameHUD.GetBlinkPeriod(left), 4);
    }

    [Fact]
    public void APowerupWithMoreThanThreeQuartersLeftShowsASteadyIcon()
    {
        using var fixture = Playing();
        var hud = Hud;
        var indicator = hud._PowerUpIndicators[(int)PowerupType.Magnet]!;
        Data.CurrentPowerup = PowerupType.Magnet;
        // 200 refreshes of 0.02 s make 4 s of blink time, more than two of the longest 1.5 s
        // periods, so an icon that blinked would be caught off. Writing the same percentage again
        // still refreshes the HUD.
        for (int i = 0; i < 200; i++)
        {
            Data.PercentPowerupLeft = 0.8f;
            Assert.True(hud.IsPowerupIconVisible);
            Assert.True(indicator.ActiveSelf);
        }
    }

    [Fact]
    public void AtHalfLeftTheIconBlinksWithItsPeriodOfBlinkTimerTime()
    {
        using var fixture = Playing();
        var hud = Hud;
        var indicator = hud._PowerUpIndicators[(int)PowerupType.SpeedBoost]!;
        // The refresh counts below hold only for frames of 0.02 s, so that is checked first.
        Assert.Equal((float)LaneRunnerHost.FrameTime, EngineTime.DeltaTime, 5);

        // Every refresh advances the blink timer by the frame time (0.02 s): 1.13 s is 57 refreshes, shown for the first half.
        var shown = new List<bool>();
        // The percentage is set before the powerup, so the first refresh that shows the icon
        // already uses the period for half left.
        Data.PercentPowerupLeft = 0.5f;
        Data.CurrentPowerup = PowerupType.SpeedBoost;
        shown.Add(hud.IsPowerupIconVisible);
        // Together with the sample above this gives 58 samples, 0 to 57. No frame is stepped; the
        // writes alone move the blink timer.
        for (int i = 1; i < 58; i++)
        {
            Data.PercentPowerupLeft = 0.5f;
            Assert.Equal(hud.IsPowerupIconVisible, indicator.ActiveSelf);
            shown.Add(hud.IsPowerupIconVisible);
        }
        Assert.Equal(0.4f + 1.1f * 2f / 3f, hud.CurrentBlinkPeriod, 4);
        // Half of the 1.133 s period is 0.567 s, or 28.3 refreshes, so samples 0 to 28 are shown
        // and 29 to 56 hidden.
        Assert.All(shown.Take(29), Assert.True);
        Assert.All(shown.Skip(29).Take(28), Assert.False);
        // Sample 57 comes after 57 × 0.02 = 1.14 s, just past the period, so the icon is on again.
        Assert.True(shown[57]);
        // The indicator list is indexed by the powerup's enum value, so its order has to match the
        // enum.
        foreach (var other in hud._PowerUpIndicators.Where((_, i) => i != (int)PowerupType.SpeedBoost))
            Assert.False(other!.ActiveSelf);
    }

    [Fact]
    public void ANewPowerupHidesTheOldIconAndNoneHidesThemAll()
    {
        using var fixture = Playing();
        var hud = Hud;
        Data.CurrentPowerup = PowerupType.Magnet;
        Data.PercentPowerupLeft = 1f;
        // Goes from one powerup straight to the next with no None between, so the HUD itself has
        // to switch the old icon off.
        Data.CurrentPowerup = PowerupType.CoinMultiplier;
        Assert.False(hud._PowerUpIndicators[(int)PowerupType.Magnet]!.ActiveSelf);
        Assert.True(hud._PowerUpIndicators[(int)PowerupType.CoinMultiplier]!.ActiveSelf);
        Data.CurrentPowerup = PowerupType.None;
        Assert.All(hud._PowerUpIndicators, indicator => Assert.False(indicator!.ActiveSelf));
        Assert.False(hud.IsPowerupIconVisible);
    }

    [Theory]
    [InlineData(5, "BW_StartTextFirst")]
    [InlineData(4, "BW_StartTextFirst")]
    [InlineData(3, "BW_StartTextFirst")]
    [InlineData(2, "BW_StartTextSecond")]
    [InlineData(1, "BW_StartTextSecond")]
    [InlineData(0, "BW_StartTextSecond")]
    public void TheCountdownShowsTheFirstStartTextDownToThreeAndThenTheSecond(int countdown, string key)
    {
        using var fixture = Playing();
        // Moves the countdown away from the tested value first, because writing an unchanged
        // number refreshes nothing. For 5 the detour is 2, which shows the second text, so the
        // first text has to come back.
        Data.StartGameTimer = countdown == 5 ? 2 : 5;
        Data.StartGameTimer = countdown;
        Assert.Equal(key, BW_GameHUD.GetStartTextKey(countdown));
        Assert.Equal(QeltLocalization.Instance.GetValue(key), Hud.StartTimerLabel!.Text);
    }

    [Fact]
    public void TheStartTextIsShownDuringTheCountdownAndHiddenInPlay()
    {
        // Not stepped into play here, since that would run past the countdown this test watches.
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage);
        var hud = Hud;
        fixture.StepUntil(() => Data.IsStartTimerObjectVisible, 600, "the countdown");
        Assert.True(hud.StartTimerObject!.ActiveSelf);
        Assert.Equal(QeltLocalization.Instance.GetValue("BW_StartTextFirst"), hud.StartTimerLabel!.Text);
        fixture.StepIntoPlay();
        fixture.StepUntil(() => !Data.IsStartTimerObjectVisible, 600, "the countdown to end");
        Assert.False(hud.StartTimerObject.ActiveSelf);
    }

    /// <summary>
    /// The last case has two urchins on a hidden gauge, which must light no slot.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 3, 3)]
    [InlineData(false, 2, 0)]
    public void TheUrchinGaugeShowsOneSlotPerStuckUrchinOnlyWhileItIsVisible(bool visible, int urchins, int slotsShown)
    {
        using var fixture = Playing();
        var hud = Hud;
        Data.IsUrchinGaugeVisible = visible;
        Data.UrchinCount = urchins;
        Assert.Equal(visible, hud._urchinGauge!.ActiveSelf);
        Assert.Equal(slotsShown, hud._urchins.Count(slot => slot!.ActiveSelf));
        // Slots fill from the front of the list: with a count of 2, slots 0 and 1 are on and the
        // rest off.
        for (int i = 0; i < hud._urchins.Count; i++)
            Assert.Equal(i < slotsShown, hud._urchins[i]!.ActiveSelf);
        // Shown again later, the gauge catches up with the count.
        Data.IsUrchinGaugeVisible = true;
        Assert.Equal(urchins, hud._urchins.Count(slot => slot!.ActiveSelf));
    }

    [Fact]
    public void TheProgressionSliderFollowsTheRunnerAlongTheTrack()
    {
        using var fixture = Playing();
        // 150 frames are 3 s of running, enough to bring the progress above zero.
        fixture.Host.Step(150);
        float ratio = Data.TrackProgressionRatio;
        Assert.InRange(ratio, 0.001f, 1f);
        Assert.Equal(ratio, Hud._trackProgressionSlider!.Value, 5);
        // Written and read with no step between, so the running game can't replace the value
        // first.
        Data.TrackProgressionRatio = 0.25f;
        Assert.Equal(0.25f, Hud._trackProgressionSlider.Value, 5);
    }

    /// <summary>
    /// Thousands are grouped and the distance is cut, not rounded: 1234.9 shows as 1,234 and 99.99
    /// as 99.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0", "0")]
    [InlineData(7, 1234.9f, "7", "1,234")]
    [InlineData(1005, 99.99f, "1,005", "99")]
    public void CoinsAndTheDistanceScoreAreShownAsWholeNumbers(int coins, float distance, string coinsText, string scoreText)
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage);
        var run = GameData.Instance.CurrentRunData;
        run.Coins = coins;
        run.DistanceScore = distance;
        // Writing to the run data is not relied on to refresh the HUD. Setting the powerup
        // refreshes it even when the value stays None, so this write brings the labels up to date.
        Data.CurrentPowerup = PowerupType.None;
        Assert.Equal(coinsText, Hud._coinsLabel!.Text);
        Assert.Equal(scoreText, Hud._scoreLabel!.Text);
    }

    [Fact]
    public void ACollectedCoinRefreshesTheLabelAndPopsIt()
    {
        using var fixture = Playing();
        var hud = Hud;
        // The tween has to be idle before the coins are added, or its being enabled afterwards
        // would prove nothing.
        fixture.Host.Step(5);
        Assert.False(hud._coinTween!.Enabled);
        GameData.Instance.AddCoins(3, true);
        fixture.Host.Step();
        // Formatted without thousands separators, so this matches the label only while the run has
        // fewer than 1,000 coins.
        Assert.Equal(GameData.Instance.CurrentRunData.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), hud._coinsLabel!.Text);
        Assert.True(hud._coinTween.Enabled);
    }

    [Fact]
    public void TheHighScoreAndSecondChancesComeFromTheSave()
    {
        using var fixture = Playing(prepareSave: static save =>
        {
            // Best scores are stored by minigame and then by stage, so the entry must be that of
            // the stage being loaded.
            save.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway].LevelData[Stage].TotalScore = 12345;
            save.CurrentPlayerData.SecondChanceCount = 4;
        });
        var hud = Hud;
        Assert.Equal("12,345", hud._highScoreLabel!.Text);
        Assert.Equal("4", hud._saveLabel!.Text);
        Assert.True(hud._highScoreLabel.SceneObject.ActiveSelf);
        Assert.True(hud._highScoreTitleLabel!.SceneObject.ActiveSelf);
        Assert.True(hud._scoreLabel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTutorialHidesTheScoresAndKeepsTheHiddenGaugesSlotsHidden()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        var hud = Hud;
        Assert.False(hud._highScoreLabel!.SceneObject.ActiveSelf);
        Assert.False(hud._highScoreTitleLabel!.SceneObject.ActiveSelf);
        Assert.False(hud._scoreLabel!.SceneObject.ActiveSelf);
        Assert.False(Data.IsGameTimerVisible);
        Assert.False(hud._gameTimerSlider!.Foreground!.SceneObject.ActiveInHierarchy);
        Assert.False(Data.IsUrchinGaugeVisible);
        // A count written while the gauge is hidden still refreshes the window, which must leave
        // the slots off.
        Data.UrchinCount = 2;
        Assert.False(hud._urchinGauge!.ActiveSelf);
        Assert.All(hud._urchins, slot => Assert.False(slot!.ActiveSelf));
    }

    [Fact]
    public void ThePauseButtonPausesTheRunAndOpensThePauseMenu()
    {
        using var fixture = Playing();
        var hud = Hud;
        var button = hud._pauseButton!.GetComponentInChildren<UiButton>()!;
        var uiCamera = GameUIManager.Instance!.SceneObject.GetComponentInChildren<UiCamera>()!;
        // The button's position is projected through the UI camera, so the tap takes the same way
        // through input and hit testing as a player's.
        fixture.Host.Input.Tap(uiCamera.WorldToScreen(button.Transform.Position));
        fixture.StepUntil(GameFlowManager.IsPaused, 10, "the pause");
        fixture.Host.Step();
        Assert.True(PauseMenuOpen());
    }

    [Fact]
    public void TheBackKeyPausesTheRunOnceAndThePauseMenuTakesTheNextPress()
    {
        using var fixture = Playing();
        fixture.Host.Input.KeyPress(Key.Escape);
        fixture.StepUntil(GameFlowManager.IsPaused, 10, "the pause");
        // Two further frames let the menu open and would also show a second reaction to the same
        // key press.
        fixture.Host.Step(2);
        Assert.True(PauseMenuOpen());

        // The pause menu lies in front now: the next press resumes.
        fixture.Host.Input.KeyPress(Key.Escape);
        fixture.StepUntil(() => !GameFlowManager.IsPaused(), 10, "the resume");
    }

    [Fact]
    public void TheBackKeyDoesNothingWhileThePauseButtonIsHidden()
    {
        using var fixture = Playing();
        var hud = Hud;
        // One flag governs both the button and whether the window takes the back key, and it works
        // at once, without a step.
        Data.IsPauseEnabled = false;
        Assert.False(hud._pauseButton!.ActiveSelf);
        Assert.False(hud.HandlesBackKey);
        fixture.Host.Input.KeyPress(Key.Escape);
        fixture.Host.Step(5);
        Assert.False(GameFlowManager.IsPaused());
        Assert.False(PauseMenuOpen());

        Data.IsPauseEnabled = true;
        Assert.True(hud._pauseButton.ActiveSelf);
        Assert.True(hud.HandlesBackKey);
    }

    /// <summary>
    /// Each name has its own case in Raise. A name without one would do nothing there, and the
    /// final pause checks would fail.
    /// </summary>
    public static TheoryData<string> DeviceEvents => new() { "AppPause", "Headphones", "LowBattery", "StatusBar" };

    /// <summary>
    /// The app pause goes through the host and needs a frame to arrive. The other events call the
    /// HUD's handler directly, so the pause can be read straight after.
    /// </summary>
    private static void Raise(LaneRunnerHost fixture, BW_GameHUD hud, string deviceEvent)
    {
        switch (deviceEvent)
        {
            case "AppPause":
                fixture.Host.SimulateAppPause(true);
                fixture.Host.Step();
                break;
            case "Headphones":
                hud.OnAudioDeviceUnplugged();
                break;
            case "LowBattery":
                hud.LowBattery();
                break;
            case "StatusBar":
                // True stands for the bar having appeared; the false case has its own test below.
                hud.StatusBarChanged(true);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(DeviceEvents))]
    public void DeviceEventsPauseTheRunOnlyWhileTheHUDDataAllowsIt(string deviceEvent)
    {
        using var fixture = Playing();
        var hud = Hud;
        // The refused event comes first in the same run, so the later pause can only stem from the
        // second one.
        Data.IsPauseEnabled = false;
        Raise(fixture, hud, deviceEvent);
        Assert.False(GameFlowManager.IsPaused());

        Data.IsPauseEnabled = true;
        Raise(fixture, hud, deviceEvent);
        Assert.True(GameFlowManager.IsPaused());
        fixture.Host.Step(2);
        Assert.True(PauseMenuOpen());
    }

    [Fact]
    public void TheStatusBarHiddenAgainDoesNotPause()
    {
        using var fixture = Playing();
        Hud.StatusBarChanged(false);
        Assert.False(GameFlowManager.IsPaused());
    }

    [Fact]
    public void ALowBatteryFromTheMenusPausesTheRunOnceItsPauseButtonShows()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage);
        try
        {
            // This flag is static and outlives the scene, so it is cleared in the finally block
            // even when a check fails; otherwise it could pause a later test's run.
            LowBatteryHandler.TriggeredOutsideGameplay = true;
            Data.IsPauseEnabled = false;
            fixture.Host.Step(3);
            // While pausing is not allowed the request must stay pending and not be dropped.
            Assert.True(LowBatteryHandler.TriggeredOutsideGameplay);
            Assert.False(GameFlowManager.IsPaused());

            Data.IsPauseEnabled = true;
            fixture.Host.Step();
            Assert.True(GameFlowManager.IsPaused());
            // Honouring the request uses it up, so it doesn't pause the run a second time.
            Assert.False(LowBatteryHandler.TriggeredOutsideGameplay);
            Assert.Contains(fixture.Host.Log.Entries, entry => entry.Text == "LowBattery was triggered in level select. Pausing.");
        }
        finally
        {
            LowBatteryHandler.ResetStatics();
        }
    }

    [Fact]
    public void TheHUDCreatesItsDeviceEventHandlers()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage);
        // The two menu handlers are objects of their own, found by name in the scene, while the
        // audio route component sits on the HUD's object.
        Assert.NotNull(SceneObject.Find(BW_GameHUD.kLowBatteryHandlerName)?.GetComponent<LowBatteryHandler>());
        Assert.NotNull(SceneObject.Find(BW_GameHUD.kShutdownHandlerName)?.GetComponent<ShutdownMenuHandler>());
        Assert.NotNull(Hud.GetComponent<AudioRouteChange>());
    }
}
