using System.Globalization;
using System.Xml.Serialization;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>
/// The player's save data: one process-wide record, read once from the persistent data folder and written whole
/// by <see cref="Save"/>. Constructors leave every list empty; <see cref="Init"/> pads them, so a reloaded file
/// never doubles an entry.
/// </summary>
public class GameData
{
    public const string kSaveName = "savegamedata.xml";

    /// <summary>Preference key of a save text that <see cref="UpdateLocalData"/> may copy over the file.</summary>
    public const string kCloudSaveKey = "savegameData";

    private const int kMinimumCloudTextLength = 1000;
    private const string kLogOwner = "GameData";

    private static GameData? s_instance;

    private readonly List<int> _levelsReachedInRun = [];

    public PlayerData CurrentPlayerData = new();
    public RunData CurrentRunData = new();
    public CharacterLevelProgression CurrentCharacterLevelProgression = new();
    public PlayerPreferences Preferences = new();

    /// <summary>The save data, loaded from its file (or made new) and initialised on first use.</summary>
    public static GameData Instance
    {
        get
        {
            if (s_instance is null)
            {
                Load();
                s_instance ??= new GameData();
                s_instance.Init();
            }
            return s_instance;
        }
    }

    /// <summary>True when the record being initialised had never counted a launch.</summary>
    public static bool firstLaunch { get; private set; }

    /// <summary>Copy of the chase's total score, kept for the save's diagnostic log.</summary>
    public static float TotalCatchPudgeScore { get; private set; }

    /// <summary>Copy of the lane runner's total score, kept for the save's diagnostic log.</summary>
    public static float TotalBrineScore { get; private set; }

    /// <summary>Where the save file lives.</summary>
    public static string SavePath => XmlSaveFile.PathOf(kSaveName);

    [XmlIgnore]
    public int PlayerLevel => CurrentCharacterLevelProgression.Level;

    /// <summary>The player levels reached by <see cref="AddScore"/> since the run began, in order (not saved).</summary>
    [XmlIgnore]
    public IReadOnlyList<int> LevelsReachedInRun => _levelsReachedInRun;

    /// <summary>Makes the record held by the save file the save data; no file leaves things as they are.</summary>
    public static void Load()
    {
        if (!TryGetSavePath(out string path))
            return;
        var loaded = XmlSaveFile.Read<GameData>(path, kLogOwner);
        if (loaded is not null)
            s_instance = loaded;
    }

    /// <summary>Writes the save data whole; a failed write is logged and keeps the old file.</summary>
    public static void Save()
    {
        var data = s_instance;
        if (data is null)
            return;
        if (TryGetSavePath(out string path))
        {
            EngineLog.Info("Pemba2 : GameData Save() path : " + path);
            XmlSaveFile.Write(path, data, kLogOwner, static () => EngineLog.Info("Pemba : GameData Save"));
        }
        data.CopyTotals();
        UpdateCloudData();
    }

    /// <summary>A fresh record replaces the save data and, counted as a first launch, the file.</summary>
    public static void ResetSave()
    {
        s_instance = new GameData();
        s_instance.Init();
    }

    public static void UpdateCloudData()
    {
        EngineLog.Info("Pemba2 : In  UpdateCloudData firstLaunch : " + firstLaunch
            + ", TotalCatchPudgeScore :" + TotalCatchPudgeScore.ToString(CultureInfo.InvariantCulture)
            + ", TotalBrineScore: " + TotalBrineScore.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info("Pemba2 : end  UpdateCloudData");
    }

    /// <summary>
    /// Copies a save text kept in the preferences over the save file and loads it. Only a text longer than 1000
    /// characters that reads as save data replaces anything.
    /// </summary>
    public static void UpdateLocalData()
    {
        string text = PreferenceStore.GetString(kCloudSaveKey);
        if (text.Length <= kMinimumCloudTextLength)
            return;
        var candidate = XmlSaveFile.ParseText<GameData>(text, kLogOwner);
        if (candidate is null)
        {
            EngineLog.Error("GameData: the save text under " + kCloudSaveKey + " is not save data; the save file is kept");
            return;
        }
        if (!TryGetSavePath(out string path))
            return;
        try
        {
            SafeFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, "GameData could not write " + path);
            return;
        }
        Load();
        s_instance?.Complete();
    }

    /// <summary>Completes and pads the record, counts the launch and saves on the first one.</summary>
    public void Init()
    {
        Complete();
        firstLaunch = CurrentPlayerData.LaunchCount == 0;
        CopyTotals();
        CurrentPlayerData.LaunchCount += 1;
        if (CurrentPlayerData.LaunchCount == 1)
            Save();
    }

