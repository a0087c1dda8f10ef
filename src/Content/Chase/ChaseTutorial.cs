using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "UIWindow/CP_TutorialManager": the chase tutorial's own window manager with its own UI root and a UI camera above
/// the game UI's. An empty start window; a note (opened by a volume on the tutorial track) that calls the mascot back
/// beside the player; the pausing tap-to-ride lesson that makes the pounce; the two pausing lean lessons of the ride
/// that make the tap; the riding and got-him notes; and the completion screen whose closing ends the tutorial.
/// </summary>
public static class ChaseTutorial
{
    public const string Path = CP_TutorialManager.kTemplatePath;

    public const string StartWindow = "CP_Tut_Empty";
    public const string Chase = "CP_Tut_Chase";
    public const string TapToRide = "CP_Tut_TapToRide";
    public const string TapLeft = "CP_Tut_TapLeft";
    public const string TapRight = "CP_Tut_TapRight";
    public const string StartRide = "CP_Tut_StartRide";
    public const string GotHim = "CP_Tut_GotHim";
    public const string Complete = "CP_Tut_Complete";

    public static readonly IReadOnlyList<string> ScreenNames = [Chase, TapToRide, TapLeft, TapRight, StartRide, GotHim, Complete];

    /// <summary>Above the game UI's camera, so touches reach the tutorial's button first.</summary>
    public const float UiCameraDepth = ChaseGameUi.UiCameraDepth + 10f;

    public const float NoteCloseTime = 3.5f;

    /// <summary>Game time a lesson stays up once it has let the game go on.</summary>
    public const float LessonCloseTime = 1.5f;

    public const float CompleteCloseTime = 6f;

    /// <summary>The text panel, under the HUD's clock and ride bars and clear of the wallet and scores.</summary>
    public static readonly TutorialPanelStyle Style = TutorialScreenKit.UnderTheHud;

    /// <summary>The lean lessons' arrow, on the half of the screen to tap.</summary>
    public const float ArrowX = 380f;
    public static readonly Vector2 ArrowSize = new(140f, 140f);
    public const float ArrowTravel = 30f;

    /// <summary>The text key of a screen: "CP_Tut_TapLeft" reads "Tut_CP_TapLeft".</summary>
    public static string TextKey(string screenName) => "Tut_CP_" + screenName["CP_Tut_".Length..];

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera("CP_TutorialManager", UiCameraDepth);

        var manager = root.AddComponent<CP_TutorialManager>();
        manager.IsTheSingleton = false;
        manager.StartWindow = StartWindow;
        manager._tutorialCommandOnStart = [GameFlowCommand.StartTutorial, GameFlowCommand.HideGameTimeSlider];
        manager._tapToRideWindow = TapToRide;
        manager._startRideWindow = StartRide;
        manager._startTapingRightWindow = TapRight;
        manager._startTapingLeftWindow = TapLeft;
        manager._gotHimWindow = GotHim;
        manager._tutorialCompleteWindow = Complete;

        var atlas = InGameUiWidgets.Atlas();
        var empty = InGameUiWidgets.WindowRoot(StartWindow, Style.Depth);
        empty.Transform.SetParent(root.Transform, false);
        var windows = new List<UIWindow> { empty.AddComponent<UIWindow>() };

        var chase = Screen(root.Transform, atlas, Chase, "icon_play", ChasePalette.Mascot);
        chase.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        chase._tutorialCommandsEnter = [GameFlowCommand.CancelMovePudgeOutScreen, GameFlowCommand.MovePudgeNearMC, GameFlowCommand.MakePudgeCatchable];
        windows.Add(chase);

        var tapToRide = Screen(root.Transform, atlas, TapToRide, "star_filled", ChasePalette.Mascot);
        Lesson(tapToRide, GestureType.TapOnScreen);
        tapToRide._tutorialCommandsEnter = [GameFlowCommand.LockInput];
        tapToRide._tutorialCommandsOnUnpause = [GameFlowCommand.GrabPudge, GameFlowCommand.CancelMovePudgeNearMC, GameFlowCommand.UnlockInput];
        windows.Add(tapToRide);

        windows.Add(LeanLesson(root.Transform, atlas, TapLeft, GestureType.TapOnLeftScreen, GameFlowCommand.TapLeft, -1f));
        windows.Add(LeanLesson(root.Transform, atlas, TapRight, GestureType.TapOnRightScreen, GameFlowCommand.TapRight, 1f));

        var ride = Screen(root.Transform, atlas, StartRide, "star_filled", UiSkin.Gold);
        ride.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        ride._tutorialCommandsEnter = [GameFlowCommand.ActivateRidingTime];
        windows.Add(ride);

        var gotHim = Screen(root.Transform, atlas, GotHim, "star_filled", UiSkin.Gold);
        gotHim.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        windows.Add(gotHim);

        var complete = Screen(root.Transform, atlas, Complete, "star_filled", UiSkin.Gold);
        complete.TimerToClose = new GameTimer(CompleteCloseTime, autoRestart: false);
        complete.GestureType = GestureType.TapOnScreen;
        complete.TimeToFreezeInput = TutorialScreenKit.CompleteFreezeTime;
        complete._tutorialCommandsExit = [GameFlowCommand.TutorialComplete];
        InGameUiWidgets.Button(complete.Transform, "NextButton", atlas, TutorialScreenKit.ButtonKey, Vector3.Zero, complete.Next, TutorialScreenKit.ButtonSize, "icon_play");
        windows.Add(complete);

        manager.WindowList = windows;
        return root;
    }

    // A pausing lesson: waits for its gesture only, then lets the game go on and closes soon after.
    private static void Lesson(CP_TutorialScreen screen, GestureType gesture)
    {
        screen.PauseGame = true;
        screen.DisableTimerToUnpause = true;
        screen.GestureType = gesture;
        screen.TimerToClose = new GameTimer(LessonCloseTime, autoRestart: false);
    }

    // A lean lesson of the ride: a tap on one half of the screen, shown by an arrow bobbing on that half.
    private static CP_TutorialScreen LeanLesson(Transform parent, UiAtlas atlas, string name, GestureType gesture, GameFlowCommand tap, float side)
    {
        string icon = side < 0f ? "icon_back" : "icon_play";
        var screen = Screen(parent, atlas, name, icon, UiSkin.Gold);
        Lesson(screen, gesture);
        screen._tutorialCommandsOnUnpause = [tap];

        var at = new Vector3(side * ArrowX, 0f, 0f);
        TutorialScreenKit.BobbingArrow(screen, atlas, icon, at, ArrowSize, 0f, ArrowTravel, along: new Vector3(side, 0f, 0f));
        return screen;
    }

    // A screen with the tutorial's panel, icon and text.
    private static CP_TutorialScreen Screen(Transform parent, UiAtlas atlas, string name, string icon, Color iconColor) =>
        TutorialScreenKit.Screen<CP_TutorialScreen>(parent, atlas, Style, name, TextKey(name), icon, iconColor);
}
