/*
 * Selects boost entry 3, TimeBonus, for the inherited duration and parameter lookups.
 */
namespace Zeph.Game.Runner;

public class PowerupTimeBonus : Powerup
{
    public override PowerupType Type => PowerupType.TimeBonus;
}
