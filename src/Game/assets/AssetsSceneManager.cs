using System.Collections;
using Zeph.Engine.Audio;
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Assets;

/// <summary>
/// The scene's asset loader: loads the bundles the scene's track needs into a process-wide table keyed by bundle
/// name, then the audio samples of the scene's audio paths into a second table, and reports
/// <see cref="IsFinished"/>. Leaving the scene unloads both unless <see cref="KeepAssets"/> is set.
/// </summary>
public class AssetsSceneManager : ManagerSingleton<AssetsSceneManager>
{
    private const string kCharacterMarker = "{0}";
    private const string kStealthSceneMarker = "Hushwat";

    /// <summary>Bundle name to the bundle's loaded main asset; outlives scenes.</summary>
    public static readonly Dictionary<string, EngineObject> AssetsDatas = new(StringComparer.Ordinal);

    /// <summary>Sample name to the loaded audio source the audio tree takes as reference; outlives scenes.</summary>
    public static Dictionary<string, AudioSource> AudioSamples => AudioDataSample.LoadedAudioSources;

    /// <summary>Real times at which loads started in the stealth game's scenes.</summary>
    public static readonly List<float> AssetManagerStartToLoadTimeStamp = [];

    /// <summary>Real times at which loads finished in the stealth game's scenes.</summary>
    public static readonly List<float> AssetManagerFinishToLoadTimeStamp = [];

    /// <summary>Switches the timing logs.</summary>
    public static bool LogTimeReport;

    /// <summary>Audio paths of the scene; "{0}" stands for the selected character's name.</summary>
    public List<string> AudioNodePaths = [];

    /// <summary>Carried for the scene; the loader does not use them.</summary>
    public List<CDNAtlasRef> AtlasRefs = [];

    /// <summary>Bundle names the current scene needs; grows with each load.</summary>
    public List<string> MarkedAsset = [];

    private bool _blockLoadingFinished;
    private bool _isBundleLoaded;

    /// <summary>When set, <see cref="Unload"/> does nothing (a reload of the active scene keeps its assets).</summary>
    public static bool KeepAssets
    {
        get => GameFlowManager.KeepSceneAssets;
        set => GameFlowManager.KeepSceneAssets = value;
    }

    /// <summary>The selected character's name, which stands for "{0}" in the audio paths; filled by the game's set-up.</summary>
    public static Func<string>? SelectedCharacterName { get; set; }

    /// <summary>True once a load or an unload has completed; cleared when one starts.</summary>
    public bool IsFinished { get; set; }

    /// <summary>Starts the load; callers poll <see cref="IsFinished"/> once per frame.</summary>
    public void Load()
    {
        IsFinished = false;
        StartRoutine(LoadRoutine());
    }

