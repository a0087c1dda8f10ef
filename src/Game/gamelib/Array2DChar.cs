namespace Zeph.Game.Gamelib;

/// <summary>A grid of characters.</summary>
public class Array2DChar : Array2D<char>
{
}
