/*
 * Registers one template for each gameplay loading screen and builds its object tree in code when
 * the template's builder runs. Register binds each path to Build with a fixed Style, so the three
 * screens differ only in root name, title key and colours. Build makes the root first, hangs the
 * camera, panel, backdrop, title and spinner under it through Child, and last hands
 * WidgetLoadingScreen the spinner and the tweens it drives. The starting alphas and Enabled flags
 * set in Build decide what shows before that component acts.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The three gameplay loading screens: their own UI camera, a full-screen panel with the mini-game's backdrop and
/// title, and a spinner where the activity indicator shows. The panel fades in on creation and fades out to leave;
/// the spinner fades in once the new scene is loaded.
/// </summary>
public static class GameplayLoadingScreens
{
    public const string BrinewayPath = "LoadingScreen_Brineway";
    public const string ChasePudgePath = "LoadingScreen_ChasePudge";
    public const string HushwatchPath = "LoadingScreen_Hushwatch";

    private const float kTweenTime = 0.5f;
    private const float kCameraDepth = 900f;
    private const int kPanelDepth = 100;

    // Far from every scene camera, so only its own camera sees the screen.
    private static readonly Vector3 kHiddenPosition = new(0f, -20000f, 0f);

    /// <summary>
    /// Path is both the template path and the root object's name. Accent tints the spinner alone;
    /// Top and Bottom go into the backdrop gradient.
    /// </summary>
    private sealed record Style(string Path, string TitleKey, Color Top, Color Bottom, Color Accent);

    private static readonly Style s_brineway = new(BrinewayPath, "MinigameNameBrine",
        Color.FromHex("#264653"), Color.FromHex("#E76F51"), Color.FromHex("#FFD166"));

    private static readonly Style s_chasePudge = new(ChasePudgePath, "MinigameNameCatchPudge",
        Color.FromHex("#A0C4FF"), Color.FromHex("#FFD6A5"), Color.FromHex("#4CC9F0"));

    private static readonly Style s_hushwatch = new(HushwatchPath, "MinigameNameHushwatch",
        Color.FromHex("#2B2D42"), Color.FromHex("#3D2C29"), Color.FromHex("#FFD166"));

    /// <summary>
    /// The builders are lambdas, so registering creates no objects; the camera, texture and atlas
    /// work waits until a builder runs.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(BrinewayPath, () => Build(s_brineway));
        ContentRegistry.RegisterTemplate(ChasePudgePath, () => Build(s_chasePudge));
        ContentRegistry.RegisterTemplate(HushwatchPath, () => Build(s_hushwatch));
    }

    private static SceneObject Build(Style style)
    {
        var root = new SceneObject(style.Path) { Layer = GameLayers.Ui };
        root.Transform.Position = kHiddenPosition;
        var uiRoot = root.AddComponent<UiRoot>();
        // With a fixed height of 720, the offsets and sizes below count in units of a 720-high
        // view whatever the resolution: the title sits 120 above the centre, the spinner 160 below
        // it.
        uiRoot.Scaling = UiScaling.FixedSize;
        uiRoot.ManualHeight = 720;
        var screen = root.AddComponent<WidgetLoadingScreen>();
        screen.TweenInTime = kTweenTime;
        screen.TweenOutTime = kTweenTime;
        screen.AllowTransitionOut = true;

        var cameraObject = Child("Camera", root.Transform, Vector3.Zero);
        var uiCamera = UiCamera.Create(cameraObject, kCameraDepth, 1 << GameLayers.Ui);
        // An empty mask leaves this camera no layer to send input events to, while it still draws
        // the Ui layer.
        uiCamera.EventMask = 0;
        screen.LoadingCamera = uiCamera.Camera;

        var panelObject = Child("Panel", root.Transform, Vector3.Zero);
        var panel = panelObject.AddComponent<UiPanel>();
        panel.Depth = kPanelDepth;
        // Starts clear so that no full-strength frame shows before the fade below begins. That
        // fade is left enabled to run on creation, unlike the spinner's.
        panel.Alpha = 0f;
        var fade = panelObject.AddComponent<UiTweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = kTweenTime;

        var backdropObject = Child("Backdrop", panelObject.Transform, new Vector3(0f, 0f, 1f));
        // Reaches 30 units past the 720-high view at top and bottom; a 16:9 view is 1280 wide, so
        // 1400 leaves 60 to spare on each side.
        backdropObject.Transform.LocalScale = new Vector3(1400f, 780f, 1f);
        var backdrop = backdropObject.AddComponent<UiTexture>();
        // Gradient takes the bottom colour first, the reverse of the order in Style.
        backdrop.MainTexture = Gradient(style.Bottom, style.Top);
        backdrop.Depth = 0;

        var titleObject = Child("Title", panelObject.Transform, new Vector3(0f, 120f, 0f));
        titleObject.Transform.LocalScale = new Vector3(UiSkin.CounterSize, UiSkin.CounterSize, 1f);
        var title = titleObject.AddComponent<UiLabel>();
        title.Pivot = UiPivot.Center;
        title.Alignment = UiTextAlignment.Center;
        title.Color = UiSkin.Text;
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = UiSkin.BackgroundBottom.WithAlpha(0.7f);
        title.EffectDistance = new Vector2(3f, 3f);
        title.Depth = 2;
        titleObject.AddComponent<QeltLocalize>().Key = style.TitleKey;

        // If the packaged atlas loads as null, the skin is created in code, so the spinner can
        // still find its sprite.
        var atlas = PackagedResources.Load<UiAtlas>(UiSkin.AssetPath) ?? UiSkin.Create();
        var spinnerObject = Child("Spinner", panelObject.Transform, new Vector3(0f, -160f, 0f));
        spinnerObject.Transform.LocalScale = new Vector3(96f, 96f, 1f);
        var spinner = spinnerObject.AddComponent<UiSprite>();
        spinner.Atlas = atlas;
        spinner.SpriteName = "star_filled";
        spinner.Color = style.Accent;
        spinner.Alpha = 0f;
        spinner.Depth = 3;
        var spin = spinnerObject.AddComponent<UiTweenRotation>();
        spin.From = Vector3.Zero;
        // A full turn ends in the pose it started from, so the loop shows no jump; 360 degrees in
        // 1.2 seconds is 300 degrees a second.
        spin.To = new Vector3(0f, 0f, -360f);
        spin.Duration = 1.2f;
        spin.Style = UiTweenStyle.Loop;
        var spinnerFade = spinnerObject.AddComponent<UiTweenAlpha>();
        spinnerFade.From = 0f;
        spinnerFade.To = 1f;
        spinnerFade.Duration = kTweenTime;
        // Disabled so the spinner stays at alpha 0 until the screen runs TweensOnLoadComplete.
        spinnerFade.Enabled = false;

        screen.LoadingIndicatorObject = spinnerObject;
        screen.TweensOnLoadComplete = [spinnerFade];
        // This is the same tween that fades the panel in. It runs from 0 to 1, so leaving depends
        // on it being played backwards.
        screen.TweensOnTransitionOut = [fade];
        return root;
    }

    /// <summary>
    /// Sets the Ui layer on each child because the screen's camera draws that layer only. The
    /// position is local to the parent, which keeps the whole tree at the hidden place.
    /// </summary>
    private static SceneObject Child(string name, Transform parent, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = GameLayers.Ui };
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>A small vertical gradient, bottom colour to top colour.</summary>
    private static Texture Gradient(Color bottom, Color top)
    {
        const int width = 4, height = 64;
        var texture = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes both end colours exact: row 0 gives 0 and row 63 gives
            // 1.
            var c = Color.Lerp(bottom, top, y / (float)(height - 1));
            var pixel = new Rgba32(ToByte(c.R), ToByte(c.G), ToByte(c.B));
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, pixel);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Clamping first keeps the cast within 0 to 255; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(EngineMath.Clamp01(value) * 255f);
}
