namespace Zeph.Game;

public class PowerupBigCap : Powerup
{
    public override PowerupType Type => PowerupType.BigCoin;
}
