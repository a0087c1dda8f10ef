/*
 * Plays one scripted scene twice for each named change, once with KeepBodies off and once with it
 * on, and compares the two. Run builds the track, lets Change edit the scene just before each
 * step, and returns the contact log and the final poses as an Outcome. The remaining tests look
 * straight at the kept bodies and at the room reserved in the package's collections. Contact lines
 * gather in the static ContactLog, so Run copies them out before another run can add to them.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Physics;

/// <summary>
/// Colliders and bodies that keep their package bodies while out of the world (static ones get theirs ahead) against
/// package bodies removed and made anew, on a track whose tiles are taken away behind a ball and brought back ahead
/// of it, with a crate and a mover taken away and brought back, as the game's pools do.
/// A kept body keeps its shape id where a new one gets a higher id, so the package may take a pair in the other
/// order and round the solver's sums apart: poses are compared within stepped-motion rounding, hooks exactly.
/// </summary>
public sealed class BodyReuseTests
{
    private const int TileCount = 16;

    /// <summary>
    /// Each name is a key matched as text in Change, and two of them in Run as well, where they set
    /// what starts inactive. A name that matches no case would run the plain scene and prove
    /// nothing about reuse, so change a name in every place together.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "tiles recycled from behind to ahead",
        "tiles inactive from the start brought in",
        "a tile resized while inactive",
        "a tile disabled and enabled under the ball",
        "a tile made a trigger and a solid again",
        "a tile destroyed while inactive",
        "a tile given a body while inactive",
        "a crate taken away and dropped ahead",
        "a crate taken away for long and dropped ahead",
        "the mover taken away and brought back",
        "a crate made kinematic while away",
        "a crate inactive from the start dropped in",
        "the tile under the crate taken away",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheHooksAndPosesAreThoseOfBodiesMadeAnew(string change)
    {
        var fresh = Run(change, keep: false);
        var kept = Run(change, keep: true);

        // The logs must match line by line and in the same order; only the poses below get a
        // tolerance.
        Assert.Equal(fresh.Log, kept.Log);
        Assert.Equal(fresh.Poses.Count, kept.Poses.Count);
        for (int i = 0; i < fresh.Poses.Count; i++)
        {
            Approx.Near(fresh.Poses[i].Position, kept.Poses[i].Position, Approx.Coarse);
            Assert.True(Quaternion.Angle(fresh.Poses[i].Rotation, kept.Poses[i].Rotation) < 0.1f,
                $"{fresh.Poses[i].Rotation} against {kept.Poses[i].Rotation}");
        }
        // Two empty logs would also be equal, so these checks make sure that the scene really
        // produced contacts, exits and triggers. Looking at the fresh log is enough, since the
        // kept one has just been found equal to it.
        Assert.Contains(fresh.Log, l => l.StartsWith("Ball:CollisionEnter(Tile", StringComparison.Ordinal));
        Assert.Contains(fresh.Log, l => l.StartsWith("Ball:CollisionExit(Tile", StringComparison.Ordinal));
        Assert.Contains(fresh.Log, l => l.StartsWith("Ball:TriggerEnter(Zone", StringComparison.Ordinal));
        Assert.Contains(fresh.Log, l => l.StartsWith("Crate:CollisionEnter(Tile", StringComparison.Ordinal));
        Assert.Contains(fresh.Log, l => l.StartsWith("Mover:TriggerEnter(Zone", StringComparison.Ordinal));
        // Poses come in the order ball, mover, crate, so index 2 is the crate. It rests at Y 0.4
        // on tile 6, and only a fall through the gap can bring it below -1.
        if (change == "the tile under the crate taken away")
        {
            // The crate lost its floor and fell (a pair whose side left gives no exit).
            Assert.True(fresh.Poses[2].Position.Y < -1f, $"the crate stayed at {fresh.Poses[2].Position}");
        }
    }

    [Fact]
    public void ATileBroughtBackUsesItsKeptBodyAndATileNotYetLiveHasOneAhead()
    {
        BoxCollider? recycled = null, ahead = null;
        using var host = Stage.Start(() =>
        {
            recycled = Stage.Box("Recycled", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            ahead = Stage.Box("Ahead", new Vector3(2f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            // Made inactive before the first step, so this tile has never been in the world when
            // its body is looked for below.
            ahead.SceneObject.SetActive(false);
        });
        host.Step();
        var kept = recycled!.StaticBody;
        var madeAhead = ahead!.StaticBody;
        Assert.NotNull(kept);
        Assert.NotNull(madeAhead);
        // StaticParked tells a body that is held ready from one that is in the world; both tiles
        // have a StaticBody either way.
        Assert.True(ahead.StaticParked);

        recycled.SceneObject.SetActive(false);
        host.Step();
        Assert.True(recycled.StaticParked);
        // Moved while inactive, so the kept body still has the old place and must take the new one
        // as it comes back.
        recycled.Transform.Position = new Vector3(4f, -0.5f, 0f);
        recycled.SceneObject.SetActive(true);
        ahead.SceneObject.SetActive(true);
        host.Step();

        Assert.Same(kept, recycled.StaticBody);
        Assert.Same(madeAhead, ahead.StaticBody);
        Assert.False(recycled.StaticParked || ahead.StaticParked);
        Assert.Equal(4f, recycled.StaticBody!.Position.X);
        // The ray falls at X 4, where only the recycled tile lies (X 3 to 5). Had its body stayed
        // at X 0 the ray would miss, so this checks the world's lookup as well as the body's own
        // position.
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(4f, 5f, 0f), Vector3.Down), out var hit));
        Assert.Same(recycled, hit.Collider);
        host.AssertNoErrors();
    }

    /// <summary>
    /// Back a step after it left (still awake in the package) and back after it fell asleep there; a body inactive
    /// from the start comes in on the package body made for it ahead.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public void ABodyBackInTheWorldUsesItsKeptPackageBodyAndFallsOntoTheFloor(int stepsAway)
    {
        RigidBody? crate = null, spare = null;
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            crate = Stage.Body(Stage.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).SceneObject);
            spare = Stage.Body(Stage.Box("Spare", new Vector3(-3f, 4f, 0f), Vector3.One).SceneObject);
            spare.SceneObject.SetActive(false);
        });
        host.Step(20);
        var kept = crate!.Body;
        Assert.NotNull(kept);
        // A live body is found in Body and one that is out of the world in ParkedBody; the checks
        // here expect one of them to be null whenever the other is set.
        var ahead = spare!.ParkedBody;
        Assert.NotNull(ahead);
        Assert.False(ahead.IsActive, "a body made ahead is left asleep in the package");
        Assert.Null(spare.Body);
        // The spare comes in before the crate leaves, so it falls during the steps in which the
        // crate is away.
        spare.SceneObject.SetActive(true);

        crate.SceneObject.SetActive(false);
        host.Step(stepsAway);
        Assert.Null(crate.Body);
        Assert.Same(kept, crate.ParkedBody);
        Assert.False(kept.IsActive, "a parked body is put to sleep in the package");
        // The sleep of the parked package body must not show through: to its users the crate is
        // away, not sleeping.
        Assert.False(crate.IsSleeping);
        // Placed in mid-air, so that a single step shows two things: the kept body took the new
        // pose, and it was woken, since a sleeping one would stay at Y 4.
        crate.Transform.Position = new Vector3(3f, 4f, 0f);
        crate.SceneObject.SetActive(true);
        host.Step();
        Assert.Same(kept, crate.Body);
        Assert.Null(crate.ParkedBody);
        Assert.True(crate.Position.Y < 4f, $"the crate did not fall: {crate.Position}");

        Assert.Same(ahead, spare.Body);

        // Falling from 4 to 0.5 takes about 0.85 s, or 43 steps of 0.02 s, so 100 steps leave both
        // boxes time to settle.
        host.Step(100);
        Approx.Near(new Vector3(3f, 0.5f, 0f), crate.Position, 0.01f);
        Approx.Near(new Vector3(-3f, 0.5f, 0f), spare.Position, 0.01f);
        host.AssertNoErrors();
    }

    [Fact]
    public void ThePackageMembersTheContactSetsAndShardsAreSizedThroughAreFound()
    {
        BoxCollider? floor = null;
        using var host = Stage.Start(() => floor = Stage.Floor());
        // One step is needed before the floor's StaticBody is read below.
        host.Step();
        Assert.True(ContactSets.CanReserve, "the package's contact set of a body was not found");
        var shards = ArbiterShards.Of(PhysicsModule.Current!.World);
        Assert.NotNull(shards);
        // Assert.All passes on an empty collection, so without this check the capacity test below
        // could pass with nothing tested.
        Assert.NotEmpty(shards);
        // EnsureCapacity(0) asks for no growth and returns the present capacity, so the check
        // reads the reserved room without changing it.
        Assert.All(shards, shard => Assert.True(shard.EnsureCapacity(0) >= ArbiterShards.Room));
        Assert.True(ContactSets.SetOf(floor!.StaticBody!)!.EnsureCapacity(0) >= ContactSets.Room);
    }

    [Fact]
    public void TheTreeKeepsRoomToFreeTheNodesOfEveryColliderAndTilesTakenAwayLeaveItSo()
    {
        var tiles = new List<BoxCollider>();
        using var host = Stage.Start(() =>
        {
            for (int i = 0; i < 40; i++)
                tiles.Add(Stage.Box($"Tile{i}", new Vector3(i * 2f, -0.5f, 0f), new Vector3(2f, 1f, 2f)));
        });
        host.Step();
        var freeNodes = FreeTreeNodes.Of(PhysicsModule.Current!.World.DynamicTree);
        Assert.NotNull(freeNodes);
        int room = freeNodes.EnsureCapacity(0);
        // 80 is two nodes for each of the 40 tiles. A binary tree with 40 leaves has 39 inner
        // nodes, 79 in all, so every node can be freed without the store growing.
        Assert.True(room >= 80, $"room for {room} free nodes");

        // All tiles leave within one step, which is the largest release this scene can cause; an
        // unchanged capacity afterwards shows that the store did not have to grow.
        foreach (var tile in tiles)
            tile.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(room, freeNodes.EnsureCapacity(0));
        Assert.All(tiles, static t => Assert.True(t.StaticParked));
        host.AssertNoErrors();
    }

    /// <summary>
    /// Poses are listed as ball, mover, crate, and the test reads them by index.
    /// </summary>
    private sealed record Outcome(List<string> Log, List<(Vector3 Position, Quaternion Rotation)> Poses);

    /// <summary>
    /// Builds the track, plays 260 steps with the change applied on its own steps, and returns what
    /// was logged and where the three bodies ended. Apart from the keep flag, both runs of a change
    /// get the same input, so a difference can only come from keeping bodies.
    /// </summary>
    private static Outcome Run(string change, bool keep)
    {
        var tiles = new List<BoxCollider>();
        RigidBody? ball = null, mover = null, crate = null;
        using var host = Stage.Start(() =>
        {
            var module = PhysicsModule.Current!;
            // Set before the first collider is made, so that every body of the run is made under
            // the same setting.
            module.KeepBodies = keep;
            module.ContactSets.Enabled = keep;
            // Tiles are 2 long and centred at X 0, 2, 4 and so on, so the 16 of them form a floor
            // from X -1 to 31 with its top at Y 0.
            for (int i = 0; i < TileCount; i++)
            {
                var tile = Stage.Box($"Tile{i}", new Vector3(i * 2f, -0.5f, 0f), new Vector3(2f, 1f, 4f));
                tile.Record();
                tiles.Add(tile);
                if (change == "tiles inactive from the start brought in" && i >= 8)
                    tile.SceneObject.SetActive(false);
            }
            // The zones stand at X 5, 13, 21 and 29 and reach from Z -1.5 to 1.5, across the paths
            // of both ball and mover.
            for (int i = 0; i < 4; i++)
                Stage.Box($"Zone{i}", new Vector3(5f + i * 8f, 1f, 0f), new Vector3(1.5f, 2f, 3f), trigger: true).Record();
            // Ball, crate and mover keep to separate lanes: Z -1.5 to -0.5, -0.2 to 0.6 and 0.8 to
            // 1.6. As long as they stay there they do not touch, and each one's contacts are with
            // tiles and zones only.
            var a = Stage.Sphere("Ball", new Vector3(0.3f, 0.6f, -1f), 0.5f);
            a.Record();
            ball = Stage.Body(a.SceneObject);
            ball.Velocity = new Vector3(5f, 0f, 0f);
            var m = Stage.Sphere("Mover", new Vector3(-2f, 0.45f, 1.2f), 0.4f);
            m.Record();
            mover = Stage.Body(m.SceneObject, kinematic: true);
            var c = Stage.Box("Crate", new Vector3(12f, 0.4f, 0.2f), new Vector3(0.8f, 0.8f, 0.8f));
            c.Record();
            crate = Stage.Body(c.SceneObject);
            if (change == "a crate inactive from the start dropped in")
                crate.SceneObject.SetActive(false);
        });
        for (int step = 0; step < 260; step++)
        {
            // The target follows from the step number, not from where the mover is. Brought back
            // at X 8 on step 70, it gets its next target on step 71, at X 8.65, and goes on from
            // there.
            if (mover!.SceneObject.ActiveSelf)
                mover.MovePosition(new Vector3(-2f + step * 0.15f, 0.45f, 1.2f));
            // Applied before the step, so that this same step already works with the changed
            // scene.
            Change(change, step, tiles, ball!, mover, crate!);
            host.Step();
        }
        host.AssertNoErrors();
        var poses = new[] { ball!, mover!, crate! }.Select(b => (b.Position, b.Rotation)).ToList();
        // The lines are copied because ContactLog is shared by all runs.
        return new Outcome([.. ContactLog.Lines], poses);
    }

    /// <summary>
    /// Makes the edit that a change has for this step; on steps without a matching case nothing
    /// happens. Names that need several edits have one case for each step.
    /// </summary>
    private static void Change(string change, int step, List<BoxCollider> tiles, RigidBody ball, RigidBody mover, RigidBody crate)
    {
        switch (change)
        {
            // Runs at steps 5, 15, 25 and so on. Tiles come back before the next one is taken, so
            // each is away for ten steps. With the ball at X 4.5 the tile at X 0 leaves, and ten
            // steps later it returns at X 32, beyond the last one at X 30. Until the ball has
            // passed X 4 no tile qualifies and behind is null.
            case "tiles recycled from behind to ahead" when step % 10 == 5:
                // The tile two behind the ball goes away; the one taken away before comes back at the far end.
                float far = tiles.Where(t => t.SceneObject.ActiveSelf).Max(t => t.Transform.Position.X);
                foreach (var t in tiles.Where(t => !t.SceneObject.ActiveSelf).ToList())
                {
                    t.Transform.Position = new Vector3(far + 2f, -0.5f, 0f);
                    t.SceneObject.SetActive(true);
                    far += 2f;
                }
                var behind = tiles.FirstOrDefault(t => t.SceneObject.ActiveSelf && t.Transform.Position.X < ball.Position.X - 4f);
                behind?.SceneObject.SetActive(false);
                break;
            // At 0.1 a step or less the ball is no further than about X 6 here, well short of tile
            // 8, which begins at X 15.
            case "tiles inactive from the start brought in" when step == 60:
                for (int i = 8; i < TileCount; i++)
                    tiles[i].SceneObject.SetActive(true);
                break;
            // Tile 6 lies at X 12 under the crate, which sinks about 0.2 during the ten steps
            // without it.
            case "a tile resized while inactive" when step == 20:
                tiles[6].SceneObject.SetActive(false);
                break;
            case "a tile resized while inactive" when step == 30:
                // The height grows from 1 to 1.4 about the same centre, so the top rises from Y 0
                // to 0.2 and the tile comes back overlapping the sunken crate.
                tiles[6].Size = new Vector3(2f, 1.4f, 4f);
                tiles[6].SceneObject.SetActive(true);
                break;
            // Around this step the ball is near X 1.5, on tile 1 (X 1 to 3). Only the collider is
            // switched off; its object stays active.
            case "a tile disabled and enabled under the ball" when step == 12:
                tiles[1].Enabled = false;
                break;
            case "a tile disabled and enabled under the ball" when step == 14:
                tiles[1].Enabled = true;
                break;
            // The tile spans X 7 to 9 and is solid again before the ball, at most near X 4.8 by
            // step 45, can reach it.
            case "a tile made a trigger and a solid again" when step == 40:
                tiles[4].IsTrigger = true;
                break;
            case "a tile made a trigger and a solid again" when step == 45:
                tiles[4].IsTrigger = false;
                break;
            case "a tile destroyed while inactive" when step == 10:
                tiles[7].SceneObject.SetActive(false);
                break;
            case "a tile destroyed while inactive" when step == 20:
                // The object dies while its collider is out of the world, and the track keeps a
                // gap from X 13 to 15.
                EngineObject.Destroy(tiles[7].SceneObject);
                break;
            case "a tile given a body while inactive" when step == 10:
                tiles[9].SceneObject.SetActive(false);
                break;
            case "a tile given a body while inactive" when step == 20:
                // The tile leaves as a static collider and returns as part of a kinematic body, so
                // what was kept for it no longer fits.
                Stage.Body(tiles[9].SceneObject, kinematic: true);
                tiles[9].SceneObject.SetActive(true);
                break;
            // Three changes share this removal: two at step 30 and the long absence at step 10.
            case "a crate taken away and dropped ahead" or "a crate made kinematic while away" when step == 30:
            case "a crate taken away for long and dropped ahead" when step == 10:
                crate.SceneObject.SetActive(false);
                break;
            case "a crate taken away and dropped ahead" when step == 31:
            case "a crate taken away for long and dropped ahead" when step == 150:
                // The short absence lasts one step and ends over tile 10 (X 20); the long one
                // lasts 140 steps and ends over tile 14 (X 28). Y 2 leaves a real drop, so the
                // crate has to land anew.
                crate.Transform.Position = new Vector3(step < 100 ? 20f : 28f, 2f, 0.2f);
                crate.SceneObject.SetActive(true);
                break;
            case "a crate inactive from the start dropped in" when step == 40:
                crate.Transform.Position = new Vector3(16f, 2f, 0.2f);
                crate.SceneObject.SetActive(true);
                break;
            case "a crate made kinematic while away" when step == 60:
                crate.IsKinematic = true;
                // A kinematic crate will not fall, so it is put straight at its resting height of
                // 0.4.
                crate.Transform.Position = new Vector3(20f, 0.4f, 0.2f);
                crate.SceneObject.SetActive(true);
                break;
            // The tile does not come back, so the crate falls for the rest of the run.
            case "the tile under the crate taken away" when step == 20:
                tiles[6].SceneObject.SetActive(false);
                break;
            case "the mover taken away and brought back" when step == 40:
                mover.SceneObject.SetActive(false);
                break;
            case "the mover taken away and brought back" when step == 70:
                mover.Transform.Position = new Vector3(8f, 0.45f, 1.2f);
                mover.SceneObject.SetActive(true);
                break;
        }
    }
}
