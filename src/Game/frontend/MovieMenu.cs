/*
 * Plays one intro movie per showing and then loads the next scene. GetMovieName moves a saved
 * index through _movieNames, so showings take turns. When playback fails, OnMovieError uses
 * _tryCount to step through other sources before leaving the rest to the base class.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend;

/// <summary>The intro movie screen of "Movie": each showing plays the next intro movie, then loads its next scene.</summary>
public class MovieMenu : GenericMovieMenu
{
    public string _nextScene = MenuScenes.MainMenu;
    public string _loadingScreenPrefab = MenuScenes.kBlackLoadingScreen;
    /// <summary>
    /// The save stores an index into this list, so its order matters; the first entry is also the
    /// packaged fallback.
    /// </summary>
    public string[] _movieNames = [];

    /// <summary>
    /// Fallback attempts in this showing, reset by OnEnabled.
    /// </summary>
    private int _tryCount;

    protected override void SetUp()
    {
        base.SetUp();
        DebugTools.Assert(_movieNames.Length > 0, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "MovieMenu {0} _movieNames has 0 Length\n", SceneObject.Name));
        StartRoutine(MenuScenes.MenuMusicRoutine());
    }

    protected override void OnEnabled()
    {
        // GetMovieName divides by the list length, so an empty list must be skipped before any
        // name is requested.
        if (_movieNames.Length == 0)
        {
            StartRoutine(SkipDelayed());
            return;
        }
        _tryCount = 0;
        base.OnEnabled();
    }

    /// <summary>Advances the save's intro movie index (saved) and answers its movie.</summary>
    public override string GetMovieName()
    {
        var player = GameData.Instance.CurrentPlayerData;
        // With 3 movies, 2 wraps to 0, a negative index counts as 0 and gives 1, and a stale 7
        // gives 8 % 3 = 2.
        player.CurrentMovie = (Math.Max(0, player.CurrentMovie) + 1) % _movieNames.Length;
        GameData.Save();
        return _movieNames[player.CurrentMovie];
    }

    public override void OnMovieFinished()
    {
        base.OnMovieFinished();
        GameFlowManager.LoadScene(_nextScene, _loadingScreenPrefab);
    }

    /// <summary>Another delivered intro movie first, then the packaged path, then a skip.</summary>
    public override void OnMovieError()
    {
        if (_tryCount >= 2)
        {
            EngineLog.Error("MovieMenu - OnMovieError - 2 errors ???? Invalid file - error in zeph system");
            base.OnMovieError();
            return;
        }
        if (_tryCount == 0)
        {
            var paths = LocalAssetPathManager.Instance;
            int current = GameData.Instance.CurrentPlayerData.CurrentMovie;
            var earlier = new List<string>();
            for (int i = 0; i < _movieNames.Length && paths is not null; i++)
            {
                var record = paths.GetLocalAssetPathInfo(_movieNames[i]);
                if (string.IsNullOrEmpty(record.FilePath))
                    continue;
                // The first movie with a local path from the current index on wins, otherwise the
                // first one before it. With current 2 and movies 0, 1 and 3 delivered, 3 is
                // chosen.
                if (i >= current)
                {
                    if (record.FileName is null)
                        break;
                    EngineLog.Info("Way 1");
                    // Counted before the request, so that an error it raises moves on to the
                    // packaged file.
                    _tryCount++;
                    StartRequestForLoad(record.FileName);
                    return;
                }
                earlier.Add(_movieNames[i]);
            }
            if (earlier.Count > 0)
            {
                EngineLog.Info("Way 1");
                _tryCount++;
                StartRequestForLoad(earlier[0]);
                return;
            }
            EngineLog.Info("error 1");
        }
        StartVideoFromBundle();
    }

    private void StartVideoFromBundle()
    {
        string path = "jar:" + _movieNames[0] + ".mp4";
        EngineLog.Info("Way 2:" + path);
        _tryCount++;
        MoviePlayer.Instance?.PlayMovie(path, SfxVolume());
    }
}
