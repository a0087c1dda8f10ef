/*
 * Checks one-way shelves in a running stealth scene, covering the collision a shelf ignores or
 * allows, the records it keeps per collider and the lines it logs. Each test loads its own run
 * into play, takes a shelf through FirstShelf and, where the player matters, places it with
 * StandStill before reading the shelf's state. Colliders[0] is read as the player's record
 * throughout, which the tests confirm by reference before anything else is registered. The run
 * must already be in play, because the helpers use its manager, player and controls.
 */
using Zeph.Content;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>The shelves of the real floor blocks: jumped up through from below, stood on from above.</summary>
public class OneWayCollisionPlatformTests
{
    /// <summary>
    /// Searches the floors already laid, then appends one floor path per round until a shelf turns
    /// up, so a test does not depend on the starting layout containing one.
    /// </summary>
    private static OneWayCollisionPlatform FirstShelf(StealthHost run)
    {
        var manager = run.Manager;
        for (int i = 0; i < 20; i++)
        {
            foreach (var floor in manager.Floors)
            {
                if (floor.OneWayCollisionPlatforms.Count > 0)
                    return floor.OneWayCollisionPlatforms[0];
            }
            manager.AddFloorPath(false, false);
        }
        throw new InvalidOperationException("No floor block with a shelf was laid.");
    }

    /// <summary>
    /// Teleports the player and lets physics settle for 40 frames, 0.8 s at 0.02 s each. The
    /// position is therefore where the player starts, not where it ends: placed above a shelf, it
    /// falls onto it.
    /// </summary>
    private static void StandStill(StealthHost run, Vector3 position)
    {
        // The player may be walking already; it stops at once instead of slowing down past the spot.
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        run.Control.SideSpeed = 0f;
        run.Control.WantedSideSpeed = 0f;
        run.Player.Transform.Position = position;
        run.Player.RigidBody!.Velocity = Vector3.Zero;
        run.Step(40);
    }

    [Fact]
    public void A_jump_from_below_passes_through_the_shelf_and_lands_on_it()
    {
        using var run = StealthHost.LoadIntoPlay();
        var shelf = FirstShelf(run);
        var below = shelf.Transform.Position;
        StandStill(run, new Vector3(below.X, 0.05f, 0f));
        Assert.True(run.Player.IsGrounded);
        Assert.Single(shelf.Colliders);
        Assert.Same(run.Player.Collider, shelf.Colliders[0].Collider);

        // Standing under the shelf already counts as below it.
        Assert.True(shelf.Colliders[0].IsIgnoringCollision);
        // The record's flag is only the shelf's own bookkeeping; this asks the physics world
        // whether the pair is really ignored.
        Assert.True(PhysicsWorld.IsIgnored(shelf.GetComponent<BoxCollider>()!, run.Player.Collider!));
        run.Control.StanceUp();
        run.Step();
        Assert.IsType<HWMainCharacterState_Jump>(run.PlayerState);
        run.StepUntil(() => !shelf.Colliders[0].IsIgnoringCollision, 100, "the shelf to turn solid above the player");
        run.StepUntil(() => run.PlayerState is HWMainCharacterState_Walk, 200, "the landing");
        // The walk state alone does not prove the body has settled, so grounding and a near-zero
        // vertical speed are awaited before the height is measured.
        run.StepUntil(() => run.Player.IsGrounded && MathF.Abs(run.Player.RigidBody!.Velocity.Y) < 0.01f, 200, "the player to rest");
        run.Step(10);
        // The shelf's position is taken as its centre, so half its height gives the top. With a
        // centre at 2 and a height of 0.4, the top is 2.2 and heights from 2.15 to 2.3 pass.
        float top = below.Y + StealthBlocks.ShelfSize.Y * 0.5f;
        Assert.InRange(run.Player.Transform.Position.Y, top - 0.05f, top + 0.1f);
        Assert.False(shelf.Colliders[0].IsIgnoringCollision);
        Assert.True(run.Player.IsGrounded);
    }

