using System.Diagnostics;

namespace Zeph.Tests.Shared;

/// <summary>
/// What a tampered data folder may hold in place of a data file: a FIFO, a link to an endless device, a huge
/// (sparse) file, or XML nested far too deep. Used by the tests of every file reader.
/// </summary>
public static class SpecialFiles
{
    public enum Kind
    {
        DeeplyNested,
        Fifo,
        LinkToDevZero,
        OverSizeCap,
    }

    /// <summary>Nesting of <see cref="Kind.DeeplyNested"/> files, as in the file that took start-up 20 s to refuse.</summary>
    public const int DeepNesting = 100_000;

    /// <summary>What the reader's log line names when it refuses a file of the kind.</summary>
    public static string Reason(Kind kind) => kind switch
    {
        Kind.DeeplyNested => "nests deeper than 64 levels",
        Kind.Fifo => "it is a FIFO, not a regular file",
        Kind.LinkToDevZero => "it is a character device, not a regular file",
        _ => "larger than",
    };

    /// <summary>
    /// Puts a file of the kind at the path (its folder made when missing). A nested file has the root element
    /// the reader expects; a file over the cap is sparse, one byte over <paramref name="sizeCap"/>.
    /// </summary>
    public static void Make(Kind kind, string path, string rootElement, long sizeCap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Kind.DeeplyNested:
                File.WriteAllText(path, "<" + rootElement + ">" + string.Concat(Enumerable.Repeat("<a>", DeepNesting))
                    + string.Concat(Enumerable.Repeat("</a>", DeepNesting)) + "</" + rootElement + ">");
                break;
            case Kind.Fifo:
                MakeFifo(path);
                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.OverSizeCap:
                using (var stream = File.Create(path))
                    stream.SetLength(sizeCap + 1);
                break;
        }
    }

    public static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("mkfifo could not be started");
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// A guard for a reader that opens a FIFO and blocks: after a generous delay it opens the FIFO for writing and
    /// closes it, so the blocked read ends (on an empty file) and the test fails on its assertions instead of hanging
    /// the run. It does nothing when the reader refused the FIFO, as it should.
    /// </summary>
    public static IDisposable UnblockLater(string fifo) =>
        new Timer(_ =>
        {
            try
            {
                // Read-write opens of a FIFO do not wait for the other end.
                using var writer = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }, null, TimeSpan.FromSeconds(30), Timeout.InfiniteTimeSpan);
}
