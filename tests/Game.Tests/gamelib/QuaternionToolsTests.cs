/*
 * Checks conversions between Euler angles in degrees, quaternions and matrices, together with the
 * helpers that bring angles into range. The conversions do not share one axis order, so the tests
 * fix each order separately, by where forward ends up or against a product written out by hand.
 * Going back from a quaternion is compared as a rotation, since different angles can describe the
 * same turn.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class QuaternionToolsTests
{
    /// <summary>
    /// Yaw 90 turns forward to +X, while a positive pitch of 90 tips it down to -Y.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, -1f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, 0f, -1f)]
    public void YawPitchRollTurnForwardAsTheGameExpects(float yaw, float pitch, float roll, float x, float y, float z)
    {
        var q = QuaternionTools.Vector3ToQuaternion(yaw, pitch, roll);
        Approx.Near(new Vector3(x, y, z), q * Vector3.Forward, Approx.Fine);
        // The vector form takes pitch in X and yaw in Y, so its first two values are swapped
        // against the separate arguments.
        Assert.Equal(q, QuaternionTools.Vector3ToQuaternion(new Vector3(pitch, yaw, roll)));
    }

    [Fact]
    public void YawPitchRollIsTheDoublePrecisionHalfAngleProduct()
    {
        // Converts degrees to radians and halves them in one factor, so 30 * d is 15 degrees in
        // radians.
        const double d = Math.PI / 360.0;
        double sy = Math.Sin(30 * d), cy = Math.Cos(30 * d);
        double sp = Math.Sin(20 * d), cp = Math.Cos(20 * d);
        double sr = Math.Sin(10 * d), cr = Math.Cos(10 * d);
        var expected = new Quaternion(
            (float)(cp * sy * sr + sp * cy * cr),
            (float)(cp * sy * cr - sp * cy * sr),
            (float)(cp * cy * sr - sp * sy * cr),
            (float)(sp * sy * sr + cp * cy * cr));
        // Compared without a tolerance: the products must stay in double and be narrowed to float
        // only at the end, as a float calculation could differ in the last digit.
        Assert.Equal(expected, QuaternionTools.Vector3ToQuaternion(30f, 20f, 10f));
    }

    [Fact]
    public void RotationAndAnglesMultiplyZThenXThenY()
    {
        var baseRotation = Quaternion.Euler(0, 90, 0);
        var angles = new Vector3(30, 40, 50);
        var expected = baseRotation * Quaternion.AngleAxis(50, Vector3.Forward) * Quaternion.AngleAxis(30, Vector3.Right) * Quaternion.AngleAxis(40, Vector3.Up);
        var actual = QuaternionTools.Vector3ToQuaternion(baseRotation, angles);
        Assert.True(Quaternion.Angle(expected, actual) < 1e-3f);
        // The order matters: the engine's own Euler order gives another rotation here.
        Assert.True(Quaternion.Angle(baseRotation * Quaternion.Euler(angles), actual) > 1f);
    }

    [Fact]
    public void QuaternionToVector3OfIdentityIsZero() =>
        Assert.Equal(Vector3.Zero, QuaternionTools.QuaternionToVector3(Quaternion.Identity));

    /// <summary>
    /// With pitch at 90 degrees, yaw and roll turn about the same line and cannot be told apart, so
    /// roll is fixed at exactly 0.
    /// </summary>
    [Fact]
    public void QuaternionToVector3AtThePoleTakesTheSingularBranch()
    {
        var angles = QuaternionTools.QuaternionToVector3(Quaternion.AngleAxis(90, Vector3.Right));
        Assert.Equal(90f, angles.X, 3);
        Assert.Equal(0f, angles.Z);
    }

    [Theory]
    [InlineData(-30f, 0f, 0f)]
    [InlineData(0f, -45f, 0f)]
    [InlineData(10f, 200f, 30f)]
    public void QuaternionToVector3GivesAnglesInZeroTo360(float x, float y, float z)
    {
        var angles = QuaternionTools.QuaternionToVector3(Quaternion.Euler(x, y, z));
        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.InRange(a, 0f, 360f));
        // Compares rotations because the angles need not return as given: -30 has to come back as
        // a value within 0 to 360.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(angles)) < 1e-2f);
    }

    /// <summary>
    /// Positive multiples of 360 stay 360, while -360 becomes 0. Others wrap: -725 leaves -5 after
    /// two turns, and adding 360 gives 355. NaN and infinity fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(360f, 360f)]
    [InlineData(720f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(-30f, 330f)]
    [InlineData(-360f, 0f)]
    [InlineData(370f, 10f)]
    [InlineData(-725f, 355f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void NormalizeAngleKeeps360As360(float angle, float expected) =>
        Assert.Equal(expected, QuaternionTools.NormalizeAngle(angle), 3);

    [Fact]
    public void NormalizeAnglesAndFixIfNaNWorkPerComponent()
    {
        // One component wraps, one stays at 360 and one is already in range, so mixing up
        // components would show.
        Assert.Equal(new Vector3(350, 360, 10), QuaternionTools.NormalizeAngles(new Vector3(-10, 360, 10)));
        Assert.Equal(new Vector3(0, 2, 0), QuaternionTools.FixIfNaN(new Vector3(float.NaN, 2, float.NaN)));
    }

    [Fact]
    public void QuaternionFromMatrixReadsTheRotation()
    {
        var rotation = Quaternion.Euler(10, 70, -20);
        // Zero translation and unit scale leave a pure rotation in the matrix.
        var matrix = Matrix4x4.TRS(Vector3.Zero, rotation, Vector3.One);
        Assert.True(Quaternion.Angle(rotation, QuaternionTools.QuaternionFromMatrix(matrix)) < 1e-2f);
    }
}
