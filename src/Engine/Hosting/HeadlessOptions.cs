using Zeph.Engine.Core;

namespace Zeph.Engine.Hosting;

/// <summary>Options of the headless host: engine options plus the fixed frame time and start time.</summary>
public sealed record HeadlessOptions : EngineOptions
{
    /// <summary>Seconds every frame advances (1/60 s by default).</summary>
    public double FrameTime { get; init; } = 1.0 / 60.0;

    /// <summary>Wall time of the first frame; fixed by default so equal options give equal runs.</summary>
    public DateTime StartTimeUtc { get; init; } = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);
}
