namespace Zeph.Game.Stealth;

/// <summary>Play: the clock, the track, the HUD, then the end transitions.</summary>
public class HWGameManagerState_Game : HWGameManagerState
{
    public const uint kTransitions = 0xFFFF;

    public override bool In()
    {
        Manager?.PrepareItemSounds();
        return base.In();
    }

    public override bool Execute()
    {
        Manager?.UpdateGameplay(DeltaTime);
        Machine?.ExecuteTransitions(kTransitions);
        return true;
    }
}
