using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The free-gift dialog with one OK button, built from its template under the scene's window manager on first use;
/// OK or Back answers its callbacks, which are cleared when it closes.
/// </summary>
public class PopupDialogFree : UIWindow
{
    public const string kPopupResourcePath = "UIWindow/FreeStuffDialog";
    public const string kInstanceName = "PopupMenuFreeSingleton";

    public delegate void PopupMenuClickDelegate();

    private static PopupDialogFree? s_instance;
    private static PopupMenuClickDelegate? s_clickEvent;
    private static bool s_popupActive;

    public UiSprite? SpriteItemIcon;

    /// <summary>True from <see cref="Open"/> to <see cref="Close"/>.</summary>
    public static bool PopupActive => s_popupActive;

    public static bool IsValid => s_instance.IsAlive();

    /// <summary>The scene's dialog, built from its template on first use; none when the template is missing.</summary>
    public static PopupDialogFree? Instance
    {
        get
        {
            if (s_instance.IsAlive())
                return s_instance;
            var popup = GameObjectTools.InstanciateFromRessource<PopupDialogFree>(kPopupResourcePath);
            if (!popup.IsAlive())
                return null;
            popup.SceneObject.Name = kInstanceName;
            PopupMenu.ParentUnderWindowManager(popup.Transform);
            s_instance = popup;
            return popup;
        }
    }

    /// <summary>Adds the callback and opens the dialog; false when there is no dialog to show.</summary>
    public static bool ShowPopup(PopupMenuClickDelegate? callback)
    {
        var popup = Instance;
        if (popup is null)
            return false;
        if (callback is not null)
            s_clickEvent += callback;
        popup.Open();
        return true;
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

    public void ClickOnOk() => Dispose();

    /// <summary>Calls the registered callbacks, clears them and closes.</summary>
    public void Dispose()
    {
        var callbacks = s_clickEvent;
        s_clickEvent = null;
        callbacks?.Invoke();
        Close();
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back answers the dialog once it is open; during its opening it is swallowed.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition)
            Dispose();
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

    internal static void ResetStatics()
    {
        s_instance = null;
        s_clickEvent = null;
        s_popupActive = false;
    }
}
