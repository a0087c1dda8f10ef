/*
 * Turns the player's state and surroundings into movement, sound and noise. States set the wanted
 * speed and use ManagerChangeSpeed and MoveSide; the floor direction they need is averaged from
 * contacts in ManagerOnCollision and cleared in each PhysicsStep. Step marks and landings pass
 * through OnStep and OnLand, which play sounds and send noise through SoundEvent to the manager.
 * AttachToControlledObject must come first, as it connects the control to the body's contacts,
 * step tracker and collector. Collector events then drive the powerup effects, and OnDestroyed
 * takes the contact and collector handlers off again.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth player's control: the speed model (three speeds in two stances), the drive along the floor, steps
/// and landings turned into sounds and noise (through the noise filter), the distance score and the powerup effects.
/// Its states change each other directly.
/// </summary>
public class HWMainCharacterControl : StateMachine
{
    public enum SpeedState
    {
        Stop = 0,
        Walk = 1,
        Run = 2,
        /// <summary>
        /// The number of usable states, not a state; the CurrentSpeedState setter turns it into
        /// Run.
        /// </summary>
        Count = 3,
    }

    public enum Stance
    {
        Crawl = 0,
        Up = 1,
    }

    /// <summary>One speed state's speed percent and step volume per stance.</summary>
    public sealed class SpeedInfo
    {
        public SpeedInfo(float timeBeforeReset, float crawlPercent, float upPercent, float crawlVolume, float upVolume)
        {
            TimeBeforeReset = timeBeforeReset;
            // Stored in the numeric order of Stance, crawl first, because Lookup uses the enum
            // value as the index.
            SpeedPercent = [crawlPercent, upPercent];
            StepVolume = [crawlVolume, upVolume];
        }

        public float TimeBeforeReset { get; }

        public float[] SpeedPercent { get; }

        public float[] StepVolume { get; }

        public float GetSpeedPercent(Stance stance) => Lookup(SpeedPercent, stance);

        public float GetStepVolume(Stance stance) => Lookup(StepVolume, stance);

        private static float Lookup(float[] values, Stance stance)
        {
            int index = (int)stance;
            if (index < 0 || index >= values.Length)
            {
                DebugTools.Assert(false, string.Format("stance is out of bounds! (){0}\n", stance));
                return 0f;
            }
            return values[index];
        }
    }

    public const string kParticleCapMagnet = "CapMagnet";
    public const string kParticleSpeedBoost = "SpeedBoost";
    public const string kParticleInvulnerability = "Invulnerability";
    public const float kGroundedAirTime = 0.1f;
    /// <summary>
    /// Contacts count as floor while the normal points up by more than this, which allows slopes up
    /// to about 63 degrees.
    /// </summary>
    public const float kFloorNormalMinY = 0.45f;
    public const float kDefaultAcceleration = 5f;
    public const float kStoppedAcceleration = 10f;

    public float MinSpeed;
    public float MaxSpeed = 6f;
    public float Acceleration = kDefaultAcceleration;
    public HWMainCharacter? ControlledObject;
    public Template<StepTracker>? StepTrackerPrefab;
    public AudioSample? StepSound;
    public float LandNoiseVolume = 0.08f;
    public float StepVolume = 0.1f;
    public Template<CoinVaccum>? CoinVaccumPrefab;
    public CoinVaccum? CoinVaccumInstance;
    public Template<ParticlePrefabDictionary>? ParticleDictionaryPrefab;
    public ParticlePrefabDictionary? ParticleDictionary;

    private float _wantedSideSpeed;
    private float _sideSpeed;
    private SpeedState _speedState = SpeedState.Walk;
    /// <summary>
    /// Straight along +x: the direction for jumps, and for contacts that include no floor.
    /// </summary>
    private static readonly Vector3 _floorNormalPerpAverageDefault = new(1f, 0f, 0f);
    /// <summary>
    /// The average floor tangent since the last PhysicsStep. It is zero while no contact has been
    /// reported, and MoveSide then adds no velocity outside a jump.
    /// </summary>
    private Vector3 _floorNormalPerpAverage;
    private int _floorNormalPerpCount;
    private float _inAirTime;
    private bool _collideWithGround;
    private bool invulnerabilityEffectActive;
    private StepTracker? _stepTracker;
    private HWMainCharacterState_Jump? _stateJump;
    private HWMainCharacterController? _controller;
    private readonly Dictionary<(string Kind, string Floor), string> _groupNames = [];

    /// <summary>
    /// Indexed by SpeedState. With a MaxSpeed of 6, upright walking gives 6 x 0.35 = 2.1 and
    /// upright running 4.8; crawling gives 1.2 and 2.76.
    /// </summary>
    private readonly SpeedInfo[] _speedInfos =
    [
        new SpeedInfo(0.25f, 0f, 0f, 0f, 0f),
        new SpeedInfo(-1f, 0.2f, 0.35f, 0.05f, 0.15f),
        new SpeedInfo(1f, 0.46f, 0.8f, 0.1f, 0.2f),
    ];

    public event Action? OnStanceUp;
    public event Action? OnStanceDown;

    public IReadOnlyList<SpeedInfo> SpeedInfos => _speedInfos;

    public SpeedState CurrentSpeedState
    {
        get => _speedState;
        // Clamping lets a caller step up or down without checking: one above Run stays Run, one
        // below Stop stays Stop.
        set => _speedState = (SpeedState)Math.Clamp((int)value, (int)SpeedState.Stop, (int)SpeedState.Run);
    }

    public float SideSpeed
    {
        get => _sideSpeed;
        // The inner Max keeps the range valid when MaxSpeed is below MinSpeed; Math.Clamp throws
        // if its minimum exceeds its maximum.
        set => _sideSpeed = Math.Clamp(value, MinSpeed, MathF.Max(MinSpeed, MaxSpeed));
    }

    public float WantedSideSpeed
    {
        get => _wantedSideSpeed;
        set => _wantedSideSpeed = value;
    }

    public float InAirTime => _inAirTime;

    public Vector3 FloorDirection => _floorNormalPerpAverage;

    public StepTracker? StepTracker => _stepTracker.IsAlive() ? _stepTracker : null;

    public HWMainCharacterController? Controller
    {
        get => _controller.IsAlive() ? _controller : null;
        set => _controller = value;
    }

    /// <summary>Crawl while the crawl state is current, else up.</summary>
    public Stance CurrentStance => GetCurrentState() is HWMainCharacterState_Crawl ? Stance.Crawl : Stance.Up;

    public SpeedInfo GetSpeedInfo() => GetSpeedInfo(_speedState);

    public SpeedInfo GetSpeedInfo(SpeedState state)
    {
        int index = (int)state;
        if (index < 0 || index >= _speedInfos.Length)
        {
            DebugTools.Assert(false, string.Format("speedState is out of bounds! (){0}\n", state));
            // In contrast to the stance lookup, which answers 0, a state out of range gets the
            // nearest entry, so the caller receives a usable object.
            index = Math.Clamp(index, 0, _speedInfos.Length - 1);
        }
        return _speedInfos[index];
    }

    protected override void SetUp()
    {
        base.SetUp();
        // The level's run speed replaces the preset; without level info the preset stays.
        MaxSpeed = HWGame_Data.GetLevelInfo()?.PlayerMaxRunSpeed ?? MaxSpeed;
        _stateJump = GetComponent<HWMainCharacterState_Jump>();
        if (CoinVaccumPrefab is not null)
        {
            CoinVaccumInstance = CoinVaccumPrefab.Instantiate();
            // Created switched off, since SetMagnet turns it on. AttachToControlledObject hangs it
            // under the player if it exists by then.
            CoinVaccumInstance.SceneObject.SetActive(false);
        }
        if (ParticleDictionaryPrefab is not null)
            ParticleDictionary = Tools.CreateAndAttachToObject(ParticleDictionaryPrefab, Transform);
        _sideSpeed = MinSpeed;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        // The snap points belong to the player, so this does nothing unless the control has been
        // attached before its first frame.
        var snaps = ControlledObject?.ParticleSnapPoints;
        if (ParticleDictionary.IsAlive() && snaps.IsAlive())
            ParticleDictionary!.SetSnapPoints(snaps!.GeneratedDictionary);
    }

    private static readonly string[] kFootstepKinds = ["Jump", "Crawl", "Sprint", "Sneak"];
    private static readonly string[] kFootstepFloors = ["DefaultFloor", "Carpet"];

    private bool _footstepPlayersMade;

    // A sample's player is made at its first play: the footstep ones are made as soon as the sounds are there.
    private void PrepareFootstepPlayers()
    {
        // Called on each frame until the audio manager is there, then done once. Until then
        // nothing is marked, so no sample is missed.
        if (_footstepPlayersMade || !AudioManager.IsValid())
            return;
        _footstepPlayersMade = true;
        var samples = new List<AudioDataSample>();
        AudioManager.Instance!.GetAudioNode("SFX.Game.HW.Footstep.CreakyFloor")?.TraverseGetAudioDataSamples(samples);
        foreach (var kind in kFootstepKinds)
        {
            // Four kinds on two floors make eight groups, and missing ones are skipped. The names
            // come from GroupName, so the cache is already filled when the first step sounds.
            foreach (var floor in kFootstepFloors)
                AudioManager.Instance.GetAudioGroup(GroupName(kind, floor))?.TraverseGetAudioDataSamples(samples);
        }
        foreach (var sample in samples)
        {
            if (sample.AudioSourceRef.IsAlive())
                sample.GetOrCreateDefault2DAudioSample();
        }
    }

    /// <summary>Hangs the control (and the magnet) under the player and wires its contacts, steps and collector.</summary>
    public void AttachToControlledObject(HWMainCharacter player)
    {
        ControlledObject = player;
        player.Control = this;
        Tools.AttachObjectToTarget(Transform, player.Transform);
        if (CoinVaccumInstance.IsAlive())
            Tools.AttachObjectToTarget(CoinVaccumInstance!.Transform, player.Transform);
        // Enter and stay share one handler, so the first touch and lasting contact feed the same
        // floor average. A second call for the same player would add the handlers again and count
        // each contact, step and pickup twice.
        player.OnPhysicCollisionEnter += ManagerOnCollision;
        player.OnPhysicCollisionStay += ManagerOnCollision;
        DebugTools.Assert(StepTrackerPrefab is not null, string.Format(" {0} has no _stepTrackerPrefab\n", DebugTools.GetHierarchy(SceneObject)));
        if (StepTrackerPrefab is not null)
        {
            _stepTracker = Tools.CreateAndAttachToObject(StepTrackerPrefab, Transform);
            if (_stepTracker is not null)
            {
                _stepTracker.OnStepCallback += OnStep;
                // Taken as it is now; the player finds or creates its animator in
                // BeforeFirstFrame, and before that this is null.
                _stepTracker.Animator = player.Animator;
            }
        }
        var collector = player.Collector ?? player.GetComponent<Collector>() ?? player.SceneObject.AddComponent<Collector>();
        collector.OnCollectDelegateHW += OnCollect;
        collector.OnPowerupStartDelegate += OnPowerupStart;
        collector.OnPowerupStopDelegate += OnPowerupStop;
        collector.OnPowerupPauseDelegate += OnPowerupPause;
    }

    public override bool CheckAndExecuteTransition(int ai_Transition) => false;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // A player that is already gone has nothing left to detach from. Otherwise the handlers
        // must come off, or the player's events would keep calling a destroyed control.
        var player = ControlledObject;
        if (!player.IsAlive())
            return;
        player!.OnPhysicCollisionEnter -= ManagerOnCollision;
        player.OnPhysicCollisionStay -= ManagerOnCollision;
        var collector = player.GetComponent<Collector>();
        if (collector is null)
            return;
        collector.OnCollectDelegateHW -= OnCollect;
        collector.OnPowerupStartDelegate -= OnPowerupStart;
        collector.OnPowerupStopDelegate -= OnPowerupStop;
        collector.OnPowerupPauseDelegate -= OnPowerupPause;
    }

    public void StanceUp() => OnStanceUp?.Invoke();

    public void StanceDown() => OnStanceDown?.Invoke();

    internal void RaiseStanceUp() => OnStanceUp?.Invoke();

    internal void RaiseStanceDown() => OnStanceDown?.Invoke();

    /// <summary>Moves the side speed toward the wanted one by the acceleration, clamps it and tells the animator.</summary>
    public void ManagerChangeSpeed(float dt)
    {
        SideSpeed = Tools.MoveToTargetValue(_sideSpeed, _wantedSideSpeed, Acceleration * dt);
        ControlledObject?.Animator?.SetFloat("Moving Speed", _sideSpeed);
    }

    /// <summary>Drives the body along the floor at the side speed and moves both track followers with it.</summary>
    public void MoveSide(float dt)
    {
        var player = ControlledObject;
        var body = player?.RigidBody;
        if (player is null || body is null)
            return;
        var direction = GetCurrentState() is HWMainCharacterState_Jump ? _floorNormalPerpAverageDefault : _floorNormalPerpAverage;
        var velocity = body.Velocity;
        // Adds just the speed missing along the floor and leaves the rest alone. With a velocity
        // of (3, -1), a flat floor and a side speed of 4.8, the change is (1.8, 0) and the fall of
        // -1 remains.
        var change = direction * _sideSpeed - direction * Vector3.Dot(velocity, direction);
        body.AddForce(change, ForceMode.VelocityChange);
        // Uses the velocity read before the push, so the followers look ahead by the distance
        // covered at the old speed.
        float ahead = velocity.X * dt;
        var position = player.Transform.Position;
        if (player.FloorSplineFollowerData.GetPath().IsAlive())
            player.FloorSplineFollowerData.SetNearestPosition(position, ahead);
        if (player.BackgroundSplineFollowerData.GetPath().IsAlive())
            player.BackgroundSplineFollowerData.SetNearestPosition(position, ahead);
    }

    /// <summary>Stops the player while it is caught, targeted or the run is lost.</summary>
    public void UpdateSpeedState()
    {
        var player = ControlledObject;
        var manager = HWGameManager.Instance;
        if (player is null || manager is null)
            return;
        // Being chosen by the librarian is enough; the player stops before the tentacle arrives.
        bool targeted = manager.Librarian?.CharacterToThrowOut is { } target && ReferenceEquals(target, player);
        if (player.Killed || targeted || (manager.IsGameEnd && !manager.IsMinigameSuccess))
        {
            Acceleration = kStoppedAcceleration;
            // Stop has a speed percent of 0 in both stances, so WantedSpeedFor gives 0 from now
            // on, and the higher acceleration shortens the braking.
            CurrentSpeedState = SpeedState.Stop;
            player.Animator?.SetBool("SoundFail", targeted);
            player.Animator?.SetBool("Fail", true);
        }
    }

    /// <summary>The wanted side speed of the current speed state in the stance.</summary>
    public float WantedSpeedFor(Stance stance) => MaxSpeed * GetSpeedInfo().GetSpeedPercent(stance) * GetSpeedBoostMultiplier();

    /// <summary>1, or the speed boost's factor eased in over its first seconds and out over its last.</summary>
    public float GetSpeedBoostMultiplier()
    {
        var collector = ControlledObject?.Collector;
        if (collector is null || collector.ActivePowerupType != PowerupType.SpeedBoost)
            return 1f;
        float p = Powerup.GetFloatParam2(PowerupType.SpeedBoost);
        var timer = collector.ActivePowerupTimer;
        return SpeedBoostMultiplier(p, timer.GetTimeElapsed(), timer.GetTimeLeft(),
            ChasePudgeMC_Data.Instance.SpeedBoostInTimePercent, ChasePudgeMC_Data.Instance.SpeedBoostOutTimePercent);
    }

    public static float SpeedBoostMultiplier(float p, float elapsed, float left, float inTime, float outTime)
    {
        // A curve that is steep at first and flattens toward the full factor: t = 0 gives 1, half
        // of d gives 1 + 0.75p and t = d gives 1 + p. A length of 0 gives the full factor at once
        // and avoids dividing by zero.
        static float Ease(float p, float t, float d) => d == 0f ? 1f + p : 1f + p * (1f - (1f - t / d) * (1f - t / d));
        // The start is tested first, so in a boost short enough for both conditions the easing in
        // wins.
        if (elapsed <= inTime)
            return Ease(p, elapsed, 1f - inTime);
        if (left < outTime)
            return Ease(p, left, outTime);
        return 1f + p;
    }

    // ----- noise -----

    /// <summary>The player's noise, scaled by stance, speed and light; dropped while invulnerable.</summary>
    public void SoundEvent(float power, SoundType type)
    {
        var player = ControlledObject;
        var manager = HWGameManager.Instance;
        if (player is null || manager is null || IsInvulnerable())
            return;
        // The factors multiply, so a 0 in any of them silences the event. Callers pass the plain
        // power and must not apply stance, speed state or light themselves.
        manager.SoundEvent(player, power * GetStateMultiplier(type) * GetLightMultiplier(type), type);
    }

    /// <summary>
    /// Filters like SoundEvent but hands the result to the manager's static variant; a change to
    /// the filter belongs in both.
    /// </summary>
    public void StaticSoundEvent(float power, SoundType type)
    {
        var player = ControlledObject;
        var manager = HWGameManager.Instance;
        if (player is null || manager is null || IsInvulnerable())
            return;
        manager.StaticSoundEvent(player, power * GetStateMultiplier(type) * GetLightMultiplier(type), type);
    }

    private bool IsInvulnerable() => ControlledObject?.Collector?.ActivePowerupType == PowerupType.Invulnerability;

    public float GetStateMultiplier(SoundType type)
    {
        var s = HWGame_Data.Instance;
        bool crawl = CurrentStance == Stance.Crawl;
        // The arms are tried in order. Footsteps come first, any other sound type falls to the
        // obstacle values, and a speed state that is neither Stop nor Walk counts as running.
        float entry = (type, crawl, _speedState) switch
        {
            (SoundType.FootStep, true, SpeedState.Stop) => s.MultiplierFootstepCrawlStop,
            (SoundType.FootStep, true, SpeedState.Walk) => s.MultiplierFootstepCrawlWalk,
            (SoundType.FootStep, true, _) => s.MultiplierFootstepCrawlRun,
            (SoundType.FootStep, false, SpeedState.Stop) => s.MultiplierFootstepUpStop,
            (SoundType.FootStep, false, SpeedState.Walk) => s.MultiplierFootstepUpWalk,
            (SoundType.FootStep, false, _) => s.MultiplierFootstepUpRun,
            (_, true, SpeedState.Stop) => s.MultiplierObstacleCrawlStop,
            (_, true, SpeedState.Walk) => s.MultiplierObstacleCrawlWalk,
            (_, true, _) => s.MultiplierObstacleCrawlRun,
            (_, false, SpeedState.Stop) => s.MultiplierObstacleUpStop,
            (_, false, SpeedState.Walk) => s.MultiplierObstacleUpWalk,
            _ => s.MultiplierObstacleUpRun,
        };
        return entry * (type == SoundType.FootStep ? s.MultiplierMasterFootsteps : s.MultiplierMasterObstacles);
    }

    public float GetLightMultiplier(SoundType type) =>
        HWGame_Data.GetLightMultiplier(HWGameManager.Instance?.Librarian?.DetectionLight ?? Detectometer.DetectionLights.Green, type);

    // ----- steps and landings -----

    /// <summary>A step mark of the walking animation: its sound and, off carpets, its noise.</summary>
    public void OnStep()
    {
        var player = ControlledObject;
        var manager = HWGameManager.Instance;
        var state = GetCurrentState();
        // Step marks can arrive while the animation plays on, so steps in the air, standing still
        // or outside the running game are dropped here.
        if (player is null || manager is null || !player.IsGrounded || state is null || state is HWMainCharacterState_Idle
            || manager.StateMachine?.GetCurrentState() is not HWGameManagerState_Game || _speedState == SpeedState.Stop)
        {
            return;
        }
        // Carpet is tested before creaky floor, so where both overlap the step is soft and makes
        // no noise.
        if (player.IsInCarpetZone)
        {
            PlayFootstepSound("Carpet");
            return;
        }
        if (player.IsInCreakyFloorZone)
            PlayGroup("SFX.Game.HW.Footstep.CreakyFloor");
        PlayFootstepSound("DefaultFloor");
        // The character's own factors go in here, and SoundEvent adds those of the state and the
        // light. With the defaults, 0.1 x 1 x FinalFootstepsMultiplier enters the filter.
        SoundEvent(StepVolume * player.GetCharacterFootStepMultiplier(CurrentStance, _speedState) * player.FinalFootstepsMultiplier, SoundType.FootStep);
    }

    /// <summary>The footstep group of the current state and speed for the floor; a missing group is skipped.</summary>
    public void PlayFootstepSound(string floor)
    {
        string? kind = FootstepKind(GetCurrentState(), _speedState, out bool burst);
        // With no kind, the bare floor name is looked up.
        string group = kind is null ? floor : GroupName(kind, floor);
        if (burst)
        {
            var systems = ControlledObject?.FootSoundVFX;
            for (int i = 0; systems is not null && i < systems.Count; i++)
            {
                if (systems[i].IsAlive())
                    systems[i].Emit(1);
            }
        }
        if (AudioManager.IsValid() && AudioManager.Instance!.GetAudioGroup(group) is { } node)
            node.PlayOneShot(1f, 1f);
    }

    /// <summary>
    /// Builds the same name as GroupName but without the cache, so a change to the pattern must be
    /// made in both.
    /// </summary>
    public static string FootstepGroupName(State? state, SpeedState speed, string floor, out bool burst)
    {
        string? kind = FootstepKind(state, speed, out burst);
        return kind is null ? floor : "SFX.Game.HW.Footstep." + kind + "." + floor;
    }

    /// <summary>Jump, Crawl, Sprint or Sneak by the state and speed; none in any other case. Running bursts the dust.</summary>
    private static string? FootstepKind(State? state, SpeedState speed, out bool burst)
    {
        burst = false;
        switch (state)
        {
            case HWMainCharacterState_Jump:
                return "Jump";
            case HWMainCharacterState_Crawl:
                // Running while crawling raises dust but keeps the crawl sound.
                burst = speed == SpeedState.Run;
                return "Crawl";
            case HWMainCharacterState_Walk when speed == SpeedState.Run:
                burst = true;
                return "Sprint";
            case HWMainCharacterState_Walk when speed == SpeedState.Walk:
                return "Sneak";
            // Walking with the speed state at Stop ends here, as do idle and a missing state.
            default:
                return null;
        }
    }

    // The names are built once each: steps come every half second.
    private string GroupName(string kind, string floor)
    {
        if (!_groupNames.TryGetValue((kind, floor), out var name))
        {
            name = "SFX.Game.HW.Footstep." + kind + "." + floor;
            _groupNames[(kind, floor)] = name;
        }
        return name;
    }

    /// <summary>The landing of a jump: its sounds and noise.</summary>
    public void OnLand()
    {
        var player = ControlledObject;
        if (player is null)
            return;
        if (player.IsInCarpetZone)
            PlayGroup("SFX.Game.HW.Footstep.Landing.Carpet");
        PlayGroup(player.IsInCreakyFloorZone ? "SFX.Game.HW.Footstep.CreakyFloor" : "SFX.Game.HW.Footstep.Landing.DefaultFloor");
        // Sent as a footstep, so the footstep factors for stance and speed apply. Unlike a step, a
        // landing makes noise on carpet too.
        SoundEvent(LandNoiseVolume * player.FinalFootstepsMultiplier, SoundType.FootStep);
    }

    private static void PlayGroup(string path)
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.GetAudioNode(path)?.PlayOneShot(1f, 1f);
    }

    // ----- contacts -----

    /// <summary>Ground contacts and the floor's average tangent toward +x, refilled each physics step.</summary>
    public void ManagerOnCollision(Contact contact)
    {
        var player = ControlledObject;
        if (player is null)
            return;
        // Multiplying the average by its count restores the sum, so the points of several contacts
        // in one step weigh equally.
        if (_floorNormalPerpCount > 0)
            _floorNormalPerpAverage *= _floorNormalPerpCount;
        float radius = player.Collider?.Radius ?? 0f;
        float groundY = player.Transform.Position.Y + radius;
        // An index loop: a foreach over the read-only list would box its enumerator on every contact.
        var points = contact.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            // The touch must lie less than one capsule radius above the player's position, so
            // leaning against a wall higher up doesn't count as standing.
            if (point.Point.Y < groundY)
                _collideWithGround = true;
            if (point.Normal.Y > kFloorNormalMinY)
            {
                // The normal turned by a quarter, so that it points toward +x. A flat normal (0,
                // 1) gives (1, 0) and a slope of (-0.6, 0.8) gives (0.8, 0.6), uphill; together
                // they average (0.9, 0.3).
                _floorNormalPerpAverage += new Vector3(point.Normal.Y, -point.Normal.X, 0f);
                _floorNormalPerpCount++;
            }
        }
        _floorNormalPerpAverage = _floorNormalPerpCount > 0 ? _floorNormalPerpAverage / _floorNormalPerpCount : _floorNormalPerpAverageDefault;
    }

    // ----- steps of the machine -----

    protected override void FrameStep()
    {
        base.FrameStep();
        PrepareFootstepPlayers();
        if (GameFlowManager.IsPaused())
            return;
        if (!_collideWithGround)
            _inAirTime += EngineTime.FixedDeltaTime;
        else
            _inAirTime = 0f;
        // Short gaps in contact don't unground the player; it takes more than kGroundedAirTime
        // without a touch, and one touch resets the time.
        if (ControlledObject is { } player)
            player.IsGrounded = _inAirTime <= kGroundedAirTime;
        CheckDebugKeys();
    }

    private void CheckDebugKeys()
    {
        var collector = ControlledObject?.Collector;
        if (!Application.IsDevelopmentBuild || InputController.GetInstance() is null || collector is null)
            return;
        // If several keys go down in the same frame, the first in this order wins.
        PowerupType? type = DeviceInput.GetKeyDown(Key.I) ? PowerupType.Invulnerability
            : DeviceInput.GetKeyDown(Key.S) ? PowerupType.SpeedBoost
            : DeviceInput.GetKeyDown(Key.M) ? PowerupType.Magnet
            : DeviceInput.GetKeyDown(Key.C) ? PowerupType.CoinMultiplier
            : null;
        if (type is not null)
            collector.HackPowerup(type.Value);
    }

    protected override void PhysicsStep()
    {
        base.PhysicsStep();
        ControlledObject?.Animator?.SetBool("IsGrounded", ControlledObject.IsGrounded);
        // Cleared after the base step, so whatever runs there still sees the floor found since the
        // last one. Contacts reported from here on build the next average.
        _floorNormalPerpAverage = Vector3.Zero;
        _floorNormalPerpCount = 0;
        _collideWithGround = false;
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        var manager = HWGameManager.Instance;
        if (GameFlowManager.IsPaused() || manager is null || manager.IsTutorialLevel)
            return;
        // Scaling by the frame time makes the score independent of the frame rate: half a second
        // at 4.8 adds 2.4 times ScorePerSecond.
        GameData.Instance.AddDistanceScore(_sideSpeed * EngineTime.DeltaTime * HWGame_Data.Instance.ScorePerSecond);
    }

    public override void Reset()
    {
        base.Reset();
        // Goes through the setter, so a MinSpeed above 0 becomes the restart speed.
        SideSpeed = 0f;
        ControlledObject?.Reset();
    }

    // ----- queries -----

    public bool CanJump() => GetCurrentState() is HWMainCharacterState_Idle or HWMainCharacterState_Walk;

    /// <summary>
    /// Asks the jump state what a jump at the present side speed would reach; without that state
    /// the answer is 0.
    /// </summary>
    public float GetCurrentJumpHeight() => _stateJump.IsAlive() ? _stateJump!.GetFinalJumpHeight(_sideSpeed) : 0f;

    public float GetCurrentJumpTime() => _stateJump.IsAlive() ? _stateJump!.GetFinalJumpTime(_sideSpeed) : 0f;

    public bool IsAtMinimalSpeed() => ControlledObject is { } player && MathF.Abs(_sideSpeed) < player.MinimalSpeedRatioToIncreaseFloor;

    /// <summary>
    /// With the target equal to the present speed, ManagerChangeSpeed has nothing left to change.
    /// </summary>
    public void MaintainCurrentSpeed() => _wantedSideSpeed = _sideSpeed;

    public void StopPowerups() => ControlledObject?.Collector?.EndCurrentPowerup();

    // ----- pickups and powerups -----

    private void OnCollect(HWCollectable collectable)
    {
        if (collectable is not HWPowerup powerup)
            return;
        var data = GameData.Instance;
        // These two take effect at once on pickup. The lasting powerups are handled by the start,
        // stop and pause events, and the coin multiplier is read in the player's AddCoin.
        switch (powerup.Type)
        {
            case PowerupType.BigCoin:
                data.AddCoins(Powerup.GetIntParam1(PowerupType.BigCoin), true);
                break;
            case PowerupType.TimeBonus:
                HWGameManager.Instance?.GameTimer.AddTime(Powerup.GetPowerupDuration(PowerupType.TimeBonus));
                break;
        }
    }

    private void OnPowerupStart(PowerupType type)
    {
        switch (type)
        {
            case PowerupType.Magnet:
                SetMagnet(true);
                break;
            case PowerupType.SpeedBoost:
                ParticleDictionary?.Play(kParticleSpeedBoost);
                break;
            case PowerupType.Invulnerability:
                RefreshInvulnerabilityEffect();
                break;
        }
    }

    private void OnPowerupStop(PowerupType type)
    {
        switch (type)
        {
            case PowerupType.Magnet:
                SetMagnet(false);
                break;
            case PowerupType.SpeedBoost:
                ParticleDictionary?.Stop(kParticleSpeedBoost);
                break;
            case PowerupType.Invulnerability:
                RefreshInvulnerabilityEffect();
                break;
        }
    }

    private void OnPowerupPause(PowerupType type, bool paused)
    {
        switch (type)
        {
            case PowerupType.Magnet:
                // A pause switches the magnet off like a stop, and resuming switches it on again.
                SetMagnet(!paused);
                break;
            case PowerupType.SpeedBoost:
                if (paused)
                    ParticleDictionary?.Stop(kParticleSpeedBoost);
                else
                    ParticleDictionary?.Play(kParticleSpeedBoost);
                break;
            case PowerupType.Invulnerability:
                RefreshInvulnerabilityEffect();
                break;
        }
    }

    private void SetMagnet(bool on)
    {
        if (on)
            ParticleDictionary?.Play(kParticleCapMagnet);
        else
            ParticleDictionary?.Stop(kParticleCapMagnet);
        // The collecting object and its particles change together, so the effect shows when the
        // magnet is at work.
        if (CoinVaccumInstance.IsAlive())
            CoinVaccumInstance!.SceneObject.SetActive(on);
    }

    private void RefreshInvulnerabilityEffect()
    {
        var collector = ControlledObject?.Collector;
        // Derived from the collector's present state and not from the event, so start, stop and
        // pause can share this method.
        bool on = collector is not null && collector.ActivePowerupType == PowerupType.Invulnerability && !collector.Paused;
        // The flag remembers what is shown, so repeated events neither restart nor stop the effect
        // twice.
        if (on == invulnerabilityEffectActive)
            return;
        if (on)
            ParticleDictionary?.Play(kParticleInvulnerability);
        else
            ParticleDictionary?.Stop(kParticleInvulnerability);
        invulnerabilityEffectActive = on;
    }
}
