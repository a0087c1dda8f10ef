/*
 * Builds the object trees of the confirmation dialog, the message box, the second-chance offer and
 * the pause menu, and registers a builder for each under a resource path. Each builder makes a
 * window root, adds the game's controller component to it, then creates widgets through
 * InGameUiWidgets and stores in the controller those it has to change later. The controller comes
 * first because the buttons take its methods as their click actions. Layouts that share a place
 * start with one of them hidden, and the controller holds both containers to switch between them.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The in-game popups and the pause menu: "UIWindow/PopupDialog", "UIWindow/MessageDialog", "UIWindow/PopupSaveMe"
/// and the pause menu window ("Templates/PauseMenu") that the gameplay window managers hold.
/// </summary>
public static class InGameUiContent
{
    public const string PauseMenuTemplatePath = "Templates/PauseMenu";

    /// <summary>Panel depths: screens below, the pause menu above them, popups on top.</summary>
    public const int PauseMenuDepth = 20;
    /// <summary>
    /// Builders subtract from this to order the popups among themselves: the confirmation dialog
    /// sits at 40, the second-chance offer at 38 and the message box at 35, which keeps them above
    /// the pause menu's 20.
    /// </summary>
    public const int PopupDepth = 40;

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(PopupMenu.kPopupResourcePath, BuildPopupDialog);
        ContentRegistry.RegisterTemplate(MessagePopup.kPopupResourcePath, BuildMessageDialog);
        ContentRegistry.RegisterTemplate(PopupSaveMe.kPopupResourcePath, BuildPopupSaveMe);
        // The lambda supplies the argument that a template builder cannot receive, so a menu made
        // from this template has a null GameUI until someone assigns it.
        ContentRegistry.RegisterTemplate(PauseMenuTemplatePath, () => BuildPauseMenu(null));
    }

    /// <summary>The confirmation dialog: title, wrapping text, Yes/No or OK.</summary>
    public static SceneObject BuildPopupDialog()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("PopupDialog", PopupDepth);
        var popup = root.AddComponent<PopupMenu>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.6f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(760f, 420f), opaque: true);

        var title = InGameUiWidgets.Label(root.Transform, "Title", "Popup_RestartTitle", new Vector3(0f, 140f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;
        // The controller gets the localizer rather than the label, so it can change the text by
        // key. The same key is also the label's initial text.
        popup.TitleLabel = InGameUiWidgets.Localized(title, "Popup_RestartTitle");
        var content = InGameUiWidgets.Label(root.Transform, "Content", "Popup_Restart", new Vector3(0f, 30f, 0f), UiSkin.BodySize, lineWidth: 660, maxLines: 3);
        popup.ContentLabel = InGameUiWidgets.Localized(content, "Popup_Restart");

        // Yes and No live in one container so that they can be shown or hidden together. At 240
        // wide and centred on -150 and 150 they cover -270 to -30 and 30 to 270, leaving a gap of
        // 60.
        var twoButtons = InGameUiWidgets.Child("TwoButtons", root.Transform, new Vector3(0f, -125f, 0f));
        var yes = InGameUiWidgets.Button(twoButtons.Transform, "ButtonYes", atlas, "Popup_ButtonYes", new Vector3(-150f, 0f, 0f), popup.ClickOnYes);
        var no = InGameUiWidgets.Button(twoButtons.Transform, "ButtonNo", atlas, "Popup_ButtonNo", new Vector3(150f, 0f, 0f), popup.ClickOnNo);
        popup.TwoButtonParent = twoButtons;
        // Button returns a caption only for a non-empty key, so these references depend on the
        // keys given above.
        popup.TwoButtonYesKey = yes.Caption;
        popup.TwoButtonNoKey = no.Caption;

        var oneButton = InGameUiWidgets.Child("OneButton", root.Transform, new Vector3(0f, -125f, 0f));
        var ok = InGameUiWidgets.Button(oneButton.Transform, "ButtonOk", atlas, "Popup_ButtonOk", Vector3.Zero, popup.ClickOnOk);
        popup.OneButtonParent = oneButton;
        popup.OneButtonKey = ok.Caption;
        // Both button groups are centred at the same height and would overlap, so the dialog
        // starts in its Yes/No form.
        oneButton.SetActive(false);
        return root;
    }

    /// <summary>The message box: a band near the top of the screen with the text and a close button.</summary>
    public static SceneObject BuildMessageDialog()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("MessageDialog", PopupDepth - 5);
        var popup = root.AddComponent<MessagePopup>();
        var band = InGameUiWidgets.Child("Band", root.Transform, new Vector3(0f, 170f, 0f));
        // With no Backdrop in this window, the close button holds its only hit area and the screen
        // around the band is not dimmed.
        InGameUiWidgets.Panel(band.Transform, atlas, new Vector2(720f, 200f));
        // Shifted left by 20 to clear the close button: 600 wide text ends at 280, while the
        // button, 64 wide around 318, begins at 286. The label has no localizer, so the controller
        // writes finished text into it.
        var content = InGameUiWidgets.Label(band.Transform, "Content", "", new Vector3(-20f, 0f, 0f), UiSkin.BodySize, lineWidth: 600, maxLines: 3);
        popup.ContentLabel = content;
        InGameUiWidgets.Button(band.Transform, "ButtonClose", atlas, "", new Vector3(318f, 58f, 0f), popup.ClickClose,
            new Vector2(64f, 64f), "icon_close");
        return root;
    }

    /// <summary>The second-chance offer: a countdown with a save-me button, and the buy layout.</summary>
    public static SceneObject BuildPopupSaveMe()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("PopupSaveMe", PopupDepth - 2);
        var popup = root.AddComponent<PopupSaveMe>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.5f);
        // The name comes from PopupSaveMe's own constant, so the object and the class agree on it.
        // Both layouts hang below this anchor and share one panel.
        var anchorObject = InGameUiWidgets.Child(PopupSaveMe.kAnchorName, root.Transform, Vector3.Zero);
        anchorObject.AddComponent<UiAnchor>().Side = UiPivot.Center;
        var anchor = anchorObject.Transform;
        InGameUiWidgets.Panel(anchor, atlas, new Vector2(640f, 440f), opaque: true);

        var timer = InGameUiWidgets.Child("LayoutTimer", anchor, Vector3.Zero);
        popup.LayoutTimer = timer;
        popup.LabelTimerContent = InGameUiWidgets.Label(timer.Transform, "LabelTimerContent", "", new Vector3(0f, 140f, 0f), UiSkin.TitleSize, lineWidth: 560, maxLines: 2);
        var count = InGameUiWidgets.Label(timer.Transform, "LabelTimer", "", new Vector3(0f, 20f, 0f), UiSkin.CounterSize * 1.5f);
        count.Color = UiSkin.Gold;
        popup.LabelTimer = count;
        InGameUiWidgets.Button(timer.Transform, "ButtonSaveMe", atlas, "Popup_ButtonYes", new Vector3(0f, -140f, 0f), popup.OnSaveMeClicked,
            new Vector2(300f, 84f), "icon_play");

        var buy = InGameUiWidgets.Child("LayoutBuySecondChance", anchor, Vector3.Zero);
        popup.LayoutBuySecondChance = buy;
        popup.LabelSecondChanceContent = InGameUiWidgets.Label(buy.Transform, "LabelSecondChanceContent", "", new Vector3(0f, 130f, 0f), UiSkin.BodySize, lineWidth: 560, maxLines: 3);
        // The coin spans -88 to -32 and the cost starts at -20, so the pair reads as one line.
        InGameUiWidgets.Sprite<UiSprite>(buy.Transform, "CoinIcon", atlas, "icon_coin", new Vector3(-60f, 20f, 0f), new Vector2(56f, 56f), 4);
        var cost = InGameUiWidgets.Label(buy.Transform, "LabelSecondChanceCost", "", new Vector3(-20f, 20f, 0f), UiSkin.TitleSize);
        // Overrides the centred default of Label: the number grows to the right from a fixed edge,
        // so a longer cost does not run into the coin.
        cost.Pivot = UiPivot.Left;
        cost.Alignment = UiTextAlignment.Left;
        cost.Color = UiSkin.Coin;
        popup.LabelSecondChanceCost = cost;
        var buyButton = InGameUiWidgets.Button(buy.Transform, "ButtonBuy", atlas, "Popup_ButtonYes", new Vector3(-140f, -130f, 0f), popup.OnBuySecondChanceClicked,
            icon: "icon_coin");
        // The UiButton sits on the background child, not on the container, so the controller needs
        // both: the component for the button itself and the root to show or hide it with its
        // caption and icon.
        popup.BuyButton = buyButton.Button;
        popup.BuyButtonRoot = buyButton.Root;
        InGameUiWidgets.Button(buy.Transform, "ButtonDecline", atlas, "Popup_ButtonNo", new Vector3(140f, -130f, 0f), popup.OnBuySecondChanceDeclineClicked);
        // The countdown layout occupies the same place and is the one visible at first.
        buy.SetActive(false);
        return root;
    }

    /// <summary>
    /// The pause menu window named "PauseMenu": Resume, Restart, Stages and Home over a dim, with a pop-in tween.
    /// <paramref name="gameUI"/> is the window manager it resumes (set it later when the menu is built first).
    /// </summary>
    public static SceneObject BuildPauseMenu(GameUIManager? gameUI)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(UIManager.kPauseMenuWindow, PauseMenuDepth);
        var menu = root.AddComponent<PauseMenu>();
        menu.GameUI = gameUI;
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.55f);

        // Holds everything except the backdrop, so the pop-in scales the panel and buttons while
        // the dim keeps its full size.
        var content = InGameUiWidgets.Child("Content", root.Transform, Vector3.Zero);
        InGameUiWidgets.Panel(content.Transform, atlas, new Vector2(520f, 600f));
        var pauseIcon = InGameUiWidgets.Sprite<UiSprite>(content.Transform, "PauseIcon", atlas, "icon_pause", new Vector3(0f, 230f, 0f), new Vector2(72f, 72f), 4);
        pauseIcon.Color = UiSkin.Gold;

        // Buttons 80 high stand 100 apart, leaving gaps of 20. The lowest ends at -220, inside the
        // panel's lower edge at -300, so a further row would need a taller panel.
        var size = new Vector2(380f, 80f);
        // The empty key leaves out the caption, which puts the icon in the middle of the button.
        InGameUiWidgets.Button(content.Transform, "ButtonResume", atlas, "", new Vector3(0f, 120f, 0f), menu.Resume, size, "icon_play");
        InGameUiWidgets.Button(content.Transform, "ButtonRestart", atlas, "Popup_RestartTitle", new Vector3(0f, 20f, 0f), menu.RestartLevel, size, "icon_restart");
        var stages = InGameUiWidgets.Button(content.Transform, "ButtonStages", atlas, "Popup_StagesTitle", new Vector3(0f, -80f, 0f), menu.LevelSelection, size, "icon_stages");
        // Keeps the container, so hiding it takes the caption and icon away along with the
        // background.
        menu.LevelSelectButton = stages.Root;
        InGameUiWidgets.Button(content.Transform, "ButtonHome", atlas, "Popup_HomeTitle", new Vector3(0f, -180f, 0f), menu.Home, size, "icon_close");

        var pop = content.AddComponent<UiTweenScale>();
        pop.From = new Vector3(0.85f, 0.85f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.18f;
        pop.Method = UiTweenMethod.EaseOut;
        // Left disabled while building; the menu receives the tween through Tweens. Z stays at 1
        // because only the width and height should grow.
        pop.Enabled = false;
        menu.Tweens = [pop];
        return root;
    }
}
