/*
 * Selects boost entry 0, Magnet, for the inherited duration and parameter lookups.
 */
namespace Zeph.Game.Runner;

public class PowerupCapMagnet : Powerup
{
    public override PowerupType Type => PowerupType.Magnet;
}