    /// <summary>A fresh run record; the managers call it as a run starts.</summary>
    public void ResetMinigameData()
    {
        CurrentRunData = new RunData();
        _levelsReachedInRun.Clear();
    }

    public void AddDistanceScore(float distanceScore) => CurrentRunData.DistanceScore += distanceScore;

    public void AddCoins(int coins, bool addToRunData)
    {
        if (addToRunData)
            CurrentRunData.Coins = AddFloored(CurrentRunData.Coins, coins);
        CurrentPlayerData.Coins = AddFloored(CurrentPlayerData.Coins, coins);
        CurrentPlayerData.TotalCoins = AddFloored(CurrentPlayerData.TotalCoins, coins);
    }

    public void SpendCoins(int coins) => CurrentPlayerData.Coins = AddFloored(CurrentPlayerData.Coins, -(long)coins);

    /// <summary>Awards one random card per run; a card not yet owned joins the owned and the new cards.</summary>
    public void AddRandomScareCard()
    {
        if (CurrentRunData.ScareCardWon < ScareCard.COUNT)
            return;
        var card = (ScareCard)EngineRandom.Range(0, (int)ScareCard.COUNT);
        CurrentRunData.ScareCardWon = card;
        var player = CurrentPlayerData;
        if (player.UnlockedScareCards.Contains(card))
            return;
        player.UnlockedScareCards.Add(card);
        player.UnlockedScareCards.Sort();
        player.HasNewScareCardUnlocked = true;
        player.NewUnlockedScareCards.Add(card);
    }

    public void AddMoney(int money)
    {
        CurrentRunData.Money = AddFloored(CurrentRunData.Money, money);
        CurrentPlayerData.Money = AddFloored(CurrentPlayerData.Money, money);
        CurrentPlayerData.TotalMoney = AddFloored(CurrentPlayerData.TotalMoney, money);
    }

    public void AddSecondChances(int secondChances) =>
        CurrentPlayerData.SecondChanceCount = AddFloored(CurrentPlayerData.SecondChanceCount, secondChances);

    public void AddScoreToCatchPudge(float score)
    {
        var player = CurrentPlayerData;
        player.TotalCatchPudgeScore = AddFloored(player.TotalCatchPudgeScore, score);
        TotalCatchPudgeScore = player.TotalCatchPudgeScore;
        if (score > player.HighestCatchPudgeScore)
            player.HighestCatchPudgeScore = score;
    }

    public void AddScoreToBrine(float score)
    {
        var player = CurrentPlayerData;
        player.TotalBrineScore = AddFloored(player.TotalBrineScore, score);
        TotalBrineScore = player.TotalBrineScore;
        if (score > player.HighestBrineScore)
            player.HighestBrineScore = score;
    }

    public void AddScoreToHushwatch(float score)
    {
        var player = CurrentPlayerData;
        player.TotalHWScore = AddFloored(player.TotalHWScore, score);
        if (score > player.HighestHWScore)
            player.HighestHWScore = score;
    }

    /// <summary>
    /// Adds experience. Each player level the score crosses flags the run as levelled up, raises the character
    /// badge when it unlocks a character and owns at once a boost level it unlocks for free.
    /// </summary>
    public void AddScore(long score)
    {
        var progression = CurrentCharacterLevelProgression;
        int previous = Math.Min(GameManager.kMaxPlayerLevel, GameManager.GetLevelByCumulativeScore(progression.CumulativeScore));
        progression.CumulativeScore = AddFloored(progression.CumulativeScore, score);
        RefreshLevel();
        if (progression.Level <= previous)
            return;
        CurrentRunData.HasLevelledUp = true;
        var manager = GameManager.Instance;
        for (int level = previous + 1; level <= progression.Level; level++)
        {
            _levelsReachedInRun.Add(level);
            if (GameSettings_Data.GetUnlockedCharacterAtLevel(level) != (int)GameManager.Characters.Count)
                CurrentPlayerData.HasNewCharacterUnlocked = true;
            if (manager is null)
                continue;
            manager.GetUnlockedPowerUpAtLevel(level, out var type, out int boostLevel);
            if (type == PowerupType.None)
                continue;
            if (manager.GetPowerUpPrice(type, boostLevel) == 0f)
                IncreaseBoostItemLevel(type, boostLevel);
        }
    }

