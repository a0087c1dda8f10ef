/*
 * Rotates the camera without moving it. A transition interpolates from the rotation saved at its
 * start to the look rotation of the target, or to the stored end rotation while no target is
 * alive. After that, UpdateCamera eases the current rotation toward the target and does nothing
 * without one.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Turns the camera to look at a target; without one, its transition blends to a set end rotation.</summary>
public class CameraLookAt : CameraComponent
{
    private const float _speedForMobileTarget = 5f;

    private GameTimer _transitionTimer = new(1f, false);
    private Transform? _target;
    private Quaternion _startTransitionRotation = Quaternion.Identity;
    private Quaternion _endTransitionRotation = Quaternion.Identity;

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

    public Quaternion EndTransitionRotation
    {
        get => _endTransitionRotation;
        set => _endTransitionRotation = value;
    }

    public void Init(Transform? target, Quaternion endRotation)
    {
        _target = target;
        if (CameraTransform.IsAlive())
            _startTransitionRotation = CameraTransform.Rotation;
        _endTransitionRotation = endRotation;
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        // A living target that is already set wins; the argument is only a fallback, and once
        // taken it is kept for later starts.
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
        // Advanced before the camera check, so the timer keeps running while there is no camera to
        // turn.
        bool finished = _transitionTimer.UpdateTimer(elapsedTime);
        if (!CameraTransform.IsAlive())
            return finished;
        // Recomputed on each step, so the blend ends on where a moving target is now, not on where
        // it was at the start.
        var end = _target.IsAlive() ? LookRotationToward(_target.Position) : _endTransitionRotation;
        CameraTransform.Rotation = Quaternion.Lerp(_startTransitionRotation, end, _transitionTimer.GetCurrentRatio());
        return finished;
    }

    public override void UpdateCamera(float elapsedTime)
    {
        if (!_target.IsAlive() || !CameraTransform.IsAlive())
            return;
        // Covers a share of the remaining turn: a step of 0.02 s gives 5 * 0.02 = 0.1, a tenth, so
        // the turn slows as it closes in.
        CameraTransform.Rotation = Quaternion.Lerp(CameraTransform.Rotation, LookRotationToward(_target.Position), _speedForMobileTarget * elapsedTime);
    }
}
