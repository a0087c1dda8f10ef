/*
 * Checks matrix construction, inversion, point transforms and the projection and view matrices.
 * Many tests build the same result in two ways, for instance with TRS against quaternion and
 * vector arithmetic, so a mistake in order or handedness shows as a mismatch. Vectors are columns
 * multiplied from the left by the matrix, the translation sits in column 3, and forward is +Z.
 * Exact comparisons are kept for values that involve no rounding.
 */
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Math;

public class Matrix4x4Tests
{
    /// <summary>
    /// The last pose mirrors X and shrinks Z, which gives a negative determinant of -0.25. No scale
    /// is zero, because the inverse tests need an invertible matrix.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), Vector3.One },
        { new Vector3(-5f, 0.5f, 10f), new Vector3(30f, 45f, 60f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(100f, -20f, 7f), new Vector3(-80f, 200f, 10f), new Vector3(-1f, 1f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TrsTimesInverse_IsIdentity(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        // Both orders are checked, since the inverse has to work from the left as well as from the
        // right.
        Approx.Near(Matrix4x4.Identity, m * m.Inverse, 1e-4f);
        Approx.Near(Matrix4x4.Identity, m.Inverse * m, 1e-4f);
        Assert.True(m.TryInvert(out Matrix4x4 inv));
        // The zero tolerance demands that TryInvert and the Inverse property give the same
        // numbers, not merely close ones.
        Approx.Near(m.Inverse, inv, 0f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Trs_ScalesThenRotatesThenTranslates(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion q = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, q, scale);
        var p = new Vector3(0.5f, -1f, 2f);
        // The left side applies scale, rotation and translation by hand, in that order.
        Approx.Near(position + q * Vector3.Scale(scale, p), m.MultiplyPoint3x4(p), 1e-4f);
        // In a product the rightmost matrix acts first, so the scale stands last.
        Approx.Near(Matrix4x4.Translate(position) * Matrix4x4.Rotate(q) * Matrix4x4.Scale(scale), m, 1e-5f);
        // Rotation and translation leave the determinant alone, so it is the product of the
        // scales; the third pose gives 2 * 0.5 * 3 = 3.
        Approx.Near(scale.X * scale.Y * scale.Z, m.Determinant, 1e-4f);
    }

    [Fact]
    public void MultiplyPoint_TranslatesButMultiplyVectorDoesNot()
    {
        // Forward turns to +X, doubles to 2 and is then moved by 10, which gives 12 for points and
        // 2 for vectors. The Vector4 forms below make the same choice through w, 1 or 0.
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(10f, 0f, 0f), Quaternion.AngleAxis(90f, Vector3.Up), new Vector3(2f, 2f, 2f));
        Approx.Near(new Vector3(12f, 0f, 0f), m.MultiplyPoint(Vector3.Forward), Approx.Tight);
        Approx.Near(new Vector3(12f, 0f, 0f), m.MultiplyPoint3x4(Vector3.Forward), Approx.Tight);
        Approx.Near(new Vector3(2f, 0f, 0f), m.MultiplyVector(Vector3.Forward), Approx.Tight);
        Approx.Near(new Vector3(2f, 0f, 0f), (Vector3)(m * new Vector4(Vector3.Forward, 0f)), Approx.Tight);
        Approx.Near(new Vector3(12f, 0f, 0f), (Vector3)(m * new Vector4(Vector3.Forward, 1f)), Approx.Tight);
    }

    [Fact]
    public void MultiplyPoint_DividesByW()
    {
        Matrix4x4 m = Matrix4x4.Identity;
        // Setting the bottom row makes w depend on z, as a projection does. Dividing (4, 6, 2) by
        // w = 4 gives the expected point.
        m.M33 = 2f;
        m.M32 = 1f;
        var p = new Vector3(4f, 6f, 2f);
        // w = z + 2 = 4
        Assert.Equal(new Vector3(1f, 1.5f, 0.5f), m.MultiplyPoint(p));
        // The 3x4 form ignores the bottom row, so it fits only matrices without projection.
        Assert.Equal(p, m.MultiplyPoint3x4(p));
    }

    [Fact]
    public void Inverse_OfAGeneralMatrix()
    {
        // The bottom row is not (0, 0, 0, 1), so a shortcut meant for affine matrices would fail
        // here.
        var m = new Matrix4x4(
            new Vector4(2f, 0f, 1f, 0.5f),
            new Vector4(1f, 3f, 0f, 0f),
            new Vector4(0f, 1f, 4f, 1f),
            new Vector4(1f, 0f, 2f, 2f));
        Approx.Near(Matrix4x4.Identity, m * m.Inverse, 1e-5f);
        Approx.Near(m.Determinant * m.Inverse.Determinant, 1f, 1e-5f);
        Approx.Near(m.Determinant, m.Transpose.Determinant, 1e-4f);
    }

    [Fact]
    public void Singular_TryInvertFails()
    {
        // Scaling Y by zero flattens space and cannot be undone. TryInvert reports that with false
        // and a zero matrix.
        Matrix4x4 m = Matrix4x4.Scale(new Vector3(1f, 0f, 1f));
        Assert.Equal(0f, m.Determinant);
        Assert.False(m.TryInvert(out Matrix4x4 inv));
        Assert.Equal(Matrix4x4.Zero, inv);
    }

    [Fact]
    public void Rotate_MatchesQuaternionRotation()
    {
        Quaternion q = Quaternion.Euler(25f, -60f, 110f);
        Matrix4x4 m = Matrix4x4.Rotate(q);
        foreach (Vector3 v in new[] { Vector3.Right, Vector3.Up, Vector3.Forward, new Vector3(1f, 2f, 3f) })
        {
            Approx.Near(q * v, m.MultiplyVector(v), 1e-5f);
        }
        // For a pure rotation the transpose is the inverse; any scale would break this.
        Approx.Near(m.Inverse, m.Transpose, 1e-5f);
    }

    [Fact]
    public void Columns_AreTheImagesOfTheAxes()
    {
        // A quarter turn about up takes +X to -Z and +Z to +X, which is what columns 0 and 2 must
        // hold.
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(7f, 8f, 9f), Quaternion.AngleAxis(90f, Vector3.Up), Vector3.One);
        Approx.Near(Vector3.Back, (Vector3)m.GetColumn(0), Approx.Tight);
        Approx.Near(Vector3.Right, (Vector3)m.GetColumn(2), Approx.Tight);
        Assert.Equal(new Vector4(7f, 8f, 9f, 1f), m.GetColumn(3));
        Assert.Equal(new Vector3(7f, 8f, 9f), m.GetPosition());

        m.SetColumn(3, new Vector4(1f, 2f, 3f, 1f));
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), m.GetColumn(3));
        // The last entry is 2 because the new column 3 put it in row 1, so this catches rows and
        // columns being swapped.
        Assert.Equal(new Vector4(m.M10, m.M11, m.M12, 2f), m.GetRow(1));
        // The indexer takes the row first, then the column.
        m[2, 1] = 5f;
        Assert.Equal(5f, m.M21);
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
    }

