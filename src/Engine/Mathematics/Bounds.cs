/*
 * Stores a box as its centre and half-size and derives the size and both corners from them on each
 * read. Every change made through corners goes through SetMinMax, which turns a corner pair back
 * into the two stored fields. The containment, overlap, nearest-point and ray tests work from the
 * derived corners, so they expect extents that are not negative.
 */
namespace Zeph.Engine.Mathematics;

/// <summary>Axis-aligned box given by Center and Extents (half the Size).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        // Moves this corner while the opposite one stays put, so both Center and Extents change.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents must be set first because Center is built from it: min 2 and max 6 give extents
        // 2, then centre 4. Expects min not above max on each axis.
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>True for points inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, omin = other.Min, omax = other.Max;
        return min.X <= omax.X && max.X >= omin.X
            && min.Y <= omax.Y && max.Y >= omin.Y
            && min.Z <= omax.Z && max.Z >= omin.Z;
    }

    /// <summary>Grows the size by amount on every axis (amount / 2 on each side).</summary>
    public void Expand(float amount) => Extents += new Vector3(amount, amount, amount) * 0.5f;

    public void Expand(Vector3 amount) => Extents += amount * 0.5f;

    /// <summary>
    /// A default Bounds is a point at the origin, so growing one from default keeps the origin
    /// inside; start from a real point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Two opposite corners are enough, since the box is axis-aligned and the others lie
        // between them.
        Encapsulate(bounds.Min);
        Encapsulate(bounds.Max);
    }

    /// <summary>The point of the box nearest to point (point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return new Vector3(
            EngineMath.Clamp(point.X, min.X, max.X),
            EngineMath.Clamp(point.Y, min.Y, max.Y),
            EngineMath.Clamp(point.Z, min.Z, max.Z));
    }

    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).SqrMagnitude;

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// Slab test. distance is where the ray enters the box, 0 when it starts inside; false (distance 0) on a miss
    /// or when the box lies behind the origin.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // The range of ray parameters inside all slabs checked so far; it starts unbounded and
        // each axis can only narrow it.
        double tMin = double.NegativeInfinity;
        double tMax = double.PositiveInfinity;
        Vector3 min = Min, max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            double o = ray.Origin[axis];
            double d = ray.Direction[axis];
            double lo = min[axis];
            double hi = max[axis];
            // A ray parallel to this slab never crosses its faces, so it misses unless the origin
            // is already between them. Dividing here could give 0/0, a NaN that would spoil the
            // range.
            if (d == 0.0)
            {
                if (o < lo || o > hi)
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            double t1 = (lo - o) / d;
            double t2 = (hi - o) / d;
            // A negative direction reaches the high face first, so the two are swapped to keep t1
            // as the entry.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = System.Math.Max(tMin, t1);
            tMax = System.Math.Min(tMax, t2);
            // The ray leaves one slab before entering another, so no point lies in all of them.
            if (tMin > tMax)
            {
                distance = 0f;
                return false;
            }
        }
        if (tMax < 0.0)
        {
            distance = 0f;
            return false;
        }
        // A negative tMin means the origin is inside. The result counts multiples of
        // ray.Direction, so it is a length only when that has unit length.
        distance = (float)System.Math.Max(tMin, 0.0);
        return true;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Center == b.Center && a.Extents == b.Extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => Center.Equals(other.Center) && Extents.Equals(other.Extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
