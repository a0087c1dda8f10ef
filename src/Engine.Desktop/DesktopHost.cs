using Raylib_cs;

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
        DisplayCheck.ThrowIfNoDisplay();

        Options = options;
        Log = new LogCapture();
        try
        {
            OpenWindow(options);
            _windowOpen = true;
            Clock = new RealClock();
            Context = new EngineContext(options, Clock);
            Input = new DesktopInputModule(Context);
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

    public RealClock Clock { get; } = null!;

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
        bool wantShot = Options.ScreenshotPath is not null;
        while (!Context.HasQuit)
        {
            int ran = FrameCount - start;
            if (limit is int max && ran >= max)
                break;
            if (Raylib.WindowShouldClose() && !Application.IsQuitting)
                Application.Quit();
            // Every frame is kept, since a quit frame draws nothing and a quit may come before the limit.
            _render!.CaptureThisFrame = wantShot;
            Context.RunFrame();
        }
        if (Options.ScreenshotPath is string path)
            SavedScreenshot = _render!.SaveCapture(path) ? Path.GetFullPath(path) : null;
        return FrameCount - start;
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
