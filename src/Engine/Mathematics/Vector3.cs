/*
 * Supplies the 3D vector arithmetic and the length cutoff that the 2D and 4D vectors also use. It
 * is a mutable value type: operators and static functions return new values, while field writes,
 * the indexer setter, Set and Normalize change the instance. Magnitude underlies Normalized,
 * Distance, MoveTowards and Angle; Dot underlies projection, reflection and the sign of
 * SignedAngle. Equality comes in three forms: exact operators, Equals with NaN matching NaN, and
 * the tolerant Approximately.
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>Three-component float vector. Left-handed: +X right, +Y up, +Z forward.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    /// <summary>Vectors shorter than this normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public float X;
    public float Y;
    public float Z;

    public Vector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Vector3(float x, float y)
    {
        X = x;
        Y = y;
        Z = 0f;
    }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);
    /// <summary>
    /// Min of this and a vector without NaN returns that vector, so it can start a running minimum;
    /// NegativeInfinity does the same for Max.
    /// </summary>
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            _ => throw new IndexOutOfRangeException($"Vector3 index {index} is out of range."),
        };
        // Writes one component in place; an index outside 0 to 2 throws and leaves the vector
        // unchanged.
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new IndexOutOfRangeException($"Vector3 index {index} is out of range.");
            }
        }
    }

    /// <summary>
    /// The squares are summed in double, so a component such as 1e20, whose square overflows float,
    /// still yields a finite length.
    /// </summary>
    public readonly float Magnitude => (float)System.Math.Sqrt((double)X * X + (double)Y * Y + (double)Z * Z);

    /// <summary>
    /// Cheaper than Magnitude for comparing lengths, but it is computed in float and overflows to
    /// infinity far sooner.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;

    /// <summary>Unit vector in the same direction, or zero when shorter than <see cref="NormalizeEpsilon"/>.</summary>
    public readonly Vector3 Normalized
    {
        get
        {
            float m = Magnitude;
            // The test is strict, so a length equal to the cutoff also gives Zero, as does a NaN
            // length. This keeps the division away from tiny or zero lengths.
            return m > NormalizeEpsilon ? new Vector3(X / m, Y / m, Z / m) : Zero;
        }
    }

    /// <summary>
    /// Assigns to this, so it must be called on a variable; on a property's returned value the
    /// change is lost.
    /// </summary>
    public void Normalize() => this = Normalized;

    public void Set(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>Cross product; Cross(Right, Up) = Forward and rotating by a small angle about n adds n × v.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// Does not limit t: 0 returns a, 0.5 the midpoint, 2 a point as far beyond b as b is from a.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>Moves current toward target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 diff = target - current;
        float dist = diff.Magnitude;
        // Returning target itself ends the movement exactly, without rounding error. The zero test
        // covers equal points with a negative step, which would otherwise divide by zero.
        if (dist <= maxDistanceDelta || dist == 0f)
        {
            return target;
        }
        return current + diff * (maxDistanceDelta / dist);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = Dot(onNormal, onNormal);
        // float.Epsilon is the smallest positive float, so this catches just a squared length of
        // zero, including one that underflowed, and avoids 0 / 0.
        if (sqr < float.Epsilon)
        {
            return Zero;
        }
        // Dividing by the squared length lets onNormal have a length other than 1: (3, 4, 0) onto
        // (2, 0, 0) gives 6 / 4 = 1.5, hence (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part along the normal: (3, 4, 0) with normal (0, 1, 0) leaves (3, 0, 0). A zero
    /// normal projects to Zero, so vector comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// The normal must have unit length because nothing divides by its square: a normal of length 2
    /// would subtract four times too much.
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - normal * (2f * Dot(normal, direction));

    /// <summary>Unsigned angle in degrees, in [0, 180]; 0 when either vector normalises to zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        double fm = from.Magnitude;
        double tm = to.Magnitude;
        // Uses the same cutoff as Normalized and protects the division by fm * tm.
        if (fm <= NormalizeEpsilon || tm <= NormalizeEpsilon)
        {
            return 0f;
        }
        double cos = ((double)from.X * to.X + (double)from.Y * to.Y + (double)from.Z * to.Z) / (fm * tm);
        // Parallel vectors can round to slightly more than 1, and Acos would then return NaN.
        cos = System.Math.Clamp(cos, -1.0, 1.0);
        return (float)(System.Math.Acos(cos) * (180.0 / System.Math.PI));
    }

    /// <summary>Angle from → to in degrees, positive when the turn is positive about axis (+90 about +Y turns +Z into +X).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the dot product is used, so axis need not be unit length. The size is
        // the full angle between the vectors, not the turn measured around axis. Right to Forward
        // about Up has cross (0, -1, 0), giving -90.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.SqrMagnitude;
        // Vectors already within the limit are returned unchanged and without a root. Squaring
        // hides the sign of maxLength, so callers should pass zero or more.
        if (sqr > maxLength * maxLength)
        {
            return vector * (maxLength / MathF.Sqrt(sqr));
        }
        return vector;
    }

    /// <summary>The engine's vector equality: |a − b|² &lt; 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 1e-10f;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);
    /// <summary>
    /// Compares components exactly, so results of different calculations rarely suit it;
    /// Approximately allows a distance below 1e-5.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <summary>
    /// Hashes the same three fields that Equals compares, so equal vectors share a hash. Changing a
    /// field while the vector is a dictionary key would break lookup.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => ToString(null);

    public readonly string ToString(string? format)
    {
        // With the invariant culture the text does not vary with the machine's regional settings.
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, c)}, {Y.ToString(format, c)}, {Z.ToString(format, c)})";
    }
}
