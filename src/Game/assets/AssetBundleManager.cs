/*
 * Loads asset bundles from file paths and caches each with its template. LoadBundle answers from
 * the cache or starts LoadBundleAsync, which opens the file, loads its assets and fills the path's
 * entry. UnloadBundle releases both but keeps the entry, marked as not loaded, for a later load to
 * refill. A failed load is logged and its callback is not called.
 */
using System.Collections;
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>A path-keyed cache that opens a bundle file and keeps its template (the game loads bundles through the bundle library).</summary>
public class AssetBundleManager : ManagerSingleton<AssetBundleManager>
{
    public sealed class AssetBundleInfo
    {
        public AssetBundle? bundle;
        public string? path;
        /// <summary>
        /// Set once the bundle is alive and its template was found; cleared on unload.
        /// </summary>
        public bool isLoaded;

        /// <summary>The bundle's template.</summary>
        public Template? gameObject;
    }

    public delegate void OnLoadedDelegate(AssetBundleInfo info);

    public Dictionary<string, AssetBundleInfo>? assetBundlePathMap;

    /// <summary>
    /// Created on first use, so loads requested before the first frame work; ordinal keys make
    /// paths differing only in case separate entries.
    /// </summary>
    private Dictionary<string, AssetBundleInfo> Map => assetBundlePathMap ??= new Dictionary<string, AssetBundleInfo>(StringComparer.Ordinal);

    protected override void BeforeFirstFrame()
    {
        // Keeps a map that an earlier load already created.
        assetBundlePathMap ??= new Dictionary<string, AssetBundleInfo>(StringComparer.Ordinal);
    }

    /// <summary>Answers at once for a loaded path, else starts the load.</summary>
    public void LoadBundle(string path, OnLoadedDelegate? callback)
    {
        if (Map.TryGetValue(path, out var entry) && entry.isLoaded)
        {
            callback?.Invoke(entry);
            return;
        }
        StartRoutine(LoadBundleAsync(path, callback));
    }

    public IEnumerator LoadBundleAsync(string path, OnLoadedDelegate? callback)
    {
        if (Map.TryGetValue(path, out var known) && known.isLoaded)
        {
            if (known.bundle.IsAlive())
            {
                callback?.Invoke(known);
                yield break;
            }
            // The bundle died while its entry still said loaded; clearing the flag first keeps a
            // failed reload from being answered from the cache.
            known.isLoaded = false;
        }
        var open = AssetBundle.LoadFromFileAsync(path);
        yield return open;
        var bundle = open.AssetBundle;
        if (bundle is null)
        {
            EngineLog.Info("Failed to load asset bundle '" + path + "'");
            yield break;
        }
        var assets = bundle.LoadAllAssetsAsync();
        yield return assets;
        if (!assets.IsDone)
        {
            EngineLog.Error("Could not properly load AssetBundleRequest '" + path + "'");
            yield break;
        }
        // Looked up again after the waits, and an existing entry is refilled in place, so holders
        // of it see the new bundle.
        if (!Map.TryGetValue(path, out var entry))
        {
            entry = new AssetBundleInfo();
            Map[path] = entry;
        }
        entry.bundle = bundle;
        // An asset of another type becomes null here and ends in the error branch below.
        entry.gameObject = assets.Asset as Template;
        if (entry.bundle.IsAlive() && entry.gameObject is not null)
        {
            entry.isLoaded = true;
            callback?.Invoke(entry);
        }
        else
        {
            EngineLog.Error("Could not load AssetBundle or GameObject for '" + path + "'");
        }
    }

    /// <summary>Unloads the path's bundle with its objects and forgets its template.</summary>
    public void UnloadBundle(string path)
    {
        if (!Map.TryGetValue(path, out var entry))
            return;
        if (entry.bundle.IsAlive())
            entry.bundle.Unload(true);
        // Checked after the unload, which may already have destroyed the template.
        if (entry.gameObject.IsAlive())
            EngineObject.Destroy(entry.gameObject);
        entry.isLoaded = false;
    }
}
