using System.Text;

namespace Zeph.Engine.Platform;

/// <summary>
/// Writes that never leave a half-written file: the data goes to a temporary file in the same folder,
/// which then replaces the target in one move.
/// </summary>
public static class SafeFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes UTF-8 text without a byte order mark; creates the folder when missing. Throws on failure.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, s_utf8.GetBytes(text));

    /// <summary>Writes the bytes; creates the folder when missing. Throws on failure, leaving the old file as it was.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        string temporary = TemporaryPath(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Keeps a file that cannot be read or parsed beside it as path + ".bad", replacing an older one.
    /// Returns false when there was no file or it could not be renamed.
    /// </summary>
    public static bool KeepAsBad(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            File.Move(path, BadPath(path), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where <see cref="KeepAsBad"/> puts a file.</summary>
    public static string BadPath(string path) => path + ".bad";

    internal static string TemporaryPath(string target) => target + ".tmp";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original exception is the one worth reporting.
        }
    }
}
