using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// Base of full-screen advertisements. Its display operations only record the showing's callbacks; without a query
/// (no subclass makes one) the object deactivates itself at set-up.
/// </summary>
public abstract class Interstitial : Behaviour
{
    public delegate void OnStartHandler();

    public delegate void OnEndHandler();

    protected AdQuery? _query;
    private OnStartHandler? _onStart;
    private OnEndHandler? _onEnd;

    public event OnStartHandler? OnStart;

    public event OnEndHandler? OnEnd;

    /// <summary>True while there is no query.</summary>
    public bool IsDone => _query is null;

    protected abstract AdQuery? CreateAdQuery();

    public void ShowAd() => ShowAd(null, null);

    public void ShowAd(OnStartHandler? onStart) => ShowAd(onStart, null);

    public void ShowAd(OnEndHandler? onEnd) => ShowAd(null, onEnd);

    public void ShowAd(OnStartHandler? onStart, OnEndHandler? onEnd)
    {
        _onStart = onStart;
        _onEnd = onEnd;
    }

    /// <summary>Stops the activity indicator and hides the query.</summary>
    public void Hide()
    {
        StopIndicator();
        _query?.Hide();
    }

    protected override void SetUp()
    {
        if (_query is null)
            SceneObject.SetActive(false);
    }

    protected override void FrameStep()
    {
        if (_query is null || !_query.IsDone)
            return;
        _query = null;
        SceneObject.SetActive(false);
        StopIndicator();
        _onEnd?.Invoke();
        OnEnd?.Invoke();
    }

    /// <summary>Raised when a showing starts; kept for subclasses that show something.</summary>
    protected void RaiseStart()
    {
        _onStart?.Invoke();
        OnStart?.Invoke();
    }

    private static void StopIndicator()
    {
        // The engine's spinner has no style to reset; hiding it is the whole stop.
        IndicatorPluginBinding.IndicatorHide();
    }
}
