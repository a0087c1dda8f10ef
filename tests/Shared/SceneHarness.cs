using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Tests.Shared;

/// <summary>
/// A scene test's headless host: a fresh engine context over a temporary folder (data folder, optional resource root
/// and application folder, all deleted on dispose), a fixed frame time, scripted input and the captured log.
/// </summary>
internal sealed class SceneHarness : IDisposable
{
    /// <summary>The scene a builder given to <see cref="Open(Action, HarnessOptions?)"/> is registered as.</summary>
    public const string DefaultSceneName = "HarnessScene";

    private readonly string _startScene;
    private readonly Action? _scene;
    private bool _disposed;

    private SceneHarness(string startScene, Action? scene, HarnessOptions options)
    {
        _startScene = startScene;
        _scene = scene;
        Settings = options;
        Root = Path.Combine(Path.GetTempPath(), "zeph-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        foreach (var (name, bytes) in options.DataFiles)
            File.WriteAllBytes(DataPath(name), bytes);
        if (options.ResourceFiles is { } resources)
        {
            Directory.CreateDirectory(ResourceRoot!);
            foreach (var (path, text) in resources)
                WriteFile(Path.Combine("Resources", path), text);
        }
        if (options.TemporaryAppFolder)
            Directory.CreateDirectory(Path.Combine(AppFolder, "Data"));
        try
        {
            Host = StartHost();
        }
        catch
        {
            DeleteRoot();
            throw;
        }
    }

    /// <summary>Opens a registered scene; <see cref="HarnessOptions.Content"/> registers it.</summary>
    public static SceneHarness Open(string sceneName, HarnessOptions? options = null) => new(sceneName, null, options ?? new());

    /// <summary>Opens a scene that the builder makes, registered under <paramref name="sceneName"/>.</summary>
    public static SceneHarness Open(string sceneName, Action scene, HarnessOptions? options = null) => new(sceneName, scene, options ?? new());

    public static SceneHarness Open(Action scene, HarnessOptions? options = null) => Open(DefaultSceneName, scene, options);

    /// <summary>Opens an empty scene holding one copy of the template at <paramref name="path"/>.</summary>
    public static SceneHarness OpenTemplate(string path, HarnessOptions? options = null) =>
        Open(() => (PackagedResources.Load<Template>(path) ?? throw new InvalidOperationException("No template at " + path)).Instantiate(), options);

    public HarnessOptions Settings { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>The temporary folder of the run.</summary>
    public string Root { get; }

    /// <summary>The persistent data folder (saves, options, preferences).</summary>
    public string DataFolder => Path.Combine(Root, "Persistent");

    /// <summary>The temporary resource root, or null when the packaged resources are used.</summary>
    public string? ResourceRoot => Settings.ResourceFiles is null ? null : Path.Combine(Root, "Resources");

    /// <summary>The temporary folder holding the application's data folder.</summary>
    public string AppFolder => Path.Combine(Root, "App");

    public HeadlessOptions Options => Host.Options;

    public EngineContext Context => Host.Context;

    public FixedStepClock Clock => Host.Clock;

    public LogCapture Log => Host.Log;

    public InputScript Input => Host.Input;

    public int FrameCount => Host.FrameCount;

    public bool HasQuit => Host.HasQuit;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds (tested before each frame); false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Runs frames until the condition holds and answers how many ran; fails naming <paramref name="what"/> after the limit.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        int start = FrameCount;
        if (!Host.RunUntil(condition, maxFrames))
            Assert.Fail($"Timed out after {FrameCount - start} frames waiting for: {what}; errors: {string.Join(" | ", Errors())}");
        return FrameCount - start;
    }

    public void SimulateAppPause(bool paused) => Host.SimulateAppPause(paused);

    // ----- input -----

    public void Touch(Vector2 position, int fingerId = 0) => Input.TouchDown(fingerId, position);

    public void Release(Vector2 position, int fingerId = 0) => Input.TouchUp(fingerId, position);

    /// <summary>A tap (down, up a frame later), then the frames it needs.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        Input.Tap(position, fingerId);
        Step(2);
    }

    /// <summary>A finger held still for <paramref name="frames"/> frames, then lifted (one more frame).</summary>
    public void Hold(Vector2 position, int frames, int fingerId = 0)
    {
        Input.TouchDown(fingerId, position);
        Step(frames);
        Input.TouchUp(fingerId, position);
        Step();
    }

