using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A grid of engine objects.</summary>
public class Array2DObject : Array2D<EngineObject?>
{
}
