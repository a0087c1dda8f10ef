using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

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
    private DeliveryHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    /// <param name="scene">Builds the start scene.</param>
    /// <param name="content">Registers more scenes, templates and assets.</param>
    /// <param name="initialBundles">Entries of the packaged initial bundle dictionary.</param>
    /// <param name="persistentFiles">Files written into the persistent data folder before the engine starts.</param>
    public static DeliveryHost Start(Action? scene = null, Action? content = null, EngineBundleDictionary.Entry[]? initialBundles = null,
        (string Name, byte[] Bytes)[]? persistentFiles = null, SystemLanguage language = SystemLanguage.English,
        (string Path, string Text)[]? resourceFiles = null)
    {
        var host = GameHarness.Open(SceneName, scene ?? (static () => { }), new HarnessOptions
        {
            Seed = 77,
            ResourceFiles = resourceFiles ?? [],
            DataFiles = persistentFiles ?? [],
            TemporaryAppFolder = true,
            Engine = options => options with { Language = language },
            Content = () =>
            {
                ContentRegistry.RegisterScene(OtherSceneName, static () => { });
                ContentRegistry.RegisterData(BundleConfig.k_ConfigResourcePath, static () => BundleTestHost.Config());
                BundleTestHost.RegisterDictionary("Bundles/InitialBundlesDictionary", initialBundles ?? []);
                ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, BuildLocalization);
                content?.Invoke();
            },
        });
        return new DeliveryHost(host);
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

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();

    private static SceneObject BuildLocalization()
    {
        var obj = new SceneObject("Localization");
        obj.AddComponent<QeltLocalization>().Languages =
            [new TextAsset("English", "Hello = Hello\n"), new TextAsset("French", "Hello = Bonjour\n"), new TextAsset("German", "Hello = Hallo\n")];
        return obj;
    }
}
