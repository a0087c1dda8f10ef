namespace Zeph.Game.Gamelib;

/// <summary>A grid of integers.</summary>
public class Array2DInt : Array2D<int>
{
}
