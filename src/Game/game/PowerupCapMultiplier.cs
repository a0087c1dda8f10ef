namespace Zeph.Game;

public class PowerupCapMultiplier : Powerup
{
    public override PowerupType Type => PowerupType.CoinMultiplier;
}
