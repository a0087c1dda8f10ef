namespace Zeph.Game.Chase;

/// <summary>Commands the chase tutorial screens run on the manager, the player, the mascot, the HUD data and the tutorial.</summary>
public enum GameFlowCommand
{
    MovePudgeOutScreen = 0,
    CancelMovePudgeOutScreen = 1,
    HideGameTimeSlider = 2,
    ShowGameTimeSlider = 3,
    MovePudgeNearMC = 4,
    CancelMovePudgeNearMC = 5,
    StartTutorial = 6,
    EndTutorial = 7,
    LockInput = 8,
    UnlockInput = 9,
    SwipeLeft = 10,
    SwipeRight = 11,
    SwipeUp = 12,
    SwipeDown = 13,
    GrabPudge = 14,
    TapToRideActivate = 15,
    DisableRidingTime = 16,
    ActivateRidingTime = 17,
    TapLeft = 18,
    TapRight = 19,
    TutorialComplete = 20,
    MakePudgeCatchable = 21,
    MakePudgeUncatchable = 22,
}
