/*
 * Pools instances per template in two lists, one for idle objects and one for objects handed out,
 * with a reverse map from each handed-out object to its template. Spawning drains the idle list
 * first and instantiates only the shortfall, while preloading adds inactive instances to the idle
 * list. Unspawning finds the template through the reverse map, so callers pass just the object.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Keeps every instance of a template of plain scene objects for reuse.</summary>
public class GameObjectPool : ManagerSingleton<GameObjectPool>
{
    /// <summary>Reused objects get the message "OnSpawned" (object and descendants).</summary>
    public bool mo_SendBroadcastMessageEnabled;

    private readonly Dictionary<Template, List<SceneObject>> mdo_UsedByPrefab = [];
    private readonly Dictionary<Template, List<SceneObject>> mdo_UnusedByPrefab = [];
    private readonly Dictionary<SceneObject, Template> mdo_Used = [];

    /// <summary>Hands out <paramref name="ai_Count"/> objects, reusing held ones first; empty without a template.</summary>
    public List<SceneObject> Spawn(Template? ao_Prefab, int ai_Count) => SpawnOrPreload(ao_Prefab, ai_Count, preload: false);

    /// <summary>
    /// The result holds only the instances created by this call, so it is empty when enough idle
    /// ones are already held.
    /// </summary>
    public List<SceneObject> PreLoad(Template? ao_Prefab, int ai_Count) => SpawnOrPreload(ao_Prefab, ai_Count, preload: true);

    /// <summary>
    /// Returns false for null or for an object not currently handed out, which includes a second
    /// return of the same object.
    /// </summary>
    public bool Unspawn(SceneObject? ao_Object)
    {
        if (ao_Object is null)
            return false;
        if (!mdo_Used.TryGetValue(ao_Object, out var prefab))
        {
            EngineLog.Error("PoolManager - Unspawn objectToDestroy not found in used objects");
            return false;
        }
        mdo_Used.Remove(ao_Object);
        if (mdo_UsedByPrefab.TryGetValue(prefab, out var used))
            used.Remove(ao_Object);
        // A destroyed object is listed here too; the next prune drops it before it can be reused.
        ListOf(mdo_UnusedByPrefab, prefab).Add(ao_Object);
        if (ao_Object.IsAlive())
            ao_Object.SetActive(false);
        return true;
    }

    public int GetUnusedCount(Template ao_Prefab) =>
        mdo_UnusedByPrefab.TryGetValue(ao_Prefab, out var unused) ? PruneDead(unused) : 0;

    private List<SceneObject> SpawnOrPreload(Template? ao_Prefab, int ai_Count, bool preload)
    {
        var result = new List<SceneObject>();
        if (!ao_Prefab.IsAlive())
            return result;
        var unused = ListOf(mdo_UnusedByPrefab, ao_Prefab);
        // Pruning comes first so that the count and the reuse loop below see live objects only.
        int held = PruneDead(unused);
        // With 3 held, a request for 5 creates 2; a request for 2 gives -1 and the creation loop
        // does not run.
        int toCreate = held > 0 ? ai_Count - held : ai_Count;

        if (!preload && held > 0)
        {
            var used = ListOf(mdo_UsedByPrefab, ao_Prefab);
            int reuse = Math.Min(ai_Count, held);
            for (int i = 0; i < reuse; i++)
            {
                // Taking from the end avoids shifting the rest of the list.
                var obj = unused[^1];
                unused.RemoveAt(unused.Count - 1);
                obj.SetActive(true);
                mdo_Used[obj] = ao_Prefab;
                used.Add(obj);
                result.Add(obj);
                if (mo_SendBroadcastMessageEnabled)
                    obj.BroadcastMessage("OnSpawned", SendMessageOptions.DontRequireReceiver);
            }
        }

        for (int i = 0; i < toCreate; i++)
        {
            var obj = ao_Prefab.Instantiate();
            if (preload)
            {
                obj.SetActive(false);
                unused.Add(obj);
            }
            else
            {
                mdo_Used[obj] = ao_Prefab;
                ListOf(mdo_UsedByPrefab, ao_Prefab).Add(obj);
            }
            result.Add(obj);
        }
        return result;
    }

    private static List<SceneObject> ListOf(Dictionary<Template, List<SceneObject>> map, Template prefab)
    {
        if (!map.TryGetValue(prefab, out var list))
        {
            list = [];
            map[prefab] = list;
        }
        return list;
    }

    /// <summary>
    /// Shrinks the list in place, so even asking for the unused count alters the pool.
    /// </summary>
    private static int PruneDead(List<SceneObject> list)
    {
        list.RemoveAll(static o => !o.IsAlive());
        return list.Count;
    }
}
