/*
 * Holds the record of one bundle variant and works out where its copy lives, what type it is and
 * how well it suits the device. The constructor builds the name and hands the rest to SetInfos,
 * which splits the path, picks the cache path, fills either the local or the remote half of the
 * state and settles the type through the extension table. Local and remote values sit side by
 * side, so an update shows as a difference in version. The static extension table is built on
 * first use and shared by all records.
 */
using Zeph.Engine.Bundles;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// One bundle variant: its type, its local and its remote state, and the callers waiting for its load. The
/// loading behaviour is in BundleInfoLoading.cs.
/// </summary>
public sealed partial class BundleInfo
{
    /// <summary>
    /// NotAvailable has two uses in SetInfos: as an argument it asks for the type to be derived
    /// from the extension, and as a result it marks a record whose extension is not that of a built
    /// bundle.
    /// </summary>
    public enum BundleTypes
    {
        NotAvailable = 0,
        Prefab = 1,
        Scene = 2,
        Texture2D = 3,
        Audio = 4,
        Tracker = 5,
        Mesh = 6,
        Material = 7,
    }

    public enum ErrorCode
    {
        BundleNameDoesNotExist = 0,
        CannotFindBundleLocally = 1,
        WWWError = 2,
        BundleLoadError = 3,
    }

    /// <summary>
    /// customData comes back exactly as it was given in the LoadingRequest, so a caller can tell
    /// its own requests apart.
    /// </summary>
    public delegate void OnBundleLoadSucceededDelegate(BundleInfo? bundleInfo, object? customData);

    public delegate void OnBundleLoadFailedDelegate(BundleInfo? bundleInfo, ErrorCode errorCode, string error, object? customData);

    /// <summary>One waiting caller.</summary>
    public readonly record struct LoadingRequest(
        OnBundleLoadSucceededDelegate? OnSuccess,
        OnBundleLoadFailedDelegate? OnFailure,
        object? CustomData,
        bool LoadBundle);

    /// <summary>
    /// Zero ticks in UTC, the same instant as DateTime.MinValue. WipeLocalAsset puts it back when
    /// the local copy goes.
    /// </summary>
    private static readonly DateTime s_zeroDate = new(0, DateTimeKind.Utc);
    /// <summary>
    /// Null until the first lookup. Keys are lower case with a leading dot; the value says whether
    /// the key itself is a built bundle's extension.
    /// </summary>
    private static Dictionary<string, (BundleTypes Type, bool IsBundle, string BundleExtension)>? s_extensions;

    private readonly string _id;
    private readonly string _tag;
    private readonly string _name;
    /// <summary>
    /// Kept without its extension; join it with _bundleExtension to get the full relative path.
    /// </summary>
    private string _bundlePath = "";
    private string _bundleExtension = "";
    private BundleTypes _bundleType;
    private int _localVersion;
    private long _localSize;
    private bool _hasLocalBundle;
    /// <summary>
    /// Set when the file was missing from the cache path and the provider's path was taken instead.
    /// </summary>
    private bool _hasBundleProvider;
    /// <summary>
    /// Null means there is no file to read: the bundle lies in the packaged resources.
    /// </summary>
    private string? _localCachePath;
    private bool _isDirectPath;
    private bool _isInitialBundle;
    private DateTime _lastUsedUTC = s_zeroDate;
    private List<string> _localDependencies = [];
    private List<string> _localTags = [];
    private AssetBundle? _engineAssetBundle;
    private EngineObject? _engineAsset;
    private WebDownload? _www;
    /// <summary>
    /// Stays true after an uncommitted download has ended, until the asset is taken or the download
    /// is disposed of. IsHeldDownload depends on this.
    /// </summary>
    private bool _isLoading;
    private int _remoteVersion;
    private long _remoteSize;
    private List<string> _remoteDependencies = [];
    private List<string> _remoteTags = [];
    /// <summary>
    /// Raised for remote attempts that fail: a malformed URL, a web error or a wrong byte count.
    /// Failed local reads do not count.
    /// </summary>
    private int _downloadFailures;
    /// <summary>
    /// Emptied by CallSuccessDelegates and CallFailureDelegates, which answer the whole list at
    /// once.
    /// </summary>
    private readonly List<LoadingRequest> _loadRequests = [];

