using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// A collision as one of its colliders sees it. Contacts are pooled by the engine: one is valid only during the
/// hook it was passed to; copy what you need.
/// </summary>
public sealed class Contact
{
    private readonly List<ContactPoint> _points = new(4);

    internal Contact()
    {
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The receiver's body velocity minus the other's; a static collider counts as still.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Contact points; empty on exit.</summary>
    public IReadOnlyList<ContactPoint> Points => _points;

    internal void Fill(Collider self, Collider other, RigidBody? otherBody, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RigidBody = otherBody;
        SceneObject = otherBody is not null ? otherBody.RawSceneObject : other.RawSceneObject;
        RelativeVelocity = relativeVelocity;
        _points.Clear();
    }

    internal void AddPoint(ContactPoint point) => _points.Add(point);

    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        RigidBody = null;
        SceneObject = null!;
        _points.Clear();
    }
}
