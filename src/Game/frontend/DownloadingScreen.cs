using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The asset-update screen of "DownloadScene": decides from an update-check result whether to ask the player (no
/// connection, not enough space), take the download path or leave, then loads the scene stored in its statics.
/// Every asset ships with the game, so it only ever finds nothing new and leaves.
/// </summary>
public class DownloadingScreen : UIWindow
{
    public const string PLAYER_PREF_LAST_UPDATE_GAME_VERSION = "LastUpdatedGameVersion";
    public const string kCurrentGameVersion = "1.1";
    public const int kFramesBeforeUpdate = 30;

    public static bool sShowSplashDisplay = true;
    public static bool sPromptToDownload = true;
    public static string sNextSceneName = MenuScenes.Movie;
    public static string sNextLoadingSceneName = MenuScenes.kBlackLoadingScreen;
    public static readonly List<string> sFileToDownload = [];
    public static bool NotifyOnNetworkDown;
    public static bool CheckForUpdateOnly;

    public UiLabel? _progressionLabel;
    public UiSlider? _progressionSlider;
    public SceneObject? _activateObject;
    public SceneObject? _displayObject;
    public SceneObject? _loadingIndicatorPosition;
    public Camera? _loadingIndicatorCamera;
    public UiLabel? _loadingLabel;

    /// <summary>Template of a splash panel, used when none stays on screen from the splash.</summary>
    public Template? DefaultBackGround;

    private SceneObject? _splashPanel;
    private bool _waitForUserAnswer = true;
    private string? _formatter;
    private bool _disableUpdate;
    private int _errorCount;
    private bool _allowRestart = true;
    private int _frameSkiped;
    private bool _showNonternetPopupOnNextUpdate;
    private bool _subscribed;
    public bool redoDownload;

    /// <summary>The splash panel on screen while this screen lives.</summary>
    public SceneObject? SplashPanel => _splashPanel;

    public bool IsWaitingForUserAnswer => _waitForUserAnswer;

    public bool IsUpdateDisabled => _disableUpdate;

    /// <summary>True while the stored game version is not the current one.</summary>
    public static bool MandatoryNeedToDownload() =>
        PreferenceStore.GetString(PLAYER_PREF_LAST_UPDATE_GAME_VERSION, "0.0") != kCurrentGameVersion;

    protected override void SetUp()
    {
        base.SetUp();
        var localization = QeltLocalization.Instance;
        _formatter = Localized(localization, "DownloadingScreen_Ratio_Label");
        string checking = Localized(localization, "DownloadingScreen_CheckingServer");
        if (_progressionLabel.IsAlive())
            _progressionLabel.Text = checking;
        var wrapper = ZephWrapper.Instance;
        if (wrapper.IsAlive())
            wrapper.CurrentDownloadRatio = 0;
        UpdateValue(0f);
        _waitForUserAnswer = true;
        Subscribe();
        if (_displayObject.IsAlive())
            _displayObject.SetActive(!sShowSplashDisplay);
        if (_activateObject.IsAlive())
            _activateObject.SetActive(false);
        if (_loadingLabel.IsAlive())
            _loadingLabel.Text = "Loading...";
    }

    private static string Localized(QeltLocalization localization, string key)
    {
        string? text = localization.GetValue(key, out bool failed);
        if (!failed)
            return text ?? "";
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "QeltLocalize - key {0} not found in {1}", key, localization.CurrentLanguage));
        return key;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        if (sShowSplashDisplay)
        {
            var panel = SceneObject.Find(DevSplash.kSplashPanelName);
            if (!panel.IsAlive() && DefaultBackGround is not null)
            {
                panel = DefaultBackGround.Instantiate();
                panel.Name = DevSplash.kSplashPanelName;
            }
            if (panel.IsAlive())
            {
                var loader = panel.GetComponentInChildren<ImageLoader>(includeInactive: true);
                if (loader is not null)
                    loader.camera = _loadingIndicatorCamera;
                _splashPanel = panel;
            }
        }
        IndicatorPluginBinding.IndicatorShow();
        CheckForUpdateResult(false, 0, -1);
        _disableUpdate = false;
    }

    /// <summary>Shows the progress: the label formatted with the percent, the slider at the fraction.</summary>
    public void UpdateValue(float val)
    {
        if (_progressionLabel.IsAlive() && _formatter is not null)
        {
            try
            {
                _progressionLabel.Text = string.Format(CultureInfo.InvariantCulture, _formatter, val);
            }
            catch (FormatException)
            {
                EngineLog.Error("DownloadingScreen - the progress text '" + _formatter + "' is no format for one number");
                _progressionLabel.Text = _formatter;
            }
        }
        if (_progressionSlider.IsAlive())
            _progressionSlider.Value = val / 100f;
    }

    /// <summary>The update-check result (sizes in megabytes): prompt, download path or leave.</summary>
    public void CheckForUpdateResult(bool isNewAssetAvailable, int size, int availableSpace)
    {
        EngineLog.Info("----------------------------- CheckForUpdateResult in downloading screen[" + isNewAssetAvailable + "] [" + size + "MB] ["
            + availableSpace + "MB]  ------------------------------");
        Unsubscribe();
        bool mandatory = MandatoryNeedToDownload();
        if (size == -1 && mandatory)
        {
            _waitForUserAnswer = true;
            ShowNoInternetPopup();
        }
        else if (size >= availableSpace && isNewAssetAvailable && mandatory)
        {
            _waitForUserAnswer = true;
            PopupMenu.ShowPopup("DownloadNoEnoughMemoryTitle", "DownloadNoEnoughMemoryContent", CloseGame, false,
                size.ToString(CultureInfo.InvariantCulture), availableSpace.ToString(CultureInfo.InvariantCulture));
        }
        else if (CheckForUpdateOnly)
        {
            IndicatorPluginBinding.IndicatorHide();
            ExitScene();
        }
        else if (isNewAssetAvailable || redoDownload)
        {
            IndicatorPluginBinding.IndicatorHide();
            redoDownload = false;
            PopupMenuClickDelegate(true);
        }
        else if (!NotifyOnNetworkDown)
        {
            IndicatorPluginBinding.IndicatorHide();
            EngineLog.Info("ZEPH -- There is no new asset available OR there is no internet connection and you didn't wanted to notify the user.");
            _disableUpdate = true;
            StartRoutine(DelayExitScene());
        }
        else
        {
            IndicatorPluginBinding.IndicatorHide();
            ExitScene();
        }
    }

    private void ShowNoInternetPopup() =>
        PopupMenu.ShowPopup("DownloadNoInternetTitle", "DownloadNoInternetContent", NoInternetForDownload, true, "Retry_Popup");

    /// <summary>The player's answer to a download offer; the connection counts as absent on this path.</summary>
    public void PopupMenuClickDelegate(bool isUserWantToDownload)
    {
        bool mandatory = MandatoryNeedToDownload();
        _waitForUserAnswer = false;
        if (isUserWantToDownload)
        {
            EngineLog.Info("The user want to download :: Internet is [" + false + "]");
            if (mandatory)
            {
                _waitForUserAnswer = true;
                ShowNoInternetPopup();
            }
            else
            {
                _disableUpdate = true;
                ExitScene();
            }
            return;
        }
        if (mandatory)
        {
            NoInternetForDownload();
        }
        else
        {
            _disableUpdate = true;
            ExitScene();
        }
    }

    /// <summary>The retry: with a network the next check result is awaited, without one the popup returns 30 frames later.</summary>
    public void NoInternetForDownload()
    {
        if (Application.InternetReachability != InternetReachability.NotReachable)
        {
            redoDownload = true;
            _waitForUserAnswer = true;
            Subscribe();
            EngineLog.Error("This function should never be called. If it is, there is a problem.");
            return;
        }
        _waitForUserAnswer = false;
        _frameSkiped = 0;
        _showNonternetPopupOnNextUpdate = true;
    }

    /// <summary>The answer to a retry-or-quit question (no screen asks it): retry takes the download path, the other answer quits.</summary>
    public void RetryOrQuitClickDelegate(bool retry)
    {
        _waitForUserAnswer = false;
        if (retry)
            PopupMenuClickDelegate(true);
        else
            CloseGame();
    }

    /// <summary>Ends the process at once.</summary>
    public void CloseGame()
    {
        AnalyticsEvent.SendAppEnd();
        Application.KillProcess();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        _frameSkiped++;
        if (_frameSkiped < kFramesBeforeUpdate)
            return;
        if (_showNonternetPopupOnNextUpdate)
        {
            _showNonternetPopupOnNextUpdate = false;
            _waitForUserAnswer = true;
            ShowNoInternetPopup();
        }
        if (_disableUpdate || _waitForUserAnswer)
            return;
        var wrapper = ZephWrapper.Instance;
        if (wrapper.IsAlive() && !wrapper.IsDownloadFinished)
        {
            UpdateValue(wrapper.CurrentDownloadRatio);
            return;
        }
        if (_errorCount > 0 && _allowRestart)
        {
            _errorCount = 0;
            _waitForUserAnswer = true;
            if (!MandatoryNeedToDownload())
                ExitScene();
            else
                ShowNoInternetPopup();
            return;
        }
        PreferenceStore.SetString(PLAYER_PREF_LAST_UPDATE_GAME_VERSION, kCurrentGameVersion);
        _disableUpdate = true;
        StartRoutine(DelayExitScene());
    }

    /// <summary>Shows 100 % (on the start-up showing), waits a second and leaves.</summary>
    public IEnumerator DelayExitScene()
    {
        if (sShowSplashDisplay)
        {
            var wrapper = ZephWrapper.Instance;
            if (wrapper.IsAlive() && wrapper.CurrentDownloadRatio != 100)
                EngineLog.Info("Warning - download finished but ZephWrapper.Instance.CurrentDownloadRatio != 100%...");
            UpdateValue(100f);
        }
        yield return Wait.Seconds(1f);
        ExitScene();
    }

    /// <summary>Loads the stored next scene and puts the statics in their after-start-up state.</summary>
    public void ExitScene()
    {
        IndicatorPluginBinding.IndicatorHide();
        string next = sNextSceneName;
        if (!MenuScenes.Exists(next))
        {
            EngineLog.Warning("DownloadingScreen - the scene '" + next + "' is not in this build; going on to " + MenuScenes.MainMenu);
            next = MenuScenes.MainMenu;
        }
        GameFlowManager.LoadScene(next, sNextLoadingSceneName);
        sShowSplashDisplay = false;
        sFileToDownload.Clear();
        sPromptToDownload = false;
        NotifyOnNetworkDown = true;
        CheckForUpdateOnly = false;
        if (_splashPanel.IsAlive())
            SceneObject.Destroy(_splashPanel);
        _splashPanel = null;
    }

    /// <summary>A delivery service's report of a failed file.</summary>
    public void fileDownloadFailed() => _errorCount++;

    public void CancelDownload() => ZephGameManager.Instance?.StopAllDownload();

    /// <summary>Shows the native indicator at the marked position, two frames from now.</summary>
    public IEnumerator DisplayIndicator()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (!_loadingIndicatorPosition.IsAlive() || !_loadingIndicatorCamera.IsAlive())
            yield break;
        var point = _loadingIndicatorCamera.WorldToScreenPoint(_loadingIndicatorPosition.Transform.Position);
        IndicatorPluginBinding.IndicatorShow(point.X / Screen.Width, point.Y / Screen.Height);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Unsubscribe();
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        ZephWrapper.CheckForUpdateResult += CheckForUpdateResult;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        ZephWrapper.CheckForUpdateResult -= CheckForUpdateResult;
        _subscribed = false;
    }

    internal static void ResetStatics()
    {
        sShowSplashDisplay = true;
        sPromptToDownload = true;
        sNextSceneName = MenuScenes.Movie;
        sNextLoadingSceneName = MenuScenes.kBlackLoadingScreen;
        sFileToDownload.Clear();
        NotifyOnNetworkDown = false;
        CheckForUpdateOnly = false;
    }
}
