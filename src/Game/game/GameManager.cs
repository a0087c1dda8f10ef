using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// Base of the mini-game managers; the running one is the scene's singleton. Its statics keep what outlives a
/// gameplay scene (the chosen mini-game and stage, the game chronometer, the pending gameplay scene); it holds the
/// scoring constants and the player-level table, starts and leaves mini-games, closes runs and rolls the card chance.
/// </summary>
public class GameManager : ManagerSingleton<GameManager>
{
    public enum Minigame
    {
        ChasePudge = 0,
        Brineway = 1,
        Hushwatch = 2,
        Creepaboot = 3,
        Nightquiet = 4,
        Frightdrill = 5,
        Count = 6,
    }

    public enum Characters
    {
        Tobbin = 0,
        Garrow = 1,
        Wemble = 2,
        Ferris = 3,
        Count = 4,
    }

    /// <summary>Stages 0 (tutorial) to 30: the rows of the settings' per-stage tables.</summary>
    public const int kNumDifficulty = StageTable.kStageCount;
    public const int kCoinScore = 550;
    public const int kScorePerDifficultyLevel = 5000;
    public const float kScorePerTimeLeft = 2000f;
    public const int kMaxPlayerLevel = 49;

    private const int kScareCardCount = (int)ScareCard.COUNT;
    private const int kBuildConfigReadFrame = 10;
    private const float kFirstCardChance = 101f;
    private const string kLoadingBackgroundBundle = "Image_Background_Loading";
    private const string kMenuLoadingScreen = "LoadingScreen_Black";

    /// <summary>Entry i: the score needed to go from player level i to level i + 1.</summary>
    public static readonly long[] ScoreToLevelUp =
    [
        60000, 165000, 170000, 180000, 220000, 230000, 240000, 250000, 350000, 455000,
        570000, 695000, 830000, 975000, 1130000, 1295000, 1475000, 1665000, 1870000, 2090000,
        2325000, 2575000, 2845000, 3130000, 3440000, 3675000, 3925000, 4195000, 4475000, 4575000,
        4680000, 4780000, 4880000, 4985000, 5085000, 5185000, 5290000, 5390000, 5490000, 5595000,
        5695000, 5800000, 5900000, 6000000, 6105000, 6205000, 6305000, 6410000, 6510000, 6550000,
        6590000, 6630000, 6670000, 6715000, 6755000, 6795000, 6835000, 6875000, 6915000, 6955000,
        7000000, 7040000, 7080000, 7120000, 7160000, 7200000, 7240000, 7280000, 7325000, 7365000,
        7405000, 7445000, 7485000, 7525000, 7565000, 7610000, 7650000, 7690000, 7730000,
    ];

    private static readonly string[] _minigameKeys =
    [
        "MinigameNameCatchPudge", "MinigameNameBrine", "MinigameNameHushwatch",
        "MinigameNameCreepabout", "MinigameNameNightquiet", "MinigameNameFrightdrill",
    ];

    private static readonly string[] _analyticsCharacterNames = ["Tobbin", "Garrow", "Wemble", "Ferris"];
    private static readonly string[] _characterKeys = ["Character_Tobbin", "Character_Garrow", "Character_Wemble", "Character_Ferris"];
    private static readonly string[] _fullCharacterKeys =
        ["Character_TobbinFull", "Character_GarrowFull", "Character_WembleFull", "Character_FerrisFull"];

    /// <summary>Real times at which gameplay loading screens began, for load-time diagnostics.</summary>
    public static readonly List<float> LoadingScreenStartTimestamp = [];

    /// <summary>Real times at which gameplay loading screens ended.</summary>
    public static readonly List<float> LoadingScreenFinishTimestamp = [];

    /// <summary>The tutorial was started from a menu to be replayed.</summary>
    public static bool sIsTutorialFromMenu;

