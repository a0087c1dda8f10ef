using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A grid of scene objects.</summary>
public class Array2DGameObject : Array2D<SceneObject?>
{
}
