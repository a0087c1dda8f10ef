using Zeph.Engine.Core;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "HW_GameUI": the stealth game's UI root; its child holds the window manager and the UI camera (the second-chance
/// popup looks two levels up for the root's name), with the windows "HUD", "PauseMenu", "TallyScreen" and
/// "LevelUpScreen".
/// </summary>
public static class StealthGameUi
{
    public const string RootName = PopupSaveMe.kStealthGameUIName;

    public const float UiCameraDepth = 10f;
    public const int WindowDepth = 10;

    public static GameUIManager Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera(RootName, UiCameraDepth);
        var managerObject = root.Transform.Find("UICamera")!.SceneObject;
        var manager = managerObject.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;

        var hud = Placeholder(managerObject.Transform, UIManager.kHUDWindow);
        var pause = InGameUiContent.BuildPauseMenu(manager);
        pause.Transform.SetParent(managerObject.Transform, false);
        var tally = ResultsContent.BuildTallyScreen(managerObject);
        var levelUp = Placeholder(managerObject.Transform, GameUIManager.kLevelUpScreenWindow);
        manager.WindowList = [hud, pause.GetComponent<UIWindow>()!, tally, levelUp];
        return manager;
    }

    private static UIWindow Placeholder(Transform parent, string name)
    {
        var root = InGameUiWidgets.WindowRoot(name, WindowDepth);
        root.Transform.SetParent(parent, false);
        return root.AddComponent<UIWindow>();
    }
}
