/*
 * Checks obstacles that move or react over time: how far they travel in a given number of frames,
 * when they turn, wait or stop, and what leaves them untriggered. Scene tests start from
 * StandingRun, put an item ahead of the player with ObstacleFixture.Spawn and step the run. The
 * others build a few objects by hand in a GameHarness, where just the component under test is at
 * work. Spawn itself steps one frame, so frame counts after it are one higher than the steps the
 * test asks for.
 */
using Zeph.Content;
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Carts swinging and sliding, the monster's trip on a tap, the patrolling cat and the impact parameter reaction.</summary>
public class HWMovingObstacleTests
{
    /// <summary>
    /// A float copy of the host's frame time, so that expected distances are worked out in the same
    /// precision as the positions.
    /// </summary>
    private const float Frame = (float)StealthHost.FrameTime;

    /// <summary>
    /// The player is ordered to stop so that it does not run into the item while its movement is
    /// measured. The caller owns the host and must dispose it.
    /// </summary>
    private static StealthHost StandingRun()
    {
        var run = StealthHost.LoadIntoPlay();
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        return run;
    }

    // Updates since the spawn, and the lerper's percent then: the first leg runs from 1 to 0, then it swings back.
    public static TheoryData<int, float> Swing => new()
    {
        { 1, 1f - Frame / StealthObstacles.CartLerpTime },
        { 30, 1f - 30 * Frame / StealthObstacles.CartLerpTime },
        { 100, 1f - 100 * Frame / StealthObstacles.CartLerpTime },
        { 140, (140 - 110) * Frame / StealthObstacles.CartLerpTime },
        { 200, (200 - 110) * Frame / StealthObstacles.CartLerpTime },
        { 250, 1f - (250 - 220) * Frame / StealthObstacles.CartLerpTime },
    };

    /// <summary>
    /// A leg is taken as 110 updates. Update 140 is therefore 30 updates into the way back, with a
    /// percent of 30 frames over CartLerpTime, and update 250 is 30 updates into the third leg, the
    /// same share below 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swing))]
    public void A_cart_swings_between_its_two_marks(int updates, float percent)
    {
        using var run = StandingRun();
        var heard = new ObstacleFixture(run);
        // The spawn steps one frame: the cart's first update.
        var cart = heard.Spawn<HWObstacle_Moving>(StealthObstacles.CartPath, 30f);
        run.Step(updates - 1);
        var lerper = cart.TransformLerper!;
        // Each turn restarts the leg on the update that ends the last one: within two updates of the ideal swing.
        float update = Frame / StealthObstacles.CartLerpTime;
        // The slack is 2.1 updates and not 2, which leaves room for float rounding on top of the
        // two late turns.
        Assert.InRange(lerper.Percent, percent - 2.1f * update, percent + 2.1f * update);
        var start = lerper.StartTransform!.Position;
        var end = lerper.EndTransform!.Position;
        // The position must follow the percent in a straight line between the marks, wherever in
        // the swing the cart is.
        Assert.Equal(start.X + (end.X - start.X) * lerper.Percent, lerper.Transform.Position.X, 3);
        Assert.False(cart.IsTriggered);
    }

    [Fact]
    public void A_runaway_cart_waits_while_the_player_is_15_away_then_rolls_toward_the_player_onto_the_track()
    {
        using var run = StandingRun();
        var heard = new ObstacleFixture(run);
        // Half a unit beyond the distance of 15 at which the cart starts, so it must hold its X at
        // first.
        var cart = heard.Spawn<HWObstacle_Moving>(StealthObstacles.RunawayCartPath, 15.5f);
        var body = cart.SceneObject.Transform.Find("Body")!;
        float x = cart.Transform.Position.X;
        run.Step(25);
        Assert.Equal(x, cart.Transform.Position.X);
        // Pulled from the aisle onto the track all the while, at one unit a second.
        Assert.Equal(StealthObstacles.RunawayCartAisleZ - 26 * Frame, body.Position.Z, 3);

        var player = run.Player.Transform.Position;
        // Puts the player 12 units from the cart along X, within its starting distance, and keeps
        // height and depth so that just the distance changes.
        run.Player.Transform.Position = new Vector3(x - 12f, player.Y, player.Z);
        // The cart gets one frame to notice the player, and X is read again after it. The 25
        // frames measured next are then all at full speed.
        run.Step();
        x = cart.Transform.Position.X;
        run.Step(25);
        Assert.Equal(x + StealthObstacles.RunawayCartSpeed * 25 * Frame, cart.Transform.Position.X, 3);
        // The comparison is exact, so the pull has to end on 0 itself. If it swung around the
        // track or stopped near it, the wait would run out.
        run.StepUntil(() => body.Position.Z == 0f, 100, "the cart on the track");
        Assert.False(cart.IsTriggered);
        run.Host.AssertNoErrors();
    }

