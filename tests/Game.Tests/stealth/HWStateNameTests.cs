/*
 * Plays a real stealth run for 300 steps, then checks the State and StateMachine objects found in
 * the scene, inactive ones included. A state's name must equal its runtime type name, and a
 * machine that has a current state must show that state's type name in its debug string.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

/// <summary>The names the state machines give their states, read when a state is made, on the real stealth run.</summary>
public class HWStateNameTests
{
    [Fact]
    public void Every_state_is_named_by_its_own_type_and_each_machine_shows_its_current_state()
    {
        using var run = StealthHost.LoadIntoPlay();
        run.Step(300);
        run.Host.AssertNoErrors();

        var states = SceneObject.FindAllOfType<State>(includeInactive: true);
        Assert.Contains(states, static s => s is Stealth.HWStudentState_Reading);
        Assert.All(states, static s => Assert.Equal(s.GetType().Name, s.GetStateName()));

        var machines = SceneObject.FindAllOfType<StateMachine>(includeInactive: true);
        int running = 0;
        foreach (var machine in machines)
        {
            if (machine.GetCurrentState() is not { } current)
                continue;
            running++;
            Assert.Equal(current.GetType().Name, machine.DebugCurrentStateString);
        }
        // Machines without a current state are skipped above, so without this minimum the loop
        // could pass having compared nothing.
        Assert.True(running >= 3, $"only {running} machines had a current state");
    }
}
