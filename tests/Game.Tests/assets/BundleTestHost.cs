using System.Diagnostics;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Native;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host for the bundle system: its own resource and data folders under the temporary folder, the
/// configuration, dictionaries and assets registered by the test, and the bundle statics fresh.
/// </summary>
internal sealed class BundleTestHost : IDisposable
{
    public const string SceneName = "BundleTest";
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(30);

    public BundleTestHost(EngineBundleConfig? config = null, Action? content = null, IReadOnlyDictionary<string, string>? resourceFiles = null,
        SystemLanguage language = SystemLanguage.English)
    {
        Folder = Path.Combine(Path.GetTempPath(), "zeph-bundle-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "Resources"));
        Directory.CreateDirectory(Path.Combine(Folder, "PersistentData"));
        foreach (var (path, text) in resourceFiles ?? new Dictionary<string, string>())
        {
            string file = Path.Combine(Folder, "Resources", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        ResetStatics();
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = Path.Combine(Folder, "Resources"),
            DataFolder = Path.Combine(Folder, "PersistentData"),
            Language = language,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, static () => { });
                if (config is not null)
                    ContentRegistry.RegisterData(BundleConfig.k_ConfigResourcePath, () => config);
                content?.Invoke();
            },
        });
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public BundleLibrary Library => BundleLibrary.Instance;

    public BundleDownloadManager Downloads => BundleDownloadManager.Instance;

    /// <summary>The bundle cache folder of this run.</summary>
    public string CacheFolder => BundleLibrary.CacheDirectory;

    /// <summary>A config as shipped (no remote), or with the given remote locations and remote dictionaries on.</summary>
    public static EngineBundleConfig Config(params string[] remotePaths) => new()
    {
        UseRemoteDictionary = remotePaths.Length > 0,
        PlatformSpecificConfigs =
        [
            new EngineBundleConfig.PlatformSpecificConfig { Platform = Application.Platform, BundleRemotePaths = [.. remotePaths] },
        ],
    };

    public static EngineBundleDictionary.Entry Entry(string id, string path, bool initial = true, int version = 1, string tag = "",
        long size = 0, string type = "", List<string>? dependencies = null, bool direct = false) => new()
        {
            ID = id,
            Tag = tag,
            Path = path,
            Type = type,
            Version = version,
            AssetFileSize = size,
            IsInitialBundle = initial,
            IsDirectPath = direct,
            Dependencies = dependencies ?? [],
        };

    public static void RegisterDictionary(string path, params EngineBundleDictionary.Entry[] entries) =>
        ContentRegistry.RegisterData(path, () => new EngineBundleDictionary(path, new() { Bundles = [.. entries] }));

    /// <summary>The download service, then the library, as the game creates them; both start on the next frame.</summary>
    public void StartServices()
    {
        BundleDownloadManager.Instantiate();
        BundleLibrary.Instantiate();
        Host.Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the bound.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > s_bound)
                return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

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
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Every answer a load request received, in order.</summary>
internal sealed class Answers
{
    public readonly List<(bool Success, BundleInfo? Record, BundleInfo.ErrorCode Code, string Text, object? Data)> All = [];

    public void Success(BundleInfo? record, object? data) => All.Add((true, record, default, "", data));

    public void Failure(BundleInfo? record, BundleInfo.ErrorCode code, string text, object? data) => All.Add((false, record, code, text, data));

    public int Count => All.Count;

    public List<object?> DataOf(bool success) => All.Where(a => a.Success == success).Select(a => a.Data).ToList();
}
