/*
 * Aims the camera at the point halfway between two transforms without moving it. TryGetMidpoint
 * recomputes that point for each step and guards both paths: UpdateTransition interpolates from
 * the rotation saved at the start, and UpdateCamera eases on from the current one. The interest
 * point has to be set through Init or its property, while the target can also come from the start
 * call.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Turns the camera to look at the midpoint of a target and an interest point.</summary>
public class CameraLookBetween : CameraComponent
{
    private GameTimer _transitionTimer = new(1f, false);
    private Transform? _target;
    private Transform? _interestPoint;
    private float _speedForMobileTarget = 2f;
    private Quaternion _startTransitionRotation = Quaternion.Identity;

    public GameTimer TransitionTimer
    {
        get => _transitionTimer;
        set => _transitionTimer = value ?? new GameTimer(1f, false);
    }

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public Transform? InterestPoint
    {
        get => _interestPoint;
        set => _interestPoint = value;
    }

    public float SpeedForMobileTarget
    {
        get => _speedForMobileTarget;
        set => _speedForMobileTarget = value;
    }

    public void Init(Transform? interestPoint) => _interestPoint = interestPoint;

    public override void StartWithTransition(Transform? targetTransform)
    {
        // The argument only fills in for a missing target; one that is alive is kept.
        if (!_target.IsAlive())
            _target = targetTransform;
        _transitionTimer.Restart();
        if (CameraTransform.IsAlive())
            _startTransitionRotation = CameraTransform.Rotation;
    }

    public override void StartNow(Transform? targetTransform)
    {
        if (CameraTransform.IsAlive())
            _startTransitionRotation = CameraTransform.Rotation;
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        // Runs outside the midpoint check, so the transition can finish even if one of the
        // transforms is gone.
        bool finished = _transitionTimer.UpdateTimer(elapsedTime);
        if (TryGetMidpoint(out Vector3 midpoint))
            CameraTransform!.Rotation = Quaternion.Lerp(_startTransitionRotation, LookRotationToward(midpoint), _transitionTimer.GetCurrentRatio());
        return finished;
    }

    public override void UpdateCamera(float elapsedTime)
    {
        // A true result implies a living CameraTransform, which is what justifies the
        // null-forgiving operator. At the default speed of 2, a step of 0.02 s covers 0.04 of the
        // remaining turn.
        if (TryGetMidpoint(out Vector3 midpoint))
            CameraTransform!.Rotation = Quaternion.Lerp(CameraTransform.Rotation, LookRotationToward(midpoint), _speedForMobileTarget * elapsedTime);
    }

    private bool TryGetMidpoint(out Vector3 midpoint)
    {
        midpoint = Vector3.Zero;
        // All three transforms are required; if one is missing, callers leave the rotation
        // untouched and must not use the zero midpoint.
        if (!CameraTransform.IsAlive() || !_target.IsAlive() || !_interestPoint.IsAlive())
            return false;
        midpoint = (_interestPoint.Position + _target.Position) * 0.5f;
        return true;
    }
}
