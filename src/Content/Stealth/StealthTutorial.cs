using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// "UIWindow/HW_TutorialManager": the stealth tutorial's own window manager with its own UI root and a UI camera above
/// the game UI's. An empty start window; the speed lessons (slow down to a stop, then walk on a moment later), the crawl
/// and stand-up lessons, each pausing until the player makes its gesture and then making the move; a coin note that
/// closes on the first coin; the librarian's note, which turns its hearing on and brings it close; the canister
/// lesson, which holds the player still until the canister is tapped; and the completion screen at the end zone,
/// whose closing ends the tutorial. Each screen is a panel under the HUD's top bar with an icon and its text.
/// </summary>
public static class StealthTutorial
{
    public const string Path = HW_TutorialManager.kTemplatePath;

    public const string StartWindow = "HW_Tut_Empty";
    public const string Walk = "HW_Tut_Walk";
    public const string Stop = "HW_Tut_Stop";
    public const string Crawl = "HW_Tut_Crawl";
    public const string Jump = "HW_Tut_Jump";
    public const string Coins = "HW_Tut_Coins";
    public const string Canister = "HW_Tut_Canister";
    public const string Librarian = "HW_Tut_Librarian";
    public const string Complete = "HW_Tut_Complete";

    /// <summary>The screens in the order the tutorial shows them.</summary>
    public static readonly IReadOnlyList<string> LessonOrder = [Stop, Walk, Crawl, Jump, Coins, Librarian, Canister, Complete];

    /// <summary>The manager's windows as listed, start window first.</summary>
    public static readonly IReadOnlyList<string> WindowNames = [StartWindow, Walk, Stop, Crawl, Jump, Coins, Librarian, Canister, Complete];

    public static readonly IReadOnlyList<HW_GameFlowCommand> StartCommands =
        [HW_GameFlowCommand.StartTutorial, HW_GameFlowCommand.HideTimer, HW_GameFlowCommand.StopTimer, HW_GameFlowCommand.DeactivateLibrarianDetection];

    /// <summary>Above the game UI's camera, so touches reach the tutorial's button first.</summary>
    public const float UiCameraDepth = StealthGameUi.UiCameraDepth + 10f;

    /// <summary>Over the HUD, the results and the pause menu; under the popups.</summary>
    public const int PanelDepth = 30;

    public const float FadeTime = 0.2f;

    /// <summary>Game time after the stop lesson closes before the walk lesson opens.</summary>
    public const float WalkDelay = 1f;

    /// <summary>Game time a lesson stays up once the game goes on.</summary>
    public const float LessonCloseTime = 2f;

    /// <summary>Game time the notes stay up at most.</summary>
    public const float NoteCloseTime = 4f;

    /// <summary>Real time the librarian's note holds the game before it goes on by itself.</summary>
    public const float LibrarianShowTime = 2.5f;

    /// <summary>Game time the canister lesson holds the player before it lets go without a tap.</summary>
    public const float CanisterCloseTime = 10f;

    /// <summary>Game time after which the completion screen ends the tutorial by itself.</summary>
    public const float CompleteCloseTime = 6f;

    /// <summary>Real time during which a tap does not close a screen yet.</summary>
    public const float TapFreezeTime = 0.5f;

    /// <summary>The text panel: centred under the clock and progression bars, clear of the meter on the left and the scores on the right.</summary>
    public static readonly Vector3 PanelPosition = new(0f, 165f, 0f);
    public static readonly Vector2 PanelSize = new(640f, 120f);
    public const float TextSize = UiSkin.BodySize * 1.15f;
    public const int TextLineWidth = 500;

    /// <summary>The panel's look: its own place and size under the stealth HUD, a 68-unit icon 60 in from its left edge.</summary>
    public static readonly TutorialPanelStyle Style = new(PanelDepth, FadeTime, PanelPosition, PanelSize, TextSize, TextLineWidth, IconSize: 68f, IconInset: 60f);

    /// <summary>The swipe lessons' arrow, under the panel, and how far it bobs along its direction.</summary>
    public static readonly Vector3 ArrowPosition = new(0f, 30f, 0f);
    public static readonly Vector2 ArrowSize = new(130f, 130f);
    public const float ArrowTravel = 36f;

    /// <summary>The completion screen's button covers the screen centre, where a keyboard's Space taps.</summary>
    public static readonly Vector2 ButtonSize = new(300f, 90f);
    public const string ButtonKey = "Popup_ButtonOk";

    /// <summary>The text key of a screen: "HW_Tut_Walk" reads "Tut_HW_Walk".</summary>
    public static string TextKey(string screenName) => "Tut_HW_" + screenName["HW_Tut_".Length..];

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        var root = InGameUiWidgets.UiRootWithCamera("HW_TutorialManager", UiCameraDepth);
        var manager = root.AddComponent<HW_TutorialManager>();
        manager.IsTheSingleton = false;
        manager.StartWindow = StartWindow;
        manager._tutorialCommandOnStart = [.. StartCommands];

