using System.Diagnostics;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Play.Bench;

/// <summary>
/// Headless cases, one scene each: its load from an empty scene (the swap frame), the lane runner's loading up to its
/// countdown, frames of steady play with the bytes each allocates, then reloads of the scene once the code is warm.
/// "Cold" is the first load in the process (its code compiled on the way), "warm" the median of the reloads.
/// </summary>
internal static class HeadlessPlay
{
    public const double FrameTime = 1.0 / 60.0;

    public const int Stage = 1;

    // Stage 1 plays for about 70 s; the measured frames sit well inside it, after its first seconds.
    private const int WarmUpFrames = 900;
    private const int SteadyFrames = 2400;
    private const int Reloads = 3;
    private const int MaxLoadingFrames = 1200;

    private sealed record Loading(double SwapMs, int Frames, double Cpu, double Longest, int RoutineFrames, double RoutineCpu)
    {
        public double SwapJitMs { get; init; }

        public double RoutineJitMs { get; init; }
    }

    public static void LaneRunner() =>
        PlayGameplayScene("headless: lane runner (" + LaneRunnerScene.Name + "), stage 1, 1/60 s frames", LoadLaneRunner, InGame, 600,
            "The lane runner did not reach play after its countdown.");

    /// <summary>The chase at stage 1: its load, its set-up up to the start delay, steady play and warm reloads.</summary>
    public static void Chase() =>
        PlayGameplayScene("headless: chase (" + ChaseScene.Name + "), stage 1, 1/60 s frames", LoadChase, ChaseInGame, 900,
            "The chase did not reach play after its start delay.");

    /// <summary>A gameplay scene at stage 1: its cold load, play until <paramref name="inGame"/>, steady play, then warm reloads.</summary>
    private static void PlayGameplayScene(string section, Func<HeadlessHost, Loading> load, Func<bool> inGame, int maxStartFrames, string notInGame)
    {
        using var host = Start();
        GameManager.SelectedDifficulty = Stage;
        var cold = load(host);
        EmitLoading(section, "cold", cold);

        if (!host.RunUntil(inGame, maxStartFrames))
            Console.Error.WriteLine(notInGame);
        MeasureSteadyPlay(host, section, inGame);

        var warm = new List<Loading>();
        for (int i = 0; i < Reloads; i++)
        {
            SceneDirector.Load(BenchContent.EmptyScene);
            host.Step(2);
            warm.Add(load(host));
        }
        EmitLoading(section, "warm", new Loading(
            Median(warm, static l => l.SwapMs), (int)Median(warm, static l => l.Frames), Median(warm, static l => l.Cpu),
            Median(warm, static l => l.Longest), (int)Median(warm, static l => l.RoutineFrames), Median(warm, static l => l.RoutineCpu)));
        Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
    }

    public static bool ChaseInGame() => ChasePudgeGameManager.Instance is { State: ChasePudgeGameManager.eState.ke_Game };

    /// <summary>Loads the chase and steps from its first frame until its run is set up (the readiness answer).</summary>
    private static Loading LoadChase(HeadlessHost host)
    {
        static bool ready() => ChasePudgeGameManager.Instance is { IsInited: true };
        return LoadScene(host, ChaseScene.Name, ready, ready);
    }

    public static void TestTrack()
    {
        const string section = "headless: " + TestTrackScene.Name + ", 1/60 s frames";
        using var host = Start();
        SceneDirector.Load(TestTrackScene.Name);
        Figure.Emit(section, "scene load, cold: the swap frame", TimedFrame(host), "ms");
        MeasureSteadyPlay(host, section, static () => true);

        var swaps = new Samples(Reloads);
        for (int i = 0; i < Reloads; i++)
        {
            SceneDirector.Load(BenchContent.EmptyScene);
            host.Step(2);
            SceneDirector.Load(TestTrackScene.Name);
            swaps.Add(TimedFrame(host));
            host.Step(30);
        }
        Figure.Emit(section, "scene load, warm: the swap frame", swaps.Median, "ms");
        Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
    }

    public static void Stealth()
    {
        const string section = "headless: stealth game (" + StealthScene.Name + "), stage 1, 1/60 s frames";
        using var host = Start();
        GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
        GameManager.SelectedDifficulty = Stage;
        var cold = LoadStealth(host);
        EmitLoading(section, "cold", cold);

        if (!host.RunUntil(StealthInPlay, 600))
            Console.Error.WriteLine("The stealth game did not reach play after its count-in.");
        MeasureSteadyPlay(host, section, StealthInPlay);

        var warm = new List<Loading>();
        for (int i = 0; i < Reloads; i++)
        {
            SceneDirector.Load(BenchContent.EmptyScene);
            host.Step(2);
            warm.Add(LoadStealth(host));
        }
        EmitLoading(section, "warm", new Loading(
            Median(warm, static l => l.SwapMs), (int)Median(warm, static l => l.Frames), Median(warm, static l => l.Cpu),
            Median(warm, static l => l.Longest), (int)Median(warm, static l => l.RoutineFrames), Median(warm, static l => l.RoutineCpu)));
        Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
    }

    private static bool StealthInPlay() => HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Game;

    /// <summary>Loads the stealth game and steps from its first frame to its count-in; its start routine is done once the run is built.</summary>
    private static Loading LoadStealth(HeadlessHost host) => LoadScene(host, StealthScene.Name,
        static () => HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Intro,
        static () => HWGameManager.Instance is { IsLoading: false });

