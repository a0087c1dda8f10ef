using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>
/// The switches of one build, read once: from "buildconfigs.json" beside the application's data folder, else from
/// the packaged copy, else the defaults below.
/// </summary>
public class BuildConfig_Data
{
    /// <summary>The game's version.</summary>
    public const string kGameVersion = "1.1";

    private const string kFileName = "buildconfigs.json";
    private const string kResourcePath = "Config/" + kFileName;
    private const string kOwner = "BuildConfig_Data";

    private static BuildConfig_Data? _instance;

    public string BurstlyPublisherId = "";
    public string BurstlyPreGameInterstitialId = "";
    public string BurstlyMidGameInterstitialId = "";
    public string BurstlyPostGameInterstitialId = "";
    public string BurstlyMainMenuBannerId = "";
    public string BurstlyPauseMenuBannerId = "";
    public string BurstlyEndLevelMenuBannerId = "";
    public string ZephServer = "";
    public string GameVersion = "";
    public bool UseReleaseGameCenterIDs = true;

    /// <summary>When not 0, replaces the card chance of the shared game settings.</summary>
    public float OverrideScareCardAppearingChance;

    public bool LevelSelectDebugMenu = true;
    public bool CharacterSelectDebugMenu = true;

    /// <summary>The store shows its debug panel only while this is true.</summary>
    public bool StoreDebugMenu;

    /// <summary>The configuration, loaded on first access and kept for the process.</summary>
    public static BuildConfig_Data Instance => _instance ??= LoadInstance();

    /// <summary>Builds the configuration from the first source that can be read.</summary>
    public static BuildConfig_Data LoadInstance()
    {
        string directory = BundleInfoPlugin.GetBundleDirectory();
        if (!string.IsNullOrEmpty(directory))
        {
            string path = directory + "/" + kFileName;
            EngineLog.Info("File path : " + path);
            string? text = ReadOutsideFile(path);
            if (!string.IsNullOrEmpty(text) && SettingsJson.TryMap(CleanupJson(text), kOwner, path, out BuildConfig_Data outside))
                return outside;
        }

        var asset = PackagedResources.Load<TextAsset>(kResourcePath);
        if (asset is not null && asset.Text.Length > 0
            && SettingsJson.TryMap(CleanupJson(asset.Text), kOwner, kResourcePath, out BuildConfig_Data packaged))
            return packaged;

        return new BuildConfig_Data();
    }

    /// <summary>The settings text cleaning: no carriage return, line feed or space is left.</summary>
    public static string CleanupJson(string text) => SettingsJson.Clean(text);

    internal static void ResetStatics() => _instance = null;

    private static string? ReadOutsideFile(string path)
    {
        try
        {
            return File.Exists(path) ? SafeFile.ReadAllText(path, SafeFile.MaxDataBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{kOwner} could not read \"{path}\": {e.Message}");
            return null;
        }
    }
}
