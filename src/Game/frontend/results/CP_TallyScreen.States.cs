/*
 * Runs the results sequence as a timed state machine. UpdateState adds the frame time and calls
 * SetState once the current state's limit is passed; SetState does the old state's end work, then
 * the new state's start work. A showing counts the difficulty bonus, coins, time bonus and total,
 * then experience, and after a level-up goes on through the flip, the unlock rows and the offers.
 * BoostPopup has no case in UpdateState, so elapsed time alone does not end it.
 */
using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend.Results;

// The state machine: how long each counting state lasts, and what starts and ends with each state.
public partial class CP_TallyScreen
{
    /// <summary>
    /// Limits in seconds, tested with a strict greater-than: a state ends on the first frame past
    /// its limit and the excess is dropped. The four score counts take 2.5 + 2.5 + 4 + 2 = 11
    /// seconds plus that overshoot.
    /// </summary>
    private const float kDifficultyBonusTime = 2.5f;
    private const float kCoinsTime = 2.5f;
    private const float kTimeBonusTime = 4f;
    private const float kTotalScoreTime = 2f;
    private const float kFlipTime = 0.5f;
    private const float kLevelUpTime = 0.2f;

    /// <summary>
    /// The new state is stored before its start work because that work may call SetState again, as
    /// a skipped XPCounting does; storing it afterwards would overwrite the nested state. The clock
    /// is zeroed last, so start work still sees the old time.
    /// </summary>
    public void SetState(State newState)
    {
        OnStateEnd(_currentState);
        _currentState = newState;
        OnStateStart(newState);
        _timeSinceLastState = 0f;
    }

    private void UpdateState()
    {
        float dt = EngineTime.DeltaTime;
        _timeSinceLastState += dt;
        float t = _timeSinceLastState;
        switch (_currentState)
        {
            case State.PointCountingDifficultyBonus:
                if (t > kDifficultyBonusTime)
                    SetState(State.PointCountingCoins);
                break;
            case State.PointCountingCoins:
                if (t > kCoinsTime)
                    SetState(State.PointCountingTimeBonus);
                break;
            case State.PointCountingTimeBonus:
                if (t > kTimeBonusTime)
                    SetState(State.PointCountingTotalScore);
                break;
            case State.PointCountingTotalScore:
                // Runs before the label animations advance below, so stars react to the total
                // reached on the previous frame.
                PopStars();
                if (t > kTotalScoreTime)
                    SetState(State.XPCounting);
                break;
            case State.XPCounting:
                UpdateXPCounting(dt, t);
                break;
            case State.FlipToLevelUp:
                UpdateFlip(_scorePanel, _levelUpPanel, t);
                if (t > kFlipTime)
                    SetState(_finishedLevelUp ? State.FinalResult : State.LevelUp);
                break;
            case State.FlipToScoreCounting:
                UpdateFlip(_levelUpPanel, _scorePanel, t);
                if (t > kFlipTime)
                    SetState(_finishedCountingScore ? State.FinalResult : State.PointCountingCoins);
                break;
            case State.LevelUp:
                // Without a level-up this state ends on its first update instead of waiting 0.2
                // seconds.
                if (t > kLevelUpTime || !GameData.Instance.CurrentRunData.HasLevelledUp)
                    SetState(State.Unlocks);
                break;
            case State.Unlocks:
                // The rows were already filled when the state started, so one update is enough.
                SetState(State.BoostPopup);
                break;
            case State.FinalResult:
                SetActive(_homeIcon, true);
                SetActive(_levelSelectIcon, true);
                SetActive(_shareButton, false);
                break;
        }

        // Walks backwards so that RemoveAt shifts only entries already visited. Since this follows
        // the switch, a count added by a state change above gets its first step in the same frame.
        for (int i = _labelAnimations.Count - 1; i >= 0; i--)
        {
            if (_labelAnimations[i].Update(dt))
                _labelAnimations.RemoveAt(i);
        }
        MoveScareCard(dt);
        // -1 means the clock is not running; Open sets it, and time is added only once another
        // value has been stored.
        if (_XPBarTimeSinceFinishCounting != -1f)
            _XPBarTimeSinceFinishCounting += dt;
    }

    private void OnStateStart(State state)
    {
        var run = GameData.Instance.CurrentRunData;
        switch (state)
        {
            case State.PointCountingDifficultyBonus:
                SetActive(_scorePanel, true);
                SetActive(_levelUpPanel, false);
                StartCounting(_difficultyBonusLabel, run.DifficultyBonus);
                break;
            case State.PointCountingCoins:
                StartCounting(_coinsLabel, run.CoinScore);
                break;
            case State.PointCountingTimeBonus:
                StartCounting(_timeBonusLabel, run.TimeBonus);
                break;
            case State.PointCountingTotalScore:
                StartTotalScore(run);
                break;
            case State.XPCounting:
                // Leaves XPCounting within its own start, so a skipped bar costs no frame; its end
                // work still runs through the nested SetState.
                if (ShouldSkipXPCounter())
                    SetState(run.HasLevelledUp ? State.FlipToLevelUp : State.FinalResult);
                break;
            case State.LevelUp:
                SetActive(_scorePanel, false);
                SetActive(_levelUpPanel, true);
                break;
            case State.Unlocks:
                ShowUnlocks();
                break;
            case State.BoostPopup:
                StartOffers();
                break;
            case State.FinalResult:
                SaveGameData();
                break;
        }
    }

    /// <summary>
    /// Called on every exit, whether a limit passed or other code called SetState, so the
    /// high-score check does not depend on the total's time running out.
    /// </summary>
    private void OnStateEnd(State state)
    {
        switch (state)
        {
            case State.PointCountingTotalScore:
                ShowNewHighScore();
                break;
            case State.XPCounting:
                EndXPCounting();
                break;
            case State.FlipToLevelUp:
                ResetPanelRotation();
                break;
            case State.Unlocks:
                // From here on, a finished FlipToLevelUp leads to FinalResult, which keeps the
                // unlocks and offers from running twice in one showing.
                _finishedLevelUp = true;
                break;
        }
    }
}
