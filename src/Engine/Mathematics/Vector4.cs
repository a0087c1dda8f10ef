/*
 * Supplies four-component vector arithmetic in which W is treated like the other three: it counts
 * in lengths, dot products, interpolation and equality. Operators and static functions return new
 * values, while field writes, the indexer setter and Normalize change the instance. Normalized,
 * Distance and MoveTowards rely on Magnitude, and Normalized takes its cutoff from Vector3.
 * Conversions to and from Vector3 are explicit because they drop W or set it to 0.
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>Four-component float vector (homogeneous points, matrix columns).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Vector4(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>
    /// Lets the caller choose w, unlike the cast from Vector3: in homogeneous use, 1 marks a point
    /// that translation moves and 0 a direction that it does not.
    /// </summary>
    public Vector4(Vector3 v, float w)
    {
        X = v.X;
        Y = v.Y;
        Z = v.Z;
        W = w;
    }

    public static Vector4 Zero => new(0f, 0f, 0f, 0f);
    public static Vector4 One => new(1f, 1f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Vector4 index {index} is out of range."),
        };
        // Indices run 0 to 3 in the order X, Y, Z, W; others throw before anything is written.
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Vector4 index {index} is out of range.");
            }
        }
    }

    /// <summary>The first three components.</summary>
    public readonly Vector3 Xyz => new(X, Y, Z);

    /// <summary>
    /// Sums in double so that large components do not overflow before the root is taken.
    /// </summary>
    public readonly float Magnitude =>
        (float)System.Math.Sqrt((double)X * X + (double)Y * Y + (double)Z * Z + (double)W * W);

    /// <summary>
    /// Computed in float without a root, for comparison with squared lengths.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z + W * W;

    /// <summary>Unit vector in the same direction, or zero when shorter than 1e-5.</summary>
    public readonly Vector4 Normalized
    {
        get
        {
            float m = Magnitude;
            // Divides by the four-component length, not by W, so this is no perspective divide:
            // (0, 0, 3, 4) becomes (0, 0, 0.6, 0.8).
            return m > Vector3.NormalizeEpsilon ? this / m : Zero;
        }
    }

    public void Normalize() => this = Normalized;

    public static float Dot(Vector4 a, Vector4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).Magnitude;

    /// <summary>
    /// Passes t through Clamp01 first; call LerpUnclamped to extrapolate.
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 diff = target - current;
        float dist = diff.Magnitude;
        // Within one step the result is target itself, so repeated calls settle on it exactly. The
        // zero test prevents a division by zero when points coincide and the step is negative.
        if (dist <= maxDistanceDelta || dist == 0f)
        {
            return target;
        }
        // The factor is the fraction of the remaining distance: distance 10 with step 2.5 covers a
        // quarter of diff on each component, W included.
        return current + diff * (maxDistanceDelta / dist);
    }

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>
    /// The limit applies to the squared distance, so vectors match when less than about 1e-5 apart.
    /// A difference in W alone is enough to fail.
    /// </summary>
    public static bool Approximately(Vector4 a, Vector4 b) => (a - b).SqrMagnitude < 1e-10f;

    public static explicit operator Vector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    /// <summary>
    /// Discards W without dividing by it: (2, 4, 6, 2) becomes (2, 4, 6), not (1, 2, 3).
    /// </summary>
    public static explicit operator Vector3(Vector4 v) => new(v.X, v.Y, v.Z);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    public static Vector4 operator -(Vector4 a) => new(-a.X, -a.Y, -a.Z, -a.W);
    public static Vector4 operator *(Vector4 a, float d) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);
    public static Vector4 operator /(Vector4 a, float d) => new(a.X / d, a.Y / d, a.Z / d, a.W / d);
    /// <summary>
    /// Exact comparison in which NaN never matches; Equals does match NaN with NaN, so a vector
    /// holding NaN can still be found in a hash set.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public readonly bool Equals(Vector4 other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    /// <summary>
    /// Must cover the same fields as Equals, so that equal vectors hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => ToString(null);

    /// <summary>
    /// The format applies to each component; null, as passed by the parameterless overload, means
    /// the default.
    /// </summary>
    public readonly string ToString(string? format)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, c)}, {Y.ToString(format, c)}, {Z.ToString(format, c)}, {W.ToString(format, c)})";
    }
}
