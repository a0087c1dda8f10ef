namespace Zeph.Game.Frontend.Results;

/// <summary>
/// A mini-game manager's star thresholds as the results screen reads them: the total the counting score must
/// exceed for star 0, 1 or 2 (any other index gives 0).
/// </summary>
public interface ITallyStarScores
{
    float GetScoreForStar(int star);
}
