using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

/// <summary>The share dialog of the results screen: close, e-mail, and two social buttons that do nothing.</summary>
public class SharePopup : UIWindow
{
    public delegate void SharePopupClickDelegate();

    public const string kPopupResourcePath = "UIWindow/ShareDialog";
    public const string kInstanceName = "PopupShare";

    private static SharePopup? s_instance;
    private static SharePopupClickDelegate? s_closeEvent;
    private static bool _justReturnedFromEmail;

    /// <summary>Whether an instance exists in the current scene.</summary>
    public static bool IsValid => s_instance.IsAlive();

    /// <summary>The scene's dialog, built from its template on first use; none when the template is missing.</summary>
    public static SharePopup? Instance
    {
        get
        {
            if (s_instance.IsAlive())
                return s_instance;
            s_instance = GameObjectTools.InstanciateFromRessource<SharePopup>(kPopupResourcePath);
            if (!s_instance.IsAlive())
                return s_instance = null;
            s_instance.SceneObject.Name = kInstanceName;
            PopupMenu.ParentUnderWindowManager(s_instance.Transform);
            return s_instance;
        }
    }

    /// <summary>Registers the close callback and opens the dialog; false when there is no dialog to show.</summary>
    public static bool ShowPopup(SharePopupClickDelegate? closeCallback)
    {
        var popup = Instance;
        if (!popup.IsAlive())
            return false;
        if (closeCallback is not null)
            s_closeEvent += closeCallback;
        popup.Open();
        return true;
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back closes the dialog once it is open and no web view covers it.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition && !(WebManager.IsValid() && WebManager.Instance!.IsActive))
            ClickClose();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (!IsInTransition)
            _justReturnedFromEmail = false;
    }

    /// <summary>Calls the close callback and closes, except in the frame of the return from the e-mail composer.</summary>
    public void ClickClose()
    {
        if (_justReturnedFromEmail)
            return;
        var callback = s_closeEvent;
        s_closeEvent = null;
        callback?.Invoke();
        Close();
    }

    /// <summary>Composes the high-score e-mail when a connection is available.</summary>
    public void ClickEmail()
    {
        if (!GUIHelper.CheckInternetAvailability(false))
            return;
        var minigame = GameManager.CurrentMinigame;
        int score = GameData.Instance.CurrentRunData.TotalScore;
        string subject = GameManager.GetHighScoreMessageTitle(minigame, score);
        string body = GameManager.GetHighScoreMessage(minigame, score, GameManager.SelectedDifficulty,
            ChasePudgeGameManager_Data.Instance.AndroidAppUrlEmail);
        EngineLog.Info("SharePopup: e-mail to null, subject \"" + subject + "\", body \"" + body + "\"");
        _justReturnedFromEmail = true;
    }

    public void ClickFacebook()
    {
    }

    public void ClickTwitter()
    {
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    internal static void ResetPopupStatics()
    {
        s_instance = null;
        s_closeEvent = null;
        _justReturnedFromEmail = false;
    }
}
