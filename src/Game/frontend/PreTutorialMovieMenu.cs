using System.Globalization;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The tutorial movie screen of "PreTutorialMovie": plays the current mini-game's tutorial movie, then starts its
/// tutorial stage, or returns to the level selection when the movie was asked for from there.
/// </summary>
public class PreTutorialMovieMenu : GenericMovieMenu
{
    private static readonly string[] _tutorialMovies =
        ["Video_Tutorial_CP", "Video_Tutorial_BW", "Video_Tutorial_HW", "Video_Tutorial_CB", "Video_Tutorial_NQ", "Video_Tutorial_FD"];

    /// <summary>False when the movie comes before a first play, true when it was asked for from the level selection.</summary>
    public static bool ReturnToStageSelectAfterMovie;

    private int _tryCount;

    /// <summary>Every mini-game has its tutorial movie.</summary>
    public static bool TutorialMovieExists(GameManager.Minigame minigame) => true;

    /// <summary>The current mini-game's tutorial movie; the argument is not read.</summary>
    public static string GetTutorialMovieName(GameManager.Minigame minigame)
    {
        int current = (int)GameManager.CurrentMinigame;
        DebugTools.Assert(current >= 0 && current < _tutorialMovies.Length, string.Format(CultureInfo.InvariantCulture,
            "PreTutorialMovieMenu - GetTutorialMovie() Invalid GameManager.CurrentMinigame {0}\n", GameManager.CurrentMinigame));
        return current >= 0 && current < _tutorialMovies.Length ? _tutorialMovies[current] : "";
    }

    public static string GetTutorialMovieFullpath(GameManager.Minigame minigame) => GetTutorialMovieName(minigame) + ".mp4";

    protected override void SetUp()
    {
        EngineLog.Info("PreTutorialMovieMenu - created");
        base.SetUp();
        var audio = AudioManager.Instance;
        if (audio is not null)
            audio.VolumeFactorForPause = 0f;
    }

    protected override void OnEnabled()
    {
        _tryCount = 0;
        base.OnEnabled();
    }

    public override string GetMovieName() => GetTutorialMovieName(GameManager.CurrentMinigame);

    public override void OnMovieFinished()
    {
        EngineLog.Info("PreTutorialMovieMenu.OnMovieFinished()");
        base.OnMovieFinished();
        if (ReturnToStageSelectAfterMovie)
        {
            EngineLog.Info("PreTutorialMovieMenu.OnMovieFinished() - _returnToStageSelectAfterMovie==true");
            LevelSelect.AutoOpenInfoScreen = true;
            if (GameManager.Instance is { } manager)
                manager.ReturnToLevelSelection(false);
            else
                MenuScenes.Load(MenuScenes.LevelSelection);
            return;
        }
        EngineLog.Info("PreTutorialMovieMenu.OnMovieFinished() - _returnToStageSelectAfterMovie==false");
        GameManager.SelectedDifficulty = 0;
        MenuScenes.StartGame();
    }

    /// <summary>The packaged path once, then a skip.</summary>
    public override void OnMovieError()
    {
        EngineLog.Info("PreTutorialMovieMenu.OnMovieError()");
        if (_tryCount <= 0)
        {
            string path = "jar:" + GetTutorialMovieFullpath(GameManager.CurrentMinigame);
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "StartVideoFromBundle - CurrentMinigame {0} - Android path {1}", GameManager.CurrentMinigame, path));
            EngineLog.Info("PreTutorialMovieMenu - zeph Video not found, try local path:" + path);
            _tryCount++;
            MoviePlayer.Instance?.PlayMovie(path, SfxVolume());
            return;
        }
        EngineLog.Error("PreTutorialMovieMenu - OnMovieError - 2 errors ???? Invalid file - error in zeph system");
        base.OnMovieError();
    }

    protected override void OnDestroyed()
    {
        EngineLog.Info("PreTutorialMovieMenu - destroyed");
        base.OnDestroyed();
        if (AudioManager.IsValid())
            AudioManager.Instance!.VolumeFactorForPause = 1f;
    }

    internal static void ResetStatics() => ReturnToStageSelectAfterMovie = false;
}
