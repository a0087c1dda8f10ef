/*
 * Closes a stealth run, or suspends it once to offer a second chance. A loss goes through EndGame
 * to the save-me state if the offer is still open; accepting resumes play with the librarian
 * calmed, while declining or timing out calls EndGame again, which then ends the run. Outside the
 * tutorial, that path scores the run before the flow moves to the win or fail state. The offer's
 * progress is held in three flags, of which only _isInSaveMe is cleared when it is answered.
 */
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The stealth manager's end of a run: the second chance, the scores and stars, and the results state.</summary>
public partial class HWGameManager
{
    public const float kSaveMeAnswerTime = 5f;
    public const float kAccelerationAfterSaveMe = 5f;

    private bool _isInSaveMe;
    /// <summary>
    /// Stays set after the answer, so CanUseSaveMe turns false and a second loss ends the run.
    /// </summary>
    private bool _secondChancePopupHasAppeared;
    private bool _hasUsedSecondChanceThisRun;

    public bool IsInSaveMe => _isInSaveMe;

    public bool HasUsedSecondChanceThisRun => _hasUsedSecondChanceThisRun;

    public bool CanUseSaveMe() => !IsTutorialLevel && !_secondChancePopupHasAppeared;

    /// <summary>A loss first offers the second chance; otherwise the run is scored, closed and the flow moves to its end state.</summary>
    public override void EndGame(bool win)
    {
        var flow = StateMachine;
        if (!win && CanUseSaveMe())
        {
            // Nothing is scored or closed here: the run is only suspended until AcceptSaveMe or
            // DeclineSaveMeOrTimeOut is called.
            flow?.ChangeState<HWGameManagerState_SaveMe>();
            return;
        }
        var control = Librarian?.Control;
        if (control is not null && control.GrabingIntent == HWLibrarianControl.PreGrabStates.WantToGrab)
            control.GrabingIntent = HWLibrarianControl.PreGrabStates.CanGrab;
        if (!IsTutorialLevel)
            ScoreRun(win, SelectedDifficulty);
        base.EndGame(win);
        GameUIManager.Instance?.HideWindow(UIManager.kHUDWindow);
        if (win)
            flow?.ChangeState<HWGameManagerState_Win>();
        else
            flow?.ChangeState<HWGameManagerState_Fail>();
        GameEnd();
    }

    /// <summary>
    /// Coins count after a loss too, but the stage and time bonuses need a win. Each part is cut to
    /// a whole number on its own: 10.5 per coin with 3 coins gives 31.
    /// </summary>
    private void ScoreRun(bool win, int stage)
    {
        var data = GameData.Instance;
        var settings = HWGame_Data.Instance;
        int coinScore = (int)(settings.ScorePerCoin * data.CurrentRunData.Coins);
        int difficultyBonus = win ? (int)(settings.LevelCompletionBonus * stage) : 0;
        int timeBonus = win ? (int)(settings.ScorePerSecondRemaining * _gameTimer.GetTimeLeft()) : 0;
        RunScoring.RecordRun(data, win, coinScore, difficultyBonus, timeBonus, GetStarCountForScore);
        RunScoring.AddRunScores(data);
        int? lastBest = RunScoring.MergeIntoBestRecord(data, Minigame.Hushwatch, stage);
        // Null means there was no record to merge into; the error is logged and the tally screen
        // is given 0 as the last best.
        if (lastBest is null)
            EngineLog.Error("HWGameManager - the save data has no best-run record for stage " + stage);
        CP_TallyScreen.sLastHighScore = lastBest ?? 0;
    }

    /// <summary>
    /// The index is one below the stars it unlocks: 1 gives the threshold for two stars, 2 the one
    /// for three. Any other index, or a missing level, gives 0.
    /// </summary>
    public float GetScoreForStar(int star)
    {
        var level = HWGame_Data.GetLevelInfo();
        return star switch
        {
            1 => level?.ScoreFor2Stars ?? 0f,
            2 => level?.ScoreFor3Stars ?? 0f,
            _ => 0f,
        };
    }

