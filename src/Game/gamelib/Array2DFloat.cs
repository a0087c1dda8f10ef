namespace Zeph.Game.Gamelib;

/// <summary>A grid of floats.</summary>
public class Array2DFloat : Array2D<float>
{
}
