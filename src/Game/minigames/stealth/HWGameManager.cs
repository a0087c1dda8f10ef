/*
 * Builds a stealth run, steps it each frame and puts global settings back afterwards. Init picks
 * the stage, creates the flow machine and hooks into the loading screen; DelayStart then works as
 * a coroutine through player, controls, floor generator, assets, tracks and physics, and ends with
 * Reinit. Only then does _isLoading drop, which is what CheckIfLoadingComplete reports. During
 * play, UpdateGameplay advances the clock, the track, the powerups, the detection meter and the
 * HUD in that order. OnDestroyed restores the physics settings and unhooks the loading-screen
 * callbacks.
 */
using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth game's manager and hub: builds the run (player, librarian, floor and background tracks, physics
/// settings), answers the loading screen and drives the run through its flow machine. Streaming and the end of a run
/// live in the other parts of the class.
/// </summary>
public partial class HWGameManager : GameManager, ITallyStarScores
{
    public delegate void GameEndHandler();

    public const int kNumCollectablesOfEachTypeToPreload = 1;
    /// <summary>
    /// A prefix, not a full path: DelayStart appends the stage number, so stage 3 loads
    /// "HW_TrackGenerator/HW_TrackGenerator3".
    /// </summary>
    public const string kFloorGeneratorResource = "HW_TrackGenerator/HW_TrackGenerator";
    public const string kGameMusic = "Music.Game.Hushwatch.GH_Grimh_Hushmere";
    public const float kGravity = -20f;

    /// <summary>Real times at which set-ups started and finished laying their tracks, for the load-time log.</summary>
    public static readonly List<float> StartToLoadTrackGeneretorTimeStamp = [];
    /// <summary>
    /// Paired by index with the start list: DelayStart adds one entry to each around the track
    /// preload, and AverageDifference subtracts them entry by entry.
    /// </summary>
    public static readonly List<float> FinishToLoadTrackGeneratorTimeStamp = [];

    /// <summary>Forgets the load-time lists (the base's statics are the base's to reset).</summary>
    internal static new void ResetStatics()
    {
        StartToLoadTrackGeneretorTimeStamp.Clear();
        FinishToLoadTrackGeneratorTimeStamp.Clear();
    }

    // ----- scene values -----

    public Template<HWGameManagerStateMachine>? StateMachinePrefab;
    /// <summary>
    /// Indexed by the numeric value of SelectedCharacter, so the order of the templates matters.
    /// </summary>
    public Template<HWMainCharacter>?[] MainCharactersPrefabs = [];
    public Template<HWMainCharacterController>? MainCharacterControllerPrefab;
    public Template<HWMainCharacterControl>? MainCharacterControlPrefab;
    /// <summary>
    /// Block on which Reinit places the player in both tracks; BlockAt clamps it to the blocks that
    /// exist.
    /// </summary>
    public int StartPathIndex;
    public int NumBlocksToKeepBehindMC = 1;
    /// <summary>
    /// Counts the player's own block too, so 1 means a new floor block is laid once the player is
    /// on the last one.
    /// </summary>
    public int NumFloorBlocksToKeepAheadOfMC = 1;
    public int NumBackgroundBlocksToKeepAheadOfMC = 3;
    public int NumBackgroundBlocksAtOneTime = 4;
    public int NumBlocksToTravelBeforeSpawningBackgroundBlock = 3;
    public Detectometer? DetectoMeter;
    public HWCamera? MainCamera;
    public Camera? MainEngineCamera;
    public HWLibrarian? Librarian;
    public SceneObject? FloorsObject;
    public TrackGenerator? FloorGenerator;
    public TrackGenerator? BackGroundGenerator;
    /// <summary>
    /// Indexed by collectable type when a pickup is spawned, so the order must follow that enum.
    /// </summary>
    public string[] CollectableResourcePaths = new string[7];
    public bool DEBUG_DontRemoveBlock;
    /// <summary>
    /// Zero or more replaces the selected stage in Init, and 0 therefore forces the tutorial; a
    /// negative value leaves the selection alone.
    /// </summary>
    public int HackCurrentLevel = -1;

