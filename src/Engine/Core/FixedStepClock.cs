namespace Zeph.Engine.Core;

/// <summary>Headless clock: every frame advances unscaled, real and wall time by the same fixed frame time.</summary>
public sealed class FixedStepClock : IEngineClock
{
    private readonly DateTime _startUtc;
    private double _elapsed;

    public FixedStepClock(double frameTime, DateTime startUtc)
    {
        if (!(frameTime > 0) || double.IsInfinity(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be a positive number of seconds.");
        FrameTime = frameTime;
        _startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    }

    /// <summary>Seconds each frame advances; may be changed between frames.</summary>
    public double FrameTime { get; set; }

    public double RealTimeSinceStartup => _elapsed;

    public DateTime UtcNow => _startUtc.AddTicks((long)(_elapsed * TimeSpan.TicksPerSecond));

    public double NextFrameDelta()
    {
        _elapsed += FrameTime;
        return FrameTime;
    }
}
