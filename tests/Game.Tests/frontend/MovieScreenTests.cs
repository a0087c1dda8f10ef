/*
 * Follows movies from request to finish on the intro and tutorial movie scenes. AfterTheSplash
 * prepares the delivery layer before the scene starts; the screen then asks the shared MoviePlayer
 * for a clip and moves on to the next scene when it is skipped, ends or fails. The player outlives
 * the scene that used it, so tests hold on to it and check that it has gone idle. Clip choice and
 * failures are followed through the player's clip name, the saved index and the order of log
 * entries.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Frontend;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The movie player and the two movie screens on their real scenes.</summary>
public sealed class MovieScreenTests
{
    /// <summary>The delivery layer up and its list loaded, as the splash leaves them.</summary>
    private static void AfterTheSplash(GameData data)
    {
        // The wrapper is initialised before it is told that the download has finished; the order
        // matters because the second call uses its instance.
        ZephGameManager.Instance!.InitializeForDevSplash();
        ZephWrapper.Instance!.GlobalDownloadFinish();
    }

    /// <summary>
    /// Gives null while there is no player, no video component or no clip.
    /// </summary>
    private static string? PlayingClip() => MoviePlayer.Instance?.videoPlayer?.Clip?.Name;

    [Fact]
    public void EachShowingOfTheIntroPlaysTheNextMovieAndStoresItsIndex()
    {
        using var menu = FrontendHost.Open(MenuScenes.Movie, AfterTheSplash);
        // Two requests per showing: the first plays, the second comes while it plays and is ignored.
        Assert.Equal("Video_Intro_02", PlayingClip());
        // Both requests advance the index although only the first one plays: 0 to 1 starts
        // Video_Intro_02, then 1 to 2 asks for Video_Intro_03 and is ignored.
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.CurrentMovie);
        Assert.Contains(menu.Host.Texts(), static t => t.StartsWith("A video request for [ Video_Intro_03]", StringComparison.Ordinal));

        var player = MoviePlayer.Instance!;
        Assert.True(player.videoPlayer!.IsPlaying && player.audioSource!.IsPlaying, "the clip plays, picture and sound");
        SceneObject.FindFirstOfType<MovieMenu>()!.Skip();
        // The skip stops the clip, picture and sound, before the menu comes.
        Assert.False(player.IsPlaying);
        Assert.False(player.videoPlayer.IsPlaying);
        Assert.False(player.audioSource!.IsPlaying);
        Assert.Equal(MoviePlayer.kIdleDepth, player.movieCamera!.Depth);
        menu.StepUntilScene(MenuScenes.MainMenu);
        Assert.False(player.videoPlayer.IsPlaying);
        SceneDirector.Load(MenuScenes.Movie);
        menu.Host.Step(3);
        Assert.Equal("Video_Intro_01", PlayingClip());
        // The index wraps over three movies: from 2 the first request goes to 0 and plays
        // Video_Intro_01, and the ignored second one leaves 1 behind.
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.CurrentMovie);
        // Reads the save from disk, so the index must have been written and not only changed in
        // memory.
        Assert.Contains("<CurrentMovie>1</CurrentMovie>", menu.Host.ReadDataFile(GameData.kSaveName), StringComparison.Ordinal);
    }

    [Fact]
    public void WithASingleIntroMovieEveryShowingPlaysItAndStoresZero()
    {
        using var menu = FrontendHost.Open(MenuScenes.MainMenu, static data => data.Preferences.GivenFreeCoins = true);
        var holder = new SceneObject("Single");
        // Switched off before the component is added, so that it does not act as a live movie
        // screen in the menu scene.
        holder.SetActive(false);
        var single = holder.AddComponent<MovieMenu>();
        single._movieNames = ["Video_Intro_01"];
        Assert.Equal("Video_Intro_01", single.GetMovieName());
        Assert.Equal("Video_Intro_01", single.GetMovieName());
        // With one entry the next index wraps straight back to 0, so the same name comes up again.
        Assert.Equal(0, GameData.Instance.CurrentPlayerData.CurrentMovie);
    }

    [Fact]
    public void TheScreenActsOnItsFirstFinishOnly()
    {
        using var menu = FrontendHost.Open(MenuScenes.Movie, AfterTheSplash);
        var screen = SceneObject.FindFirstOfType<MovieMenu>()!;
        screen.Skip();
        // The player reports its end between two skips; of the three signals only the first may
        // load the menu.
        MoviePlayer.Instance!.VideoFinished();
        screen.Skip();
        menu.StepUntilScene(MenuScenes.MainMenu);
        // The screen may already have been destroyed with its scene, in which case its flag no
        // longer matters.
        Assert.True(screen.HasFinished || !screen.IsAlive());
        Assert.Single(menu.Host.Texts(), static t => t.StartsWith("LoadScene 'MainMenu'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheIntroEndsWhenItsClipEndsAndTheMovieCameraGoesBackUnderTheOthers()
    {
        using var menu = FrontendHost.Open(MenuScenes.Movie, AfterTheSplash);
        var player = MoviePlayer.Instance!;
        Assert.Equal(MoviePlayer.kPlayingDepth, player.movieCamera!.Depth);
        // No skip here: the clip must run out by itself within 840 steps.
        menu.StepUntilScene(MenuScenes.MainMenu, 60 * 14);
        Assert.False(player.IsPlaying);
        Assert.Equal(MoviePlayer.kIdleDepth, player.movieCamera.Depth);
        // The player is kept for the next movie screen.
        Assert.Same(player, MoviePlayer.Instance);
    }

    [Fact]
    public void TheErrorPathTriesAnotherDeliveredMovieThenThePackagedPathWhichNamesNoClip()
    {
        using var menu = FrontendHost.Open(MenuScenes.Movie, AfterTheSplash);
        var screen = SceneObject.FindFirstOfType<MovieMenu>()!;
        // Stops the running intro first, because a request made while a clip plays is ignored and
        // the error path would then show nothing.
        MoviePlayer.Instance!.VideoFinished();
        // No intro movie was delivered (way 1 finds none), and the packaged path names no clip (way 2).
        screen.OnMovieError();
        var texts = menu.Host.Texts();
        int error1 = texts.IndexOf("error 1");
        int way2 = texts.IndexOf("Way 2:jar:Video_Intro_01.mp4");
        // IndexOf gives -1 for a missing entry, so this checks that both were logged as well as
        // their order.
        Assert.True(error1 >= 0 && way2 > error1, "way 1, then way 2");
        Assert.Equal("MoviePlayer.PlayMovie() - videoPlayer.clip is null. Calling VideoFinished :(", texts[^2]);
        menu.StepUntilScene(MenuScenes.MainMenu);
        Assert.Single(menu.Host.Texts(), static t => t.StartsWith("LoadScene 'MainMenu'", StringComparison.Ordinal));
    }

    [Fact]
    public void AFirstPlayShowsTheTutorialMovieAndATapSkipsToTheTutorialStage()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection, AfterTheSplash);
        var selection = SceneObject.FindFirstOfType<GameSelection>()!;
        menu.Tap(selection.Capsules[0].SceneObject);
        menu.StepUntilScene(MenuScenes.PreTutorialMovie);
        Assert.Equal("Video_Tutorial_BW", PlayingClip());

        menu.Tap("ButtonSkip");
        menu.Host.StepUntil(() => menu.Scene == "Brineway_GameplaySetup", 300, "the tutorial stage");
        // Stage 0 is the tutorial; the stages of the level selection count from 1.
        Assert.Equal(0, GameManager.SelectedDifficulty);
        // The pattern is also false while no game manager exists, so the wait can begin before the
        // run has created it.
        menu.Host.StepUntil(static () => BrinewayGameManager.Instance is { CurrentGameState: BrinewayGameManager.GameState.InGame }, 1500, "the run");
        Assert.True(BrinewayGameManager.Instance!.IsTutorialLevel);
    }

    [Fact]
    public void AMovieAskedForFromTheLevelSelectionReturnsThere()
    {
        using var menu = FrontendHost.Open(MenuScenes.PreTutorialMovie, static data =>
        {
            AfterTheSplash(data);
            GameManager.CurrentMinigame = GameManager.Minigame.Brineway;
            // The flag is static and has to be set before the scene starts, since it decides where
            // the movie leads afterwards.
            PreTutorialMovieMenu.ReturnToStageSelectAfterMovie = true;
        });
        SceneObject.FindFirstOfType<PreTutorialMovieMenu>()!.Skip();
        menu.StepUntilScene(MenuScenes.LevelSelection);
        menu.Host.Step(2);
        // The level selection opens its information popup again.
        Assert.True(PopupInfo.Instance!.IsOpenedOrOpening);
    }

    [Fact]
    public void EveryTitleHasATutorialMovieAndANameMatchingNoClipFinishesAtOnce()
    {
        using var menu = FrontendHost.Open(MenuScenes.Movie, AfterTheSplash);
        // Count only marks the end of the enumeration and has no movie.
        Assert.All(Enum.GetValues<GameManager.Minigame>().Where(static m => m != GameManager.Minigame.Count),
            static m => Assert.True(PreTutorialMovieMenu.TutorialMovieExists(m)));
        var player = MoviePlayer.Instance!;
        player.VideoFinished();
        int finished = 0;
        player.OnMovieFinished += () => finished++;
        player.PlayMovie("Video_Tutorial_NQ", 1f);
        // No step is made after PlayMovie, so the finish must be raised within the call itself,
        // and once only.
        Assert.Equal(1, finished);
        Assert.False(player.IsPlaying);
    }
}