    private static HeadlessHost Start()
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = FrameTime,
            Seed = 5,
            StartScene = BenchContent.EmptyScene,
            RegisterContent = BenchContent.Register,
            PaceCollections = true,
        });
        host.Step();
        return host;
    }

    private static bool InGame() => BrinewayGameManager.Instance is { CurrentGameState: BrinewayGameManager.GameState.InGame };

    /// <summary>
    /// Loads the lane runner and steps from its first frame to its countdown; its start routine is done once the
    /// manager is inited.
    /// </summary>
    private static Loading LoadLaneRunner(HeadlessHost host) => LoadScene(host, LaneRunnerScene.Name,
        static () => BrinewayGameManager.Instance is { CurrentGameState: not BrinewayGameManager.GameState.Preload },
        static () => BrinewayGameManager.Instance is { IsInited: true });

    /// <summary>Loads the scene and steps until <paramref name="done"/>, noting when its set-up routine reports <paramref name="routineDone"/>.</summary>
    private static Loading LoadScene(HeadlessHost host, string scene, Func<bool> done, Func<bool> routineDone)
    {
        SceneDirector.Load(scene);
        double jitStart = JitMilliseconds;
        double swap = TimedFrame(host);
        double swapJit = JitMilliseconds - jitStart;
        var frames = new Samples(MaxLoadingFrames);
        double cpuStart = ThreadCpu.Milliseconds;
        jitStart = JitMilliseconds;
        double routineCpu = double.NaN, routineJit = double.NaN;
        int routineFrames = 0;
        while (frames.Count < MaxLoadingFrames && !done())
        {
            frames.Add(TimedFrame(host));
            if (routineFrames == 0 && routineDone())
            {
                routineFrames = frames.Count;
                routineCpu = ThreadCpu.Milliseconds - cpuStart;
                routineJit = JitMilliseconds - jitStart;
            }
        }
        return new Loading(swap, frames.Count, ThreadCpu.Milliseconds - cpuStart, frames.Max, routineFrames, routineCpu)
        {
            SwapJitMs = swapJit,
            RoutineJitMs = routineJit,
        };
    }

    private static void EmitLoading(string section, string when, Loading loading)
    {
        Figure.Emit(section, $"scene load, {when}: the swap frame", loading.SwapMs, "ms");
        Figure.Emit(section, $"first frame to countdown, {when}: frames", loading.Frames, "frames");
        Figure.Emit(section, $"first frame to countdown, {when}: CPU", loading.Cpu, "ms");
        Figure.Emit(section, $"first frame to countdown, {when}: longest frame", loading.Longest, "ms");
        Figure.Emit(section, $"preload routine, {when}: frames until done", loading.RoutineFrames, "frames");
        Figure.EmitAtMost(section, $"preload routine, {when}: CPU until done", loading.RoutineCpu, "ms", 150);
        if (when == "cold")
        {
            Figure.Emit(section, "scene load, cold: of the swap frame, compiling code", loading.SwapJitMs, "ms");
            Figure.Emit(section, "preload routine, cold: of its CPU, compiling code", loading.RoutineJitMs, "ms");
        }
    }

    /// <summary>Time the JIT has spent compiling on this thread so far.</summary>
    private static double JitMilliseconds => System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    /// <summary>Warms up, then times frames while <paramref name="playing"/> holds, with the bytes each allocates.</summary>
    private static void MeasureSteadyPlay(HeadlessHost host, string section, Func<bool> playing)
    {
        // The warm-up keeps a player's pace, a frame per 1/60 s of wall time, so the runtime's background compiler
        // has had the time it has in play when the measured frames start.
        long paceStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < WarmUpFrames && playing(); i++)
        {
            host.Context.RunFrame();
            var ahead = TimeSpan.FromSeconds((i + 1) * FrameTime) - Stopwatch.GetElapsedTime(paceStart);
            if (ahead > TimeSpan.Zero)
                Thread.Sleep(ahead);
        }
        var times = new Samples(SteadyFrames);
        var bytes = new Samples(SteadyFrames);
        int uiBuilds = UiDrawList.BuildCount, uiFullBuilds = UiDrawList.FullBuildCount;
        while (times.Count < SteadyFrames && playing())
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Context.RunFrame();
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            bytes.Add(after - allocated);
        }
        Figure.Emit(section, $"steady play: frames measured (after {WarmUpFrames} of play)", times.Count, "frames");
        Figure.EmitAtMost(section, "steady play: frame, median", times.Median, "ms", 0.25);
        Figure.Emit(section, "steady play: frame, worst", times.Max, "ms");
        Figure.EmitAtMost(section, "steady play: bytes allocated per frame (mean)", bytes.Mean, "B", 0);
        Figure.Emit(section, "steady play: bytes allocated, most in a frame", bytes.Max, "B");
        Figure.Emit(section, "steady play: frames that allocated", bytes.CountAbove(0), "frames");
        Figure.Emit(section, "steady play: frames that changed the UI draw list", UiDrawList.BuildCount - uiBuilds, "frames");
        Figure.Emit(section, "steady play: of those, built whole", UiDrawList.FullBuildCount - uiFullBuilds, "frames");
    }

    internal static double TimedFrame(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.Context.RunFrame();
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    private static double Median(List<Loading> loads, Func<Loading, double> figure)
    {
        var samples = new Samples(loads.Count);
        samples.AddRange(loads.Select(figure));
        return samples.Median;
    }
}
