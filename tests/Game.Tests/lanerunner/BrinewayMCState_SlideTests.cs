/*
 * Follows a slide from its event to its end by watching the state, its timer and which of the two
 * capsules the body uses. Entering the slide swaps in the low capsule, and both ways out, the
 * timer running down or a jump, must put the normal one back.
 */
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>Slides: the low capsule for the settings' slide time; a jump cancels them.</summary>
public sealed class BrinewayMCState_SlideTests
{
    [Fact]
    public void ASlideKeepsTheLowCapsuleFor07875Seconds()
    {
        using var run = RunnerHost.Start();
        run.Post(BrinewayMCEventList.eEvents.ke_Slide);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Slide>, 5) >= 0);
        Assert.Equal(0.7875f, ((BrinewayMCState_Slide)run.CurrentState!).StateTimer.GetTime());
        Assert.Same(run.Body.ColliderSlide, run.Body.Collider);
        Assert.False(run.Body.ColliderNormal!.Enabled);
        Assert.True(run.Body.Animator!.GetBool("Slide"));

        int frames = run.StepUntil(run.IsIn<BrinewayMCState_Run>);
        Assert.InRange(frames * RunnerHost.Dt, 0.76f, 0.82f);
        Assert.Same(run.Body.ColliderNormal, run.Body.Collider);
        Assert.False(run.Body.ColliderSlide!.Enabled);
        Assert.False(run.Body.Animator!.GetBool("Slide"));
    }

    [Fact]
    public void AJumpSwipeDuringASlideJumpsAndASecondSlideDoesNothing()
    {
        using var run = RunnerHost.Start();
        run.Post(BrinewayMCEventList.eEvents.ke_Slide);
        run.StepUntil(run.IsIn<BrinewayMCState_Slide>, 5);
        run.Host.Step(5);
        var slide = (BrinewayMCState_Slide)run.CurrentState!;
        // The time left is noted before the second swipe: a restarted timer would jump back toward
        // 0.7875 s, while an ignored swipe lets it keep falling.
        float left = slide.StateTimer.GetTimeLeft();
        run.Post(BrinewayMCEventList.eEvents.ke_Slide);
        run.Host.Step(2);
        Assert.True(run.IsIn<BrinewayMCState_Slide>());
        Assert.True(slide.StateTimer.GetTimeLeft() < left);

        run.Post(BrinewayMCEventList.eEvents.ke_Jump);
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_Jump>, 3) >= 0);
        // The jump cuts the slide short, so the capsule has to be restored on this exit as well.
        Assert.Same(run.Body.ColliderNormal, run.Body.Collider);
    }
}
