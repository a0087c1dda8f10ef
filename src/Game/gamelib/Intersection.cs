namespace Zeph.Game.Gamelib;

/// <summary>How two plane shapes meet.</summary>
public enum Intersection
{
    None = 0,
    Tangent = 1,
    Intersection = 2,
    Containment = 3,
}
