/*
 * Describes one collider shape in world space as a plain value for the overlap and ray tests. Each
 * factory fills the fields its kind uses and leaves the others at zero, so Kind must be checked
 * before reading HalfExtents, Axis or HalfSegment. Bounds is worked out once, in the factory, and
 * does not follow later writes to the public fields; after a change of pose or size, build a new
 * value, or the bounds check in ShapeMath.Overlap will reject by the old place.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's shape in world space: a box, a sphere, or a capsule (a segment swept by a radius).</summary>
internal struct ShapeGeometry
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;

    /// <summary>Box half sizes along the box's own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule: half length of the inner segment.</summary>
    public float HalfSegment;

    /// <summary>Capsule: unit axis of the segment in world space.</summary>
    public Vector3 Axis;

    public Bounds Bounds;

    public static ShapeGeometry Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var g = new ShapeGeometry { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents };
        // The world-axis reach of a turned box is the sum of its three rotated half axes, taken as
        // absolute values. Half sizes (2, 1, 1) turned 45 degrees about Z reach 1.414 + 0.707 =
        // 2.121 along X and Y, and 1 along Z.
        Vector3 ax = rotation * new Vector3(halfExtents.X, 0f, 0f);
        Vector3 ay = rotation * new Vector3(0f, halfExtents.Y, 0f);
        Vector3 az = rotation * new Vector3(0f, 0f, halfExtents.Z);
        var extents = new Vector3(
            MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X),
            MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y),
            MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
        g.Bounds = new Bounds { Center = center, Extents = extents };
        return g;
    }

    public static ShapeGeometry Sphere(Vector3 center, float radius)
    {
        return new ShapeGeometry
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Rotation = Quaternion.Identity,
            Radius = radius,
            Bounds = new Bounds { Center = center, Extents = new Vector3(radius, radius, radius) },
        };
    }

    public static ShapeGeometry Capsule(Vector3 center, Quaternion rotation, Vector3 axis, float radius, float halfSegment)
    {
        // Only axis, which must have unit length, places the segment; rotation is stored but not
        // used here. An upright capsule with halfSegment 1 and radius 0.5 gets extents (0.5, 1.5,
        // 0.5).
        Vector3 half = axis * halfSegment;
        var extents = new Vector3(MathF.Abs(half.X) + radius, MathF.Abs(half.Y) + radius, MathF.Abs(half.Z) + radius);
        return new ShapeGeometry
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            Rotation = rotation,
            Axis = axis,
            Radius = radius,
            HalfSegment = halfSegment,
            Bounds = new Bounds { Center = center, Extents = extents },
        };
    }

    public readonly Vector3 SegmentStart => Center - Axis * HalfSegment;

    public readonly Vector3 SegmentEnd => Center + Axis * HalfSegment;
}
