/*
 * Keeps one table of bundle variants, keyed by lower-case id and then by lower-case tag, and fills
 * it by merging dictionaries. StartService starts the load routines; they pass what they read to
 * MergeDictionary, which changes the table, and when it reports changes they call FindNewContent
 * to recount what is new or outdated. The loaded flags record that a step has ended, and they hold
 * back saving, counting and the download list until then. Lookups, saving, cache pruning and bulk
 * unloading all read the same table, so a cached file survives pruning only if the merged records
 * already name it.
 */
using System.Collections;
using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>
/// The hosted service that knows every bundle variant: fills its table from the packaged dictionaries when the host
/// starts it, merges a remote dictionary when enabled, answers lookups by name, writes the local dictionary file,
/// prunes and measures the bundle cache folder and unloads bundles in bulk.
/// </summary>
public sealed class BundleLibrary : EngineService<BundleLibrary>
{
    /// <summary>An alternative source of local bundles; none is installed in the game.</summary>
    public interface IBundleProvider
    {
        /// <summary>The provider serves ordinary bundle files.</summary>
        bool IsNormalBundles { get; }

        /// <summary>
        /// Called first in StartService, before the configuration is read, so it also runs when
        /// UseEngineProject skips the dictionaries.
        /// </summary>
        void Start(BundleLibrary library);

        void Update(BundleLibrary library);

        string GetPath(string bundlePath);

        bool WipeAsset(string bundlePath);

        EngineObject? LoadAsset(string bundlePath, string extension);

        void LoadScene(string bundlePathWithExtension);

        void LoadSceneAdditive(string bundlePathWithExtension);
    }

    /// <summary>The variants of one id, by lower-case tag ("" for the plain variant), in insertion order.</summary>
    public sealed class BundleDictionary : IEnumerable<KeyValuePair<string, BundleInfo>>
    {
        /// <summary>
        /// The comparer is ordinal, so "HD" and "hd" would be two variants; callers lower-case the
        /// tag before they use it as a key.
        /// </summary>
        private readonly OrderedDictionary<string, BundleInfo> _variants = new(StringComparer.Ordinal);

        public int Count => _variants.Count;

        public IEnumerable<BundleInfo> Values => _variants.Values;

        /// <summary>
        /// Reading a missing tag throws KeyNotFoundException, so use TryGetValue when in doubt.
        /// Writing an existing tag replaces the record in its old position, and a new tag goes to
        /// the end.
        /// </summary>
        public BundleInfo this[string tag]
        {
            get => _variants[tag];
            set => _variants[tag] = value;
        }

        /// <summary>
        /// The record is null when the result is false, although its type does not say so.
        /// </summary>
        public bool TryGetValue(string tag, out BundleInfo record) => _variants.TryGetValue(tag, out record!);

        public bool Remove(string tag) => _variants.Remove(tag);

        public IEnumerator<KeyValuePair<string, BundleInfo>> GetEnumerator() => _variants.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Must be assigned before StartService runs, or the provider's Start is not called;
    /// UpdateService reads the field afresh on each call.
    /// </summary>
    public static IBundleProvider? BundleProvider;

    /// <summary>
    /// Handlers must accept a null record: the local steps pass null for both arguments, and so
    /// does the remote step when no remote paths are configured.
    /// </summary>
    public BundleInfo.OnBundleLoadSucceededDelegate? OnLocalDictionarySucceeded;
    public BundleInfo.OnBundleLoadSucceededDelegate? OnRemoteDictionarySucceeded;
    public BundleInfo.OnBundleLoadFailedDelegate? OnLocalDictionaryFailed;
    public BundleInfo.OnBundleLoadFailedDelegate? OnRemoteDictionaryFailed;

