/*
 * Runs the game's entry point inside the test process and checks exit codes, console text, the log
 * file and option parsing. Three of the tests go through Program.Main and two call
 * CommandLine.Parse directly. Runs that need a data folder are given one whose name is unique to
 * the test instance, and Dispose removes it afterwards. Main is also expected to leave
 * EngineContext.Current null, so that one run does not hand a live engine to the next test.
 */
using Zeph.App;
using Zeph.Engine.Core;

namespace Zeph.Content.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share this folder. This line
    /// only composes the path and creates nothing on disk.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "zeph-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parse tests never create the folder, and Directory.Delete throws when its target is
        // missing.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void HeadlessDemoRunExitsCleanlyAndWritesItsLog()
    {
        int code = Program.Main(["--headless", "--frames", "90", "--scene", "Demo", "--data", _data]);

        Assert.Equal(0, code);
        Assert.Null(EngineContext.Current);
        Assert.True(File.Exists(Path.Combine(_data, "log.txt")));
    }

    [Fact]
    public void TheConsoleShowsThePlayersLinesAndTheLogFileKeepsEveryLine()
    {
        string[] console;
        using (var capture = new ConsoleCapture())
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--scene", "Brineway_GameplaySetup", "--data", _data]));
            // The text is split while the capture is still open. Output precedes errors here,
            // whatever their order in time, so the checks below go by prefix.
            console = (capture.Out + capture.Error).ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        string start = $"Zeph Arcade: starting 'Brineway_GameplaySetup' headless; data folder {_data} (log: {Path.Combine(_data, "log.txt")})";
        string stop = "Zeph Arcade: ran 5 frames of 'Brineway_GameplaySetup' headless";
        // The sequences must match exactly, so a third line with this prefix, or the two swapped,
        // fails.
        Assert.Equal([start, stop], console.Where(text => text.StartsWith("Zeph Arcade: ", StringComparison.Ordinal)));
        Assert.All(console.Where(text => !text.StartsWith("Zeph Arcade: ", StringComparison.Ordinal)),
            text => Assert.Matches(@"^\[(Warning|Error|Exception)\] ", text));
        string log = File.ReadAllText(Path.Combine(_data, "log.txt"));
        Assert.Contains(start, log);
        Assert.Contains(stop, log);
        Assert.Contains("MergeDictionary() dictionary.Bundles.Count=62", log);
        Assert.Contains("lowerID=brineway_gameplaysetup", log);
    }

    /// <summary>
    /// .NET can parse NaN and Infinity as floats, and 0 is an ordinary number, so the --dpi rows
    /// need a range check beyond a successful parse.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5", "--scene", "NoSuchScene" }, 2)]
    [InlineData(new[] { "--frames", "zero" }, 2)]
    [InlineData(new[] { "--frames" }, 2)]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--headless", "--frames", "2", "--dpi", "NaN" }, 2)]
    [InlineData(new[] { "--headless", "--frames", "2", "--dpi", "Infinity" }, 2)]
    [InlineData(new[] { "--headless", "--frames", "2", "--dpi", "0" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void BadCommandLinesFailWithUsageExitCode(string[] args, int expected)
    {
        var withData = args.Concat(["--data", _data]).ToArray();
        if (args.Contains("--frames") && args.Length == 1)
            withData = args; // "--frames" with no value must not swallow the next option

        Assert.Equal(expected, Program.Main(withData));
        Assert.Null(EngineContext.Current);
    }

    /// <summary>
    /// One separator is dropped, and just in first place: in "-- --" the first is skipped and the
    /// second is reported as unknown.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--", "--frames", "60" }, null)]
    [InlineData(new[] { "--" }, null)]
    [InlineData(new[] { "--frames", "60", "--" }, "unknown option '--'")]
    [InlineData(new[] { "--", "--" }, "unknown option '--'")]
    public void ALeadingSeparatorIsSkippedAndAnyOtherIsUnknown(string[] args, string? expectedError)
    {
        var line = CommandLine.Parse(args, out string? error);

        Assert.Equal(expectedError, error);
        // The result and the error exclude each other: a null error comes with a line, an error
        // text with null.
        Assert.Equal(expectedError is null, line is not null);
        if (line is not null)
            Assert.Equal(args.Contains("--frames") ? 60 : null, line.Frames);
    }

    [Fact]
    public void CommandLineReadsEveryOption()
    {
        // The seed "-7" begins with a dash yet must be read as a value, not as an option.
        var line = CommandLine.Parse(
            ["--headless", "--frames", "12", "--scene", "Demo", "--screenshot", "shot.png", "--seed", "-7", "--data", "d", "--dev", "--dpi", "96"],
            out string? error);

        Assert.Null(error);
        Assert.NotNull(line);
        Assert.True(line.Headless);
        Assert.Equal(12, line.Frames);
        Assert.Equal("Demo", line.Scene);
        Assert.Equal("shot.png", line.Screenshot);
        Assert.Equal(-7, line.Seed);
        Assert.Equal("d", line.DataFolder);
        Assert.True(line.Development);
        Assert.Equal(96f, line.Dpi);
    }
}
