/*
 * Answers whether two shapes overlap, whether a point is inside one, and where a ray first enters
 * one. Overlap and Raycast pick a routine by ShapeKind, and the box is the default case in each
 * switch, so a new kind would be treated as a box until it gets its own branch. Tests with round
 * shapes reduce to a squared distance from a point or segment compared with a squared radius,
 * which needs no square root. Tests against a single box first move the other operand into the
 * box's own frame, where its faces are axis-aligned. The class keeps no state between calls.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>Exact overlap and ray tests between boxes, spheres and capsules in world space.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Each step keeps about 0.618 of the interval, so 48 steps shrink it to roughly 1e-10 of the
    /// segment, finer than a float can resolve near 1.
    /// </summary>
    private const int SegmentSearchIterations = 48;

    // ----- overlap -----

    /// <summary>True when the two shapes overlap (touching surfaces do not count).</summary>
    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        // Cheap rejection before the exact tests. It relies on Bounds enclosing the whole shape,
        // since a pair refused here is not examined further.
        if (!a.Bounds.Intersects(b.Bounds))
            return false;
        switch (a.Kind)
        {
            // Overlap is symmetric, so the operands may be swapped: the sphere becomes a centre
            // and radius tested against b of whatever kind. This leaves fewer pairs to write out
            // below.
            case ShapeKind.Sphere:
                return OverlapSphere(b, a.Center, a.Radius);
            case ShapeKind.Capsule:
                return b.Kind switch
                {
                    ShapeKind.Sphere => OverlapSphere(a, b.Center, b.Radius),
                    ShapeKind.Capsule => SegmentSegmentSqrDistance(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd) < Square(a.Radius + b.Radius),
                    _ => SegmentBoxSqrDistance(a.SegmentStart, a.SegmentEnd, b) < a.Radius * a.Radius,
                };
            default:
                return b.Kind switch
                {
                    ShapeKind.Sphere => OverlapSphere(a, b.Center, b.Radius),
                    ShapeKind.Capsule => SegmentBoxSqrDistance(b.SegmentStart, b.SegmentEnd, a) < b.Radius * b.Radius,
                    _ => BoxBox(a, b),
                };
        }
    }

    /// <summary>True when a sphere overlaps the shape.</summary>
    public static bool OverlapSphere(in ShapeGeometry shape, Vector3 center, float radius)
    {
        // The comparisons are strict: two spheres of radius 1 whose centres are 2 apart give 4 <
        // 4, which is no overlap. A centre inside a box has distance 0, so a sphere with a nonzero
        // radius overlaps there.
        return shape.Kind switch
        {
            ShapeKind.Sphere => (shape.Center - center).SqrMagnitude < Square(shape.Radius + radius),
            ShapeKind.Capsule => PointSegmentSqrDistance(center, shape.SegmentStart, shape.SegmentEnd) < Square(shape.Radius + radius),
            _ => PointBoxSqrDistance(center, shape) < radius * radius,
        };
    }

    /// <summary>True when the point lies inside the shape or on its surface.</summary>
    public static bool Contains(in ShapeGeometry shape, Vector3 point)
    {
        // Comparisons here include equality, unlike the strict ones in OverlapSphere, so a point
        // exactly on the surface is contained.
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return (point - shape.Center).SqrMagnitude <= shape.Radius * shape.Radius;
            case ShapeKind.Capsule:
                return PointSegmentSqrDistance(point, shape.SegmentStart, shape.SegmentEnd) <= shape.Radius * shape.Radius;
            default:
                Vector3 local = Quaternion.Inverse(shape.Rotation) * (point - shape.Center);
                Vector3 h = shape.HalfExtents;
                return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
        }
    }

    public static float PointBoxSqrDistance(Vector3 point, in ShapeGeometry box)
    {
        // Rotation keeps lengths, so the distance measured in the box's frame is also the world
        // distance.
        Vector3 local = Quaternion.Inverse(box.Rotation) * (point - box.Center);
        return LocalPointBoxSqrDistance(local, box.HalfExtents);
    }

    private static float LocalPointBoxSqrDistance(Vector3 local, Vector3 h)
    {
        // An axis on which the point lies between the two faces adds nothing, and a point inside
        // the box gets 0. For local (3, 0.5, 0) and half sizes of 1, only X counts: 2 * 2 = 4.
        float dx = MathF.Max(MathF.Abs(local.X) - h.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - h.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    public static float PointSegmentSqrDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len = ab.SqrMagnitude;
        // len is already the squared length, so the quotient is the fraction along ab; clamping it
        // holds the nearest point on the segment. A segment of zero length uses a, which makes a
        // capsule without an inner segment behave as a sphere.
        float t = len > 0f ? EngineMath.Clamp01(Vector3.Dot(p - a, ab) / len) : 0f;
        return (a + ab * t - p).SqrMagnitude;
    }

    /// <summary>Squared distance between two segments (closest points on both).</summary>
    public static float SegmentSegmentSqrDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.SqrMagnitude;
        float e = d2.SqrMagnitude;
        float f = Vector3.Dot(d2, r);
        // s is the fraction along the first segment and t along the second. Segments with a
        // squared length of at most eps count as points, which keeps the divisions by a and e
        // below away from zero.
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
            return r.SqrMagnitude;
        if (a <= eps)
        {
            s = 0f;
            t = EngineMath.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = EngineMath.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom approaches zero for parallel segments, where many pairs are equally near;
                // s = 0 is then taken and t is derived from it.
                s = denom > eps ? EngineMath.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the s found for the infinite line no longer fits, so it is
                // solved again for that end of the second segment. From (0,0,0)-(1,0,0) to
                // (3,1,0)-(3,2,0), t comes out as -1 and becomes 0, s becomes 1, and the result is
                // 4 + 1 = 5.
                if (t < 0f)
                {
                    t = 0f;
                    s = EngineMath.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = EngineMath.Clamp01((b - c) / a);
                }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).SqrMagnitude;
    }

    /// <summary>Squared distance from a segment to a box; the distance along the segment is convex, so a golden-section search finds it.</summary>
    public static float SegmentBoxSqrDistance(Vector3 a, Vector3 b, in ShapeGeometry box)
    {
        var inverse = Quaternion.Inverse(box.Rotation);
        Vector3 la = inverse * (a - box.Center);
        Vector3 lb = inverse * (b - box.Center);
        Vector3 h = box.HalfExtents;
        // A segment through the interior must give exactly 0; the search would only come close to
        // it, and a thin capsule could then fail its radius comparison.
        if (LocalSegmentHitsBox(la, lb, h))
            return 0f;
        const float ratio = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - ratio * (hi - lo);
        float x2 = lo + ratio * (hi - lo);
        float f1 = LocalPointBoxSqrDistance(Vector3.LerpUnclamped(la, lb, x1), h);
        float f2 = LocalPointBoxSqrDistance(Vector3.LerpUnclamped(la, lb, x2), h);
        for (int i = 0; i < SegmentSearchIterations; i++)
        {
            // The smaller sample tells which end part cannot hold the minimum. Because 0.618
            // squared equals 1 - 0.618, one old sample falls where the next is needed, so each
            // step evaluates one new point. The old sample must be moved before its variable is
            // overwritten.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - ratio * (hi - lo);
                f1 = LocalPointBoxSqrDistance(Vector3.LerpUnclamped(la, lb, x1), h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + ratio * (hi - lo);
                f2 = LocalPointBoxSqrDistance(Vector3.LerpUnclamped(la, lb, x2), h);
            }
        }
        // The search samples only between the ends, so both ends are measured directly to get the
        // exact value when one of them is nearest.
        float best = MathF.Min(f1, f2);
        best = MathF.Min(best, LocalPointBoxSqrDistance(la, h));
        return MathF.Min(best, LocalPointBoxSqrDistance(lb, h));
    }

    private static bool LocalSegmentHitsBox(Vector3 a, Vector3 b, Vector3 h)
    {
        // Clips the segment's range 0..1 against the pair of faces on each axis. From X = -2 to 2
        // with half size 1, the range becomes 0.25..0.75. Merely touching a face leaves no length
        // and returns false, as does a box with a zero half size; the caller's search then
        // supplies the distance.
        float tMin = 0f, tMax = 1f;
        Vector3 d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], e = h[axis];
            // Parallel to these faces, the division would blow up, so the position alone decides
            // whether the axis rules out a hit.
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o <= -e || o >= e)
                    return false;
                continue;
            }
            float t1 = (-e - o) / dir;
            float t2 = (e - o) / dir;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin >= tMax)
                return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes (face normals and edge cross products).</summary>
    private static bool BoxBox(in ShapeGeometry a, in ShapeGeometry b)
    {
        Span<Vector3> axesA = [a.Rotation * Vector3.Right, a.Rotation * Vector3.Up, a.Rotation * Vector3.Forward];
        Span<Vector3> axesB = [b.Rotation * Vector3.Right, b.Rotation * Vector3.Up, b.Rotation * Vector3.Forward];
        Vector3 ea = a.HalfExtents, eb = b.HalfExtents;
        // The boxes are apart as soon as one axis shows a centre distance of at least the sum of
        // both projected half sizes. The loops try the three face normals of a, the three of b,
        // then the nine edge cross products; one gap ends the test.
        Vector3 d = b.Center - a.Center;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // r holds b's axes expressed in a's frame, row i for a and column j for b. The eps
                // matters for parallel edges: their cross product is zero, so without it the edge
                // test would compare 0 >= 0 and report overlapping aligned boxes as separate.
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        Span<float> t = [Vector3.Dot(d, axesA[0]), Vector3.Dot(d, axesA[1]), Vector3.Dot(d, axesA[2])];

        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i];
            float rb = eb.X * absR[i * 3] + eb.Y * absR[i * 3 + 1] + eb.Z * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ra + rb)
                return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * absR[j] + ea.Y * absR[3 + j] + ea.Z * absR[6 + j];
            float rb = eb[j];
            // Projects the centre offset, held in a's frame, onto b's axis j by means of column j
            // of r.
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) >= ra + rb)
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis is a's edge i crossed with b's edge j, so only the two other half sizes of
            // each box contribute. It is not normalized, which is harmless because both sides of
            // the comparison scale alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist >= ra + rb)
                    return false;
            }
        }
        return true;
    }

    // ----- rays -----

    /// <summary>
    /// Nearest hit of a ray (unit direction) within maxDistance. A ray starting inside the shape or on its surface misses it.
    /// </summary>
    public static bool Raycast(in ShapeGeometry shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The routines ignore maxDistance, so distance and normal may be filled for a hit beyond
        // it; read them only when the result is true.
        bool hit = shape.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, direction, shape.Center, shape.Radius, true, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(shape, origin, direction, out distance, out normal),
            _ => RayBox(shape, origin, direction, out distance, out normal),
        };
        return hit && distance <= maxDistance;
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, bool rejectInside, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 oc = origin - center;
        float c = oc.SqrMagnitude - radius * radius;
        if (rejectInside && c <= 0f)
            return false;
        float b = Vector3.Dot(oc, direction);
        // With a unit direction the hit solves t * t + 2bt + c = 0. From 5 units away, aimed at
        // the centre of a sphere of radius 1, b = -5 and c = 24, so disc = 1 and t = 5 - 1 = 4.
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f)
            return false;
        distance = t;
        // A sphere of radius 0 has no surface direction, so the normal faces back along the ray
        // instead of dividing by zero.
        normal = radius > 0f ? (origin + direction * t - center) / radius : -direction;
        return true;
    }

    private static bool RayBox(in ShapeGeometry box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inverse = Quaternion.Inverse(box.Rotation);
        Vector3 o = inverse * (origin - box.Center);
        Vector3 d = inverse * direction;
        Vector3 h = box.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
            return false;
        // tMin is the last entry into a pair of faces and tMax the first exit; the ray meets the
        // box only while tMin does not exceed tMax. The axis of the last entry gives the face that
        // was hit.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], e = h[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -e || oa > e)
                    return false;
                continue;
            }
            float t1 = (-e - oa) / da;
            float t2 = (e - oa) / da;
            // Moving in the positive direction enters through the negative face, hence -1. From X
            // = 5 heading to -X with half size 1, the raw values are 6 and 4; the swap makes 4 the
            // entry and the normal +X.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        // A negative entry means the box lies behind the origin, since origins inside were refused
        // above. No entry axis is left when the direction is practically zero.
        if (enterAxis < 0 || tMin < 0f)
            return false;
        Vector3 localNormal = default;
        localNormal[enterAxis] = enterSign;
        distance = tMin;
        normal = box.Rotation * localNormal;
        return true;
    }

    private static bool RayCapsule(in ShapeGeometry capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Starting at infinity lets each later candidate win by a plain comparison; the nearest of
        // the two end spheres and the side is kept.
        distance = float.PositiveInfinity;
        normal = default;
        Vector3 a = capsule.SegmentStart;
        Vector3 b = capsule.SegmentEnd;
        float r = capsule.Radius;
        if (PointSegmentSqrDistance(origin, a, b) <= r * r)
            return false;
        bool found = false;
        if (RaySphere(origin, direction, a, r, false, out float ta, out Vector3 na))
        {
            distance = ta;
            normal = na;
            found = true;
        }
        if (RaySphere(origin, direction, b, r, false, out float tb, out Vector3 nb) && tb < distance)
        {
            distance = tb;
            normal = nb;
            found = true;
        }
        Vector3 u = capsule.Axis;
        float length = capsule.HalfSegment * 2f;
        if (length > 0f)
        {
            Vector3 w = origin - a;
            // Removing the part along the axis turns the side into a circle problem across it.
            // This requires Axis to have unit length. dPerp is generally shorter than 1, so qa
            // stays in the quadratic; when it is nearly zero the ray runs along the axis and only
            // the end spheres can be hit.
            Vector3 dPerp = direction - u * Vector3.Dot(direction, u);
            Vector3 wPerp = w - u * Vector3.Dot(w, u);
            float qa = dPerp.SqrMagnitude;
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(wPerp, dPerp);
                float qc = wPerp.SqrMagnitude - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    // s is the hit's distance along the axis from SegmentStart. Outside 0..length
                    // the point lies on the endless cylinder, not the capsule, and the end spheres
                    // cover that region.
                    float s = Vector3.Dot(w + direction * t, u);
                    if (t >= 0f && s >= 0f && s <= length && t < distance)
                    {
                        distance = t;
                        normal = (wPerp + dPerp * t) / r;
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    private static float Square(float x) => x * x;
}
