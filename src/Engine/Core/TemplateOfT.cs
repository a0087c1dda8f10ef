using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Core;

/// <summary>A template whose copies are handed out as their root component of type T.</summary>
public sealed class Template<T> : Template where T : Component
{
    internal Template(Template shared) : base(shared)
    {
    }

    /// <summary>The prototype's own T: the template's component, for reading its values.</summary>
    public T PrototypeComponent => Prototype.GetComponent<T>() ?? throw MissingRoot();

    public new T Instantiate(Transform? parent = null, bool keepWorldPose = false) =>
        base.Instantiate(parent, keepWorldPose).GetComponent<T>() ?? throw MissingRoot();

    public new T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        base.Instantiate(position, rotation, parent).GetComponent<T>() ?? throw MissingRoot();

    private InvalidOperationException MissingRoot() =>
        new($"The root of template '{Path}' has no {typeof(T).Name}.");
}
