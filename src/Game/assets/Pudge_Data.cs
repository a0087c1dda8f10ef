/*
 * Holds the mascot's tuning numbers as public fields that the settings reader fills by name from
 * JSON. The values written here are the defaults: a file without AccelerationPercent leaves it at
 * 2. Renaming a field therefore cuts it off from its key in existing files, and it keeps its
 * default without an error.
 */
namespace Zeph.Game.Assets;

/// <summary>Settings of the chased mascot.</summary>
public class Pudge_Data : AssetBundleJSONDataLoader<Pudge_Data>
{
    /// <summary>Distance under which a followed character stops and keeps its facing; shared by every spline follower.</summary>
    public float StopMovementDistance = 0.01f;

    public float MinRunSpeedPercent = 0.35f;
    public float AccelerationPercent = 2f;
    public float MatchCharacterSpeedOffset = -1.2f;
    public float MaxDistanceBetweenCharacters = 27f;
    public float DistanceBetweenCharactersForDeceleration = 20f;
    public float DistanceBetweenCharactersForSpeedBoost = 2f;
    public float SpeedBurstSpeedPercent = 2f;
    public float SpeedBurstAccelerationPercent = 2f;
    public float TopSpeedPercentForRide = 1.3f;
    public float MinPounceDistancePercentForSpeedBoost = 0.5f;
    public float MaxPounceDistancePercentForSpeedBoost = 0.8f;
    public float MatchSpeedMultiplier = 1.1f;
    public float SpeedBoostMinDistanceAtMaxLevel = 6f;
    public float SpeedBoostMaxDistanceAtMaxLevel = 10f;
    public float SpeedBoostMinDistanceAtMinLevel = 3f;
    public float SpeedBoostMaxDistanceAtMinLevel = 6f;

    public override string? FileName => "PudgeSettings.json";

    /// <summary>
    /// Gives "ZephData/PudgeSettings.json", which the warm-up joins to its resource root to find
    /// the packaged file.
    /// </summary>
    public override string? ResourcesFileName => "ZephData/" + FileName;

    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    public override void OnTestData()
    {
    }
}
