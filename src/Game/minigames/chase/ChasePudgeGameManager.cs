/*
 * Runs a chase from loading through its end phases. Init spawns and links the player's pieces,
 * then a routine loads the track generator, assets and mascot rig and calls Reinit, whose
 * DelayStart routine prepares the run. Setting _inited at the end of DelayStart opens FrameStep,
 * which steps the shared timers and dispatches on _state: a countdown, the game itself, then the
 * remaining phases. The run leaves play when the game clock runs out or the ride timer finishes; a
 * finished ride is the win. A restart reuses the same player and mascot, so DelayStart has to
 * clear what the last run left on them.
 */
using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>
/// The chase's manager: builds the run (player, control, input, stage generator, mascot rig), answers the loading
/// screen, sets every run up and steps the run's phases each frame with the game clock and the ride timer, lays
/// blocks along the mascot and slows the mascot in the last 30 s.
/// </summary>
public partial class ChasePudgeGameManager : GameManager, ITallyStarScores
{
    /// <summary>
    /// The numeric order carries meaning: EndTutorial compares with ke_EndTransitionIn to tell
    /// whether the run is already ending, so 3 and above must remain ending phases. FrameStep
    /// handles ke_Start and ke_Game by name and sends the other values, ke_SaveMe included, to
    /// UpdateEndPhases.
    /// </summary>
    public enum eState
    {
        ke_Start = 0,
        ke_Game = 1,
        ke_SaveMe = 2,
        ke_EndTransitionIn = 3,
        ke_EndTransition = 4,
        ke_SkippingTransitionIn = 5,
        ke_SkippingTransition = 6,
        ke_SkippingTransitionOut = 7,
        ke_EndGameScreensIn = 8,
        ke_EndGameScreens = 9,
    }

    [Serializable]
    public class UITweenInfo
    {
        public UiTween? mo_Tweener;
        public bool mb_Direction;
    }

    public const float kTempEndTransitionTime = 1.0f;
    public const float kTempSkipTransitionTime = 1.0f;
    public const float kGameTimeLeftToStopSpawnNoEndingBlocks = 15.0f;
    public const float kRideTimeLeftToStopSpawnNoEndingBlocks = 5.0f;
    public const float kTimeLeftToStartTimerSound = 10.0f;
    public const float kTimeLeftToStartSlowingDownPudge = 30.0f;
    /// <summary>
    /// A fraction of the base speed for each second below the threshold, applied linearly and not
    /// compounded: 10 s below it takes off 10 %.
    /// </summary>
    public const float kPudgePercentTopSpeedReductionPerSecondAfterTimeLeftToStartSlowingDownPudge = 0.01f;
    /// <summary>
    /// Compared with the fraction of game time left, so 0.5 means half: in a 90 s run the mascot
    /// becomes catchable with 45 s on the clock.
    /// </summary>
    public const float kf_TimeLeftPercentToPudgeCatchable = 0.5f;
    public const float ki_DelayToShowTutorialCompleteScreen = 3.0f;

    public const string kTrackGeneratorResource = "CP_TrackGenerator/TrackGenerator{0}";
    public const string kPudgeControlName = "Pudge_Control";
    public const string kMusic = "Music.Game.Run.BackgroundMusic";
    public const string kTimerTickSample = "SFX.UI.GameManager.TimerTick.PF_SFX_UI_Timer";
    public const int kAllEnvironments = 16777215;

    /// <summary>Where the player's pieces are made, out of sight until the run places them.</summary>
    public static readonly Vector3 kSpawnPosition = new(0f, 100000f, 0f);

    private readonly GameTimer[] _powerupTimers = new GameTimer[(int)CollectableType.Count];
    private readonly int[] _powerupProbabilities = [100, 100, 100, 100, 100, 100, 0];

    // ----- scene values -----

    public Template<ChasePudgeMC>?[] _chasePudgeMCPrefabs = [];
    public Template<ChasePudgeMCControl>? mo_ChasePudgeMCControlPrefab;
    public Template<ChasePudgeMCController>? mo_ChasePudgeMCControllerPrefab;
    public eState _state = eState.ke_Start;
    public bool _isTutorialForced;
    /// <summary>
    /// Index into the generator's list of laid blocks. It sets where the mascot starts and also
    /// feeds the early test in MustSpawnNextBlock, so raising it changes when blocks are laid.
    /// </summary>
    public int _pathIndexToPudgeStart;
    public int _pathIndexToMCStart;
    /// <summary>
    /// How many blocks at the end of the laid list trigger the next one: with 2, the mascot
    /// standing on either of the last two asks for another block.
    /// </summary>
    public int _lastBlockReverseIndex = 2;
    public SceneObject?[] mto_SkipTransitionGameObjects = [];
    public SceneObject?[] mto_VictoryGameObjects = [];
    public SceneObject?[] mto_LoseGameObjects = [];
    public SceneObject?[] mto_EndGameGameObjects = [];
    public UITweenInfo[] mto_VictoryUITweens = [];
    public Template? PudgePrefab;
    public bool HackInvincibility;
    public bool HackEraseSave;
    public bool HackEndGame;
    public bool HackVictory;
    public bool IsForceSecondChancePopup;

    // ----- run state -----

