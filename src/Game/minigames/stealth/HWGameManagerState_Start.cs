namespace Zeph.Game.Stealth;

/// <summary>Waits until the manager has built the run.</summary>
public class HWGameManagerState_Start : HWGameManagerState
{
    public override bool Execute()
    {
        if (Manager is { IsLoading: false })
            Machine?.ChangeState<HWGameManagerState_Intro>();
        return true;
    }
}
