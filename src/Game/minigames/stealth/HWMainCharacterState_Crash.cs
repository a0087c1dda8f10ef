namespace Zeph.Game.Stealth;

/// <summary>Waits for the end of the run.</summary>
public class HWMainCharacterState_Crash : HWMainCharacterState
{
    public override bool Execute()
    {
        if (!TransitionToCaught())
            TransitionToWin();
        return true;
    }
}
