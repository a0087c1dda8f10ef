using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>HUD data singleton: keeps the values a HUD shows and refreshes every registered HUD window.</summary>
public abstract class DataHUDManager<T> : ManagerSingleton<T> where T : DataHUDManager<T>
{
    private readonly List<UIWindow> _windows = [];

    public IReadOnlyList<UIWindow> Windows => _windows;

    /// <summary>Adds a HUD window; one registered twice is listed twice.</summary>
    public void Register(UIWindow ao_Window) => _windows.Add(ao_Window);

    public void Unregister(UIWindow ao_Window) => _windows.Remove(ao_Window);

    /// <summary>Refreshes every registered window, in registration order.</summary>
    public void UpdateHUD()
    {
        for (int i = 0; i < _windows.Count; i++)
        {
            if (_windows[i].IsAlive())
                _windows[i].UpdateHUD();
        }
    }
}
