using Zeph.Engine.Mathematics;

namespace Zeph.Tests.Shared;

/// <summary>Near-equality assertions for floats, vectors and matrices; every call names its tolerance.</summary>
internal static class Approx
{
    /// <summary>Float rounding of a few operations.</summary>
    public const float Tight = 1e-5f;

    /// <summary>Rounding of a chain of transforms.</summary>
    public const float Fine = 1e-4f;

    /// <summary>Stepped motion, splines and cameras.</summary>
    public const float Coarse = 1e-3f;

    public static void Near(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance,
                    $"M{r}{c}: expected {expected[r, c]}, got {actual[r, c]}\nexpected:\n{expected}\nactual:\n{actual}");
            }
        }
    }
}
