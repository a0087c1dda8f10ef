using System.Text;

namespace Zeph.Engine.Platform;

/// <summary>
/// Writes that never leave a half-written file: the data goes to a temporary file in the same folder,
/// which then replaces the target in one move. Reads that take only regular files of a bounded size, so a FIFO,
/// a device or a huge file in the data folder is refused instead of blocking or filling the memory.
/// </summary>
public static class SafeFile
{
    /// <summary>Cap for XML and JSON data: save data, options, preferences, dictionaries, settings.</summary>
    public const long MaxDataBytes = 4L << 20;

    /// <summary>Cap for a packaged resource file (images, sounds, data).</summary>
    public const long MaxResourceBytes = 64L << 20;

    /// <summary>Cap for a bundle file.</summary>
    public const long MaxBundleBytes = 256L << 20;

    private const int ReadChunk = 81920;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Opens a regular file for reading. Throws <see cref="FileNotFoundException"/> when it is missing and
    /// <see cref="IOException"/> when it is not a regular file (a FIFO, a device, a folder) or is larger than maxBytes.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileKind.RequireRegularFile(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes)
        {
            stream.Dispose();
            throw TooLarge(path, maxBytes);
        }
        return stream;
    }

    /// <summary>The bytes of a regular file of at most maxBytes; throws as <see cref="OpenRead"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        using var buffer = new MemoryStream((int)Math.Min(stream.Length, maxBytes));
        var chunk = new byte[ReadChunk];
        int read;
        // The length seen at open is not trusted: the file may grow or report no size at all.
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a regular file of at most maxBytes, UTF-8 unless a byte order mark says otherwise.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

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

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"The file \"{path}\" is refused: it is larger than {maxBytes} bytes.");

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
