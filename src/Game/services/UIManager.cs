using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// The scene's window manager: shows one listed window by its object's name, closing the others, and performs
/// the pause and resume of a run.
/// </summary>
public class UIManager : ManagerSingleton<UIManager>
{
    public const string kPauseMenuWindow = "PauseMenu";
    public const string kHUDWindow = "HUD";

    /// <summary>Told when a run is paused (true) or resumed (false), for the running game's manager; filled by the game's set-up.</summary>
    public static Action<bool>? GamePaused { get; set; }

    private List<UIWindow> _windowList = [];
    private string _startWindow = "DebugWindow";

    /// <summary>The scene's windows, searched by object name.</summary>
    public List<UIWindow> WindowList
    {
        get => _windowList;
        set => _windowList = value ?? [];
    }

    /// <summary>The window shown before the first frame; empty shows none.</summary>
    public string StartWindow
    {
        get => _startWindow;
        set => _startWindow = value ?? "";
    }

    protected override void SetUp()
    {
        base.SetUp();
        // A scene loaded in a frame is drawn before its first-frame hooks: its other windows hide now.
        foreach (var window in _windowList)
        {
            if (window.IsAlive() && window.SceneObject.Name != _startWindow)
                window.SceneObject.SetActive(false);
        }
    }

    protected override void BeforeFirstFrame() => ShowWindowInternal(_startWindow, ab_IsStart: true);

    public virtual void HideWindow(string asz_Name)
    {
        var window = FindWindow(asz_Name);
        if (window is null)
        {
            EngineLog.Error("Error - UIManager.HideWindowInternal - window : " + asz_Name + " does not exist (or destroyed) on UIManager");
            return;
        }
        // A closed, hidden window has nothing left to close.
        if (window.CurrentWindowState == WindowState.Closing || (window.IsClosed && !window.SceneObject.ActiveSelf))
            return;
        window.Close();
    }

    public virtual void ShowWindow(string asz_Name) => ShowWindowInternal(asz_Name, ab_IsStart: false);

    public void HideAllWindow()
    {
        foreach (var window in _windowList)
        {
            if (window.IsAlive() && window.IsOpenedOrOpening)
                window.Close();
        }
    }

    /// <summary>Pauses the run and shows the pause menu.</summary>
    public virtual void Pause()
    {
        GameFlowManager.SetPause(true);
        TellGameManager(true);
        ShowWindow(kPauseMenuWindow);
        GameFlowManager.SetPause(true);
    }

    /// <summary>Resumes the run and shows the HUD.</summary>
    public virtual void Resume()
    {
        GameFlowManager.SetPause(false);
        TellGameManager(false);
        ShowWindow(kHUDWindow);
        GameFlowManager.SetPause(false);
    }

    /// <summary>The first live listed window with that object name, or none.</summary>
    public UIWindow? FindWindow(string asz_Name)
    {
        foreach (var window in _windowList)
        {
            if (window.IsAlive() && window.SceneObject.Name == asz_Name)
                return window;
        }
        return null;
    }

    private void ShowWindowInternal(string asz_Name, bool ab_IsStart)
    {
        var found = FindWindow(asz_Name);
        bool showNone = ab_IsStart && string.IsNullOrEmpty(asz_Name);
        if (found is null && !showNone)
        {
            EngineLog.Error("Error - UIManager.ShowWindowInternal - window : " + asz_Name + " does not exist (or destroyed) on UIManager");
            return;
        }
        foreach (var window in _windowList)
        {
            if (!window.IsAlive() || ReferenceEquals(window, found))
                continue;
            if (ab_IsStart)
                window.SceneObject.SetActive(false);
            else if (window.IsOpenedOrOpening)
                window.Close();
        }
        found?.Open();
    }

    private static void TellGameManager(bool ab_Pause) => GamePaused?.Invoke(ab_Pause);
}
