using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>When the stealth run takes pickups, and whose collector its powerups watch.</summary>
public partial class HWGameManager
{
    /// <summary>No pickup during the player's intro, once the run has ended or while the second-chance offer is open.</summary>
    public override bool RefusesPickups =>
        MainCharacterControl?.GetCurrentState() is HWMainCharacterState_Intro || IsGameEnd || IsInSaveMe;

    public override Collector? PlayerCollector => MainCharacter?.Collector;
}
