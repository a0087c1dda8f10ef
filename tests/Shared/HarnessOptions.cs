using Zeph.Engine.Hosting;

namespace Zeph.Tests.Shared;

/// <summary>How a <see cref="SceneHarness"/> starts its headless host.</summary>
internal sealed record HarnessOptions
{
    public double FrameTime { get; init; } = 1.0 / 60.0;

    public int Seed { get; init; }

    public bool Development { get; init; }

    /// <summary>More scenes, templates and assets, registered after the harness's own scene.</summary>
    public Action? Content { get; init; }

    /// <summary>Files ("ZephData/Settings.json", text) written into a temporary resource root; null keeps the packaged resources.</summary>
    public IReadOnlyList<(string Path, string Text)>? ResourceFiles { get; init; }

    /// <summary>Files written into the temporary data folder before the first start.</summary>
    public IReadOnlyList<(string Name, byte[] Bytes)> DataFiles { get; init; } = [];

    /// <summary>A temporary application folder (holding "Data") instead of the one beside the program.</summary>
    public bool TemporaryAppFolder { get; init; }

    /// <summary>Dispose fails when an error or exception was logged.</summary>
    public bool FailOnErrors { get; init; }

    /// <summary>Puts process statics back; runs before every start and after every stop.</summary>
    public Action? Reset { get; init; }

    /// <summary>Any other engine option (screen, density, language, country...), applied last.</summary>
    public Func<HeadlessOptions, HeadlessOptions>? Engine { get; init; }
}
