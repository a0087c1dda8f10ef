/*
 * Checks how the lane runner's camera frames a run, by stepping a host frame by frame and
 * comparing the camera with values worked out here from the track's splines. Most tests start from
 * Playing, read the live camera through the Camera property, and use Targets to repeat the
 * camera's two spline queries after a step. Values that feed the next frame, such as the eased
 * position, the up vector and the lane offset, are captured before the step, because the expected
 * result is built from them. EndRun brings a run to its win or fail view. The test with a body
 * turned across the track uses RunnerHost and builds its own camera instead.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The lane runner's camera on the real scene: the run view from the track's splines, its lean and the end views.</summary>
public sealed class BrinewayCameraTests
{
    private const int Stage = 3;
    /// <summary>
    /// Seconds in one host step. The easing, lean and pivot expectations are scaled by it, so they
    /// stay in line with whatever step length the host uses.
    /// </summary>
    private const float Frame = (float)LaneRunnerHost.FrameTime;

    /// <summary>
    /// Enters stage 3 and steps on into play, so the camera has already been placed when a test
    /// gets the fixture. The caller owns the fixture and disposes it.
    /// </summary>
    private static LaneRunnerHost Playing(bool development = false)
    {
        var fixture = LaneRunnerHost.LoadAndEnterRun(Stage, development: development);
        fixture.StepIntoPlay();
        return fixture;
    }

    /// <summary>
    /// Reads the singleton anew on every use and fails with a clear message when there is none. As
    /// an expression, Camera means this property; as a type argument in GetComponent it means the
    /// engine's component.
    /// </summary>
    private static BrinewayCamera Camera => BrinewayCamera.Instance ?? throw new InvalidOperationException("No lane-runner camera.");

    /// <summary>The two spline-plane queries the camera makes for the runner as it stands now.</summary>
    private static (Vector3 Eye, Vector3 LookAt) Targets(BrinewayCamera camera, BrinewayMC runner)
    {
        // Call this after a step: the camera has then used the runner's position of that same
        // frame. Both queries must find a crossing, otherwise the assertion inside fails before
        // any position is compared.
        var generator = TrackGenerator.Instance!;
        // Slowness: 0 at top speed, 1 at a standstill. It needs a top speed other than zero, which
        // is why the test with a zero top speed makes its own query. The eye distance grows with
        // it: a distance of -16 and a slow factor of 1.2 give -16 at slowness 0 and -16 x 2.2 =
        // -35.2 at slowness 1.
        float f = 1f - runner.RunSpeed / runner.TopSpeed;
        var at = camera.Target!.Position;
        var normal = camera.GetPlaneNormal(camera.Target);
        var block = runner.SplineFollowerData.GetPath();
        Assert.True(generator.GetIntersectionSplinePlanePosition(SplineType.eCameraSpline, SplineType.eBrinewayLane_03, at, normal,
            (camera.SlowMCFactor * f + 1f) * camera.CameraDistance, block, out _, out var eye));
        Assert.True(generator.GetIntersectionSplinePlanePosition(SplineType.eCameraLookAtSpline, SplineType.eBrinewayLane_03, at, normal,
            camera.CameraLookAtDistance, block, out _, out var lookAt));
        return (eye, lookAt);
    }

    /// <summary>
    /// Both values run in a straight line between their ends, which the middle row proves: halfway,
    /// the distance is -16 - 0.5 x 19.2 = -25.6 and the lift is 2 - 0.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -16f, 2f)]
    [InlineData(1f, -35.2f, 1f)]
    [InlineData(0.5f, -25.6f, 1.5f)]
    public void TheEyeDistanceAndTheLookAtLiftFollowTheRunnersSlowness(float slowness, float distance, float lift)
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(Stage);
        Assert.Equal(distance, Camera.GetEyeDistance(slowness), 3);
        Assert.Equal(lift, Camera.GetLookAtLift(slowness), 3);
    }

    [Fact]
    public void TheCameraStaysOffFromTheRunsSetUpUntilItsFirstStepPlacesItOnTheSplines()
    {
        using var fixture = Playing();
        var camera = Camera;
        var engineCamera = camera.GetComponent<Camera>()!;
        // Entering play has already enabled the camera, so the disabled state asserted after the
        // second StartGame must come from that call.
        Assert.True(engineCamera.Enabled);

        camera.StartGame();
        Assert.False(engineCamera.Enabled);
        // With no rotation the camera's own up is the world's up, so the expected targets below
        // can use Vector3.Up. The first step puts the eased values right on the targets, with no
        // blend from an earlier position.
        camera.Transform.Rotation = Quaternion.Identity;
        fixture.Host.Step();

        Assert.True(engineCamera.Enabled);
        var (eye, lookAt) = Targets(camera, fixture.Runner);
        float f = 1f - fixture.Runner.RunSpeed / fixture.Runner.TopSpeed;
        var eyeTarget = eye + Vector3.Up * camera.YOffsetFrom;
        Approx.Near(eyeTarget, camera.EasedPosition, Approx.Coarse);
        Approx.Near(lookAt + Vector3.Up * camera.GetLookAtLift(f), camera.EasedLookAt, Approx.Coarse);
        // No lean on the first step: the eye is lifted by the final offset only.
        Approx.Near(eyeTarget + Vector3.Up * camera.YOffset, camera.Transform.Position, Approx.Coarse);
        Assert.Equal(0f, camera.CurrentLaneOffset);
        // The view direction is taken from the eye target before the final YOffset is added, not
        // from the transform's position. A dot product above 0.999 allows about 2.5 degrees of
        // difference.
        var towardLookAt = (camera.EasedLookAt - eyeTarget).Normalized;
        Assert.True(Vector3.Dot(towardLookAt, camera.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void ARunnerWithoutATopSpeedIsFramedAsStandingStill()
    {
        using var fixture = Playing();
        var camera = Camera;
        var runner = fixture.Runner;
        // Dividing the run speed by zero would give NaN or infinity. The camera must treat this
        // runner as fully slow, so the expected eye is queried at the distance for slowness 1
        // rather than through Targets.
        runner.TopSpeed = 0f;
        camera.StartGame();
        camera.Transform.Rotation = Quaternion.Identity;
        fixture.Host.Step();

        var generator = TrackGenerator.Instance!;
        Assert.True(generator.GetIntersectionSplinePlanePosition(SplineType.eCameraSpline, SplineType.eBrinewayLane_03, camera.Target!.Position,
            camera.GetPlaneNormal(camera.Target), camera.GetEyeDistance(1f), runner.SplineFollowerData.GetPath(), out _, out var eye));
        Assert.False(float.IsNaN(camera.Transform.Position.X));
        Approx.Near(eye + Vector3.Up * camera.YOffsetFrom, camera.EasedPosition, Approx.Coarse);
    }

    [Fact]
    public void EachStepEasesTowardTheTargetsByTheFrameRateIndependentFactor()
    {
        using var fixture = Playing();
        var camera = Camera;
        // Gets past the first placement, which jumps to the targets, so that the loop sees
        // ordinary eased steps.
        fixture.Host.Step(20);
        for (int i = 0; i < 30; i++)
        {
            var before = camera.EasedPosition;
            var beforeLookAt = camera.EasedLookAt;
            // The camera lifts its targets along the up vector it still has from the previous
            // frame, so it is read before the step. The runner moves within the step, so the
            // targets are read after it.
            var up = camera.Transform.Up;
            fixture.Host.Step();
            var (eye, lookAt) = Targets(camera, fixture.Runner);
            float f = 1f - fixture.Runner.RunSpeed / fixture.Runner.TopSpeed;
            // The share of the remaining gap closed in this step. With a share of 0.06, for
            // example, a gap of 10 units shrinks by 0.6.
            float k = Frame * camera.DeltaTimeFactor;
            Approx.Near(before + (eye + up * camera.YOffsetFrom - before) * k, camera.EasedPosition, Approx.Coarse);
            Approx.Near(beforeLookAt + (lookAt + up * camera.GetLookAtLift(f) - beforeLookAt) * k, camera.EasedLookAt, Approx.Coarse);
            // The final offset and the lean are added to the transform alone. The eased position
            // stays free of them, otherwise they would pile up from frame to frame.
            Approx.Near(camera.EasedPosition + Vector3.Up * camera.YOffset + camera.Transform.Right * camera.CurrentLaneOffset,
                camera.Transform.Position, Approx.Coarse);
        }
    }

    [Fact]
    public void AVeryLowFrameRateJumpsStraightOntoTheTargets()
    {
        using var fixture = Playing();
        var camera = Camera;
        // A factor that makes t x factor reach 1 stands for a frame longer than a third of a second.
        camera.DeltaTimeFactor = 1f / Frame;
        fixture.Host.Step(5);
        // With a share of 1 the old position cancels out of the easing formula, so the expected
        // value is the target itself and no earlier eased position has to be kept.
        var up = camera.Transform.Up;
        fixture.Host.Step();
        var (eye, _) = Targets(camera, fixture.Runner);
        Approx.Near(eye + up * camera.YOffsetFrom, camera.EasedPosition, Approx.Coarse);
    }

    /// <summary>
    /// Lane 3 is the middle and gives no lean; every lane away from it adds 1.5 units. Lane 1 gives
    /// 1.5 x (1 - 3) = -3 and lane 4 gives 1.5 x (4 - 3) = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, -3f)]
    [InlineData(2, -1.5f)]
    [InlineData(4, 1.5f)]
    [InlineData(5, 3f)]
    public void TheCameraLeansTowardTheRunnersLaneFromTheStartOfTheLaneChange(int lane, float settledLean)
    {
        using var fixture = Playing();
        var camera = Camera;
        var runner = fixture.Runner;
        var control = fixture.Manager.GetMainCharacterControl()!;
        int direction = lane < 3 ? -1 : 1;
        bool checkedStart = false;
        // The enum counts from 0 and the lane numbers from 1, hence the + 1. A pass moves the
        // runner one lane over, so lanes 1 and 5 take two passes from the middle.
        while ((int)control.pe_CurrentLane + 1 != lane)
        {
            var from = control.pe_CurrentLane;
            control.RequestLaneChange(direction);
            // The spline follower changes lanes at the start of a lane change, the controller's
            // current lane at its end. Waiting for the follower first catches the moment in
            // between.
            fixture.StepUntil(() => BrinewayCamera.GetLaneNumber(runner.SplineFollowerData.SplineType) != (int)from + 1, 20, "the lane change to start");
            if (!checkedStart)
            {
                // The follower switched splines, the runner has not arrived, the camera already leans.
                Assert.Equal(from, control.pe_CurrentLane);
                Assert.Equal(direction, MathF.Sign(camera.CurrentLaneOffset));
                checkedStart = true;
            }
            fixture.StepUntil(() => control.pe_CurrentLane != from, 200, "the lane change to end");
        }

        // Follows the lean step by step as it closes in on its goal. The goal uses the lane the
        // follower is on after the step, the gap uses the lean from before it. The approach slows
        // down as the gap shrinks, so the settled value is compared to two decimals.
        for (int i = 0; i < 250; i++)
        {
            float before = camera.CurrentLaneOffset;
            fixture.Host.Step();
            int followed = BrinewayCamera.GetLaneNumber(runner.SplineFollowerData.SplineType);
            float expected = before + Frame * (camera.LaneOffset * (followed - 3) - before) / camera.LaneOffsetTime;
            Assert.Equal(expected, camera.CurrentLaneOffset, 4);
        }
        Assert.Equal(settledLean, camera.CurrentLaneOffset, 2);
        Approx.Near(camera.EasedPosition + Vector3.Up * camera.YOffset + camera.Transform.Right * settledLean, camera.Transform.Position, 0.02f);
    }

    [Fact]
    public void WithoutALeanTimeTheCameraNeverLeans()
    {
        using var fixture = Playing();
        var camera = Camera;
        // The lean time is a divisor in the easing, so zero is a case of its own: the offset must
        // stay exactly 0 instead of becoming NaN or infinite.
        camera.LaneOffsetTime = 0f;
        var control = fixture.Manager.GetMainCharacterControl()!;
        control.RequestLaneChange(1);
        for (int i = 0; i < 100; i++)
        {
            fixture.Host.Step();
            Assert.Equal(0f, camera.CurrentLaneOffset);
            Approx.Near(camera.EasedPosition + Vector3.Up * camera.YOffset, camera.Transform.Position, Approx.Coarse);
        }
        // Proves that the lane change really took place; without it, a lean of zero would show
        // nothing.
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane4, control.pe_CurrentLane);
    }

    [Fact]
    public void APausedGameFreezesTheCamera()
    {
        using var fixture = Playing();
        var camera = Camera;
        fixture.Host.Step(10);
        GameUIManager.Instance!.Pause();
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        // Exact equality is wanted here: the runner and the camera must both stand still, and a
        // slight drift over 50 frames would already fail.
        fixture.Host.Step(50);
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void TheRunViewFollowsARunnerWhoseBodyFacesAcrossTheTrack()
    {
        // A lane change at a crawl, a hit or the end of a run can leave the body turned across the track. The plane
        // through the runner is taken across the track all the same, so it crosses the middle lane abreast of the
        // runner: with the body's facing it would lie along the lane, cross nothing, and the camera would stop there
        // and ask the track again every frame.
        using var run = RunnerHost.Start(speed: 0f);
        run.Control.RequestLaneChange(1);
        // Moves the runner off the middle lane first, so that its own position and the crossing
        // point on the middle lane are different places.
        Assert.True(run.StepUntil(() => run.Control.pe_CurrentLane == BrinewayMCController.eLanes.ke_Lane4 && !run.Control.IsChangingLane, 60) >= 0);
        var obj = new SceneObject("RunCamera");
        obj.AddComponent<Camera>();
        var camera = obj.AddComponent<BrinewayCamera>();
        camera.Target = run.Body.Animator!.Transform;
        camera.MC = run.Body;
        camera.StartGame();
        run.Body.RunSpeed = 0f;
        run.Body.TargetRunSpeed = 0f;
        run.Body.SetRotation(Quaternion.LookRotation(Vector3.Right, Vector3.Up));
        // Marks where the log stands now, so that entries from the setup and the lane change are
        // left out of the check below.
        int logged = run.Host.Log.Entries.Count;

        run.Host.Step(30);

        // Confirms that the body still faces across the track after 30 steps. The plane's normal
        // must point along the track regardless, which puts the crossing at x = 0 and at the
        // runner's own Z.
        Approx.Near(Vector3.Right, run.Body.Transform.Forward, Approx.Coarse);
        Approx.Near(Vector3.Forward, camera.GetPlaneNormal(camera.Target), Approx.Coarse);
        Assert.DoesNotContain(run.Host.Log.Entries.Skip(logged), static e => e.Text.Contains("GetOrthogonalSplinePosition", StringComparison.Ordinal));
        Assert.True(obj.GetComponent<Camera>()!.Enabled, "the camera was never placed");
        var runner = run.Body.GetPosition();
        Approx.Near(new Vector3(0f, 0f, runner.Z), camera.LastCrossingPoint, Approx.Coarse);
        // The eye sits behind, on the middle lane (here at the first block's start: no block lies further back).
        Assert.True(camera.LastEyeTarget.Z < runner.Z && MathF.Abs(camera.LastEyeTarget.X) < 0.01f, "eye target " + camera.LastEyeTarget);
    }

    /// <summary>Ends the run the real way and steps until the manager has switched the camera to its end view.</summary>
    private static void EndRun(LaneRunnerHost fixture, bool win)
    {
        var manager = fixture.Manager;
        if (win)
        {
            // The debug request is honoured in a development build, so the fixture must have been
            // made with development set to true for a win.
            manager.HackEndType = BrinewayGameManager.EndGameType.Win;
            manager.HackEndGame = true;
        }
        else
        {
            // Leaves a tenth of a second on the clock, so the run fails by itself within a few
            // frames. The second chance must then be declined, because the fail view follows the
            // refusal.
            manager.RemoveTime(manager.GameTimer.GetTimeLeft() - 0.1f);
            fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.SaveMe, 100, "the offer");
            manager.DeclineSaveMeOrTimeOut();
        }
        var expected = win ? BrinewayCamera.CameraStates.WinCam : BrinewayCamera.CameraStates.FailCam;
        fixture.StepUntil(() => Camera.CameraState == expected, 5000, "the end view");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndViewSwingsItsPivotAndGlidesOntoTheRunnersEndCamera(bool win)
    {
        using var fixture = Playing(development: true);
        EndRun(fixture, win);
        var camera = Camera;
        var runner = fixture.Runner;
        var endCamera = (win ? runner.WinCam : runner.FailCam)!;
        var pivot = (win ? runner.WinCamPivot : runner.FailCamPivot)!;
        // Reads the angle afresh at every call, so the same checks serve both end views.
        float Angle() => win ? camera.WinCamPivotAngle : camera.FailCamPivotAngle;

        // Its first step ran in the frame of the switch; each further frame turns the pivot by 75 degrees a second.
        Assert.Equal(180f - 75f * Frame, Angle(), 3);
        for (int i = 0; i < 10; i++)
        {
            float before = Angle();
            fixture.Host.Step();
            Assert.Equal(before - 75f * Frame, Angle(), 3);
            Assert.True(Quaternion.Angle(Quaternion.Euler(0f, Angle(), 0f), pivot.LocalRotation) < 0.01f);
        }
        // Paused, the end view stands still too.
        GameFlowManager.SetPause(true);
        float frozenAngle = Angle();
        var frozenPosition = camera.Transform.Position;
        fixture.Host.Step(20);
        Assert.Equal(frozenAngle, Angle());
        Assert.Equal(frozenPosition, camera.Transform.Position);
        GameFlowManager.SetPause(false);

        // The whole swing takes 180 / 75 = 2.4 seconds. After that the angle must rest at exactly
        // 0 and not run on below it.
        fixture.Host.Step(120);
        Assert.Equal(0f, Angle());
        Assert.True(Quaternion.Angle(Quaternion.Identity, pivot.LocalRotation) < 0.01f);

        // On the end camera's position after 12 s, on its rotation, scale and lens after 32 s.
        fixture.Host.Step((int)(12f / Frame) - 130);
        // The 130 steps taken off above are the 10 of the swing loop and the 120 after the pause.
        // The 20 paused steps are not counted, since the glide stood still during them.
        Approx.Near(endCamera.Transform.Position, camera.Transform.Position, 1e-2f);
        // The 5 extra steps make up for the fraction lost when the step count is cut to an
        // integer. The position is held to a tighter tolerance this time.
        fixture.Host.Step((int)(20f / Frame) + 5);
        Approx.Near(endCamera.Transform.Position, camera.Transform.Position, 1e-3f);
        Assert.True(Quaternion.Angle(endCamera.Transform.Rotation, camera.Transform.Rotation) < 0.05f);
        Assert.Equal(endCamera.FieldOfView, camera.GetComponent<Camera>()!.FieldOfView, 2);
        Approx.Near(endCamera.Transform.LocalScale, camera.Transform.LocalScale, Approx.Coarse);
    }
}
