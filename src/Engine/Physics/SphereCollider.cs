using Jitter2.Collision.Shapes;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the radius may change every frame.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the object's world scale.</summary>
    public float Radius
    {
        get { ThrowIfDestroyed(); return _radius; }
        set { ThrowIfDestroyed(); _radius = value; ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override ShapeGeometry BuildGeometry(Vector3 worldCenter, Quaternion worldRotation, Vector3 worldScale) =>
        ShapeGeometry.Sphere(worldCenter, ScaledRadius(worldScale));

    internal override RigidBodyShape CreateBaseShape(Vector3 worldScale) => new SphereShape(MathF.Max(ScaledRadius(worldScale), 1e-4f));

    internal override Vector3 SizeKey(Vector3 worldScale) => new(ScaledRadius(worldScale), 0f, 0f);

    private float ScaledRadius(Vector3 worldScale)
    {
        Vector3 s = Abs(worldScale);
        return MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
