using System.Diagnostics;
using System.Runtime.InteropServices;
using Zeph.Engine.Desktop;

namespace Zeph.Desktop.Tests;

/// <summary>
/// Makes sure window tests have an X display: the one in DISPLAY, else a private Xvfb started once for the run.
/// Without either the tests fail with a message saying what to do, never pass silently.
/// </summary>
internal static partial class TestDisplay
{
    private static readonly object s_lock = new();
    private static Process? s_xvfb;
    private static string? s_problem;

    public static void Require()
    {
        lock (s_lock)
        {
            if (DisplayCheck.HasDisplay)
                return;
            if (s_problem is null)
                s_problem = TryStartXvfb();
            if (s_problem.Length > 0 || !DisplayCheck.HasDisplay)
                Assert.Fail("The window tests need an X display: " + s_problem
                    + " Run them under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test ..., or install Xvfb.");
        }
    }

    /// <summary>Starts Xvfb on a display it picks itself (it prints the number); gives "" on success, else the reason.</summary>
    private static string TryStartXvfb()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
            return "DISPLAY is not set and Xvfb was not found.";
        // -noreset: without it the server resets when its last client leaves, and a window opening meanwhile crashes.
        var info = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info);
        if (process is null)
            return "DISPLAY is not set and Xvfb could not be started.";
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int display))
        {
            process.Kill();
            return "DISPLAY is not set and the started Xvfb reported no display.";
        }
        s_xvfb = process;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopXvfb();
        if (!Use(":" + display))
            return "DISPLAY could not be set for the started Xvfb.";
        return "";
    }

    /// <summary>Points DISPLAY at the display given, in the managed and the native environment (the window library reads the latter).</summary>
    public static bool Use(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        return SetEnv("DISPLAY", display, 1) == 0;
    }

    /// <summary>Asks the started server to end (SIGTERM lets it remove its lock and socket), then waits a little.</summary>
    private static void StopXvfb()
    {
        try
        {
            if (s_xvfb is not { HasExited: false } process)
                return;
            if (Kill(process.Id, SigTerm) != 0 || !process.WaitForExit(2000))
                process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null)
            return null;
        foreach (string folder in path.Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
