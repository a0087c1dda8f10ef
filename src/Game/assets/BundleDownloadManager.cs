/*
 * Turns bundle requests into routines that look up the record, wait for what it needs and then
 * download it or load it from the local copy. Single requests go through BundleProcessHelper,
 * which answers at once or starts Process. Batch requests go through CreateBatch, which sends each
 * main record and dependency through that same path with a DownloadBundleHelper's methods as
 * callbacks. The helper counts the answers and, when the last one is in, commits and saves the
 * downloads or drops them, after which UpdateService removes it from the list. Requests share the
 * list of running downloads, which limits parallelism, and the pause status.
 */
using System.Collections;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// The hosted service through which bundles are requested by name, one at a time or as a batch with their
/// dependencies. Every request is answered exactly once, by its success or its failure callback, with the
/// caller's data. At most <see cref="kNumberOfParallelDownloads"/> downloads run at once.
/// </summary>
public sealed class BundleDownloadManager : EngineService<BundleDownloadManager>
{
    public enum DownloadStatus
    {
        Idle = 0,
        Paused = 1,
        Downloading = 2,
    }

    /// <summary>One batch: counts its members' outcomes, then takes the assets, commits and caches the downloads.</summary>
    public sealed class DownloadBundleHelper
    {
        private readonly List<BundleInfo> _bundles = [];
        private readonly List<BundleInfo> _dependencies = [];
        private readonly BundleInfo.OnBundleLoadSucceededDelegate? _onBundleLoadSucceeded;
        private readonly BundleInfo.OnBundleLoadFailedDelegate? _onBundleLoadFailed;
        private readonly object? _customData;
        private readonly bool _loadBundle;
        /// <summary>
        /// Together with _errorCount this must reach the number of members exactly, so a member has
        /// to report once and in one way only.
        /// </summary>
        private int _successCount;
        private int _errorCount;
        /// <summary>
        /// Set when the outcome is decided. The cleanup routine still has work to do at that point;
        /// _readyToDelete marks its end.
        /// </summary>
        private bool _finished;
        private bool _readyToDelete;

        /// <summary>
        /// Keeps the two lists themselves, not copies. The expected number of answers is read from
        /// them, so they must be complete before the first member starts and must not change
        /// afterwards.
        /// </summary>
        internal DownloadBundleHelper(List<BundleInfo> bundles, List<BundleInfo> dependencies,
            BundleInfo.OnBundleLoadSucceededDelegate? onSucceeded, BundleInfo.OnBundleLoadFailedDelegate? onFailed, object? customData,
            bool loadBundle)
        {
            _loadBundle = loadBundle;
            _bundles = bundles;
            _dependencies = dependencies;
            _onBundleLoadSucceeded = onSucceeded;
            _onBundleLoadFailed = onFailed;
            _customData = customData;
        }

        public bool Finished => _finished;
        public bool ReadyToDelete => _readyToDelete;
        public int TotalCompleted => _successCount + _errorCount;
        public int TotalNumberOfBundles => _bundles.Count + _dependencies.Count;

        /// <summary>The main record when the batch has exactly one, else null.</summary>
        public BundleInfo? MainBundleInfo => _bundles.Count == 1 ? _bundles[0] : null;

        public IReadOnlyList<BundleInfo> Bundles => _bundles;
        public IReadOnlyList<BundleInfo> Dependencies => _dependencies;

        /// <summary>Mean download progress of the members; 1 for a batch without members.</summary>
        public float GetProgress()
        {
            // Avoids dividing zero by zero, which would give NaN. Otherwise, members at 1, 0.5 and
            // 0 give 1.5 / 3 = 0.5.
            if (TotalNumberOfBundles == 0)
                return 1f;
            float sum = 0f;
            foreach (var record in _bundles)
                sum += record.DownloadProgress;
            foreach (var record in _dependencies)
                sum += record.DownloadProgress;
            return sum / TotalNumberOfBundles;
        }

        internal void OnMemberSucceeded(BundleInfo? bundleInfo, object? customData)
        {
            _successCount++;
            CheckCompletion();
        }

        internal void OnMemberFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? customData)
        {
            _errorCount++;
            // The caller hears of the first failure at once, while other members may still be
            // running; later failures are only counted. With three members answering failure,
            // success, failure, the callback runs at the first answer and the cleanup starts at
            // the third.
            if (_errorCount == 1)
                _onBundleLoadFailed?.Invoke(MainBundleInfo, errorCode, error, _customData);
            CheckCompletion();
        }

