/*
 * Connects a scene component to the bundle named by its AssetName. SetUp registers it with
 * CDNBundleManager, whose ReloadBundles later requests the bundle and answers through
 * OnAssetLoaded or OnAssetLoadFailed. On success the wanted component or texture is taken out of
 * the bundle and, if IsNewAsset agrees, handed to the UnloadCurrentAsset and LoadCurrentAsset
 * hooks. Subclasses supply AssetName, OwnType and the hooks, while the base hooks do nothing.
 * Destruction unregisters the component.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>
/// Base of the scene components that take an asset from a bundle: registers with the CDN bundle manager at set-up
/// and swaps its current asset for the loaded one when the manager's reload brings it.
/// </summary>
public class CDNAssetInfo : Behaviour, ICDNAssetInterface
{
    public bool BundleRegistered;

    /// <summary>
    /// Means that an answer has arrived, not that it was good: failures set it too, so IsLoading
    /// cannot stay true after a failed request.
    /// </summary>
    private bool _isLoaded;

    public bool IsLoading
    {
        get => !_isLoaded;
        set => _isLoaded = !value;
    }

    /// <summary>The object's name; writing it does nothing.</summary>
    public virtual string? GameObjectName
    {
        get => SceneObject.Name;
        set { }
    }

    /// <summary>
    /// The manager compares users by this name and refuses one whose name is already registered;
    /// two nulls count as equal.
    /// </summary>
    public virtual string? AssetName => null;

    /// <summary>The component or asset type the user wants.</summary>
    public virtual Type? OwnType => null;

    public virtual void LoadCurrentAsset(EngineObject? newAsset)
    {
    }

    public virtual void UnloadCurrentAsset()
    {
    }

    public virtual void LoadFailed()
    {
    }

    /// <summary>
    /// Returning false keeps the current asset and skips both swap hooks; the bundle is still
    /// unloaded.
    /// </summary>
    public virtual bool IsNewAsset(EngineObject? candidate) => true;

    public virtual void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        _isLoaded = true;
        DebugLogCDNAssetInfo(string.Format("OnAssetLoaded - bundleInfo.Name : {0} - GameObjectName : {1}", bundleInfo?.Name, SceneObject.Name));
        var asset = bundleInfo?.Asset;
        if (bundleInfo is null || asset is null)
        {
            EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded GameObjectName ({0}), but bundleInfo.Asset is null", GameObjectName));
            return;
        }

        EngineObject? newAsset = null;
        switch (bundleInfo.BundleType)
        {
            // The prefab must carry a component of OwnType on the object itself; with the base's
            // null OwnType this case ends in the error below and the current asset stays.
            case BundleInfo.BundleTypes.Prefab:
                var go = AsSceneObject(asset);
                if (go is null)
                {
                    EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded GameObjectName({0}), go is null : {1}", GameObjectName, "True"));
                    return;
                }
                newAsset = OwnType is null ? null : go.GetComponent(OwnType);
                if (newAsset is null)
                {
                    EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded : {0}, go is valid : {1} but asset component not found {2}",
                        GameObjectName, go.Name, OwnType?.Name));
                    return;
                }
                break;
            case BundleInfo.BundleTypes.Texture2D:
                // An exact type match: a subclass of Texture as OwnType takes the error branch.
                if (OwnType == typeof(Texture))
                    newAsset = asset as Texture;
                else
                    EngineLog.Error(string.Format("CDNAssetInfo - OnAssetLoaded : trying to load a texture2d, but T is {0}", OwnType?.Name));
                break;
        }

        // The candidate can be null here, after a texture type mismatch or a bundle type without a
        // case, so overrides of these hooks must cope with null.
        if (IsNewAsset(newAsset))
        {
            // The old asset goes first, so UnloadCurrentAsset still sees it as current.
            UnloadCurrentAsset();
            LoadCurrentAsset(newAsset);
        }
        bundleInfo.UnloadBundle(false);
    }

    /// <summary>
    /// The current asset is left alone unless a subclass reacts in LoadFailed.
    /// </summary>
    public virtual void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        _isLoaded = true;
        DebugLogCDNAssetInfo(string.Format("OnAtlasLoadFailed - {0} - error : {1}", bundleInfo, error));
        LoadFailed();
    }

    public static void DebugLogCDNAssetInfo(string message)
    {
        if (BundleConfig.Instance.IsVerbose)
            EngineLog.Info(string.Format("CDNAssetInfo - {0}", message));
    }

    /// <summary>The scene object a bundle asset stands for: a template's prototype, or the object itself.</summary>
    internal static SceneObject? AsSceneObject(EngineObject? asset) => asset switch
    {
        Template template when template.IsAlive() => template.Prototype,
        SceneObject obj when obj.IsAlive() => obj,
        _ => null,
    };

    protected override void SetUp()
    {
        _isLoaded = false;
        // The flag prevents a second registration and tells OnDestroyed whether there is one to
        // undo; it stays false when no live manager exists.
        if (!BundleRegistered)
        {
            var manager = CDNBundleManager.Instance;
            if (manager.IsAlive())
            {
                manager.Register(this);
                BundleRegistered = true;
            }
        }
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnEnabled()
    {
    }

    protected override void OnDestroyed()
    {
        if (BundleRegistered && CDNBundleManager.IsValid())
        {
            BundleRegistered = false;
            CDNBundleManager.Instance?.Unregister(this);
        }
    }
}
