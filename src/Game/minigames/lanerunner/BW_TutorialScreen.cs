/*
 * Turns the command lists of a tutorial screen into effects on the game. The screen's hooks each
 * pass their list to the static ProcessGameCommand, which BW_TutorialManager also calls for its
 * reset and start commands. Commands write to the running manager, send requests to its runner, or
 * set HUD data that BW_GameHUD then shows.
 */
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>A lane-runner tutorial screen; runs its command lists on the running manager, its runner and the HUD data.</summary>
public class BW_TutorialScreen : GenericTutorialScreen
{
    public const string kGotHimSoundPath = "SFX.UI.GameManager.GotHim";

    public List<BW_GameFlowCommand> _tutorialCommandsEnter = [];
    public List<BW_GameFlowCommand> _tutorialCommandsOnUnpause = [];
    public List<BW_GameFlowCommand> _tutorialCommandsExit = [];

    protected override void ProcessOnEnter() => ProcessGameCommand(_tutorialCommandsEnter);

    protected override void ProcessOnPause() => ProcessGameCommand(_tutorialCommandsOnUnpause);

    protected override void ProcessOnExit() => ProcessGameCommand(_tutorialCommandsExit);

    /// <summary>
    /// Only the pause button is affected: BW_GameHUD shows or hides it by this value, and the rest
    /// of the HUD stays.
    /// </summary>
    protected override void DisableHUD() => BW_HUDData.Instance!.IsPauseEnabled = false;

    protected override void EnableHUD() => BW_HUDData.Instance!.IsPauseEnabled = true;

    /// <summary>Runs the commands in order; nothing without a running lane-runner manager.</summary>
    public static void ProcessGameCommand(IReadOnlyList<BW_GameFlowCommand> commands)
    {
        var manager = BrinewayGameManager.Instance;
        // Leaves before any command runs, so the gauge and timer commands, which only touch HUD
        // data, also need a running manager.
        if (manager is null)
            return;
        var hud = BW_HUDData.Instance!;
        // Order matters when commands touch the same value: LockInput followed by UnlockInput
        // leaves the input unlocked. A value without a case is passed over.
        foreach (var command in commands)
        {
            switch (command)
            {
                case BW_GameFlowCommand.StartTutorial:
                    manager.IsTutorialLevel = true;
                    break;
                case BW_GameFlowCommand.TutorialComplete:
                    // Stops further track blocks and cuts the sound at kGotHimSoundPath, if the
                    // audio manager is valid and has that node.
                    manager.StopSpawningBlocks = true;
                    if (AudioManager.IsValid())
                        AudioManager.Instance!.GetAudioNode(kGotHimSoundPath)?.Stop();
                    break;
                case BW_GameFlowCommand.LockInput:
                    manager.IsLockedInput = true;
                    break;
                case BW_GameFlowCommand.UnlockInput:
                    manager.IsLockedInput = false;
                    break;
                case BW_GameFlowCommand.SwipeLeft:
                    // The argument is the direction: -1 for left and 1 for right. Without a
                    // character control the command is dropped, not kept for later.
                    manager.GetMainCharacterControl()?.RequestLaneChange(-1);
                    break;
                case BW_GameFlowCommand.SwipeRight:
                    manager.GetMainCharacterControl()?.RequestLaneChange(1);
                    break;
                case BW_GameFlowCommand.SwipeUp:
                    // Jump and slide go to the runner as events, unlike the lane changes, which
                    // are requested from its control.
                    manager.GetMainCharacter()?.EventReceiver?.SendEvent(BrinewayMCEventList.eEvents.ke_Jump);
                    break;
                case BW_GameFlowCommand.SwipeDown:
                    manager.GetMainCharacter()?.EventReceiver?.SendEvent(BrinewayMCEventList.eEvents.ke_Slide);
                    break;
                case BW_GameFlowCommand.ClickOnUrchin:
                    // Accepted in a list but has no effect here; the next command follows at once.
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
                    // BW_GameHUD starts its clock tween when it sees this flag change, so
                    // repeating the command while the clock runs doesn't rewind the tween.
                    hud.ClockStarted = true;
                    break;
            }
        }
    }
}
