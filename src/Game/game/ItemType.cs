namespace Zeph.Game.Runner;

/// <summary>The kind of a simple spawned item.</summary>
public enum ItemType
{
    Obstacle = 0,
    Collectable = 1,
    Coin = 2,
    Powerup = 3,
}
