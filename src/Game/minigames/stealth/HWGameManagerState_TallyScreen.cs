namespace Zeph.Game.Stealth;

/// <summary>The results state: saves and shows the results window; a lost tutorial is played again instead.</summary>
public class HWGameManagerState_TallyScreen : HWGameManagerState
{
    public override bool In()
    {
        Manager?.EnterTallyScreen();
        Manager?.RestartLostTutorial();
        return false;
    }
}
