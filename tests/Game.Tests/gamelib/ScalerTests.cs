/*
 * Checks two components that place an object from a Percent kept between 0 and 1: one blends only
 * the scale between two vectors, the other blends position, rotation and scale between two
 * transforms. Assigning Percent applies the result at once, so no frame is stepped here.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class ScalerTests
{
    /// <summary>
    /// The stored value, not the assigned one, drives the scale: 1.7 is held at 1 and gives (5, 3,
    /// 1), while 0.25 gives (2, 1.5, 1).
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void PercentIsKeptInRangeAndSetsTheScale(float percent, float stored)
    {
        using var host = CoreHost.Empty();
        var scaler = new SceneObject("Grow").AddComponent<Scaler>();
        scaler.StartScale = new Vector3(1f, 1f, 1f);
        scaler.EndScale = new Vector3(5f, 3f, 1f);
        scaler.Percent = percent;
        Assert.Equal(stored, scaler.Percent);
        Approx.Near(new Vector3(1f + 4f * stored, 1f + 2f * stored, 1f), scaler.CachedTransform.LocalScale, Approx.Fine);
    }

    [Fact]
    public void TheTransformLerperPlacesTheObjectBetweenBothEnds()
    {
        using var host = CoreHost.Empty();
        var start = new SceneObject("Start").Transform;
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(10f, 0f, 0f);
        end.Rotation = Quaternion.Euler(0f, 90f, 0f);
        end.LocalScale = new Vector3(3f, 3f, 3f);
        var lerper = new SceneObject("Door").AddComponent<TransformLerper>();

        lerper.Percent = 0.5f; // no ends yet: nothing moves
        Assert.Equal(Vector3.Zero, lerper.CachedTransform.Position);

        lerper.StartTransform = start;
        lerper.EndTransform = end;
        // Percent was not set again: the 0.5 assigned before the ends existed was kept, and
        // assigning the ends applies it.
        Approx.Near(new Vector3(5f, 0f, 0f), lerper.CachedTransform.Position, Approx.Fine);
        Approx.Near(new Vector3(2f, 2f, 2f), lerper.CachedTransform.LocalScale, Approx.Fine);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), lerper.CachedTransform.Rotation) < 0.01f);

        lerper.Percent = 4f;
        Assert.Equal(1f, lerper.Percent);
        Approx.Near(end.Position, lerper.CachedTransform.Position, Approx.Fine);
    }
}
