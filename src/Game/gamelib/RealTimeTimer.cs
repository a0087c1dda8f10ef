using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A count-down on the real-time clock: it runs on while the game is paused.</summary>
public class RealTimeTimer
{
    private bool _autoRestart;
    private float _maxTime = 1f;
    private float _endTime;

    /// <summary>Finished until its first <see cref="Restart"/>.</summary>
    public RealTimeTimer(float maxTime, bool autoRestart = false)
    {
        _maxTime = maxTime;
        _autoRestart = autoRestart;
    }

    public float MaxTime
    {
        get => _maxTime;
        set => _maxTime = value;
    }

    public bool AutoRestart
    {
        get => _autoRestart;
        set => _autoRestart = value;
    }

    private static float Now => EngineTime.RealTimeSinceStartup;

    /// <summary>Sets the deadline from now; a new maximum replaces the old one unless it is exactly -1.</summary>
    public void Restart(float newMaxTime = -1f)
    {
        if (newMaxTime != -1f)
            _maxTime = newMaxTime;
        _endTime = Now + _maxTime;
    }

    /// <summary>True once the deadline passed; with auto restart a finished timer restarts from now.</summary>
    public bool IsFinished()
    {
        float now = Now;
        bool finished = _endTime <= now;
        if (finished && _autoRestart)
            _endTime = now + _maxTime;
        return finished;
    }

    public float GetTimeLeft() => MathF.Max(0f, _endTime - Now);

    public float GetElapsedTime() => _maxTime - GetTimeLeft();

    /// <summary>0 when the maximum is 0.</summary>
    public float GetPercentTimeLeft() => _maxTime == 0f ? 0f : GetTimeLeft() / _maxTime;

    /// <summary>1 (done) when the maximum is 0.</summary>
    public float GetPercentTimeElapsed() => _maxTime == 0f ? 1f : (_maxTime - GetTimeLeft()) / _maxTime;
}
