/*
 * Pins down the scalar helpers of EngineMath at the points where similar functions tend to differ:
 * exact halves, signed zero, wrap boundaries, empty ranges and clamping. Most tests are tables of
 * inputs with hand-worked results. Results that should be exact use Assert.Equal, while those that
 * pick up float error go through Approx or, for angles, MathAssert. The damping tests instead
 * simulate many frames and carry the velocity from call to call.
 */
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Math;

public class EngineMathTests
{
    /// <summary>
    /// Exact halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The 2.4999 and 2.5001
    /// rows show that anything off the half rounds to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void RoundToInt_RoundsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, EngineMath.RoundToInt(value));
    }

    /// <summary>
    /// The negative row tells these apart from a plain cast: -1.2 has ceiling -1 and floor -2,
    /// while a cast gives -1 for both.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2, 1)]
    [InlineData(-1.2f, -1, -2)]
    [InlineData(3f, 3, 3)]
    public void CeilAndFloorToInt(float value, int ceil, int floor)
    {
        Assert.Equal(ceil, EngineMath.CeilToInt(value));
        Assert.Equal(floor, EngineMath.FloorToInt(value));
    }

    /// <summary>
    /// Zero counts as positive, so the result is never 0 here, and -1e-30 is still negative because
    /// no tolerance is applied.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1e-30f, -1f)]
    public void Sign_OfZeroIsPositive(float value, float expected)
    {
        Assert.Equal(expected, EngineMath.Sign(value));
    }

    [Fact]
    public void Sign_OfNegativeZeroIsPositive()
    {
        // -0f equals 0f in comparisons but carries a sign bit; a version that read that bit would
        // return -1.
        Assert.Equal(1f, EngineMath.Sign(-0f));
    }

    /// <summary>
    /// Negative input wraps up into the range: -10 becomes 350, where the % operator would leave
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Repeat_WrapsIntoTheLength(float t, float length, float expected)
    {
        Approx.Near(expected, EngineMath.Repeat(t, length), Approx.Tight);
    }

    /// <summary>
    /// The wave repeats every 4 units, twice the length. So 5.5 is the same as 1.5 and is still
    /// rising, while 3 is on the way back at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_BouncesBetweenZeroAndLength(float t, float expected)
    {
        Approx.Near(expected, EngineMath.PingPong(t, 2f), Approx.Tight);
    }

    /// <summary>
    /// From 350 to 10 the raw difference of -340 wraps to +20. An exact half turn is reported as
    /// +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngle_IsTheShortestSignedDifference(float current, float target, float expected)
    {
        Approx.Near(expected, EngineMath.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// A step of 50 is more than the 20 degree gap, so the result is the target itself and not
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_GoesTheShortWayAndStops(float current, float target, float step, float expected)
    {
        Approx.Near(expected, EngineMath.MoveTowardsAngle(current, target, step), 1e-4f);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_GoesTheShortWayWithClampedT(float a, float b, float t, float expected)
    {
        // Halfway from 350 to 10 may come out as 360 or 0, so the comparison is made modulo 360.
        MathAssert.SameAngle(expected, EngineMath.LerpAngle(a, b, t));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 355f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(360f, 0f)]
    [InlineData(-1e-6f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, 355f)]
    public void WrapAngle_StaysBelow360(float angle, float expected)
    {
        float r = EngineMath.WrapAngle(angle);
        // The upper bound is the largest float below 360. Adding 360 to -1e-6 rounds to exactly
        // 360, so that row fails unless the result is folded to 0.
        Assert.InRange(r, 0f, 359.99997f);
        Approx.Near(expected, r, 1e-3f);
    }

    [Fact]
    public void WrapAngle_OfNegativeZeroIsPositiveZero()
    {
        // Equality cannot tell -0 from 0, so the sign bit is checked. -720 is a whole number of
        // turns, and its remainder in C# is also -0.
        Assert.False(float.IsNegative(EngineMath.WrapAngle(-0f)));
        Assert.False(float.IsNegative(EngineMath.WrapAngle(-720f)));
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-5f, 0f, 10f, 0f)]
    [InlineData(15f, 0f, 10f, 10f)]
    public void Clamp_FloatAndInt(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, EngineMath.Clamp(value, min, max));
        // The casts lose nothing because the rows hold whole numbers; a fractional row would no
        // longer fit both overloads.
        Assert.Equal((int)expected, EngineMath.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// A reversed range works too: (5 - 6) / (2 - 6) = 0.25. When both ends are equal the division
    /// would be 0 / 0, and the result must be 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 4f, 0.5f)]
    [InlineData(2f, 6f, 10f, 1f)]
    [InlineData(6f, 2f, 5f, 0.25f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_IsClampedAndZeroForAnEmptyRange(float a, float b, float v, float expected)
    {
        Approx.Near(expected, EngineMath.InverseLerp(a, b, v), Approx.Tight);
    }

    [Fact]
    public void LerpAndMoveTowards()
    {
        // Lerp limits t = 3 to 1 and stays at the end, while the unclamped form carries on to 30.
        Assert.Equal(10f, EngineMath.Lerp(0f, 10f, 3f));
        Assert.Equal(30f, EngineMath.LerpUnclamped(0f, 10f, 3f));
        Assert.Equal(3f, EngineMath.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, EngineMath.MoveTowards(8f, 10f, 3f));
        Assert.Equal(-3f, EngineMath.MoveTowards(0f, -10f, 3f));
    }

    /// <summary>
    /// Half the duration covers three quarters of the change: 10 - 10 * 0.5 * (0.5 - 2) = 17.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 17.5f)]
    [InlineData(2f, 20f)]
    public void QuadOut_EasesOutQuadratically(float t, float expected)
    {
        // start 10, change 10, duration 2: 10 - 10 (t/2)(t/2 - 2)
        Approx.Near(expected, EngineMath.QuadOut(t, 10f, 10f, 2f), Approx.Tight);
    }

    [Fact]
    public void SmoothDamp_ApproachesWithoutOvershoot()
    {
        float value = 0f;
        float velocity = 0f;
        float previous = value;
        for (int i = 0; i < 240; i++)
        {
            // The velocity is state owned by the caller, so the same variable has to be passed on
            // every step. 240 steps of 1/60 make 4 seconds, long enough against a smoothing time
            // of 0.3 to settle on 10.
            value = EngineMath.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            Assert.True(value >= previous && value <= 10f, $"step {i}: {value}");
            previous = value;
        }
        Approx.Near(10f, value, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_RespectsMaxSpeed()
    {
        float velocity = 0f;
        float value = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The target is so far off and the smoothing time so short that only the speed limit
            // keeps the value near 5 after 60 steps.
            value = EngineMath.SmoothDamp(value, 1000f, ref velocity, 0.1f, 1f / 60f, maxSpeed: 5f);
        }
        // One second at no more than 5 units per second.
        Assert.InRange(value, 0f, 5.01f);
    }

    [Fact]
    public void Constants()
    {
        Assert.Equal(0.017453292f, EngineMath.Deg2Rad);
        Assert.Equal(57.29578f, EngineMath.Rad2Deg);
        Assert.Equal(float.Epsilon, EngineMath.Epsilon);
        // Halving the smallest positive float underflows to 0.
        Assert.True(EngineMath.Epsilon > 0f && EngineMath.Epsilon / 2f == 0f);
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of about 0.0001 passes at 1000, while 0.001 fails
    /// at 1. Next to zero only gaps close to the smallest float pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_IsRelative(float a, float b, bool expected)
    {
        Assert.Equal(expected, EngineMath.Approximately(a, b));
    }

    [Fact]
    public void SmoothStep_HasFlatEnds()
    {
        Assert.Equal(2f, EngineMath.SmoothStep(2f, 4f, -1f));
        Assert.Equal(3f, EngineMath.SmoothStep(2f, 4f, 0.5f));
        Approx.Near(2f + 2f * 0.15625f, EngineMath.SmoothStep(2f, 4f, 0.25f), Approx.Tight);
    }
}
