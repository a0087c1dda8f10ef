namespace Zeph.Game.LaneRunner;

/// <summary>Tries every transition; since the run check always passes, it leaves on its first frame step.</summary>
public class BrinewayMCState_Idle : BrinewayMCState
{
    public override bool Execute()
    {
        TryTransitions(BrinewayMCControl.eTransitions.ke_All);
        return true;
    }
}
