using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// The in-app web view: shows a page over the whole screen while the game and its audio are paused, and closes
/// it on the Back key, which it takes before any window can see it.
/// </summary>
[ExecutionOrder(-9100)]
public class WebManager : ManagerSingleton<WebManager>
{
    private bool _webViewOpen;
    private bool _justReturned;
    private bool sceneIsLoading;
    private string _url = "";
    private bool _originalGameFlowManagerPauseState;
    private bool _originalAudioManagerPauseState;

    /// <summary>Told true when a page opens and false when it closes.</summary>
    public static event Action<bool>? OnShowWebPage;

    public bool WebViewIsOpen => _webViewOpen;

    public string URL => _url;

    /// <summary>Open and not just closed by the Back key: screens ignore the Back key and report themselves busy.</summary>
    public bool IsActive => _webViewOpen && !_justReturned;

    /// <summary>While set, no page opens.</summary>
    public bool IsLoadingScene
    {
        set => sceneIsLoading = value;
    }

    protected override void Init()
    {
        base.Init();
        SceneDirector.KeepAcrossLoads(SceneObject);
    }

    protected override void FrameStep()
    {
        _justReturned = false;
        if (!_webViewOpen || !DeviceInput.GetKeyUp(DeviceInput.BackKey))
            return;
        DeviceInput.ConsumeKeyUp(DeviceInput.BackKey);
        CloseWebPage();
        _justReturned = true;
    }

    public void ShowWebpage(string asz_Url)
    {
        if ((_webViewOpen && !_justReturned) || sceneIsLoading)
            return;
        _url = asz_Url ?? "";
        var audio = AudioManager.IsValid() ? AudioManager.Instance : null;
        _originalAudioManagerPauseState = audio?.IsPaused ?? false;
        _originalGameFlowManagerPauseState = GameFlowManager.IsPaused();
        audio?.PauseAudioManager(true);
        GameFlowManager.SetPause(true);
        AndroidUtilityPlugin.ShowWebView(_url, 0, 0, Screen.Width, Screen.Height);
        _webViewOpen = true;
        OnShowWebPage?.Invoke(true);
    }

    /// <summary>Closes the open page and restores the pause states saved when it opened; nothing when no page is open.</summary>
    public void CloseWebPage()
    {
        if (!_webViewOpen)
            return;
        if (AudioManager.IsValid())
            AudioManager.Instance!.PauseAudioManager(_originalAudioManagerPauseState);
        GameFlowManager.SetPause(_originalGameFlowManagerPauseState);
        _originalAudioManagerPauseState = false;
        _originalGameFlowManagerPauseState = false;
        _url = "";
        AndroidUtilityPlugin.SetWebViewUrl("");
        AndroidUtilityPlugin.CloseWebView();
        _webViewOpen = false;
        OnShowWebPage?.Invoke(false);
    }

    internal static void ResetStatics() => OnShowWebPage = null;
}
