/*
 * Tests how touches become moves and moves become speed or stance changes. ClassifySwipe is called
 * on its own for the angles, while the other tests send touches through the host or put moves
 * straight into the controller's queue and watch the player's state. A gesture counts once per
 * touch, so Swipe steps a frame with the finger lifted before the next one. Moves that cannot be
 * carried out wait in the queue for a short time and then expire.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Stealth;
using Move = Zeph.Game.Stealth.HWMainCharacterController_Human.MoveType;
using Speed = Zeph.Game.Stealth.HWMainCharacterControl.SpeedState;

namespace Zeph.Game.Tests;

/// <summary>The player's touch input: the swipe cones, the distance and hold thresholds, and the two-slot queue.</summary>
public class HWMainCharacterControllerTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// The left and right cones reach 40 degrees to each side of the horizontal, so up and down get
    /// the remaining 100 degrees each. An angle of exactly 40 still counts as right, 140 as left,
    /// 220 as down and 320 as right again. A distance of exactly 40 is not enough; 40.5 is.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, Move.SwippingRight)]
    [InlineData(40f, 100f, Move.SwippingRight)]
    [InlineData(41f, 100f, Move.SwippingUp)]
    [InlineData(90f, 100f, Move.SwippingUp)]
    [InlineData(139.9f, 100f, Move.SwippingUp)]
    [InlineData(140f, 100f, Move.SwippingLeft)]
    [InlineData(219.9f, 100f, Move.SwippingLeft)]
    [InlineData(220f, 100f, Move.SwippingDown)]
    [InlineData(319.9f, 100f, Move.SwippingDown)]
    [InlineData(320f, 100f, Move.SwippingRight)]
    [InlineData(0f, 40f, Move.None)]
    [InlineData(0f, 40.5f, Move.SwippingRight)]
    [InlineData(270f, 40f, Move.None)]
    public void A_swipe_is_classified_by_its_angle_and_needs_more_than_the_minimum_distance(float angle, float distance, Move expected)
    {
        Assert.Equal(expected, HWMainCharacterController_Human.ClassifySwipe(angle, distance, 40f, 40f));
    }

    private static HWMainCharacterController_Human Controller(StealthHost run) => (HWMainCharacterController_Human)run.Control.Controller!;

    // A swipe from the centre, then a frame with the finger lifted: the next gesture needs a fresh touch.
    private static void Swipe(StealthHost run, Vector2 to)
    {
        run.Host.Swipe(Centre, to);
        run.Step();
    }

    [Fact]
    public void The_queue_keeps_the_two_newest_moves_for_0_3_seconds()
    {
        using var run = StealthHost.LoadIntoPlay();
        var controller = Controller(run);
        // Moves can be registered while the controller is disabled. No frame runs before the
        // checks, so each move still has its full 0.3 s.
        controller.Enabled = false;
        controller.RegisterMove(Move.SwippingLeft);
        controller.RegisterMove(Move.SwippingUp);
        // The third move pushes out the oldest, leaving the up and down swipes in the order they
        // came.
        controller.RegisterMove(Move.SwippingDown);
        Assert.Equal([Move.SwippingUp, Move.SwippingDown], controller.Moves.Select(static m => m.Type));
        Assert.All(controller.Moves, static m => Assert.Equal(0.3f, m.TimeBeforeReset));

        // While jumping nothing is carried out; the moves age and are gone after 0.3 s.
        controller.Enabled = true;
        run.Control.StanceUp();
        run.Step();
        Assert.IsType<HWMainCharacterState_Jump>(run.PlayerState);
        controller.RegisterMove(Move.SwippingRight);
        // 16 frames are 0.32 s, just past the 0.3 s that a move lives.
        run.Step(16);
        Assert.Empty(controller.Moves);
        run.StepUntil(() => run.PlayerState is HWMainCharacterState_Walk, 200, "the landing");
        // Had the swipe to the right survived until the landing, the speed would now be Run.
        Assert.Equal(Speed.Walk, run.Control.CurrentSpeedState);
    }

    [Fact]
    public void Swipes_right_and_left_step_the_speed_within_stop_and_run()
    {
        using var run = StealthHost.LoadIntoPlay();
        Assert.Equal(Speed.Walk, run.Control.CurrentSpeedState);
        Swipe(run, Centre + new Vector2(200f, 0f));
        Assert.Equal(Speed.Run, run.Control.CurrentSpeedState);
        Swipe(run, Centre + new Vector2(200f, 0f));
        Assert.Equal(Speed.Run, run.Control.CurrentSpeedState);
        // Three swipes to the left from Run go to Walk, then Stop, and the third finds nothing
        // lower.
        Swipe(run, Centre - new Vector2(200f, 0f));
        Swipe(run, Centre - new Vector2(200f, 0f));
        Swipe(run, Centre - new Vector2(200f, 0f));
        Assert.Equal(Speed.Stop, run.Control.CurrentSpeedState);
    }

    [Fact]
    public void Swipes_up_and_down_change_the_stance_a_short_swipe_does_nothing()
    {
        using var run = StealthHost.LoadIntoPlay();
        // The y axis points up, so subtracting from it is a downward swipe.
        Swipe(run, Centre - new Vector2(0f, 200f));
        Assert.IsType<HWMainCharacterState_Crawl>(run.PlayerState);
        // A swipe of 20 is too short to count, so the player keeps crawling; the longer ones then
        // raise it one stance at a time, from crawl to walk to jump.
        Swipe(run, Centre + new Vector2(0f, 20f));
        Assert.IsType<HWMainCharacterState_Crawl>(run.PlayerState);
        Swipe(run, Centre + new Vector2(0f, 200f));
        Assert.IsType<HWMainCharacterState_Walk>(run.PlayerState);
        Swipe(run, Centre + new Vector2(0f, 200f));
        Assert.IsType<HWMainCharacterState_Jump>(run.PlayerState);
    }

    [Fact]
    public void A_long_hold_stops_the_player_once_a_short_one_does_not()
    {
        using var run = StealthHost.LoadIntoPlay();
        var controller = Controller(run);
        // 25 frames are half a second, too short a hold to stop the player.
        run.Host.Hold(Centre, 25);
        Assert.Equal(Speed.Walk, run.Control.CurrentSpeedState);
        run.Host.Touch(Centre);
        run.StepUntil(() => run.Control.CurrentSpeedState == Speed.Stop, 80, "the hold to stop");
        // One gesture per touch: a swipe-free hold keeps its single move.
        Assert.True(controller.HoldTime > HWMainCharacterController_Human.kHoldTimeToStop);
        // The finger is still down. Setting the speed back by hand shows that the continuing hold
        // does not issue a second stop.
        run.Control.CurrentSpeedState = Speed.Walk;
        run.Step(20);
        Assert.Equal(Speed.Walk, run.Control.CurrentSpeedState);
        run.Host.Release(Centre);
        run.Step(2);
        // Lifting the finger clears the hold time, so the next touch starts counting from 0.
        Assert.Equal(0f, controller.HoldTime);
    }

    [Fact]
    public void Gestures_during_the_intro_while_locked_or_while_targeted_are_ignored()
    {
        using var run = StealthHost.LoadAndEnterRun();
        run.StepUntil(() => run.FlowState is HWGameManagerState_Intro, 20, "the count-in");
        Swipe(run, Centre + new Vector2(200f, 0f));
        Assert.Empty(Controller(run).Moves);
        run.StepUntil(() => run.FlowState is HWGameManagerState_Game, 400, "play");
        run.Step(2);

        // Locked input leaves the speed untouched: the swipe is ignored and the player keeps
        // walking.
        run.Manager.IsLockedInput = true;
        Swipe(run, Centre + new Vector2(200f, 0f));
        Assert.Equal(Speed.Walk, run.Control.CurrentSpeedState);
        run.Manager.IsLockedInput = false;

        // Being considered for a throw-out does more than block the swipe: the player is brought
        // to a stop with the stopped acceleration, although the gesture asked for more speed.
        run.Librarian.SuspectToConsiderThrowingOut = run.PlayerSuspect;
        Swipe(run, Centre + new Vector2(200f, 0f));
        Assert.Empty(Controller(run).Moves);
        Assert.Equal(Speed.Stop, run.Control.CurrentSpeedState);
        Assert.Equal(HWMainCharacterControl.kStoppedAcceleration, run.Control.Acceleration);
        Assert.False(GameFlowManager.IsPaused());
    }
}
