using System.Globalization;

namespace Zeph.Game.Gamelib;

/// <summary>A count-down stepped by its owner with the frame time, so it stands still while the game is paused.</summary>
public class Timer
{
    private float mf_Time;
    private float mf_Timer;
    private float mf_PreviousTimer;
    private bool mb_Paused;

    /// <summary>A timer that is done at once.</summary>
    public Timer()
    {
    }

    public Timer(float af_Time)
    {
        mf_Time = af_Time;
        mf_Timer = af_Time;
        mf_PreviousTimer = af_Time;
    }

    public void Update(float af_ElapsedTime)
    {
        if (mb_Paused)
            return;
        mf_PreviousTimer = mf_Timer;
        mf_Timer = MathF.Max(mf_Timer - af_ElapsedTime, 0f);
    }

    public bool IsDone() => mf_Timer == 0f;

    /// <summary>Restarts with a new duration; the pause flag stays as it was.</summary>
    public void Start(float af_Time)
    {
        mf_Time = af_Time;
        mf_Timer = af_Time;
        mf_PreviousTimer = af_Time;
    }

    public void Reset()
    {
        mf_Timer = mf_Time;
        mf_PreviousTimer = mf_Time;
    }

    public void Stop() => mf_Timer = 0f;

    public float GetTime() => mf_Time;

    public float GetTimeLeft() => mf_Timer;

    public float GetTimeElapsed() => mf_Time - mf_Timer;

    /// <summary>Time left over the duration; 0 for a timer without duration.</summary>
    public float GetPercentTimeLeft() => mf_Time == 0f ? 0f : mf_Timer / mf_Time;

    /// <summary>Elapsed time over the duration; 1 (done) for a timer without duration.</summary>
    public float GetPercentTimeElapsed() => mf_Time == 0f ? 1f : 1f - mf_Timer / mf_Time;

    /// <summary>Time left := duration × the fraction (not clamped).</summary>
    public void SetPercentTimeLeft(float af_Percent) => mf_Timer = mf_Time * af_Percent;

    /// <summary>True when the last update crossed the mark counting down.</summary>
    public bool JustPassed(float af_Mark) => mf_Timer <= af_Mark && af_Mark < mf_PreviousTimer;

    /// <summary>True when the last update crossed the mark counting the elapsed time up.</summary>
    public bool JustPassedTimeElapsed(float af_Mark) =>
        mf_Time - mf_PreviousTimer < af_Mark && af_Mark <= mf_Time - mf_Timer;

    /// <summary>Whole seconds left, truncated toward zero.</summary>
    public string GetSecondsLeftString() => ((int)mf_Timer).ToString(CultureInfo.InvariantCulture);

    /// <summary>Time left as "MM:SS".</summary>
    public string GetTimeLeftString() => Tools.GetTimeString_MMSS(mf_Timer);

    public void SetPause(bool ab_Paused) => mb_Paused = ab_Paused;

    public void TogglePause() => mb_Paused = !mb_Paused;

    public bool IsPaused() => mb_Paused;

    /// <summary>Fraction of the current period reached by the elapsed time; 0 for an empty period.</summary>
    public float GetTimePercentInPeriod(float af_Period)
    {
        if (af_Period == 0f)
            return 0f;
        float elapsed = GetTimeElapsed();
        return (elapsed - MathF.Truncate(elapsed / af_Period) * af_Period) / af_Period;
    }

    /// <summary>Gives time back, never above the duration.</summary>
    public void AddTime(float af_Time) => mf_Timer = MathF.Min(mf_Time, mf_Timer + af_Time);
}
