using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "CP_GameUI": the chase's window manager with its own UI camera and the windows "HUD", "PauseMenu", "TallyScreen",
/// "LevelUpScreen" and "EndGameCutSceneLike". The HUD and the end cut-scene window are empty windows so far.
/// </summary>
public static class ChaseGameUi
{
    public const string ObjectName = "CP_GameUI";
    public const string EndGameCutSceneWindow = "EndGameCutSceneLike";
    public const float UiCameraDepth = 10f;
    public const int HudDepth = 10;

    public static GameUIManager Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera(ObjectName, UiCameraDepth);
        var manager = root.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;
        var hud = Empty(root.Transform, UIManager.kHUDWindow);
        var pause = InGameUiContent.BuildPauseMenu(manager);
        pause.Transform.SetParent(root.Transform, false);
        var tally = ResultsContent.BuildTallyScreen(root);
        var levelUp = Empty(root.Transform, GameUIManager.kLevelUpScreenWindow);
        var cutScene = Empty(root.Transform, EndGameCutSceneWindow);
        manager.WindowList = [hud, pause.GetComponent<UIWindow>()!, tally, levelUp, cutScene];
        return manager;
    }

    private static UIWindow Empty(Transform parent, string name)
    {
        var root = InGameUiWidgets.WindowRoot(name, HudDepth);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = Vector3.Zero;
        return root.AddComponent<UIWindow>();
    }
}
