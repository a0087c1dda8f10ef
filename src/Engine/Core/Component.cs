namespace Zeph.Engine.Core;

/// <summary>
/// A part of a scene object. Components come only from <see cref="SceneObject.AddComponent{T}"/>;
/// a component has no enabled flag of its own (see <see cref="Behaviour"/>).
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic]
    private static SceneObject? t_pendingOwner;

    private readonly SceneObject _owner;

    /// <summary>Set once the component is part of a destroy batch.</summary>
    internal bool Dying;

    protected Component() : this(TakePendingOwner())
    {
    }

    private protected Component(SceneObject owner) : base(owner.RawName)
    {
        _owner = owner;
    }

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject
    {
        get { ThrowIfDestroyed(); return _owner; }
    }

    public Transform Transform
    {
        get { ThrowIfDestroyed(); return _owner.RawTransform; }
    }

    internal SceneObject RawSceneObject => _owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string name, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.SendMessage(name, arg, options);

    public void SendMessage(string name, SendMessageOptions options) => SceneObject.SendMessage(name, null, options);

    public void BroadcastMessage(string name, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.BroadcastMessage(name, arg, options);

    public void BroadcastMessage(string name, SendMessageOptions options) => SceneObject.BroadcastMessage(name, null, options);

    public void SendMessageUpwards(string name, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.SendMessageUpwards(name, arg, options);

    public void SendMessageUpwards(string name, SendMessageOptions options) => SceneObject.SendMessageUpwards(name, null, options);

    /// <summary>Engine components: the component was added to a live (non-prototype) object.</summary>
    internal virtual void OnEngineAttach() { }

    /// <summary>Engine components: the component is being destroyed (after the batch's hooks).</summary>
    internal virtual void OnEngineDetach() { }

    /// <summary>Engine components: the component was enabled or its object turned active in hierarchy.</summary>
    internal virtual void OnEngineMayActivate() { }

    /// <summary>Makes the owner known to the next component constructor; returns the previous value.</summary>
    internal static SceneObject? BeginConstruct(SceneObject owner)
    {
        var previous = t_pendingOwner;
        t_pendingOwner = owner;
        return previous;
    }

    internal static void EndConstruct(SceneObject? previous) => t_pendingOwner = previous;

    private static SceneObject TakePendingOwner()
    {
        var owner = t_pendingOwner ?? throw new InvalidOperationException(
            "Components are created only by SceneObject.AddComponent.");
        t_pendingOwner = null;
        return owner;
    }
}
