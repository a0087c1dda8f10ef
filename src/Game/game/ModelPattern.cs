using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Runner;

/// <summary>A pooled pattern of simple spawners; they keep what they placed at preload while the pattern is reused.</summary>
public class ModelPattern : Spawnable
{
    /// <summary>Used by no behaviour.</summary>
    public SceneObject? mo_PrefabForRefactorLater;

    /// <summary>The pattern's spawners (a scene value).</summary>
    public List<SimpleObjectSpawner?> mto_SimpleObjectSpawners = [];

    public List<SimpleObjectSpawner?> SimpleObjectSpawners => mto_SimpleObjectSpawners;

    public bool IsSpawnersInChildren() => mto_SimpleObjectSpawners is { Count: > 0 };

    public override void Preload()
    {
        base.Preload();
        foreach (var spawner in mto_SimpleObjectSpawners)
        {
            if (!spawner.IsAlive())
            {
                EngineLog.Error("Null simpleObjectSpawner reference on object :" + SceneObject.Name);
                continue;
            }
            spawner.Preload();
        }
    }

    /// <summary>Refills the list with every simple spawner of the pattern's active objects.</summary>
    public void CleanupSimpleSpawners()
    {
        mto_SimpleObjectSpawners = [.. SceneObject.GetComponentsInChildren<SimpleObjectSpawner>(false)];
    }
}
