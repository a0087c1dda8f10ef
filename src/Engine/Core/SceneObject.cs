using System.Reflection;
using System.Text;

namespace Zeph.Engine.Core;

/// <summary>An object in a scene: a name, a layer, an active flag, a transform and ordered components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private readonly Transform _transform;
    private int _layer;

    // Activation and lifetime state, driven by the scene graph.
    internal bool ActiveSelfRaw = true;
    internal bool ActiveInHierarchyRaw = true;
    internal bool Dying;
    internal bool KeptAcrossLoads;
    internal string SceneNameRaw = "";

    /// <summary>Creates a root object, active, in the active scene (or in the template or scene being built).</summary>
    public SceneObject(string name = "SceneObject") : base(name)
    {
        var graph = EngineContext.Require().Graph;
        IsDormant = graph.IsBuildingDormant;
        graph.RegisterObject(this);
        var previous = Component.BeginConstruct(this);
        try
        {
            _transform = new Transform(this);
        }
        finally
        {
            Component.EndConstruct(previous);
        }
        graph.AttachComponent(this, _transform);
    }

    /// <summary>True for prototype copies: never in a scene, no hooks.</summary>
    internal bool IsDormant { get; }

    internal Transform RawTransform => _transform;

    public Transform Transform
    {
        get { ThrowIfDestroyed(); return _transform; }
    }

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get { ThrowIfDestroyed(); return _layer; }
        set
        {
            ThrowIfDestroyed();
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            _transform.Watcher?.StateChanged(_transform);
        }
    }

    public bool ActiveSelf
    {
        get { ThrowIfDestroyed(); return ActiveSelfRaw; }
    }

    public bool ActiveInHierarchy
    {
        get { ThrowIfDestroyed(); return ActiveInHierarchyRaw; }
    }

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components
    {
        get { ThrowIfDestroyed(); return ComponentList; }
    }

    /// <summary>Names from the root down, separated by '/'.</summary>
    public string HierarchyPath
    {
        get { ThrowIfDestroyed(); return RawHierarchyPath(); }
    }

    /// <summary>Name of the scene the object's root belongs to.</summary>
    public string SceneName
    {
        get { ThrowIfDestroyed(); return _transform.RawRoot.RawSceneObject.SceneNameRaw; }
    }

    /// <summary>Activates or deactivates the object; hooks of components whose effective state flips run at once.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (ActiveSelfRaw == value)
            return;
        ActiveSelfRaw = value;
        EngineContext.Require().Graph.UpdateActivation(this);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var graph = EngineContext.Require().Graph;
        var previous = Component.BeginConstruct(this);
        T component;
        try
        {
            component = new T();
        }
        finally
        {
            Component.EndConstruct(previous);
        }
        graph.AttachComponent(this, component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every object already has exactly one Transform.", nameof(type));
        var graph = EngineContext.Require().Graph;
        var previous = Component.BeginConstruct(this);
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DoNotWrapExceptions, null, null, null)!;
        }
        finally
        {
            Component.EndConstruct(previous);
        }
        graph.AttachComponent(this, component);
        return component;
    }

    /// <summary>The first component that is a T (bases and interfaces match), enabled or not.</summary>
    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (type.IsInstanceOfType(ComponentList[i]) && !ComponentList[i].IsDestroyed)
                return ComponentList[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Appends the matching components to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>This object first, then descendants depth-first in pre-order; by default only objects active in hierarchy.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInSubtree<T>(this, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        CollectInSubtree(this, results, includeInactive);
    }

    /// <summary>This object first, then its ancestors; by default only objects active in hierarchy.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        for (var t = _transform; t is not null; t = t.RawParent)
        {
            var obj = t.RawSceneObject;
            if (!includeInactive && !obj.ActiveInHierarchyRaw)
                continue;
            var match = obj.GetComponent<T>();
            if (match is not null)
                return match;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var results = new List<T>();
        for (var t = _transform; t is not null; t = t.RawParent)
        {
            var obj = t.RawSceneObject;
            if (includeInactive || obj.ActiveInHierarchyRaw)
                obj.GetComponents(results);
        }
        return [.. results];
    }

    // ----- named messages -----

    /// <summary>Calls the named method on every behaviour of this object, enabled or not, in component order.</summary>
    public void SendMessage(string name, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ThrowIfDestroyed();
        int received = ActiveInHierarchyRaw ? MessageDispatcher.DeliverToObject(this, name, arg) : 0;
        if (received == 0 && options == SendMessageOptions.RequireReceiver)
            MessageDispatcher.ReportMissing(name);
    }

    public void SendMessage(string name, SendMessageOptions options) => SendMessage(name, null, options);

    /// <summary>Like <see cref="SendMessage(string, object?, SendMessageOptions)"/>, then to active descendants in pre-order.</summary>
    public void BroadcastMessage(string name, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ThrowIfDestroyed();
        int received = ActiveInHierarchyRaw ? Broadcast(this, name, arg) : 0;
        if (received == 0 && options == SendMessageOptions.RequireReceiver)
            MessageDispatcher.ReportMissing(name);
    }

    public void BroadcastMessage(string name, SendMessageOptions options) => BroadcastMessage(name, null, options);

    /// <summary>Like <see cref="SendMessage(string, object?, SendMessageOptions)"/>, then to each ancestor.</summary>
    public void SendMessageUpwards(string name, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ThrowIfDestroyed();
        int received = 0;
        for (var t = _transform; t is not null && t.IsAlive(); t = t.RawParent)
        {
            var obj = t.RawSceneObject;
            if (obj.ActiveInHierarchyRaw)
                received += MessageDispatcher.DeliverToObject(obj, name, arg);
        }
        if (received == 0 && options == SendMessageOptions.RequireReceiver)
            MessageDispatcher.ReportMissing(name);
    }

    public void SendMessageUpwards(string name, SendMessageOptions options) => SendMessageUpwards(name, null, options);

    // ----- finding objects -----

    /// <summary>The first object active in hierarchy with this exact name, in creation order.</summary>
    public static SceneObject? Find(string name) => EngineContext.Require().Graph.FindObject(name);

    /// <summary>The first component of type T on an object active in hierarchy (or any object), in creation order.</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Require().Graph.FindFirstOfType<T>(includeInactive);

    /// <summary>All components of type T on objects active in hierarchy (or all objects), in creation order.</summary>
    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Require().Graph.FindAllOfType<T>(includeInactive);

    internal string RawHierarchyPath()
    {
        var t = _transform.RawParent;
        if (t is null)
            return RawName;
        var names = new List<string> { RawName };
        for (; t is not null; t = t.RawParent)
            names.Add(t.RawSceneObject.RawName);
        var builder = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--)
        {
            builder.Append(names[i]);
            if (i > 0)
                builder.Append('/');
        }
        return builder.ToString();
    }

    private static int Broadcast(SceneObject obj, string name, object? arg)
    {
        int received = MessageDispatcher.DeliverToObject(obj, name, arg);
        var children = obj._transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].RawSceneObject;
            if (child.ActiveInHierarchyRaw && child.IsAlive())
                received += Broadcast(child, name, arg);
        }
        return received;
    }

    private static T? FindInSubtree<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchyRaw)
            return null;
        for (int i = 0; i < obj.ComponentList.Count; i++)
        {
            if (obj.ComponentList[i] is T match && !obj.ComponentList[i].IsDestroyed)
                return match;
        }
        var children = obj._transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInSubtree<T>(children[i].RawSceneObject, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectInSubtree<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchyRaw)
            return;
        obj.GetComponents(results);
        var children = obj._transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectInSubtree(children[i].RawSceneObject, results, includeInactive);
    }
}
