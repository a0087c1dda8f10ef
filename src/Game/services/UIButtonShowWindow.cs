using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>A widget button that shows a named window of the scene's window manager when clicked.</summary>
public class UIButtonShowWindow : Behaviour
{
    private string _windowNameToShow = "";

    public string WindowNameToShow
    {
        get => _windowNameToShow;
        set => _windowNameToShow = value ?? "";
    }

    /// <summary>Called by the widget toolkit on a click.</summary>
    public void OnClick()
    {
        if (UIManager.IsValid())
            UIManager.Instance!.ShowWindow(_windowNameToShow);
    }
}
