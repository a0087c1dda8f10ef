namespace Zeph.Engine.Core;

/// <summary>Frame and physics time of the current engine context.</summary>
public static class EngineTime
{
    private static TimeKeeper T => EngineContext.Require().Time;

    /// <summary>Scaled frame time (0 at time scale 0); <see cref="FixedDeltaTime"/> inside physics and contact hooks.</summary>
    public static float DeltaTime
    {
        get
        {
            var t = T;
            return t.InPhysicsStep ? t.FixedDeltaTime : (float)t.ScaledDelta;
        }
    }

    /// <summary>Frame time before scaling, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime => (float)T.UnscaledDelta;

    /// <summary>Mean of the last ten scaled frame times.</summary>
    public static float SmoothDeltaTime => (float)T.SmoothDelta;

    /// <summary>Length of one physics step in seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            T.FixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame time the loop accepts (1/3 s by default).</summary>
    public static float MaximumDeltaTime
    {
        get => T.MaximumDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be positive.");
            T.MaximumDeltaTime = value;
        }
    }

    /// <summary>Scaled time since start, this frame included.</summary>
    public static float Time => (float)T.Time;

    /// <summary>Scaled time reached by the latest physics step.</summary>
    public static float PhysicsTime => (float)T.PhysicsTime;

    /// <summary>Unscaled time since start, this frame included.</summary>
    public static float UnscaledTime => (float)T.UnscaledTime;

    /// <summary>Seconds from the host clock, blind to time scale, constant within a frame.</summary>
    public static float RealTimeSinceStartup => (float)T.RealTime;

    /// <summary>Scale applied to frame time from the next frame on (at least 0).</summary>
    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public static int FrameCount => T.FrameCount;

    /// <summary>True while physics-step and contact hooks run.</summary>
    public static bool InPhysicsStep => T.InPhysicsStep;

    public static DateTime UtcNow => T.UtcNow;

    public static DateTime LocalNow => T.UtcNow.ToLocalTime();

    // Double-precision readers for the engine's own waits.
    internal static double PreciseTime => T.Time;

    internal static double PreciseRealTime => T.RealTime;
}
