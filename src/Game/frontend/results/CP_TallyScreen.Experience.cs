/*
 * Advances the experience bar from the previous total to the character's cumulative score, then
 * shows what the player can do next. UpdateXPCounting is stepped with the frame time and a running
 * time; it moves the score, handles a level crossing and calls FinishXPCount at the end, then
 * waits before changing state. EndXPCounting shows the buttons and decides whether a next stage is
 * offered. The flip methods turn between the score and level-up panels, and a new flip is refused
 * while one is running.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

// The experience bar and its level-ups, and the flip between the score and level-up faces.
public partial class CP_TallyScreen
{
    public const string kXPBarSound = "SFX.UI.Tally.XPBar";

    private const float kXPWaitAfterCount = 1f;
    private const float kSliderMinimum = 0.13f;
    private const float kSliderRange = 0.87f;

    // Experience is counted in doubles: totals reach tens of millions, past a float's whole numbers.
    private double _currentXPTotalScore;
    private double _startLevelTotalScore;
    private double _nextLevelTotalScore;
    private double _xpCountSpeed;
    private int _currentXPLevel;
    private float _timeXPBarFinished;
    /// <summary>
    /// Used as a marker: -1 means still counting, and FinishXPCount sets 0. The elapsed time is
    /// measured from _timeXPBarFinished instead.
    /// </summary>
    private float _XPBarTimeSinceFinishCounting = -1f;

    /// <summary>True when the experience already counted stands at the highest player level.</summary>
    public bool ShouldSkipXPCounter() => LevelOf((long)_currentXPTotalScore) == GameManager.kMaxPlayerLevel;

    /// <summary>Shows the progress inside the current level; the bar never shows less than 13 %.</summary>
    public void UpdateSlider()
    {
        if (!_xpBarSlider.IsAlive())
            return;
        // With bounds 1000 and 3000 and a score of 1500 the ratio is 0.25, so the slider gets 0.25
        // * 0.87 + 0.13 = 0.3475. Equal bounds would divide by zero, so they give ratio 0 and the
        // minimum of 0.13.
        double span = _nextLevelTotalScore - _startLevelTotalScore;
        double ratio = span > 0 ? (_currentXPTotalScore - _startLevelTotalScore) / span : 0;
        _xpBarSlider.Value = (float)(Math.Clamp(ratio, 0, 1) * kSliderRange + kSliderMinimum);
    }

    private void UpdateXPCounting(float dt, float t)
    {
        // Counting holds until the bar's opening tween has finished, and the closing tween started
        // by FinishXPCount delays the state change below in the same way.
        if (_xpBarTween.IsAlive() && _xpBarTween.Enabled)
            return;
        if (_XPBarTimeSinceFinishCounting == -1f)
        {
            if (_xpSparkleParticle.IsAlive() && !_xpSparkleParticle.IsPlaying)
                _xpSparkleParticle.Play();
            var barSound = Sound(kXPBarSound);
            if (barSound is not null && !barSound.IsPlaying())
                barSound.Play();

            long target = GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore;
            double old = _currentXPTotalScore;
            // Capped at the target, so a long frame can't show more experience than the character
            // has.
            double next = Math.Min(old + _xpCountSpeed * dt, target);
            // Reaching the threshold exactly counts as a level-up: going from 2990 to 3000 with a
            // bound of 3000 passes. The bounds then move up, so the same threshold isn't counted
            // again on the next frame.
            if (old < _nextLevelTotalScore && next >= _nextLevelTotalScore)
            {
                _currentXPLevel++;
                _startLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel);
                _nextLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel + 1);
                PlaySound(kHighScoreSound);
                PlayParticle(_levelUpParticle);
                // Levels are counted from zero inside and shown from one.
                if (_levelLabel.IsAlive())
                    _levelLabel.Text = QeltLocalization.Instance.GetFormattedInt(_currentXPLevel + 1);
            }
            _currentXPTotalScore = next;
            UpdateSlider();
            // Ends at the target or at the highest level, beyond which there is no further level
            // to fill.
            if (next >= target || GameManager.GetLevelByCumulativeScore((long)next) >= GameManager.kMaxPlayerLevel)
                FinishXPCount(t);
        }
        // In the frame that finishes the count the difference is 0, so the full bar stays for more
        // than a second before the screen moves on.
        if (_XPBarTimeSinceFinishCounting != -1f && t - _timeXPBarFinished > kXPWaitAfterCount)
            SetState(GameData.Instance.CurrentRunData.HasLevelledUp ? State.FlipToLevelUp : State.FinalResult);
    }

    /// <summary>
    /// Marks the count as done at time t, stops its sound and sparkle, and swaps the experience bar
    /// for the status bar with the player's coins and second chances.
    /// </summary>
    private void FinishXPCount(float t)
    {
        _XPBarTimeSinceFinishCounting = 0f;
        _timeXPBarFinished = t;
        StopParticle(_xpSparkleParticle);
        Sound(kXPBarSound)?.Stop();
        SetActive(_xpBarObject, true);
        if (_xpBarTween.IsAlive())
            _xpBarTween.PlayBackward();
        SetActive(_statusBarObject, true);
        if (_statusBarTween.IsAlive())
        {
            _statusBarTween.ResetToBeginning();
            _statusBarTween.PlayForward();
        }
        var player = GameData.Instance.CurrentPlayerData;
        if (_statusBarCoinLabel.IsAlive())
            _statusBarCoinLabel.Text = QeltLocalization.Instance.GetFormattedInt(player.Coins);
        if (_statusBarSecondChanceLabel.IsAlive())
            _statusBarSecondChanceLabel.Text = player.SecondChanceCount.ToString(CultureInfo.InvariantCulture);
    }

    private void EndXPCounting()
    {
        SetActive(_flipToLevelUpButton, true);
        SetActive(_replayButton, true);
        var data = GameData.Instance;
        var unlocked = data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        int index = (int)GameManager.CurrentMinigame;
        // A mini-game without an entry in the list counts as having unlocked stage 0.
        int highestUnlocked = index >= 0 && index < unlocked.Count ? unlocked[index] : 0;
        // With stage 5 unlocked, stage 4 offers a next one and stage 5 doesn't; the replay button
        // then takes the next button's place.
        bool hasNext = GameManager.SelectedDifficulty < highestUnlocked;
        if (_replayButton.IsAlive())
            _replayButton.Transform.LocalPosition = hasNext ? _baseReplayPosition : _baseNextPosition;
        SetActive(_nextButton, hasNext);
        _finishedCountingScore = true;

        data.Preferences ??= new GameData.PlayerPreferences();
        if (!data.Preferences.RateMeAlreadyShowed && data.CurrentRunData.StarCount == 3 && GameManager.SelectedDifficulty >= 3)
        {
            data.Preferences.RateMeAlreadyShowed = true;
            // The rating prompt's texts; no prompt is shown.
            var localization = QeltLocalization.Instance;
            _ = localization.GetValue("RateMyAppTitle") + "\n\n" + localization.GetValue("RateMyAppMsg");
        }
    }

    /// <summary>The player level of a cumulative score, at most the highest player level.</summary>
    private static int LevelOf(long cumulativeScore) =>
        Math.Min(GameManager.kMaxPlayerLevel, GameManager.GetLevelByCumulativeScore(cumulativeScore));

    // ----- flipping -----

    private static void UpdateFlip(SceneObject? current, SceneObject? next, float t)
    {
        // The flip is over at t = 0.5. At t = 0.2, c is 0.4 and the current face stands at 72
        // degrees; at t = 0.3, c is 0.6 and the next face stands at 72 on its way back to 0. The
        // faces swap at 90 degrees, edge-on, so neither is seen mirrored.
        float c = EngineMath.Clamp01(2f * t);
        bool firstHalf = c < 0.5f;
        SetActive(current, firstHalf);
        SetActive(next, !firstHalf);
        var visible = firstHalf ? current : next;
        if (visible.IsAlive())
            visible.Transform.LocalRotation = Quaternion.Euler(0f, (firstHalf ? c : 1f - c) * 180f, 0f);
    }

    /// <summary>
    /// UpdateFlip leaves the hidden face at its last angle, so without this reset it would appear
    /// tilted when shown again.
    /// </summary>
    private void ResetPanelRotation()
    {
        if (_scorePanel.IsAlive())
            _scorePanel.Transform.LocalRotation = Quaternion.Identity;
        if (_levelUpPanel.IsAlive())
            _levelUpPanel.Transform.LocalRotation = Quaternion.Identity;
    }

    private bool IsFlipping => _currentState is State.FlipToLevelUp or State.FlipToScoreCounting;

    public void FlipToLevelUp()
    {
        if (!IsFlipping)
            SetState(State.FlipToLevelUp);
    }

    public void FlipToScoreCounting()
    {
        if (!IsFlipping)
            SetState(State.FlipToScoreCounting);
    }
}
