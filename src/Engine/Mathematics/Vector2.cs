/*
 * Supplies 2D vector arithmetic as a mutable value type. Operators and static functions return new
 * values, while field writes, the indexer setter, Set and Normalize change the instance they are
 * called on. Distance, MoveTowards, Angle and Normalized measure length through Magnitude, and the
 * last two share Vector3's cutoff for vectors too short to have a direction.
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>Two-component float vector; converts implicitly to and from <see cref="Vector3"/> (z dropped / z = 0).</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float X;
    public float Y;

    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Left => new(-1f, 0f);
    public static Vector2 Right => new(1f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException($"Vector2 index {index} is out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2 index {index} is out of range.");
            }
        }
    }

    /// <summary>
    /// Squares in double, so large components do not overflow midway: (3e20, 4e20) gives 5e20,
    /// although 3e20 squared does not fit in a float.
    /// </summary>
    public readonly float Magnitude => (float)System.Math.Sqrt((double)X * X + (double)Y * Y);

    /// <summary>
    /// Avoids the square root, so compare it with a squared length. It works in float and becomes
    /// infinite once the sum passes about 3.4e38.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y;

    /// <summary>Unit vector in the same direction, or zero when shorter than 1e-5.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            float m = Magnitude;
            // A NaN length fails this test as well and gives Zero.
            return m > Vector3.NormalizeEpsilon ? new Vector2(X / m, Y / m) : Zero;
        }
    }

    /// <summary>
    /// Overwrites the instance; called on a value returned by a property, it changes only a
    /// temporary copy.
    /// </summary>
    public void Normalize() => this = Normalized;

    public void Set(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z of the 3D cross product: a.x b.y − a.y b.x.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The vector turned 90 degrees counter-clockwise (+X to +Y).</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// Values of t outside [0, 1] extrapolate: from 0 to 10 with t 1.5 gives 15. At t 1 rounding
    /// can leave the result slightly off b.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 diff = target - current;
        float dist = diff.Magnitude;
        // The zero test matters when maxDistanceDelta is negative: the first test then fails for
        // equal points, and the division below would produce NaN.
        if (dist <= maxDistanceDelta || dist == 0f)
        {
            return target;
        }
        // Scales the difference to the step length: from (0, 0) toward (3, 4) with step 2, the
        // factor is 2 / 5 and the result (1.2, 1.6). A negative step moves away from target.
        return current + diff * (maxDistanceDelta / dist);
    }

    /// <summary>
    /// Requires a unit normal, whose sign does not matter. Direction (1, -1) against (0, 1) has dot
    /// -1 and gives (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 direction, Vector2 normal) => direction - normal * (2f * Dot(normal, direction));

    /// <summary>Unsigned angle in degrees, in [0, 180]; 0 when either vector normalises to zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        double fm = from.Magnitude;
        double tm = to.Magnitude;
        if (fm <= Vector3.NormalizeEpsilon || tm <= Vector3.NormalizeEpsilon)
        {
            return 0f;
        }
        double cos = ((double)from.X * to.X + (double)from.Y * to.Y) / (fm * tm);
        // Rounding can push the quotient just past 1 or -1, where Acos returns NaN.
        cos = System.Math.Clamp(cos, -1.0, 1.0);
        return (float)(System.Math.Acos(cos) * (180.0 / System.Math.PI));
    }

    /// <summary>Angle from → to in degrees, positive counter-clockwise (+X toward +Y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // Angle gives the size and Cross the sign: (1, 0) to (0, -1) has cross -1, so -90. Exactly
        // opposite vectors with a zero cross give +180.
        return Cross(from, to) < 0f ? -angle : angle;
    }

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqr = vector.SqrMagnitude;
        // Comparing squares means the root is taken only when shortening: (3, 4) with maxLength 2
        // has 25 > 4 and is scaled by 2 / 5 to (1.2, 1.6).
        if (sqr > maxLength * maxLength)
        {
            return vector * (maxLength / MathF.Sqrt(sqr));
        }
        return vector;
    }

    /// <summary>|a − b|² &lt; 1e-10.</summary>
    public static bool Approximately(Vector2 a, Vector2 b) => (a - b).SqrMagnitude < 1e-10f;

    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);
    /// <summary>
    /// Exact, with no tolerance; Approximately accepts small differences. NaN components make this
    /// false, whereas Equals matches NaN with NaN.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => ToString(null);

    /// <summary>
    /// A null format selects the default float format.
    /// </summary>
    public readonly string ToString(string? format)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, c)}, {Y.ToString(format, c)})";
    }
}
