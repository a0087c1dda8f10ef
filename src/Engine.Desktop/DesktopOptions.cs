using Zeph.Engine.Core;

namespace Zeph.Engine.Desktop;

/// <summary>Options of the desktop host: engine options plus the window, frame rate, frame limit and screenshot.</summary>
public sealed record DesktopOptions : EngineOptions
{
    public DesktopOptions()
    {
        Dpi = 96f;
    }

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Zeph";

    /// <summary>Frames per second the loop is held to; 0 runs uncapped (benchmarks).</summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>Waits for the display's vertical blank on every swap.</summary>
    public bool VSync { get; init; }

    /// <summary>Stops after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Saves the last drawn frame as a PNG here before exit; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Opens the sound device; false keeps the run silent without a warning.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Seconds every frame advances instead of the time that really passed; null follows the real clock.</summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>Where mouse, keys and focus come from instead of the window itself (scripted window runs).</summary>
    public IWindowInput? WindowInput { get; init; }
}
