using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>The front end's scene names, its guarded scene loads and the menu music routine every menu screen begins.</summary>
public static class MenuScenes
{
    public const string kBlackLoadingScreen = "LoadingScreen_Black";
    public const string kMenuMusic = "Music.Menu.GH_Grimh_MainMenu";

    public const string Splash = "Splash";
    public const string DownloadScene = "DownloadScene";
    public const string Movie = "Movie";
    public const string MainMenu = "MainMenu";
    public const string GameSelection = "GameSelection";
    public const string LevelSelection = "LevelSelection";
    public const string CharacterSelect = "CharacterSelect";
    public const string ScareCards = "ScareCards";
    public const string Store = "Store";
    public const string Settings = "Settings";
    public const string PreTutorialMovie = "PreTutorialMovie";
    public const string About = "About";

    /// <summary>Whether the game holds the scene.</summary>
    public static bool Exists(string scene) => ContentRegistry.HasScene(scene);

    /// <summary>
    /// Loads the scene behind the loading screen through the game flow; a scene the game does not hold yet logs a
    /// warning and loads nothing (false), so the screen that asked stays.
    /// </summary>
    public static bool Load(string scene, string loadingScreen = kBlackLoadingScreen)
    {
        if (!Exists(scene))
        {
            EngineLog.Warning("MenuScenes - the scene '" + scene + "' is not in this build; staying on " + SceneDirector.ActiveSceneName);
            return false;
        }
        GameFlowManager.LoadScene(scene, loadingScreen);
        return true;
    }

    /// <summary>The gameplay scene a mini-game's run loads; empty for the titles without gameplay.</summary>
    public static string GameplaySceneOf(GameManager.Minigame minigame) => minigame switch
    {
        GameManager.Minigame.Brineway => "Brineway_GameplaySetup",
        GameManager.Minigame.ChasePudge => "ChasePudge_GameplaySetup",
        GameManager.Minigame.Hushwatch => "Hushwatch",
        _ => "",
    };

    /// <summary>Whether a run of the mini-game can be loaded in this build.</summary>
    public static bool IsPlayable(GameManager.Minigame minigame)
    {
        string scene = GameplaySceneOf(minigame);
        return scene.Length > 0 && Exists(scene);
    }

    /// <summary>
    /// Starts the current mini-game's run at the selected stage; false (with a warning) when its gameplay scene is
    /// not in this build.
    /// </summary>
    public static bool StartGame()
    {
        if (!IsPlayable(GameManager.CurrentMinigame))
        {
            EngineLog.Warning("MenuScenes - no gameplay scene for " + GameManager.CurrentMinigame + " in this build; staying on " + SceneDirector.ActiveSceneName);
            return false;
        }
        GameManager.StartGame();
        return true;
    }

    /// <summary>Starts the scene's asset loader and, once it is done, the menu music (queue cleared, current music not kept).</summary>
    public static IEnumerator MenuMusicRoutine()
    {
        var loader = AssetsSceneManager.Instance;
        if (loader.IsAlive())
        {
            loader.Load();
            while (loader.IsAlive() && !loader.IsFinished)
                yield return null;
        }
        AudioManager.Instance?.PlayMusic(kMenuMusic, 0f, true, false);
    }
}
