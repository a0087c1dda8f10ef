using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>Everything an engine context is started with; hosts fill it from their command line.</summary>
public record EngineOptions
{
    /// <summary>Screen size in pixels (fixed for the run).</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Screen density; 0 means unknown (headless).</summary>
    public float Dpi { get; init; }

    /// <summary>The per-user persistent data folder; required.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The output's "Data" folder; defaults to "Data" beside the program.</summary>
    public string? DataPath { get; init; }

    /// <summary>Read-only streaming folder; defaults to "StreamingAssets" inside <see cref="DataPath"/>.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>Folder of the packaged "Resources" files; defaults to "Resources" beside the program.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; init; }

    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    public string DeviceModel { get; init; } = "Desktop PC";

    /// <summary>Locale country; null takes the host culture's region.</summary>
    public string? LocaleCountry { get; init; }

    /// <summary>Currency code; null takes the host culture's region.</summary>
    public string? CurrencyCode { get; init; }

    public bool IsDevelopmentBuild { get; init; }

    public string Version { get; init; } = "1.0.0";

    /// <summary>Scene loaded before the first frame; null takes the first registered scene.</summary>
    public string? StartScene { get; init; }

    /// <summary>Fills the content registry before the start scene loads.</summary>
    public Action? RegisterContent { get; init; }

    /// <summary>Extra log sinks, installed first.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>A log file; a relative path is placed in <see cref="DataFolder"/>.</summary>
    public string? LogFile { get; init; }

    /// <summary>
    /// Runs the runtime's young collections at the end of frames that have room while the game allocates, rather
    /// than wherever the runtime's budget runs out (see <see cref="CollectionPacer"/>). The program turns it on.
    /// </summary>
    public bool PaceCollections { get; init; }
}
