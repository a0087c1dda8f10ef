/*
 * Checks the arithmetic and the motion of the carousel in two ways. The rubber band, the swipe
 * step and the nearest item are static functions, so their theories feed in plain numbers without
 * a game host. The selection, glide and snap tests open a harness and build a carousel over a bare
 * scene object: setting WantedSelection fixes the target WantedX, Step then moves the strip's
 * local X towards it, and CurrentSelection names the item reached. The dot row is built from a
 * packaged template and checked for spacing and for its single selected dot.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Frontend;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The carousel rules the selection screens share: swipes, the rubber band, the glide and the current item.</summary>
public sealed class SwipeCarouselTests
{
    /// <summary>
    /// The rows fit 300 × (1 − 1 / (1 + |drag| / 300)) with the sign of the drag: 300 gives 300 ×
    /// (1 − 1/2) = 150, and 3000 gives 300 × (1 − 1/11), about 272.7.
    /// </summary>
    public static TheoryData<float, float> RubberBands => new()
    {
        { 0f, 0f },
        { 300f, 150f },
        { -300f, -150f },
        { 3000f, 300f * (1f - 1f / 11f) },
        { 1e9f, 300f },
    };

    [Theory]
    [MemberData(nameof(RubberBands))]
    public void TheRubberBandFollowsTheFingerAtFirstAndNeverPassesThreeHundred(float drag, float offset)
    {
        Assert.Equal(offset, SwipeCarousel.RubberBand(drag), 0.01f);
        // The comparison above tolerates 0.01, so a value just past 300 could slip through it;
        // this bound has no tolerance.
        Assert.True(MathF.Abs(SwipeCarousel.RubberBand(drag)) <= 300f);
    }

    /// <summary>
    /// The step has the opposite sign to x: a swipe to the left goes to the next item. A horizontal
    /// part of 0.6 is enough, one of 0.5 is not.
    /// </summary>
    public static TheoryData<float, float, int> Swipes => new()
    {
        { -1f, 0f, 1 },
        { 1f, 0f, -1 },
        { -0.6f, 0.8f, 1 },
        { 0.6f, -0.8f, -1 },
        // Mostly vertical or exactly at the threshold: no change.
        { -0.5f, 0.866f, 0 },
        { 0.5f, -0.866f, 0 },
        { 0f, 1f, 0 },
        { 0f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void OnlyAClearlyHorizontalSwipeChangesTheItem(float x, float y, int step) =>
        Assert.Equal(step, SwipeCarousel.SwipeStep(new Vector2(x, y)));

    /// <summary>
    /// Items lie 800 apart towards negative X, so the item is −stripX / 800, rounded: −410 gives
    /// 0.51 and so 1, −1200 gives 1.5 and so 2, −2000 gives 2.5 and also 2.
    /// </summary>
    public static TheoryData<float, int> StripPositions => new()
    {
        { 0f, 0 },
        { -390f, 0 },
        { -410f, 1 },
        // Exactly halfway goes to the even item.
        { -400f, 0 },
        { -1200f, 2 },
        { -2000f, 2 },
        { -2800f, 4 },
        { 400f, 0 },
    };

    [Theory]
    [MemberData(nameof(StripPositions))]
    public void TheCurrentItemIsTheNearestRoundedHalfToEven(float stripX, int item) =>
        Assert.Equal(item, SwipeCarousel.NearestItem(stripX, 800f));

    private static (SwipeCarousel Carousel, Transform Strip) NewCarousel(int count, bool threshold = false)
    {
        var strip = new SceneObject("Strip").Transform;
        return (new SwipeCarousel { Count = count, Strip = strip, MoveOnlyAboveThreshold = threshold }, strip);
    }

    [Fact]
    public void TheWantedItemStaysInsideTheStripAndSetsItsTarget()
    {
        using var host = GameHarness.Open(static () => { });
        var (carousel, _) = NewCarousel(3);
        carousel.WantedSelection = 0;
        // Stepping back from the first item is clamped to 0 and does not wrap round to the last.
        carousel.WantedSelection = carousel.WantedSelection - 1;
        Assert.Equal(0, carousel.WantedSelection);
        carousel.WantedSelection = 1;
        Assert.Equal(-800f, carousel.WantedX);
        // Three items have indices 0 to 2, so 7 becomes 2, and the target follows the clamped
        // index: −2 × 800 = −1600.
        carousel.WantedSelection = 7;
        Assert.Equal(2, carousel.WantedSelection);
        Assert.Equal(-1600f, carousel.WantedX);
        carousel.CurrentSelection = -4;
        Assert.Equal(0, carousel.CurrentSelection);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStripGlidesToTheWantedItemWithinItsAccelerationAndSpeed(bool threshold)
    {
        using var host = GameHarness.Open(static () => { });
        var (carousel, strip) = NewCarousel(3, threshold);
        carousel.MaxAcceleration = 8000f;
        carousel.MaxSpeed = 3000f;
        carousel.WantedSelection = 2;
        const float dt = 1f / 60f;
        float previousSpeed = 0f;
        // The 240 frames are 4 s. Reaching 3000 at 8000 per second squared takes 0.375 s, so the
        // 1600 units need about 0.9 s and the rest shows that the strip stays put.
        for (int frame = 0; frame < 240; frame++)
        {
            carousel.Step(null, dt);
            float speed = carousel.Speed.Magnitude;
            Assert.True(speed <= 3000f + 0.01f, $"frame {frame}: speed {speed}");
            // Bounded acceleration, except the stop on arrival.
            Assert.True(speed == 0f || MathF.Abs(speed - previousSpeed) <= 8000f * dt + 0.01f, $"frame {frame}: speed change {speed - previousSpeed}");
            previousSpeed = speed;
        }
        // The glide counts as arrived within sqrt(0.1 × MaxSpeed × dt) of the target.
        Assert.Equal(-1600f, strip.LocalPosition.X, 2.3f);
        // The index must match exactly, although the position may be off by sqrt(0.1 × 3000 / 60),
        // about 2.24, which the 2.3 above allows for.
        Assert.Equal(2, carousel.CurrentSelection);
    }

    [Fact]
    public void ASnapPutsTheStripOnTheTargetAtOnce()
    {
        using var host = GameHarness.Open(static () => { });
        var (carousel, strip) = NewCarousel(3);
        carousel.ItemDistance = 4f;
        carousel.WantedSelection = 2;
        // With snap the target of 2 × −4 is reached in a single step, whatever the speed and
        // acceleration limits, and no speed is left over.
        carousel.Step(null, 1f / 60f, snap: true);
        Assert.Equal(-8f, strip.LocalPosition.X);
        Assert.Equal(2, carousel.CurrentSelection);
        Assert.Equal(Vector3.Zero, carousel.Speed);
    }

    [Fact]
    public void DotsAreCentredOnTheirParentAndOnlyTheCurrentOneIsSelected()
    {
        using var host = GameHarness.Open(static () => { }, new HarnessOptions { Content = Zeph.Content.GameContent.Register });
        var parent = new SceneObject("Dots").Transform;
        var dots = GameSelectionSelectDot.CreateRow(PackagedResources.Load<Template>("Templates/FE/SelectDot"), parent, 3, 35f);
        // The first dot sits at −3 × 35 / 2 = −52.5 and the others follow 35 apart.
        Assert.Equal([-52.5f, -17.5f, 17.5f], dots.Select(static d => d.Transform.LocalPosition.X));
        GameSelectionSelectDot.Select(dots, 1);
        Assert.Equal([false, true, false], dots.Select(static d => d.Selected));
        // An index outside the row leaves the earlier selection as it was.
        GameSelectionSelectDot.Select(dots, 5);
        Assert.Equal([false, true, false], dots.Select(static d => d.Selected));
    }
}
