/*
 * Runs track generators in a headless host on two made-up block templates, and checks the position
 * queries, the laying and removing of blocks around a moving object, and the lifetime of the
 * graphic preloader. The query tests get a track of a chosen length from StartTrack and never step
 * a frame, while the other two build their own scene and step the host. Blocks are ten units long
 * and follow each other along Z from zero, so block i covers Z from 10i to 10i + 10, and the
 * expected numbers rest on that. Each test disposes its host, which resets the game's statics for
 * the next one.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class TrackQueryAndHarnessTests
{
    private static readonly BlockRecipe Road = new("Test/Blocks/Road_01");
    private static readonly BlockRecipe Park = new("Test/Blocks/Park_01");

    /// <summary>
    /// The caller owns the returned host and must dispose it. A count of 0 gives a generator with
    /// an empty track.
    /// </summary>
    private static (TrackHost Host, TrackGenerator Generator) StartTrack(int blocks)
    {
        // The scene callback has run by the time Start returns, so the generator it assigns can be
        // used straight after. The initial count has to be set before InitLevel, which lays that
        // many blocks.
        TrackGenerator? placed = null;
        var host = TrackHost.Start(() => placed = TestBlocks.PlaceGenerator([Road.Path, Park.Path]), () => TestBlocks.Register(Road, Park));
        TestBlocks.Load(placed!);
        placed!.mi_InitialBlockToSpawnCount = blocks;
        placed.InitLevel(1, 0);
        return (host, placed);
    }

    [Fact]
    public void AFollowerOneUnitBeforeTheEndMovedByThreeContinuesTwoUnitsIntoTheNextBlock()
    {
        var (host, generator) = StartTrack(3);
        using (host)
        {
            var blocks = generator.PathElementsObjects;
            var follower = new SplineFollowerData();
            follower.Init(SplineType.eMainCharacter, blocks[0], 0f, generator);
            follower.SplineDistance = 9f;

            // 9 + 3 = 12 passes the first block's end at 10, so 2 units carry over into the second
            // block, at world Z 12.
            Assert.True(generator.UpdateFollowPosition(follower, 3f));
            Assert.Same(blocks[1], follower.GetPath());
            Assert.Equal(2f, follower.SplineDistance, 3);
            Assert.Equal(new Vector3(0f, 0f, 12f), follower.GetCurrentPosition());

            // From 12, another 50 would reach Z 62, past the end of the three blocks at 30. The
            // call returns false and leaves the follower's block and distance as they were.
            Assert.False(generator.UpdateFollowPosition(follower, 50f));
            Assert.Same(blocks[1], follower.GetPath());
            Assert.Equal(2f, follower.SplineDistance, 3);
        }
    }

    [Fact]
    public void ProjectionAndPlaneQueriesFindTheBlockUnderAPosition()
    {
        var (host, generator) = StartTrack(4);
        using (host)
        {
            var blocks = generator.PathElementsObjects;
            // Z 25 lies in block 2 and the sideways 1.5 is dropped by the projection. The end
            // point is 10 further on, at 35, across the border into block 3.
            Assert.True(generator.GetProjectedSplinePositionsAllTracks(SplineType.eMainCharacter, new Vector3(1.5f, 0f, 25f), 10f,
                out var start, out var end, out var block));
            Assert.Same(blocks[2], block);
            Assert.Equal(new Vector3(0f, 0f, 25f), start);
            Assert.Equal(new Vector3(0f, 0f, 35f), end);

            // The plane through Z 31 cuts block 3, which starts at 30, so the distance is 1 and is
            // measured within the block, not from the track's start.
            Assert.True(generator.GetIntersectionSplinePlanePosition(SplineType.eMainCharacter, new Vector3(3f, 0f, 31f), Vector3.Forward,
                null, out float distance, out var crossed));
            Assert.Same(blocks[3], crossed);
            Assert.Equal(1f, distance, 3);

            Assert.True(generator.GetIntersectionSplinePlanePosition(SplineType.eCameraSpline, SplineType.eMainCharacter,
                new Vector3(0f, 0f, 15f), Vector3.Forward, 2f, null, out start, out end));
            Assert.Equal(new Vector3(0f, 0f, 15f), start);
            Assert.Equal(new Vector3(0f, 0f, 17f), end);
        }
    }

    [Fact]
    public void QueriesOverAnEmptyTrackLogAndAnswerNothing()
    {
        var (host, generator) = StartTrack(0);
        using (host)
        {
            Assert.False(generator.GetProjectedSplinePositionsAllTracks(SplineType.eMainCharacter, Vector3.One, 1f, out var start, out _));
            Assert.Equal(Vector3.Zero, start);
            Assert.False(generator.GetIntersectionSplinePlanePosition(SplineType.eMainCharacter, Vector3.One, Vector3.Forward, null, out float d, out var path));
            Assert.Null(path);
            Assert.Equal(0f, d);
            Assert.True(host.Host.Log.Contains("Did you used GetProjectedSplinePosition, while mto_PathElementObjects is empty ?"));
            Assert.True(host.Host.Log.Contains("Did you used GetOrthogonalSplinePosition, while mto_PathElementObjects is empty ?"));
        }
    }

    [Fact]
    public void TheTestManagerLaysAheadAndRecyclesBehindAMovingObject()
    {
        TestPathCreationManager? manager = null;
        TrackGenerator? generator = null;
        using var host = TrackHost.Start(() =>
        {
            generator = TestBlocks.PlaceGenerator([Road.Path, Park.Path]);
            manager = new SceneObject("TestPathCreationManager").AddComponent<TestPathCreationManager>();
            manager.mo_ControlledObjectTransform = new SceneObject("Rider").Transform;
            manager.mf_Speed = 30f;
            manager.mi_MaxPathElement = 12;
        }, () => TestBlocks.Register(Road, Park));

        // At speed 30 the object covers 0.5 a frame, so two frames move it at most 1 unit.
        host.Host.Step(2);
        Assert.True(manager!.IsReady);
        Assert.InRange(manager.mo_ControlledObjectTransform!.Position.Z, 0f, 1.01f);

        float previousZ = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Host.Step(20);
            float z = manager.mo_ControlledObjectTransform.Position.Z;
            Assert.True(z > previousZ, "the object keeps moving along the track");
            previousZ = z;
            Assert.InRange(generator!.PathElementsObjects.Count, 9, 13);
            int index = generator.PathElementsObjects.IndexOf(manager.mo_SplineFollowerData.GetPath()!);
            // IndexOf gives -1 for a block no longer in the list, so the lower bound also proves
            // that the follower's block was not removed under it.
            Assert.InRange(index, 0, 3);
        }
        // 30 rounds of 20 frames at 0.5 make 300 units, or about 30 blocks.
        Assert.InRange(previousZ, 295f, 305f);
        // A block's name starts with its lay number and a dash, so "27-" and a template name gives
        // 27. BlockCount counts removed blocks too, unlike the list's Count.
        int oldestLaid = int.Parse(generator!.PathElementsObjects[0].CachedGameObject.Name.Split('-')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(oldestLaid > 20, "the blocks behind the object were removed");
        Assert.True(generator.BlockCount > 30);
        Assert.Empty(host.Host.Errors());
    }

    [Fact]
    public void ThePreloaderDestroysItselfOnlyAfterAnAfterFrameStep()
    {
        TrackGenerator? generator = null;
        using var host = TrackHost.Start(() => generator = TestBlocks.PlaceGenerator([Road.Path, Park.Path]), () => TestBlocks.Register(Road, Park));
        TestBlocks.Load(generator!);
        host.Host.Step(1);
        var preloader = new SceneObject("Preloader").AddComponent<TrackGeneratorGraphicPreloader>();
        preloader._spawnLocation = new Vector3(0f, -50f, 0f);

        preloader.PreloadPathComponents(generator!.PathComponentPrefabs);

        // The copies are collected now, one per template, so that they can still be checked once
        // the preloader is gone.
        var copies = preloader.GetComponentsInChildren<PathComponent>();
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c => Assert.Equal(new Vector3(0f, -50f, 0f), c.Transform.LocalPosition));
        Assert.True(preloader.IsReadyForPreload);
        Assert.False(preloader.HasRendered);
        // The first frame only sets HasRendered; the preloader has to outlive it, and goes with
        // its copies within the next two.
        host.Host.Step(1);
        Assert.True(preloader.IsAlive());
        Assert.True(preloader.HasRendered);
        host.Host.Step(2);
        Assert.False(preloader.IsAlive());
        Assert.All(copies, c => Assert.False(c.IsAlive()));
    }
}
