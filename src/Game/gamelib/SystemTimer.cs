using System.Globalization;
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A count-down on the real-time clock.</summary>
public class SystemTimer
{
    private float mf_Time;
    private float mf_StartTime;

    public SystemTimer()
    {
    }

    public SystemTimer(float af_Time) => Start(af_Time);

    private static float Now => EngineTime.RealTimeSinceStartup;

    public void Start(float af_Time)
    {
        DebugTools.Assert(af_Time >= 0f,
            "Invalid time : " + af_Time.ToString(CultureInfo.InvariantCulture) + ", SystemTimer time must be >= 0!");
        mf_Time = af_Time;
        mf_StartTime = Now;
    }

    public bool IsDone() => mf_Time <= Now - mf_StartTime;

    /// <summary>Starts again from now with the same duration.</summary>
    public void Reset() => mf_StartTime = Now;

    public float GetTime() => mf_Time;

    public float GetTimeLeft() => MathF.Max(0f, mf_Time - (Now - mf_StartTime));

    public float GetElapsedTime() => mf_Time - GetTimeLeft();

    /// <summary>0 for a zero duration.</summary>
    public float GetPercentTimeLeft() => mf_Time == 0f ? 0f : GetTimeLeft() / mf_Time;

    /// <summary>1 (done) for a zero duration.</summary>
    public float GetPercentTimeElapsed() => mf_Time == 0f ? 1f : (mf_Time - GetTimeLeft()) / mf_Time;
}