    /// <summary>
    /// Built by hand, because the direction must come from the contacts with a tilted floor, with
    /// nothing else pushing the cart.
    /// </summary>
    [Fact]
    public void A_dynamic_sliding_obstacle_takes_its_speed_along_the_slope_it_stands_on()
    {
        const float slope = 20f;
        using var host = GameHarness.Open(static () =>
        {
            var ramp = new SceneObject("Ramp");
            ramp.Transform.Rotation = Quaternion.Euler(0f, 0f, slope);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 4f);
            var cart = new SceneObject("Cart");
            // The cart starts 1 unit from the ramp's centre along its normal. Half the ramp (0.5)
            // and half the cart (0.3) take up 0.8, so it drops the last 0.2 and makes its contacts
            // by itself.
            cart.Transform.Position = ramp.Transform.Rotation * new Vector3(0f, 1f, 0f);
            cart.Transform.Rotation = ramp.Transform.Rotation;
            // With its rotation frozen the cart keeps the ramp's tilt and cannot tip over as it
            // lands or is pushed.
            cart.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
            cart.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f);
            var moving = cart.AddComponent<HWObstacle_Moving>();
            moving.LerpStyle = HWObstacle_Moving.LerpStyleType.Forward;
            moving.ForwardSideSpeed = 2f;
        });
        var cart = SceneObject.FindFirstOfType<HWObstacle_Moving>()!;
        var body = cart.CachedRigidbody ?? cart.GetComponent<RigidBody>()!;
        // The unit vector up the slope, about (0.94, 0.34, 0) for 20 degrees.
        var along = new Vector3(MathF.Cos(slope * MathF.PI / 180f), MathF.Sin(slope * MathF.PI / 180f), 0f);
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            // The push comes after the physics step, so it can use the floor contacts that step
            // found.
            cart.MoveSide(Frame);
        }
        // The floor's contacts turn the push from (1, 0, 0) to up the slope.
        Assert.True(Vector3.Angle(along, cart.CurrentFloorAverage) < 1f, "floor direction " + cart.CurrentFloorAverage);
        // Only the part of the velocity along the slope is compared, and it must equal
        // ForwardSideSpeed. A push left horizontal would give 2 times cos 20, about 1.88.
        Assert.Equal(2f, Vector3.Dot(body.Velocity, along), 2);
        host.AssertNoErrors();
    }

    /// <summary>
    /// A tap is answered by a trip and not by a hit: the monster falls, stays where it is and walks
    /// on, with no trigger and no obstacle noise.
    /// </summary>
    [Fact]
    public void A_tap_trips_the_monster_for_1_15_s_counted_from_the_first_tap_then_it_walks_on()
    {
        using var run = StandingRun();
        var heard = new ObstacleFixture(run);
        var monster = heard.Spawn<HWObstacle_MovingMonster>(StealthObstacles.MonsterPath, 6f);
        run.Step(20);
        float x = monster.Transform.Position.X;
        Assert.True(x < run.Player.Transform.Position.X + 6f, "the monster did not walk toward the player");

        // The tap must land on the monster's input object, so its place on screen is taken from
        // the camera after the monster has walked.
        var screen = run.Manager.MainEngineCamera!.WorldToScreenPoint(monster.Input!.Transform.Position);
        var at = new Vector2(screen.X, screen.Y);
        run.Host.Tap(at);
        Assert.True(monster.IsTripped);
        Assert.True(monster.Model!.GetBool("Trip"));
        float trippedAt = EngineTime.Time;
        // X is read again once the monster is down, as it walked until the tap.
        x = monster.Transform.Position.X;
        run.Step(20);
        // Tapped again while tripped: it stays down, and the count keeps running from the first tap.
        run.Host.Tap(at);
        int frames = run.StepUntil(() => !monster.IsTripped, 100, "the monster to get up");
        float down = EngineTime.Time - trippedAt;
        // The upper bound of two frames is what proves the count was not restarted: a restart by
        // the second tap, 20 frames in, would go well beyond it.
        Assert.InRange(down, HWObstacle_MovingMonster.TRIP_ANIMATION_TIME, HWObstacle_MovingMonster.TRIP_ANIMATION_TIME + 2 * Frame);
        Assert.Equal(x, monster.Transform.Position.X, 4);
        Assert.False(monster.Model.GetBool("Trip"));
        run.Step(10);
        Assert.True(monster.Transform.Position.X < x, "the monster did not walk on");
        Assert.False(monster.IsTriggered);
        Assert.Empty(heard.Of(Assets.HWLibrarian.SoundType.Obstacle));
        // The monster was still down after the second tap, so the wait had to last at least one
        // frame.
        Assert.True(frames > 0);
    }

    [Fact]
    public void The_cat_walks_to_each_point_turns_to_face_the_next_and_walks_back()
    {
        using var run = StandingRun();
        var heard = new ObstacleFixture(run);
        var obstacle = heard.Spawn<HWObstacle>(StealthObstacles.PatrollerPath, 30f);
        var cat = obstacle.GetComponentInChildren<Patroller>()!;
        // The cat heads for index 0 first, so b is its first stop and a the one it walks back to.
        var a = cat._patrolPoints[1].Position;
        var b = cat._patrolPoints[0].Position;
        Assert.Equal(Patroller.State.Moving, cat.CurrentState);

        // The patrol speed is scaled by the difficulty's multiplier, so it must be looked up for
        // the difficulty in use.
        float speed = cat._moveSpeed * Assets.HWGame_Data.GetLevelInfo(Runner.GameManager.SelectedDifficulty)!.MovingObstacleSpeedMultiplier;
        float x = cat.Transform.Position.X;
        run.Step(25);
        Assert.Equal(x + speed * 25 * Frame, cat.Transform.Position.X, 3);

        run.StepUntil(() => cat.CurrentState == Patroller.State.Turning, 400, "the cat to reach its point");
        Assert.True((cat.Transform.Position - b).Magnitude < 0.01f, "the cat turned short of its point");
        // The index already names the next target when the turn begins, not the point just
        // reached.
        Assert.Equal(1, cat.CurrentPatrolPoint);
        int turning = run.StepUntil(() => cat.CurrentState == Patroller.State.Moving, 200, "the cat to turn");
        // Half a turn at its turning speed, one step per frame.
        Assert.InRange(turning, (int)(180f / (cat._turnSpeed * Frame)), (int)(180f / (cat._turnSpeed * Frame)) + 2);
        Assert.True(Vector3.Angle(cat.Transform.Forward, a - b) < 0.01f);
        run.StepUntil(() => cat.CurrentState == Patroller.State.Turning, 400, "the cat back at its first point");
        Assert.True((cat.Transform.Position - a).Magnitude < 0.01f, "the cat turned short of its first point");
        Assert.Equal(0, cat.CurrentPatrolPoint);
        Assert.False(obstacle.IsTriggered);
        run.Host.AssertNoErrors();
    }

    // Start depth, frames; at 1 unit a second the track pull and the local offset ease in and stop exactly on target.
    [Theory]
    [InlineData(0.5f, 10, 0.3f)]
    [InlineData(-0.5f, 10, -0.3f)]
    [InlineData(0.5f, 30, 0f)]
    [InlineData(-0.5f, 30, 0f)]
    public void The_hit_tweener_pulls_onto_the_track_and_to_its_offset_without_passing_them(float z, int frames, float expected)
    {
        // The first rows give the frame length away: 0.5 falls to 0.3 in 10 frames at 1 unit a
        // second, so a frame is 0.02 s. The full 0.5 takes 25 frames, and the rows with 30 check
        // that the last 5 do not carry it past its target.
        using var host = GameHarness.Open(() =>
        {
            var root = new SceneObject("Tweened");
            var onTrack = new SceneObject("OnTrack");
            onTrack.Transform.Position = new Vector3(3f, 1f, z);
            var offset = new SceneObject("Offset");
            offset.Transform.SetParent(root.Transform, false);
            var tweener = root.AddComponent<HWHitTweener>();
            tweener.TransformToSetOnTrack = onTrack.Transform;
            tweener.TransformToSetLocalOffset = offset.Transform;
            tweener.LocalOffset = new Vector3(0f, z, 0f);
        }, new HarnessOptions { FrameTime = StealthHost.FrameTime });
        host.Step(frames);
        var tweener = SceneObject.FindFirstOfType<HWHitTweener>()!;
        var onTrack = tweener.TransformToSetOnTrack!.Position;
        var offset = tweener.TransformToSetLocalOffset!.LocalPosition;
        // The track pull may change the depth alone, so X and Y must be exactly as placed.
        Assert.Equal((3f, 1f), (onTrack.X, onTrack.Y));
        Assert.Equal(expected, onTrack.Z, 4);
        // Both moves run at the same pace, so the offset has gained what the depth has lost: 0.5
        // less 0.3 is 0.2.
        Assert.Equal(z - expected, offset.Y, 4);
        // Once there, exactly there.
        if (expected == 0f)
            Assert.Equal((0f, z), (onTrack.Z, offset.Y));
    }

    /// <summary>
    /// Two components on one obstacle are compared: Hit has the reset flag set, Pieces does not.
    /// </summary>
    [Fact]
    public void A_parameter_reset_after_impact_holds_the_trigger_value_for_the_impact_frame_only()
    {
        using var host = GameHarness.Open(static () =>
        {
            var root = new SceneObject("Obstacle");
            var animator = root.AddComponent<Animator>();
            var controller = new AnimatorControllerAsset("Wobble");
            controller.AddBool("Hit");
            controller.AddInteger("Pieces", 3);
            controller.AddLayer("Base").AddState("Idle", 1f);
            animator.Controller = controller;
            var hit = root.AddComponent<ObstacleTriggeredComponent_AnimatorParameter>();
            hit._animator = animator;
            hit._paramName = "Hit";
            hit._paramBoolTrigger = true;
            hit._resetAfterImpact = true;
            var pieces = root.AddComponent<ObstacleTriggeredComponent_AnimatorParameter>();
            pieces._animator = animator;
            pieces._paramType = ObstacleTriggeredComponent_AnimatorParameter.ParamType.Int;
            pieces._paramName = "Pieces";
            pieces._paramIntTrigger = 7;
            pieces._paramIntReset = 3;
            root.AddComponent<HWObstacle>();
        });
        // The obstacle gets one frame to come up before the test counts its reactions and triggers
        // it.
        host.Step();
        var obstacle = SceneObject.FindFirstOfType<HWObstacle>()!;
        var animator = obstacle.GetComponent<Animator>()!;
        Assert.Equal(2, obstacle.TriggeredComponents.Count);
        // Triggered between frames, the values are set at once. The first step after it still
        // shows Hit as true and the second clears it.
        obstacle.Trigger();
        Assert.True(animator.GetBool("Hit"));
        Assert.Equal(7, animator.GetInteger("Pieces"));
        host.Step();
        Assert.True(animator.GetBool("Hit"));
        host.Step();
        Assert.False(animator.GetBool("Hit"));
        // From then on the reset value is applied every frame; without the flag the trigger value stays.
        animator.SetBool("Hit", true);
        host.Step();
        Assert.False(animator.GetBool("Hit"));
        Assert.Equal(7, animator.GetInteger("Pieces"));
        obstacle.Reset();
        // Without the flag the value 7 lasts until the obstacle itself is reset, which puts
        // _paramIntReset back.
        Assert.Equal(3, animator.GetInteger("Pieces"));
        host.AssertNoErrors();
    }
}
