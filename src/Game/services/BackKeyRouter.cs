using Zeph.Engine.Core;
using Zeph.Engine.Input;

namespace Zeph.Game.Services;

/// <summary>
/// Hands each Back press to one window only: early in the frame, the front-most open window that handles the key
/// (the latest opened) consumes the release and answers it. Nothing is routed while the web view is active.
/// </summary>
[ExecutionOrder(-9000)]
public sealed class BackKeyRouter : Behaviour
{
    public const string kObjectName = "BackKeyRouter";

    private static BackKeyRouter? s_instance;

    /// <summary>Creates the kept router object on first use.</summary>
    public static void EnsureExists()
    {
        DeviceEventDevKeys.EnsureExists();
        if (s_instance.IsAlive())
            return;
        var obj = new SceneObject(kObjectName);
        SceneDirector.KeepAcrossLoads(obj);
        s_instance = obj.AddComponent<BackKeyRouter>();
    }

    /// <summary>The window the Back key would go to now, or none.</summary>
    public static UIWindow? FindFrontWindow()
    {
        UIWindow? front = null;
        var windows = UIWindow.LiveWindows;
        for (int i = 0; i < windows.Count; i++)
        {
            var window = windows[i];
            if (!window.IsAlive() || !window.IsActiveAndEnabled || !window.IsOpenedOrOpening || !window.HandlesBackKey)
                continue;
            if (front is null || window.OpenOrder > front.OpenOrder)
                front = window;
        }
        return front;
    }

    /// <summary>Routes this frame's Back release, if any; true when a window took it.</summary>
    public static bool Route()
    {
        if (!DeviceInput.GetKeyUp(DeviceInput.BackKey))
            return false;
        if (WebManager.IsValid() && WebManager.Instance!.IsActive)
            return false;
        var front = FindFrontWindow();
        if (front is null)
            return false;
        DeviceInput.ConsumeKeyUp(DeviceInput.BackKey);
        front.OnBackKey();
        return true;
    }

    protected override void FrameStep() => Route();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    internal static void ResetStatics() => s_instance = null;
}
