/*
 * Builds the chase's cameras in code and hands them to one director. Build makes a rig object for
 * the director and a separate target object, then calls Base for each named camera. Base hangs an
 * inactive holder under the rig and, through Reference, two disabled cameras under the target that
 * mark the near and far views, so the views travel with the target. The mascot's transform is not
 * set here; ChaseCameraTarget, added last, polls for the mascot and then passes it to the lerp
 * cameras.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The chase's camera rig: the director with its named cameras, each a zooming lerp between a near and a far
/// reference view carried by the player's camera target; the interest-point camera turns to look at its volume's
/// point, and the overhead camera is the high view a change-camera volume asks for.
/// </summary>
public static class ChaseCameraRig
{
    public const float TransitionTime = 0.8f;
    public const float EndTransitionTime = 1.6f;

    /// <summary>
    /// Near, Far and LookAt are points in the target's local space, and LookAt is a point to face,
    /// not a direction. Fov belongs to the near view; Base narrows the far one by 4, so 60 becomes
    /// 56.
    /// </summary>
    private readonly record struct View(Vector3 Near, Vector3 Far, Vector3 LookAt, float Fov);

    /// <summary>
    /// Shared by the normal, riding-out-right and interest cameras, so a change here moves all
    /// three. The near view sits 3.6 up and 7 back and faces a point 8 ahead, which pitches it down
    /// by about 10 degrees.
    /// </summary>
    private static readonly View Behind = new(new(0f, 3.6f, -7f), new(0f, 5.5f, -11.5f), new(0f, 1f, 8f), 60f);
    private static readonly View LeftSide = new(new(-4.5f, 3.8f, -6f), new(-6.5f, 5.5f, -9.5f), new(0f, 1f, 8f), 60f);
    private static readonly View Ride = new(new(0f, 3f, -5.5f), new(0f, 3.8f, -7.5f), new(0f, 1.2f, 8f), 64f);
    /// <summary>
    /// The positive Z puts this camera ahead of the target, looking back at it.
    /// </summary>
    private static readonly View Win = new(new(2.5f, 2.2f, 7f), new(3f, 2.6f, 8.5f), new(0f, 1f, 0f), 55f);
    private static readonly View High = new(new(0f, 9f, -5f), new(0f, 11.5f, -8f), new(0f, 0f, 7f), 58f);
    private static readonly View Fail = new(new(0f, 7f, -12f), new(0f, 8f, -15f), new(0f, 0.5f, 10f), 55f);

    public static ChasePudgeCameraManager Build(Camera main)
    {
        var rigObject = new SceneObject("CameraRig");
        var target = new SceneObject("CameraTarget").AddComponent<AttachToTransform>();
        var director = rigObject.AddComponent<ChasePudgeCameraManager>();
        director._mainCamera = main;
        director._targetTransform = target;

        var normal = Base(rigObject, ChasePudgeCameraManager.kCameraNameNormal, main, target, Behind, TransitionTime, withInterest: false);
        // Passing null for the main camera makes Base return before it creates a lerp, so the
        // Behind view and the zero transition have no effect on the intro.
        var intro = Base(rigObject, ChasePudgeCameraManager.kCameraNameIntro, null, target, Behind, 0f, withInterest: false);
        intro.IsNextCamera = true;
        intro.NextCamera = normal;
        var riding = Base(rigObject, ChasePudgeCameraManager.kCameraRiding, main, target, Ride, TransitionTime, withInterest: false);
        var overhead = Base(rigObject, OverheadCameraName, main, target, High, TransitionTime, withInterest: false);
        var interest = Base(rigObject, CameraInterestPointTriggerName, main, target, Behind, TransitionTime, withInterest: true);
        // Leaving a volume while riding ends only a volume's camera, never the riding view.
        director._cameraListToIgnoreOthers = [overhead, interest];
        director.BaseCameras =
        [
            normal,
            Base(rigObject, ChasePudgeCameraManager.kCameraNameLeft, main, target, LeftSide, TransitionTime, withInterest: false),
            intro,
            riding,
            Base(rigObject, ChasePudgeCameraManager.kCameraRidingOutLeft, main, target, LeftSide, TransitionTime, withInterest: false),
            Base(rigObject, ChasePudgeCameraManager.kCameraRidingOutRight, main, target, Behind, TransitionTime, withInterest: false),
            Base(rigObject, ChasePudgeCameraManager.kCameraEndFail, main, target, Fail, EndTransitionTime, withInterest: false),
            Base(rigObject, ChasePudgeCameraManager.kCameraEndWin, main, target, Win, EndTransitionTime, withInterest: false),
            interest,
            overhead,
        ];
        director.DisableComponents();
        // This finds the lerp cameras by searching the director's children, which works because
        // Base parents the holders to the object the director sits on.
        rigObject.AddComponent<ChaseCameraTarget>().Director = director;
        return director;
    }

    public const string CameraInterestPointTriggerName = CameraInterestPointTrigger.kDefaultCameraName;

    /// <summary>The high view a change-camera volume asks for.</summary>
    public const string OverheadCameraName = "Overhead";

    private static BaseCamera Base(SceneObject rig, string name, Camera? main, AttachToTransform target, View view, float transition, bool withInterest)
    {
        var holder = new SceneObject(name);
        // The holder stays inactive when Base returns, which is why ChaseCameraTarget has to
        // include inactive objects in its search.
        holder.SetActive(false);
        holder.Transform.SetParent(rig.Transform, false);
        var baseCamera = holder.AddComponent<BaseCamera>();
        baseCamera.CameraName = name;
        if (main is null)
            return baseCamera;
        CP_LerpCamera lerp = withInterest ? holder.AddComponent<CP_LerpCameraWithInterestPoint>() : holder.AddComponent<CP_LerpCamera>();
        lerp.CameraTransform = main.Transform;
        lerp.UpdateTimeType = UpdateTimeType.AfterFrame;
        lerp.IsLocalLerp = false;
        lerp.DefaultTransitionTimer = new GameTimer(transition, false);
        lerp.TransitionCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        lerp._mainCharacterTransform = target.Transform;
        lerp.FirstCamera = Reference(target, name + "_Near", view.Near, view.LookAt, view.Fov);
        lerp.SecondCamera = Reference(target, name + "_Far", view.Far, view.LookAt, view.Fov - 4f);
        baseCamera.CameraComponents = [lerp];
        return baseCamera;
    }

    private static Camera Reference(AttachToTransform target, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        // Kept disabled because it only supplies a pose and a field of view to the lerp.
        camera.Enabled = false;
        camera.FieldOfView = fov;
        camera.Transform.SetParent(target.Transform, false);
        camera.Transform.LocalPosition = position;
        // Both points are in target space, so their difference gives a local rotation. For
        // LeftSide's near view it is (4.5, -2.8, 14): ahead, down and back towards the middle. A
        // view must not place its camera on its LookAt point, as that leaves no direction.
        camera.Transform.LocalRotation = Quaternion.LookRotation(lookAt - position);
        return camera;
    }
}
