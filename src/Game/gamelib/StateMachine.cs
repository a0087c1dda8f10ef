using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Runs one state of its object at a time. Changes requested during a frame step are applied within that step,
/// chained changes included; transitions are single bits tried from the lowest up.
/// </summary>
public abstract class StateMachine : Behaviour
{
    /// <summary>Most state entries one frame step applies; further changes wait for the next frame.</summary>
    public const int ki_MaxStateChangesPerFrame = 32;

    public State? mo_StartState;
    public bool mb_AutoStartStateMachine = true;
    public bool mb_Debug;
    public bool mb_DebugStateChanges;
    public bool mb_EnableStateChange = true;

    /// <summary>Class name of the current state, rewritten at every entry.</summary>
    public string DebugCurrentStateString = "";

    /// <summary>Transitions currently available.</summary>
    protected uint mu32_AvailableAction = uint.MaxValue;

    private State? mo_CurrentState;
    private State? mo_NextState;
    private State? mo_LastState;
    private bool mb_NextStateIsDifferent = true;
    private bool mb_EnableUpdate;
    protected bool mb_IsStarted;
    private bool mb_IsStarting;
    private bool mb_PauseUpdate;

    public bool IsNextStateDifferent => mb_NextStateIsDifferent;

    protected override void SetUp()
    {
        mb_IsStarted = false;
        if (!mo_StartState.IsAlive())
            DebugTools.Warning(string.Format("StateMachine {0} Has no start state!", SceneObject.Name));
    }

    protected override void BeforeFirstFrame()
    {
        if (mb_AutoStartStateMachine)
            StartStateMachine();
    }

    protected override void OnDestroyed()
    {
    }

    public virtual void StartStateMachine()
    {
        DebugTools.Assert(!mb_EnableUpdate, "State machine is already started!");
        mb_EnableUpdate = true;
        mb_IsStarted = false;
        mo_CurrentState = null;
        mo_NextState = mo_StartState;
        mo_LastState = null;
        mb_IsStarting = true;
    }

    public virtual void StopStateMachine()
    {
        mb_EnableUpdate = false;
        mb_IsStarted = false;
        mb_IsStarting = false;
        var current = mo_CurrentState;
        if (!current.IsAlive())
            return;
        mo_CurrentState = null;
        mo_NextState = null;
        mo_LastState = null;
        current.Out();
    }

    public void RestartStateMachine()
    {
        StopStateMachine();
        StartStateMachine();
    }

    public void SetStartState<T>() where T : State => mo_StartState = GetComponent<T>();

    public void SetStartState(Type ao_StateClass) => mo_StartState = GetComponent(ao_StateClass) as State;

    /// <summary>The run switch.</summary>
    public bool IsStarted() => mb_EnableUpdate;

    public void EnableUpdate(bool ab_Enable) => mb_EnableUpdate = ab_Enable;

    public void PauseUpdate(bool ab_Pause) => mb_PauseUpdate = ab_Pause;

    /// <summary>Requests a change, applied at the next frame step; the last request wins.</summary>
    public bool ChangeState(State? ao_State)
    {
        if (!mb_EnableStateChange || !ao_State.IsAlive())
            return false;
        mo_NextState = ao_State;
        mb_NextStateIsDifferent = !ReferenceEquals(ao_State, mo_CurrentState);
        return true;
    }

    public bool ChangeState<T>() where T : State
    {
        var state = GetComponent<T>();
        return state is not null && ChangeState(state);
    }

    public bool ChangeState(Type ao_StateClass) => GetComponent(ao_StateClass) is State state && ChangeState(state);

    /// <summary>Tries the transitions of the mask that are available, lowest bit first; true once one fired.</summary>
    public bool ExecuteTransitions(uint au32_Transitions)
    {
        uint mask = au32_Transitions & mu32_AvailableAction;
        if (mask == 0)
            return false;
        for (int i = 0; i < 32; i++)
        {
            uint id = 1u << i;
            if ((mask & id) != 0 && CheckAndExecuteTransition(unchecked((int)id)))
                return true;
        }
        return false;
    }

    /// <summary>Maps a transition id to its test; a test that is met requests its state and returns true.</summary>
    public abstract bool CheckAndExecuteTransition(int ai_Transition);

    /// <summary>Requests the start state.</summary>
    public virtual void Reset() => ChangeState(mo_StartState);

    public State? GetCurrentState() => mo_CurrentState.IsAlive() ? mo_CurrentState : null;

    public State? GetNextState() => mo_NextState.IsAlive() ? mo_NextState : null;

    public State? GetLastState() => mo_LastState.IsAlive() ? mo_LastState : null;

    public void SMDebug(string asz_Text)
    {
        if (mb_Debug)
            EngineLog.Info(string.Format("{0}\n", asz_Text));
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused() || mb_PauseUpdate || !mb_EnableUpdate)
            return;

        if (mb_IsStarting)
        {
            // A refused start request leaves nothing pending, so the start state is never entered.
            if (!ChangeState(mo_StartState))
                mo_NextState = null;
            mb_IsStarted = true;
            mb_IsStarting = false;
            return;
        }

        if (GetNextState() is null)
            GetCurrentState()?.Execute();

        int changes = 0;
        while (mb_EnableUpdate && GetNextState() is State next)
        {
            if (changes >= ki_MaxStateChangesPerFrame)
            {
                DebugTools.Assert(false, string.Format(
                    "StateMachine {0} changed state {1} times in one frame; {2} waits for the next frame\n",
                    DebugTools.GetHierarchy(SceneObject), changes, next.GetStateName()));
                return;
            }
            changes++;

            var current = GetCurrentState();
            if (mb_DebugStateChanges)
                EngineLog.Info(string.Format("{0} -> {1} \n", StateName(current), next.GetStateName()));
            current?.Out();

            mo_LastState = current;
            mo_CurrentState = next;
            mo_NextState = null;
            next.ResetState();
            bool executeNow = next.In();
            DebugCurrentStateString = next.GetStateName();

            if (GetNextState() is not null)
                continue;
            if (!executeNow || !mb_EnableUpdate)
                return;
            next.Execute();
        }
    }

    protected override void PhysicsStep()
    {
        if (CanRunCurrentState() is State state)
            state.FixedExecute();
    }

    protected override void AfterFrame()
    {
        if (CanRunCurrentState() is State state)
            state.LateExecute();
    }

    private State? CanRunCurrentState()
    {
        if (mb_PauseUpdate || !mb_EnableUpdate || GetNextState() is not null)
            return null;
        return GetCurrentState();
    }

    private static string StateName(State? ao_State) => ao_State is null ? "null" : ao_State.GetStateName();
}
