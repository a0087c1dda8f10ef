using Zeph.Game.Frontend;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>The store's stand-in window: Back or its button returns to the main menu.</summary>
public sealed class StorePlaceholderWindow : UIWindow
{
    private bool _leaving;

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey() => OnBackClicked();

    public void OnBackClicked()
    {
        if (!_leaving)
            _leaving = MenuScenes.Load(MenuScenes.MainMenu);
    }
}
