/*
 * Moves the camera's position and leaves its rotation alone. StartWithTransition saves the start
 * position and a copy of the speed component's terms; UpdateTransition then drives both by one
 * timer ratio, the position toward the target and the terms toward SpeedParameterFinal. Afterwards
 * UpdateCamera keeps following the target unless StopWhenReached is set. The speed component is
 * optional, and its terms do not affect the movement here, which uses SpeedUpdate.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Moves the camera to a target, blending a speed component's terms during the transition.</summary>
public class CameraMoveTo : CameraComponent
{
    private GameTimer _transitionTimer = new(1f, false);
    private SpeedParameterComponent? _speedParameterComponent;
    private SpeedParameterInfo _speedParameterFinal = new(0f, 0f, 0f);
    private Transform? _target;
    private bool _stopWhenReached;
    private float _speedUpdate = 5f;
    /// <summary>
    /// A separate copy is needed because the transition overwrites the component's own Info on each
    /// step; blending from those live values would compound the change.
    /// </summary>
    private readonly SpeedParameterInfo _speedParameterStart = new();
    private Vector3 _transitionStartPosition;

    public GameTimer TransitionTimer
    {
        get => _transitionTimer;
        set => _transitionTimer = value ?? new GameTimer(1f, false);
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

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public bool StopWhenReached
    {
        get => _stopWhenReached;
        set => _stopWhenReached = value;
    }

    public float SpeedUpdate
    {
        get => _speedUpdate;
        set => _speedUpdate = value;
    }

    public void Init(Transform? target, bool stopWhenReached)
    {
        _target = target;
        _stopWhenReached = stopWhenReached;
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        // Fallback only: a living target stays, including one taken from an earlier start.
        if (!_target.IsAlive())
            _target = targetTransform;
        if (CameraTransform.IsAlive())
            _transitionStartPosition = CameraTransform.Position;
        _transitionTimer.Restart();
        if (_speedParameterComponent.IsAlive())
            _speedParameterStart.CopyFrom(_speedParameterComponent.Info);
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        bool finished = _transitionTimer.UpdateTimer(elapsedTime);
        float ratio = _transitionTimer.GetCurrentRatio();
        // The start is fixed but the target is read anew, so a moving target is still met at ratio
        // 1. From 0 to a target at 10, a ratio of 0.3 gives 3.
        if (CameraTransform.IsAlive() && _target.IsAlive())
            CameraTransform.Position = Vector3.Lerp(_transitionStartPosition, _target.Position, ratio);
        // Changes the component's Info in place, so other readers of that component see the
        // blended terms, and they stay there after the transition.
        if (_speedParameterComponent.IsAlive())
            _speedParameterComponent.Info.LerpSpeed(_speedParameterStart, _speedParameterFinal, ratio);
        return finished;
    }

    public override void UpdateCamera(float elapsedTime)
    {
        // The flag is checked only here, not in the transition, so the camera still travels to the
        // target and then stays put even if the target moves on.
        if (_stopWhenReached || !CameraTransform.IsAlive() || !_target.IsAlive())
            return;
        // With the default speed of 5 and a step of 0.02 s the factor is 0.1: a gap of 10 shrinks
        // to 9, then to 8.1.
        CameraTransform.Position = Vector3.Lerp(CameraTransform.Position, _target.Position, _speedUpdate * elapsedTime);
    }

    public override void StartNow(Transform? targetTransform)
    {
        if (!_target.IsAlive())
            _target = targetTransform;
        if (CameraTransform.IsAlive() && _target.IsAlive())
            CameraTransform.Position = _target.Position;
    }
}
