using System.Diagnostics;
using Raylib_cs;
using Zeph.Bench.Shared;
using Zeph.Content;
using Zeph.Engine.Desktop;

namespace Zeph.Desktop.Bench;

/// <summary>
/// Frames per second of the demo scene in the window with no frame cap or vsync, beside a bare loop of the window
/// library drawing the same meshes at the same poses in the same window. Run it under Xvfb for the software driver.
/// usage: Zeph.Desktop.Bench [frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "zeph-desktop-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new DesktopHost(new DesktopOptions
            {
                Title = "Zeph Arcade bench",
                DataFolder = data,
                RegisterContent = GameContent.Register,
                StartScene = DemoScene.Name,
                FrameRate = 0,
                VSync = false,
                Audio = false,
            });

            // Warm up (uploads, shader compile), then measure.
            host.Context.RunFrame();
            host.Context.RunFrame();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames && !host.HasQuit; i++)
                host.Context.RunFrame();
            double engineSeconds = clock.Elapsed.TotalSeconds;

            using var bare = BareMeshLoop.Capture(host.Options.ScreenWidth, host.Options.ScreenHeight);
            double bareSeconds = bare.Run(frames).Sum() / 1000.0;
            int meshes = bare.DrawCount;

            Console.WriteLine($"demo scene through the engine: {frames / engineSeconds,8:0.0} fps ({engineSeconds * 1000.0 / frames:0.00} ms/frame, {frames} frames)");
            Console.WriteLine($"bare raylib loop, same meshes: {frames / bareSeconds,8:0.0} fps ({bareSeconds * 1000.0 / frames:0.00} ms/frame, {meshes} meshes)");
            Console.WriteLine($"GL renderer: {Rlgl.GetVersion()}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }
}