    // ----- run state -----

    private HWGameManagerStateMachine? _stateMachine;
    private Gamelib.Timer _gameTimer = new();
    private float _totalElapsedGameplayTime;
    private HWMainCharacter? _mainCharacter;
    private HWMainCharacterControl? _mainCharacterControl;
    private HWMainCharacterController? _mainCharacterController;
    /// <summary>
    /// True from Init until the last line of DelayStart. If that routine stops early for want of a
    /// template, it stays true and the loading check goes on answering false.
    /// </summary>
    private bool _isLoading;
    private bool _isItemCollectionLocked;
    private bool _timerDisabled;
    private bool _deactivateLibrarianDetection;
    private Vector3 _oldGravity;
    private bool _oldCollisionObjectAndEnvironment;
    private bool _oldCollisionObjectAndObject;
    private int _layerObject = -1;
    private int _layerEnvironment = -1;
    /// <summary>
    /// Tells OnDestroyed that the old physics values are real. Without it, a manager destroyed
    /// during loading would write zero gravity and layer -1 into the global physics settings.
    /// </summary>
    private bool _physicsSaved;

    /// <summary>
    /// Starts with an empty handler, so raising it needs no null check.
    /// </summary>
    public event GameEndHandler GameEnd = delegate { };

    /// <summary>
    /// Null also when the current manager belongs to another minigame, since the cast then fails.
    /// </summary>
    public static new HWGameManager? Instance => IsValid() ? GameManager.Instance as HWGameManager : null;

    public HWGameManagerStateMachine? StateMachine => _stateMachine.IsAlive() ? _stateMachine : null;

    public Gamelib.Timer GameTimer => _gameTimer;

    public float TotalElapsedGameplayTime
    {
        get => _totalElapsedGameplayTime;
        set => _totalElapsedGameplayTime = value;
    }

    /// <summary>
    /// Turns a destroyed engine object into a plain null, so callers can rely on ?. and null
    /// checks; the control, controller and flow machine getters do the same.
    /// </summary>
    public HWMainCharacter? MainCharacter => _mainCharacter.IsAlive() ? _mainCharacter : null;

    public HWMainCharacterControl? MainCharacterControl => _mainCharacterControl.IsAlive() ? _mainCharacterControl : null;

    public HWMainCharacterController? MainCharacterController => _mainCharacterController.IsAlive() ? _mainCharacterController : null;

    public bool IsLoading => _isLoading;

    public bool IsItemCollectionLocked
    {
        get => _isItemCollectionLocked;
        set => _isItemCollectionLocked = value;
    }

    public bool TimerDisabled
    {
        get => _timerDisabled;
        set => _timerDisabled = value;
    }

    public bool DeactivateLibrarianDetection
    {
        get => _deactivateLibrarianDetection;
        set => _deactivateLibrarianDetection = value;
    }

    // ----- creation -----

    protected override void Init()
    {
        base.Init();
        _isLoading = true;
        // The override is written back to SelectedDifficulty before anything reads it, so the
        // tutorial flag and the generator path built later agree on the stage.
        int stage = HackCurrentLevel >= 0 ? HackCurrentLevel : SelectedDifficulty;
        SelectedDifficulty = stage;
        IsTutorialLevel = SelectedDifficulty == 0;

        string path = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(StateMachinePrefab is not null, string.Format("{0} has no _stateMachinePrefab\n", path));
        if (StateMachinePrefab is not null)
        {
            _stateMachine = Tools.CreateAndAttachToObject(StateMachinePrefab, Transform);
            DebugTools.Assert(_stateMachine.IsAlive(), string.Format("{0} was not able to create StateMachine instance\n", path));
        }
        Patterns = GetComponent<HWPatterns>();
        DebugTools.Assert(Patterns is not null, string.Format("HWGameManager {0} has no Patterns\n", path));

        // The limit falls back to 0 seconds when the stage has no level info.
        _gameTimer = new Gamelib.Timer(HWGame_Data.GetLevelInfo()?.TimeLimit ?? 0f);
        InitPowerupTypes();

        // These lists are static and outlive the manager, so each Add here needs its matching
        // Remove in OnDestroyed; otherwise the loading screen would keep calling a destroyed
        // manager.
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Add(OnLoadingScreenDissapear);
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(CheckIfLoadingComplete);
    }