    public BundleInfo(string id, string tag, string bundlePath, BundleTypes bundleType, bool isDirectPath, bool isInitialBundle,
        bool local, int version, long size, DateTime lastUsedUTC, List<string> tags, List<string> dependencies)
    {
        _id = id ?? "";
        _tag = tag ?? "";
        // The name is the id alone without a tag. With '@' as the detection character, id "hero"
        // and tag "de" give "hero@de". Dependencies are looked up by this kind of name.
        _name = _tag.Length == 0 ? _id : _id + BundleConfig.Instance.TagsDetectionCharacter + _tag;
        SetInfos(bundlePath, bundleType, isDirectPath, isInitialBundle, local, version, size, lastUsedUTC, tags, dependencies);
    }

    /// <summary>The zero date: never used.</summary>
    public static DateTime ZeroDate => s_zeroDate;

    public string ID => _id;
    public string Tag => _tag;
    public string Name => _name;
    public string BundlePath => _bundlePath;
    public string BundleExtension => _bundleExtension;
    public BundleTypes BundleType => _bundleType;
    public bool HasLocalBundle => _hasLocalBundle;
    public bool HasBundleProvider => _hasBundleProvider;
    public bool IsDirectPath => _isDirectPath;
    public bool IsInitialAsset => _isInitialBundle;
    public string? LocalCachePath => _localCachePath;
    public DateTime LastUsedUTC => _lastUsedUTC;
    public int DownloadFailures => _downloadFailures;

    public EngineObject? Asset
    {
        // The reference may outlast the engine object, so it is handed out while IsAlive holds and
        // reads as null afterwards.
        get => _engineAsset.IsAlive() ? _engineAsset : null;
        set => _engineAsset = value;
    }

    public int LocalVersion { get => _localVersion; set => _localVersion = value; }
    public long LocalSize { get => _localSize; set => _localSize = value; }
    /// <summary>
    /// Null becomes an empty list, so loops over the list need no null check. The list itself is
    /// stored, not a copy, and later changes by the caller show up here.
    /// </summary>
    public List<string> LocalDependencies { get => _localDependencies; set => _localDependencies = value ?? []; }
    public List<string> LocalTags { get => _localTags; set => _localTags = value ?? []; }
    public int RemoteVersion { get => _remoteVersion; set => _remoteVersion = value; }
    public long RemoteSize { get => _remoteSize; set => _remoteSize = value; }
    public List<string> RemoteDependencies { get => _remoteDependencies; set => _remoteDependencies = value ?? []; }
    public List<string> RemoteTags { get => _remoteTags; set => _remoteTags = value ?? []; }

    /// <summary>Callers waiting for the load under way.</summary>
    public int PendingRequestCount => _loadRequests.Count;

