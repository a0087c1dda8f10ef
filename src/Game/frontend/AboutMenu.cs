/*
 * Starts the menu music and puts the version into the credits before the first frame, then routes
 * the Back key through the click handler, which loads the settings scene unless the screen is busy
 * or leaving.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>The about screen: the credits with the engine's version; Back returns to the settings.</summary>
public class AboutMenu : UIWindow
{
    public QeltLocalize? createdWithEngineText;

    /// <summary>
    /// Takes the result of the scene load: true makes later Back presses do nothing, while false
    /// lets the next press try again.
    /// </summary>
    private bool _leaving;

    public bool IsBusy => GUIHelper.IsActive || (WebManager.IsValid() && WebManager.Instance!.IsActive);

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        StartRoutine(MenuScenes.MenuMusicRoutine());
        if (createdWithEngineText.IsAlive())
        {
            createdWithEngineText.RuntimeParams = [Application.Version];
            createdWithEngineText.Localize();
        }
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey() => OnBackClicked();

    public void OnBackClicked()
    {
        if (!IsBusy && !_leaving)
            _leaving = MenuScenes.Load(MenuScenes.Settings);
    }

    public void OnClickCustomerSupport()
    {
    }

    public void OnClickVisitUs()
    {
    }
}