    protected override void BeforeFirstFrame() => StartRoutine(DelayStart());

    protected override void OnDestroyed()
    {
        // Gravity and layer collisions are global, so the values saved by DelayStart are put back
        // for whatever scene comes next.
        if (_physicsSaved)
        {
            PhysicsWorld.Gravity = _oldGravity;
            PhysicsWorld.SetLayerCollision(_layerObject, _layerEnvironment, _oldCollisionObjectAndEnvironment);
            PhysicsWorld.SetLayerCollision(_layerObject, _layerObject, _oldCollisionObjectAndObject);
        }
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Remove(OnLoadingScreenDissapear);
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Remove(CheckIfLoadingComplete);
        EngineLog.Info("Average level load time : " + AverageDifference(LoadingScreenStartTimestamp, LoadingScreenFinishTimestamp).ToString(CultureInfo.InvariantCulture));
        EngineLog.Info("Average Assets load time : " + AverageDifference(AssetsSceneManager.AssetManagerStartToLoadTimeStamp,
            AssetsSceneManager.AssetManagerFinishToLoadTimeStamp).ToString(CultureInfo.InvariantCulture));
        EngineLog.Info("Average Track Generator load time : " + AverageDifference(StartToLoadTrackGeneretorTimeStamp,
            FinishToLoadTrackGeneratorTimeStamp).ToString(CultureInfo.InvariantCulture));
        base.OnDestroyed();
    }

    /// <summary>The mean of finish − start over the matching entries; 0 when there are none.</summary>
    public static float AverageDifference(List<float> starts, List<float> finishes)
    {
        // Entries are matched by index and a surplus start at the end is ignored. Starts 2 and 10
        // with finishes 5 and 14 give (3 + 4) / 2 = 3.5.
        int count = Math.Min(starts.Count, finishes.Count);
        if (count == 0)
            return 0f;
        float sum = 0f;
        for (int i = 0; i < count; i++)
            sum += finishes[i] - starts[i];
        return sum / count;
    }

    public bool CheckIfLoadingComplete() => !_isLoading;

    public void OnLoadingScreenDissapear()
    {
        // Closes the loading-time pair that OnDestroyed averages; the music also waits for this
        // moment, so it does not play over the loading screen.
        LoadingScreenFinishTimestamp.Add(EngineTime.RealTimeSinceStartup);
        if (AudioManager.IsValid())
            AudioManager.Instance!.PlayMusic(kGameMusic, 0f, true, false);
    }

