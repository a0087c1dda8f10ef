/*
 * Checks the settings screen, the about screen and the debug level buttons on scenes opened
 * through FrontendHost. Tests move sliders or call their handlers, then compare SettingsManager's
 * settings, the labels and the saved file with what is expected. Screen and Applied are looked up
 * on each access, so the same helpers still work after a restart or a scene change.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>The settings and about screens on their real scenes: each control applied and saved at once, reset, and the way back.</summary>
public sealed class SettingsMenuTests
{
    private static SettingsMenu Screen => SceneObject.FindFirstOfType<SettingsMenu>()!;

    private static GameSettings Applied => SettingsManager.Instance!.GameSettings;

    /// <summary>
    /// Names rather than sliders are listed, because the sliders exist only once a scene is open;
    /// Slider turns a name into the live object.
    /// </summary>
    public static TheoryData<string, float> Controls => new()
    {
        { nameof(SettingsMenu.SliderMusic), 0.25f },
        { nameof(SettingsMenu.SliderSound), 0.4f },
        { nameof(SettingsMenu.SliderSubtitles), 1f },
        { nameof(SettingsMenu.SliderAccelerometerEnable), 1f },
        { nameof(SettingsMenu.SliderAccelerometerSensitivity), 0.8f },
    };

    /// <summary>
    /// The last arm catches any other name, so a control added to Controls without an arm here
    /// would move the sensitivity slider instead.
    /// </summary>
    private static UiSlider Slider(string name) => name switch
    {
        nameof(SettingsMenu.SliderMusic) => Screen.SliderMusic!,
        nameof(SettingsMenu.SliderSound) => Screen.SliderSound!,
        nameof(SettingsMenu.SliderSubtitles) => Screen.SliderSubtitles!,
        nameof(SettingsMenu.SliderAccelerometerEnable) => Screen.SliderAccelerometerEnable!,
        _ => Screen.SliderAccelerometerSensitivity!,
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void EachControlIsAppliedAndSavedAtOnceAndKeptAfterARestart(string control, float value)
    {
        using var menu = FrontendHost.Open(MenuScenes.Settings);
        Slider(control).Value = value;

        // Starting from default settings and changing one value makes the comparison also prove
        // that the other settings were left alone.
        var expected = new GameSettings();
        switch (control)
        {
            case nameof(SettingsMenu.SliderMusic): expected.MusicVolume = value; break;
            case nameof(SettingsMenu.SliderSound): expected.SFXVolume = value; break;
            case nameof(SettingsMenu.SliderSubtitles): expected.EnableSubtitles = true; break;
            case nameof(SettingsMenu.SliderAccelerometerEnable): expected.UseAccelerometer = true; break;
            default: expected.AccelerometerSensitivity = value; break;
        }
        Assert.Equivalent(expected, Applied);
        // No frame is stepped before this, so the file has to be written by the change itself.
        Assert.NotNull(menu.Host.ReadDataFile(SettingsManager.kSaveName));

        menu.Host.Restart();
        // Dropping the static state before the scene loads means that the values compared below
        // must come from the saved file.
        Zeph.Game.GameStatics.ResetAll();
        SceneDirector.Load(MenuScenes.Settings);
        menu.Host.Step(3);
        Assert.Equivalent(expected, Applied);
        Assert.Equal(value, Slider(control).Value, 0.001f);
    }

    /// <summary>
    /// The subtitle test is strictly above 0.5, so 0.5 is off and 0.51 on, while the label needs
    /// the full 1 and still reads off at 0.51.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, "Settings_Off")]
    [InlineData(0.51f, true, "Settings_Off")]
    [InlineData(1f, true, "Settings_On")]
    public void ASwitchCountsAsOnAboveHalfAndItsLabelShowsOnOnlyAtOne(float value, bool subtitles, string label)
    {
        using var menu = FrontendHost.Open(MenuScenes.Settings);
        var slider = Screen.SliderSubtitles!;
        // A switch slider has two steps; its handler still sees the raw value.
        Screen.OnSubSwithChanged(value);
        // The label belongs to a component on the slider's parent with a handler of its own, so
        // both handlers are called with the same raw value.
        slider.SceneObject.Transform.Parent!.GetComponent<SliderOnOff>()!.ValueChanged(value);
        Assert.Equal(subtitles, Applied.EnableSubtitles);
        Assert.Equal(label, slider.Transform.Parent!.GetComponent<SliderOnOff>()!._locOnOff!.Key);
    }

    [Fact]
    public void ResetPutsOnlyTheVolumesBackToFull()
    {
        using var menu = FrontendHost.Open(MenuScenes.Settings);
        var screen = Screen;
        screen.SliderMusic!.Value = 0.2f;
        screen.SliderSound!.Value = 0.3f;
        screen.SliderSubtitles!.Value = 1f;
        screen.SliderAccelerometerSensitivity!.Value = 0.9f;

        menu.Tap("ButtonReset");
        Assert.Equal(1f, Applied.MusicVolume);
        Assert.Equal(1f, Applied.SFXVolume);
        // Subtitles and sensitivity were changed above as well, so a reset that reached too far
        // would show here.
        Assert.True(Applied.EnableSubtitles);
        Assert.Equal(0.9f, Applied.AccelerometerSensitivity, 0.001f);
        Assert.Equal(1f, screen.SliderMusic.Value);
    }

    [Fact]
    public void BackLeavesForTheMainMenuAndAboutReturnsToTheSettings()
    {
        using var menu = FrontendHost.Open(MenuScenes.Settings, static data => data.Preferences.GivenFreeCoins = true);
        menu.Tap("ButtonInfo");
        menu.StepUntilScene(MenuScenes.About);
        var version = SceneObject.Find("Version")!.GetComponent<UiLabel>()!;
        Assert.Contains(Zeph.Engine.Core.Application.Version, version.Text, StringComparison.Ordinal);
        Assert.StartsWith(" ", version.Text, StringComparison.Ordinal);

        menu.Host.Press(Key.Escape);
        menu.StepUntilScene(MenuScenes.Settings);
        menu.Host.Press(Key.Escape);
        menu.StepUntilScene(MenuScenes.MainMenu);
    }

    /// <summary>
    /// Level 49 is the last: 0 rises to 1, 48 to 49, and 49 stays. Lowering it then gives one less,
    /// 48 in the last two cases.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(48, 49)]
    [InlineData(49, 49)]
    public void TheDebugMenuRaisesThePlayerLevelUpToTheLast(int level, int raised)
    {
        using var menu = FrontendHost.Open(MenuScenes.Settings, data =>
        {
            // The player level is derived from the cumulative score, so the score is set first and
            // RefreshLevel then recomputes the level.
            data.CurrentCharacterLevelProgression.CumulativeScore = GameManager.GetCumulativeScoreForLevel(level);
            data.RefreshLevel();
        });
        var debug = new SceneObject("Debug").AddComponent<DebugMenu>();
        debug.IncreasePlayerLevel();
        Assert.Equal(raised, GameData.Instance.PlayerLevel);
        debug.DecreasePlayerLevel();
        Assert.Equal(raised - 1, GameData.Instance.PlayerLevel);
    }
}
