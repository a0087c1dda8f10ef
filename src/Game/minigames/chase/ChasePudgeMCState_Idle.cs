namespace Zeph.Game.Chase;

/// <summary>A pass-through: tries every transition, so the player runs again unless an earlier one fires.</summary>
public class ChasePudgeMCState_Idle : ChasePudgeMCState
{
    public override bool Execute()
    {
        TryTransitions((uint)ChasePudgeMCControl.eTransitions.ke_All);
        return true;
    }
}