    /// <summary>
    /// Keys are lower-case ids under an ordinal comparer. An id can stay here with no variants
    /// left, because pruning removes tags but not the id.
    /// </summary>
    private readonly OrderedDictionary<string, BundleDictionary> _bundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Set at the end of the "2" packaged step, or when the local dictionary file has been dealt
    /// with, whether or not anything was merged.
    /// </summary>
    private bool _localBundleDictionaryLoaded;
    /// <summary>
    /// Set by LoadLocalInitialAssetInfoDictionary, for both places the initial dictionary can come
    /// from.
    /// </summary>
    private bool _localResourcesBundleDictionaryLoaded;
    /// <summary>
    /// Means that the remote step has ended, not that it succeeded: it is also set when there are
    /// no remote paths or when every path failed.
    /// </summary>
    private bool _remoteBundleDictionaryDownloaded;
    private int _numberOfNewBundles;
    private long _sizeOfNewBundles;
    private int _numberOfUpdatedBundles;
    private long _sizeOfUpdatedBundles;
    /// <summary>
    /// A snapshot taken by RefreshCacheFolderSize; it does not follow later writes or deletions by
    /// itself.
    /// </summary>
    private long _cacheFolderSize;
    private int _dictionaryVersion;

    /// <summary>
    /// Both local steps must have ended. SaveLocalDictionary relies on this, since saving halfway
    /// through the start would write a file that lacks records still to be merged.
    /// </summary>
    public bool LocalBundleDictionaryLoaded => _localBundleDictionaryLoaded && _localResourcesBundleDictionaryLoaded;
    public bool RemoteBundleDictionaryDownloaded => _remoteBundleDictionaryDownloaded;
    /// <summary>
    /// This is the live table, not a copy; changes made through it do not raise DictionaryVersion.
    /// </summary>
    public OrderedDictionary<string, BundleDictionary> BundleInfos => _bundles;
    public long CacheFolderSize => _cacheFolderSize;
    public string LocalDictionaryDirectory => CacheDirectory;
    public string LocalDictionaryPath => LocalDictionaryDirectory + BundleConfig.Instance.BundlesDictionaryName + ".xml";
    public int DictionaryVersion => _dictionaryVersion;
    public int NumberOfNewBundles => _numberOfNewBundles;
    public long SizeOfNewBundles => _sizeOfNewBundles;
    public int NumberOfUpdatedBundles => _numberOfUpdatedBundles;
    public long SizeOfUpdateBundles => _sizeOfUpdatedBundles;

    /// <summary>The local bundle cache folder: the persistent data folder, "/", the cache folder name, "/".</summary>
    public static string CacheDirectory => EnginePaths.PersistentData + "/" + BundleConfig.Instance.BundlesCacheFolder + "/";

