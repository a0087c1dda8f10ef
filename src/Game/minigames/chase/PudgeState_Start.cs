namespace Zeph.Game.Chase;

/// <summary>The mascot waits, silent, until the manager lets the runners leave.</summary>
public class PudgeState_Start : PudgeState
{
    public override bool In()
    {
        ControlledObject?.po_RunSample?.Stop();
        return false;
    }

    public override bool Execute()
    {
        if (ControlledObject is Pudge body && body.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Started))
            GoTo<PudgeState_Run>();
        return true;
    }
}
