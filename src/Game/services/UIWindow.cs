using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>
/// Base of every screen, HUD, popup and tutorial panel: closed, opening, opened or closing, with an overridable
/// transition stepped every frame (also while the game is paused). A window that answers the Back key says so
/// through <see cref="HandlesBackKey"/>; one press goes to the front-most such window only.
/// </summary>
public class UIWindow : Behaviour
{
    private static readonly List<UIWindow> s_liveWindows = [];
    private static long s_openCount;

    private WindowState _windowState = WindowState.Closed;
    private long _openOrder;

    public WindowState CurrentWindowState => _windowState;

    public WindowState GetWindowState => _windowState;

    public bool IsInTransition => _windowState is WindowState.Opening or WindowState.Closing;

    public bool IsOpenedOrOpening => _windowState is WindowState.Opened or WindowState.Opening;

    public bool IsClosedOrClosing => _windowState is WindowState.Closed or WindowState.Closing;

    public bool IsOpened => _windowState == WindowState.Opened;

    public bool IsClosed => _windowState == WindowState.Closed;

    /// <summary>Order of the latest opening among all windows; later openings lie in front.</summary>
    public long OpenOrder => _openOrder;

    /// <summary>Whether this window would answer the Back key now; false by default.</summary>
    public virtual bool HandlesBackKey => false;

    /// <summary>The window's answer to a Back press routed to it.</summary>
    public virtual void OnBackKey()
    {
    }

    /// <summary>Every live window, in creation order.</summary>
    internal static IReadOnlyList<UIWindow> LiveWindows => s_liveWindows;

    protected override void SetUp()
    {
        s_liveWindows.Add(this);
        BackKeyRouter.EnsureExists();
    }

    protected override void OnDestroyed() => s_liveWindows.Remove(this);

    protected override void BeforeFirstFrame() => UpdateHUD();

    public virtual void Reset() => _windowState = WindowState.Closed;

    public virtual void Open()
    {
        _windowState = WindowState.Opening;
        _openOrder = ++s_openCount;
        SceneObject.SetActive(true);
        UpdateHUD();
    }

    /// <summary>Starts closing; the object stays active until the transition ends.</summary>
    public virtual void Close() => _windowState = WindowState.Closing;

    public virtual void UpdateTransition()
    {
    }

    public virtual bool IsTransitionFinished() => true;

    public virtual void EndTransition()
    {
        if (_windowState == WindowState.Closing)
        {
            _windowState = WindowState.Closed;
            SceneObject.SetActive(false);
        }
        else if (_windowState == WindowState.Opening)
        {
            _windowState = WindowState.Opened;
        }
    }

    protected override void FrameStep()
    {
        if (!IsInTransition)
            return;
        UpdateTransition();
        if (IsTransitionFinished())
            EndTransition();
    }

    public virtual void UpdateHUD()
    {
    }

    internal static void ResetWindowStatics()
    {
        s_liveWindows.Clear();
        s_openCount = 0;
    }
}