    /// <summary>The type's owned boost level becomes the level when that is higher.</summary>
    public void IncreaseBoostItemLevel(PowerupType type, int level)
    {
        var levels = CurrentPlayerData.BoostUnlockLevel;
        int index = (int)type;
        if (index < 0 || index >= levels.Count)
        {
            EngineLog.Error("GameData IncreaseBoostItemLevel: no boost level for the type " + type);
            return;
        }
        if (level > levels[index])
            levels[index] = level;
    }

    public void IncreaseFallOffOfPudge() => CurrentPlayerData.TotalFallOffOfPudge = AddFloored(CurrentPlayerData.TotalFallOffOfPudge, 1);

    public void IncreaseBrineLaneChange() => CurrentPlayerData.TotalBrineLaneChanges = AddFloored(CurrentPlayerData.TotalBrineLaneChanges, 1);

    public void IncreaseBrineUrchins() => CurrentPlayerData.TotalBrineUrchins = AddFloored(CurrentPlayerData.TotalBrineUrchins, 1);

    public void IncreaseHWDistractedPupils() => CurrentPlayerData.TotalDistractedPupils = AddFloored(CurrentPlayerData.TotalDistractedPupils, 1);

    /// <summary>Adds the amount; a negative amount applies only while the total is above 0, and never below it.</summary>
    public void IncreaseCatchPudgeObstacleDodged(int increase)
    {
        var player = CurrentPlayerData;
        if (increase >= 0 || player.TotalCatchPudgeObstacleDodged > 0)
            player.TotalCatchPudgeObstacleDodged = AddFloored(player.TotalCatchPudgeObstacleDodged, increase);
    }

    /// <summary>The level reached by the cumulative score, at most the highest player level.</summary>
    public void RefreshLevel()
    {
        var progression = CurrentCharacterLevelProgression;
        progression.Level = Math.Min(GameManager.kMaxPlayerLevel, GameManager.GetLevelByCumulativeScore(progression.CumulativeScore));
    }

    /// <summary>The run's distance score, time bonus, stage bonus and coin score, summed as floats and truncated.</summary>
    public int GetMinigameTotalScore()
    {
        var run = CurrentRunData;
        float total = run.DistanceScore;
        total += run.TimeBonus;
        total += run.DifficultyBonus;
        total += run.CoinScore;
        return (int)total;
    }

    public CharacterLevelProgression GetCurrentCharacterLevelProgression() => CurrentCharacterLevelProgression;

    /// <summary>Creates missing sub-records, pads the lists and brings values read from a file into range.</summary>
    internal void Complete()
    {
        CurrentPlayerData ??= new PlayerData();
        CurrentRunData ??= new RunData();
        Preferences ??= new PlayerPreferences();
        CurrentCharacterLevelProgression ??= new CharacterLevelProgression();
        CurrentPlayerData.Init();
        CurrentCharacterLevelProgression.ClampReadValues();
    }

    internal static void ResetStatics()
    {
        s_instance = null;
        firstLaunch = false;
        TotalCatchPudgeScore = 0f;
        TotalBrineScore = 0f;
    }

    private void CopyTotals()
    {
        TotalCatchPudgeScore = CurrentPlayerData.TotalCatchPudgeScore;
        TotalBrineScore = CurrentPlayerData.TotalBrineScore;
    }

    private static bool TryGetSavePath(out string path)
    {
        try
        {
            path = SavePath;
            return true;
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Exception(e, "GameData has no data folder");
            path = "";
            return false;
        }
    }

    internal static int AddFloored(int value, long amount) => (int)Math.Clamp(value + amount, 0L, int.MaxValue);

    internal static long AddFloored(long value, long amount)
    {
        long sum = amount > 0 && value > long.MaxValue - amount ? long.MaxValue : value + amount;
        return sum < 0 ? 0 : sum;
    }

    internal static float AddFloored(float value, float amount)
    {
        float sum = value + amount;
        if (float.IsNaN(sum))
            return value;
        return sum < 0f ? 0f : sum;
    }

