/*
 * Holds the chase's general settings, with built-in starting values, and looks up the difficulty
 * row of a stage. The built-in table has 21 rows, for stages 0 to 20, and OnTestData has
 * StageTable extend it after a load. Callers go through GetDifficultyLevel, which reads the shared
 * Instance, so they needn't check the range, only for null. Star scores don't rise all the way
 * down the table: the two-star score drops from 220000 in row 10 to 175000 in row 11.
 */
namespace Zeph.Game.Assets;

/// <summary>The chase's general settings and its stage table.</summary>
public class ChasePudgeGameManager_Data : AssetBundleJSONDataLoader<ChasePudgeGameManager_Data>
{
    public string iOSAppUrlFacebook = "https://zeph.example/cp-facebook";
    public string iOSAppUrlTwitter = "https://zeph.example/cp-twitter";
    public string iOSAppUrlEmail = "https://zeph.example/cp-email";
    public string AndroidAppUrlFacebook = "https://zeph.example/";
    public string AndroidAppUrlTwitter = "https://zeph.example/";
    public string AndroidAppUrlEmail = "https://zeph.example/";
    public float PercentPudgeRideTimeForTiredEffect = 0.3f;
    public float DelayBeforeGameStart = 7f;
    public float TutorialDelayBeforePudgeMoveOffScreen = 3f;
    public float DelayToStartRunningAtStart = 1.5f;
    /// <summary>
    /// The larger buffer, 1, and the smaller one, 0.1, are the two ends of a range, and this is the
    /// difficulty that goes with the smaller.
    /// </summary>
    public int DifficultyForMinimumFallOffBuffer = 6;
    public float MaximumFallOffBuffer = 1f;
    public float MinimumFallOffBuffer = 0.1f;
    /// <summary>
    /// Has no initialiser and so starts at 0. The lean speeds come in two parallel sets, analog and
    /// digital, each with a lower and an upper speed at both a low and a high difficulty. For
    /// analog the speeds run from 1 to 2.5 at difficulty 0 and from 2 to 4 at difficulty 9. A
    /// change to one set doesn't carry over to the other.
    /// </summary>
    public int LevelDiffForMinLeanAdjustSpeedAnalog;
    public float PudgeMinLeanSpeedAtMinDiffAnalog = 1f;
    public float PudgeMinLeanSpeedAtMaxDiffAnalog = 2f;
    public int LevelDiffForMaxLeanAdjustSpeedAnalog = 9;
    public float PudgeMaxLeanSpeedAtMinDiffAnalog = 2.5f;
    public float PudgeMaxLeanSpeedAtMaxDiffAnalog = 4f;
    public float PudgeLeanSpeedTutorialAnalog = 2f;
    public int LevelDiffForMinLeanAdjustSpeedDigital;
    public float PudgeMinLeanSpeedAtMinDiffDigital = 0.5f;
    public float PudgeMinLeanSpeedAtMaxDiffDigital = 1f;
    public int LevelDiffForMaxLeanAdjustSpeedDigital = 9;
    public float PudgeMaxLeanSpeedAtMinDiffDigital = 0.8f;
    public float PudgeMaxLeanSpeedAtMaxDiffDigital = 1.35f;
    public float PudgeLeanSpeedTutorialDigital = 0.5f;
    public float PudgeLeanRecenterSpeedEndSequence = 2f;
    public float TutorialGoodJobRequiredTimeInCenter = 5f;
    public float SecondChancesTimeRatio = 0.5f;
    public float CP_TimeBonusMultiplicationAfterSecondChance = 0.5f;

    /// <summary>One row per stage; after each load it holds a row for every stage.</summary>
    public DifficultyLevel[] DifficultyLevels =
    [
        new(1, 90, 5, 0, 12, 2.5f, 1, 0, 125000, 150000, 2.5f),
        new(1, 90, 7, 0.5f, 12.4f, 0.8f, 1, 0, 100000, 125000, 2.5f),
        new(1, 90, 15, 0.5f, 12.6f, 0.81f, 1, 0, 110000, 135000, 1.937f),
        new(1, 90, 15, 0.5f, 12.8f, 0.82f, 1, 0, 130000, 155000, 1.874f),
        new(1, 90, 15, 0.5f, 13, 0.83f, 1, 0, 140000, 165000, 1.811f),
        new(1, 120, 15, 0.5f, 13.2f, 0.84f, 1, 0, 150000, 180000, 1.748f),
        new(1, 120, 15, 0.5f, 13.4f, 0.85f, 1, 0, 160000, 195000, 1.685f),
        new(1, 120, 15, 0.5f, 13.6f, 0.86f, 1, 0, 175000, 210000, 1.622f),
        new(1, 120, 15, 0.5f, 13.8f, 0.87f, 1, 0, 190000, 225000, 1.559f),
        new(1, 120, 15, 0.5f, 14, 0.88f, 1, 0, 205000, 245000, 1.496f),
        new(1, 150, 15, 0.5f, 14, 0.89f, 1, 0, 220000, 265000, 1.433f),
        new(1, 150, 15, 0.5f, 14, 0.9f, 1, 0, 175000, 200000, 1.37f),
        new(1, 150, 15, 0.5f, 14, 0.9f, 1, 0, 180000, 205000, 1.307f),
        new(1, 150, 15, 0.5f, 14, 0.9f, 1, 0, 185000, 210000, 1.244f),
        new(1, 150, 15, 0.5f, 14, 0.9f, 1, 0, 190000, 215000, 1.181f),
        new(1, 180, 15, 0.5f, 14, 0.9f, 1, 0, 195000, 220000, 1.118f),
        new(1, 180, 15, 0.5f, 14, 0.9f, 1, 0, 200000, 225000, 1.055f),
        new(1, 180, 15, 0.5f, 14, 0.9f, 1, 0, 205000, 230000, 0.992f),
        new(1, 180, 15, 0.5f, 14, 0.9f, 1, 0, 210000, 235000, 0.929f),
        new(1, 180, 15, 0.5f, 14, 0.9f, 1, 0, 215000, 240000, 0.866f),
        new(1, 180, 15, 0.5f, 14, 0.9f, 1, 0, 220000, 245000, 0.803f),
    ];

    /// <summary>
    /// Passed by reference to the lookup, which uses it to log an out-of-range stage once instead
    /// of on each call. It belongs to the instance, so a new instance can report again.
    /// </summary>
    private bool _isStageLookupReported;

    public override string? FileName => "GeneralSettings.json";

    /// <summary>
    /// Built from FileName, giving "ZephData/GeneralSettings.json"; renaming the file changes both
    /// paths together.
    /// </summary>
    public override string? ResourcesFileName => "ZephData/" + FileName;

    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    /// <summary>Gives every stage a row: stages past the table use its last row.</summary>
    public override void OnTestData() =>
        DifficultyLevels = StageTable.Complete(DifficultyLevels ?? [], row => row.Clone(), nameof(ChasePudgeGameManager_Data), nameof(DifficultyLevels))!;

    /// <summary>The stage's row; a stage outside the table uses the nearest row (one logged error). Null when the table is empty.</summary>
    public static DifficultyLevel? GetDifficultyLevel(int stage)
    {
        var data = Instance;
        return StageTable.Lookup(data.DifficultyLevels, stage, ref data._isStageLookupReported,
            nameof(ChasePudgeGameManager_Data), nameof(DifficultyLevels));
    }
}
