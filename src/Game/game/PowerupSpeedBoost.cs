namespace Zeph.Game;

public class PowerupSpeedBoost : Powerup
{
    public override PowerupType Type => PowerupType.SpeedBoost;
}
