using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;

namespace Zeph.Game.Tests;

/// <summary>
/// Headless hosts for the shared runner gameplay: the game's statics and hooks start fresh, the persistent data
/// folder is a temporary one, and the random source is seeded.
/// </summary>
internal sealed class TrackHost : IDisposable
{
    private readonly string _dataFolder;

    private TrackHost(HeadlessHost host, string dataFolder)
    {
        Host = host;
        _dataFolder = dataFolder;
    }

    public HeadlessHost Host { get; }

    public LogCapture Log => Host.Log;

    public static TrackHost Start(Action? scene = null, Action? content = null, int seed = 7)
    {
        ResetStatics();
        string dataFolder = Path.Combine(Path.GetTempPath(), "zeph-track-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            DataFolder = dataFolder,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene("TrackTest", scene ?? (static () => { }));
                content?.Invoke();
            },
        });
        return new TrackHost(host, dataFolder);
    }

    public static void ResetStatics()
    {
        GameStatics.ResetAll();
    }

    public List<string> Errors() => Log.Errors.Select(e => e.Text).ToList();

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