    [Fact]
    public void Perspective_MapsTheFrustumToClipSpace()
    {
        Matrix4x4 p = Matrix4x4.Perspective(90f, 2f, 1f, 101f);
        // Depth runs from -1 at the near plane to 1 at the far plane, and visible points have
        // positive z.
        Approx.Near(-1f, p.MultiplyPoint(new Vector3(0f, 0f, 1f)).Z, Approx.Tight);
        Approx.Near(1f, p.MultiplyPoint(new Vector3(0f, 0f, 101f)).Z, 1e-5f);
        // At depth 10 a 90 degree vertical fov reaches y = 10, and aspect 2 reaches x = 20.
        Approx.Near(new Vector2(1f, 1f), (Vector2)p.MultiplyPoint(new Vector3(20f, 10f, 10f)), Approx.Tight);
        // At depth 10 the half width is 20, so x = -10 lies halfway to the left edge.
        Approx.Near(new Vector2(-0.5f, 0f), (Vector2)p.MultiplyPoint(new Vector3(-10f, 0f, 10f)), Approx.Tight);
    }

    [Fact]
    public void Ortho_MapsTheBoxToTheUnitCube()
    {
        // Opposite corners are enough, since each axis is mapped linearly by its own pair of
        // limits.
        Matrix4x4 o = Matrix4x4.Ortho(-4f, 4f, -3f, 3f, 0.5f, 10.5f);
        Approx.Near(new Vector3(-1f, -1f, -1f), o.MultiplyPoint(new Vector3(-4f, -3f, 0.5f)), Approx.Tight);
        Approx.Near(new Vector3(1f, 1f, 1f), o.MultiplyPoint(new Vector3(4f, 3f, 10.5f)), Approx.Tight);
    }

    [Fact]
    public void ViewLookAt_PutsTheTargetOnThePositiveZAxis()
    {
        var eye = new Vector3(5f, 3f, -2f);
        var target = new Vector3(-1f, 0f, 4f);
        Matrix4x4 view = Matrix4x4.ViewLookAt(eye, target, Vector3.Up);
        Vector3 t = view.MultiplyPoint3x4(target);
        // The offset (-6, -3, 6) has length 9, so the target lands at (0, 0, 9): distance is kept
        // and the view has no scale.
        Approx.Near(new Vector3(0f, 0f, Vector3.Distance(eye, target)), t, 1e-4f);
        Approx.Near(Vector3.Zero, view.MultiplyPoint3x4(eye), 1e-5f);
        // LookAt places a camera in the world and ViewLookAt is its inverse, which takes world
        // points into camera space.
        Approx.Near(Matrix4x4.LookAt(eye, target, Vector3.Up).Inverse, view, 1e-5f);
        // A point to the camera's right stays on +X in view space.
        Assert.True(view.MultiplyPoint3x4(eye + Matrix4x4.LookAt(eye, target, Vector3.Up).MultiplyVector(Vector3.Right)).X > 0.99f);
    }
}
