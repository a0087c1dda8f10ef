/*
 * Checks the stealth camera by stepping a loaded run frame by frame and comparing two positions:
 * WantedPosition, the target worked out from the player, and the camera's Transform.Position,
 * which glides after it. Tests that measure the glide start from Settled, so that no earlier
 * movement is mixed into the result. The last two tests end the run, won or lost, and follow the
 * end sequence state together with the shared black screen. Pausing goes through the static
 * GameFlowManager, so a test that pauses also lifts the pause before it goes on.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>The stealth camera in the real scene: its smoothing, its place beside the player, jumps, pauses and the end sequence's fade.</summary>
public class HWCameraTests
{
    private static HWCamera Camera(StealthHost run) => run.Manager.MainCamera!;

    private static HWCameraState_Gameplay Gameplay(StealthHost run) => Camera(run).GetComponent<HWCameraState_Gameplay>()!;

    private static Vector3 ModelPosition(StealthHost run) => run.Player.Animator!.Transform.Position;

    /// <summary>In play with the player standing still and the camera settled on it.</summary>
    private static StealthHost Settled()
    {
        var run = StealthHost.LoadIntoPlay();
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        run.StepUntil(() => run.Control.SideSpeed == 0f, 300, "the player to stop");
        // Zero side speed only means that the player has stopped; the extra 150 frames let the
        // camera close the gap that is left.
        run.Step(150);
        return run;
    }

    /// <summary>
    /// The share covered is 1 - factor^seconds. With 0.01, one second leaves 0.01 of the way (0.99
    /// covered) and half a second leaves 0.1 (0.9 covered); with 0.5, one second leaves half. The
    /// last row changes only the height's factor, which shows that x keeps its own rate.
    /// </summary>
    public static TheoryData<float, float, float, float> Glides => new()
    {
        // seconds, the height's factor, share of the sudden move covered along x and along y
        { 1f, 0.01f, 0.99f, 0.99f },
        { 0.5f, 0.01f, 0.9f, 0.9f },
        { 1f, 0.5f, 0.99f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Glides))]
    public void A_sudden_move_of_the_target_is_covered_at_each_axis_rate(float seconds, float factorY, float coveredX, float coveredY)
    {
        using var run = Settled();
        var camera = Camera(run);
        camera.SpeedFactorY = factorY;
        var before = camera.Transform.Position;
        var gameplay = Gameplay(run);
        // Changing the base offsets moves the target at once while the player stands still, so the
        // camera's whole movement comes from smoothing. After half a second in the second row it
        // has moved 9 of the 10 units along x and 3.6 of the 4 along y.
        gameplay.BaseForward += 10f;
        gameplay.BaseHeight += 4f;
        // Rounding keeps the frame count right when the float division lands just under a whole
        // number, where a bare cast would drop a frame.
        run.Step((int)MathF.Round(seconds / (float)StealthHost.FrameTime));

        var moved = camera.Transform.Position - before;
        Assert.Equal(10f * coveredX, moved.X, 0.02f);
        Assert.Equal(4f * coveredY, moved.Y, 0.02f);
        Assert.Equal(0f, moved.Z, 0.001f);
    }

    [Fact]
    public void The_camera_leads_further_and_stands_back_further_the_faster_the_player_goes()
    {
        using var run = StealthHost.LoadIntoPlay();
        var gameplay = Gameplay(run);
        // Negative infinity lets the first speed pass the comparison whatever its lead is.
        float lastLead = float.NegativeInfinity;
        foreach (var speed in new[] { HWMainCharacterControl.SpeedState.Stop, HWMainCharacterControl.SpeedState.Walk, HWMainCharacterControl.SpeedState.Run })
        {
            run.Control.CurrentSpeedState = speed;
            run.Step(150);
            // The expected offsets use the speed measured after 150 frames, so they hold whatever
            // side speed each state leads to. A larger speed adds to x, the lead, and takes from
            // z, which puts the camera further back.
            float s = run.Control.SideSpeed;
            var offset = Camera(run).WantedPosition - ModelPosition(run);
            Assert.Equal(StealthCamera.BaseForward + s * gameplay.ForwardSpeedFactor, offset.X, 0.05f);
            Assert.Equal(StealthCamera.BaseHeight, offset.Y, 0.05f);
            Assert.Equal(-StealthCamera.CameraDistance - s * gameplay.DistanceSpeedFactor, offset.Z, 0.05f);
            Assert.True(offset.X > lastLead, speed + " leads further");
            lastLead = offset.X;
        }
    }

    [Fact]
    public void During_a_jump_the_camera_rises_by_only_part_of_the_players_rise()
    {
        using var run = StealthHost.LoadIntoPlay();
        run.Step(60);
        var camera = Camera(run);
        // Both heights are read before the jump, as the later checks measure the rise from them.
        float locked = camera.WantedPosition.Y;
        float floorY = ModelPosition(run).Y;
        run.Control.StanceUp();
        run.Step();
        Assert.IsType<HWMainCharacterState_Jump>(run.PlayerState);
        float highest = 0f;
        while (run.PlayerState is HWMainCharacterState_Jump)
        {
            float rise = ModelPosition(run).Y - floorY;
            // Only 0.4 of the rise reaches the target: a player 1 unit above the floor lifts it by
            // 0.4.
            Assert.Equal(locked + rise * 0.4f, camera.WantedPosition.Y, 0.02f);
            highest = MathF.Max(highest, rise);
            run.Step();
        }
        // Without a real rise the check inside the loop would hold trivially, since 0.4 of nothing
        // is nothing.
        Assert.True(highest > 1f, "the player rose " + highest);
        Assert.Equal(locked, Gameplay(run).LockedY, 0.02f);
    }

    [Fact]
    public void A_caught_player_leaves_the_camera_settling_on_its_last_target()
    {
        using var run = Settled();
        var camera = Camera(run);
        var target = camera.WantedPosition;
        // The capture is set before the player is moved, so the 3 units along x must not reach the
        // target. The target has to stay exactly equal, while the camera itself may still be
        // closing the last hundredth.
        run.Player.CatchedBy = run.Librarian;
        run.Player.Transform.Position += new Vector3(3f, 0f, 0f);
        run.Step(100);
        Assert.Equal(target, camera.WantedPosition);
        Assert.True(Vector3.Distance(target, camera.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_pause_freezes_the_smoothing()
    {
        using var run = Settled();
        var camera = Camera(run);
        Gameplay(run).BaseForward += 10f;
        // One frame puts the camera in mid-glide before the pause; a camera already at rest would
        // hold still with or without one.
        run.Step();
        var held = camera.Transform.Position;
        GameFlowManager.SetPause(true);
        run.Step(30);
        Assert.Equal(held, camera.Transform.Position);
        GameFlowManager.SetPause(false);
        run.Step(5);
        Assert.True(camera.Transform.Position.X > held.X + 1f);
    }

    [Fact]
    public void A_wanted_position_given_first_places_a_fresh_camera_at_once_and_later_ones_glide()
    {
        using var run = Settled();
        var camera = new SceneObject("FreshCamera").AddComponent<HWCamera>();
        var first = new Vector3(1f, 2f, 3f);
        camera.WantedPosition = first;
        Assert.Equal(first, camera.Position);
        // The second assignment changes only the target: Position still reads the first value
        // until a frame is stepped. The range checked after that frame excludes both ends, so the
        // camera must have left 1 without reaching 5.
        camera.WantedPosition = new Vector3(5f, 2f, 3f);
        Assert.Equal(first, camera.Position);
        run.Step();
        Assert.InRange(camera.Transform.Position.X, 1.01f, 4.99f);
    }

    [Fact]
    public void A_won_run_fades_to_black_cuts_to_the_ladder_top_and_fades_back()
    {
        using var run = StealthHost.LoadIntoPlay();
        var manager = run.Manager;
        manager.AddFloorPath(false, true);
        var end = manager.LastBlockGameObject!;
        // The point is local to the block just added, so the player lands in its end zone wherever
        // the path has put that block.
        run.Player.Transform.Position = end.Transform.TransformPoint(new Vector3(10f, 0.05f, 0f));
        run.StepUntil(() => manager.IsGameEnd, 300, "the end zone");
        run.Step();
        var camera = Camera(run);
        var sequence = Assert.IsType<HWCameraState_EndSequence>(camera.GetCurrentState());
        var win = Assert.IsType<HWMainCharacterState_Win>(run.PlayerState);
        var black = HW_BlackScreen.Instance!;
        Assert.False(black.SceneObject.ActiveSelf);

        run.StepUntil(() => win.CurrentAnimationState != HWMainCharacterState_Win.AnimationStateType.WalkingToStairs, 300, "the climb");
        float climbStart = EngineTime.Time;
        run.StepUntil(() => black.SceneObject.ActiveSelf, 20, "the fade to start");
        // The fade does not start with the climb but a little over a tenth of a second after it.
        Assert.InRange(EngineTime.Time - climbStart, 0.1f, 0.16f);

        // Half way into the fade, half black; a pause holds it there.
        run.Step(25);
        Assert.InRange(black.Alpha, 0.4f, 0.6f);
        float held = black.Alpha;
        GameFlowManager.SetPause(true);
        run.Step(20);
        Assert.Equal(held, black.Alpha);
        GameFlowManager.SetPause(false);

        run.StepUntil(() => black.Alpha == 1f, 40, "full black");
        Assert.False(sequence.IsUpLadder);
        // StepUntil returns the frames it stepped, which times the cut at about 0.2 seconds after
        // full black. By then alpha has already dropped to about 0.8, and the 0.8 left takes about
        // 0.8 seconds more, so the fade back loses about one unit of alpha per second.
        int inBlack = run.StepUntil(() => sequence.IsUpLadder, 60, "the cut");
        Assert.InRange(inBlack * StealthHost.FrameTime, 0.18, 0.22);
        Assert.Equal(0.8f, black.Alpha, 0.03f);
        var top = end.Transform.TransformPoint(StealthCamera.UpStairsPosition);
        Assert.True(Vector3.Distance(top, camera.Transform.Position) < 0.05f);
        var look = (end.Transform.TransformPoint(StealthCamera.UpStairsLookAtPosition) - top).Normalized;
        // For unit vectors a dot product above 0.999 means that the directions differ by less than
        // about 3 degrees.
        Assert.True(Vector3.Dot(look, camera.Transform.Forward) > 0.999f);

        int frames = run.StepUntil(() => !black.SceneObject.ActiveSelf, 60, "the fade back");
        Assert.InRange(frames * StealthHost.FrameTime, 0.75, 0.85);
        Assert.Equal(0f, black.Alpha);
        run.Step(30);
        Assert.True(Vector3.Distance(top, camera.Transform.Position) < 0.05f);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void A_lost_run_enters_the_end_sequence_but_never_fades()
    {
        using var run = Settled();
        run.Manager.EndGame(false);
        run.Step();
        // A loss first leads to the second chance offer; declining it is what brings the camera to
        // its end sequence here.
        run.Manager.DeclineSaveMeOrTimeOut();
        run.Step(5);
        var camera = Camera(run);
        Assert.IsType<HWCameraState_EndSequence>(camera.GetCurrentState());
        var resting = camera.Transform.Position;
        run.Step(200);
        Assert.False(HW_BlackScreen.Instance!.SceneObject.ActiveSelf);
        Assert.False(camera.GetComponent<HWCameraState_EndSequence>()!.IsUpLadder);
        Assert.True(Vector3.Distance(resting, camera.Transform.Position) < 0.5f);
    }
}
