namespace Zeph.Game;

/// <summary>The block pool of a scene.</summary>
public class PathComponentPool : ComponentPool<PathComponent>
{
}