    public PudgeControl? PudgeControl;
    private ChasePudgeMCControl? _chasePudgeMCControl;
    private ChasePudgeMCController? _chasePudgeMCController;
    private ChasePudgeMC? _mainCharacter;
    private GameUIManager? _HUD;
    private ChasePudgeCameraManager? _chasePudgeCamera;
    /// <summary>
    /// Set as the last part of a successful DelayStart. Until then FrameStep does nothing and the
    /// loading screen's check gets false.
    /// </summary>
    private bool _inited;
    // The first set-up lays the first track a block a frame, and the held objects are turned on once the run is set up.
    private bool _firstSetUp;
    private Timer _gameTimer = new();
    private Timer _rideTimer = new();
    private Timer _stateTimer = new();
    /// <summary>
    /// Latch for the final stretch. FrameStep tests it before setting IsNearEndGame, so its own
    /// time check tells the generator once instead of each frame; RestartLevel clears it for the
    /// next run.
    /// </summary>
    private bool _isNearEndGame;
    private bool _win;
    private bool _isTrackGeneratorSpawnEndingBlock;
    /// <summary>
    /// Decides what an empty game clock means: false leads to StartSaveMe, true leads straight to
    /// Fail. DelayStart clears it for each run.
    /// </summary>
    private bool _secondChancePopupHasAppeared;
    private bool _hasUsedSecondChanceThisRun;
    private float _endWinSequenceStartBreakingDistance = 20f;
    private float _endFailSequenceStartBreakingDistance = 35f;
    private float _endFailSequenceEndBreakingDistance = 10f;
    private int _difficultyLevel;
    private AudioSamplePlayer? _timerTickAudioSample;
    private bool _isRideTimerActive;

    public ChasePudgeGameManager()
    {
        // The enum's order matters here: types placed before ScareCard get 15 and ScareCard and
        // those after it get 0, so inserting a type changes which side it falls on.
        for (int i = 0; i < _powerupTimers.Length; i++)
            _powerupTimers[i] = new GameTimer(i < (int)CollectableType.ScareCard ? 15f : 0f, false);
    }

    /// <summary>
    /// Hides the base Instance with a typed one, and gives null both when no manager is valid and
    /// when the current manager is of another type.
    /// </summary>
    public static new ChasePudgeGameManager? Instance => IsValid() ? GameManager.Instance as ChasePudgeGameManager : null;

    public IReadOnlyList<SceneObject?> pto_VictoryGameObjects => mto_VictoryGameObjects;

    public IReadOnlyList<SceneObject?> pto_LoseGameObjects => mto_LoseGameObjects;

    public IReadOnlyList<SceneObject?> pto_EndGameGameObjects => mto_EndGameGameObjects;

    public bool SecondChancePopupHasAppeared => _secondChancePopupHasAppeared;

    public bool HasUsedSecondChanceThisRun => _hasUsedSecondChanceThisRun;

    public eState State => _state;

    public bool IsInited => _inited;

    public Timer GameTimer => _gameTimer;

    public Timer RideTimer => _rideTimer;

    public Timer StateTimer => _stateTimer;

    public IReadOnlyList<GameTimer> PowerupTimers => _powerupTimers;

    public IReadOnlyList<int> PowerupProbabilities => _powerupProbabilities;

    public GameUIManager? HUD => _HUD;

    public bool Win => _win;

    public int DifficultyLevel => _difficultyLevel;

    /// <summary>The invincibility switch, which acts only in a development build.</summary>
    public bool IsInvincibilityHackOn => HackInvincibility && Application.IsDevelopmentBuild;

    public bool IsNearEndGame
    {
        get => _isNearEndGame;
        set
        {
            // Only setting true has an effect outside this class: it makes the generator drop its
            // no-ending blocks. Setting false merely clears the latch and does not bring those
            // blocks back.
            if (value && TrackGenerator.IsValid())
                TrackGenerator.Instance!.DisableNoEndingBlock();
            _isNearEndGame = value;
        }
    }

    public bool IsRideTimerActive
    {
        get => _isRideTimerActive;
        set
        {
            // The HUD receives the value only at the moment it is set, so code that writes the
            // field directly would leave the HUD showing the old one.
            _isRideTimerActive = value;
            if (CP_HUDData.Instance is CP_HUDData hud)
                hud.IsRideTimerActive = value;
        }
    }

    // ----- stage row -----

    private static DifficultyLevel? Row => ChasePudgeGameManager_Data.GetDifficultyLevel(SelectedDifficulty);

    /// <summary>
    /// Like the getters below, this looks the row up again on each call and falls back to 0 when
    /// the selected difficulty has no row.
    /// </summary>
    public float GetObstacleSpawnPercent() => Row?.ObstacleSpawnPercent ?? 0f;

    public float GetGameTime() => Row?.GameTime ?? 0f;

    public float GetMainCharacterTopSpeed() => Row?.MainCharacterTopSpeed ?? 0f;

    public float GetPudgeSpeedDifference() => Row?.PudgeSpeedDifferenceFactor ?? 0f;

    public float GetPudgeRideDifficulty() => Row?.PudgeRideDifficulty ?? 0f;

    public float GetPudgeGrabTimer() => Row?.PudgeGrabTimer ?? 0f;

    /// <summary>The ride's length: the row's ride time plus or minus a random amount up to its variation.</summary>
    public float GetTimeToRidePudge()
    {
        var row = Row;
        if (row is null)
            return 0f;
        // The sign and the size are drawn separately, so the result spreads to both sides of the
        // base: a ride time of 10 with a variation of 2 gives between 8 and 12. DelayStart draws
        // it once per run.
        float sign = EngineRandom.Range(0, 2) == 0 ? -1f : 1f;
        return row.TimeToRidePudge + sign * EngineRandom.Range(0f, row.TimeToRidePudgeVariation);
    }

