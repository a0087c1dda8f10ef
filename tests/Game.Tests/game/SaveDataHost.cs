using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host over a persistent data folder that outlives it, so a test can start the "process" again on the
/// same files. Packaged resources ("ZephData/StoreSettings.json" → text) are written to a temporary folder.
/// </summary>
internal sealed class SaveDataHost : IDisposable
{
    public const string SceneName = "SaveDataTest";

    private readonly string _root;
    private readonly Action? _moreContent;

    private SaveDataHost(string root, Action? moreContent)
    {
        _root = root;
        _moreContent = moreContent;
        Host = StartHost();
    }

    public HeadlessHost Host { get; private set; }

    public LogCapture Log => Host.Log;

    public string DataFolder => Path.Combine(_root, "Persistent");

    public string SavePath => Path.Combine(DataFolder, GameData.kSaveName);

    public string OptionsPath => Path.Combine(DataFolder, SettingsManager.kSaveName);

    public static SaveDataHost Start(Action? moreContent = null, params (string Path, string Text)[] resources)
    {
        string root = Path.Combine(Path.GetTempPath(), "zeph-save-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in resources)
        {
            string full = Path.Combine(root, "Resources", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        return new SaveDataHost(root, moreContent);
    }

    /// <summary>Ends the process (every static forgotten) and starts a new one on the same folders.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = StartHost();
    }

    public List<string> Errors() => Log.Errors.Select(e => e.Text).ToList();

    public List<string> Infos() => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private HeadlessHost StartHost()
    {
        ResetStatics();
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 77,
            ResourceRoot = Path.Combine(_root, "Resources"),
            DataPath = Path.Combine(_root, "App", "Data"),
            DataFolder = DataFolder,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, static () => { });
                _moreContent?.Invoke();
            },
        });
        host.Step();
        return host;
    }

    private static void ResetStatics()
    {
        GameStatics.ResetAll();
        SettingsHost.ResetStatics();
    }
}
