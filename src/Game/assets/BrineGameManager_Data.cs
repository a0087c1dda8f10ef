namespace Zeph.Game.Assets;

/// <summary>The lane runner's settings and its stage table.</summary>
public class BrineGameManager_Data : AssetBundleJSONDataLoader<BrineGameManager_Data>
{
    private static readonly float[] s_defaultZones = [300f, 300f, 300f];

    public string AppUrlFacebook = "https://zeph.example/bw-facebook";
    public string AppUrlTwitter = "https://zeph.example/bw-twitter";
    public string AppUrlEmail = "https://zeph.example/bw-email";
    public float JumpStartYVelocity = 15.5f;
    public float Gravity = 55f;
    public float SlideTime = 0.7875f;
    public float SecondChancesTimeRatio = 0.5f;

    /// <summary>Clock seconds lost by each of the first two urchins.</summary>
    public float TimeLostPerUrchin;

    /// <summary>Distance score per second at top speed.</summary>
    public float PointsPerSecondAtMaxSpeed = 1000f;

    public float TimeBonusMultiplicationAfterSecondChance = 0.5f;

    /// <summary>Indexed by the number of urchins stuck on the runner.</summary>
    public int[] TimeBonusPerUrchinHit = [7000, 4000, 4000, 4000];

    /// <summary>Indexed by the number of urchins stuck on the runner.</summary>
    public int[] TimeBonusDifficultyMultiplierPerUrchinHit = [3000, 1000, 1000, 1000];

    /// <summary>The acceleration curve, used in this order (the last point's speed is 0.1, so it is not sorted).</summary>
    public AccelerationValues[] AccelerationValues =
    [
        new(0f, 20f),
        new(0.5f, 10f),
        new(0.75f, 3.5f),
        new(0.875f, 1.5f),
        new(0.1f, 0f),
    ];

    /// <summary>Entry 0 while one urchin sticks, entry 1 while two do.</summary>
    public UrchinSpeedInfo[] UrchinSpeedInfo =
    [
        new(0.65f, 2f, 2f, 2f),
        new(0.3f, 2f, 4f, 2f),
    ];

    /// <summary>One row per stage; after each load it holds a row for every stage.</summary>
    public BWLevelData[] BWLevelDatas =
    [
        new(90, 5, 0, 125000, 150000, s_defaultZones),
        new(90, 7, 0, 100000, 125000, s_defaultZones),
        new(90, 15, 0, 110000, 135000, s_defaultZones),
        new(90, 15, 0, 130000, 155000, s_defaultZones),
        new(90, 15, 0, 140000, 165000, s_defaultZones),
        new(120, 15, 0, 150000, 180000, s_defaultZones),
        new(120, 15, 0, 160000, 195000, s_defaultZones),
        new(120, 15, 0, 175000, 210000, s_defaultZones),
        new(120, 15, 0, 190000, 225000, s_defaultZones),
        new(120, 15, 0, 205000, 245000, s_defaultZones),
        new(150, 15, 0, 220000, 265000, s_defaultZones),
        new(150, 15, 0, 175000, 200000, s_defaultZones),
        new(150, 15, 0, 180000, 205000, s_defaultZones),
        new(150, 15, 0, 185000, 210000, s_defaultZones),
        new(150, 15, 0, 190000, 215000, s_defaultZones),
        new(180, 15, 0, 195000, 220000, s_defaultZones),
        new(180, 15, 0, 200000, 225000, s_defaultZones),
        new(180, 15, 0, 205000, 230000, s_defaultZones),
        new(180, 15, 0, 210000, 235000, s_defaultZones),
        new(180, 15, 0, 215000, 240000, s_defaultZones),
        new(180, 15, 0, 220000, 245000, s_defaultZones),
    ];

    private bool _isStageLookupReported;

    public override string? FileName => "BW_GameSettings.json";

    public override string? ResourcesFileName => "ZephData/" + FileName;

    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    /// <summary>Gives every stage a row: stages past the table use its last row.</summary>
    public override void OnTestData() =>
        BWLevelDatas = StageTable.Complete(BWLevelDatas ?? [], row => row.Clone(), nameof(BrineGameManager_Data), nameof(BWLevelDatas))!;

    /// <summary>The stage's row; a stage outside the table uses the nearest row (one logged error). Null when the table is empty.</summary>
    public static BWLevelData? GetLevelData(int stage)
    {
        var data = Instance;
        return StageTable.Lookup(data.BWLevelDatas, stage, ref data._isStageLookupReported,
            nameof(BrineGameManager_Data), nameof(BWLevelDatas));
    }
}
