/*
 * Turns the raw positions of one finger into gestures such as tap, hold, move and swipe. Each
 * Update clears the one-frame flags, runs the current state's update action, which normally
 * samples the finger through UpdateTouchInfo and may call ChangeState, and then completes the
 * requested change by running the exit and enter actions. Speeds are averaged over a short
 * position buffer, while distances count from the place where the finger last rested. A lifted
 * finger passes through Tapped or Released and ends in Invalid, where Update does nothing more
 * than clear the flags.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// One finger followed from the frame it comes down until the update after it lifts, classified by an
/// eight-state gesture machine stepped once per frame by the input controller.
/// </summary>
public abstract class TouchInfo
{
    public enum eState
    {
        ke_Pressed = 0,
        ke_Idle = 1,
        ke_Move = 2,
        ke_Swiping = 3,
        ke_Held = 4,
        ke_Tapped = 5,
        ke_Released = 6,
        ke_Invalid = 7,
        ke_Count = 8,
    }

    public enum eSMState
    {
        ke_Idle = 0,
        ke_ExitState = 1,
        ke_EnterState = 2,
    }

    /// <summary>A buffered position with the touch age at which it was taken.</summary>
    public struct sBufferedFrame
    {
        public Vector2 mv2_Position;
        public float f_Time;

        public sBufferedFrame(Vector2 av2_Position, float af_Time)
        {
            mv2_Position = av2_Position;
            f_Time = af_Time;
        }
    }

    /// <summary>
    /// Times are in seconds, distances in centimetres, speeds in centimetres per second and the
    /// angle in degrees; the static getters convert lengths to pixels.
    /// </summary>
    public const float kf_HoldDetectTime = 0.1f;
    public const float kf_MoveDetectMinimumDistance = 0.15f;
    public const float kf_SwipeDetectMinimumDistance = 0.5f;
    public const float kf_MoveStartDetectSpeed = 1.5f;
    public const float kf_MoveStopDetectSpeed = 1.5f;
    public const float kf_SwipeStartDetectSpeed = 0.75f;
    public const float kf_SwipeStopDetectSpeed = 0.75f;
    public const float kf_SwipeAngleChangeTolerance = 90f;

    private const float kf_CentimetersPerInch = 2.54f;

    /// <summary>
    /// The initialiser runs before the constructor body, which sizes the buffer by it. Ten entries
    /// cover nine frame steps, about 0.15 s at 60 frames per second.
    /// </summary>
    public readonly int ki_NumBufferFrames = 10;

    protected int mi_State;
    protected int mi_NextState;
    protected int mi_PreviousState;
    protected eSMState me_SMState;

    protected Vector2 mv2_Position;
    protected Vector2 mv2_StartPosition;
    protected Vector2 mv2_StoppedPosition;
    protected Vector2 mv2_StartMovePosition;
    protected float mf_StartMoveTime;
    protected Vector2 mv2_SwipeDirection;

    /// <summary>
    /// These three hold for a single update: Update clears them before the state actions may set
    /// them again.
    /// </summary>
    protected bool mb_Swipe;
    protected bool mb_Move;
    protected bool mb_Stop;
    /// <summary>
    /// These three are set once and not cleared here, so they describe the touch's whole life.
    /// </summary>
    protected bool mb_WasSwiped;
    protected bool mb_WasMoved;
    protected bool mb_WasHeld;

    protected float mf_TimeAlive;
    protected float mf_holdTimer;
    /// <summary>
    /// Newest entry at index 0, oldest at the end; speeds compare these two ends.
    /// </summary>
    protected readonly sBufferedFrame[] mto_BufferedPositions;

    /// <summary>
    /// The three tables are indexed by eState value, so a new state needs a value below ke_Count
    /// and its own SetStateActions call; otherwise its null entry would throw when run.
    /// </summary>
    private readonly Action[] mto_EnterActions;
    private readonly Action[] mto_UpdateActions;
    private readonly Action[] mto_ExitActions;

    /// <summary>Starts a touch at its own current position, in state Pressed.</summary>
    protected TouchInfo(Vector2 av2_Position)
    {
        mv2_Position = av2_Position;
        mv2_StartPosition = av2_Position;
        mv2_StoppedPosition = av2_Position;
        mto_BufferedPositions = new sBufferedFrame[ki_NumBufferFrames];
        // Filling each slot with the start position at age 0 makes the first speed measurements
        // run from touch-down instead of from the origin.
        ResetBufferedFrames(av2_Position, 0f);

        int count = (int)eState.ke_Count;
        mto_EnterActions = new Action[count];
        mto_UpdateActions = new Action[count];
        mto_ExitActions = new Action[count];
        SetStateActions(eState.ke_Pressed, static () => { }, UpdatePressed);
        SetStateActions(eState.ke_Idle, EnterIdle, UpdateIdle);
        SetStateActions(eState.ke_Move, EnterMove, UpdateMove);
        SetStateActions(eState.ke_Swiping, EnterSwiping, UpdateSwiping);
        SetStateActions(eState.ke_Held, EnterHeld, UpdateHeld);
        SetStateActions(eState.ke_Tapped, EnterTapped, UpdateEnded);
        SetStateActions(eState.ke_Released, EnterReleased, UpdateEnded);
        SetStateActions(eState.ke_Invalid, static () => { }, static () => { });

        mi_State = (int)eState.ke_Pressed;
        mi_NextState = mi_State;
        mi_PreviousState = mi_State;
        // The first Update runs UpdatePressed, which leaves Pressed on each of its paths, so this
        // state lasts only until then.
        me_SMState = eSMState.ke_EnterState;
        mf_holdTimer = kf_HoldDetectTime;
    }

    // ----- thresholds in pixels, read through the current density each time -----

    private static float Dpi => DeviceManager.Instance?.Dpi ?? DeviceManager.kf_DefaultDpi;

    /// <summary>
    /// At 254 dpi, 0.5 cm becomes 50 pixels and 0.15 cm becomes 15.
    /// </summary>
    private static float ToPixels(float af_Centimeters) => Dpi * (af_Centimeters / kf_CentimetersPerInch);

    public static float GetMoveDetectMinimumDistance() => ToPixels(kf_MoveDetectMinimumDistance);

    public static float GetSwipeDetectMinimumDistance() => ToPixels(kf_SwipeDetectMinimumDistance);

    public static float GetMoveStartDetectSpeed() => ToPixels(kf_MoveStartDetectSpeed);

    public static float GetMoveStopDetectSpeed() => ToPixels(kf_MoveStopDetectSpeed);

    public static float GetSwipeStartDetectSpeed() => ToPixels(kf_SwipeStartDetectSpeed);

    public static float GetSwipeStopDetectSpeed() => ToPixels(kf_SwipeStopDetectSpeed);

    // ----- the concrete touch's view of its finger -----

    public abstract int GetId();

    /// <summary>The finger lifted this frame.</summary>
    public abstract bool Released();

    /// <summary>The finger is no longer reported.</summary>
    public abstract bool Disappeared();

    /// <summary>Current position in pixels.</summary>
    public abstract Vector2 Position();

    // ----- queries -----

    public eState GetState()
    {
        DebugTools.Assert(mi_State >= 0 && mi_State < (int)eState.ke_Count,
            string.Format(CultureInfo.InvariantCulture, "Touch Info State {0} is invalid\n", mi_State));
        return (eState)mi_State;
    }

    public bool IsPressed() => mi_State == (int)eState.ke_Pressed;

    public bool IsIdle() => mi_State == (int)eState.ke_Idle;

    public bool IsMoving() => mi_State == (int)eState.ke_Move;

    public bool IsSwipping() => mi_State == (int)eState.ke_Swiping;

    public bool IsHeld() => mi_State == (int)eState.ke_Held;

    public bool IsTapped() => mi_State == (int)eState.ke_Tapped;

    /// <summary>
    /// Both end states count: Tapped follows a lift from Pressed or Idle, Released one from Move,
    /// Swiping or Held.
    /// </summary>
    public bool IsReleased() => mi_State is (int)eState.ke_Released or (int)eState.ke_Tapped;

    /// <summary>
    /// Moving does not rule out a click; only a swipe at some time in the touch's life does.
    /// </summary>
    public bool IsClicked() => IsReleased() && !mb_Swipe && !mb_WasSwiped;

    public bool Exists() => mi_State != (int)eState.ke_Invalid;

    public bool IsSwiped() => mb_Swipe;

    public bool IsMoved() => mb_Move;

    public bool IsStopped() => mb_Stop;

    public bool WasSwiped() => mb_WasSwiped;

    public bool WasMoved() => mb_WasMoved;

    public bool WasHeld() => mb_WasHeld;

    public Vector2 GetPosition() => mv2_Position;

    public Vector2 GetStartPosition() => mv2_StartPosition;

    public Vector2 GetStoppedPosition() => mv2_StoppedPosition;

    public void SetStoppedPosition(Vector2 av2_Position) => mv2_StoppedPosition = av2_Position;

    public Vector2 GetStartMovePosition() => mv2_StartMovePosition;

    public void SetStartMovePosition(Vector2 av2_Position) => mv2_StartMovePosition = av2_Position;

    public Vector2 GetSwipeDirection() => mv2_SwipeDirection;

    /// <summary>The last frame's step.</summary>
    public Vector2 GetDeltaPos() => mv2_Position - mto_BufferedPositions[1].mv2_Position;

    public Vector2 GetDeltaPosFromStart() => mv2_Position - mv2_StartPosition;

    public Vector2 GetDeltaPosFromStopped() => mv2_Position - mv2_StoppedPosition;

    public Vector2 GetMovement() => mto_BufferedPositions[0].mv2_Position - mv2_StartMovePosition;

    /// <summary>
    /// Already covers one frame when a movement begins, because BeginMovement takes its start from
    /// the previous buffered frame.
    /// </summary>
    public float GetTimeSinceMoveStart() => mto_BufferedPositions[0].f_Time - mf_StartMoveTime;

    /// <summary>The touch's age in seconds of game time.</summary>
    public float GetDeltaTime() => mf_TimeAlive;

    /// <summary>
    /// Pixels per second over the buffered frames. With no time between them: infinite when the finger
    /// travelled, 0 when it did not (no speed test passes then, see <see cref="IsSpeedAbove"/>).
    /// </summary>
    public float GetAverageSpeed()
    {
        float distance = BufferedDistance();
        float span = BufferedTimeSpan();
        if (span > 0f)
            return distance / span;
        return distance > 0f ? float.PositiveInfinity : 0f;
    }

    public sBufferedFrame GetNewestBufferedFrame() => mto_BufferedPositions[0];

    public sBufferedFrame GetPreviousBufferedFrame() => mto_BufferedPositions[1];

    public sBufferedFrame GetOldestBufferedFrame() => mto_BufferedPositions[ki_NumBufferFrames - 1];

    public void ResetHoldTimer() => mf_holdTimer = kf_HoldDetectTime;

    public void ResetBufferedFrames(Vector2 av2_Position, float af_Time)
    {
        // The given age should match mf_TimeAlive, since later time spans are measured against it.
        for (int i = 0; i < mto_BufferedPositions.Length; i++)
            mto_BufferedPositions[i] = new sBufferedFrame(av2_Position, af_Time);
    }

    /// <summary>Requests a state change, completed within the current update.</summary>
    public void ChangeState(eState ae_State)
    {
        int state = (int)ae_State;
        DebugTools.Assert(state >= 0 && state < (int)eState.ke_Count,
            string.Format(CultureInfo.InvariantCulture, "Invalid State {0}\n", state));
        // The last request before the switch wins. An enter action must not call this, because
        // Update sets the machine back to idle right after it; a request made between updates can
        // still be replaced by the current state's update action.
        mi_NextState = state;
        me_SMState = eSMState.ke_ExitState;
    }

    /// <summary>Steps the gesture machine once.</summary>
    public virtual void Update()
    {
        // Cleared before the Invalid check, so a finished touch does not go on reporting its last
        // swipe, stop or move.
        mb_Swipe = false;
        mb_Stop = false;
        mb_Move = false;
        if (mi_State == (int)eState.ke_Invalid)
            return;

        if (IsValidState(mi_State))
            mto_UpdateActions[mi_State]();

        // Tested after the update action, so a change requested there takes effect in the same
        // frame and callers see the new state at once.
        if (me_SMState == eSMState.ke_ExitState)
        {
            if (IsValidState(mi_State))
                mto_ExitActions[mi_State]();
            // Stored before the enter action runs, because EnterReleased asks which state was
            // left.
            mi_PreviousState = mi_State;
            mi_State = mi_NextState;
            if (IsValidState(mi_State))
                mto_EnterActions[mi_State]();
            me_SMState = eSMState.ke_Idle;
        }
        else if (me_SMState == eSMState.ke_EnterState)
        {
            if (IsValidState(mi_State))
                mto_EnterActions[mi_State]();
            me_SMState = eSMState.ke_Idle;
        }
    }

    // ----- bookkeeping and measures -----

    private static bool IsValidState(int ai_State) => ai_State >= 0 && ai_State < (int)eState.ke_Count;

    private void SetStateActions(eState ae_State, Action ao_Enter, Action ao_Update)
    {
        mto_EnterActions[(int)ae_State] = ao_Enter;
        mto_UpdateActions[(int)ae_State] = ao_Update;
        mto_ExitActions[(int)ae_State] = static () => { };
    }

    /// <summary>Reads the finger's position, ages the touch and buffers the new position.</summary>
    protected void UpdateTouchInfo()
    {
        mv2_Position = Position();
        mf_TimeAlive += EngineTime.DeltaTime;
        // Shifts from the old end down; going upwards would copy the newest entry into all the
        // others.
        for (int i = mto_BufferedPositions.Length - 1; i > 0; i--)
            mto_BufferedPositions[i] = mto_BufferedPositions[i - 1];
        mto_BufferedPositions[0] = new sBufferedFrame(mv2_Position, mf_TimeAlive);
    }

    private float BufferedDistance() =>
        (mto_BufferedPositions[0].mv2_Position - mto_BufferedPositions[ki_NumBufferFrames - 1].mv2_Position).Magnitude;

    private float BufferedTimeSpan() =>
        mto_BufferedPositions[0].f_Time - mto_BufferedPositions[ki_NumBufferFrames - 1].f_Time;

    /// <summary>Average speed above the threshold; false when neither time nor distance passed.</summary>
    private bool IsSpeedAbove(float af_Threshold)
    {
        float span = BufferedTimeSpan();
        float distance = BufferedDistance();
        // Travel in no time counts as faster than any threshold. With neither time nor travel,
        // this test and IsSpeedAtOrBelow are both false, so they are not opposites and a moving
        // touch keeps its state while game time stands still.
        if (span <= 0f)
            return distance > 0f;
        return distance / span > af_Threshold;
    }

    /// <summary>Average speed at or below the threshold; false with no time span.</summary>
    private bool IsSpeedAtOrBelow(float af_Threshold)
    {
        float span = BufferedTimeSpan();
        if (span <= 0f)
            return false;
        return BufferedDistance() / span <= af_Threshold;
    }

    /// <summary>
    /// Squares are compared to spare a square root. The origin is the last resting place, not the
    /// start, so a finger that paused must travel the full distance again.
    /// </summary>
    private bool IsFarFromStopped(float af_Distance) =>
        (mv2_Position - mv2_StoppedPosition).SqrMagnitude > af_Distance * af_Distance;

    private bool IsMoveDetected() =>
        IsSpeedAbove(GetMoveStartDetectSpeed()) && IsFarFromStopped(GetMoveDetectMinimumDistance());

    /// <summary>
    /// The speed needed is lower than for a move, but the distance is larger: at 254 dpi a swipe
    /// takes 75 pixels per second and 50 pixels, a move 150 and 15.
    /// </summary>
    private bool IsSwipeDetected() =>
        IsSpeedAbove(GetSwipeStartDetectSpeed()) && IsFarFromStopped(GetSwipeDetectMinimumDistance());

    private bool IsDirectionChanged()
    {
        // Only the newest step is compared with the direction stored at the swipe's start. For a
        // swipe along (1, 0), a step of (-1, 1) is 135 degrees off and counts as a turn, while (1,
        // 1) at 45 degrees does not.
        Vector2 step = mto_BufferedPositions[0].mv2_Position - mto_BufferedPositions[1].mv2_Position;
        return Vector2.Angle(step, mv2_SwipeDirection) > kf_SwipeAngleChangeTolerance;
    }

    private void BeginMovement()
    {
        mb_WasMoved = true;
        mb_Move = true;
        // The previous frame is used because the step that revealed the movement belongs to it;
        // GetMovement then returns that step at once instead of zero.
        mv2_StartMovePosition = mto_BufferedPositions[1].mv2_Position;
        mf_StartMoveTime = mto_BufferedPositions[1].f_Time;
    }

    private void MarkSwipe()
    {
        mb_WasSwiped = true;
        mb_Swipe = true;
        // Takes the direction across the whole buffer, which smooths out jitter in single frames.
        mv2_SwipeDirection = (mto_BufferedPositions[0].mv2_Position - mto_BufferedPositions[ki_NumBufferFrames - 1].mv2_Position).Normalized;
        BeginMovement();
    }

    /// <summary>
    /// Callers have already detected a move; a finger that also meets the swipe limits skips Move
    /// altogether.
    /// </summary>
    private void ChangeToMoveOrSwipe() =>
        ChangeState(IsSwipeDetected() ? eState.ke_Swiping : eState.ke_Move);

    // ----- state actions -----

    private void UpdatePressed()
    {
        // Tested before UpdateTouchInfo, here and in the other states, so that the position of a
        // finger no longer reported is not read.
        if (Disappeared())
        {
            ChangeState(eState.ke_Tapped);
            return;
        }
        UpdateTouchInfo();
        if (Released())
            ChangeState(eState.ke_Tapped);
        else if (!IsMoveDetected())
            ChangeState(eState.ke_Idle);
        else
            ChangeToMoveOrSwipe();
    }

    /// <summary>
    /// Moves the origin of the distance tests here, so the next move or swipe is measured from this
    /// rest.
    /// </summary>
    private void EnterIdle() => mv2_StoppedPosition = mto_BufferedPositions[0].mv2_Position;

    private void UpdateIdle()
    {
        if (Disappeared())
        {
            ChangeState(eState.ke_Tapped);
            return;
        }
        UpdateTouchInfo();
        if (Released())
        {
            ChangeState(eState.ke_Tapped);
        }
        else if (IsMoveDetected())
        {
            ChangeToMoveOrSwipe();
        }
        else
        {
            // Runs only in still Idle frames and is not refilled on return to Idle, so separate
            // rests add up. From 0.1 s with frames of 0.04 s it goes 0.06, 0.02, -0.02 and the
            // third such frame leads to Held.
            mf_holdTimer -= EngineTime.DeltaTime;
            if (mf_holdTimer <= 0f)
                ChangeState(eState.ke_Held);
        }
    }

    private void EnterMove() => BeginMovement();

    private void UpdateMove()
    {
        if (Disappeared())
        {
            ChangeState(eState.ke_Released);
            mb_Stop = true;
            return;
        }
        UpdateTouchInfo();
        if (Released())
        {
            // The lift is tested before the swipe, so a swipe distance reached in the very last
            // frame is left to EnterReleased.
            ChangeState(eState.ke_Released);
            mb_Stop = true;
        }
        else if (IsSwipeDetected())
        {
            ChangeState(eState.ke_Swiping);
        }
        else if (IsSpeedAtOrBelow(GetMoveStopDetectSpeed()))
        {
            ChangeState(eState.ke_Idle);
            mb_Stop = true;
        }
    }

    private void EnterSwiping() => MarkSwipe();

    private void UpdateSwiping()
    {
        if (Disappeared())
        {
            ChangeState(eState.ke_Released);
            return;
        }
        UpdateTouchInfo();
        if (Released())
        {
            ChangeState(eState.ke_Released);
            mb_Stop = true;
        }
        else if (IsSpeedAbove(GetSwipeStopDetectSpeed()))
        {
            if (IsDirectionChanged())
            {
                // Passing through Idle puts the resting place at the turn, so a stroke back must
                // earn its own swipe from there.
                ChangeState(eState.ke_Idle);
                mb_Stop = true;
            }
        }
        else if (IsSpeedAtOrBelow(GetSwipeStopDetectSpeed()))
        {
            if (IsSpeedAbove(GetMoveStopDetectSpeed()))
            {
                ChangeState(eState.ke_Move);
            }
            else
            {
                ChangeState(eState.ke_Idle);
                mb_Stop = true;
            }
        }
    }

    private void EnterHeld() => mb_WasHeld = true;

    private void UpdateHeld()
    {
        if (Disappeared())
        {
            ChangeState(eState.ke_Released);
            return;
        }
        UpdateTouchInfo();
        if (Released())
            ChangeState(eState.ke_Released);
        else if (IsMoveDetected())
            ChangeToMoveOrSwipe();
    }

    private void EnterTapped()
    {
        // Catches a flick so short that the finger was down and up before Move or Swiping could be
        // entered; it stays Tapped, but IsClicked is false for it.
        if (!IsSwipeDetected())
            return;
        MarkSwipe();
        mb_Stop = true;
    }

    private void EnterReleased()
    {
        // A touch that was already Swiping was marked on entry; marking again would announce the
        // same swipe twice.
        if (mi_PreviousState == (int)eState.ke_Swiping || !IsSwipeDetected())
            return;
        MarkSwipe();
        mb_Stop = true;
    }

    /// <summary>
    /// Keeps an end state visible from the update that entered it until the next one.
    /// </summary>
    private void UpdateEnded() => ChangeState(eState.ke_Invalid);
}
