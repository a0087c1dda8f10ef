using Zeph.Engine;

namespace Zeph.Game;

/// <summary>A grid of scene objects.</summary>
public class Array2DGameObject : Array2D<SceneObject?>
{
}
