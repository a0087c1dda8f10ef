/*
 * Turns a radius, full height and axis into world-scaled capsule geometry and a Jitter shape. Both
 * builders take their dimensions from SizeKey, so they agree on scaling. BuildGeometry applies the
 * chosen axis itself, while CreateBaseShape ignores it and relies on AxisRotation to turn the
 * shape from Y. Each setter stores its value before calling ShapeChanged.
 */
using Jitter2.Collision.Shapes;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// A capsule: a segment along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z) swept by <see cref="Radius"/>;
/// <see cref="Height"/> is the full length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion s_yToX = Quaternion.FromToRotation(Vector3.Up, Vector3.Right);
    private static readonly Quaternion s_yToZ = Quaternion.FromToRotation(Vector3.Up, Vector3.Forward);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get { ThrowIfDestroyed(); return _radius; }
        set { ThrowIfDestroyed(); _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get { ThrowIfDestroyed(); return _height; }
        set { ThrowIfDestroyed(); _height = value; ShapeChanged(); }
    }

    /// <summary>Axis of the capsule in local space: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get { ThrowIfDestroyed(); return _direction; }
        set
        {
            ThrowIfDestroyed();
            // The unsigned cast makes negatives huge, so one test rejects both ends; SizeKey
            // indexes the scale with this value.
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => s_yToX,
        2 => s_yToZ,
        _ => Quaternion.Identity,
    };

    internal override ShapeGeometry BuildGeometry(Vector3 worldCenter, Quaternion worldRotation, Vector3 worldScale)
    {
        Vector3 size = SizeKey(worldScale);
        Vector3 localAxis = _direction switch
        {
            0 => Vector3.Right,
            2 => Vector3.Forward,
            _ => Vector3.Up,
        };
        return ShapeGeometry.Capsule(worldCenter, worldRotation, worldRotation * localAxis, size.X, size.Y);
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 worldScale)
    {
        Vector3 size = SizeKey(worldScale);
        // Jitter's length excludes the caps, hence twice the half segment; the radius floor keeps
        // a flattened capsule from reaching zero.
        return new CapsuleShape(MathF.Max(size.X, 1e-4f), size.Y * 2f);
    }

    /// <summary>(radius, half segment length, 0) at the given world scale.</summary>
    internal override Vector3 SizeKey(Vector3 worldScale)
    {
        Vector3 s = Abs(worldScale);
        float axisScale = s[_direction];
        // The larger cross-axis scale wins, keeping the section round: by default, scale (1, 2, 3)
        // gives radius 1.5, half height 2 and half segment 0.5.
        float radiusScale = MathF.Max(s[(_direction + 1) % 3], s[(_direction + 2) % 3]);
        float radius = MathF.Abs(_radius) * radiusScale;
        // A height below the diameter becomes a sphere, never a negative segment.
        float halfHeight = MathF.Max(MathF.Abs(_height) * axisScale * 0.5f, radius);
        return new Vector3(radius, halfHeight - radius, 0f);
    }
}
