using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Runner;

/// <summary>Places one pooled object of its template under itself while its block is on the track.</summary>
public abstract class Spawner<T> : Spawnable where T : Spawnable
{
    /// <summary>The template to place (a scene value).</summary>
    public Template? mo_Prefab;

    /// <summary>The object currently placed.</summary>
    public T? mo_SpawnedObject;

    public virtual Template? Prefab
    {
        get => mo_Prefab;
        set => mo_Prefab = value;
    }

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

    public virtual Template? GetPrefabToSpawn() => Prefab;

    public virtual bool MustSpawn() => true;

    public virtual bool IsStateManagedByPathComponent() => true;

    /// <summary>Takes an object from the spawnable pool and places it, unless one is placed or spawning is refused.</summary>
    public virtual void EnableSpawner()
    {
        if (mo_SpawnedObject.IsAlive() || !MustSpawn())
            return;
        var prefab = GetPrefabToSpawn();
        var pool = SpawnableObjectPool.Instance;
        if (!prefab.IsAlive() || pool is null)
            return;
        bool wasIdle = pool.IsAvailablePreloaded(prefab);
        var spawned = pool.SpawnOne(prefab);
        if (spawned is null)
            return;
        if (spawned is not T typed)
        {
            EngineLog.Error("Spawner " + SceneObject.Name + " - template " + prefab.Path + " is a " + spawned.GetType().Name
                + ", not a " + typeof(T).Name);
            pool.Unspawn(spawned);
            return;
        }
        mo_SpawnedObject = typed;
        typed.CachedTransform.SetParent(CachedTransform, false);
        if (!wasIdle)
            typed.Preload();
        Reinit();
    }

    /// <summary>Gives the placed object back to the pool.</summary>
    public virtual void DisableSpawner()
    {
        if (!mo_SpawnedObject.IsAlive())
        {
            mo_SpawnedObject = null;
            return;
        }
        mo_SpawnedObject.OnUnspawn();
        SpawnableObjectPool.Instance?.Unspawn(mo_SpawnedObject);
        mo_SpawnedObject = null;
    }

    /// <summary>Places the object when needed, then reinitialises it.</summary>
    public override void Reinit()
    {
        EnableSpawner();
        if (mo_SpawnedObject.IsAlive())
            mo_SpawnedObject.Reinit();
    }

    public override void Preload()
    {
        if (!GetPrefabToSpawn().IsAlive())
        {
            EngineLog.Info("Spawner " + SceneObject.Name + " has no template to spawn");
            return;
        }
        EnableSpawner();
    }
}
