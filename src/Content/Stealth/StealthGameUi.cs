/*
 * Builds the stealth game's screen interface in code, as a tree of scene objects under one root.
 * Build makes the root with its camera, puts the window manager on the camera object and hands it
 * the windows once they exist. BuildHud adds the HUD component first and passes it to the meter,
 * clock and count-in helpers, which store the widgets they create in its fields. The detection
 * meter also goes back to the caller, through out parameters. Widgets are placed relative to their
 * group, so a block moves as a whole when its group moves.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;
using Detectometer = Zeph.Game.Assets.Detectometer;

namespace Zeph.Content;

/// <summary>
/// "HW_GameUI": the stealth game's UI root; its child holds the window manager and the UI camera (the second-chance
/// popup looks two levels up for the root's name), with the windows "HUD", "PauseMenu", "TallyScreen" and
/// "LevelUpScreen". The HUD keeps the coins and second chances top left with the detection meter under them, the
/// clock bar and the track progression top centre, the scores, the pause button and the running powerup top right
/// and the count-in in the middle; the library stays clear below.
/// </summary>
public static class StealthGameUi
{
    /// <summary>
    /// Taken from the popup's own constant, so the name it looks for and the name built here cannot
    /// drift apart.
    /// </summary>
    public const string RootName = PopupSaveMe.kStealthGameUIName;

    public const float UiCameraDepth = 10f;
    public const int WindowDepth = 10;

    /// <summary>
    /// Shared by the clock's track, both of its fills and the icon offset, so a resize here keeps
    /// them lined up.
    /// </summary>
    public static readonly Vector2 ClockBarSize = new(440f, 30f);
    public static readonly Vector2 ProgressionBarSize = new(440f, 16f);
    public static readonly Vector2 NoiseBarSize = new(200f, 24f);

    /// <summary>The meter's lights, green, yellow and red; its noise bar takes the colour of its band.</summary>
    public static readonly Color[] MeterColors = [Color.FromHex("#52B788"), Color.FromHex("#FFC857"), Color.FromHex("#E63946")];

    /// <summary>
    /// Returns the manager, which sits on the camera object, not the root; the meter comes out
    /// separately for the caller to wire up.
    /// </summary>
    public static GameUIManager Build(out Detectometer meter)
    {
        var root = InGameUiWidgets.UiRootWithCamera(RootName, UiCameraDepth);
        // Relies on UiRootWithCamera naming its child "UICamera". The ! checks nothing, so another
        // name would fail here with a null reference.
        var managerObject = root.Transform.Find("UICamera")!.SceneObject;
        var manager = managerObject.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;

        var hud = BuildHud(managerObject.Transform, out meter);
        var pause = InGameUiContent.BuildPauseMenu(manager);
        // The pause menu is built from the manager component and attached here, whereas the tally
        // screen is handed the manager object directly.
        pause.Transform.SetParent(managerObject.Transform, false);
        var tally = ResultsContent.BuildTallyScreen(managerObject);
        var levelUp = Placeholder(managerObject.Transform, GameUIManager.kLevelUpScreenWindow);
        // Set last because the list needs the four finished windows. The pause menu's root must
        // carry a UIWindow, as the ! does not test for it.
        manager.WindowList = [hud, pause.GetComponent<UIWindow>()!, tally, levelUp];
        return manager;
    }

    private static UIWindow BuildHud(Transform parent, out Detectometer meter)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(UIManager.kHUDWindow, WindowDepth);
        root.Transform.SetParent(parent, false);
        // Added before any widget is built, because the helpers below write straight into its
        // fields.
        var hud = root.AddComponent<HW_GameHUD>();

        var topLeft = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_TopLeft", UiPivot.TopLeft);
        var top = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_Top", UiPivot.Top);
        var topRight = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_TopRight", UiPivot.TopRight);

        (hud._coinsLabel, hud._coinTween, hud._saveLabel) = LaneRunnerGameUi.BuildWallet(topLeft, atlas);
        // Shares the top left anchor with the wallet; the meter's own offset of -178 is what puts
        // it underneath.
        meter = BuildMeter(hud, topLeft, atlas);
        BuildClock(hud, top, atlas);
        (hud._scoreLabel, hud._scoreTween, hud._highScoreTitleLabel, hud._highScoreLabel) = LaneRunnerGameUi.BuildScores(topRight, atlas);
        LaneRunnerGameUi.BuildPowerups(hud._PowerUpIndicators, topRight, atlas);
        BuildStartText(hud, root.Transform);

        var pauseButton = InGameUiWidgets.Button(topRight, "PauseButton", atlas, "", new Vector3(-56f, -54f, 0f), hud.Pause,
            new Vector2(84f, 84f), "icon_pause");
        hud._pauseButton = pauseButton.Root;
        return hud;
    }

    // Under the wallet: the three lights in a row and the noise bar under them, one bar per band, one shown.
    private static Detectometer BuildMeter(HW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var group = InGameUiWidgets.Child("Detectometer", parent, new Vector3(140f, -178f, 0f));
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(group.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f),
            new Vector2(250f, 100f), 1);
        background.Color = UiSkin.Panel;
        var meter = group.AddComponent<Detectometer>();

        var lights = InGameUiWidgets.Child("Lights", group.Transform, new Vector3(0f, 20f, 0f));
        // The index ties the colour, the DetectionLights value and the slot in meter.Lights
        // together, so MeterColors must keep the order of that enum. Lights is filled without
        // being created here, so it needs at least three slots already.
        for (int i = 0; i < MeterColors.Length; i++)
        {
            // Gives x = -72, 0 and 72, a row centred on the group.
            var position = new Vector3(-72f + 72f * i, 0f, 0f);
            var dark = InGameUiWidgets.Sprite<UiSprite>(lights.Transform, "Socket" + i, atlas, "button_round", position, new Vector2(44f, 44f), 2);
            dark.Color = UiSkin.BackgroundBottom.WithAlpha(0.8f);
            // The lit sprite is slightly smaller than its socket, 40 against 44, and lies half a
            // unit nearer, so a dark rim shows around it.
            var lit = InGameUiWidgets.Sprite<UiSprite>(lights.Transform, "Light" + (Detectometer.DetectionLights)i, atlas, "button_round",
                position - new Vector3(0f, 0f, 0.5f), new Vector2(40f, 40f), 3);
            lit.Color = MeterColors[i];
            // Lights start switched off, which leaves the dark sockets showing.
            lit.SceneObject.SetActive(false);
            meter.Lights[i] = lit;
        }
        // Made for the row alone and not for the whole group, so the lights can pop without the
        // noise bar, which gets its own tween below.
        hud._detectometerLightsTween = LaneRunnerGameUi.Pop(lights, Vector3.One, 1.15f, 0.25f);

        var noise = InGameUiWidgets.Child("NoiseBar", group.Transform, new Vector3(0f, -26f, 0f));
        InGameUiWidgets.Sprite<UiSlicedSprite>(noise.Transform, "Track", atlas, "progress_background", Vector3.Zero, NoiseBarSize, 3);
        // Sized from MeterColors, so adding a colour adds a bar as well as a light.
        meter.ProgressBars = new UiSlider?[MeterColors.Length];
        for (int i = 0; i < MeterColors.Length; i++)
        {
            // The three bands have the same position and size and their fills cover one another.
            // Each has its own object so that one can be shown without the others, while the track
            // behind them stays.
            var band = InGameUiWidgets.Child("Band" + i, noise.Transform, Vector3.Zero);
            var fill = InGameUiWidgets.Sprite<UiFilledSprite>(band.Transform, "SliderFill", atlas, "progress_foreground", new Vector3(0f, 0f, -0.5f),
                NoiseBarSize, 4);
            fill.Color = MeterColors[i];
            meter.ProgressBars[i] = LaneRunnerGameUi.BarSlider(band, fill);
        }
        hud._detectometerNoiseBarTween = LaneRunnerGameUi.Pop(noise, Vector3.One, 1.15f, 0.25f);
        return meter;
    }

    // Top centre: the clock bar, green then blinking red near the end, and the track progression under it.
    private static void BuildClock(HW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var clock = InGameUiWidgets.Child("Clock", parent, new Vector3(0f, -42f, 0f));
        // The bar is centred on the group, so its left end is at -220 and the icon's centre lands
        // at -254.
        InGameUiWidgets.Sprite<UiSprite>(clock.Transform, "ClockIcon", atlas, "powerup_clock", new Vector3(-ClockBarSize.X * 0.5f - 34f, 0f, 0f),
            new Vector2(52f, 52f), 5);
        InGameUiWidgets.Sprite<UiSlicedSprite>(clock.Transform, "Track", atlas, "progress_background", Vector3.Zero, ClockBarSize, 3);
        // Green and red lie on the same track at the same place, and the HUD holds both sliders to
        // choose between them.
        hud._greenSlider = ClockSlider(clock.Transform, "Green", atlas, MeterColors[0]);
        hud._redSlider = ClockSlider(clock.Transform, "Red", atlas, UiSkin.Warning);
        // Covers the clock group; the progression bar is a sibling and does not pop with it.
        hud._clockTween = LaneRunnerGameUi.Pop(clock, Vector3.One, 1.1f, 0.25f);

        var progression = InGameUiWidgets.Child("Progression", parent, new Vector3(0f, -78f, 0f));
        InGameUiWidgets.Sprite<UiSprite>(progression.Transform, "FlagIcon", atlas, "star_filled", new Vector3(ProgressionBarSize.X * 0.5f + 22f, 0f, 0f),
            new Vector2(32f, 32f), 5);
        InGameUiWidgets.Sprite<UiSlicedSprite>(progression.Transform, "Track", atlas, "progress_background", Vector3.Zero,
            ProgressionBarSize, 3);
        var progressionFill = InGameUiWidgets.Sprite<UiFilledSprite>(progression.Transform, "SliderFill", atlas, "progress_foreground",
            new Vector3(0f, 0f, -0.5f), ProgressionBarSize, 4);
        progressionFill.Color = UiSkin.Text;
        // With a single fill there is nothing to switch between, so the slider goes on the group
        // itself and not on a child as for the clock.
        hud._trackProgressionSlider = LaneRunnerGameUi.BarSlider(progression, progressionFill);
    }

    /// <summary>
    /// Gives the fill an object of its own, so that a bar can be hidden without hiding the shared
    /// track.
    /// </summary>
    private static UiSlider ClockSlider(Transform parent, string name, UiAtlas atlas, Color color)
    {
        var bar = InGameUiWidgets.Child(name, parent, Vector3.Zero);
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(bar.Transform, "SliderFill", atlas, "progress_foreground", new Vector3(0f, 0f, -0.5f),
            ClockBarSize, 4);
        fill.Color = color;
        return LaneRunnerGameUi.BarSlider(bar, fill);
    }

    // Middle of the screen: the stage number over "Ready?" then "Go!" during the count-in.
    private static void BuildStartText(HW_GameHUD hud, Transform parent)
    {
        // The group sits 80 above the centre and the stage number another 90 above that, at 170.
        var start = InGameUiWidgets.Child("StartTimer", parent, new Vector3(0f, 80f, 0f));
        var stage = InGameUiWidgets.Label(start.Transform, "StageText", "", new Vector3(0f, 90f, 0f), UiSkin.TitleSize);
        stage.Color = UiSkin.Text;
        stage.Effect = UiLabelEffect.Outline;
        stage.EffectColor = UiSkin.BackgroundBottom;
        stage.EffectDistance = new Vector2(2f, 2f);
        hud.StageLabel = stage;
        var label = InGameUiWidgets.Label(start.Transform, "StartText", "", Vector3.Zero, UiSkin.CounterSize * 1.5f);
        label.Color = UiSkin.Gold;
        label.Effect = UiLabelEffect.Outline;
        label.EffectColor = UiSkin.BackgroundBottom;
        label.EffectDistance = new Vector2(2f, 2f);
        hud.StartTimerLabel = label;
        hud.StartTimerObject = start;
        hud.StartTimerTweener = LaneRunnerGameUi.Pop(start, Vector3.One, 1.4f, 0.35f);
        // Switched off last, when the labels and the tween are in place; the HUD keeps the object
        // in StartTimerObject so that it can be turned on for the count-in.
        start.SetActive(false);
    }

    /// <summary>
    /// Makes a bare window with no widgets, so that the manager's list has an entry under this
    /// name.
    /// </summary>
    private static UIWindow Placeholder(Transform parent, string name)
    {
        var root = InGameUiWidgets.WindowRoot(name, WindowDepth);
        root.Transform.SetParent(parent, false);
        return root.AddComponent<UIWindow>();
    }
}
