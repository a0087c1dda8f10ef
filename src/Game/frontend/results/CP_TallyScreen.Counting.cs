/*
 * Starts the count of the total score and prepares the experience bar that follows it.
 * StartTotalScore sets the bar's starting score, level bounds and speed, which the experience
 * counting then advances, and starts the won card's flight last.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend.Results;

// Counting the stage bonus, the coin score, the time bonus and the total score.
public partial class CP_TallyScreen
{
    private readonly float _animationDuration = 2f;
    private readonly List<LabelAnimation> _labelAnimations = [];

    private LabelAnimation StartCounting(UiLabel? label, float value)
    {
        var animation = new LabelAnimation(label, value, _animationDuration);
        _labelAnimations.Add(animation);
        return animation;
    }

    private void StartTotalScore(GameData.RunData run)
    {
        SetLabelEnabled(_stageLabel, false);
        foreach (var grayed in _starsGrayed)
        {
            if (grayed.IsAlive())
                grayed.Enabled = true;
        }
        // The bar starts from the previous total. This must come before ShouldSkipXPCounter and
        // UpdateSlider, which both read it.
        _currentXPTotalScore = sLastTotalPoints;
        _currentXPLevel = LevelOf(sLastTotalPoints);
        _startLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel);
        _nextLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel + 1);
        if (!ShouldSkipXPCounter())
        {
            SetActive(_xpBarObject, true);
            StopParticle(_xpSparkleParticle);
            if (_xpBarTween.IsAlive())
            {
                _xpBarTween.ResetToBeginning();
                _xpBarTween.PlayForward();
            }
        }
        // Half the gap per second, so the bar needs about two seconds whatever the gain: 10000
        // points run at 5000 a second.
        _xpCountSpeed = (GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore - _currentXPTotalScore) * 0.5;
        _XPBarTimeSinceFinishCounting = -1f;
        UpdateSlider();
        TotalScoreAnimation = StartCounting(_totalScoreLabel, run.TotalScore);
        StartScareCard(run);
    }
}
