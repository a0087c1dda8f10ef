/*
 * Puts a running host back into the countdown by setting the game phase, restarting the timer and
 * resetting the runner, then checks that leaving Start takes the InGame phase and not just an
 * elapsed timer.
 */
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>The runner waits at speed 0 through the countdown.</summary>
public sealed class BrinewayMCState_StartTests
{
    [Fact]
    public void ARestartedRunnerStandsUntilTheCountdownIsOverThenRunsTowardTheTopSpeed()
    {
        using var run = RunnerHost.Start();
        run.Manager.SetGameStateForTests(BrinewayGameManager.GameState.Starting);
        run.Manager.StartTimer.Restart();
        run.Control.Reset();
        run.Control.RestartStateMachine();
        run.Host.Step(30);
        Assert.True(run.IsIn<BrinewayMCState_Start>());
        Assert.Equal(0f, run.Body.RunSpeed);

        // Countdown over but still in the Starting phase: still waiting.
        run.Manager.StartTimer.UpdateTimer(10f);
        run.Host.Step(5);
        Assert.True(run.IsIn<BrinewayMCState_Start>());

        run.Manager.SetGameStateForTests(BrinewayGameManager.GameState.InGame);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Run>, 3) >= 0);
        Assert.Equal(15f, run.Body.TargetRunSpeed);
        // With 10 units per second squared near standstill, five frames of 0.02 s add about 1 unit
        // per second.
        run.Host.Step(5);
        Assert.InRange(run.Body.RunSpeed, 0.5f, 1.5f);
    }
}