    /// <summary>
    /// The difference is subtracted as a plain speed although the row calls it a factor: a player
    /// speed of 20 and a difference of 2 give the mascot 18. A negative difference would make it
    /// faster than the player.
    /// </summary>
    public float GetPudgeTopSpeedForLevel() => GetMainCharacterTopSpeed() - GetPudgeSpeedDifference();

    /// <summary>The mascot's top speed with the game time left: its base, reduced by 1 % per second below 30 s.</summary>
    public float GetPudgeTopSpeed(float af_TimeLeft)
    {
        float top = GetPudgeTopSpeedForLevel();
        // With 20 s left the factor is 1 - 10 * 0.01 = 0.9, and with 0 s left it is 0.7. The speed
        // is worked out from the base each time, so calling this every frame does not pile up
        // reductions.
        if (af_TimeLeft < kTimeLeftToStartSlowingDownPudge)
            top *= 1f - (kTimeLeftToStartSlowingDownPudge - af_TimeLeft) * kPudgePercentTopSpeedReductionPerSecondAfterTimeLeftToStartSlowingDownPudge;
        return top;
    }

    /// <summary>
    /// _win stays false until a win is declared, so asking earlier gives the losing distance, 35 by
    /// default, instead of the winning 20.
    /// </summary>
    public float EndSequenceStartBreakingDistance => _win ? _endWinSequenceStartBreakingDistance : _endFailSequenceStartBreakingDistance;

    public float EndFailSequenceEndBreakingDistance => _endFailSequenceEndBreakingDistance;

    public bool IsFinished() => _isTrackGeneratorSpawnEndingBlock;

    public ChasePudgeMC? GetMainCharacter() => _chasePudgeMCControl.IsAlive() ? _chasePudgeMCControl.ControlledObject : null;

    /// <summary>
    /// IsAlive is tested before the reference is handed out, so callers get a plain null for a
    /// control that is missing or no longer alive and need one null check.
    /// </summary>
    public ChasePudgeMCControl? GetMainCharacterControl() => _chasePudgeMCControl.IsAlive() ? _chasePudgeMCControl : null;

    public ChasePudgeMCController? GetMainCharacterController() => _chasePudgeMCController.IsAlive() ? _chasePudgeMCController : null;

    public Pudge? GetPudge() => PudgeControl.IsAlive() ? PudgeControl.ControlledObject : null;

    public bool CheckIfLoadingComplete() => _inited;

    public bool IsTrackGeneratorLoaded() => TrackGenerator.IsValid() && IsActivated;

    public PathComponent? GetStartingBlock() => LaidBlock(_pathIndexToPudgeStart);

    public PathComponent? GetStartingBlockMC() => LaidBlock(_pathIndexToMCStart);

    private static PathComponent? LaidBlock(int index)
    {
        // Gives null only when there is no generator or nothing is laid. An index outside the list
        // is logged and clamped, so a bad scene value still yields a block: index 9 with 5 blocks
        // gives the one at 4.
        var blocks = TrackGenerator.IsValid() ? TrackGenerator.Instance!.PathElementsObjects : null;
        if (blocks is null || blocks.Count == 0)
            return null;
        if (index < 0 || index >= blocks.Count)
        {
            EngineLog.Error("ChasePudgeGameManager - start block index " + index + " outside the " + blocks.Count + " laid blocks");
            return blocks[Math.Clamp(index, 0, blocks.Count - 1)];
        }
        return blocks[index];
    }

    public bool IsInPlayableGamePhase() => _state == eState.ke_Game;

    public void AddTime(float af_Time) => _gameTimer.AddTime(af_Time);

    public void UpdatePowerupTimers(float af_Elapsed)
    {
        foreach (var timer in _powerupTimers)
            timer.UpdateTimer(af_Elapsed);
    }

    // ----- creation -----

