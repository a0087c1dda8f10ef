using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>A button naming a web page; its click does nothing in this game.</summary>
public class ShowWebPageButton : Behaviour
{
    private string _webPage = "";
    private bool _isButtonActivated = true;

    public string WebPage
    {
        get => _webPage;
        set => _webPage = value ?? "";
    }

    public bool IsButtonActivated
    {
        get => _isButtonActivated;
        set => _isButtonActivated = value;
    }

    /// <summary>Called by the widget toolkit on a click.</summary>
    public void OnClick()
    {
    }
}
