using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host whose packaged resources and application folder are temporary folders, with every settings
/// class forgotten before and after, so each test loads its own files.
/// </summary>
internal sealed class SettingsHost : IDisposable
{
    private readonly string _root;

    private SettingsHost(string root, HeadlessHost host)
    {
        _root = root;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public LogCapture Log => Host.Log;

    /// <summary>The folder that holds the application's data folder.</summary>
    public string AppFolder => Path.Combine(_root, "App");

    /// <summary>Starts a host after <paramref name="resources"/> ("ZephData/GameSettings.json" → text) are written.</summary>
    public static SettingsHost Start(params (string Path, string Text)[] resources)
    {
        ResetStatics();
        string root = Path.Combine(Path.GetTempPath(), "zeph-settings-" + Guid.NewGuid().ToString("N"));
        string resourceRoot = Path.Combine(root, "Resources");
        Directory.CreateDirectory(resourceRoot);
        Directory.CreateDirectory(Path.Combine(root, "App", "Data"));
        foreach (var (path, text) in resources)
            Write(Path.Combine(resourceRoot, path), text);

        var host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = resourceRoot,
            DataPath = Path.Combine(root, "App", "Data"),
            DataFolder = Path.Combine(root, "Persistent"),
            RegisterContent = static () => ContentRegistry.RegisterScene("SettingsTest", static () => { }),
        });
        return new SettingsHost(root, host);
    }

    /// <summary>Writes a file outside the packaged resources and answers its full path.</summary>
    public string WriteFile(string relativePath, string text)
    {
        string path = Path.Combine(_root, relativePath);
        Write(path, text);
        return path;
    }

    /// <summary>Texts of the logged errors, in order.</summary>
    public List<string> Errors() => Log.Errors.Select(entry => entry.Text).ToList();

    public static void ResetStatics()
    {
        GameStatics.ResetAll();
    }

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

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
