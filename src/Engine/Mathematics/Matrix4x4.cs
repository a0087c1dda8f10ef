/*
 * Builds, combines, inverts and applies 4×4 transforms under a column-vector convention, so in a
 * product the right-hand matrix acts first. The factories produce poses, view matrices and
 * projections, taking their rotations from Quaternion through Rotate. Determinant, Inverse and
 * TryInvert share one set of 2×2 minors computed in double by Cofactors, and the two inversion
 * members both go through Invert. Affine matrices keep 0, 0, 0, 1 in the bottom row; a perspective
 * matrix does not, which decides whether MultiplyPoint or the cheaper MultiplyPoint3x4 fits. The
 * struct is mutable and has value semantics, so changing a returned matrix leaves its source
 * alone.
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>4×4 float matrix; Mrc is row r, column c, and vectors are columns (p' = M · p).</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// Declared row by row, although the constructor takes columns. In an affine matrix M03, M13
    /// and M23 hold the translation and the last row is 0, 0, 0, 1.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each line fills one row by taking the same component from all four columns, so X
        // components land in row 0 and W components in row 3.
        M00 = column0.X; M01 = column1.X; M02 = column2.X; M03 = column3.X;
        M10 = column0.Y; M11 = column1.Y; M12 = column2.Y; M13 = column3.Y;
        M20 = column0.Z; M21 = column1.Z; M22 = column2.Z; M23 = column3.Z;
        M30 = column0.W; M31 = column1.W; M32 = column2.W; M33 = column3.W;
    }

    public static Matrix4x4 Zero => default;

    /// <summary>
    /// The initialiser names just the diagonal; new() has already zeroed the other twelve fields.
    /// </summary>
    public static Matrix4x4 Identity => new()
    {
        M00 = 1f,
        M11 = 1f,
        M22 = 1f,
        M33 = 1f,
    };

    public float this[int row, int column]
    {
        // Matching on the pair rejects a bad row or column by itself, so [0, 5] throws instead of
        // reaching another row's element.
        readonly get => (row, column) switch
        {
            (0, 0) => M00,
            (0, 1) => M01,
            (0, 2) => M02,
            (0, 3) => M03,
            (1, 0) => M10,
            (1, 1) => M11,
            (1, 2) => M12,
            (1, 3) => M13,
            (2, 0) => M20,
            (2, 1) => M21,
            (2, 2) => M22,
            (2, 3) => M23,
            (3, 0) => M30,
            (3, 1) => M31,
            (3, 2) => M32,
            (3, 3) => M33,
            _ => throw new IndexOutOfRangeException($"Matrix4x4 index [{row}, {column}] is out of range."),
        };
        set
        {
            // The cast turns a negative index into a huge unsigned one, so one comparison per axis
            // covers both ends. This must come before the flattening below: [0, 5] would otherwise
            // become 5 and overwrite M11.
            if ((uint)row > 3 || (uint)column > 3)
            {
                throw new IndexOutOfRangeException($"Matrix4x4 index [{row}, {column}] is out of range.");
            }
            // Row-major slot number, 0 to 15: [2, 1] gives 2 * 4 + 1 = 9, which is M21. The
            // default branch can only mean 15, because the range check has already run.
            switch (row * 4 + column)
            {
                case 0: M00 = value; break;
                case 1: M01 = value; break;
                case 2: M02 = value; break;
                case 3: M03 = value; break;
                case 4: M10 = value; break;
                case 5: M11 = value; break;
                case 6: M12 = value; break;
                case 7: M13 = value; break;
                case 8: M20 = value; break;
                case 9: M21 = value; break;
                case 10: M22 = value; break;
                case 11: M23 = value; break;
                case 12: M30 = value; break;
                case 13: M31 = value; break;
                case 14: M32 = value; break;
                default: M33 = value; break;
            }
        }
    }

    /// <summary>
    /// X, Y, Z and W of the result come from rows 0 to 3. Equality and hashing are built on this
    /// method.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(M00, M10, M20, M30),
        1 => new Vector4(M01, M11, M21, M31),
        2 => new Vector4(M02, M12, M22, M32),
        3 => new Vector4(M03, M13, M23, M33),
        _ => throw new IndexOutOfRangeException($"Matrix4x4 column {index} is out of range."),
    };

    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(M00, M01, M02, M03),
        1 => new Vector4(M10, M11, M12, M13),
        2 => new Vector4(M20, M21, M22, M23),
        3 => new Vector4(M30, M31, M32, M33),
        _ => throw new IndexOutOfRangeException($"Matrix4x4 row {index} is out of range."),
    };

    public void SetColumn(int index, Vector4 column)
    {
        // Checked up front so that the message names the column; the indexer would report a row
        // and column pair instead.
        if (index is < 0 or > 3)
        {
            throw new IndexOutOfRangeException($"Matrix4x4 column {index} is out of range.");
        }
        this[0, index] = column.X;
        this[1, index] = column.Y;
        this[2, index] = column.Z;
        this[3, index] = column.W;
    }

    public void SetRow(int index, Vector4 row)
    {
        // Same early check as in SetColumn, here to name the row; nothing is written when it
        // throws.
        if (index is < 0 or > 3)
        {
            throw new IndexOutOfRangeException($"Matrix4x4 row {index} is out of range.");
        }
        this[index, 0] = row.X;
        this[index, 1] = row.Y;
        this[index, 2] = row.Z;
        this[index, 3] = row.W;
    }

    /// <summary>Translation part (the fourth column).</summary>
    public readonly Vector3 GetPosition() => new(M03, M13, M23);

    /// <summary>
    /// Relies on ==, and so on Vector4's own ==, for how strictly the elements are compared.
    /// </summary>
    public readonly bool IsIdentity => this == Identity;

    /// <summary>
    /// Names on the left belong to the new matrix and those on the right to this one, so nothing is
    /// overwritten while being read. For a pure rotation the result is also the inverse.
    /// </summary>
    public readonly Matrix4x4 Transpose => new()
    {
        M00 = M00, M01 = M10, M02 = M20, M03 = M30,
        M10 = M01, M11 = M11, M12 = M21, M13 = M31,
        M20 = M02, M21 = M12, M22 = M22, M23 = M32,
        M30 = M03, M31 = M13, M32 = M23, M33 = M33,
    };

    public readonly float Determinant
    {
        get
        {
            Cofactors(out double s0, out double s1, out double s2, out double s3, out double s4, out double s5,
                out double c0, out double c1, out double c2, out double c3, out double c4, out double c5);
            // Laplace expansion over row pairs: each top minor is multiplied by the bottom minor
            // of the two remaining columns, hence indices that add up to 5. For Scale(2, 3, 4), s0
            // = 6 and c5 = 4 while the other products vanish, giving 24. The sum is in double, but
            // the cast can round a tiny determinant to 0.
            return (float)(s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0);
        }
    }

    /// <summary>General inverse. A singular matrix gives IEEE results (infinities/NaN); use <see cref="TryInvert"/> to test.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // The returned determinant is dropped here, so a caller who needs to know whether the
            // inverse is usable has to call TryInvert.
            Invert(out Matrix4x4 result);
            return result;
        }
    }

    /// <summary>Inverts the matrix; false (and <see cref="Zero"/>) when the determinant is zero or not finite.</summary>
    public readonly bool TryInvert(out Matrix4x4 result)
    {
        // The test uses the unrounded double. A uniform scale of 1e-20 has a determinant near
        // 1e-60, which is 0 as a float but passes here, and the inverse gets elements near 1e20.
        double det = Invert(out result);
        if (det == 0.0 || !double.IsFinite(det))
        {
            // Replaces the infinities or NaN that Invert has already written.
            result = Zero;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Computes the adjugate divided by the determinant, fills r even for a singular matrix, and
    /// returns the determinant in double so that TryInvert can judge it.
    /// </summary>
    private readonly double Invert(out Matrix4x4 r)
    {
        Cofactors(out double s0, out double s1, out double s2, out double s3, out double s4, out double s5,
            out double c0, out double c1, out double c2, out double c3, out double c4, out double c5);
        double det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        // Floating-point division by zero does not throw; k becomes infinite and the elements
        // below turn into infinities or NaN.
        double k = 1.0 / det;
        // Widening first keeps the products below in double. It also means every field is read
        // before r is assigned, so m.TryInvert(out m) works on a single variable.
        double a00 = M00, a01 = M01, a02 = M02, a03 = M03;
        double a10 = M10, a11 = M11, a12 = M12, a13 = M13;
        double a20 = M20, a21 = M21, a22 = M22, a23 = M23;
        double a30 = M30, a31 = M31, a32 = M32, a33 = M33;
        // Rows 0 and 1 of the source combine with the bottom minors (c), rows 2 and 3 with the top
        // minors (s). For Scale(2, 3, 4), M00 = 3 * 4 / 24 = 0.5.
        r = new Matrix4x4
        {
            M00 = (float)((a11 * c5 - a12 * c4 + a13 * c3) * k),
            M01 = (float)((-a01 * c5 + a02 * c4 - a03 * c3) * k),
            M02 = (float)((a31 * s5 - a32 * s4 + a33 * s3) * k),
            M03 = (float)((-a21 * s5 + a22 * s4 - a23 * s3) * k),
            M10 = (float)((-a10 * c5 + a12 * c2 - a13 * c1) * k),
            M11 = (float)((a00 * c5 - a02 * c2 + a03 * c1) * k),
            M12 = (float)((-a30 * s5 + a32 * s2 - a33 * s1) * k),
            M13 = (float)((a20 * s5 - a22 * s2 + a23 * s1) * k),
            M20 = (float)((a10 * c4 - a11 * c2 + a13 * c0) * k),
            M21 = (float)((-a00 * c4 + a01 * c2 - a03 * c0) * k),
            M22 = (float)((a30 * s4 - a31 * s2 + a33 * s0) * k),
            M23 = (float)((-a20 * s4 + a21 * s2 - a23 * s0) * k),
            M30 = (float)((-a10 * c3 + a11 * c1 - a12 * c0) * k),
            M31 = (float)((a00 * c3 - a01 * c1 + a02 * c0) * k),
            M32 = (float)((-a30 * s3 + a31 * s1 - a32 * s0) * k),
            M33 = (float)((a20 * s3 - a21 * s1 + a22 * s0) * k),
        };
        return det;
    }

    // 2×2 minors of the top two rows (s) and the bottom two rows (c).
    private readonly void Cofactors(out double s0, out double s1, out double s2, out double s3, out double s4, out double s5,
        out double c0, out double c1, out double c2, out double c3, out double c4, out double c5)
    {
        // The casts come before the multiplication: a product of two floats fits a double exactly,
        // so only the subtraction can round. Column pairs run 01, 02, 03, 12, 13, 23 for s0 to s5.
        s0 = (double)M00 * M11 - (double)M10 * M01;
        s1 = (double)M00 * M12 - (double)M10 * M02;
        s2 = (double)M00 * M13 - (double)M10 * M03;
        s3 = (double)M01 * M12 - (double)M11 * M02;
        s4 = (double)M01 * M13 - (double)M11 * M03;
        s5 = (double)M02 * M13 - (double)M12 * M03;
        // The c minors use the same column pairs in the same numbering, so c5 covers columns 2 and
        // 3, the complement of s0. Determinant and Invert both depend on this pairing.
        c5 = (double)M22 * M33 - (double)M32 * M23;
        c4 = (double)M21 * M33 - (double)M31 * M23;
        c3 = (double)M21 * M32 - (double)M31 * M22;
        c2 = (double)M20 * M33 - (double)M30 * M23;
        c1 = (double)M20 * M32 - (double)M30 * M22;
        c0 = (double)M20 * M31 - (double)M30 * M21;
    }

    public static Matrix4x4 Translate(Vector3 v)
    {
        Matrix4x4 m = Identity;
        m.M03 = v.X;
        m.M13 = v.Y;
        m.M23 = v.Z;
        return m;
    }

    /// <summary>Rotation matrix of the unit quaternion q.</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        // Doubling once up front gives the 2xy style products cheaply. The formula assumes unit
        // length; other lengths distort the result instead of only rotating. For +90 degrees about
        // Y, yy and wy are both 1, so M02 = 1 and M00 = M22 = 0, which sends +Z to +X.
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Matrix4x4
        {
            M00 = 1f - (yy + zz), M01 = xy - wz, M02 = xz + wy,
            M10 = xy + wz, M11 = 1f - (xx + zz), M12 = yz - wx,
            M20 = xz - wy, M21 = yz + wx, M22 = 1f - (xx + yy),
            M33 = 1f,
        };
    }

    public static Matrix4x4 Scale(Vector3 v) => new()
    {
        M00 = v.X,
        M11 = v.Y,
        M22 = v.Z,
        M33 = 1f,
    };

    /// <summary>Translation · rotation · scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Equals Translate * Rotate * Scale without two full products; the bottom row 0, 0, 0, 1
        // comes from Rotate.
        Matrix4x4 m = Rotate(rotation);
        // Scaling whole columns puts the scale before the rotation; scaling rows would stretch
        // along the already rotated axes. With scale.X = 2 and a +90 degree yaw, (1, 0, 0) goes to
        // (0, 0, -2).
        m.M00 *= scale.X; m.M10 *= scale.X; m.M20 *= scale.X;
        m.M01 *= scale.Y; m.M11 *= scale.Y; m.M21 *= scale.Y;
        m.M02 *= scale.Z; m.M12 *= scale.Z; m.M22 *= scale.Z;
        m.M03 = position.X;
        m.M13 = position.Y;
        m.M23 = position.Z;
        return m;
    }

    /// <summary>Pose of an object at eye whose +Z looks at target (camera-to-world for a camera).</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up) =>
        TRS(eye, Quaternion.LookRotation(target - eye, up), Vector3.One);

    /// <summary>World-to-view matrix of a camera at eye looking at target; view space looks along +Z.</summary>
    public static Matrix4x4 ViewLookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        // Inverts the LookAt pose directly, which works because that pose has no scale: the
        // rotation is inverted, then the eye position is carried through it.
        Matrix4x4 r = Rotate(Quaternion.Inverse(Quaternion.LookRotation(target - eye, up)));
        // The eye must map to the view origin, so the translation is the rotated -eye. With the
        // eye at (0, 0, -5) looking at the origin, t is (0, 0, 5) and the origin lies 5 units
        // ahead.
        Vector3 t = r.MultiplyVector(-eye);
        r.M03 = t.X;
        r.M13 = t.Y;
        r.M23 = t.Z;
        return r;
    }

    /// <summary>
    /// Perspective projection of a view space looking along +Z: clip w = view z, NDC z is −1 at near and +1 at far,
    /// NDC x/y are +1 at the right/top edge.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // Cotangent of half the angle. It scales y unchanged and x after division by aspect, so
        // fovDegrees is the vertical field of view and aspect is width over height.
        float f = 1f / MathF.Tan(fovDegrees * EngineMath.Deg2Rad * 0.5f);
        float depth = far - near;
        // M33 stays 0 and M32 is 1, so clip w is exactly view z. With near 1 and far 3, M22 = 2
        // and M23 = -3: z = 1 gives -1 / 1 = -1 and z = 3 gives 3 / 3 = 1. Near and far must
        // differ.
        return new Matrix4x4
        {
            M00 = f / aspect,
            M11 = f,
            M22 = (far + near) / depth,
            M23 = -2f * far * near / depth,
            M32 = 1f,
        };
    }

    /// <summary>Orthographic projection of the view box to NDC [−1, 1]³ (z −1 at near, +1 at far, view along +Z).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        // Each axis gets a scale of 2 / size and an offset that centres the box. For left 0 and
        // right 800, M00 = 0.0025 and M03 = -1, so x = 800 lands on 1. Opposite bounds must
        // differ, or the divisions give non-finite elements.
        return new Matrix4x4
        {
            M00 = 2f / (right - left),
            M03 = -(right + left) / (right - left),
            M11 = 2f / (top - bottom),
            M13 = -(top + bottom) / (top - bottom),
            M22 = 2f / (far - near),
            M23 = -(far + near) / (far - near),
            M33 = 1f,
        };
    }

    /// <summary>Transforms a point with the full matrix, dividing by the resulting w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = M00 * p.X + M01 * p.Y + M02 * p.Z + M03;
        float y = M10 * p.X + M11 * p.Y + M12 * p.Z + M13;
        float z = M20 * p.X + M21 * p.Y + M22 * p.Z + M23;
        // Is 1 for points under an affine matrix. Under Perspective it is the view depth, so a
        // point with z = 0 divides by zero and yields infinities or NaN rather than an exception.
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        return new Vector3(x / w, y / w, z / w);
    }

    /// <summary>Transforms a point by the affine part (ignores the bottom row).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Transforms a direction by the upper 3×3 (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    /// <summary>
    /// Row of a times column of b, so (a * b) * v equals a * (b * v) apart from rounding. Order
    /// matters: moving by 1 after doubling takes x = 1 to 3, while doubling after the move gives 4.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        M00 = a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30,
        M01 = a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31,
        M02 = a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32,
        M03 = a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33,
        M10 = a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30,
        M11 = a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M20 = a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30,
        M21 = a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M30 = a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30,
        M31 = a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    /// <summary>
    /// Keeps the resulting w and does no division. An input w of 1 picks up the translation column,
    /// and 0 leaves it out.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z + m.M03 * v.W,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z + m.M13 * v.W,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z + m.M23 * v.W,
        m.M30 * v.X + m.M31 * v.Y + m.M32 * v.Z + m.M33 * v.W);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) =>
        a.GetColumn(0) == b.GetColumn(0) && a.GetColumn(1) == b.GetColumn(1)
        && a.GetColumn(2) == b.GetColumn(2) && a.GetColumn(3) == b.GetColumn(3);

    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !(a == b);

    /// <summary>
    /// Uses Vector4.Equals where the operator uses Vector4's ==, so any difference between those
    /// two shows up here as well.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
        && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// Hashes the same four columns that Equals compares, so the two need to change together.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString(null);

    /// <summary>Four rows, tab-separated, one per line.</summary>
    public readonly string ToString(string? format)
    {
        // Invariant culture keeps the decimal point the same on every machine; the format, which
        // may be null, applies to each element.
        CultureInfo c = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            Vector4 row = GetRow(r);
            sb.Append(row.X.ToString(format, c)).Append('\t')
                .Append(row.Y.ToString(format, c)).Append('\t')
                .Append(row.Z.ToString(format, c)).Append('\t')
                .Append(row.W.ToString(format, c));
            // Newlines only separate rows, so the text does not end with one.
            if (r < 3)
            {
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}
