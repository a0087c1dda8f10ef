using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Zeph.Content;
using Zeph.Engine.Desktop;
using Zeph.Game.Runner;

namespace Zeph.Play.Bench;

/// <summary>
/// What the game does every frame, measured and printed against its budgets. Each case runs in a process of its own
/// (the game keeps state in statics, and a fresh process starts clean); the window cases run under xvfb-run when
/// there is no display. It reports and exits 0 whatever the figures; only a case that fails to run gives 1.
/// usage: Zeph.Play.Bench [case ...]   (cases: headless-lanerunner headless-testtrack headless-chase headless-stealth
/// headless-frontend window-lanerunner window-testtrack window-chase window-stealth)
/// </summary>
public static class Program
{
    /// <summary>A case: each of its parts runs in a process of its own, one after the other.</summary>
    private sealed record Case(string Name, bool Window, params Action[] Parts);

    private static readonly Case[] s_cases =
    [
        new("headless-lanerunner", false, HeadlessPlay.LaneRunner),
        new("headless-testtrack", false, HeadlessPlay.TestTrack),
        new("headless-chase", false, HeadlessPlay.Chase),
        new("headless-stealth", false, HeadlessPlay.Stealth),
        new("headless-frontend", false, FrontendPlay.Menus, FrontendPlay.LaneRunnerAsPlayer),
        new("window-lanerunner", true, WindowPlay.LaneRunner, WindowPlay.LaneRunnerAsPlayer),
        new("window-testtrack", true, WindowPlay.TestTrack),
        new("window-chase", true, WindowPlay.Chase, WindowPlay.ChaseAsPlayer),
        new("window-stealth", true, WindowPlay.Stealth, WindowPlay.StealthAsPlayer),
    ];

    // Passes the figures of the cases on as lines instead of printing the table (a run started under xvfb-run).
    private const string ForwardOption = "--forward";

    private const string CaseOption = "--case";

    public static int Main(string[] args)
    {
        if (args is [CaseOption, string caseName, string partText] && int.TryParse(partText, CultureInfo.InvariantCulture, out int partIndex))
            return RunCase(caseName, partIndex);

        bool forward = args.Contains(ForwardOption);
        var names = args.Where(static a => a != ForwardOption).ToList();
        var unknown = names.Where(n => !s_cases.Any(c => c.Name == n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine("unknown case: " + string.Join(", ", unknown));
            Console.Error.WriteLine("cases: " + string.Join(" ", s_cases.Select(static c => c.Name)));
            return 2;
        }
        var chosen = names.Count == 0 ? s_cases : s_cases.Where(c => names.Contains(c.Name)).ToArray();

        string loadBefore = LoadAverage();
        var figures = new List<Figure>();
        bool ran = true;
        var clock = Stopwatch.StartNew();
        foreach (var c in chosen.Where(static c => !c.Window || DisplayCheck.HasDisplay))
        {
            for (int part = 0; part < c.Parts.Length; part++)
            {
                string what = c.Parts.Length == 1 ? c.Name : $"{c.Name} ({part + 1} of {c.Parts.Length})";
                ran &= RunChild(what, [.. SelfCommand(), CaseOption, c.Name, part.ToString(CultureInfo.InvariantCulture)], figures, forward);
            }
        }
        var windowCases = chosen.Where(static c => c.Window && !DisplayCheck.HasDisplay).Select(static c => c.Name).ToList();
        if (windowCases.Count > 0)
        {
            if (OnPath("xvfb-run"))
            {
                // -noreset keeps the server up between the windows of the cases.
                ran &= RunChild(string.Join(", ", windowCases) + " under xvfb-run",
                    ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24 -noreset", .. SelfCommand(), ForwardOption, .. windowCases], figures, forward);
            }
            else
            {
                Console.Error.WriteLine("No display and no xvfb-run: the window cases were not run.");
            }
        }
        if (!forward)
            PrintTable(figures, clock.Elapsed, loadBefore);
        return ran ? 0 : 1;
    }

    private static int RunCase(string name, int part)
    {
        var c = s_cases.FirstOrDefault(c => c.Name == name);
        if (c is null || part < 0 || part >= c.Parts.Length)
        {
            Console.Error.WriteLine($"unknown case: {name} (part {part})");
            return 2;
        }
        // As the program does on start.
        SaveFilesWarmUp.Start();
        LoadingWarmUp.Start();
        c.Parts[part]();
        return 0;
    }

    /// <summary>Runs a child process, keeps the figures it writes and passes its other output to the error stream.</summary>
    private static bool RunChild(string what, List<string> command, List<Figure> figures, bool forward)
    {
        Console.Error.WriteLine($"[play bench] {what} ...");
        var clock = Stopwatch.StartNew();
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in command.Skip(1))
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info);
        if (process is null)
        {
            Console.Error.WriteLine($"[play bench] {what}: could not start {command[0]}");
            return false;
        }
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (Figure.Parse(line) is { } figure)
            {
                figures.Add(figure);
                if (forward)
                    Console.WriteLine(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }
        process.WaitForExit();
        Console.Error.WriteLine($"[play bench] {what}: exit {process.ExitCode} after {clock.Elapsed.TotalSeconds:0.0} s");
        return process.ExitCode == 0;
    }

    /// <summary>This program again: its own executable, or the runtime and this assembly.</summary>
    private static List<string> SelfCommand()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? [process, typeof(Program).Assembly.Location]
            : [process];
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, name)));

    private static void PrintTable(List<Figure> figures, TimeSpan elapsed, string loadBefore)
    {
        Console.WriteLine("Zeph Arcade play benchmarks");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {CpuModel()}; {RuntimeInformation.FrameworkDescription}; {RuntimeInformation.OSDescription}{loadBefore}");
        Console.WriteLine("cold: the first load in the process (its code compiled on the way); warm: the median of 3 reloads");
        string? section = null;
        foreach (var figure in figures)
        {
            if (figure.Section != section)
            {
                section = figure.Section;
                Console.WriteLine();
                Console.WriteLine(section);
            }
            Console.WriteLine(figure.Row());
        }
        int budgeted = figures.Count(static f => f.Within is not null);
        int within = figures.Count(static f => f.Within == true);
        Console.WriteLine();
        Console.WriteLine($"{budgeted} figures with a budget: {within} within, {budgeted - within} over (reported only). Ran {elapsed.TotalSeconds:0} s.");
    }

    /// <summary>The one-minute load average where the system tells it, since other work on the machine moves the figures.</summary>
    private static string LoadAverage()
    {
        const string loadAverage = "/proc/loadavg";
        return File.Exists(loadAverage) ? "; load average before the run " + File.ReadAllText(loadAverage).Split(' ')[0] : "";
    }

    private static string CpuModel()
    {
        const string cpuInfo = "/proc/cpuinfo";
        if (File.Exists(cpuInfo))
        {
            foreach (string line in File.ReadLines(cpuInfo))
            {
                if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int colon and >= 0)
                    return line[(colon + 1)..].Trim();
            }
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }
}