    /// <summary>True when the path lies inside the bundle cache folder.</summary>
    public static bool IsInsideCacheFolder(string path)
    {
        try
        {
            // The folder keeps its closing separator in the full path, so a sibling such as
            // "cacheOld" does not pass for "cache". Resolving both paths first also removes ".."
            // parts before they are compared.
            string folder = Path.GetFullPath(CacheDirectory);
            return Path.GetFullPath(path).StartsWith(folder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // A path that cannot be resolved counts as outside.
            return false;
        }
    }

    /// <summary>Every record, ids in insertion order and tags within an id.</summary>
    public IEnumerable<BundleInfo> AllBundleInfos()
    {
        // Both loops walk copies, so a caller may add or remove records while iterating. The inner
        // copy is made only when its id is reached, so it shows changes made up to that moment.
        foreach (var inner in _bundles.Values.ToArray())
        {
            foreach (var record in inner.Values.ToArray())
                yield return record;
        }
    }

    public override void StartService()
    {
        BundleProvider?.Start(this);
        var config = BundleConfig.Instance;
        // With the engine project in use no dictionary is read; all steps are marked as ended at
        // once so that nothing waits for them.
        if (config.UseEngineProject)
        {
            _localBundleDictionaryLoaded = true;
            _localResourcesBundleDictionaryLoaded = true;
            _remoteBundleDictionaryDownloaded = true;
            return;
        }
        StartRoutine(LoadLocalResourcesAssetInfoDictionary());
        StartRoutine(LoadLocalResourcesAssetInfoDictionary2());
        StartRoutine(LoadLocalInitialAssetInfoDictionary());
        // When this is off, the remote flag stays false: the new and updated counts remain zero
        // and GetAllBundlesToDownload yields nothing until a remote refresh has ended.
        if (config.UseRemoteDictionary)
            StartRoutine(LoadRemoteBundleDictionary());
    }

    public override void UpdateService() => BundleProvider?.Update(this);

    public override void OnApplicationPauseOrQuit() => SaveLocalDictionary();

    public IEnumerator LoadLocalResourcesAssetInfoDictionary()
    {
        var config = BundleConfig.Instance;
        EngineLog.Info("LoadLocalResourcesAssetInfoDictionary()  " + config.BundlesDictionaryName);
        var asset = PackagedResources.Load<EngineBundleDictionary>(config.RuntimeInitialBundlesPath + "/" + config.BundlesDictionaryName);
        // A missing asset is simply skipped. No flag is set here, because the "2" dictionary that
        // follows completes this local step.
        if (asset is not null && MergeDictionary(asset.Dictionary, true) > 0)
            FindNewContent();
        // Makes the method an iterator, so its body runs when the routine is advanced and not when
        // the method is called.
        yield break;
    }

    public IEnumerator LoadLocalResourcesAssetInfoDictionary2()
    {
        var config = BundleConfig.Instance;
        EngineLog.Info("LoadLocalResourcesAssetInfoDictionary2()  " + config.BundlesDictionaryName + "2");
        var asset = PackagedResources.Load<EngineBundleDictionary>(config.RuntimeInitialBundlesPath + "/" + config.BundlesDictionaryName + "2");
        if (asset is not null && MergeDictionary(asset.Dictionary, true) > 0)
        {
            _dictionaryVersion++;
            FindNewContent();
            OnLocalDictionarySucceeded?.Invoke(null, null);
        }
        // Set even when no asset was found; otherwise saving and counting would stay blocked for
        // games without this dictionary.
        _localBundleDictionaryLoaded = true;
        yield break;
    }

    public IEnumerator LoadLocalInitialAssetInfoDictionary()
    {
        var config = BundleConfig.Instance;
        if (config.InitialBundlesAreInResourcesFolder)
        {
            var asset = PackagedResources.Load<EngineBundleDictionary>(config.RuntimeInitialBundlesPath + "/" + config.InitialBundlesDictionaryName);
            if (asset is not null && MergeDictionary(asset.Dictionary, true) > 0)
            {
                _dictionaryVersion++;
                FindNewContent();
            }
            _localResourcesBundleDictionaryLoaded = true;
            yield break;
        }

        // A temporary record used only to load the dictionary asset; it never enters the table.
        // The flags mean no direct path, initial and local.
        var record = new BundleInfo(config.InitialBundlesDictionaryName, "", config.InitialBundlesDictionaryName + ".asset",
            BundleInfo.BundleTypes.Prefab, false, true, true, 0, 0, BundleInfo.ZeroDate, [], []);
        yield return record.LoadFromLocal();
        if (record.Asset is EngineBundleDictionary dictionary)
        {
            if (MergeDictionary(dictionary.Dictionary, true) > 0)
            {
                _dictionaryVersion++;
                FindNewContent();
            }
        }
        else
        {
            EngineLog.Info("Initial dictionary failed to load");
        }
        // Unloading has to follow the merge, which still reads the loaded dictionary asset.
        record.UnloadBundle(true);
        record.DisposeOfWWWData();
        _localResourcesBundleDictionaryLoaded = true;
    }

    public IEnumerator LoadRemoteBundleDictionary()
    {
        var config = BundleConfig.Instance;
        int count = config.BundleRemotePaths.Count;
        // Having nowhere to look counts as success, so the step ends and listeners are told.
        if (count == 0)
        {
            _remoteBundleDictionaryDownloaded = true;
            EngineLog.Info("LoadRemoteBundleDictionary() - Remote dictionary loaded");
            OnRemoteDictionarySucceeded?.Invoke(null, null);
            yield break;
        }
        EngineLog.Info("LoadRemoteBundleDictionary() - Remote dictionary NOT loaded. Checking " + count + " BundleRemotePaths");
        // One attempt for each configured path. With three paths where the first fails and the
        // second merges, the index is raised once and stays on the path that worked.
        for (int i = 0; i < count; i++)
        {
            var record = new BundleInfo(config.BundlesDictionaryName, "", config.BundlesDictionaryName + ".asset",
                BundleInfo.BundleTypes.Prefab, false, false, false, 0, 0, BundleInfo.ZeroDate, [], []);
            yield return record.Download(false);
            // The tests run in order and stop at the first failure, so the asset is taken only
            // from a finished download and merged only if it is a dictionary. An attempt counts
            // only when the merge changed something; otherwise the loop moves on.
            bool merged = record.IsDoneLoading && record.GetAssetFromWWW()
                && record.Asset is EngineBundleDictionary dictionary && MergeDictionary(dictionary.Dictionary, false) > 0;
            // Runs after each attempt, good or bad, so no attempt leaves its bundle loaded. The
            // success callback therefore receives a record that is already unloaded.
            record.UnloadBundle(true);
            record.DisposeOfWWWData();
            if (merged)
            {
                _dictionaryVersion++;
                // The step counts as ended before the recount, so new content is counted.
                _remoteBundleDictionaryDownloaded = true;
                FindNewContent();
                OnRemoteDictionarySucceeded?.Invoke(record, null);
                yield break;
            }
            config.CurrentBundlePathIndex++;
        }
        // The step ends here too, so the download list can still be built from the records at
        // hand.
        _remoteBundleDictionaryDownloaded = true;
        OnRemoteDictionaryFailed?.Invoke(null, BundleInfo.ErrorCode.BundleLoadError, "Cannot load remote dictionary", null);
    }

    /// <summary>Reads the local dictionary file back; an unreadable file is kept as ".bad".</summary>
    public IEnumerator LoadLocalAssetInfoDictionary()
    {
        string path = LocalDictionaryPath;
        if (!File.Exists(path))
        {
            // No file yet is a normal state, not a failure; pruning and measuring are skipped on
            // this path.
            _localBundleDictionaryLoaded = true;
            yield break;
        }
        EngineBundleDictionary.BundleDictionary? dictionary = null;
        try
        {
            dictionary = EngineBundleDictionary.BundleDictionary.FromXml(SafeFile.ReadAllText(path, SafeFile.MaxDataBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            OnLocalDictionaryFailed?.Invoke(null, BundleInfo.ErrorCode.CannotFindBundleLocally, "Cannot load local dictionary", null);
            bool kept = SafeFile.KeepAsBad(path);
            EngineLog.Error("BundleLibrary - Cannot load local dictionary " + path + ": " + e.Message
                + (kept ? " (kept as " + SafeFile.BadPath(path) + ")" : ""));
        }
        if (dictionary is not null && MergeDictionary(dictionary, true) > 0)
        {
            _dictionaryVersion++;
            FindNewContent();
            OnLocalDictionarySucceeded?.Invoke(null, null);
        }
        _localBundleDictionaryLoaded = true;
        // Must follow the merge, because records read from the file keep their cached bundles from
        // being deleted. The size is measured last so that it leaves out what was just removed.
        DeleteBundlesNotInAssetDictionary();
        RefreshCacheFolderSize();
        yield return null;
    }

    /// <summary>Merges entries as local or remote state; returns the number of changes.</summary>
    public int MergeDictionary(EngineBundleDictionary.BundleDictionary dictionary, bool local)
    {
        int changes = 0;
        var report = new StringBuilder();
        var seen = new HashSet<(string Id, string Tag)>();
        var entries = dictionary?.Bundles ?? [];
        foreach (var entry in entries)
        {
            // Skipped entries are not noted as seen, so in a remote merge they count as absent
            // when records are pruned below.
            if (entry is null || string.IsNullOrEmpty(entry.ID) || entry.Version < 1)
                continue;
            if (!local && !BundleInfo.IsConfinedBundlePath(entry.Path))
            {
                EngineLog.Error("MergeDictionary() - remote entry '" + entry.ID + "' refused: its path '" + entry.Path + "' leaves the bundle folder");
                continue;
            }
            // A local direct path is written and deleted where it points, so it must stay in the game's data folder.
            if (local && entry.IsDirectPath && !ImageSourceTool.IsInsideDataFolder(entry.Path))
            {
                EngineLog.Error("MergeDictionary() - local entry '" + entry.ID + "' refused: its direct path '" + entry.Path + "' is outside the data folder");
                continue;
            }
            string lowerId = entry.ID.ToLowerInvariant();
            string lowerTag = (entry.Tag ?? "").ToLowerInvariant();
            report.Append("\tlowerID=").Append(lowerId).Append(" lowerTag=").Append(lowerTag).Append('\n');
            // Noted before the versions are compared, so an entry that brings nothing newer still
            // protects its record from pruning.
            seen.Add((lowerId, lowerTag));
            // A remote dictionary never names a file outside the cache folder.
            bool directPath = local && entry.IsDirectPath;
            var tags = entry.Tags ?? [];
            var dependencies = entry.Dependencies ?? [];

            if (_bundles.TryGetValue(lowerId, out var inner) && inner.TryGetValue(lowerTag, out var record))
            {
                // Each side is compared with its own version. A record with local version 2 and
                // remote version 4 takes a local entry of version 3 but ignores a remote one of
                // version 4. On equal versions the entry merged first stays.
                int current = local ? record.LocalVersion : record.RemoteVersion;
                if (entry.Version > current)
                {
                    // Updates the existing record instead of replacing it, so code that holds the
                    // record sees the new values.
                    record.SetInfos(entry.Path, entry.BundleType, directPath, entry.IsInitialBundle, local, entry.Version,
                        entry.AssetFileSize, entry.LastUsed, tags, dependencies);
                    changes++;
                }
                continue;
            }
            if (inner is null)
            {
                inner = new BundleDictionary();
                _bundles[lowerId] = inner;
            }
            // Reached both for a new id and for a new tag under a known id.
            inner[lowerTag] = new BundleInfo(entry.ID, entry.Tag ?? "", entry.Path, entry.BundleType, directPath, entry.IsInitialBundle,
                local, entry.Version, entry.AssetFileSize, entry.LastUsed, tags, dependencies);
            changes++;
        }
        EngineLog.Info("MergeDictionary() dictionary.Bundles.Count=" + entries.Count + "\n" + report);
        EngineLog.Info("MergeDictionary() - local=" + (local ? "True" : "False"));

        if (!local)
        {
            // A remote dictionary is taken as the full list: a variant it does not name is dropped
            // unless a local copy exists. The loops walk copies because entries are removed on the
            // way.
            foreach (var (id, inner) in _bundles.ToArray())
            {
                foreach (var (tag, record) in inner.ToArray())
                {
                    if (!record.HasLocalBundle && !seen.Contains((id, tag)))
                    {
                        inner.Remove(tag);
                        changes++;
                    }
                }
            }
        }
        // Counts added, updated and pruned records together; callers take any value above zero as
        // a reason to recount.
        return changes;
    }

    /// <summary>Recounts new and updated content; only once both the local and the remote step have ended.</summary>
    public void FindNewContent()
    {
        // Cleared before the check below, so the counts read zero, not stale, while a step is
        // still open.
        _numberOfNewBundles = 0;
        _sizeOfNewBundles = 0;
        _numberOfUpdatedBundles = 0;
        _sizeOfUpdatedBundles = 0;
        if (!_localBundleDictionaryLoaded || !_remoteBundleDictionaryDownloaded)
            return;
        foreach (var record in AllBundleInfos())
        {
            // Local 3 and remote 3 is up to date. Local 2 and remote 3 counts as updated if a
            // local copy exists and as new if not; either way the full remote size is added.
            if (record.LocalVersion >= record.RemoteVersion)
                continue;
            if (record.HasLocalBundle)
            {
                _numberOfUpdatedBundles++;
                _sizeOfUpdatedBundles += record.RemoteSize;
            }
            else
            {
                _numberOfNewBundles++;
                _sizeOfNewBundles += record.RemoteSize;
            }
        }
    }

    /// <summary>The first record whose lookup name matches, ignoring case; a trailing tag character is dropped.</summary>
    public BundleInfo? GetBundleInfo(string bundleID, bool localAssetFirst)
    {
        // Null becomes an empty name. Matching goes by each record's Name and not by the table
        // keys, so the lookup scans the table, and the oldest id with a match wins.
        string text = (bundleID ?? "").ToLowerInvariant();
        char tagCharacter = BundleConfig.Instance.TagsDetectionCharacter;
        if (text.Contains(tagCharacter))
        {
            EngineLog.Info("TagDetectionCharacter found in '" + bundleID + "'");
            // With '@' as the tag character, "hero@" is looked up as "hero", while "hero@hd" keeps
            // its tag.
            if (text[^1] == tagCharacter)
                text = text[..^1];
        }
        foreach (var inner in _bundles.Values)
        {
            foreach (var record in inner.Values)
            {
                if (string.Equals(record.Name.ToLowerInvariant(), text, StringComparison.Ordinal))
                    return record;
            }
        }
        return null;
    }

    public BundleInfo? GetBundleInfo(string bundleID) => GetBundleInfo(bundleID, false);

    /// <summary>Adds a delivered bundle file: direct path, initial and local.</summary>
    public void AddLocalBundleInfo(string id, string? tag, string bundlePath, BundleInfo.BundleTypes bundleType, int version,
        List<string>? tags, List<string>? dependencies, bool replaceIfAlreadyIn)
    {
        tag ??= "";
        tags ??= [];
        dependencies ??= [];
        var config = BundleConfig.Instance;
        if (config.UseTagsInFilename)
        {
            // With '@' as the tag character, "hd@en" adds "hd" and "en"; empty parts and tags
            // already listed are left out. The parts go into the caller's own list when one was
            // passed.
            foreach (string part in tag.Split(config.TagsDetectionCharacter))
            {
                if (part.Length > 0 && !tags.Contains(part))
                    tags.Add(part);
            }
        }
        string lowerId = (id ?? "").ToLowerInvariant();
        if (!_bundles.TryGetValue(lowerId, out var inner))
        {
            inner = new BundleDictionary();
            _bundles[lowerId] = inner;
        }
        string lowerTag = tag.ToLowerInvariant();
        if (inner.TryGetValue(lowerTag, out var existing))
        {
            if (!replaceIfAlreadyIn)
                return;
            // Unloaded before it is replaced, since the table would no longer lead to the old
            // record and its bundle.
            existing.UnloadBundle(true);
        }
        // Versions are not compared here, unlike in MergeDictionary: a replacement takes effect
        // even with a lower version.
        inner[lowerTag] = new BundleInfo(id ?? "", tag, bundlePath, bundleType, true, true, true, version, 0, BundleInfo.ZeroDate, tags, dependencies);
        _dictionaryVersion++;
    }

    /// <summary>Writes the records with a local copy as the local dictionary file (atomically).</summary>
    public void SaveLocalDictionary()
    {
        if (!LocalBundleDictionaryLoaded)
            return;
        var dictionary = new EngineBundleDictionary.BundleDictionary { Version = 0 };
        foreach (var record in AllBundleInfos())
        {
            if (record.HasLocalBundle)
                dictionary.Bundles.Add(record.GenerateBundleDictionaryInfo());
        }
        string path = LocalDictionaryPath;
        try
        {
            SafeFile.WriteAllText(path, dictionary.ToXml());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A failed save is logged and not thrown, so pausing or quitting goes on; the caller
            // gets no sign of it.
            EngineLog.Error("BundleLibrary - Could not save local dictionary at: " + path + ": " + e.Message);
            return;
        }
        BundleConfig.Verbose("Saved local dictionary at: " + path);
    }

    /// <summary>
    /// The ended flag is not cleared first, so lookups, counts and the download list keep working
    /// on the present table while the refresh runs.
    /// </summary>
    public void RefreshRemoteBundleDictionnary() => StartRoutine(LoadRemoteBundleDictionary());

    public void RefreshCacheFolderSize() => _cacheFolderSize = BundleTools.GetDirectorySize(LocalDictionaryDirectory);

    /// <summary>Deletes cached bundle files that no record names.</summary>
    public void DeleteBundlesNotInAssetDictionary()
    {
        string folder = LocalDictionaryDirectory;
        if (!Directory.Exists(folder))
            return;
        char tagCharacter = BundleConfig.Instance.TagsDetectionCharacter;
        // Only these two patterns are considered, so the ".xml" dictionary in the same folder is
        // left alone.
        foreach (string pattern in new[] { "*.bundle", "*.engine3d" })
        {
            // The list is completed before the first deletion, so files are not removed from a
            // folder still being enumerated.
            foreach (string file in BundleTools.GetFiles(folder, pattern).ToList())
            {
                string name = Path.GetFileNameWithoutExtension(file);
                // Gives an untagged file name the closing tag character, which GetBundleInfo drops
                // again: "hero" is looked up as "hero", and a tagged name passes unchanged.
                if (!name.Contains(tagCharacter))
                    name += tagCharacter;
                if (GetBundleInfo(name, false) is not null)
                    continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A file that cannot be deleted is logged and left, and the loop goes on with
                    // the next one.
                    EngineLog.Warning("BundleLibrary - Could not delete " + file + ": " + e.Message);
                }
            }
        }
    }

    /// <summary>The record with a local copy used longest ago; the first in table order wins ties.</summary>
    public BundleInfo? GetLastUsedBundleInfo()
    {
        // The bound starts at the present time and drops to each older record found. Records not
        // below the starting bound are passed over, and the result is null if none qualifies.
        DateTime bound = EngineTime.LocalNow;
        BundleInfo? found = null;
        foreach (var record in AllBundleInfos())
        {
            if (record.HasLocalBundle && record.LastUsedUTC < bound)
            {
                bound = record.LastUsedUTC;
                found = record;
            }
        }
        return found;
    }

    public void UnloadAllBundles(bool unloadAllLoadedObjects)
    {
        foreach (var record in AllBundleInfos())
        {
            // Records still loading are left alone and not revisited, so they can remain loaded
            // after this call.
            if (!record.IsLoading)
                record.UnloadBundle(unloadAllLoadedObjects);
        }
    }

    /// <summary>Plain variants with no local copy or an older one; empty until the remote step has ended. Lazy.</summary>
    public IEnumerable<BundleInfo> GetAllBundlesToDownload()
    {
        // Checked when the caller starts to iterate, not when the method is called.
        if (!_remoteBundleDictionaryDownloaded)
            yield break;
        foreach (string id in _bundles.Keys.ToArray())
        {
            // Finds the record whose Name equals the id; an id whose variants were all pruned can
            // give null and is then skipped.
            var record = GetBundleInfo(id, false);
            if (record is not null && (!record.HasLocalBundle || record.LocalVersion < record.RemoteVersion))
                yield return record;
        }
    }

    internal static void ResetStatics()
    {
        ResetInstance();
        // The table, flags and counts are instance fields, but this field is static and would
        // otherwise carry the old provider into the next start.
        BundleProvider = null;
    }
}
