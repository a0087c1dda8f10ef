/*
 * Runs the loading life of a bundle record as coroutines. LoadFromLocal and Download refuse a
 * second start, set _isLoading and, apart from packaged resources and special providers, end in
 * DownloadURL, which waits for dependencies, fetches the bytes and answers the queued requests.
 * Requests must be queued before a start, since the outcome reaches callers through them. A
 * download that is not committed stays in _www with _isLoading still true until GetAssetFromWWW or
 * DisposeOfWWWData ends the hold. Committing turns the remote state into the local state, after
 * which the bytes are written to the cache path.
 */
using System.Collections;
using System.Text;
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>Loading, downloading, committing, unloading and wiping one bundle variant.</summary>
public sealed partial class BundleInfo
{
    /// <summary>
    /// Used for a second try when a special provider finds no prefab under the cache path.
    /// </summary>
    private const string k_TemplateSourceExtension = ".prefab";
    /// <summary>
    /// A packaged text resource that starts with these bytes is opened as a bundle, not used as the
    /// asset itself.
    /// </summary>
    private static readonly byte[] s_bundleHeader = Encoding.UTF8.GetBytes("ENGINE-BUNDLE 1");

    /// <summary>The main asset is set; or a scene bundle is open or served by a provider of its own kind.</summary>
    public bool IsLoaded =>
        _engineAsset.IsAlive()
        || (_bundleType == BundleTypes.Scene && _engineAssetBundle.IsAlive())
        || (_bundleType == BundleTypes.Scene && IsServedBySpecialProvider);

    /// <summary>
    /// Also true for a finished download that is still held for its batch.
    /// </summary>
    public bool IsLoading => _isLoading;

    /// <summary>A web download exists and is done.</summary>
    public bool IsDoneLoading => _www is not null && _www.IsDone;

    /// <summary>
    /// A held download reports its own progress even when the asset is already there; without one
    /// the answer is 1 or 0.
    /// </summary>
    public float DownloadProgress => _www is not null ? _www.Progress : IsLoaded ? 1f : 0f;

    /// <summary>A download (or file read) is held, finished or not.</summary>
    internal bool HasDownloadData => _www is not null;

    /// <summary>The download ended without error and is held for its batch to take.</summary>
    internal bool IsHeldDownload => _isLoading && _www is { IsDone: true, Error: null };

    /// <summary>
    /// Such a provider hands over assets directly, so no AssetBundle is opened and a scene counts
    /// as loaded without one.
    /// </summary>
    private bool IsServedBySpecialProvider =>
        _hasBundleProvider && BundleLibrary.BundleProvider is { IsNormalBundles: false };

    /// <summary>
    /// Queues and starts nothing; a load that is running or started later gives the answer.
    /// </summary>
    public void AddLoadingRequest(OnBundleLoadSucceededDelegate? onSuccess, OnBundleLoadFailedDelegate? onFailure, object? customData, bool loadBundle) =>
        _loadRequests.Add(new LoadingRequest(onSuccess, onFailure, customData, loadBundle));

    /// <summary>Answers every waiting request with success, in request order; requests added meanwhile wait on.</summary>
    public void CallSuccessDelegates()
    {
        // The list is copied and emptied before any callback runs. A callback may queue a new
        // request without disturbing this loop or being answered by the old load.
        var requests = _loadRequests.ToArray();
        _loadRequests.Clear();
        foreach (var request in requests)
        {
            if (request.OnSuccess is null)
                continue;
            // An exception in one callback is logged here so that the callers after it still get
            // their answer.
            try
            {
                request.OnSuccess(this, request.CustomData);
            }
            catch (Exception e)
            {
                EngineLog.Error(e.ToString());
            }
        }
    }

