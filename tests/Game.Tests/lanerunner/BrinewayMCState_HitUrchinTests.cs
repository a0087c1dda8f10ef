/*
 * Follows the runner from a failure, by the third urchin or by the clock, into either the
 * second-chance wait or death. The failure is set up by hand, with a preset urchin count or a
 * raised status flag, and the host is then stepped until the expected state appears. The stage
 * decides the branch: stage 0, the tutorial, leads straight to death, while the other runs enter
 * limbo and wait for an event that accepts or declines.
 */
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>The third urchin and the clock: the second-chance wait, its answer, and death.</summary>
public sealed class BrinewayMCState_HitUrchinTests
{
    [Fact]
    public void TheThirdUrchinWithASecondChanceLeftWaitsInLimboAndAcceptingShedsEveryUrchin()
    {
        using var run = RunnerHost.Start();
        // The count and the two visible urchins are set separately, because setting the count
        // alone does not show them. The real pickup below then makes the third hit.
        run.Control.TotalNumUrchins = 2;
        run.Body.Urchins[0].SceneObject.SetActive(true);
        run.Body.Urchins[1].SceneObject.SetActive(true);
        run.AddPickup<BWUrchin>(5f, "Urchin");
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Limbo>, 60) >= 0);
        Assert.Equal(3, run.Control.TotalNumUrchins);
        Assert.True(run.Body.Urchins[2].SceneObject.ActiveSelf);
        Assert.True(run.Body.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.FailByUrchin));
        Assert.Equal(BrinewayGameManager.GameState.SaveMe, run.Manager.CurrentGameState);
        Assert.True(GameFlowManager.IsPaused());

        // What the manager's acceptance does for its runner.
        run.Manager.AcceptSaveMe();
        run.Body.SendEvent(BrinewayMC.eEvents.SaveMe);
        run.Control.Hurt(0f);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Run>, 5) >= 0);
        Assert.Equal(0, run.Control.TotalNumUrchins);
        Assert.All(run.Body.Urchins, u => Assert.False(u.SceneObject.ActiveSelf));
        Assert.True(run.Control.IsImmune());
    }

    [Fact]
    public void TheThirdUrchinInTheTutorialDiesAndEndsTheRunOneSecondLater()
    {
        using var run = RunnerHost.Start(stage: 0);
        run.Control.TotalNumUrchins = 2;
        run.AddPickup<BWUrchin>(5f, "Urchin");
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Death>, 60) >= 0);
        // Taken on the frame death begins, as the reference for the slowing: half a second later
        // at most 60% of it may be left, with the run not yet ended.
        float speed = run.Body.RunSpeed;
        run.Host.Step(25);
        Assert.InRange(run.Body.RunSpeed, 0f, speed * 0.6f);
        Assert.False(run.Manager.IsGameEnd);

        int frames = run.StepUntil(() => run.Manager.IsGameEnd, 60);
        // The 25 frames already stepped are added back. 48 to 52 frames of 0.02 s are 0.96 to 1.04
        // s, so the run ends one second after death began, with two frames of slack.
        Assert.InRange(frames + 25, 48, 52);
        Assert.True(run.Body.Animator!.GetBool("Fail"));
        Assert.Equal(0f, run.Body.RunSpeed);
        Assert.False(run.Manager.IsMinigameSuccess);
    }

    [Theory]
    [InlineData(1, typeof(BrinewayMCState_Limbo))]
    [InlineData(0, typeof(BrinewayMCState_Death))]
    public void TheClockRunningOutLeadsToTheSecondChanceWaitOrToDeath(int stage, Type expected)
    {
        using var run = RunnerHost.Start(stage: stage);
        run.Body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.FailByClock);
        // The exact type is compared, and a missing current state simply does not match, so
        // stepping goes on until the limit.
        Assert.True(run.StepUntil(() => run.CurrentState?.GetType() == expected, 5) >= 0);
    }

    [Fact]
    public void TheClockRunningOutDuringAnUrchinHitActsOnceTheHitHandsOverToRun()
    {
        using var run = RunnerHost.Start(stage: 0);
        // One urchin already counted makes this hit the second, which does not kill, so the death
        // at the end can only come from the clock.
        run.Control.TotalNumUrchins = 1;
        run.AddPickup<BWUrchin>(5f, "Urchin");
        run.StepUntil(run.IsIn<BrinewayMCState_HitUrchin>, 60);
        run.Body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.FailByClock);
        // Counted from the frame after the hit began: the flag does not cut the hit short, which
        // still lasts its 17 to 21 frames. Only then does the run state act on the flag, within
        // the two frames stepped below.
        int frames = run.StepUntil(() => !run.IsIn<BrinewayMCState_HitUrchin>());
        Assert.InRange(frames * RunnerHost.Dt, 0.34f, 0.42f);
        run.Host.Step(2);
        Assert.True(run.IsIn<BrinewayMCState_Death>());
    }

    [Fact]
    public void DecliningTheSecondChanceDies()
    {
        using var run = RunnerHost.Start();
        run.Body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.FailByClock);
        run.StepUntil(run.IsIn<BrinewayMCState_Limbo>, 5);
        // The second-chance wait pauses the game, so the test lifts the pause itself before it
        // sends the answer.
        GameFlowManager.SetPause(false);
        run.Body.SendEvent(BrinewayMC.eEvents.DeclineSaveMe);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Death>, 5) >= 0);
    }
}
