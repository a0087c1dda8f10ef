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

    private static bool Inside(in Vector4 plane, in Bounds bounds)
    {
        Vector3 c = bounds.Center, e = bounds.Extents;
        float centre = plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W;
        float reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        return centre + reach >= 0f;
    }
}