    public IEnumerator LoadRoutine()
    {
        EngineLog.Info(new string('=', 130));
        bool stealthScene = SceneDirector.ActiveSceneName.Contains(kStealthSceneMarker, StringComparison.Ordinal);
        if (stealthScene)
            AssetManagerStartToLoadTimeStamp.Add(EngineTime.RealTimeSinceStartup);

        var bundlesNames = BundleTrackGeneratorData.Instance?.BundlesNames.ToList() ?? [];
        MarkedAsset.AddRange(bundlesNames);
        PurgeUnmarkedAssets();

        float start = EngineTime.RealTimeSinceStartup;
        var library = BundleLibrary.Instance;
        yield return Wait.Until(() => library.LocalBundleDictionaryLoaded);
        TimeReport("Waiting for the bundle library took : ", start);

        start = EngineTime.RealTimeSinceStartup;
        foreach (string name in bundlesNames)
        {
            MarkedAsset.Add(name);
            if (AssetsDatas.ContainsKey(name))
                continue;
            _blockLoadingFinished = false;
            BundleDownloadManager.Instance.LoadBundleAndDependencies(name, false, OnAssetLoaded, OnAssetLoadFailed, name);
            yield return Wait.Until(() => _blockLoadingFinished);
        }
        TimeReport("Waiting for the bundle related to the track generator : ", start);

        start = EngineTime.RealTimeSinceStartup;
        var paths = AudioPaths();
        var samples = new List<AudioDataSample>();
        foreach (string path in paths)
            GetAudioNode(path, create: true)?.TraverseGetAudioDataSamples(samples);
        TimeReport("Transverse get audio : ", start);

        start = EngineTime.RealTimeSinceStartup;
        var sampleTimes = new OrderedDictionary<string, float>(StringComparer.Ordinal);
        foreach (var sample in samples)
        {
            string name = sample.SampleName;
            if (AudioSamples.ContainsKey(name))
                continue;
            float sampleStart = EngineTime.RealTimeSinceStartup;
            _isBundleLoaded = false;
            EngineLog.Info("Loading audio sample '" + name + "'");
            BundleDownloadManager.Instance.LoadBundleAndDependencies(name, false,
                (record, _) => OnAudioSampleLoaded(name, record),
                (_, _, _, _) => OnAudioSampleLoadFailed(name),
                null);
            yield return Wait.Until(() => _isBundleLoaded);
            sampleTimes.TryAdd(name, EngineTime.RealTimeSinceStartup - sampleStart);
        }
        if (LogTimeReport)
        {
            EngineLog.Info("Waiting to get the audios samples : " + (EngineTime.RealTimeSinceStartup - start));
            foreach (var (name, seconds) in sampleTimes)
                EngineLog.Info("--> " + name + "\t\t\t :" + seconds);
        }

        start = EngineTime.RealTimeSinceStartup;
        foreach (string path in paths)
            GetAudioNode(path, create: true)?.TraverseLoad();
        TimeReport("Traverse load audio samples : ", start);

        IsFinished = true;
        if (stealthScene)
            AssetManagerFinishToLoadTimeStamp.Add(EngineTime.RealTimeSinceStartup);
    }

