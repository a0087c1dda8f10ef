/*
 * Compares resources read ahead on a worker thread with resources loaded directly.
 * PackagedResources is static, so the constructor installs a fresh folder and Dispose resets it. A
 * typical test calls ReadAhead through OnWorker, which returns only when the worker has ended, and
 * then loads on the test's own thread. The order of the read-ahead, the file change and the load
 * is thus fixed.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Tests.Platform;

/// <summary>
/// Files read ahead on another thread: their first load gives what a load reading the file gives, a file changed
/// since is read again, and a load that comes first reads the file itself.
/// </summary>
public sealed class PackagedResourcesReadAheadTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _root;

    public PackagedResourcesReadAheadTests()
    {
        _root = _folder.PathOf("Resources");
        // Starts with a UTF-8 byte order mark, which must not show up in the loaded text.
        _folder.Write("Resources/Packs/English.txt", [0xEF, 0xBB, 0xBF, .. "Hello=Hello\nBye=Bye"u8]);
        _folder.Write("Resources/Packs/French.txt", "Hello=Bonjour\nBye=Au revoir");
        // Two files share one bare name. The load of "Packs/Twice" is expected to give the .json
        // file, which sorts before .txt.
        _folder.Write("Resources/Packs/Twice.txt", "first");
        _folder.Write("Resources/Packs/Twice.json", "second");
        _folder.Write("Resources/Tiny.png", TestMedia.PngHeaderOnly(4, 2));
        PackagedResources.Install(_root);
    }

    public void Dispose()
    {
        PackagedResources.Reset();
        _folder.Dispose();
    }

    public static TheoryData<string> ReadPaths => ["Packs/English", "Packs/French.txt", "Packs/Twice", "Tiny"];

    [Theory]
    [MemberData(nameof(ReadPaths))]
    public void AFileReadAheadLoadsAsTheFileItself(string path)
    {
        var inline = Describe(PackagedResources.Load(path));
        // Forgets the asset loaded just above; otherwise the second load could return it without
        // using the read-ahead.
        PackagedResources.Reset();
        PackagedResources.Install(_root);

        Assert.Equal(1, OnWorker(() => PackagedResources.ReadAhead(_root, [path])));
        Assert.Equal(inline, Describe(PackagedResources.Load(path)));
    }

    [Fact]
    public void AFileChangedAfterItWasReadAheadIsReadAgain()
    {
        OnWorker(() => PackagedResources.ReadAhead(_root, ["Packs/French"]));
        string file = _folder.Write("Resources/Packs/French.txt", "Hello=Salut");
        // Moves the write time on by five seconds, so the change shows even where both writes fall
        // within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));

        Assert.Equal("Hello=Salut", PackagedResources.Load<TextAsset>("Packs/French")!.Text);
    }

    [Fact]
    public void ALoadBeforeTheReadAheadReadsTheFileAndKeepsItsAsset()
    {
        var first = PackagedResources.Load<TextAsset>("Packs/English");
        OnWorker(() => PackagedResources.ReadAhead(_root, ["Packs/English"]));

        // The read-ahead must not replace an asset that callers already hold.
        Assert.Same(first, PackagedResources.Load<TextAsset>("Packs/English"));
        Assert.Equal("Hello=Hello\nBye=Bye", first!.Text);
    }

    [Fact]
    public void TheReadAheadLogsNothingAndLeavesWhatItCannotReadToTheLoads()
    {
        using var log = new LogCapture();
        // Only the last two paths name readable files, hence the count of 2. The others are a
        // missing file, an empty path, a path out of the root and a folder.
        int read = OnWorker(() => PackagedResources.ReadAhead(_root, ["Missing", "", "../outside", "Packs", "Packs/French", "Packs/Twice"]));

        Assert.Equal(2, read);
        Assert.Empty(log.Entries);
        Assert.Null(PackagedResources.Load("Missing"));
        Assert.Null(PackagedResources.Load("../outside"));
        Assert.Equal("second", PackagedResources.Load<TextAsset>("Packs/Twice")!.Text);
        // Of the three loads only "../outside" logs an error; a missing file is no error.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Reduces an asset to text, so that objects from two separate loads can be compared by
    /// content. Textures are compared by name and size only.
    /// </summary>
    private static string? Describe(EngineObject? asset) => asset switch
    {
        TextAsset text => "text " + text.Name + ": " + text.Text,
        Zeph.Engine.Rendering.Texture texture => $"texture {texture.Name} {texture.Width}x{texture.Height}",
        null => null,
        _ => asset.GetType().Name,
    };

    // A thread of its own, joined: its work is done when this returns.
    private static T OnWorker<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the test process, so it is kept and
                // checked on the test's thread.
                failure = e;
            }
        });
        thread.Start();
        // Also makes the worker's writes to result and failure visible to this thread.
        thread.Join();
        Assert.Null(failure);
        return result;
    }
}
