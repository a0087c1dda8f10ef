using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>How a tween repeats.</summary>
public enum UiTweenStyle
{
    Once,
    Loop,
    PingPong,
}

/// <summary>Easing applied to the tween's factor before its curve.</summary>
public enum UiTweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,
}

/// <summary>Which way a tween plays.</summary>
public enum UiTweenDirection
{
    Reverse = -1,
    Forward = 1,
}

/// <summary>
/// Animates one value from <c>From</c> to <c>To</c>. A tween is enabled exactly while it plays: the frame step in
/// which a once-tween reaches its end samples the end, sets <see cref="Behaviour.Enabled"/> false, then calls
/// <see cref="OnFinished"/>. With <see cref="IgnoreTimeScale"/> (the default) it runs on unscaled time, so also at
/// time scale 0.
/// </summary>
public abstract class UiTween : Behaviour
{
    private float _duration = 1f;
    private float _factor;
    private float _amountPerDelta = 1f;
    private float _delayLeft;
    private bool _started;

    /// <summary>Length of one play in seconds; 0 jumps to the end in the first step.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            _duration = value;
            _amountPerDelta = MathF.Abs(_duration > 0f ? 1f / _duration : 1000f) * MathF.Sign(_amountPerDelta == 0f ? 1f : _amountPerDelta);
        }
    }

    /// <summary>Seconds between the start of a play (or a reset) and the first change.</summary>
    public float StartDelay { get; set; }

    public UiTweenStyle Style { get; set; } = UiTweenStyle.Once;

    public UiTweenMethod Method { get; set; } = UiTweenMethod.Linear;

    /// <summary>Maps the eased factor (0..1) to the blend between From and To.</summary>
    public Curve Curve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Tweens on one object with the same group play together through <see cref="PlayGroup"/>.</summary>
    public int TweenGroup { get; set; }

    /// <summary>Position in the play, 0 (from) .. 1 (to); setting it samples the value there.</summary>
    public float Factor
    {
        get => _factor;
        set
        {
            _factor = EngineMath.Clamp01(value);
            Sample(_factor, false);
        }
    }

    public UiTweenDirection Direction => _amountPerDelta < 0f ? UiTweenDirection.Reverse : UiTweenDirection.Forward;

    /// <summary>Called, in order, after a once-tween finished and disabled itself.</summary>
    public List<Action> OnFinished { get; } = [];

    /// <summary>The tween whose finish callbacks are running, or null.</summary>
    public static UiTween? Current { get; private set; }

    /// <summary>Plays toward To (from where it is).</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays toward From (from where it is).</summary>
    public void PlayBackward() => Play(false);

    /// <summary>Sets the direction and enables the tween.</summary>
    public void Play(bool forward)
    {
        float speed = MathF.Abs(_amountPerDelta);
        if (speed == 0f)
            speed = _duration > 0f ? 1f / _duration : 1000f;
        _amountPerDelta = forward ? speed : -speed;
        Enabled = true;
    }

    /// <summary>Plays forward from the start; once under way or at the end, turns around.</summary>
    public void Toggle() => Play(_factor > 0f ? _amountPerDelta < 0f : true);

    /// <summary>Back to the start of the current direction (0 forward, 1 backward), sampled at once; the delay restarts.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _amountPerDelta < 0f ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Puts the value at a factor without playing.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float t = EngineMath.Clamp01(factor);
        float eased = Ease(Method, t);
        float value = Curve is null ? eased : Curve.Evaluate(eased);
        OnUpdate(value, isFinished);
    }

    /// <summary>Applies the blend between From (0) and To (1).</summary>
    protected abstract void OnUpdate(float value, bool isFinished);

    protected override void FrameStep()
    {
        float delta = IgnoreTimeScale ? EngineTime.UnscaledDeltaTime : EngineTime.DeltaTime;
        if (!_started)
        {
            _started = true;
            _delayLeft = StartDelay;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f)
                return;
            delta = -_delayLeft;
            _delayLeft = 0f;
        }
        Advance(delta);
    }

    private void Advance(float delta)
    {
        _factor += _duration == 0f ? MathF.Sign(_amountPerDelta) : _amountPerDelta * delta;
        switch (Style)
        {
            case UiTweenStyle.Loop:
                if (_factor > 1f)
                    _factor -= MathF.Floor(_factor);
                else if (_factor < 0f)
                    _factor -= MathF.Floor(_factor);
                break;
            case UiTweenStyle.PingPong:
                if (_factor > 1f)
                {
                    _factor = 1f - (_factor - MathF.Floor(_factor));
                    _amountPerDelta = -_amountPerDelta;
                }
                else if (_factor < 0f)
                {
                    _factor = -_factor;
                    _factor -= MathF.Floor(_factor);
                    _amountPerDelta = -_amountPerDelta;
                }
                break;
        }

        bool finished = Style == UiTweenStyle.Once
            && ((_amountPerDelta > 0f && _factor >= 1f) || (_amountPerDelta < 0f && _factor <= 0f));
        if (!finished)
        {
            Sample(_factor, false);
            return;
        }
        _factor = EngineMath.Clamp01(_factor);
        Sample(_factor, true);
        Enabled = false;
        var previous = Current;
        Current = this;
        try
        {
            for (int i = 0; i < OnFinished.Count; i++)
            {
                try
                {
                    OnFinished[i]();
                }
                catch (Exception ex) when (!HookGuard.MustPass(ex))
                {
                    HookGuard.Report(this, nameof(OnFinished), ex);
                }
            }
        }
        finally
        {
            Current = previous;
        }
    }

    /// <summary>Plays every tween of the object (and, with children, below it) whose group matches.</summary>
    public static void PlayGroup(SceneObject target, int group, bool forward, bool includeChildren = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweens = includeChildren ? target.GetComponentsInChildren<UiTween>(includeInactive: true) : target.GetComponents<UiTween>();
        foreach (var tween in tweens)
        {
            if (tween.TweenGroup == group)
                tween.Play(forward);
        }
    }

    /// <summary>
    /// The tween of that type on the object (added when missing), set to play once from its current value over
    /// the duration; callers set From and To.
    /// </summary>
    public static T Begin<T>(SceneObject target, float duration) where T : UiTween, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = target.GetComponent<T>() ?? target.AddComponent<T>();
        tween.Style = UiTweenStyle.Once;
        tween.StartDelay = 0f;
        tween._amountPerDelta = 1f;
        tween.Duration = duration;
        tween._factor = 0f;
        tween._started = false;
        tween.Enabled = true;
        return tween;
    }

    /// <summary>Standard easing of a factor in 0..1.</summary>
    public static float Ease(UiTweenMethod method, float t) => method switch
    {
        UiTweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
        UiTweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
        UiTweenMethod.EaseInOut => t - MathF.Sin(t * 2f * MathF.PI) / (2f * MathF.PI),
        UiTweenMethod.BounceIn => Bounce(t),
        UiTweenMethod.BounceOut => 1f - Bounce(1f - t),
        _ => t,
    };

    private static float Bounce(float t)
    {
        if (t < 0.363636f)
            return 7.5685f * t * t;
        if (t < 0.727272f)
        {
            t -= 0.545454f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 0.909090f)
        {
            t -= 0.818181f;
            return 7.5625f * t * t + 0.9375f;
        }
        t -= 0.9545454f;
        return 7.5625f * t * t + 0.984375f;
    }
}