    /// <summary>Answers every waiting request with failure, in request order.</summary>
    public void CallFailureDelegates(ErrorCode errorCode, string message)
    {
        // Copied and emptied first for the same reason as in CallSuccessDelegates: a failure
        // callback may well ask again.
        var requests = _loadRequests.ToArray();
        _loadRequests.Clear();
        bool anyCallback = false;
        foreach (var request in requests)
        {
            if (request.OnFailure is null)
                continue;
            // Set before the call, so a callback that throws still counts as having been told.
            anyCallback = true;
            try
            {
                request.OnFailure(this, errorCode, message, request.CustomData);
            }
            catch (Exception e)
            {
                EngineLog.Error(e.ToString());
            }
        }
        // With nobody listening, the log is the one place where the error shows.
        if (!anyCallback)
            EngineLog.Warning("Error: " + errorCode + " msg: " + message);
    }

    /// <summary>Loads the local copy (packaged resource, cache file or provider) and answers the waiting requests.</summary>
    public IEnumerator LoadFromLocal()
    {
        // Must come before _isLoading is set, or the load would refuse itself.
        if (RefuseSecondStart())
            yield break;
        _isLoading = true;
        var config = BundleConfig.Instance;
        // Only what ships with the game lives in the packaged resources; a downloaded copy is read from its file.
        bool fromResources = config.InitialBundlesAreInResourcesFolder && (_isInitialBundle || _localCachePath is null);
        if (fromResources)
            BundleConfig.Verbose("Loading: " + _name + " from resources folder: " + _bundlePath);
        else
            BundleConfig.Verbose("Loading: " + _name + " from url: file:///" + _localCachePath);

        if (IsServedBySpecialProvider)
        {
            // LoadDependencies is asked again each frame until it answers true; each round may
            // start one more dependency.
            while (!LoadDependencies(true))
                yield return null;
            var provider = BundleLibrary.BundleProvider!;
            EngineObject? asset = null;
            // A prefab is looked up by its cache path first and then by its bundle path with the
            // source extension. A scene has no asset to fetch, so asset stays null and the check
            // below accepts it by type.
            if (_bundleType == BundleTypes.Prefab)
                asset = provider.LoadAsset(_localCachePath ?? "", "") ?? provider.LoadAsset(_bundlePath, k_TemplateSourceExtension);
            else if (_bundleType != BundleTypes.Scene)
                asset = provider.LoadAsset(_bundlePath, _bundleExtension);
            _engineAsset = asset;
            _lastUsedUTC = EngineTime.UtcNow;
            // Cleared before the callbacks, so that one of them can start a new load on this
            // record.
            _isLoading = false;
            if (asset.IsAlive() || _bundleType == BundleTypes.Scene)
            {
                CallSuccessDelegates();
            }
            else
            {
                string text = "AssetBundle " + _bundlePath + _bundleExtension + " not loaded!";
                EngineLog.Error(text);
                CallFailureDelegates(ErrorCode.BundleLoadError, text);
            }
            yield break;
        }

        if (fromResources)
        {
            while (!LoadDependencies(true))
                yield return null;
            // Resource paths carry no extension, so _bundleExtension is left out.
            string path = config.RuntimeInitialBundlesPath + "/" + _bundlePath;
            var request = PackagedResources.LoadAsync(path);
            yield return request;
            _isLoading = false;
            if (request.Asset is null)
            {
                CallFailureDelegates(ErrorCode.BundleLoadError, "Could not load resources file at: " + path);
                yield break;
            }
            if (!TakeResourceAsset(request.Asset))
            {
                // The bundle may have been opened before the main asset turned out to be missing;
                // unloading leaves the record clean for another try.
                UnloadBundle(true);
                CallFailureDelegates(ErrorCode.BundleLoadError, "Could not load resources file at: " + path);
                yield break;
            }
            CallSuccessDelegates();
            yield break;
        }

        string url;
        // A null path becomes empty, fails the file test and is reported as
        // CannotFindBundleLocally.
        string cachePath = _localCachePath ?? "";
        // A "jar:" path points inside an Android package. File.Exists cannot see it, so it goes to
        // the web request unchecked.
        if (cachePath.StartsWith("jar:", StringComparison.Ordinal))
        {
            url = cachePath;
        }
        else if (!File.Exists(cachePath))
        {
            _isLoading = false;
            CallFailureDelegates(ErrorCode.CannotFindBundleLocally, "Couldn't find asset at: " + cachePath);
            yield break;
        }
        else
        {
            url = "file:///" + cachePath;
        }
        // _isLoading is still true here; DownloadURL takes over and clears it on each local
        // outcome.
        yield return DownloadURL(url, true, false);
    }

