using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// Stands in for a mini-game's multi-collectable hook in the test track: each spawner asked places the next
/// powerup kind in turn. Installed at set-up, removed when destroyed.
/// </summary>
public sealed class TestTrackPickups : Behaviour
{
    private int _next;

    protected override void SetUp() => MultiCollectableSpawner.CanSpawnRequest += Choose;

    protected override void OnDestroyed() => MultiCollectableSpawner.CanSpawnRequest -= Choose;

    private bool Choose(List<CollectableType> types, out CollectableType chosen)
    {
        chosen = (CollectableType)(_next % (int)PowerupType.Count);
        _next++;
        return types.Contains(chosen);
    }
}
