/*
 * Lets a loaded bundle stand in for a packaged widget atlas. CDNBundleManager.LoadAtlas finds this
 * component on the packaged template, requests the bundle named after its object and passes the
 * component along as the user. OnAssetLoaded then looks for another CDNAtlasRef on the bundle's
 * object and makes that one's atlas the Replacement of this one's. It does not register itself
 * with the manager, and a failed load changes nothing.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;

namespace Zeph.Game.Assets;

/// <summary>A widget atlas that a bundle can replace with a variant; the bundle is named after the atlas's object.</summary>
public class CDNAtlasRef : Behaviour, ICDNAssetInterface
{
    public UiAtlas? atlasSrc;

    public string? AtlasName
    {
        get => SceneObject.Name;
        set { }
    }

    public string? AssetName
    {
        get => SceneObject.Name;
        set { }
    }

    public string? GameObjectName
    {
        get => SceneObject.Name;
        set { }
    }

    /// <summary>The widget atlas this reference stands for.</summary>
    public UiAtlas? Atlas
    {
        get => atlasSrc;
        set { }
    }

    public void Restore()
    {
    }

    public void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        DebugLog(string.Format("OnAtlasLoaded - bundleInfo.Name : {0} - atlasName : {1}", bundleInfo?.Name, AtlasName));
        var asset = bundleInfo?.Asset;
        // Each branch rules out one failure (no asset, no live object, no live atlas), so the last
        // one can use the loaded atlas; it also refuses to make an atlas its own replacement.
        if (asset is null)
        {
            EngineLog.Error(string.Format("CDNAtlas - OnAtlasLoaded asset name ({0}), but bundleInfo.Asset is null", AssetName));
        }
        else if (CDNAssetInfo.AsSceneObject(asset) is not { } go)
        {
            EngineLog.Error(string.Format("CDNAtlas - OnAtlasLoaded asset name ({0}), go is null : {1}", AssetName, "True"));
        }
        else if (go.GetComponent<CDNAtlasRef>()?.Atlas is not { } loaded || !loaded.IsAlive())
        {
            EngineLog.Error(string.Format("CDNAtlas - OnAtlasLoaded : {0}, go is valid : {1} but atlas component not found", AssetName, go.Name));
        }
        else if (Atlas.IsAlive() && !ReferenceEquals(loaded, Atlas))
        {
            // Texture names decide whether a swap is needed: a live replacement with texture "A"
            // stays when another "A" arrives and gives way to "B".
            var current = Atlas.Replacement;
            if (!current.IsAlive() || current.Texture.Name != loaded.Texture.Name)
                Atlas.Replacement = loaded;
        }
        // Reached from the error branches as well, so a bundle with unusable content is unloaded
        // too.
        bundleInfo?.UnloadBundle(false);
    }

    public void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data) =>
        DebugLog(string.Format("OnAtlasLoadFailed - {0} - error : {1}", bundleInfo, error));

    private static void DebugLog(string message)
    {
        if (BundleConfig.Instance.IsVerbose)
            EngineLog.Info(string.Format("CDNAtlasRef {0}", message));
    }
}
