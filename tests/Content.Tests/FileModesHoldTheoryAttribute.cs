namespace Zeph.Content.Tests;

/// <summary>
/// A theory about folders and files made read-only with their file modes. It is skipped where this process writes
/// into them anyway: run as root (or with the capability to override file modes), read-only modes stop nothing.
/// </summary>
public sealed class FileModesHoldTheoryAttribute : TheoryAttribute
{
    public FileModesHoldTheoryAttribute()
    {
        if (!ReadOnlyFolderStopsWriting())
            Skip = "this process can write into a folder whose mode is read-only (it runs as root), so an unwritable folder cannot be made here";
    }

    private static bool ReadOnlyFolderStopsWriting()
    {
        if (OperatingSystem.IsWindows())
            return false;
        var folder = Directory.CreateTempSubdirectory("zeph-modes-");
        try
        {
            File.SetUnixFileMode(folder.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(folder.FullName, "probe"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            File.SetUnixFileMode(folder.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            folder.Delete(recursive: true);
        }
    }
}