    /// <summary>A swipe over <paramref name="frames"/> moves, then the frames it needs up to the release.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 6, int fingerId = 0)
    {
        Input.Swipe(from, to, frames, fingerId);
        Step(frames + 2);
    }

    /// <summary>A key pressed (down, up a frame later), then the frames it needs.</summary>
    public void Press(Key key)
    {
        Input.KeyPress(key);
        Step(2);
    }

    /// <summary>
    /// Seeded random taps, holds, swipes and keys (Escape among them) for <paramref name="frames"/> frames;
    /// fails on the first error or exception logged.
    /// </summary>
    public void Monkey(int seed, int frames)
    {
        var random = new Random(seed);
        var screen = new Vector2(Options.ScreenWidth, Options.ScreenHeight);
        Vector2 Anywhere() => new(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
        int heldUntil = -1;
        var held = Vector2.Zero;
        for (int frame = 0; frame < frames && !HasQuit; frame++)
        {
            if (heldUntil == frame)
            {
                Input.TouchUp(0, held);
                heldUntil = -1;
            }
            else if (heldUntil < 0 && Input.IsIdle && random.Next(4) == 0)
            {
                switch (random.Next(5))
                {
                    case 0:
                        Input.Tap(Anywhere());
                        break;
                    case 1:
                        Input.Swipe(Anywhere(), Anywhere(), 2 + random.Next(8));
                        break;
                    case 2:
                        held = Anywhere();
                        Input.TouchDown(0, held);
                        heldUntil = frame + 1 + random.Next(30);
                        break;
                    default:
                        Input.KeyPress(MonkeyKeys[random.Next(MonkeyKeys.Length)]);
                        break;
                }
            }
            Step();
            if (Log.Errors.Any())
                Assert.Fail($"Monkey (seed {seed}) in scene {_startScene}, frame {frame}: {string.Join(" | ", Errors())}");
        }
    }

    private static readonly Key[] MonkeyKeys =
    [
        Key.Escape, Key.Escape, Key.Space, Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.Return,
        Key.Q, Key.E, Key.Z, Key.X, Key.V, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6,
    ];

    // ----- files and log -----

    /// <summary>The full path of a file in the data folder.</summary>
    public string DataPath(string name) => Path.Combine(DataFolder, name);

    /// <summary>The text of a file in the data folder, or null when there is none.</summary>
    public string? ReadDataFile(string name) => File.Exists(DataPath(name)) ? File.ReadAllText(DataPath(name)) : null;

    /// <summary>Writes a file under the temporary folder and answers its full path.</summary>
    public string WriteFile(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Texts of the errors and exceptions logged, in order.</summary>
    public List<string> Errors() => Log.Errors.Select(e => e.Text).ToList();

    public List<string> Warnings() => Log.Warnings.Select(e => e.Text).ToList();

    /// <summary>Every logged text, in order.</summary>
    public List<string> Texts() => Log.Entries.Select(e => e.Text).ToList();

    public bool LogContains(string text) => Log.Contains(text);

    public void AssertNoErrors()
    {
        var errors = Errors();
        Assert.True(errors.Count == 0, "Errors logged: " + string.Join(" | ", errors));
    }

    /// <summary>Ends the engine (every engine static cleared) and starts it again on the same folders.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = StartHost();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        var errors = Settings.FailOnErrors ? Errors() : [];
        Host.Dispose();
        Settings.Reset?.Invoke();
        DeleteRoot();
        Assert.True(errors.Count == 0, "Errors logged: " + string.Join(" | ", errors));
    }

    private HeadlessHost StartHost()
    {
        Settings.Reset?.Invoke();
        var options = new HeadlessOptions
        {
            FrameTime = Settings.FrameTime,
            Seed = Settings.Seed,
            IsDevelopmentBuild = Settings.Development,
            DataFolder = DataFolder,
            ResourceRoot = ResourceRoot,
            DataPath = Settings.TemporaryAppFolder ? Path.Combine(AppFolder, "Data") : null,
            StartScene = _startScene,
            RegisterContent = () =>
            {
                if (_scene is not null)
                    ContentRegistry.RegisterScene(_startScene, _scene);
                Settings.Content?.Invoke();
            },
        };
        return new HeadlessHost(Settings.Engine?.Invoke(options) ?? options);
    }

    private void DeleteRoot()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