        /// <summary>
        /// Runs after each member's answer and acts on the last one. Nothing is committed until
        /// every member has succeeded and its asset could be taken, so a batch is accepted as a
        /// whole or not at all.
        /// </summary>
        private void CheckCompletion()
        {
            if (_finished || TotalCompleted != TotalNumberOfBundles)
                return;
            var manager = Instance;
            // The caller was already told by OnMemberFailed, so no callback is made here. The
            // downloads of members that did succeed are disposed of without being committed.
            if (_errorCount > 0)
            {
                _finished = true;
                manager.StartRoutine(Dispose());
                return;
            }
            foreach (var record in _bundles.Concat(_dependencies))
            {
                // A local copy fetched without its asset has nothing to take.
                if (!record.HasDownloadData && !record.IsLoaded && record.HasLocalBundle)
                    continue;
                // Reached with no member errors, so this is the batch's first and only failure
                // callback. When the batch was asked to load, having the data is not enough: the
                // record must also be loaded.
                if (!record.GetAssetFromWWW() || (_loadBundle && !record.IsLoaded))
                {
                    _finished = true;
                    _onBundleLoadFailed?.Invoke(MainBundleInfo, BundleInfo.ErrorCode.BundleLoadError, "", _customData);
                    manager.StartRoutine(Unload());
                    return;
                }
            }
            // A separate loop, because a failure at a later record in the loop above must leave
            // the earlier ones uncommitted.
            foreach (var record in _bundles.Concat(_dependencies))
                record.CommitRemoteToLocal();
            _finished = true;
            // The caller gets its answer before the cache is written, so the saving does not delay
            // it. _finished is set first, so a callback that looks at the batch sees it as
            // finished.
            _onBundleLoadSucceeded?.Invoke(MainBundleInfo, _customData);
            manager.StartRoutine(Save());
        }

        private IEnumerator Save()
        {
            // Dependencies are saved before the main bundles, one record per step with a yield
            // between, which spreads the work over several frames. The web data is released only
            // after the last save.
            foreach (var record in _dependencies.Concat(_bundles).ToArray())
            {
                record.SaveBundleToLocalCache();
                yield return null;
            }
            yield return Dispose();
        }

        /// <summary>
        /// Used when an asset could not be taken. It unloads the members, including those handled
        /// before the failing one, and then releases their web data.
        /// </summary>
        private IEnumerator Unload()
        {
            foreach (var record in _dependencies.Concat(_bundles).ToArray())
            {
                record.UnloadBundle(false);
                yield return null;
            }
            yield return Dispose();
        }

