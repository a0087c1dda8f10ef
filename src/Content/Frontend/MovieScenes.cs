using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Engine.Video;
using Zeph.Game.Frontend;

namespace Zeph.Content;

/// <summary>
/// "Movie" (the intro movies, then the main menu) and "PreTutorialMovie" (a mini-game's tutorial movie, then its
/// tutorial stage), each with a full-screen button that skips the movie.
/// </summary>
public static class MovieScenes
{
    public static void Register()
    {
        ContentRegistry.RegisterScene(MenuScenes.Movie, BuildMovie);
        ContentRegistry.RegisterScene(MenuScenes.PreTutorialMovie, BuildPreTutorialMovie);
    }

    private static void BuildMovie()
    {
        BuildPlayer();
        var menu = new SceneObject(nameof(MovieMenu)).AddComponent<MovieMenu>();
        menu._nextScene = MenuScenes.MainMenu;
        menu._loadingScreenPrefab = MenuScenes.kBlackLoadingScreen;
        menu._movieNames = [.. MovieClips.IntroNames];
        Subtitles(SkipButton(menu.Skip));
    }

    private static void BuildPreTutorialMovie()
    {
        // A player kept from "Movie" goes on serving; the scene opened alone brings its own.
        if (!MoviePlayer.IsValid)
            BuildPlayer();
        var menu = new SceneObject(nameof(PreTutorialMovieMenu)).AddComponent<PreTutorialMovieMenu>();
        Subtitles(SkipButton(menu.Skip));
    }

    /// <summary>The movie player with its clips, camera, sound source and listener.</summary>
    private static void BuildPlayer()
    {
        var root = new SceneObject(nameof(MoviePlayer));
        var camera = root.AddComponent<Camera>();
        camera.Depth = MoviePlayer.kIdleDepth;
        camera.CullingMask = 0;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = UiSkin.BackgroundBottom;
        var source = root.AddComponent<AudioSource>();
        var listener = root.AddComponent<AudioListener>();
        var video = root.AddComponent<VideoPlayer>();
        var player = root.AddComponent<MoviePlayer>();
        player.clips = MovieClips.All();
        player.videoPlayer = video;
        player.movieCamera = camera;
        player.audioSource = source;
        player.audioListener = listener;
    }

    /// <summary>An invisible full-screen button over the movie, on a UI root of its own above it.</summary>
    private static Transform SkipButton(Action skip)
    {
        var uiRoot = InGameUiWidgets.UiRootWithCamera("SkipRoot", MoviePlayer.kPlayingDepth + 1f);
        var cover = InGameUiWidgets.Child("ButtonSkip", uiRoot.Transform, Vector3.Zero);
        cover.Transform.LocalScale = new Vector3(FrontendKit.ScreenSize.X, FrontendKit.ScreenSize.Y, 1f);
        var area = cover.AddComponent<UiHitArea>();
        area.FitWidget = false;
        cover.AddComponent<UiButton>().OnClick.Add(skip);
        return uiRoot.Transform;
    }

    /// <summary>The subtitle band along the bottom of the screen: light text on a dark strip, hidden until a line shows.</summary>
    private static void Subtitles(Transform uiRoot)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.Child("Subtitles", uiRoot, Vector3.Zero);
        var band = InGameUiWidgets.Child("SubtitleBand", root.Transform, new Vector3(0f, -292f, 0f));
        var strip = InGameUiWidgets.Sprite<UiSlicedSprite>(band.Transform, "Strip", atlas, "panel", new Vector3(0f, 0f, 1f), new Vector2(1180f, 104f), 1);
        strip.Color = UiSkin.BackgroundBottom.WithAlpha(0.8f);
        var label = InGameUiWidgets.Label(band.Transform, "SubtitleLabel", "", Vector3.Zero, UiSkin.BodySize, lineWidth: 1120, maxLines: 2);
        label.Color = UiSkin.Text;
        band.SetActive(false);
        var subtitles = root.AddComponent<MovieSubtitles>();
        subtitles.lines = [.. MovieClips.Subtitles()];
        subtitles.band = band;
        subtitles.label = label;
    }
}
