using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>Rotation quaternion (X, Y, Z vector part, W scalar part). +90 degrees about +Y turns +Z into +X.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    private const double DegToRadD = System.Math.PI / 180.0;
    private const double RadToDegD = 180.0 / System.Math.PI;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Quaternion index {index} is out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Quaternion index {index} is out of range.");
            }
        }
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), each wrapped to [0, 360). Setting builds <see cref="Euler(Vector3)"/>.</summary>
    public Vector3 EulerAngles
    {
        readonly get
        {
            Vector3 raw = EulerDegreesRaw(this);
            return new Vector3(EngineMath.WrapAngle(raw.X), EngineMath.WrapAngle(raw.Y), EngineMath.WrapAngle(raw.Z));
        }
        set => this = Euler(value);
    }

    public readonly Quaternion Normalized
    {
        get
        {
            double m = System.Math.Sqrt((double)X * X + (double)Y * Y + (double)Z * Z + (double)W * W);
            if (m < 1e-12)
            {
                return Identity;
            }
            return new Quaternion((float)(X / m), (float)(Y / m), (float)(Z / m), (float)(W / m));
        }
    }

    public void Normalize() => this = Normalized;

    /// <summary>Rotation from Euler angles in degrees: yaw y about Y, pitch x about X, roll z about Z, q = qY·qX·qZ.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        double hy = y * DegToRadD * 0.5;
        double hp = x * DegToRadD * 0.5;
        double hr = z * DegToRadD * 0.5;
        double sy = System.Math.Sin(hy), cy = System.Math.Cos(hy);
        double sp = System.Math.Sin(hp), cp = System.Math.Cos(hp);
        double sr = System.Math.Sin(hr), cr = System.Math.Cos(hr);
        return new Quaternion(
            (float)(cp * sy * sr + sp * cy * cr),
            (float)(cp * sy * cr - sp * cy * sr),
            (float)(cp * cy * sr - sp * sy * cr),
            (float)(sp * sy * sr + cp * cy * cr));
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>
    /// Euler read-back before wrapping: (pitch, yaw, roll) radians × 57.29578, each in [-180, 180] (pitch in [-90, 90]).
    /// Near the poles (|x w − y z| &gt; 0.4995 |q|²) roll is 0 and yaw carries the whole turn.
    /// </summary>
    public static Vector3 EulerDegreesRaw(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double t = x * w - y * z;
        double u = x * x + y * y + z * z + w * w;
        double yaw, pitch, roll;
        if (t > 0.4995 * u)
        {
            yaw = 2.0 * System.Math.Atan2(y, x);
            pitch = System.Math.PI / 2.0;
            roll = 0.0;
        }
        else if (t < -0.4995 * u)
        {
            yaw = -2.0 * System.Math.Atan2(y, x);
            pitch = -System.Math.PI / 2.0;
            roll = 0.0;
        }
        else
        {
            yaw = System.Math.Atan2(2.0 * (w * y + z * x), 1.0 - 2.0 * (x * x + y * y));
            pitch = System.Math.Asin(System.Math.Clamp(2.0 * (w * x - y * z), -1.0, 1.0));
            roll = System.Math.Atan2(2.0 * (w * z + x * y), 1.0 - 2.0 * (x * x + z * z));
        }
        return new Vector3((float)pitch * EngineMath.Rad2Deg, (float)yaw * EngineMath.Rad2Deg, (float)roll * EngineMath.Rad2Deg);
    }

    /// <summary>Rotation of angle degrees about axis (right-hand rule in these coordinates); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.Normalized;
        if (n == Vector3.Zero)
        {
            return Identity;
        }
        double half = angle * DegToRadD * 0.5;
        double s = System.Math.Sin(half);
        return new Quaternion((float)(n.X * s), (float)(n.Y * s), (float)(n.Z * s), (float)System.Math.Cos(half));
    }

    /// <summary>Angle in degrees [0, 360] and unit axis; the axis is +X when the rotation is (nearly) identity.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalized;
        if (q.W < 0f)
        {
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }
        double w = System.Math.Clamp((double)q.W, -1.0, 1.0);
        double half = System.Math.Acos(w);
        double s = System.Math.Sin(half);
        angle = (float)(2.0 * half * RadToDegD);
        if (s < 1e-6)
        {
            axis = Vector3.Right;
            angle = 0f;
            return;
        }
        axis = new Vector3((float)(q.X / s), (float)(q.Y / s), (float)(q.Z / s));
    }

    /// <summary>Shortest rotation turning direction from into direction to; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 f = from.Normalized;
        Vector3 t = to.Normalized;
        if (f == Vector3.Zero || t == Vector3.Zero)
        {
            return Identity;
        }
        double d = Vector3.Dot(f, t);
        if (d >= 1.0 - 1e-7)
        {
            return Identity;
        }
        if (d <= -1.0 + 1e-7)
        {
            Vector3 axis = Vector3.Cross(Vector3.Right, f);
            if (axis.SqrMagnitude < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.Up, f);
            }
            axis = axis.Normalized;
            return new Quaternion(axis.X, axis.Y, axis.Z, 0f);
        }
        Vector3 c = Vector3.Cross(f, t);
        return new Quaternion(c.X, c.Y, c.Z, (float)(1.0 + d)).Normalized;
    }

    /// <summary>
    /// Rotation whose +Z is forward and whose +Y lies toward up. Identity for a zero forward; the shortest
    /// rotation from +Z when forward is parallel to up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.Normalized;
        if (f == Vector3.Zero)
        {
            return Identity;
        }
        Vector3 r = Vector3.Cross(up, f).Normalized;
        if (r == Vector3.Zero)
        {
            return FromToRotation(Vector3.Forward, f);
        }
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>Quaternion of the orthonormal basis whose columns are right, up and forward.</summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        double m00 = r.X, m10 = r.Y, m20 = r.Z;
        double m01 = u.X, m11 = u.Y, m21 = u.Z;
        double m02 = f.X, m12 = f.Y, m22 = f.Z;
        double trace = m00 + m11 + m22;
        double x, y, z, w;
        if (trace > 0.0)
        {
            double s = System.Math.Sqrt(trace + 1.0) * 2.0;
            w = 0.25 * s;
            x = (m21 - m12) / s;
            y = (m02 - m20) / s;
            z = (m10 - m01) / s;
        }
        else if (m00 > m11 && m00 > m22)
        {
            double s = System.Math.Sqrt(1.0 + m00 - m11 - m22) * 2.0;
            w = (m21 - m12) / s;
            x = 0.25 * s;
            y = (m01 + m10) / s;
            z = (m02 + m20) / s;
        }
        else if (m11 > m22)
        {
            double s = System.Math.Sqrt(1.0 + m11 - m00 - m22) * 2.0;
            w = (m02 - m20) / s;
            x = (m01 + m10) / s;
            y = 0.25 * s;
            z = (m12 + m21) / s;
        }
        else
        {
            double s = System.Math.Sqrt(1.0 + m22 - m00 - m11) * 2.0;
            w = (m10 - m01) / s;
            x = (m02 + m20) / s;
            y = (m12 + m21) / s;
            z = 0.25 * s;
        }
        return new Quaternion((float)x, (float)y, (float)z, (float)w).Normalized;
    }

    /// <summary>
    /// Rotation read from the upper 3×3 of m: each component from the diagonal, signs from the off-diagonal
    /// differences (a zero sign counts as positive).
    /// </summary>
    public static Quaternion FromMatrix(Matrix4x4 m)
    {
        float w = MathF.Sqrt(MathF.Max(0f, 1f + m.M00 + m.M11 + m.M22)) / 2f;
        float x = MathF.Sqrt(MathF.Max(0f, 1f + m.M00 - m.M11 - m.M22)) / 2f;
        float y = MathF.Sqrt(MathF.Max(0f, 1f - m.M00 + m.M11 - m.M22)) / 2f;
        float z = MathF.Sqrt(MathF.Max(0f, 1f - m.M00 - m.M11 + m.M22)) / 2f;
        x *= EngineMath.Sign(x * (m.M21 - m.M12));
        y *= EngineMath.Sign(y * (m.M02 - m.M20));
        z *= EngineMath.Sign(z * (m.M10 - m.M01));
        return new Quaternion(x, y, z, w);
    }

    /// <summary>Inverse rotation; for unit quaternions this is the conjugate.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float n = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        return new Quaternion(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>Angle in degrees [0, 180] between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        double na = System.Math.Sqrt(Dot(a, a));
        double nb = System.Math.Sqrt(Dot(b, b));
        double d = System.Math.Abs((double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W) / (na * nb);
        if (double.IsNaN(d))
        {
            return 0f;
        }
        if (d >= 1.0 - 1e-7)
        {
            return 0f;
        }
        return (float)(2.0 * System.Math.Acos(d) * RadToDegD);
    }

    /// <summary>Normalised linear interpolation on the shorter arc, t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        }
        float s = 1f - t;
        return new Quaternion(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t, a.W * s + b.W * t).Normalized;
    }

    /// <summary>Spherical interpolation on the shorter arc, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, EngineMath.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = a.Normalized;
        b = b.Normalized;
        double d = Dot(a, b);
        if (d < 0.0)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            d = -d;
        }
        double wa, wb;
        if (d > 0.9995)
        {
            wa = 1.0 - t;
            wb = t;
        }
        else
        {
            double theta = System.Math.Acos(System.Math.Min(d, 1.0));
            double sin = System.Math.Sin(theta);
            wa = System.Math.Sin((1.0 - t) * theta) / sin;
            wb = System.Math.Sin(t * theta) / sin;
        }
        return new Quaternion(
            (float)(a.X * wa + b.X * wb),
            (float)(a.Y * wa + b.Y * wb),
            (float)(a.Z * wa + b.Z * wb),
            (float)(a.W * wa + b.W * wb)).Normalized;
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Composition: (a * b) * v = a * (b * v).</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates point by the (unit) rotation q.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float tx = 2f * (q.Y * v.Z - q.Z * v.Y);
        float ty = 2f * (q.Z * v.X - q.X * v.Z);
        float tz = 2f * (q.X * v.Y - q.Y * v.X);
        return new Vector3(
            v.X + q.W * tx + (q.Y * tz - q.Z * ty),
            v.Y + q.W * ty + (q.Z * tx - q.X * tz),
            v.Z + q.W * tz + (q.X * ty - q.Y * tx));
    }

    public static bool operator ==(Quaternion a, Quaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => ToString(null);

    public readonly string ToString(string? format)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, c)}, {Y.ToString(format, c)}, {Z.ToString(format, c)}, {W.ToString(format, c)})";
    }
}
