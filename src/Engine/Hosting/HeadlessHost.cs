using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Hosting;

/// <summary>
/// Runs the engine without window, sound or pixels, with a fixed frame time, as fast as it is stepped.
/// Scene tests, benchmarks and headless runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _temporaryDataFolder;
    private bool _disposed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        if (EngineContext.Current is not null)
            throw new InvalidOperationException("An engine context is already running; dispose the other host first.");
        if (options.DataFolder is null)
        {
            _temporaryDataFolder = Path.Combine(Path.GetTempPath(), "zeph-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_temporaryDataFolder);
            options = options with { DataFolder = _temporaryDataFolder };
        }
        Options = options;
        Clock = new FixedStepClock(options.FrameTime, options.StartTimeUtc);
        Log = new LogCapture();
        try
        {
            Context = new EngineContext(options, Clock);
            Context.Start();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessOptions Options { get; }

    public EngineContext Context { get; } = null!;

    public FixedStepClock Clock { get; }

    /// <summary>Every log entry of the run.</summary>
    public LogCapture Log { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount => Context.Time.FrameCount;

    /// <summary>True once the loop stopped (quit or kill).</summary>
    public bool HasQuit => Context.HasQuit;

    /// <summary>Runs frames; stops early once the loop stopped.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Context.HasQuit; i++)
            Context.RunFrame();
    }

    /// <summary>Runs frames until the condition holds (tested before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; ; i++)
        {
            if (condition())
                return true;
            if (i >= maxFrames || Context.HasQuit)
                return false;
            Context.RunFrame();
        }
    }

    /// <summary>Scripted input, applied at the next frame's input update.</summary>
    public InputScript Input => Context.GetModule<InputModule>()?.Script ?? throw new InvalidOperationException("The input module is not running.");

    /// <summary>An application pause (true) or resume (false), delivered in the next frame.</summary>
    public void SimulateAppPause(bool paused) => Context.PostAppPause(paused);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Context?.Dispose();
        Log.Dispose();
        if (_temporaryDataFolder is not null)
        {
            try
            {
                Directory.Delete(_temporaryDataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
