/*
 * Chooses the named camera for each moment of a chase and passes the choice to the base manager as
 * a transition. Requests come from two sides: static events raised by the trigger volumes, and
 * UpdateCamera, which polls the riding flag and the block under the player. Both go through
 * ChangeCamera, which records the name in _currentName, and later decisions compare against that
 * name. StartCamera opens a run and turns automatic switching on, while DisableUpdate turns it off
 * and leaves direct calls such as StartCameraWin working. Without a live TargetControl the volumes
 * are ignored and no riding or side switch is made.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>
/// The chase's camera director: an intro camera taken from the first block, the side cameras of the block under
/// the player, the riding and ride-exit cameras, the cameras the track's volumes ask for, and the win and fail
/// cameras at the end.
/// </summary>
public class ChasePudgeCameraManager : CameraManager
{
    public const string kCameraNameLeft = "Left";
    public const string kCameraNameIntro = "CameraIntro";
    public const string kCameraNameNormal = "Normal";
    public const string kCameraRiding = "Riding";
    public const string kCameraRidingOutLeft = "RidingOutLeft";
    public const string kCameraRidingOutRight = "RidingOutRight";
    public const string kCameraEndFail = "EndGameFail";
    public const string kCameraEndWin = "EndGameWin";

    private static ChasePudgeCameraManager? _instance;

    /// <summary>
    /// The riding state last acted on; UpdateCamera switches cameras when the current state differs
    /// from it.
    /// </summary>
    private bool _wasRiding;
    private bool _disableUpdate;
    private readonly List<CP_LerpCameraWithInterestPoint> _cameraWithInterestPoints = [];
    private ChasePudgeMCControl? _targetControl;
    /// <summary>
    /// Written when a camera is asked for, and also when the base update moves to another camera by
    /// itself.
    /// </summary>
    private string _currentName = kCameraNameNormal;

    /// <summary>Carries the camera target; attached to the player's animator (a scene value).</summary>
    public AttachToTransform? _targetTransform;

    /// <summary>Base cameras that leaving a trigger volume may end while riding (a scene value).</summary>
    public List<BaseCamera> _cameraListToIgnoreOthers = [];

    /// <summary>The engine camera the base cameras drive (a scene value).</summary>
    public Camera? _mainCamera;

    /// <summary>
    /// A destroyed director reads as null here, so callers need only a null check.
    /// </summary>
    public static ChasePudgeCameraManager? Instance => _instance.IsAlive() ? _instance : null;

    public static void ResetStatics() => _instance = null;

    public ChasePudgeMCControl? TargetControl
    {
        get => _targetControl.IsAlive() ? _targetControl : null;
        set
        {
            // The control is stored even when its body or animator is absent, but the camera
            // target is then left as it was. Nothing here retries, so assign the control once its
            // animator exists.
            _targetControl = value;
            var body = value.IsAlive() ? value.ControlledObject : null;
            if (body?.po_Animator is not { } animator || !_targetTransform.IsAlive())
                return;
            _targetTransform.TargetTransform = animator.Transform;
            _targetTransform.Transform.LocalPosition = body.CameraTargetOffset;
            _targetTransform.Transform.LocalRotation = Engine.Mathematics.Quaternion.Identity;
        }
    }

    public Transform? TargetTransform => _targetTransform.IsAlive() ? _targetTransform.Transform : null;

    public SplineFollowerData? TargetSplineFollowerData => TargetControl?.SplineFollowerData;

    public Transform CachedTransform => Transform;

    public Camera? MainCamera => _mainCamera.IsAlive() ? _mainCamera : Camera.Main;

    /// <summary>The camera last asked for by name.</summary>
    public string CurrentName => _currentName;

    public bool IsUpdateDisabled => _disableUpdate;

    protected override void SetUp()
    {
        base.SetUp();
        _instance = this;
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only while it still points here; otherwise destroying an old
        // director late would wipe out the one that replaced it.
        if (ReferenceEquals(_instance, this))
            _instance = null;
        base.OnDestroyed();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // The events are static and outlive this object, so each subscription here needs its match
        // in OnDisabled, or a disabled director would go on switching cameras.
        ChangeCameraTrigger.ChangeCameraEvent += ChangeCameraEvent;
        ChangeCameraTrigger.BackToNormalEvent += BackToNormalEvent;
        CameraInterestPointTrigger.InterestPointEnterEvent += InterestPointEnterEvent;
        CameraInterestPointTrigger.BackToNormalEvent += BackToNormalEvent;
    }

    protected override void OnDisabled()
    {
        ChangeCameraTrigger.ChangeCameraEvent -= ChangeCameraEvent;
        ChangeCameraTrigger.BackToNormalEvent -= BackToNormalEvent;
        CameraInterestPointTrigger.InterestPointEnterEvent -= InterestPointEnterEvent;
        CameraInterestPointTrigger.BackToNormalEvent -= BackToNormalEvent;
        base.OnDisabled();
    }

    /// <summary>A change-camera volume entered by the player: its camera, unless riding.</summary>
    public void ChangeCameraEvent(Collider ao_Collider, string asz_CameraName)
    {
        if (!AcceptsTrigger(ao_Collider) || IsRidingState())
            return;
        // Riding has been ruled out above, so this marks a ride that has just ended as dealt with.
        // Otherwise the next UpdateCamera would see the change and replace the volume's camera
        // with a ride-exit one.
        _wasRiding = false;
        ChangeCamera(asz_CameraName);
    }

    /// <summary>A volume left by the player: the side camera of its block; while riding only from a camera of the ignore-others list.</summary>
    public void BackToNormalEvent(Collider ao_Collider)
    {
        if (!AcceptsTrigger(ao_Collider))
            return;
        if (IsRidingState() && !IgnoresOthers(_currentName))
            return;
        // The side is read on exit, not remembered from entry, so the player gets the camera of
        // the block now underfoot. Comparing names first avoids restarting a transition to the
        // camera already asked for.
        string side = GetPathComponentCameraBySide();
        if (side != _currentName)
            ChangeCamera(side);
    }

    /// <summary>An interest-point volume entered by the player: the named camera looks at the point, unless riding.</summary>
    public void InterestPointEnterEvent(Collider ao_Collider, Transform? ao_InterestPoint, string asz_CameraName)
    {
        if (!AcceptsTrigger(ao_Collider) || IsRidingState())
            return;
        // Both lookups come before any change, so a wrong name or a missing component logs an
        // error and leaves the current camera in place.
        var baseCamera = GetCameraByName(asz_CameraName);
        if (baseCamera is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Interest point camera with name : {0} is not found", asz_CameraName));
            return;
        }
        var camera = InterestPointCameraOn(baseCamera.SceneObject);
        if (camera is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "CP_LerpCameraWithInterestPoint missing component on : {0}", asz_CameraName));
            return;
        }
        // The point is set before the transition starts, so the camera already has its subject
        // when it takes over.
        camera.Init(ao_InterestPoint);
        ChangeCamera(asz_CameraName);
    }

    // Loops rather than predicates: a predicate over a local or a field is a new closure at every volume entered.
    private bool IgnoresOthers(string cameraName)
    {
        for (int i = 0; i < _cameraListToIgnoreOthers.Count; i++)
        {
            var camera = _cameraListToIgnoreOthers[i];
            if (camera.IsAlive() && camera.CameraName == cameraName)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Matches on the identity of the scene object, so the component has to sit on the same object
    /// as the named base camera, not on a child of it.
    /// </summary>
    private CP_LerpCameraWithInterestPoint? InterestPointCameraOn(SceneObject cameraObject)
    {
        for (int i = 0; i < _cameraWithInterestPoints.Count; i++)
        {
            var camera = _cameraWithInterestPoints[i];
            if (camera.IsAlive() && ReferenceEquals(camera.SceneObject, cameraObject))
                return camera;
        }
        return null;
    }

    // The player's colliders, while the director still switches cameras itself.
    private bool AcceptsTrigger(Collider ao_Collider)
    {
        if (_disableUpdate || !ao_Collider.IsAlive())
            return false;
        // Goes from the collider to its attached body and compares that body's ChasePudgeMC with
        // the controlled one, so each collider on the player's body counts. The null check on
        // player comes first, because two nulls would otherwise compare as equal.
        var player = TargetControl?.ControlledObject;
        var body = ao_Collider.AttachedBody;
        return player is not null && body.IsAlive() && ReferenceEquals(body!.GetComponent<ChasePudgeMC>(), player);
    }

    /// <summary>Run start: the intro camera of the first laid block when it has one, else "Normal", at once.</summary>
    public void StartCamera()
    {
        // Both flags are reset so that a new run does not inherit the switched-off state left by
        // the previous ending.
        _wasRiding = false;
        _disableUpdate = false;
        string start = kCameraNameNormal;
        var blocks = TrackGenerator.IsValid() ? TrackGenerator.Instance!.PathElementsObjects : null;
        var first = blocks is { Count: > 0 } ? blocks[0] : null;
        var cameras = first.IsAlive() ? first.GetComponentsInChildren<Camera>(true) : [];
        if (cameras.Length > 0)
        {
            var intro = cameras[0];
            // The main camera takes the intro's lens and pose first; the block's own camera is
            // then deactivated, having served only as a marker for them.
            if (MainCamera is Camera main)
            {
                main.FieldOfView = intro.FieldOfView;
                main.Transform.Position = intro.Transform.Position;
                main.Transform.Rotation = intro.Transform.Rotation;
            }
            intro.SceneObject.SetActive(false);
            _cameraWithInterestPoints.Clear();
            _cameraWithInterestPoints.AddRange(GetComponentsInChildren<CP_LerpCameraWithInterestPoint>(true));
            start = kCameraNameIntro;
        }
        ChangeCameraNow(start);
    }

    public void ChangeCameraNow(string cameraName)
    {
        _currentName = cameraName;
        StartTransition(cameraName, TargetTransform, true);
    }

    public void ChangeCamera(string cameraName)
    {
        _currentName = cameraName;
        StartTransition(cameraName, TargetTransform, false);
    }

    /// <summary>
    /// Stops the reactions to volumes, riding and block sides until StartCamera runs again. The
    /// base update still runs, so a transition under way can finish.
    /// </summary>
    public void DisableUpdate() => _disableUpdate = true;

    public void StartCameraWin() => ChangeCamera(kCameraEndWin);

    public void StartCameraFail() => ChangeCamera(kCameraEndFail);

    /// <summary>
    /// With no control the flag reads as null, which is not equal to true, so the answer is false.
    /// </summary>
    public bool IsRidingState() =>
        TargetControl?.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge) == true;

    public static bool IsCurrentSideCamera(string? cameraName) => cameraName is kCameraNameNormal or kCameraNameLeft;

    /// <summary>
    /// Sides other than Left share "Normal", including the Forward that SideUnderPlayer returns
    /// when there is no block.
    /// </summary>
    public static string GetNameByCameraSide(CameraSideType side) => side == CameraSideType.Left ? kCameraNameLeft : kCameraNameNormal;

    public static string GetNameByCameraSideFromRide(CameraSideType side) =>
        side == CameraSideType.Left ? kCameraRidingOutLeft : kCameraRidingOutRight;

    public string GetPathComponentCameraBySide() => GetNameByCameraSide(SideUnderPlayer());

    public string GetPathComponentCameraBySideFromRide() => GetNameByCameraSideFromRide(SideUnderPlayer());

    public override void UpdateCamera(float elapsedTime)
    {
        // Only a change made during the base update is copied, so a name just asked for is kept
        // when the base stays on the same camera type.
        string before = CurrentCameraType;
        base.UpdateCamera(elapsedTime);
        if (CurrentCameraType != before)
            _currentName = CurrentCameraType;
        if (_disableUpdate || TargetControl is null)
            return;
        bool riding = IsRidingState();
        // Acts on the change, not on the state. Mounting asks for "Riding" once; dismounting on a
        // Left block asks for "RidingOutLeft" once.
        if (riding != _wasRiding)
        {
            ChangeCamera(riding ? kCameraRiding : GetPathComponentCameraBySideFromRide());
            _wasRiding = riding;
        }
        // Only the two side cameras follow the block underfoot. Intro, riding, ride-exit and
        // volume cameras stay until something else replaces them.
        if (!IsCurrentSideCamera(_currentName))
            return;
        string side = GetPathComponentCameraBySide();
        if (side != _currentName)
            ChangeCamera(side);
    }

    private CameraSideType SideUnderPlayer()
    {
        var block = TargetSplineFollowerData?.GetPath();
        return block.IsAlive() ? block.CameraSide : CameraSideType.Forward;
    }
}
