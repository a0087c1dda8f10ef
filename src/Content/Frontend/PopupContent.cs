/*
 * Registers and builds two popup windows, each under the resource path its own component declares.
 * A builder makes the window root, adds the popup component, then lays out the widgets and stores
 * them in the component's fields. The component comes first because the dialog's buttons call its
 * methods. All texts start empty here, and the labels are handed over to be filled later.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>The templates of the text-entry dialog and the full-screen announcement.</summary>
public static class PopupContent
{
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(EnterTextPopup.kPopupResourcePath, BuildEnterTextPopup);
        ContentRegistry.RegisterTemplate(FullScreenEndLevelImage.kPopupResourcePath, BuildFullScreenEndLevelImage);
    }

    private static SceneObject BuildEnterTextPopup()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("EnterTextPopup", ResultsContent.DialogDepth);
        var popup = root.AddComponent<EnterTextPopup>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.5f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(760f, 420f), opaque: true);
        popup._titleLabel = InGameUiWidgets.Label(root.Transform, "Title", "", new Vector3(0f, 150f, 0f), UiSkin.TitleSize);
        popup._titleLabel.Color = UiSkin.Gold;
        popup._contentLabel = InGameUiWidgets.Label(root.Transform, "Content", "", new Vector3(0f, 10f, 0f), UiSkin.BodySize, lineWidth: 660, maxLines: 4);

        // The OK button takes the middle of the row, with Yes and No 150 to either side. The popup
        // receives all three roots, so each button can be shown or hidden by itself.
        var buttons = new Vector3(0f, -140f, 0f);
        (popup._yesButton, popup._yesButtonLabel) = Button(root.Transform, atlas, "ButtonYes", buttons + new Vector3(-150f, 0f, 0f), popup.ClickOnYes);
        (popup._noButton, popup._noButtonLabel) = Button(root.Transform, atlas, "ButtonNo", buttons + new Vector3(150f, 0f, 0f), popup.ClickOnNo);
        (popup._okButton, popup._okButtonLabel) = Button(root.Transform, atlas, "ButtonOk", buttons, popup.ClickOnOk);
        return root;
    }

    /// <summary>A button whose caption the popup writes itself.</summary>
    private static (SceneObject Root, UiLabel Label) Button(Transform parent, UiAtlas atlas, string name, Vector3 position, Action onClick)
    {
        // The button is made with an empty caption and gets a label of its own instead. As a child
        // of the button's root, the label moves and hides with it.
        var root = InGameUiWidgets.Button(parent, name, atlas, "", position, onClick).Root;
        var label = InGameUiWidgets.Label(root.Transform, name + "Label", "", new Vector3(0f, 2f, -1f), UiSkin.BodySize, lineWidth: 220, maxLines: 1);
        label.Color = UiSkin.BackgroundBottom;
        // The depth and the z of -1 put the text in front of the button's face; without them it
        // could be drawn behind it.
        label.Depth = 5;
        return (root, label);
    }

    private static SceneObject BuildFullScreenEndLevelImage()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("FullScreenEndLevelImage", ResultsContent.DialogDepth);
        var screen = root.AddComponent<FullScreenEndLevelImage>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.85f);
        screen._titleLabel = InGameUiWidgets.Label(root.Transform, "Title", "", new Vector3(0f, 200f, 0f), UiSkin.CounterSize);
        screen._titleLabel.Color = UiSkin.Gold;
        screen._contentLabel = InGameUiWidgets.Label(root.Transform, "Content", "", new Vector3(0f, 20f, 0f), UiSkin.BodySize, lineWidth: 900, maxLines: 5);
        // The background and the label both hang on this object, so the link can be moved or
        // hidden as a whole.
        var link = InGameUiWidgets.Child("UrlButton", root.Transform, new Vector3(0f, -200f, 0f));
        var web = link.AddComponent<ShowWebPageButton>();
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(link.Transform, "UrlBackground", atlas, "button", Vector3.Zero, new Vector2(360f, 84f), 2);
        // The hit area and the button go on the background sprite rather than on the link object,
        // so the press is taken where the 360 by 84 button is drawn. The click is passed on to the
        // component on the parent.
        background.SceneObject.AddComponent<UiHitArea>();
        background.SceneObject.AddComponent<UiButton>().OnClick.Add(web.OnClick);
        screen._urlButton = web;
        // The link's text is a label apart from the background, at depth 5 over the background's
        // 2, so that it stays readable on top.
        screen._urlLabel = InGameUiWidgets.Label(link.Transform, "UrlLabel", "", new Vector3(0f, 2f, -1f), UiSkin.BodySize);
        screen._urlLabel.Color = UiSkin.BackgroundBottom;
        screen._urlLabel.Depth = 5;
        return root;
    }
}
