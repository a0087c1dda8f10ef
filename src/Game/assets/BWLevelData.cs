namespace Zeph.Game.Assets;

/// <summary>One row of the lane runner's stage table.</summary>
public class BWLevelData
{
    /// <summary>Seconds on the run clock.</summary>
    public float GameTime;

    public float MainCharacterTopSpeed;
    public int ScoreForOneStar;
    public int ScoreForTwoStar;
    public int ScoreForThreeStar;

    /// <summary>Zone lengths by zone number.</summary>
    public float[]? DistanceToTravelPerZone;

    /// <summary>A row that sets nothing: rows read from a file start at zero.</summary>
    public BWLevelData()
    {
    }

    /// <summary>The zone lengths are copied into a new array.</summary>
    public BWLevelData(float gameTime, float mainCharacterTopSpeed, int scoreForOneStar, int scoreForTwoStar,
        int scoreForThreeStar, float[] distanceToTravelPerZone)
    {
        ArgumentNullException.ThrowIfNull(distanceToTravelPerZone);
        GameTime = gameTime;
        MainCharacterTopSpeed = mainCharacterTopSpeed;
        ScoreForOneStar = scoreForOneStar;
        ScoreForTwoStar = scoreForTwoStar;
        ScoreForThreeStar = scoreForThreeStar;
        DistanceToTravelPerZone = new float[distanceToTravelPerZone.Length];
        for (int i = 0; i < distanceToTravelPerZone.Length; i++)
            DistanceToTravelPerZone[i] = distanceToTravelPerZone[i];
    }

    /// <summary>A copy of the row with its own zone array.</summary>
    internal BWLevelData Clone()
    {
        var copy = (BWLevelData)MemberwiseClone();
        copy.DistanceToTravelPerZone = (float[]?)DistanceToTravelPerZone?.Clone();
        return copy;
    }
}
