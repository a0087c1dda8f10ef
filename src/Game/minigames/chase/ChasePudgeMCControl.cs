/*
 * Drives a ChasePudgeMC through a chase run. AttachToControlledObject must come first, after the
 * body's set-up, because almost every method goes through the body and does nothing without it.
 * Each frame the current state runs, then the pounce button, score and hurt period are updated;
 * the running states are served by UpdateRun for input and FixedUpdateRun for movement.
 * Transitions are asked for by number and pair a Check method with a state change. The status
 * flags are the shared memory between the checks here and whoever sets them, and collector events
 * turn pickups into coins, time or effects.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>
/// The chase player's state machine and run: status flags and transitions, the physics step along the track with
/// side-steps and the speed boost, the distance score, the hurt period, pickups and the pounce availability.
/// </summary>
public class ChasePudgeMCControl : StateMachine
{
    /// <summary>
    /// Read by the checks below: EndSequence and EndTransition stop the score and obstacle hits,
    /// EndSequence also opens the end state, and RidingPudge, Stunned and FallingOffPudge each
    /// block a pounce.
    /// </summary>
    public enum eStatusFlags
    {
        ke_RidingPudge = 0,
        ke_FallingOffPudge = 1,
        ke_Pouncing = 2,
        ke_EndTransition = 3,
        ke_EndSequence = 4,
        ke_Win = 5,
        ke_CannotFallOffPudge = 6,
        ke_Stunned = 7,
        ke_Started = 8,
        keCount = 9,
    }

    /// <summary>
    /// Each transition is a separate bit, so several can be joined in one mask, and ke_All covers
    /// the low 16 bits. CheckAndExecuteTransition takes one bit at a time; a joined value matches
    /// no case and returns false.
    /// </summary>
    public enum eTransitions
    {
        ke_Death = 1,
        ke_End = 2,
        ke_HitObstacle = 4,
        ke_Strafe = 8,
        ke_Jump = 16,
        ke_Slide = 32,
        ke_Pounce = 64,
        ke_RidePudge = 128,
        ke_Run = 256,
        ke_All = 65535,
    }

    /// <summary>
    /// The hurt period is the sum of these two times, 2.2 + 2.0 = 4.2 s. Obstacle hits are refused
    /// during all of it, because IsHurt holds throughout; only the visible effect waits for the
    /// first part to pass.
    /// </summary>
    public const float kf_TimeAfterHurtToStartInvulnerability = 2.2f;
    public const float kf_PostHurtInvulnerabilityTime = 2.0f;
    public const int ki_CapMulipierAmount = 2;
    public const int ki_BigCapValue = 5;

    public const string ksz_ParticleInvulnerability = "Invulnerability";
    public const string ksz_ParticleCapMagnet = "CapMagnet";
    public const string ksz_ParticleSpeedBoost = "SpeedBoost";
    public const string ksz_ParticleSmack = "Smack";

    public Pudge? mo_Pudge;
    public Material? mo_HurtMaterial;
    public Template<ParticlePrefabDictionary>? _particleDictionaryPrefab;
    public Template<CoinVaccum>? _coinVaccumPrefab;
    public bool mb_HackRidePudge;

    private ChasePudgeMC? mo_ControlledObject;
    private readonly CustomMessageManager mo_CustomMessageManager = new();
    private readonly CustomMessage<Vector3> mo_FollowTarget;
    private readonly CustomMessage<float> mo_LeanForce;
    private readonly Flags<eStatusFlags> mo_StatusFlags = new();
    private float mf_ScoreMultiplier = 1f;
    private Timer mo_HurtTimer = new();
    private bool mb_RideModeAnalog;
    private float mf_AccelerometerXPercent;
    /// <summary>
    /// Replaced in SetUp by a timer with the settings' duration. It runs only during a side-step
    /// and is advanced in the physics step, not in the frame.
    /// </summary>
    private Timer mo_StrafeTimer = new();
    private float mf_TangentialOffset;
    private bool mb_StrafeLeft;
    private ParticlePrefabDictionary? _particleDictionary;
    /// <summary>
    /// One of two independent reasons for the invulnerability particle, the other being the
    /// powerup. UpdateInvulnerabilityEffectState combines them, so after changing this flag call
    /// that method.
    /// </summary>
    private bool mb_HurtEffectOn;
    private bool mb_InvulnerabilityEffectActive;
    private CoinVaccum? _coinVaccum;

    /// <summary>
    /// Both messages are registered with the one manager, so the single Update in AfterFrame drives
    /// them, and they stand still while the game is paused.
    /// </summary>
    public ChasePudgeMCControl()
    {
        mo_FollowTarget = new CustomMessage<Vector3>(mo_CustomMessageManager);
        mo_LeanForce = new CustomMessage<float>(mo_CustomMessageManager);
    }

    /// <summary>
    /// Reads as null when the body is not alive, which is why the methods below can be called
    /// before attaching or while the scene is being torn down.
    /// </summary>
    public ChasePudgeMC? ControlledObject => mo_ControlledObject.IsAlive() ? mo_ControlledObject : null;

    public SplineFollowerData? SplineFollowerData => ControlledObject?.po_SplineFollowerData;

    public Flags<eStatusFlags> StatusFlags => mo_StatusFlags;

    public CustomMessage<Vector3> TargetPosition => mo_FollowTarget;

    public CustomMessage<float> LeanForce => mo_LeanForce;

    public Pudge? po_Pudge
    {
        get => mo_Pudge.IsAlive() ? mo_Pudge : null;
        set => mo_Pudge = value;
    }

    public float pf_ScoreMultiplier
    {
        get => mf_ScoreMultiplier;
        set => mf_ScoreMultiplier = value;
    }

    public Timer po_HurtTimer => mo_HurtTimer;

    public Material? po_HurtMaterial => mo_HurtMaterial;

    public bool pb_RideModeAnalog
    {
        get => mb_RideModeAnalog;
        set => mb_RideModeAnalog = value;
    }

    public float pf_AccelerometerXPercent
    {
        get => mf_AccelerometerXPercent;
        set => mf_AccelerometerXPercent = value;
    }

    public Timer StrafeTimer => mo_StrafeTimer;

    /// <summary>
    /// The offset used in the last physics step: negative to the left, positive to the right, 0
    /// when no side-step is running.
    /// </summary>
    public float TangentialOffset => mf_TangentialOffset;

    public bool IsStrafingLeft => mb_StrafeLeft;

    public bool HurtEffectOn => mb_HurtEffectOn;

    public bool InvulnerabilityEffectActive => mb_InvulnerabilityEffectActive;

    public CoinVaccum? CoinVaccum => _coinVaccum.IsAlive() ? _coinVaccum : null;

    public ParticlePrefabDictionary? ParticleDictionary => _particleDictionary.IsAlive() ? _particleDictionary : null;

    public Template<ParticlePrefabDictionary>? ParticleDictionaryPrefab => _particleDictionaryPrefab;

    // ----- life cycle -----

    protected override void SetUp()
    {
        base.SetUp();
        string name = DebugTools.GetHierarchy(SceneObject);
        // Both timers are stopped right after creation so that they count as done; otherwise the
        // run would begin hurt and in the middle of a side-step.
        mo_HurtTimer = new Timer(kf_TimeAfterHurtToStartInvulnerability + kf_PostHurtInvulnerabilityTime);
        mo_HurtTimer.Stop();
        DebugTools.Assert(mo_HurtMaterial is not null, string.Format("ChasePudgeMC {0} has no mo_HurtMaterial\n", name));
        mo_StrafeTimer = new Timer(ChasePudgeMC_Data.Instance.StrafeTime);
        mo_StrafeTimer.Stop();
        if (_coinVaccumPrefab is not null)
        {
            _coinVaccum = Tools.CreateAndAttachToObject(_coinVaccumPrefab, Transform);
            // The vacuum starts switched off and is turned on and off only by the magnet powerup.
            if (_coinVaccum.IsAlive())
                _coinVaccum.SceneObject.SetActive(false);
        }
        DebugTools.Assert(_particleDictionaryPrefab is not null, string.Format(" {0} has no ParticleDictionaryPrefab\n", name));
        if (_particleDictionaryPrefab is not null)
            _particleDictionary = Tools.CreateAndAttachToObject(_particleDictionaryPrefab, Transform);
    }

    protected override void BeforeFirstFrame()
    {
        // The manager resets the machine when it sets a run up, which can come before this first frame.
        if (!IsStarted())
            base.BeforeFirstFrame();
        // The snap points belong to the body, so they can be handed over only once a body is
        // attached; without one the particles keep the snap points they have.
        if (ParticleDictionary is ParticlePrefabDictionary particles && ControlledObject?.mo_ParticleSnapPoints is TransformDictionary snaps && snaps.IsAlive())
            particles.SetSnapPoints(snaps.GeneratedDictionary);
    }

    protected override void FrameStep()
    {
        // A body without a model has nothing to animate, so the whole frame is skipped, including
        // the state's own step, the score and the hurt countdown.
        if (GameFlowManager.IsPaused() || ControlledObject?.po_Animator is null)
            return;
        base.FrameStep();
        // Comes after the state's step, so the button shows the flags as the state has just left
        // them.
        UpdatePounceButtonState();
        float dt = EngineTime.DeltaTime;
        // Distance score ends as soon as the run is decided, even if the game phase still counts
        // as playable.
        if (!mo_StatusFlags.GetFlag(eStatusFlags.ke_EndSequence) && !mo_StatusFlags.GetFlag(eStatusFlags.ke_EndTransition))
            UpdateScore(dt);
        if (IsHurt())
            UpdateHurt(dt);
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        if (!GameFlowManager.IsPaused())
            mo_CustomMessageManager.Update();
    }

    /// <summary>Takes the body: this object and the coin vacuum hang under it, and its collector reports here.</summary>
    public void AttachToControlledObject(ChasePudgeMC ao_Body)
    {
        mo_ControlledObject = ao_Body;
        if (!ao_Body.IsAlive())
            return;
        // Once attached, this object moves with the body, so effects created under it follow the
        // player.
        Tools.AttachObjectToTarget(Transform, ao_Body.Transform);
        if (_coinVaccum.IsAlive())
            Tools.AttachObjectToTarget(_coinVaccum.Transform, ao_Body.Transform);
        // The collector is created in the body's SetUp. Attaching earlier finds none and leaves
        // the pickup handlers unconnected.
        var collector = ao_Body.CachedCollector;
        if (collector is null)
            return;
        // Call this once per body: each call adds the four handlers again, and a pickup would then
        // be counted once for each. OnDestroyed removes the same four, so keep the two lists
        // matched.
        collector.OnCollectDelegate += OnCollect;
        collector.OnPowerupStartDelegate += OnPowerupStart;
        collector.OnPowerupStopDelegate += OnPowerupStop;
        collector.OnPowerupPauseDelegate += OnPowerupPause;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // If the body or its collector is already gone there is nothing left to unsubscribe from.
        var collector = ControlledObject?.CachedCollector;
        if (collector is null)
            return;
        collector.OnCollectDelegate -= OnCollect;
        collector.OnPowerupStartDelegate -= OnPowerupStart;
        collector.OnPowerupStopDelegate -= OnPowerupStop;
        collector.OnPowerupPauseDelegate -= OnPowerupPause;
    }

    /// <summary>The start state requested, the body reset, every status flag cleared.</summary>
    public override void Reset()
    {
        // The flags are cleared last, so anything set while the machine or the body resets is
        // wiped as well. The timers are not touched here; StopHurt ends a hurt period separately.
        base.Reset();
        ControlledObject?.Reset();
        mo_StatusFlags.ClearAllFlags();
    }

    // ----- transitions -----

    public override bool CheckAndExecuteTransition(int ai_Transition)
    {
        // Each case tests its condition first and changes state only if that holds, so the result
        // is true only when both the check and the change succeed. Death and strafe have no case
        // and return false; a side-step is handled inside UpdateRun without leaving the state.
        switch ((eTransitions)ai_Transition)
        {
            case eTransitions.ke_End:
                return CheckEnd() && ChangeState<ChasePudgeMCState_End>();
            case eTransitions.ke_HitObstacle:
                return CheckHitObstacle() && ChangeState<ChasePudgeMCState_HitObstacle>();
            case eTransitions.ke_Jump:
                return CheckJump() && ChangeState<ChasePudgeMCState_Jump>();
            case eTransitions.ke_Slide:
                return CheckSlide() && ChangeState<ChasePudgeMCState_Slide>();
            case eTransitions.ke_Pounce:
                return CheckPounce() && ChangeState<ChasePudgeMCState_Pounce>();
            // Reached only with the hack switch set in a development build; in other builds this
            // transition is refused.
            case eTransitions.ke_RidePudge:
                return mb_HackRidePudge && Application.IsDevelopmentBuild && ChangeState<ChasePudgeMCState_RidePudge>();
            // Running needs no event, only a body, so it serves as the way back from other states.
            case eTransitions.ke_Run:
                return ControlledObject is not null && ChangeState<ChasePudgeMCState_Run>();
            default:
                return false;
        }
    }

    /// <summary>The end sequence has started.</summary>
    public bool CheckEnd() => mo_StatusFlags.GetFlag(eStatusFlags.ke_EndSequence);

    /// <summary>
    /// An obstacle hit counts: no invincibility switch, the run not decided, the hit event current, not hurt and no
    /// invulnerability powerup running.
    /// </summary>
    public bool CheckHitObstacle()
    {
        var body = ControlledObject;
        if (body is null)
            return false;
        if (ChasePudgeGameManager.Instance is { } manager && manager.IsInvincibilityHackOn)
            return false;
        if (mo_StatusFlags.GetFlag(eStatusFlags.ke_EndTransition) || mo_StatusFlags.GetFlag(eStatusFlags.ke_EndSequence))
            return false;
        // During the hurt period a further hit is ignored, so one collision cannot count again in
        // the frames that follow.
        if (!body.CheckBodyEvent(ChasePudgeMCEventList.eEvents.ke_Hit) || IsHurt())
            return false;
        // A missing collector is treated as no powerup, so the hit counts. The powerup's type
        // alone decides; a paused invulnerability still protects.
        return body.CachedCollector is not Collector collector || collector.ActivePowerupType != PowerupType.Invulnerability;
    }

    public bool CheckJump() => ControlledObject is ChasePudgeMC body && body.CheckBodyEvent(ChasePudgeMCEventList.eEvents.ke_Jump);

    public bool CheckSlide() => ControlledObject is ChasePudgeMC body && body.CheckBodyEvent(ChasePudgeMCEventList.eEvents.ke_Slide);

    /// <summary>
    /// The tap is read from the body's own event channel, unlike jump and slide, which use the body
    /// events. A tap made while CanPounce is false is not looked at.
    /// </summary>
    public bool CheckPounce() => CanPounce() && ControlledObject is ChasePudgeMC body && body.CheckEvent(ChasePudgeMC.eEvents.ke_PudgeTapped);

    /// <summary>A pounce may start: the mascot's window is open, the player is free and the run is in play.</summary>
    public bool CanPounce()
    {
        var pudge = po_Pudge;
        if (pudge is null || !pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_CanPounce))
            return false;
        if (mo_StatusFlags.GetFlag(eStatusFlags.ke_RidingPudge) || mo_StatusFlags.GetFlag(eStatusFlags.ke_Stunned)
            || mo_StatusFlags.GetFlag(eStatusFlags.ke_FallingOffPudge))
            return false;
        return ChasePudgeGameManager.Instance is { } manager && manager.IsInPlayableGamePhase();
    }

    public void UpdatePounceButtonState()
    {
        // The button reflects CanPounce without the tap, so it lights up exactly when a tap would
        // be accepted.
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsPounceActivated = CanPounce();
    }

    // ----- distances -----

    public float GetDistanceToPudge()
    {
        var body = ControlledObject;
        var pudge = po_Pudge;
        // Infinity stands for no distance known, so a test such as 'closer than x' fails without a
        // separate null check.
        return body is null || pudge is null ? float.PositiveInfinity : Vector3.Distance(pudge.GetPosition(), body.GetPosition());
    }

    /// <summary>How far the mascot is ahead along the player's facing; never negative.</summary>
    public float GetForwardDistanceToPudge()
    {
        var body = ControlledObject;
        var pudge = po_Pudge;
        if (body is null || pudge is null)
            return float.PositiveInfinity;
        // Projects the gap onto the facing, so sideways distance drops out. With the player at the
        // origin facing +Z and the mascot at (3, 0, 4) this gives 4, while GetDistanceToPudge
        // gives 5. A mascot behind the player gives 0.
        return MathF.Max(0f, Vector3.Dot(pudge.GetPosition() - body.GetPosition(), body.GetTransform_Forward()));
    }

    // ----- score -----

    /// <summary>Adds the frame's distance score while the run is in play, outside the tutorial.</summary>
    public void UpdateScore(float af_DeltaTime)
    {
        var manager = ChasePudgeGameManager.Instance;
        if (manager is null || !manager.IsInPlayableGamePhase() || manager.IsTutorialLevel)
            return;
        // The rate is per second, so it is scaled by the frame time; at 40 per second, multiplier
        // 2 and 0.05 s, the frame adds 4.
        GameData.Instance.AddDistanceScore(GetScorePerSecond(GetDistanceToPudge()) * mf_ScoreMultiplier * af_DeltaTime);
    }

    /// <summary>The score per second at a distance from the mascot: a constant part plus a ramp that falls with the distance squared.</summary>
    public static float GetScorePerSecond(float af_Distance)
    {
        var settings = ChasePudgeMC_Data.Instance;
        // p is 0 at the distance for the highest score and 1 at the distance for the lowest,
        // clamped beyond both.
        float p = Tools.ToClampedPercent(af_Distance, settings.DistanceFromPudgeForMaxScore, settings.DistanceFromPudgeForMinScore);
        // Squaring p keeps the score high near the mascot and lets it drop faster further off.
        // With a constant of 5, a minimum of 10 and a maximum of 50, p = 0 gives 55, p = 0.5 gives
        // 15 + 0.75 x 40 = 45, and p = 1 gives 15.
        return settings.ConstantScorePerSecond + settings.MinScorePerSecond + (1f - p * p) * (settings.MaxScorePerSecond - settings.MinScorePerSecond);
    }

    // ----- run -----

    /// <summary>The frame part of running: the animator's speed, a requested side-step and a touch of the mascot.</summary>
    public void UpdateRun()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        // Kept at 0.1 or more so that the run animation does not freeze when the speed falls to
        // zero.
        body.SetAnimatorFloat("Moving Speed", MathF.Max(body.RunSpeed, 0.1f));
        bool left = body.CheckBodyEvent(ChasePudgeMCEventList.eEvents.ke_StrafeLeft);
        // Left wins if both requests arrive together. A new request restarts the timer, so it
        // replaces a side-step still under way instead of adding to it.
        if (left || body.CheckBodyEvent(ChasePudgeMCEventList.eEvents.ke_StrafeRight))
        {
            mo_StrafeTimer.Reset();
            mb_StrafeLeft = left;
        }
        // Touching the mascot makes it speed up, which opens the gap again; the player's own speed
        // is unchanged.
        if (body.CheckBodyEvent(ChasePudgeMCEventList.eEvents.ke_CollisionWithPudge))
            po_Pudge?.SendEvent(PudgeEventList.eEvents.ke_SpeedBoost);
    }

    /// <summary>The physics part of running: the side-step offset, the acceleration and the follow step.</summary>
    public void FixedUpdateRun()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        float step = EngineTime.FixedDeltaTime;
        var settings = ChasePudgeMC_Data.Instance;
        // Cleared every step, so the body returns to the middle of its path once the timer is
        // done.
        mf_TangentialOffset = 0f;
        if (!mo_StrafeTimer.IsDone())
        {
            mf_TangentialOffset = GetStrafeOffset(mo_StrafeTimer.GetPercentTimeElapsed(), mo_StrafeTimer.GetPercentTimeLeft(), settings.StrafeDistance,
                settings.StrafeInTimePercent, settings.StrafeOutTimePercent);
            // GetStrafeOffset knows no direction; the side is applied only here.
            if (mb_StrafeLeft)
                mf_TangentialOffset = -mf_TangentialOffset;
            // Advanced after the offset is taken, so the first step of a side-step is computed
            // from the timer's starting values.
            mo_StrafeTimer.Update(step);
        }
        // The acceleration depends on the ratio of current to top speed, so it is read again each
        // step; multiplied by the step time it is the largest change allowed now.
        body.RunSpeed = Tools.MoveToTargetValue(body.RunSpeed, body.TopSpeed, body.GetAcceleration() * step);
        float m = GetSpeedBoostMultiplier();
        // The boost is applied only to the speed handed to the follower. With a factor of 1.5 and
        // a RunSpeed of 20 the body moves at 30 while RunSpeed stays 20, so nothing has to be
        // undone when the boost ends.
        body.SplineFollowerPhysic.FixedExecute(settings.FollowNodeDistance, m * body.RunSpeed, body.po_RigidBody, true, mf_TangentialOffset);
    }

    /// <summary>
    /// The sideways offset of a side-step of distance D with the fractions e elapsed and l left: eased out to D in
    /// the first part, held, and eased back over the last part.
    /// </summary>
    public static float GetStrafeOffset(float e, float l, float af_Distance, float af_InPercent, float af_OutPercent)
    {
        // Tested first, so it wins where the two parts would overlap. The time argument 1 - e
        // falls and equals the duration 1 - af_InPercent exactly at the end of this part, where
        // the hold begins.
        if (e <= af_InPercent)
            return EaseOut(1f - e, 0f, af_Distance, 1f - af_InPercent);
        // The time left shrinks to 0, so the curve is run backwards from D to 0. With an out part
        // of 0.3, l = 0.3 still holds the full distance and l = 0.15 is halfway along the curve.
        // An out part of 0 never gets here, which avoids a zero duration.
        if (l < af_OutPercent)
            return EaseOut(l, 0f, af_Distance, af_OutPercent);
        return af_Distance;
    }

    /// <summary>The speed factor of a running speed boost: eased in, held, eased out.</summary>
    public float GetSpeedBoostMultiplier() => SpeedBoostEasing.GetMultiplier(ControlledObject?.CachedCollector);

    public static float GetSpeedBoostMultiplier(float af_Boost, float af_Elapsed, float af_Left, float af_In, float af_Out) =>
        SpeedBoostEasing.GetMultiplier(af_Boost, af_Elapsed, af_Left, af_In, af_Out);

    public static float EaseOut(float t, float start, float change, float duration) =>
        SpeedBoostEasing.EaseOut(t, start, change, duration);

    // ----- hurt -----

    public bool IsHurt() => !mo_HurtTimer.IsDone();

    /// <summary>
    /// Restarts the full period, so calling it again while hurt begins the 4.2 s anew.
    /// </summary>
    public void Hurt() => mo_HurtTimer.Reset();

    public void StopHurt() => mo_HurtTimer.Stop();

    /// <summary>Counts the hurt period down; the effect shows from 2.2 s until the period ends.</summary>
    public void UpdateHurt(float af_DeltaTime)
    {
        float before = mo_HurtTimer.GetTimeElapsed();
        mo_HurtTimer.Update(af_DeltaTime);
        float after = mo_HurtTimer.GetTimeElapsed();
        // Comparing the times before and after the update catches the one frame that crosses 2.2
        // s, for example from 2.19 to 2.21, so the effect is switched on once and not in every
        // later frame.
        if (before < kf_TimeAfterHurtToStartInvulnerability && after > kf_TimeAfterHurtToStartInvulnerability)
        {
            mb_HurtEffectOn = true;
            UpdateInvulnerabilityEffectState();
        }
        // Tested after the switch-on, so a frame long enough to cross both times still ends with
        // the effect off.
        if (mo_HurtTimer.IsDone())
        {
            mb_HurtEffectOn = false;
            UpdateInvulnerabilityEffectState();
        }
    }

    public void UpdateInvulnerabilityEffectState()
    {
        bool wanted;
        // The hurt effect takes precedence, so a paused or ending powerup cannot hide it.
        if (mb_HurtEffectOn)
            wanted = true;
        else if (ControlledObject?.CachedCollector is Collector collector && collector.ActivePowerupType == PowerupType.Invulnerability)
            wanted = !collector.Paused;
        else
            wanted = false;
        // Acts only on a change, so calling this repeatedly neither restarts a playing particle
        // nor stops one twice.
        if (wanted == mb_InvulnerabilityEffectActive)
            return;
        if (wanted)
            PlayParticle(ksz_ParticleInvulnerability);
        else
            StopParticle(ksz_ParticleInvulnerability);
        mb_InvulnerabilityEffectActive = wanted;
    }

    // ----- pickups and powerups -----

    /// <summary>Turns a collected object into coins (doubled under the multiplier), a card, a big coin or clock time.</summary>
    public void OnCollect(Collectable? ao_Collectable)
    {
        if (!ao_Collectable.IsAlive())
            return;
        var data = GameData.Instance;
        var type = ao_Collectable.GetType();
        // Coins and the last two kinds are recognised by exact type, cards by their
        // CollectableType. Anything else falls through without effect here; lasting powerups act
        // through the start, stop and pause handlers instead.
        if (type == typeof(Coin))
        {
            int value = (int)((Coin)ao_Collectable).Value;
            // The multiplier doubles plain coins only: a coin of value 5 adds 10, while the coins
            // given by cards and big coins are added as they are.
            if (ControlledObject?.CachedCollector is Collector collector && collector.ActivePowerupType == PowerupType.CoinMultiplier)
                value <<= 1;
            data.AddCoins(value, true);
        }
        else if (ao_Collectable.CollectableType == CollectableType.ScareCard)
        {
            data.AddCoins(ki_BigCapValue, true);
            data.AddRandomScareCard();
        }
        else if (type == typeof(PowerupBigCap))
        {
            data.AddCoins(Powerup.GetIntParam1(PowerupType.BigCoin), true);
        }
        else if (type == typeof(PowerupTimeBonus))
        {
            ChasePudgeGameManager.Instance?.AddTime(Powerup.GetPowerupDuration(PowerupType.TimeBonus));
        }
    }

    public void OnPowerupStart(PowerupType ae_Type) => ApplyPowerupEffect(ae_Type, true);

    public void OnPowerupStop(PowerupType ae_Type) => ApplyPowerupEffect(ae_Type, false);

    /// <summary>
    /// A pause is treated as switching the effect off and a resume as switching it on, so the
    /// magnet stops pulling while paused.
    /// </summary>
    public void OnPowerupPause(PowerupType ae_Type, bool ab_Paused) => ApplyPowerupEffect(ae_Type, !ab_Paused);

    private void ApplyPowerupEffect(PowerupType ae_Type, bool ab_On)
    {
        switch (ae_Type)
        {
            case PowerupType.Magnet:
                if (ab_On)
                    PlayParticle(ksz_ParticleCapMagnet);
                else
                    StopParticle(ksz_ParticleCapMagnet);
                if (_coinVaccum.IsAlive())
                    _coinVaccum.SceneObject.SetActive(ab_On);
                break;
            // The flag is not used here, because the hurt period may want the same particle; the
            // method reads the collector's current state and decides.
            case PowerupType.Invulnerability:
                UpdateInvulnerabilityEffectState();
                break;
            case PowerupType.SpeedBoost:
                if (ab_On)
                    PlayParticle(ksz_ParticleSpeedBoost);
                else
                    StopParticle(ksz_ParticleSpeedBoost);
                break;
        }
    }

    /// <summary>Ends the running powerup, if any.</summary>
    public void StopPowerups()
    {
        // Ending goes through the collector, so its own bookkeeping stays right; with no powerup
        // active it is not called at all.
        if (ControlledObject?.CachedCollector is Collector collector && collector.ActivePowerupType != PowerupType.None)
            collector.EndCurrentPowerup();
    }

    /// <summary>
    /// Does nothing without a particle dictionary, so effects are optional and callers need no
    /// check.
    /// </summary>
    public void PlayParticle(string asz_Name) => ParticleDictionary?.Play(asz_Name);

    public void StopParticle(string asz_Name) => ParticleDictionary?.Stop(asz_Name);
}
