/*
 * Checks a component that moves its object along one block's spline at constant speed and applies
 * an end rule: loop, turn round or stop. Each frame adds speed times frame time to a distance, and
 * the block's transform turns the spline point into a world position. The tests set the public
 * distance directly to bring the follower close to an end, then step the fixture's host and read
 * back distance, direction flag and position.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class SimpleSplineFollowerTests
{
    /// <summary>
    /// The expected distances depend on this value: a speed of 30 gives 3 units per frame, and 150
    /// gives 15.
    /// </summary>
    private const double kFrameTime = 0.1;

    /// <summary>A follower on the first block's 10-unit main spline, moving 3 units per frame.</summary>
    private static SimpleSplineFollower Follower(TrackFixture track, FollowSplineType mode, float speed = 30f)
    {
        var follower = new SceneObject("Mover").AddComponent<SimpleSplineFollower>();
        follower.component = track.Blocks[0];
        follower.Spline = track.Blocks[0].GetSpline(SplineType.eMainCharacter);
        follower.FollowSplineType = mode;
        follower.mf_Speed = speed;
        return follower;
    }

    /// <summary>
    /// All rows step from 9 to 12 on a spline of length 10. Looping keeps the 2 left over; two-way
    /// also keeps 2 but measures it from the far end, hence z = 8; one-way refuses the step, stays
    /// at 9 and stops.
    /// </summary>
    [Theory]
    [InlineData(FollowSplineType.eLoop, 2f, false, true, 2f)]
    [InlineData(FollowSplineType.eTwoWay, 2f, true, true, 8f)]
    [InlineData(FollowSplineType.eOneWay, 9f, false, false, 9f)]
    public void TheEndRuleDecidesWhatFollowsTheEnd(FollowSplineType mode, float distance, bool reversed, bool moving, float z)
    {
        using var track = TrackFixture.Start(frameTime: kFrameTime);
        var follower = Follower(track, mode);
        track.Host.Step(1);
        Assert.Equal(3f, follower.mf_SplineDistance, 4);

        follower.mf_SplineDistance = 9f;
        track.Host.Step(1);

        Assert.Equal(distance, follower.mf_SplineDistance, 4);
        Assert.Equal(reversed, follower.mb_IsReverseFollowSpline);
        Assert.Equal(moving, follower.Ismoving);
        Approx.Near(new Vector3(0, 0, z), follower.Transform.Position, Approx.Fine);
    }

    [Fact]
    public void AStepLongerThanTheSplineLeavesItInPlace()
    {
        using var track = TrackFixture.Start(frameTime: kFrameTime);
        // 15 units per frame exceed the whole spline of 10, so the step is not taken, yet the
        // position is still written from the distance, which gives z = 4.
        var follower = Follower(track, FollowSplineType.eLoop, speed: 150f);
        track.Host.Step(1);
        follower.mf_SplineDistance = 4f;
        track.Host.Step(3);
        Assert.Equal(4f, follower.mf_SplineDistance);
        Approx.Near(new Vector3(0, 0, 4), follower.Transform.Position, Approx.Fine);
    }

    [Fact]
    public void TheBlocksTransformPlacesThePath()
    {
        using var track = TrackFixture.Start(blockCount: 1, frameTime: kFrameTime);
        var block = track.Blocks[0].Transform;
        block.Position = new Vector3(5, 1, 0);
        block.Rotation = Quaternion.Euler(0, 90, 0);
        var follower = Follower(track, FollowSplineType.eLoop);
        track.Host.Step(2);
        // Two frames make 6 units; the quarter turn about Y lays the spline along +X, so x = 5 +
        // 6.
        Approx.Near(new Vector3(11, 1, 0), follower.Transform.Position, Approx.Fine);
    }

    [Fact]
    public void WithoutABlockNothingMoves()
    {
        using var track = TrackFixture.Start(frameTime: kFrameTime);
        var follower = Follower(track, FollowSplineType.eLoop);
        // The spline is still assigned, so a missing block alone is enough to hold both distance
        // and position.
        follower.component = null;
        follower.Transform.Position = new Vector3(7, 7, 7);
        track.Host.Step(3);
        Assert.Equal(0f, follower.mf_SplineDistance);
        Assert.Equal(new Vector3(7, 7, 7), follower.Transform.Position);
    }

    [Fact]
    public void EndOfPathAndResetApplyTheRuleOnTheirOwn()
    {
        using var track = TrackFixture.Start(frameTime: kFrameTime);
        var follower = Follower(track, FollowSplineType.eTwoWay);
        follower.mf_SplineDistance = 6f;
        // The return value tells whether the movement goes on. Called directly there is no
        // overshoot to carry, so two-way restarts at 0 in the other direction, whereas one-way
        // returns false and keeps its distance of 6.
        Assert.True(follower.EndOfPath());
        Assert.Equal(0f, follower.mf_SplineDistance);
        Assert.True(follower.mb_IsReverseFollowSpline);

        follower.FollowSplineType = FollowSplineType.eOneWay;
        follower.mf_SplineDistance = 6f;
        Assert.False(follower.EndOfPath());
        Assert.False(follower.Ismoving);
        Assert.Equal(6f, follower.mf_SplineDistance);

        // Reset gets a stopped follower going again from distance 0.
        follower.Reset();
        Assert.True(follower.Ismoving);
        Assert.Equal(0f, follower.mf_SplineDistance);
    }

    [Fact]
    public void DebugLogsTheDistanceAndPosition()
    {
        using var track = TrackFixture.Start(frameTime: kFrameTime);
        var follower = Follower(track, FollowSplineType.eLoop);
        follower.mb_Debug = true;
        track.Host.Step(1);
        // The logged text starts with the distance after the step, here 3, so the order of moving
        // and logging matters.
        Assert.True(track.Host.Log.Contains(LogLevel.Info, "3 pos : "));
    }
}
