/*
 * Fetches the bundle of one track block and exposes the PathComponent found on its main object.
 * Init starts the request, the poller waits for IsLoadingFinished, then reads Path, which stays
 * null after a failed load or when the object lacks the component. Reset empties the result so
 * that the instance can take another Init.
 */
using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The track generator's request for one track block's bundle, polled through <see cref="IsLoadingFinished"/>.</summary>
public class CDNLoadingPathInfo : ICDNAssetInterface
{
    private string _assetName = "";

    public bool IsLoadingFinished { get; private set; }

    /// <summary>The loaded block's component, or none.</summary>
    public PathComponent? Path { get; private set; }

    public string? AssetName => _assetName;

    public string? GameObjectName => _assetName;

    public void Init(string assetName)
    {
        _assetName = assetName ?? "";
        // The old result and flag are cleared before the request goes out, so a poller can't take
        // the previous block for the new one.
        Path = null;
        IsLoadingFinished = false;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(_assetName, false, OnAssetLoaded, OnAssetLoadFailed, null);
    }

    public void Reset()
    {
        Path = null;
        IsLoadingFinished = false;
        if (CDNBundleManager.IsValid())
            CDNBundleManager.Instance?.Unregister(this);
    }

    public void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        var go = CDNAssetInfo.AsSceneObject(bundleInfo?.Asset);
        if (go is null)
        {
            EngineLog.Error("CDNAssetInfo - OnAssetLoaded, go is null");
            IsLoadingFinished = true;
            return;
        }
        Path = go.GetComponent<PathComponent>();
        if (Path is null)
            EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded : {0}, go is valid : {1} but asset component not found : PathComponent", _assetName, go.Name));
        // Set whether or not the component was found; a missing one is only logged, and Path is
        // then null.
        IsLoadingFinished = true;
        bundleInfo?.UnloadBundle(false);
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        EngineLog.Error(errorCode + " | " + error);
        IsLoadingFinished = true;
    }
}
