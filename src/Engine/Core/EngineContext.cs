using Zeph.Engine.Animation;
using Zeph.Engine.Audio;
using Zeph.Engine.Bundles;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Core;

/// <summary>
/// The one running engine: time, scene graph, routines, scenes, modules and the platform services.
/// Static facades read <see cref="Current"/>; disposing it clears every engine static.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? s_current;

    private readonly List<EngineModule> _modules = [];
    private readonly List<bool> _pauseNotices = [];
    private readonly List<Func<bool, bool>> _frameEndWork = [];
    private readonly FrameRunner _frame;
    private FileLogSink? _fileLog;
    private bool _started;
    private bool _disposed;

    public EngineContext(EngineOptions options, IEngineClock clock)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(clock);
        if (s_current is not null)
            throw new InvalidOperationException("An engine context is already running; dispose it before creating another.");
        if (string.IsNullOrWhiteSpace(options.DataFolder))
            throw new ArgumentException("EngineOptions.DataFolder (the persistent data folder) is required.", nameof(options));

        Options = options;
        Clock = clock;
        DeviceModel = options.DeviceModel;
        Time = new TimeKeeper(clock);
        Graph = new SceneGraph();
        Routines = new RoutineScheduler(Time);
        Scenes = new SceneSwitcher(this);
        _frame = new FrameRunner(this);
        s_current = this;

        try
        {
            foreach (var sink in options.LogSinks)
                EngineLog.AddSink(sink);
            string dataFolder = Path.GetFullPath(options.DataFolder);
            if (options.LogFile is not null)
            {
                _fileLog = new FileLogSink(Path.IsPathRooted(options.LogFile) ? options.LogFile : Path.Combine(dataFolder, options.LogFile));
                EngineLog.AddSink(_fileLog);
            }
            var timeKeeper = Time;
            EngineLog.FrameSource = () => timeKeeper.FrameCount;

            string dataPath = options.DataPath ?? Path.Combine(AppContext.BaseDirectory, "Data");
            EnginePaths.Install(dataFolder, dataPath, options.StreamingAssetsPath ?? Path.Combine(dataPath, "StreamingAssets"));
            EngineRandom.Install(new SeededRandomSource(options.Seed));
            PackagedResources.Install(options.ResourceRoot ?? PackagedResources.DefaultRoot);
            PreferenceStore.Install();
            RegisterModules();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The running context, or null.</summary>
    public static EngineContext? Current => s_current;

    public EngineOptions Options { get; }

    public IEngineClock Clock { get; }

    /// <summary>Engine modules in phase order.</summary>
    public IReadOnlyList<EngineModule> Modules => _modules;

    /// <summary>True once the loop has stopped (quit carried out or process killed).</summary>
    public bool HasQuit { get; private set; }

    /// <summary>True when <see cref="Application.KillProcess"/> stopped the loop.</summary>
    public bool WasKilled { get; private set; }

    /// <summary>Physics steps run by the latest frame.</summary>
    public int PhysicsStepsLastFrame { get; internal set; }

    internal TimeKeeper Time { get; }
    internal SceneGraph Graph { get; }
    internal RoutineScheduler Routines { get; }
    internal SceneSwitcher Scenes { get; }
    internal List<EngineModule> ModuleList => _modules;

    /// <summary>Runs young collections at the end of frames with room (see <see cref="EngineOptions.PaceCollections"/>).</summary>
    internal CollectionPacer? CollectionPacer
    {
        get => _frame.Pacer;
        set => _frame.Pacer = value;
    }

    /// <summary>
    /// Time the frame spent presenting its picture and waiting for its frame rate (<see cref="System.Diagnostics.Stopwatch"/>
    /// ticks), which the collection pacer does not count as the frame's work; the host's render module adds it.
    /// </summary>
    internal long FrameWaitTicks { get; set; }

    internal bool QuitRequested { get; private set; }

    /// <summary>Set by <see cref="MemoryRequests.RequestCollection"/>; served once at the end of the frame.</summary>
    internal bool CollectionRequested { get; set; }
    internal int TargetFrameRate { get; set; } = -1;
    internal string DeviceModel { get; set; }
    internal bool InFrame { get; set; }

    /// <summary>True while a frame runs.</summary>
    public bool IsInFrame => InFrame;

    /// <summary>
    /// Main-thread work done after the last phase of each frame, from the running frame on, until it answers true
    /// (done). Work left when the loop quits or the context closes runs once more with its argument true (finish now)
    /// and is dropped after. A failure is logged and drops that work.
    /// </summary>
    public void AddFrameEndWork(Func<bool, bool> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _frameEndWork.Add(work);
    }

    internal void RunFrameEndWork(bool mustFinish)
    {
        for (int i = 0; i < _frameEndWork.Count;)
        {
            bool done = true;
            try
            {
                done = _frameEndWork[i](mustFinish) || mustFinish;
            }
            catch (Exception ex) when (!HookGuard.MustPass(ex))
            {
                EngineLog.Exception(ex, "Frame-end work failed");
            }
            if (done)
                _frameEndWork.RemoveAt(i);
            else
                i++;
        }
    }

    internal static EngineContext Require() =>
        s_current ?? throw new InvalidOperationException("No engine context is running; create a host first.");

    /// <summary>Modules every host runs, in phase order. A new engine module adds its line here.</summary>
    private void RegisterModules()
    {
        _modules.Add(new NativeBridgeModule(this));
        _modules.Add(new TransferModule(this));
        _modules.Add(new InputModule(this));
        _modules.Add(new MediaModule(this));
        _modules.Add(new PhysicsModule(this));
        _modules.Add(new AnimationModule(this));
        _modules.Add(new RenderingModule(this));
        _modules.Add(new UiModule(this));
    }

    /// <summary>Adds a module after the built-in ones (hosts add their backends here).</summary>
    public void AddModule(EngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (!ReferenceEquals(module.Context, this))
            throw new ArgumentException("The module belongs to another context.", nameof(module));
        _modules.Add(module);
    }

    public T? GetModule<T>() where T : EngineModule
    {
        foreach (var module in _modules)
        {
            if (module is T match)
                return match;
        }
        return null;
    }

    /// <summary>Start-up: lets the content fill the registry, then loads the start scene (or the first registered).</summary>
    public void Start()
    {
        if (_started)
            throw new InvalidOperationException("The engine context has already started.");
        _started = true;
        Options.RegisterContent?.Invoke();
        string? scene = Options.StartScene;
        if (scene is not null)
        {
            if (!ContentRegistry.HasScene(scene))
            {
                string known = ContentRegistry.SceneNames.Count == 0 ? "none" : string.Join(", ", ContentRegistry.SceneNames);
                throw new ArgumentException($"Unknown start scene '{scene}'. Registered scenes: {known}.", nameof(EngineOptions.StartScene));
            }
        }
        else if (ContentRegistry.SceneNames.Count > 0)
        {
            scene = ContentRegistry.SceneNames[0];
        }
        if (scene is not null)
            Scenes.LoadNow(scene);
    }

    /// <summary>Runs one frame in the documented phase order; does nothing once the loop stopped.</summary>
    public void RunFrame()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(EngineContext));
        if (InFrame)
            throw new InvalidOperationException("RunFrame cannot be called from inside a frame.");
        if (HasQuit)
            return;
        InFrame = true;
        TypeWarmUp.EngineWorkStarted();
        try
        {
            _frame.Run();
        }
        catch (ProcessKilledException)
        {
            // The loop stops where the kill happened.
        }
        finally
        {
            TypeWarmUp.EngineWorkEnded();
            InFrame = false;
        }
    }

    /// <summary>An application pause (true) or resume (false) notice, delivered in the next platform-event phase.</summary>
    public void PostAppPause(bool paused) => _pauseNotices.Add(paused);

    internal void DeliverPauseNotices()
    {
        for (int n = 0; n < _pauseNotices.Count; n++)
        {
            bool paused = _pauseNotices[n];
            var behaviours = Graph.SnapshotActiveBehaviours();
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (!b.IsDestroyed && b.EnabledNotified)
                    b.RaiseAppPause(paused);
            }
            if (paused)
                SaveStore();
        }
        _pauseNotices.Clear();
    }

    internal void RequestQuit() => QuitRequested = true;

    /// <summary>Quit phase: quit hooks, store saved, all objects destroyed with hooks, loop stopped.</summary>
    internal void CarryOutQuit()
    {
        var behaviours = Graph.SnapshotActiveBehaviours();
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsDestroyed && b.EnabledNotified)
                b.RaiseAppQuit();
        }
        SaveStore();
        Graph.DestroyRoots(includeKept: true);
        Routines.StopAll();
        RunFrameEndWork(mustFinish: true);
        HasQuit = true;
    }

    internal void Kill()
    {
        HasQuit = true;
        WasKilled = true;
        if (InFrame)
            throw new ProcessKilledException();
    }

    private static void SaveStore()
    {
        try
        {
            PreferenceStore.Save();
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            EngineLog.Exception(ex, "Saving the preference store failed");
        }
    }

    /// <summary>Disposes the modules (last first), drops every object without hooks and clears every engine static.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RunFrameEndWork(mustFinish: true);
        for (int i = _modules.Count - 1; i >= 0; i--)
        {
            try
            {
                _modules[i].Dispose();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Disposing {_modules[i].GetType().Name} failed");
            }
        }
        _modules.Clear();
        Routines.StopAll();
        Graph.Clear();

        PreferenceStore.Reset();
        PackagedResources.Reset();
        EngineRandom.Reset();
        EnginePaths.Reset();
        ContentRegistry.Reset();
        BehaviourTypeInfo.Reset();
        MessageDispatcher.Reset();
        EngineLog.Reset();
        _fileLog?.Dispose();
        _fileLog = null;
        if (ReferenceEquals(s_current, this))
            s_current = null;
    }
}
