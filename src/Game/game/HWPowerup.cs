namespace Zeph.Game.Runner;

/// <summary>
/// The stealth powerup pickup: its boost lasts as long as the player's owned level of it says. The shared collector
/// starts its boost, so it lives with the runner's pickups.
/// </summary>
public class HWPowerup : HWCollectable
{
    public PowerupType _type = PowerupType.None;

    public PowerupType Type => _type;

    public float Duration => _type is PowerupType.None or PowerupType.Count ? 0f : Powerup.GetPowerupDuration(_type);
}
