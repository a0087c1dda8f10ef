using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A stopwatch on the real-time clock; before any start it reads the time since application start.</summary>
public class SystemChrono
{
    private float mf_Time;

    public void Start() => mf_Time = EngineTime.RealTimeSinceStartup;

    public void Reset() => mf_Time = EngineTime.RealTimeSinceStartup;

    public float GetTime() => EngineTime.RealTimeSinceStartup - mf_Time;

    /// <summary>The time reached in the current period; 0 for an empty period.</summary>
    public float GetTimeInPeriod(float af_Period) => Chrono.TimeInPeriod(GetTime(), af_Period);

    public float GetTimePercentInPeriod(float af_Period) =>
        af_Period == 0f ? 0f : GetTimeInPeriod(af_Period) / af_Period;
}
