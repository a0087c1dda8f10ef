using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// The persistent registry of the CDN asset users that live in scenes: loads each registered user's bundle with its
/// dependencies, one at a time, when the gameplay loading screen asks after a scene swap, and adds every bundle
/// file the delivery wrapper delivers to the bundle library. Starts the bundle services. Kept across scene loads.
/// </summary>
public class CDNBundleManager : ManagerSingleton<CDNBundleManager>
{
    private const string kLocalHostPrefix = "file://localhost";
    private const string kUnknownBundleId = "Unknown bundle ID";
    private const string kBrineMaterialMarker = "BW_MAT_";
    private const string kBrineTexturesDependency = "DEP_BW_Textures";

    private List<string> _atlasNames = [];
    private readonly List<ICDNAssetInterface> _assetsInfos = [];
    private readonly List<string> _requested = [];
    private ZephWrapper? _wrapper;

    /// <summary>The bundle library's local dictionaries are loaded, or the delivery finished.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The last reload of the registered users has ended.</summary>
    public bool IsBundleLoadingFinished { get; private set; }

    /// <summary>The registered users, in registration order.</summary>
    public IReadOnlyList<ICDNAssetInterface> AssetsInfos => _assetsInfos;

    /// <summary>Asset names whose request is in flight.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Atlas resource paths of the last atlas load.</summary>
    public IReadOnlyList<string> AtlasNames => _atlasNames;

    public void Initialize()
    {
    }

    public void Register(ICDNAssetInterface user)
    {
        if (_assetsInfos.Exists(other => other.AssetName == user.AssetName))
        {
            EngineLog.Error(string.Format("CDNBundleManager - Register - You registered CDNAssetInfo {0} twice", user.GameObjectName));
            return;
        }
        _assetsInfos.Add(user);
    }

    public void Unregister(ICDNAssetInterface user)
    {
        int index = _assetsInfos.FindIndex(other => ReferenceEquals(other, user));
        if (index >= 0)
        {
            _assetsInfos.RemoveAt(index);
            return;
        }
        if (BundleConfig.Instance.IsVerbose)
            EngineLog.Error(string.Format("CDNBundleManager - CDNAssetInfo {0} unregistered twice", user.GameObjectName));
    }

    /// <summary>Loads every registered user's bundle; <see cref="IsBundleLoadingFinished"/> tells when it ended.</summary>
    public void ReloadBundles()
    {
        IsBundleLoadingFinished = false;
        StartRoutine(StartAssetsLoading());
    }

    /// <summary>Waits for the local dictionaries, then requests the bundle with its dependencies.</summary>
    public void StartLoadBundleAndDependenciesRoutine(string assetName, BundleInfo.OnBundleLoadSucceededDelegate? onSuccess,
        BundleInfo.OnBundleLoadFailedDelegate? onFailure) =>
        StartRoutine(LoadBundleAndDependenciesRoutine(assetName, onSuccess, onFailure));

    public void GlobalDownloadDidFinishEvent()
    {
        IsLoaded = true;
        // The library is created before the manager's first frame; an earlier call has nothing to save yet.
        if (BundleLibrary.IsCreated)
            BundleLibrary.Instance.SaveLocalDictionary();
    }

    /// <summary>A delivered bundle file: added to the library's local dictionary with the version and tag its name carries.</summary>
    public void DownloadedAtlasFileReceived(string fileName, string filePath)
    {
        filePath ??= "";
        fileName ??= "";
        string extension = Path.GetExtension(filePath);
        int cut = extension.Length > 0 ? filePath.LastIndexOf(extension, StringComparison.Ordinal) : filePath.Length;
        string remaining = filePath[..cut];
        int point = remaining.LastIndexOf('.');
        string versionText = point >= 0 ? remaining[(point + 1)..] : remaining;
        if (!int.TryParse(versionText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int version))
        {
            EngineLog.Error(string.Format("File version invalid : {0} ({1}) - {2}", versionText, remaining, filePath));
            return;
        }

        string? tag = null;
        int tagStart = remaining.IndexOf(BundleConfig.Instance.TagsDetectionCharacter);
        if (tagStart >= 0 && tagStart < point)
            tag = remaining[(tagStart + 1)..point];

        string storedPath = filePath.Replace(kLocalHostPrefix, "", StringComparison.Ordinal);
        var dependencies = fileName.Contains(kBrineMaterialMarker, StringComparison.Ordinal) ? new List<string> { kBrineTexturesDependency } : [];
        BundleLibrary.Instance.AddLocalBundleInfo(fileName, tag, storedPath, BundleInfo.BundleTypes.NotAvailable, version, null, dependencies, true);
    }

    /// <summary>The atlas configuration's entry for the active scene, or none.</summary>
    public CDNAtlasConfig.PerSceneConfig? GetSceneConfig()
    {
        string scene = SceneDirector.ActiveSceneName;
        return CDNAtlasConfig.Instance.SceneConfigs.Find(config => config is not null && config.Scene == scene);
    }

