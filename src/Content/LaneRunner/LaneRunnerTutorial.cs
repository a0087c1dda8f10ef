using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "UIWindow/BW_TutorialManager": the lane-runner tutorial's own window manager with its own UI root and a UI camera
/// above the game UI's. An empty start window, four pausing swipe lessons that lock the runner's input and perform
/// the taught move once the player makes it, two short notes that reveal the urchin gauge and start the clock, and
/// the completion screen that stops the track and, on closing, ends the tutorial. Each screen is a panel under the
/// HUD's top bar with an icon and its text; the swipe lessons add a large arrow in the middle of the screen.
/// </summary>
public static class LaneRunnerTutorial
{
    public const string Path = BW_TutorialManager.kTemplatePath;

    public const string StartWindow = "BW_Tut_Empty";
    public const string SwipeLeft = "BW_Tut_SwipeLeft";
    public const string SwipeRight = "BW_Tut_SwipeRight";
    public const string SwipeUp = "BW_Tut_SwipeUp";
    public const string SwipeDown = "BW_Tut_SwipeDown";
    public const string Urchins = "BW_Tut_Urchins";
    public const string Timer = "BW_Tut_Timer";
    public const string Complete = "BW_Tut_Complete";

    public static readonly IReadOnlyList<string> ScreenNames = [SwipeLeft, SwipeRight, SwipeUp, SwipeDown, Urchins, Timer, Complete];

    /// <summary>Above the game UI's camera, so touches reach the tutorial's button first.</summary>
    public const float UiCameraDepth = LaneRunnerGameUi.UiCameraDepth + 10f;

    /// <summary>Game time the two notes stay up.</summary>
    public const float NoteCloseTime = 3.5f;

    /// <summary>Game time after which the completion screen ends the tutorial by itself.</summary>
    public const float CompleteCloseTime = 6f;

    /// <summary>
    /// The text panel: centred under the HUD's clock and progression bars, clear of the urchin gauge on the left and
    /// the scores and powerup on the right.
    /// </summary>
    public static readonly TutorialPanelStyle Style = TutorialScreenKit.UnderTheHud;

    /// <summary>The swipe lessons' arrow, in the middle of the screen, and how far it bobs along its direction.</summary>
    public static readonly Vector3 ArrowPosition = new(0f, 10f, 0f);
    public static readonly Vector2 ArrowSize = new(150f, 150f);
    public const float ArrowTravel = 36f;

    /// <summary>The completion screen's button covers the screen centre, where a keyboard's Space taps.</summary>
    public static readonly Vector3 ButtonPosition = Vector3.Zero;

    /// <summary>The icon "icon_play" points right; these turns (degrees about the view axis) point it the screen's way.</summary>
    public static float ArrowTurn(GestureType gesture) => gesture switch
    {
        GestureType.SwipeUp => 90f,
        GestureType.SwipeLeft => 180f,
        GestureType.SwipeDown => 270f,
        _ => 0f,
    };

    /// <summary>The text key of a screen: "BW_Tut_SwipeLeft" reads "Tut_BW_SwipeLeft".</summary>
    public static string TextKey(string screenName) => "Tut_BW_" + screenName["BW_Tut_".Length..];

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera("BW_TutorialManager", UiCameraDepth);

        var manager = root.AddComponent<BW_TutorialManager>();
        manager.IsTheSingleton = false;
        manager.StartWindow = StartWindow;
        manager._tutorialCommandOnStart = [BW_GameFlowCommand.StartTutorial, BW_GameFlowCommand.HideUrchinGauge, BW_GameFlowCommand.HideTimer];

        var atlas = InGameUiWidgets.Atlas();
        var empty = InGameUiWidgets.WindowRoot(StartWindow, Style.Depth);
        empty.Transform.SetParent(root.Transform, false);
        var windows = new List<UIWindow> { empty.AddComponent<UIWindow>() };

        windows.Add(SwipeLesson(root.Transform, atlas, SwipeLeft, GestureType.SwipeLeft, BW_GameFlowCommand.SwipeLeft));
        windows.Add(SwipeLesson(root.Transform, atlas, SwipeRight, GestureType.SwipeRight, BW_GameFlowCommand.SwipeRight));
        windows.Add(SwipeLesson(root.Transform, atlas, SwipeUp, GestureType.SwipeUp, BW_GameFlowCommand.SwipeUp));
        windows.Add(SwipeLesson(root.Transform, atlas, SwipeDown, GestureType.SwipeDown, BW_GameFlowCommand.SwipeDown));

        var urchins = Screen(root.Transform, atlas, Urchins, "star_filled", LaneRunnerGameUi.UrchinColor, 0f);
        urchins.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        urchins._tutorialCommandsEnter = [BW_GameFlowCommand.ShowUrchinGauge];
        windows.Add(urchins);

        var timer = Screen(root.Transform, atlas, Timer, "powerup_clock", UiSkin.Text, 0f);
        timer.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        timer._tutorialCommandsEnter = [BW_GameFlowCommand.ShowTimer, BW_GameFlowCommand.StartTimer];
        windows.Add(timer);

        var complete = Screen(root.Transform, atlas, Complete, "star_filled", UiSkin.Gold, 0f);
        complete.TimerToClose = new GameTimer(CompleteCloseTime, autoRestart: false);
        complete.GestureType = GestureType.TapOnScreen;
        complete.TimeToFreezeInput = TutorialScreenKit.CompleteFreezeTime;
        complete._tutorialCommandsEnter = [BW_GameFlowCommand.TutorialComplete];
        complete._tutorialCommandsExit = [BW_GameFlowCommand.ConfirmTutorialExit];
        InGameUiWidgets.Button(complete.Transform, "NextButton", atlas, TutorialScreenKit.ButtonKey, ButtonPosition, complete.Next, TutorialScreenKit.ButtonSize, "icon_play");
        windows.Add(complete);

        manager.WindowList = windows;
        return root;
    }

    // A pausing lesson: locks the runner's input, waits for its gesture only, then performs the move and unlocks.
    private static BW_TutorialScreen SwipeLesson(Transform parent, UiAtlas atlas, string name, GestureType gesture, BW_GameFlowCommand move)
    {
        float turn = ArrowTurn(gesture);
        var screen = Screen(parent, atlas, name, "icon_play", UiSkin.Gold, turn);
        screen.PauseGame = true;
        screen.DisableTimerToUnpause = true;
        screen.GestureType = gesture;
        screen._tutorialCommandsEnter = [BW_GameFlowCommand.LockInput];
        screen._tutorialCommandsOnUnpause = [move, BW_GameFlowCommand.UnlockInput];

        TutorialScreenKit.BobbingArrow(screen, atlas, "icon_play", ArrowPosition, ArrowSize, turn, ArrowTravel);
        return screen;
    }

    // A screen with the tutorial's panel, icon and text.
    private static BW_TutorialScreen Screen(Transform parent, UiAtlas atlas, string name, string icon, Color iconColor, float iconTurn) =>
        TutorialScreenKit.Screen<BW_TutorialScreen>(parent, atlas, Style, name, TextKey(name), icon, iconColor, iconTurn);
}
