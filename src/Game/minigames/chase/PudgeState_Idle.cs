namespace Zeph.Game.Chase;

/// <summary>A pass-through: tries every transition, so the mascot runs again unless an end, hit or dodge comes first.</summary>
public class PudgeState_Idle : PudgeState
{
    public override bool Execute()
    {
        TryTransitions((uint)PudgeControl.eTransitions.ke_All);
        return true;
    }
}
