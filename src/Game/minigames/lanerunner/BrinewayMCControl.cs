/*
 * Drives a runner's body along a five-lane spline track and decides when its state machine may
 * change state. SetUp builds the helper objects, AttachToControlledObject then binds the body and
 * subscribes to its collector, and most methods quietly do nothing while no live body is bound.
 * Movement is split: RequestLaneChange queues, UpdateLaneChange starts a change, and
 * FixedUpdateRun moves the body, sharing the track position, lane fields and lane timer. Pickups
 * arrive through OnCollect, which turns urchins into a message that the transition checks read
 * later. Separate urchin and hurt timers decide immunity, slow-down and the shared invulnerability
 * effect.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane runner's state machine and movement: five lanes with queued lane changes, the physics step along the
/// lane spline with jump gravity, the acceleration curve, the speed boost and the distance score; also the hits,
/// pickups and the invulnerability effect.
/// </summary>
public class BrinewayMCControl : StateMachine
{
    /// <summary>
    /// The values are distinct bits, but CheckAndExecuteTransition switches on a single value. A
    /// combination such as ke_Jump + ke_Slide (96), or ke_All, matches no case and returns false,
    /// so callers must test transitions one at a time.
    /// </summary>
    public enum eTransitions
    {
        ke_Death = 1,
        ke_Win = 2,
        ke_Limbo = 4,
        ke_Hurt = 8,
        ke_HitUrchin = 16,
        ke_Jump = 32,
        ke_Slide = 64,
        ke_Run = 128,
        ke_All = 65535,
    }

    /// <summary>
    /// IsLosingTheRun compares the stuck count with this. AddUrchin and UpdateUrchinSlowDown
    /// separately hard-code that urchins 1 and 2 cause a slow-down, so changing this number means
    /// changing those checks too.
    /// </summary>
    public const int ki_MaxNumUrchinsBeforeDeath = 3;
    public const int kMaxNumQueuedLaneChangeCommands = 2;
    public const float kf_LaneChangeForwardDistance = 1.0f;
    public const float kf_LaneChangeTime = 0.25f;
    /// <summary>
    /// Age in seconds beyond which a waiting request is thrown away instead of started, so an old
    /// swipe does not move the runner long after the input.
    /// </summary>
    public const float kf_MaxDelayForQueueLaneChange = 0.5f;
    /// <summary>
    /// Upper limit for a slow runner: the base time of 0.25 s is divided by the share of top speed,
    /// which would pass 0.45 s once that share drops below about 0.56.
    /// </summary>
    public const float kf_MaxLaneChangeTime = 0.45f;
    public const float kf_TimeAfterHurtToStartInvulnerability = 2.2f;
    public const float kf_PostHurtInvulnerabilityTime = 2.0f;
    /// <summary>
    /// FixedUpdateRun compares this with a squared speed, so a new value must be given squared:
    /// turning only above 2 units per second needs 4.
    /// </summary>
    public const float kMinSplineSpeedForDirectionChange = 1.0f;

    public const string ksz_ParticleInvulnerability = "Invulnerability";
    public const string ksz_ParticleCapMagnet = "CapMagnet";
    public const string ksz_ParticleSpeedBoost = "SpeedBoost";
    public const string ksz_ParticleSmack = "Smack";

    private const float kf_LaneChangeFollowDistance = 0.5f;
    private const float kf_RunFollowDistance = 0.5f;

    public Template<CoinVaccum>? _coinVaccumPrefab;
    private CoinVaccum? _coinVaccum;

    /// <summary>Sideways progress (0 to 1) for the time progress (0 to 1) of a lane change.</summary>
    public Curve? _LaneChangeAnimation;

    public Template<ParticlePrefabDictionary>? _particleDictionaryPrefab;
    private ParticlePrefabDictionary? _particleDictionary;

    private BrinewayMC? mo_ControlledObject;

    // ----- hits and effects -----
    private bool mb_HurtEffectOn;
    /// <summary>
    /// The effect state last asked for. UpdateInvulnerabilityEffectState compares against it so
    /// that Play and Stop are sent on a change and not on every call.
    /// </summary>
    private bool mb_InvulnerabilityEffectActive;
    private Timer mo_HurtTimer = new();
    private float _startHurtEffectDelay;
    private Timer _urchinTimer = new();
    private readonly CustomMessageManager mo_CustomMessageManager = new();
    private readonly CustomMessage<BWUrchin> mo_UrchinHit;
    private int _totalNumUrchins;

    // ----- track position -----
    private Vector3 mv3_SplinePosition;
    /// <summary>
    /// Track position one movement step earlier. Both positions exclude jump height, which is kept
    /// in _yPosition.
    /// </summary>
    private Vector3 mv3_PreviousSplinePosition;

    // ----- lanes -----
    private BrinewayMCController.eLanes me_CurrentLane = BrinewayMCController.eLanes.ke_Lane3;
    private BrinewayMCController.eLanes me_TargetLane = BrinewayMCController.eLanes.ke_Lane3;
    /// <summary>
    /// True from the start of a lane change until FixedUpdateRun finishes it. While it is set,
    /// UpdateLaneChange leaves further requests in the queue.
    /// </summary>
    private bool mb_ChangeLaneRequested;
    /// <summary>
    /// Runs in step with _requestedLaneChangeTimes: entry n of one belongs to entry n of the other.
    /// Enqueue, dequeue and clear both together, or directions get paired with the wrong times.
    /// </summary>
    private readonly Queue<int> _requestedLaneChanges = new(kMaxNumQueuedLaneChangeCommands);
    private readonly Queue<float> _requestedLaneChangeTimes = new(kMaxNumQueuedLaneChangeCommands);
    private Timer mo_LaneChangeTimer = new();
    /// <summary>
    /// This and the next three fields are a snapshot taken when a lane change starts.
    /// FixedUpdateRun computes each position from the snapshot and the elapsed share rather than
    /// adding up small steps, so rounding errors do not build up.
    /// </summary>
    private Vector3 mv3_StartLaneChangePosition;
    private Vector3 mv3_StartLaneChangeForwardDiff;
    private Vector3 mv3_StartLaneChangeRightDiff;
    private float mf_StartLaneChangeYDiff;

    // ----- vertical motion -----
    private float _yVelocity;
    /// <summary>
    /// Absolute world height, not height above the track. On the ground it is overwritten with the
    /// track height at each movement step, so a jump starts from the right level.
    /// </summary>
    private float _yPosition;
    private bool _grounded = true;

    public BrinewayMCControl()
    {
        mo_UrchinHit = new CustomMessage<BWUrchin>(mo_CustomMessageManager);
    }

    /// <summary>
    /// Turns a destroyed or missing body into null, so that callers need just one null check. Read
    /// the body through this property rather than through the field.
    /// </summary>
    public BrinewayMC? ControlledObject => mo_ControlledObject.IsAlive() ? mo_ControlledObject : null;

    public CoinVaccum? CoinVaccum => _coinVaccum;

    public ParticlePrefabDictionary? ParticleDictionary => _particleDictionary;

    public CustomMessage<BWUrchin> UrchinHit => mo_UrchinHit;

    public int TotalNumUrchins
    {
        get => _totalNumUrchins;
        set => _totalNumUrchins = value;
    }

    public Timer HurtTimer => mo_HurtTimer;

    public Timer UrchinTimer => _urchinTimer;

    public bool HurtEffectOn => mb_HurtEffectOn;

    public bool InvulnerabilityEffectActive => mb_InvulnerabilityEffectActive;

    public Vector3 SplinePosition
    {
        get => mv3_SplinePosition;
        set => mv3_SplinePosition = value;
    }

    public Vector3 PreviousSplinePosition
    {
        get => mv3_PreviousSplinePosition;
        set => mv3_PreviousSplinePosition = value;
    }

    public float YVelocity
    {
        get => _yVelocity;
        set => _yVelocity = value;
    }

    public float YPosition
    {
        get => _yPosition;
        set => _yPosition = value;
    }

    public bool Grounded
    {
        get => _grounded;
        set => _grounded = value;
    }

    public BrinewayMCController.eLanes pe_CurrentLane
    {
        get => me_CurrentLane;
        set => me_CurrentLane = value;
    }

    public BrinewayMCController.eLanes pe_TargetLane
    {
        get => me_TargetLane;
        set => me_TargetLane = value;
    }

    public bool pb_ChangeLaneRequested => mb_ChangeLaneRequested;

    public int LaneChangeRequestCount => _requestedLaneChanges.Count;

    public bool IsChangingLane => !mo_LaneChangeTimer.IsDone();

    public Timer LaneChangeTimer => mo_LaneChangeTimer;

    /// <summary>The scene's touch input.</summary>
    public InputController? GetInputControl() => InputController.GetInstance();

    // ----- life cycle -----

    protected override void SetUp()
    {
        base.SetUp();
        mo_HurtTimer = new Timer(kf_TimeAfterHurtToStartInvulnerability + kf_PostHurtInvulnerabilityTime);
        // Stopped straight after construction because IsHurt, and through it IsImmune, treats a
        // timer that is not done as a running hurt phase.
        mo_HurtTimer.Stop();
        if (_particleDictionaryPrefab is not null)
            _particleDictionary = Tools.CreateAndAttachToObject(_particleDictionaryPrefab, Transform);
        if (_coinVaccumPrefab is not null)
        {
            _coinVaccum = Tools.CreateAndAttachToObject(_coinVaccumPrefab, Transform);
            // The vacuum stays inactive until OnPowerupStart reports a magnet, and OnPowerupStop
            // switches it off again.
            if (_coinVaccum.IsAlive())
                _coinVaccum.SceneObject.SetActive(false);
        }
        _urchinTimer = new Timer();
        _urchinTimer.Stop();
        _requestedLaneChanges.Clear();
        _requestedLaneChangeTimes.Clear();
        mo_LaneChangeTimer = new Timer();
        _grounded = true;
    }

    protected override void BeforeFirstFrame()
    {
        // The manager restarts the machine when it places the runner, which can come before this first frame.
        if (!IsStarted())
            base.BeforeFirstFrame();
        var body = ControlledObject;
        // The snap points are handed over here and also in AttachToControlledObject, because the
        // body may be bound before or after this point. Whichever runs with both objects present
        // does the work.
        if (_particleDictionary.IsAlive() && body is not null && body.mo_ParticleSnapPoints.IsAlive())
            _particleDictionary.SetSnapPoints(body.mo_ParticleSnapPoints.GeneratedDictionary);
        _urchinTimer.Stop();
    }

    protected override void FrameStep()
    {
        // The state machine's own frame step runs before the pause check, so it is reached even
        // while paused; the hurt timer and the score are what stand still.
        base.FrameStep();
        if (GameFlowManager.IsPaused())
            return;
        float dt = EngineTime.DeltaTime;
        if (IsHurt())
            UpdateHurt(dt);
        UpdateScore(dt);
    }

    protected override void PhysicsStep()
    {
        base.PhysicsStep();
        if (GameFlowManager.IsPaused())
            return;
        // The urchin timer advances in physics time, while the hurt timer advances in frame time.
        // Moving either one to the other step would make it run twice or not at all.
        UpdateUrchinSlowDown(EngineTime.FixedDeltaTime);
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        mo_CustomMessageManager.Update();
    }

    /// <summary>Takes the body: the coin vacuum and this object hang under it, and its collector reports here.</summary>
    public void AttachToControlledObject(BrinewayMC ao_Body)
    {
        // Needs SetUp to have run, or there is no vacuum or particle dictionary to hang on the
        // body. The handlers below are added with +=, so bind a given body once: a second call
        // would count each pickup twice.
        mo_ControlledObject = ao_Body;
        if (!ao_Body.IsAlive())
            return;
        if (_coinVaccum.IsAlive())
            Tools.AttachObjectToTarget(_coinVaccum.Transform, ao_Body.Transform);
        Tools.AttachObjectToTarget(Transform, ao_Body.Transform);
        if (_particleDictionary.IsAlive() && ao_Body.mo_ParticleSnapPoints.IsAlive())
            _particleDictionary.SetSnapPoints(ao_Body.mo_ParticleSnapPoints.GeneratedDictionary);
        var collector = ao_Body.CachedCollector;
        if (collector is null)
            return;
        collector.OnCollectDelegate += OnCollect;
        collector.OnPowerupStartDelegate += OnPowerupStart;
        collector.OnPowerupStopDelegate += OnPowerupStop;
        collector.OnPowerupPauseDelegate += OnPowerupPause;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Mirrors the subscriptions made in AttachToControlledObject; a delegate added there needs
        // its removal here, or the collector would keep calling a destroyed control.
        var collector = ControlledObject?.CachedCollector;
        if (collector is null)
            return;
        collector.OnCollectDelegate -= OnCollect;
        collector.OnPowerupStartDelegate -= OnPowerupStart;
        collector.OnPowerupStopDelegate -= OnPowerupStop;
        collector.OnPowerupPauseDelegate -= OnPowerupPause;
    }

    /// <summary>On the ground, both track positions at the follower's place.</summary>
    public void Init()
    {
        // Vertical speed is not touched here. FixedUpdateRun treats the runner as standing just
        // when this flag is set and the speed is exactly zero, so a caller that stops a jump must
        // also clear YVelocity.
        _grounded = true;
        var body = ControlledObject;
        if (body is null || body.SplineFollowerData.GetSpline() is null)
            return;
        Vector3 position = body.SplineFollowerData.GetCurrentPosition();
        mv3_SplinePosition = position;
        mv3_PreviousSplinePosition = position;
    }

    /// <summary>Requests the start state, clears the body's status flags and re-seats the track positions.</summary>
    public override void Reset()
    {
        base.Reset();
        // The body is reset before Init, because Init reads the position from the body's spline
        // follower.
        ControlledObject?.Reset();
        Init();
    }

    // ----- transitions -----

    public override bool CheckAndExecuteTransition(int ai_Transition)
    {
        // In the cases below ChangeState stands last in each && chain, so a state is requested
        // after its conditions hold. The result tells the caller whether the transition was taken.
        var body = ControlledObject;
        if (body is null)
            return false;
        switch ((eTransitions)ai_Transition)
        {
            case eTransitions.ke_Death:
                // Running out of time leads to death or limbo depending on CanUseSaveMe. With the
                // flag set and the offer available this case fails and ke_Limbo passes; without a
                // manager CanUseSaveMe is false, so death is chosen. A loss by urchins is not
                // tested here.
                return body.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.FailByClock) && !CanUseSaveMe()
                    && ChangeState<BrinewayMCState_Death>();
            case eTransitions.ke_Win:
                return body.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.Win) && ChangeState<BrinewayMCState_Win>();
            case eTransitions.ke_Limbo:
                return body.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.FailByClock) && CanUseSaveMe()
                    && ChangeState<BrinewayMCState_Limbo>();
            case eTransitions.ke_Hurt:
                return !IsImmune() && CheckBodyEvent(BrinewayMCEventList.eEvents.ke_Hurt) && ChangeState<BrinewayMCState_Hurt>();
            case eTransitions.ke_HitUrchin:
                // The debug request skips the immunity test that a real hit has to pass, so it
                // also works during a slow-down or hurt phase.
                return (IsUrchinHitPending() || IsDebugFailPending()) && ChangeState<BrinewayMCState_HitUrchin>();
            case eTransitions.ke_Jump:
                // A jump needs the ground, which rules out a second jump in mid-air. The slide
                // case below has no such condition and can start while airborne.
                return CheckBodyEvent(BrinewayMCEventList.eEvents.ke_Jump) && _grounded && ChangeState<BrinewayMCState_Jump>();
            case eTransitions.ke_Slide:
                return CheckBodyEvent(BrinewayMCEventList.eEvents.ke_Slide) && ChangeState<BrinewayMCState_Slide>();
            case eTransitions.ke_Run:
                // Has no condition beyond a live body, so a caller that tests several transitions
                // should try this one last or it will win over the others.
                return ChangeState<BrinewayMCState_Run>();
            default:
                return false;
        }
    }

    /// <summary>A readable urchin hit that counts: the runner is not immune and the run is not won or lost yet.</summary>
    public bool IsUrchinHitPending()
    {
        if (IsImmune() || !mo_UrchinHit.Has())
            return false;
        var manager = BrinewayGameManager.Instance;
        // Without a manager the hit counts, the opposite default to CanUseSaveMe, which then
        // refuses the offer.
        return manager is null || !manager.AreUrchinHitsIgnored();
    }

    /// <summary>The debug fail by urchins was asked this frame, and the run is not won or lost yet.</summary>
    public bool IsDebugFailPending()
    {
        var body = ControlledObject;
        if (body is null || !body.CheckEvent(BrinewayMC.eEvents.HackFail))
            return false;
        var manager = BrinewayGameManager.Instance;
        return manager is null || !manager.AreUrchinHitsIgnored();
    }

    /// <summary>
    /// The runner is losing the run: the third urchin has stuck, the clock ran out, or it waits on the second-chance
    /// offer or dies. Such a run ends as a loss unless the second chance is taken, never as a win.
    /// </summary>
    public bool IsLosingTheRun()
    {
        if (_totalNumUrchins >= ki_MaxNumUrchinsBeforeDeath)
            return true;
        var flags = ControlledObject?.StatusFlags;
        if (flags is not null && (flags.GetFlag(BrinewayMC.eStatusFlags.FailByUrchin) || flags.GetFlag(BrinewayMC.eStatusFlags.FailByClock)))
            return true;
        // The next state is checked as well as the current one, so a switch to limbo or death that
        // has been requested but not yet carried out already counts as losing.
        return GetCurrentState() is BrinewayMCState_Limbo or BrinewayMCState_Death
            || GetNextState() is BrinewayMCState_Limbo or BrinewayMCState_Death;
    }

    /// <summary>The body's event receiver holds the event this frame.</summary>
    public bool CheckBodyEvent(BrinewayMCEventList.eEvents ae_Event)
    {
        var receiver = ControlledObject?.EventReceiver;
        return receiver is not null && receiver.CheckEvent(ae_Event);
    }

    /// <summary>The second-chance offer is still available (no manager: never).</summary>
    public static bool CanUseSaveMe() => BrinewayGameManager.Instance?.CanUseSaveMe() ?? false;

    // ----- lanes -----

    /// <summary>Queues a lane change (+1 toward lane 5, -1 toward lane 1) while fewer than two wait.</summary>
    public void RequestLaneChange(int ai_Direction)
    {
        // A third request is dropped, not swapped for an older one: with +1 and +1 waiting, a
        // following -1 is lost.
        if (_requestedLaneChanges.Count >= kMaxNumQueuedLaneChangeCommands)
            return;
        _requestedLaneChanges.Enqueue(ai_Direction);
        _requestedLaneChangeTimes.Enqueue(EngineTime.RealTimeSinceStartup);
    }

    /// <summary>Starts the oldest queued lane change when none is under way.</summary>
    public void UpdateLaneChange()
    {
        if (mb_ChangeLaneRequested || _requestedLaneChanges.Count == 0)
            return;
        var body = ControlledObject;
        if (body is null)
            return;
        int direction = _requestedLaneChanges.Dequeue();
        float requestTime = _requestedLaneChangeTimes.Dequeue();
        // Only this one request is discarded. A request made at 10.0 s and reached at 10.6 s is
        // dropped, and the next in the queue is examined on the next call.
        if (EngineTime.RealTimeSinceStartup - requestTime > kf_MaxDelayForQueueLaneChange)
            return;

        // Clamping turns a step off the edge into a request for the current lane: lane 5 plus 1
        // stays lane 5, and the check below ends it with the request used up.
        int target = Math.Clamp((int)me_CurrentLane + direction, (int)BrinewayMCController.eLanes.ke_Lane1, (int)BrinewayMCController.eLanes.ke_Lane5);
        me_TargetLane = (BrinewayMCController.eLanes)target;
        if (me_TargetLane == me_CurrentLane)
            return;
        var splineType = BrinewayMCController.GetSplineFromLane(me_TargetLane);
        var follower = body.SplineFollowerData;
        if (follower.SplineType == splineType)
            return;

        body.SetAnimatorBool("ChangeLane", true);
        body.SetAnimatorFloat("ChangeLaneDirection", me_CurrentLane < me_TargetLane ? 1f : -1f);

        // The follower must be on the new lane's spline before SetNearestPosition, since the
        // search has to happen on the target lane.
        follower.SplineType = splineType;
        float ratio = body.TopSpeed > 0f ? body.RunSpeed / body.TopSpeed : 0f;
        // A slower runner takes longer to cross. At 8 of 10 units per second the ratio is 0.8 and
        // the time 0.25 / 0.8 = 0.3125 s; at half speed 0.5 s is cut to 0.45 s. A ratio of zero
        // takes the limit directly, which avoids dividing by zero.
        float time = ratio > 0f ? MathF.Min(kf_MaxLaneChangeTime, kf_LaneChangeTime / ratio) : kf_MaxLaneChangeTime;

        // The distance is what the runner covers during the change plus one unit: 0.3125 s at 8
        // units per second gives 2.5 + 1 = 3.5.
        follower.SetNearestPosition(mv3_SplinePosition, time * body.RunSpeed + kf_LaneChangeForwardDistance);
        var physic = body.SplineFollowerPhysic;
        physic.ComputeNextPosition(kf_LaneChangeFollowDistance, EngineTime.FixedDeltaTime, 0f, 0f, true);

        mb_ChangeLaneRequested = true;
        GameData.Instance.IncreaseBrineLaneChange();
        mo_LaneChangeTimer.Start(time);

        mv3_StartLaneChangePosition = mv3_SplinePosition;
        // The way to the target is split along the body's axes so that forward and sideways
        // progress can follow different timing. With forward along Z, right along X and an offset
        // of (3, 0.5, 4), the forward part is (0, 0, 4), the sideways part (3, 0, 0) and the
        // height difference 0.5.
        Vector3 d = physic.TargetPosition - mv3_StartLaneChangePosition;
        Vector3 forward = body.GetTransform_Forward();
        Vector3 right = body.GetTransform_Right();
        mv3_StartLaneChangeForwardDiff = forward * Vector3.Dot(d, forward);
        mv3_StartLaneChangeRightDiff = right * Vector3.Dot(d, right);
        mf_StartLaneChangeYDiff = physic.TargetPosition.Y - mv3_StartLaneChangePosition.Y;
    }

    // ----- movement -----

    /// <summary>One movement step: the lane change or the spline following, facing, then jump gravity and landing.</summary>
    public void FixedUpdateRun()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        float dt = EngineTime.FixedDeltaTime;
        // The body still carries the jump height from the previous step. Putting it back on the
        // track first keeps that height out of the displacement and out of the new track position.
        body.SetPosition(mv3_SplinePosition);
        Vector3 before = body.GetPosition();

        if (mb_ChangeLaneRequested && me_CurrentLane != me_TargetLane)
        {
            // The lane timer advances nowhere else, so a lane change stands still whenever this
            // method is not called.
            mo_LaneChangeTimer.Update(dt);
            float p = mo_LaneChangeTimer.GetPercentTimeElapsed();
            float c = _LaneChangeAnimation is not null ? _LaneChangeAnimation.Evaluate(p) : p;
            // Forward progress is linear in time, while sideways progress follows the curve. For
            // the curve to land the runner on the target it has to return 1 at progress 1;
            // otherwise the runner jumps sideways when spline following takes over.
            Vector3 position = mv3_StartLaneChangePosition + mv3_StartLaneChangeForwardDiff * p + mv3_StartLaneChangeRightDiff * c;
            position.Y = mv3_StartLaneChangePosition.Y + p * mf_StartLaneChangeYDiff;
            body.SetPosition(position);
            if (mo_LaneChangeTimer.IsDone())
            {
                body.SetAnimatorBool("ChangeLane", false);
                mb_ChangeLaneRequested = false;
                // The current lane changes only at the end of the move. Until then pe_CurrentLane
                // reports the lane being left, and the next step goes back to spline following.
                me_CurrentLane = me_TargetLane;
            }
        }
        else
        {
            // The boost multiplier acts on this branch alone; a lane change keeps the duration
            // worked out from the plain run speed.
            body.SplineFollowerPhysic.FixedExecute(kf_RunFollowDistance, GetSpeedBoostMultiplier() * body.RunSpeed, body.RigidBody, false);
        }

        Vector3 displacement = body.GetPosition() - before;
        mv3_PreviousSplinePosition = mv3_SplinePosition;
        mv3_SplinePosition = body.GetPosition();

        var flat = new Vector3(displacement.X, 0f, displacement.Z);
        // Compares squared speeds to save a square root: 0.1 units in 0.02 s gives 0.01 / 0.0004 =
        // 25, which is enough to turn. Slower movement keeps the old facing, as a tiny
        // displacement has no dependable direction, and the dt check prevents a division by zero.
        if (dt > 0f && flat.SqrMagnitude / (dt * dt) >= kMinSplineSpeedForDirectionChange)
            body.FaceDirection_XZ(flat);

        float gravity = BrineGameManager_Data.Instance.Gravity;
        float ground = mv3_SplinePosition.Y;
        float height;
        // The exact comparison with zero works because landing assigns 0 outright. A jump
        // therefore has to set a non-zero YVelocity; clearing Grounded alone makes the runner fall
        // from its present height.
        if (_yVelocity == 0f && _grounded)
        {
            _yPosition = ground;
            height = ground;
        }
        else
        {
            // The height moves with the old speed before gravity lowers it. From height 0 at speed
            // 5, with gravity 20 and a 0.02 s step, the runner rises to 0.1 and the speed becomes
            // 4.6.
            _yPosition += _yVelocity * dt;
            _grounded = false;
            if (_yPosition <= ground)
            {
                _yPosition = ground;
                // Landing requires downward or zero speed. If rising track catches a runner who is
                // still going up, the height is lifted to the track but the speed is kept and the
                // jump goes on.
                if (_yVelocity <= 0f)
                {
                    _yVelocity = 0f;
                    _grounded = true;
                }
                height = ground;
            }
            else
            {
                _yVelocity -= gravity * dt;
                height = _yPosition;
            }
        }
        body.IsGrounded = _grounded;
        // The jump height goes to the body alone, after mv3_SplinePosition was stored, so the
        // track position stays on the spline.
        body.SetPosition(new Vector3(mv3_SplinePosition.X, height, mv3_SplinePosition.Z));
    }

    /// <summary>The speed factor of a running speed boost: eased in, held, eased out.</summary>
    public float GetSpeedBoostMultiplier() => SpeedBoostEasing.GetMultiplier(ControlledObject?.CachedCollector);

    public static float GetSpeedBoostMultiplier(float af_Boost, float af_Elapsed, float af_Left, float af_In, float af_Out) =>
        SpeedBoostEasing.GetMultiplier(af_Boost, af_Elapsed, af_Left, af_In, af_Out);

    /// <summary>Adds the distance score of the frame while the run is playable (not in the tutorial).</summary>
    public void UpdateScore(float af_FrameTime)
    {
        var body = ControlledObject;
        var manager = BrinewayGameManager.Instance;
        if (body is null || manager is null || !manager.IsInPlayableGamePhase() || manager.IsTutorialLevel || body.TopSpeed <= 0f)
            return;
        // Score scales with the share of top speed: 10 points per second at half speed over 0.1 s
        // adds 0.5. The guard above also rules out a top speed of zero, which is the divisor here.
        float points = BrineGameManager_Data.Instance.PointsPerSecondAtMaxSpeed * body.RunSpeed / body.TopSpeed * af_FrameTime;
        GameData.Instance.AddDistanceScore(points);
    }

    // ----- hits, pickups and effects -----

    /// <summary>The runner takes no hit: a slow-down, the hurt timer or the invulnerability powerup runs.</summary>
    public bool IsImmune()
    {
        var collector = ControlledObject?.CachedCollector;
        // A paused invulnerability powerup still protects here, although
        // UpdateInvulnerabilityEffectState does not count it as a reason to show the effect.
        return HasUrchin() || IsHurt() || (collector is not null && collector.ActivePowerupType == PowerupType.Invulnerability);
    }

    /// <summary>
    /// Tells whether a slow-down is running, not whether urchins are stuck on the body;
    /// _totalNumUrchins holds that count and outlasts the timer.
    /// </summary>
    public bool HasUrchin() => !_urchinTimer.IsDone();

    public bool IsHurt() => !mo_HurtTimer.IsDone();

    /// <summary>Restarts the 4.2 s hurt timer; the effect shows once <paramref name="af_Delay"/> seconds have passed.</summary>
    public void Hurt(float af_Delay)
    {
        mo_HurtTimer.Start(kf_TimeAfterHurtToStartInvulnerability + kf_PostHurtInvulnerabilityTime);
        _startHurtEffectDelay = af_Delay;
    }

    public void StopHurt() => mo_HurtTimer.Stop();

    /// <summary>Advances the hurt timer: the effect starts when the elapsed time passes the delay and stops at the end.</summary>
    public void UpdateHurt(float af_FrameTime)
    {
        if (mo_HurtTimer.IsDone())
            return;
        float before = mo_HurtTimer.GetTimeElapsed();
        mo_HurtTimer.Update(af_FrameTime);
        float after = mo_HurtTimer.GetTimeElapsed();
        // Catches the one frame in which the delay is crossed. With a delay of 2.2, a step from
        // 2.19 to 2.21 starts the effect and later frames do not. A delay of 0 starts it on the
        // first update, because the lower bound is inclusive.
        if (before <= _startHurtEffectDelay && _startHurtEffectDelay < after)
        {
            mb_HurtEffectOn = true;
            UpdateInvulnerabilityEffectState();
        }
        if (mo_HurtTimer.IsDone())
        {
            mb_HurtEffectOn = false;
            UpdateInvulnerabilityEffectState();
        }
    }

    public static UrchinSpeedInfo? GetUrchinSpeedInfo(int ai_TotalNumUrchins)
    {
        var rows = BrineGameManager_Data.Instance.UrchinSpeedInfo;
        // Rows are numbered from zero, so the first urchin uses row 0. A count outside the table
        // is logged and clamped: with two rows, a count of 5 gives index 4 and falls back to row
        // 1.
        int index = ai_TotalNumUrchins - 1;
        if (rows is null || rows.Length == 0)
            return null;
        if (index < 0 || index >= rows.Length)
        {
            int clamped = Math.Clamp(index, 0, rows.Length - 1);
            EngineLog.Error(string.Format("BrinewayMCControl: no urchin slow-down row {0}, using row {1}", index, clamped));
            index = clamped;
        }
        return rows[index];
    }

    /// <summary>Turns a collected object into coins, a card, clock time or an urchin hit.</summary>
    public void OnCollect(Collectable? ao_Collectable)
    {
        if (!ao_Collectable.IsAlive())
            return;
        var data = GameData.Instance;
        // The comparisons with this are exact, so a subclass of Coin or of a powerup would not
        // match and needs its own branch. Types that match nothing are ignored.
        var type = ao_Collectable.GetType();
        if (type == typeof(Coin))
        {
            var collector = ControlledObject?.CachedCollector;
            int value = (int)((Coin)ao_Collectable).Value;
            // The coin's value is made an integer before the multiplier is applied, so any
            // fraction is lost first and not multiplied.
            if (collector is not null && collector.ActivePowerupType == PowerupType.CoinMultiplier)
                value *= BrinewayGameManager.kCoinMultiplierValue;
            data.AddCoins(value, true);
        }
        else if (ao_Collectable.CollectableType == CollectableType.ScareCard)
        {
            data.AddCoins(BrinewayGameManager.kScareCardValue, true);
            data.AddRandomScareCard();
        }
        else if (type == typeof(PowerupBigCap))
        {
            data.AddCoins(Powerup.GetIntParam1(PowerupType.BigCoin), true);
        }
        else if (type == typeof(PowerupTimeBonus))
        {
            BrinewayGameManager.Instance?.AddTime(Powerup.GetPowerupDuration(PowerupType.TimeBonus));
        }
        else if (type == typeof(BWUrchin) || type == typeof(BWUrchinSlingshot))
        {
            // The hit is only announced here. Whether it counts is decided when IsUrchinHitPending
            // checks immunity and the state of the run.
            mo_UrchinHit.Send((BWUrchin)ao_Collectable);
        }
    }

    /// <summary>Sticks the next urchin on the body and starts its slow-down.</summary>
    public void AddUrchin(BWUrchin? ao_Urchin)
    {
        var body = ControlledObject;
        // The count before the increment is the index of the next free prop, so the first urchin
        // takes prop 0. Without a usable prop an error is logged, yet the urchin still counts
        // toward losing.
        if (body is not null && _totalNumUrchins >= 0 && _totalNumUrchins < body.Urchins.Length && body.Urchins[_totalNumUrchins].IsAlive())
            body.Urchins[_totalNumUrchins].OnUrchinAttached(ao_Urchin);
        else
            EngineLog.Error(string.Format("BrinewayMCControl: no urchin prop for urchin {0}", _totalNumUrchins + 1));
        _totalNumUrchins++;
        // The first two urchins slow the runner and cost clock time. The third starts no
        // slow-down, as the count then makes IsLosingTheRun true.
        if (_totalNumUrchins is 1 or 2)
        {
            var row = GetUrchinSpeedInfo(_totalNumUrchins);
            _urchinTimer.Start(row?.GetTotalUrchinTime() ?? 0f);
            BrinewayGameManager.Instance?.RemoveTime(BrineGameManager_Data.Instance.TimeLostPerUrchin);
        }
        // Relies on the HUD data instance existing; unlike the manager access above there is no
        // null check.
        BW_HUDData.Instance!.UrchinCount = _totalNumUrchins;
        UpdateInvulnerabilityEffectState();
    }

    /// <summary>Ends the slow-down; with <paramref name="ab_MustRemoveUrchins"/> every stuck urchin bursts off the body.</summary>
    public void StopUrchin(bool ab_MustRemoveUrchins)
    {
        // The total count is kept even when the props burst off, so a caller that wants a fresh
        // start must set TotalNumUrchins itself.
        _urchinTimer.Stop();
        var body = ControlledObject;
        if (body is null)
            return;
        body.TargetRunSpeed = body.TopSpeed;
        body.SetAnimatorFloat("Limp", 0f);
        body.CurrentNumUrchins = 0;
        if (!ab_MustRemoveUrchins)
            return;
        // The count can exceed the number of props because AddUrchin increments it even when no
        // prop was found, so the loop is limited to the array.
        int count = Math.Min(_totalNumUrchins, body.Urchins.Length);
        for (int i = 0; i < count; i++)
        {
            if (body.Urchins[i].IsAlive())
                body.Urchins[i].RemoveUrchin();
        }
    }

    private void UpdateUrchinSlowDown(float af_Dt)
    {
        if (_totalNumUrchins > 2 || _urchinTimer.IsDone())
            return;
        var body = ControlledObject;
        if (body is null)
            return;
        _urchinTimer.Update(af_Dt);
        if (_urchinTimer.IsDone())
        {
            // Restores full speed and clears the limp. The return that follows matters, as going
            // on would write a slow-down speed over the restored one.
            StopUrchin(false);
            UpdateInvulnerabilityEffectState();
            return;
        }
        var row = GetUrchinSpeedInfo(_totalNumUrchins);
        if (row is null)
            return;
        body.TargetRunSpeed = GetUrchinSpeedFactor(row, _urchinTimer.GetTimeElapsed(), _urchinTimer.GetTimeLeft()) * body.TopSpeed;
        body.SetAnimatorFloat("Limp", 1f);
    }

    /// <summary>The slow-down's share of the top speed after <paramref name="af_Elapsed"/> seconds with <paramref name="af_Left"/> left.</summary>
    public static float GetUrchinSpeedFactor(UrchinSpeedInfo ao_Row, float af_Elapsed, float af_Left)
    {
        // Speed eases down, holds, then eases back up. With a share of 0.5, 1 s down and 2 s up,
        // 0.5 s elapsed gives 0.75, the middle gives 0.5, and 1 s left gives 0.75 again. The
        // slowing phase wins if both overlap, and a phase length of zero is skipped before it
        // could be a divisor.
        if (af_Elapsed < ao_Row.CharacterSlowDownTime)
            return EngineMath.Lerp(1f, ao_Row.CharacterSpeedPercent, af_Elapsed / ao_Row.CharacterSlowDownTime);
        if (af_Left < ao_Row.CharacterSpeedUpTime)
            return EngineMath.Lerp(1f, ao_Row.CharacterSpeedPercent, af_Left / ao_Row.CharacterSpeedUpTime);
        return ao_Row.CharacterSpeedPercent;
    }

    /// <summary>Shows the invulnerability effect during a slow-down, the hurt effect or an unpaused invulnerability powerup.</summary>
    public void UpdateInvulnerabilityEffectState()
    {
        var collector = ControlledObject?.CachedCollector;
        // Several causes share one particle effect, so it is worked out from all of them together.
        // When one ends while another still holds, the effect stays on.
        bool wanted = HasUrchin() || mb_HurtEffectOn
            || (collector is not null && collector.ActivePowerupType == PowerupType.Invulnerability && !collector.Paused);
        if (wanted == mb_InvulnerabilityEffectActive)
            return;
        mb_InvulnerabilityEffectActive = wanted;
        if (!_particleDictionary.IsAlive())
            return;
        if (wanted)
            _particleDictionary.Play(ksz_ParticleInvulnerability);
        else
            _particleDictionary.Stop(ksz_ParticleInvulnerability);
    }

    public void OnPowerupStart(PowerupType ae_Type)
    {
        switch (ae_Type)
        {
            case PowerupType.Magnet:
                PlayParticle(ksz_ParticleCapMagnet);
                if (_coinVaccum.IsAlive())
                    _coinVaccum.SceneObject.SetActive(true);
                break;
            case PowerupType.Invulnerability:
                UpdateInvulnerabilityEffectState();
                break;
            case PowerupType.SpeedBoost:
                PlayParticle(ksz_ParticleSpeedBoost);
                break;
        }
    }

    public void OnPowerupStop(PowerupType ae_Type)
    {
        switch (ae_Type)
        {
            case PowerupType.Magnet:
                StopParticle(ksz_ParticleCapMagnet);
                if (_coinVaccum.IsAlive())
                    _coinVaccum.SceneObject.SetActive(false);
                break;
            case PowerupType.Invulnerability:
                // Re-evaluated instead of stopped outright, because a slow-down or hurt phase may
                // still need the same effect.
                UpdateInvulnerabilityEffectState();
                break;
            case PowerupType.SpeedBoost:
                StopParticle(ksz_ParticleSpeedBoost);
                break;
        }
    }

    public void OnPowerupPause(PowerupType ae_Type, bool ab_Paused)
    {
    }

    /// <summary>Ends the collector's running powerup, when one runs.</summary>
    public void StopPowerups()
    {
        var collector = ControlledObject?.CachedCollector;
        if (collector is not null && collector.ActivePowerupType != PowerupType.None)
            collector.EndCurrentPowerup();
    }

    /// <summary>Ends a running speed boost (an urchin hit or an obstacle hurt).</summary>
    public void EndSpeedBoost() => ControlledObject?.CachedCollector?.EndPowerup(PowerupType.SpeedBoost);

    public void PlayParticle(string asz_Name)
    {
        if (_particleDictionary.IsAlive())
            _particleDictionary.Play(asz_Name);
    }

    public void StopParticle(string asz_Name)
    {
        if (_particleDictionary.IsAlive())
            _particleDictionary.Stop(asz_Name);
    }
}