    protected override void Init()
    {
        base.Init();
        if (_isTutorialForced)
            SelectedDifficulty = 0;
        // Difficulty 0 is the tutorial, which is why forcing the tutorial above has to happen
        // before this test.
        IsTutorialLevel = SelectedDifficulty == 0;
        _gameTimer = new Timer();
        _rideTimer = new Timer();
        _stateTimer = new Timer();

        // A missing template gives null here rather than an exception. The links below are then
        // skipped, and DelayStart reports a missing control or body when it tries to set the run
        // up.
        _chasePudgeMCController = Spawn(mo_ChasePudgeMCControllerPrefab);
        _chasePudgeMCControl = Spawn(mo_ChasePudgeMCControlPrefab);
        int character = (int)SelectedCharacter;
        // The selected character is used as an index into the prefab list, so the list must follow
        // the enum's order. A value outside it gives no template and is logged.
        var bodyTemplate = character >= 0 && character < _chasePudgeMCPrefabs.Length ? _chasePudgeMCPrefabs[character] : null;
        if (bodyTemplate is null)
            EngineLog.Error("ChasePudgeGameManager - no player template for " + SelectedCharacter);
        _mainCharacter = Spawn(bodyTemplate);

        if (_chasePudgeMCControl is not null)
            RegisterGameObject(_chasePudgeMCControl.SceneObject);
        if (_mainCharacter is not null)
            RegisterGameObject(_mainCharacter.SceneObject);
        // Input reaches the body through two links, controller to control and control to body, and
        // each is made only when both of its ends were spawned.
        if (_chasePudgeMCController is not null && _chasePudgeMCControl is not null)
            _chasePudgeMCController.AttachToControl(_chasePudgeMCControl);
        if (_chasePudgeMCControl is not null && _mainCharacter is not null)
            _chasePudgeMCControl.AttachToControlledObject(_mainCharacter);

        // Objects are made to pass through the environment and through one another. The pairs are
        // changed only when both names resolve, since a negative index means the layer does not
        // exist.
        int objectLayer = PhysicsWorld.NameToLayer("c_Object");
        int environmentLayer = PhysicsWorld.NameToLayer("c_Environment");
        if (objectLayer >= 0 && environmentLayer >= 0)
        {
            PhysicsWorld.SetLayerCollision(objectLayer, environmentLayer, false);
            PhysicsWorld.SetLayerCollision(objectLayer, objectLayer, false);
        }

        // Input stays off until the countdown ends; UpdateStart turns this object back on as it
        // enters ke_Game.
        if (_chasePudgeMCController is not null)
            _chasePudgeMCController.SceneObject.SetActive(false);

        // These callback lists are static and outlive this manager, so what is added here must be
        // removed in OnDestroyed.
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Add(OnLoadingScreenDissapear);
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(CheckIfLoadingComplete);
    }

    private static T? Spawn<T>(Template<T>? ao_Template) where T : Component
    {
        if (ao_Template is null)
            return null;
        // Expects T to sit where the template's Instantiate can return it; the piece is moved at
        // once to the far spawn point and waits there for PlaceRunners.
        var component = ao_Template.Instantiate();
        component.Transform.Position = kSpawnPosition;
        component.Transform.Rotation = Quaternion.Identity;
        return component;
    }

    protected override void OnDestroyed()
    {
        // Undoes the static hooks set in Init, BeforeFirstFrame and DelayStart; a hook left behind
        // would keep calling into, or holding on to, a destroyed run.
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Remove(OnLoadingScreenDissapear);
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Remove(CheckIfLoadingComplete);
        SimpleObjectSpawnable.CanSpawnRequest -= RequestSpawnableSpawn;
        // This delegate is a single slot, not a list. It is cleared only while it still points at
        // this instance's handler, so a handler installed since by another manager survives.
        if (MultiCollectableSpawner.CanSpawnRequest == RequestMultiCollectableSpawnerSpawn)
            MultiCollectableSpawner.CanSpawnRequest = null;
        Coin.CoinsActiveDelegate = null;
        Collectable.CollectablesActiveDelegate = null;
        BecomeTransparentWhenBehindMC.sCameraTransform = null;
        BecomeTransparentWhenBehindMC.sMainCharacterTransform = null;
        if (TrackGenerator.IsValid())
            TrackGenerator.Instance!.EndCallBack -= EndCallBack;
        base.OnDestroyed();
    }

    protected override void BeforeFirstFrame()
    {
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsGameTimerVisible = !IsTutorialLevel;
        _HUD = GameUIManager.Instance;
        _chasePudgeCamera = ChasePudgeCameraManager.Instance;
        // The two spawn hooks differ: the first is added to whatever is subscribed, the second
        // replaces the current handler. OnDestroyed mirrors that difference.
        SimpleObjectSpawnable.CanSpawnRequest += RequestSpawnableSpawn;
        MultiCollectableSpawner.CanSpawnRequest = RequestMultiCollectableSpawnerSpawn;
        _isNearEndGame = false;
        StartRoutine(WaitForTrackGeneratorLoading());
    }

    private IEnumerator WaitForTrackGeneratorLoading()
    {
        // A generator that already exists is kept. Otherwise one is made from the resource whose
        // name carries the difficulty, so difficulty 3 loads TrackGenerator3, and a frame passes
        // before it is tested again.
        if (!TrackGenerator.IsValid())
        {
            string path = string.Format(CultureInfo.InvariantCulture, kTrackGeneratorResource, SelectedDifficulty);
            if (GameObjectTools.InstanciateFromRessource<TrackGenerator>(path) is null)
                EngineLog.Error("ChasePudgeGameManager - no track generator at " + path);
            yield return null;
        }
        if (!TrackGenerator.IsValid())
            yield break;
        var assets = AssetsSceneManager.Instance!;
        assets.Load();
        // The mascot and the blocks are created only after the asset manager reports that it has
        // finished. The early exits from here on never reach Reinit, so _inited remains false.
        while (!assets.IsFinished)
            yield return null;

        if (PudgePrefab is null)
        {
            EngineLog.Error("ChasePudgeGameManager - no mascot rig");
            yield break;
        }
        var rig = PudgePrefab.Instantiate();
        var billboard = rig.GetComponentInChildren<CameraFacingBillboard>(true);
        if (billboard is not null)
            billboard.AttachedCamera = Camera.Main;
        // The control is found by the child's name directly under the rig, so renaming that child
        // in the rig stops the set-up with an error.
        PudgeControl = rig.Transform.Find(kPudgeControlName)?.SceneObject.GetComponent<PudgeControl>();
        if (PudgeControl is null)
        {
            EngineLog.Error("ChasePudgeGameManager - the mascot rig has no " + kPudgeControlName);
            yield break;
        }
        RegisterGameObject(PudgeControl.SceneObject);
        var generator = TrackGenerator.Instance!;
        generator.EndCallBack += EndCallBack;
        // The mascot, the level's blocks and the run's set-up each take a frame of their own.
        yield return null;

        // The preload is stepped by hand and its values passed on, which spreads its work over
        // frames while this routine waits for it to finish.
        var preload = generator.PreloadLevel(false);
        while (preload.MoveNext())
            yield return preload.Current;
        yield return null;

        // Must be set before Reinit, because DelayStart uses it to choose the frame-by-frame way
        // of laying the track and EndFirstSetUp to turn on the held objects once.
        _firstSetUp = true;
        Reinit(false);
    }

