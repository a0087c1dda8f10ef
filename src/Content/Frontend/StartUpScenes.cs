/*
 * Sets up the program's first two scenes and hands one splash picture from the first to the
 * second. Register stores the builders under their names, and the splash scene then builds the
 * panel directly, marks it to survive scene loads and starts a DevSplash that is pointed at the
 * download scene. The download scene builds its progress window and gives it the same panel as a
 * template for its default background. Register has to run before either scene is built, because
 * the download scene loads that template by path.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Gamelib;

namespace Zeph.Content;

/// <summary>
/// The two start-up scenes: "Splash" (the program's first scene: the splash panel and its scene loader) and
/// "DownloadScene" (the asset-update screen over the splash panel that stays on screen).
/// </summary>
public static class StartUpScenes
{
    public const string SplashScene = MenuScenes.Splash;
    public const string DownloadScene = MenuScenes.DownloadScene;
    public const string SplashPanelPath = "Templates/FE/SplashScreenPanel";
    public const float SplashSeconds = 3f;

    public static void Register()
    {
        // The template has no scene camera to use, so null leaves the image loader's camera unset
        // in it. BuildSplash passes its own UI camera instead.
        ContentRegistry.RegisterTemplate(SplashPanelPath, static () => BuildSplashPanel(null));
        ContentRegistry.RegisterScene(SplashScene, BuildSplash);
        ContentRegistry.RegisterScene(DownloadScene, BuildDownloadScene);
    }

    /// <summary>A full-screen picture with its image loader, on a root of its own so that it can outlive its scene.</summary>
    public static SceneObject BuildSplashPanel(Camera? camera)
    {
        // A null parent makes the panel a root object, which lets BuildSplash keep it while the
        // rest of its scene goes. The name comes from DevSplash's constant, so both sides refer to
        // the same string.
        var panel = InGameUiWidgets.Child(DevSplash.kSplashPanelName, null, Vector3.Zero);
        var root = panel.AddComponent<UiRoot>();
        root.Scaling = UiScaling.FixedSize;
        root.ManualHeight = 720;
        panel.AddComponent<UiPanel>().Depth = 0;
        var picture = InGameUiWidgets.Child("Picture", panel.Transform, new Vector3(0f, 0f, 2f));
        // The picture's 720 units equal the root's ManualHeight, and 1440 makes it twice as wide
        // as high. Change the two heights together or the picture no longer matches the screen
        // height.
        picture.Transform.LocalScale = new Vector3(1440f, 720f, 1f);
        picture.AddComponent<UiTexture>();
        var loader = picture.AddComponent<ImageLoader>();
        loader.camera = camera;
        return panel;
    }

    private static void BuildSplash()
    {
        // The intro movie comes after the splash and the update screen: its tune is synthesised meanwhile.
        MovieClips.MakeIntroTuneAhead();
        var uiRoot = InGameUiWidgets.UiRootWithCamera();
        // Relies on UiRootWithCamera making a child called "UICamera" that carries a Camera;
        // without either, the build stops with a null reference.
        var camera = uiRoot.Transform.Find("UICamera")!.SceneObject.GetComponent<Camera>()!;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = UiSkin.BackgroundBottom;
        var panel = BuildSplashPanel(camera);
        SceneDirector.KeepAcrossLoads(panel);

        var splash = new SceneObject("DevSplash").AddComponent<DevSplash>();
        splash.SceneToLoad = DownloadScene;
        splash.LoadingScreenResourceName = "";
        splash.Timer = new GameTimer(SplashSeconds, false);
    }

    private static void BuildDownloadScene()
    {
        var scene = FrontendKit.Begin(nameof(DownloadingScreen));
        scene.UiCamera.ClearMode = CameraClearMode.SolidColor;
        scene.UiCamera.BackgroundColor = UiSkin.BackgroundBottom;
        var window = FrontendKit.Window<DownloadingScreen>(scene, nameof(DownloadingScreen));
        var root = window.Transform;

        var display = InGameUiWidgets.Child("Display", root, new Vector3(0f, 0f, 2f));
        var picture = InGameUiWidgets.Child("Picture", display.Transform, Vector3.Zero);
        picture.Transform.LocalScale = new Vector3(1440f, 800f, 1f);
        picture.AddComponent<UiTexture>().MainTexture = FrontendAtlas.Gradient("UpdateBackdrop", UiSkin.BackgroundTop, UiSkin.BackgroundBottom);
        window._displayObject = display;
        window._activateObject = InGameUiWidgets.Child("Activate", root, Vector3.Zero);

        var bar = InGameUiWidgets.Child("Progress", root, new Vector3(0f, -300f, -1f));
        var track = InGameUiWidgets.Sprite<UiSlicedSprite>(bar.Transform, "Slider", scene.Skin, "progress_background", Vector3.Zero, new Vector2(560f, 30f), 3);
        // The fill has the track's size but depth 4 against 3 and a z of -0.5, so it covers the
        // track as it grows.
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(bar.Transform, "SliderFill", scene.Skin, "progress_foreground", new Vector3(0f, 0f, -0.5f),
            new Vector2(560f, 30f), 4);
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Foreground = fill;
        window._progressionSlider = slider;
        window._progressionLabel = InGameUiWidgets.Label(root, "ProgressLabel", "", new Vector3(0f, -255f, -1f), UiSkin.BodySize);
        window._loadingLabel = InGameUiWidgets.Label(root, "LoadingLabel", "", new Vector3(0f, -210f, -1f), UiSkin.BodySize);
        window._loadingIndicatorPosition = InGameUiWidgets.Child("IndicatorPosition", root, new Vector3(0f, -150f, 0f));
        window._loadingIndicatorCamera = scene.UiCamera;
        // This is the template built with no camera, not the live panel kept from the splash
        // scene.
        window.DefaultBackGround = PackagedResources.Load<Template>(SplashPanelPath);
    }
}
