namespace Zeph.Game;

/// <summary>A lane-runner tutorial screen; runs its command lists on the running manager.</summary>
public class BW_TutorialScreen : GenericTutorialScreen
{
    public List<BW_GameFlowCommand> _tutorialCommandsEnter = [];
    public List<BW_GameFlowCommand> _tutorialCommandsOnUnpause = [];
    public List<BW_GameFlowCommand> _tutorialCommandsExit = [];

    protected override void ProcessOnEnter() => ProcessGameCommand(_tutorialCommandsEnter);

    protected override void ProcessOnPause() => ProcessGameCommand(_tutorialCommandsOnUnpause);

    protected override void ProcessOnExit() => ProcessGameCommand(_tutorialCommandsExit);

    protected override void DisableHUD() => BW_HUDData.Instance!.IsPauseEnabled = false;

    protected override void EnableHUD() => BW_HUDData.Instance!.IsPauseEnabled = true;

    /// <summary>Runs the commands in order.</summary>
    public static void ProcessGameCommand(List<BW_GameFlowCommand> commands)
    {
        var manager = BrinewayGameManager.Instance;
        if (manager is null)
            return;
        var hud = BW_HUDData.Instance!;
        var mc = manager.GetMainCharacter();
        var control = manager.GetMainCharacterControl();
        foreach (var command in commands)
        {
            switch (command)
            {
                case BW_GameFlowCommand.StartTutorial:
                    manager.IsTutorialLevel = true;
                    break;
                case BW_GameFlowCommand.TutorialComplete:
                    manager.StopSpawningBlocks = true;
                    break;
                case BW_GameFlowCommand.LockInput:
                    manager.IsLockedInput = true;
                    break;
                case BW_GameFlowCommand.UnlockInput:
                    manager.IsLockedInput = false;
                    break;
                case BW_GameFlowCommand.SwipeLeft:
                    control?.RequestLaneChange(-1);
                    break;
                case BW_GameFlowCommand.SwipeRight:
                    control?.RequestLaneChange(1);
                    break;
                case BW_GameFlowCommand.SwipeUp:
                    mc?.EventReceiver?.SendEvent(BrinewayMCEventList.eEvents.ke_Jump);
                    break;
                case BW_GameFlowCommand.SwipeDown:
                    mc?.EventReceiver?.SendEvent(BrinewayMCEventList.eEvents.ke_Slide);
                    break;
                case BW_GameFlowCommand.ConfirmTutorialExit:
                    manager.ConfirmEndTutorial();
                    break;
                case BW_GameFlowCommand.ShowUrchinGauge:
                    hud.IsUrchinGaugeVisible = true;
                    break;
                case BW_GameFlowCommand.HideUrchinGauge:
                    hud.IsUrchinGaugeVisible = false;
                    break;
                case BW_GameFlowCommand.ShowTimer:
                    hud.IsGameTimerVisible = true;
                    break;
                case BW_GameFlowCommand.HideTimer:
                    hud.IsGameTimerVisible = false;
                    break;
                case BW_GameFlowCommand.StartTimer:
                    hud.ClockStarted = true;
                    break;
            }
        }
    }
}
