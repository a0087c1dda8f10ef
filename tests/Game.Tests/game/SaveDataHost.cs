using Zeph.Engine.Platform;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host over a persistent data folder that outlives it, so a test can start the "process" again on the
/// same files. Packaged resources ("ZephData/StoreSettings.json" → text) are written to a temporary folder.
/// </summary>
internal sealed class SaveDataHost : IDisposable
{
    public const string SceneName = "SaveDataTest";

    private SaveDataHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    public string DataFolder => Host.DataFolder;

    public string SavePath => Host.DataPath(GameData.kSaveName);

    public string OptionsPath => Host.DataPath(SettingsManager.kSaveName);

    public static SaveDataHost Start(Action? moreContent = null, params (string Path, string Text)[] resources)
    {
        var host = GameHarness.Open(SceneName, static () => { }, new HarnessOptions
        {
            Seed = 77,
            ResourceFiles = resources,
            TemporaryAppFolder = true,
            Content = moreContent,
        });
        host.Step();
        return new SaveDataHost(host);
    }

    /// <summary>Ends the process (every static forgotten) and starts a new one on the same folders.</summary>
    public void Restart()
    {
        Host.Restart();
        Host.Step();
    }

    public List<string> Infos() => Host.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();

    public void Dispose() => Host.Dispose();
}
