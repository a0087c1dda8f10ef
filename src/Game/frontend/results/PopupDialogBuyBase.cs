using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

/// <summary>
/// The buy dialogs of the results screen: an offer with Yes, No and a coin cost, or a notice with one OK button. Each
/// dialog class is a singleton built from its template under the scene's window manager on first use, and
/// answers through class-wide callbacks that are cleared when it closes.
/// </summary>
public abstract class PopupDialogBuyBase<TSelf> : UIWindow where TSelf : PopupDialogBuyBase<TSelf>
{
    public delegate void PopupMenuClickDelegate(bool isYes);

    private static TSelf? s_instance;
    private static PopupMenuClickDelegate? s_clickEvent;
    private static bool s_popupActive;

    public UiLabel? LabelTitle;
    public UiLabel? LabelContent;
    public UiLabel? LabelItemCost;
    public SceneObject? CashTransform;
    public SceneObject? ButtonOk;
    public SceneObject? ButtonYes;
    public SceneObject? ButtonNo;

    /// <summary>True from <see cref="Open"/> to <see cref="Close"/>.</summary>
    public static bool PopupActive => s_popupActive;

    /// <summary>Whether an instance exists in the current scene.</summary>
    public static bool IsValid => s_instance.IsAlive();

    /// <summary>The live instance, or one built from the template; none when the template is missing.</summary>
    protected static TSelf? GetOrCreate(string resourcePath, string objectName)
    {
        if (s_instance.IsAlive())
            return s_instance;
        var popup = GameObjectTools.InstanciateFromRessource<TSelf>(resourcePath);
        if (!popup.IsAlive())
        {
            s_instance = null;
            return null;
        }
        popup.SceneObject.Name = objectName;
        PopupMenu.ParentUnderWindowManager(popup.Transform);
        s_instance = popup;
        return popup;
    }

    /// <summary>Registers the callback, fills the dialog and opens it; false when there is no dialog to show.</summary>
    protected static bool Show(TSelf? popup, string title, string content, string? costLabel, PopupMenuClickDelegate? callback)
    {
        if (!popup.IsAlive())
            return false;
        if (callback is not null)
            s_clickEvent += callback;
        popup.Fill(title, content, costLabel);
        popup.Open();
        return true;
    }

    /// <summary>Sets the texts and the layout: the yes/no offer when a cost is given, else the OK notice.</summary>
    protected virtual void Fill(string title, string content, string? costLabel)
    {
        bool offer = costLabel is not null;
        SetActive(ButtonOk, !offer);
        SetActive(ButtonYes, offer);
        SetActive(ButtonNo, offer);
        SetActive(CashTransform, offer);
        if (offer && LabelItemCost.IsAlive())
            LabelItemCost.Text = costLabel!;
        if (LabelTitle.IsAlive())
            LabelTitle.Text = title;
        if (LabelContent.IsAlive())
        {
            LabelContent.Text = content;
            QeltLocalize.AutoFitLabel(LabelContent);
        }
    }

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
    }

    public void ClickOnYes() => Dispose(true);

    public void ClickOnNo() => Dispose(false);

    public void ClickOnOk() => Dispose(true);

    /// <summary>Closes as the Back key does: the answer is no.</summary>
    public void Dispose() => Dispose(false);

    /// <summary>Calls the registered callbacks with the answer, clears them and closes.</summary>
    public void Dispose(bool answer)
    {
        var callbacks = s_clickEvent;
        s_clickEvent = null;
        callbacks?.Invoke(answer);
        Close();
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back answers no once the dialog is open; during its opening it is swallowed.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition)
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

    protected static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
            obj.SetActive(active);
    }

    internal static void ResetPopupStatics()
    {
        s_instance = null;
        s_clickEvent = null;
        s_popupActive = false;
    }
}
