/*
 * Polls the game flow each frame and sends the player to Walk once the flow is past its waiting
 * states.
 */
namespace Zeph.Game.Stealth;

/// <summary>Holds the player still until the flow's count-in allows the start.</summary>
public class HWMainCharacterState_Intro : HWMainCharacterState
{
    public override bool Execute()
    {
        var flow = Manager?.StateMachine?.GetCurrentState();
        if (flow is HWGameManagerState_Intro { CanStart: false })
            return true;
        if (flow is HWGameManagerState_Start)
            return true;
        // Reached by an Intro that can start, by other flow states, and also when there is no flow
        // state at all.
        Control?.ChangeState<HWMainCharacterState_Walk>();
        return true;
    }

    public override void FixedExecute() => Control?.ManagerChangeSpeed(FixedStep);
}