    [Fact]
    public void A_player_falling_from_above_stands_on_the_shelf()
    {
        using var run = StealthHost.LoadIntoPlay();
        var shelf = FirstShelf(run);
        var at = shelf.Transform.Position;
        StandStill(run, new Vector3(at.X, at.Y + 1.5f, 0f));
        float top = at.Y + StealthBlocks.ShelfSize.Y * 0.5f;
        Assert.InRange(run.Player.Transform.Position.Y, top - 0.05f, top + 0.1f);
        Assert.All(shelf.Colliders, record => Assert.False(record.IsIgnoringCollision));
        Assert.Equal(0, shelf.Colliders[0].BelowFrameCount);
    }

    [Fact]
    public void A_shelf_keeps_one_record_per_collider_each_as_registered_and_forgets_an_unregistered_one()
    {
        using var run = StealthHost.LoadIntoPlay();
        var shelf = FirstShelf(run);
        var player = run.Player.Collider!;
        var first = Assert.Single(shelf.Colliders);
        Assert.Same(player, first.Collider);
        Assert.Same(player.Transform, first.CachedTransform);

        // Registering a known collider again must not add a second record.
        shelf.RegisterCollider(player);
        Assert.Single(shelf.Colliders);
        var crawl = run.Player.CrawlCollider!;
        shelf.RegisterCollider(crawl);
        Assert.Equal(2, shelf.Colliders.Count);
        var second = shelf.Colliders[1];
        Assert.NotSame(first, second);
        Assert.Same(crawl, second.Collider);
        Assert.Same(crawl.Transform, second.CachedTransform);
        Assert.False(second.IsIgnoringCollision);
        Assert.Equal(0, second.BelowFrameCount);

        shelf.UnregisterCollider(player);
        // Comparing by reference shows that the surviving record is the same object, moved to the
        // front rather than rebuilt.
        Assert.Same(second, Assert.Single(shelf.Colliders));
        shelf.UnregisterCollider(null);
        Assert.Single(shelf.Colliders);
    }

    [Fact]
    public void Each_pass_under_and_over_a_shelf_logs_its_two_lines_again_with_the_names_as_they_are_now()
    {
        using var run = StealthHost.LoadIntoPlay();
        var shelf = FirstShelf(run);
        var at = shelf.Transform.Position;
        string player = run.Player.Collider!.SceneObject.Name;
        // Ends with the player above the shelf and collisions allowed, so the next call again
        // starts from solid and logs both changes.
        List<LogEntry> PassUnderAndOver()
        {
            // Marks the log's length first, so that only lines written during this pass are
            // returned.
            int from = run.Host.Log.Entries.Count;
            StandStill(run, new Vector3(at.X, 0.05f, 0f));
            Assert.True(shelf.Colliders[0].IsIgnoringCollision);
            StandStill(run, new Vector3(at.X, at.Y + 1.5f, 0f));
            Assert.False(shelf.Colliders[0].IsIgnoringCollision);
            return [.. run.Host.Log.Entries.Skip(from).Where(e => e.Text.Contains(" collisions with ", StringComparison.Ordinal))];
        }

        var first = PassUnderAndOver();
        Assert.Equal([shelf.SceneObject.Name + " is now ignoring collisions with " + player, shelf.SceneObject.Name + " is now allowing collisions with " + player],
            first.Select(e => e.Text));
        Assert.All(first, e => Assert.Equal(LogLevel.Info, e.Level));
        var second = PassUnderAndOver();
        Assert.Equal(first.Select(e => e.Text), second.Select(e => e.Text));

        // Renaming between passes shows that the text follows the current name, even after earlier
        // lines used the old one. The player's name was read before any renaming and still holds
        // here.
        shelf.SceneObject.Name = "RenamedShelf";
        Assert.Equal(["RenamedShelf is now ignoring collisions with " + player, "RenamedShelf is now allowing collisions with " + player],
            PassUnderAndOver().Select(e => e.Text));
        run.Player.Collider!.SceneObject.Name = "RenamedPlayer";
        Assert.Equal(["RenamedShelf is now ignoring collisions with RenamedPlayer", "RenamedShelf is now allowing collisions with RenamedPlayer"],
            PassUnderAndOver().Select(e => e.Text));
    }
}