    /// <summary>Downloads the bundle from the current remote location.</summary>
    public IEnumerator Download(bool commitRemoteToLocal)
    {
        if (RefuseSecondStart())
            yield break;
        var config = BundleConfig.Instance;
        string? remote = config.BundleRemotePath;
        // This exit and the next come before _isLoading is set, so they have nothing to reset.
        // Neither raises _downloadFailures, because no transfer was tried.
        if (string.IsNullOrEmpty(remote))
        {
            string text = "Bundle path not set for current platform: " + Application.Platform + " trying to download bundle: " + _name;
            EngineLog.Warning(text);
            CallFailureDelegates(ErrorCode.WWWError, text);
            yield break;
        }
        // The path becomes part of both the URL and the cache file name, so it is checked before
        // anything is fetched.
        if (!IsConfinedBundlePath(_bundlePath + _bundleExtension))
        {
            string text = "Refusing to download bundle " + _name + ": its path \"" + _bundlePath + _bundleExtension + "\" leaves the bundle folder";
            EngineLog.Error(text);
            CallFailureDelegates(ErrorCode.BundleNameDoesNotExist, text);
            yield break;
        }
        _isLoading = true;
        string text2 = BuildDownloadUrl(remote);
        if (!Uri.TryCreate(text2, UriKind.Absolute, out var uri))
        {
            _isLoading = false;
            _downloadFailures++;
            CallFailureDelegates(ErrorCode.WWWError, "DebugLogWWWError, www.error='malformed URL' file=" + text2);
            yield break;
        }
        // AbsoluteUri is the escaped form: a space in the bundle path is sent as "%20".
        string url = uri.AbsoluteUri;
        BundleConfig.Verbose("Loading: " + _name + " url: " + url);
        yield return DownloadURL(url, false, commitRemoteToLocal);
    }

