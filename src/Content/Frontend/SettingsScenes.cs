/*
 * Builds the settings and about screens from rows, sliders and labels, and connects them to their
 * menu components. BuildSettings creates a slider per setting through Row or Switch, which both
 * rely on Slider for the widget itself, and stores it in the matching SettingsMenu field. No
 * starting values are set while building, so the menu has to bring the sliders in line with the
 * stored settings. BuildAbout lays out three text lines, with the version line filled by its own
 * component.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>"Settings" (volumes, subtitles, tilt and its sensitivity) and "About" (the credits and the version).</summary>
public static class SettingsScenes
{
    /// <summary>
    /// Width of the sliders made by Row. Switches use 120 instead, as they have just two positions
    /// to show.
    /// </summary>
    private const float SliderWidth = 420f;

    public static void Register()
    {
        ContentRegistry.RegisterScene(MenuScenes.Settings, BuildSettings);
        ContentRegistry.RegisterScene(MenuScenes.About, BuildAbout);
    }

    private static void BuildSettings()
    {
        var scene = FrontendKit.Begin(nameof(SettingsMenu));
        var menu = FrontendKit.Window<SettingsMenu>(scene, nameof(SettingsMenu));
        var root = menu.Transform;
        FrontendKit.Label(root, "Title", "MainMenu_Settings", new Vector3(0f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        InGameUiWidgets.Panel(root, scene.Skin, new Vector2(900f, 480f));

        // The five rows lie 85 apart, from y 180 down to -160, inside a panel 480 high that
        // reaches from 240 to -240. A sixth row at that distance would land at -245, outside it.
        menu.SliderMusic = Row(root, scene, "Music", "Settings_Music", 180f);
        menu.SliderSound = Row(root, scene, "Sound", "Settings_Sound", 95f);
        menu.SliderSubtitles = Switch(root, scene, "Subtitles", "Settings_Subtitles", 10f);
        menu.SliderAccelerometerEnable = Switch(root, scene, "Tilt", "Settings_Tilt", -75f);
        menu.SliderAccelerometerSensitivity = Row(root, scene, "TiltSensitivity", "Settings_TiltSensitivity", -160f);
        menu.SliderDownSoundPath = "SFX.UI.Settings.SliderDown";
        menu.SliderUpSoundPath = "SFX.UI.Settings.SliderUp";
        menu.SliderSlideSoundPath = "SFX.UI.Settings.SliderSlide";
        // The relays take the slider as an argument, so they must come after the fields are
        // assigned. Only the two volume sliders report press and release; the other three get no
        // relay.
        PressRelay.Add(menu.SliderMusic, menu.OnMusicSliderPressed, menu.OnMusicSliderRelease);
        PressRelay.Add(menu.SliderSound, menu.OnSoundSliderPressed, menu.OnSoundSliderRelease);

        // At y -300 the buttons lie below the panel's lower edge at -240.
        InGameUiWidgets.Button(root, "ButtonReset", scene.Skin, "Settings_Reset", new Vector3(-160f, -300f, -1f), menu.OnResetClicked);
        InGameUiWidgets.Button(root, "ButtonInfo", scene.Skin, "", new Vector3(160f, -300f, -1f), menu.OnInfoClicked, new Vector2(84f, 84f), "star_filled");
        FrontendKit.BackButton(root, scene.Skin, menu.OnBackClicked);

        // The social buttons have no service here: their visuals are hidden stubs.
        menu._facebookLoggedInButtonVisuals = Hidden(root, "FacebookLoggedIn");
        menu._facebookLoggedOutButtonVisuals = Hidden(root, "FacebookLoggedOut");
        menu._twitterLoggedInButtonVisuals = Hidden(root, "TwitterLoggedIn");
        menu._twitterLoggedOutButtonVisuals = Hidden(root, "TwitterLoggedOut");
    }

    /// <summary>
    /// Returns an empty, inactive child, which gives the menu a real object to switch on or off
    /// without anything appearing on screen.
    /// </summary>
    private static SceneObject Hidden(Transform parent, string name)
    {
        var stub = InGameUiWidgets.Child(name, parent, Vector3.Zero);
        stub.SetActive(false);
        return stub;
    }

    /// <summary>A caption and a slider on one row.</summary>
    private static UiSlider Row(Transform parent, FrontendKit.MenuScene scene, string name, string key, float y)
    {
        // The caption starts at x -400 and grows to the right, thanks to its left pivot. The
        // slider is centred at 170 and 420 wide, so it covers -40 to 380, and a caption has 360
        // before it runs into the track.
        var row = InGameUiWidgets.Child(name, parent, new Vector3(0f, y, -1f));
        var caption = FrontendKit.Label(row.Transform, name + "Caption", key, new Vector3(-400f, 0f, 0f), UiSkin.BodySize);
        caption.Pivot = UiPivot.Left;
        caption.Alignment = UiTextAlignment.Left;
        return Slider(row.Transform, scene.Skin, new Vector3(170f, 0f, 0f), SliderWidth);
    }

    /// <summary>A caption and a two-step slider used as a switch, with its on/off label.</summary>
    private static UiSlider Switch(Transform parent, FrontendKit.MenuScene scene, string name, string key, float y)
    {
        var row = InGameUiWidgets.Child(name, parent, new Vector3(0f, y, -1f));
        var caption = FrontendKit.Label(row.Transform, name + "Caption", key, new Vector3(-400f, 0f, 0f), UiSkin.BodySize);
        caption.Pivot = UiPivot.Left;
        caption.Alignment = UiTextAlignment.Left;
        var holder = InGameUiWidgets.Child(name + "Switch", row.Transform, new Vector3(170f, 0f, 0f));
        // The slider sits at the holder's origin, so the slider and its state label move together
        // when the holder is moved.
        var slider = Slider(holder.Transform, scene.Skin, Vector3.Zero, 120f);
        // Two steps leave only the two ends of the track, which is what makes the slider act as a
        // switch.
        slider.NumberOfSteps = 2;
        var state = FrontendKit.Label(holder.Transform, name + "State", "Settings_Off", new Vector3(-100f, 0f, -1f), UiSkin.BodySize);
        var onOff = holder.AddComponent<SliderOnOff>();
        // The switch changes the text through the label's localizer, so the state label must be
        // made by a helper that attaches one.
        onOff._locOnOff = state.SceneObject.GetComponent<QeltLocalize>();
        onOff._keyOn = "Settings_On";
        onOff._keyOff = "Settings_Off";
        onOff._offsetText = 100f;
        onOff._labelsChangeColor = [state];
        onOff._colorOn = UiSkin.Gold;
        onOff._colorOff = UiSkin.Text;
        onOff._slider = slider;
        return slider;
    }

    private static UiSlider Slider(Transform parent, UiAtlas atlas, Vector3 position, float width)
    {
        var track = InGameUiWidgets.Sprite<UiSlicedSprite>(parent, "Slider", atlas, "progress_background", position, new Vector2(width, 28f), 3);
        var area = track.SceneObject.AddComponent<UiHitArea>();
        // The hit area is sized by hand, not fitted to the track, because a bar 28 high is hard to
        // grab.
        area.FitWidget = false;
        area.Size = new Vector2(1.1f, 2.5f);
        // The track is centred on its position, but the fill is anchored at its left end, so it
        // has to move back by half the width: 210 for a row, 60 for a switch. Without this it
        // would start in the middle of the track.
        var fill = InGameUiWidgets.Sprite<UiSlicedSprite>(parent, "SliderFill", atlas, "progress_foreground", position + new Vector3(-width * 0.5f, 0f, -0.5f),
            new Vector2(width, 28f), 4);
        fill.Pivot = UiPivot.Left;
        var thumb = InGameUiWidgets.Sprite<UiSprite>(parent, "SliderThumb", atlas, "slider_thumb", position + new Vector3(0f, 0f, -1f), new Vector2(48f, 48f), 5);
        // The slider is placed on the track's object, next to the hit area, so input on the track
        // reaches it. Fill and thumb are siblings of the track and are known to it only through
        // these two references.
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Foreground = fill;
        slider.Thumb = thumb.Transform;
        return slider;
    }

    private static void BuildAbout()
    {
        var scene = FrontendKit.Begin(nameof(AboutMenu));
        var menu = FrontendKit.Window<AboutMenu>(scene, nameof(AboutMenu));
        var root = menu.Transform;
        InGameUiWidgets.Panel(root, scene.Skin, new Vector2(900f, 480f));
        // Wrapped inside the panel: the credits are wider than it in every language.
        var credits = InGameUiWidgets.Label(root, "Credits", "About_Credits", new Vector3(0f, 160f, -1f), UiSkin.TitleSize, lineWidth: 860, maxLines: 3);
        credits.Color = UiSkin.Gold;
        InGameUiWidgets.Localized(credits, "About_Credits");
        var created = InGameUiWidgets.Label(root, "CreatedWith", "About_CreatedWith", new Vector3(0f, 40f, -1f), UiSkin.BodySize, lineWidth: 800, maxLines: 2);
        // The menu keeps the localizer, not the label, so it can work on the localized text of
        // this line.
        menu.createdWithEngineText = InGameUiWidgets.Localized(created, "About_CreatedWith");
        var version = InGameUiWidgets.Label(root, "Version", "About_Version", new Vector3(0f, -60f, -1f), UiSkin.BodySize);
        // This line gets no localizer of its own: VersionNumberString holds both the widget and
        // the key, and a second component writing the same label could overwrite its text.
        var versionText = version.SceneObject.AddComponent<VersionNumberString>();
        versionText.Widget = version;
        versionText.Key = "About_Version";
        FrontendKit.BackButton(root, scene.Skin, menu.OnBackClicked);
    }
}
