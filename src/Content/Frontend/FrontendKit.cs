using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// What every menu scene is made of: a world camera, the input controller, a UI root with its camera and window
/// manager, the backdrop, and the small widgets the screens share (back button, swipe zone, page dots, labels).
/// </summary>
internal static class FrontendKit
{
    public const int ScreenDepth = 5;
    public const string SelectDotPath = "Templates/FE/SelectDot";
    public static readonly Vector2 ScreenSize = new(1280f, 720f);

    /// <summary>The scene's shared objects.</summary>
    public sealed record MenuScene(SceneObject UiRoot, UIManager Manager, Camera UiCamera, Camera WorldCamera, UiAtlas Skin, UiAtlas Frontend);

    /// <summary>Starts a menu scene whose window manager shows <paramref name="startWindow"/> first.</summary>
    public static MenuScene Begin(string startWindow, bool backdrop = true)
    {
        var world = new SceneObject("Main Camera").AddComponent<Camera>();
        world.IsMain = true;
        world.ClearMode = CameraClearMode.SolidColor;
        world.BackgroundColor = UiSkin.BackgroundBottom;
        world.CullingMask = ~(1 << GameLayers.Ui);
        world.Transform.Position = new Vector3(0f, 1.4f, -5.5f);
        world.Transform.Rotation = Quaternion.Euler(6f, 0f, 0f);

        var input = new SceneObject("InputController") { Layer = GameLayers.Ui };
        input.AddComponent<InputController>().mo_ClickableLayers = (1 << GameLayers.Clickable) | (1 << GameLayers.Ui);

        var uiRoot = InGameUiWidgets.UiRootWithCamera();
        var uiCamera = uiRoot.Transform.Find("UICamera")!.SceneObject.GetComponent<Camera>()!;
        var managerObject = InGameUiWidgets.Child("UIManager", uiRoot.Transform, Vector3.Zero);
        var manager = managerObject.AddComponent<UIManager>();
        manager.StartWindow = startWindow;

        var skin = InGameUiWidgets.Atlas();
        var frontend = FrontendAtlas.Atlas();
        if (backdrop)
        {
            // A screen without a world to show covers it with the front end's gradient.
            var back = InGameUiWidgets.Child("Backdrop", uiRoot.Transform, new Vector3(0f, 0f, 5f));
            back.AddComponent<UiPanel>().Depth = -10;
            var picture = InGameUiWidgets.Child("Gradient", back.Transform, Vector3.Zero);
            picture.Transform.LocalScale = new Vector3(ScreenSize.X + 160f, ScreenSize.Y + 80f, 1f);
            picture.AddComponent<UiTexture>().MainTexture = FrontendAtlas.Gradient("MenuBackdrop", UiSkin.BackgroundTop, UiSkin.BackgroundBottom);
        }
        return new MenuScene(uiRoot, manager, uiCamera, world, skin, frontend);
    }

    /// <summary>A window object under the scene's manager, with its own panel, listed in the manager.</summary>
    public static T Window<T>(MenuScene scene, string name) where T : UIWindow, new()
    {
        var root = InGameUiWidgets.Child(name, scene.Manager.Transform, Vector3.Zero);
        root.AddComponent<UiPanel>().Depth = ScreenDepth;
        var window = root.AddComponent<T>();
        scene.Manager.WindowList = [.. scene.Manager.WindowList, window];
        return window;
    }

    /// <summary>A full-screen swipe zone behind the screen's widgets.</summary>
    public static TouchArea SwipeZone(Transform parent, Vector2? size = null) => TouchZone(parent, "SwipeZone", new Vector3(0f, 0f, 3f), size ?? ScreenSize);

    /// <summary>A touch area of the given size at the position.</summary>
    public static TouchArea TouchZone(Transform parent, string name, Vector3 position, Vector2 size)
    {
        var zone = InGameUiWidgets.Child(name, parent, position);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 1f);
        return zone.AddComponent<TouchArea>();
    }

    /// <summary>The round back button at the top left.</summary>
    public static void BackButton(Transform parent, UiAtlas skin, Action onClick) =>
        InGameUiWidgets.Button(parent, "ButtonBack", skin, "", new Vector3(-570f, 300f, -1f), onClick, new Vector2(84f, 84f), "icon_back");

    /// <summary>A page dot: its sprite as a child, not selected.</summary>
    public static SceneObject BuildSelectDot()
    {
        var root = InGameUiWidgets.Child("SelectDot", null, Vector3.Zero);
        root.AddComponent<GameSelectionSelectDot>();
        InGameUiWidgets.Sprite<UiSprite>(root.Transform, "Dot", InGameUiWidgets.Atlas(), GameSelectionSelectDot.kNotSelectedSprite, Vector3.Zero,
            new Vector2(26f, 26f), 6);
        return root;
    }

    public static Template SelectDotTemplate() => PackagedResources.Load<Template>(SelectDotPath) ?? Template.FromBuilder(SelectDotPath, BuildSelectDot);

    /// <summary>The character card button at the top right, raising the card's event.</summary>
    public static LittleCard LittleCard(Transform parent, MenuScene scene, Vector3 position)
    {
        var root = InGameUiWidgets.Child("LittleCard", parent, position);
        var card = root.AddComponent<LittleCard>();
        var sprite = InGameUiWidgets.Sprite<UiSprite>(root.Transform, "CardSprite", scene.Frontend, "card_tobbin", Vector3.Zero, new Vector2(86f, 110f), 4);
        sprite.SceneObject.AddComponent<UiHitArea>();
        sprite.SceneObject.AddComponent<UiButton>().OnClick.Add(card.OnCardClicked);
        card.CardSprite = sprite;
        var ribbon = InGameUiWidgets.Sprite<UiSprite>(root.Transform, "NewRibbon", scene.Skin, "star_filled", new Vector3(36f, 46f, -1f), new Vector2(40f, 40f), 6);
        card.NewRibbon = ribbon.Transform;
        return card;
    }

    /// <summary>A label with a caption key localized, or a plain text label when the key is empty.</summary>
    public static UiLabel Label(Transform parent, string name, string key, Vector3 position, float size, Color? colour = null)
    {
        var label = InGameUiWidgets.Label(parent, name, key, position, size);
        if (colour is Color c)
            label.Color = c;
        if (key.Length > 0)
            InGameUiWidgets.Localized(label, key);
        else
            label.Text = "";
        return label;
    }
}
