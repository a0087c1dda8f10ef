using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend;

/// <summary>
/// Base of the movie screens: asks the local asset path list for its movie by file name, hands it to the movie
/// player and acts once when the movie has finished, was not found or was skipped.
/// </summary>
public abstract class GenericMovieMenu : Behaviour
{
    protected string? _lastFileName;
    private bool _finished;
    private bool _subscribed;

    /// <summary>True once the screen has acted on a finish.</summary>
    public bool HasFinished => _finished;

    protected override void SetUp()
    {
        var player = MoviePlayer.Instance;
        if (player is not null)
        {
            player.OnMovieFinished += HandleMovieFinished;
            _subscribed = true;
        }
    }

    protected override void OnEnabled()
    {
        EngineLog.Info(GetType().Name + " - OnEnable");
        StartRequestForLoad(GetMovieName());
        if (ZephGameManager.IsValid())
        {
            StartRequestForLoad(GetMovieName());
        }
        else
        {
            EngineLog.Info(GetType().Name + " - OnEnable - no delivery manager, the movie is skipped");
            StartRoutine(SkipDelayed());
        }
    }

    /// <summary>The file name of the movie to play.</summary>
    public abstract string GetMovieName();

    public void StartRequestForLoad(string fileName)
    {
        var paths = LocalAssetPathManager.Instance;
        if (paths is null)
            return;
        if (_lastFileName is not null)
            paths.CancelRequest(_lastFileName, PlayMovie);
        _lastFileName = fileName;
        EngineLog.Info("GenericMovieMenu - StartRequestForLoad " + fileName);
        paths.RequestForLoad(fileName, PlayMovie);
    }

    /// <summary>The local asset path list's answer: the movie's file name and local path.</summary>
    public void PlayMovie(string? fileName, string? filePath)
    {
        if (_lastFileName is not null)
            LocalAssetPathManager.Instance?.CancelRequest(_lastFileName, PlayMovie);
        EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GenericMovieMenu - PlayMovie {0} - {1}", fileName, filePath));
        if (string.IsNullOrEmpty(fileName))
        {
            OnMovieError();
            return;
        }
        MoviePlayer.Instance?.PlayMovie(fileName, SfxVolume());
    }

    protected static float SfxVolume() => SettingsManager.Instance?.GameSettings.SFXVolume ?? 1f;

    private void HandleMovieFinished()
    {
        // A screen acts on its first finish only (a skip and the clip's end would both report one).
        if (_finished)
            return;
        _finished = true;
        OnMovieFinished();
    }

    public virtual void OnMovieFinished()
    {
        EngineLog.Info("OnMovieFinished()");
        if (_lastFileName is null)
            return;
        EngineLog.Info("_lastFileName = " + _lastFileName);
        LocalAssetPathManager.Instance?.CancelRequest(_lastFileName, PlayMovie);
        _lastFileName = null;
    }

    public virtual void OnMovieError() => StartRoutine(SkipDelayed());

    /// <summary>Skips, one frame later when a scene load is in progress.</summary>
    public IEnumerator SkipDelayed()
    {
        if (GameFlowManager.IsLoading())
        {
            EngineLog.Info("Returning null");
            yield return null;
        }
        EngineLog.Info("Skip()");
        Skip();
    }

    /// <summary>Stops a clip that plays, picture and sound, and ends the screen (the skip button's handler).</summary>
    public void Skip()
    {
        EngineLog.Info("Skip");
        // Left playing, the kept player would go on drawing the clip over the next scene until its end.
        if (MoviePlayer.Instance is { IsPlaying: true } player)
            player.VideoFinished();
        HandleMovieFinished();
    }

    protected override void OnDestroyed()
    {
        if (_lastFileName is not null && LocalAssetPathManager.IsValid())
        {
            LocalAssetPathManager.Instance!.CancelRequest(_lastFileName, PlayMovie);
            _lastFileName = null;
        }
        var player = MoviePlayer.Instance;
        if (_subscribed && player is not null)
            player.OnMovieFinished -= HandleMovieFinished;
    }
}
