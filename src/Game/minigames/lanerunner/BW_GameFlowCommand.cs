namespace Zeph.Game.LaneRunner;

/// <summary>Commands the lane-runner tutorial screens run on the manager, the runner and the HUD data.</summary>
public enum BW_GameFlowCommand
{
    StartTutorial = 0,
    TutorialComplete = 1,
    LockInput = 2,
    UnlockInput = 3,
    SwipeLeft = 4,
    SwipeRight = 5,
    SwipeUp = 6,
    SwipeDown = 7,
    ClickOnUrchin = 8,
    ConfirmTutorialExit = 9,
    ShowUrchinGauge = 10,
    HideUrchinGauge = 11,
    ShowTimer = 12,
    HideTimer = 13,
    StartTimer = 14,
}
