/*
 * Holds the advertising settings as public fields whose initialisers are the built-in defaults.
 * The first read of the inherited Instance builds the object, swaps in the packaged copy when one
 * can be mapped, then registers the file name for a delivered copy, which again replaces the whole
 * object. A reference kept across a load can therefore go stale, so read values through Instance.
 */
namespace Zeph.Game.Assets;

/// <summary>Advertising switches. Only <see cref="CorvaneBannerEnabled"/> steers the game; the rest is carried by the file format.</summary>
public class AdManager_Data : AssetBundleJSONDataLoader<AdManager_Data>
{
    public bool BurstlyPreGameInterstitialEnabled = true;
    public bool BurstlyMidGameInterstitialEnabled = true;
    public bool BurstlyPostGameInterstitialEnabled = true;
    public int BurstlyPreGameInterstitialInterval = 1;
    public int BurstlyMidGameInterstitialInterval = 1;
    public int BurstlyPostGameInterstitialInterval = 1;
    /// <summary>
    /// Without an initialiser this starts false, unlike the pause-menu and end-level banner
    /// switches.
    /// </summary>
    public bool BurstlyMainMenuBannerEnabled;
    public int BurstlyMainMenuBannerInterval = 1;
    public bool BurstlyPauseMenuBannerEnabled = true;
    public bool BurstlyEndLevelBannerEnabled = true;
    public int BurstlyPauseMenuBannerInterval = 1;
    public int BurstlyEndLevelBannerInterval = 1;
    public bool ZRTPromoterBootSplashEnabled = true;
    public bool ZRTPromoterBootInterstitialEnabled = true;
    public bool ZRTPromoterEndGameInterstitialEnabled = true;
    public int ZRTPromoterBootSplashInterval = 1;
    public int ZRTPromoterBootInterstitialInterval = 1;
    public int ZRTPromoterEndGameInterstitialInterval = 1;
    public bool IAdMenuBannerEnabled;
    public int IAdMenuBannerInterval = 1;
    public bool FullScreenEndLevelImageEnabled = true;
    public int FullScreenEndLevelImageLevel = 10;
    public int FullScreenEndLevelImageSize = 1024;
    public string CorvaneBannerURL = "https://www.corvane.example/";
    public string FullScreenEndLevelURL = "https://www.zeph-studio.example/";
    public string FullScreenEndLevelImageURL = "https://www.zeph-studio.example/endlevel.png";
    public string FullScreenEndLevelLabelURL = "Open ads";

    /// <summary>The results screen and the pause menu show their publisher banner only while this is true.</summary>
    public bool CorvaneBannerEnabled = true;

    public int CorvaneBannerInterval = 1;

    public override string? FileName => "AdsSettings.json";

    /// <summary>
    /// Resolves to ZephData/AdsSettings.json, the path the loader reads the packaged copy from.
    /// </summary>
    public override string? ResourcesFileName => "ZephData/" + FileName;

    /// <summary>
    /// The loader passes the name without its extension, here AdsSettings; registration is skipped
    /// when no engine is running.
    /// </summary>
    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    /// <summary>
    /// The abstract base requires this hook; no values are adjusted after a load.
    /// </summary>
    public override void OnTestData()
    {
    }
}
