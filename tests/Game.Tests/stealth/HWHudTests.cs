/*
 * Checks the HUD and the detection meter by setting the values they display, stepping frames and
 * sampling which objects are active. Blinking is tested by counting lit frames over a span, at 50
 * frames a second, so half a second is 25 frames. The meter tests feed UpdateDetectoMeter before
 * every step, whereas the last test lets the manager do the feeding in normal play. Hud and Meter
 * fetch the live objects and throw if they are missing, so they can only be called after a run has
 * been loaded.
 */
using Zeph.Engine.Input;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>The stealth HUD window and the detection meter on the real scene.</summary>
public class HWHudTests
{
    private static HW_GameHUD Hud() =>
        (HW_GameHUD)(GameUIManager.Instance?.FindWindow(UIManager.kHUDWindow) ?? throw new InvalidOperationException("No HUD."));

    private static Detectometer Meter(StealthHost run) => run.Manager.DetectoMeter ?? throw new InvalidOperationException("No meter.");

    /// <summary>
    /// The boundary belongs to the blinking side: 0.26 stays green for the whole span and exactly
    /// 0.25 already blinks.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.26f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0.02f, true)]
    public void The_clock_bar_fills_from_15_percent_and_blinks_red_every_half_second_in_its_last_quarter(float ratio, bool blinks)
    {
        using var run = StealthHost.LoadIntoPlay();
        // With the timer disabled the ratio holds still for the 100 sampled frames, which the
        // four-decimal slider check below depends on.
        run.Manager.TimerDisabled = true;
        run.Manager.GameTimer.SetPercentTimeLeft(ratio);
        var hud = Hud();
        var green = hud._greenSlider!;
        var red = hud._redSlider!;
        var greenFrames = new List<bool>();
        for (int i = 0; i < 100; i++)
        {
            run.Step();
            // Exactly one of the two sliders is active on each frame, so recording the green one
            // is enough to know when red shows.
            Assert.NotEqual(green.SceneObject.ActiveSelf, red.SceneObject.ActiveSelf);
            greenFrames.Add(green.SceneObject.ActiveSelf);
        }
        // The bar never empties: a ratio of 0.8 gives 0.15 + 0.68 = 0.83, and 0 still gives 0.15.
        // Both sliders carry the same value, so a blink changes only the colour.
        Assert.Equal(0.15f + 0.85f * ratio, green.Value, 4);
        Assert.Equal(0.15f, HW_GameHUD.GetClockSliderValue(0f));
        Assert.Equal(green.Value, red.Value, 4);
        int redFrames = greenFrames.Count(static g => !g);
        if (blinks)
            Assert.InRange(redFrames, 45, 55);
        else
            Assert.Equal(0, redFrames);
        // Red spells last half a second at a time.
        if (blinks)
        {
            // Finds the longest unbroken red spell: a green frame resets the current count, a red
            // one extends it.
            int longest = 0, current = 0;
            foreach (bool g in greenFrames)
            {
                current = g ? 0 : current + 1;
                longest = Math.Max(longest, current);
            }
            Assert.InRange(longest, 24, 26);
        }
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void The_count_in_shows_the_stage_then_the_two_texts_and_the_labels_follow_the_run()
    {
        using var run = StealthHost.LoadAndEnterRun();
        var hud = Hud();
        var texts = new List<string>();
        run.StepUntil(() =>
        {
            // A text is added only when it differs from the last one recorded, so the list holds
            // the sequence of changes and not one entry per frame.
            if (hud.StartTimerObject!.ActiveSelf && (texts.Count == 0 || texts[^1] != hud.StartTimerLabel!.Text))
                texts.Add(hud.StartTimerLabel!.Text);
            return run.FlowState is HWGameManagerState_Game;
        }, 400, "play");
        Assert.Equal(["", "Ready?", "Go!"], texts);
        Assert.Equal("Stage 1", hud.StageLabel!.Text);
        Assert.True(hud._scoreLabel!.SceneObject.ActiveSelf);

        // Two seconds of play build up some distance, so the score and progress checks do not
        // merely compare zeros.
        run.Step(100);
        GameData.Instance.CurrentRunData.Coins = 1234;
        // The coins were written straight into the run record, so the HUD is told to refresh
        // before its labels are read.
        HW_HUDData.Instance!.UpdateHUD();
        Assert.Equal(QeltLocalization.Instance.GetFormattedInt(1234), hud._coinsLabel!.Text);
        Assert.Equal(QeltLocalization.Instance.GetFormattedInt((int)GameData.Instance.CurrentRunData.DistanceScore), hud._scoreLabel.Text);
        Assert.Equal(HW_HUDData.Instance.TrackProgressionRatio, hud._trackProgressionSlider!.Value);
        Assert.True(hud._trackProgressionSlider.Value > 0f);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void Back_pauses_only_while_pausing_is_enabled()
    {
        using var run = StealthHost.LoadIntoPlay();
        var hud = Hud();
        // Disabling pause hides the button and also makes the Escape key do nothing; both ways of
        // pausing follow this one flag.
        HW_HUDData.Instance!.IsPauseEnabled = false;
        Assert.False(hud._pauseButton!.ActiveSelf);
        run.Host.Input.KeyPress(Key.Escape);
        run.Step(5);
        Assert.False(GameFlowManager.IsPaused());

        HW_HUDData.Instance.IsPauseEnabled = true;
        Assert.True(hud._pauseButton.ActiveSelf);
        run.Host.Input.KeyPress(Key.Escape);
        run.Step(5);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(GameUIManager.Instance!.FindWindow("PauseMenu")!.IsOpenedOrOpening);
    }

    /// <summary>
    /// The period falls in a straight line with the time left below 0.75: at 0.375, halfway, it is
    /// 0.4 + 1.1 / 2 = 0.95 s.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1.5f)]
    [InlineData(0.375f, 0.95f)]
    [InlineData(0f, 0.4f)]
    public void The_powerup_flash_period_shortens_from_1_5_to_0_4_seconds(float left, float period) =>
        Assert.Equal(period, HW_GameHUD.GetBlinkPeriod(left), 4);

    [Fact]
    public void The_powerup_indicator_stays_lit_above_75_percent_then_flashes()
    {
        using var run = StealthHost.LoadAndEnterRun();
        var hud = Hud();
        var data = HW_HUDData.Instance!;
        data.CurrentPowerup = PowerupType.Magnet;
        var indicator = hud._PowerUpIndicators[(int)PowerupType.Magnet]!;
        var shown = new List<bool>();
        for (int i = 0; i < 50; i++)
        {
            run.Step();
            // The share left is set again after each step, so the indicator is sampled with the
            // test's value in place on every frame.
            data.PercentPowerupLeft = 0.8f;
            shown.Add(indicator.ActiveSelf);
        }
        Assert.All(shown, Assert.True);
        shown.Clear();
        for (int i = 0; i < 100; i++)
        {
            run.Step();
            // At 0.1 the flash period is about 0.55 s, so these two seconds contain several
            // flashes and both lit and dark frames must turn up.
            data.PercentPowerupLeft = 0.1f;
            shown.Add(indicator.ActiveSelf);
        }
        Assert.Contains(false, shown);
        Assert.Contains(true, shown);
        // Clearing the powerup hides its indicator at once, with no frame stepped in between.
        data.CurrentPowerup = PowerupType.None;
        Assert.False(indicator.ActiveSelf);
    }

    /// <summary>
    /// The band is the ratio times three, cut to a whole number: 0.32 gives 0.96 and band 0, 0.34
    /// gives 1.02 and band 1. A ratio of 1 would give 3, so it is held to the last band, 2.
    /// </summary>
    public static TheoryData<float, int> Bands => new()
    {
        { 0f, 0 },
        { 0.32f, 0 },
        { 0.34f, 1 },
        { 0.7f, 2 },
        { 1f, 2 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_noise_bar_shows_the_band_of_the_detected_ratio(float ratio, int band)
    {
        using var run = StealthHost.LoadAndEnterRun();
        var meter = Meter(run);
        // Two seconds of the same ratio let the bar settle before its value is compared.
        for (int i = 0; i < 100; i++)
        {
            meter.UpdateDetectoMeter(false, Detectometer.DetectionLights.Green, ratio);
            run.Step();
        }
        Assert.Equal(band, meter.ActiveProgressBar);
        for (int i = 0; i < meter.ProgressBars.Length; i++)
            Assert.Equal(i == band, meter.ProgressBars[i]!.SceneObject.ActiveSelf);
        // A slider holds at most 1.
        Assert.Equal(MathF.Min(ratio * 0.9f + 0.2f, 1f), meter.ActiveBar()!.Value, 2);
    }

    [Fact]
    public void The_noise_bar_rises_a_band_at_once_and_falls_at_most_every_half_second()
    {
        using var run = StealthHost.LoadAndEnterRun();
        var meter = Meter(run);
        void Frame(float ratio)
        {
            meter.UpdateDetectoMeter(false, Detectometer.DetectionLights.Green, ratio);
            run.Step();
        }
        // 30 quiet frames, more than half a second, settle the meter in band 0 before the sudden
        // rise.
        for (int i = 0; i < 30; i++)
            Frame(0.1f);
        Frame(1f);
        Assert.Equal(2, meter.ActiveProgressBar);
        int held = 0;
        // The limit of 100 ends the loop if the band never drops; the range check below then fails
        // instead of the test hanging.
        while (meter.ActiveProgressBar == 2 && held < 100)
        {
            Frame(0.1f);
            held++;
        }
        // Straight down two bands once half a second has passed since the rise.
        Assert.InRange(held, 25, 27);
        Assert.Equal(0, meter.ActiveProgressBar);
    }

    /// <summary>
    /// Plain red is lit for about three quarters of the time. A distraction puts a green light, lit
    /// half the time, in place of the red one.
    /// </summary>
    public static TheoryData<Detectometer.DetectionLights, bool, Detectometer.DetectionLights, int, int> Lights => new()
    {
        // light, distraction, the light lit, its lit frames of 100 at least, at most
        { Detectometer.DetectionLights.Green, false, Detectometer.DetectionLights.Green, 100, 100 },
        { Detectometer.DetectionLights.Yellow, false, Detectometer.DetectionLights.Yellow, 100, 100 },
        { Detectometer.DetectionLights.Red, false, Detectometer.DetectionLights.Red, 70, 80 },
        { Detectometer.DetectionLights.Red, true, Detectometer.DetectionLights.Green, 45, 55 },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void One_light_shows_the_librarians_light_the_red_one_blinking_and_green_blinks_for_a_distraction(
        Detectometer.DetectionLights light, bool distraction, Detectometer.DetectionLights lit, int least, int most)
    {
        using var run = StealthHost.LoadAndEnterRun();
        var meter = Meter(run);
        int litFrames = 0;
        for (int i = 0; i < 100; i++)
        {
            meter.UpdateDetectoMeter(distraction, light, 0f);
            run.Step();
            foreach (var other in new[] { Detectometer.DetectionLights.Green, Detectometer.DetectionLights.Yellow, Detectometer.DetectionLights.Red })
            {
                // The other lights must be dark on every frame, including those on which the
                // blinking light itself is off.
                if (other != lit)
                    Assert.False(meter.IsLit(other), other + " is lit");
            }
            if (meter.IsLit(lit))
                litFrames++;
        }
        Assert.InRange(litFrames, least, most);
    }

    [Fact]
    public void In_play_the_manager_feeds_the_meter_the_librarians_light_and_the_players_ratio()
    {
        using var run = StealthHost.LoadIntoPlay();
        run.Manager.DeactivateLibrarianDetection = true;
        run.PlayerSuspect.DetectedRatio = 0.5f;
        run.Step(60);
        var meter = Meter(run);
        // The number of lights is the light's enum value plus one.
        Assert.Equal((int)run.Librarian.DetectionLight + 1, meter.NumLights);
        // The ratio is read back from the suspect after the 60 frames, so the expected band
        // follows whatever value the manager last passed on, even if it has moved from 0.5.
        Assert.Equal((int)(run.PlayerSuspect.DetectedRatio * meter.ProgressBars.Length), meter.ActiveProgressBar);
        run.Host.AssertNoErrors();
    }
}
