using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// A dialog with a localized title and content and one or two localized buttons; its answer carries the content
/// label's text. Built from its template under the scene's window manager on first use; its callbacks are cleared
/// when it closes.
/// </summary>
public class EnterTextPopup : UIWindow
{
    public const string kPopupResourcePath = "UIWindow/EnterTextPopup";
    public const string kInstanceName = "EnterTextPopup";

    public delegate void PopupMenuClickDelegate(bool isYes, string text);

    public delegate void PopupMenuOkDelegate(string text);

    private static EnterTextPopup? s_instance;
    private static PopupMenuClickDelegate? s_clickEvent;
    private static PopupMenuOkDelegate? s_okEvent;
    private static bool s_popupActive;

    public UiLabel? _titleLabel;
    public UiLabel? _contentLabel;
    public SceneObject? _yesButton;
    public UiLabel? _yesButtonLabel;
    public SceneObject? _noButton;
    public UiLabel? _noButtonLabel;
    public SceneObject? _okButton;
    public UiLabel? _okButtonLabel;

    /// <summary>True from <see cref="Open"/> to <see cref="Close"/>.</summary>
    public static bool PopupActive => s_popupActive;

    public static bool IsValid => s_instance.IsAlive();

    /// <summary>The scene's dialog, built from its template on first use; none when the template is missing.</summary>
    public static EnterTextPopup? Instance
    {
        get
        {
            if (s_instance.IsAlive())
                return s_instance;
            EngineLog.Info(string.Format("kPopupResourcePath {0}\n", kPopupResourcePath));
            var popup = GameObjectTools.InstanciateFromRessource<EnterTextPopup>(kPopupResourcePath);
            if (!popup.IsAlive())
                return s_instance = null;
            popup.SceneObject.Name = kInstanceName;
            PopupMenu.ParentUnderWindowManager(popup.Transform);
            s_instance = popup;
            return popup;
        }
    }

    /// <summary>One OK button; the OK callback gets the content's text.</summary>
    public static bool ShowPopup(string titleKey, string contentKey, string okKey, PopupMenuOkDelegate? okCallback)
    {
        var popup = Instance;
        if (popup is null)
            return false;
        if (okCallback is not null)
            s_okEvent += okCallback;
        popup.Fill(titleKey, contentKey);
        SetActive(popup._yesButton, false);
        SetActive(popup._noButton, false);
        SetActive(popup._okButton, true);
        SetFitted(popup._okButtonLabel, okKey);
        popup.Open();
        return true;
    }

    /// <summary>Yes and No; the click callback gets the answer and the content's text.</summary>
    public static bool ShowPopup(string titleKey, string contentKey, string yesKey, string noKey, PopupMenuClickDelegate? clickCallback)
    {
        var popup = Instance;
        if (popup is null)
            return false;
        if (clickCallback is not null)
            s_clickEvent += clickCallback;
        popup.Fill(titleKey, contentKey);
        SetActive(popup._yesButton, true);
        SetActive(popup._noButton, true);
        SetActive(popup._okButton, false);
        SetFitted(popup._yesButtonLabel, yesKey);
        SetFitted(popup._noButtonLabel, noKey);
        popup.Open();
        return true;
    }

    private void Fill(string titleKey, string contentKey)
    {
        if (_contentLabel.IsAlive())
            _contentLabel.Text = Localized(contentKey);
        if (_titleLabel.IsAlive())
            _titleLabel.Text = Localized(titleKey);
    }

    /// <summary>The key's text in the current language; the key itself when it is missing.</summary>
    private static string Localized(string key) => QeltLocalization.Instance.GetValue(key, out _) ?? "";

    public override void Open()
    {
        base.Open();
        s_popupActive = true;
    }

    public override void Close()
    {
        base.Close();
        s_popupActive = false;
        s_clickEvent = null;
        s_okEvent = null;
    }

    public void ClickOnYes() => Dispose(true);

    public void ClickOnNo() => Dispose(false);

    public void ClickOnOk() => Dispose(false);

    /// <summary>Closes as the Back key does: the answer is no.</summary>
    public void Dispose() => Dispose(false);

    /// <summary>Calls the click callbacks with the answer and the text, then the OK callbacks, clears both and closes.</summary>
    public void Dispose(bool answer)
    {
        string text = _contentLabel.IsAlive() ? _contentLabel.Text : "";
        var click = s_clickEvent;
        var ok = s_okEvent;
        s_clickEvent = null;
        s_okEvent = null;
        click?.Invoke(answer, text);
        ok?.Invoke(text);
        Close();
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back answers no once the dialog is open and no web view covers it.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition && !(WebManager.IsValid() && WebManager.Instance!.IsActive))
            Dispose(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
            s_popupActive = false;
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
            obj.SetActive(active);
    }

    private static void SetFitted(UiLabel? label, string key)
    {
        if (!label.IsAlive())
            return;
        label.Text = Localized(key);
        QeltLocalize.AutoFitLabel(label);
    }

    internal static void ResetStatics()
    {
        s_instance = null;
        s_clickEvent = null;
        s_okEvent = null;
        s_popupActive = false;
    }
}