    /// <summary>After the first set-up: the objects held back while loading are turned on.</summary>
    private void EndFirstSetUp()
    {
        if (!_firstSetUp)
            return;
        _firstSetUp = false;
        ActivateObjectNow();
    }

    public void OnLoadingScreenDissapear()
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.PlayMusic(kMusic, 0f, true, false);
    }


    // ----- run set-up -----

    public override void Reinit(bool isRestart)
    {
        // Only starts the set-up: DelayStart can wait over several frames, so the run may not be
        // ready when this returns.
        base.Reinit(isRestart);
        StartRoutine(DelayStart());
    }

    private IEnumerator DelayStart()
    {
        _endGameDone = false;
        _win = false;
        _secondChancePopupHasAppeared = false;
        _hasUsedSecondChanceThisRun = false;
        // Worked out again for each run because EndTutorial turns the flag off while the selected
        // difficulty can still be 0; replaying the stage needs it back on.
        IsTutorialLevel = SelectedDifficulty == 0;
        var data = GameData.Instance;
        // Takes the cumulative score as it stands before this run, ahead of the reset of the
        // minigame data.
        CP_TallyScreen.sLastTotalPoints = data.GetCurrentCharacterLevelProgression().CumulativeScore;
        _isTrackGeneratorSpawnEndingBlock = false;
        data.ResetMinigameData();
        _difficultyLevel = SelectedDifficulty;
        var generator = TrackGenerator.Instance!;
        // Either way the track must be laid before PlaceRunners, which takes both start positions
        // from the laid blocks. The first set-up spreads the work over frames, later ones do it in
        // a single call.
        if (_firstSetUp)
        {
            var lay = generator.LayFirstTrack(kAllEnvironments, SelectedDifficulty);
            while (lay.MoveNext())
                yield return lay.Current;
        }
        else
        {
            generator.InitLevel(kAllEnvironments, SelectedDifficulty);
        }
        _chasePudgeCamera?.StartCamera();

        var body = _mainCharacter;
        var control = _chasePudgeMCControl;
        var pudge = GetPudge();
        if (body is null || control is null || pudge is null || PudgeControl is null)
        {
            EngineLog.Error("ChasePudgeGameManager - the run is missing its player or its mascot");
            // The held objects are still turned on when the set-up fails, but the routine ends
            // before _inited is set.
            EndFirstSetUp();
            yield break;
        }
        // The steps below set animator values and look for a component beside the animator, so the
        // set-up waits here for as long as the body has none.
        while (body.po_Animator is null)
            yield return null;

        _state = eState.ke_Start;
        _stateTimer.Start(ChasePudgeGameManager_Data.Instance.DelayBeforeGameStart);
        if (_chasePudgeCamera.IsAlive())
            _chasePudgeCamera.TargetControl = control;

        // Player and mascot are reused between runs and still carry flags such as ke_Started and
        // ke_EndTransition. Clearing these and reinitialising both spline followers must come
        // before PlaceRunners puts them on the new track.
        control.StatusFlags.ClearAllFlags();
        control.Reset();
        body.po_SplineFollowerData.Reinit();
        pudge.StatusFlags.ClearAllFlags();
        PudgeControl.Reset();
        pudge.po_SplineFollowerData.Reinit();

        if (IsTutorialLevel)
        {
            // The tutorial begins with the ride timer off, so riding does not use up ride time
            // until the property is switched on; other stages start with it on.
            IsRideTimerActive = false;
            CP_TutorialManager.Instance?.StartTutorial();
        }
        else
        {
            MessagePopup.ShowPopup("CP_Message_Stage", null, SelectedDifficulty);
            IsRideTimerActive = true;
        }

        // The velocity is cleared only on a body that physics moves; a kinematic one is left
        // alone.
        if (pudge.po_RigidBody is { IsKinematic: false } pudgeBody)
            pudgeBody.Velocity = Vector3.Zero;
        body.SetKinematic(false);
        if (body.po_Animator?.SceneObject.GetComponent<AnimatorControllerSelector>() is AnimatorControllerSelector selector)
            selector.AnimatorController = AnimatorControllerSelector.AnimatorType.ChasePudge;
        body.SetAnimatorBool("Ride", false);
        pudge.SetAnimatorBool("Ride", false);
        body.SetColliderType(ChasePudgeMC.eColliderType.ke_Normal);

        PlaceRunners(body, control, pudge);

        var hud = CP_HUDData.Instance;
        if (hud is not null)
        {
            hud.GameTimerRatio = 1f;
            hud.ClockStarted = false;
        }
        body.TopSpeed = GetMainCharacterTopSpeed();
        pudge.TopSpeed = GetPudgeTopSpeedForLevel();

        // These statics are refreshed for each run, so the scenery and collectables that read them
        // follow the current camera, player and rules.
        BecomeTransparentWhenBehindMC.sCameraTransform = Camera.Main?.Transform;
        BecomeTransparentWhenBehindMC.sMainCharacterTransform = body.Transform;
        DissapearWhenRidingPudge.sMainCharacter = control;
        Coin.CoinsActiveDelegate = CoinsShouldBeActive;
        Collectable.CollectablesActiveDelegate = CollectablesShouldBeActive;

        _stateTimer.Reset();
        if (_chasePudgeMCController.IsAlive())
            _chasePudgeMCController.SceneObject.SetActive(false);
        hud?.UpdateHUD();

        // Both timers get their full length here but do not run yet: they are advanced from
        // UpdateGame, so the countdown costs no game time.
        _gameTimer.Start(GetGameTime());
        _rideTimer.Start(GetTimeToRidePudge());
        _timerTickAudioSample = AudioManager.IsValid() ? AudioManager.Instance!.GetAudioSample(kTimerTickSample) : null;
        // Comes after the placement and the timers, so the first FrameStep that passes its guard
        // finds a complete run.
        _inited = true;
        EndFirstSetUp();
    }

    /// <summary>Both runners on their start blocks, the mascot at least 2 ahead of the player, the player facing along the track.</summary>
    private void PlaceRunners(ChasePudgeMC body, ChasePudgeMCControl control, Pudge pudge)
    {
        var pudgeFollower = pudge.po_SplineFollowerData;
        var bodyFollower = body.po_SplineFollowerData;
        pudgeFollower.Init(SplineType.eTarget, GetStartingBlock(), 0f);
        bodyFollower.Init(SplineType.eMainCharacter, GetStartingBlockMC(), 0f);
        // Physical contact between the two bodies is switched off, so the player can reach the
        // mascot without being pushed away by it.
        if (pudge.Collider is Collider pudgeCollider)
            body.IgnoreCollisionWith(pudgeCollider, true);
        control.po_Pudge = pudge;
        PudgeControl!.MainCharacterControl = control;

        pudge.SetPosition(pudgeFollower.GetNextPosition(0f));
        body.SetPosition(bodyFollower.GetNextPosition(0f));
        // When both start points nearly coincide, for instance at distance 0, the mascot is moved
        // to its follower's position for a step of 3 instead of 0.
        if (Vector3.Distance(pudge.GetPosition(), body.GetPosition()) < 2f)
            pudge.SetPosition(pudgeFollower.GetNextPosition(3f));
        var ahead = bodyFollower.GetNextPosition(1f) - body.GetPosition();
        // Height is dropped so that a sloping track does not tilt the player. If hardly any length
        // is left there is no direction to look in, and the rotation is kept.
        ahead.Y = 0f;
        if (ahead.SqrMagnitude > GamelibConstants.kf_AlmostZero)
            body.SetRotation(Quaternion.LookRotation(ahead, Vector3.Up));
        if (body.po_RigidBody is RigidBody rigidBody)
            rigidBody.Velocity = Vector3.Zero;
        body.RunSpeed = 0f;
        pudge.RunSpeed = 0f;
    }

    public override void Reload() => StartGame();

    public override void RestartLevel(bool mustReload)
    {
        // DelayStart does not clear this latch, so it has to be done here; otherwise the time
        // check in FrameStep would be skipped in the next run.
        _isNearEndGame = false;
        _timerTickAudioSample?.Stop();
        // Dropping both switches keeps a leftover request from ending the new run on its first
        // frames.
        HackEndGame = false;
        HackVictory = false;
        UIManager.Instance?.Resume();
        base.RestartLevel(mustReload);
        StartGame();
    }

    public override void OnGamePause(bool pause)
    {
        // Only pausing needs handling: after a resume, UpdateGame starts the tick again by itself
        // if it is silent and less than 10 s are left.
        base.OnGamePause(pause);
        if (pause)
            _timerTickAudioSample?.Stop();
    }

    // ----- each frame -----

    protected override void FrameStep()
    {
        if (!IsActivated || !_inited)
            return;
        base.FrameStep();
        // Stands before the pause test, so the save can be erased while the game is paused. The
        // switch clears itself and acts once.
        if (HackEraseSave && Application.IsDevelopmentBuild)
        {
            GameData.ResetSave();
            HackEraseSave = false;
        }
        // Everything below, timers included, stands still while the game is paused.
        if (GameFlowManager.IsPaused())
            return;

        var generator = TrackGenerator.Instance;
        float elapsedRatio = _gameTimer.GetPercentTimeElapsed();
        // Spreads the exotic spawns evenly over the run. With 3 to spawn, the ratio is multiplied
        // by 4: the index is 0 in the first quarter, 1 from 0.25, 2 from 0.5 and 3 from 0.75. At a
        // ratio of 1 it is no longer updated, which keeps it from reaching 4.
        if (generator is not null && elapsedRatio < 1f && generator.ExoticToSpawnCount > 0)
            generator.SpawnExoticRequestedIndex = (int)MathF.Floor(elapsedRatio * (generator.ExoticToSpawnCount + 1));

        // Set anew each frame from the clock, so the mascot's slowing needs no state of its own.
        if (GetPudge() is Pudge pudge)
            pudge.TopSpeed = GetPudgeTopSpeed(_gameTimer.GetTimeLeft());

        // Runs in each phase, so power-ups also run down during the countdown and the end phases.
        UpdatePowerupTimers(EngineTime.DeltaTime);

        if (HackEndGame && Application.IsDevelopmentBuild)
        {
            HackEndGame = false;
            // A forced win jumps straight to the skipping transition. A forced loss leaves a
            // hundredth of the game time, 0.9 s of a 90 s run, and lets the clock run out through
            // UpdateGame, so the second-chance choice still applies.
            _win = HackVictory;
            IsNearEndGame = true;
            if (HackVictory)
            {
                _state = eState.ke_SkippingTransitionIn;
                _timerTickAudioSample?.Stop();
            }
            else
            {
                _gameTimer.SetPercentTimeLeft(0.01f);
            }
        }

        // Either timer can trigger this: less than 15 s of game time or less than 5 s of ride
        // time. The ride timer holds its full length until a ride uses it, so a ride length drawn
        // below 5 triggers it from the start.
        if (!_isNearEndGame && (_gameTimer.GetTimeLeft() < kGameTimeLeftToStopSpawnNoEndingBlocks
            || _rideTimer.GetTimeLeft() < kRideTimeLeftToStopSpawnNoEndingBlocks))
            IsNearEndGame = true;

        var hud = CP_HUDData.Instance;
        var collector = GetMainCharacter()?.CachedCollector;
        if (hud is not null && collector is not null)
        {
            hud.CurrentPowerup = collector.ActivePowerupType;
            hud.PercentPowerupLeft = collector.ActivePowerupTimer.GetPercentTimeLeft();
        }

        switch (_state)
        {
            case eState.ke_Start:
                UpdateStart();
                break;
            case eState.ke_Game:
                UpdateGame();
                break;
            default:
                UpdateEndPhases();
                break;
        }
    }

    private void UpdateStart()
    {
        var pudge = GetPudge();
        var body = GetMainCharacter();
        var control = _chasePudgeMCControl;
        // Outside the tutorial the mascot starts uncatchable; UpdateGame lifts the flag once half
        // of the game time or less is left.
        if (!IsTutorialLevel)
            pudge?.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Uncatchable);
        _stateTimer.Update(EngineTime.DeltaTime);
        body?.ShadowPointUp();
        pudge?.SetShadowActive(false);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPauseEnabled = true;

        // The frame that ends the countdown returns before the delay checks below. The
        // start-running delay must therefore pass on an earlier frame than the one that ends
        // DelayBeforeGameStart, or neither runner gets ke_Started.
        if (_stateTimer.IsDone())
        {
            if (_chasePudgeMCController.IsAlive())
                _chasePudgeMCController.SceneObject.SetActive(true);
            _state = eState.ke_Game;
            if (CP_HUDData.Instance is CP_HUDData started)
                started.ClockStarted = true;
            MessagePopup.CloseCurrentPopup();
            body?.ShadowPointDown();
            pudge?.SetShadowActive(true);
            return;
        }
        var settings = ChasePudgeGameManager_Data.Instance;
        if (IsTutorialLevel && _stateTimer.JustPassedTimeElapsed(settings.TutorialDelayBeforePudgeMoveOffScreen) && pudge is not null)
            pudge.IsNeededOffScreen = true;
        // True only on the step in which the elapsed time crosses the delay, so both runners are
        // started once and on the same frame.
        if (_stateTimer.JustPassedTimeElapsed(settings.DelayToStartRunningAtStart))
        {
            control?.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_Started);
            pudge?.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Started);
        }
    }

    private void UpdateGame()
    {
        var hud = CP_HUDData.Instance;
        if (hud is not null)
        {
            // Written before the timers are stepped, so the HUD shows the values as they stood at
            // the end of the previous step.
            hud.GameTimerRatio = Ratio(_gameTimer);
            hud.RideTimerRatio = Ratio(_rideTimer);
        }
        var control = _chasePudgeMCControl;
        var pudge = GetPudge();
        bool riding = control is not null && control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        bool pouncing = control is not null && control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Pouncing);

        // The tutorial does not spend game time here: it has no score factor, no clock that can
        // run out and no obstacle count, and leaves this phase through the ride timer or
        // EndTutorial.
        if (IsTutorialLevel)
        {
            UpdateTutorialTapToRide();
            StreamBlocks(false);
            UpdateRideTimer(riding, pudge);
            return;
        }

        UpdateScoreMultiplier();
        // The game clock stands still during a pounce or a ride, so the run cannot time out in the
        // middle of a catch. The tick is silenced with it.
        if (riding || pouncing)
        {
            _timerTickAudioSample?.Stop();
        }
        else if (!_gameTimer.IsDone())
        {
            _gameTimer.Update(EngineTime.DeltaTime);
            // Started again whenever it has stopped playing, so the tick repeats through the last
            // 10 s.
            if (_timerTickAudioSample is not null && !_timerTickAudioSample.IsPlaying() && _gameTimer.GetTimeLeft() < kTimeLeftToStartTimerSound)
                _timerTickAudioSample.Play();
            // Sits inside the branch for a clock that was still running, so running out is handled
            // on the one frame it happens. The return keeps the ride timer and block laying from
            // acting on a run that has just left play.
            if (_gameTimer.IsDone())
            {
                if (_secondChancePopupHasAppeared)
                    Fail();
                else
                    StartSaveMe();
                return;
            }
        }
        if (_gameTimer.GetPercentTimeLeft() <= kf_TimeLeftPercentToPudgeCatchable)
            pudge?.StatusFlags.ClearFlag(Pudge.eStatusFlags.ke_Uncatchable);

        UpdateRideTimer(riding, pudge);
        // UpdateRideTimer may just have won the run and changed _state; in that case no further
        // block is laid.
        if (_state == eState.ke_Game)
            StreamBlocks(true);
    }

    /// <summary>
    /// A timer without a length, such as one started from a missing row's 0, gives 0 instead of
    /// dividing by zero.
    /// </summary>
    private static float Ratio(Timer ao_Timer) => ao_Timer.GetTime() > 0f ? ao_Timer.GetTimeLeft() / ao_Timer.GetTime() : 0f;

    /// <summary>The player's score factor from the share of game time left, mapped onto the settings' interval.</summary>
    public void UpdateScoreMultiplier()
    {
        var control = _chasePudgeMCControl;
        if (control is null)
            return;
        var settings = ChasePudgeMC_Data.Instance;
        // The share of time left becomes a position p between the two limits in the settings, held
        // within the interval, and p then blends the two factors. With factors 1 and 3, p = 0.5
        // gives 2.
        float p = Tools.ToClampedPercent(Ratio(_gameTimer), settings.PercentTimeLeftForMinimumScoreMultiplier, settings.PercentTimeLeftForMaximumScoreMultiplier);
        control.pf_ScoreMultiplier = settings.MinimumScoreMultiplier + p * (settings.MaximumScoreMultiplier - settings.MinimumScoreMultiplier);
    }

    private void UpdateRideTimer(bool ab_Riding, Pudge? ao_Pudge)
    {
        // Ride time is spent only when three things hold: the timer is switched on, the player is
        // riding, and the tutorial is not holding it back.
        if (!_isRideTimerActive || !ab_Riding || IsTutorialRidingTimeOff())
            return;
        float before = _rideTimer.GetPercentTimeLeft();
        _rideTimer.Update(EngineTime.DeltaTime);
        float after = _rideTimer.GetPercentTimeLeft();
        float tired = ChasePudgeGameManager_Data.Instance.PercentPudgeRideTimeForTiredEffect;
        // Comparing the values on both sides of the update catches the crossing itself. With a
        // limit of 0.3, a step from 0.305 to 0.298 turns the particles on, and later steps do not
        // repeat it.
        if (before > tired && after <= tired && ao_Pudge?.po_TiredParticles is SceneObject particles)
            particles.SetActive(true);
        if (_rideTimer.IsDone())
            BeginWinTransition();
    }

    // The run is won: its end transition starts.
    private void BeginWinTransition()
    {
        // Reached from the ride timer and from EndTutorial. Moving _state on stops UpdateGame from
        // running again, and the two flags tell player and mascot that the end transition has
        // begun.
        _win = true;
        IsNearEndGame = true;
        _timerTickAudioSample?.Stop();
        _state = eState.ke_EndTransitionIn;
        _chasePudgeMCControl?.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition);
        GetPudge()?.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_EndTransition);
    }

    /// <summary>Lays the next block once the mascot is on one of the last laid blocks, dropping the oldest behind the player.</summary>
    internal void StreamBlocks(bool ab_CountObstacles)
    {
        var pudge = GetPudge();
        if (pudge is null || !MustSpawnNextBlock(pudge.po_SplineFollowerData))
            return;
        // Whether to drop the oldest block is decided on the list as it stands before the new one
        // is added, and laying and dropping are one call to the generator.
        var block = TrackGenerator.Instance!.SpawnNextElement(MustDeleteFirstBlock());
        if (ab_CountObstacles && block is not null)
            GameData.Instance.IncreaseCatchPudgeObstacleDodged(block.NumberOfObstacles);
    }

    public bool MustSpawnNextBlock(SplineFollowerData ao_Follower)
    {
        // A follower that is on no block is logged and asks for nothing, so the track stops
        // growing until it has a path again.
        var block = ao_Follower.GetPath();
        if (block is null)
        {
            EngineLog.Error("Invalid Path Component");
            return false;
        }
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        int count = blocks.Count;
        // Covers a short track, where the mascot's start block already counts among the last ones:
        // with start index 3 and 5 laid blocks, 2 + 3 >= 5 asks for another at once, whatever
        // block it is on.
        if (_lastBlockReverseIndex + _pathIndexToPudgeStart >= count)
            return true;
        int index = blocks.IndexOf(block);
        // With 6 laid blocks and a reverse index of 2, indexes 4 and 5 ask for the next block. A
        // block no longer in the list gives -1 and asks for one too.
        return index < 0 || index >= count - _lastBlockReverseIndex;
    }

    public bool MustDeleteFirstBlock()
    {
        var follower = GetMainCharacter()?.po_SplineFollowerData;
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        // With fewer than two blocks the test below could not read the second one, and without a
        // player there is nothing to measure against; the track is then kept.
        if (follower is null || blocks.Count < 2)
            return false;
        // The player must have left the second block as well as the first, so one block behind the
        // player is still there when the oldest goes.
        return !follower.IsPath(blocks[0]) && !follower.IsPath(blocks[1]);
    }

    internal void SetStateForTests(eState ae_State) => _state = ae_State;
}
