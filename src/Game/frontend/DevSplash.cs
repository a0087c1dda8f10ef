using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The splash screen: brings up the audio manager (and with it localization and the options) and the delivery
/// services, declares the delivery finished (every asset ships with the game), shows a delivered localized splash
/// picture when the local asset path list knows one, then loads its next scene once its timer has run out. Back
/// quits the application in every state.
/// </summary>
public class DevSplash : SceneLoader
{
    public enum State
    {
        Start = 0,
        StartLocalizedAssetsDownload = 1,
        WaitForDownload = 2,
        Finish = 3,
    }

    public const string kSplashPanelName = "SplashScreenPanel";

    private bool _startDownload;
    private State _state;

    public State CurrentState => _state;

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        AudioManager.Instantiate();
        _state = State.Start;
    }

    protected override void FrameStep()
    {
        if (DeviceInput.GetKeyUp(DeviceInput.BackKey))
            Application.Quit();
        switch (_state)
        {
            case State.Start:
                IndicatorPluginBinding.IndicatorShow();
                ZephGameManager.Instance?.InitializeForDevSplash();
                _startDownload = true;
                _state = State.StartLocalizedAssetsDownload;
                StartDownloadAndWait();
                break;
            case State.StartLocalizedAssetsDownload:
                if (_startDownload)
                    StartDownloadAndWait();
                break;
            case State.WaitForDownload:
                WaitForDownload();
                break;
            case State.Finish:
                base.FrameStep();
                break;
        }
    }

    /// <summary>An update-check result for the splash; nothing registers it on this platform.</summary>
    public void CheckForUpdateResult(bool isNewAssetAvailable, int size, int availableSpace)
    {
        ZephWrapper.CheckForUpdateResult -= CheckForUpdateResult;
        _startDownload = isNewAssetAvailable;
        if (!isNewAssetAvailable)
            Finish();
    }

    /// <summary>Hides the activity indicator and goes to the scene loader's wait; nothing calls it on this platform.</summary>
    public void Finish()
    {
        IndicatorPluginBinding.IndicatorHide();
        _state = State.Finish;
    }

    /// <summary>Nothing is delivered on this platform: the download is declared finished at once.</summary>
    public void DownloadLocalizedAssets() => ZephWrapper.Instance?.GlobalDownloadFinish();

    private void StartDownloadAndWait()
    {
        DownloadLocalizedAssets();
        _state = State.WaitForDownload;
        WaitForDownload();
    }

    private void WaitForDownload()
    {
        var wrapper = ZephWrapper.Instance;
        if (!wrapper.IsAlive() || !wrapper.IsDownloadFinished)
        {
            EngineLog.Error("ZEPH download not marked as finished, but it always should be (assets are now baked in).");
            return;
        }
        var entry = ImageSourceTool.GetSplashImageAsset();
        if (entry is not null)
        {
            var panel = SceneObject.Find(kSplashPanelName);
            if (panel.IsAlive())
            {
                var loader = panel.GetComponentInChildren<ImageLoader>();
                if (loader is not null)
                    ImageSourceTool.displayTexture = loader.displayTexture;
                ImageSourceTool.textureAsset = entry;
                ImageSourceTool.LoadTextureFromAsset(entry.FileName, entry.FilePath);
            }
            else
            {
                EngineLog.Warning("No SplashScreenPanel gameobject found in the DevSplash scene!");
            }
        }
        IndicatorPluginBinding.IndicatorHide();
        _state = State.Finish;
        base.FrameStep();
    }
}