    /// <summary>3, 2 or 1 star by the stage's thresholds (equality counts); 0 below 0.</summary>
    public int GetStarCountForScore(float score)
    {
        // The fraction is dropped before comparing: with a threshold of 1000, 999.9 counts as 999
        // and misses it, while -0.5 counts as 0 and still earns one star.
        int total = (int)score;
        if (total >= GetScoreForStar(2))
            return 3;
        if (total >= GetScoreForStar(1))
            return 2;
        return total >= 0 ? 1 : 0;
    }

    public override void StartSaveMe()
    {
        _isInSaveMe = true;
        _secondChancePopupHasAppeared = true;
        GameFlowManager.SetPause(true);
        HW_HUDData.Instance!.IsPauseEnabled = false;
        PopupSaveMe.ShowPopup(kSaveMeAnswerTime, AcceptSaveMe, DeclineSaveMeOrTimeOut);
    }

    public override void AcceptSaveMe()
    {
        HW_HUDData.Instance!.IsPauseEnabled = true;
        // Only ever tops up: 20% left becomes 50%, while 70% stays as it is.
        if (_gameTimer.GetPercentTimeLeft() < 0.5f)
            _gameTimer.SetPercentTimeLeft(0.5f);
        var librarian = Librarian;
        if (librarian is not null)
        {
            // Suspicion built up before the loss is wiped, so the player doesn't resume already
            // detected.
            librarian.SuspectToConsiderThrowingOut = null;
            var suspect = librarian.GetSuspect(MainCharacter);
            if (suspect is not null)
                suspect.DetectedRatio = 0f;
            var control = librarian.Control;
            if (control is not null)
            {
                control.ChangeState<HWLibrarianState_Search>();
                if (control.GrabingIntent == HWLibrarianControl.PreGrabStates.WantToGrab)
                    control.GrabingIntent = HWLibrarianControl.PreGrabStates.Idle;
            }
        }
        StateMachine?.ChangeState<HWGameManagerState_Game>();
        GameFlowManager.SetPause(false);
        var player = GameData.Instance.CurrentPlayerData;
        // Clamped so that accepting with a count of 0 leaves it at 0.
        player.SecondChanceCount = Math.Max(0, player.SecondChanceCount - 1);
        _hasUsedSecondChanceThisRun = true;
        var animator = MainCharacter?.Animator;
        animator?.SetBool("SoundFail", false);
        animator?.SetBool("Fail", false);
        if (MainCharacterControl is { } playerControl)
            playerControl.Acceleration = kAccelerationAfterSaveMe;
        _isInSaveMe = false;
    }

    /// <summary>
    /// Unpauses and returns to the game state before ending the run as a loss. StartSaveMe has
    /// already marked the offer as shown, so this EndGame call goes on to scoring instead of
    /// offering again.
    /// </summary>
    public override void DeclineSaveMeOrTimeOut()
    {
        if (PopupSaveMe.IsValid)
            PopupSaveMe.Instance?.Close();
        GameFlowManager.SetPause(false);
        _isInSaveMe = false;
        HW_HUDData.Instance!.IsPauseEnabled = true;
        StateMachine?.ChangeState<HWGameManagerState_Game>();
        EndGame(false);
    }

    /// <summary>The results state: saves, shows the results and unlocks the next stage after a win.</summary>
    internal void EnterTallyScreen()
    {
        HW_HUDData.Instance!.IsPauseEnabled = false;
        MessagePopup.CloseCurrentPopup();
        GameData.Save();
        // A tutorial run stops here after saving: it has no results to show and unlocks no stage.
        if (IsTutorialLevel)
            return;
        GameUIManager.Instance?.ShowTallyScreen();
        if (!IsMinigameSuccess)
            return;
        if (!RunScoring.UnlockNextStage(GameData.Instance.CurrentPlayerData, Minigame.Hushwatch, SelectedDifficulty))
            EngineLog.Error("HWGameManager - the save data has no unlocked stage for the stealth game");
    }
}
