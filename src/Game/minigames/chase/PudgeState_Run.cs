/*
 * Drives the mascot from two loops: the frame step tries transitions and plays ride effects, while
 * the physics step measures the player's distance, chooses a speed, moves the body and then sets
 * the pounce flag. That order matters, because the move uses the speed just chosen and the flag
 * reads the range and grab timer the speed rules have just updated. A burst is requested in one
 * physics step and carried out in a later one, linked by mb_StartSpeedBoost. Burst distances are
 * redrawn at several points, so they rarely hold for a whole run.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>
/// The mascot's run: each physics step it picks a target speed from the player's forward distance. It waits for a
/// player far behind, keeps pace with one closing in, opens a pounce window in range and bursts away when the window
/// times out or the player gets too close.
/// </summary>
public class PudgeState_Run : PudgeState
{
    public const float kf_MinSpeedWhileMatchingCharacterSpeedInPounceRange = 5f;
    public const float kDistanceForTutorialOffScreen = 30f;
    public const float kMaximalSpeedOffScreen = 30f;
    public const float kDistanceNeededNearMC = 8f;
    public const float kMaximalSpeedToReachMC = 8f;
    /// <summary>
    /// While the mascot is uncatchable, the burst's start distance is drawn between the first two
    /// values and its stop distance is fixed at the third.
    /// </summary>
    public const float kf_SpeedBoostMinDistanceUncatchable = 6f;
    public const float kf_SpeedBoostMaxDistanceUncatchable = 10f;
    public const float kf_SpeedBoostStopDistanceUncatchable = 16f;

    private float mf_DistanceForStartSpeedBoost;
    private float mf_DistanceForStopSpeedBoost;
    private float mf_GrabTime;
    /// <summary>
    /// Advanced only in steps where the mascot matches the player's speed within pounce range, so
    /// it stands still under the other speed rules.
    /// </summary>
    private Timer mo_GrabTimer = new();
    private bool mb_IsInPounceDistance;
    private bool mb_IsInSpeedBoostDistance;
    private bool mb_IsPerformingSpeedBoost;
    private bool mb_WasInPounceDistance;
    private bool mb_WasPerformingSpeedBoost;
    /// <summary>
    /// A request for a burst, set by StartSpeedBoost and consumed by the next step that reaches the
    /// burst rule.
    /// </summary>
    private bool mb_StartSpeedBoost;
    private bool mb_WasUncatchable;
    private bool _prepared;

    public float DistanceForStartSpeedBoost => mf_DistanceForStartSpeedBoost;

    public float DistanceForStopSpeedBoost => mf_DistanceForStopSpeedBoost;

    public float GrabTime => mf_GrabTime;

    public Timer GrabTimer => mo_GrabTimer;

    public bool IsInPounceDistance => mb_IsInPounceDistance;

    public bool IsInSpeedBoostDistance => mb_IsInSpeedBoostDistance;

    public bool IsPerformingSpeedBoost => mb_IsPerformingSpeedBoost;

    public bool IsStartingSpeedBoost => mb_StartSpeedBoost;

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        Prepare();
    }

    // The grab time is read once, so it stays the same for the scene's lifetime.
    private void Prepare()
    {
        // Both the first frame and entering the state call this, in whichever order they come;
        // only the first call draws the distances and creates the timer.
        if (_prepared)
            return;
        _prepared = true;
        RandomizeSpeedBoostDistances();
        mf_GrabTime = ChasePudgeGameManager.Instance?.GetPudgeGrabTimer() ?? 0f;
        mo_GrabTimer = new Timer(mf_GrabTime);
    }

    public override bool In()
    {
        Prepare();
        var body = ControlledObject;
        Control?.Animation?.PlayAnim("Run");
        if (body is not null)
        {
            body.SplineFollowerPhysic.Init();
            body.SetKinematic(false);
            body.po_RunSample?.Play();
        }
        // Re-entry carries over no range or burst, though the drawn distances and the grab timer
        // stay as they were. With mb_WasUncatchable cleared, the first step redraws the distances
        // if the mascot is uncatchable by then.
        mb_IsInPounceDistance = false;
        mb_IsInSpeedBoostDistance = false;
        mb_IsPerformingSpeedBoost = false;
        mb_WasInPounceDistance = false;
        mb_WasPerformingSpeedBoost = false;
        mb_StartSpeedBoost = false;
        mb_WasUncatchable = false;
        return false;
    }

    public override bool Execute()
    {
        // ke_Run is masked out so the run can't be picked as its own successor.
        if (TryTransitions((uint)PudgeControl.eTransitions.ke_All & ~(uint)PudgeControl.eTransitions.ke_Run))
            return true;
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        if (body.CheckEvent(PudgeEventList.eEvents.ke_RideStart))
        {
            control.PlayParticle(PudgeControl.ksz_ParticleRidingPudge);
            control.PlayParticle(PudgeControl.ksz_ParticleLandPudge);
            body.PlaySound(PudgeControl.ksz_SoundLandReaction);
        }
        if (body.CheckEvent(PudgeEventList.eEvents.ke_RideStop))
            control.StopParticle(PudgeControl.ksz_ParticleRidingPudge);
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        // With no player the distance is infinite: it fails each "closer than" test, and under the
        // normal rules the mascot brakes to a standstill.
        float d = Control?.MainCharacterControl?.GetForwardDistanceToPudge() ?? float.PositiveInfinity;
        UpdateSpeed(d, EngineTime.FixedDeltaTime);
        body.SplineFollowerPhysic.FixedExecute(ChasePudgeMC_Data.Instance.FollowNodeDistance, body.RunSpeed, body.po_RigidBody);
        UpdatePounceWindow();
    }

    public override void Out()
    {
        var control = Control;
        control?.StopParticle(PudgeControl.ksz_ParticleRidingPudge);
        control?.StopParticle(PudgeControl.ksz_ParticleSpeedBoost);
        mb_IsInPounceDistance = false;
        mb_IsInSpeedBoostDistance = false;
        mb_IsPerformingSpeedBoost = false;
        mb_WasInPounceDistance = false;
        mb_WasPerformingSpeedBoost = false;
        mb_StartSpeedBoost = false;
        // The flag is refreshed only by this state's physics step, so a window open at this moment
        // would otherwise stay open in the next state.
        ControlledObject?.StatusFlags.ClearFlag(Pudge.eStatusFlags.ke_CanPounce);
    }

    /// <summary>
    /// The speed part of a physics step for a player <paramref name="af_ForwardDistance"/> behind: the pounce range with
    /// its hysteresis, redrawn burst distances when catchability changed, then the first speed rule that applies.
    /// The speed moves by at most its rate × top speed × <paramref name="af_Step"/>.
    /// </summary>
    public void UpdateSpeed(float af_ForwardDistance, float af_Step)
    {
        var body = ControlledObject;
        if (body is null)
            return;
        float d = af_ForwardDistance;
        var settings = ChasePudgeMC_Data.Instance;
        // Saved before the update so that UpdateNormalSpeed can recognise the step in which the
        // player enters the range.
        mb_WasInPounceDistance = mb_IsInPounceDistance;
        // Entering needs the smaller distance, staying only the larger one, which stops flicker at
        // the edge. With limits of, say, 5 and 8, a player at 6 coming from afar is still out, 4.9
        // is in, 7 stays in and 8 is out.
        if (mb_IsInPounceDistance || d < settings.DistanceFromPudgeForPounce)
            mb_IsInPounceDistance = d < settings.DistanceFromPudgeForPounceMax;

        var flags = body.StatusFlags;
        bool uncatchable = flags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable);
        // The two cases draw from different ranges, so the old distances must be replaced before
        // the speed rules use them.
        if (uncatchable != mb_WasUncatchable)
            RandomizeSpeedBoostDistances();

        float rate = Pudge_Data.Instance.AccelerationPercent;
        float playerSpeed = Control?.MainCharacterControl?.ControlledObject?.RunSpeed ?? 0f;
        // The order is a priority: a failed ending beats the off-screen rule, which beats the
        // near-player rule. Off screen, the mascot flees at 30 when closer than 30 and otherwise
        // drops to half the player's speed so the gap can shrink. Near the player, it halts until
        // the player is within 8, then moves at half their speed. None of these three touches the
        // burst flags or the grab timer.
        if (flags.GetFlag(Pudge.eStatusFlags.ke_EndTransition) && !flags.GetFlag(Pudge.eStatusFlags.ke_Win))
            Approach(body, Pudge.kPercentMCSpeedDuringFailEndTransition * body.TopSpeed, rate, af_Step);
        else if (body.IsNeededOffScreen)
            Approach(body, d < kDistanceForTutorialOffScreen ? kMaximalSpeedOffScreen : playerSpeed * 0.5f, rate, af_Step);
        else if (body.IsNeededNearMC)
            Approach(body, d < kDistanceNeededNearMC ? playerSpeed * 0.5f : 0f, rate, af_Step);
        else
            UpdateNormalSpeed(d, af_Step);

        // The follow step in between changes neither, so the step's bookkeeping can close here.
        mb_WasPerformingSpeedBoost = mb_IsPerformingSpeedBoost;
        mb_WasUncatchable = uncatchable;
    }

    private void UpdateNormalSpeed(float d, float af_Step)
    {
        var body = ControlledObject!;
        var data = Pudge_Data.Instance;
        var control = Control;
        var player = control?.MainCharacterControl;
        float playerSpeed = player?.ControlledObject?.RunSpeed ?? 0f;
        var playerFlags = player?.StatusFlags;
        var flags = body.StatusFlags;
        float rate = data.AccelerationPercent;

        // The same two-limit scheme as the pounce range: with a start of 7 and a stop of 16, a
        // player at 6.9 sets the flag and it holds until the gap reaches 16.
        if (mb_IsInSpeedBoostDistance || d < mf_DistanceForStartSpeedBoost)
            mb_IsInSpeedBoostDistance = d < mf_DistanceForStopSpeedBoost;

        if (playerFlags is not null && playerFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge))
        {
            Approach(body, data.TopSpeedPercentForRide * body.TopSpeed, rate, af_Step);
            control?.StopParticle(PudgeControl.ksz_ParticleSpeedBoost);
            return;
        }
        // Too far ahead, the mascot brakes towards zero and lets the player catch up.
        if (d > data.MaxDistanceBetweenCharacters)
        {
            Approach(body, 0f, rate, af_Step);
            return;
        }
        // In the band below that it follows the player's speed plus an offset, but never aims
        // below its minimum. With a minimum of 6, a player at 4 and an offset of 1, the target is
        // 6 rather than 5.
        if (d > data.DistanceBetweenCharactersForDeceleration)
        {
            Approach(body, MathF.Max(data.MinRunSpeedPercent * body.TopSpeed, playerSpeed + data.MatchCharacterSpeedOffset), rate, af_Step);
            return;
        }
        if (mb_StartSpeedBoost || mb_IsPerformingSpeedBoost || body.CheckEvent(PudgeEventList.eEvents.ke_SpeedBoost))
        {
            mb_StartSpeedBoost = false;
            // This flag still holds the previous step's value, so the sound and particle start
            // only on a burst's first step.
            if (!mb_WasPerformingSpeedBoost)
            {
                body.PlaySound(PudgeControl.ksz_SoundSpeedBoost);
                control?.PlayParticle(PudgeControl.ksz_ParticleSpeedBoost);
            }
            Approach(body, data.SpeedBurstSpeedPercent * body.TopSpeed, data.SpeedBurstAccelerationPercent, af_Step);
            // The burst lasts until the gap reaches the stop distance; after that the ordinary
            // rules bring the speed down gradually.
            mb_IsPerformingSpeedBoost = d < mf_DistanceForStopSpeedBoost;
            if (!mb_IsPerformingSpeedBoost)
                control?.StopParticle(PudgeControl.ksz_ParticleSpeedBoost);
            return;
        }
        bool uncatchable = flags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable);
        bool pouncing = playerFlags is not null && playerFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Pouncing);
        // Full speed applies during a pounce, out of range or while uncatchable. Only the
        // uncatchable case can request a burst here, by distance alone, since the grab timer isn't
        // advanced on this path.
        if (pouncing || !mb_IsInPounceDistance || uncatchable)
        {
            Approach(body, body.TopSpeed, rate, af_Step);
            if (uncatchable && mb_IsInSpeedBoostDistance)
                StartSpeedBoost();
            return;
        }
        // Each new approach gets fresh distances and a reset timer. The burst range flag for this
        // step was already worked out from the earlier draw.
        if (!mb_WasInPounceDistance)
        {
            RandomizeSpeedBoostDistances();
            mo_GrabTimer.Reset();
        }
        // The floor keeps the mascot moving beside a slow player: with a multiplier of 0.9 and an
        // offset of -1, a player at 10 gives 8, but one at 5 gives 3.5, raised to 5.
        Approach(body, MathF.Max(kf_MinSpeedWhileMatchingCharacterSpeedInPounceRange, data.MatchSpeedMultiplier * playerSpeed + data.MatchCharacterSpeedOffset),
            rate, af_Step);
        mo_GrabTimer.Update(af_Step);
        // Either running out of time or coming too close triggers the burst, which begins in a
        // later step because its rule stands above this one.
        if (mo_GrabTimer.IsDone() || mb_IsInSpeedBoostDistance)
            StartSpeedBoost();
    }

    /// <summary>The pounce window: open while the grab timer runs, the player is in range and the mascot can be caught.</summary>
    public void UpdatePounceWindow()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        bool open = !mo_GrabTimer.IsDone() && mb_IsInPounceDistance && !body.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable);
        body.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_CanPounce, open);
    }

    private void StartSpeedBoost()
    {
        mb_StartSpeedBoost = true;
        RandomizeSpeedBoostDistances();
        mo_GrabTimer.Reset();
    }

    /// <summary>Draws the burst's start and stop distances: fixed wide ones while uncatchable, else by pounce range and stage.</summary>
    public void RandomizeSpeedBoostDistances()
    {
        // With no body, the catchable draw below is used.
        if (ControlledObject is Pudge body && body.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable))
        {
            mf_DistanceForStartSpeedBoost = EngineRandom.Range(kf_SpeedBoostMinDistanceUncatchable, kf_SpeedBoostMaxDistanceUncatchable);
            mf_DistanceForStopSpeedBoost = kf_SpeedBoostStopDistanceUncatchable;
            return;
        }
        var data = Pudge_Data.Instance;
        float pounce = ChasePudgeMC_Data.Instance.DistanceFromPudgeForPounce;
        // The start distance is a share of the pounce distance: shares of 0.4 to 0.6 with a pounce
        // distance of 5 give 2 to 3.
        mf_DistanceForStartSpeedBoost = EngineRandom.Range(data.MinPounceDistancePercentForSpeedBoost, data.MaxPounceDistancePercentForSpeedBoost) * pounce;
        // The cast forces a fractional result: stage 2 of 5 gives 0.4, where integer division
        // would give 0 and lose the scaling.
        float t = GameManager.SelectedDifficulty / (float)GameManager.kNumDifficulty;
        mf_DistanceForStopSpeedBoost = EngineRandom.Range(
            EngineMath.LerpUnclamped(data.SpeedBoostMinDistanceAtMinLevel, data.SpeedBoostMinDistanceAtMaxLevel, t),
            EngineMath.LerpUnclamped(data.SpeedBoostMaxDistanceAtMinLevel, data.SpeedBoostMaxDistanceAtMaxLevel, t));
    }

    /// <summary>Sets the drawn burst distances (tests and the tutorial's fixed layouts).</summary>
    public void SetSpeedBoostDistances(float af_Start, float af_Stop)
    {
        // These values last only until the next redraw, which comes with a change of catchability,
        // entry into pounce range, the start of a burst or the first Prepare.
        mf_DistanceForStartSpeedBoost = af_Start;
        mf_DistanceForStopSpeedBoost = af_Stop;
    }
}
