/*
 * Tests the behaviours that move, turn or zoom a scene's camera. Build makes a World with a camera
 * under a rig and a BaseCamera that holds one behaviour; Start runs Build inside the host, steps
 * one frame and hands back both. StartPivot and StartOnSpline build on Start for the two
 * behaviours that follow a track. A test then starts the base camera at once with StartNow or
 * blended with StartWithTransition, steps frames and compares the camera's placement, field of
 * view or speed terms with values worked out by hand.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;
using static Zeph.Game.Tests.CameraL10nHost;

namespace Zeph.Game.Tests;

public sealed class CameraBehaviourTests
{
    /// <summary>
    /// Puts a settable number in place of the distance factor, so that a blend between two cameras
    /// can be worked out by hand.
    /// </summary>
    private sealed class FixedFactorLerp : LerpBetweenCamera
    {
        public float Factor { get; set; }

        public override float GetDistanceFactor() => Factor;
    }

    /// <summary>The scene's camera, a rig above it, and one base camera holding the behaviour under test.</summary>
    private sealed class World
    {
        public Transform Rig = null!;
        public Transform Camera = null!;
        public Camera CameraComponent = null!;
        public BaseCamera Base = null!;
        public SpeedParameterComponent Speed = null!;
        /// <summary>
        /// Stays null unless Build is called with withTrack, so tests may use it just in that case.
        /// </summary>
        public TrackGenerator? Track;
    }

    private static World Build(Func<World, CameraComponent> addBehaviour, bool withTrack = false)
    {
        var world = new World();
        world.Rig = new SceneObject("Rig").Transform;
        var cameraObject = new SceneObject("Camera");
        // The camera starts as the rig's child, which lets tests see whether a behaviour detaches
        // it and later puts it back.
        cameraObject.Transform.SetParent(world.Rig, false);
        world.CameraComponent = cameraObject.AddComponent<Camera>();
        // The field-of-view tests count from this 60, for example when they expect a blend from 60
        // to 30.
        world.CameraComponent.FieldOfView = 60f;
        world.Speed = cameraObject.AddComponent<SpeedParameterComponent>();
        world.Camera = cameraObject.Transform;
        // The track is built before the behaviour is added, so it is already in the scene when the
        // behaviour comes to life.
        if (withTrack)
            world.Track = BuildTrack();
        var baseObject = new SceneObject("Base");
        world.Base = baseObject.AddComponent<BaseCamera>();
        // The callback gets a world with rig, camera, speed component and base already set. The
        // behaviour's CameraTransform is assigned after it returns, so a callback must place the
        // camera through the world instead.
        var behaviour = addBehaviour(world);
        behaviour.CameraTransform = world.Camera;
        world.Base.CameraComponents.Add(behaviour);
        return world;
    }

    /// <summary>One block along +Z from the origin: a 100 long main-character spline on x = 0 and a camera spline at x = 5, y = 3.</summary>
    private static TrackGenerator BuildTrack()
    {
        var block = new SceneObject("Block");
        var path = block.AddComponent<PathComponent>();
        AddSpline(block.Transform, "Main", SplineType.eMainCharacter, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 100f));
        AddSpline(block.Transform, "CameraSpline", SplineType.eCameraSpline, new Vector3(5f, 3f, 0f), new Vector3(5f, 3f, 100f));
        var generator = new SceneObject("Track").AddComponent<TrackGenerator>();
        // The generator is handed its block directly, which is why tests find it at index 0 of
        // PathElementsObjects.
        generator.PathElementsObjects.Add(path);
        return generator;
    }

    private static void AddSpline(Transform parent, string name, SplineType type, Vector3 start, Vector3 end)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var spline = obj.AddComponent<SplineFrom3DPoint>();
        spline.SplineTypeMask = (int)type;
        spline.StartPoint = start;
        spline.EndPoint = end;
        spline.Slides = 4;
        // Type, end points and slides must be set before this call, which brings the spline's data
        // in line with them.
        spline.UpdateSplineData();
    }

    private static SceneHarness Start(out World world, Func<World, CameraComponent> addBehaviour, bool withTrack = false)
    {
        // A lambda cannot capture an out parameter, so the world goes through a local.
        World? built = null;
        var host = CameraL10nHost.Start(() => built = Build(addBehaviour, withTrack));
        world = built!;
        // One frame is stepped so that the new components have started before a test acts on them.
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Build adds a single behaviour, so it is at index 0. The cast throws if a test asks for a
    /// type other than the one it added.
    /// </summary>
    private static T Behaviour<T>(World world) where T : CameraComponent => (T)world.Base.CameraComponents[0];

    /// <summary>Runs physics steps until the component's transition reports finished (at most 3 s).</summary>
    private static int RunTransition(SceneHarness host, CameraComponent component)
    {
        int frames = 0;
        // The cap keeps a transition that does not end from hanging the run, and the assertion
        // below then reports it. A transition that is already finished returns 0 frames.
        while (!component.IsTransitionFinished && frames < 180)
        {
            host.Step(1);
            frames++;
        }
        Assert.True(component.IsTransitionFinished, "the transition did not finish");
        return frames;
    }

    // ----- follow along the track -----

    private static SceneHarness StartPivot(out World world, out CameraPivotFollow pivot, Vector3 target, Vector3 camera, SpeedParameterInfo speed, float followDistance = 0f)
    {
        Transform? targetTransform = null;
        var host = Start(out world, w =>
        {
            targetTransform = new SceneObject("Runner").Transform;
            targetTransform.Position = target;
            w.Camera.Position = camera;
            // The terms are quadratic, linear and constant, in that order. With (0, 0, 1000) a
            // physics step of 0.02 may cover 1000 x 0.02 = 20 units, enough to reach the goal in
            // one step in these tests; with (0, 0, 0) the camera does not move.
            w.Speed.Info = speed;
            var behaviour = w.Base.SceneObject.AddComponent<CameraPivotFollow>();
            behaviour.TargetPositionTransform = targetTransform;
            behaviour.FollowDistance = followDistance;
            return behaviour;
        }, withTrack: true);
        pivot = Behaviour<CameraPivotFollow>(world);
        world.Base.StartNow(null);
        // A start now puts the camera on the target; put it back where the case wants it.
        world.Camera.Position = camera;
        return host;
    }

    [Fact]
    public void PivotFollowMovesAtMostToTheFollowDistanceAndNeverPastIt()
    {
        // The target is at z = 10 and the follow distance is 2, so the camera must stop at z = 8.
        // The speed would allow 20 units per step from z = 5, so it is the distance that limits
        // the move.
        using var host = StartPivot(out var world, out var pivot, new Vector3(0f, 1f, 10f), new Vector3(0f, 1f, 5f), new SpeedParameterInfo(0f, 0f, 1000f), followDistance: 2f);
        world.Camera.Rotation = Quaternion.Identity;

        host.Step(3);
        Approx.Near(new Vector3(0f, 1f, 8f), world.Camera.Position, Approx.Coarse);
        // Thirty more frames show that the camera rests there and does not creep on toward the
        // target.
        host.Step(30);
        Approx.Near(new Vector3(0f, 1f, 8f), world.Camera.Position, Approx.Coarse);
        Assert.Same(world.Track!.PathElementsObjects[0], pivot.LastBlock);
        // startPos is the target's projection on the main spline, which runs at y = 0, so the
        // target's height of 1 is missing here although the camera has it.
        Approx.Near(new Vector3(0f, 0f, 10f), pivot.startPos, Approx.Coarse);
    }

    [Fact]
    public void PivotFollowMovesBySpeedTimesTheStepWhenThatIsShorter()
    {
        using var host = StartPivot(out var world, out _, new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 0f), new SpeedParameterInfo(0f, 0f, 10f));
        float before = world.Camera.Position.Z;
        int steps = 0;
        float z = before;
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step(1);
            // A frame does not have to contain a physics step, so the move is measured just in
            // frames where z changed. It must then be 10 x 0.02 = 0.2.
            if (world.Camera.Position.Z != z)
            {
                Approx.Near(z + 10f * 0.02f, world.Camera.Position.Z, 1e-4f);
                z = world.Camera.Position.Z;
                steps++;
            }
        }
        // Twelve frames at 60 per second last 0.2 s, room for about ten physics steps of 0.02;
        // asking for eight allows for how the two rates line up.
        Assert.True(steps >= 8);
    }

    [Fact]
    public void PivotFollowReplacesAFarProjectionByTheTargetAndWarns()
    {
        // The target stands 10 to the side of the spline at x = 0. Its projection, (0, 0, 10), is
        // too far from it, so the behaviour uses the target's own position and logs a warning.
        using var host = StartPivot(out var world, out var pivot, new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f), new SpeedParameterInfo(0f, 0f, 1000f));
        host.Step(3);

        Approx.Near(new Vector3(10f, 0f, 10f), world.Camera.Position, Approx.Coarse);
        Approx.Near(new Vector3(10f, 0f, 10f), pivot.startPos, Approx.Coarse);
        Assert.Contains(host.Log.Warnings, w => w.Text == "Discontinuities in Projection on Spline - Please report to Hollis.");
    }

    [Fact]
    public void PivotFollowKeepsTheTrackLineWhenTheProjectionIsNear()
    {
        // A sideways offset of 3 is near enough for the projection to be used. The camera takes x
        // = 0 from the track but y = 2 from the target.
        using var host = StartPivot(out var world, out _, new Vector3(3f, 2f, 30f), new Vector3(0f, 0f, 20f), new SpeedParameterInfo(0f, 0f, 1000f));
        host.Step(3);

        Approx.Near(new Vector3(0f, 2f, 30f), world.Camera.Position, Approx.Coarse);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void PivotFollowWithTheYAxisOffKeepsTheCamerasHeight()
    {
        using var host = StartPivot(out var world, out var pivot, new Vector3(0f, 6f, 30f), new Vector3(0f, 1.5f, 20f), new SpeedParameterInfo(0f, 0f, 1000f));
        // With this off the camera keeps its own y of 1.5 although the target is at 6, while z
        // still follows to 30.
        pivot.InitialFollowY = false;
        host.Step(3);
        Approx.Near(new Vector3(0f, 1.5f, 30f), world.Camera.Position, Approx.Coarse);
    }

    [Fact]
    public void PivotFollowTurnsTowardTheTrackUnlessOnlyPosition()
    {
        // Zero speed terms and a camera already at the target take movement out of the case,
        // leaving the turn to be tested.
        using var host = StartPivot(out var world, out var pivot, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 30f), new SpeedParameterInfo(0f, 0f, 0f));
        world.Camera.Rotation = Quaternion.Euler(0f, 90f, 0f);
        host.Step(60);
        // The track runs along +Z, which is the direction of the identity rotation, so the camera
        // has to lose its whole 90 degrees of yaw.
        Assert.True(AngleBetween(Quaternion.Identity, world.Camera.Rotation) < 1f);

        pivot.IsOnlyPosition = true;
        // The camera is turned away again, so that keeping the 90 degrees can be told from having
        // turned back to the track.
        world.Camera.Rotation = Quaternion.Euler(0f, 90f, 0f);
        host.Step(30);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 90f, 0f), world.Camera.Rotation) < 1e-3f);
    }

    [Fact]
    public void PivotFollowTransitionBlendsTheSpeedTermsAndEndsOnTheFinalTerms()
    {
        using var host = StartPivot(out var world, out var pivot, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 0f), new SpeedParameterInfo(0f, 0f, 0f));
        pivot.SpeedParameterInfo = new SpeedParameterInfo(2f, 3f, 5f);
        world.Base.StartWithTransition(null);
        host.Step(30);
        Assert.False(pivot.IsTransitionFinished);
        // The constant term runs from 0 to 5, so a value between 1.5 and 3.5 shows a blend on its
        // way, neither unstarted nor jumped to the end.
        Assert.InRange(world.Speed.Info.SpeedConstant, 1.5f, 3.5f);

        RunTransition(host, pivot);
        // The comparison is exact, so the finished transition must leave the final terms
        // themselves, not a blend that almost got there.
        Assert.Equal((2f, 3f, 5f), (world.Speed.Info.SpeedQuadratic, world.Speed.Info.SpeedLinear, world.Speed.Info.SpeedConstant));
    }

    [Fact]
    public void PivotFollowStartNowPutsTheCameraOnTheTarget()
    {
        using var host = StartPivot(out var world, out var pivot, new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 0f), new SpeedParameterInfo());
        pivot.Offset = new Vector3(0f, 1f, -4f);
        pivot.TargetPositionTransform!.Rotation = Quaternion.Euler(0f, 45f, 0f);
        pivot.StartNow(null);
        // The offset is added along the world axes: (1, 2, 3) + (0, 1, -4) = (1, 3, -1). Had it
        // been turned by the target's 45 degrees, x would differ too. The rotation is copied from
        // the target.
        Approx.Near(new Vector3(1f, 3f, -1f), world.Camera.Position, Approx.Coarse);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 45f, 0f), world.Camera.Rotation) < 1e-3f);
    }

    // ----- looking -----

    [Fact]
    public void LookAtBlendsTowardTheTargetThenKeepsLookingAtIt()
    {
        Transform? target = null;
        using var host = Start(out var world, w =>
        {
            target = new SceneObject("Target").Transform;
            target.Position = new Vector3(10f, 0f, 0f);
            return w.Base.SceneObject.AddComponent<CameraLookAt>();
        });
        var lookAt = Behaviour<CameraLookAt>(world);
        world.Base.StartWithTransition(target);

        // The run ends on the timer's own ratio instead of a frame count, so the test does not
        // depend on the transition's length.
        host.RunUntil(() => lookAt.TransitionTimer.GetCurrentRatio() >= 0.5f, 120);
        float halfway = AngleBetween(Quaternion.Identity, world.Camera.Rotation);
        // Turning from +Z to the target on +X takes 90 degrees, so about 45 are expected halfway,
        // with 10 to spare on either side.
        Assert.InRange(halfway, 35f, 55f);

        RunTransition(host, lookAt);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 90f, 0f), world.Camera.Rotation) < 0.5f);

        // Moving the target after the transition tests the follow phase: seen from the origin, -Z
        // is a yaw of 180 degrees.
        target!.Position = new Vector3(0f, 0f, -10f);
        host.Step(120);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 180f, 0f), world.Camera.Rotation) < 1f);
    }

    [Fact]
    public void LookAtWithoutATargetBlendsToItsEndRotation()
    {
        using var host = Start(out var world, w => w.Base.SceneObject.AddComponent<CameraLookAt>());
        var lookAt = Behaviour<CameraLookAt>(world);
        lookAt.Init(null, Quaternion.Euler(0f, -90f, 0f));
        world.Base.StartWithTransition(null);
        RunTransition(host, lookAt);
        // A yaw of -90 and one of 270 are the same direction, and AngleBetween compares
        // directions, not the raw angles.
        Assert.True(AngleBetween(Quaternion.Euler(0f, 270f, 0f), world.Camera.Rotation) < 0.5f);
    }

    [Fact]
    public void LookBetweenLooksAtTheMidpoint()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<CameraLookBetween>();
            var a = new SceneObject("A").Transform;
            // The targets (10, 0, 10) and (10, 0, -10) have their midpoint at (10, 0, 0), a yaw of
            // 90 from the origin. Looking at just one of them would give 45 or 135.
            a.Position = new Vector3(10f, 0f, 10f);
            var b = new SceneObject("B").Transform;
            b.Position = new Vector3(10f, 0f, -10f);
            behaviour.Target = a;
            behaviour.Init(b);
            return behaviour;
        });
        var between = Behaviour<CameraLookBetween>(world);
        world.Base.StartWithTransition(null);
        RunTransition(host, between);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 90f, 0f), world.Camera.Rotation) < 0.5f);
    }

    [Fact]
    public void LookAtTargetStepsAFixedAngleAndItsStartNowActsAsAStartWithTransition()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<CameraLookAtTarget>();
            var t = new SceneObject("T").Transform;
            t.Position = new Vector3(10f, 0f, 0f);
            behaviour.Target = t;
            behaviour.FollowAngularSpeed_Quadratic = 0f;
            behaviour.FollowAngularSpeed_Linear = 0f;
            behaviour.FollowAngularSpeed_Constant = 3f;
            // Updating in the frame step makes one host step equal one update, so the turns can be
            // counted.
            behaviour.UpdateTimeType = UpdateTimeType.FrameStep;
            return behaviour;
        });

        world.Base.StartNow(null);
        Assert.Equal(["CameraLookAtTarget - StartNow is not supported; started as with a transition"], host.Errors());

        float yaw = world.Camera.EulerAngles.Y;
        host.Step(10);
        // Ten updates of 3 degrees make 30, far enough from the 90 that face the target that the
        // turn is not cut short. The start yaw is read first, so the check is relative.
        Approx.Near(yaw + 30f, world.Camera.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void FollowRotationStepsAFixedAmountPerUpdateAndItsStartNowLogs()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<CameraFollowRotation>();
            var t = new SceneObject("T").Transform;
            t.Rotation = Quaternion.Euler(0f, 90f, 0f);
            behaviour.Target = t;
            behaviour.FollowSpeedParameter = new SpeedParameterInfo(0f, 0f, 10f);
            return behaviour;
        });

        world.Base.StartNow(null);
        Assert.Single(host.Errors());
        host.Step(12);
        float yaw = world.Camera.EulerAngles.Y;
        // How many updates fall into 12 frames is left open. Since an update adds a fixed 10
        // degrees, the yaw must be a multiple of 10 somewhere from 10 to 90.
        Assert.Equal(0f, yaw % 10f, 3);
        Assert.InRange(yaw, 10f, 90f);

        host.Step(120);
        // The extra frames hold more updates than are needed, so this also shows that the turn
        // ends on the target instead of passing it.
        Approx.Near(90f, world.Camera.EulerAngles.Y, 1e-2f);
    }

    // ----- moving -----

    [Fact]
    public void KinematicMoveBlendsToTheAnchorThenSticksToIt()
    {
        Transform? anchor = null;
        using var host = Start(out var world, w =>
        {
            anchor = new SceneObject("Anchor").Transform;
            anchor.Position = new Vector3(0f, 0f, 10f);
            var behaviour = w.Base.SceneObject.AddComponent<CameraKinematicMove>();
            behaviour.AnchorTransform = anchor;
            return behaviour;
        });
        var move = Behaviour<CameraKinematicMove>(world);
        world.Base.StartWithTransition(null);

        host.RunUntil(() => move.DefaultTransitionTimer.GetCurrentRatio() >= 0.5f, 120);
        // The run may stop a little beyond one half, so the ratio is read again and the expected z
        // is worked out from it: at 0.5 it is 10 x 0.5 = 5.
        float ratio = move.DefaultTransitionTimer.GetCurrentRatio();
        Approx.Near(10f * ratio, world.Camera.Position.Z, 1e-3f);

        RunTransition(host, move);
        // The anchor is moved after the transition, and the camera must be with it two frames
        // later, without a second blend.
        anchor!.Position = new Vector3(4f, 4f, 4f);
        host.Step(2);
        Approx.Near(new Vector3(4f, 4f, 4f), world.Camera.Position, Approx.Coarse);
    }

    [Fact]
    public void KinematicTransformCopiesTheAnchorsWholeTransform()
    {
        Transform? anchor = null;
        using var host = Start(out var world, w =>
        {
            anchor = new SceneObject("Anchor").Transform;
            anchor.Position = new Vector3(1f, 2f, 3f);
            anchor.Rotation = Quaternion.Euler(0f, 30f, 0f);
            // A scale other than 1 is needed to see that the scale is copied along with position
            // and rotation.
            anchor.LocalScale = new Vector3(2f, 2f, 2f);
            var behaviour = w.Base.SceneObject.AddComponent<CameraKinematicTransform>();
            behaviour.AnchorTransform = anchor;
            return behaviour;
        });
        world.Base.StartNow(null);
        Approx.Near(new Vector3(1f, 2f, 3f), world.Camera.Position, Approx.Coarse);
        Assert.True(AngleBetween(anchor!.Rotation, world.Camera.Rotation) < 1e-3f);
        Approx.Near(new Vector3(2f, 2f, 2f), world.Camera.LocalScale, Approx.Coarse);
    }

    [Fact]
    public void MoveToBlendsPositionAndSpeedTermsThenFollowsUnlessStopped()
    {
        Transform? target = null;
        using var host = Start(out var world, w =>
        {
            target = new SceneObject("Target").Transform;
            target.Position = new Vector3(0f, 0f, 10f);
            // The starting terms differ from the final (0, 2, 8) in all three places, so a term
            // left out of the blend would show.
            w.Speed.Info = new SpeedParameterInfo(4f, 4f, 4f);
            var behaviour = w.Base.SceneObject.AddComponent<CameraMoveTo>();
            behaviour.SpeedParameterComponent = w.Speed;
            behaviour.SpeedParameterFinal = new SpeedParameterInfo(0f, 2f, 8f);
            return behaviour;
        });
        var moveTo = Behaviour<CameraMoveTo>(world);
        world.Base.StartWithTransition(target);
        RunTransition(host, moveTo);
        Approx.Near(new Vector3(0f, 0f, 10f), world.Camera.Position, Approx.Coarse);
        Assert.Equal((0f, 2f, 8f), (world.Speed.Info.SpeedQuadratic, world.Speed.Info.SpeedLinear, world.Speed.Info.SpeedConstant));

        target!.Position = new Vector3(0f, 0f, 20f);
        host.Step(3);
        // After three frames the camera must have left z = 10 but not arrived at z = 20, which
        // rules out both standing still and jumping.
        Assert.InRange(world.Camera.Position.Z, 10.5f, 19.9f);

        // The target is still ahead at this point, so an unchanged z must come from the flag and
        // not from having arrived.
        moveTo.StopWhenReached = true;
        float z = world.Camera.Position.Z;
        host.Step(10);
        Assert.Equal(z, world.Camera.Position.Z);
    }

    [Fact]
    public void LerpFieldOfViewBlendsOrSetsTheFieldOfView()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<CameraLerpFieldOfView>();
            behaviour.FieldOfView = 30f;
            return behaviour;
        });
        var fov = Behaviour<CameraLerpFieldOfView>(world);
        world.Base.StartWithTransition(null);
        host.RunUntil(() => fov.TransitionTimer.GetCurrentRatio() >= 0.5f, 120);
        // The blend is linear from 60 down to 30, so a ratio of 0.5 gives 60 - 15 = 45.
        Approx.Near(60f - 30f * fov.TransitionTimer.GetCurrentRatio(), world.CameraComponent.FieldOfView, 1e-3f);
        RunTransition(host, fov);
        Assert.Equal(30f, world.CameraComponent.FieldOfView);

        // The value is moved away from 30 first, so that StartNow has to write it itself to pass.
        world.CameraComponent.FieldOfView = 75f;
        world.Base.StartNow(null);
        Assert.Equal(30f, world.CameraComponent.FieldOfView);
    }

    // ----- reference cameras -----

    private static Camera AddReference(string name, Vector3 localPosition, float yaw, float fieldOfView, Transform parent)
    {
        var obj = new SceneObject(name);
        // Tests that pass the rig as parent give the reference the same local space as the camera,
        // so local positions can be compared directly.
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = Quaternion.Euler(0f, yaw, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        // The reference lends its placement and field of view; it is disabled so that it does not
        // act as a second active camera.
        camera.Enabled = false;
        return camera;
    }

    [Fact]
    public void LerpBetweenCameraBlendsByItsFactor()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<FixedFactorLerp>();
            behaviour.FirstCamera = AddReference("First", new Vector3(0f, 0f, 0f), 0f, 40f, w.Rig);
            behaviour.SecondCamera = AddReference("Second", new Vector3(0f, 0f, 8f), 0f, 80f, w.Rig);
            behaviour.Factor = 0.25f;
            return behaviour;
        });
        world.Base.StartNow(null);
        host.Step(3);
        // A factor of 0.25 gives z = 0.25 x 8 = 2 and a field of view of 40 + 0.25 x 40 = 50.
        Approx.Near(new Vector3(0f, 0f, 2f), world.Camera.LocalPosition, Approx.Coarse);
        Approx.Near(50f, world.CameraComponent.FieldOfView, Approx.Coarse);
    }

    [Fact]
    public void LerpBetweenTheSameCameraTakesItsValuesWithoutBlending()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<FixedFactorLerp>();
            var only = AddReference("Only", new Vector3(1f, 2f, 3f), 45f, 35f, w.Rig);
            behaviour.FirstCamera = only;
            behaviour.SecondCamera = only;
            behaviour.Factor = 0.7f;
            // With this set the camera keeps its own 60 instead of taking the reference's 35.
            behaviour.DisableFOV = true;
            return behaviour;
        });
        world.Base.StartNow(null);
        host.Step(3);
        Approx.Near(new Vector3(1f, 2f, 3f), world.Camera.LocalPosition, Approx.Coarse);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 45f, 0f), world.Camera.LocalRotation) < 1e-3f);
        Assert.Equal(60f, world.CameraComponent.FieldOfView);
    }

    [Fact]
    public void LerpBetweenCameraTransitionEndsOnTheBlendedPlacement()
    {
        using var host = Start(out var world, w =>
        {
            // The camera starts 10 above both references, so height left after 20 frames shows
            // that the transition is still under way.
            w.Camera.LocalPosition = new Vector3(0f, 10f, 0f);
            var behaviour = w.Base.SceneObject.AddComponent<FixedFactorLerp>();
            behaviour.FirstCamera = AddReference("First", new Vector3(0f, 0f, 0f), 0f, 40f, w.Rig);
            behaviour.SecondCamera = AddReference("Second", new Vector3(0f, 0f, 8f), 90f, 80f, w.Rig);
            behaviour.Factor = 0.5f;
            return behaviour;
        });
        var lerp = Behaviour<FixedFactorLerp>(world);
        world.Base.StartWithTransition(null);
        host.Step(20);
        Assert.True(world.Camera.LocalPosition.Y > 0.1f);
        RunTransition(host, lerp);
        // A factor of 0.5 puts z at 4, the field of view at (40 + 80) / 2 = 60 and the yaw at 45.
        Approx.Near(new Vector3(0f, 0f, 4f), world.Camera.LocalPosition, Approx.Coarse);
        Approx.Near(60f, world.CameraComponent.FieldOfView, Approx.Coarse);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 45f, 0f), world.Camera.Rotation) < 0.5f);
    }

    [Fact]
    public void LerpToCameraRaisesItsFinishedEventOnceAndDetachesWhileEnabled()
    {
        using var host = Start(out var world, w =>
        {
            var behaviour = w.Base.SceneObject.AddComponent<LerpToCamera>();
            // The target camera hangs under an object of its own, outside the rig. That object is
            // at the origin, so the local (0, 5, 20) is also the world position checked below.
            var far = new SceneObject("Far");
            var target = AddReference("TargetCamera", new Vector3(0f, 5f, 20f), 0f, 20f, far.Transform);
            behaviour.Init(target);
            behaviour.SpeedParameterComponent = w.Speed;
            behaviour.SpeedParameterFinal = new SpeedParameterInfo(1f, 1f, 1f);
            return behaviour;
        });
        var lerp = Behaviour<LerpToCamera>(world);
        // Start has already stepped a frame with the behaviour enabled, so the camera is detached
        // before a transition is asked for.
        Assert.Null(world.Camera.Parent);
        int raised = 0;
        float raisedAt = -1f;
        // The handler also notes the timer's time, to show that the event comes at the end of the
        // blend, at 1 second or later, and not at its start.
        lerp.TransitionIsFinishedEvent += () => { raised++; raisedAt = lerp.DefaultTransitionTimer.GetCurrentTime(); };

        world.Base.StartWithTransition(null);
        RunTransition(host, lerp);
        // Frames beyond the end would raise the count if the event were sent on each update.
        host.Step(30);

        Assert.Equal(1, raised);
        Assert.True(raisedAt >= 1f);
        Approx.Near(new Vector3(0f, 5f, 20f), world.Camera.Position, Approx.Coarse);
        Assert.Equal(20f, world.CameraComponent.FieldOfView);
        Assert.Equal((1f, 1f, 1f), (world.Speed.Info.SpeedQuadratic, world.Speed.Info.SpeedLinear, world.Speed.Info.SpeedConstant));

        lerp.Enabled = false;
        Assert.Same(world.Rig, world.Camera.Parent);
    }

    // ----- riding the track -----

    private static SceneHarness StartOnSpline(out World world, out CameraOnSpline onSpline, Vector3 character, SpeedParameterInfo speed, bool init = true)
    {
        Transform? runner = null;
        Transform? interest = null;
        var host = Start(out world, w =>
        {
            runner = new SceneObject("Runner").Transform;
            runner.Position = character;
            interest = new SceneObject("Interest").Transform;
            // The interest point lies at the far end of the block, so the look-at point moves from
            // the runner toward it as the runner advances.
            interest.Position = new Vector3(0f, 0f, 100f);
            w.Speed.Info = speed;
            var behaviour = w.Base.SceneObject.AddComponent<CameraOnSpline>();
            behaviour.McTransform = runner;
            behaviour.SpeedParameterCamera = w.Speed;
            return behaviour;
        }, withTrack: true);
        onSpline = Behaviour<CameraOnSpline>(world);
        // Gives the behaviour its block and interest point; a test passes init: false to see how
        // it acts without a block.
        if (init)
            onSpline.Init(world.Track!.PathElementsObjects[0], interest);
        return host;
    }

    [Fact]
    public void OnSplineTransitionReachesTheCameraSplinePointOfTheCharactersProgress()
    {
        // The runner at z = 50 is halfway along the 100 long main spline, and halfway along the
        // camera spline is (5, 3, 50). The sideways 0.5 is lost in the projection but still counts
        // for the look-at point.
        using var host = StartOnSpline(out var world, out var onSpline, new Vector3(0.5f, 0f, 50f), new SpeedParameterInfo());
        world.Base.StartWithTransition(null);
        RunTransition(host, onSpline);

        Approx.Near(new Vector3(5f, 3f, 50f), world.Camera.Position, 1e-2f);
        // Halfway along the block the look-at point is halfway between the runner and the interest point.
        var lookAt = new Vector3(0.25f, 0f, 75f);
        // The expected rotation starts from the camera's actual position, so the small error
        // allowed there does not count against the angle.
        var expected = Quaternion.LookRotation(lookAt - world.Camera.Position, Vector3.Up);
        Assert.True(AngleBetween(expected, world.Camera.Rotation) < 0.5f);
    }

    [Fact]
    public void OnSplineUpdateUsesTheSquaredDistanceInTheSpeedFormula()
    {
        using var host = StartOnSpline(out var world, out _, new Vector3(0f, 0f, 50f), new SpeedParameterInfo(0f, 1f, 0f));
        world.Base.StartNow(null);
        // Only z is off, by 5, from the spline point (5, 3, 50), which makes the squared distance
        // exactly 25.
        world.Camera.Position = new Vector3(5f, 3f, 45f);
        float z = world.Camera.Position.Z;
        // Stops at the first frame in which the camera moved, so a single physics step is
        // measured, however many frames pass before it.
        host.RunUntil(() => world.Camera.Position.Z != z, 10);

        // Squared distance 25, so the step moves 25 x 0.02 = half the way; the plain distance would move a tenth.
        Approx.Near(47.5f, world.Camera.Position.Z, 1e-2f);
    }

    [Fact]
    public void OnSplineDetachesTheCameraWhileEnabled()
    {
        using var host = StartOnSpline(out var world, out var onSpline, new Vector3(0f, 0f, 10f), new SpeedParameterInfo());
        Assert.Null(world.Camera.Parent);
        onSpline.Enabled = false;
        Assert.Same(world.Rig, world.Camera.Parent);
        // Enabling again must detach the camera again, so the behaviour cannot rely on doing this
        // once at its start.
        onSpline.Enabled = true;
        Assert.Null(world.Camera.Parent);
    }

    [Fact]
    public void OnSplineWithoutABlockStaysAndLogsOnce()
    {
        // A constant speed of 10 would move the camera if there were a point to go to, so standing
        // still is due to the missing block.
        using var host = StartOnSpline(out var world, out _, new Vector3(0f, 0f, 10f), new SpeedParameterInfo(0f, 0f, 10f), init: false);
        world.Base.StartNow(null);
        var before = world.Camera.Position;
        host.Step(30);
        Assert.Equal(before, world.Camera.Position);
        // Thirty frames hold many updates, so a single error means that it is not repeated on each
        // of them.
        Assert.Single(host.Errors());
    }

    [Fact]
    public void UnlinkParentDetachesAndReattachesOnlyToAnActiveParent()
    {
        using var host = Start(out var world, w => w.Base.SceneObject.AddComponent<CameraUnlinkParent>());
        var unlink = Behaviour<CameraUnlinkParent>(world);
        Assert.Null(world.Camera.Parent);
        // There is nothing to blend, so the first update already reports the transition as
        // finished.
        Assert.True(unlink.UpdateTransition(0.02f));

        unlink.Enabled = false;
        Assert.Same(world.Rig, world.Camera.Parent);

        unlink.Enabled = true;
        // The rig is switched off while the camera is detached. Disabling the behaviour then finds
        // an inactive parent and must leave the camera without one.
        world.Rig.SceneObject.SetActive(false);
        unlink.Enabled = false;
        Assert.Null(world.Camera.Parent);
    }
}
