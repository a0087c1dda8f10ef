using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Base of everything pooled on the track, spawners included.</summary>
public abstract class Spawnable : Behaviour
{
    private Transform? _cachedTransform;
    private RigidBody? _cachedRigidbody;
    private SceneObject? _cachedGameObject;
    private Action? _reinitCallbacks;
    private Action? _unspawnCallbacks;

    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>The object's rigid body; none when it has none.</summary>
    public RigidBody? CachedRigidbody => _cachedRigidbody;

    public SceneObject CachedGameObject => _cachedGameObject ??= SceneObject;

    /// <summary>Raised by every <see cref="Reinit"/> of the base.</summary>
    public Action? ReinitCallbacks
    {
        get => _reinitCallbacks;
        set => _reinitCallbacks = value;
    }

    /// <summary>Raised by <see cref="OnUnspawn"/>.</summary>
    public Action? UnspawnCallbacks
    {
        get => _unspawnCallbacks;
        set => _unspawnCallbacks = value;
    }

    protected override void SetUp()
    {
        _cachedTransform = Transform;
        _cachedGameObject = SceneObject;
        _cachedRigidbody = GetComponent<RigidBody>();
    }

    /// <summary>Back to an identity local transform, then the reinit callbacks.</summary>
    public virtual void Reinit()
    {
        GameObjectTools.ChangeTransformToIndentity(CachedTransform);
        _reinitCallbacks?.Invoke();
    }

    public virtual void OnUnspawn() => _unspawnCallbacks?.Invoke();

    public virtual void Preload()
    {
    }

    /// <summary>Editor aid: a temporary copy of the template under the parent, marked for removal.</summary>
    public static SceneObject? ShowAllDebugObject(Template? ao_Prefab, Transform? ao_Parent)
    {
        if (!ao_Prefab.IsAlive())
            return null;
        var copy = ao_Prefab.Instantiate();
        foreach (var transform in copy.GetComponentsInChildren<Transform>(true))
        {
            if (transform.GetComponent<TempObjectToDestroy>() is null)
                transform.SceneObject.AddComponent<TempObjectToDestroy>();
        }
        if (ao_Parent.IsAlive())
            copy.Transform.SetParent(ao_Parent, false);
        GameObjectTools.ChangeTransformToIndentity(copy.Transform);
        return copy;
    }

    /// <summary>Editor aid: destroys the object at once.</summary>
    public static void HideAllDebugObject(SceneObject? ao_Object)
    {
        if (ao_Object.IsAlive())
            DestroyNow(ao_Object);
    }
}