    public void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        string name = data as string ?? bundleInfo?.ID ?? "";
        if (AssetsDatas.ContainsKey(name))
        {
            EngineLog.Info("There was a loaded asset with the same name <" + name + ">");
        }
        else if (bundleInfo?.Asset is { } asset)
        {
            AssetsDatas.Add(name, asset);
            bundleInfo.UnloadBundle(false);
        }
        _blockLoadingFinished = true;
    }

    /// <summary>The scene components that name the bundle report the missing asset themselves.</summary>
    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data) =>
        _blockLoadingFinished = true;

    public void OnAtlasLoaded(BundleInfo? bundleInfo, object? data)
    {
        EngineLog.Info("OnAssetLoaded " + bundleInfo?.ID + " Path :" + bundleInfo?.BundlePath);
        (data as ICDNAssetInterface)?.OnAssetLoaded(bundleInfo, data);
        bundleInfo?.UnloadBundle(false);
        _isBundleLoaded = true;
    }

    public void OnAtlasLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        EngineLog.Info("OnAssetLoaded " + bundleInfo?.ID + " Path :" + bundleInfo?.BundlePath);
        (data as ICDNAssetInterface)?.OnAssetLoadFailed(bundleInfo, errorCode, error, data);
        bundleInfo?.UnloadBundle(false);
        _isBundleLoaded = true;
    }

    public bool CanKeepAsset() => true;

    /// <summary>Opens the bundle file at the path and logs whether it could be opened; nothing calls it.</summary>
    public void ValidateBundle(string path)
    {
        EngineLog.Info("============================= Attempting to load " + path);
        AssetBundle? bundle = null;
        try
        {
            bundle = AssetBundle.LoadFromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Exception(e, "ValidateBundle " + path);
        }
        if (bundle is null)
        {
            EngineLog.Info("============================= Failed to load " + path);
            return;
        }
        EngineLog.Info("============================= Loaded " + bundle.Name);
        bundle.Unload(false);
    }

    /// <summary>Empties both tables and frees what they held, unless the assets are kept.</summary>
    public void Unload()
    {
        if (KeepAssets)
        {
            EngineLog.Info("We are trying to keep our asset from being unloaded !");
            return;
        }
        IsFinished = false;
        foreach (string path in AudioPaths())
            GetAudioNode(path, create: false)?.TraverseUnload();
        AudioSamples.Clear();
        foreach (var asset in AssetsDatas.Values)
        {
            var go = CDNAssetInfo.AsSceneObject(asset);
            if (go is null)
                continue;
            if (go.GetComponent<BundleMeshReference>() is { } mesh)
                mesh.MeshRef = null;
            if (go.GetComponent<BundleMaterialReference>() is { } material)
            {
                material.MaterialRef = null;
                material.TextureRef = null;
            }
            if (go.GetComponent<BundleTextureReference>() is { } texture)
                texture.TextureRef = null;
        }
        PackagedResources.UnloadUnused();
        AssetsDatas.Clear();
        IsFinished = true;
    }

    /// <summary>The component of the loaded bundle's scene object; none when the bundle is not in the table.</summary>
    internal static T? GetAssetComponent<T>(string? bundleName) where T : class =>
        !string.IsNullOrEmpty(bundleName) && AssetsDatas.TryGetValue(bundleName, out var asset)
            ? CDNAssetInfo.AsSceneObject(asset)?.GetComponent<T>()
            : null;

    /// <summary>"True" when the bundle library knows the bundle with a local copy or a provider.</summary>
    internal static string IsKnownLocally(string? bundleName)
    {
        var record = string.IsNullOrEmpty(bundleName) ? null : BundleLibrary.Instance.GetBundleInfo(bundleName, false);
        return record is not null && (record.HasLocalBundle || record.HasBundleProvider) ? "True" : "False";
    }

    protected override void OnDestroyed()
    {
        EngineLog.Info("AssetsSceneManager - OnDestroy - Unload is called");
        Unload();
    }

    private void PurgeUnmarkedAssets()
    {
        foreach (var (name, asset) in AssetsDatas.ToArray())
        {
            if (MarkedAsset.Contains(name))
                continue;
            if (CDNAssetInfo.AsSceneObject(asset)?.GetComponent<BundleMeshReference>() is { } reference)
            {
                if (reference.MeshRef.IsAlive())
                    PackagedResources.Unload(reference.MeshRef);
                reference.MeshRef = null;
            }
            AssetsDatas.Remove(name);
        }
    }

    private void OnAudioSampleLoaded(string name, BundleInfo? bundleInfo)
    {
        var source = CDNAssetInfo.AsSceneObject(bundleInfo?.Asset)?.GetComponent<AudioSource>();
        if (source is not null && !AudioSamples.ContainsKey(name))
            AudioSamples.Add(name, source);
        _isBundleLoaded = true;
        bundleInfo?.UnloadBundle(false);
    }

    private void OnAudioSampleLoadFailed(string name)
    {
        EngineLog.Error("= Couldn't load prefab : " + name);
        _isBundleLoaded = true;
    }

    /// <summary>The scene's audio paths with the selected character's name in place of "{0}".</summary>
    private List<string> AudioPaths()
    {
        string character = SelectedCharacterName?.Invoke() ?? "";
        return AudioNodePaths.Where(path => !string.IsNullOrEmpty(path))
            .Select(path => path.Replace(kCharacterMarker, character, StringComparison.Ordinal)).ToList();
    }

    private static AudioNode? GetAudioNode(string path, bool create)
    {
        if (!create && !AudioManager.IsValid())
            return null;
        return AudioManager.Instance?.GetAudioNode(path);
    }

    private static void TimeReport(string text, float start)
    {
        if (LogTimeReport)
            EngineLog.Info(text + (EngineTime.RealTimeSinceStartup - start));
    }

    internal static void ResetStatics()
    {
        AssetsDatas.Clear();
        AudioSamples.Clear();
        AssetManagerStartToLoadTimeStamp.Clear();
        AssetManagerFinishToLoadTimeStamp.Clear();
        KeepAssets = false;
        LogTimeReport = false;
    }
}