    /// <summary>The persistent player record.</summary>
    public class PlayerData
    {
        public int TotalCoins;
        public int Coins;
        public int TotalMoney;
        public int Money;
        public int SecondChanceCount;
        public int LaunchCount;
        public int CurrentMovie;
        public GameManager.Characters CurrentCharacter = GameManager.Characters.Tobbin;
        public List<int> MiniGamesUnlockDifficultyLevel = [];
        public List<MiniGameBestData> RunsBestData = [];
        public List<bool> CharacterLockStatus = [];
        public List<ScareCard> UnlockedScareCards = [];
        public List<ScareCard> NewUnlockedScareCards = [];
        public List<int> NewUnlockedCharacters = [];
        public List<string> NewUnlockedBoostLevel = [];
        public int NumberOfGamesSinceLastCard;
        public List<int> BoostUnlockLevel = [];
        public bool HasNewCharacterUnlocked;
        public bool HasNewPowerUpUnlocked;
        public bool HasNewScareCardUnlocked;
        public float TotalCatchPudgeScore;
        public float HighestCatchPudgeScore;
        public int TotalFallOffOfPudge;
        public int TotalCatchPudgeObstacleDodged;
        public float TotalBrineScore;
        public float HighestBrineScore;
        public int TotalBrineLaneChanges;
        public int TotalBrineUrchins;
        public float TotalHWScore;
        public float HighestHWScore;
        public int TotalDistractedPupils;

        private const int kMinigameCount = (int)GameManager.Minigame.Count;
        private const int kCharacterCount = (int)GameManager.Characters.Count;
        private const int kBoostTypeCount = (int)PowerupType.Count;
        // The three playable mini-games: the chase, the lane runner and the stealth game.
        private const int kUnlockedMinigames = 3;

        /// <summary>Creates missing lists and appends the missing tail of each; existing entries are kept.</summary>
        public void Init()
        {
            MiniGamesUnlockDifficultyLevel ??= [];
            RunsBestData ??= [];
            CharacterLockStatus ??= [];
            UnlockedScareCards ??= [];
            NewUnlockedScareCards ??= [];
            NewUnlockedCharacters ??= [];
            NewUnlockedBoostLevel ??= [];
            BoostUnlockLevel ??= [];

            for (int index = 0; index < kMinigameCount; index++)
            {
                while (MiniGamesUnlockDifficultyLevel.Count < index + 1)
                    MiniGamesUnlockDifficultyLevel.Add(0);
                while (RunsBestData.Count < index + 1)
                    RunsBestData.Add(new MiniGameBestData { IsUnlocked = index < kUnlockedMinigames });
                RunsBestData[index] ??= new MiniGameBestData { IsUnlocked = index < kUnlockedMinigames };
                RunsBestData[index].Init();
            }
            for (int index = 0; index < kCharacterCount; index++)
            {
                while (CharacterLockStatus.Count < index + 1)
                    CharacterLockStatus.Add(index == 0);
            }
            for (int index = 0; index < kBoostTypeCount; index++)
            {
                while (BoostUnlockLevel.Count < index + 1)
                    BoostUnlockLevel.Add(-1);
            }
            ClampReadValues();
        }

        private void ClampReadValues()
        {
            if ((int)CurrentCharacter < 0 || CurrentCharacter >= GameManager.Characters.Count)
            {
                EngineLog.Error("GameData: the saved character " + CurrentCharacter + " is no character; Tobbin is selected");
                CurrentCharacter = GameManager.Characters.Tobbin;
            }
            if (ClampEach(MiniGamesUnlockDifficultyLevel, 0, GameManager.kNumDifficulty - 1))
                EngineLog.Error("GameData: unlocked stages out of 0.." + (GameManager.kNumDifficulty - 1) + " were clamped");
            if (ClampEach(BoostUnlockLevel, -1, int.MaxValue))
                EngineLog.Error("GameData: owned boost levels below -1 were set to -1");
            if (RemoveNonCards(UnlockedScareCards) | RemoveNonCards(NewUnlockedScareCards))
                EngineLog.Error("GameData: saved card lists held values that are no card; they were removed");
            if (FloorStatistics())
                EngineLog.Error("GameData: negative counts in the save were set to 0");
        }

        private bool FloorStatistics()
        {
            bool changed = false;
            Floor(ref TotalCoins, ref changed);
            Floor(ref Coins, ref changed);
            Floor(ref TotalMoney, ref changed);
            Floor(ref Money, ref changed);
            Floor(ref SecondChanceCount, ref changed);
            Floor(ref LaunchCount, ref changed);
            Floor(ref NumberOfGamesSinceLastCard, ref changed);
            Floor(ref TotalCatchPudgeScore, ref changed);
            Floor(ref HighestCatchPudgeScore, ref changed);
            Floor(ref TotalFallOffOfPudge, ref changed);
            Floor(ref TotalCatchPudgeObstacleDodged, ref changed);
            Floor(ref TotalBrineScore, ref changed);
            Floor(ref HighestBrineScore, ref changed);
            Floor(ref TotalBrineLaneChanges, ref changed);
            Floor(ref TotalBrineUrchins, ref changed);
            Floor(ref TotalHWScore, ref changed);
            Floor(ref HighestHWScore, ref changed);
            Floor(ref TotalDistractedPupils, ref changed);
            return changed;
        }

