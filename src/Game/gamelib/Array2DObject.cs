using Zeph.Engine;

namespace Zeph.Game;

/// <summary>A grid of engine objects.</summary>
public class Array2DObject : Array2D<EngineObject?>
{
}
