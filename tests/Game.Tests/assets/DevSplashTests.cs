/*
 * Runs the splash scene from its first frame, checking which managers it brings up, which picture
 * it shows and that it moves on to the next scene. The scene is built with or without the picture
 * panel, and a packaged texture is registered as the default. To simulate a delivered picture, a
 * test writes an image and a saved path list into the host's folders after the start and before
 * the first step, since that frame already reads the list. The picture on the widget and the log
 * then tell whether the delivered file was used.
 */
using System.Text;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Frontend;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public class DevSplashTests
{
    private const string PackagedSplash = "Image_Splash+en";
    /// <summary>
    /// The delivered name is the packaged one with a size added, and it is the file name that the
    /// saved list entry carries.
    /// </summary>
    private const string DeliveredSplash = "Image_Splash+en+2000x800";

    /// <summary>
    /// Returns the scene's builder instead of running it, because the host calls it when it loads
    /// the start scene. Without the panel the scene has neither a camera nor a picture, only the
    /// splash itself.
    /// </summary>
    private static Action SplashScene(bool withPanel) => () =>
    {
        var splash = new SceneObject("DevSplash").AddComponent<DevSplash>();
        splash.SceneToLoad = DeliveryHost.OtherSceneName;
        // A short half-second timer, so the scene change comes within the frames that the first
        // test allows.
        splash.Timer = new GameTimer(0.5f, false);
        if (!withPanel)
            return;
        var camera = new SceneObject("SplashCamera").AddComponent<Camera>();
        var panel = new SceneObject(DevSplash.kSplashPanelName);
        // The panel is marked to outlive scene loads, so the picture below it does not vanish when
        // the next scene replaces the splash.
        SceneDirector.KeepAcrossLoads(panel);
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(panel.Transform, false);
        picture.AddComponent<UiTexture>();
        picture.AddComponent<ImageLoader>().camera = camera;
    };

    /// <summary>The packaged picture, and the audio configuration the splash's audio manager loads.</summary>
    private static void PackagedPicture()
    {
        ContentRegistry.RegisterAsset(PackagedSplash, static () => new Texture(8, 4) { Name = PackagedSplash });
        AudioManagerConfigTemplate.Register();
    }

    /// <summary>
    /// Builds the saved path list with one entry that maps the delivered splash name to the given
    /// path. It stands for a list left behind by an earlier run.
    /// </summary>
    private static byte[] SavedSplashEntry(string path) => Encoding.UTF8.GetBytes(
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><LocalAssetPathDatas><Datas><LocalAssetPathData><FileName>" + DeliveredSplash
        + "</FileName><FilePath>" + path + "</FilePath></LocalAssetPathData></Datas></LocalAssetPathDatas>");

    /// <summary>Errors other than the settings classes' reports about their (here missing) packaged files.</summary>
    private static List<string> DeliveryErrors(DeliveryHost env) =>
        env.Host.Errors().Where(text => !text.Contains("_Data", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Gives null if the object, its widget or the texture is missing, so a broken scene fails the
    /// comparison instead of throwing.
    /// </summary>
    private static Texture? ShownPicture() => SceneObject.Find("Picture")?.GetComponent<UiTexture>()?.MainTexture;

    [Fact]
    public void TheFirstFrameBringsUpTheDeliveryLayerAndTheNextFrameTheBundleServices()
    {
        using var env = DeliveryHost.Start(SplashScene(withPanel: true), PackagedPicture);
        env.Host.Step();

        Assert.True(ZephGameManager.IsValid());
        Assert.True(ZephWrapper.Instance!.IsDownloadFinished);
        Assert.False(ZephWrapper.Instance.IsUpdateAvailable);
        Assert.True(LocalAssetPathManager.Instance!.IsLoaded);
        Assert.True(CDNBundleManager.IsValid());
        Assert.Equal(DevSplash.State.Finish, SceneObject.FindFirstOfType<DevSplash>()!.CurrentState);
        Assert.Equal(PackagedSplash, ShownPicture()?.Name);
        // No list was written by the test, so this file has to come from the first frame itself.
        Assert.True(File.Exists(LocalAssetPathManager.SavePath));

        // The declared download already counts as loaded; the services come one frame later, download service first.
        Assert.True(CDNBundleManager.Instance!.IsLoaded);
        Assert.False(BundleLibrary.IsCreated);
        env.Host.Step();
        Assert.Equal([nameof(BundleDownloadManager), nameof(BundleLibrary)], EngineServiceManager.Instance.Services);
        Assert.True(env.StepUntil(() => BundleLibrary.Instance.LocalBundleDictionaryLoaded, 10));
        Assert.Empty(DeliveryErrors(env));

        // Up to 120 frames are allowed for the timer to run out and the next scene to load.
        Assert.True(env.StepUntil(() => SceneDirector.ActiveSceneName == DeliveryHost.OtherSceneName, 120));
        // Checked after the scene change: the four managers must not be destroyed along with the
        // splash scene that brought them up.
        Assert.True(ZephWrapper.IsValid() && LocalAssetPathManager.IsValid() && CDNBundleManager.IsValid() && ZephGameManager.IsValid());
    }

    [Fact]
    public void ADeliveredSplashInsideTheDataFolderReplacesThePackagedPicture()
    {
        string file = "";
        using var env = DeliveryHost.Start(SplashScene(withPanel: true), PackagedPicture,
            persistentFiles: [("splash.png", ImageSourceToolTests.s_png)]);
        file = Path.Combine(env.Host.DataFolder, "splash.png");
        // The list holds the full path of the image, which is known only once the host has made
        // its folder, so it can't be passed to Start like the image.
        File.WriteAllBytes(Path.Combine(env.Host.DataFolder, "LocalAssetPathInfoList"), SavedSplashEntry(file));

        env.Host.Step();

        var shown = ShownPicture();
        Assert.Equal(DeliveredSplash, shown?.Name);
        // The packaged texture is 8 wide, so a width of 1 proves that the pixels came from the
        // file and not just the name.
        Assert.Equal(1, shown!.Width);
        Assert.Empty(DeliveryErrors(env));
    }

    [Fact]
    public void ADeliveredSplashOutsideTheDataFolderLeavesThePackagedPicture()
    {
        using var env = DeliveryHost.Start(SplashScene(withPanel: true), PackagedPicture);
        // The image lies below the host's root but not in its data folder. It exists and is the
        // same image as in the test above, so only its place can be the reason for not using it.
        string outside = Path.Combine(env.Host.Root, "elsewhere.png");
        File.WriteAllBytes(outside, ImageSourceToolTests.s_png);
        File.WriteAllBytes(Path.Combine(env.Host.DataFolder, "LocalAssetPathInfoList"), SavedSplashEntry(outside));

        env.Host.Step();

        Assert.Equal(PackagedSplash, ShownPicture()?.Name);
        // The file must not even be loaded; showing the packaged picture after loading it would
        // not be enough.
        Assert.DoesNotContain(env.Host.Texts(), text => text.StartsWith("texture loaded:", StringComparison.Ordinal));
        Assert.Empty(DeliveryErrors(env));
    }

    [Fact]
    public void WithoutThePanelADeliveredSplashOnlyLogsTheWarning()
    {
        using var env = DeliveryHost.Start(SplashScene(withPanel: false), PackagedPicture);
        string file = Path.Combine(env.Host.DataFolder, "splash.png");
        File.WriteAllBytes(file, ImageSourceToolTests.s_png);
        File.WriteAllBytes(Path.Combine(env.Host.DataFolder, "LocalAssetPathInfoList"), SavedSplashEntry(file));

        env.Host.Step();

        Assert.Contains("No SplashScreenPanel gameobject found in the DevSplash scene!", env.Host.Warnings());
        // The missing panel costs only the picture: the splash still reaches its final state in
        // the first frame.
        Assert.Equal(DevSplash.State.Finish, SceneObject.FindFirstOfType<DevSplash>()!.CurrentState);
    }
}
