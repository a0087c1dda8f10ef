using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>The request for a scene's bundle (the lane runner's gameplay scene), polled through <see cref="IsLoadingFinished"/>.</summary>
public class CDNSceneInfo : ICDNAssetInterface, ISceneBundleRequest
{
    private const string kBrinewayGameplayScene = "Brineway_GameplaySetup";

    private string _assetName = "";
    private BundleInfo? _bundleInfo;

    public bool IsLoadingFinished { get; private set; }

    public bool IsSceneLoaded { get; private set; }

    public EngineObject? Asset { get; private set; }

    public string? AssetName => _assetName;

    public string? GameObjectName => _assetName;

    /// <summary>The record of the loaded bundle, kept until <see cref="Reset"/>.</summary>
    public BundleInfo? LoadedBundleInfo => _bundleInfo;

    /// <summary>
    /// The request a change to the scene needs first: the lane runner's gameplay scene, entered from another
    /// scene, comes from its bundle unless the engine project's scenes are used. None for every other change.
    /// </summary>
    public static CDNSceneInfo? RequestForSceneChange(string sceneName)
    {
        if (sceneName != kBrinewayGameplayScene || BundleConfig.Instance.UseEngineProject || SceneDirector.ActiveSceneName == sceneName)
            return null;
        var info = new CDNSceneInfo();
        info.Init(sceneName);
        return info;
    }

    /// <summary>Stores the name, clears the result and requests the bundle with its dependencies.</summary>
    public void Init(string asz_AssetName)
    {
        _assetName = asz_AssetName ?? "";
        Asset = null;
        _bundleInfo = null;
        IsSceneLoaded = false;
        IsLoadingFinished = false;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(_assetName, false, OnAssetLoaded, OnAssetLoadFailed, null);
    }

    /// <summary>Clears the result and the flags and unloads the kept bundle file, keeping its loaded assets.</summary>
    public void Reset()
    {
        _bundleInfo?.UnloadBundle(false);
        _bundleInfo = null;
        Asset = null;
        IsSceneLoaded = false;
        IsLoadingFinished = false;
    }

    public void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        IsSceneLoaded = bundleInfo?.BundleType == BundleInfo.BundleTypes.Scene;
        Asset = bundleInfo?.Asset;
        _bundleInfo = bundleInfo;
        IsLoadingFinished = true;
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        IsLoadingFinished = true;
        IsSceneLoaded = false;
    }
}
