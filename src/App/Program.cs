using System.Globalization;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;

namespace Zeph.App;

public static class Program
{
    public const string GameName = "Zeph Arcade";

    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args, out string? error);
        if (line is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (line.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return line.Headless ? RunHeadless(line) : RunDesktop(line);
        }
        catch (ArgumentException ex) when (ex.ParamName == nameof(EngineOptions.StartScene))
        {
            Console.Error.WriteLine(ex.Message.Replace($" (Parameter '{ex.ParamName}')", "", StringComparison.Ordinal));
            return 2;
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("Run with --headless to run the game without a window.");
            return 3;
        }
    }

    /// <summary>The per-user data folder, or the one named on the command line.</summary>
    public static string DataFolder(CommandLine line) =>
        line.DataFolder ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "ZephArcade");

    private static HeadlessOptions HeadlessOptionsFor(CommandLine line) => new()
    {
        DataFolder = DataFolder(line),
        Seed = line.Seed,
        IsDevelopmentBuild = line.Development,
        StartScene = line.Scene ?? GameContent.StartScene,
        RegisterContent = GameContent.Register,
        Dpi = line.Dpi ?? 0f,
        LogSinks = [new ConsoleLogSink()],
        LogFile = "log.txt",
    };

    private static int RunHeadless(CommandLine line)
    {
        using var host = new HeadlessHost(HeadlessOptionsFor(line));
        int frames = line.Frames ?? 600;
        host.Step(frames);
        int errors = host.Log.Count(LogLevel.Exception);
        Console.WriteLine($"{GameName}: ran {host.FrameCount} frames of '{SceneDirector.ActiveSceneName}' headless");
        return errors == 0 ? 0 : 1;
    }

    private static DesktopOptions DesktopOptionsFor(CommandLine line) => new()
    {
        Title = GameName,
        DataFolder = DataFolder(line),
        Seed = line.Seed,
        IsDevelopmentBuild = line.Development,
        StartScene = line.Scene ?? GameContent.StartScene,
        RegisterContent = GameContent.Register,
        Dpi = line.Dpi ?? 96f,
        Language = Application.LanguageFromCulture(CultureInfo.CurrentUICulture),
        LogSinks = [new ConsoleLogSink()],
        LogFile = "log.txt",
        MaxFrames = line.Frames,
        ScreenshotPath = line.Screenshot,
    };

    private static int RunDesktop(CommandLine line)
    {
        using var host = new DesktopHost(DesktopOptionsFor(line));
        host.Run();
        int errors = host.Log.Count(LogLevel.Exception);
        if (line.Screenshot is not null && host.SavedScreenshot is null)
            errors++;
        return errors == 0 ? 0 : 1;
    }
}
