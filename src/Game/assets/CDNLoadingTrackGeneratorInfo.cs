using Zeph.Engine;

namespace Zeph.Game;

/// <summary>A request for a track generator's bundle, polled through <see cref="IsLoadingFinished"/>; nothing uses it.</summary>
public class CDNLoadingTrackGeneratorInfo : ICDNAssetInterface
{
    private string _assetName = "";

    public bool IsLoadingFinished { get; private set; }

    public TrackGenerator? TrackGenerator { get; private set; }

    public string? AssetName => _assetName;

    public string? GameObjectName => _assetName;

    public void Init(string assetName)
    {
        _assetName = assetName ?? "";
        TrackGenerator = null;
        IsLoadingFinished = false;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(_assetName, false, OnAssetLoaded, OnAssetLoadFailed, null);
    }

    public void Reset()
    {
        TrackGenerator = null;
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
        TrackGenerator = go.GetComponent<TrackGenerator>();
        if (TrackGenerator is null)
            EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded : {0}, go is valid : {1} but asset component not found : TrackGenerator", _assetName, go.Name));
        IsLoadingFinished = true;
        bundleInfo?.UnloadBundle(false);
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data) =>
        IsLoadingFinished = true;
}
