using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

/// <summary>The boost offer (yes/no with a coin cost) or boost notice (OK) of the results screen, with the boost's icon.</summary>
public class PopupDialogBuy : PopupDialogBuyBase<PopupDialogBuy>
{
    public const string kPopupResourcePath = "UIWindow/PopupDialogBuy";
    public const string kInstanceName = "PopupMenuBuySingleton";

    public UiSprite? SpriteItemIcon;

    private PowerupType _powerup = PowerupType.None;

    /// <summary>The scene's dialog, built from its template on first use; none when the template is missing.</summary>
    public static PopupDialogBuy? Instance => GetOrCreate(kPopupResourcePath, kInstanceName);

    /// <summary>The yes/no offer; the texts arrive localized. False when the dialog cannot be shown.</summary>
    public static bool ShowPopup(string title, PowerupType powerup, string content, string costLabel, PopupMenuClickDelegate? callback)
    {
        var popup = Instance;
        if (popup.IsAlive())
            popup._powerup = powerup;
        return Show(popup, title, content, costLabel, callback);
    }

    /// <summary>The OK notice; the texts arrive localized. False when the dialog cannot be shown.</summary>
    public static bool ShowPopup(string title, PowerupType powerup, string content, PopupMenuClickDelegate? callback)
    {
        var popup = Instance;
        if (popup.IsAlive())
            popup._powerup = powerup;
        return Show(popup, title, content, null, callback);
    }

    protected override void Fill(string title, string content, string? costLabel)
    {
        base.Fill(title, content, costLabel);
        if (LabelTitle.IsAlive())
            QeltLocalize.AutoFitLabel(LabelTitle);
        if (!SpriteItemIcon.IsAlive())
            return;
        string sprite = CP_TallyScreen.TempGetPowerupSpriteName(_powerup);
        SpriteItemIcon.SceneObject.SetActive(sprite.Length > 0);
        if (sprite.Length > 0)
            SpriteItemIcon.SpriteName = sprite;
    }
}
