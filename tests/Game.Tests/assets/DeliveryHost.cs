using System.Diagnostics;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host for the delivery layer: temporary resource and persistent data folders, a bundle configuration
/// without remote locations, an initial bundle dictionary of the test's entries, a small localization template,
/// and every delivery, settings and bundle static fresh before and after.
/// </summary>
internal sealed class DeliveryHost : IDisposable
{
    public const string SceneName = "DeliveryTest";
    public const string OtherSceneName = "DeliveryOther";
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(30);

    private DeliveryHost(string folder, HeadlessHost host)
    {
        Folder = folder;
        Host = host;
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public LogCapture Log => Host.Log;

    /// <summary>The persistent data folder of this run.</summary>
    public string DataFolder => Path.Combine(Folder, "Persistent");

    /// <param name="scene">Builds the start scene.</param>
    /// <param name="content">Registers more scenes, templates and assets.</param>
    /// <param name="initialBundles">Entries of the packaged initial bundle dictionary.</param>
    /// <param name="persistentFiles">Files written into the persistent data folder before the engine starts.</param>
    public static DeliveryHost Start(Action? scene = null, Action? content = null, EngineBundleDictionary.Entry[]? initialBundles = null,
        (string Name, byte[] Bytes)[]? persistentFiles = null, SystemLanguage language = SystemLanguage.English,
        (string Path, string Text)[]? resourceFiles = null)
    {
        ResetStatics();
        string folder = Path.Combine(Path.GetTempPath(), "zeph-delivery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Resources"));
        Directory.CreateDirectory(Path.Combine(folder, "Persistent"));
        Directory.CreateDirectory(Path.Combine(folder, "App", "Data"));
        foreach (var (name, bytes) in persistentFiles ?? [])
            File.WriteAllBytes(Path.Combine(folder, "Persistent", name), bytes);
        foreach (var (path, text) in resourceFiles ?? [])
        {
            string file = Path.Combine(folder, "Resources", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        var host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = Path.Combine(folder, "Resources"),
            DataFolder = Path.Combine(folder, "Persistent"),
            DataPath = Path.Combine(folder, "App", "Data"),
            Language = language,
            Seed = 77,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, scene ?? (static () => { }));
                ContentRegistry.RegisterScene(OtherSceneName, static () => { });
                ContentRegistry.RegisterData(BundleConfig.k_ConfigResourcePath, static () => BundleTestHost.Config());
                BundleTestHost.RegisterDictionary("Bundles/InitialBundlesDictionary", initialBundles ?? []);
                ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, BuildLocalization);
                content?.Invoke();
            },
        });
        return new DeliveryHost(folder, host);
    }

    /// <summary>An initial bundle entry served from the packaged resources under "Bundles/".</summary>
    public static EngineBundleDictionary.Entry Bundle(string id, string extension = ".bundle", List<string>? dependencies = null) =>
        BundleTestHost.Entry(id, id + extension, initial: true, dependencies: dependencies);

    /// <summary>Registers a bundle's main asset, a template built by <paramref name="builder"/>.</summary>
    public static void BundleTemplate(string id, Func<SceneObject> builder) => ContentRegistry.RegisterTemplate("Bundles/" + id, builder);

    /// <summary>A template root holding a material reference with a material of that name.</summary>
    public static SceneObject MaterialBundle(string materialName, Texture? texture = null)
    {
        var root = new SceneObject(materialName);
        var reference = root.AddComponent<BundleMaterialReference>();
        reference.MaterialRef = new Material(materialName) { MainTexture = texture };
        return root;
    }

    /// <summary>Starts the download service and the bundle library and runs frames until the dictionaries are loaded.</summary>
    public void StartBundleServices()
    {
        BundleDownloadManager.Instantiate();
        BundleLibrary.Instantiate();
        Assert.True(StepUntil(() => BundleLibrary.Instance.LocalBundleDictionaryLoaded));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the bound.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; !condition(); frame++)
        {
            if (frame >= maxFrames || clock.Elapsed > s_bound)
                return false;
            Host.Step();
        }
        return true;
    }

    public List<string> Texts() => Log.Entries.Select(entry => entry.Text).ToList();

    public List<string> Errors() => Log.Errors.Select(entry => entry.Text).ToList();

    public List<string> Warnings() => Log.Warnings.Select(entry => entry.Text).ToList();

    public static void ResetStatics()
    {
        SettingsHost.ResetStatics();
        BundleTestHost.ResetStatics();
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

    private static SceneObject BuildLocalization()
    {
        var obj = new SceneObject("Localization");
        obj.AddComponent<QeltLocalization>().Languages =
            [new TextAsset("English", "Hello = Hello\n"), new TextAsset("French", "Hello = Bonjour\n"), new TextAsset("German", "Hello = Hallo\n")];
        return obj;
    }
}
