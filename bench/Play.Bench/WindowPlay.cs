/*
 * Measures the game in an open window, one scene per run. A case picks its scene and the
 * conditions that tell when it is loaded and in play, then passes a callback to Run, which owns
 * the window and a throwaway data folder. Frames whose cost is reported go through TimedFrame; the
 * others call host.Step directly. Gameplay cases time the loading, wait for play and end in
 * MeasurePlay, which must run while the scene is still up because the bare loop copies its last
 * frame. The player cases let PlayerPath drive the frames through the menus instead.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zeph.Bench.Shared;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Game.Chase;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Play.Bench;

/// <summary>
/// Window cases, one scene each, uncapped and without vsync, every frame advancing the game by 1/60 s: the lane
/// runner's loading frames up to its countdown, then frames of steady play with their mesh draw calls, and right after
/// them, in the same window, the bare loop drawing the same meshes at the last frame's poses.
/// </summary>
internal static partial class WindowPlay
{
    /// <summary>
    /// Counted in frames, not seconds: at 1/60 s of game time each, this is 2 s of play however
    /// long the frames really take, and the measured part is 5 s.
    /// </summary>
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 300;
    /// <summary>
    /// Caps the wait for a scene to load, 20 s of game time, so that a scene that never gets ready
    /// still ends the case. Twice this number bounds the wait for play.
    /// </summary>
    private const int MaxLoadingFrames = 1200;
    private const double LoadingFrameBudget = 33;
    private const int GlRenderer = 0x1F01;

    /// <summary>
    /// Both conditions are polled between frames from the first one on, so they must hold up before
    /// the manager exists: the property pattern is simply false while Instance is null. Loaded
    /// means any state but Preload, while steady play needs exactly InGame.
    /// </summary>
    public static void LaneRunner() =>
        PlayGameplayScene("lane runner (" + LaneRunnerScene.Name + ")", LaneRunnerScene.Name, "countdown",
            static () => BrinewayGameManager.Instance is { CurrentGameState: not BrinewayGameManager.GameState.Preload },
            static () => BrinewayGameManager.Instance is { CurrentGameState: BrinewayGameManager.GameState.InGame });

    public static void Chase() =>
        PlayGameplayScene("chase (" + ChaseScene.Name + ")", ChaseScene.Name, "set-up",
            static () => ChasePudgeGameManager.Instance is { IsInited: true }, HeadlessPlay.ChaseInGame);

    /// <summary>The lane runner reached from the splash through the menus, as a player reaches it.</summary>
    public static void LaneRunnerAsPlayer() =>
        PlayAsPlayer("lane runner", GameManager.Minigame.Brineway, "countdown",
            static () => BrinewayGameManager.Instance is { CurrentGameState: not BrinewayGameManager.GameState.Preload });

    public static void ChaseAsPlayer() =>
        PlayAsPlayer("chase", GameManager.Minigame.ChasePudge, "set-up", static () => ChasePudgeGameManager.Instance is { IsInited: true });

    /// <summary>
    /// A null at any step of the chain fails the type test, so the condition stays false until the
    /// state machine has reached its intro state.
    /// </summary>
    public static void StealthAsPlayer() =>
        PlayAsPlayer("stealth game", GameManager.Minigame.Hushwatch, "count-in",
            static () => HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Intro);

    /// <summary>The window opened on the splash with a fresh save, then the player's way to stage 1 of the mini-game.</summary>
    private static void PlayAsPlayer(string title, GameManager.Minigame minigame, string loadedName, Func<bool> loaded)
    {
        // Passing a start scene makes Run skip its two untimed frames, so the window's very first
        // frames are among those the path times.
        Run((host, renderer) =>
        {
            string section = $"window, {renderer}: {title} reached as a player (splash, menus, stage 1)";
            var path = new PlayerPath(() => TimedFrame(host)).Walk(minigame, loaded);
            path.Emit(section, loadedName, LoadingFrameBudget);
            Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
        }, GameContent.StartScene);
    }

    /// <summary>A gameplay scene at stage 1: its loading frames until <paramref name="loaded"/>, then steady play once <paramref name="inGame"/>.</summary>
    private static void PlayGameplayScene(string title, string scene, string loadedName, Func<bool> loaded, Func<bool> inGame)
    {
        Run((host, renderer) =>
        {
            string section = $"window, {renderer}: {title}, stage 1";
            // The stage is a static of the game, set before the load so that it is in place when
            // the scene comes up in the next frame.
            GameManager.SelectedDifficulty = HeadlessPlay.Stage;
            SceneDirector.Load(scene);
            double swap = TimedFrame(host);
            var loading = new Samples(MaxLoadingFrames);
            // The swap frame is also the first loading sample: if 40 more frames pass before the
            // scene is loaded, 41 frames are reported, and the longest frame may be the swap
            // itself.
            loading.Add(swap);
            // The figures below are emitted whichever condition ends this loop, so a count of 1200
            // can mean that the scene never reported itself loaded.
            while (loading.Count < MaxLoadingFrames && !loaded())
                loading.Add(TimedFrame(host));
            Figure.Emit(section, "scene load: the swap frame", swap, "ms");
            Figure.Emit(section, $"swap to {loadedName}: frames", loading.Count, "frames");
            Figure.EmitAtMost(section, $"swap to {loadedName}: longest frame", loading.Max, "ms", LoadingFrameBudget);
            Figure.Emit(section, $"swap to {loadedName}: frames over {LoadingFrameBudget} ms", loading.CountAbove(LoadingFrameBudget), "frames");
            // These frames are stepped but not timed. The limit of 2400 is held against the host's
            // own frame count, not against the turns of this loop.
            while (!inGame() && !host.HasQuit && host.FrameCount < MaxLoadingFrames * 2)
                host.Step();
            MeasurePlay(host, section, inGame);
        });
    }

    /// <summary>
    /// Has its own body because this scene also needs the current mini-game set before the load.
    /// The order is otherwise that of PlayGameplayScene: time the swap, time up to the count-in,
    /// step untimed into play, measure.
    /// </summary>
    public static void Stealth()
    {
        Run((host, renderer) =>
        {
            string section = $"window, {renderer}: stealth game ({StealthScene.Name}), stage 1";
            GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
            GameManager.SelectedDifficulty = HeadlessPlay.Stage;
            SceneDirector.Load(StealthScene.Name);
            double swap = TimedFrame(host);
            var loading = new Samples(MaxLoadingFrames);
            loading.Add(swap);
            while (loading.Count < MaxLoadingFrames && HWGameManager.Instance?.StateMachine?.GetCurrentState() is not HWGameManagerState_Intro)
                loading.Add(TimedFrame(host));
            Figure.Emit(section, "scene load: the swap frame", swap, "ms");
            Figure.Emit(section, "swap to count-in: frames", loading.Count, "frames");
            Figure.EmitAtMost(section, "swap to count-in: longest frame", loading.Max, "ms", LoadingFrameBudget);

            static bool InPlay() => HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Game;
            while (!InPlay() && !host.HasQuit && host.FrameCount < MaxLoadingFrames * 2)
                host.Step();
            MeasurePlay(host, section, InPlay);
        });
    }

    public static void TestTrack()
    {
        Run((host, renderer) =>
        {
            string section = $"window, {renderer}: {TestTrackScene.Name}";
            SceneDirector.Load(TestTrackScene.Name);
            Figure.Emit(section, "scene load: the swap frame", TimedFrame(host), "ms");
            // There is no game state to wait for, so only the frame counts or the host quitting
            // end the loops in MeasurePlay.
            MeasurePlay(host, section, static () => true);
        });
    }

    /// <summary>
    /// Opens the window on the empty scene (after two frames), or on <paramref name="startScene"/> at once, and hands it
    /// to <paramref name="measure"/> with the GL renderer's name.
    /// </summary>
    private static void Run(Action<DesktopHost, string> measure, string? startScene = null)
    {
        // A new folder for each run keeps the saves of one run from reaching the next; the player
        // cases depend on it for their fresh save.
        string data = Path.Combine(Path.GetTempPath(), "zeph-play-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The host is declared inside the try block, so it is disposed before the finally
            // block deletes its data folder, also when the measurement throws.
            using var host = new DesktopHost(new DesktopOptions
            {
                Title = "Zeph Arcade play bench",
                DataFolder = data,
                Seed = 5,
                RegisterContent = BenchContent.Register,
                StartScene = startScene ?? BenchContent.EmptyScene,
                FrameRate = 0,
                VSync = false,
                Audio = false,
                FixedFrameTime = HeadlessPlay.FrameTime,
                PaceCollections = true,
            });
            // The window's first frames compile the shaders.
            if (startScene is null)
            {
                host.Step();
                host.Step();
            }
            // RendererName asks the GL driver, which needs a current context, so it can only be
            // called once the host has opened its window.
            measure(host, RendererName());
            if (host.Log.Errors.Any())
                Console.Error.WriteLine("errors logged in the window: " + string.Join(" | ", host.Log.Errors.Take(3).Select(static e => e.Text)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Warms up, times frames and counts their mesh draw calls, then runs the bare loop for as many frames.</summary>
    private static void MeasurePlay(DesktopHost host, string section, Func<bool> playing)
    {
        // Warm-up ends early if play stops, and the measuring loop then takes no samples either
        // unless play has resumed. A short run shows in the "frames measured" figure.
        for (int i = 0; i < WarmUpFrames && playing() && !host.HasQuit; i++)
            host.Step();
        var times = new Samples(MeasuredFrames);
        var draws = new Samples(MeasuredFrames);
        while (times.Count < MeasuredFrames && playing() && !host.HasQuit)
        {
            // The renderer's counter is read before and after the step, and the difference is that
            // frame's draw calls.
            long drawn = host.Renderer.MeshDrawCalls;
            times.Add(TimedFrame(host));
            draws.Add(host.Renderer.MeshDrawCalls - drawn);
        }
        // Captured straight after the last timed frame, with no step between, so both loops draw
        // the same poses. It is disposed when this method returns, while the host's window is
        // still open, as its GPU copies require.
        using var bare = BareMeshLoop.Capture(host.Options.ScreenWidth, host.Options.ScreenHeight);
        var bareTimes = new Samples(times.Count);
        bareTimes.AddRange(bare.Run(times.Count));

        Figure.Emit(section, "steady play: frames measured", times.Count, "frames");
        Figure.Emit(section, "steady play: frame time, median", times.Median, "ms");
        Figure.Emit(section, "steady play: frame time, worst", times.Max, "ms");
        // The mean rate over the whole run, so slow frames pull it down where the median hides
        // them: 300 frames in 3000 ms give 300 / 3.0 = 100 fps.
        Figure.EmitAtLeast(section, "steady play: frame rate (frames / seconds)", times.Count / (times.Sum / 1000.0), "fps", 60);
        Figure.Emit(section, "bare loop, same meshes and poses: frame time, median", bareTimes.Median, "ms");
        // Dividing by the bare loop takes out much of the machine's own speed: medians of 6 ms and
        // 5 ms give 1.2, just within the budget.
        Figure.EmitAtMost(section, "steady play / bare loop frame time (medians)", times.Median / bareTimes.Median, "x", 1.2);
        Figure.EmitAtMost(section, "steady play: mesh draw calls per frame, most", draws.Max, "draws", 300);
        Figure.Emit(section, "steady play: mesh draw calls per frame, median", draws.Median, "draws");
        Figure.Emit(section, "bare loop: mesh draws per frame", bare.DrawCount, "draws");
        Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
    }

    /// <summary>The GL driver's renderer string (such as the software rasteriser's), else the GL version raylib reports.</summary>
    private static string RendererName()
    {
        try
        {
            // A null pointer from GL becomes a null string, and the length pattern turns down both
            // null and empty, so those cases fall through to the GL version, as does a missing
            // libGL.
            if (OperatingSystem.IsLinux() && Marshal.PtrToStringUTF8(GlGetString(GlRenderer)) is { Length: > 0 } name)
                return name;
        }
        catch (DllNotFoundException)
        {
        }
        return Rlgl.GetVersion().ToString();
    }

    /// <summary>
    /// Returns the raw pointer because the string belongs to the GL driver; string marshalling
    /// would try to free it.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GlGetString(int name);

    private static double TimedFrame(DesktopHost host)
    {
        // Multiplying by 1000.0 before dividing keeps the fraction: 166,670 ticks at 10,000,000 a
        // second give 16.667 ms.
        long start = Stopwatch.GetTimestamp();
        host.Step();
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }
}
