/*
 * Runs one lane-runner attempt from loading to results screen. Init hooks the loading screen and
 * collectable callbacks, then the DelayStart routine builds track, runner, control and camera over
 * many frames and finishes with Reinit, which resets the clocks, HUD, flags and distances. From
 * then on FrameStep drives everything: it measures the distance, lets UpdateGame dispatch on
 * _gameState, and streams track only when that returns true. The handlers move _gameState forward
 * themselves, and _inited holds FrameStep back until the build is complete. Reinit must follow the
 * build, because it uses the generator, runner and control without checking them.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane runner's manager: builds the run (generator, assets, runner, camera link, patterns), answers the loading
/// screen and steps the run's phases each frame. Streaming and the end of a run live in the other parts of the class.
/// </summary>
public partial class BrinewayGameManager : GameManager, ITallyStarScores
{
    /// <summary>
    /// The numeric order matters: AreUrchinHitsIgnored compares with &gt;= Win, so a state inserted
    /// before Win still lets urchins stick and one placed after it does not.
    /// </summary>
    public enum GameState
    {
        Preload = 0,
        Starting = 1,
        InGame = 2,
        SaveMe = 3,
        Win = 4,
        Fail = 5,
        EndScreenIn = 6,
        EndScreen = 7,
    }

    /// <summary>
    /// Count equals the number of values above it, so it has to stay last when an outcome is added.
    /// </summary>
    public enum EndGameType
    {
        None = 0,
        Win = 1,
        FailByClock = 2,
        FailByUrchin = 3,
        Count = 4,
    }

    public const int kNumBlocksToKeepBehindMC = 1;
    public const int kNumUrchinsOfEachTypeToPreload = 35;
    public const int kNumCoinsOfEachTypeToPreload = 30;
    public const int kNumCollectablesOfEachTypeToPreload = 1;
    public const int kScareCardValue = 5;
    public const int kCoinMultiplierValue = 2;

    public const string kGameUIResource = "UIWindow/BW_GameUI";
    public const string kTrackGeneratorResource = "TrackGenerator/BW_TrackGenerator";

    /// <summary>How far along the start block's middle lane the runner is placed.</summary>
    public const float kStartPlacementDistance = 13f;

    /// <summary>
    /// The two phases run back to back, so play begins about 8 seconds after Reinit: 4 in Preload
    /// while the stage popup shows, then 4 in Starting with the countdown.
    /// </summary>
    private const float kPreloadTime = 4f;
    private const float kStartTime = 4f;

    // ----- scene values -----

    public Template<BrinewayMC>?[] _MCPrefabs = [];
    public Template<BrinewayMCControl>? _MCControlPrefab;
    public Template<BrinewayMCController>? _MCControllerPrefab;
    public BrinewayCamera? _brinewayCamera;
    public int _startPathIndex;
    public BrinewayMCController.eLanes _startLane = BrinewayMCController.eLanes.ke_Lane3;
    public float _endWinStartBreakingDistance = 25f;
    public int _lastBlockReverseIndex = 5;
    public TrackGeneratorData_BW? _trackGeneratorData;
    public string[] _urchinResourcePaths = [];
    public string[] _collectableResourcePaths = [];
    public Template? _graphicsPreloaderPrefab;
    public bool IsDebugPatternActivated;
    public bool HackEndGame;
    public EndGameType HackEndType = EndGameType.None;
    public bool HackingEndGame;

    // ----- run state -----

    private GameTimer _gameTimer = new(0f, false);
    private readonly GameTimer _preloadTimer = new(kPreloadTime, false);
    private readonly GameTimer _startTimer = new(kStartTime, false);
    private BWPatterns? _patterns;
    private BrinewayMC? _mainCharacter;
    private BrinewayMCControl? _MCControl;
    private BrinewayMCController? _mainCharacterController;
    private SceneObject? _graphicsPreloader;
    /// <summary>
    /// Set once near the end of DelayStart. It answers the loading screen and opens FrameStep, so
    /// if the build stops early on an error it stays false and the run never steps.
    /// </summary>
    private bool _inited;
    private GameState _gameState = GameState.Preload;

    /// <summary>
    /// Hides the base property with a typed one. The cast yields null when the current manager
    /// belongs to another minigame, so callers need a null check even while a manager exists.
    /// </summary>
    public static new BrinewayGameManager? Instance => IsValid() ? GameManager.Instance as BrinewayGameManager : null;

    public BWPatterns? Patterns => _patterns;

    public TrackGeneratorData_BW? TrackGeneratorData => _trackGeneratorData;

    public string[] UrchinResourcePaths => _urchinResourcePaths;

    public string[] CollectableResourcePaths => _collectableResourcePaths;

    public Template<BrinewayMCControl>? po_MCControlPrefab => _MCControlPrefab;

    public Template<BrinewayMCController>? po_MCControllerPrefab => _MCControllerPrefab;

    public BrinewayCamera? po_BrinewayCamera => _brinewayCamera;

    public GameState CurrentGameState => _gameState;

    public bool IsInited => _inited;

    /// <summary>The run clock (counts up to the stage's game time).</summary>
    public GameTimer GameTimer => _gameTimer;

    public GameTimer StartTimer => _startTimer;

    public BrinewayMC? GetMainCharacter() => _mainCharacter;

    public BrinewayMCControl? GetMainCharacterControl() => _MCControl;

    public BrinewayMCController? GetMainCharacterController() => _mainCharacterController;

    public bool IsGameStarted() => _startTimer.IsFinished();

    public bool IsGameFinishedOrFinishing() =>
        _gameState is GameState.Starting or GameState.Win or GameState.EndScreenIn or GameState.EndScreen;

    public bool IsGameFinishing() => _gameState is GameState.Starting or GameState.Win;

    /// <summary>
    /// Win counts as playable because UpdateGame still steps the run through UpdateEndGameWin in
    /// that state.
    /// </summary>
    public bool IsInPlayableGamePhase() => _gameState is GameState.InGame or GameState.Win;

    /// <summary>Urchins no longer stick once the run is won or lost.</summary>
    public bool AreUrchinHitsIgnored() => _gameState >= GameState.Win;

    /// <summary>
    /// Falls back to 0 when the difficulty has no level row, the same fallback Reinit uses when it
    /// restarts the clock.
    /// </summary>
    public float GetGameTime() => BrineGameManager_Data.GetLevelData(SelectedDifficulty)?.GameTime ?? 0f;

    public PathComponent? GetStartingBlockMC()
    {
        // Null means that no generator exists or no block has been laid yet; a bad index alone
        // never gives null.
        var blocks = TrackGenerator.IsValid() ? TrackGenerator.Instance!.PathElementsObjects : null;
        if (blocks is null || blocks.Count == 0)
            return null;
        if (_startPathIndex < 0 || _startPathIndex >= blocks.Count)
        {
            EngineLog.Error("BrinewayGameManager - start block index " + _startPathIndex + " outside the " + blocks.Count + " laid blocks");
            // The nearest valid block stands in for a bad index: with 5 blocks laid, index 7 gives
            // block 4 and index -1 gives block 0.
            return blocks[Math.Clamp(_startPathIndex, 0, blocks.Count - 1)];
        }
        return blocks[_startPathIndex];
    }

    public float EndSequenceStartBreakingDistance(bool win) => _endWinStartBreakingDistance;

    public void AddTime(float time) => _gameTimer.AddTime(time);

    public void RemoveTime(float time) => _gameTimer.RemoveTime(time);

    // ----- creation -----

    protected override void Init()
    {
        GameObjectTools.InstanciateFromRessource<UIManager>(kGameUIResource);
        base.Init();
        // Pausing stays off during the build; Reinit turns it back on once there is a run to
        // pause.
        BW_HUDData.Instance!.IsPauseEnabled = false;

        _patterns = SceneObject.GetComponent<BWPatterns>();
        DebugTools.Assert(_patterns is not null, string.Format("BrinewayGameManager {0} has no _patterns\n", DebugTools.GetHierarchy(SceneObject)));

        // These hooks are static and outlive the manager, so each one made here needs its
        // counterpart in OnDestroyed. Without that, a destroyed manager would still be called and
        // kept in memory.
        MultiCollectableSpawner.CanSpawnRequest += RequestMultiCollectableSpawnerSpawn;
        Collectable.CollectablesActiveDelegate = CollectablesShouldBeActive;

        // Registers only into an empty list, so a callback that is already there is kept and not
        // joined by a second one.
        if (WidgetLoadingScreen.CallbackLoadingScreenDissapear.Count == 0)
            WidgetLoadingScreen.CallbackLoadingScreenDissapear.Add(OnLoadingScreenDissapear);
        if (WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Count == 0)
            WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(CheckIfLoadingComplete);
    }

    protected override void BeforeFirstFrame()
    {
        // Difficulty 0 is the tutorial. The flag has to be set before DelayStart begins, since
        // Reinit reads it to choose the popup, the HUD and the tutorial commands.
        IsTutorialLevel = SelectedDifficulty == 0;
        StartRoutine(DelayStart());
    }

    protected override void OnDestroyed()
    {
        MultiCollectableSpawner.CanSpawnRequest -= RequestMultiCollectableSpawnerSpawn;
        BecomeTransparentWhenBehindMC.sCameraTransform = null;
        BecomeTransparentWhenBehindMC.sMainCharacterTransform = null;
        // The delegate is a single slot, not a list. Comparing first means that a manager being
        // destroyed clears only its own handler and leaves one that another manager has since put
        // there.
        if (Collectable.CollectablesActiveDelegate == CollectablesShouldBeActive)
            Collectable.CollectablesActiveDelegate = null;
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Remove(OnLoadingScreenDissapear);
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Remove(CheckIfLoadingComplete);
        base.OnDestroyed();
    }

    /// <summary>
    /// Turns true in the same step that ends DelayStart, so the loading screen waits for the track,
    /// the runner and its control.
    /// </summary>
    public bool CheckIfLoadingComplete() => _inited;

    public void OnLoadingScreenDissapear()
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.PlayMusic("Music.Game.Brine.GH_Grimh_Brine", 1.5f, true, false);
        // Unhooks itself after one call, so this manager does not start the music again when a
        // later loading screen goes away.
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Remove(OnLoadingScreenDissapear);
    }

    private IEnumerator DelayStart()
    {
        // A generator that already exists is kept, and _trackGeneratorData then keeps its scene
        // value. Otherwise the difficulty is appended to the resource name: difficulty 2 loads
        // "TrackGenerator/BW_TrackGenerator2".
        if (!TrackGenerator.IsValid())
        {
            string path = kTrackGeneratorResource + SelectedDifficulty.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var data = GameObjectTools.InstanciateFromRessource<TrackGeneratorData_BW>(path);
            if (data is not null)
                _trackGeneratorData = data;
        }
        var assets = AssetsSceneManager.Instance!;
        assets.Load();

        // Everything below needs the assets, so the routine gives up one frame at a time until the
        // loader reports that it has finished.
        while (!assets.IsFinished)
            yield return null;

        var generator = TrackGenerator.Instance!;
        var character = (int)SelectedCharacter;
        // The character's enum value is the index into the template array. A value out of range
        // and an empty slot both end as null and take the same error exit.
        var runnerTemplate = character >= 0 && character < _MCPrefabs.Length ? _MCPrefabs[character] : null;
        if (runnerTemplate is null)
        {
            EngineLog.Error("BrinewayGameManager - no runner template for " + SelectedCharacter);
            // Leaving here keeps _inited false, so the loading check never reports completion and
            // FrameStep does nothing.
            yield break;
        }
        _mainCharacter = runnerTemplate.Instantiate();
        RegisterGameObject(_mainCharacter.SceneObject);
        if (_brinewayCamera.IsAlive())
        {
            RegisterGameObject(_brinewayCamera!.SceneObject);
            BecomeTransparentWhenBehindMC.sCameraTransform = _brinewayCamera.Transform;
        }
        BecomeTransparentWhenBehindMC.sMainCharacterTransform = _mainCharacter.Transform;
        // Kinematic, so that gravity and collisions cannot move the body while there is no track
        // under it yet.
        _mainCharacter.SetKinematic(true);
        generator.EndCallBack += EndCallBack;
        generator.IsLoadedFromResources = true;
        // The runner, the level's blocks and the items each take a frame of their own, and the first track a frame a block.
        yield return null;

        // The nested routine is stepped by hand and each of its yields is passed on, which spreads
        // its work over frames and lets nothing below start before it ends.
        var preload = generator.PreloadLevel(false);
        while (preload.MoveNext())
            yield return preload.Current;
        yield return null;

        var presort = PresortPatternLists();
        while (presort.MoveNext())
            yield return presort.Current;

        // The first track is laid a block a frame.
        var lay = generator.LayFirstTrack(ZoneBit(ZoneNumberAt(0)), 0);
        while (lay.MoveNext())
            yield return lay.Current;
        var row = BrineGameManager_Data.GetLevelData(SelectedDifficulty);
        float[] zones = row?.DistanceToTravelPerZone ?? [];
        // Keeps only as many distances as there are environments, and the reverse: 3 environments
        // with 5 distances keep the first 3. A missing level row gives an empty array.
        int n = Math.Min(generator.EnvironnementIndexes.Count, zones.Length);
        _distanceToTravelPerZone = zones.AsSpan(0, n).ToArray();

        // The model may arrive after the body, through OnModelDownloaded. The camera target below
        // dereferences the animator, so the routine waits here for it.
        while (!_mainCharacter.Animator.IsAlive())
            yield return null;

        _mainCharacterController = _MCControllerPrefab?.Instantiate();
        _MCControl = _MCControlPrefab?.Instantiate();
        if (_MCControl is null || _mainCharacterController is null)
        {
            EngineLog.Error("BrinewayGameManager - the runner's control or controller template is missing");
            yield break;
        }
        // The chain is joined from the input side down: controller to control, then control to
        // runner. Reinit later resets the control, so both links have to exist by then.
        _mainCharacterController.AttachToControl(_MCControl);
        _MCControl.AttachToControlledObject(_mainCharacter);
        if (_brinewayCamera.IsAlive())
        {
            _brinewayCamera!.Target = _mainCharacter.Animator!.Transform;
            _brinewayCamera.MC = _mainCharacter;
        }
        // Current and target lane start out equal, so the runner has no lane change pending.
        _MCControl.pe_CurrentLane = _startLane;
        _MCControl.pe_TargetLane = _startLane;
        _inited = true;
        if (_graphicsPreloaderPrefab is not null)
        {
            _graphicsPreloader = _graphicsPreloaderPrefab.Instantiate();
            var warmUp = _graphicsPreloader.GetComponent<TrackGeneratorGraphicPreloader>();
            if (warmUp is not null)
            {
                // Copied into a new list so that AddRange does not add the start and end blocks to
                // the generator's own list of templates.
                var templates = new List<PathComponent>(generator.PathComponentPrefabs);
                templates.AddRange(generator.StartPathComponentPrefabs);
                templates.AddRange(generator.EndPathComponentPrefabs);
                warmUp.PreloadPathComponents(templates);
            }
        }
        // There is no yield between setting _inited and this call, so FrameStep cannot run on a
        // run that is only half reset.
        Reinit(false);
    }

    // ----- run start -----

    public override void Reinit(bool isRestart)
    {
        base.Reinit(isRestart);
        if (_mainCharacterController.IsAlive())
            _mainCharacterController!.Enabled = true;
        HackEndGame = false;
        HackEndType = EndGameType.None;
        HackingEndGame = false;
        // Flags left over from the previous run are cleared before anything below can act on them;
        // a leftover StopSpawningBlocks, for instance, would carry over into the new run.
        NeedToSpawnEndBlock = false;
        StopSpawningBlocks = false;
        _endGameDone = false;
        _winBrakingValidated = false;

        var data = GameData.Instance;
        // Read before ResetMinigameData, so the tally screen starts from the total as it stood
        // before the reset.
        CP_TallyScreen.sLastTotalPoints = data.GetCurrentCharacterLevelProgression().CumulativeScore;
        data.ResetMinigameData();

        var generator = TrackGenerator.Instance!;
        // On the first start DelayStart has just laid the track, so only a restart lays it again.
        // It has to happen before the runner is placed, because placement looks up the start
        // block.
        if (isRestart)
            generator.InitLevel(ZoneBit(ZoneNumberAt(_currentZoneIndex)), 0);

        var row = BrineGameManager_Data.GetLevelData(SelectedDifficulty);
        var mc = _mainCharacter!;
        // Without a level row both the top speed and the game time become 0 instead of throwing.
        mc.TopSpeed = row?.MainCharacterTopSpeed ?? 0f;

        if (!IsTutorialLevel)
            MessagePopup.ShowPopup("CP_Message_Stage", null, SelectedDifficulty);

        var hud = BW_HUDData.Instance!;
        hud.IsPauseEnabled = true;
        _gameTimer.Restart(row?.GameTime ?? 0f);
        _startTimer.Restart();
        _preloadTimer.Restart();

        if (mc.Animator.IsAlive())
            mc.Animator!.SetBool("Ride", false);
        mc.SetColliderType(BrinewayMC.ColliderType.Normal);

        // Resets the spline follower, so it must come before the distance bookkeeping at the end
        // of this method, which reads the follower's distance and path.
        PlaceRunnerOnStartBlock();

        var control = _MCControl!;
        control.Init();
        control.Reset();
        control.RestartStateMachine();

        _gameState = GameState.Preload;
        UpdateHUD(0f);
        BrinewayCamera.Instance?.StartGame();
        ActivateObjectNow();

        // The countdown, gauge and clock stay hidden through Preload. UpdatePreloadGame shows the
        // countdown, and UpdateStartGame swaps it for the gauge and clock, except in the tutorial.
        hud.IsStartTimerObjectVisible = false;
        hud.IsUrchinGaugeVisible = false;
        hud.UrchinCount = 0;
        hud.ClockStarted = false;
        hud.IsGameTimerVisible = false;

        if (IsTutorialLevel)
        {
            var tutorial = BW_TutorialManager.Instance;
            if (tutorial is not null)
            {
                // Reset comes first, so that the start command acts on a fresh tutorial and its
                // effect is not wiped.
                tutorial.Reset();
                BW_TutorialScreen.ProcessGameCommand(tutorial.TutorialCommandOnStart);
            }
        }

        _secondChancePopupHasAppeared = false;
        _hasUsedSecondChanceThisRun = false;
        _win = false;
        _currentZoneIndex = 0;

        var follower = mc.SplineFollowerData;
        // The follower's distance at the start is the zero point of the run. Track ahead is
        // measured from there: 120 units of first blocks and an offset of 13 leave 107 spawned in
        // front of the runner.
        _initialDistanceOffset = follower.SplineDistance;
        _distanceTravelled = 0f;
        _distanceBlocksSpawned = GetFirstBlocksSplineLength() - _initialDistanceOffset;
        _distanceToTravel = GetDistanceReachForNextZoneIndex(-1);
        _lastMCBlock = follower.GetPath();
        hud.TrackProgressionRatio = 0f;
    }

    /// <summary>Puts the runner on the start block's middle lane, facing along it.</summary>
    private void PlaceRunnerOnStartBlock()
    {
        var mc = _mainCharacter!;
        var follower = mc.SplineFollowerData;
        // The follower is put at the very start of the block, and the body is then moved
        // kStartPlacementDistance further along, so the two points also give the facing direction.
        follower.Init(SplineType.eBrinewayLane_03, GetStartingBlockMC(), 0f);
        var from = follower.GetCurrentPosition();
        var to = follower.GetNextPosition(kStartPlacementDistance);
        var direction = to - from;
        // Two points that almost coincide give no direction to look along, so the runner then
        // keeps its old rotation and is only moved.
        if (direction.SqrMagnitude > GamelibConstants.kf_AlmostZero)
            mc.SetRotation(Quaternion.LookRotation(direction, Vector3.Up));
        mc.SetPosition(to);
    }

    public override void RestartLevel(bool mustReload)
    {
        base.RestartLevel(mustReload);
        StartGame();
    }

    // ----- each frame -----

    protected override void FrameStep()
    {
        // The _inited test protects the lines below, which use the generator without a null check
        // while DelayStart may still be building it.
        if (GameFlowManager.IsPaused() || !_inited)
            return;
        base.FrameStep();
        // Measured before the state update and the streaming, so both work with this frame's
        // distance.
        UpdateDistanceTravelled();

        var generator = TrackGenerator.Instance!;
        bool updateGame = UpdateGame();
        // Streaming needs a handler that returned true, which the Preload, Starting, Fail and end
        // screen states never do. In the tutorial it also stops while HasSpawnStartingBlocks is
        // set, and the last-block check in the else branch runs instead.
        if (updateGame && (!IsTutorialLevel || !generator.HasSpawnStartingBlocks))
        {
            UpdateStreaming();
            UpdateHUD(0f);
        }
        else
        {
            UpdateHUD(0f);
            if (IsTutorialLevel)
                EndRunOnTheLastBlock();
        }
    }

    public virtual bool UpdatePreloadGame()
    {
        // Returns false even on the frame that changes state, so no track is streamed before play
        // begins.
        if (_preloadTimer.UpdateTimer(EngineTime.DeltaTime))
        {
            MessagePopup.CloseCurrentPopup();
            _gameState = GameState.Starting;
            PlaySound("SFX.Game.Voices.StartBrine.VO_GVPL_08_Brine_Getset");
            BW_HUDData.Instance!.IsStartTimerObjectVisible = true;
        }
        return false;
    }

    public virtual bool UpdateStartGame()
    {
        // Once the countdown is over this does nothing, so the switch to InGame and its HUD
        // changes happen a single time per Restart of the timer.
        if (_startTimer.IsFinished())
            return false;
        bool done = _startTimer.UpdateTimer(EngineTime.DeltaTime);
        var hud = BW_HUDData.Instance!;
        if (done)
        {
            _gameState = GameState.InGame;
            hud.IsStartTimerObjectVisible = false;
            hud.IsUrchinGaugeVisible = !IsTutorialLevel;
            hud.IsGameTimerVisible = !IsTutorialLevel;
            hud.ClockStarted = !IsTutorialLevel;
        }
        // Rounded up so that the player sees whole seconds: 2.3 seconds left shows 3, and 1
        // appears until the time is used up.
        hud.StartGameTimer = (int)MathF.Ceiling(_startTimer.GetTimeLeft());
        return false;
    }

    public virtual bool UpdateGame()
    {
        // One handler runs per frame, so a handler that changes _gameState hands over on the next
        // frame. SaveMe and EndScreen fall to the default and simply wait.
        switch (_gameState)
        {
            case GameState.Preload:
                return UpdatePreloadGame();
            case GameState.Starting:
                return UpdateStartGame();
            case GameState.InGame:
                return UpdateInGame();
            case GameState.Win:
                return UpdateEndGameWin();
            case GameState.Fail:
                return UpdateEndGameFail();
            case GameState.EndScreenIn:
                UpdateEndScreenIn();
                return false;
            default:
                return false;
        }
    }

    private bool UpdateInGame()
    {
        if (_gameTimer.UpdateTimer(EngineTime.DeltaTime))
        {
            // Running out of time only raises a flag on the runner; _gameState is not changed
            // here. Returning false also stops streaming for this frame.
            _mainCharacter?.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.FailByClock);
            return false;
        }
        return true;
    }

    private bool UpdateEndGameFail()
    {
        // Fail lasts a single step: the next frame runs UpdateEndScreenIn, which handles wins and
        // losses alike.
        _gameState = GameState.EndScreenIn;
        return false;
    }

    private void UpdateEndScreenIn()
    {
        BW_HUDData.Instance!.IsPauseEnabled = false;
        MessagePopup.CloseCurrentPopup();
        // Leaving EndScreenIn at once makes this method run only once per run. It is also done
        // before RestartLevel, since setting it afterwards would overwrite the state a restart
        // puts in place.
        _gameState = GameState.EndScreen;
        if (IsTutorialLevel)
        {
            // A lost tutorial has no results screen: play it again.
            if (!_win)
                RestartLevel(false);
            // A won tutorial ends here too, without a tally screen or jingle.
            return;
        }
        GameUIManager.Instance?.ShowTallyScreen();
        if (AudioManager.IsValid())
        {
            var audio = AudioManager.Instance!;
            audio.PlayMusic(_win ? "Music.Game.Win.GH_Grimh_Victory_Jingle" : "Music.Game.Lose.GH_Grimh_Fail_Jingle", 0f, true, false);
            // Queued behind the jingle, so the level music returns once the jingle is over.
            audio.QueueMusic("Music.Game.Brine.GH_Grimh_Brine");
        }
    }

    private static void PlaySound(string path)
    {
        // Stays silent when there is no audio manager or the path has no node, so callers need no
        // checks.
        if (AudioManager.IsValid())
            AudioManager.Instance!.GetAudioNode(path)?.Play();
    }

    /// <summary>
    /// Changes the field alone; timers, HUD and flags stay as they were, so a test has to prepare
    /// them itself.
    /// </summary>
    internal void SetGameStateForTests(GameState state) => _gameState = state;
}