    public void DebugLog(string message)
    {
        if (BundleConfig.Instance.IsVerbose)
            EngineLog.Info("CDNBundleManager " + message);
    }

    /// <summary>Loads the atlases named for the active scene (or by the configuration); nothing starts it.</summary>
    public IEnumerator StartLoadingAtlasRefs()
    {
        var perScene = GetSceneConfig();
        _atlasNames = [.. perScene?.AtlasNames ?? CDNAtlasConfig.Instance.AtlasNames];
        foreach (string path in _atlasNames.ToArray())
            yield return LoadAtlas(path);
        if (BundleConfig.Instance.IsVerbose)
            EngineLog.Warning("CDNBundleManager loaded atlases: " + string.Concat(_atlasNames.Select(name => "\n" + name)));
    }

    public IEnumerator LoadAtlas(string path)
    {
        var atlasRef = LoadAtlasRef(path);
        if (atlasRef is null)
            yield break;
        var record = BundleLibrary.Instance.GetBundleInfo(atlasRef.AtlasName ?? "", false);
        if (record is null)
            yield break;
        var config = BundleConfig.Instance;
        if (record.LocalTags.Contains(config.RetinaTag) && !config.CurrentRetinaDisplay)
            yield break;
        yield return LoadBundleAndDependencies(atlasRef);
    }

    /// <summary>Loads the user's bundle with its dependencies, unless a request for the same name is in flight.</summary>
    public IEnumerator LoadBundleAndDependencies(ICDNAssetInterface user)
    {
        var library = BundleLibrary.Instance;
        while (!library.LocalBundleDictionaryLoaded)
            yield return null;
        string name = user.AssetName ?? "";
        if (_requested.Contains(name))
            yield break;
        _requested.Add(name);
        BundleDownloadManager.Instance.LoadBundleAndDependencies(name, false, OnAssetLoaded, OnAssetLoadFailed, user);
        while (_requested.Contains(name))
            yield return null;
    }

    public void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        if (data is ICDNAssetInterface user)
        {
            user.OnAssetLoaded(bundleInfo, data);
            // A lookup ignores case and tags, so the user's own name is released too.
            _requested.Remove(user.AssetName ?? "");
        }
        if (bundleInfo is not null)
        {
            _requested.Remove(bundleInfo.ID);
            bundleInfo.UnloadBundle(false);
        }
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        string release = bundleInfo?.ID ?? kUnknownBundleId;
        if (data is ICDNAssetInterface user)
        {
            user.OnAssetLoadFailed(bundleInfo, errorCode, error, data);
            _requested.Remove(user.AssetName ?? "");
        }
        else if (data is string text)
        {
            release = text;
        }
        _requested.Remove(release);
        bundleInfo?.UnloadBundle(false);
    }

    protected override void Init()
    {
        base.Init();
        _wrapper = ZephWrapper.Instance;
        if (_wrapper.IsAlive())
        {
            _wrapper.BundleFileReceivedEvent += DownloadedAtlasFileReceived;
            _wrapper.GlobalDownloadDidFinishEvent += GlobalDownloadDidFinishEvent;
        }
        SceneDirector.KeepAcrossLoads(SceneObject);
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        BundleDownloadManager.Instantiate();
        BundleLibrary.Instantiate();
        StartRoutine(WaitForLocalDictionaries());
    }

    protected override void OnDestroyed()
    {
        if (_wrapper.IsAlive())
        {
            _wrapper.BundleFileReceivedEvent -= DownloadedAtlasFileReceived;
            _wrapper.GlobalDownloadDidFinishEvent -= GlobalDownloadDidFinishEvent;
        }
        _wrapper = null;
        foreach (string path in _atlasNames)
            LoadAtlasRef(path)?.Restore();
        base.OnDestroyed();
    }

    private IEnumerator WaitForLocalDictionaries()
    {
        var library = BundleLibrary.Instance;
        while (!library.LocalBundleDictionaryLoaded)
            yield return null;
        IsLoaded = true;
    }

    private IEnumerator StartAssetsLoading()
    {
        // A snapshot: users that register or leave meanwhile wait for the next reload.
        foreach (var user in _assetsInfos.ToArray())
        {
            if (user is EngineObject obj && !obj.IsAlive())
                continue;
            yield return LoadBundleAndDependencies(user);
        }
        IsBundleLoadingFinished = true;
        PackagedResources.UnloadUnused();
        MemoryRequests.RequestCollection();
    }

    private IEnumerator LoadBundleAndDependenciesRoutine(string assetName, BundleInfo.OnBundleLoadSucceededDelegate? onSuccess,
        BundleInfo.OnBundleLoadFailedDelegate? onFailure)
    {
        var library = BundleLibrary.Instance;
        while (!library.LocalBundleDictionaryLoaded)
            yield return null;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(assetName, false, onSuccess, onFailure, null);
    }

    private static CDNAtlasRef? LoadAtlasRef(string path)
    {
        if (string.IsNullOrEmpty(path) || PackagedResources.Load(path) is not Template template)
            return null;
        return template.Prototype.GetComponent<CDNAtlasRef>();
    }
}
