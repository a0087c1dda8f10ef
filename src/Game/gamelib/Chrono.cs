namespace Zeph.Game.Gamelib;

/// <summary>A stopwatch of game time, stepped by its owner.</summary>
public class Chrono
{
    private float mf_Time;
    private bool mb_IsStarted;

    public void Update(float af_ElapsedTime)
    {
        if (mb_IsStarted)
            mf_Time += af_ElapsedTime;
    }

    public void Start() => mb_IsStarted = true;

    public void Stop() => mb_IsStarted = false;

    /// <summary>Back to 0; a running chrono keeps running.</summary>
    public void Reset() => mf_Time = 0f;

    public bool IsStarted() => mb_IsStarted;

    public float GetTime() => mf_Time;

    public float GetTimeInPeriod(float af_Period) => TimeInPeriod(mf_Time, af_Period);

    public float GetTimePercentInPeriod(float af_Period) =>
        af_Period == 0f ? 0f : GetTimeInPeriod(af_Period) / af_Period;

    /// <summary>t minus its whole periods (truncated toward zero); 0 for an empty period.</summary>
    internal static float TimeInPeriod(float af_Time, float af_Period) =>
        af_Period == 0f ? 0f : af_Time - MathF.Truncate(af_Time / af_Period) * af_Period;
}
