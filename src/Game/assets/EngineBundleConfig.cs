/*
 * Holds settings and nothing else: public fields whose initializers are the defaults, with no
 * method that checks or changes them. The two nested classes are the row types of the WeightOfTags
 * and PlatformSpecificConfigs lists, both of which start empty. Code that reads the asset must
 * therefore cope with absent rows and with values outside a sensible range.
 */
using Zeph.Engine.Native;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>The bundle system's configuration asset ("Services/BundleManager"); new assets hold the defaults below.</summary>
public sealed class EngineBundleConfig : DataAsset
{
    /// <summary>How the bundle builder numbers bundle versions.</summary>
    public enum VersioningSystems
    {
        /// <summary>
        /// The numbers are written out, so reordering the members does not change their values.
        /// </summary>
        UseThisVersion = 0,
        IncreaseByOneOnModif = 1,
        P4FileRevision = 2,
        MD5 = 3,
    }

    /// <summary>The weight of one custom tag.</summary>
    public sealed class TagWeight
    {
        public string Tag = "";
        public int Weight;
        public string Description = "";
    }

    /// <summary>The paths of one platform.</summary>
    public sealed class PlatformSpecificConfig
    {
        public DevicePlatform Platform;

        /// <summary>Remote locations, tried in order.</summary>
        public List<string> BundleRemotePaths = [];

        public string BuildTimeInitialBundlesPath = "Assets/Resources/Bundles";

        /// <summary>Folder of initial bundles and built-in dictionaries, relative to the packaged resources.</summary>
        public string RuntimeInitialBundlesPath = "Bundles";
    }

    /// <summary>
    /// The initializer matters here: without it the field would start at the enum's zero value,
    /// UseThisVersion.
    /// </summary>
    public VersioningSystems VersioningSystem = VersioningSystems.IncreaseByOneOnModif;
    public int Version = 1;
    public bool UseRemoteDictionary = true;
    public bool IsRetinaInEditor;
    public bool UseEngineProject;
    public bool UseTagsInFilename;
    public bool IsVerbose;
    public bool IsUselessDependencyRemoved;
    public bool ForceInitialBundles;
    public string RetinaTag = "retina";
    public int WeightOfRetinaDisplay = 10;
    public int WeightOfLanguage = 200;
    public int WeightOfiDeviceGeneration = 50;
    public int WeightOfResolution = 25;
    public int WeightOfOtherTags = 100;
    public List<TagWeight> WeightOfTags = [];
    public float DownloadRetryDelay = 1f;
    public int DownloadMaxNumRetries = 10;
    /// <summary>
    /// Nothing here keeps Platform unique or guarantees a row for a given platform, so a lookup has
    /// to allow for no match and for several.
    /// </summary>
    public List<PlatformSpecificConfig> PlatformSpecificConfigs = [];
    public string BundlesSourceFolder = "_Bundles";
    public string BundlesArtifactsFolder = "Artifacts";
    public string BundlesDependenciesFolder = "Dependencies";
    public string BundlesOutputFolder = "Bundles";
    /// <summary>
    /// Shares its default with BundlesOutputFolder but is a separate setting, so changing one
    /// leaves the other as it was.
    /// </summary>
    public string BundlesCacheFolder = "Bundles";
    public string BundlesDictionaryName = "BundlesDictionary";
    public string InitialBundlesSourceFolder = "Initial";
    public string InitialBundlesDictionaryName = "InitialBundlesDictionary";
    public string TagsDetectionCharacter = "+";
    public string P4Port = "versioning.local:1666";
    public string P4Path = "//MyProject/Branches/Root/";

    public EngineBundleConfig() : base("BundleManager")
    {
    }
}
