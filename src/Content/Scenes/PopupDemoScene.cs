using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The in-game windows on show over the test track: a small HUD with pause, message and second-chance buttons under a gameplay window
/// manager; half a second in, the run pauses, and a second later the pause menu's Home asks for confirmation.
/// </summary>
public static class PopupDemoScene
{
    public const string Name = "PopupDemo";

    public static void Build()
    {
        // The windows open over a running test track, which stops while the game is paused.
        TestTrackScene.Build();

        var atlas = InGameUiWidgets.Atlas();
        var uiRootObject = InGameUiWidgets.UiRootWithCamera();

        var managerObject = InGameUiWidgets.Child("GameUI", uiRootObject.Transform, Vector3.Zero);
        var manager = managerObject.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;

        var hud = InGameUiWidgets.WindowRoot(UIManager.kHUDWindow, 5);
        hud.Transform.SetParent(managerObject.Transform, keepWorldPose: false);
        var hudWindow = hud.AddComponent<UIWindow>();
        hud.AddComponent<HUD>();
        var title = InGameUiWidgets.Label(hud.Transform, "Title", "In-game windows", new Vector3(0f, 300f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;
        InGameUiWidgets.Button(hud.Transform, "ButtonPause", atlas, "", new Vector3(-560f, 290f, 0f), manager.Pause, new Vector2(84f, 84f), "icon_pause");
        InGameUiWidgets.Button(hud.Transform, "ButtonMessage", atlas, "Popup_ButtonOk", new Vector3(-300f, -290f, 0f),
            () => MessagePopup.ShowPopup("Popup_SaveMe_ContentTimer", 3f, null));
        InGameUiWidgets.Button(hud.Transform, "ButtonSaveMe", atlas, "Popup_ButtonYes", new Vector3(300f, -290f, 0f),
            () => PopupSaveMe.ShowPopup(PopupSaveMe.TimeToRespond, null, null), icon: "icon_coin");

        var pauseMenu = InGameUiContent.BuildPauseMenu(manager);
        pauseMenu.Transform.SetParent(managerObject.Transform, keepWorldPose: false);
        manager.WindowList = [hudWindow, pauseMenu.GetComponent<PauseMenu>()!];

        managerObject.AddComponent<PopupDemoDriver>();
    }

    /// <summary>Pauses the run after half a second and presses the pause menu's Home a second later.</summary>
    private sealed class PopupDemoDriver : Behaviour
    {
        private const int PauseFrame = 30;
        private const int HomeFrame = 90;
        private int _frames;

        protected override void FrameStep()
        {
            _frames++;
            var manager = GetComponent<GameUIManager>();
            if (_frames == PauseFrame && manager.IsAlive())
                manager.Pause();
            else if (_frames == HomeFrame && manager.IsAlive() && manager.FindWindow(UIManager.kPauseMenuWindow) is PauseMenu menu)
                menu.Home();
        }
    }
}
