using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>The six planes of a view-projection matrix (clip space −w..w on every axis), normals pointing inwards.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        Vector4 r0 = viewProjection.GetRow(0), r1 = viewProjection.GetRow(1);
        Vector4 r2 = viewProjection.GetRow(2), r3 = viewProjection.GetRow(3);
        _left = r3 + r0;
        _right = r3 - r0;
        _bottom = r3 + r1;
        _top = r3 - r1;
        _near = r3 + r2;
        _far = r3 - r2;
    }

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass).</summary>
    public bool Intersects(in Bounds bounds) =>
        Inside(_left, bounds) && Inside(_right, bounds) && Inside(_bottom, bounds)
        && Inside(_top, bounds) && Inside(_near, bounds) && Inside(_far, bounds);

    /// <summary>
    /// Where a box lies against the volume: Outside or Inside only when every box within it gets the same answer from
    /// <see cref="Intersects"/> (with a margin for rounding), Straddling otherwise.
    /// </summary>
    public Placement Classify(in Bounds bounds)
    {
        bool straddling = false;
        if (Place(_left, bounds, ref straddling) || Place(_right, bounds, ref straddling) || Place(_bottom, bounds, ref straddling)
            || Place(_top, bounds, ref straddling) || Place(_near, bounds, ref straddling) || Place(_far, bounds, ref straddling))
            return Placement.Outside;
        return straddling ? Placement.Straddling : Placement.Inside;
    }

    // True when the box is wholly outside the plane; notes a box that is not wholly inside.
    private static bool Place(in Vector4 plane, in Bounds bounds, ref bool straddling)
    {
        Vector3 c = bounds.Center, e = bounds.Extents;
        float centre = plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W;
        float reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        float scale = MathF.Abs(plane.X * c.X) + MathF.Abs(plane.Y * c.Y) + MathF.Abs(plane.Z * c.Z) + MathF.Abs(plane.W) + reach;
        float margin = scale * 1e-4f;
        if (centre + reach < -margin)
            return true;
        // Written so that a NaN anywhere leaves the box straddling.
        if (!(centre - reach > margin))
            straddling = true;
        return false;
    }

    private static bool Inside(in Vector4 plane, in Bounds bounds)
    {
        Vector3 c = bounds.Center, e = bounds.Extents;
        float centre = plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W;
        float reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        return centre + reach >= 0f;
    }
}
