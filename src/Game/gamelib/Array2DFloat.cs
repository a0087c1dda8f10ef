namespace Zeph.Game;

/// <summary>A grid of floats.</summary>
public class Array2DFloat : Array2D<float>
{
}
