/*
 * Checks how an input controller tracks touches, offers new ones to the controls their rays hit,
 * and passes on buttons, axes and touch targets. Each test builds a small scene through
 * ServiceSceneHost, queues input or calls the controller, steps the host and then reads the
 * controller and its controls. The step matters: a touch reaches a control when the controller
 * updates, and buttons and touch targets become readable one update after they are sent. An axis
 * differs, as it is readable as soon as it is set.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>New touches offered to the controls their rays hit; the rest kept by the controller.</summary>
public sealed class InputControllerTests
{
    private static readonly Vector2 Centre = ServiceSceneHost.ScreenCentre;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATouchOnAControlGoesToItAndToTheControllerUnlessTheControlTakesIt(bool takeTouch, bool keptByController)
    {
        // The scene objects are assigned inside the start action, so these locals are null until
        // Start returns; the later tests follow the same pattern.
        InputController? controller = null;
        PlainControl? control = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            controller = ServiceSceneHost.AddController();
            control = ServiceSceneHost.AddControl<PlainControl>("Control", 10f, takeTouch: takeTouch);
        });
        host.Input.TouchDown(0, Centre);
        host.Step();

        var touch = Assert.Single(controller!.GetTouchList());
        // The control holds the same touch object as the controller's list, in both rows. Taking
        // the touch decides just whether the controller keeps it for itself too.
        Assert.Same(touch, Assert.Single(control!.AssignedTo()));
        Assert.Equal(keptByController, controller.Kept().Contains(touch));
        Assert.True(control!.HasTouchPressed());
        // The assigned touch remembers the camera whose ray found the control.
        Assert.Same(Camera.Main, control.AssignedTouches![0].GetCamera());
    }

    [Fact]
    public void ATouchBesideEveryControlIsKeptByTheControllerWithItsDefaultCamera()
    {
        InputController? controller = null;
        PlainControl? control = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            controller = ServiceSceneHost.AddController();
            control = ServiceSceneHost.AddControl<PlainControl>("Control", 10f, takeTouch: true);
        });
        // The control is hit at the screen centre, so a touch near the corner misses it and falls
        // to the controller, even though the control would have taken it.
        host.Input.TouchDown(0, new Vector2(20f, 20f));
        host.Step();
        Assert.Single(controller!.Kept());
        // The controller stores the touches it keeps under itself as the key, and with no control
        // hit they carry the main camera.
        Assert.Same(Camera.Main, controller!.GetAssignedTouches(controller)![0].GetCamera());
        // Null rather than an empty list: a control that was never given a touch has no list, so
        // callers must check for null.
        Assert.Null(control!.AssignedTouches);
        Assert.False(control.HasTouchPressed());
    }

    [Fact]
    public void NearerControlsAreOfferedFirstAndATakingControlEndsTheOffer()
    {
        InputController? controller = null;
        PlainControl? near = null, middle = null, far = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            controller = ServiceSceneHost.AddController();
            // Added from farthest to nearest, so the expected order can come only from distance.
            // Near is offered the touch and lets it pass, Middle takes it, and Far at 30 is not
            // asked.
            far = ServiceSceneHost.AddControl<PlainControl>("Far", 30f);
            middle = ServiceSceneHost.AddControl<PlainControl>("Middle", 20f, takeTouch: true);
            near = ServiceSceneHost.AddControl<PlainControl>("Near", 10f);
        });
        host.Input.TouchDown(0, Centre);
        host.Step();
        Assert.Single(near!.AssignedTo());
        Assert.Single(middle!.AssignedTo());
        Assert.Empty(far!.AssignedTo());
        Assert.Empty(controller!.Kept());
    }

    [Fact]
    public void TheLaterCameraInTheEngineListOffersItsControlFirstEvenWhenFarther()
    {
        InputController? controller = null;
        PlainControl? seenFirstCamera = null, seenLaterCamera = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            // Each camera is given one layer and each control sits on one of them, so a control
            // can be found through one camera alone. The controller's mask must include both
            // layers.
            ServiceSceneHost.AddCamera("Early", 0f, 1 << ServiceSceneHost.ClickableLayer);
            ServiceSceneHost.AddCamera("Late", 5f, 1 << ServiceSceneHost.OtherLayer, isMain: false);
            controller = ServiceSceneHost.AddController((1 << ServiceSceneHost.ClickableLayer) | (1 << ServiceSceneHost.OtherLayer));
            seenFirstCamera = ServiceSceneHost.AddControl<PlainControl>("Near", 10f, ServiceSceneHost.ClickableLayer, takeTouch: true);
            seenLaterCamera = ServiceSceneHost.AddControl<PlainControl>("Far", 50f, ServiceSceneHost.OtherLayer, takeTouch: true);
        });
        host.Input.TouchDown(0, Centre);
        host.Step();
        // The control at distance 50 wins over the one at 10: camera order comes before distance,
        // which only ranks the hits of a single camera.
        Assert.Single(seenLaterCamera!.AssignedTo());
        Assert.Equal("Late", seenLaterCamera!.AssignedTouches![0].GetCamera()!.SceneObject.Name);
        Assert.Empty(seenFirstCamera!.AssignedTo());
    }

    [Fact]
    public void ADisabledControlOrALayerOutsideTheMaskReceivesNothing()
    {
        InputController? controller = null;
        PlainControl? disabled = null, otherLayer = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            controller = ServiceSceneHost.AddController();
            disabled = ServiceSceneHost.AddControl<PlainControl>("Disabled", 10f, takeTouch: true);
            // Both controls would take a touch, so finding it with the controller proves that
            // neither was offered it. One is barred by Enabled, the other by the controller's
            // default layer mask.
            disabled.Enabled = false;
            otherLayer = ServiceSceneHost.AddControl<PlainControl>("Other", 20f, ServiceSceneHost.OtherLayer, takeTouch: true);
        });
        host.Input.TouchDown(0, Centre);
        host.Step();
        Assert.Null(disabled!.AssignedTouches);
        Assert.Null(otherLayer!.AssignedTouches);
        Assert.Single(controller!.Kept());
    }

    [Fact]
    public void ATouchBeginningWhileASceneLoadsIsNeverTracked()
    {
        InputController? controller = null;
        // The loading screen is a bare object with nothing to end the load, so the game stays in
        // its loading state until LoadingComplete is called below.
        using var host = ServiceSceneHost.Start(() => controller = ServiceSceneHost.AddController(),
            () => ContentRegistry.RegisterTemplate("Test/StuckLoadingScreen", static () => new SceneObject("Stuck")));
        GameFlowManager.LoadScene("Elsewhere", "Test/StuckLoadingScreen");
        Assert.True(GameFlowManager.IsLoading());
        host.Input.TouchDown(0, Centre);
        host.Step();
        Assert.Empty(controller!.GetTouchList());

        GameFlowManager.LoadingComplete();
        // Finger 0 is still down after loading ends but is not picked up late, because tracking
        // starts only from the beginning of a touch. Finger 1, pressed afterwards, is tracked.
        host.Step(3);
        Assert.Empty(controller.GetTouchList());
        host.Input.TouchUp(0, Centre);
        host.Input.TouchDown(1, Centre);
        host.Step(2);
        Assert.Equal(1, Assert.Single(controller.GetTouchList()).GetId());
    }

    [Fact]
    public void WhileDisabledNewTouchesAreIgnoredAndOldOnesStillEnd()
    {
        InputController? controller = null;
        using var host = ServiceSceneHost.Start(() => controller = ServiceSceneHost.AddController());
        host.Input.TouchDown(0, Centre);
        host.Step();
        var touch = Assert.Single(controller!.GetTouchList());
        // Disabling stops new touches from entering but not the handling of known ones; otherwise
        // touch 0 would stay in the list after its finger lifts.
        controller.Disable();
        host.Input.TouchDown(1, Centre);
        host.Input.TouchUp(0, Centre);
        host.Step();
        // An ended touch stays listed for the step in which it ends, so its tap can still be read,
        // and is dropped in the next one. Finger 1 remains down and is never listed.
        Assert.Same(touch, Assert.Single(controller.GetTouchList()));
        Assert.True(touch.IsTapped());
        host.Step();
        Assert.Empty(controller.GetTouchList());
        Assert.Empty(controller.Kept());
    }

    [Fact]
    public void AButtonPressIsVisibleForExactlyTheNextUpdateAndTwoPressesGiveOne()
    {
        InputController? controller = null;
        using var host = ServiceSceneHost.Start(() => controller = ServiceSceneHost.AddController());
        host.Step();
        // Presses are held back until the next update, so the check before the step is false. The
        // repeated press does not add a second visible update, and the ke_None press does not
        // displace ke_Pause.
        controller!.ButtonDown(Buttons.eButtonID.ke_Pause);
        controller.ButtonDown(Buttons.eButtonID.ke_Pause);
        controller.ButtonDown(Buttons.eButtonID.ke_None);
        Assert.False(controller.IsButtonDown(Buttons.eButtonID.ke_Pause));
        host.Step();
        Assert.True(controller.IsButtonDown(Buttons.eButtonID.ke_Pause));
        Assert.False(controller.IsButtonDown(Buttons.eButtonID.ke_A));
        host.Step();
        Assert.False(controller.IsButtonDown(Buttons.eButtonID.ke_Pause));
    }

    [Fact]
    public void AxesAndTouchTargetsLastOneUpdateAndPausingResetsEverything()
    {
        InputController? controller = null;
        using var host = ServiceSceneHost.Start(() => controller = ServiceSceneHost.AddController());
        var target = new Vector3(1f, 2f, 3f);
        // Like a button, a target shows after the next update and is gone after the one that
        // follows.
        controller!.SendTouchTarget(TouchTargets.eTouchTargetID.ke_Jump, target);
        host.Step();
        Assert.True(controller.HasTouchTarget(TouchTargets.eTouchTargetID.ke_Jump));
        Assert.Equal(target, controller.GetTouchTarget(TouchTargets.eTouchTargetID.ke_Jump));
        Assert.False(controller.HasTouchTarget(TouchTargets.eTouchTargetID.ke_Ring));
        host.Step();
        Assert.False(controller.HasTouchTarget(TouchTargets.eTouchTargetID.ke_Jump));

        // An axis takes effect at once and is cleared by the next update, so it has to be set
        // again for each frame in which it should count.
        controller.SetAxis(InputControl.eAxis.ke_B, new Vector2(0.5f, 0f));
        Assert.True(controller.HasAxisValue(InputControl.eAxis.ke_B));
        host.Step();
        Assert.False(controller.HasAxisValue(InputControl.eAxis.ke_B));

        controller.ButtonDown(Buttons.eButtonID.ke_A);
        controller.SendTouchTarget(TouchTargets.eTouchTargetID.ke_Default, target);
        host.Step();
        // Set after the step, since the step would have cleared it. The button and the target are
        // visible at this point too, so the pause has three live values to reset.
        controller.SetAxis(InputControl.eAxis.ke_A, Vector2.One);
        GameFlowManager.SetPause(true);
        // No step runs between the pause and these checks: the reset happens within SetPause.
        Assert.False(controller.IsButtonDown(Buttons.eButtonID.ke_A));
        Assert.False(controller.HasTouchTarget(TouchTargets.eTouchTargetID.ke_Default));
        Assert.False(controller.HasAxisValue(InputControl.eAxis.ke_A));
    }

    [Fact]
    public void AControlWritesTheNegatedValueToItsMappedAxisAndReadsModesAndTilt()
    {
        InputController? controller = null;
        PlainControl? control = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            controller = ServiceSceneHost.AddController();
            control = ServiceSceneHost.AddControl<PlainControl>("Stick", 10f);
            control.me_MappedAxis = InputControl.eAxis.ke_C;
            control.mte_ActiveControlModes = [InputControl.eControlMode.ke_Normal, InputControl.eControlMode.ke_Pause];
        });
        host.Step();
        // The mapped axis replaces the one passed in and both components change sign: (0.25, -1)
        // sent to ke_A arrives as (-0.25, 1) on ke_C, and ke_A stays empty.
        control!.SetAxis(InputControl.eAxis.ke_A, new Vector2(0.25f, -1f));
        Assert.Equal(new Vector2(-0.25f, 1f), controller!.GetAxis(InputControl.eAxis.ke_C));
        Assert.False(controller.HasAxisValue(InputControl.eAxis.ke_A));

        // False although ke_Normal is in the list, so the controller does not start out in either
        // of the two listed modes.
        Assert.False(control.IsInActiveMode());
        controller.SetCurrentMode(InputControl.eControlMode.ke_Pause);
        Assert.True(control.IsInActiveMode());
        controller.SetCurrentMode(InputControl.eControlMode.ke_Cutscene);
        Assert.False(control.IsInActiveMode());

        host.Input.SetAcceleration(new Vector3(0f, -0.4f, -1f));
        host.Step();
        // Despite the X in the name, the value follows the device's y axis with its sign turned: x
        // is 0 here, and y = -0.4 gives 0.4. It is read after a step.
        Assert.Equal(0.4f, controller.GetAccelerometerForceX(), 5);
    }

    [Fact]
    public void ADestroyedControlIsForgottenAtTheNextStep()
    {
        InputController? controller = null;
        PlainControl? control = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            controller = ServiceSceneHost.AddController();
            control = ServiceSceneHost.AddControl<PlainControl>("Control", 10f);
        });
        host.Input.TouchDown(0, Centre);
        host.Step();
        // The control does not take the touch, so the controller holds it as well; that second
        // entry has to outlive the control.
        Assert.NotNull(controller!.GetAssignedTouches(control!));
        EngineObject.Destroy(control!.SceneObject);
        host.Step(2);
        // The destroyed control still works as a lookup key and gives null, while the finger,
        // which is still down, stays with the controller.
        Assert.Null(controller.GetAssignedTouches(control));
        Assert.Single(controller.Kept());
    }

    [Fact]
    public void ScreenPointsCastIntoTheWorld()
    {
        Camera? camera = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            camera = ServiceSceneHost.AddCamera("Camera", 0f);
            ServiceSceneHost.AddController();
            ServiceSceneHost.AddControl<PlainControl>("Control", 10f);
        });
        host.Step();
        var points = new List<Vector3>();
        Assert.True(InputController.CollideTouchPoint(Centre, 1 << ServiceSceneHost.ClickableLayer, points));
        // The control is placed at 10 but the ray meets its surface at 9.9, so the result is the
        // hit point and not the object's position.
        Assert.Equal(9.9f, Assert.Single(points).Z, 3);
        Assert.False(InputController.CollideTouchPoint(camera!, Centre, 1 << ServiceSceneHost.OtherLayer, out RayHit _));

        // Needs no collider: the point lies on the ray at the given distance, here 5 straight
        // ahead of a camera at the origin.
        Assert.True(InputController.CollideTouchPointWithCamera(camera!, 5f, Centre, out var ahead));
        Assert.Equal(new Vector3(0f, 0f, 5f), ahead);
        // Takes its depth from the reference object: z is 8 as in (3, 1, 8). The object's x and y
        // are not checked.
        Assert.True(InputController.CollideTouchPointRelativeToObject(camera!, Centre, new Vector3(3f, 1f, 8f), out var atDepth));
        Assert.Equal(8f, atDepth.Z, 3);
    }
}
