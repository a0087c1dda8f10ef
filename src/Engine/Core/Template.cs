using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Core;

/// <summary>
/// A registered builder of an object tree. Each instantiation runs the builder afresh, so a copy's references
/// point into it and unstored fields start at their code values.
/// </summary>
public class Template : EngineObject
{
    private readonly Template? _shared;
    private SceneObject? _prototype;

    internal Template(string path, Func<SceneObject> builder) : base(path)
    {
        Path = path;
        Builder = builder;
    }

    private protected Template(Template shared) : base(shared.Path)
    {
        Path = shared.Path;
        Builder = shared.Builder;
        _shared = shared;
    }

    /// <summary>The resource path (or name) the template was registered under.</summary>
    public string Path { get; }

    internal Func<SceneObject> Builder { get; }

    /// <summary>A template from a builder that is not registered under a path.</summary>
    public static Template FromBuilder(string name, Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        return new Template(name, builder);
    }

    /// <summary>
    /// A dormant copy made on first use: never in a scene, no hook runs; its components are the template's own.
    /// </summary>
    public SceneObject Prototype
    {
        get
        {
            ThrowIfDestroyed();
            if (_shared is not null)
                return _shared.Prototype;
            if (_prototype is null || _prototype.IsDestroyed)
                _prototype = Build(dormant: true);
            return _prototype;
        }
    }

    /// <summary>The same builder, giving the copy's root component of type T.</summary>
    public Template<T> As<T>() where T : Component => this as Template<T> ?? new Template<T>(_shared ?? this);

    /// <summary>
    /// Makes a copy, parented before set-up. Without <paramref name="keepWorldPose"/> the root keeps the builder's
    /// local pose under the parent. Set-ups of an active copy have run when this returns.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, bool keepWorldPose = false)
    {
        ThrowIfDestroyed();
        var graph = EngineContext.Require().Graph;
        graph.BeginBuild(dormant: false);
        try
        {
            var root = RunBuilder();
            if (parent is not null)
                root.RawTransform.SetParent(parent, keepWorldPose);
            return root;
        }
        finally
        {
            graph.EndBuild();
        }
    }

    /// <summary>Makes a copy at a world position and rotation, parented before set-up.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ThrowIfDestroyed();
        var graph = EngineContext.Require().Graph;
        graph.BeginBuild(dormant: false);
        try
        {
            var root = RunBuilder();
            var transform = root.RawTransform;
            if (parent is not null)
                transform.SetParent(parent, false);
            transform.Position = position;
            transform.Rotation = rotation;
            return root;
        }
        finally
        {
            graph.EndBuild();
        }
    }

    private SceneObject Build(bool dormant)
    {
        var graph = EngineContext.Require().Graph;
        graph.BeginBuild(dormant);
        try
        {
            return RunBuilder();
        }
        finally
        {
            graph.EndBuild();
        }
    }

    private SceneObject RunBuilder()
    {
        var root = Builder();
        if (!root.IsAlive())
            throw new InvalidOperationException($"The builder of template '{Path}' returned no live object.");
        return root;
    }
}