    private static Minigame _currentMinigame = Minigame.ChasePudge;
    private static int _selectedDifficulty = 1;
    private static Chrono _gameChrono = new();
    private int _framesStepped;
    private static bool _isAlreadyLoading;
    private static string _loadSceneName = "";
    private static string _loadPrefabName = "";

    private bool _isMinigameSuccess;
    private bool _isGameEnd;
    private bool _isTutorialLevel;
    private bool _isLockedInput;
    private bool _isActivated;
    private readonly List<SceneObject> _objectsToActivate = [];
    private bool _canSpawnScareCard = true;

    // ----- statics -----

    public static Minigame CurrentMinigame
    {
        get => _currentMinigame;
        set => _currentMinigame = value;
    }

    /// <summary>The chosen stage; a written value is limited to 0..30.</summary>
    public static int SelectedDifficulty
    {
        get => _selectedDifficulty;
        set => _selectedDifficulty = Math.Clamp(value, 0, kNumDifficulty - 1);
    }

    /// <summary>The chosen character, kept in the save data.</summary>
    public static Characters SelectedCharacter
    {
        get => GameData.Instance.CurrentPlayerData.CurrentCharacter;
        set => GameData.Instance.CurrentPlayerData.CurrentCharacter = value;
    }

    /// <summary>Time played since the last start of a mini-game.</summary>
    public static Chrono GameChrono => _gameChrono;

    /// <summary>A gameplay start is waiting for the loading background.</summary>
    public static bool IsAlreadyLoading => _isAlreadyLoading;

    // ----- instance state -----

    public bool IsMinigameSuccess
    {
        get => _isMinigameSuccess;
        set => _isMinigameSuccess = value;
    }

    public bool IsGameEnd
    {
        get => _isGameEnd;
        set => _isGameEnd = value;
    }

    public bool IsTutorialLevel
    {
        get => _isTutorialLevel;
        set => _isTutorialLevel = value;
    }

    /// <summary>The mini-game's input handlers ignore touches while set.</summary>
    public bool IsLockedInput
    {
        get => _isLockedInput;
        set => _isLockedInput = value;
    }

    public bool IsActivated => _isActivated;

    /// <summary>Set while the running mini-game takes no pickups (the stealth game's intro, end and second-chance offer).</summary>
    public virtual bool RefusesPickups => false;

    /// <summary>The player's collector, for pickups that watch what it collects; none by default.</summary>
    public virtual Collector? PlayerCollector => null;

    /// <summary>At most one card per run until <see cref="Reinit"/>.</summary>
    public bool CanSpawnScareCard
    {
        get => _canSpawnScareCard;
        set => _canSpawnScareCard = value;
    }

    // ----- names -----

    public static string GetMinigameName(Minigame minigame)
    {
        int index = (int)minigame;
        if (index < 0 || index >= _minigameKeys.Length)
        {
            EngineLog.Error("GameManager GetMinigameName() Invalid Minigame " + minigame);
            return "";
        }
        return QeltLocalization.Instance.GetValue(_minigameKeys[index]);
    }

    public static string GetCharacterName(Characters character) =>
        IsValidCharacter(character) ? QeltLocalization.Instance.GetValue(_characterKeys[(int)character]) : "";

    public static string GetFullCharacterName(Characters character) =>
        IsValidCharacter(character) ? QeltLocalization.Instance.GetValue(_fullCharacterKeys[(int)character]) : "";

    public static string GetAnalyticsCharacterName(Characters character) =>
        IsValidCharacter(character) ? _analyticsCharacterNames[(int)character] : "";

    private static bool IsValidCharacter(Characters character)
    {
        bool valid = (int)character >= 0 && (int)character < (int)Characters.Count;
        DebugTools.Assert(valid, string.Format("GameManager GetCharacterName() Invalid Character {0}\n", character));
        return valid;
    }

    // ----- player level -----

