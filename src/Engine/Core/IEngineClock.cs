namespace Zeph.Engine.Core;

/// <summary>The host's source of time; the loop asks it once per frame.</summary>
public interface IEngineClock
{
    /// <summary>Seconds since the previous frame (unclamped, unscaled). Called once at the start of every frame.</summary>
    double NextFrameDelta();

    /// <summary>Seconds since the clock started, blind to time scale.</summary>
    double RealTimeSinceStartup { get; }

    /// <summary>Current wall time in UTC.</summary>
    DateTime UtcNow { get; }
}
