/*
 * Checks Curve evaluation between, at and beyond its keys, and the rules for editing the keys.
 * Expected values come from the straight line or cubic Hermite formula worked out by hand, so they
 * do not depend on the code under test. Outside the key range the end values hold, and the key
 * list stays sorted by time.
 */
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Math;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.77f, 0.77f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Linear01_EvaluatesToTAndClamps(float t, float expected)
    {
        Approx.Near(expected, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(t), Approx.Tight);
    }

    /// <summary>
    /// The line falls by 10 over 4 units, so t = 3 gives 10 - 2.5 = 7.5. At t = 7 the last value
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(3f, 7.5f)]
    [InlineData(6f, 0f)]
    [InlineData(7f, 0f)]
    public void Linear_FollowsTheLineBetweenItsEnds(float t, float expected)
    {
        Approx.Near(expected, Curve.Linear(2f, 10f, 6f, 0f).Evaluate(t), 1e-5f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Hermite_WithFlatTangentsIsSmoothStep(float t)
    {
        Curve c = Curve.EaseInOut(0f, 0f, 1f, 1f);
        // With both tangents zero the Hermite form reduces to t * t * (3 - 2t); t = 0.25 gives
        // 0.15625.
        Approx.Near(t * t * (3f - 2f * t), c.Evaluate(t), Approx.Tight);
    }

    [Fact]
    public void Hermite_UsesOutTangentOfLeftAndInTangentOfRightKey()
    {
        // Over [0, 2]: v(s) = h00*1 + h10*2*3 + h01*5 + h11*2*(-1) at s = 0.5: 0.5 + 0.75 + 2.5 + 0.25 = 4
        var c = new Curve(new Keyframe(0f, 1f, 100f, 3f), new Keyframe(2f, 5f, -1f, 100f));
        // The two tangents of 100 face away from the segment, so using either by mistake would
        // throw this value far off.
        Approx.Near(4f, c.Evaluate(1f), 1e-5f);
        // The slope at the left end is the out tangent.
        Approx.Near(3f, (c.Evaluate(1e-3f) - c.Evaluate(0f)) / 1e-3f, 1e-2f);
        // A backward difference at the right end gives the in tangent of that key.
        Approx.Near(-1f, (c.Evaluate(2f) - c.Evaluate(2f - 1e-3f)) / 1e-3f, 1e-2f);
    }

    [Fact]
    public void ThreeKeys_PassThroughEveryKey()
    {
        var c = new Curve();
        // The keys are added out of time order on purpose; the curve has to sort them for Evaluate
        // to find the right segment.
        c.AddKey(2f, 4f);
        c.AddKey(0f, 1f);
        c.AddKey(1f, -3f);
        Assert.Equal(3, c.Length);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time).ToArray());
        Assert.Equal(1f, c.Evaluate(0f));
        Assert.Equal(-3f, c.Evaluate(1f));
        Assert.Equal(4f, c.Evaluate(2f));
        Assert.InRange(c.Evaluate(1.5f), -3f, 4f);
    }

    [Fact]
    public void AddKey_RejectsADuplicateTime()
    {
        var c = new Curve();
        Assert.Equal(0, c.AddKey(1f, 1f));
        // A duplicate time returns -1 instead of an index and leaves the first key as it was,
        // which the final Evaluate confirms with 1 rather than 2.
        Assert.Equal(-1, c.AddKey(1f, 2f));
        Assert.Equal(1, c.Length);
        Assert.Equal(1f, c.Evaluate(5f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        // An empty curve evaluates to 0, and a single key gives its value at any time.
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        var one = new Curve(new Keyframe(3f, 7f));
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(10f));
        Assert.Equal(4f, Curve.Constant(0f, 1f, 4f).Evaluate(0.3f));
    }

    [Fact]
    public void InfiniteTangent_HoldsTheLeftValue()
    {
        // An infinite out tangent turns the segment into a step: 1 holds up to, but not including,
        // the next key's time.
        var c = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(2f, c.Evaluate(1f));
    }

    [Fact]
    public void Keys_ReturnsACopy()
    {
        Curve c = Curve.Linear(0f, 0f, 1f, 1f);
        Keyframe[] keys = c.Keys;
        // This changes only the returned array. The curve takes the new value once the array is
        // assigned back.
        keys[1].Value = 10f;
        Assert.Equal(1f, c.Evaluate(1f));
        c.Keys = keys;
        Assert.Equal(10f, c.Evaluate(1f));
    }
}
