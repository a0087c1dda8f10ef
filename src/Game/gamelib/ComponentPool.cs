using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Keeps every instance of a template for reuse: an instance is in use (active) or unused (inactive, held for the
/// next request). A generic manager: each scene places a concrete subclass, which registers as the singleton.
/// </summary>
public class ComponentPool<T> : ManagerSingleton<ComponentPool<T>> where T : Component
{
    private readonly Dictionary<Template, List<T>> _usedByPrefab = [];
    private readonly Dictionary<Template, List<T>> _unusedByPrefab = [];
    private readonly Dictionary<T, Template> _usedObjects = [];

    /// <summary>Hands out <paramref name="ai_Count"/> instances, reusing held ones first; none without a template.</summary>
    public List<T>? Spawn(Template? ao_Prefab, int ai_Count) => SpawnOrPreload(ao_Prefab, ai_Count, preload: false);

    /// <summary>One instance, as <see cref="Spawn"/> with a count of one, without a list for it.</summary>
    public T? SpawnOne(Template? ao_Prefab)
    {
        if (!ao_Prefab.IsAlive())
            return null;
        var unused = ListOf(_unusedByPrefab, ao_Prefab);
        if (PruneDead(unused) > 0)
            return TakeHeld(ao_Prefab, unused);
        var instance = CreateInstance(ao_Prefab);
        if (instance is not null)
        {
            MarkUsed(instance, ao_Prefab);
            KeepRoomForHeld(ao_Prefab, unused, preload: false);
        }
        return instance;
    }

    /// <summary>Tops the unused instances up to the count with inactive copies; gives the copies made.</summary>
    public List<T>? PreLoad(Template? ao_Prefab, int ai_Count) => SpawnOrPreload(ao_Prefab, ai_Count, preload: true);

    public bool IsAvailablePreloaded(Template? ao_Prefab) =>
        ao_Prefab is not null && _unusedByPrefab.TryGetValue(ao_Prefab, out var unused) && PruneDead(unused) > 0;

    /// <summary>Takes an instance back: it is deactivated, moved under the pool and held for reuse.</summary>
    public bool Unspawn(T? ao_Instance)
    {
        if (ao_Instance is null)
            return false;
        if (!_usedObjects.TryGetValue(ao_Instance, out var prefab))
        {
            EngineLog.Error("PoolManager - Unspawn objectToDestroy not found in used objects");
            return false;
        }
        _usedObjects.Remove(ao_Instance);
        if (_usedByPrefab.TryGetValue(prefab, out var used))
            used.Remove(ao_Instance);
        ListOf(_unusedByPrefab, prefab).Add(ao_Instance);
        if (ao_Instance.IsAlive())
        {
            ao_Instance.SceneObject.SetActive(false);
            ao_Instance.Transform.SetParent(Transform);
        }
        return true;
    }

    /// <summary>Forgets the instance, whether in use or held; false for none or an instance the pool does not know.</summary>
    public bool RemoveFromPool(T? ao_Instance)
    {
        if (ao_Instance is null)
            return false;
        if (_usedObjects.Remove(ao_Instance, out var prefab))
        {
            if (_usedByPrefab.TryGetValue(prefab, out var used))
                used.Remove(ao_Instance);
            return true;
        }
        foreach (var unused in _unusedByPrefab.Values)
        {
            if (unused.Remove(ao_Instance))
                return true;
        }
        return false;
    }

    /// <summary>Instances of the template in use.</summary>
    public int GetUsedCount(Template ao_Prefab) => _usedByPrefab.TryGetValue(ao_Prefab, out var used) ? used.Count : 0;

    /// <summary>Instances of the template held for reuse.</summary>
    public int GetUnusedCount(Template ao_Prefab) =>
        _unusedByPrefab.TryGetValue(ao_Prefab, out var unused) ? PruneDead(unused) : 0;

    private List<T>? SpawnOrPreload(Template? ao_Prefab, int ai_Count, bool preload)
    {
        if (!ao_Prefab.IsAlive())
            return null;
        var result = new List<T>();
        var unused = ListOf(_unusedByPrefab, ao_Prefab);
        int held = PruneDead(unused);
        int toCreate = held > 0 ? ai_Count - held : ai_Count;

        if (!preload && held > 0)
        {
            int reuse = Math.Min(ai_Count, held);
            for (int i = 0; i < reuse; i++)
                result.Add(TakeHeld(ao_Prefab, unused));
        }

        for (int i = 0; i < toCreate; i++)
        {
            var instance = CreateInstance(ao_Prefab);
            if (instance is null)
                break;
            if (preload)
            {
                instance.SceneObject.SetActive(false);
                unused.Add(instance);
            }
            else
            {
                MarkUsed(instance, ao_Prefab);
            }
            result.Add(instance);
        }
        if (preload || toCreate > 0)
            KeepRoomForHeld(ao_Prefab, unused, preload);
        return result;
    }

    // Every held instance may be in use at once and all come back under the pool: room for that, so play never grows
    // a collection. An instance made on demand makes room in its template's lists only, in the frame that makes it.
    private void KeepRoomForHeld(Template prefab, List<T> unused, bool preload)
    {
        var used = ListOf(_usedByPrefab, prefab);
        used.EnsureCapacity(used.Count + unused.Count);
        unused.EnsureCapacity(used.Count + unused.Count);
        if (!preload)
            return;
        int held = 0;
        foreach (var list in _unusedByPrefab.Values)
            held += list.Count;
        _usedObjects.EnsureCapacity(_usedObjects.Count + held);
        Transform.EnsureChildCapacity(_usedObjects.Count + held);
    }

    /// <summary>The last held instance, activated and in use.</summary>
    private T TakeHeld(Template prefab, List<T> unused)
    {
        var instance = unused[^1];
        unused.RemoveAt(unused.Count - 1);
        instance.SceneObject.SetActive(true);
        MarkUsed(instance, prefab);
        return instance;
    }

    private void MarkUsed(T instance, Template prefab)
    {
        _usedObjects[instance] = prefab;
        ListOf(_usedByPrefab, prefab).Add(instance);
    }

    private static T? CreateInstance(Template ao_Prefab)
    {
        var copy = ao_Prefab.Instantiate();
        var instance = copy.GetComponent<T>();
        if (instance is null)
        {
            EngineLog.Error("PoolManager - template " + ao_Prefab.Path + " has no " + typeof(T).Name);
            Destroy(copy);
        }
        return instance;
    }

    private static List<T> ListOf(Dictionary<Template, List<T>> map, Template prefab)
    {
        if (!map.TryGetValue(prefab, out var list))
        {
            list = [];
            map[prefab] = list;
        }
        return list;
    }

    // Instances destroyed with their scene objects cannot be handed out again.
    private static int PruneDead(List<T> list)
    {
        list.RemoveAll(static c => !c.IsAlive());
        return list.Count;
    }
}