        private static void Floor(ref int value, ref bool changed)
        {
            if (value >= 0)
                return;
            value = 0;
            changed = true;
        }

        private static void Floor(ref float value, ref bool changed)
        {
            if (value >= 0f)
                return;
            // Negative and NaN alike.
            value = 0f;
            changed = true;
        }

        private static bool ClampEach(List<int> values, int min, int max)
        {
            bool changed = false;
            for (int i = 0; i < values.Count; i++)
            {
                int clamped = Math.Clamp(values[i], min, max);
                if (clamped != values[i])
                {
                    values[i] = clamped;
                    changed = true;
                }
            }
            return changed;
        }

        private static bool RemoveNonCards(List<ScareCard> cards) =>
            cards.RemoveAll(card => card < 0 || card >= ScareCard.COUNT) > 0;

        /// <summary>Best results of one mini-game, one record per stage (0 being the tutorial).</summary>
        public class MiniGameBestData
        {
            public List<RunData> LevelData = [];
            public bool IsUnlocked;

            /// <summary>Pads the stage records to one per stage.</summary>
            public void Init()
            {
                LevelData ??= [];
                for (int i = 0; i < LevelData.Count; i++)
                    LevelData[i] ??= new RunData();
                while (LevelData.Count < GameManager.kNumDifficulty)
                    LevelData.Add(new RunData());
            }

            /// <summary>Sum of the stages' total scores, the tutorial left out.</summary>
            public int GetTotalHighScore()
            {
                int total = 0;
                for (int i = 1; i < LevelData.Count; i++)
                    total += LevelData[i].TotalScore;
                return total;
            }

            /// <summary>Sum of the stages' stars, the tutorial left out.</summary>
            public int GetTotalStarCount()
            {
                int total = 0;
                for (int i = 1; i < LevelData.Count; i++)
                    total += LevelData[i].StarCount;
                return total;
            }

            /// <summary>Three stars for each stage but the tutorial.</summary>
            public int GetMaximumStarCount() => 3 * Math.Max(0, LevelData.Count - 1);
        }
    }

    /// <summary>The result of one run; also each stage's best record.</summary>
    public class RunData
    {
        public bool Played;
        public bool Win;
        public int Coins;
        public int TotalScore;
        public int CoinScore;
        public float DistanceScore;
        public int DifficultyBonus;
        public int TimeBonus;
        public int Money;
        public bool HasLevelledUp;
        public int StarCount;
        public ScareCard ScareCardWon = ScareCard.NONE;

        /// <summary>Folds a finished run into this best record: the better scores, a win kept once won.</summary>
        public void MergeBestData(RunData currentRunData)
        {
            Coins = Math.Max(Coins, currentRunData.Coins);
            CoinScore = Math.Max(CoinScore, currentRunData.CoinScore);
            DistanceScore = MathF.Max(DistanceScore, currentRunData.DistanceScore);
            DifficultyBonus = Math.Max(DifficultyBonus, currentRunData.DifficultyBonus);
            TimeBonus = Math.Max(TimeBonus, currentRunData.TimeBonus);
            Money = Math.Max(Money, currentRunData.Money);
            StarCount = Math.Max(StarCount, currentRunData.StarCount);
            TotalScore = Math.Max(TotalScore, currentRunData.TotalScore);
            Win = Win || currentRunData.Win;
            Played = currentRunData.Played;
            HasLevelledUp = currentRunData.HasLevelledUp;
        }
    }

    /// <summary>The player's level and all experience earned.</summary>
    public class CharacterLevelProgression
    {
        public int Level;
        public long CumulativeScore;

        internal void ClampReadValues()
        {
            if (CumulativeScore < 0)
            {
                EngineLog.Error("GameData: a negative experience in the save was set to 0");
                CumulativeScore = 0;
            }
            int clamped = Math.Clamp(Level, 0, GameManager.kMaxPlayerLevel);
            if (clamped != Level)
            {
                EngineLog.Error("GameData: the saved player level " + Level + " was clamped to " + clamped);
                Level = clamped;
            }
        }
    }

    /// <summary>One-time prompts and gifts.</summary>
    public class PlayerPreferences
    {
        public bool RateMeAlreadyShowed;
        public bool PushNotificationPromptAlreadyShown;
        public bool ArePushNotificationsEnabled;
        public bool GivenFreeCoins;
    }
}