        private IEnumerator Dispose()
        {
            foreach (var record in _dependencies.Concat(_bundles).ToArray())
            {
                record.DisposeOfWWWData();
                yield return null;
            }
            // Must stay the last step: UpdateService drops the batch as soon as this is true, and
            // until then the batch remains visible in Batches.
            _readyToDelete = true;
        }
    }

    public const int kNumberOfParallelDownloads = 8;

    private bool _paused;
    private DownloadStatus _downloadStatus = DownloadStatus.Idle;
    /// <summary>
    /// IDs of the bundles that hold a download slot; its Count is compared with
    /// kNumberOfParallelDownloads. Process adds an ID just before the download and removes it in a
    /// finally block.
    /// </summary>
    private readonly List<string> _currentDownloads = [];
    private readonly List<DownloadBundleHelper> _downloadBundleHelpers = [];

    public bool Paused
    {
        get => _paused;
        set
        {
            // Pausing holds back downloads that have not yet taken a slot. Those already running
            // go on, and loads from the local copy are not held, because Process checks the status
            // only while waiting for a slot.
            _paused = value;
            _downloadStatus = value ? DownloadStatus.Paused : DownloadStatus.Idle;
        }
    }

    public DownloadStatus Status => _downloadStatus;

    /// <summary>Bundles whose download step is running.</summary>
    public int DownloadingCount => _currentDownloads.Count;

    /// <summary>Batches not yet disposed of.</summary>
    public IReadOnlyList<DownloadBundleHelper> Batches => _downloadBundleHelpers;

    /// <summary>
    /// Requests the record with its asset loaded and its download committed directly, without a
    /// batch. DownloadBundle differs in its last argument alone: it is satisfied with a local copy
    /// that is not loaded.
    /// </summary>
    public void LoadBundle(string bundleID, bool updateIfAvailable, BundleInfo.OnBundleLoadSucceededDelegate? successCallback,
        BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData) =>
        BundleProcessHelper(bundleID, updateIfAvailable, successCallback, failureCallback, customData, true, false, true);

    /// <summary>
    /// Makes independent requests, so the callbacks run once per ID. LoadBundlesAndDependencies
    /// instead gives one answer for the whole set.
    /// </summary>
    public void LoadBundles(IEnumerable<string> bundleIDs, bool updateIfAvailable, BundleInfo.OnBundleLoadSucceededDelegate? successCallback,
        BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData)
    {
        // Works on a snapshot, because a callback can run inside the loop when a bundle is already
        // loaded, and it may change the caller's collection.
        foreach (string bundleID in bundleIDs.ToArray())
            LoadBundle(bundleID, updateIfAvailable, successCallback, failureCallback, customData);
    }

    public void DownloadBundle(string bundleID, bool updateIfAvailable, BundleInfo.OnBundleLoadSucceededDelegate? successCallback,
        BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData) =>
        BundleProcessHelper(bundleID, updateIfAvailable, successCallback, failureCallback, customData, true, false, false);

    public void DownloadBundles(IEnumerable<string> bundleIDs, bool updateIfAvailable, BundleInfo.OnBundleLoadSucceededDelegate? successCallback,
        BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData)
    {
        foreach (string bundleID in bundleIDs.ToArray())
            DownloadBundle(bundleID, updateIfAvailable, successCallback, failureCallback, customData);
    }

    public DownloadBundleHelper? LoadBundleAndDependencies(string bundleID, bool updateIfAvailable,
        BundleInfo.OnBundleLoadSucceededDelegate? successCallback, BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData) =>
        CreateBatch([bundleID], updateIfAvailable, successCallback, failureCallback, customData, true);

    /// <summary>
    /// The single answer carries a null record when more than one ID is given, since MainBundleInfo
    /// exists for exactly one main bundle; use the custom data to recognise the request.
    /// </summary>
    public DownloadBundleHelper? LoadBundlesAndDependencies(IEnumerable<string> bundleIDs, bool updateIfAvailable,
        BundleInfo.OnBundleLoadSucceededDelegate? successCallback, BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData) =>
        CreateBatch(bundleIDs, updateIfAvailable, successCallback, failureCallback, customData, true);

    public DownloadBundleHelper? DownloadBundleAndDependencies(string bundleID, bool updateIfAvailable,
        BundleInfo.OnBundleLoadSucceededDelegate? successCallback, BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData) =>
        CreateBatch([bundleID], updateIfAvailable, successCallback, failureCallback, customData, false);

    public DownloadBundleHelper? DownoadBundlesAndDependencies(IEnumerable<string> bundleIDs, bool updateIfAvailable,
        BundleInfo.OnBundleLoadSucceededDelegate? successCallback, BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData) =>
        CreateBatch(bundleIDs, updateIfAvailable, successCallback, failureCallback, customData, false);

    /// <summary>The common entry: answers at once when the record is ready, else starts its process routine.</summary>
    public void BundleProcessHelper(string bundleID, bool updateIfAvailable, BundleInfo.OnBundleLoadSucceededDelegate? successCallback,
        BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData, bool commitRemoteToLocal, bool localAssetFirstOnTags,
        bool loadBundle)
    {
        var library = BundleLibrary.Instance;
        // Before the local dictionary is loaded the record is left null, which sends the request
        // to Process, where the wait for the dictionary takes place.
        var record = library.LocalBundleDictionaryLoaded ? library.GetBundleInfo(bundleID, localAssetFirstOnTags) : null;
        if (record is not null && record.IsLoaded && !NeedsUpdate(record, updateIfAvailable)
            && !record.GetDependenciesToDownload(updateIfAvailable, localAssetFirstOnTags).Any())
        {
            // Runs before this method returns, so callers must have their state ready before they
            // make the request. AssetsSceneManager, for example, clears its flag before the call
            // and not after it.
            successCallback?.Invoke(record, customData);
            return;
        }
        BundleConfig.Verbose("BundleProcess ID: " + bundleID + " load: " + (loadBundle ? "True" : "False"));
        StartRoutine(Process(bundleID, updateIfAvailable, successCallback, failureCallback, customData, commitRemoteToLocal,
            localAssetFirstOnTags, loadBundle));
    }

    /// <summary>Drops the first batch whose main record is that record; the record itself is untouched.</summary>
    public void UnloadBundleInfoManually(BundleInfo bundleInfo)
    {
        // Batches with several main bundles have no main record and so are not found by one.
        // Dropping a batch does not cancel it: its members still report to it and its callbacks
        // still run.
        int index = _downloadBundleHelpers.FindIndex(batch => batch.MainBundleInfo == bundleInfo);
        if (index >= 0)
            _downloadBundleHelpers.RemoveAt(index);
    }

    public override void UpdateService() => _downloadBundleHelpers.RemoveAll(batch => batch.ReadyToDelete);

    /// <summary>
    /// Local version 2 against remote version 3 needs an update if the caller allows updates; equal
    /// versions or a newer local one do not.
    /// </summary>
    private static bool NeedsUpdate(BundleInfo record, bool updateIfAvailable) =>
        updateIfAvailable && record.LocalVersion < record.RemoteVersion;

    /// <summary>
    /// Carries one request to its answer. The record's state is checked again after the waits,
    /// because other requests run in between and may have loaded it or started loading it.
    /// </summary>
    private IEnumerator Process(string bundleID, bool updateIfAvailable, BundleInfo.OnBundleLoadSucceededDelegate? successCallback,
        BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData, bool commitRemoteToLocal, bool localAssetFirstOnTags,
        bool loadBundle)
    {
        var library = BundleLibrary.Instance;
        var config = BundleConfig.Instance;
        while (!library.LocalBundleDictionaryLoaded)
            yield return null;
        var record = library.GetBundleInfo(bundleID, localAssetFirstOnTags);
        // The remote dictionary is waited for only when the local one does not know the name, so
        // known bundles are not delayed by it.
        if (record is null && config.UseRemoteDictionary)
        {
            while (!library.RemoteBundleDictionaryDownloaded)
                yield return null;
            record = library.GetBundleInfo(bundleID, localAssetFirstOnTags);
        }
        if (record is null)
        {
            string text = "AssetBundleDownloadManager cannot find bundle with name: " + bundleID;
            if (failureCallback is not null)
                failureCallback(null, BundleInfo.ErrorCode.BundleNameDoesNotExist, text, customData);
            else
                EngineLog.Error(text);
            yield break;
        }
        // A download held for a batch is answered once the batch has taken or dropped it.
        while (record.IsHeldDownload)
            yield return null;
        if (record.IsLoaded && !NeedsUpdate(record, updateIfAvailable))
        {
            successCallback?.Invoke(record, customData);
            yield break;
        }
        if (record.IsLoading)
        {
            // Joins the load already under way instead of starting a second one for the same
            // record; the callbacks are handed to the record and this routine ends.
            record.AddLoadingRequest(successCallback, failureCallback, customData, loadBundle);
            yield break;
        }
        if (!record.HasLocalBundle || NeedsUpdate(record, updateIfAvailable))
        {
            if (!config.UseRemoteDictionary)
            {
                string text = "Could not find bundle with ID: " + bundleID + " and remote dictionary is disabled";
                if (config.IsVerbose)
                    EngineLog.Error(text);
                failureCallback?.Invoke(record, BundleInfo.ErrorCode.BundleNameDoesNotExist, text, customData);
                yield break;
            }
            // Dependencies come first, so no slot is held while they download; a dependency whose download
            // fails ends the request instead of being fetched again every frame.
            var failuresBefore = DependencyFailures(record);
            while (true)
            {
                // Checked before LoadDependencies in each pass, so a dependency that has just
                // failed is noticed before that call could request it again.
                string? failed = FailedDependency(record, failuresBefore);
                if (failed is not null)
                {
                    string text = "Could not download dependency " + failed + " of bundle " + bundleID;
                    if (failureCallback is not null)
                        failureCallback(record, BundleInfo.ErrorCode.WWWError, text, customData);
                    else
                        EngineLog.Error(text);
                    yield break;
                }
                if (record.LoadDependencies(false))
                    break;
                yield return null;
            }
            // Waits while 8 or more downloads run and proceeds at 7, which makes this one the
            // eighth. There is no yield between leaving this loop and taking the slot, so no other
            // routine can take it in between.
            while (_currentDownloads.Count > kNumberOfParallelDownloads - 1 || _downloadStatus == DownloadStatus.Paused)
                yield return null;
            if (record.IsLoading)
            {
                // Another request started this record while this one waited for a slot.
                record.AddLoadingRequest(successCallback, failureCallback, customData, loadBundle);
                yield break;
            }
            BundleConfig.Verbose("Downloading bundle [" + bundleID + "] from remote location");
            _currentDownloads.Add(bundleID);
            // Registered before the download starts, so the record has the callbacks when the
            // outcome is known. From here on Process does not call them itself.
            record.AddLoadingRequest(successCallback, failureCallback, customData, loadBundle);
            try
            {
                // The slot is freed once the web request has ended, also when the record keeps its download for a batch.
                yield return record.Download(commitRemoteToLocal);
            }
            finally
            {
                _currentDownloads.Remove(bundleID);
            }
            yield break;
        }
        BundleConfig.Verbose("Loading bundle [" + bundleID + "] from local cache");
        if (loadBundle)
        {
            record.AddLoadingRequest(successCallback, failureCallback, customData, true);
            yield return record.LoadFromLocal();
        }
        else
        {
            // A local copy is enough for a download-only request, so success is reported although
            // the record may not be loaded. CheckCompletion skips such records for this reason.
            successCallback?.Invoke(record, customData);
        }
    }

    /// <summary>
    /// Snapshot of each known dependency's failure count at the start of the wait, so failures from
    /// earlier requests are not held against this one. Names the library does not know are left out
    /// and cannot be reported by FailedDependency. The indexer accepts two names that lead to the
    /// same record.
    /// </summary>
    private static Dictionary<BundleInfo, int> DependencyFailures(BundleInfo record)
    {
        var failures = new Dictionary<BundleInfo, int>();
        var library = BundleLibrary.Instance;
        foreach (string name in record.RemoteDependencies)
        {
            var dependency = library.GetBundleInfo(name, false);
            if (dependency is not null)
                failures[dependency] = dependency.DownloadFailures;
        }
        return failures;
    }

    /// <summary>The name of a dependency that failed a download since the wait began and is idle, or null.</summary>
    private static string? FailedDependency(BundleInfo record, Dictionary<BundleInfo, int> failuresBefore)
    {
        foreach (var (dependency, before) in failuresBefore)
        {
            // With a count of 2 in the snapshot, a third failure makes the dependency count as
            // failed, unless another request is loading it again or has loaded it since.
            if (dependency.DownloadFailures > before && !dependency.IsLoading && !dependency.IsLoaded)
                return dependency.Name;
        }
        return null;
    }

    private DownloadBundleHelper? CreateBatch(IEnumerable<string> bundleIDs, bool updateIfAvailable,
        BundleInfo.OnBundleLoadSucceededDelegate? successCallback, BundleInfo.OnBundleLoadFailedDelegate? failureCallback, object? customData,
        bool loadBundle)
    {
        // The records are looked up here at once, without the wait that Process has, so the
        // dictionary should be loaded before a batch is requested, as
        // AssetsSceneManager.LoadRoutine ensures.
        var library = BundleLibrary.Instance;
        var mains = new List<BundleInfo>();
        var dependencies = new List<BundleInfo>();
        foreach (string name in bundleIDs.ToArray())
        {
            var record = library.GetBundleInfo(name, false);
            if (record is null)
            {
                EngineLog.Error("=========== Bundle: " + name + " does not exist");
                failureCallback?.Invoke(null, BundleInfo.ErrorCode.BundleNameDoesNotExist, "Bundle: " + name + " does not exist", customData);
                // One unknown name ends the whole batch before any member has started, so there is
                // nothing to clean up. The caller gets both the failure callback and a null
                // result.
                return null;
            }
            mains.Add(record);
            foreach (var dependency in record.GetDependenciesToDownload(updateIfAvailable, false))
            {
                // Main bundles that share a dependency wait for it once: two mains that both need
                // the same one give three members, not four.
                if (!dependencies.Contains(dependency))
                    dependencies.Add(dependency);
            }
        }
        var batch = new DownloadBundleHelper(mains, dependencies, successCallback, failureCallback, customData, loadBundle);
        // Members are started uncommitted, because the batch commits them together at the end. If
        // they are all loaded already, they answer inside this loop, and the caller's success
        // callback runs before the batch is returned.
        foreach (var record in dependencies.Concat(mains).ToArray())
            BundleProcessHelper(record.Name, updateIfAvailable, batch.OnMemberSucceeded, batch.OnMemberFailed, null, false, false, loadBundle);
        _downloadBundleHelpers.Add(batch);
        return batch;
    }

    internal static void ResetStatics() => ResetInstance();
}
