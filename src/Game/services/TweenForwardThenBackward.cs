/*
 * Plays a list of tweens forward at the first-frame hook, then steps a timer by frame time and
 * reverses the tweens when it is done. The _forward flag limits the reversal to a single time.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Plays its tweens forward before the first frame and backward once, after its time has passed.</summary>
public class TweenForwardThenBackward : Behaviour
{
    private UiTween[] _tweens = [];
    private float _tweenTime;
    private Timer _timer = new();
    private bool _forward = true;

    public UiTween[] Tweens
    {
        get => _tweens;
        set => _tweens = value ?? [];
    }

    public float TweenTime
    {
        get => _tweenTime;
        set => _tweenTime = value;
    }

    /// <summary>
    /// The timer takes its length here, so a later change of TweenTime leaves the running timer as
    /// it was.
    /// </summary>
    protected override void SetUp() => _timer = new Timer(_tweenTime);

    protected override void BeforeFirstFrame() => StartTweens();

    protected override void FrameStep()
    {
        _timer.Update(EngineTime.DeltaTime);
        if (!_timer.IsDone() || !_forward)
            return;
        _forward = false;
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayBackward();
        }
    }

    /// <summary>
    /// Neither restarts the timer nor sets _forward again, so a call after the reversal plays
    /// forward with no second way back.
    /// </summary>
    public void StartTweens()
    {
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayForward();
        }
    }
}
