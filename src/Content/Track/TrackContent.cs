using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>Registers the track kit: pickups first (the blocks' spawners load them), then the blocks.</summary>
public static class TrackContent
{
    public static void Register()
    {
        TrackPickups.Register();
        TrackBlocks.Register();
    }

    /// <summary>The block pool and the spawnable pool a gameplay scene places.</summary>
    public static void AddPools(Transform? parent = null)
    {
        var pools = new SceneObject("Pools");
        if (parent is not null)
            pools.Transform.SetParent(parent, false);
        var blocks = new SceneObject("PathComponentPool");
        blocks.Transform.SetParent(pools.Transform, false);
        blocks.AddComponent<PathComponentPool>();
        var spawnables = new SceneObject("SpawnableObjectPool");
        spawnables.Transform.SetParent(pools.Transform, false);
        spawnables.AddComponent<SpawnableObjectPool>();
    }
}
