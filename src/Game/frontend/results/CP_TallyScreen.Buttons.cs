/*
 * Saves a showing's result once and runs the buttons that leave the results. A leave button first
 * calls TakeLeave, which refuses while _isBusy is set and otherwise sets it and saves; the button
 * then starts a routine that restarts, goes on to the next stage or changes scene. The flag stays
 * set after a leave, so a second press does nothing, while sharing releases it again. The
 * next-stage and scene-changing routines go through RunningManager when there is one, and
 * otherwise start the game or load the scene directly.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

// Saving once per showing, and the buttons that leave the results or open the share dialog.
public partial class CP_TallyScreen
{
    public const string kLoadingBackgroundBundle = "Image_Background_Loading";
    public const int kLastStage = 30;

    private bool _hasLoadedLoadingScreen;
    private SharePopup.SharePopupClickDelegate? _sharePopupDelegate;

    // ----- saving -----

    /// <summary>Writes the save data once per showing, after adding a won run's total to the mini-game's scores.</summary>
    public void SaveGameData()
    {
        // TakeLeave calls this too, so without the guard a second call would add the same run's
        // total to the scores again.
        if (_hasSaved)
            return;
        var data = GameData.Instance;
        var run = data.CurrentRunData;
        if (run.Win)
        {
            switch (GameManager.CurrentMinigame)
            {
                case GameManager.Minigame.ChasePudge:
                    data.AddScoreToCatchPudge(run.TotalScore);
                    break;
                case GameManager.Minigame.Brineway:
                    data.AddScoreToBrine(run.TotalScore);
                    break;
                case GameManager.Minigame.Hushwatch:
                    data.AddScoreToHushwatch(run.TotalScore);
                    break;
            }
        }
        GameData.Save();
        _hasSaved = true;
    }

    // ----- leave buttons -----

    /// <summary>Plays the stage again.</summary>
    public void Restart()
    {
        if (TakeLeave())
            StartRoutine(RestartRoutine());
    }

    /// <summary>The replay button's former name.</summary>
    public void Replay() => Restart();

    public void PlayNext()
    {
        if (TakeLeave())
            StartRoutine(PlayNextRoutine());
    }

    public void Home()
    {
        if (TakeLeave())
            StartRoutine(HomeRoutine());
    }

    public void LevelSelection()
    {
        if (TakeLeave())
            StartRoutine(LeaveRoutine(static manager => manager.ReturnToLevelSelection(false), "LevelSelection"));
    }

    public void Store()
    {
        if (TakeLeave())
            StartRoutine(LeaveRoutine(static manager => manager.ReturnToStore(false), "Store"));
    }

    /// <summary>Opens the share dialog; the screen stays busy until it closes.</summary>
    public void Share()
    {
        if (_isBusy)
            return;
        // Set before the popup opens, so a delegate that already runs inside ShowPopup is not
        // overwritten afterwards. When no popup appears, nothing would call back, so the flag is
        // released here.
        _isBusy = true;
        if (!SharePopup.ShowPopup(_sharePopupDelegate))
            _isBusy = false;
    }

    public void SharePopupDelegate() => _isBusy = false;

    public void OnAtlasLoaded(BundleInfo? bundleInfo, object? data) => _hasLoadedLoadingScreen = true;

    /// <summary>
    /// A failed load raises the same flag as a successful one: the wait in NextStageRoutine must
    /// end either way, and the next stage then starts without the background.
    /// </summary>
    public void OnAtlasLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data) =>
        _hasLoadedLoadingScreen = true;

    /// <summary>
    /// Claims the screen for one leave button and saves before its routine starts. False means
    /// another action holds the screen.
    /// </summary>
    private bool TakeLeave()
    {
        if (_isBusy)
            return false;
        _isBusy = true;
        SaveGameData();
        return true;
    }

    private IEnumerator RestartRoutine()
    {
        Close();
        if (GameManager.IsValid())
            GameManager.Instance!.RestartLevel(false);
        // The yield makes this an iterator, so the body runs when the routine is stepped, not when
        // the method is called.
        yield break;
    }

    private IEnumerator PlayNextRoutine()
    {
        // Not an iterator itself: it hands back one of two routines. Stage 29 still goes on to 30,
        // while 30 returns to the game selection.
        if (GameManager.SelectedDifficulty >= kLastStage)
            return LeaveRoutine(static manager => manager.ReturnToGameSelection(false), "GameSelection");
        return NextStageRoutine();
    }

    private IEnumerator NextStageRoutine()
    {
        // Cleared before the request, because a callback that runs inside LoadBundle would
        // otherwise have its result wiped and the loop below would never end.
        _hasLoadedLoadingScreen = false;
        BundleDownloadManager.Instance.LoadBundle(kLoadingBackgroundBundle, false, OnAtlasLoaded, OnAtlasLoadFailed, null);
        while (!_hasLoadedLoadingScreen)
            yield return null;
        GameManager.SelectedDifficulty += 1;
        var manager = RunningManager;
        if (manager is not null)
            manager.RestartLevel(true);
        else
            GameManager.StartGame();
    }

    private IEnumerator HomeRoutine()
    {
        yield return Wait.NextFrame;
        var leave = LeaveRoutine(static manager => manager.ReturnToMenu(false), "MainMenu");
        // Steps the inner routine by hand and passes on whatever it yields, so its work happens
        // one frame after the press.
        while (leave.MoveNext())
            yield return leave.Current;
    }

    /// <summary>Fades the music, closes and leaves through the running manager (or straight to the scene without one).</summary>
    private IEnumerator LeaveRoutine(Action<GameManager> leave, string sceneName)
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.FadeMusic(true);
        Close();
        var manager = RunningManager;
        if (manager is not null)
            leave(manager);
        else
            GameFlowManager.LoadScene(sceneName, "LoadingScreen_Black");
        yield break;
    }
}
