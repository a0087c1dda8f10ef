/*
 * Turns lists of GameFlowCommand values into changes on the running chase. The screen's enter,
 * pause and exit hooks each pass their own list to ProcessGameCommand, and CP_TutorialManager
 * calls the same static method to start, reset and end the tutorial. Commands mostly set flags on
 * the mascot, player, HUD data or tutorial manager, or send the player an event.
 */
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>A chase tutorial screen; runs its command lists on the running chase manager's player, mascot, HUD data and tutorial.</summary>
public class CP_TutorialScreen : GenericTutorialScreen
{
    public List<GameFlowCommand> _tutorialCommandsEnter = [];
    public List<GameFlowCommand> _tutorialCommandsOnUnpause = [];
    public List<GameFlowCommand> _tutorialCommandsExit = [];

    protected override void ProcessOnEnter() => ProcessGameCommand(_tutorialCommandsEnter);

    protected override void ProcessOnPause() => ProcessGameCommand(_tutorialCommandsOnUnpause);

    protected override void ProcessOnExit() => ProcessGameCommand(_tutorialCommandsExit);

    /// <summary>
    /// Only the pause button is affected; the rest of the HUD stays as it is.
    /// </summary>
    protected override void DisableHUD() => SetPauseEnabled(false);

    protected override void EnableHUD() => SetPauseEnabled(true);

    private static void SetPauseEnabled(bool ab_Enabled)
    {
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPauseEnabled = ab_Enabled;
    }

    /// <summary>Runs the commands in order; nothing without a running chase manager.</summary>
    public static void ProcessGameCommand(IReadOnlyList<GameFlowCommand> commands)
    {
        var manager = ChasePudgeGameManager.Instance;
        if (manager is null)
            return;
        // Fetched once before the loop, so the whole list acts on the same player, mascot and HUD
        // data. Each may be null, in which case the commands that need it do nothing.
        var body = manager.GetMainCharacter();
        var pudge = manager.GetPudge();
        var hud = CP_HUDData.Instance;
        // Order matters where commands touch the same flag: MovePudgeNearMC followed by
        // CancelMovePudgeNearMC leaves both the mascot's flag and tap-to-ride false.
        foreach (var command in commands)
        {
            // A command without a case is passed over silently, so a new enum value needs a case
            // here to have any effect.
            switch (command)
            {
                case GameFlowCommand.MovePudgeOutScreen:
                    if (pudge is not null)
                        pudge.IsNeededOffScreen = true;
                    break;
                case GameFlowCommand.CancelMovePudgeOutScreen:
                    if (pudge is not null)
                        pudge.IsNeededOffScreen = false;
                    break;
                case GameFlowCommand.HideGameTimeSlider:
                    // Clears only the visibility flag; the clock's own state is not touched, so
                    // ShowGameTimeSlider can bring it back.
                    if (hud is not null)
                        hud.IsGameTimerVisible = false;
                    break;
                case GameFlowCommand.ShowGameTimeSlider:
                    if (hud is not null)
                        hud.IsGameTimerVisible = true;
                    break;
                case GameFlowCommand.MovePudgeNearMC:
                    if (pudge is not null)
                        pudge.IsNeededNearMC = true;
                    // Bringing the mascot close also arms tap-to-ride, and the cancel command
                    // disarms it. This happens even when there is no mascot.
                    SetTapToRide(true);
                    break;
                case GameFlowCommand.CancelMovePudgeNearMC:
                    if (pudge is not null)
                        pudge.IsNeededNearMC = false;
                    SetTapToRide(false);
                    break;
                case GameFlowCommand.StartTutorial:
                    manager.IsTutorialLevel = true;
                    break;
                case GameFlowCommand.EndTutorial:
                    // Calls the run manager's method. CP_TutorialManager.EndTutorial is what
                    // issues this command, last in its list, so calling that one here would loop.
                    manager.EndTutorial();
                    break;
                case GameFlowCommand.LockInput:
                    if (body is not null)
                        body.IsLockedInput = true;
                    break;
                case GameFlowCommand.UnlockInput:
                    if (body is not null)
                        body.IsLockedInput = false;
                    break;
                case GameFlowCommand.SwipeLeft:
                    // Swipe commands send the player a body event directly, so the lesson can
                    // perform the move without a real swipe.
                    body?.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_StrafeLeft);
                    break;
                case GameFlowCommand.SwipeRight:
                    body?.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_StrafeRight);
                    break;
                case GameFlowCommand.SwipeUp:
                    body?.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Jump);
                    break;
                case GameFlowCommand.SwipeDown:
                    body?.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Slide);
                    break;
                case GameFlowCommand.GrabPudge:
                    // Puts the player's control straight into the pounce state instead of sending
                    // an event.
                    manager.GetMainCharacterControl()?.ChangeState<ChasePudgeMCState_Pounce>();
                    break;
                case GameFlowCommand.TapToRideActivate:
                    SetTapToRide(true);
                    break;
                case GameFlowCommand.DisableRidingTime:
                    SetRidingTime(false);
                    break;
                case GameFlowCommand.ActivateRidingTime:
                    SetRidingTime(true);
                    break;
                case GameFlowCommand.TapLeft:
                    // Taps use SendEvent with the player's own event enum, unlike the swipes,
                    // which use SendBodyEvent and the body event list.
                    body?.SendEvent(ChasePudgeMC.eEvents.ke_ScreenTappedLeft);
                    break;
                case GameFlowCommand.TapRight:
                    body?.SendEvent(ChasePudgeMC.eEvents.ke_ScreenTappedRight);
                    break;
                case GameFlowCommand.TutorialComplete:
                    manager.ConfirmEndTutorial();
                    break;
                case GameFlowCommand.MakePudgeCatchable:
                    // The flag is negative, so making the mascot catchable means clearing it.
                    pudge?.StatusFlags.ClearFlag(Pudge.eStatusFlags.ke_Uncatchable);
                    break;
                case GameFlowCommand.MakePudgeUncatchable:
                    pudge?.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Uncatchable);
                    break;
            }
        }
    }

    private static void SetTapToRide(bool ab_Value)
    {
        // Reading Instance creates the tutorial manager from its template when none is alive, so
        // this write can bring one into being.
        if (CP_TutorialManager.Instance is CP_TutorialManager tutorial)
            tutorial.IsTapToRideActivated = ab_Value;
    }

    private static void SetRidingTime(bool ab_Value)
    {
        // The switch starts out true in the tutorial manager, and Reset does not restore it, so a
        // list that disables riding time needs a later ActivateRidingTime.
        if (CP_TutorialManager.Instance is CP_TutorialManager tutorial)
            tutorial.IsRidingTimeActivated = ab_Value;
    }
}
