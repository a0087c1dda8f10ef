/*
 * Loads real chase runs and checks which camera the director has chosen, by its CurrentName and by
 * the base camera object that is active. Tests steer it through what it watches: the CameraSide of
 * the block under the player, the riding flag and the state of the game. The director re-evaluates
 * these as frames pass, so a change is followed by a few steps before the name is read. The last
 * test needs no run, because it only checks the static mapping from block side to camera name.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The chase's camera director on the real scene: the start, the side cameras, the ride and the end views.</summary>
public class ChasePudgeCameraManagerTests
{
    /// <summary>
    /// Looked up on each use, so it follows whichever director the current run has created, and a
    /// missing one fails with a clear message instead of a null reference.
    /// </summary>
    private static ChasePudgeCameraManager Director => ChasePudgeCameraManager.Instance ?? throw new InvalidOperationException("No camera director.");

    /// <summary>
    /// Single throws unless exactly one base camera is active, so each call also checks that the
    /// director switched the others off.
    /// </summary>
    private static string ActiveBaseCamera() =>
        Director.BaseCameras.Single(static camera => camera.SceneObject.ActiveSelf).CameraName;

    [Fact]
    public void ARunStartsOnTheNormalCameraBehindThePlayer()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.Host.Step(5);
        Assert.Equal(ChasePudgeCameraManager.kCameraNameNormal, Director.CurrentName);
        Assert.Equal(ChasePudgeCameraManager.kCameraNameNormal, ActiveBaseCamera());
        Assert.Same(chase.Control, Director.TargetControl);
        var camera = Camera.Main!.Transform;
        var toPlayer = chase.Player.GetPosition() - camera.Position;
        Assert.InRange(toPlayer.Magnitude, 5f, 16f);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; 0.8 allows the player to be about 37 degrees off the view axis.
        Assert.True(Vector3.Dot(camera.Forward, toPlayer.Normalized) > 0.8f, "the camera looks at the player");
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void AFirstBlockWithACameraStartsOnTheIntroAndHandsOverToNormal()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var first = TrackGenerator.Instance!.PathElementsObjects[0];
        // The start block's own intro view makes way for this one.
        foreach (var own in first.GetComponentsInChildren<Camera>(true))
            EngineObject.DestroyNow(own.SceneObject);
        var intro = new SceneObject("IntroView").AddComponent<Camera>();
        // The camera component is disabled and serves as a marker: its position and field of view
        // are what the main camera must take over.
        intro.Enabled = false;
        intro.FieldOfView = 42f;
        intro.Transform.SetParent(first.Transform, false);
        intro.Transform.Position = first.Transform.Position + new Vector3(3f, 9f, -4f);

        // The run has already started with its own cameras, so the start is repeated now that the
        // block carries the new view. The checks that follow come before any step and expect the
        // switch to be immediate.
        Director.StartCamera();
        Assert.Equal(ChasePudgeCameraManager.kCameraNameIntro, Director.CurrentName);
        Assert.False(intro.SceneObject.ActiveSelf);
        Assert.Equal(42f, Camera.Main!.FieldOfView);
        Assert.True(Vector3.Distance(intro.Transform.Position, Camera.Main.Transform.Position) < 0.001f);

        chase.StepUntil(static () => Director.CurrentName == ChasePudgeCameraManager.kCameraNameNormal, 50, "the intro to hand over");
        // The name changes as soon as the normal camera is chosen, while the view is still gliding
        // towards it. The field of view is only meaningful once the transition has finished.
        chase.StepUntil(static () => Director.GetCurrentCamera()!.IsTransitionFinished(), 100, "the glide to the normal view");
        Assert.InRange(Camera.Main.FieldOfView, 55f, 61f);
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void TheCameraFollowsTheSideOfTheBlockAndTheRide()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.Host.Step(3);
        // The block the player is on right now; its side is overwritten in place to stand for a
        // track that asks for another camera.
        var block = chase.Player.po_SplineFollowerData.GetPath()!;
        block.CameraSide = CameraSideType.Left;
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeCameraManager.kCameraNameLeft, Director.CurrentName);
        Assert.Equal(ChasePudgeCameraManager.kCameraNameLeft, ActiveBaseCamera());

        var flags = chase.Control.StatusFlags;
        flags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeCameraManager.kCameraRiding, Director.CurrentName);
        // While the riding flag is set the ride camera wins, so a new block side must have no
        // effect.
        block.CameraSide = CameraSideType.Forward;
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeCameraManager.kCameraRiding, Director.CurrentName);

        // The side is put back to Left before the ride ends because the exit camera depends on it:
        // Forward would give RidingOutRight.
        block.CameraSide = CameraSideType.Left;
        flags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeCameraManager.kCameraRidingOutLeft, Director.CurrentName);

        // Asking for the normal camera takes the director off the ride-exit view. With the block
        // still on Left, the following frames must move it on to the left camera.
        Director.ChangeCamera(ChasePudgeCameraManager.kCameraNameNormal);
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeCameraManager.kCameraNameLeft, Director.CurrentName);
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void ALostRunEndsOnTheFailCameraWithSwitchingOff()
    {
        using var chase = ChaseHost.LoadAndEnterRun(2);
        chase.StepIntoPlay();
        // Leaves one ten-thousandth of the clock, so the time runs out within the two frames
        // stepped next.
        chase.Manager.GameTimer.SetPercentTimeLeft(0.0001f);
        chase.Host.Step(2);
        chase.Manager.DeclineSaveMeOrTimeOut();
        // States are compared by order, so the wait also ends if the sequence has already moved
        // past this one.
        chase.StepUntil(() => chase.Manager.State >= ChasePudgeGameManager.eState.ke_EndGameScreensIn, 3000, "the end sequence");
        Assert.True(Director.IsUpdateDisabled);
        Assert.Equal(ChasePudgeCameraManager.kCameraEndFail, Director.CurrentName);
        // With updates on, this side would bring up the left camera, as the side test shows; here
        // the fail camera must remain the active one.
        chase.Player.po_SplineFollowerData.GetPath()!.CameraSide = CameraSideType.Left;
        chase.Host.Step(3);
        Assert.Equal(ChasePudgeCameraManager.kCameraEndFail, ActiveBaseCamera());
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// Right shares both of its cameras with Forward; only Left has its own. The last two checks
    /// keep the groups apart: a side camera counts as one, a ride-exit camera does not.
    /// </summary>
    [Theory]
    [InlineData(CameraSideType.Forward, "Normal", "RidingOutRight")]
    [InlineData(CameraSideType.Left, "Left", "RidingOutLeft")]
    [InlineData(CameraSideType.Right, "Normal", "RidingOutRight")]
    public void EachBlockSideHasItsSideAndRideExitCamera(CameraSideType side, string sideCamera, string rideExit)
    {
        Assert.Equal(sideCamera, ChasePudgeCameraManager.GetNameByCameraSide(side));
        Assert.Equal(rideExit, ChasePudgeCameraManager.GetNameByCameraSideFromRide(side));
        Assert.True(ChasePudgeCameraManager.IsCurrentSideCamera(sideCamera));
        Assert.False(ChasePudgeCameraManager.IsCurrentSideCamera(rideExit));
    }
}
