using Zeph.Engine.Core;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

// Stars popping as the total passes their thresholds, and a new high score.
public partial class CP_TallyScreen
{
    public const string kStarPopSound = "SFX.UI.Tally.StarPop";

    private readonly List<bool> _starsActivated = [];

    private void PopStars()
    {
        var total = TotalScoreAnimation;
        if (total is null)
            return;
        int starCount = GameData.Instance.CurrentRunData.StarCount;
        for (int i = 0; i < _stars.Count; i++)
        {
            float threshold = GetScoreForStar(i);
            if (!(threshold < total.CurrentValue) || i >= starCount || _starsActivated[i])
                continue;
            if (_stars[i].IsAlive())
                _stars[i]!.Enabled = true;
            _starsActivated[i] = true;
            if (i < _starsTweener.Count && _starsTweener[i].IsAlive())
            {
                _starsTweener[i]!.ResetToBeginning();
                _starsTweener[i]!.PlayForward();
            }
            if (i < _starsParticle.Count)
                PlayParticle(_starsParticle[i]);
            PlaySound(kStarPopSound);
        }
    }

    /// <summary>The running manager's threshold for a star; 0 when no manager answers.</summary>
    private static float GetScoreForStar(int star)
    {
        if (GameManager.IsValid() && GameManager.Instance is ITallyStarScores scores)
            return scores.GetScoreForStar(star);
        return 0f;
    }

    /// <summary>Shows the run's total as the high score when it beats the stage's best before the run.</summary>
    private void ShowNewHighScore()
    {
        if (sLastHighScore < GameData.Instance.CurrentRunData.TotalScore)
        {
            if (_highScoreLabel.IsAlive())
                _highScoreLabel.Text = QeltLocalization.Instance.GetFormattedInt(GameData.Instance.CurrentRunData.TotalScore);
            PlayParticle(_highScoreParticleSystem);
            PlaySound(kHighScoreSound);
        }
    }
}
