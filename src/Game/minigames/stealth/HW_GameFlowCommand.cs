namespace Zeph.Game.Stealth;

/// <summary>Commands the stealth tutorial's screens run on the manager, the player, the librarian and the HUD data.</summary>
public enum HW_GameFlowCommand
{
    StartTutorial = 0,
    TutorialComplete = 1,
    LockInput = 2,
    UnlockInput = 3,
    LockCollect = 4,
    UnlockCollect = 5,
    SwipeLeft = 6,
    SwipeRight = 7,
    SwipeUp = 8,
    SwipeDown = 9,
    ConfirmTutorialExit = 10,
    ShowTimer = 11,
    HideTimer = 12,
    StartTimer = 13,
    StopTimer = 14,
    ActivateLibrarianStayAway = 15,
    DeactivateLibrarianStayAway = 16,
    HideDetectometerLights = 17,
    ShowDetectometerLights = 18,
    HideDetectometerNoiseBar = 19,
    ShowDetectometerNoiseBar = 20,
    ActivateLibrarianFollowClosely = 21,
    DeactivateLibrarianFollowClosely = 22,
    DeactivateLibrarianDetection = 23,
    ActivateLibrarianDetection = 24,
}
