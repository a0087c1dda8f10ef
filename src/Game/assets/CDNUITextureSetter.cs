using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Game.Assets;

/// <summary>A one-off request that puts a bundle's texture on a texture widget (the card pictures of the front end).</summary>
public class CDNUITextureSetter : ICDNAssetInterface
{
    public string Asset;
    public string GoName;
    public UiTexture? UITexture;
    public SceneObject? GameObjectToActivate;

    public CDNUITextureSetter(string asset, string goName, UiTexture? uiTexture, SceneObject? gameObjectToActivate)
    {
        Asset = asset;
        GoName = goName;
        UITexture = uiTexture;
        GameObjectToActivate = gameObjectToActivate;
    }

    public string? AssetName => Asset;

    public string? GameObjectName => GoName;

    /// <summary>Waits one frame, then requests the bundle with its dependencies; the caller starts it.</summary>
    public IEnumerator LoadTextureAsync()
    {
        yield return null;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(Asset, false, OnAssetLoaded, OnAssetLoadFailed, null);
    }

    public void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        if (UITexture.IsAlive())
        {
            UITexture.MainTexture = bundleInfo?.Asset as Texture;
            if (GameObjectToActivate.IsAlive())
                GameObjectToActivate.SetActive(true);
        }
        bundleInfo?.UnloadBundle(false);
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
    }
}
