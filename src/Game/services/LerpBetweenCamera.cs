/*
 * Computes a camera pose from two reference cameras and a factor that the subclass returns from
 * GetDistanceFactor. SetUp caches the transforms and must run first. StartWithTransition records
 * the current pose, UpdateTransition then moves from that pose to the blend and returns true when
 * its timer has finished, and UpdateCamera writes the blend directly. Subclasses can alter the
 * rotation through two hooks, one for each update path.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Places the camera between two reference cameras by a factor the subclass computes: position, rotation and
/// field of view, in local space by default, with a timed transition along a curve from where the camera was.
/// </summary>
public abstract class LerpBetweenCamera : CameraComponent
{
    private GameTimer _defaultTransitionTimer = new(1f, false);
    private Curve _transitionCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private Camera? _firstCamera;
    private Camera? _secondCamera;
    private bool _isLocalLerp = true;
    private bool _disableFOV;
    /// <summary>
    /// Cached in SetUp from the reference cameras, so those must be assigned before it runs.
    /// Setting FirstCamera or SecondCamera later does not refresh these transforms.
    /// </summary>
    private Transform? _firstTransform;
    private Transform? _secondTransform;
    private readonly SavedTransform _transitionStartTransform = new();
    private float _transitionStartFOV;
    private Camera? _camera;

    public GameTimer DefaultTransitionTimer
    {
        get => _defaultTransitionTimer;
        // Null is replaced by a default timer, so the transition methods can use the field without
        // a check.
        set => _defaultTransitionTimer = value ?? new GameTimer(1f, false);
    }

    public Curve TransitionCurve
    {
        get => _transitionCurve;
        set => _transitionCurve = value ?? Curve.Linear(0f, 0f, 1f, 1f);
    }

    public Camera? FirstCamera
    {
        get => _firstCamera;
        set => _firstCamera = value;
    }

    public Camera? SecondCamera
    {
        get => _secondCamera;
        set => _secondCamera = value;
    }

    public bool IsLocalLerp
    {
        get => _isLocalLerp;
        set => _isLocalLerp = value;
    }

    public bool DisableFOV
    {
        get => _disableFOV;
        set => _disableFOV = value;
    }

    protected Transform? FirstTransform => _firstTransform;

    protected Transform? SecondTransform => _secondTransform;

    protected override void SetUp()
    {
        base.SetUp();
        _firstTransform = _firstCamera.IsAlive() ? _firstCamera.Transform : null;
        _secondTransform = _secondCamera.IsAlive() ? _secondCamera.Transform : null;
        _camera = CameraTransform.IsAlive() ? CameraTransform.GetComponent<Camera>() : null;
    }

    /// <summary>The blend factor from the first (0) to the second (1) camera.</summary>
    public abstract float GetDistanceFactor();

    /// <summary>
    /// Hook for UpdateCamera. The rotation is local when IsLocalLerp is set and world otherwise,
    /// and the result is written back in the same space.
    /// </summary>
    public virtual Quaternion GetTargetRotation(Quaternion rotation) => rotation;

    /// <summary>
    /// Hook for UpdateTransition, which passes a world rotation in both modes.
    /// </summary>
    public virtual Quaternion GetTargetRotationInTransition(Quaternion rotation) => rotation;

    public override void UpdateCamera(float elapsedTime)
    {
        if (!CanBlend())
            return;
        var camera = CameraTransform!;
        var first = _firstTransform!;
        var second = _secondTransform!;
        float f = GetDistanceFactor();
        // If both references are the same transform, its pose is taken as it is and the factor has
        // no effect on position or rotation.
        bool same = ReferenceEquals(first, second);
        if (_isLocalLerp)
        {
            // With f = 0.25, x positions 0 and 8 give 2. The factor is passed on as the subclass
            // returns it, with no clamp here.
            camera.LocalPosition = same ? first.LocalPosition : Vector3.Lerp(first.LocalPosition, second.LocalPosition, f);
            var rotation = same ? first.LocalRotation : Quaternion.Lerp(first.LocalRotation, second.LocalRotation, f);
            camera.LocalRotation = GetTargetRotation(rotation);
        }
        else
        {
            camera.Position = same ? first.Position : Vector3.Lerp(first.Position, second.Position, f);
            var rotation = same ? first.Rotation : Quaternion.Lerp(first.Rotation, second.Rotation, f);
            camera.Rotation = GetTargetRotation(rotation);
        }
        if (!_disableFOV)
            SetFieldOfView(BlendedFieldOfView(f));
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        // The pose and field of view saved here are the fixed starting point for each
        // UpdateTransition step, so this has to run before the first of them. The targetTransform
        // argument is not used.
        _defaultTransitionTimer.Restart();
        if (CameraTransform.IsAlive())
            _transitionStartTransform.CopyFrom(CameraTransform);
        if (_camera.IsAlive())
            _transitionStartFOV = _camera.FieldOfView;
    }

    /// <summary>
    /// Nothing to prepare: UpdateCamera derives the whole pose from the references and needs no
    /// saved start.
    /// </summary>
    public override void StartNow(Transform? targetTransform)
    {
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        // The timer advances even when a camera is missing, so the transition still ends and the
        // caller is not left waiting.
        bool finished = _defaultTransitionTimer.UpdateTimer(elapsedTime);
        if (!CanBlend())
            return finished;
        var camera = CameraTransform!;
        var first = _firstTransform!;
        var second = _secondTransform!;
        // Read after the timer step, so the finishing step uses the final ratio. The curve value a
        // shapes position and rotation, while the field of view follows r directly.
        float r = _defaultTransitionTimer.GetCurrentRatio();
        float a = _transitionCurve.Evaluate(r);
        float f = GetDistanceFactor();
        bool same = ReferenceEquals(first, second);
        if (_isLocalLerp)
        {
            // The goal is computed anew in each step, so references that move during the
            // transition are followed. Example: start x 10, blended x 2, a = 0.5 gives 6.
            var blended = same ? first.LocalPosition : Vector3.Lerp(first.LocalPosition, second.LocalPosition, f);
            camera.LocalPosition = Vector3.Lerp(_transitionStartTransform.LocalPosition, blended, a);
        }
        else
        {
            var blended = same ? first.Position : Vector3.Lerp(first.Position, second.Position, f);
            camera.Position = Vector3.Lerp(_transitionStartTransform.Position, blended, a);
        }
        var rotation = same ? first.Rotation : Quaternion.Lerp(first.Rotation, second.Rotation, f);
        camera.Rotation = Quaternion.Lerp(_transitionStartTransform.Rotation, GetTargetRotationInTransition(rotation), a);
        if (!_disableFOV)
            SetFieldOfView(EngineMath.Lerp(_transitionStartFOV, BlendedFieldOfView(f), r));
        return finished;
    }

    /// <summary>
    /// Guards the null-forgiving accesses in both update methods; a single missing reference leaves
    /// the camera where it is.
    /// </summary>
    private bool CanBlend() => CameraTransform.IsAlive() && _firstTransform.IsAlive() && _secondTransform.IsAlive();

    private float BlendedFieldOfView(float f)
    {
        float first = _firstCamera.IsAlive() ? _firstCamera.FieldOfView : 0f;
        // Without a second camera the first one's value is used for both ends, so the factor has
        // no effect. Example: 60 and 40 with f = 0.25 give 55.
        float second = _secondCamera.IsAlive() ? _secondCamera.FieldOfView : first;
        return EngineMath.Lerp(first, second, f);
    }

    private void SetFieldOfView(float fieldOfView)
    {
        // _camera is null if the moved transform carries no Camera component; only the field of
        // view is then skipped.
        if (_camera.IsAlive())
            _camera.FieldOfView = fieldOfView;
    }
}
