/*
 * Checks the object that holds a place on the track as a block plus a distance along one of its
 * splines. Moving it adds to the distance and carries any rest into neighbouring blocks, which the
 * track generator supplies; positions are then computed from the block's spline of the chosen
 * kind. The fixture lays straight blocks of length 10 end to end along +Z, so world z is block
 * index times 10 plus distance. Further cases cover the block callback, forced spline kinds,
 * snapping to the nearest place and use without a spline or blocks.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class SplineFollowerDataTests
{
    /// <summary>
    /// Worked from the rows: 9 + 13 = 22 passes two joints and leaves 2 in block 2. A forward move
    /// ending exactly on a joint belongs to the next block at 0, while a backward one stays at the
    /// end of the previous block at 10; both are the same world point.
    /// </summary>
    [Theory]
    [InlineData(0, 9f, 3f, 1, 2f)]
    [InlineData(0, 1f, 3f, 0, 4f)]
    [InlineData(0, 9f, 13f, 2, 2f)]
    [InlineData(0, 9f, 1f, 1, 0f)]
    [InlineData(1, 2f, -3f, 0, 9f)]
    [InlineData(2, 1f, -15f, 0, 6f)]
    [InlineData(1, 2f, -2f, 0, 10f)]
    public void AdvanceCarriesTheRestIntoTheNextOrPreviousBlock(int startBlock, float startDistance, float move, int endBlock, float endDistance)
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(startBlock, startDistance);

        Vector3 position = follower.GetNextPosition(move);

        Assert.Same(track.Blocks[endBlock], follower.GetPath());
        Assert.Equal(endDistance, follower.SplineDistance, 4);
        Approx.Near(new Vector3(0, 0, endBlock * TrackFixture.BlockLength + endDistance), position, Approx.Fine);
        Approx.Near(position, follower.GetCurrentPosition(), Approx.Fine);
    }

    /// <summary>
    /// The target would be z = 33 or z = -3, outside the track. The returned point is the end of
    /// the current spline, but block and distance stay as they were and no callback is raised, so a
    /// caller must not take the returned point for the stored place.
    /// </summary>
    [Theory]
    [InlineData(2, 8f, 5f, 30f)]
    [InlineData(0, 2f, -5f, 0f)]
    public void AdvancePastEitherEndLeavesThePlaceAndGivesThatEndOfItsSpline(int startBlock, float startDistance, float move, float expectedZ)
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(startBlock, startDistance);
        var blocks = new List<(PathComponent? Old, PathComponent? New)>();
        follower.ChangeBlockCallBack += (o, n) => blocks.Add((o, n));

        Vector3 position = follower.GetNextPosition(move);

        Assert.Same(track.Blocks[startBlock], follower.GetPath());
        Assert.Equal(startDistance, follower.SplineDistance);
        Approx.Near(new Vector3(0, 0, expectedZ), position, Approx.Fine);
        Assert.Empty(blocks);
    }

    [Fact]
    public void EveryAssignmentRaisesTheBlockCallbackEvenForTheSameBlock()
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(0, 8f);
        var calls = new List<(PathComponent? Old, PathComponent? New)>();
        follower.ChangeBlockCallBack += (o, n) => calls.Add((o, n));

        follower.SetPath(track.Blocks[0]);
        follower.GetNextPosition(1f);
        follower.GetNextPosition(3f);

        // Three calls for three operations: SetPath with the same block, the move from 8 to 9
        // inside it, and the move from 9 to 12 that enters block 1. Listeners must compare old and
        // new themselves to detect a real change.
        Assert.Equal([(track.Blocks[0], track.Blocks[0]), (track.Blocks[0], track.Blocks[0]), (track.Blocks[0], track.Blocks[1])], calls);
        Assert.True(follower.IsPath(track.Blocks[1]));

        void Handler(PathComponent? o, PathComponent? n) => calls.Add((o, n));
        follower.ChangeBlockCallBack += Handler;
        follower.ChangeBlockCallBack -= Handler;
        follower.Reinit();
        // Reinit reports the loss of the block as a change to null and sets the distance back to
        // 0. The cast gives the tuple the element types of the list.
        Assert.Equal((track.Blocks[1], (PathComponent?)null), calls[^1]);
        Assert.Equal(0f, follower.SplineDistance);
    }

    /// <summary>
    /// Init does not start from zero. Without a distance the held 5 is kept, and a given distance
    /// is added to it: 5 + 7 = 12, which is block 1 at 2.
    /// </summary>
    [Fact]
    public void InitKeepsTheDistanceItAlreadyHolds()
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(0, 5f);
        follower.Init(SplineType.eMainCharacter, track.Blocks[2]);
        Assert.Same(track.Blocks[2], follower.GetPath());
        Assert.Equal(5f, follower.SplineDistance);

        follower.Init(SplineType.eMainCharacter, track.Blocks[0], 7f, track.Generator);
        Assert.Same(track.Blocks[1], follower.GetPath());
        Assert.Equal(2f, follower.SplineDistance, 4);
    }

    [Fact]
    public void RatioIsTheDistanceOverTheSplinesLength()
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(1, 2.5f);
        Assert.Equal(0.25f, follower.Ratio);
        // The setter multiplies by the spline's length: 0.5 of 10 is 5, in the same block.
        follower.Ratio = 0.5f;
        Assert.Equal(5f, follower.SplineDistance);
        Assert.Same(track.Blocks[1].GetSpline(SplineType.eMainCharacter), follower.GetSpline());
        Assert.Equal(Vector3.Zero, follower.GetSpawnPosition());
    }

    [Fact]
    public void RatioWithoutASplineLogsAndGivesOne()
    {
        using var track = TrackFixture.Start();
        var follower = new SplineFollowerData { SplineDistance = 3f };
        // With no spline there is no length to divide by, so the getter answers 1 and the setter
        // leaves the distance alone. Each logs the same error, hence the count of 2 below.
        Assert.Equal(1f, follower.Ratio);
        follower.Ratio = 0.5f;
        Assert.Equal(3f, follower.SplineDistance);
        Assert.Equal(2, track.Host.Log.Errors.Count(e => e.Text == "!!! TEMP HACK FIX: This should not happen!\n"));

        Assert.Null(follower.GetSplineFromPath(null));
        Assert.True(track.Host.Log.Contains(LogLevel.Error, "GetSplineFromPath - null path"));
    }

    /// <summary>
    /// The fixture's blocks lack both requested kinds. The lane request ends on the main spline at
    /// x = 0 and the look-at request on the camera spline at its side offset.
    /// </summary>
    [Fact]
    public void AMissingKindFallsBackToALowerOne()
    {
        using var track = TrackFixture.Start();
        var lane = track.Follower(0, 4f, SplineType.eBrinewayLane_03);
        Approx.Near(new Vector3(0, 0, 4), lane.GetCurrentPosition(), Approx.Fine);
        var lookAt = track.Follower(0, 4f, SplineType.eCameraLookAtSpline);
        Approx.Near(new Vector3(TrackFixture.CameraOffset, 0, 4), lookAt.GetCurrentPosition(), Approx.Fine);
    }

    [Fact]
    public void PositionsFollowTheSplineObjectsRotationButNotItsScale()
    {
        using var track = TrackFixture.Start(blockCount: 1);
        var block = track.Blocks[0].Transform;
        block.Position = new Vector3(5, 1, 0);
        block.Rotation = Quaternion.Euler(0, 90, 0);
        block.LocalScale = new Vector3(3, 3, 3);
        var follower = track.Follower(0, 4f);
        // The turn sends 4 units of +Z to +X, giving 5 + 4 = 9. If the scale of 3 counted, x would
        // be 17.
        Approx.Near(new Vector3(9, 1, 0), follower.GetCurrentPosition(), Approx.Fine);
    }

    [Fact]
    public void SetNearestPositionSnapsToTheTrackThenAdvances()
    {
        using var track = TrackFixture.Start();
        var follower = new SplineFollowerData();
        // A generator without a block is enough here, since the nearest place is searched over the
        // generator's blocks.
        follower.Init(SplineType.eMainCharacter, null, 0f, track.Generator);
        var query = new Vector3(0.5f, 0, 23f);

        follower.SetNearestPosition(query, 0f);
        Assert.Same(track.Blocks[2], follower.GetPath());
        Assert.Equal(3f, follower.SplineDistance, 4);
        Assert.Equal(query, follower.refDebugPosition);

        // Without a second argument the place is moved on by 0.1 after snapping: z = 18 is block 1
        // at 8, which becomes 8.1.
        follower.SetNearestPosition(new Vector3(0, 0, 18f));
        Assert.Same(track.Blocks[1], follower.GetPath());
        Assert.Equal(8.1f, follower.SplineDistance, 4);
    }

    [Fact]
    public void SetNearestPositionWithoutBlocksLogsAndChangesNothing()
    {
        using var track = TrackFixture.Start(blockCount: 0);
        // The distance of 4 is set so that an untouched value can be told from one reset to 0.
        var follower = new SplineFollowerData { SplineDistance = 4f };
        follower.Init(SplineType.eMainCharacter, null, 0f, track.Generator);
        follower.SetNearestPosition(new Vector3(1, 2, 3));
        Assert.Null(follower.GetPath());
        Assert.Equal(4f, follower.SplineDistance);
        Assert.True(track.Host.Log.Contains(LogLevel.Error,
            "SetNearestPosition - probleme GetTrackGenerator().GetDistanceOfNearestPosition returned invalid result - no block spawned in game currently ?"));
    }

    [Fact]
    public void SetNearestPositionClearsAForcedKind()
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(0, 1f);
        follower.EnableForceSplineSystem(SplineType.eCameraSpline);
        Assert.Equal(SplineType.eCameraSpline, follower.SplineType);

        // Snapping ends the forced kind at once and brings back the kind held before it, unlike a
        // plain release, which waits for a block change.
        follower.SetNearestPosition(new Vector3(2, 0, 14f), 0f);

        Assert.Equal(SplineType.eMainCharacter, follower.SplineType);
        Assert.Same(track.Blocks[1], follower.GetPath());
        Assert.Equal(4f, follower.SplineDistance, 4);
    }

    [Fact]
    public void AForcedKindStaysUntilReleasedAndTheBlockChanges()
    {
        using var track = TrackFixture.Start();
        var follower = track.Follower(0, 8f);
        follower.EnableForceSplineSystem(SplineType.eCameraSpline);
        Approx.Near(new Vector3(TrackFixture.CameraOffset, 0, 8), follower.GetCurrentPosition(), Approx.Fine);

        // Enters block 1 at 2; a block change alone does not end the force.
        follower.GetNextPosition(4f);
        Assert.Equal(SplineType.eCameraSpline, follower.SplineType);

        // While a kind is forced, an assigned kind is only held back. It shows after both the
        // release and the next block change: the move of 1 stays in block 1 and keeps the camera
        // kind, the move of 9 reaches block 2 and brings the target kind.
        follower.SplineType = SplineType.eTarget;
        follower.DisableForceSplineSystem();
        follower.GetNextPosition(1f);
        Assert.Equal(SplineType.eCameraSpline, follower.SplineType);

        follower.GetNextPosition(9f);
        Assert.Same(track.Blocks[2], follower.GetPath());
        Assert.Equal(SplineType.eTarget, follower.SplineType);
    }

    [Fact]
    public void MimeDatasTakesTheBlockAndTheRatio()
    {
        using var track = TrackFixture.Start();
        var leader = track.Follower(2, 7.5f, SplineType.eCameraSpline);
        var copy = track.Follower(0, 0f);
        // The leader's ratio 0.75 is applied to the copy's own spline. The copy keeps its main
        // kind, so it lands at x = 0 and not at the camera offset.
        copy.MimeDatas(leader);
        Assert.Same(track.Blocks[2], copy.GetPath());
        Assert.Equal(7.5f, copy.SplineDistance, 4);
        Approx.Near(new Vector3(0, 0, 27.5f), copy.GetCurrentPosition(), Approx.Fine);
    }

    [Fact]
    public void ASceneGeneratorIsUsedWhenNoneIsGiven()
    {
        using var track = TrackFixture.Start();
        var follower = new SplineFollowerData();
        // With no generator passed, the one in the scene is found, and it is needed to carry the
        // distance of 12 into block 1.
        follower.Init(SplineType.eMainCharacter, track.Blocks[0], 12f);
        Assert.Same(track.Generator, follower.GetTrackGenerator());
        Assert.Same(track.Blocks[1], follower.GetPath());
        Assert.Equal(2f, follower.SplineDistance, 4);
    }
}
