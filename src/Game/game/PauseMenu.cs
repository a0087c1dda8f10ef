/*
 * Runs the pause window from opening to the chosen way out. Open mutes the game through the pause
 * volume factor and plays the tweens forward. A button must first claim the shared _isBusy flag;
 * Resume then leaves directly, while the others show a popup whose answer arrives in the matching
 * Confirm method. A no releases the flag and keeps the menu open, and a yes goes through Dispose
 * before the game manager is asked to restart or leave.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// The window shown while a run is paused: Resume, Restart, Stages and Home; every button but Resume asks for
/// confirmation first, and only one button acts at a time.
/// </summary>
public class PauseMenu : UIWindow
{
    private List<UiTween> _tweens = [];
    private PopupMenu.PopupMenuClickDelegate? _confirmHomeDelegate;
    private PopupMenu.PopupMenuClickDelegate? _confirmLevelSelectionDelegate;
    private PopupMenu.PopupMenuClickDelegate? _confirmRestartLevelDelegate;
    private bool _isBusy;

    /// <summary>The scene's window manager, resumed when the menu is left.</summary>
    public GameUIManager? GameUI;

    /// <summary>Optional publisher banner shown while the menu is open.</summary>
    public CorvaneBanner? CorvaneBanner;

    /// <summary>The Stages button, hidden during a tutorial.</summary>
    public SceneObject? LevelSelectButton;

    public List<UiTween> Tweens
    {
        get => _tweens;
        set => _tweens = value ?? [];
    }

    /// <summary>A button's action is under way; further buttons are ignored.</summary>
    public bool IsBusy => _isBusy;

    protected override void SetUp()
    {
        base.SetUp();
        // Created once and kept, so each popup is handed the same delegate instead of a new one.
        _confirmHomeDelegate = ConfirmHome;
        _confirmLevelSelectionDelegate = ConfirmLevelSelection;
        _confirmRestartLevelDelegate = ConfirmRestartLevel;
        DebugTools.Assert(LevelSelectButton.IsAlive(),
            string.Format("CP_PauseMenu {0} has no _levelSelectButton\n", DebugTools.GetHierarchy(SceneObject)));
    }

    public override void Open()
    {
        base.Open();
        // An accepted action leaves the flag set while the menu closes, so it has to be cleared
        // here or the buttons would stay dead at the next pause.
        _isBusy = false;
        // The button is hidden only when a valid game manager reports a tutorial; without a
        // manager it is shown.
        if (LevelSelectButton.IsAlive())
            LevelSelectButton.SetActive(!(GameManager.IsValid() && GameManager.Instance!.IsTutorialLevel));
        if (AudioManager.IsValid())
            AudioManager.Instance!.VolumeFactorForPause = 0f;
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayForward();
        }
        if (CorvaneBanner.IsAlive() && AdManager_Data.Instance.CorvaneBannerEnabled)
            CorvaneBanner.Show();
    }

    /// <summary>
    /// A tween counts as running while it is enabled, so one enabled tween holds the transition
    /// open; dead entries are skipped, and an empty list is finished at once.
    /// </summary>
    public override bool IsTransitionFinished()
    {
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive() && tween.Enabled)
                return false;
        }
        return true;
    }

    public override void Close()
    {
        // The setting checked in Open is not asked again, so a banner already showing is hidden
        // even if the setting has changed since.
        if (CorvaneBanner.IsAlive())
            CorvaneBanner.Hide();
        base.Close();
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back resumes the run (ignored while a button's action or confirmation is under way).</summary>
    public override void OnBackKey()
    {
        EngineLog.Info("Pemba: Pressed Back Button");
        Resume();
    }

    public void Resume()
    {
        if (!TakeButton())
            return;
        // The flag stays claimed during the one-frame wait, so another button pressed meanwhile
        // does nothing.
        StartRoutine(AfterOneFrame(() => Dispose(true)));
    }

    public void RestartLevel()
    {
        if (TakeButton())
            PopupMenu.ShowPopup("Popup_RestartTitle", "Popup_Restart", _confirmRestartLevelDelegate);
    }

    public void LevelSelection()
    {
        if (TakeButton())
            PopupMenu.ShowPopup("Popup_StagesTitle", "Popup_Stages", _confirmLevelSelectionDelegate);
    }

    public void Home()
    {
        if (TakeButton())
            PopupMenu.ShowPopup("Popup_HomeTitle", "Popup_Home", _confirmHomeDelegate);
    }

    /// <summary>
    /// Called with the popup's answer while RestartLevel still holds the flag; a no must release
    /// it, or the menu would ignore further buttons.
    /// </summary>
    public void ConfirmRestartLevel(bool isYes)
    {
        if (!isYes)
        {
            _isBusy = false;
            return;
        }
        StartRoutine(AfterOneFrame(() =>
        {
            // The menu is left first, so the window manager is resumed and the volume factor is
            // back at 1 before the restart begins.
            Dispose(true);
            if (GameManager.IsValid())
                GameManager.Instance!.RestartLevel(false);
        }));
    }

    public void ConfirmLevelSelection(bool isYes)
    {
        if (!isYes)
        {
            _isBusy = false;
            return;
        }
        // Sent only after a yes, and before the menu is left; unlike the other two confirmations,
        // this one acts at once, without waiting a frame.
        AnalyticsEvent.SendGameAction(GameManager.CurrentMinigame.ToString(), "fail", "quit", "", GameManager.SelectedDifficulty);
        Dispose(false);
        if (GameManager.IsValid())
            GameManager.Instance!.ReturnToLevelSelection(true);
    }

    public void ConfirmHome(bool isYes)
    {
        if (!isYes)
        {
            _isBusy = false;
            return;
        }
        StartRoutine(AfterOneFrame(() =>
        {
            // Passing false leaves the volume factor at the 0 set by Open.
            Dispose(false);
            if (GameManager.IsValid())
                GameManager.Instance!.ReturnToMenu(true);
        }));
    }

    /// <summary>Leaves the menu: tweens backward, sound back on when asked, the run resumed through the window manager.</summary>
    public void Dispose(bool unmuteSounds)
    {
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayBackward();
        }
        if (unmuteSounds && AudioManager.IsValid())
            AudioManager.Instance!.VolumeFactorForPause = 1f;
        if (GameUI.IsAlive())
            GameUI.Resume();
        // Comes last, after the tweens have been reversed and the window manager resumed; it also
        // hides the banner.
        Close();
    }

    public void ShowBurstlyInterstitial()
    {
    }

    /// <summary>
    /// Tests and claims the flag in one step: if Home is pressed and then Resume, Home gets true
    /// and Resume gets false until the popup is answered with a no or the menu is opened again.
    /// </summary>
    private bool TakeButton()
    {
        if (_isBusy)
            return false;
        _isBusy = true;
        return true;
    }

    private static IEnumerator AfterOneFrame(Action action)
    {
        yield return Wait.NextFrame;
        action();
    }
}
