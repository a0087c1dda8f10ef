using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>The block pool of a scene.</summary>
public class PathComponentPool : ComponentPool<PathComponent>
{
}
