/*
 * Runs one ride on the mascot, built around a lean value that goes from 0 (far left) through 0.5
 * (centre) to 1 (far right). In sets up the body, the timers and the speed bounds for the stage,
 * and Out undoes the ride's settings on the body, mascot and HUD. Each frame Execute advances the
 * lesson, then reads input and balance once the scripted steps are over, and only then moves the
 * lean and shows it. Taps change a whole-number lean state that the lean slides toward, while tilt
 * pulls directly against the mascot's drift.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>
/// Riding the mascot: a balance game. The mascot leans the rider toward one side or the other; taps on the screen's
/// halves (or tilt) push the lean back; staying at an extreme too long throws the rider off. Stage 0 plays a scripted
/// lesson first.
/// </summary>
public class ChasePudgeMCState_RidePudge : ChasePudgeMCState
{
    /// <summary>
    /// Steps of the stage 0 lesson in the order UpdateLesson goes through them. Other stages begin
    /// at ke_Done, which has no case there, so the lesson does nothing for them.
    /// </summary>
    public enum eRideTutorialState
    {
        ke_Start = 0,
        ke_StartLeanRight = 1,
        ke_LeaningRight = 2,
        ke_WaitForTapLeft = 3,
        ke_StartLeanLeft = 4,
        ke_LeaningLeft = 5,
        ke_WaitForTapRight = 6,
        ke_GoodJob = 7,
        ke_WaitForEnd = 8,
        ke_Done = 9,
        ke_Count = 10,
    }

    /// <summary>
    /// Steps on each side of the centre, giving seven states from −3 to 3. LeanTarget divides by
    /// it, so changing it also moves the lean each state aims at.
    /// </summary>
    public const int ki_NumLeanStates = 3;
    public const float kf_StartDifficulty = 1f;
    /// <summary>
    /// Added per second of riding: after 10 s the difficulty is 1 + 0.1 × 10 = 2, which halves the
    /// wait between the mascot's leans in tap mode. Tilt mode does not use it.
    /// </summary>
    public const float kf_DifficultyIncreasePerSecond = 0.1f;
    /// <summary>
    /// Extra seconds charged to the fall-off timer for a tap toward the side the rider already
    /// hangs on.
    /// </summary>
    public const float kf_BadInputTimePenaly = 0.25f;
    public const float kf_MinTimeForLeanChangeDigital = 0.5f;
    public const float kf_MaxTimeForLeanChangeDigital = 1f;
    public const float kf_TimeForFirstLeanDigital = 1.5f;
    public const float kf_TimeOnFarAngleBeforeFallOffDigital = 1f;
    public const float kf_MinTimeForLeanChangeAnalog = 2f;
    public const float kf_MaxTimeForLeanChangeAnalog = 2.5f;
    public const float kf_TimeForFirstLeanAnalog = 1.5f;
    /// <summary>
    /// Tilt that counts as full. A tilt of 0.325 gives a target of 0.5, and 0.65 or more gives 1.
    /// </summary>
    public const float kf_MaxLeanReadoutValue = 0.65f;
    public const float kf_TimeForFirstLeanTutorial = 3f;

    /// <summary>
    /// Lean as shown by the animator and HUD; 0.5 is upright, and within 0.0001 of 0 or 1 counts as
    /// an extreme.
    /// </summary>
    private float mf_CurrentLean;
    private int mi_CurrentLeanState;
    private float mf_CharacterTargetLean;
    /// <summary>
    /// In tilt mode a signed drift per second, negative toward the left. In tap mode the rate at
    /// which the lean approaches its state's target, whichever side that is on.
    /// </summary>
    private float mf_PudgeLeanSpeed;
    private float mf_PudgeLeanSpeedMin;
    private float mf_PudgeLeanSpeedMax;
    /// <summary>
    /// Side of the next drift in tilt mode; it flips at each change so that the drifts alternate.
    /// </summary>
    private bool mb_PudgeLeanDirection;
    private int mi_NumLeansForPudge = 1;
    private readonly Timer mo_LeanChangeTimer = new();
    /// <summary>
    /// Runs only while the lean is at an extreme; any balanced frame starts it afresh, so time
    /// spent at the edge does not carry over to a later visit.
    /// </summary>
    private readonly Timer mo_AboutToFallOffTimer = new();
    private float mf_TimeOnFarAngleBeforeFallOff;
    private readonly Chrono mo_TimeRiding = new();
    private float mf_CurrentDifficulty = kf_StartDifficulty;
    private readonly Timer mo_TutorialGoodJobTimer = new();
    private eRideTutorialState me_RideTutorialState = eRideTutorialState.ke_Start;

    public float CurrentLean
    {
        get => mf_CurrentLean;
        set => mf_CurrentLean = value;
    }

    /// <summary>The tap mode's lean step, kept in −3 … 3.</summary>
    public int CurrentLeanState
    {
        get => mi_CurrentLeanState;
        // The clamp lets callers add steps freely: a push outward from 3 stays at 3.
        set => mi_CurrentLeanState = Math.Clamp(value, -ki_NumLeanStates, ki_NumLeanStates);
    }

    public float CharacterTargetLean => mf_CharacterTargetLean;

    public float PudgeLeanSpeed
    {
        get => mf_PudgeLeanSpeed;
        set => mf_PudgeLeanSpeed = value;
    }

    public float PudgeLeanSpeedMin => mf_PudgeLeanSpeedMin;

    public float PudgeLeanSpeedMax => mf_PudgeLeanSpeedMax;

    public float TimeOnFarAngleBeforeFallOff => mf_TimeOnFarAngleBeforeFallOff;

    public float CurrentDifficulty => mf_CurrentDifficulty;

    public Timer LeanChangeTimer => mo_LeanChangeTimer;

    public Timer AboutToFallOffTimer => mo_AboutToFallOffTimer;

    public eRideTutorialState RideTutorialState => me_RideTutorialState;

    /// <summary>
    /// Read anew on each use; without a control the ride counts as tap mode.
    /// </summary>
    private bool Analog => Control?.pb_RideModeAnalog ?? false;

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        var collector = body.CachedCollector;
        // The speed boost ends and the collector pauses for the ride; Out resumes the collector.
        collector?.EndPowerup(PowerupType.SpeedBoost);
        body.PlayVoice("Ride");
        control.StopHurt();
        collector?.Pause(true);
        body.SetKinematic(true);
        control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        body.po_SplineFollowerData.EnableForceSplineSystem(SplineType.eTarget);
        body.SetAnimatorBool("Ride", true);
        var pudge = control.po_Pudge;
        pudge?.SetAnimatorBool("Ride", true);
        pudge?.SendEvent(PudgeEventList.eEvents.ke_RideStart);
        body.pi_NumTimesRidePudge++;
        mf_CurrentDifficulty = kf_StartDifficulty;
        mo_TimeRiding.Reset();
        mo_TimeRiding.Start();
        // The rider is placed by SnapToSeat during the ride, so its own rigid body follower is
        // switched off until Out.
        if (body.po_RigidBodyFollower is RigidBodyFollower follower)
            follower.Enabled = false;
        CurrentLeanState = 0;
        mf_CurrentLean = 0.5f;
        body.SetAnimatorFloat("RideLean", 0.5f);

        int stage = GameManager.SelectedDifficulty;
        var settings = ChasePudgeGameManager_Data.Instance;
        bool analog = Analog;
        mf_TimeOnFarAngleBeforeFallOff = GetTimeOnFarAngleBeforeFallOff(stage, analog);
        mo_LeanChangeTimer.Start(analog ? kf_TimeForFirstLeanAnalog : kf_TimeForFirstLeanDigital);
        mf_CharacterTargetLean = 0f;
        mi_NumLeansForPudge = 1;
        (mf_PudgeLeanSpeedMin, mf_PudgeLeanSpeedMax) = GetLeanSpeedBounds(stage, analog);
        mo_AboutToFallOffTimer.Start(mf_TimeOnFarAngleBeforeFallOff);
        body.SetColliderType(ChasePudgeMC.eColliderType.ke_Ride);
        body.SetShadowActive(false);

        // Must come after the general bounds and timer start, because stage 0 overrides both:
        // equal bounds make the speed fixed, and the longer first wait gives time before the
        // lesson's first lean.
        if (stage == 0)
        {
            float speed = analog ? settings.PudgeLeanSpeedTutorialAnalog : settings.PudgeLeanSpeedTutorialDigital;
            mf_PudgeLeanSpeedMin = speed;
            mf_PudgeLeanSpeedMax = speed;
            mo_LeanChangeTimer.Start(kf_TimeForFirstLeanTutorial);
            control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_CannotFallOffPudge);
            me_RideTutorialState = eRideTutorialState.ke_Start;
        }
        else
        {
            me_RideTutorialState = eRideTutorialState.ke_Done;
        }
        // Drawn last so that it uses the final bounds, including the lesson's.
        mf_PudgeLeanSpeed = EngineRandom.Range(mf_PudgeLeanSpeedMin, mf_PudgeLeanSpeedMax);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsRidingTime = true;
        // Started in every stage, but it only advances in the lesson's ke_GoodJob step.
        mo_TutorialGoodJobTimer.Start(settings.TutorialGoodJobRequiredTimeInCenter);
        return false;
    }

    /// <summary>How long the lean may stay at an extreme: the fall-off buffer shrinks over the first stages.</summary>
    public static float GetTimeOnFarAngleBeforeFallOff(int ai_Stage, bool ab_Analog)
    {
        var settings = ChasePudgeGameManager_Data.Instance;
        // Falls from 1 to 0 as b rises with the stage. With DifficultyForMinimumFallOffBuffer at
        // 5, stage 3 gives b = 2 / 4 = 0.5: half a second for taps, or midway between the two
        // buffers for tilt. Stage 1 and below get the full time.
        float b = Tools.ToClampedPercent(ai_Stage - 1, 0f, settings.DifficultyForMinimumFallOffBuffer - 1);
        return ab_Analog
            ? settings.MinimumFallOffBuffer + (1f - b) * (settings.MaximumFallOffBuffer - settings.MinimumFallOffBuffer)
            : 1f - b;
    }

    /// <summary>The bounds of the mascot's lean speed at a stage, for tilt or for taps.</summary>
    public static (float Min, float Max) GetLeanSpeedBounds(int ai_Stage, bool ab_Analog)
    {
        var s = ChasePudgeGameManager_Data.Instance;
        // Share of the way between the stages set for minimum and maximum difficulty, clamped so
        // that stages outside them keep the nearest end's speeds. The minimum and maximum speed
        // are then blended separately with it.
        float p = ab_Analog
            ? Tools.ToClampedPercent(ai_Stage, s.LevelDiffForMinLeanAdjustSpeedAnalog, s.LevelDiffForMaxLeanAdjustSpeedAnalog)
            : Tools.ToClampedPercent(ai_Stage, s.LevelDiffForMinLeanAdjustSpeedDigital, s.LevelDiffForMaxLeanAdjustSpeedDigital);
        return ab_Analog
            ? (EngineMath.Lerp(s.PudgeMinLeanSpeedAtMinDiffAnalog, s.PudgeMinLeanSpeedAtMaxDiffAnalog, p), EngineMath.Lerp(s.PudgeMaxLeanSpeedAtMinDiffAnalog, s.PudgeMaxLeanSpeedAtMaxDiffAnalog, p))
            : (EngineMath.Lerp(s.PudgeMinLeanSpeedAtMinDiffDigital, s.PudgeMinLeanSpeedAtMaxDiffDigital, p), EngineMath.Lerp(s.PudgeMaxLeanSpeedAtMinDiffDigital, s.PudgeMaxLeanSpeedAtMaxDiffDigital, p));
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        float dt = EngineTime.DeltaTime;
        // Once the ending begins, lesson, input and falling are skipped: the lean only returns to
        // the centre, and the End transition is tried each frame until it is taken. The win
        // animations start only when it succeeds.
        if (control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition))
        {
            mf_CurrentLean = Tools.MoveToTargetValue(mf_CurrentLean, 0.5f, ChasePudgeGameManager_Data.Instance.PudgeLeanRecenterSpeedEndSequence * dt);
            body.SetAnimatorFloat("RideLean", mf_CurrentLean);
            SnapToSeat();
            if (TryTransitions((uint)ChasePudgeMCControl.eTransitions.ke_End))
            {
                body.SetAnimatorBool("Win", true);
                control.po_Pudge?.SetAnimatorBool("Win", true);
                body.CachedCollector?.EndCurrentPowerup();
            }
            return true;
        }

        // Runs before the balance, so a step that finishes the script lets free play begin in the
        // same frame.
        UpdateLesson();
        mo_TimeRiding.Update(dt);
        mf_CurrentDifficulty = kf_StartDifficulty + kf_DifficultyIncreasePerSecond * mo_TimeRiding.GetTime();

        // During the earlier lesson steps the script alone sets the lean and reads the taps;
        // random leans or a fall here would break its sequence.
        if (me_RideTutorialState is eRideTutorialState.ke_GoodJob or eRideTutorialState.ke_WaitForEnd or eRideTutorialState.ke_Done)
        {
            // Input comes first because UpdateBalance needs the tap's direction for the penalty,
            // and the mascot's own push then builds on the state the tap left.
            int tap = ReadInput();
            if (UpdateBalance(tap, dt))
                return true;
        }
        UpdateLean(dt);
        body.SetAnimatorFloat("RideLean", mf_CurrentLean);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.RideIndicatorFactor = mf_CurrentLean;
        SnapToSeat();
        return true;
    }

    /// <summary>The player's pull: the tilt target, or the tap step of this frame (0 without a tap; right wins over left).</summary>
    private int ReadInput()
    {
        var body = ControlledObject!;
        if (Analog)
        {
            // Tilt only sets a target, which UpdateLean applies later in the frame; returning 0
            // keeps tilt out of the tap penalty.
            mf_CharacterTargetLean = TiltTarget(Control!.pf_AccelerometerXPercent);
            return 0;
        }
        if (body.CheckEvent(ChasePudgeMC.eEvents.ke_ScreenTappedRight))
            return TapRight();
        if (body.CheckEvent(ChasePudgeMC.eEvents.ke_ScreenTappedLeft))
            return TapLeft();
        return 0;
    }

    /// <summary>The tilt target: the tilt force clamped to ±0.65, over 0.65.</summary>
    public static float TiltTarget(float af_Tilt) => Math.Clamp(af_Tilt, -kf_MaxLeanReadoutValue, kf_MaxLeanReadoutValue) / kf_MaxLeanReadoutValue;

    /// <summary>A right tap: from a strong left lean back by a random 1 to its size, else two steps right.</summary>
    public int TapRight()
    {
        int s = mi_CurrentLeanState;
        // From −3 the step is 1 to 3, so the rider lands on −2, −1 or 0 and is never carried past
        // the centre. From −1 the fixed step of 2 does cross it, to 1.
        int k = s <= -2 ? EngineRandom.Range(1, -s + 1) : 2;
        CurrentLeanState = Math.Min(s + k, ki_NumLeanStates);
        // The step asked for, not the one made: from 2 the state stops at 3 but 2 is returned.
        // UpdateBalance uses only the sign.
        return k;
    }

    /// <summary>A left tap: from a strong right lean back by a random 1 to its size, else two steps left.</summary>
    public int TapLeft()
    {
        int s = mi_CurrentLeanState;
        // Mirror of TapRight with negative steps: from 3 it draws −3 to −1, landing on 0, 1 or 2.
        int k = s >= 2 ? EngineRandom.Range(-s, 0) : -2;
        CurrentLeanState = Math.Max(s + k, -ki_NumLeanStates);
        return k;
    }

    /// <summary>The fall-off timer at an extreme, else the mascot's next lean; true when the rider falls off.</summary>
    public bool UpdateBalance(int ai_Tap, float af_DeltaTime)
    {
        var control = Control!;
        // The small margins accept a lean that rounding leaves just short of 0 or 1. While at an
        // extreme the lean-change timer stands still, so the mascot adds no new push.
        if (mf_CurrentLean >= 0.9999f || mf_CurrentLean <= 0.0001f)
        {
            // Only a tap further outward is charged: hanging far right, a right tap costs 0.25 s
            // on top of the frame time, while a left tap costs nothing.
            float penalty = !Analog && ((ai_Tap > 0 && mf_CurrentLean >= 0.9999f) || (ai_Tap < 0 && mf_CurrentLean <= 0.0001f)) ? kf_BadInputTimePenaly : 0f;
            // Restarting the timer each frame keeps the time at the edge from adding up while
            // falling is disabled.
            if (control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_CannotFallOffPudge))
                mo_AboutToFallOffTimer.Start(mf_TimeOnFarAngleBeforeFallOff);
            mo_AboutToFallOffTimer.Update(af_DeltaTime + penalty);
            if (mo_AboutToFallOffTimer.IsDone())
            {
                GoTo<ChasePudgeMCState_Fall>();
                return true;
            }
            return false;
        }
        mo_LeanChangeTimer.Update(af_DeltaTime);
        if (mo_LeanChangeTimer.IsDone())
        {
            // Tilt mode picks a new drift speed and swaps its side. Tap mode pushes the state one
            // step further out on its current side, or to a random side from 0, so an idle rider
            // ends up at an extreme.
            if (Analog)
            {
                mo_LeanChangeTimer.Start(EngineRandom.Range(kf_MinTimeForLeanChangeAnalog, kf_MaxTimeForLeanChangeAnalog));
                mf_PudgeLeanSpeed = EngineRandom.Range(mf_PudgeLeanSpeedMin, mf_PudgeLeanSpeedMax);
                if (!mb_PudgeLeanDirection)
                    mf_PudgeLeanSpeed = -mf_PudgeLeanSpeed;
                mb_PudgeLeanDirection = !mb_PudgeLeanDirection;
            }
            else
            {
                mo_LeanChangeTimer.Start(EngineRandom.Range(kf_MinTimeForLeanChangeDigital, kf_MaxTimeForLeanChangeDigital) / mf_CurrentDifficulty);
                mf_PudgeLeanSpeed = EngineRandom.Range(mf_PudgeLeanSpeedMin, mf_PudgeLeanSpeedMax);
                int s = mi_CurrentLeanState;
                CurrentLeanState = s > 0 ? s + mi_NumLeansForPudge : s < 0 ? s - mi_NumLeansForPudge : (EngineRandom.Range(0, 2) == 0 ? -1 : 1);
            }
        }
        // Reached only away from the extremes, which gives the rider the full buffer again at the
        // next one.
        mo_AboutToFallOffTimer.Start(mf_TimeOnFarAngleBeforeFallOff);
        return false;
    }

    /// <summary>Moves the lean: toward the tilt target plus the mascot's drift, or toward the tap state's target.</summary>
    public void UpdateLean(float af_DeltaTime)
    {
        if (Analog)
        {
            // The pull grows with tilt and drift speed: at a target of 0.5 and a drift of 0.2 it
            // is 0.5 × 0.2 × 2 = 0.2 per second, just matching the drift, and full tilt doubles
            // that. With no tilt the step is 0 and only the drift acts. Abs keeps the step
            // positive when the drift is to the left.
            mf_CurrentLean = Tools.MoveToTargetValue(mf_CurrentLean, mf_CharacterTargetLean, MathF.Abs(mf_CharacterTargetLean * mf_PudgeLeanSpeed * 2f) * af_DeltaTime);
            mf_CurrentLean += mf_PudgeLeanSpeed * af_DeltaTime;
            return;
        }
        mf_CurrentLean = Tools.MoveToTargetValue(mf_CurrentLean, LeanTarget(mi_CurrentLeanState), mf_PudgeLeanSpeed * af_DeltaTime);
        if (GameManager.SelectedDifficulty == 0 && CP_HUDData.Instance is CP_HUDData hud)
        {
            // The prompt is for the side to tap, opposite to the lean. States 1 and −1 rest at
            // 0.667 and 0.333 and light neither; 2 and −2 rest at 0.833 and 0.167 and do.
            hud.IsLeanLeftActivated = mf_CurrentLean > 0.7f;
            hud.IsLeanRightActivated = mf_CurrentLean < 0.3f;
        }
    }

    /// <summary>The lean a tap state aims at: 0, 1/6 … 1 for −3 … 3.</summary>
    public static float LeanTarget(int ai_State) => ai_State / (float)ki_NumLeanStates * 0.5f + 0.5f;

    // The scripted lesson of stage 0: lean right, tap left, lean left, tap right, then hold the centre.
    private void UpdateLesson()
    {
        var body = ControlledObject!;
        bool analog = Analog;
        switch (me_RideTutorialState)
        {
            case eRideTutorialState.ke_Start:
                mf_PudgeLeanSpeed = mf_PudgeLeanSpeedMin;
                // UpdateBalance is not called yet, so the first wait is counted here.
                mo_LeanChangeTimer.Update(EngineTime.DeltaTime);
                if (mo_LeanChangeTimer.IsDone())
                    me_RideTutorialState = eRideTutorialState.ke_StartLeanRight;
                break;
            case eRideTutorialState.ke_StartLeanRight:
                if (analog)
                    mf_PudgeLeanSpeed = mf_PudgeLeanSpeedMin;
                else
                    CurrentLeanState = mi_CurrentLeanState + 1;
                me_RideTutorialState = eRideTutorialState.ke_LeaningRight;
                break;
            case eRideTutorialState.ke_LeaningRight:
                // State 1 aims at 0.667; the 0.001 margin keeps rounding from holding the lesson
                // up.
                if (mf_CurrentLean >= LeanTarget(1) - 0.001f)
                {
                    Tutorial()?.StartTapingLeft();
                    me_RideTutorialState = eRideTutorialState.ke_WaitForTapLeft;
                }
                break;
            case eRideTutorialState.ke_WaitForTapLeft:
                // A tap sends the state straight to the centre instead of by TapLeft's steps. The
                // step ends on the lean itself, so the slide back to 0.5 must finish first.
                if (analog)
                    mf_CharacterTargetLean = TiltTarget(Control!.pf_AccelerometerXPercent);
                else if (body.CheckEvent(ChasePudgeMC.eEvents.ke_ScreenTappedLeft))
                    CurrentLeanState = 0;
                if (mf_CurrentLean <= 0.5f)
                    me_RideTutorialState = eRideTutorialState.ke_StartLeanLeft;
                break;
            case eRideTutorialState.ke_StartLeanLeft:
                if (analog)
                    mf_PudgeLeanSpeed = -mf_PudgeLeanSpeedMin;
                else
                    CurrentLeanState = mi_CurrentLeanState - 1;
                me_RideTutorialState = eRideTutorialState.ke_LeaningLeft;
                break;
            case eRideTutorialState.ke_LeaningLeft:
                if (mf_CurrentLean <= LeanTarget(-1) + 0.001f)
                {
                    Tutorial()?.StartTapingRight();
                    me_RideTutorialState = eRideTutorialState.ke_WaitForTapRight;
                }
                break;
            case eRideTutorialState.ke_WaitForTapRight:
                if (analog)
                    mf_CharacterTargetLean = TiltTarget(Control!.pf_AccelerometerXPercent);
                else if (body.CheckEvent(ChasePudgeMC.eEvents.ke_ScreenTappedRight))
                    CurrentLeanState = 0;
                if (mf_CurrentLean >= 0.5f)
                {
                    // In tilt mode the drift still points left from the last step; it is turned
                    // right again before free play.
                    mf_PudgeLeanSpeed = mf_PudgeLeanSpeedMin;
                    Tutorial()?.HideAllWindow();
                    me_RideTutorialState = eRideTutorialState.ke_GoodJob;
                }
                break;
            case eRideTutorialState.ke_GoodJob:
                // States −1 to 1 rest inside this band, while 2 and −2 (0.833 and 0.167) lie
                // outside it.
                bool centred = mf_CurrentLean >= 0.22f && mf_CurrentLean <= 0.77f;
                if (CP_HUDData.Instance is CP_HUDData hud)
                    hud.IsGoodJobActivated = centred;
                // The timer pauses off centre and is not restarted, so the time in the centre may
                // be gathered in several stretches.
                if (centred)
                    mo_TutorialGoodJobTimer.Update(EngineTime.DeltaTime);
                if (mo_TutorialGoodJobTimer.IsDone())
                {
                    if (CP_HUDData.Instance is CP_HUDData done)
                        done.IsGoodJobActivated = false;
                    Tutorial()?.StartRiding();
                    if (ChasePudgeGameManager.Instance is ChasePudgeGameManager manager)
                        manager.IsRideTimerActive = true;
                    // The switch has no case for this step, so the script stops here while balance
                    // play goes on.
                    me_RideTutorialState = eRideTutorialState.ke_WaitForEnd;
                }
                break;
        }
    }

    /// <summary>
    /// Gives null when there is no tutorial manager, so the lesson advances without its windows.
    /// </summary>
    private static CP_TutorialManager? Tutorial() => CP_TutorialManager.IsValid() ? CP_TutorialManager.Instance : null;

    private void SnapToSeat()
    {
        if (ControlledObject is ChasePudgeMC body && Control?.po_Pudge?.CharacterSnapPosition is Transform seat)
        {
            body.SetPosition(seat.Position);
            body.SetRotation(seat.Rotation);
        }
    }

    /// <summary>
    /// In the physics step the mascot gets its ride event and the rider's spline data is matched to
    /// the mascot's, keeping the rider's track position current while it is carried.
    /// </summary>
    public override void FixedExecute()
    {
        var pudge = Control?.po_Pudge;
        if (pudge is null || ControlledObject is not ChasePudgeMC body)
            return;
        pudge.SendEvent(PudgeEventList.eEvents.ke_Ride);
        body.po_SplineFollowerData.MimeDatas(pudge.po_SplineFollowerData);
    }

    public override void Out()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return;
        body.CachedCollector?.Pause(false);
        // The forced target spline is released before the nearest track position is looked up from
        // where the rider now is.
        body.po_SplineFollowerData.DisableForceSplineSystem();
        body.po_SplineFollowerData.SetNearestPosition(body.GetPosition(), 0f);
        if (CP_HUDData.Instance is CP_HUDData hud)
        {
            hud.IsLeanLeftActivated = false;
            hud.IsLeanRightActivated = false;
            hud.IsGoodJobActivated = false;
            hud.IsRidingTime = false;
        }
        if (body.po_RigidBodyFollower is RigidBodyFollower follower)
            follower.Enabled = true;
        body.SetKinematic(false);
        body.SetAnimatorBool("Ride", false);
        control.po_Pudge?.SetAnimatorBool("Ride", false);
        body.SetColliderType(ChasePudgeMC.eColliderType.ke_Normal);
        control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        body.SetShadowActive(true);
        control.po_Pudge?.SendEvent(PudgeEventList.eEvents.ke_RideStop);
    }
}
