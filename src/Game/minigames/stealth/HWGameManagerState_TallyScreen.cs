namespace Zeph.Game.Stealth;

/// <summary>The results state: saves and shows the results window.</summary>
public class HWGameManagerState_TallyScreen : HWGameManagerState
{
    public override bool In()
    {
        Manager?.EnterTallyScreen();
        return false;
    }
}
