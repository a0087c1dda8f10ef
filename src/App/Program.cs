/*
 * Turns the command line into one run of the game, in a window or headless, and the outcome of
 * that run into the process exit code. Main parses the arguments, starts two warm-ups, settles the
 * data folder, opens the log file in it and only then hands over to RunHeadless or RunDesktop.
 * Both of these build their options, announce the start, run a host and count the exceptions it
 * logged. The log is opened before the host because it is one of the host's sinks, and it is
 * closed after the host is disposed.
 */
using System.Globalization;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;
using Zeph.Game.Runner;

namespace Zeph.App;

public static class Program
{
    public const string GameName = "Zeph Arcade";

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "log.txt";

    /// <summary>Exit code when the data folder cannot be made or written.</summary>
    public const int DataFolderExitCode = 4;

    /// <summary>
    /// The exit code is 0 for help or a run without logged exceptions, 1 when exceptions were
    /// logged or a requested screenshot was not saved, 2 for a bad command line or start scene, 3
    /// when there is no display and DataFolderExitCode when the data folder is unusable.
    /// </summary>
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
        // The warm-ups start only after parsing and help are dealt with, so those two early
        // returns leave no background work behind.
        SaveFilesWarmUp.Start();
        LoadingWarmUp.Start();
        string? folder = DataFolder(line, out string? problem);
        if (folder is null)
            return DataFolderUnusable($"{GameName}: {problem}.");
        FileLogSink log;
        try
        {
            log = new FileLogSink(Path.Combine(folder, LogFileName));
        }
        catch (LogFileUnavailableException ex)
        {
            return DataFolderUnusable($"{GameName}: cannot use the data folder '{folder}': {ex.Reason}.");
        }
        using (log)
        {
            try
            {
                // The host is created inside this try, so a rejected start scene or a missing
                // display is caught below while the log is still open.
                return line.Headless ? RunHeadless(line, folder, log) : RunDesktop(line, folder, log);
            }
            catch (ArgumentException ex) when (ex.ParamName == nameof(EngineOptions.StartScene))
            {
                // ArgumentException appends " (Parameter 'StartScene')" to its message; that tail
                // is cut so that the player reads only the sentence.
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
    }

    /// <summary>
    /// The full path of the data folder named on the command line, or of the per-user one; null with the problem
    /// when there is no home folder to hold the per-user one.
    /// </summary>
    public static string? DataFolder(CommandLine line, out string? problem)
    {
        problem = null;
        // A folder from the command line may be relative; it is resolved against the current
        // directory here, so later messages show the full path.
        if (line.DataFolder is not null)
            return Path.GetFullPath(line.DataFolder);
        // Not created here: the log file's folder is made with it, and a failure there is reported with the path.
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // With DoNotVerify a folder that does not exist yet still comes back as a path, so an
        // empty result means that the system has no such location at all.
        if (string.IsNullOrEmpty(local))
        {
            problem = "there is no home folder to hold the data folder";
            return null;
        }
        return Path.Combine(local, "ZephArcade");
    }

    private static int DataFolderUnusable(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine("Name a folder the game can write to with --data DIR.");
        return DataFolderExitCode;
    }

    /// <summary>A line the player sees on the console; the log file keeps it too.</summary>
    private static void Say(FileLogSink log, string text, int frame)
    {
        // Written straight to the console because the console sink drops anything below a warning,
        // which would hide this Info line. It also works before a host exists; such lines carry
        // frame 0.
        Console.WriteLine(text);
        log.Write(new LogEntry(LogLevel.Info, text, frame));
    }

    // The console shows warnings and errors; the log file keeps every line.
    private static ILogSink[] Sinks(FileLogSink log) => [new ConsoleLogSink { MinimumLevel = LogLevel.Warning }, log];

    private static string StartLine(string scene, string mode, string folder) =>
        $"{GameName}: starting '{scene}' {mode}; data folder {folder} (log: {Path.Combine(folder, LogFileName)})";

    /// <summary>
    /// Differs from the desktop options in its fallback Dpi, 0 instead of 96, and in carrying no
    /// frame limit, since RunHeadless steps a fixed count itself.
    /// </summary>
    private static HeadlessOptions HeadlessOptionsFor(CommandLine line, string folder, FileLogSink log) => new()
    {
        DataFolder = folder,
        Seed = line.Seed,
        IsDevelopmentBuild = line.Development,
        StartScene = line.Scene ?? GameContent.StartScene,
        RegisterContent = GameContent.Register,
        Dpi = line.Dpi ?? 0f,
        LogSinks = Sinks(log),
        PaceCollections = true,
    };

    private static int RunHeadless(CommandLine line, string folder, FileLogSink log)
    {
        var options = HeadlessOptionsFor(line, folder, log);
        Say(log, StartLine(options.StartScene!, "headless", folder), 0);
        using var host = new HeadlessHost(options);
        // There is no window to close, so a headless run needs an end of its own: 600 frames
        // unless the command line gives a count.
        int frames = line.Frames ?? 600;
        host.Step(frames);
        // Only entries at Exception level decide the exit code; warnings and ordinary errors leave
        // it at 0.
        int errors = host.Log.Count(LogLevel.Exception);
        Say(log, $"{GameName}: ran {host.FrameCount} frames of '{SceneDirector.ActiveSceneName}' headless{Exceptions(errors)}", host.FrameCount);
        return errors == 0 ? 0 : 1;
    }

    private static DesktopOptions DesktopOptionsFor(CommandLine line, string folder, FileLogSink log) => new()
    {
        Title = GameName,
        DataFolder = folder,
        Seed = line.Seed,
        IsDevelopmentBuild = line.Development,
        StartScene = line.Scene ?? GameContent.StartScene,
        RegisterContent = GameContent.Register,
        Dpi = line.Dpi ?? 96f,
        Language = Application.LanguageFromCulture(CultureInfo.CurrentUICulture),
        LogSinks = Sinks(log),
        MaxFrames = line.Frames,
        ScreenshotPath = line.Screenshot,
        PaceCollections = true,
    };

    private static int RunDesktop(CommandLine line, string folder, FileLogSink log)
    {
        var options = DesktopOptionsFor(line, folder, log);
        Say(log, StartLine(options.StartScene!, "in a window", folder), 0);
        using var host = new DesktopHost(options);
        int ran = host.Run();
        int errors = host.Log.Count(LogLevel.Exception);
        // The order matters: a kill is reported before a quit, and the frame limit is named only
        // when neither of them happened.
        string reason = host.Context.WasKilled ? "the game ended the process"
            : host.HasQuit ? "the window was closed or the game quit"
            : $"the {ran} frames asked for were run";
        Say(log, $"{GameName}: stopped in '{SceneDirector.ActiveSceneName}' after {host.FrameCount} frames: {reason}{Exceptions(errors)}", host.FrameCount);
        // This comes after the summary line, so the failure is not counted among the exceptions
        // named there, yet it still turns the exit code into 1.
        if (line.Screenshot is not null && host.SavedScreenshot is null)
        {
            EngineLog.Error($"{GameName}: the screenshot '{line.Screenshot}' could not be saved");
            errors++;
        }
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives nothing for 0, "; 1 exception logged, see log.txt" for 1 and "; 3 exceptions logged,
    /// see log.txt" for 3.
    /// </summary>
    private static string Exceptions(int count) =>
        count == 0 ? "" : $"; {count} exception{(count == 1 ? "" : "s")} logged, see {LogFileName}";
}
