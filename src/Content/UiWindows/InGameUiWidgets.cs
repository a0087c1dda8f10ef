/*
 * Creates the objects and widgets from which the in-game windows are put together, keeping no
 * state between calls. Each object comes from Child, which puts it on the UI layer that the camera
 * made by UiRootWithCamera draws. Sprites and labels carry their size in their local scale, so
 * composite widgets such as Button group them as siblings under an unscaled container. Widget
 * depth rises from backdrop (0) through panel (1) and button background (2) to labels (4) and
 * button contents (5), while WindowRoot's panel depth orders whole windows.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>Small builders for the in-game windows: widgets on the "UI" layer in the skin's style.</summary>
internal static class InGameUiWidgets
{
    public const int UiLayer = GameLayers.Ui;
    public static readonly Vector2 ButtonSize = new(240f, 76f);

    /// <summary>
    /// Creates the atlas in code when no packaged one loads. The window builders call this once and
    /// pass the result on, so the widgets of a window share one atlas.
    /// </summary>
    public static UiAtlas Atlas() => PackagedResources.Load<UiAtlas>(UiSkin.AssetPath) ?? UiSkin.Create();

    /// <summary>A UI root 720 virtual pixels high with its UI camera (depth 10 unless given) as a child.</summary>
    public static SceneObject UiRootWithCamera(string name = "UIRoot", float cameraDepth = 10f)
    {
        var rootObject = Child(name, null, Vector3.Zero);
        var root = rootObject.AddComponent<UiRoot>();
        root.Scaling = UiScaling.FixedSize;
        root.ManualHeight = 720;
        var camera = Child("UICamera", rootObject.Transform, Vector3.Zero);
        // UiLayer is a layer index and the mask wants a bit, hence the shift; objects on other
        // layers are not drawn by this camera.
        UiCamera.Create(camera, cameraDepth, cullingMask: 1 << UiLayer);
        return rootObject;
    }

    /// <summary>
    /// The position is local to the parent. With a null parent the object stays at the top of the
    /// scene, as window roots do until a caller attaches them.
    /// </summary>
    public static SceneObject Child(string name, Transform? parent, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = UiLayer };
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    public static T Sprite<T>(Transform parent, string name, UiAtlas atlas, string sprite, Vector3 position, Vector2 size, int depth)
        where T : UiSprite, new()
    {
        var obj = Child(name, parent, position);
        // The scale is the size: a 240 by 76 button face gets scale (240, 76, 1). Anything
        // parented to the sprite would be stretched by it.
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var widget = obj.AddComponent<T>();
        widget.Atlas = atlas;
        widget.SpriteName = sprite;
        widget.Depth = depth;
        return widget;
    }

    /// <summary>A full-screen dim that also swallows touches meant for what lies behind.</summary>
    public static void Backdrop(Transform parent, UiAtlas atlas, float alpha)
    {
        // Twice 1280 by 720 in each direction, so under a root 720 high it also covers very wide
        // screens. Its z of 2 keeps it behind the panel at 1 and the contents at 0.
        var dim = Sprite<UiSprite>(parent, "Backdrop", atlas, "white", new Vector3(0f, 0f, 2f), new Vector2(2560f, 1440f), 0);
        dim.Color = new Color(0f, 0f, 0f, alpha);
        dim.SceneObject.AddComponent<UiHitArea>();
    }

    public static UiSlicedSprite Panel(Transform parent, UiAtlas atlas, Vector2 size, bool opaque = false)
    {
        var panel = Sprite<UiSlicedSprite>(parent, "Background", atlas, "panel", new Vector3(0f, 0f, 1f), size, 1);
        // Opaque replaces only the alpha of the skin's colour, so what lies behind does not show
        // through the text.
        panel.Color = opaque ? UiSkin.Panel.WithAlpha(1f) : UiSkin.Panel;
        return panel;
    }

    public static UiLabel Label(Transform parent, string name, string text, Vector3 position, float size, int lineWidth = 0, int maxLines = 0)
    {
        var obj = Child(name, parent, position);
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        var label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.Color = UiSkin.Text;
        label.Pivot = UiPivot.Center;
        label.Alignment = UiTextAlignment.Center;
        label.Depth = 4;
        // Zero means no limit was asked for and leaves UiLabel's own setting untouched; the same
        // goes for maxLines.
        if (lineWidth > 0)
            label.LineWidth = lineWidth;
        if (maxLines > 0)
            label.MaxLineCount = maxLines;
        return label;
    }

    public static QeltLocalize Localized(UiLabel label, string key)
    {
        var localize = label.SceneObject.AddComponent<QeltLocalize>();
        localize.Widget = label;
        localize.Key = key;
        return localize;
    }

    /// <summary>
    /// A rounded button calling the action, in a container object (show or hide the container); its caption is a
    /// localized label (none when the key is empty) and it may carry an icon.
    /// </summary>
    public static (SceneObject Root, UiButton Button, QeltLocalize? Caption) Button(Transform parent, string name, UiAtlas atlas,
        string key, Vector3 position, Action onClick, Vector2? size = null, string? icon = null)
    {
        var extent = size ?? ButtonSize;
        var root = Child(name, parent, position);
        var background = Sprite<UiSlicedSprite>(root.Transform, name + "Background", atlas, "button", Vector3.Zero, extent, 2);
        // The hit area and UiButton go on the background because its scale is the button's extent;
        // the container has no size of its own.
        background.SceneObject.AddComponent<UiHitArea>();
        var button = background.SceneObject.AddComponent<UiButton>();
        button.OnClick.Add(onClick);
        QeltLocalize? caption = null;
        bool hasText = !string.IsNullOrEmpty(key);
        if (hasText)
        {
            // Moves right by 22 when an icon takes the left side. The z of -1 and depth of 5 place
            // it in front of the background.
            var label = Label(root.Transform, name + "Label", key, new Vector3(icon is null ? 0f : 22f, 2f, -1f), UiSkin.BodySize);
            label.Color = UiSkin.BackgroundBottom;
            label.Depth = 5;
            caption = Localized(label, key);
        }
        if (icon is not null)
        {
            // Beside text the icon's centre lies 38 in from the left edge: for a width of 240,
            // -120 + 38 = -82. Without text it is centred.
            float x = hasText ? -extent.X * 0.5f + 38f : 0f;
            var mark = Sprite<UiSprite>(root.Transform, name + "Icon", atlas, icon, new Vector3(x, 0f, -1f), new Vector2(44f, 44f), 5);
            // White leaves a sprite's own colours as drawn; other icons are tinted to match the
            // caption.
            mark.Color = UiSkin.KeepsItsColours(icon) ? Color.White : UiSkin.BackgroundBottom;
        }
        return (root, button, caption);
    }

    /// <summary>A window root with its own panel depth, so popups draw over the screens they cover.</summary>
    public static SceneObject WindowRoot(string name, int panelDepth)
    {
        var root = Child(name, null, Vector3.Zero);
        root.AddComponent<UiPanel>().Depth = panelDepth;
        return root;
    }
}
