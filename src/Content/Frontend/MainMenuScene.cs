/*
 * Builds the main menu scene and the templates that go with it. Register stores a model template
 * for each character, the free-gift dialog's template and the scene's builder in ContentRegistry.
 * Build then lays out the turning stand, the menu window and its buttons. It loads the character
 * models by the names under which Register stored them, so Register has to run first. The MainMenu
 * component is made before the widgets, because their click handlers are its methods and the parts
 * it works with are put in its fields.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// "MainMenu": the selected character turning on a stand under a warm light, play, store, cards and settings,
/// the character card and the free-gift dialog's template ("UIWindow/FreeStuffDialog").
/// </summary>
public static class MainMenuScene
{
    public const string Name = MenuScenes.MainMenu;
    /// <summary>
    /// Register and Build both append the enum value's name to this prefix, for example
    /// "Templates/FE/MenuModel_Tobbin", so the two must go on using the same form.
    /// </summary>
    public const string MenuModelPrefix = "Templates/FE/MenuModel_";

    public static void Register()
    {
        for (var c = GameManager.Characters.Tobbin; c < GameManager.Characters.Count; c++)
        {
            // A for loop has one variable for all its passes. A lambda capturing c itself would
            // see Count once the loop is over, so each template gets a copy of its own.
            var character = c;
            ContentRegistry.RegisterTemplate(MenuModelPrefix + character, () => LaneRunnerModels.BuildModel(character));
        }
        ContentRegistry.RegisterTemplate(PopupDialogFree.kPopupResourcePath, BuildFreeGiftDialog);
        ContentRegistry.RegisterScene(Name, Build);
    }

    private static void Build()
    {
        var scene = FrontendKit.Begin(nameof(MainMenu), backdrop: false);
        scene.WorldCamera.BackgroundColor = UiSkin.BackgroundTop;
        SceneKit.AddSun(new Vector3(40f, -30f, 0f), 1.1f);

        var stand = new SceneObject("Stand");
        LaneRunnerCharacters.Shape(stand.Transform, "Base", Primitives.Cylinder(1.1f, 0.2f), LaneRunnerCharacters.Flat("Stand", "#7B5EA7"),
            new Vector3(0f, -0.1f, 0f), Vector3.One);
        var parentObject = new SceneObject("CharacterParent");
        // With keepWorldPose false the object keeps its local pose under the stand, so the stand's
        // later move to x 1.6 carries it along.
        parentObject.Transform.SetParent(stand.Transform, keepWorldPose: false);
        parentObject.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
        // The rotator sits on the stand, the parent of both the base and the character's holder,
        // so the two turn as one.
        var turn = stand.AddComponent<Rotator>();
        turn.mv3_RotationAxis = new Vector3(0f, 1f, 0f);
        turn.mf_RotationSpeed = 25f;
        stand.Transform.Position = new Vector3(1.6f, 0f, 0f);

        var menu = FrontendKit.Window<MainMenu>(scene, nameof(MainMenu));
        var root = menu.Transform;
        menu.CharacterParent = parentObject.Transform;
        // This must cover the same range as the loop in Register, since each load relies on a
        // template registered under that name. Count is the end marker and gets no entry.
        for (var c = GameManager.Characters.Tobbin; c < GameManager.Characters.Count; c++)
            menu.Characters.Add(new MainMenu.CharacterType { Character = c, Animator = PackagedResources.Load<Template>(MenuModelPrefix + c) });

        var play = InGameUiWidgets.Button(root, "ButtonPlay", scene.Skin, "MainMenu_Play", new Vector3(-300f, 40f, 0f), menu.Play, new Vector2(360f, 110f), "icon_play");
        // The null-forgiving marks check nothing at run time: a play button built without a
        // caption would throw here.
        play.Caption!.Widget!.Transform.LocalScale = new Vector3(UiSkin.TitleSize, UiSkin.TitleSize, 1f);
        var shop = InGameUiWidgets.Button(root, "ButtonShop", scene.Skin, "MainMenu_Shop", new Vector3(-300f, -100f, 0f), menu.OnClickShop,
            new Vector2(300f, 80f), "icon_coin");
        InGameUiWidgets.Button(root, "ButtonCards", scene.Skin, "MainMenu_Cards", new Vector3(-300f, -200f, 0f), menu.OnClickScareCards,
            new Vector2(300f, 80f), "star_filled");
        InGameUiWidgets.Button(root, "ButtonSettings", scene.Skin, "MainMenu_Settings", new Vector3(-300f, -300f, 0f), menu.OnSettingsClicked,
            new Vector2(300f, 80f));
        // A child of the shop button, so its place is relative to that button: (-300, -100) plus
        // (140, 36) puts it at (-160, -64) in the window.
        menu.ShopNewRibbon = InGameUiWidgets.Sprite<UiSprite>(shop.Root.Transform, "ShopNewRibbon", scene.Skin, "star_filled", new Vector3(140f, 36f, -2f),
            new Vector2(40f, 40f), 7).Transform;
        // This one hangs on the window root, so its place already contains the button's: (-300,
        // -200) plus (140, 36) gives (-160, -164). If the cards button moves, this must be moved
        // by hand.
        menu.ScareCardNewRibbon = InGameUiWidgets.Sprite<UiSprite>(root, "ScareCardNewRibbon", scene.Skin, "star_filled", new Vector3(-160f, -164f, -2f),
            new Vector2(40f, 40f), 7).Transform;
        menu.GameCenterButton = InGameUiWidgets.Button(root, "ButtonGameCenter", scene.Skin, "", new Vector3(570f, -300f, 0f), menu.OnClickGameCenter,
            new Vector2(72f, 72f), "star_empty").Root;
        menu.LittleCard = FrontendKit.LittleCard(root, scene, new Vector3(560f, 280f, 0f));

        var blocker = InGameUiWidgets.Child("InputBlocker", root, new Vector3(0f, 0f, -5f));
        InGameUiWidgets.Backdrop(blocker.Transform, scene.Skin, 0.3f);
        // The blocker starts switched off, so that its backdrop does not lie over the menu from
        // the start. The menu gets the reference to it.
        blocker.SetActive(false);
        menu.inputBlocker = blocker;
    }

    private static SceneObject BuildFreeGiftDialog()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("FreeStuffDialog", ResultsContent.DialogDepth);
        var popup = root.AddComponent<PopupDialogFree>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.5f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(720f, 440f), opaque: true);
        FrontendKit.Label(root.Transform, "Title", "FreeGift_Title", new Vector3(0f, 160f, 0f), UiSkin.TitleSize, UiSkin.Gold);
        var content = InGameUiWidgets.Label(root.Transform, "Content", "FreeGift_Content", new Vector3(0f, -10f, 0f), UiSkin.BodySize, lineWidth: 620, maxLines: 3);
        InGameUiWidgets.Localized(content, "FreeGift_Content");
        // The icon spans y 32 to 128, between the title at 160 and the text around -10. It is the
        // only widget handed to the popup; the texts come from fixed keys.
        popup.SpriteItemIcon = InGameUiWidgets.Sprite<UiSprite>(root.Transform, "ItemIcon", atlas, "Icon_Big_Coin", new Vector3(0f, 80f, 0f), new Vector2(96f, 96f), 4);
        InGameUiWidgets.Button(root.Transform, "ButtonOk", atlas, "Popup_ButtonOk", new Vector3(0f, -150f, 0f), popup.ClickOnOk);
        return root;
    }
}