    /// <summary>Remote path, "/", bundle path, "." and the remote version when it is not 0, then the extension.</summary>
    public string BuildDownloadUrl(string remotePath)
    {
        // For remote path "R", bundle path "ui/menu", version 3 and ".bundle" the result is
        // "R/ui/menu.3.bundle"; with version 0 it is "R/ui/menu.bundle".
        var url = new StringBuilder(remotePath).Append('/').Append(_bundlePath);
        if (_remoteVersion != 0)
            url.Append('.').Append(_remoteVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return url.Append(_bundleExtension).ToString();
    }

    /// <summary>The web download of a URL and its outcome.</summary>
    public IEnumerator DownloadURL(string assetURL, bool localURL, bool commitRemoteToLocal)
    {
        // Dependencies come first, because the main asset may refer to objects in them. localURL
        // also chooses which dependency list is walked.
        while (!LoadDependencies(localURL))
            yield return null;
        var download = WebDownload.Get(assetURL);
        // Stored before the wait so that DownloadProgress can follow the transfer. The local
        // variable is what is read afterwards, since DisposeOfWWWData can clear the field
        // meanwhile.
        _www = download;
        yield return download;

        string? error = download.Error;
        // A transfer can end without error and still be cut short. With 1000 bytes expected, 600
        // received becomes an error; a remote size of 0 means unknown and skips the test.
        if (error is null && !localURL && _remoteSize > 0 && download.Bytes.LongLength != _remoteSize)
            error = "received " + download.Bytes.LongLength + " bytes, expected " + _remoteSize;
        if (error is not null)
        {
            if (!localURL)
                _downloadFailures++;
            // Disposing clears _isLoading, so it has to precede the callbacks for a retry from
            // inside one to be accepted.
            DisposeOfWWWData();
            CallFailureDelegates(ErrorCode.WWWError, "DebugLogWWWError, www.error='" + error + "' file=" + assetURL);
            yield break;
        }

        if (localURL || commitRemoteToLocal)
        {
            // Asked while the requests are still queued; the success and failure calls empty the
            // list and would change the answer.
            bool wanted = CanLoadBundle();
            // GetAssetFromWWW answers true when nothing went wrong while loading, even if no main
            // asset came out. The second test catches that case when a request wanted the asset.
            if (!GetAssetFromWWW() || (wanted && !HasUsableAsset))
            {
                UnloadBundle(true);
                DisposeOfWWWData();
                CallFailureDelegates(ErrorCode.BundleLoadError, "Error");
                yield break;
            }
        }
        if (localURL)
        {
            // The file is already local, so the bytes can go before the callers are told. A loaded
            // asset survives this, as DisposeOfWWWData unloads just what is not loaded.
            DisposeOfWWWData();
            CallSuccessDelegates();
            yield break;
        }
        // The state changes before the callbacks, so they see the new version and dependencies.
        // The file is written after them, and the download is disposed of last because its bytes
        // are what gets written.
        if (commitRemoteToLocal)
            CommitRemoteToLocal();
        CallSuccessDelegates();
        if (commitRemoteToLocal)
        {
            SaveBundleToLocalCache();
            DisposeOfWWWData();
        }
    }

    /// <summary>True when every dependency is loaded; otherwise starts the first one that can start and answers false.</summary>
    public bool LoadDependencies(bool local) => LoadDependencies(local, new HashSet<BundleInfo>());

    /// <summary>
    /// visiting holds the records on the current way down, and meeting one again means a cycle. A
    /// fresh set is made for each outer call, so an early return of false needs no clean-up.
    /// </summary>
    private bool LoadDependencies(bool local, HashSet<BundleInfo> visiting)
    {
        if (!visiting.Add(this))
        {
            EngineLog.Error("Bundle " + _name + " depends on itself through its dependencies");
            // Answering true breaks the cycle; false would keep the caller polling for ever.
            return true;
        }
        var library = BundleLibrary.Instance;
        foreach (string name in local ? _localDependencies : _remoteDependencies)
        {
            var record = library.GetBundleInfo(name, false);
            if (record is null)
            {
                // An unknown dependency is logged and passed over, so it does not block the
                // bundle.
                EngineLog.Error("Could not find dependency: " + name);
                continue;
            }
            // A held download counts as ready: its bytes are there and its batch will take the
            // asset.
            if (record.IsHeldDownload)
                continue;
            if (record.IsLoaded)
            {
                // A loaded dependency may itself miss one of its own.
                if (!record.LoadDependencies(local, visiting))
                    return false;
                continue;
            }
            // Nothing is started for a dependency that is already loading, or for a local load
            // when the dependency has no local copy.
            if (!record._isLoading && !(local && !record._hasLocalBundle))
                BundleDownloadManager.Instance.BundleProcessHelper(record.Name, false, null, null, null, true, false, true);
            return false;
        }
        // Off the path again, so a dependency shared by two branches is not mistaken for a cycle.
        // If A needs B and C and both need D, D is walked twice without an error.
        visiting.Remove(this);
        return true;
    }

    /// <summary>The records still to fetch for the remote dependencies, each after its own, depth first. Lazy.</summary>
    public IEnumerable<BundleInfo> GetDependenciesToDownload(bool updateIfAvailable, bool localAssetFirst) =>
        DependenciesToDownload(updateIfAvailable, [this]);

    private IEnumerable<BundleInfo> DependenciesToDownload(bool updateIfAvailable, HashSet<BundleInfo> path)
    {
        var library = BundleLibrary.Instance;
        // The names are copied because the caller may work on the records between two steps of
        // this lazy walk, and a change to the list would break the enumeration.
        foreach (string name in _remoteDependencies.ToArray())
        {
            var record = library.GetBundleInfo(name, false);
            if (record is null || record._hasBundleProvider)
                continue;
            // Fetched when there is no local copy or, if updates are wanted, when the remote
            // version is higher: local 2 and remote 3 qualifies, equal versions do not. A record
            // that does not qualify is passed over along with its own dependencies.
            if (!record._hasLocalBundle || (updateIfAvailable && record._localVersion < record._remoteVersion))
            {
                // path starts with the root record and holds the ancestors of the current one. A
                // record already on it is logged and skipped, which ends the recursion.
                if (!path.Add(record))
                {
                    EngineLog.Error("Bundle " + record.Name + " depends on itself through its dependencies");
                    continue;
                }
                foreach (var inner in record.DependenciesToDownload(updateIfAvailable, path))
                    yield return inner;
                path.Remove(record);
                // Yielded after its inner records, so fetching in this order has the dependencies
                // in place first.
                yield return record;
            }
        }
    }

    /// <summary>
    /// Sums the remote sizes of the dependencies to fetch; this record's own size is not included.
    /// </summary>
    public long GetDependenciesToDownloadSize(bool updateIfAvailable, bool localAssetFirst) =>
        GetDependenciesToDownload(updateIfAvailable, localAssetFirst).Sum(record => record._remoteSize);

    /// <summary>Takes the asset from the open bundle or the finished download.</summary>
    public bool GetAssetFromWWW()
    {
        // Ends the hold on a finished download, whatever the outcome below.
        _isLoading = false;
        // Sources are tried from the cheapest: the asset already taken, the open bundle, then the
        // bundle inside the download.
        if (_engineAsset.IsAlive())
            return true;
        if (_engineAssetBundle.IsAlive())
            return GetAssetFromAssetBundle(_engineAssetBundle);
        if (_www is not null)
            return GetAssetFromAssetBundle(_www.AssetBundle);
        EngineLog.Error("WWW is null in: " + _name + " ( " + _bundlePath + " )");
        return false;
    }

    public bool GetAssetFromAssetBundle(AssetBundle? assetBundle)
    {
        _isLoading = false;
        _engineAssetBundle = assetBundle;
        try
        {
            // When the waiting requests just want the bundle fetched, it is kept open without
            // loading its assets, and the result is still true.
            if (CanLoadBundle())
                LoadBundle();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error("Failure loading: " + _name + " " + e.Message);
            // Both references are dropped so that IsLoaded does not report a half-loaded bundle.
            _engineAssetBundle = null;
            _engineAsset = null;
            return false;
        }
        return true;
    }

    /// <summary>True when no request waits or one of them wants the asset.</summary>
    public bool CanLoadBundle() => _loadRequests.Count == 0 || _loadRequests.Exists(request => request.LoadBundle);

    public void LoadBundle()
    {
        // Does nothing without an open bundle or when the asset is already there, so repeated
        // calls are harmless.
        if (!_engineAssetBundle.IsAlive() || _engineAsset.IsAlive())
            return;
        _engineAssetBundle.LoadAllAssets();
        _engineAsset = _engineAssetBundle.MainAsset;
        _lastUsedUTC = EngineTime.UtcNow;
    }

    /// <summary>The download becomes the local copy.</summary>
    public void CommitRemoteToLocal()
    {
        // The bytes supply the new local size, so without a held download there is nothing to
        // commit.
        if (_www is null)
            return;
        // Has to run before the assignments below, because it resets the local version, size and
        // flag. The asset stays loaded, and a shipped copy is left alone since _isInitialBundle is
        // still true here.
        WipeLocalAsset(false, false, false);
        _localVersion = _remoteVersion;
        // The size is what was received, which also covers a remote size of 0.
        _localSize = _www.Bytes.LongLength;
        _isInitialBundle = false;
        // Local and remote now share one list object: adding to one in place changes both, while
        // assigning through the property separates them.
        _localDependencies = _remoteDependencies;
        _localTags = _remoteTags;
        _hasLocalBundle = true;
        // A shipped bundle had no cache file; its downloaded copy gets one.
        if (!_isDirectPath && _localCachePath is null)
            _localCachePath = BundleLibrary.CacheDirectory + _bundlePath + _bundleExtension;
    }

    /// <summary>Writes the downloaded bytes to the cache path (atomically).</summary>
    public void SaveBundleToLocalCache()
    {
        if (_www is null || string.IsNullOrEmpty(_localCachePath))
            return;
        // A direct path is exempt, as it was set to lie wherever the caller said.
        if (!_isDirectPath && !BundleLibrary.IsInsideCacheFolder(_localCachePath))
        {
            EngineLog.Error("Refusing to write bundle " + _name + " outside the bundle folder: " + _localCachePath);
            return;
        }
        BundleConfig.Verbose("Saving to local cache " + _localCachePath);
        try
        {
            SafeFile.WriteAllBytes(_localCachePath, _www.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A failed write is logged and goes no further; in DownloadURL the callers have been
            // answered by then.
            EngineLog.Error("Could not save bundle " + _name + " to " + _localCachePath + ": " + e.Message);
        }
    }

    public void DisposeOfWWWData()
    {
        // Without a download nothing changes, and _isLoading keeps its value too.
        if (_www is null)
            return;
        // Unloads a bundle that was opened but gave no asset. For a scene the open bundle itself
        // counts as loaded, so it stays.
        if (!IsLoaded)
            UnloadBundle(true);
        _isLoading = false;
        _www.Dispose();
        _www = null;
    }

    public void UnloadBundle(bool unloadAllLoadedObjects)
    {
        // Dropped first because an asset from the packaged resources has no bundle behind it and
        // must go too.
        _engineAsset = null;
        if (_engineAssetBundle is null)
            return;
        // Unload is called on a live bundle; for a dead one it is enough to drop the reference.
        if (_engineAssetBundle.IsAlive())
        {
            BundleConfig.Verbose("Unloading bundle: " + _name);
            _engineAssetBundle.Unload(unloadAllLoadedObjects);
        }
        _engineAssetBundle = null;
    }

    /// <summary>Wipes without dependencies, keeps an initial copy, unloads the asset.</summary>
    public void WipeLocalAsset() => WipeLocalAsset(false, false, true);

    public void WipeLocalAsset(bool wipeDependencies, bool deleteEvenInitial, bool unloadAsset)
    {
        var library = BundleLibrary.Instance;
        if (wipeDependencies)
        {
            foreach (string name in _localDependencies.ToArray())
            {
                var record = library.GetBundleInfo(name, false);
                if (record is not null && record != this && !record.IsADependencyOnALocalBundle())
                    record.WipeLocalAsset(wipeDependencies, deleteEvenInitial, unloadAsset);
            }
        }
        if (unloadAsset)
            UnloadBundle(true);
        // A shipped copy is kept with its local state intact; at this point it has been unloaded
        // if that was asked for.
        if (_isInitialBundle && !deleteEvenInitial)
            return;
        var provider = BundleLibrary.BundleProvider;
        if (provider is null)
        {
            // The file is deleted if it lies in the cache folder or is a direct path. A missing
            // file is no error, and the local state is reset either way.
            if (!string.IsNullOrEmpty(_localCachePath) && File.Exists(_localCachePath)
                && (_isDirectPath || BundleLibrary.IsInsideCacheFolder(_localCachePath)))
            {
                try
                {
                    File.Delete(_localCachePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error("Could not delete " + _localCachePath + ": " + e.Message);
                }
            }
        }
        else if (!provider.WipeAsset(_bundlePath))
        {
            // The provider did not wipe its copy, so the record goes on describing it.
            return;
        }
        // The record itself remains, with version 0 and no copy, so DependenciesToDownload will
        // offer it for fetching again.
        _hasLocalBundle = false;
        _localVersion = 0;
        _localSize = 0;
        _lastUsedUTC = s_zeroDate;
    }

    /// <summary>True when a record with a local copy lists this one among its local dependencies.</summary>
    public bool IsADependencyOnALocalBundle()
    {
        foreach (var record in BundleLibrary.Instance.AllBundleInfos())
        {
            // Names are compared in full, tag included and ignoring case. Records without a local
            // copy do not count, whatever they list.
            if (record._hasLocalBundle && record._localDependencies.Exists(name => string.Equals(name, _name, StringComparison.OrdinalIgnoreCase)))
                return true;
        }
        return false;
    }

    public void LoadLevel() => LoadScene(additive: false);

    public void LoadLevelAdditive() => LoadScene(additive: true);

    private void LoadScene(bool additive)
    {
        // A scene must have been loaded through the coroutines beforehand; otherwise the call does
        // nothing.
        if (!IsLoaded || _bundleType != BundleTypes.Scene)
            return;
        // The provider is given the path with its extension, whereas SceneDirector is given the
        // record's name.
        if (IsServedBySpecialProvider)
        {
            var provider = BundleLibrary.BundleProvider!;
            if (additive)
                provider.LoadSceneAdditive(_bundlePath + _bundleExtension);
            else
                provider.LoadScene(_bundlePath + _bundleExtension);
            return;
        }
        SceneDirector.Load(_name);
    }

    /// <summary>The main asset is there, or a scene bundle is open.</summary>
    private bool HasUsableAsset =>
        _engineAsset.IsAlive() || (_bundleType == BundleTypes.Scene && (_engineAssetBundle.IsAlive() || IsServedBySpecialProvider));

    /// <summary>A start while loading or loaded only warns; a loaded record answers the requests waiting on it.</summary>
    private bool RefuseSecondStart()
    {
        if (!_isLoading && !IsLoaded)
            return false;
        EngineLog.Warning("Spamming call to AssetBundleDownload.Init() for bundle:" + _name + " if you want to reset it, reallocate it with new.");
        // While a load is running its own end will answer the new requests. A loaded record has no
        // such end to come, so they are answered here or would wait for ever.
        if (!_isLoading)
            CallSuccessDelegates();
        return true;
    }

    /// <summary>
    /// A packaged resource in the bundle format is opened and its main asset taken; any other resource is the
    /// asset itself.
    /// </summary>
    private bool TakeResourceAsset(EngineObject resource)
    {
        // Both tests are needed, because an ordinary text resource is also a TextAsset and should
        // become the asset itself.
        if (resource is TextAsset text && IsBundleListing(text.Bytes))
        {
            var bundle = AssetBundle.LoadFromMemory(text.Bytes);
            if (bundle is null)
                return false;
            bool wanted = CanLoadBundle();
            if (!GetAssetFromAssetBundle(bundle))
                return false;
            // When no request wants the asset, an opened bundle is enough; otherwise it must have
            // given a main asset or be a scene.
            return !wanted || HasUsableAsset;
        }
        _engineAsset = resource;
        _lastUsedUTC = EngineTime.UtcNow;
        return true;
    }

    private static bool IsBundleListing(byte[] bytes)
    {
        // Skips a UTF-8 byte order mark, three bytes that a text editor may have put before the
        // header. Arrays shorter than the header simply do not match.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return bytes.AsSpan(start).StartsWith(s_bundleHeader);
    }
}
