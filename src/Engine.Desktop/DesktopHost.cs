using Raylib_cs;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Runs the engine in a window: the same context and frame loop as the headless host, a real clock,
/// drawing, sound, mouse and keyboard, and a screenshot on request.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopRenderModule? _render;
    private bool _windowOpen;
    private bool _disposed;

    public DesktopHost(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataFolder is null)
            throw new ArgumentException("DesktopOptions.DataFolder (the persistent data folder) is required.", nameof(options));
        if (EngineContext.Current is not null)
            throw new InvalidOperationException("An engine context is already running; dispose the other host first.");
        if (options.MaxFrames is < 1)
            throw new ArgumentOutOfRangeException(nameof(options), options.MaxFrames, "MaxFrames must be positive.");
        if (options.FixedFrameTime is double fixedTime && !(fixedTime > 0 && double.IsFinite(fixedTime)))
            throw new ArgumentOutOfRangeException(nameof(options), fixedTime, "FixedFrameTime must be a positive number of seconds.");
        // A display that cannot be opened fails here with a message; inside InitWindow it would crash the process.
        // The connection is held until the window is open, so the server cannot reset in between.
        using var display = DisplayCheck.Connect();

        Options = options;
        Log = new LogCapture();
        try
        {
            OpenWindow(options);
            _windowOpen = true;
            Clock = options.FixedFrameTime is double frameTime ? new FixedStepClock(frameTime, DateTime.UtcNow) : new RealClock();
            Context = new EngineContext(options, Clock);
            Input = options.WindowInput is { } input ? new DesktopInputModule(Context, input) : new DesktopInputModule(Context);
            Context.AddModule(Input);
            Audio = new DesktopAudioModule(Context, options.Audio);
            Context.AddModule(Audio);
            _render = new DesktopRenderModule(Context);
            Context.AddModule(_render);
            Context.Start();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DesktopOptions Options { get; }

    public EngineContext Context { get; } = null!;

    /// <summary>The real clock, or a fixed-step one when a fixed frame time was asked for.</summary>
    public IEngineClock Clock { get; } = null!;

    /// <summary>Every log entry of the run.</summary>
    public LogCapture Log { get; }

    /// <summary>Mouse and keyboard feeding the engine's input.</summary>
    public DesktopInputModule Input { get; } = null!;

    /// <summary>The sound mixer (silent without a device).</summary>
    public DesktopAudioModule Audio { get; } = null!;

    /// <summary>The drawing module (mesh cache figures, screenshot capture).</summary>
    public DesktopRenderModule Renderer => _render!;

    /// <summary>Frames run so far.</summary>
    public int FrameCount => Context.Time.FrameCount;

    /// <summary>True once the loop stopped (quit or kill).</summary>
    public bool HasQuit => Context.HasQuit;

    /// <summary>Where the screenshot went, once saved.</summary>
    public string? SavedScreenshot { get; private set; }

    /// <summary>
    /// Runs frames until the frame limit, a quit (closing the window asks the game to quit) or a kill;
    /// then saves the screenshot if one was asked for. Gives the number of frames run.
    /// </summary>
    public int Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int start = FrameCount;
        int? limit = Options.MaxFrames;
        while (!Context.HasQuit)
        {
            int ran = FrameCount - start;
            if (limit is int max && ran >= max)
                break;
            Step();
        }
        if (!SaveScreenshot())
            SavedScreenshot = null;
        return FrameCount - start;
    }

    /// <summary>
    /// Runs one frame (nothing once the loop has stopped); closing the window asks the game to quit. With a screenshot
    /// path every frame is kept, so <see cref="Run"/> or <see cref="SaveScreenshot"/> can save the last one drawn.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Context.HasQuit)
            return;
        if (Raylib.WindowShouldClose() && !Application.IsQuitting)
            Application.Quit();
        // Every frame is kept, since a quit frame draws nothing and a quit may come before the limit.
        _render!.CaptureThisFrame = Options.ScreenshotPath is not null;
        Context.RunFrame();
    }

    /// <summary>Saves the last kept frame to the screenshot path; false when there is no path or no kept frame.</summary>
    public bool SaveScreenshot()
    {
        if (Options.ScreenshotPath is not string path || !_render!.SaveCapture(path))
            return false;
        SavedScreenshot = Path.GetFullPath(path);
        return true;
    }

    private static void OpenWindow(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        ConfigFlags flags = options.VSync ? ConfigFlags.VSyncHint : 0;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.ScreenWidth, options.ScreenHeight, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3 driver).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.FrameRate);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Context?.Dispose();
        if (_windowOpen)
            Raylib.CloseWindow();
        _windowOpen = false;
        Log.Dispose();
    }
}
