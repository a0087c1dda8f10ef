/*
 * Times the menus, and the way through them into the lane runner, without a window. Both public
 * cases run inside OnTheSplash, which owns the host and its temporary data folder and lends the
 * host to a measuring callback. Menus steps frames itself until PlayerPath reports the main menu
 * running, then passes the same host to MeasureMenu for one menu after another. LaneRunnerAsPlayer
 * leaves the walking to PlayerPath and supplies only the timed frame and the loaded condition.
 * Results leave as Figure lines on standard output.
 */
using System.Diagnostics;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Play.Bench;

/// <summary>
/// The front end headless: start-up from the splash to the main menu with a fresh save, then each menu scene's load
/// from an empty scene (the swap frame, cold and warm) and its steady frames with the bytes each allocates.
/// </summary>
internal static class FrontendPlay
{
    private const int MaxStartUpFrames = 1200;
    private const int WarmUpFrames = 120;
    private const int SteadyFrames = 600;
    private const int Reloads = 3;

    private static readonly string[] s_menus = [MenuScenes.MainMenu, MenuScenes.GameSelection, MenuScenes.LevelSelection, MenuScenes.CharacterSelect];

    public static void Menus()
    {
        const string section = "headless: front end, 1/60 s frames";
        OnTheSplash(host =>
        {
            var frames = new Samples(MaxStartUpFrames);
            double cpuStart = ThreadCpu.Milliseconds;
            // The cap ends the wait after 1200 frames, 20 s of game time at 1/60 s each, even if
            // the menu never came; a frame count of 1200 can therefore mean a timeout.
            while (frames.Count < MaxStartUpFrames && !PlayerPath.MainMenuRuns())
                frames.Add(HeadlessPlay.TimedFrame(host));
            Figure.Emit(section, "start-up, splash to main menu: frames", frames.Count, "frames");
            Figure.Emit(section, "start-up, splash to main menu: CPU", ThreadCpu.Milliseconds - cpuStart, "ms");
            Figure.EmitAtMost(section, "start-up, splash to main menu: longest frame", frames.Max, "ms", 33);

            foreach (string menu in s_menus)
                MeasureMenu(host, section, menu);
            Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
        });
    }

    /// <summary>The lane runner reached from the splash through the menus with a fresh save, as a player reaches it.</summary>
    public static void LaneRunnerAsPlayer()
    {
        const string section = "headless: lane runner reached as a player (splash, menus, stage 1), 1/60 s frames";
        OnTheSplash(host =>
        {
            // A null Instance fails the pattern, so the walk keeps stepping until a manager exists
            // and has left Preload.
            var path = new PlayerPath(() => HeadlessPlay.TimedFrame(host)).Walk(GameManager.Minigame.Brineway,
                static () => BrinewayGameManager.Instance is { CurrentGameState: not BrinewayGameManager.GameState.Preload });
            path.Emit(section, "countdown", 33);
            Figure.Emit(section, "errors logged", host.Log.Errors.Count(), "");
        });
    }

    /// <summary>Opens a headless host on the splash with a fresh data folder, removed afterwards.</summary>
    private static void OnTheSplash(Action<HeadlessHost> measure)
    {
        string data = Path.Combine(Path.GetTempPath(), "zeph-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder it was given.
            using var host = new HeadlessHost(new HeadlessOptions
            {
                FrameTime = HeadlessPlay.FrameTime,
                Seed = 5,
                DataFolder = data,
                StartScene = GameContent.StartScene,
                RegisterContent = BenchContent.Register,
                PaceCollections = true,
            });
            measure(host);
        }
        finally
        {
            // A folder that can't be removed because of an IOException is left behind and the
            // figures stand; other exception types still propagate.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void MeasureMenu(HeadlessHost host, string section, string menu)
    {
        SceneDirector.Load(BenchContent.EmptyScene);
        // These frames let the empty scene take over, so the next timed frame carries the menu's
        // load alone.
        host.Step(2);
        SceneDirector.Load(menu);
        Figure.Emit(section, menu + ": scene load, cold: the swap frame", HeadlessPlay.TimedFrame(host), "ms");
        host.Step(WarmUpFrames);
        var times = new Samples(SteadyFrames);
        var bytes = new Samples(SteadyFrames);
        int uiBuilds = UiDrawList.BuildCount;
        for (int i = 0; i < SteadyFrames; i++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Context.RunFrame();
            long end = Stopwatch.GetTimestamp();
            // Ticks to milliseconds: at 10,000,000 ticks per second, 2,500 ticks are 0.25 ms. This
            // Add runs before the second allocation reading, so anything it allocated would count
            // against the frame.
            times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
        Figure.EmitAtMost(section, menu + ": steady frame, median", times.Median, "ms", 0.25);
        Figure.Emit(section, menu + ": steady frame, worst", times.Max, "ms");
        // With a target of 0, one 24-byte allocation in 600 frames gives a mean of 0.04 and breaks
        // the budget.
        Figure.EmitAtMost(section, menu + ": bytes allocated per frame (mean)", bytes.Mean, "B", 0);
        Figure.Emit(section, menu + ": steady frames that changed the UI draw list", UiDrawList.BuildCount - uiBuilds, "frames");

        var swaps = new Samples(Reloads);
        for (int i = 0; i < Reloads; i++)
        {
            SceneDirector.Load(BenchContent.EmptyScene);
            host.Step(2);
            SceneDirector.Load(menu);
            swaps.Add(HeadlessPlay.TimedFrame(host));
            host.Step(10);
        }
        // The median of three reloads keeps one slow swap from setting the figure.
        Figure.Emit(section, menu + ": scene load, warm: the swap frame", swaps.Median, "ms");
    }
}
