/*
 * Selects boost entry 4, CoinMultiplier, for the inherited duration and parameter lookups.
 */
namespace Zeph.Game.Runner;

public class PowerupCapMultiplier : Powerup
{
    public override PowerupType Type => PowerupType.CoinMultiplier;
}
