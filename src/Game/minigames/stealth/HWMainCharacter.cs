/*
 * Holds the player's physical and visible side, while HWMainCharacterControl decides speed, noise
 * and landings. BeforeFirstFrame finds or creates the collector, animator and effects and records
 * the start pose that Reset restores. Stance changes ask for a capsule through SetColliderType,
 * and PhysicsStep swaps it in after a short countdown. The zone counters are raised and lowered
 * from outside and read by the control when it picks step sounds and noise. FrameStep compares the
 * librarian's ratio for this character with a limit to run the noise indicator.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth player's body: the two capsules swapped by stance, the model, footstep effects, the carpet and
/// creaky-floor zone counters, its track followers and coins. Its control moves it.
/// </summary>
public class HWMainCharacter : HWCharacter
{
    public enum ColliderType
    {
        Normal = 0,
        Crawl = 1,
        /// <summary>
        /// Also stands for no capsule yet: current and wanted both start with it, so PhysicsStep
        /// has nothing to swap before BeforeFirstFrame has run.
        /// </summary>
        Count = 2,
    }

    /// <summary>Physics steps between a collider request and the swap.</summary>
    public const int kFramesBeforeColliderSwap = 2;

    /// <summary>Above this ratio the noise indicator plays.</summary>
    public const float kNoiseIndicatorRatio = 0.75f;

    public CapsuleCollider? NormalCollider;
    public CapsuleCollider? CrawlCollider;
    public Transform? ModelTransform;
    public SceneObject? NoiseIndicatorObject;
    public Template<Animator>? ModelAndAnimatorPrefab;
    public Template? ModelBundle;
    public float MultiplierStepUpWalk = 1f;
    public float MultiplierStepUpRun = 1f;
    public float MultiplierStepCrawlWalk = 1f;
    public float MultiplierStepCrawlRun = 1f;
    public Template? ObstacleHitPrefab;

    /// <summary>The copies of <see cref="ObstacleHitPrefab"/> played at obstacle hits, reused once run out.</summary>
    public HWImpactEffects ImpactEffects { get; } = new();
    public List<Template> FootSoundVFXPrefab = [];
    /// <summary>
    /// Filled up in BeforeFirstFrame with the systems made from FootSoundVFXPrefab. IsGrounded
    /// shows and hides them, and the control emits from them on running steps.
    /// </summary>
    public List<ParticleSystem> FootSoundVFX = [];
    public TransformDictionary? ParticleSnapPoints;
    public Vector3 FlagEndingPosition;
    public Vector3 FlagEndingRotation;
    public string FlagBoneHookPath = "";
    public float SpeedDectectionPenalty = 0.05f;
    public float MinimalSpeedRatioToIncreaseFloor = 0.2f;

    private HWGameManager? _gameManager;
    private HWMainCharacterControl? _control;
    private RigidBodyFollower? _rigidBodyFollower;
    private Collector? _collector;
    private Quaternion _originalRotation = Quaternion.Identity;
    private Vector3 _originalStartPosition;
    /// <summary>
    /// Counts what AddCoin brings in. The control credits a big coin directly to GameData, so that
    /// one doesn't appear here.
    /// </summary>
    private float _coinCount;
    private ParticleSystem? _noiseIndicatorParticles;
    private ColliderType _currentColliderType = ColliderType.Count;
    private ColliderType _wantedColliderType = ColliderType.Count;
    /// <summary>
    /// Physics steps left before the wanted capsule replaces the current one; it is counted down
    /// only while the two types differ.
    /// </summary>
    private int _frameBeforeChangingColliderType;
    private bool _isGrounded;
    private AnimationEventTracker? _eventTracker;
    /// <summary>
    /// A count and not a flag, so that leaving one of two overlapping zones still leaves the player
    /// inside the other: 2 becomes 1, and IsInCreakyFloorZone stays true.
    /// </summary>
    private int _numCreakyFloorsInZone;
    private int _numCarpetsInZone;
    private Animator? _animator;
    private readonly SplineFollowerData _floorSplineFollowerData = new();
    private readonly SplineFollowerData _backgroundSplineFollowerData = new();
    private CapsuleCollider? _collider;

    public HWGameManager? GameManager
    {
        // Falls back to the global manager when none was assigned or the assigned one is gone, so
        // the result can change during the character's life.
        get => _gameManager.IsAlive() ? _gameManager : HWGameManager.Instance;
        set => _gameManager = value;
    }

    public HWMainCharacterControl? Control
    {
        get => _control.IsAlive() ? _control : null;
        set => _control = value;
    }

    public Animator? Animator => _animator.IsAlive() ? _animator : null;

    public Collector? Collector => _collector.IsAlive() ? _collector : null;

    public RigidBody? RigidBody => mo_CachedRigidbody.IsAlive() ? mo_CachedRigidbody : GetComponent<RigidBody>();

    public SplineFollowerData FloorSplineFollowerData => _floorSplineFollowerData;

    public SplineFollowerData BackgroundSplineFollowerData => _backgroundSplineFollowerData;

    public CapsuleCollider? Collider => _collider.IsAlive() ? _collider : null;

    public Vector3 OriginalStartPosition => _originalStartPosition;

    public float CoinCount => _coinCount;

    public ColliderType CurrentColliderType => _currentColliderType;

    public ColliderType WantedColliderType => _wantedColliderType;

    public int NumCreakyFloorsInZone => _numCreakyFloorsInZone;

    public int NumCarpetsInZone => _numCarpetsInZone;

    public bool IsInCreakyFloorZone => _numCreakyFloorsInZone > 0;

    public bool IsInCarpetZone => _numCarpetsInZone > 0;

    public bool IsJumping => Control is { } control && control.GetCurrentState() is HWMainCharacterState_Jump;

    /// <summary>Feet on the floor; the footstep effects show only while grounded.</summary>
    public bool IsGrounded
    {
        get => _isGrounded;
        set
        {
            // Only a change touches the effect objects; the control sets this property on each
            // unpaused frame.
            if (_isGrounded == value)
                return;
            _isGrounded = value;
            foreach (var system in FootSoundVFX)
            {
                if (system.IsAlive())
                    system.SceneObject.SetActive(value);
            }
        }
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        if (ObstacleHitPrefab is not null)
            ImpactEffects.Prepare(ObstacleHitPrefab);
        // Fetched or added, the same way as in the control's AttachToControlledObject, so
        // whichever runs first creates the collector and the other finds it.
        _collector = GetComponent<Collector>() ?? SceneObject.AddComponent<Collector>();
        string path = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(NormalCollider.IsAlive(), string.Format("{0} has no _normalCollider\n", path));
        DebugTools.Assert(CrawlCollider.IsAlive(), string.Format("{0} has no _crawlCollider\n", path));
        // The character starts upright, so the crawl capsule is switched off and both types are
        // set to Normal; a request made before this point is lost.
        if (CrawlCollider.IsAlive())
            CrawlCollider!.SceneObject.SetActive(false);
        _collider = NormalCollider;
        _currentColliderType = ColliderType.Normal;
        _wantedColliderType = ColliderType.Normal;
        _numCreakyFloorsInZone = 0;
        _numCarpetsInZone = 0;
        // Rotation is kept relative to the parent and position in world space. Reset must write
        // them back in the same two spaces.
        _originalRotation = Transform.LocalRotation;
        _originalStartPosition = Transform.Position;

        _eventTracker = GetComponent<AnimationEventTracker>();
        if (_eventTracker.IsAlive())
            _eventTracker!.EventTriggered += OnAnimationEvent;

        // An animator already among the children, even an inactive one, wins. Otherwise a model is
        // created from ModelAndAnimatorPrefab or, failing that, from ModelBundle; with neither,
        // the character runs without an animator.
        _animator = GetComponentInChildren<Animator>(true);
        if (!_animator.IsAlive())
        {
            if (ModelAndAnimatorPrefab is not null)
            {
                _animator = Tools.CreateAndAttachToObject(ModelAndAnimatorPrefab, ModelTransform ?? Transform);
            }
            else if (ModelBundle is not null)
            {
                var model = Tools.CreateAndAttachToObject(ModelBundle, ModelTransform ?? Transform);
                _animator = model?.GetComponentInChildren<Animator>(true);
            }
        }
        if (_animator.IsAlive())
        {
            if (_eventTracker.IsAlive())
                _eventTracker!.Animator = _animator;
            SetUpAnimator(_animator!);
        }

        if (NoiseIndicatorObject.IsAlive())
            _noiseIndicatorParticles = NoiseIndicatorObject!.GetComponentInChildren<ParticleSystem>(true);
        foreach (var template in FootSoundVFXPrefab)
        {
            var effect = template.Instantiate(Transform);
            effect.Transform.LocalRotation = Quaternion.Identity;
            // The new systems join the list, so grounding and step bursts treat them like those
            // assigned beforehand.
            FootSoundVFX.AddRange(effect.GetComponentsInChildren<ParticleSystem>(true));
        }
        var manager = GameManager;
        if (manager is not null)
            manager.GameEnd += OnGameEnd;
    }

    protected override void OnDestroyed()
    {
        var manager = GameManager;
        if (manager is not null)
            manager.GameEnd -= OnGameEnd;
        base.OnDestroyed();
    }

    private void SetUpAnimator(Animator animator)
    {
        // The follower sits on the animator's object and is pointed at this character's body,
        // which links the model to the physics.
        _rigidBodyFollower = animator.SceneObject.GetComponent<RigidBodyFollower>() ?? animator.SceneObject.AddComponent<RigidBodyFollower>();
        _rigidBodyFollower.RigidBodyToFollow = RigidBody;
        var selector = animator.SceneObject.GetComponent<AnimatorControllerSelector>();
        DebugTools.Assert(selector.IsAlive(), string.Format("{0} has no animatorControllerSelector!\n", DebugTools.GetHierarchy(SceneObject)));
        if (selector.IsAlive())
            selector!.AnimatorController = AnimatorControllerSelector.AnimatorType.HWMainCharacter;
    }

    private void OnAnimationEvent(AnimationEventTracker.EventDefinition definition)
    {
        // Two event names have a sound here; any other name gives null and is ignored.
        string? path = definition.Name switch
        {
            "hand" => "SFX.Game.HW.Footstep.Stair.Hand",
            "foot" => "SFX.Game.HW.Footstep.Stair.Foot",
            _ => null,
        };
        if (path is not null && AudioManager.IsValid())
            AudioManager.Instance!.GetAudioNode(path)?.PlayOneShot();
    }

    protected override void FrameStep()
    {
        var manager = GameManager;
        var suspect = manager?.Librarian?.GetSuspect(this);
        // The limit is exclusive: 0.75 stays silent, 0.76 plays. A run already marked as played
        // and the tally screen silence it too. A suspect can only come from a manager, so the
        // manager is not null once the first test holds.
        bool loud = suspect is not null && suspect.DetectedRatio > kNoiseIndicatorRatio
            && !GameData.Instance.CurrentRunData.Played && manager!.StateMachine?.GetCurrentState() is not HWGameManagerState_TallyScreen;
        var particles = _noiseIndicatorParticles;
        if (particles.IsAlive())
        {
            // Playing is checked first, so the effect is started and stopped at the crossings and
            // not restarted on each frame.
            if (loud && !particles!.IsPlaying)
                particles.Play();
            else if (!loud && particles!.IsPlaying)
                particles.Stop();
        }
        // The control learns about the floor from recurring contact reports, and physics engines
        // commonly stop those for a body at rest, so the body is kept awake.
        RigidBody?.WakeUp();
    }

    protected override void PhysicsStep()
    {
        if (_wantedColliderType == _currentColliderType)
            return;
        // From 2, the first step leaves 1 and returns, and the second reaches 0 and swaps.
        _frameBeforeChangingColliderType--;
        if (_frameBeforeChangingColliderType > 0)
            return;
        var old = _collider;
        _currentColliderType = _wantedColliderType;
        // The zones were counted with the old capsule. The counters are cleared before the new one
        // is switched on, so any zone entry this raises counts from 0 and isn't wiped.
        _numCreakyFloorsInZone = 0;
        _numCarpetsInZone = 0;
        if (old.IsAlive())
            old!.SceneObject.SetActive(false);
        var wanted = _wantedColliderType == ColliderType.Crawl ? CrawlCollider : NormalCollider;
        if (wanted.IsAlive())
        {
            wanted!.SceneObject.SetActive(true);
            _collider = wanted;
        }
    }

    /// <summary>Asks for the capsule; it is swapped in on the second physics step after the request.</summary>
    public void SetColliderType(ColliderType type)
    {
        _wantedColliderType = type;
        // A repeated request restarts the countdown. Asking for the current type again before the
        // swap cancels it, because wanted and current are then equal.
        _frameBeforeChangingColliderType = kFramesBeforeColliderSwap;
    }

    public void EnterCreakyFloorZone() => _numCreakyFloorsInZone++;

    public void ExitCreakyFloorZone() => _numCreakyFloorsInZone--;

    public void EnterCarpetZone() => _numCarpetsInZone++;

    public void ExitCarpetZone() => _numCarpetsInZone--;

    /// <summary>The per-character footsteps factor of a stance and speed; 0 when stopped.</summary>
    public float GetCharacterFootStepMultiplier(HWMainCharacterControl.Stance stance, HWMainCharacterControl.SpeedState speed) => (stance, speed) switch
    {
        (HWMainCharacterControl.Stance.Crawl, HWMainCharacterControl.SpeedState.Walk) => MultiplierStepCrawlWalk,
        (HWMainCharacterControl.Stance.Crawl, HWMainCharacterControl.SpeedState.Run) => MultiplierStepCrawlRun,
        (HWMainCharacterControl.Stance.Up, HWMainCharacterControl.SpeedState.Walk) => MultiplierStepUpWalk,
        (HWMainCharacterControl.Stance.Up, HWMainCharacterControl.SpeedState.Run) => MultiplierStepUpRun,
        _ => 0f,
    };

    public void AddCoin() => AddCoin(null);

    /// <summary>2 coins while the coin multiplier runs, else 1; counted in the run and the save.</summary>
    public void AddCoin(HWCollectable? coin)
    {
        // The multiplier is read at the moment of collecting; coins already counted aren't doubled
        // afterwards.
        int coins = Collector?.ActivePowerupType == PowerupType.CoinMultiplier ? 2 : 1;
        _coinCount += coins;
        GameData.Instance.AddCoins(coins, true);
    }

    /// <summary>
    /// Ending the powerup has the collector tell its listeners, which is how the control gets to
    /// switch off the matching effect.
    /// </summary>
    private void OnGameEnd() => Collector?.EndCurrentPowerup();

    public override void Reset()
    {
        base.Reset();
        Transform.Position = _originalStartPosition;
        Transform.LocalRotation = _originalRotation;
        var body = RigidBody;
        if (body is not null)
        {
            // A kinematic body ignores forces, and MoveSide drives by force, so the body is made
            // dynamic again before its old motion is cleared.
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        // Only the local count restarts; coins already handed to GameData stay there.
        _coinCount = 0f;
    }
}
