/*
 * Puts a bad file where one of four engine readers looks, starts a headless host and checks that
 * the reader reports the right reason. Reader maps a case name to the path, the size cap and a
 * delegate that performs the read and returns the error text. The file must be in place before the
 * host is built, because the preferences are read during start-up and their delegate only collects
 * what was logged. The other delegates start their read themselves, once the host is running.
 */
using System.Diagnostics;
using Zeph.Engine.Bundles;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Tests.Shared;
using Kind = Zeph.Tests.Shared.SpecialFiles.Kind;

namespace Zeph.Engine.Tests.Platform;

/// <summary>
/// Every engine reader of data, preference and bundle files refuses what is not a regular file of its size, and a
/// preferences file nested too deep, with a logged error and no exception; the start-up goes on.
/// </summary>
public sealed class FileReaderRefusalTests : IDisposable
{
    /// <summary>
    /// Limits the wait for a download, so that a stuck read fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();
    private HeadlessHost? _host;

    public void Dispose()
    {
        // The host goes first, as it works on files inside the folder. It is null if the test
        // failed before building it.
        _host?.Dispose();
        _folder.Dispose();
    }

    private string DataFolder => _folder.PathOf("Persistent");

    private string ResourceRoot => _folder.PathOf("Resources");

    private string BundlePath => Path.Combine(DataFolder, "level.bundle");

    /// <summary>Where each reader finds its file, its size cap, and the read, which answers the failure it reported.</summary>
    private (string Path, long Cap, Func<string> Read) Reader(string name) => name switch
    {
        "preferences" => (Path.Combine(DataFolder, PreferenceStore.FileName), SafeFile.MaxDataBytes, LoggedErrors),
        "bundle file" => (BundlePath, SafeFile.MaxBundleBytes, LoadBundleFile),
        "bundle file download" => (BundlePath, SafeFile.MaxBundleBytes, DownloadBundleFile),
        "packaged resource" => (Path.Combine(ResourceRoot, "Notes.txt"), SafeFile.MaxResourceBytes, LoadResource),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Four readers with three kinds each, and deep nesting for the preferences alone: 13 cases.
    /// </summary>
    public static TheoryData<string, Kind> Cases()
    {
        var cases = new TheoryData<string, Kind>();
        foreach (string reader in new[] { "preferences", "bundle file", "bundle file download", "packaged resource" })
        {
            foreach (var kind in new[] { Kind.Fifo, Kind.LinkToDevZero, Kind.OverSizeCap })
                cases.Add(reader, kind);
        }
        cases.Add("preferences", Kind.DeeplyNested);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASpecialOrOversizedFileIsRefusedWithALoggedError(string reader, Kind kind)
    {
        var (path, cap, read) = Reader(reader);
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ResourceRoot);
        SpecialFiles.Make(kind, path, "preferences", cap);
        // Opening a FIFO for reading can block until a writer appears, and the host's constructor
        // may already do so. The guard must therefore exist before the host.
        using var guard = SpecialFiles.UnblockLater(path);

        _host = new HeadlessHost(new HeadlessOptions { DataFolder = DataFolder, ResourceRoot = ResourceRoot });

        Assert.Contains(SpecialFiles.Reason(kind), read(), StringComparison.Ordinal);
        // Only the preferences file is expected to be set aside under its .bad path.
        if (reader == "preferences")
            Assert.True(File.Exists(SafeFile.BadPath(path)), "the refused preferences file was not kept as .bad");
    }

    /// <summary>
    /// Needs _host, so it may run only after the test has built it.
    /// </summary>
    private string LoggedErrors() => string.Join(" | ", _host!.Log.Errors.Select(e => e.Text));

    private string LoadBundleFile()
    {
        Assert.Null(AssetBundle.LoadFromFile(BundlePath));
        return LoggedErrors();
    }

    private string LoadResource()
    {
        Assert.Null(PackagedResources.Load("Notes"));
        return LoggedErrors();
    }

    /// <summary>The error the download of the bundle file's URL ended with.</summary>
    private string DownloadBundleFile()
    {
        var download = WebDownload.Get("file://" + BundlePath);
        var clock = Stopwatch.StartNew();
        // The host is stepped while waiting, and the short sleep leaves time to other threads. The
        // loop also ends at the time limit, hence the check of IsDone after it.
        while (!download.IsDone && clock.Elapsed < s_bound)
        {
            _host!.Step();
            Thread.Sleep(1);
        }
        Assert.True(download.IsDone, "the download never ended");
        Assert.Null(download.AssetBundle);
        // A missing error becomes empty text, in which the caller's search for the reason fails.
        return download.Error ?? "";
    }
}
