using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// The start-up manager created by the splash screen: loads the settings files in a fixed order, sets the bundle
/// configuration's device values, creates the local asset path and CDN managers once, and flags an update check
/// when the application resumes after a while. Kept across scene loads.
/// </summary>
public class ZephGameManager : ManagerSingleton<ZephGameManager>
{
    public const float kMinimalTimeBeforeRefreshAssetServer = 60f;

    private const string kDeviceTag = "D";
    private const int kResolutionWidth = 1136;
    private const int kResolutionHeight = 640;

    private static bool sIsAlreadyInitialized;

    private bool _isCheckForUpdatesNeeded;
    private float _lastUpdatedTime = 0f;

    /// <summary>Read by the main menu to decide whether to open the asset-update screen.</summary>
    public bool IsCheckForUpdateNeeded => _isCheckForUpdatesNeeded;

    /// <summary>Creates the local asset path manager, then the CDN bundle manager, once per process.</summary>
    public void InitializeForDevSplash()
    {
        if (sIsAlreadyInitialized)
            return;
        sIsAlreadyInitialized = true;
        LocalAssetPathManager.Instance?.Initialize();
        CDNBundleManager.Instance?.Initialize();
    }

    public void DownloadAssets()
    {
        var wrapper = ZephWrapper.Instance;
        if (wrapper.IsAlive())
            wrapper.IsDownloadFinished = false;
    }

    public bool DownloadAsset(List<string> fileNames)
    {
        ZephWrapper.Instance?.DownloadFile(fileNames);
        return false;
    }

    /// <summary>The asset-update screen's cancel.</summary>
    public void StopAllDownload()
    {
        var wrapper = ZephWrapper.Instance;
        if (wrapper.IsAlive())
            wrapper.IsDownloadFinished = true;
    }

    public void DisplayInitMessage()
    {
    }

    protected override void Init()
    {
        base.Init();
        SceneDirector.KeepAcrossLoads(SceneObject);

        // The first registration creates the delivery wrapper.
        ChasePudgeGameManager_Data.LoadData();
        BrineGameManager_Data.LoadData();
        Pudge_Data.LoadData();
        ChasePudgeMC_Data.LoadData();
        AdManager_Data.LoadData();
        Store_Data.LoadData();
        GameSettings_Data.LoadData();
        HWGame_Data.LoadData();

        var config = BundleConfig.Instance;
        config.AddCurrentTag(kDeviceTag);
        config.CurrentRetinaDisplay = true;
        config.CurrentResolutionWidth = kResolutionWidth;
        config.CurrentResolutionHeight = kResolutionHeight;
    }

    protected override void OnAppPause(bool paused)
    {
        // _lastUpdatedTime never moves, so every resume after the first minute asks for a check.
        if (!paused && EngineTime.RealTimeSinceStartup - _lastUpdatedTime >= kMinimalTimeBeforeRefreshAssetServer)
            _isCheckForUpdatesNeeded = true;
    }

    internal static void ResetStatics() => sIsAlreadyInitialized = false;
}
