namespace Zeph.Game.Assets;

/// <summary>One row of the chase's stage table; row 0 is the tutorial.</summary>
public class DifficultyLevel
{
    public float ObstacleSpawnPercent;

    /// <summary>Seconds of play.</summary>
    public float GameTime;

    public float TimeToRidePudge;
    public float TimeToRidePudgeVariation;
    public float MainCharacterTopSpeed;
    public float PudgeSpeedDifferenceFactor;
    public float PudgeRideDifficulty;
    public int ScoreForOneStar;
    public int ScoreForTwoStar;
    public int ScoreForThreeStar;
    public float PudgeGrabTimer;

    /// <summary>A row that sets nothing: rows read from a file start at zero.</summary>
    public DifficultyLevel()
    {
    }

    public DifficultyLevel(float obstacleSpawnPercent, float gameTime, float timeToRidePudge, float timeToRidePudgeVariation,
        float mainCharacterTopSpeed, float pudgeSpeedDifferenceFactor, float pudgeRideDifficulty, int scoreForOneStar,
        int scoreForTwoStar, int scoreForThreeStar, float pudgeGrabTimer)
    {
        ObstacleSpawnPercent = obstacleSpawnPercent;
        GameTime = gameTime;
        TimeToRidePudge = timeToRidePudge;
        TimeToRidePudgeVariation = timeToRidePudgeVariation;
        MainCharacterTopSpeed = mainCharacterTopSpeed;
        PudgeSpeedDifferenceFactor = pudgeSpeedDifferenceFactor;
        PudgeRideDifficulty = pudgeRideDifficulty;
        ScoreForOneStar = scoreForOneStar;
        ScoreForTwoStar = scoreForTwoStar;
        ScoreForThreeStar = scoreForThreeStar;
        PudgeGrabTimer = pudgeGrabTimer;
    }

    /// <summary>A copy of the row.</summary>
    internal DifficultyLevel Clone() => (DifficultyLevel)MemberwiseClone();
}