    /// <summary>The sum of the first <paramref name="level"/> entries of the table (level limited to 0..79).</summary>
    public static long GetCumulativeScoreForLevel(int level)
    {
        int count = Math.Clamp(level, 0, ScoreToLevelUp.Length);
        long sum = 0;
        for (int i = 0; i < count; i++)
            sum += ScoreToLevelUp[i];
        return sum;
    }

    /// <summary>The player level a cumulative score reaches; scores past the table answer the last level (79).</summary>
    public static int GetLevelByCumulativeScore(long score)
    {
        int level = 0;
        while (score > 0 && level < ScoreToLevelUp.Length)
        {
            score -= ScoreToLevelUp[level];
            if (score >= 0)
                level++;
        }
        return level;
    }

    /// <summary>The part of the current step already done, in 0..1; past the table, of the last step.</summary>
    public static float GetPercentToNextLevelUp(long score)
    {
        int level = 0;
        while (level < ScoreToLevelUp.Length - 1 && score > ScoreToLevelUp[level])
        {
            score -= ScoreToLevelUp[level];
            level++;
        }
        long step = ScoreToLevelUp[level];
        if (step == 0)
            return 0f;
        return Math.Clamp((float)score / step, 0f, 1f);
    }

    // ----- starting and leaving -----

    /// <summary>Starts the current mini-game at the selected stage behind its loading screen.</summary>
    public static void StartGame()
    {
        StopAllAudio();
        GameData.Instance.CurrentRunData.ScareCardWon = ScareCard.NONE;
        if (_isAlreadyLoading)
            return;
        _isAlreadyLoading = true;

        AnalyticsEvent.SendGameAction(_currentMinigame.ToString(), "game_start", "NULL", "", _selectedDifficulty);
        _gameChrono.Reset();
        _gameChrono.Start();
        var manager = Instance;
        if (manager is not null)
        {
            manager._isMinigameSuccess = false;
            manager._isGameEnd = false;
        }

        switch (_currentMinigame)
        {
            case Minigame.Hushwatch:
                LoadingScreenStartTimestamp.Add(EngineTime.RealTimeSinceStartup);
                GameFlowManager.LoadScene("Hushwatch", "LoadingScreen_Hushwatch");
                _isAlreadyLoading = false;
                break;
            case Minigame.Brineway:
                LoadBehindBackground("Brineway_GameplaySetup", "LoadingScreen_Brineway");
                break;
            case Minigame.ChasePudge:
                LoadBehindBackground("ChasePudge_GameplaySetup", "LoadingScreen_ChasePudge");
                break;
            default:
                _isAlreadyLoading = false;
                break;
        }
    }

    private static void LoadBehindBackground(string scene, string loadingScreen)
    {
        _loadSceneName = scene;
        _loadPrefabName = loadingScreen;
        BundleDownloadManager.Instance.LoadBundle(kLoadingBackgroundBundle, false, OnLoadingBackgroundLoaded, OnLoadingBackgroundLoadFailed, null);
    }

    public static void OnLoadingBackgroundLoaded(BundleInfo? bundleInfo, object? customData) => LoadPendingScene(bundleInfo);

