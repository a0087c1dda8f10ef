using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>An assisting controller: it reads the pause state and commands nothing.</summary>
public class HWMainCharacterController_AIAssist : HWMainCharacterController
{
    public HWGameManager? GameManager;

    public bool IsPaused { get; private set; }

    protected override void FrameStep() => IsPaused = GameFlowManager.IsPaused();
}
