/*
 * Each test builds a data folder that cannot hold the log under a temporary root, then runs the
 * program's Main in this process through AssertRefused. That helper checks the exit code, the
 * exact error text and that no engine context remains. Dispose gives back the permissions the
 * tests took away before it deletes the root.
 */
using System.Runtime.Versioning;
using Zeph.App;
using Zeph.Engine.Core;

namespace Zeph.Content.Tests;

/// <summary>A data folder the program cannot make or write is refused with what is wrong and its own exit code.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class ProgramDataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zeph-data-folder-").FullName;

    public void Dispose()
    {
        // Owner write and execute are added to the existing modes, because removing a folder's
        // entries needs both.
        foreach (string path in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories).Append(_root))
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("a file", "file", "'{root}/file' is a file, not a folder")]
    [InlineData("a folder under a file", "file/data", "'{root}/file' is a file, not a folder")]
    [InlineData("a folder whose log file is a folder", "logfolder", "'{root}/logfolder/log.txt' is a folder")]
    public void ADataFolderThatCannotHoldTheLogIsRefused(string what, string data, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "not a folder");
        // A folder takes the log file's name, so the data folder itself is fine but the log cannot
        // be opened in it.
        Directory.CreateDirectory(Path.Combine(_root, "logfolder", Program.LogFileName));

        // The message names the requested folder, while the reason names the path that blocks it:
        // for file/data that is its parent, file.
        AssertRefused(what, Path.Combine(_root, data), reason.Replace("{root}", _root, StringComparison.Ordinal), ["--data", Path.Combine(_root, data)]);
    }

    [FileModesHoldTheory]
    [InlineData("an unwritable folder", "Access to the path '{root}/locked/log.txt' is denied")]
    [InlineData("a folder whose log file is read-only", "Access to the path '{root}/readonly/log.txt' is denied")]
    public void ADataFolderThatCannotBeWrittenIsRefused(string what, string reason)
    {
        string locked = Directory.CreateDirectory(Path.Combine(_root, "locked")).FullName;
        // Read and execute without write let the folder be entered and listed, but no log can be
        // created in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string readOnly = Directory.CreateDirectory(Path.Combine(_root, "readonly")).FullName;
        File.WriteAllText(Path.Combine(readOnly, Program.LogFileName), "");
        // Here the folder stays writable and only the existing log refuses writing.
        File.SetUnixFileMode(Path.Combine(readOnly, Program.LogFileName), UnixFileMode.UserRead);
        // The label picks the folder, so a reworded first case would silently test the read-only
        // log instead.
        string data = what == "an unwritable folder" ? locked : readOnly;

        AssertRefused(what, data, reason.Replace("{root}", _root, StringComparison.Ordinal), ["--data", data]);
    }

    [Fact]
    public void TheDefaultDataFolderUnderAHomeThatIsAFileIsRefused()
    {
        string home = Path.Combine(_root, "home");
        File.WriteAllText(home, "not a folder");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        string? oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("HOME", home);
        // Null removes the variable, so the default folder has to come from HOME, as the expected
        // path below it shows.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        try
        {
            AssertRefused("the default folder", Path.Combine(home, ".local", "share", "ZephArcade"), $"'{home}' is a file, not a folder", []);
        }
        finally
        {
            // The environment belongs to the whole process, so both values go back even when the
            // assertion fails; a null old value unsets the variable again.
            Environment.SetEnvironmentVariable("HOME", oldHome);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
        }
    }

    private static void AssertRefused(string what, string folder, string reason, string[] dataArgs)
    {
        int code;
        using (var console = new ConsoleCapture())
        {
            // Headless and two frames keep the run short should the folder be accepted by mistake.
            code = Program.Main(["--headless", "--frames", "2", .. dataArgs]);
            Assert.True(code == Program.DataFolderExitCode, $"{what}: exit code {code}, output:\n{console.Out}{console.Error}");
            // Line endings are normalised and the whole text is compared, so extra error output
            // also fails.
            Assert.Equal(
                $"Zeph Arcade: cannot use the data folder '{folder}': {reason}.\nName a folder the game can write to with --data DIR.\n",
                console.Error.ReplaceLineEndings("\n"));
            Assert.Equal("", console.Out);
        }
        // A refused start must leave no current engine behind for later tests in this process.
        Assert.Null(EngineContext.Current);
    }
}