    /// <summary>A missing background is no error: the scene loads all the same.</summary>
    public static void OnLoadingBackgroundLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? customData) =>
        LoadPendingScene(bundleInfo);

    private static void LoadPendingScene(BundleInfo? bundleInfo)
    {
        _isAlreadyLoading = false;
        if (SceneDirector.ActiveSceneName == _loadSceneName)
            LoadingScreenStartTimestamp.Add(EngineTime.RealTimeSinceStartup);
        GameFlowManager.LoadScene(_loadSceneName, _loadPrefabName);
        bundleInfo?.UnloadBundle(false);
    }

    /// <summary>Leaves the mini-game: chronometer stopped, sounds stopped (and unmuted once silent when asked).</summary>
    public void QuitGame(bool unmuteSounds)
    {
        sIsTutorialFromMenu = false;
        _gameChrono.Stop();
        StopAllAudio();
        if (unmuteSounds)
            StartRoutine(UnmuteWhenSilent());
        AnalyticsEvent.SendTimingAction(_currentMinigame.ToString(), _gameChrono.GetTime());
    }

    public void ReturnToMenu(bool unmuteSounds) => QuitAndLoad("MainMenu", unmuteSounds);

    public void ReturnToGameSelection(bool unmuteSounds) => QuitAndLoad("GameSelection", unmuteSounds);

    public void ReturnToStore(bool unmuteSounds) => QuitAndLoad("Store", unmuteSounds);

    public void ReturnToLevelSelection(bool unmuteSounds) => QuitAndLoad("LevelSelection", unmuteSounds);

    private void QuitAndLoad(string scene, bool unmuteSounds)
    {
        QuitGame(unmuteSounds);
        GameFlowManager.LoadScene(scene, kMenuLoadingScreen);
    }

    private static IEnumerator UnmuteWhenSilent()
    {
        while (AudioManager.IsValid() && AudioManager.Instance!.IsSoundPlaying())
            yield return null;
        if (AudioManager.IsValid())
            AudioManager.Instance!.VolumeFactorForPause = 1f;
    }

    private static void StopAllAudio()
    {
        if (!AudioManager.IsValid())
            return;
        var audio = AudioManager.Instance!;
        audio.StopAllMusic();
        audio.StopAllSounds();
    }

    // ----- scene objects held back until loading is done -----

    public void RegisterGameObject(SceneObject? ao_Object)
    {
        if (!ao_Object.IsAlive())
            return;
        _objectsToActivate.Add(ao_Object);
        ao_Object.SetActive(false);
    }

    public void ActivateObjectNow()
    {
        foreach (var obj in _objectsToActivate)
        {
            if (obj.IsAlive())
                obj.SetActive(true);
        }
        _isActivated = true;
    }

    // ----- life cycle -----

    protected override void Init()
    {
        base.Init();
        QualityManager.Instantiate();
    }

    protected override void FrameStep()
    {
        // The card chance reads the build configuration in play: it is read ahead, a few frames in, once the
        // mini-game's set-up routine is done.
        if (_framesStepped < kBuildConfigReadFrame && ++_framesStepped == kBuildConfigReadFrame)
            _ = BuildConfig_Data.Instance;
        if (!GameFlowManager.IsPaused())
            _gameChrono.Update(EngineTime.DeltaTime);
    }

    /// <summary>Prepares a replay in place: flags off, the card chance open again.</summary>
    public virtual void Reinit(bool isRestart)
    {
        _isMinigameSuccess = false;
        _isGameEnd = false;
        _canSpawnScareCard = true;
    }

    public virtual void Reload()
    {
        _isMinigameSuccess = false;
        _isGameEnd = false;
    }

    /// <summary>The entry of the pause menu and the results screen.</summary>
    public virtual void RestartLevel(bool mustReload)
    {
        AnalyticsEvent.SendGameAction(_currentMinigame.ToString(), "game_start", "restart", "", _selectedDifficulty);
        if (mustReload)
            Reload();
        else
            Reinit(true);
    }

    /// <summary>
    /// Closes the run: card counter, end flags, and one free second chance for each player level the run reached
    /// at which no boost level unlocks.
    /// </summary>
    public virtual void EndGame(bool win)
    {
        var data = GameData.Instance;
        data.CurrentPlayerData.NumberOfGamesSinceLastCard++;
        _isGameEnd = true;
        _isMinigameSuccess = win;
        if (win)
        {
            AnalyticsEvent.SendGameAction(_currentMinigame.ToString(), "success", "stars",
                data.CurrentRunData.StarCount.ToString(CultureInfo.InvariantCulture), _selectedDifficulty);
        }
        if (!data.CurrentRunData.HasLevelledUp)
            return;
        IReadOnlyList<int> reached = data.LevelsReachedInRun.Count > 0 ? data.LevelsReachedInRun : [data.PlayerLevel];
        foreach (int level in reached)
        {
            if (!GetUnlockedPowerUpAtLevel(level, out _, out _))
                data.CurrentPlayerData.SecondChanceCount++;
        }
    }

    /// <summary>The tutorial is done: stage 1 unlocked and played next, or back to level selection when replayed.</summary>
    public virtual void ConfirmEndTutorial()
    {
        if (AudioManager.IsValid())
        {
            var sfx = AudioManager.Instance!.GetAudioNode("SFX");
            if (sfx is not null)
                sfx.Volume = 0f;
        }
        if (sIsTutorialFromMenu)
        {
            ReturnToLevelSelection(false);
            return;
        }
        var unlocked = GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        int index = (int)_currentMinigame;
        if (index >= 0 && index < unlocked.Count)
            unlocked[index] = Math.Max(unlocked[index], 1);
        else
            EngineLog.Error("GameManager ConfirmEndTutorial: no unlock entry for " + _currentMinigame);
        GameData.Save();
        SelectedDifficulty = _selectedDifficulty + 1;
        RestartLevel(true);
    }

    public virtual void DeclineSaveMeOrTimeOut()
    {
    }

    public virtual void AcceptSaveMe()
    {
    }

    public virtual void StartSaveMe()
    {
    }

    /// <summary>Told when the run is paused (true) or resumed (false) through the window manager.</summary>
    public virtual void OnGamePause(bool pause)
    {
    }

    // ----- card chance -----

    /// <summary>
    /// The collectable-card chance asked by the mini-games' multi-collectable hooks: the first card is certain, then
    /// the settings' chance after enough games; at most one card per run.
    /// </summary>
    public bool RequestMultiCollectableSpawnerSpawn(out CollectableType itemSubType)
    {
        itemSubType = CollectableType.None;
        var settings = GameSettings_Data.Instance;
        var player = GameData.Instance.CurrentPlayerData;
        float chance = settings.ScareCardAppearingChance;
        int owned = DistinctCardsBelowCount(player.UnlockedScareCards);
        if (owned > 0)
        {
            float overrideChance = BuildConfig_Data.Instance.OverrideScareCardAppearingChance;
            if (overrideChance == 0f && player.NumberOfGamesSinceLastCard < settings.NumberOfGamesMinimumBetweenScareCards)
                return false;
            if (owned >= kScareCardCount)
                return false;
            if (overrideChance != 0f)
                chance = overrideChance;
        }
        else
        {
            chance = kFirstCardChance;
        }
        if (!_canSpawnScareCard)
            return false;
        if (!(EngineRandom.Range(0f, 100f) < chance))
            return false;
        _canSpawnScareCard = false;
        itemSubType = CollectableType.ScareCard;
        player.NumberOfGamesSinceLastCard = 0;
        return true;
    }

    /// <summary>Distinct cards of the list below <see cref="ScareCard.COUNT"/>, counted without a set.</summary>
    private static int DistinctCardsBelowCount(List<ScareCard> cards)
    {
        int owned = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i] >= ScareCard.COUNT || cards.IndexOf(cards[i], 0, i) >= 0)
                continue;
            owned++;
        }
        return owned;
    }

    // ----- boosts -----

    private static List<Store_Data.JSONTabBoost.JSONItem>? BoostItems => Store_Data.Instance.TabBoosts?.Items;

    private static List<Store_Data.JSONLevels>? BoostLevels(PowerupType type)
    {
        var items = BoostItems;
        int index = (int)type;
        return items is not null && index >= 0 && index < items.Count ? items[index]?.Levels : null;
    }

    /// <summary>The player level at which that boost level unlocks; -1 (logged) when the table has no such level.</summary>
    public int GetPowerupUnlockLevel(PowerupType type, int boostLevel)
    {
        var levels = BoostLevels(type);
        if (levels is null || boostLevel < 0 || boostLevel >= levels.Count)
        {
            EngineLog.Error("GameManager GetPowerupUnlockLevel: no boost level " + boostLevel + " for " + type);
            return -1;
        }
        return levels[boostLevel].UnlockLevel;
    }

    public int GetMaxPowerupLevel(PowerupType type) => (BoostLevels(type)?.Count ?? 0) - 1;

    /// <summary>The last boost level unlocked at the player level: -1 when none is, the last one when all are.</summary>
    public int GetPowerupLevelForPlayerLevel(PowerupType type, int playerLevel)
    {
        var levels = BoostLevels(type);
        if (levels is null)
            return -1;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].UnlockLevel > playerLevel)
                return i - 1;
        }
        return levels.Count - 1;
    }

    /// <summary>The first boost level, in table order, that unlocks exactly at the player level.</summary>
    public bool GetUnlockedPowerUpAtLevel(int level, out PowerupType type, out int boostLevel)
    {
        var items = BoostItems;
        if (items is not null)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var levels = items[i]?.Levels;
                if (levels is null)
                    continue;
                for (int j = 0; j < levels.Count; j++)
                {
                    if (levels[j].UnlockLevel == level)
                    {
                        type = (PowerupType)i;
                        boostLevel = j;
                        return true;
                    }
                }
            }
        }
        type = PowerupType.None;
        boostLevel = -1;
        return false;
    }

    /// <summary>The first boost level unlocking at the level or a later one, up to 48.</summary>
    public bool GetNextUnlockablePowerUpAtLevel(int level, out PowerupType type, out int boostLevel)
    {
        for (int l = level; l <= kMaxPlayerLevel - 1; l++)
        {
            if (GetUnlockedPowerUpAtLevel(l, out type, out boostLevel))
                return true;
        }
        type = PowerupType.None;
        boostLevel = 0;
        return false;
    }

    /// <summary>The price of that level of the item named after the type; -1 when there is none.</summary>
    public float GetPowerUpPrice(PowerupType type, int boostLevel)
    {
        var item = BoostItems?.Find(i => i?.TypeName == type.ToString());
        if (item?.Levels is null)
            return -1f;
        if (boostLevel < 0 || boostLevel >= item.Levels.Count)
        {
            EngineLog.Error("GameManager GetPowerUpPrice: no boost level " + boostLevel + " for " + type);
            return -1f;
        }
        return item.Levels[boostLevel].Price;
    }

    // ----- share texts -----

    public static string GetHighScoreMessage(Minigame minigame, int score, int stage, string link) =>
        ShareText("SocialMessage", minigame, score, stage, link);

    public static string GetShortHighScoreMessage(Minigame minigame, int score, int stage, string link) =>
        ShareText("TwitterSocialMessage", minigame, score, stage, link);

    public static string GetHighScoreMessageTitle(Minigame minigame, int score) =>
        QeltLocalization.Instance.GetValue("SocialTitle" + minigame);

    private static string ShareText(string prefix, Minigame minigame, int score, int stage, string link)
    {
        string text = QeltLocalization.Instance.GetValue(prefix + minigame);
        string message;
        try
        {
            message = string.Format(CultureInfo.InvariantCulture, text, score, stage);
        }
        catch (FormatException)
        {
            EngineLog.Error("GameManager: the share text of " + minigame + " is not a valid format: " + text);
            message = text;
        }
        return string.IsNullOrEmpty(link) ? message : message + " " + link;
    }

    internal static void ResetStatics()
    {
        LoadingScreenStartTimestamp.Clear();
        LoadingScreenFinishTimestamp.Clear();
        sIsTutorialFromMenu = false;
        _currentMinigame = Minigame.ChasePudge;
        _selectedDifficulty = 1;
        _gameChrono = new Chrono();
        _isAlreadyLoading = false;
        _loadSceneName = "";
        _loadPrefabName = "";
    }
}
