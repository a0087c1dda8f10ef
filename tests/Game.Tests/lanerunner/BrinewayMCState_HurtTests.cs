/*
 * Checks the hurt state both as a plain speed function and inside a stepped run. The theories call
 * GetSpeed with a share of the state's duration; the facts start a RunnerHost, trigger a hurt by
 * event or through Control.Hurt, step frames and read the state, speed, timer and effect flags. A
 * posted event takes effect only in a later step, so those tests wait with StepUntil before they
 * assert.
 */
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>Obstacle hits: the speed profile, the 4.2 s immunity and its effect.</summary>
public sealed class BrinewayMCState_HurtTests
{
    /// <summary>
    /// The fall is linear between 0.1 and 0.4: at 0.25 half of that span has passed, so 7.5 of the
    /// 15 is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(0.09f, 15f)]
    [InlineData(0.1f, 15f)]
    [InlineData(0.25f, 7.5f)]
    [InlineData(0.35f, 2.5f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.9f, 0f)]
    public void AtTopSpeed15TheRunnerRunsATenthStopsLinearlyByFourTenthsAndStands(float percent, float expected)
    {
        Assert.Equal(expected, BrinewayMCState_Hurt.GetSpeed(15f, 15f, 1f, percent), 3);
    }

    /// <summary>
    /// A loss of 0.5 takes up to 7.5: at 0.25 half of it is gone, leaving 11.25, and at 0.39 it is
    /// 7.25, leaving 7.75. At 0.4 the result is 0 for this partial loss too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 11.25f)]
    [InlineData(0.5f, 0.39f, 7.75f)]
    [InlineData(0.5f, 0.4f, 0f)]
    [InlineData(2f, 0.4f, 0f)]
    public void TheLossIsAShareOfTheTopSpeedNeverBelowStandstill(float loss, float percent, float expected)
    {
        Assert.Equal(expected, BrinewayMCState_Hurt.GetSpeed(15f, 15f, loss, percent), 3);
    }

    [Fact]
    public void AHurtZoneStopsTheRunnerForTwoSecondsThenItIsImmuneUntil42()
    {
        using var run = RunnerHost.Start();
        GameData.Instance.CurrentPlayerData.TotalCatchPudgeObstacleDodged = 3;
        run.Post(BrinewayMCEventList.eEvents.ke_Hurt);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Hurt>, 5) >= 0);
        Assert.True(run.Body.Animator!.GetBool("Hurt"));
        Assert.True(run.Control.IsHurt());
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.TotalCatchPudgeObstacleDodged);

        // 5 frames are 0.1 s, a 0.05 share of the two seconds and still at full speed; 40 more
        // reach 0.45, past the stop at 0.4.
        run.Host.Step(5);
        Assert.Equal(15f, run.Body.RunSpeed);
        run.Host.Step(40);
        Assert.Equal(0f, run.Body.RunSpeed);
        Assert.False(run.Control.HurtEffectOn);

        int frames = run.StepUntil(run.IsIn<BrinewayMCState_Run>);
        Assert.InRange((frames + 45) * RunnerHost.Dt, 1.96f, 2.06f);
        Assert.Equal(15f, run.Body.TargetRunSpeed);

        // Immune, and the effect shows from 2.2 s to 4.2 s.
        run.Post(BrinewayMCEventList.eEvents.ke_Hurt);
        run.Host.Step(15);
        Assert.True(run.IsIn<BrinewayMCState_Run>());
        Assert.True(run.Control.HurtEffectOn);
        Assert.True(run.Control.InvulnerabilityEffectActive);
        run.StepUntil(() => !run.Control.IsHurt());
        Assert.InRange(run.Control.HurtTimer.GetTime(), 4.19f, 4.21f);
        Assert.False(run.Control.HurtEffectOn);
        Assert.False(run.Control.InvulnerabilityEffectActive);

        run.Post(BrinewayMCEventList.eEvents.ke_Hurt);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Hurt>, 5) >= 0);
    }

    [Fact]
    public void AnUrchinTouchedWhileHurtVanishesWithoutSticking()
    {
        using var run = RunnerHost.Start();
        run.Control.Hurt(BrinewayMCControl.kf_TimeAfterHurtToStartInvulnerability);
        var urchin = run.AddPickup<BWUrchin>(5f, "Urchin");
        // At 15 units per second 40 frames cover 12 units, enough to reach the urchin at 5, and
        // last 0.8 s, well inside the immunity.
        run.Host.Step(40);
        Assert.True(urchin.IsCollected);
        Assert.Equal(0, run.Control.TotalNumUrchins);
        Assert.False(run.Body.Urchins[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondChanceHurtShowsTheEffectForTheWhole42Seconds()
    {
        using var run = RunnerHost.Start();
        // The argument is the delay before the effect shows, so 0 turns it on from the first
        // frame.
        run.Control.Hurt(0f);
        run.Host.Step();
        Assert.True(run.Control.HurtEffectOn);
        Assert.True(run.Control.InvulnerabilityEffectActive);
        int frames = run.StepUntil(() => !run.Control.HurtEffectOn);
        Assert.InRange((frames + 1) * RunnerHost.Dt, 4.18f, 4.22f);
    }
}
