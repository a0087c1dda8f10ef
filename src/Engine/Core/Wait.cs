namespace Zeph.Engine.Core;

/// <summary>Things a routine can yield. <c>null</c> is the same as <see cref="NextFrame"/>.</summary>
public static class Wait
{
    /// <summary>Resumes in the routine phase of the next frame, also at time scale 0.</summary>
    public static IWaitable NextFrame { get; } = new NextFrameWait();

    /// <summary>Resumes in the end-of-frame phase of this frame.</summary>
    public static IWaitable EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes once scaled time advanced by at least the given seconds; never at time scale 0.</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Resumes once real time advanced by at least the given seconds.</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes when the condition holds; a condition already holding costs no frame.</summary>
    public static ConditionWait Until(Func<bool> condition) => new(condition, expected: true);

    /// <summary>Resumes when the condition stops holding; a condition already false costs no frame.</summary>
    public static ConditionWait While(Func<bool> condition) => new(condition, expected: false);
}

internal sealed class NextFrameWait : IWaitable
{
    public bool IsDone => true;
}

internal sealed class EndOfFrameWait : IWaitable
{
    public bool IsDone => true;
}

/// <summary>A wait for an amount of scaled or real time, counted from the yield (or creation when stepped by hand).</summary>
public sealed class SecondsWait : IWaitable
{
    private double _start;

    internal SecondsWait(float seconds, bool realTime)
    {
        Seconds = seconds;
        IsRealTime = realTime;
        _start = Now();
    }

    public float Seconds { get; }

    public bool IsRealTime { get; }

    public bool IsDone => (float)(Now() - _start) >= Seconds;

    /// <summary>Restarts the count; the scheduler calls it at the yield.</summary>
    internal void Arm() => _start = Now();

    private double Now() => IsRealTime ? EngineTime.PreciseRealTime : EngineTime.PreciseTime;
}

/// <summary>A wait on a condition, tested at the yield and then once per frame.</summary>
public sealed class ConditionWait : IWaitable
{
    private readonly Func<bool> _condition;
    private readonly bool _expected;

    internal ConditionWait(Func<bool> condition, bool expected)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _condition = condition;
        _expected = expected;
    }

    public bool IsDone => _condition() == _expected;
}
