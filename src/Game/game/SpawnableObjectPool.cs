using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>The one spawnable pool of a scene, keyed by template, shared by every spawner.</summary>
public class SpawnableObjectPool : ComponentPool<Spawnable>
{
}
