namespace Zeph.Game.Gamelib;

/// <summary>A grid of strings.</summary>
public class Array2DString : Array2D<string?>
{
}
