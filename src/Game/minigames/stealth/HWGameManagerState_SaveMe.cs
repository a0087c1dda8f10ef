namespace Zeph.Game.Stealth;

/// <summary>The second-chance offer; the popup's answer changes the state.</summary>
public class HWGameManagerState_SaveMe : HWGameManagerState
{
    public override bool In()
    {
        Manager?.StartSaveMe();
        return false;
    }
}
