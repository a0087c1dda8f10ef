/*
 * Holds the chasing player's tuning values for movement, jumping, sliding and scoring, with
 * built-in starting values and the name of the file that can supply others. It has no logic beyond
 * naming and registering that file. Since other games read the same values, a change made for the
 * chase reaches them too.
 */
namespace Zeph.Game.Assets;

/// <summary>Settings of the chasing player; the lane runner and the stealth game read them too.</summary>
public class ChasePudgeMC_Data : AssetBundleJSONDataLoader<ChasePudgeMC_Data>
{
    public float DistanceFromPudgeForPounce = 2.5f;
    public float DistanceFromPudgeForPounceMax = 4f;
    /// <summary>
    /// The values named as percentages are written as fractions: 0.2 stands for 20 percent.
    /// </summary>
    public float MinRunSpeedPercent = 0.2f;
    public float SpeedPercentLossPerObstacle = 1f;
    public float StopMovementDistance = 1f;
    public float FollowNodeDistance = 3f;
    public float NearestPositionAddDistance;
    public float GroundTestOverlapSphereDepth = 0.01f;
    public float GroundTestSphereRadius = 0.5f;
    public float SpeedBoostInTimePercent = 0.2f;
    public float SpeedBoostOutTimePercent = 0.2f;
    public float StrafeDistance = 2f;
    public float StrafeTime = 0.5f;
    public float StrafeInTimePercent = 0.05f;
    public float StrafeOutTimePercent = 0.2f;
    public float JumpForceForward = 10f;
    public float JumpForceUp = 17.85f;
    public float SlideForceForward = 10f;
    public float SlideTime = 0.5775f;
    /// <summary>
    /// The distance for the minimum score, 8, is larger than the one for the maximum, which starts
    /// at 0, so the scoring range runs from far to near.
    /// </summary>
    public float DistanceFromPudgeForMinScore = 8f;
    public float ConstantScorePerSecond = 250f;
    public float CoinScoreDuringRun = 100f;
    public float MinScorePerSecond;
    public float DistanceFromPudgeForMaxScore;
    public float MaxScorePerSecond = 5000f;
    public float PercentTimeLeftForMaximumScoreMultiplier = 1f;
    public float MaximumScoreMultiplier = 1f;
    public float PercentTimeLeftForMinimumScoreMultiplier;
    public float MinimumScoreMultiplier;

    /// <summary>The acceleration curve, used in this order (the last point's speed is 0.1, so it is not sorted).</summary>
    public AccelerationValues[] AccelerationValues =
    [
        new(0f, 20f),
        new(0.5f, 10f),
        new(0.75f, 3.5f),
        new(0.875f, 1.5f),
        new(0.1f, 0f),
    ];

    public override string? FileName => "MainCharacterSettings.json";

    public override string? ResourcesFileName => "ZephData/" + FileName;

    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    /// <summary>
    /// Empty because no table here needs completing after a load, unlike the chase's stage table.
    /// </summary>
    public override void OnTestData()
    {
    }
}
