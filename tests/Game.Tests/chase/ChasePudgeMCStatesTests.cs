/*
 * Drives the chase player's state machine on the loaded scene by sending body events and counting
 * the frames until the state changes. `Running` brings a stage to the run state, and the event
 * tests then wait a few frames for the new state and measure how long it lasts. A frame is 0.02 s,
 * so the frame counts stand for durations. The speed table instead checks the knock-down formula
 * directly, without stepping the scene.
 */
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The chase player's states on the real scene: jump, slide and knock-down timings and exits.</summary>
public class ChasePudgeMCStatesTests
{
    /// <summary>
    /// Ends in the run state with the hurt state cleared. The knock-down test needs both, since its
    /// first hit must count, while a hit right after a knock-down is ignored. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private static ChaseHost Running(int stage = 3)
    {
        var chase = ChaseHost.LoadAndEnterRun(stage);
        chase.StepIntoPlay();
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Run, 200, "the run");
        chase.Control.StopHurt();
        return chase;
    }

    [Fact]
    public void AJumpLastsAtLeastAQuarterSecondAndEndsOnTheGround()
    {
        using var chase = Running();
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Jump);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Jump, 4, "the jump");
        float start = chase.Player.GetPosition().Y;
        float top = start;
        // The condition also samples the height each time it is checked, so `top` holds the peak
        // of the jump once the run state is back.
        int frames = chase.StepUntil(() =>
        {
            top = MathF.Max(top, chase.Player.GetPosition().Y);
            return chase.Control.GetCurrentState() is ChasePudgeMCState_Run;
        }, 200, "the landing");
        // Thirteen frames are 0.26 s, the first whole frame count past a quarter second.
        Assert.True(frames >= 13, "the jump ended after " + frames + " frames");
        Assert.InRange(top - start, 1.2f, 2.2f);
        Assert.True(chase.Player.IsGrounded);
    }

    [Fact]
    public void ASlideUsesTheLowCollidersForItsTimeAndIgnoresAJump()
    {
        using var chase = Running();
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Slide);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Slide, 4, "the slide");
        Assert.Equal(ChasePudgeMC.eColliderType.ke_Slide, chase.Player.ColliderType);
        // Sent while the slide has just begun: a jump that was taken would cut the frame count
        // short and leave the jump state instead of the run.
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Jump);
        int frames = chase.StepUntil(() => chase.Control.GetCurrentState() is not ChasePudgeMCState_Slide, 60, "the slide's end");
        Assert.InRange(frames, 28, 31);
        Assert.IsType<ChasePudgeMCState_Run>(chase.Control.GetCurrentState());
        Assert.Equal(ChasePudgeMC.eColliderType.ke_Normal, chase.Player.ColliderType);
    }

    /// <summary>
    /// The speed holds until 0.1, then falls in a straight line to zero at 0.4. At 0.25 that gives
    /// 12 * (0.4 - 0.25) / 0.3 = 6, and at 0.39 it gives 0.4.
    /// </summary>
    public static TheoryData<float, float> KnockDownSpeeds => new()
    {
        // elapsed fraction → speed from 12 with a top speed of 12 and the default loss of 1
        { 0f, 12f },
        { 0.1f, 12f },
        { 0.25f, 6f },
        { 0.39f, 0.4f },
        { 0.4f, 0f },
        { 0.9f, 0f },
    };

    [Theory]
    [MemberData(nameof(KnockDownSpeeds))]
    public void AKnockDownKeepsTheSpeedBrieflyThenStopsThePlayer(float elapsed, float speed)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        Assert.Equal(speed, ChasePudgeMCState_HitObstacle.GetSpeed(12f, 12f, elapsed), 3);
    }

    [Fact]
    public void AnObstacleHitKnocksThePlayerDownForTwoSecondsAndEndsASpeedBoost()
    {
        using var chase = Running();
        chase.Player.CachedCollector!.StartPowerup(PowerupType.SpeedBoost, 5f);
        // Read before the hit, which takes one off the statistic but not below zero: 3 becomes 2,
        // and 0 stays 0.
        int dodged = GameData.Instance.CurrentPlayerData.TotalCatchPudgeObstacleDodged;
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Hit);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_HitObstacle, 4, "the knock-down");
        Assert.Equal(PowerupType.None, chase.Player.CachedCollector.ActivePowerupType);
        Assert.True(chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Stunned));
        Assert.True(chase.Control.IsHurt());
        Assert.Equal(Math.Max(0, dodged - 1), GameData.Instance.CurrentPlayerData.TotalCatchPudgeObstacleDodged);
        // 45 frames are 0.9 s, about 0.45 of the two seconds and so past the 0.4 at which the
        // speed reaches zero.
        chase.Host.Step(45);
        Assert.Equal(0f, chase.Player.RunSpeed);
        int frames = chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Run, 100, "the run again");
        // Together with the 45 frames already stepped this makes 95 to 102 frames, or 1.9 to 2.04
        // s.
        Assert.InRange(frames, 50, 57);
        Assert.False(chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Stunned));
        // A second hit straight after the recovery must leave the player running, so three frames
        // are given for a knock-down to show.
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Hit);
        chase.Host.Step(3);
        Assert.IsType<ChasePudgeMCState_Run>(chase.Control.GetCurrentState());
    }
}
