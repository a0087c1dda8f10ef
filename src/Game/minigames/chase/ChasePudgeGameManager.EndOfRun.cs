/*
 * Takes a chase from running out of time, or from a decided result, to its recorded score.
 * StartSaveMe pauses the run and makes the second-chance offer; accepting returns to play,
 * declining goes through Fail. UpdateEndPhases then steps _state through the end transition, or
 * through the shorter skipping route, and both meet at the end screens, where EndGame scores the
 * run. _win must be settled before these phases, since it selects the camera, jingle, screens and
 * bonuses. The normal route also waits for EndCallBack to report the end block before the closing
 * sequence can start.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>The chase manager's end of a run: the second-chance offer, the end phases, scoring and the results.</summary>
public partial class ChasePudgeGameManager
{
    public const float kSaveMeAnswerTime = 5f;
    public const string kGotHimSound = "SFX.UI.GameManager.GotHim";
    public const string kTimerOutSound = "SFX.UI.GameManager.TimerOut";
    public const string kWinJingle = "Music.Game.Win.GH_Grimh_Victory_Jingle";
    public const string kLoseJingle = "Music.Game.Lose.GH_Grimh_Fail_Jingle";

    /// <summary>
    /// Set by the first EndGame call, so a repeated call cannot add the scores twice.
    /// </summary>
    private bool _endGameDone;

    public bool CanUseSaveMe() => !IsTutorialLevel && !_secondChancePopupHasAppeared;

    // ----- second chance -----

    public override void StartSaveMe()
    {
        // A tutorial, or a run that has already had its offer, goes straight to the loss without a
        // popup.
        if (IsTutorialLevel || _secondChancePopupHasAppeared)
        {
            DeclineSaveMeOrTimeOut();
            return;
        }
        // Marked when the offer is shown, not when it is accepted, so running out of time again
        // ends the run.
        _secondChancePopupHasAppeared = true;
        _state = eState.ke_SaveMe;
        GameFlowManager.SetPause(true);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPauseEnabled = false;
        PopupSaveMe.ShowPopup(kSaveMeAnswerTime, AcceptSaveMe, DeclineSaveMeOrTimeOut);
    }

    public override void AcceptSaveMe()
    {
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPauseEnabled = true;
        _state = eState.ke_Game;
        GameFlowManager.SetPause(false);
        // The time granted is a share of the time already used. With a 90 s timer fully spent and
        // a ratio of 0.5, AddTime receives 45.
        float elapsed = _gameTimer.GetTime() - _gameTimer.GetTimeLeft();
        AddTime(elapsed * ChasePudgeGameManager_Data.Instance.SecondChancesTimeRatio);
        _timerTickAudioSample?.Stop();
        var player = GameData.Instance.CurrentPlayerData;
        player.SecondChanceCount = Math.Max(0, player.SecondChanceCount - 1);
        // Read later by ComputeScore, which scales down or up the time bonus by the configured
        // factor.
        _hasUsedSecondChanceThisRun = true;
    }

    public override void DeclineSaveMeOrTimeOut()
    {
        // This is also reached from StartSaveMe with no popup open, hence the check. Pause and the
        // HUD's pause button are restored before the loss begins, undoing what the offer changed.
        if (PopupSaveMe.IsValid)
            PopupSaveMe.Instance?.Close();
        GameFlowManager.SetPause(false);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPauseEnabled = true;
        Fail();
    }

    /// <summary>Ends the run as a loss: its end transition starts.</summary>
    public void Fail()
    {
        // Only the state is set here; the transition itself begins when UpdateEndPhases next runs.
        _state = eState.ke_EndTransitionIn;
        _timerTickAudioSample?.Stop();
        _win = false;
        PlaySound(kTimerOutSound);
        AnalyticsEvent.SendGameAction(Minigame.ChasePudge.ToString(), "fail", "out of time", "", SelectedDifficulty);
    }

    // ----- end phases -----

    private void UpdateEndPhases()
    {
        // One case runs per call, so a state assigned in a case takes effect on the following
        // call.
        switch (_state)
        {
            case eState.ke_EndTransitionIn:
                EnterEndTransition();
                break;
            case eState.ke_EndTransition:
                UpdateEndTransition();
                break;
            // The skipping route passes through neither EnterEndTransition nor
            // UpdateEndTransition, so it hides the HUD, starts the jingle and switches the
            // controller off itself.
            case eState.ke_SkippingTransitionIn:
                _HUD?.HideWindow(UIManager.kHUDWindow);
                PlayJingle();
                if (_chasePudgeMCController.IsAlive())
                    _chasePudgeMCController.SceneObject.SetActive(false);
                foreach (var tween in mto_VictoryUITweens)
                    tween.mo_Tweener?.Play(tween.mb_Direction);
                SetActive(mto_SkipTransitionGameObjects, true);
                _stateTimer.Start(kTempSkipTransitionTime);
                _state = eState.ke_SkippingTransition;
                break;
            case eState.ke_SkippingTransition:
                _stateTimer.Update(EngineTime.DeltaTime);
                if (_stateTimer.IsDone())
                    _state = eState.ke_SkippingTransitionOut;
                break;
            case eState.ke_SkippingTransitionOut:
                SetActive(_win ? mto_VictoryGameObjects : mto_LoseGameObjects, true);
                SetActive(mto_EndGameGameObjects, true);
                GetMainCharacter()?.SceneObject.SetActive(false);
                GetPudge()?.SceneObject.SetActive(false);
                _state = eState.ke_EndGameScreensIn;
                break;
            case eState.ke_EndGameScreensIn:
                // While the tutorial reports true the state is kept, and this step is tried again
                // on the next call.
                if (UpdateTutorialEndScreensIn())
                    break;
                // Scoring comes before the tally screen because EndGame sets the last high score
                // that belongs to it.
                EndGame(_win);
                MessagePopup.CloseCurrentPopup();
                if (!IsTutorialLevel)
                    _HUD?.ShowTallyScreen();
                _stateTimer.Start(ki_DelayToShowTutorialCompleteScreen);
                _state = eState.ke_EndGameScreens;
                break;
            case eState.ke_EndGameScreens:
                UpdateTutorialEndScreens();
                break;
        }
    }

    /// <summary>
    /// Runs once, since it moves the state on. It asks the track generator for the end level from
    /// the pudge's current path, then leaves UpdateEndTransition to wait for it.
    /// </summary>
    private void EnterEndTransition()
    {
        _HUD?.HideWindow(UIManager.kHUDWindow);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPauseEnabled = false;
        if (_chasePudgeMCController.IsAlive())
            _chasePudgeMCController.SceneObject.SetActive(false);
        var control = _chasePudgeMCControl;
        var pudge = GetPudge();
        control?.StopPowerups();
        control?.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition);
        pudge?.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_EndTransition);
        if (pudge is not null && TrackGenerator.IsValid())
            TrackGenerator.Instance!.AddEndLevelAsSoonAsPossible(pudge.po_SplineFollowerData.GetPath(), 1);
        _stateTimer.Start(kTempEndTransitionTime);
        _state = eState.ke_EndTransition;
        if (_win)
        {
            MessagePopup.ShowPopup("CP_Message_GotHim", null);
            PlaySound(kGotHimSound);
        }
        else
        {
            MessagePopup.ShowPopup("CP_Message_HeGotAway", null);
        }
    }

    private void UpdateEndTransition()
    {
        // Blocks keep streaming until EndCallBack sets this flag, so the track does not run out
        // while the end block is pending.
        if (!_isTrackGeneratorSpawnEndingBlock)
        {
            StreamBlocks(false);
            return;
        }
        var pudge = GetPudge();
        var body = GetMainCharacter();
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        // The player's body must have reached the last block, which by now is expected to be the
        // end block; until then the phase simply waits.
        if (pudge is null || body is null || blocks.Count == 0 || !body.po_SplineFollowerData.IsPath(blocks[^1]))
            return;
        var follower = pudge.po_SplineFollowerData;
        // Distance left for the pudge on its current spline. On a spline of 40 at distance 32, 8
        // is left, so a breaking distance of 10 starts the sequence. A missing spline counts as
        // length 0.
        float left = (follower.GetSpline()?.GetMaxSplineDistance() ?? 0f) - follower.SplineDistance;
        if (left >= EndSequenceStartBreakingDistance)
            return;
        _state = eState.ke_EndGameScreensIn;
        _chasePudgeMCControl?.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndSequence);
        pudge.DisableFX();
        pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_EndSequence);
        // Automatic switching goes off before the final camera is asked for, so a volume or a
        // riding change cannot replace it afterwards.
        _chasePudgeCamera?.DisableUpdate();
        if (_win)
        {
            _chasePudgeCamera?.StartCameraWin();
            _chasePudgeMCControl?.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_Win);
            pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Win);
        }
        else
        {
            _chasePudgeCamera?.StartCameraFail();
        }
        PlayJingle();
    }

    private void PlayJingle()
    {
        if (!AudioManager.IsValid())
            return;
        var audio = AudioManager.Instance!;
        audio.PlayMusic(_win ? kWinJingle : kLoseJingle, 0f, true, false);
        // Queued behind the jingle so the regular chase music follows it.
        audio.QueueMusic(kMusic);
    }

    /// <summary>The track generator laid the end block: the end cut-scene window opens.</summary>
    public void EndCallBack()
    {
        _HUD?.ShowWindow("EndGameCutSceneLike");
        _isTrackGeneratorSpawnEndingBlock = true;
    }

    private static void SetActive(SceneObject?[] ato_Objects, bool ab_Active)
    {
        // Scene arrays may hold empty or destroyed entries; these are skipped.
        foreach (var obj in ato_Objects)
        {
            if (obj.IsAlive())
                obj.SetActive(ab_Active);
        }
    }

    private static void PlaySound(string asz_Path)
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.GetAudioNode(asz_Path)?.Play();
    }

    // ----- scoring -----

    /// <summary>Unlocks, scores and records the run once, then the shared end of a run.</summary>
    public override void EndGame(bool win)
    {
        if (_endGameDone)
            return;
        _endGameDone = true;
        _HUD?.HideWindow(UIManager.kHUDWindow);
        CurrentMinigame = Minigame.ChasePudge;
        int stage = SelectedDifficulty;
        var data = GameData.Instance;
        // Only a win opens the next stage. A loss still goes through scoring and recording below.
        if (win)
            RunScoring.UnlockNextStage(data.CurrentPlayerData, Minigame.ChasePudge, stage);

        var score = ComputeScore(win, stage, data.CurrentRunData.Coins, _gameTimer.GetTimeLeft(), _hasUsedSecondChanceThisRun);
        RunScoring.RecordRun(data, win, score.CoinScore, score.DifficultyBonus, score.TimeBonus, GetStarCountForScore);

        if (!IsTutorialLevel)
        {
            RunScoring.AddRunScores(data);
            // Read after the run's scores are added, so the top-up covers only what is still
            // lacking. At level 0 with a first threshold of 1000 and 400 gathered, 600 is added,
            // which brings the total to the threshold after a single run.
            var level = data.GetCurrentCharacterLevelProgression();
            if (level.Level == 0 && ScoreToLevelUp[0] > level.CumulativeScore)
                data.AddScore(ScoreToLevelUp[0] - level.CumulativeScore);
        }

        // A null result means the stage has no record to merge into. That is logged, and the
        // shared end of the run still follows.
        if (RunScoring.MergeIntoBestRecord(data, Minigame.ChasePudge, stage) is int lastBest)
            CP_TallyScreen.sLastHighScore = lastBest;
        else
            EngineLog.Error("ChasePudgeGameManager - the save data has no best-run record for stage " + stage);
        base.EndGame(win);
    }

    /// <summary>The coin, stage and time scores of a run.</summary>
    public readonly record struct RunScore(int CoinScore, int DifficultyBonus, int TimeBonus);

    /// <summary>
    /// Coins count on a loss too, while the stage and time bonuses need a win. The time bonus is
    /// cut to a whole number before the second-chance factor and again after it: 101 with a factor
    /// of 0.5 gives 50.
    /// </summary>
    public static RunScore ComputeScore(bool win, int stage, int coins, float timeLeft, bool usedSecondChance)
    {
        int coinScore = coins * kCoinScore;
        int difficultyBonus = win ? stage * kScorePerDifficultyLevel : 0;
        int timeBonus = win ? (int)(timeLeft * kScorePerTimeLeft) : 0;
        if (usedSecondChance)
            timeBonus = (int)(ChasePudgeGameManager_Data.Instance.CP_TimeBonusMultiplicationAfterSecondChance * timeBonus);
        return new RunScore(coinScore, difficultyBonus, timeBonus);
    }

    /// <summary>The stage row's score for the star (0 to 2); 0 for any other star.</summary>
    public float GetScoreForStar(int star)
    {
        var row = ChasePudgeGameManager_Data.GetDifficultyLevel(SelectedDifficulty);
        return star switch
        {
            0 => row?.ScoreForOneStar ?? 0,
            1 => row?.ScoreForTwoStar ?? 0,
            2 => row?.ScoreForThreeStar ?? 0,
            _ => 0,
        };
    }

    /// <summary>The stars a score earns: n for the highest n whose threshold the whole score reaches.</summary>
    public int GetStarCountForScore(float score)
    {
        // The fraction is dropped first, so 299.9 does not reach 300. Testing from the top down
        // returns the best match: with thresholds 100, 200 and 300, a score of 250 fails the third
        // and earns 2 stars. Star n uses threshold index n - 1.
        int whole = (int)score;
        for (int n = 3; n >= 1; n--)
        {
            if (whole >= GetScoreForStar(n - 1))
                return n;
        }
        return 0;
    }
}
