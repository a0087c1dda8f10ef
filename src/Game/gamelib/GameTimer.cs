namespace Zeph.Game.Gamelib;

/// <summary>A count-up stepped by its owner with the frame time, optionally restarting when it reaches its maximum.</summary>
public class GameTimer
{
    private float _maxTime;
    private bool _autoRestart;
    private float _time;

    public GameTimer(float maxTime, bool autoRestart = true)
    {
        _maxTime = maxTime;
        _autoRestart = autoRestart;
    }

    /// <summary>Stops counting while set.</summary>
    public bool IsPaused { get; set; }

    /// <summary>The maximum time; a scene value of the component that holds the timer.</summary>
    public float MaxTime
    {
        get => _maxTime;
        set => _maxTime = value;
    }

    /// <summary>Restart when the maximum is reached, carrying the overflow; a scene value.</summary>
    public bool AutoRestart
    {
        get => _autoRestart;
        set => _autoRestart = value;
    }

    /// <summary>Advances the timer; true when the maximum was reached.</summary>
    public bool UpdateTimer(float deltaTime)
    {
        if (IsPaused)
            return _time >= _maxTime;
        _time += deltaTime;
        if (_time < _maxTime)
            return false;
        if (_autoRestart)
        {
            IsPaused = false;
            _time -= _maxTime;
        }
        return true;
    }

    /// <summary>Starts again from 0; a new maximum replaces the old one unless it is exactly -1.</summary>
    public void Restart(float newMaxTime = -1f)
    {
        IsPaused = false;
        _time = 0f;
        if (newMaxTime != -1f)
            _maxTime = newMaxTime;
    }

    /// <summary>Elapsed over maximum, in 0..1; 1 when the maximum is 0.</summary>
    public float GetCurrentRatio() => _maxTime == 0f ? 1f : Math.Clamp(_time / _maxTime, 0f, 1f);

    public float GetRatioLeft() => 1f - GetCurrentRatio();

    public float GetCurrentTime() => Math.Clamp(_time, 0f, MathF.Max(_maxTime, 0f));

    public float GetTimeLeft() => _maxTime - GetCurrentTime();

    public float GetMaxTime() => _maxTime;

    public void TogglePause() => IsPaused = !IsPaused;

    public void Finish() => _time = _maxTime;

    public bool IsFinished() => _time >= _maxTime;

    /// <summary>Gives time back: the elapsed time goes down, not below 0.</summary>
    public void AddTime(float time) => _time = MathF.Max(0f, _time - time);

    /// <summary>Takes time away: the elapsed time goes up, not above the maximum.</summary>
    public void RemoveTime(float time) => _time = MathF.Min(_maxTime, _time + time);
}
