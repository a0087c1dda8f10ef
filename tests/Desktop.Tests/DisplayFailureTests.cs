using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Sdk;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;

namespace Zeph.Desktop.Tests;

/// <summary>
/// A display that cannot be opened is refused with a message, by the window host and by the program, where the window
/// library would crash; a window process that does crash fails its own test with the exit code and its output.
/// </summary>
public sealed partial class DisplayFailureTests
{
    private static readonly TimeSpan ProgramLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public void TheProgramOnADisplayThatDoesNotExistSaysSoAndExitsWithThree()
    {
        string display = AbsentDisplay();
        var result = RunProgram(display);

        Assert.True(result.ExitCode == 3, "The program should refuse the display: " + result.Describe());
        Assert.Contains($"No display: the X display '{display}' (DISPLAY) could not be opened", result.Output);
        Assert.Contains("--headless", result.Output);
    }

    [Fact]
    public void TheProgramWithoutDisplaySaysDisplayIsNotSet()
    {
        var result = RunProgram(display: null);

        Assert.True(result.ExitCode == 3, "The program should refuse to open a window: " + result.Describe());
        Assert.Contains("No display: DISPLAY is not set", result.Output);
    }

    [Fact]
    public void TheProgramSaysSoWhenTheX11LibraryCannotBeLoaded()
    {
        // A file that is no library, found first under the library's name.
        string folder = Directory.CreateTempSubdirectory("zeph-nolibx11-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "libX11.so.6"), "not a library");
            var result = RunProgram(AbsentDisplay(), libraryPath: folder);

            Assert.True(result.ExitCode == 3, "The program should say it cannot load libX11: " + result.Describe());
            Assert.Contains("No display: the X11 client library libX11.so.6 could not be loaded", result.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheProgramOpensItsWindowOnTheTestDisplay()
    {
        TestDisplay.Require();
        string folder = Directory.CreateTempSubdirectory("zeph-program-").FullName;
        try
        {
            string shot = Path.Combine(folder, "shot.png");
            var result = RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), args: ["--screenshot", shot]);

            Assert.True(result.ExitCode == 0, "The program's window run failed: " + result.Describe());
            Assert.True(File.Exists(shot), "The program saved no screenshot: " + result.Describe());
            // The console: the program's own lines and warnings, none of the sound library's probing.
            Assert.Contains("Zeph Arcade: starting 'Splash' in a window; data folder ", result.Output);
            Assert.Contains("Zeph Arcade: stopped in 'Splash' after 5 frames: the 5 frames asked for were run", result.Output);
            Assert.DoesNotContain("ALSA lib", result.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheHostRefusesADisplayThatDoesNotExist() =>
        WindowProcess.Run(typeof(DisplayFailureTests), nameof(OpenOnAnAbsentDisplay), AbsentDisplay());

    // In the window process.
    private static void OpenOnAnAbsentDisplay(string display)
    {
        Assert.True(TestDisplay.Use(display));
        string folder = Directory.CreateTempSubdirectory("zeph-host-").FullName;
        var refused = Assert.Throws<DisplayUnavailableException>(() => new DesktopHost(new DesktopOptions
        {
            DataFolder = folder,
            RegisterContent = () => ContentRegistry.RegisterScene("Test", static () => { }),
            StartScene = "Test",
            Audio = false,
        }));
        Directory.Delete(folder, recursive: true);

        Assert.Contains($"'{display}'", refused.Message);
        Assert.Contains("-noreset", refused.Message);
        Assert.Null(EngineContext.Current);
    }

    [Fact]
    public void AWindowProcessThatCrashesFailsItsTestWithTheExitCodeAndTheOutput()
    {
        var failure = Assert.ThrowsAny<XunitException>(() => WindowProcess.Run(typeof(DisplayFailureTests), nameof(CrashInNativeCode)));

        Assert.Contains("exited with code 139 (SIGSEGV: a crash in native code)", failure.Message);
        Assert.Contains("about to crash in native code", failure.Message);
        Assert.Contains(nameof(CrashInNativeCode), failure.Message);
    }

    // In the window process: a native crash, as the window library's on a display that is not there.
    private static void CrashInNativeCode()
    {
        Console.WriteLine("about to crash in native code");
        Console.Out.Flush();
        _ = StringLength(0);
    }

    [LibraryImport("libc", EntryPoint = "strlen")]
    private static partial nint StringLength(nint text);

    /// <summary>
    /// A display no X server is on: no socket, abstract socket or lock file for its number. The numbers from 900 on
    /// are above those xvfb-run -a and Xvfb -displayfd pick.
    /// </summary>
    internal static string AbsentDisplay()
    {
        var sockets = File.Exists("/proc/net/unix") ? File.ReadAllLines("/proc/net/unix") : [];
        for (int n = 900; n < 1000; n++)
        {
            string socket = "/tmp/.X11-unix/X" + n;
            if (!File.Exists(socket) && !File.Exists($"/tmp/.X{n}-lock") && !sockets.Any(line => line.EndsWith(socket, StringComparison.Ordinal)))
                return ":" + n;
        }
        throw new InvalidOperationException("Every display from :900 to :999 has an X server.");
    }

    /// <summary>
    /// Runs the program (not headless) for a few frames on the display given, or with DISPLAY unset. The environment
    /// entries given are set (a null value removes the variable); a data folder given is kept for the caller to read.
    /// </summary>
    internal static ProcessResult RunProgram(string? display, string? libraryPath = null, string[]? args = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? dataFolder = null)
    {
        string data = dataFolder ?? Directory.CreateTempSubdirectory("zeph-program-data-").FullName;
        try
        {
            var info = new ProcessStartInfo(WindowProcess.DotnetHost());
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZephArcade.dll"));
            foreach (string arg in (string[])["--frames", "5", "--data", data, .. args ?? []])
                info.ArgumentList.Add(arg);
            if (display is null)
                info.Environment.Remove("DISPLAY");
            else
                info.Environment["DISPLAY"] = display;
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (libraryPath is not null)
                info.Environment["LD_LIBRARY_PATH"] = libraryPath;
            foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            {
                if (value is null)
                    info.Environment.Remove(name);
                else
                    info.Environment[name] = value;
            }
            return ProcessResult.Of(info, ProgramLimit);
        }
        finally
        {
            if (dataFolder is null)
                Directory.Delete(data, recursive: true);
        }
    }
}
