/*
 * Lays out a demonstration panel of UI widgets and wires them together with click and value
 * handlers. Build creates a backdrop camera, then a UI root with its own camera, and fills the
 * panel through the private helpers, which all place their objects through Child. Sprites and
 * labels take their size from the transform's scale, so parts that belong together, such as a
 * button and its caption, are siblings rather than parent and child. Once built, the scene is
 * driven by the tweens and by the handlers on the button and the slider.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Content;

/// <summary>
/// The widget toolkit on show: a panel with a title, a wrapping body text, a button that plays a tween on a
/// star, a disabled button, a slider driving a read-out and a coin that bobs forever.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    /// <summary>Layer of every widget (the content's "UI" layer).</summary>
    public const int UiLayer = GameLayers.Ui;

    public static void Build()
    {
        // This camera supplies the background colour behind the panel; its depth of 0 puts it
        // before the UI camera at 10.
        var worldCamera = new SceneObject("WorldCamera");
        var camera = worldCamera.AddComponent<Camera>();
        camera.Depth = 0f;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = UiSkin.BackgroundTop;
        camera.CullingMask = 1 << 0;
        camera.IsMain = true;

        // Falls back to an atlas created on the spot when the packaged one does not load.
        var atlas = PackagedResources.Load<UiAtlas>(UiSkin.AssetPath) ?? UiSkin.Create();

        var rootObject = new SceneObject("UIRoot") { Layer = UiLayer };
        var root = rootObject.AddComponent<UiRoot>();
        root.Scaling = UiScaling.FixedSize;
        root.ManualHeight = 720;
        var uiCameraObject = Child("UICamera", rootObject.Transform, Vector3.Zero);
        UiCamera.Create(uiCameraObject, depth: 10f, cullingMask: 1 << UiLayer);

        var panelObject = Child("Panel", rootObject.Transform, Vector3.Zero);
        panelObject.AddComponent<UiPanel>().Depth = 1;
        var background = Sprite<UiSlicedSprite>(panelObject.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f), new Vector2(820f, 560f));
        // Depths used in the panel: 0 background, 1 buttons and slider track, 2 star, coin and
        // slider fill, 3 labels and thumb, 4 lock icon. A new widget needs a depth that fits this
        // order.
        background.Depth = 0;

        var title = Label(panelObject.Transform, "Title", "Toolkit demo", new Vector3(0f, 230f, 0f), UiSkin.TitleSize);
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = UiSkin.BackgroundBottom.WithAlpha(0.7f);
        title.EffectDistance = new Vector2(2f, 2f);

        var body = Label(panelObject.Transform, "Body",
            "Widgets are laid out in virtual pixels under a root 720 units high. This text wraps at 700 pixels, "
            + "the buttons tint when pressed and the slider below drives the read-out.",
            new Vector3(-350f, 190f, 0f), UiSkin.BodySize);
        // With the top-left pivot at X -350, a line width of 700 keeps the text between -350 and
        // 350, inside the panel's 820 units.
        body.Pivot = UiPivot.TopLeft;
        body.LineWidth = 700;
        body.MaxLineCount = 4;

        // The size of one is only a placeholder, as MakePixelPerfect sets the star's size next.
        var star = Sprite<UiSprite>(panelObject.Transform, "Star", atlas, "star_filled", new Vector3(260f, -20f, 0f), Vector2.One);
        star.MakePixelPerfect();
        star.Depth = 2;
        var spin = star.SceneObject.AddComponent<UiTweenRotation>();
        spin.From = Vector3.Zero;
        spin.To = new Vector3(0f, 0f, 144f);
        spin.Duration = 0.6f;
        spin.Method = UiTweenMethod.EaseInOut;
        // Both star tweens start disabled so that nothing moves before the first click. They share
        // duration and easing, which keeps the turn and the growth in step.
        spin.Enabled = false;
        var grow = star.SceneObject.AddComponent<UiTweenScale>();
        grow.From = new Vector3(64f, 64f, 1f);
        grow.To = new Vector3(96f, 96f, 1f);
        grow.Duration = 0.6f;
        grow.Method = UiTweenMethod.EaseInOut;
        grow.Enabled = false;

        var play = Button(panelObject.Transform, "PlayButton", atlas, "Spin the star", new Vector3(-170f, -20f, 0f));
        play.OnClick.Add(() =>
        {
            spin.Toggle();
            grow.Toggle();
        });
        var locked = Button(panelObject.Transform, "LockedButton", atlas, "Locked", new Vector3(70f, -20f, 0f));
        locked.IsEnabled = false;
        // The button spans X -40 to 180, so the 36-unit icon at -10 sits inside its left end.
        var lockIcon = Sprite<UiSprite>(panelObject.Transform, "Lock", atlas, "icon_lock", new Vector3(-10f, -20f, -1f), new Vector2(36f, 36f));
        lockIcon.Depth = 4;

        var readout = Label(panelObject.Transform, "Readout", "Volume: 50 %", new Vector3(-350f, -120f, 0f), UiSkin.BodySize);
        readout.Pivot = UiPivot.Left;
        var slider = Slider(panelObject.Transform, atlas, new Vector3(60f, -120f, 0f), 420f);
        // Shows the value, 0 to 1, as a whole percentage: 0.337 reads 34. MathF.Round takes exact
        // halves to the even number, so 0.125 reads 12.
        slider.OnValueChange.Add(v => readout.Text = $"Volume: {MathF.Round(v * 100f)} %");
        // Set after the handler is attached; the same 50 % is written in the read-out's starting
        // text, so change both together.
        slider.Value = 0.5f;

        var coin = Sprite<UiSprite>(panelObject.Transform, "Coin", atlas, "icon_coin", new Vector3(0f, -215f, 0f), new Vector2(64f, 64f));
        coin.Depth = 2;
        // Left enabled, unlike the star's tweens, so it needs no click. It drives the whole
        // position, so both ends repeat the coin's Y of -215; a different Y in one of them would
        // make the path slant.
        var bob = coin.SceneObject.AddComponent<UiTweenPosition>();
        bob.From = new Vector3(-300f, -215f, 0f);
        bob.To = new Vector3(300f, -215f, 0f);
        bob.Duration = 2.5f;
        bob.Style = UiTweenStyle.PingPong;
        bob.Method = UiTweenMethod.EaseInOut;

        var counter = Label(panelObject.Transform, "Counter", "0", new Vector3(-360f, 245f, 0f), UiSkin.CounterSize * 0.5f);
        counter.Pivot = UiPivot.Left;
        counter.Color = UiSkin.Gold;
        // A second handler on the same button. The label's text is the only store of the count, so
        // it must remain a plain integer or int.Parse throws. The invariant culture is used both
        // ways, so what is written can be read back.
        play.OnClick.Add(() => counter.Text = (int.Parse(counter.Text, System.Globalization.CultureInfo.InvariantCulture) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Creates an object on the UI layer, the only one the UI camera draws. The position is local
    /// to the parent, in the root's virtual units while the parents are unscaled.
    /// </summary>
    private static SceneObject Child(string name, Transform parent, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = UiLayer };
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// The X and Y scale are the widget's width and height, so anything parented to the result
    /// would be stretched by them.
    /// </summary>
    private static T Sprite<T>(Transform parent, string name, UiAtlas atlas, string sprite, Vector3 position, Vector2 size) where T : UiSprite, new()
    {
        var obj = Child(name, parent, position);
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var widget = obj.AddComponent<T>();
        widget.Atlas = atlas;
        widget.SpriteName = sprite;
        return widget;
    }

    /// <summary>
    /// The uniform scale is the text size. Colour and depth are defaults that callers may replace
    /// afterwards.
    /// </summary>
    private static UiLabel Label(Transform parent, string name, string text, Vector3 position, float size)
    {
        var obj = Child(name, parent, position);
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        var label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.Color = UiSkin.Text;
        label.Depth = 3;
        return label;
    }

    private static UiButton Button(Transform parent, string name, UiAtlas atlas, string text, Vector3 position)
    {
        var background = Sprite<UiSlicedSprite>(parent, name, atlas, "button", position, new Vector2(220f, 72f));
        background.Depth = 1;
        background.SceneObject.AddComponent<UiHitArea>();
        // The caption goes under the button's parent, since the button's own scale of 220 by 72
        // would distort it. Sprite has already set that parent, so it is not null here.
        var caption = Label(background.Transform.Parent!, name + "Label", text, position + new Vector3(0f, 2f, -1f), UiSkin.BodySize);
        caption.Color = UiSkin.BackgroundBottom;
        caption.Pivot = UiPivot.Center;
        return background.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>
    /// Assembles track, fill and thumb as siblings and puts the hit area and slider on the track.
    /// The fill and thumb are handed to the slider before it is returned, so a caller can set its
    /// value straight away.
    /// </summary>
    private static UiSlider Slider(Transform parent, UiAtlas atlas, Vector3 position, float width)
    {
        var track = Sprite<UiSlicedSprite>(parent, "Slider", atlas, "progress_background", position, new Vector2(width, 28f));
        track.Depth = 1;
        var area = track.SceneObject.AddComponent<UiHitArea>();
        area.FitWidget = false;
        // Measured in the track's scaled space: for a width of 420 it gives 462 by 70, taller than
        // the 48-unit thumb, where the track alone is only 28 high.
        area.Size = new Vector2(1.1f, 2.5f);
        // Starts at the track's left end, X -150 for a centre of 60 and width 420. The left pivot
        // keeps that edge still while the fill's width changes.
        var fill = Sprite<UiSlicedSprite>(parent, "SliderFill", atlas, "progress_foreground", position + new Vector3(-width * 0.5f, 0f, -0.5f), new Vector2(width, 28f));
        fill.Pivot = UiPivot.Left;
        fill.Depth = 2;
        var thumb = Sprite<UiSprite>(parent, "SliderThumb", atlas, "slider_thumb", position + new Vector3(0f, 0f, -1f), new Vector2(48f, 48f));
        thumb.Depth = 3;
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Foreground = fill;
        slider.Thumb = thumb.Transform;
        return slider;
    }
}
