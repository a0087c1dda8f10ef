/*
 * Selects boost entry 2, BigCoin, for the inherited duration and parameter lookups.
 */
namespace Zeph.Game.Runner;

public class PowerupBigCap : Powerup
{
    public override PowerupType Type => PowerupType.BigCoin;
}
