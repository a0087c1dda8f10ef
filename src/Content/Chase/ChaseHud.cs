/*
 * Builds the widget tree of the in-game window in code and hands its live parts to CP_GameHUD.
 * Build makes an inactive root with six screen anchors, then calls one builder for each group of
 * widgets. The builders create sprites and labels and store the ones that change during play in
 * the hud's fields, through which the window reaches them later. The root is switched on last,
 * once those fields are filled. Groups that belong to a passing situation, such as the clock, the
 * ride timer, the gauge and the arrows, are left inactive.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The chase's "HUD" window: coins and second chances top left, the clock and, while riding, the ride timer top
/// centre, the scores, the pause button and the running powerup top right, the balance gauge bottom centre with
/// the lean arrows at the screen's sides, and the good-job sign in the middle.
/// </summary>
public static class ChaseHud
{
    /// <summary>
    /// The width also places the icon beside the bar in BuildTimers, so a new size moves the icon
    /// along with the bar's left end.
    /// </summary>
    public static readonly Vector2 ClockBarSize = new(440f, 30f);
    public static readonly Vector2 RideBarSize = new(360f, 24f);
    /// <summary>
    /// The order is part of the meaning: index 0 is the centred colour, which the needle starts
    /// with, and the last is the colour for the edge.
    /// </summary>
    public static readonly Color[] IndicatorColors = [Color.FromHex("#52B788"), Color.FromHex("#FFC857"), Color.FromHex("#E63946")];

    /// <summary>
    /// Takes the parent and the window depth and returns the finished window. The builders may run
    /// in a different order among themselves, but they need the hud component and their anchors to
    /// exist first.
    /// </summary>
    public static UIWindow Build(Transform parent, int depth)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(UIManager.kHUDWindow, depth);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = Vector3.Zero;
        // The root is inactive before the hud component is added, so the window is not live while
        // its fields are still empty. The matching SetActive(true) comes after the last field is
        // assigned.
        root.SetActive(false);
        var hud = root.AddComponent<CP_GameHUD>();

        var topLeft = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_TopLeft", UiPivot.TopLeft);
        var top = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_Top", UiPivot.Top);
        var topRight = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_TopRight", UiPivot.TopRight);
        var bottom = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_Bottom", UiPivot.Bottom);
        var left = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_Left", UiPivot.Left);
        var right = LaneRunnerGameUi.Anchor(root.Transform, "Anchor_Right", UiPivot.Right);

        BuildWallet(hud, topLeft, atlas);
        BuildTimers(hud, top, atlas);
        BuildScores(hud, topRight, atlas);
        BuildPowerups(hud, topRight, atlas);
        BuildRideIndicator(hud, bottom, atlas);
        BuildPrompts(hud, root.Transform, left, right, atlas);

        // The button is bound to this hud's own Pause. It spans x -98 to -14 from the right edge,
        // and the score panel, centred at -220 and 240 wide, ends at -100, so widening either one
        // makes them overlap.
        var pauseButton = InGameUiWidgets.Button(topRight, "PauseButton", atlas, "", new Vector3(-56f, -54f, 0f), hud.Pause,
            new Vector2(84f, 84f), "icon_pause");
        hud._pauseButton = pauseButton.Root;
        root.SetActive(true);
        return hud;
    }

    private static void BuildWallet(CP_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var wallet = InGameUiWidgets.Child("Wallet", parent, new Vector3(140f, -64f, 0f));
        InGameUiWidgets.Sprite<UiSlicedSprite>(wallet.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f),
            new Vector2(250f, 112f), 1).Color = UiSkin.Panel;
        InGameUiWidgets.Sprite<UiSprite>(wallet.Transform, "CoinIcon", atlas, "icon_coin", new Vector3(-88f, 22f, 0f), new Vector2(48f, 48f), 3);
        var coins = LaneRunnerGameUi.LeftLabel(wallet.Transform, "Coins", "0", new Vector3(-56f, 22f, 0f), UiSkin.TitleSize);
        coins.Color = UiSkin.Coin;
        hud._coinsLabel = coins;
        // The label's current scale is passed as the resting size, so the pop grows from whatever
        // size LeftLabel gave the text and not from a fixed scale of one.
        hud._coinTween = LaneRunnerGameUi.Pop(coins.SceneObject, coins.Transform.LocalScale, 1.3f, 0.25f);

        // An atlas may lack the second chance sprite. In that case icon_back stands in for it, and
        // the check further down tints it gold so that it still fits the wallet; the real sprite
        // keeps its own colours.
        string saves = atlas.GetSprite(LaneRunnerGameUi.SecondChanceSprite) is not null ? LaneRunnerGameUi.SecondChanceSprite : "icon_back";
        var savesIcon = InGameUiWidgets.Sprite<UiSprite>(wallet.Transform, "SecondChanceIcon", atlas, saves, new Vector3(-88f, -28f, 0f),
            new Vector2(40f, 40f), 3);
        if (saves != LaneRunnerGameUi.SecondChanceSprite)
            savesIcon.Color = UiSkin.Gold;
        hud._secondChanceCountLabel = LaneRunnerGameUi.LeftLabel(wallet.Transform, "SecondChances", "0", new Vector3(-56f, -28f, 0f), UiSkin.BodySize);
    }

    // Top centre: the clock bar, and under it the ride timer in the mascot's colour while a timed ride lasts.
    private static void BuildTimers(CP_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var clock = InGameUiWidgets.Child("Clock", parent, new Vector3(0f, -42f, 0f));
        // The icon's centre lies 34 left of the bar's end: -440 / 2 - 34 = -254. At 52 wide it
        // reaches -228, which leaves a gap of 8 before the bar starts at -220.
        var icon = InGameUiWidgets.Sprite<UiSprite>(clock.Transform, "ClockIcon", atlas, "powerup_clock",
            new Vector3(-ClockBarSize.X * 0.5f - 34f, 0f, 0f), new Vector2(52f, 52f), 5);
        hud._gameTimerSlider = Bar(clock, atlas, ClockBarSize, UiSkin.Gold);
        // The pulse works on the icon, so the bar keeps its size and stays readable while the
        // clock draws attention. The ride timer differs: its pop scales the whole group.
        hud._clockTween = LaneRunnerGameUi.Pulse(icon.SceneObject, icon.Transform.LocalScale, 1.12f, 0.5f);
        clock.SetActive(false);

        // At y -90 the 44 high ride icon begins at -68, just where the 52 high clock icon above it
        // ends, so both rows can show together without overlapping.
        var ride = InGameUiWidgets.Child("RideTimer", parent, new Vector3(0f, -90f, 0f));
        InGameUiWidgets.Sprite<UiSprite>(ride.Transform, "RideIcon", atlas, "star_filled", new Vector3(-RideBarSize.X * 0.5f - 28f, 0f, 0f),
            new Vector2(44f, 44f), 5).Color = ChasePalette.Mascot;
        hud._rideTimerSlider = Bar(ride, atlas, RideBarSize, ChasePalette.Mascot);
        hud._rideTimerTween = LaneRunnerGameUi.Pop(ride, Vector3.One, 1.15f, 0.25f);
        ride.SetActive(false);
    }

    /// <summary>
    /// Makes a track and a coloured fill of the same size, so that a full bar covers its track
    /// exactly. The fill lies in front of the track, with both a nearer z and a higher depth. The
    /// slider is made for the group, which lets the caller show or hide the bar by switching that
    /// one object.
    /// </summary>
    private static UiSlider Bar(SceneObject group, UiAtlas atlas, Vector2 size, Color color)
    {
        InGameUiWidgets.Sprite<UiSlicedSprite>(group.Transform, "Track", atlas, "progress_background", Vector3.Zero, size, 3);
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(group.Transform, "SliderFill", atlas, "progress_foreground", new Vector3(0f, 0f, -0.5f),
            size, 4);
        fill.Color = color;
        return LaneRunnerGameUi.BarSlider(group, fill);
    }

    private static void BuildScores(CP_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var scores = InGameUiWidgets.Child("Scores", parent, new Vector3(-220f, -64f, 0f));
        InGameUiWidgets.Sprite<UiSlicedSprite>(scores.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f),
            new Vector2(240f, 112f), 1).Color = UiSkin.Panel;
        // The panel is 240 wide, so an x of 104 leaves 16 between the right-aligned number and the
        // edge. The high score title uses -104 for the same margin on the left.
        var score = LaneRunnerGameUi.RightLabel(scores.Transform, "Score", "0", new Vector3(104f, 22f, 0f), UiSkin.TitleSize);
        hud._scoreLabel = score;
        hud._scoreTween = LaneRunnerGameUi.Pop(score.SceneObject, score.Transform.LocalScale, 1.2f, 0.25f);
        // The title shares its row with the high score number and is set at three quarters of the
        // body size to leave room for long scores. Its first text is the localisation key itself,
        // which is then bound by Localized.
        var title = LaneRunnerGameUi.LeftLabel(scores.Transform, "HighScoreTitle", "Tally_HighScore", new Vector3(-104f, -28f, 0f),
            UiSkin.BodySize * 0.75f);
        title.Color = UiSkin.Gold;
        InGameUiWidgets.Localized(title, "Tally_HighScore");
        hud._highScoreTitleLabel = title;
        var high = LaneRunnerGameUi.RightLabel(scores.Transform, "HighScore", "0", new Vector3(104f, -28f, 0f), UiSkin.BodySize);
        high.Color = UiSkin.Gold;
        hud._highScoreLabel = high;
    }

    private static void BuildPowerups(CP_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        // The order must follow the numeric values of PowerupType, because the loop index is cast
        // to that enum for the object's name and is also the index in the hud's indicator list. A
        // sprite moved here would show for the wrong powerup.
        string[] sprites = ["powerup_magnet", "powerup_shield", "powerup_bigcoin", "powerup_clock", "powerup_x2", "powerup_speed"];
        var slot = InGameUiWidgets.Child("Powerup", parent, new Vector3(-56f, -164f, 0f));
        for (int i = 0; i < sprites.Length; i++)
        {
            // The icons share one position inside the slot, so they cover each other unless one at
            // a time is shown.
            var icon = InGameUiWidgets.Child("Powerup_" + (PowerupType)i, slot.Transform, Vector3.Zero);
            InGameUiWidgets.Sprite<UiSprite>(icon.Transform, "Background", atlas, "button_round", new Vector3(0f, 0f, 1f),
                new Vector2(96f, 96f), 2).Color = UiSkin.Panel;
            InGameUiWidgets.Sprite<UiSprite>(icon.Transform, "Icon", atlas, sprites[i], Vector3.Zero, new Vector2(72f, 72f), 3);
            // The hud must already own a collection with room for all the sprites; this loop fills
            // its entries and does not create it.
            hud._PowerUpIndicators[i] = icon;
        }
    }

    // Bottom centre: a half dial whose needle leans with the balance, green when centred, red at the edge.
    private static void BuildRideIndicator(CP_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        // The dial is 220 high and centred 110 above the bottom anchor, so its lower rim just
        // touches the screen's edge. Change the two numbers together.
        var gauge = InGameUiWidgets.Child("RideIndicator", parent, new Vector3(0f, 110f, 0f));
        InGameUiWidgets.Sprite<UiSprite>(gauge.Transform, "Dial", atlas, "button_round", new Vector3(0f, 0f, 1f), new Vector2(220f, 220f), 2)
            .Color = UiSkin.Panel;
        var pivot = InGameUiWidgets.Child("Pivot", gauge.Transform, Vector3.Zero);
        // The needle is 100 long and raised by 50, which puts its foot exactly on the pivot.
        // Turning the pivot therefore swings the needle around its foot, with the tip at 100,
        // inside the dial's radius of 110. The hub is drawn over the foot to hide the joint.
        var needle = InGameUiWidgets.Sprite<UiSprite>(pivot.Transform, "Needle", atlas, "white", new Vector3(0f, 50f, -0.5f), new Vector2(16f, 100f), 4);
        InGameUiWidgets.Sprite<UiSprite>(gauge.Transform, "Hub", atlas, "button_round", new Vector3(0f, 0f, -1f), new Vector2(36f, 36f), 5)
            .Color = UiSkin.Text;
        var indicator = gauge.AddComponent<UIRideIndicator>();
        indicator._pivotUI = pivot.Transform;
        indicator._indicator = needle;
        indicator._indicatorStates = IndicatorColors;
        needle.Color = IndicatorColors[0];
        hud._rideIndicator = indicator;
        gauge.SetActive(false);
    }

    // The lean arrows at the screen's sides, the good-job sign in the middle, and the pounce prompt holder (the
    // prompt itself is the grab button on the mascot).
    private static void BuildPrompts(CP_GameHUD hud, Transform root, Transform left, Transform right, UiAtlas atlas)
    {
        // The two arrows mirror each other: each is moved 110 inwards from its own side anchor, so
        // the 150 wide background stays 35 clear of the screen's edge.
        hud._leanLeftButton = Arrow(left, "LeanLeft", atlas, "icon_back", new Vector3(110f, 0f, 0f));
        hud._leanRightButton = Arrow(right, "LeanRight", atlas, "icon_play", new Vector3(-110f, 0f, 0f));

        var goodJob = InGameUiWidgets.Child("GoodJob", root, new Vector3(0f, 120f, 0f));
        for (int i = 0; i < 3; i++)
        {
            // The middle star is raised by 24 and is larger than its neighbours. For i = 0, 1, 2
            // the x positions are -110, 0 and 110, which centres the row on its parent.
            InGameUiWidgets.Sprite<UiSprite>(goodJob.Transform, "Star" + i, atlas, "star_filled", new Vector3(-110f + 110f * i, i == 1 ? 24f : 0f, 0f),
                new Vector2(i == 1 ? 120f : 90f, i == 1 ? 120f : 90f), 6).Color = UiSkin.Gold;
        }
        hud._goodJobLabel = goodJob;
        goodJob.SetActive(false);

        // An empty object is enough here: it gives the hud something to switch on and off without
        // drawing a second prompt.
        hud._pounceButton = InGameUiWidgets.Child("PounceButton", root, Vector3.Zero);
    }

    private static SceneObject Arrow(Transform parent, string name, UiAtlas atlas, string sprite, Vector3 position)
    {
        var arrow = InGameUiWidgets.Child(name, parent, position);
        InGameUiWidgets.Sprite<UiSprite>(arrow.Transform, "Background", atlas, "button_round", new Vector3(0f, 0f, 1f), new Vector2(150f, 150f), 2)
            .Color = UiSkin.Panel;
        InGameUiWidgets.Sprite<UiSprite>(arrow.Transform, "Arrow", atlas, sprite, Vector3.Zero, new Vector2(100f, 100f), 3).Color = UiSkin.Gold;
        // This tween is not stored in the hud, unlike the clock's, so nothing else could start it
        // later and it has to be enabled here.
        LaneRunnerGameUi.Pulse(arrow, Vector3.One, 1.12f, 0.4f).Enabled = true;
        arrow.SetActive(false);
        return arrow;
    }
}
