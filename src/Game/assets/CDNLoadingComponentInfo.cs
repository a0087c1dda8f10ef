/*
 * Requests a named bundle through the shared download manager and picks a component of type T off
 * the loaded object. Init clears the last result and starts the request, and one of the two
 * callbacks later ends it. Both callbacks raise IsLoadingFinished, so the flag means the request
 * is over, not that it succeeded. Once it is set, a derived class must still test LoadedComponent
 * for null.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>A request for one bundle whose main object carries a component of type <typeparamref name="T"/>, polled through <see cref="IsLoadingFinished"/>.</summary>
public abstract class CDNLoadingComponentInfo<T> : ICDNAssetInterface where T : Component
{
    private string _assetName = "";

    public bool IsLoadingFinished { get; private set; }

    /// <summary>The loaded object's component, or none.</summary>
    protected T? LoadedComponent { get; private set; }

    public string? AssetName => _assetName;

    public string? GameObjectName => _assetName;

    public void Init(string assetName)
    {
        _assetName = assetName ?? "";
        LoadedComponent = null;
        IsLoadingFinished = false;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(_assetName, false, OnAssetLoaded, OnAssetLoadFailed, null);
    }

    public void Reset()
    {
        LoadedComponent = null;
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
            // The flag is raised on this path too; otherwise a caller polling it would wait
            // forever for an object that never came.
            IsLoadingFinished = true;
            return;
        }
        LoadedComponent = go.GetComponent<T>();
        if (LoadedComponent is null)
            EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded : {0}, go is valid : {1} but asset component not found : {2}", _assetName, go.Name, typeof(T).Name));
        IsLoadingFinished = true;
        // Passing false drops the bundle but keeps what was loaded from it, so LoadedComponent
        // stays usable.
        bundleInfo?.UnloadBundle(false);
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        EngineLog.Error(errorCode + " | " + error);
        IsLoadingFinished = true;
    }
}
