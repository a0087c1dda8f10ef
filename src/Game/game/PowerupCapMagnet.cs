namespace Zeph.Game;

public class PowerupCapMagnet : Powerup
{
    public override PowerupType Type => PowerupType.Magnet;
}
