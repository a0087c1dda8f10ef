namespace Zeph.Game.Chase;

/// <summary>Running after the mascot: every transition but the run itself is tried each frame, then the control's run steps.</summary>
public class ChasePudgeMCState_Run : ChasePudgeMCState
{
    public override bool In()
    {
        if (ControlledObject is ChasePudgeMC body)
        {
            body.SplineFollowerPhysic.Init();
            body.po_RunSample?.Play();
        }
        return false;
    }

    public override bool Execute()
    {
        if (TryTransitions((uint)ChasePudgeMCControl.eTransitions.ke_All & ~(uint)ChasePudgeMCControl.eTransitions.ke_Run))
            return true;
        Control?.UpdateRun();
        return true;
    }

    public override void FixedExecute() => Control?.FixedUpdateRun();

    public override void Out() => ControlledObject?.po_RunSample?.Stop();
}
