/*
 * Holds one lazily built configuration that the rest of the bundle code reads through Instance.
 * The constructor first loads the packaged asset and picks the running platform's part, then fills
 * in the device description from the engine. Most properties pass straight through to the loaded
 * asset or to that platform part, so they change together when LoadConfiguration runs again. The
 * remote path index, the device properties and the current tags are separate run-time state, which
 * a reload leaves as it was.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>
/// The bundle system's run-time configuration: the loaded <see cref="EngineBundleConfig"/>, the running platform's
/// part, the tag weights and the device description used to choose between bundle variants. Created on first use
/// and kept for the process.
/// </summary>
public sealed class BundleConfig
{
    public const string k_ConfigResourcePath = "Services/BundleManager";

    private static BundleConfig? s_instance;

    private EngineBundleConfig _config = new();
    /// <summary>
    /// The running platform's part. When the asset has one, this is the same object as in _config,
    /// not a copy, so a change made through it also shows in the asset object.
    /// </summary>
    private EngineBundleConfig.PlatformSpecificConfig _cachedConfig = new();
    /// <summary>
    /// Rebuilt from the asset by LoadConfiguration. Keys compare by ordinal value, so two tags that
    /// differ in case have separate weights.
    /// </summary>
    private readonly Dictionary<string, int> _cachedTagWeights = new(StringComparer.Ordinal);
    /// <summary>
    /// Selects the entry of BundleRemotePaths that BundleRemotePath returns. With two locations, 0
    /// and 1 give a path and 2 gives null, which is how a caller that steps the index forward sees
    /// the end of the list.
    /// </summary>
    private int _currentBundlePathIndex;
    private bool _initialBundlesAreInResourcesFolder;
    private bool _initialBundlesAreInStreamingAssetsFolder = true;
    private readonly List<string> _currentTags = [];

    private BundleConfig()
    {
        // The order matters to code that adds to the constructor: the asset's values are in place
        // before the device description is set, and neither call may use Instance, because
        // s_instance is not assigned until the constructor returns.
        LoadConfiguration();
        SetDefaultTags();
    }

    public static BundleConfig Instance => s_instance ??= new BundleConfig();

    public bool CurrentRetinaDisplay { get; set; }

    public bool CurrentRetinaDisplayConstrained { get; set; }

    public Locales.Code CurrentLanguage { get; set; }

    public BundleTags.iDeviceGeneration CurrentiDeviceGeneration { get; set; }

    public int CurrentResolutionWidth { get; set; }

    public int CurrentResolutionHeight { get; set; }

    public EngineBundleConfig.VersioningSystems VersioningSystem => _config.VersioningSystem;
    public int ConfigVersion => _config.Version;
    public bool UseRemoteDictionary => _config.UseRemoteDictionary;
    public bool IsRetinaInEditor => _config.IsRetinaInEditor;
    public bool UseTagsInFilename => _config.UseTagsInFilename;
    public bool IsVerbose => _config.IsVerbose;
    public bool IsUselessDependencyRemoved => _config.IsUselessDependencyRemoved;
    public bool ForceInitialBundles => _config.ForceInitialBundles;
    public string RetinaTag => _config.RetinaTag;
    public int WeightOfRetinaDisplay => _config.WeightOfRetinaDisplay;
    public int WeightOfLanguage => _config.WeightOfLanguage;
    public int WeightOfiDeviceGeneration => _config.WeightOfiDeviceGeneration;
    public int WeightOfResolution => _config.WeightOfResolution;
    public int WeightOfOtherTags => _config.WeightOfOtherTags;
    public float DownloadRetryDelay => _config.DownloadRetryDelay;
    public int DownloadMaxNumRetries => _config.DownloadMaxNumRetries;
    public string BundlesSourceFolder => _config.BundlesSourceFolder;
    public string BundlesArtifactsFolder => _config.BundlesArtifactsFolder;
    public string BundlesDependenciesFolder => _config.BundlesDependenciesFolder;
    public string BundlesOutputFolder => _config.BundlesOutputFolder;
    public string BundlesCacheFolder => _config.BundlesCacheFolder;
    public string BundlesDictionaryName => _config.BundlesDictionaryName;
    public string InitialBundlesSourceFolder => _config.InitialBundlesSourceFolder;
    public string InitialBundlesDictionaryName => _config.InitialBundlesDictionaryName;
    public string P4Port => _config.P4Port;
    public string P4Path => _config.P4Path;

    /// <summary>Custom tag weights; a later tag of the asset replaced an earlier one.</summary>
    public IReadOnlyDictionary<string, int> WeightOfTags => _cachedTagWeights;

    public List<string> BundleRemotePaths => _cachedConfig.BundleRemotePaths;
    public string BuildTimeInitialBundlesPath => _cachedConfig.BuildTimeInitialBundlesPath;
    public string RuntimeInitialBundlesPath => _cachedConfig.RuntimeInitialBundlesPath;

    /// <summary>The remote location at the current index; null once the index has passed the last one.</summary>
    public string? BundleRemotePath =>
        _currentBundlePathIndex >= 0 && _currentBundlePathIndex < _cachedConfig.BundleRemotePaths.Count
            ? _cachedConfig.BundleRemotePaths[_currentBundlePathIndex]
            : null;

    public int CurrentBundlePathIndex
    {
        get => _currentBundlePathIndex;
        // Takes the number without a range check; BundleRemotePath does the check when it is read.
        set => _currentBundlePathIndex = value;
    }

    public bool InitialBundlesAreInResourcesFolder => _initialBundlesAreInResourcesFolder;

    public bool InitialBundlesAreInStreamingAssetsFolder => _initialBundlesAreInStreamingAssetsFolder;

    /// <summary>The first character of the configured text; '+' when it is empty.</summary>
    public char TagsDetectionCharacter => string.IsNullOrEmpty(_config.TagsDetectionCharacter) ? '+' : _config.TagsDetectionCharacter[0];

    /// <summary>Use the project's assets instead of bundles: only in the editor and when the asset says so.</summary>
    public bool UseEngineProject => Application.IsEditor && _config.UseEngineProject;

    public IReadOnlyList<string> CurrentTags => _currentTags;

    public void AddCurrentTag(string tag)
    {
        // Keeps the tags unique and in the order they were added. The comparison is
        // case-sensitive, so "hd" and "HD" would both stay.
        if (!_currentTags.Contains(tag))
            _currentTags.Add(tag);
    }

    /// <summary>The first part for the platform; when none, a new default part (not stored).</summary>
    public EngineBundleConfig.PlatformSpecificConfig GetPlatformSpecificConfig(DevicePlatform platform)
    {
        foreach (var part in _config.PlatformSpecificConfigs)
        {
            // Null entries in the asset's list are skipped, and the search stops at the first
            // match, so a second part for the same platform has no effect.
            if (part is not null && part.Platform == platform)
                return part;
        }
        return new EngineBundleConfig.PlatformSpecificConfig { Platform = platform };
    }

    /// <summary>
    /// Can be called again to re-read the asset. A missing asset gives a default configuration, so
    /// _config is not null afterwards.
    /// </summary>
    public void LoadConfiguration()
    {
        _config = PackagedResources.Load<EngineBundleConfig>(k_ConfigResourcePath) ?? new EngineBundleConfig();
        // Must follow the assignment of _config, since the search runs over the parts of the
        // configuration just loaded.
        _cachedConfig = GetPlatformSpecificConfig(Application.Platform);
        // BundleRemotePath reads the list's Count, so a part without a list gets an empty one and
        // yields a null path instead of an exception.
        _cachedConfig.BundleRemotePaths ??= [];
        _initialBundlesAreInResourcesFolder = true;
        _initialBundlesAreInStreamingAssetsFolder = true;
        // Without the clear, tags that the newly loaded asset no longer has would keep their old
        // weights.
        _cachedTagWeights.Clear();
        foreach (var weight in _config.WeightOfTags)
        {
            // Assigning through the indexer lets a repeated tag overwrite instead of throwing:
            // "hd" with 3 and later "hd" with 5 ends as 5. Entries that are null or have no tag
            // are passed over.
            if (weight?.Tag is not null)
                _cachedTagWeights[weight.Tag] = weight.Weight;
        }
    }

    /// <summary>
    /// Overwrites the device properties with values read at this moment; a later change of screen
    /// size or language is not followed until it is called again. The list of current tags is not
    /// touched. The retina flag depends on the platform alone, not on the screen's size.
    /// </summary>
    public void SetDefaultTags()
    {
        CurrentRetinaDisplayConstrained = false;
        CurrentLanguage = Locales.FromSystemLanguage(Application.SystemLanguage);
        CurrentResolutionWidth = Screen.Width;
        CurrentResolutionHeight = Screen.Height;
        CurrentiDeviceGeneration = BundleTags.iDeviceGeneration.Unknown;
        CurrentRetinaDisplay = Application.Platform == DevicePlatform.IOS;
    }

    /// <summary>Logs a bundle diagnostic only when the configuration is verbose.</summary>
    internal static void Verbose(string text)
    {
        // Creates the configuration if nothing has used it yet. The caller has already built the
        // text by then, even when it is not logged.
        if (Instance.IsVerbose)
            EngineLog.Info(text);
    }

    internal static void ResetStatics() => s_instance = null;
}
