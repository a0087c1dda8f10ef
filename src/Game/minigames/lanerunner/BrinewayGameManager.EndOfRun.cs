/*
 * Carries a run from its last moments to its recorded score. StartSaveMe pauses play and hands
 * AcceptSaveMe and DeclineSaveMeOrTimeOut to the popup, which bring the run back or let the runner
 * go on to its end. UpdateEndGameWin steers the runner to Lane3, raises the Win flag past the
 * braking point of the last block and, once DoneBreaking is set, marks the run won. EndGame
 * accepts a single result, unlocks a stage on a win, has ScoreRun store the scores and calls the
 * base class last.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

// End of a run: the second-chance offer, the win braking, stage unlock and scoring.
public partial class BrinewayGameManager
{
    public const float kSaveMeAnswerTime = 5f;

    /// <summary>The win braking point is kept at least this far before the end of the end block.</summary>
    public const float kMinBrakingRoomOnEndBlock = 10f;

    /// <summary>How far before the end of its spline the braking runner stops (the Win state's margin).</summary>
    public const float kWinStopMargin = 5f;

    private bool _win;
    /// <summary>
    /// Set when the offer is shown, whatever the answer, and blocks a further offer.
    /// _hasUsedSecondChanceThisRun is set only on acceptance and scales the time bonus in
    /// ComputeScore.
    /// </summary>
    private bool _secondChancePopupHasAppeared;
    private bool _hasUsedSecondChanceThisRun;
    private bool _endGameDone;
    private bool _winBrakingValidated;

    public bool HasWon => _win;

    public bool SecondChancePopupHasAppeared => _secondChancePopupHasAppeared;

    public bool HasUsedSecondChanceThisRun => _hasUsedSecondChanceThisRun;

    public bool CanUseSaveMe() => !IsTutorialLevel && !_secondChancePopupHasAppeared;

    // ----- second chance -----

    public override void StartSaveMe()
    {
        // Outside play there is nothing to offer: decline, so a waiting runner goes on to its end.
        if (_gameState != GameState.InGame || IsTutorialLevel || _secondChancePopupHasAppeared)
        {
            DeclineSaveMeOrTimeOut();
            return;
        }
        BW_HUDData.Instance!.IsPauseEnabled = false;
        _secondChancePopupHasAppeared = true;
        _gameState = GameState.SaveMe;
        GameFlowManager.SetPause(true);
        PopupSaveMe.ShowPopup(kSaveMeAnswerTime, AcceptSaveMe, DeclineSaveMeOrTimeOut);
    }

    public override void AcceptSaveMe()
    {
        _hasUsedSecondChanceThisRun = true;
        _gameState = GameState.InGame;
        GameFlowManager.SetPause(false);

        float length = _gameTimer.GetMaxTime();
        var data = BrineGameManager_Data.Instance;
        // The time given back is a share of the full timer, scaled by its current ratio held to
        // 0..1. For example, a 60 s timer with a configured ratio of 0.5 and a current ratio of
        // 0.8 gives 60 * 0.5 * 0.8 = 24 s.
        AddTime(length * data.SecondChancesTimeRatio * Math.Clamp(_gameTimer.GetCurrentRatio(), 0f, 1f));

        var mc = _mainCharacter;
        mc?.StatusFlags.ClearFlag(BrinewayMC.eStatusFlags.FailByClock);
        mc?.StatusFlags.ClearFlag(BrinewayMC.eStatusFlags.FailByUrchin);

        var player = GameData.Instance.CurrentPlayerData;
        player.SecondChanceCount = Math.Max(0, player.SecondChanceCount - 1);

        var hud = BW_HUDData.Instance!;
        // This is the HUD's own count; ScoreRun takes the urchin hits from the controller's
        // TotalNumUrchins instead.
        hud.UrchinCount = 0;
        mc?.SendEvent(BrinewayMC.eEvents.SaveMe);
        _MCControl?.Hurt(0f);

        // IsDebugEndRequested refuses a request while HackingEndGame is set, so clearing these
        // three lets a debug ending be asked again in the continued run.
        HackEndGame = false;
        HackEndType = EndGameType.None;
        HackingEndGame = false;
        hud.IsPauseEnabled = true;
    }

    /// <summary>
    /// Runs from the popup, and also straight from StartSaveMe when no popup was opened, hence the
    /// IsValid test before closing. _gameState is left as it is; EndGame sets the final one.
    /// </summary>
    public override void DeclineSaveMeOrTimeOut()
    {
        GameFlowManager.SetPause(false);
        BW_HUDData.Instance!.IsPauseEnabled = true;
        _mainCharacter?.SendEvent(BrinewayMC.eEvents.DeclineSaveMe);
        if (PopupSaveMe.IsValid)
            PopupSaveMe.Instance?.Close();
    }

    // ----- win braking -----

    public bool UpdateEndGameWin()
    {
        var mc = _mainCharacter!;
        var control = _MCControl;
        // Asks for one lane step at a time: nothing is requested while a change is running,
        // requested or queued, so repeated calls cannot pile up steps and overshoot. A lane index
        // of 0 gets +1 now and another +1 once that change is over; an index of 3 gets -1.
        if (control is not null && control.IsAlive() && control.pe_CurrentLane != BrinewayMCController.eLanes.ke_Lane3
            && !control.IsChangingLane && !control.pb_ChangeLaneRequested && control.LaneChangeRequestCount == 0)
        {
            control.RequestLaneChange((int)control.pe_CurrentLane < 2 ? 1 : -1);
        }

        var follower = mc.SplineFollowerData;
        var flags = mc.StatusFlags;
        if (IsRunnerOnLastBlock())
        {
            ValidateWinBrakingDistance(follower.GetPath());
            if (follower.SplineDistance > _endWinStartBreakingDistance && !flags.GetFlag(BrinewayMC.eStatusFlags.Win))
            {
                flags.SetFlag(BrinewayMC.eStatusFlags.Win);
                // No room left to brake: the runner stops where it is.
                var spline = follower.GetSpline();
                // With a spline of 30, the stop margin of 5 and the runner at 26, the room is 30 -
                // 5 - 26 = -1, so it stops at once. A missing spline counts as no room, which
                // keeps the run from waiting for a braking that cannot end.
                float room = spline.IsAlive() ? spline!.GetMaxSplineDistance() - kWinStopMargin - follower.SplineDistance : 0f;
                if (room <= 0f)
                {
                    mc.RunSpeed = 0f;
                    flags.SetFlag(BrinewayMC.eStatusFlags.DoneBreaking);
                }
            }
        }
        if (flags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking))
        {
            // DoneBreaking stays set over later calls, so _win is tested before it is set below;
            // the sound then plays only the first time.
            if (!_win)
                PlaySound("SFX.UI.GameManager.GotHim");
            _gameState = GameState.EndScreenIn;
            if (BrinewayCamera.Instance is { } camera)
                camera.CameraState = BrinewayCamera.CameraStates.WinCam;
            _win = true;
        }
        return !TrackGenerator.Instance!.IsFinished;
    }

    /// <summary>Keeps the braking point on the end block, with room to brake after it (logged once when moved).</summary>
    private void ValidateWinBrakingDistance(PathComponent? endBlock)
    {
        if (_winBrakingValidated)
            return;
        _winBrakingValidated = true;
        // An end block of length 40 gives a limit of 30: a braking distance of 35 becomes 30 and
        // one of -2 becomes 0. A block shorter than the required room gives a limit of 0, so
        // braking starts as soon as the runner has moved onto it.
        float limit = MathF.Max(0f, GetMiddleSplineLength(endBlock) - kMinBrakingRoomOnEndBlock);
        if (_endWinStartBreakingDistance <= limit && _endWinStartBreakingDistance >= 0f)
            return;
        EngineLog.Error("BrinewayGameManager - braking distance " + _endWinStartBreakingDistance
            + " does not fit the end block; " + limit + " is used");
        _endWinStartBreakingDistance = Math.Clamp(_endWinStartBreakingDistance, 0f, limit);
    }

    // ----- end of run -----

    public override void EndGame(bool win)
    {
        if (_endGameDone)
        {
            EngineLog.Warning("BrinewayGameManager - EndGame called again in the same run; ignored");
            return;
        }
        // A runner losing the run ends it as a loss (its death does); a win asked meanwhile would hide that end.
        if (win && IsRunnerLosingTheRun())
        {
            EngineLog.Warning("BrinewayGameManager - a win was asked while the runner is losing the run; ignored");
            return;
        }
        // Set only after the refused win above, so the loss that follows it can still get through.
        _endGameDone = true;

        _MCControl?.StopPowerups();
        _gameState = win ? GameState.Win : GameState.Fail;
        if (_mainCharacterController.IsAlive())
            _mainCharacterController!.Enabled = false;
        CurrentMinigame = Minigame.Brineway;
        GameUIManager.Instance?.HideWindow(UIManager.kHUDWindow);

        int stage = SelectedDifficulty;
        // The unlock happens inside this condition: the earlier terms keep it from running on a
        // loss or in the tutorial, so their order matters. A false result means nothing could be
        // unlocked and is only logged; the run still ends.
        if (win && !IsTutorialLevel && !RunScoring.UnlockNextStage(GameData.Instance.CurrentPlayerData, Minigame.Brineway, stage))
            EngineLog.Error("BrinewayGameManager - the save data has no unlocked stage for the lane runner");

        var flags = _mainCharacter?.StatusFlags;
        if (!win)
        {
            if (BrinewayCamera.Instance is { } camera)
                camera.CameraState = BrinewayCamera.CameraStates.FailCam;
            // The urchin flag is tested first, so it names the cause when both flags are set. With
            // neither flag, or no runner, no analytics event is sent.
            string? failType = flags is null ? null
                : flags.GetFlag(BrinewayMC.eStatusFlags.FailByUrchin) ? "fail by urchins"
                : flags.GetFlag(BrinewayMC.eStatusFlags.FailByClock) ? "out of time"
                : null;
            if (failType is not null)
                AnalyticsEvent.SendGameAction(Minigame.Brineway.ToString(), "fail", failType, "", stage);
        }

        if (IsTutorialLevel)
            StopSpawningBlocks = true;
        else
            ScoreRun(win, stage);

        // Called last, so the scores and the previous best are already stored when the base class
        // ends the run.
        base.EndGame(win);
    }

    private void ScoreRun(bool win, int stage)
    {
        var data = GameData.Instance;
        int urchins = _MCControl?.TotalNumUrchins ?? 0;
        var score = ComputeScore(win, stage, data.CurrentRunData.Coins, _gameTimer.GetTimeLeft(), urchins, _hasUsedSecondChanceThisRun,
            BrineGameManager_Data.Instance);
        // GetStarCountForScore is passed as a method, not a value, so the stars come from the
        // score RecordRun gives it and from the thresholds of the selected stage.
        RunScoring.RecordRun(data, win, score.CoinScore, score.DifficultyBonus, score.TimeBonus, GetStarCountForScore);
        RunScoring.AddRunScores(data);

        int? lastBest = RunScoring.MergeIntoBestRecord(data, Minigame.Brineway, stage);
        if (lastBest is null)
            EngineLog.Error("BrinewayGameManager - the save data has no best-run record for stage " + stage);
        CP_TallyScreen.sLastHighScore = lastBest ?? 0;
    }

    /// <summary>The coin, stage and time scores of a run.</summary>
    public readonly record struct RunScore(int CoinScore, int DifficultyBonus, int TimeBonus);

    /// <summary>
    /// Takes every input as an argument apart from the score constants. Suppose a win on stage 3
    /// whose time left is worth 125, with table entries 50 and 20: the time bonus is 125 + 50 + 20
    /// * 3 = 235. A second chance with a factor of 0.5 makes it 117, as the cast drops the
    /// fraction. A loss keeps only its coin score.
    /// </summary>
    public static RunScore ComputeScore(bool win, int stage, int coins, float timeLeft, int urchins, bool usedSecondChance, BrineGameManager_Data settings)
    {
        int coinScore = coins * kCoinScore;
        int difficultyBonus = win ? stage * kScorePerDifficultyLevel : 0;
        int timeBonus = 0;
        if (win)
        {
            timeBonus = (int)(timeLeft * kScorePerTimeLeft)
                + Entry(settings.TimeBonusPerUrchinHit, urchins, nameof(settings.TimeBonusPerUrchinHit))
                + Entry(settings.TimeBonusDifficultyMultiplierPerUrchinHit, urchins, nameof(settings.TimeBonusDifficultyMultiplierPerUrchinHit)) * stage;
        }
        if (usedSecondChance)
            timeBonus = (int)(settings.TimeBonusMultiplicationAfterSecondChance * timeBonus);
        return new RunScore(coinScore, difficultyBonus, timeBonus);
    }

    /// <summary>
    /// Reads a settings table without throwing: a missing or empty one gives 0, and an index
    /// outside it takes the nearest end. With three entries, 5 hits read the third. Both cases are
    /// logged.
    /// </summary>
    private static int Entry(int[]? table, int index, string name)
    {
        if (table is null || table.Length == 0)
        {
            EngineLog.Error("BrinewayGameManager - " + name + " is empty");
            return 0;
        }
        if (index < 0 || index >= table.Length)
        {
            EngineLog.Error("BrinewayGameManager - " + name + " has no entry " + index);
            index = Math.Clamp(index, 0, table.Length - 1);
        }
        return table[index];
    }

    /// <summary>
    /// Stars count from 0 here, so 2 asks for the three-star threshold; any other number, or a
    /// stage without level data, gives 0.
    /// </summary>
    public int GetScoreForStar(int star)
    {
        var row = BrineGameManager_Data.GetLevelData(SelectedDifficulty);
        if (row is null)
            return 0;
        return star switch
        {
            0 => row.ScoreForOneStar,
            1 => row.ScoreForTwoStar,
            2 => row.ScoreForThreeStar,
            _ => 0,
        };
    }

    float ITallyStarScores.GetScoreForStar(int star) => GetScoreForStar(star);

    /// <summary>
    /// Tests the highest threshold first, because a score that reaches it normally reaches the
    /// lower ones too. The fraction is dropped before comparing, so 1999.9 does not reach 2000.
    /// </summary>
    public int GetStarCountForScore(float score)
    {
        int total = (int)score;
        if (total >= GetScoreForStar(2))
            return 3;
        if (total >= GetScoreForStar(1))
            return 2;
        if (total >= GetScoreForStar(0))
            return 1;
        return 0;
    }
}
