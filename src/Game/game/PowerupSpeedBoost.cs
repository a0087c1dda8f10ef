/*
 * Selects boost entry 5, SpeedBoost, for the inherited duration and parameter lookups.
 */
namespace Zeph.Game.Runner;

public class PowerupSpeedBoost : Powerup
{
    public override PowerupType Type => PowerupType.SpeedBoost;
}
