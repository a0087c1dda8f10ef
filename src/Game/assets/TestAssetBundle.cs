/*
 * Tries out bundle loading by hand and reports through the log. SetUp first points the reference
 * atlas at the assigned one; each click then sets the retina flag and requests the bundle, and the
 * outcome arrives in OnSuccess or OnError. TestRoutine is a separate path that opens packaged
 * bytes directly and leaves the atlases alone.
 */
using System.Collections;
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Game.Assets;

/// <summary>Test component: switches the retina flag and swaps a widget atlas for the one in a bundle.</summary>
public class TestAssetBundle : Behaviour
{
    public const string k_BundleName = "Atlas_MainMenu";

    public UiAtlas? _atlasRef;
    public UiAtlas? _atlas;
    public bool toggle;

    protected override void SetUp()
    {
        if (_atlasRef.IsAlive())
            _atlasRef.Replacement = _atlas;
    }

    public void OnClick()
    {
        // The flag takes the value from before the flip: starting from false, the first click sets
        // false and the second true.
        BundleConfig.Instance.CurrentRetinaDisplay = toggle;
        toggle = !toggle;
        EngineLog.Info(BundleLibrary.Instance.GetBundleInfo(k_BundleName, false)?.Tag ?? "");
        BundleDownloadManager.Instance.LoadBundle(k_BundleName, false, OnSuccess, OnError, null);
    }

    public void OnSuccess(BundleInfo? bundleInfo, object? customData)
    {
        var asset = bundleInfo?.Asset;
        EngineLog.Info(string.Format("bundleInfo.Asset ? {0}", asset is not null));
        // Null for an asset that is not an atlas, a Template included; that null is then written
        // to the reference's Replacement.
        UiAtlas? atlas = asset as UiAtlas;
        if (asset is Template template)
            template.Instantiate();
        if (_atlasRef.IsAlive())
            _atlasRef.Replacement = atlas;
        EngineLog.Info(string.Format("Atlas not null ? {0} * bundleInfo.Asset ? {1}", atlas is not null, asset is not null));
    }

    public void OnError(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? customData) =>
        EngineLog.Info("NO " + errorCode + " " + error);

    /// <summary>Opens the packaged bundle bytes "Bundle/Atlas_MainMenu_1" and instantiates its main asset; nothing starts it.</summary>
    public IEnumerator TestRoutine()
    {
        var bytes = PackagedResources.Load<TextAsset>("Bundle/Atlas_MainMenu_1");
        EngineLog.Info(bytes?.ToString() ?? "null");
        if (bytes is not null)
        {
            yield return null;
            var open = AssetBundle.LoadFromMemoryAsync(bytes.Bytes);
            // Checks once per frame, so the frame loop keeps running while the bundle opens.
            while (!open.IsDone)
                yield return null;
            var bundle = open.AssetBundle;
            if (bundle is not null)
            {
                bundle.LoadAllAssets();
                var main = bundle.MainAsset;
                if (main is Template template)
                    template.Instantiate();
                EngineLog.Info(main?.ToString() ?? "null");
                bundle.Unload(true);
            }
            // Reached also when the bytes gave no bundle, so they are released on both paths.
            PackagedResources.Unload(bytes);
        }
    }
}
