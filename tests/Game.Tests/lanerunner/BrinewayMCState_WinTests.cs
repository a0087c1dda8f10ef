/*
 * Covers braking after a win, first the two formulas, then a real stop on the track.
 * GetBrakingTime turns the distance left into a duration and GetSpeed gives the speed at a share
 * of it, so the two must agree for the runner to stop in the right place. The facts raise the Win
 * flag, wait for the state and then for DoneBreaking.
 */
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>Braking at the end of the track.</summary>
public sealed class BrinewayMCState_WinTests
{
    /// <summary>
    /// The distance left is length minus distance minus 5. For 20, 65 and 30 that is 30; the halves
    /// average 17.5 (20 to 15) and 9.75 (15 to 4.5), so the time is 2 × 30 / 27.25. With 40 and 35
    /// nothing is left and the time is 0.
    /// </summary>
    [Theory]
    [InlineData(20f, 65f, 30f, 60f / 27.25f)]
    [InlineData(15f, 40f, 5f, 60f / 24.75f)]
    [InlineData(4.5f, 40f, 15f, 40f / 19.5f)]
    [InlineData(15f, 40f, 35f, 0f)]
    public void TheBrakingTimeCoversTheDistanceLeftAtTheMeanSpeedsOfItsTwoHalves(float speed, float length, float distance, float expected)
    {
        Assert.Equal(expected, BrinewayMCState_Win.GetBrakingTime(speed, length, distance), 3);
    }

    [Theory]
    [InlineData(20f, 0f, 20f)]
    [InlineData(20f, 0.25f, 17.5f)]
    [InlineData(20f, 0.5f, 15f)]
    [InlineData(20f, 0.75f, 9.75f)]
    [InlineData(20f, 1f, 4.5f)]
    public void TheSpeedFallsToFifteenByHalfTimeThenTo45(float start, float percent, float expected)
    {
        Assert.Equal(expected, BrinewayMCState_Win.GetSpeed(start, percent), 3);
    }

    [Fact]
    public void AWinningRunnerBrakesToAStopFiveUnitsBeforeTheEndOfItsSpline()
    {
        using var run = RunnerHost.Start();
        run.Body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.Win);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Win>, 3) >= 0);
        var win = (BrinewayMCState_Win)run.CurrentState!;
        Assert.True(win.TimeRequiredToStop.GetTime() > 1f);

        int frames = run.StepUntil(() => run.Body.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking));
        Assert.InRange(frames * RunnerHost.Dt, win.TimeRequiredToStop.GetTime() - 0.05f, win.TimeRequiredToStop.GetTime() + 0.05f);
        // The braking curve ends at 4.5, so the last bit of speed is dropped when braking is done.
        Assert.Equal(0f, run.Body.RunSpeed);
        Assert.True(run.Body.Animator!.GetBool("Win"));
        Assert.InRange(run.Body.GetPosition().Z, RunnerHost.BlockLength - 6.5f, RunnerHost.BlockLength - 3.5f);

        float z = run.Body.GetPosition().Z;
        run.Host.Step(20);
        Assert.Equal(z, run.Body.GetPosition().Z, 3);
        Assert.True(run.IsIn<BrinewayMCState_Win>());
    }

    [Fact]
    public void WithNoDistanceLeftBeforeTheBrakingPointTheRunnerStopsAtOnce()
    {
        using var run = RunnerHost.Start();
        // Past BlockLength - 4.5 the runner is already beyond the stopping point 5 units before
        // the end; the path check ties that distance to the first block.
        run.StepUntil(() => run.Body.SplineFollowerData.SplineDistance > RunnerHost.BlockLength - 4.5f
            && run.Body.SplineFollowerData.IsPath(run.Blocks[0]));
        run.Body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.Win);
        run.StepUntil(run.IsIn<BrinewayMCState_Win>, 3);
        Assert.True(run.Body.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking));
        Assert.Equal(0f, run.Body.RunSpeed);
    }
}