    /// <summary>
    /// Each step depends on earlier ones: the tracks need the player, the generators and the loaded
    /// assets, and Reinit needs the blocks. Keep the order when adding a step, and keep _isLoading
    /// last.
    /// </summary>
    private IEnumerator DelayStart()
    {
        // A value outside the array and an empty slot are treated alike: both leave the template
        // null, which logs an error and ends the set-up.
        int character = (int)SelectedCharacter;
        var template = character >= 0 && character < MainCharactersPrefabs.Length ? MainCharactersPrefabs[character] : null;
        if (template is null)
        {
            EngineLog.Error("HWGameManager - no player template for " + SelectedCharacter);
            yield break;
        }
        _mainCharacter = template.Instantiate();
        // Waits a frame at a time until the new player has its Animator, before anything is
        // attached to it.
        while (_mainCharacter.IsAlive() && _mainCharacter.Animator is null)
            yield return null;

        _mainCharacter.GameManager = this;
        if (MainCamera.IsAlive())
            MainCamera!.GameManager = this;
        _secondChancePopupHasAppeared = false;
        _hasUsedSecondChanceThisRun = false;

        _mainCharacterController = MainCharacterControllerPrefab?.Instantiate();
        _mainCharacterControl = MainCharacterControlPrefab?.Instantiate();
        if (_mainCharacterControl is null || _mainCharacterController is null)
        {
            EngineLog.Error("HWGameManager - the player's control or controller template is missing");
            yield break;
        }
        // Links the chain from controller to control to player; the track set-up later resets this
        // control, so it must be attached by then.
        _mainCharacterController.AttachToControl(_mainCharacterControl);
        _mainCharacterControl.AttachToControlledObject(_mainCharacter);
        // The player, the floor generator, each generator's blocks, the items and the first blocks laid each take a
        // frame of their own.
        yield return null;

        string generatorPath = kFloorGeneratorResource + SelectedDifficulty.ToString(CultureInfo.InvariantCulture);
        var floor = GameObjectTools.InstanciateFromRessource<TrackGenerator>(generatorPath);
        // When the stage has no generator resource, the FloorGenerator set in the scene stays in
        // use.
        if (floor is not null)
        {
            FloorGenerator = floor;
            if (FloorsObject.IsAlive())
                floor.Transform.SetParent(FloorsObject!.Transform, true);
        }

        var data = GameData.Instance;
        data.ResetMinigameData();
        // Records the character's cumulative score before play begins, as the tally screen's
        // starting total.
        CP_TallyScreen.sLastTotalPoints = data.GetCurrentCharacterLevelProgression().CumulativeScore;

        var assets = AssetsSceneManager.Instance!;
        assets.Load();
        // Holds back the track preload until the asset manager reports that it has finished.
        while (!assets.IsFinished)
            yield return null;

        // The scene's librarian was placed inactive; the run plays with it (a restart reloads the scene).
        if (Librarian.IsAlive())
            Librarian!.SceneObject.SetActive(true);
        // Stamped after the asset wait, so the logged track time leaves asset loading out.
        StartToLoadTrackGeneretorTimeStamp.Add(EngineTime.RealTimeSinceStartup);

        // Stepped by hand so that its yields become this routine's yields. Its last step registers
        // the player with the librarian, which is why the librarian is activated first.
        var preload = PreloadPathsRoutine();
        while (preload.MoveNext())
            yield return preload.Current;

        StartTutorialRun();
        FinishToLoadTrackGeneratorTimeStamp.Add(EngineTime.RealTimeSinceStartup);

        _layerObject = PhysicsWorld.NameToLayer("c_Object");
        _layerEnvironment = PhysicsWorld.NameToLayer("c_Environment");
        // The current values must be read before the assignments below overwrite them, and the
        // flag is raised only once all three are held.
        _oldGravity = PhysicsWorld.Gravity;
        _oldCollisionObjectAndEnvironment = PhysicsWorld.GetLayerCollision(_layerObject, _layerEnvironment);
        _oldCollisionObjectAndObject = PhysicsWorld.GetLayerCollision(_layerObject, _layerObject);
        _physicsSaved = true;
        PhysicsWorld.Gravity = new Vector3(0f, kGravity, 0f);
        PhysicsWorld.SetLayerCollision(_layerObject, _layerEnvironment, true);
        PhysicsWorld.SetLayerCollision(_layerObject, _layerObject, true);

        // Runs after the preload because it places the player on blocks that must already be laid.
        Reinit(false);
        _isLoading = false;
    }

    // ----- run start -----

    public override void Reinit(bool isRestart)
    {
        base.Reinit(isRestart);
        // Lets UpdatePathGenerator lay floor again; the path length and the list of floors are not
        // reset here.
        TrackComplete = false;
        var player = MainCharacter;
        if (player is null)
            return;
        var floor = FloorGenerator;
        // Puts the player's floor follower at distance 0 of the starting block; the background
        // follower gets the same start on its own track.
        if (floor.IsAlive())
            player.FloorSplineFollowerData.Init(SplineType.eMainCharacter, BlockAt(floor!, StartPathIndex), 0f, floor);
        var background = BackGroundGenerator;
        if (background.IsAlive())
            player.BackgroundSplineFollowerData.Init(SplineType.eMainCharacter, BlockAt(background!, StartPathIndex), 0f, background);
    }

