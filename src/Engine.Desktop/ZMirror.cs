using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Desktop;

/// <summary>
/// The draw boundary: the engine's left-handed world goes to OpenGL's right-handed one through S = diag(1, 1, -1).
/// Positions and directions are mirrored, object and view matrices become S·M·S, and the engine's projection
/// (view looking along +Z) becomes P·S; the picture keeps +X right and +Y up.
/// </summary>
public static class ZMirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>S·M·S: negates the entries with exactly one index on the Z row or column.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 m)
    {
        m.M02 = -m.M02;
        m.M12 = -m.M12;
        m.M32 = -m.M32;
        m.M20 = -m.M20;
        m.M21 = -m.M21;
        m.M23 = -m.M23;
        return m;
    }

    /// <summary>P·S: negates the Z column, so a mirrored view space looking along −Z projects as P did.</summary>
    public static Matrix4x4 Projection(Matrix4x4 p)
    {
        p.M02 = -p.M02;
        p.M12 = -p.M12;
        p.M22 = -p.M22;
        p.M32 = -p.M32;
        return p;
    }

    /// <summary>The same matrix in the window library's layout (row by row, column vectors).</summary>
    public static System.Numerics.Matrix4x4 ToNumerics(in Matrix4x4 m) => new(
        m.M00, m.M01, m.M02, m.M03,
        m.M10, m.M11, m.M12, m.M13,
        m.M20, m.M21, m.M22, m.M23,
        m.M30, m.M31, m.M32, m.M33);

    public static System.Numerics.Vector3 ToNumerics(Vector3 v) => new(v.X, v.Y, v.Z);
}
