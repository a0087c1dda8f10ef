using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Drives one camera transform: first its transition (once a base camera starts it with one), then its regular
/// update, at its chosen timing and only while the game flow is not paused.
/// </summary>
public abstract class CameraComponent : Behaviour
{
    private Transform? _cameraTransform;
    private UpdateTimeType _updateTimeType = UpdateTimeType.PhysicsStep;
    private bool _transitionFinished = true;

    /// <summary>The camera transform this component drives.</summary>
    public Transform? CameraTransform
    {
        get => _cameraTransform;
        set => _cameraTransform = value;
    }

    public UpdateTimeType UpdateTimeType
    {
        get => _updateTimeType;
        set => _updateTimeType = value;
    }

    public bool IsTransitionFinished => _transitionFinished;

    public void SetTransitionFinished(bool finished) => _transitionFinished = finished;

    /// <summary>The regular per-step update.</summary>
    public abstract void UpdateCamera(float elapsedTime);

    public abstract void StartWithTransition(Transform? targetTransform);

    public abstract void StartNow(Transform? targetTransform);

    /// <summary>One transition step; true once the transition has finished.</summary>
    public abstract bool UpdateTransition(float elapsedTime);

    /// <summary>The rotation looking from the camera's position toward the point, with the world up axis.</summary>
    protected Quaternion LookRotationToward(Vector3 point) =>
        CameraTransform.IsAlive() ? Quaternion.LookRotation(point - CameraTransform.Position, Vector3.Up) : Quaternion.Identity;

    protected override void FrameStep() => Step(UpdateTimeType.FrameStep, EngineTime.DeltaTime);

    protected override void PhysicsStep() => Step(UpdateTimeType.PhysicsStep, EngineTime.FixedDeltaTime);

    protected override void AfterFrame() => Step(UpdateTimeType.AfterFrame, EngineTime.DeltaTime);

    private void Step(UpdateTimeType timing, float elapsedTime)
    {
        if (_updateTimeType != timing || GameFlowManager.IsPaused())
            return;
        if (!_transitionFinished)
        {
            _transitionFinished = UpdateTransition(elapsedTime);
            if (!_transitionFinished)
                return;
        }
        UpdateCamera(elapsedTime);
    }
}
