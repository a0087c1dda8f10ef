/*
 * Pins down the numeric conventions of the vector types: handedness, zero thresholds, clamping,
 * equality, conversions and text output. Each test builds its own vectors and calls the operation
 * directly, with no state carried between tests. Results that involve roots or trigonometry go
 * through Approx.Near with a tolerance, while exact arithmetic uses Assert.Equal.
 * Quaternion.AngleAxis serves as a second source for the turning direction, so the cross product,
 * signed angle and rotation have to agree with each other.
 */
using System.Globalization;
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void Cross_FollowsTheRotationRule()
    {
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up));
        // A small turn about +Y moves +Z toward +X, which is Up x Forward.
        Assert.Equal(Vector3.Right, Vector3.Cross(Vector3.Up, Vector3.Forward));
        // A 1 degree turn moves the tip by about (0.017, 0, -0.0002). Its dot product with Up x
        // Forward is positive only if quaternions turn the same way as the cross product.
        Vector3 turned = Quaternion.AngleAxis(1f, Vector3.Up) * Vector3.Forward;
        Assert.True(Vector3.Dot(turned - Vector3.Forward, Vector3.Cross(Vector3.Up, Vector3.Forward)) > 0f);
    }

    /// <summary>
    /// The third row has length 5e-6 * sqrt(3), about 8.7e-6, so the test is on the length and not
    /// on single components. Together with the 2e-5 row of the next test it places the threshold
    /// between those two lengths.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f)]
    [InlineData(5e-6f, 5e-6f, 5e-6f)]
    public void Normalized_BelowTheThresholdIsZero(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(Vector3.Zero, v.Normalized);
        v.Normalize();
        Assert.Equal(Vector3.Zero, v);
        Assert.Equal(Vector2.Zero, new Vector2(x, y).Normalized);
    }

    /// <summary>
    /// Squaring 1e20 gives 1e40, beyond the float maximum of about 3.4e38, so the length must be
    /// computed in a way that does not overflow in single precision.
    /// </summary>
    [Theory]
    [InlineData(2e-5f, 0f, 0f)]
    [InlineData(3f, -4f, 12f)]
    [InlineData(1e20f, 1e20f, 0f)]
    public void Normalized_AboveTheThresholdHasUnitLength(float x, float y, float z)
    {
        Vector3 n = new Vector3(x, y, z).Normalized;
        Approx.Near(1f, n.Magnitude, Approx.Tight);
        // Unit length alone would also accept a vector pointing the wrong way; the positive dot
        // product rules that out.
        Assert.True(Vector3.Dot(n, new Vector3(x, y, z)) > 0f);
    }

    /// <summary>
    /// Vectors too short to normalise count as zero and give 0 degrees. That is why the 1e-6 row
    /// expects 0 although it points opposite to Left.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.Forward, Vector3.Right, 90f },
        { Vector3.Forward, Vector3.Back, 180f },
        { Vector3.Up, new Vector3(0f, 5f, 0f), 0f },
        { new Vector3(1f, 1f, 0f), Vector3.Right, 45f },
        { Vector3.Zero, Vector3.Right, 0f },
        { Vector3.Up, Vector3.Zero, 0f },
        { new Vector3(1e-6f, 0f, 0f), Vector3.Left, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_IsUnsignedAndZeroForZeroVectors(Vector3 from, Vector3 to, float expected)
    {
        Approx.Near(expected, Vector3.Angle(from, to), 1e-3f);
        Approx.Near(expected, Vector3.Angle(to, from), 1e-3f);
        // Y and Z are folded into one 2D coordinate so the same table serves Vector2. This keeps
        // the angles only while no vector in the table has both Y and Z set, so new rows must
        // respect that.
        Approx.Near(expected, Vector2.Angle(new Vector2(from.X, from.Y + from.Z), new Vector2(to.X, to.Y + to.Z)), 1e-3f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    [InlineData(170f)]
    public void SignedAngle_HasTheSignOfTheTurnAboutTheAxis(float degrees)
    {
        Vector3 to = Quaternion.AngleAxis(degrees, Vector3.Up) * Vector3.Forward;
        Approx.Near(degrees, Vector3.SignedAngle(Vector3.Forward, to, Vector3.Up), 1e-3f);
        // Looking along the opposite axis turns the same rotation into its negative.
        Approx.Near(-degrees, Vector3.SignedAngle(Vector3.Forward, to, Vector3.Down), 1e-3f);
    }

    [Fact]
    public void SignedAngle2D_IsCounterClockwise()
    {
        // The 2D version takes no axis; with X to the right and Y up, Right to Up is the positive
        // quarter turn.
        Approx.Near(90f, Vector2.SignedAngle(Vector2.Right, Vector2.Up), Approx.Tight);
        Approx.Near(-90f, Vector2.SignedAngle(Vector2.Right, Vector2.Down), Approx.Tight);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Lerp_ClampsButLerpUnclampedDoesNot(float t, float clamped)
    {
        var a = new Vector3(0f, 10f, -2f);
        var b = new Vector3(4f, 10f, 2f);
        // For t = 3 the clamped form stops at b, while the unclamped one runs on to (12, 10, 10).
        // For t = -1 they give a and (-4, 10, -6).
        Approx.Near(a + (b - a) * clamped, Vector3.Lerp(a, b, t), Approx.Tight);
        Approx.Near(a + (b - a) * t, Vector3.LerpUnclamped(a, b, t), Approx.Tight);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(10f, 5f)]
    [InlineData(5f, 5f)]
    public void MoveTowards_NeverPassesTheTarget(float step, float expectedTravel)
    {
        Vector3 start = Vector3.Zero;
        // The target is 5 away, so a step of 10 travels only 5 and lands on it. The angle check
        // below confirms that the shorter step stays on the straight line.
        var target = new Vector3(3f, 4f, 0f);
        Vector3 r = Vector3.MoveTowards(start, target, step);
        Approx.Near(expectedTravel, Vector3.Distance(start, r), Approx.Tight);
        Approx.Near(0f, Vector3.Angle(target, r), 1e-3f);
    }

    [Fact]
    public void ProjectionsSplitAVector()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The length of 2 is deliberate test input: projection has to divide by dot(n, n), giving
        // 8 / 4 * 2 = 4. The two projections add up to v, and a zero normal yields zero instead of
        // NaN.
        var n = new Vector3(0f, 2f, 0f);
        Assert.Equal(new Vector3(0f, 4f, 0f), Vector3.Project(v, n));
        Assert.Equal(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, n));
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
        Assert.Equal(new Vector3(3f, -4f, 5f), Vector3.Reflect(v, Vector3.Up));
    }

    [Fact]
    public void ClampMagnitude_ShortensOnlyLongVectors()
    {
        Approx.Near(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f), Approx.Tight);
        // A vector of length 0.5 is already within the limit and must come back unchanged, hence
        // the exact comparison.
        Assert.Equal(new Vector3(0.3f, 0.4f, 0f), Vector3.ClampMagnitude(new Vector3(0.3f, 0.4f, 0f), 1f));
    }

    /// <summary>
    /// The limit applies to the squared distance and is 1e-10: 9e-6 squared is 8.1e-11 and passes,
    /// 1.1e-5 squared is 1.21e-10 and fails.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    public void Approximately_UsesSquaredDistanceBelow1e10(float offset, bool expected)
    {
        var a = new Vector3(1f, 2f, 3f);
        Assert.Equal(expected, Vector3.Approximately(a, a + new Vector3(offset, 0f, 0f)));
    }

    [Fact]
    public void Equality_IsExact()
    {
        var a = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.True(a == new Vector3(0.1f, 0.2f, 0.3f));
        Assert.False(a == a + new Vector3(1e-7f, 0f, 0f));
        // The operator follows IEEE rules, where NaN differs from itself. Equals treats the same
        // NaN as equal, which hashed collections need in order to find such a key again.
        var nan = new Vector3(float.NaN, 0f, 0f);
        Vector3 sameNan = nan;
        Assert.False(nan == sameNan);
        Assert.True(nan.Equals(sameNan));
    }

    [Fact]
    public void Division_KeepsIeeeResults()
    {
        // Nothing guards against a zero divisor: 1 / 0 and -1 / 0 become infinities and 0 / 0
        // becomes NaN, so callers must check the divisor themselves.
        Vector3 r = new Vector3(1f, -1f, 0f) / 0f;
        Assert.Equal(float.PositiveInfinity, r.X);
        Assert.Equal(float.NegativeInfinity, r.Y);
        Assert.True(float.IsNaN(r.Z));
    }

    [Fact]
    public void ComponentWiseHelpers()
    {
        var a = new Vector3(1f, -2f, 3f);
        var b = new Vector3(-4f, 5f, 0.5f);
        Assert.Equal(new Vector3(-4f, -10f, 1.5f), Vector3.Scale(a, b));
        // Min and Max choose per component, so the result can mix both inputs and equal neither.
        Assert.Equal(new Vector3(-4f, -2f, 0.5f), Vector3.Min(a, b));
        Assert.Equal(new Vector3(1f, 5f, 3f), Vector3.Max(a, b));
        Assert.Equal(-a, Vector3.Zero - a);
        Assert.Equal(a * 2f, 2f * a);
    }

    [Fact]
    public void Indexer_ReadsWritesAndRejectsOutOfRange()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(9f, v.Z);
        Assert.Equal(2f, v[1]);
        // Index 3 is one past the end here but is the valid last component of a Vector4.
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        var w = new Vector4(1f, 2f, 3f, 4f);
        Assert.Equal(4f, w[3]);
        Assert.Throws<IndexOutOfRangeException>(() => w[-1]);
    }

    [Fact]
    public void Vector2_ConvertsToAndFromVector3()
    {
        // Both directions are implicit. Widening sets Z to 0, and narrowing drops Z without a
        // warning.
        Vector3 v3 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), v3);
        Vector2 v2 = new Vector3(4f, 5f, 6f);
        Assert.Equal(new Vector2(4f, 5f), v2);
    }

    [Fact]
    public void ToString_UsesInvariantCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so output that followed the current
            // culture would fail here. The finally block puts the old culture back even when an
            // assertion throws.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.5, -2, 0.25)", new Vector3(1.5f, -2f, 0.25f).ToString());
            Assert.Equal("(1.5, 2)", new Vector2(1.5f, 2f).ToString());
            Assert.Equal("(0.5, 0, 0, 1)", new Quaternion(0.5f, 0f, 0f, 1f).ToString());
            Assert.Equal("(1.50, 2.00)", new Vector2(1.5f, 2f).ToString("F2"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