        var atlas = InGameUiWidgets.Atlas();
        var empty = InGameUiWidgets.WindowRoot(StartWindow, PanelDepth);
        empty.Transform.SetParent(root.Transform, false);
        var windows = new List<UIWindow> { empty.AddComponent<UIWindow>() };

        windows.Add(Lesson(root.Transform, atlas, Walk, GestureType.SwipeRight, 0f, [HW_GameFlowCommand.SwipeRight]));
        var stop = Lesson(root.Transform, atlas, Stop, GestureType.SwipeLeft, 180f, [HW_GameFlowCommand.SwipeLeft]);
        stop._nextTriggerName = Walk;
        stop._nextTriggerTimer = WalkDelay;
        windows.Add(stop);
        windows.Add(Lesson(root.Transform, atlas, Crawl, GestureType.SwipeDown, 270f, [HW_GameFlowCommand.SwipeDown]));
        windows.Add(Lesson(root.Transform, atlas, Jump, GestureType.SwipeUp, 90f, [HW_GameFlowCommand.SwipeUp]));

        var coins = Screen(root.Transform, atlas, Coins, "icon_coin", UiSkin.Gold);
        coins.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        coins._closeOnCollectCoin = true;
        windows.Add(coins);

        var librarian = Screen(root.Transform, atlas, Librarian, "button_round", StealthGameUi.MeterColors[2]);
        librarian.PauseGame = true;
        librarian.TimeToShow = LibrarianShowTime;
        librarian.GestureType = GestureType.TapOnScreen;
        librarian.TimeToFreezeInput = TapFreezeTime;
        librarian.TimerToClose = new GameTimer(NoteCloseTime, autoRestart: false);
        librarian._tutorialCommandsEnter = [HW_GameFlowCommand.ActivateLibrarianDetection, HW_GameFlowCommand.ActivateLibrarianFollowClosely];
        windows.Add(librarian);

        // The player stands still beside the canister until it is tapped, then walks on; the librarian goes after the steam.
        var canister = Screen(root.Transform, atlas, Canister, "button_round", UiSkin.Text);
        canister.TimerToClose = new GameTimer(CanisterCloseTime, autoRestart: false);
        canister._closeOnClickCanister = true;
        canister._tutorialCommandsEnter = [HW_GameFlowCommand.LockInput, HW_GameFlowCommand.SwipeLeft, HW_GameFlowCommand.SwipeLeft];
        canister._tutorialCommandsExit = [HW_GameFlowCommand.DeactivateLibrarianFollowClosely, HW_GameFlowCommand.SwipeRight, HW_GameFlowCommand.UnlockInput];
        windows.Add(canister);

        var complete = Screen(root.Transform, atlas, Complete, "star_filled", UiSkin.Gold);
        complete.TimerToClose = new GameTimer(CompleteCloseTime, autoRestart: false);
        complete.GestureType = GestureType.TapOnScreen;
        complete.TimeToFreezeInput = TapFreezeTime;
        complete._tutorialCommandsEnter = [HW_GameFlowCommand.TutorialComplete];
        complete._tutorialCommandsExit = [HW_GameFlowCommand.ConfirmTutorialExit];
        InGameUiWidgets.Button(complete.Transform, "NextButton", atlas, ButtonKey, Vector3.Zero, complete.Next, ButtonSize, "icon_play");
        windows.Add(complete);

        manager.WindowList = windows;
        return root;
    }

    // A pausing lesson: locks the player's input, waits for its gesture only, then makes the move and gives input back.
    private static HW_TutorialScreen Lesson(Transform parent, UiAtlas atlas, string name, GestureType gesture, float turn, HW_GameFlowCommand[] move)
    {
        var screen = Screen(parent, atlas, name, "icon_play", UiSkin.Gold, turn);
        screen.PauseGame = true;
        screen.DisableTimerToUnpause = true;
        screen.GestureType = gesture;
        screen.TimerToClose = new GameTimer(LessonCloseTime, autoRestart: false);
        screen._tutorialCommandsEnter = [HW_GameFlowCommand.LockInput];
        screen._tutorialCommandsOnUnpause = [.. move, HW_GameFlowCommand.UnlockInput];

        // "icon_play" points right; the turn (degrees about the view axis) points it the gesture's way.
        TutorialScreenKit.BobbingArrow(screen, atlas, "icon_play", ArrowPosition, ArrowSize, turn, ArrowTravel);
        return screen;
    }

    // A screen with the tutorial's panel, icon and text.
    private static HW_TutorialScreen Screen(Transform parent, UiAtlas atlas, string name, string icon, Color iconColor, float iconTurn = 0f) =>
        TutorialScreenKit.Screen<HW_TutorialScreen>(parent, atlas, Style, name, TextKey(name), icon, iconColor, iconTurn);
}