    /// <summary>Sets the path, type and cache path, and the local state (local) or the remote state (not local).</summary>
    public void SetInfos(string bundlePath, BundleTypes bundleType, bool isDirectPath, bool isInitialBundle, bool local, int version,
        long size, DateTime lastUsedUTC, List<string> tags, List<string> dependencies)
    {
        bundlePath ??= "";
        int point = bundlePath.LastIndexOf('.');
        int slash = bundlePath.LastIndexOfAny(['/', '\\']);
        // The dot must come after the last slash to count as an extension. "ui/menu.prefab" splits
        // into "ui/menu" and ".prefab"; in "ui.v2/menu" the dot is at 2 and the slash at 5, so the
        // extension is empty. With neither present both are -1 and the path is kept whole.
        if (point > slash)
        {
            _bundlePath = bundlePath[..point];
            _bundleExtension = bundlePath[point..];
        }
        else
        {
            _bundlePath = bundlePath;
            _bundleExtension = "";
        }
        _bundleType = bundleType;

        var config = BundleConfig.Instance;
        // A direct path wins over the initial flag and is used as given, with no folder put before
        // it.
        if (isDirectPath)
        {
            _localCachePath = bundlePath;
        }
        else if (isInitialBundle)
        {
            if (config.InitialBundlesAreInResourcesFolder)
            {
                // Packaged resources are addressed by name and have no file path; LoadFromLocal
                // takes null as a sign to read from them.
                _localCachePath = null;
            }
            else
            {
                string root = config.InitialBundlesAreInStreamingAssetsFolder ? EnginePaths.StreamingAssets : BundleTools.GetBundleDirectory();
                _localCachePath = root + "/" + config.RuntimeInitialBundlesPath + "/" + _bundlePath + _bundleExtension;
            }
        }
        else
        {
            _localCachePath = BundleLibrary.CacheDirectory + _bundlePath + _bundleExtension;
        }

        var provider = BundleLibrary.BundleProvider;
        if (local)
        {
            _localVersion = version;
            _hasLocalBundle = true;
            _isDirectPath = isDirectPath;
            _isInitialBundle = isInitialBundle;
            _localTags = tags ?? [];
            _localDependencies = dependencies ?? [];
            _lastUsedUTC = lastUsedUTC;
            _localSize = size;
            // An initial bundle is taken at its word, because its copy may have no file that could
            // be checked here.
            if (!isInitialBundle)
            {
                // The provider is asked when the cache has no file. It gets the path as passed in,
                // extension included.
                if (!FileExists(_localCachePath) && provider is not null)
                {
                    _localCachePath = provider.GetPath(bundlePath);
                    _hasBundleProvider = true;
                }
                // Checked again because the path may now be the provider's. If that file is
                // missing too, the local half is reset to "no copy", so the record can be fetched
                // anew instead of failing at load time.
                if (!FileExists(_localCachePath))
                {
                    BundleConfig.Verbose("Could not find cached asset at: " + _localCachePath);
                    _localVersion = 0;
                    _localSize = 0;
                    _hasLocalBundle = false;
                    _hasBundleProvider = false;
                }
                else if (size == 0)
                {
                    _localSize = new FileInfo(_localCachePath!).Length;
                }
            }
        }
        else
        {
            _remoteDependencies = dependencies ?? [];
            _remoteTags = tags ?? [];
            _remoteSize = size;
            _remoteVersion = version;
        }

        var tableType = GetTypeFromExtension(_bundleExtension, out bool isBundleExtension, out _);
        // A type given by the caller wins over the table at this point; the check below can still
        // take it away.
        if (_bundleType == BundleTypes.NotAvailable)
            _bundleType = tableType;
        bool servedByProvider = _hasBundleProvider && provider is not null && !provider.IsNormalBundles;
        // Outside initial bundles and special providers a record must name a built bundle.
        // "icons/a.tx2d" stays Texture2D, while "icons/a.png" is a source extension and ends as
        // NotAvailable, even if the caller passed a type.
        if (!isInitialBundle && !isBundleExtension && !servedByProvider)
            _bundleType = BundleTypes.NotAvailable;
    }

    /// <summary>The type of an extension, whether it is a built bundle's extension, and that type's bundle extension.</summary>
    public static BundleTypes GetTypeFromExtension(string? extension, out bool bundleType, out string bundleExtension)
    {
        s_extensions ??= BuildExtensionTable();
        // The table compares ordinally, so case is folded here, by invariant rules to be
        // independent of the device's language. "PNG" becomes ".png" and yields Texture2D, false
        // and ".tx2d".
        string key = (extension ?? "").ToLowerInvariant();
        if (key.Length > 0 && key[0] != '.')
            key = "." + key;
        if (key.Length > 0 && s_extensions.TryGetValue(key, out var found))
        {
            bundleType = found.IsBundle;
            bundleExtension = found.BundleExtension;
            return found.Type;
        }
        // Unknown, empty and null extensions end here; ".na" keeps the out value non-null.
        bundleType = false;
        bundleExtension = ".na";
        return BundleTypes.NotAvailable;
    }

    /// <summary>The local state as a dictionary entry.</summary>
    public EngineBundleDictionary.Entry GenerateBundleDictionaryInfo()
    {
        // The lists are copied into the entry, so later changes to the record's lists do not reach
        // it. SpecifyKind relabels the zero date as local without shifting its ticks.
        var entry = new EngineBundleDictionary.Entry
        {
            ID = _id,
            Tag = _tag,
            Path = _bundlePath + _bundleExtension,
            BundleType = _bundleType,
            Version = _localVersion,
            AssetFileSize = _localSize,
            LastUsed = _lastUsedUTC,
            LastAssetModification = DateTime.SpecifyKind(s_zeroDate, DateTimeKind.Local),
            IsDirectPath = _isDirectPath,
            IsInitialBundle = _isInitialBundle,
            Dependencies = [.. _localDependencies],
            Tags = [.. _localTags],
        };
        return entry;
    }

