/*
 * Takes frame deltas and time since startup from Stopwatch, so changes to the system's wall clock
 * affect only UtcNow.
 */
using System.Diagnostics;

namespace Zeph.Engine.Core;

/// <summary>Desktop clock: monotonic real time.</summary>
public sealed class RealClock : IEngineClock
{
    private readonly long _start = Stopwatch.GetTimestamp();
    private long _lastFrame;

    /// <summary>
    /// The first frame's delta is measured from the clock's creation.
    /// </summary>
    public RealClock() => _lastFrame = _start;

    public double RealTimeSinceStartup => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;

    public double NextFrameDelta()
    {
        long now = Stopwatch.GetTimestamp();
        double delta = Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds;
        _lastFrame = now;
        return delta;
    }
}
