using Jitter2.Collision.Shapes;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size in the object's local space (scaled by the object's world scale).</summary>
    public Vector3 Size
    {
        get { ThrowIfDestroyed(); return _size; }
        set { ThrowIfDestroyed(); _size = value; ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override ShapeGeometry BuildGeometry(Vector3 worldCenter, Quaternion worldRotation, Vector3 worldScale) =>
        ShapeGeometry.Box(worldCenter, worldRotation, SizeKey(worldScale) * 0.5f);

    internal override RigidBodyShape CreateBaseShape(Vector3 worldScale)
    {
        Vector3 size = SizeKey(worldScale);
        const float min = 1e-4f;
        return new BoxShape(MathF.Max(size.X, min), MathF.Max(size.Y, min), MathF.Max(size.Z, min));
    }

    internal override Vector3 SizeKey(Vector3 worldScale) => Abs(Vector3.Scale(_size, worldScale));
}
