/*
 * Polls the control's ke_Started flag each frame and moves to the run state once it is set. The
 * intro voice plays on leaving, only with an animator and a different next state.
 */
namespace Zeph.Game.Chase;

/// <summary>The player waits until the manager lets the runners leave.</summary>
public class ChasePudgeMCState_Start : ChasePudgeMCState
{
    public override bool Execute()
    {
        if (Control is ChasePudgeMCControl control && control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Started))
            GoTo<ChasePudgeMCState_Run>();
        return true;
    }

    public override void Out()
    {
        if (ControlledObject is ChasePudgeMC body && body.po_Animator is not null && Control?.IsNextStateDifferent == true)
            body.PlayVoice("Intro");
    }
}
