using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// The stealth game's settings. No built-in defaults: every key is 0 or none until a file is read. The row of the
/// selected stage is the runner's lookup (<c>SettingsLookups</c>), where the stage is chosen.
/// </summary>
public class HWGame_Data : AssetBundleJSONDataLoader<HWGame_Data>
{
    /// <summary>One level row, indexed by the selected stage.</summary>
    public class JSONLevel
    {
        /// <summary>Declared beside the level row; no key of the file holds it.</summary>
        public class JSONObstacle
        {
            public string? Name;
            public float SpawnWeight;
            public int MaxSpawnCount;
        }

        public string? Name;
        public float Length;
        public float TimeLimit;
        public float ScoreFor2Stars;
        public float ScoreFor3Stars;
        public float PlayerMaxRunSpeed;
        public float DetectionLevel;
        public float DetectionDecreaseRate;
        public float MovingObstacleSpeedMultiplier;
        public float DurationBeforeDisappear;
        public string? GeneralDisappearStyle;
        public string? CoinDisappearStyle;
        public float LibrarianOffscreenTime;
        public float LibrarianForcedEncounterMinDelay;
        public float LibrarianForcedEncounterMaxDelay;
        public float LibrarianForcedEncounterMinDuration;
        public float LibrarianForcedEncounterMaxDuration;
        public float LibrarianXDistanceForRed;
        public float LibrarianXDistanceForYellow;

        internal JSONLevel Clone() => (JSONLevel)MemberwiseClone();
    }

    public float ScorePerSecond;
    public float LevelCompletionBonus;
    public float ScorePerCoin;
    public float ScorePerSecondRemaining;
    public float MultiplierLightGreenFootsteps;
    public float MultiplierLightYellowFootsteps;
    public float MultiplierLightRedFootsteps;
    public float MultiplierLightGreenObstacles;
    public float MultiplierLightYellowObstacles;
    public float MultiplierLightRedObstacles;
    public float MultiplierFootstepUpStop;
    public float MultiplierFootstepUpWalk;
    public float MultiplierFootstepUpRun;
    public float MultiplierFootstepCrawlStop;
    public float MultiplierFootstepCrawlWalk;
    public float MultiplierFootstepCrawlRun;
    public float MultiplierObstacleUpStop;
    public float MultiplierObstacleUpWalk;
    public float MultiplierObstacleUpRun;
    public float MultiplierObstacleCrawlStop;
    public float MultiplierObstacleCrawlWalk;
    public float MultiplierObstacleCrawlRun;
    public float MultiplierMasterObstacles;
    public float MultiplierMasterFootsteps;
    public float DistractionReduction;
    public float LibrarianForceEncounterObstaclePenaltyTime;

    /// <summary>One row per stage; after each load that found rows it holds a row for every stage.</summary>
    public List<JSONLevel>? Levels;

    private bool _isLevelLookupReported;
    private bool _isLightLookupReported;
    private bool _isDistanceLookupReported;

    public override string? FileName => "HWLevelsData.json";

    public override string? ResourcesFileName => "ZephData/" + FileName;

    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    /// <summary>Gives every stage a row: stages past the list use its last row.</summary>
    public override void OnTestData() =>
        Levels = StageTable.Complete(Levels, row => row.Clone(), nameof(HWGame_Data), nameof(Levels));

    /// <summary>The level's row; no row, with one assertion per settings object, for a level outside the list.</summary>
    public static JSONLevel? GetLevelInfo(int level)
    {
        var data = Instance;
        var levels = data.Levels;
        bool inRange = levels is not null && level >= 0 && level < levels.Count;
        if (!inRange && !data._isLevelLookupReported)
        {
            data._isLevelLookupReported = true;
            DebugTools.Assert(false, string.Format("level index is out of bounds! (){0}\n", level));
        }
        return inRange ? levels![level] : null;
    }

    /// <summary>The noise multiplier of the sound type under the detection light; 0, with one logged error, for values outside the grid.</summary>
    public static float GetLightMultiplier(Detectometer.DetectionLights light, HWLibrarian.SoundType soundType)
    {
        var data = Instance;
        float? multiplier = (soundType, light) switch
        {
            (HWLibrarian.SoundType.FootStep, Detectometer.DetectionLights.Green) => data.MultiplierLightGreenFootsteps,
            (HWLibrarian.SoundType.FootStep, Detectometer.DetectionLights.Yellow) => data.MultiplierLightYellowFootsteps,
            (HWLibrarian.SoundType.FootStep, Detectometer.DetectionLights.Red) => data.MultiplierLightRedFootsteps,
            (HWLibrarian.SoundType.Obstacle, Detectometer.DetectionLights.Green) => data.MultiplierLightGreenObstacles,
            (HWLibrarian.SoundType.Obstacle, Detectometer.DetectionLights.Yellow) => data.MultiplierLightYellowObstacles,
            (HWLibrarian.SoundType.Obstacle, Detectometer.DetectionLights.Red) => data.MultiplierLightRedObstacles,
            _ => null,
        };
        if (multiplier is null)
            StageTable.ReportOnce(ref data._isLightLookupReported, $"HWGame_Data: no light multiplier for light {light} and sound type {soundType}");
        return multiplier ?? 0f;
    }

    /// <summary>The librarian's distance for the light at the level; 0 for <see cref="Detectometer.DetectionLights.Green"/> and for a level outside the list.</summary>
    public static float GetDistanceForLight(Detectometer.DetectionLights light, int level)
    {
        var data = Instance;
        var levels = data.Levels;
        if (levels is null || level < 0 || level >= levels.Count)
        {
            StageTable.ReportOnce(ref data._isDistanceLookupReported, $"HWGame_Data: level {level} is outside {nameof(Levels)}; its light distances are 0");
            return 0f;
        }
        return light switch
        {
            Detectometer.DetectionLights.Red => levels[level].LibrarianXDistanceForRed,
            Detectometer.DetectionLights.Yellow => levels[level].LibrarianXDistanceForYellow,
            _ => 0f,
        };
    }
}
