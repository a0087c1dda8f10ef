using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Rides the camera spline of a track block: the camera's place on it follows the main character's progress
/// along the block, and the camera looks between the character and an interest point.
/// </summary>
public class CameraOnSpline : CameraComponent
{
    private GameTimer _defaultTransitionTimer = new(1f, false);
    private bool _mustDetachCamera = true;
    private SpeedParameterComponent? _speedParameterCamera;
    private Transform? _mcTransform;
    private Curve _delatRatio = Curve.Linear(0f, 0f, 1f, 1f);
    private Curve _lookAtOnInterestPointRatio = Curve.Linear(0f, 0f, 1f, 1f);
    private float _speedForMobileTarget = 2f;
    private Transform? _parentCamera;
    private IPathElement? _pathComponent;
    private readonly SavedTransform _transitionStartPosition = new();
    private Transform? _interestPoint;
    private Quaternion _startTransitionRotation = Quaternion.Identity;
    private bool _missingBlockLogged;

    public GameTimer DefaultTransitionTimer
    {
        get => _defaultTransitionTimer;
        set => _defaultTransitionTimer = value ?? new GameTimer(1f, false);
    }

    public bool MustDetachCamera
    {
        get => _mustDetachCamera;
        set => _mustDetachCamera = value;
    }

    public SpeedParameterComponent? SpeedParameterCamera
    {
        get => _speedParameterCamera;
        set => _speedParameterCamera = value;
    }

    /// <summary>The main character's transform.</summary>
    public Transform? McTransform
    {
        get => _mcTransform;
        set => _mcTransform = value;
    }

    /// <summary>Maps the character's progress along the block to the camera's progress along its spline.</summary>
    public Curve DelatRatio
    {
        get => _delatRatio;
        set => _delatRatio = value ?? Curve.Linear(0f, 0f, 1f, 1f);
    }

    /// <summary>How much the look-at point leans toward the interest point, by the camera's progress.</summary>
    public Curve LookAtOnInterestPointRatio
    {
        get => _lookAtOnInterestPointRatio;
        set => _lookAtOnInterestPointRatio = value ?? Curve.Linear(0f, 0f, 1f, 1f);
    }

    public float SpeedForMobileTarget
    {
        get => _speedForMobileTarget;
        set => _speedForMobileTarget = value;
    }

    public IPathElement? PathComponent => _pathComponent;

    public Transform? InterestPoint => _interestPoint;

    /// <summary>The block to ride and the point to look toward; needed before the first step.</summary>
    public void Init(IPathElement? block, Transform? interestPoint)
    {
        _pathComponent = block;
        _interestPoint = interestPoint;
        _missingBlockLogged = false;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!_mustDetachCamera || !CameraTransform.IsAlive())
            return;
        _parentCamera = CameraTransform.Parent;
        CameraTransform.SetParent(null, true);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_mustDetachCamera && CameraTransform.IsAlive() && _parentCamera.IsAlive())
            CameraTransform.SetParent(_parentCamera, true);
    }

    /// <summary>The character's progress along the block's main-character spline, through the ratio curve.</summary>
    public float GetCharacterRatio()
    {
        var spline = IPathElement.IsAlive(_pathComponent) ? _pathComponent.GetSpline(SplineType.eMainCharacter, true) : null;
        if (spline is null || !_mcTransform.IsAlive())
            return 0f;
        float minDistance = float.MaxValue;
        Vector3 nearest = Vector3.Zero;
        float distance = spline.CompareDistanceOfNearestPosition(_mcTransform.Position, ref minDistance, ref nearest);
        float length = spline.GetMaxSplineDistance();
        float ratio = length > 0f && distance > 0f ? distance / length : 0f;
        return _delatRatio.Evaluate(ratio);
    }

    /// <summary>The point looked at: between the character and the interest point by the look-at curve.</summary>
    public Vector3 GetLookAtPoint(float characterRatio)
    {
        Vector3 character = _mcTransform.IsAlive() ? _mcTransform.Position : Vector3.Zero;
        if (!_interestPoint.IsAlive())
            return character;
        float x = _lookAtOnInterestPointRatio.Evaluate(characterRatio);
        return _interestPoint.Position * x + character * (1f - x);
    }

    /// <summary>The world point of the block's camera spline at the character's progress.</summary>
    public bool TryGetSplineTarget(float characterRatio, out Vector3 target)
    {
        target = Vector3.Zero;
        var spline = IPathElement.IsAlive(_pathComponent) ? _pathComponent.GetSpline(SplineType.eCameraSpline) : null;
        if (spline is null)
            return false;
        Vector3 local = spline.GetSplinePosition(characterRatio * spline.GetMaxSplineDistance());
        target = spline.CachedTransform.TransformPoint(local);
        return true;
    }

    public override void UpdateCamera(float elapsedTime)
    {
        if (!CanRide())
            return;
        float ratio = GetCharacterRatio();
        if (!TryGetSplineTarget(ratio, out Vector3 target))
            return;
        var camera = CameraTransform!;
        float squaredDistance = (target - camera.Position).SqrMagnitude;
        float speed = _speedParameterCamera.IsAlive() ? _speedParameterCamera.ComputeSpeed(squaredDistance) : 0f;
        camera.Position = Vector3.Lerp(camera.Position, target, speed * elapsedTime);
        camera.Rotation = Quaternion.Lerp(camera.Rotation, LookRotationToward(GetLookAtPoint(ratio)), _speedForMobileTarget * elapsedTime);
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        _defaultTransitionTimer.Restart();
        if (CameraTransform.IsAlive())
            _transitionStartPosition.CopyFrom(CameraTransform);
        if (CameraTransform.IsAlive())
            _startTransitionRotation = CameraTransform.Rotation;
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        bool finished = _defaultTransitionTimer.UpdateTimer(elapsedTime);
        if (!CanRide())
            return finished;
        float ratio = GetCharacterRatio();
        if (!TryGetSplineTarget(ratio, out Vector3 target))
            return finished;
        float t = _defaultTransitionTimer.GetCurrentRatio();
        var camera = CameraTransform!;
        camera.Position = Vector3.Lerp(_transitionStartPosition.Position, target, t);
        camera.Rotation = Quaternion.Lerp(_startTransitionRotation, LookRotationToward(GetLookAtPoint(ratio)), t);
        return finished;
    }

    public override void StartNow(Transform? targetTransform)
    {
    }

    /// <summary>Without a block (no <see cref="Init"/> yet) the camera stays where it is; logged once.</summary>
    private bool CanRide()
    {
        if (!CameraTransform.IsAlive())
            return false;
        if (IPathElement.IsAlive(_pathComponent))
            return true;
        if (!_missingBlockLogged)
        {
            _missingBlockLogged = true;
            EngineLog.Error("CameraOnSpline - no track block: call Init before the camera steps");
        }
        return false;
    }
}
