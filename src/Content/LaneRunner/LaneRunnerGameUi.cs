using Zeph.Engine;
using Zeph.Game;

namespace Zeph.Content;

/// <summary>
/// "UIWindow/BW_GameUI": the lane runner's window manager with its own UI camera and the windows "HUD" (clock,
/// coins, start countdown, pause button), "PauseMenu", "TallyScreen" and "LevelUpScreen".
/// </summary>
public static class LaneRunnerGameUi
{
    public const string Path = BrinewayGameManager.kGameUIResource;

    public const float UiCameraDepth = 10f;
    public const int HudDepth = 10;

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("BW_GameUI") { Layer = GameLayers.Ui };
        var uiRoot = root.AddComponent<UiRoot>();
        uiRoot.Scaling = UiScaling.FixedSize;
        uiRoot.ManualHeight = 720;
        var cameraObject = InGameUiWidgets.Child("UICamera", root.Transform, Vector3.Zero);
        UiCamera.Create(cameraObject, UiCameraDepth, 1 << GameLayers.Ui);

        var manager = root.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;

        var hud = BuildHud(root.Transform);
        var pause = InGameUiContent.BuildPauseMenu(manager);
        pause.Transform.SetParent(root.Transform, false);
        var tally = BuildPlaceholder(root.Transform, GameUIManager.kTallyScreenWindow, true);
        var levelUp = BuildPlaceholder(root.Transform, GameUIManager.kLevelUpScreenWindow, false);
        manager.WindowList = [hud, pause.GetComponent<UIWindow>()!, tally, levelUp];
        return root;
    }

    private static UIWindow BuildHud(Transform parent)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(UIManager.kHUDWindow, HudDepth);
        root.Transform.SetParent(parent, false);
        var hud = root.AddComponent<BW_GameHUD>();

        var coinIcon = InGameUiWidgets.Sprite<UiSprite>(root.Transform, "CoinIcon", atlas, "icon_coin", new Vector3(-560f, 310f, 0f), new Vector2(44f, 44f), 3);
        var coins = InGameUiWidgets.Label(root.Transform, "Coins", "0", new Vector3(-480f, 310f, 0f), UiSkin.TitleSize);
        coins.Pivot = UiPivot.Left;
        coins.Alignment = UiTextAlignment.Left;
        hud._coinsLabel = coins;

        var clock = InGameUiWidgets.Label(root.Transform, "Clock", "0", new Vector3(0f, 300f, 0f), UiSkin.CounterSize);
        clock.Color = UiSkin.Gold;
        hud._clockLabel = clock;

        var countdown = InGameUiWidgets.Label(root.Transform, "StartTimer", "4", new Vector3(0f, 40f, 0f), UiSkin.CounterSize * 1.5f);
        hud.StartTimerLabel = countdown;

        InGameUiWidgets.Button(root.Transform, "PauseButton", atlas, "", new Vector3(570f, 300f, 0f), hud.Pause, new Vector2(80f, 80f), "icon_pause");
        return hud;
    }

    // The results and level-up screens are drawn by the front end; here a title and a replay button.
    private static UIWindow BuildPlaceholder(Transform parent, string name, bool results)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(name, HudDepth + 5);
        root.Transform.SetParent(parent, false);
        if (!results)
            return root.AddComponent<UIWindow>();
        var window = root.AddComponent<CP_TallyScreen>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.55f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(620f, 420f));
        var title = InGameUiWidgets.Label(root.Transform, "Title", "Results", new Vector3(0f, 120f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;
        InGameUiWidgets.Button(root.Transform, "ButtonReplay", atlas, "Popup_RestartTitle", new Vector3(0f, -60f, 0f), window.Replay,
            new Vector2(380f, 80f), "icon_back");
        return window;
    }
}
