/*
 * Registers itself and runs Init through the base SetUp, then passes each listed template to the
 * pool with preloadCount; without a pool it preloads nothing.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Preloads its templates into the <see cref="GameObjectPool"/> at set-up.</summary>
public class PrefabData : ManagerSingleton<PrefabData>
{
    public Template?[] mto_PrefabList = [];
    public int preloadCount = 30;

    protected override void SetUp()
    {
        base.SetUp();
        var pool = GameObjectPool.Instance;
        if (pool is null)
            return;
        foreach (var prefab in mto_PrefabList)
            pool.PreLoad(prefab, preloadCount);
    }
}