    private static PathComponent? BlockAt(TrackGenerator generator, int index)
    {
        var blocks = generator.PathElementsObjects;
        if (blocks.Count == 0)
            return null;
        // With 4 blocks, index 9 gives block 3 and index -1 gives block 0; the empty list is
        // handled above because Clamp throws when its maximum is below its minimum.
        return blocks[Math.Clamp(index, 0, blocks.Count - 1)];
    }

    /// <summary>
    /// Whatever the reload flag, the base's restart comes first and StartGame follows it.
    /// </summary>
    public override void RestartLevel(bool mustReload)
    {
        base.RestartLevel(mustReload);
        StartGame();
    }

    public void ResetGame() => RestartLevel(true);

    // ----- noise -----

    public void SoundEvent(HWCharacter character, float power, SoundType type) => Librarian?.SoundEvent(character, power, type);

    /// <summary>
    /// Like SoundEvent, passes the noise to the librarian and does nothing when there is none.
    /// </summary>
    public void StaticSoundEvent(HWCharacter character, float power, SoundType type) => Librarian?.StaticSoundEvent(character, power, type);

    // ----- each frame of play -----

    /// <summary>The play step of the flow's game state.</summary>
    internal void UpdateGameplay(float deltaTime)
    {
        // Disabling the timer freezes only the countdown; the total play time below keeps growing.
        if (!_timerDisabled)
            _gameTimer.Update(deltaTime);
        _totalElapsedGameplayTime += deltaTime;
        var hud = HW_HUDData.Instance!;
        hud.GameTimerRatio = _gameTimer.GetPercentTimeLeft();
        // Running out of time loses the run, except in the tutorial, which has no time loss here.
        // The rest of the step still runs in the same frame.
        if (_gameTimer.IsDone() && !IsTutorialLevel)
            EndGame(false);
        UpdatePathGenerator();
        // Spawns come before the timers advance, so a draw sees the timers as the previous frame
        // left them, and timers restarted by a successful draw already receive this frame's time.
        UpdatePowerupSpawns();
        UpdatePowerupTimers(deltaTime);
        UpdateDetectoMeter();
        UpdateHUD(deltaTime);
    }

    /// <summary>Feeds the detection meter the librarian's light and the player's detected ratio.</summary>
    public void UpdateDetectoMeter()
    {
        var librarian = Librarian;
        var player = MainCharacter;
        if (!DetectoMeter.IsAlive() || librarian is null || player is null)
            return;
        var suspect = librarian.GetSuspect(player);
        var throwOut = librarian.CharacterToThrowOut;
        // True only when the librarian is after somebody other than the player; with nobody to
        // throw out it is false.
        bool distraction = throwOut is not null && throwOut != player;
        // A player the librarian holds no record of counts as undetected, with a ratio of 0.
        DetectoMeter!.UpdateDetectoMeter(distraction, librarian.DetectionLight, suspect?.DetectedRatio ?? 0f);
    }

    public void UpdateHUD(float deltaTime)
    {
        var hud = HW_HUDData.Instance!;
        var player = MainCharacter;
        if (player is not null)
        {
            // The tutorial uses a fixed length. Elsewhere 60 is added to the target: a target of
            // 540 gives 600, so 300 travelled shows as 0.5.
            float length = IsTutorialLevel ? 130f : TargetPathLength + 60f;
            // Measured along X only and without sign, so moving either way from the start counts
            // as progress; the ratio is not clamped to 1 here.
            float travelled = MathF.Abs(player.OriginalStartPosition.X - player.Transform.Position.X);
            hud.TrackProgressionRatio = length == 0f ? 0f : travelled / length;
        }
        var control = MainCharacterControl;
        var collector = player?.Collector;
        // If either is missing, the HUD keeps the powerup values it last received.
        if (control is not null && collector is not null)
        {
            hud.CurrentPowerup = collector.ActivePowerupType;
            hud.PercentPowerupLeft = collector.ActivePowerupTimer.GetPercentTimeLeft();
        }
    }
}
