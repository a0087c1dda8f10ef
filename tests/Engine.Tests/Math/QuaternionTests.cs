/*
 * Fixes the conventions of Quaternion: left-handed turns, Euler angles applied as roll, then
 * pitch, then yaw, and products that apply the right operand first. Later tests build on these to
 * check reading angles back, look and from-to rotations, interpolation and conversion through
 * matrices. Because q and -q are the same rotation, most comparisons go through
 * MathAssert.SameRotation or a rotated vector instead of the four components. Separate tests cover
 * input without a unique answer, such as zero axes, opposite vectors and pitch near 90 degrees.
 */
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// The last row has an axis of length 5 and an input of length 2. The axis is normalized while
    /// the input keeps its length, so the result is (2, 0, 0).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> AxisTurns => new()
    {
        // axis, degrees, input, expected
        { Vector3.Up, 90f, Vector3.Forward, Vector3.Right },
        { Vector3.Up, 90f, Vector3.Right, Vector3.Back },
        { Vector3.Up, -90f, Vector3.Forward, Vector3.Left },
        { Vector3.Up, 180f, Vector3.Forward, Vector3.Back },
        { Vector3.Right, 90f, Vector3.Up, Vector3.Forward },
        { Vector3.Right, 90f, Vector3.Forward, Vector3.Down },
        { Vector3.Forward, 90f, Vector3.Right, Vector3.Up },
        { Vector3.Forward, 90f, Vector3.Up, Vector3.Left },
        { Vector3.Up, 90f, Vector3.Up, Vector3.Up },
        { new Vector3(0f, 5f, 0f), 90f, new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void AngleAxis_TurnsAxesByTheLeftHandedRule(Vector3 axis, float degrees, Vector3 input, Vector3 expected)
    {
        Approx.Near(expected, Quaternion.AngleAxis(degrees, axis) * input, Approx.Tight);
    }

    [Fact]
    public void AngleAxis_ZeroAxisIsIdentity()
    {
        // A zero axis has no direction to turn about, so the angle is ignored.
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45f, Vector3.Zero));
    }

    [Fact]
    public void Euler_SingleAxesMatchAngleAxis()
    {
        // The arguments are turns about X, Y and Z in that order, so a lone second argument is a
        // yaw.
        Approx.Near(Vector3.Right, Quaternion.Euler(0f, 90f, 0f) * Vector3.Forward, Approx.Tight);
        Approx.Near(Vector3.Down, Quaternion.Euler(90f, 0f, 0f) * Vector3.Forward, Approx.Tight);
        Approx.Near(Vector3.Up, Quaternion.Euler(0f, 0f, 90f) * Vector3.Right, Approx.Tight);
    }

    /// <summary>
    /// Shared by the Euler and matrix tests. The rows include negative angles, more than one turn
    /// and steep pitches of 80 and -84, but they stop short of the band around 90 where roll is
    /// dropped, since the round trip below allows only a tiny error.
    /// </summary>
    public static TheoryData<float, float, float> GeneralAngles => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { -30f, 200f, -10f },
        { 80f, 10f, 20f },
        { -84f, 250f, 20f },
        { 10f, -170f, 179f },
        { 45f, 0f, 0f },
        { 0f, 0f, -135f },
        { 720.5f, -33.25f, 12f },
    };

    [Theory]
    [MemberData(nameof(GeneralAngles))]
    public void Euler_EqualsTheHalfAngleFormula(float pitch, float yaw, float roll)
    {
        // x = cp sy sr + sp cy cr, y = cp sy cr - sp cy sr, z = cp cy sr - sp sy cr, w = sp sy sr + cp cy cr
        double hy = yaw * System.Math.PI / 360.0, hp = pitch * System.Math.PI / 360.0, hr = roll * System.Math.PI / 360.0;
        // The reference is worked out in double so that its own rounding stays far below the 1e-7
        // tolerance. The factor of pi / 360 turns degrees into half angles in radians.
        double sy = System.Math.Sin(hy), cy = System.Math.Cos(hy);
        double sp = System.Math.Sin(hp), cp = System.Math.Cos(hp);
        double sr = System.Math.Sin(hr), cr = System.Math.Cos(hr);

        Quaternion q = Quaternion.Euler(pitch, yaw, roll);

        Approx.Near((float)(cp * sy * sr + sp * cy * cr), q.X, 1e-7f);
        Approx.Near((float)(cp * sy * cr - sp * cy * sr), q.Y, 1e-7f);
        Approx.Near((float)(cp * cy * sr - sp * sy * cr), q.Z, 1e-7f);
        Approx.Near((float)(sp * sy * sr + cp * cy * cr), q.W, 1e-7f);
        // The vector overload has to give the same components exactly, not just the same rotation.
        Assert.Equal(q, Quaternion.Euler(new Vector3(pitch, yaw, roll)));
    }

    [Theory]
    [MemberData(nameof(GeneralAngles))]
    public void Euler_IsYawThenPitchThenRollComposition(float pitch, float yaw, float roll)
    {
        // Reading the product from right to left, roll acts first, then pitch about X, then yaw
        // about Y.
        Quaternion composed = Quaternion.AngleAxis(yaw, Vector3.Up) * Quaternion.AngleAxis(pitch, Vector3.Right)
            * Quaternion.AngleAxis(roll, Vector3.Forward);
        MathAssert.SameRotation(composed, Quaternion.Euler(pitch, yaw, roll));
    }

    /// <summary>
    /// Negative turns read back as 360 minus their size, so -30 becomes 330. At pitch 90 only the
    /// difference of yaw and roll can be recovered, 40 - 10 = 30; at -90 it is their sum, 40 + 10 =
    /// 50.
    /// </summary>
    public static TheoryData<Quaternion, Vector3> ReadBacks => new()
    {
        { Quaternion.Identity, new Vector3(0f, 0f, 0f) },
        { Quaternion.AngleAxis(90f, Vector3.Right), new Vector3(90f, 0f, 0f) },
        { Quaternion.AngleAxis(-90f, Vector3.Right), new Vector3(270f, 0f, 0f) },
        { Quaternion.AngleAxis(-90f, Vector3.Up), new Vector3(0f, 270f, 0f) },
        { Quaternion.AngleAxis(-30f, Vector3.Forward), new Vector3(0f, 0f, 330f) },
        { Quaternion.AngleAxis(180f, Vector3.Up), new Vector3(0f, 180f, 0f) },
        // Pitch 90 with yaw 40 and roll 10: the singular branch folds roll into yaw.
        { Quaternion.Euler(90f, 40f, 10f), new Vector3(90f, 30f, 0f) },
        { Quaternion.Euler(-90f, 40f, 10f), new Vector3(270f, 50f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ReadBacks))]
    public void EulerAngles_ReadsBackWrappedIntoZeroTo360(Quaternion q, Vector3 expected)
    {
        Vector3 e = q.EulerAngles;
        for (int i = 0; i < 3; i++)
        {
            // The range is checked separately because SameAngle would also accept -90 for 270.
            Assert.InRange(e[i], 0f, 359.99997f);
            MathAssert.SameAngle(expected[i], e[i]);
        }
    }

    [Fact]
    public void EulerAngles_SingularBranchStartsAtTheThreshold()
    {
        // Inside the 0.4995 band roll survives; just past it roll is forced to 0.
        Vector3 below = Quaternion.Euler(87f, 0f, 20f).EulerAngles;
        // Half the sine of the pitch is about 0.4993 at 87 degrees and 0.4998 at 88.5, so the two
        // cases lie on either side of the threshold.
        Vector3 above = Quaternion.Euler(88.5f, 0f, 20f).EulerAngles;
        Approx.Near(20f, below.Z, 1e-2f);
        Assert.Equal(0f, above.Z);
        Assert.Equal(90f, above.X);
        // At pitch +90 a roll r equals a yaw of -r.
        MathAssert.SameAngle(-20f, above.Y, 2f);
    }

    [Theory]
    [InlineData(88f, 10f, 20f)]
    [InlineData(-89f, 100f, -30f)]
    [InlineData(89.9f, 0f, 45f)]
    public void EulerAngles_InsideTheSingularBandIsCloseToTheRotation(float pitch, float yaw, float roll)
    {
        // The pole band snaps pitch to ±90, so the read-back rotation is off by at most the band's width.
        Quaternion q = Quaternion.Euler(pitch, yaw, roll);
        Vector3 back = q.EulerAngles;
        Assert.Equal(0f, back.Z);
        // Half the sine reaches 0.4995 at about 87.4 degrees, so snapping to 90 shifts the pitch
        // by about 2.6 degrees at most. That is why the tolerance is 3 here and not the default.
        MathAssert.SameRotation(q, Quaternion.Euler(back), 3f);
    }

    [Fact]
    public void EulerDegreesRaw_KeepsSignedAngles()
    {
        // The raw form skips the wrap into 0 to 360; EulerAngles would report the same rotation as
        // (330, 260, 350).
        Vector3 raw = Quaternion.EulerDegreesRaw(Quaternion.Euler(-30f, -100f, -10f));
        Approx.Near(new Vector3(-30f, -100f, -10f), raw, 1e-3f);
    }

    [Fact]
    public void EulerAngles_NeverReturns360ForTinyNegativeAngles()
    {
        // Adding 360 to -1e-5 rounds to exactly 360 in float, which lies outside the half-open
        // range, so a wrap without a further check would fail.
        Quaternion q = Quaternion.AngleAxis(-1e-5f, Vector3.Up);
        float yaw = q.EulerAngles.Y;
        Assert.True(yaw >= 0f && yaw < 360f, $"yaw {yaw}");
    }

    [Theory]
    [MemberData(nameof(GeneralAngles))]
    public void Euler_RoundTripsThroughReadBack(float pitch, float yaw, float roll)
    {
        Quaternion q = Quaternion.Euler(pitch, yaw, roll);
        Vector3 back = q.EulerAngles;
        MathAssert.SameRotation(q, Quaternion.Euler(back));
        // Separate angles can be compared only away from the poles, where one rotation has one
        // reading with pitch between -90 and 90. DeltaAngle removes whole turns first, so the
        // 720.5 row counts as 0.5 and is checked too.
        if (System.Math.Abs(EngineMath.DeltaAngle(0f, pitch)) < 85f)
        {
            MathAssert.SameAngle(pitch, back.X);
            MathAssert.SameAngle(yaw, back.Y);
            MathAssert.SameAngle(roll, back.Z);
        }
    }

    [Fact]
    public void EulerAngles_SetterBuildsEuler()
    {
        var q = Quaternion.Identity;
        // Assigning the angles replaces the whole rotation, and the result has to equal Euler
        // exactly.
        q.EulerAngles = new Vector3(10f, 20f, 30f);
        Assert.Equal(Quaternion.Euler(10f, 20f, 30f), q);
    }

    [Fact]
    public void LookRotation_ZeroForwardIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // A forward vector this short counts as zero, since normalizing it would give a direction
        // made mostly of noise.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(new Vector3(1e-7f, 0f, 0f), Vector3.Up));
    }

    /// <summary>
    /// No row has forward parallel to up, because the right axis could not be derived from the
    /// pair; that case has its own test. The third and fourth rows use an up that is not
    /// perpendicular to forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.Forward, Vector3.Up },
        { Vector3.Right, Vector3.Up },
        { new Vector3(1f, 2f, -3f), Vector3.Up },
        { new Vector3(0.3f, -0.2f, 0.9f), new Vector3(0.1f, 1f, 0.2f) },
        { Vector3.Back, Vector3.Right },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_ForwardAxisPointsAlongForwardAndUpStaysOnUpSide(Vector3 forward, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(forward, up);
        Approx.Near(forward.Normalized, q * Vector3.Forward, Approx.Tight);
        Vector3 localUp = q * Vector3.Up;
        // The result cannot match up exactly when up leans towards forward. It has to be
        // perpendicular to forward and lie on the same side as up.
        Assert.True(Vector3.Dot(localUp, up) > 0f);
        Approx.Near(0f, Vector3.Dot(localUp, forward.Normalized), Approx.Tight);
        // The rotated right axis is perpendicular to up (no roll).
        Approx.Near(0f, Vector3.Dot(q * Vector3.Right, up), Approx.Tight);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void LookRotation_ParallelToUpIsShortestTurnFromForward(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        Quaternion q = Quaternion.LookRotation(forward, Vector3.Up);
        Approx.Near(forward.Normalized, q * Vector3.Forward, Approx.Tight);
        // With forward along up there is no roll reference left, so the rotation has to match the
        // direct turn from +Z. The row of length 3 shows that only the direction counts.
        MathAssert.SameRotation(Quaternion.FromToRotation(Vector3.Forward, forward), q);
        // Shortest turn: the axis perpendicular to both, so +X stays put.
        Approx.Near(Vector3.Right, q * Vector3.Right, Approx.Tight);
    }

    /// <summary>
    /// Three rows hold opposite vectors, where any axis perpendicular to them would do. The test
    /// therefore checks where the vector lands and the angle, but not the axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.Forward, Vector3.Right },
        { new Vector3(1f, 1f, 0f), new Vector3(0f, 0f, -2f) },
        { Vector3.Up, Vector3.Down },
        { Vector3.Right, Vector3.Left },
        { new Vector3(0.3f, 0.4f, 0.5f), new Vector3(-0.3f, -0.4f, -0.5f) },
        { Vector3.Up, Vector3.Up },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_MapsFromOntoToByTheAngleBetween(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);
        // Rotation keeps length, so both sides are normalized before comparing; the second row has
        // inputs of different lengths.
        Approx.Near(to.Normalized, (q * from).Normalized, Approx.Tight);
        q.ToAngleAxis(out float angle, out _);
        // Checking the angle rules out a rotation that reaches the target but adds a twist about
        // it.
        Approx.Near(Vector3.Angle(from, to), angle, 1e-2f);
    }

    [Fact]
    public void Lerp_TakesTheShorterArc()
    {
        Quaternion a = Quaternion.AngleAxis(10f, Vector3.Up);
        // The half angles are 5 and 175 degrees, so the dot product is cos 170, about -0.98.
        // Blending without flipping one sign would take the long way and end up half a turn from
        // identity.
        Quaternion b = Quaternion.AngleAxis(350f, Vector3.Up);
        // Same rotation as -10 degrees but on the other hemisphere of the quaternion sphere.
        Assert.True(Quaternion.Dot(a, b) < 0f);
        MathAssert.SameRotation(Quaternion.Identity, Quaternion.Lerp(a, b, 0.5f), 1e-2f);
        MathAssert.SameRotation(Quaternion.Identity, Quaternion.Slerp(a, b, 0.5f), 1e-2f);
    }

    [Fact]
    public void Lerp_ClampsTAndNormalises()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Quaternion.AngleAxis(90f, Vector3.Up);
        // t = 2 is limited to 1 and t = -1 to 0, so the ends come back.
        MathAssert.SameRotation(b, Quaternion.Lerp(a, b, 2f));
        MathAssert.SameRotation(a, Quaternion.Lerp(a, b, -1f));
        Quaternion mid = Quaternion.Lerp(a, b, 0.5f);
        // Halfway between these two the plain component average has length cos 22.5, about 0.92,
        // so the result must be scaled back to 1.
        Approx.Near(1f, MathF.Sqrt(Quaternion.Dot(mid, mid)), Approx.Tight);
        MathAssert.SameRotation(Quaternion.AngleAxis(45f, Vector3.Up), mid);
        // Unclamped t goes past b (not linearly in angle, since the lerp is on the quaternion components).
        Assert.True(Quaternion.Angle(a, Quaternion.LerpUnclamped(a, b, 2f)) > 120f);
    }

    /// <summary>
    /// The angle grows in proportion to t, so t = 0.25 has to give 40 of the 160 degrees. The wide
    /// arc makes the uneven speed of a component lerp show.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Slerp_MovesAtConstantAngularSpeed(float t)
    {
        Quaternion a = Quaternion.AngleAxis(0f, Vector3.Right);
        Quaternion b = Quaternion.AngleAxis(160f, Vector3.Right);
        Approx.Near(160f * t, Quaternion.Angle(a, Quaternion.Slerp(a, b, t)), 1e-2f);
    }

    /// <summary>
    /// A step of 200 stops at the target after 90 degrees, and a step of 0 stays at the start.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowards_StepsByAtMostMaxDegrees(float step, float expectedAngle)
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Quaternion.AngleAxis(90f, Vector3.Forward);
        Quaternion r = Quaternion.RotateTowards(from, to, step);
        Approx.Near(expectedAngle, Quaternion.Angle(from, r), 1e-2f);
        // Together with the line above this puts the result on the direct path: the part covered
        // and the part left add up to 90.
        Approx.Near(90f - expectedAngle, Quaternion.Angle(r, to), 1e-2f);
    }

    [Fact]
    public void Inverse_UndoesTheRotation()
    {
        Quaternion q = Quaternion.Euler(20f, 130f, -40f);
        var v = new Vector3(1f, -2f, 3f);
        // The vector is rotated first and then turned back, so the original must return.
        Approx.Near(v, Quaternion.Inverse(q) * (q * v), Approx.Tight);
        MathAssert.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q));
    }

    [Fact]
    public void Multiply_AppliesRightOperandFirst()
    {
        Quaternion yaw = Quaternion.AngleAxis(90f, Vector3.Up);
        Quaternion pitch = Quaternion.AngleAxis(90f, Vector3.Right);
        // pitch first: +Z -> -Y, then yaw leaves -Y.
        Approx.Near(Vector3.Down, yaw * pitch * Vector3.Forward, Approx.Tight);
        // yaw first: +Z -> +X, then pitch leaves +X.
        Approx.Near(Vector3.Right, pitch * yaw * Vector3.Forward, Approx.Tight);
    }

    [Theory]
    [MemberData(nameof(GeneralAngles))]
    public void FromMatrix_RecoversTheRotation(float pitch, float yaw, float roll)
    {
        Quaternion q = Quaternion.Euler(pitch, yaw, roll);
        Quaternion back = Quaternion.FromMatrix(Matrix4x4.Rotate(q));
        MathAssert.SameRotation(q, back, 2e-2f);
        // A matrix cannot hold the sign of a quaternion. The row (-30, 200, -10) starts with W of
        // about -0.14, yet the result must come back with W zero or positive.
        Assert.True(back.W >= 0f);
    }

    [Fact]
    public void ToAngleAxis_GivesAngleAndUnitAxis()
    {
        Quaternion.AngleAxis(70f, new Vector3(0f, 0f, -3f)).ToAngleAxis(out float angle, out Vector3 axis);
        Approx.Near(70f, angle, 1e-3f);
        // The axis comes back with unit length although it went in with length 3, and its
        // direction is kept instead of being flipped with a negative angle.
        Approx.Near(Vector3.Back, axis, Approx.Tight);

        Quaternion.Identity.ToAngleAxis(out angle, out axis);
        Assert.Equal(0f, angle);
        // No turn has no axis of its own, so +X is returned and callers still get a unit vector.
        Assert.Equal(Vector3.Right, axis);
    }

    [Fact]
    public void Angle_IgnoresTheSignOfTheQuaternion()
    {
        Quaternion q = Quaternion.AngleAxis(50f, Vector3.Up);
        var negated = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        // The dot product of the two is -1, so its sign has to be dropped or the angle would come
        // out as a full turn.
        Assert.Equal(0f, Quaternion.Angle(q, negated));
        Approx.Near(50f, Quaternion.Angle(Quaternion.Identity, q), 1e-3f);
    }

    [Fact]
    public void Normalized_OfZeroIsIdentity()
    {
        // A zero quaternion cannot be scaled to length 1, and dividing by its length would give
        // NaN, so identity takes its place.
        Assert.Equal(Quaternion.Identity, new Quaternion(0f, 0f, 0f, 0f).Normalized);
        // Dividing (0, 2, 0, 2) by its length gives about 0.707 for Y and W, which is a quarter
        // turn about up.
        MathAssert.SameRotation(Quaternion.AngleAxis(90f, Vector3.Up), new Quaternion(0f, 2f, 0f, 2f).Normalized);
    }
}
