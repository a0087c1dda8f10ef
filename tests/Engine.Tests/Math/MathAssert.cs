/*
 * Compares rotations and angles that can be equal while their numbers differ, reporting the
 * mismatch in degrees.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Math;

internal static class MathAssert
{
    /// <summary>Same rotation: q and -q are equal rotations.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-3f)
    {
        float angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle} degrees apart)");
    }

    /// <summary>Angles equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        float delta = EngineMath.DeltaAngle(expected, actual);
        // The difference is signed, hence the absolute value. System.Math is written out because
        // Math alone would name the enclosing namespace.
        Assert.True(System.Math.Abs(delta) <= tolerance, $"expected {expected} degrees, got {actual}");
    }
}
