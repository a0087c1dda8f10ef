using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "UIWindow/BW_GameUI": the lane runner's window manager with its own UI camera and the windows "HUD", "PauseMenu",
/// "TallyScreen" and "LevelUpScreen". The HUD keeps the coins and second chances top left, the clock and the track
/// progression top centre, the scores and the pause button top right, the urchin gauge under the coins, the running
/// powerup under the scores and the start text in the middle.
/// </summary>
public static class LaneRunnerGameUi
{
    public const string Path = BrinewayGameManager.kGameUIResource;

    public const float UiCameraDepth = 10f;
    public const int HudDepth = 10;

    /// <summary>Urchin colour of the gauge's filled slots.</summary>
    public static readonly Color UrchinColor = Color.FromHex("#B5179E");

    public const string SecondChanceSprite = "TallyBox_saves";

    public static readonly Vector2 ClockBarSize = new(440f, 30f);
    public static readonly Vector2 ProgressionBarSize = new(440f, 16f);

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera("BW_GameUI", UiCameraDepth);

        var manager = root.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;

        var hud = BuildHud(root.Transform);
        var pause = InGameUiContent.BuildPauseMenu(manager);
        pause.Transform.SetParent(root.Transform, false);
        var tally = ResultsContent.BuildTallyScreen(root);
        var levelUp = BuildPlaceholder(root.Transform, GameUIManager.kLevelUpScreenWindow);
        manager.WindowList = [hud, pause.GetComponent<UIWindow>()!, tally, levelUp];
        return root;
    }

    private static UIWindow BuildHud(Transform parent)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(UIManager.kHUDWindow, HudDepth);
        root.Transform.SetParent(parent, false);
        var hud = root.AddComponent<BW_GameHUD>();

        // The corner groups follow the screen's sides, so a wider or narrower window keeps them in its corners.
        var topLeft = Anchor(root.Transform, "Anchor_TopLeft", UiPivot.TopLeft);
        var top = Anchor(root.Transform, "Anchor_Top", UiPivot.Top);
        var topRight = Anchor(root.Transform, "Anchor_TopRight", UiPivot.TopRight);

        BuildWallet(hud, topLeft, atlas);
        BuildUrchinGauge(hud, topLeft, atlas);
        BuildClock(hud, top, atlas);
        BuildScores(hud, topRight, atlas);
        BuildPowerups(hud, topRight, atlas);
        BuildStartText(hud, root.Transform);

        var pauseButton = InGameUiWidgets.Button(topRight, "PauseButton", atlas, "", new Vector3(-56f, -54f, 0f), hud.Pause,
            new Vector2(84f, 84f), "icon_pause");
        hud._pauseButton = pauseButton.Root;
        return hud;
    }

    // Top left: the run's coins, the player's second chances under them.
    private static void BuildWallet(BW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var wallet = InGameUiWidgets.Child("Wallet", parent, new Vector3(140f, -64f, 0f));
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(wallet.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f),
            new Vector2(250f, 112f), 1);
        background.Color = UiSkin.Panel;

        InGameUiWidgets.Sprite<UiSprite>(wallet.Transform, "CoinIcon", atlas, "icon_coin", new Vector3(-88f, 22f, 0f), new Vector2(48f, 48f), 3);
        var coins = LeftLabel(wallet.Transform, "Coins", "0", new Vector3(-56f, 22f, 0f), UiSkin.TitleSize);
        coins.Color = UiSkin.Coin;
        hud._coinsLabel = coins;
        hud._coinTween = Pop(coins.SceneObject, coins.Transform.LocalScale, 1.3f, 0.25f);

        // The skin may not draw a second-chance icon yet; the retry arrow stands in for it.
        string saves = atlas.GetSprite(SecondChanceSprite) is not null ? SecondChanceSprite : "icon_back";
        var savesIcon = InGameUiWidgets.Sprite<UiSprite>(wallet.Transform, "SecondChanceIcon", atlas, saves, new Vector3(-88f, -28f, 0f),
            new Vector2(40f, 40f), 3);
        if (saves != SecondChanceSprite)
            savesIcon.Color = UiSkin.Gold;
        hud._saveLabel = LeftLabel(wallet.Transform, "SecondChances", "0", new Vector3(-56f, -28f, 0f), UiSkin.BodySize);
    }

    // Under the wallet: one slot per urchin that may stick, filled as they stick.
    private static void BuildUrchinGauge(BW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var gauge = InGameUiWidgets.Child("UrchinGauge", parent, new Vector3(140f, -160f, 0f));
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(gauge.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f),
            new Vector2(250f, 64f), 1);
        background.Color = UiSkin.Panel;
        for (int i = 0; i < BrinewayMCControl.ki_MaxNumUrchinsBeforeDeath; i++)
        {
            var position = new Vector3(-72f + 72f * i, 0f, 0f);
            var empty = InGameUiWidgets.Sprite<UiSprite>(gauge.Transform, "Slot" + i, atlas, "button_round", position, new Vector2(48f, 48f), 2);
            empty.Color = UiSkin.BackgroundBottom.WithAlpha(0.7f);
            var urchin = InGameUiWidgets.Sprite<UiSprite>(gauge.Transform, "Urchin" + i, atlas, "star_filled", position - new Vector3(0f, 0f, 0.5f),
                new Vector2(52f, 52f), 3);
            urchin.Color = UrchinColor;
            urchin.SceneObject.SetActive(false);
            hud._urchins.Add(urchin.SceneObject);
        }
        hud._urchinGauge = gauge;
        hud._urchinGaugeTween = Pop(gauge, Vector3.One, 1.15f, 0.25f);
    }

    // Top centre: the clock bar (15 % stays filled when the time is up) and the track progression under it.
    private static void BuildClock(BW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var clock = InGameUiWidgets.Child("Clock", parent, new Vector3(0f, -42f, 0f));
        var icon = InGameUiWidgets.Sprite<UiSprite>(clock.Transform, "ClockIcon", atlas, "powerup_clock", new Vector3(-ClockBarSize.X * 0.5f - 34f, 0f, 0f),
            new Vector2(52f, 52f), 5);
        InGameUiWidgets.Sprite<UiSlicedSprite>(clock.Transform, "Track", atlas, "progress_background", Vector3.Zero, ClockBarSize, 3);
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(clock.Transform, "SliderFill", atlas, "progress_foreground", new Vector3(0f, 0f, -0.5f),
            ClockBarSize, 4);
        fill.Color = UiSkin.Gold;
        hud._gameTimerSlider = BarSlider(clock, fill);
        hud._clockTween = Pulse(icon.SceneObject, icon.Transform.LocalScale, 1.12f, 0.5f);

        var progression = InGameUiWidgets.Child("Progression", parent, new Vector3(0f, -78f, 0f));
        InGameUiWidgets.Sprite<UiSprite>(progression.Transform, "FlagIcon", atlas, "star_filled", new Vector3(ProgressionBarSize.X * 0.5f + 22f, 0f, 0f),
            new Vector2(32f, 32f), 5);
        InGameUiWidgets.Sprite<UiSlicedSprite>(progression.Transform, "Track", atlas, "progress_background", Vector3.Zero,
            ProgressionBarSize, 3);
        var progressionFill = InGameUiWidgets.Sprite<UiFilledSprite>(progression.Transform, "SliderFill", atlas, "progress_foreground",
            new Vector3(0f, 0f, -0.5f), ProgressionBarSize, 4);
        progressionFill.Color = UiSkin.Text;
        hud._trackProgressionSlider = BarSlider(progression, progressionFill);
    }

    // Top right, left of the pause button: the run's distance score, the stage's high score under it.
    private static void BuildScores(BW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        var scores = InGameUiWidgets.Child("Scores", parent, new Vector3(-220f, -64f, 0f));
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(scores.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f),
            new Vector2(240f, 112f), 1);
        background.Color = UiSkin.Panel;
        var score = RightLabel(scores.Transform, "Score", "0", new Vector3(104f, 22f, 0f), UiSkin.TitleSize);
        hud._scoreLabel = score;
        hud._scoreTween = Pop(score.SceneObject, score.Transform.LocalScale, 1.2f, 0.25f);

        var title = LeftLabel(scores.Transform, "HighScoreTitle", "Tally_HighScore", new Vector3(-104f, -28f, 0f), UiSkin.BodySize * 0.75f);
        title.Color = UiSkin.Gold;
        InGameUiWidgets.Localized(title, "Tally_HighScore");
        hud._highScoreTitleLabel = title;
        var high = RightLabel(scores.Transform, "HighScore", "0", new Vector3(104f, -28f, 0f), UiSkin.BodySize);
        high.Color = UiSkin.Gold;
        hud._highScoreLabel = high;
    }

    // Under the scores: the running powerup's icon, one per powerup type, all hidden until one runs.
    private static void BuildPowerups(BW_GameHUD hud, Transform parent, UiAtlas atlas)
    {
        string[] sprites = ["powerup_magnet", "powerup_shield", "powerup_bigcoin", "powerup_clock", "powerup_x2", "powerup_speed"];
        var slot = InGameUiWidgets.Child("Powerup", parent, new Vector3(-56f, -164f, 0f));
        for (int i = 0; i < sprites.Length; i++)
        {
            var icon = InGameUiWidgets.Child("Powerup_" + (PowerupType)i, slot.Transform, Vector3.Zero);
            var background = InGameUiWidgets.Sprite<UiSprite>(icon.Transform, "Background", atlas, "button_round", new Vector3(0f, 0f, 1f),
                new Vector2(96f, 96f), 2);
            background.Color = UiSkin.Panel;
            InGameUiWidgets.Sprite<UiSprite>(icon.Transform, "Icon", atlas, sprites[i], Vector3.Zero, new Vector2(72f, 72f), 3);
            hud._PowerUpIndicators[i] = icon;
        }
    }

    // Middle of the screen: "Ready?" then "Go!" during the countdown.
    private static void BuildStartText(BW_GameHUD hud, Transform parent)
    {
        var start = InGameUiWidgets.Child("StartTimer", parent, new Vector3(0f, 80f, 0f));
        var label = InGameUiWidgets.Label(start.Transform, "StartText", "", Vector3.Zero, UiSkin.CounterSize * 1.5f);
        label.Color = UiSkin.Gold;
        label.Effect = UiLabelEffect.Outline;
        label.EffectColor = UiSkin.BackgroundBottom;
        label.EffectDistance = new Vector2(2f, 2f);
        hud.StartTimerLabel = label;
        hud.StartTimerObject = start;
        hud.StartTimerTweener = Pop(start, Vector3.One, 1.4f, 0.35f);
        start.SetActive(false);
    }

    // The level-up screen is drawn by the front end; here an empty window.
    private static UIWindow BuildPlaceholder(Transform parent, string name)
    {
        var root = InGameUiWidgets.WindowRoot(name, HudDepth + 5);
        root.Transform.SetParent(parent, false);
        return root.AddComponent<UIWindow>();
    }

    internal static Transform Anchor(Transform parent, string name, UiPivot side)
    {
        var anchor = InGameUiWidgets.Child(name, parent, Vector3.Zero);
        anchor.AddComponent<UiAnchor>().Side = side;
        return anchor.Transform;
    }

    /// <summary>A slider on the bar's group, so showing or hiding the slider takes its icon, track and fill along.</summary>
    internal static UiSlider BarSlider(SceneObject group, UiFilledSprite fill)
    {
        // No hit area: the bar shows a value and cannot be dragged.
        var slider = group.AddComponent<UiSlider>();
        slider.Foreground = fill;
        return slider;
    }

    internal static UiLabel LeftLabel(Transform parent, string name, string text, Vector3 position, float size)
    {
        var label = InGameUiWidgets.Label(parent, name, text, position, size);
        label.Pivot = UiPivot.Left;
        label.Alignment = UiTextAlignment.Left;
        Shadow(label);
        return label;
    }

    internal static UiLabel RightLabel(Transform parent, string name, string text, Vector3 position, float size)
    {
        var label = InGameUiWidgets.Label(parent, name, text, position, size);
        label.Pivot = UiPivot.Right;
        label.Alignment = UiTextAlignment.Right;
        Shadow(label);
        return label;
    }

    private static void Shadow(UiLabel label)
    {
        label.Effect = UiLabelEffect.Shadow;
        label.EffectColor = UiSkin.BackgroundBottom.WithAlpha(0.8f);
        label.EffectDistance = new Vector2(2f, -2f);
    }

    /// <summary>A one-shot pop from a larger scale back to the rest scale; idle until played.</summary>
    internal static UiTweenScale Pop(SceneObject target, Vector3 rest, float factor, float duration)
    {
        var tween = target.AddComponent<UiTweenScale>();
        tween.From = new Vector3(rest.X * factor, rest.Y * factor, rest.Z);
        tween.To = rest;
        tween.Duration = duration;
        tween.Method = UiTweenMethod.EaseOut;
        tween.Enabled = false;
        return tween;
    }

    /// <summary>A slow back-and-forth swell while the clock runs; idle until enabled.</summary>
    internal static UiTweenScale Pulse(SceneObject target, Vector3 rest, float factor, float duration)
    {
        var tween = Pop(target, rest, factor, duration);
        tween.From = rest;
        tween.To = new Vector3(rest.X * factor, rest.Y * factor, rest.Z);
        tween.Style = UiTweenStyle.PingPong;
        tween.Method = UiTweenMethod.EaseInOut;
        return tween;
    }
}