    /// <summary>The score of this variant for the device; int.MinValue when it is excluded.</summary>
    public int CalculateBundleTagWeight()
    {
        var config = BundleConfig.Instance;
        string language = config.CurrentLanguage.ToString();
        string generation = config.CurrentiDeviceGeneration.ToString();
        string resolution = config.CurrentResolutionWidth.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + BundleTags.kResolutionDelimiter
            + config.CurrentResolutionHeight.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each tag takes the first branch that matches, by exact, case-sensitive comparison, and
        // adds its weight. Unmatched tags add nothing, and a tag listed twice counts twice.
        int weight = 0;
        bool hasRetinaTag = false;
        foreach (string tag in _localTags)
        {
            if (tag == config.RetinaTag)
            {
                hasRetinaTag = true;
                // On a retina device the tag earns its weight. On another device it earns nothing,
                // or excludes the variant when the display is constrained.
                if (config.CurrentRetinaDisplay)
                    weight += config.WeightOfRetinaDisplay;
                else if (config.CurrentRetinaDisplayConstrained)
                    return int.MinValue;
            }
            else if (tag == language)
            {
                weight += config.WeightOfLanguage;
            }
            else if (tag == generation)
            {
                // An Unknown generation proves no match, so a tag spelled that way scores nothing.
                if (config.CurrentiDeviceGeneration != BundleTags.iDeviceGeneration.Unknown)
                    weight += config.WeightOfiDeviceGeneration;
            }
            else if (tag == resolution)
            {
                weight += config.WeightOfResolution;
            }
            else if (config.CurrentTags.Contains(tag) && config.WeightOfTags.TryGetValue(tag, out int custom))
            {
                weight += custom;
            }
        }
        // The mirror case: a missing retina tag suits a device without such a display. With a
        // retina weight of 4 and a language weight of 8, a variant tagged with just the language
        // scores 12 on a plain device and 8 on an unconstrained retina one.
        if (!hasRetinaTag)
        {
            if (!config.CurrentRetinaDisplay)
                weight += config.WeightOfRetinaDisplay;
            else if (config.CurrentRetinaDisplayConstrained)
                return int.MinValue;
        }
        return weight;
    }

    /// <summary>
    /// True when a dictionary path stays inside the bundle cache folder: not empty, not rooted, no drive, no ".."
    /// segment.
    /// </summary>
    public static bool IsConfinedBundlePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        // The colon test catches drive letters on platforms where IsPathRooted does not know them.
        if (path[0] is '/' or '\\' || path.Contains(':') || Path.IsPathRooted(path))
            return false;
        // Both separators are split on every platform. "a/../b" is refused though it would end up
        // inside, while "a/..b" passes because the segment must equal "..".
        foreach (string segment in path.Split('/', '\\'))
        {
            if (segment == "..")
                return false;
        }
        return true;
    }

    public override string ToString() => _name;

    private static bool FileExists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    private static Dictionary<string, (BundleTypes, bool, string)> BuildExtensionTable()
    {
        var table = new Dictionary<string, (BundleTypes, bool, string)>(StringComparer.Ordinal);
        void Add(BundleTypes type, string bundleExtension, params string[] sources)
        {
            // The built extension maps to itself and is the entry flagged true; the source
            // extensions point to it and are flagged false. Adding a key twice would let the later
            // entry win.
            table[bundleExtension] = (type, true, bundleExtension);
            foreach (string source in sources)
                table[source] = (type, false, bundleExtension);
        }
        Add(BundleTypes.Scene, ".engine3d", ".engine");
        Add(BundleTypes.Prefab, ".bundle", ".prefab");
        Add(BundleTypes.Texture2D, ".tx2d", ".psd", ".tiff", ".jpg", ".tga", ".exr", ".png", ".gif", ".bmp", ".iff", ".pict");
        Add(BundleTypes.Audio, ".audio", ".aiff", ".wav", ".mp3", ".ogg");
        Add(BundleTypes.Tracker, ".tracker", ".xm", ".mod", ".it", ".s3m");
        Add(BundleTypes.Mesh, ".mesh", ".fbx", ".dae", ".3ds", ".dxf", ".obj", ".ma", ".mb", ".c4d", ".max", ".jas", ".lxo", ".blend");
        Add(BundleTypes.Material, ".material", ".mat");
        return table;
    }

    /// <summary>
    /// Builds the table if it is not there yet, so the count does not depend on an earlier lookup.
    /// </summary>
    internal static int ExtensionTableCount => (s_extensions ??= BuildExtensionTable()).Count;

    /// <summary>
    /// The next lookup builds the table again.
    /// </summary>
    internal static void ResetStatics() => s_extensions = null;
}
