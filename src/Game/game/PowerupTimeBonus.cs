namespace Zeph.Game;

public class PowerupTimeBonus : Powerup
{
    public override PowerupType Type => PowerupType.TimeBonus;
}
