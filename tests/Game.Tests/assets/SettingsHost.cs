using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host whose packaged resources and application folder are temporary folders, with every settings
/// class forgotten before and after, so each test loads its own files.
/// </summary>
internal sealed class SettingsHost : IDisposable
{
    private SettingsHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    /// <summary>The folder that holds the application's data folder.</summary>
    public string AppFolder => Host.AppFolder;

    /// <summary>Starts a host after <paramref name="resources"/> ("ZephData/GameSettings.json" → text) are written.</summary>
    public static SettingsHost Start(params (string Path, string Text)[] resources) =>
        new(GameHarness.Open("SettingsTest", static () => { }, new HarnessOptions { ResourceFiles = resources, TemporaryAppFolder = true }));

    /// <summary>Writes a file outside the packaged resources and answers its full path.</summary>
    public string WriteFile(string relativePath, string text) => Host.WriteFile(relativePath, text);

    public void Dispose() => Host.Dispose();
}
