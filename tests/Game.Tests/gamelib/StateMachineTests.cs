/*
 * Drives StateMachine frame by frame in a scene harness and checks which state steps run, in which
 * order and in which frame. StartRig builds one object holding a TestMachine and three logging
 * states, and tests shape the states' behaviour through hooks before the first frame. Each state
 * step appends to the shared static Steps list, which tests slice by frame or clear before the
 * stretch they compare. Because a start takes two frames, tests that need a current state call
 * host.Step(2) or more first.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class StateMachineTests
{
    /// <summary>Journal of state steps, "Name.Step@frame".</summary>
    private static readonly List<string> Steps = [];

    private abstract class LoggedState : State
    {
        /// <summary>
        /// When set, this hook replaces InResult altogether. A true result lets the state execute
        /// in its entry frame, unless the hook has also requested another state.
        /// </summary>
        public Func<LoggedState, bool>? OnIn;
        public Action<LoggedState>? OnExecute;
        public Action<LoggedState>? OnLate;
        public Action<LoggedState>? OnOut;
        public bool InResult;

        /// <summary>
        /// The null-forgiving operator checks nothing at run time, so hooks may use this only on a
        /// state that already has a machine.
        /// </summary>
        public StateMachine Machine => GetSM()!;

        /// <summary>
        /// The frame is read at the moment of the call, so an entry in the second frame reads
        /// "StateA.In@2".
        /// </summary>
        private void Log(string step) => Steps.Add($"{GetStateName()}.{step}@{EngineTime.FrameCount}");

        public override bool In()
        {
            Log("In");
            return OnIn?.Invoke(this) ?? InResult;
        }

        public override bool Execute()
        {
            Log("Execute");
            OnExecute?.Invoke(this);
            return true;
        }

        public override void FixedExecute()
        {
            Log("Fixed");
        }

        public override void LateExecute()
        {
            Log("Late");
            OnLate?.Invoke(this);
        }

        public override void Out()
        {
            Log("Out");
            OnOut?.Invoke(this);
        }

        public override void ResetState()
        {
            // Every entry into a state goes through here before In, so a journal shows Reset
            // directly ahead of In.
            base.ResetState();
            Log("Reset");
        }
    }

    private sealed class StateA : LoggedState;

    private sealed class StateB : LoggedState;

    private sealed class StateC : LoggedState;

    /// <summary>Transitions: bit 0 to B, bit 1 to C, bit 2 to A; each fires when its switch is on.</summary>
    private sealed class TestMachine : StateMachine
    {
        /// <summary>
        /// Indexed by bit position, not by transition value: Met[2] is the switch for ke_ToA, whose
        /// value is 4.
        /// </summary>
        public readonly bool[] Met = new bool[3];
        /// <summary>
        /// Transition values in the order the machine tried them, including those that did not
        /// fire.
        /// </summary>
        public readonly List<int> Checked = [];

        public enum eTransitions
        {
            ke_ToB = 1,
            ke_ToC = 2,
            ke_ToA = 4,
            ke_All = 65535,
        }

        /// <summary>
        /// Opens the inherited mask to the tests. A transition is tried only if its bit is set both
        /// here and in the requested mask: 7 requested with 6 available leaves 2 and 4.
        /// </summary>
        public uint Available
        {
            get => mu32_AvailableAction;
            set => mu32_AvailableAction = value;
        }

        /// <summary>
        /// Receives the bit value (1, 2 or 4) from ExecuteTransitions, once per candidate. It is
        /// recorded before the switch so that refused candidates show up too. Returning false lets
        /// the search move to the next higher bit, while true ends it.
        /// </summary>
        public override bool CheckAndExecuteTransition(int ai_Transition)
        {
            Checked.Add(ai_Transition);
            switch ((eTransitions)ai_Transition)
            {
                case eTransitions.ke_ToB when Met[0]:
                    return ChangeState<StateB>();
                case eTransitions.ke_ToC when Met[1]:
                    return ChangeState<StateC>();
                case eTransitions.ke_ToA when Met[2]:
                    return ChangeState<StateA>();
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Handles to the parts of the scene. The fields stay null until the scene callback in StartRig
    /// has filled them.
    /// </summary>
    private sealed class Rig
    {
        public TestMachine Machine = null!;
        public StateA A = null!;
        public StateB B = null!;
        public StateC C = null!;
    }

    /// <summary>
    /// Empties the shared journal, then builds the scene. The configure callback runs last, when
    /// the components exist and the start state is set, so it can install hooks or switch the
    /// machine off before any frame has run.
    /// </summary>
    private static SceneHarness StartRig(out Rig rig, Action<Rig>? configure = null, bool withStartState = true)
    {
        Steps.Clear();
        // A lambda cannot capture an out parameter, so the callback fills this local, which refers
        // to the same object as rig.
        var built = new Rig();
        rig = built;
        return CoreHost.Start(() =>
        {
            var obj = new SceneObject("Machine");
            built.Machine = obj.AddComponent<TestMachine>();
            built.A = obj.AddComponent<StateA>();
            built.B = obj.AddComponent<StateB>();
            built.C = obj.AddComponent<StateC>();
            if (withStartState)
                built.Machine.mo_StartState = built.A;
            configure?.Invoke(built);
        });
    }

    /// <summary>
    /// The "@" is part of the suffix, so asking for frame 3 does not also match an entry of frame
    /// 13.
    /// </summary>
    private static List<string> StepsOf(int frame) => Steps.Where(s => s.EndsWith("@" + frame, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Frame 1 only queues the start state; frame 2 resets and enters it. In returns false here, so
    /// Execute waits until frame 3, though LateExecute already runs in the entry frame. From then
    /// on the order is Fixed, Execute, Late.
    /// </summary>
    [Fact]
    public void StartIsTakenInTheFirstStepAndTheStartStateEnteredInTheNext()
    {
        using var host = StartRig(out var rig);
        host.Step();
        Assert.True(rig.Machine.IsStarted());
        Assert.Null(rig.Machine.GetCurrentState());
        Assert.Same(rig.A, rig.Machine.GetNextState());
        Assert.DoesNotContain(Steps, s => s.Contains(".In", StringComparison.Ordinal));

        host.Step();
        Assert.Equal(["StateA.Reset@2", "StateA.In@2", "StateA.Late@2"], StepsOf(2));
        Assert.Same(rig.A, rig.Machine.GetCurrentState());
        Assert.Equal("StateA", rig.Machine.DebugCurrentStateString);

        host.Step();
        Assert.Equal(["StateA.Fixed@3", "StateA.Execute@3", "StateA.Late@3"], StepsOf(3));
    }

    [Fact]
    public void InReturningTrueExecutesInTheEntryFrame()
    {
        using var host = StartRig(out var rig, r => r.A.InResult = true);
        host.Step(2);
        Assert.Equal(["StateA.Reset@2", "StateA.In@2", "StateA.Execute@2", "StateA.Late@2"], StepsOf(2));
    }

    /// <summary>
    /// A requests B while executing, and B requests C from In. B's hook returns true as well, yet
    /// the pending change wins, so B goes from In straight to Out without Execute or Late. It still
    /// counts as the last state.
    /// </summary>
    [Fact]
    public void ChainedChangesResolveWithinOneFrameWithoutExecutingIntermediateStates()
    {
        using var host = StartRig(out var rig, r =>
        {
            r.A.OnExecute = s => s.Machine.ChangeState<StateB>();
            r.B.OnIn = s => s.Machine.ChangeState<StateC>();
            r.C.InResult = true;
        });
        host.Step(2);
        // Drops the entry frame of A, leaving only the chain of frame 3 to compare.
        Steps.Clear();
        host.Step();

        Assert.Equal(
            ["StateA.Fixed@3", "StateA.Execute@3", "StateA.Out@3", "StateB.Reset@3", "StateB.In@3", "StateB.Out@3",
             "StateC.Reset@3", "StateC.In@3", "StateC.Execute@3", "StateC.Late@3"],
            Steps);
        Assert.Same(rig.C, rig.Machine.GetCurrentState());
        Assert.Same(rig.B, rig.Machine.GetLastState());
    }

    /// <summary>
    /// A and B request each other from In, so the chain would never settle without the limit.
    /// Entries alternate starting with A, which makes the 32nd one B, and its request for StateA is
    /// the one left pending in the message.
    /// </summary>
    [Fact]
    public void EndlessChainsAreCutPerFrameWithAnAssertAndGoOnNextFrame()
    {
        using var host = StartRig(out var rig, r =>
        {
            r.A.OnIn = s => s.Machine.ChangeState<StateB>();
            r.B.OnIn = s => s.Machine.ChangeState<StateA>();
        });
        host.Step(2);

        int entries = StepsOf(2).Count(s => s.Contains(".In@", StringComparison.Ordinal));
        Assert.Equal(StateMachine.ki_MaxStateChangesPerFrame, entries);
        Assert.Equal(
            ["StateMachine \"Machine\" changed state 32 times in one frame; StateA waits for the next frame\n"],
            host.Errors());
        Assert.NotNull(rig.Machine.GetNextState());
        // A change is still pending when the frame ends, so no state gets its LateExecute.
        Assert.DoesNotContain(StepsOf(2), s => s.Contains(".Late@", StringComparison.Ordinal));

        // The count starts afresh each frame: another full round of entries follows, with a second
        // error.
        host.Step();
        Assert.Equal(StateMachine.ki_MaxStateChangesPerFrame, StepsOf(3).Count(s => s.Contains(".In@", StringComparison.Ordinal)));
        Assert.Equal(2, host.Log.Errors.Count());
    }

    /// <summary>
    /// A request for the current state is accepted and runs the full Out, Reset, In cycle, although
    /// IsNextStateDifferent is false. That flag therefore cannot tell whether a change is pending.
    /// </summary>
    [Fact]
    public void ChangingToTheCurrentStateReentersIt()
    {
        using var host = StartRig(out var rig);
        host.Step(2);
        Steps.Clear();
        Assert.True(rig.Machine.ChangeState(rig.A));
        Assert.False(rig.Machine.IsNextStateDifferent);
        host.Step();
        // Fixed entries are filtered out, so this comparison says nothing about whether
        // FixedExecute ran.
        Assert.Equal(["StateA.Out@3", "StateA.Reset@3", "StateA.In@3", "StateA.Late@3"], Steps.Where(s => !s.Contains("Fixed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A second request overwrites the pending one. B is dropped without a trace, with neither
    /// Reset nor Out in the journal.
    /// </summary>
    [Fact]
    public void TheLastOfTwoRequestsWins()
    {
        using var host = StartRig(out var rig);
        host.Step(2);
        rig.Machine.ChangeState<StateB>();
        rig.Machine.ChangeState<StateC>();
        Assert.True(rig.Machine.IsNextStateDifferent);
        host.Step();
        Assert.Same(rig.C, rig.Machine.GetCurrentState());
        Assert.DoesNotContain(Steps, s => s.StartsWith("StateB.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The request is made in LateExecute of frame 3, after that frame's changes were handled.
    /// Frame 4 thus begins with a pending change and opens with Out, where "StateA.Fixed@4" would
    /// otherwise stand.
    /// </summary>
    [Fact]
    public void ChangesRequestedOutsideTheFrameStepSkipFixedAndLateUntilApplied()
    {
        using var host = StartRig(out var rig, r => r.A.OnLate = s =>
        {
            // LateExecute also runs in the entry frame 2, so without this guard the request would
            // come one frame early.
            if (EngineTime.FrameCount == 3)
                s.Machine.ChangeState<StateB>();
        });
        host.Step(3);
        Steps.Clear();
        host.Step();
        Assert.Equal(["StateA.Out@4", "StateB.Reset@4", "StateB.In@4", "StateB.Late@4"], Steps);
    }

    /// <summary>
    /// Covers three refusals: a null state, a state type the rig never added, and a valid state
    /// while changes are disabled. Each returns false and leaves no next state behind.
    /// </summary>
    [Fact]
    public void RefusedRequestsChangeNothing()
    {
        using var host = StartRig(out var rig);
        host.Step(2);
        Assert.False(rig.Machine.ChangeState((State?)null));
        Assert.False(rig.Machine.ChangeState<EmptyState>());
        rig.Machine.mb_EnableStateChange = false;
        Assert.False(rig.Machine.ChangeState(rig.B));
        Assert.Null(rig.Machine.GetNextState());
        host.Step();
        Assert.Same(rig.A, rig.Machine.GetCurrentState());
    }

    /// <summary>
    /// The flag blocks the start state as well, yet the machine still reports itself as started.
    /// </summary>
    [Fact]
    public void AMachineWithStateChangesDisabledNeverEntersItsStartState()
    {
        using var host = StartRig(out var rig, r => r.Machine.mb_EnableStateChange = false);
        host.Step(5);
        Assert.True(rig.Machine.IsStarted());
        Assert.Null(rig.Machine.GetCurrentState());
        Assert.Empty(Steps);
    }

    /// <summary>
    /// Four frames yield a single warning, so the missing start state is reported at the start and
    /// not per frame.
    /// </summary>
    [Fact]
    public void WithoutStartStateItWarnsOnceAndNeverEntersAState()
    {
        using var host = StartRig(out var rig, withStartState: false);
        host.Step(4);
        Assert.Equal(["StateMachine Machine Has no start state!"], host.Log.Warnings.Select(w => w.Text));
        Assert.True(rig.Machine.IsStarted());
        Assert.Null(rig.Machine.GetCurrentState());
    }

    /// <summary>
    /// The second start reports an error but still takes effect: the current state is cleared at
    /// once and the pending request for B is lost. The usual two frames follow, with frame 4
    /// queuing A and frame 5 entering it.
    /// </summary>
    [Fact]
    public void StartingTwiceAssertsAndRestartsTheStartSequence()
    {
        using var host = StartRig(out var rig);
        host.Step(3);
        rig.Machine.ChangeState<StateB>();
        rig.Machine.StartStateMachine();
        Assert.Equal(["State machine is already started!"], host.Errors());
        Assert.Null(rig.Machine.GetCurrentState());
        // Also discards whatever the restart itself logged, so the test does not settle whether
        // A's Out ran.
        Steps.Clear();
        host.Step(2);
        Assert.Equal(["StateA.Reset@5", "StateA.In@5", "StateA.Late@5"], Steps);
    }

    [Fact]
    public void StopRunsOutAfterTheCurrentStateIsCleared()
    {
        State? currentSeenInOut = null;
        // Needed because currentSeenInOut starts as null: without it, a hook that never ran would
        // look like a cleared state.
        bool called = false;
        using var host = StartRig(out var rig, r => r.A.OnOut = s =>
        {
            called = true;
            currentSeenInOut = s.Machine.GetCurrentState();
        });
        host.Step(2);
        // Out runs inside this call, with no further frame needed.
        rig.Machine.StopStateMachine();
        Assert.True(called);
        Assert.Null(currentSeenInOut);
        Assert.False(rig.Machine.IsStarted());
        Steps.Clear();
        host.Step(2);
        Assert.Empty(Steps);
    }

    /// <summary>
    /// Frames go on counting during a pause. The pending change to B is held through frames 3 and
    /// 4, and being pending it also suppresses LateExecute. B is entered in frame 5, and with
    /// nothing pending the next pause lets only LateExecute through in frames 6 and 7.
    /// </summary>
    [Fact]
    public void WhilePausedNothingIsEnteredOrExecutedButLateExecuteRuns()
    {
        using var host = StartRig(out var rig);
        host.Step(2);
        rig.Machine.ChangeState<StateB>();
        GameFlowManager.SetPause(true);
        Steps.Clear();
        host.Step(2);
        Assert.Empty(Steps);

        GameFlowManager.SetPause(false);
        host.Step();
        Assert.Contains("StateB.In@5", Steps);

        GameFlowManager.SetPause(true);
        Steps.Clear();
        host.Step(2);
        Assert.Equal(["StateB.Late@6", "StateB.Late@7"], Steps);
    }

    /// <summary>
    /// Suspending the machine itself is stricter than the global pause, as LateExecute stops too.
    /// </summary>
    [Fact]
    public void SuspendedMachinesSkipEveryStep()
    {
        using var host = StartRig(out var rig);
        host.Step(2);
        rig.Machine.PauseUpdate(true);
        Steps.Clear();
        host.Step(3);
        Assert.Empty(Steps);
    }

    /// <summary>
    /// Columns: the Met switches, the requested mask, the available mask, the transition values
    /// expected to be tried, and the type of the next state, where null means nothing fired. An
    /// available mask of uint.MaxValue leaves the request unrestricted.
    /// </summary>
    public static TheoryData<bool[], uint, uint, int[], Type?> TransitionCases => new()
    {
        // Every test met: only the lowest bit fires.
        { new[] { true, true, true }, 7u, uint.MaxValue, new[] { 1 }, typeof(StateB) },
        // Bit 0 not met: bit 1 fires next.
        { new[] { false, true, true }, 7u, uint.MaxValue, new[] { 1, 2 }, typeof(StateC) },
        // Bit 0 and 1 not requested.
        { new[] { true, true, true }, 4u, uint.MaxValue, new[] { 4 }, typeof(StateA) },
        // Bit 0 requested but not available.
        { new[] { true, true, false }, 7u, 6u, new[] { 2 }, typeof(StateC) },
        // Nothing met.
        { new[] { false, false, false }, 7u, uint.MaxValue, new[] { 1, 2, 4 }, null },
        // Empty mask: nothing called.
        { new[] { true, true, true }, 0u, uint.MaxValue, Array.Empty<int>(), null },
    };

    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void TransitionsAreTriedFromTheLowestAvailableBit(bool[] met, uint mask, uint available, int[] expectedChecks, Type? expectedNext)
    {
        using var host = StartRig(out var rig);
        // Gets the start state entered first; otherwise it would still be the next state and spoil
        // the cases that expect none.
        host.Step(2);
        met.CopyTo(rig.Machine.Met, 0);
        rig.Machine.Available = available;
        bool fired = rig.Machine.ExecuteTransitions(mask);
        Assert.Equal(expectedChecks, rig.Machine.Checked);
        Assert.Equal(expectedNext is not null, fired);
        // No frame runs after the transition, so the chosen state is still pending and can be read
        // here.
        Assert.Equal(expectedNext, rig.Machine.GetNextState()?.GetType());
    }

    /// <summary>
    /// The object has no StateMachine, so a single frame is enough for the component to log its
    /// error and go.
    /// </summary>
    [Fact]
    public void StateMachineDebugRemovesItselfOutsideTheEditor()
    {
        StateMachineDebug? debug = null;
        using var host = CoreHost.Start(() =>
        {
            var obj = new SceneObject("Lonely");
            debug = obj.AddComponent<StateMachineDebug>();
        });
        host.Step();
        Assert.Equal(["Lonely StateMachineDebug has no state machine\n"], host.Errors());
        Assert.False(debug.IsAlive());
    }
}
