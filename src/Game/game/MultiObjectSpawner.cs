/*
 * Places pooled objects for a list of templates: EnableSpawner takes one object from the pool for
 * each usable template, parents it and records it in a slot, and DisableSpawner gives the recorded
 * objects back. Preload only places the objects, while Reinit places them if needed and then
 * reinitialises the live ones. The _hasSpawned flag links these calls: once it is set,
 * EnableSpawner does nothing until DisableSpawner clears it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Places one pooled object per listed template, each at its own location.</summary>
public abstract class MultiObjectSpawner<T> : Spawnable where T : Spawnable
{
    private List<PrefabInfo> _prefabs = [];
    /// <summary>
    /// Slot i belongs to _prefabs[i] and stays null where the template was skipped: with three
    /// templates and a dead second one, slots 0 and 2 are filled.
    /// </summary>
    private T?[] _spawnedObjects = [];
    private bool _hasSpawned;

    /// <summary>The templates and locations (a scene value).</summary>
    public List<PrefabInfo> Prefabs
    {
        get => _prefabs;
        set => _prefabs = value ?? [];
    }

    public IReadOnlyList<T?> SpawnedObjects => _spawnedObjects;

    public bool HasSpawned => _hasSpawned;

    public Vector3 LocalPosition
    {
        get => CachedTransform.LocalPosition;
        set => CachedTransform.LocalPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => CachedTransform.LocalRotation;
        set => CachedTransform.LocalRotation = value;
    }

    public Vector3 LocalScale
    {
        get => CachedTransform.LocalScale;
        set => CachedTransform.LocalScale = value;
    }

    protected override void SetUp()
    {
        base.SetUp();
        _spawnedObjects = new T?[_prefabs.Count];
    }

    public virtual bool MustSpawn() => true;

    public virtual bool IsStateManagedByPathComponent() => true;

    public virtual void EnableSpawner()
    {
        if (_hasSpawned)
            return;
        // The list can be replaced after SetUp, so the slots are sized again here, past the guard
        // above, when no placed object is recorded in them.
        if (_spawnedObjects.Length != _prefabs.Count)
            _spawnedObjects = new T?[_prefabs.Count];
        var pool = SpawnableObjectPool.Instance;
        if (MustSpawn() && pool is not null)
        {
            for (int i = 0; i < _prefabs.Count; i++)
            {
                var info = _prefabs[i];
                if (info is null || !info._prefab.IsAlive())
                    continue;
                // Read before SpawnOne, because taking an object can change the answer; if no
                // preloaded one was idle, the object is preloaded below, once it has its parent.
                bool wasIdle = pool.IsAvailablePreloaded(info._prefab);
                var spawned = pool.SpawnOne(info._prefab);
                if (spawned is null)
                    continue;
                if (spawned is not T typed)
                {
                    EngineLog.Error("MultiObjectSpawner " + SceneObject.Name + " - template " + info._prefab.Path + " is not a " + typeof(T).Name);
                    pool.Unspawn(spawned);
                    continue;
                }
                _spawnedObjects[i] = typed;
                if (info._location.IsAlive())
                    Tools.AttachObjectToTarget(typed.CachedTransform, info._location);
                else
                    typed.CachedTransform.SetParent(CachedTransform, false);
                if (!wasIdle)
                    typed.Preload();
            }
        }
        // Set even when MustSpawn refused or there was no pool, so that outcome also holds until
        // DisableSpawner.
        _hasSpawned = true;
    }

    public override void Reinit()
    {
        EnableSpawner();
        if (!_hasSpawned)
            return;
        foreach (var spawned in _spawnedObjects)
        {
            if (spawned.IsAlive())
                spawned.Reinit();
        }
    }

    public virtual void DisableSpawner()
    {
        var pool = SpawnableObjectPool.Instance;
        for (int i = 0; i < _spawnedObjects.Length; i++)
        {
            var spawned = _spawnedObjects[i];
            if (spawned.IsAlive())
            {
                spawned.OnUnspawn();
                pool?.Unspawn(spawned);
            }
            // Emptying the slot keeps a second call from returning the same object twice.
            _spawnedObjects[i] = null;
        }
        _hasSpawned = false;
    }

    public override void Preload() => EnableSpawner();
}
