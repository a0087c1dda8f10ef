/*
 * Moves the camera from the pose it had in StartWithTransition to a target camera, along with its
 * field of view and, if a speed component is set, its speed values. While enabled it can detach
 * the camera from its parent, and it puts it back when disabled. UpdateTransition does all the
 * work in each step and reports the end by its return value and by the event. Outside a transition
 * the camera is left alone.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Blends the camera toward a target camera along a curve, raising an event when the blend ends.</summary>
public class LerpToCamera : CameraComponent
{
    private GameTimer _defaultTransitionTimer = new(1f, false);
    private Curve _curveTransition = Curve.Linear(0f, 0f, 1f, 1f);
    private SpeedParameterComponent? _speedParameterComponent;
    private SpeedParameterInfo _speedParameterFinal = new(0f, 0f, 0f);
    private bool _isOnlyPositionAndFOV = true;
    private bool _mustDetachCamera = true;
    private Camera? _targetCamera;
    private Transform? _targetTransform;
    private readonly SavedTransform _transitionStartTransform = new();
    private float _transitionStartFOV;
    private Transform? _parentCamera;
    private Camera? _camera;
    /// <summary>
    /// Private copy of the speeds at the start. UpdateTransition writes into the live Info, so
    /// blending from that would feed each step's result into the next.
    /// </summary>
    private readonly SpeedParameterInfo _speedParameterStart = new();

    /// <summary>Raised in the transition step that finishes.</summary>
    public event Action? TransitionIsFinishedEvent;

    public GameTimer DefaultTransitionTimer
    {
        get => _defaultTransitionTimer;
        set => _defaultTransitionTimer = value ?? new GameTimer(1f, false);
    }

    public Curve CurveTransition
    {
        get => _curveTransition;
        set => _curveTransition = value ?? Curve.Linear(0f, 0f, 1f, 1f);
    }

    public SpeedParameterComponent? SpeedParameterComponent
    {
        get => _speedParameterComponent;
        set => _speedParameterComponent = value;
    }

    public SpeedParameterInfo SpeedParameterFinal
    {
        get => _speedParameterFinal;
        set => _speedParameterFinal = value ?? new SpeedParameterInfo();
    }

    public bool IsOnlyPositionAndFOV
    {
        get => _isOnlyPositionAndFOV;
        set => _isOnlyPositionAndFOV = value;
    }

    public bool MustDetachCamera
    {
        get => _mustDetachCamera;
        set => _mustDetachCamera = value;
    }

    public Camera? TargetCamera
    {
        get => _targetCamera;
        set => _targetCamera = value;
    }

    /// <summary>
    /// Sets the target and its cached transform together. After SetUp, change the target through
    /// this method, since the TargetCamera setter leaves the cached transform as it was.
    /// </summary>
    public void Init(Camera? targetCamera)
    {
        _targetCamera = targetCamera;
        _targetTransform = targetCamera.IsAlive() ? targetCamera.Transform : null;
    }

    protected override void SetUp()
    {
        base.SetUp();
        _camera = CameraTransform.IsAlive() ? CameraTransform.GetComponent<Camera>() : null;
        if (_targetCamera.IsAlive())
            _targetTransform = _targetCamera.Transform;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!_mustDetachCamera || !CameraTransform.IsAlive())
            return;
        // The parent must be read before the detach, which clears it. While detached, the camera
        // is no longer carried along by the parent's movement.
        _parentCamera = CameraTransform.Parent;
        CameraTransform.SetParent(null, true);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // If there was no parent, or it has been destroyed in the meantime, the camera stays
        // without one.
        if (_mustDetachCamera && CameraTransform.IsAlive() && _parentCamera.IsAlive())
            CameraTransform.SetParent(_parentCamera, true);
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        // Timer, pose, field of view and speeds are captured together and stay fixed for the whole
        // transition. Each part is optional and skipped if its object is missing.
        _defaultTransitionTimer.Restart();
        if (CameraTransform.IsAlive())
            _transitionStartTransform.CopyFrom(CameraTransform);
        if (_camera.IsAlive())
            _transitionStartFOV = _camera.FieldOfView;
        if (_speedParameterComponent.IsAlive())
            _speedParameterStart.CopyFrom(_speedParameterComponent.Info);
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        bool finished = _defaultTransitionTimer.UpdateTimer(elapsedTime);
        // One curve value drives position, speeds and field of view, so they stay in step. It is
        // read after the timer step, so the last step uses the final ratio.
        float a = _curveTransition.Evaluate(_defaultTransitionTimer.GetCurrentRatio());
        if (CameraTransform.IsAlive() && _targetTransform.IsAlive())
        {
            // In this mode the camera keeps its own rotation; otherwise the whole transform is
            // blended.
            if (_isOnlyPositionAndFOV)
                CameraTransform.Position = Vector3.Lerp(_transitionStartTransform.Position, _targetTransform.Position, a);
            else
                VectorTools.LerpTransform(CameraTransform, _transitionStartTransform, _targetTransform, a);
        }
        // Runs even without a living target, so the speeds still reach _speedParameterFinal.
        if (_speedParameterComponent.IsAlive())
            _speedParameterComponent.Info.LerpSpeed(_speedParameterStart, _speedParameterFinal, a);
        if (_camera.IsAlive() && _targetCamera.IsAlive())
            _camera.FieldOfView = EngineMath.Lerp(_transitionStartFOV, _targetCamera.FieldOfView, a);
        // Raised after the last values are written, so handlers see the camera in its end state,
        // and before the caller receives true.
        if (finished)
            TransitionIsFinishedEvent?.Invoke();
        return finished;
    }

    /// <summary>
    /// Empty, so the camera rests where the last transition step left it and does not follow a
    /// target that moves on.
    /// </summary>
    public override void UpdateCamera(float elapsedTime)
    {
    }

    /// <summary>
    /// Does not jump to the target; only UpdateTransition moves the camera.
    /// </summary>
    public override void StartNow(Transform? targetTransform)
    {
    }
}
