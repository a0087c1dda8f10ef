/*
 * Drives jumps through posted events and single frames, then reads the current state and the
 * body's height. The first test measures a whole jump, the second posts other moves in mid-air,
 * and the third follows the jump state's two zone flags. Those flags depend on which zone events
 * arrived in recent frames, so the number and order of posts and steps is part of each scenario.
 */
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>Jumps: start speed, gravity, landing, and what may interrupt them.</summary>
public sealed class BrinewayMCState_JumpTests
{
    [Fact]
    public void AJumpStartsAt155RisesUnderGravity55AndLandsBackInRun()
    {
        using var run = RunnerHost.Start();
        run.Post(BrinewayMCEventList.eEvents.ke_Jump);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Jump>, 5) >= 0);
        Assert.Equal(15.5f, run.Control.YVelocity, 3);
        Assert.True(run.Body.Animator!.GetBool("Jump"));

        float peak = 0f;
        // The condition also samples the height on each check, because the peak lies somewhere
        // between take-off and landing and is gone by the time the wait ends.
        int frames = run.StepUntil(() =>
        {
            peak = MathF.Max(peak, run.Body.GetPosition().Y);
            return run.IsIn<BrinewayMCState_Run>();
        });
        // 15.5² / (2 × 55) = 2.18 high (2.34 with the step's integration), 2 × 15.5 / 55 = 0.56 s in the air.
        Assert.InRange(peak, 2.1f, 2.4f);
        Assert.InRange(frames * RunnerHost.Dt, 0.52f, 0.62f);
        Assert.True(run.Control.Grounded);
        Assert.Equal(0f, run.Body.GetPosition().Y, 3);
        Assert.False(run.Body.Animator!.GetBool("Jump"));
    }

    [Fact]
    public void ASlideSwipeWhileJumpingIsIgnoredAndLaneChangesStillWorkInTheAir()
    {
        using var run = RunnerHost.Start();
        run.Post(BrinewayMCEventList.eEvents.ke_Jump);
        run.StepUntil(run.IsIn<BrinewayMCState_Jump>, 5);
        // Three frames put the runner clearly in the air before the slide and the lane change are
        // asked for.
        run.Host.Step(3);
        run.Post(BrinewayMCEventList.eEvents.ke_Slide);
        run.Control.RequestLaneChange(1);
        run.Host.Step(3);
        Assert.True(run.IsIn<BrinewayMCState_Jump>());
        Assert.True(run.Control.pb_ChangeLaneRequested);
        run.StepUntil(run.IsIn<BrinewayMCState_Run>);
        // The extra frames after landing show that the ignored slide was dropped and not kept for
        // the moment the runner is back in Run.
        run.Host.Step(3);
        Assert.True(run.IsIn<BrinewayMCState_Run>());
    }

    [Fact]
    public void AJumpStartedInsideAZoneIsNotHurtThereButAZoneMetAfterLeavingItHurts()
    {
        using var run = RunnerHost.Start();
        run.Post(BrinewayMCEventList.eEvents.ke_Jump);
        // The zone event is posted along with the wait, so one is pending in the very step that
        // enters the jump; that makes the jump count as started inside a zone.
        run.StepUntil(() =>
        {
            run.Post(BrinewayMCEventList.eEvents.ke_HitUrchin);
            return run.IsIn<BrinewayMCState_Jump>();
        }, 5);
        var jump = (BrinewayMCState_Jump)run.CurrentState!;
        Assert.True(jump.IsInHurtZone);
        Assert.False(jump.CanGoToHurtState);

        // A zone posts every step while the runner stays inside: no hurt there.
        for (int k = 0; k < 6; k++)
        {
            run.Post(BrinewayMCEventList.eEvents.ke_HitUrchin);
            run.Post(BrinewayMCEventList.eEvents.ke_Hurt);
            run.Host.Step();
            Assert.True(run.IsIn<BrinewayMCState_Jump>());
        }
        Assert.False(jump.CanGoToHurtState);

        // Out of every zone for a frame, then a new zone hurts.
        run.Host.Step(2);
        Assert.True(run.IsIn<BrinewayMCState_Jump>());
        Assert.True(jump.CanGoToHurtState);
        // The same ke_Hurt that was ignored in the loop above now ends the jump, since
        // CanGoToHurtState has turned true.
        run.Post(BrinewayMCEventList.eEvents.ke_Hurt);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Hurt>, 3) >= 0);
    }
}
