/*
 * Samples one animator layer per frame step and invokes the callback for each listed moment that
 * playback has crossed since the last sampled position.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Calls back at the footstep moments of the current animation state of one layer.</summary>
public class StepTracker : Behaviour
{
    public delegate void OnStep();

    /// <summary>
    /// Compared with the position inside the loop, so these are loop positions, not seconds; an
    /// empty array yields no callbacks.
    /// </summary>
    public float[] _normalizedStepTimes = [];
    public int _animationLayer;
    public OnStep? OnStepCallback;

    private Animator? _animator;
    private float _previousNormalizedAnimationTime;

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void FrameStep()
    {
        // Both early returns leave the stored position as it was, so the next sampled frame
        // compares against that older one.
        if (!_animator.IsAlive() || _animator.Controller is null)
            return;
        if (_animationLayer < 0 || _animationLayer >= _animator.LayerCount)
            return;
        var state = _animator.GetCurrentStateInfo(_animationLayer);
        float current = AnimationCrossing.PositionInLoop(state.NormalizedTime);
        foreach (float moment in _normalizedStepTimes)
        {
            if (AnimationCrossing.Crossed(ref _previousNormalizedAnimationTime, current, moment))
                OnStepCallback?.Invoke();
        }
        // Stored after the loop because the crossing tests need the earlier position.
        _previousNormalizedAnimationTime = current;
    }
}
