/*
 * Plays scripted touches into a running game and checks which move the runner makes of them. A
 * test puts a gesture on the host's input, and stepping the host feeds it to the controller, which
 * answers with a lane change request, a new state or a posted event. Every run starts in lane 3 in
 * the run state, so a changed target lane or state shows that a gesture was taken. The last test
 * only checks the static lookup from lane to spline.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using static Zeph.Game.LaneRunner.BrinewayMCController;

namespace Zeph.Game.Tests;

/// <summary>Scripted swipes and taps of the first touch turned into lane changes, jumps and slides.</summary>
public sealed class BrinewayMCControllerTests
{
    /// <summary>
    /// Applied along the swipe's direction, so a diagonal of 0.7071 on both axes moves about 141
    /// each way.
    /// </summary>
    private const float kSwipeLength = 200f;

    public enum Outcome
    {
        LaneRight,
        LaneLeft,
        Jump,
        Slide,
    }

    /// <summary>
    /// The last two rows move equally far on both axes. They become lane changes, not a jump or a
    /// slide, because the horizontal test comes first; swapping the tests would break only these
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, Outcome.LaneRight)]
    [InlineData(-1f, 0f, Outcome.LaneLeft)]
    [InlineData(0f, 1f, Outcome.Jump)]
    [InlineData(0f, -1f, Outcome.Slide)]
    [InlineData(0.7071f, 0.7071f, Outcome.LaneRight)]
    [InlineData(-0.7071f, -0.7071f, Outcome.LaneLeft)]
    public void ASwipeBecomesALaneChangeAJumpOrASlideWithTheHorizontalTestFirst(float x, float y, Outcome expected)
    {
        using var run = RunnerHost.Start();
        var from = RunnerHost.ScreenCentre;
        run.Host.Input.Swipe(from, from + new Vector2(x, y) * kSwipeLength, 3);
        // Stops at the first sign of an answer, before a lane change can finish or a jump can
        // land. If nothing comes in 20 frames, the checks below fail.
        run.StepUntil(() => run.Control.pb_ChangeLaneRequested || !run.IsIn<BrinewayMCState_Run>(), 20);

        switch (expected)
        {
            case Outcome.LaneRight:
                Assert.Equal(eLanes.ke_Lane4, run.Control.pe_TargetLane);
                Assert.True(run.IsIn<BrinewayMCState_Run>());
                break;
            case Outcome.LaneLeft:
                Assert.Equal(eLanes.ke_Lane2, run.Control.pe_TargetLane);
                Assert.True(run.IsIn<BrinewayMCState_Run>());
                break;
            case Outcome.Jump:
                Assert.True(run.IsIn<BrinewayMCState_Jump>());
                // The target is still the middle lane, so the upward swipe did not also ask for a
                // lane change.
                Assert.Equal(eLanes.ke_Lane3, run.Control.pe_TargetLane);
                break;
            case Outcome.Slide:
                Assert.True(run.IsIn<BrinewayMCState_Slide>());
                break;
        }
    }

    [Fact]
    public void SwipesDoNothingWhileTheManagerLocksInput()
    {
        using var run = RunnerHost.Start();
        run.Manager.IsLockedInput = true;
        var from = RunnerHost.ScreenCentre;
        run.Host.Input.Swipe(from, from + new Vector2(kSwipeLength, 0f), 3);
        run.Host.Input.Swipe(from, from + new Vector2(0f, kSwipeLength), 3);
        // 30 frames leave time for both swipes to play out, one sideways and one upward, so
        // neither is merely still waiting.
        run.Host.Step(30);
        Assert.True(run.IsIn<BrinewayMCState_Run>());
        Assert.False(run.Control.pb_ChangeLaneRequested);
        Assert.Equal(eLanes.ke_Lane3, run.Control.pe_CurrentLane);
    }

    [Fact]
    public void ATapPostsTheRemoveUrchinEventWhichChangesNothing()
    {
        using var run = RunnerHost.Start();
        bool seen = false;
        run.Host.Input.Tap(RunnerHost.ScreenCentre);
        for (int i = 0; i < 10; i++)
        {
            run.Host.Step();
            // Checked after each frame and gathered with |=, so the event counts even if it can be
            // seen after one frame only.
            seen |= run.Receiver.CheckEvent(BrinewayMCEventList.eEvents.ke_RemoveUrchin);
        }
        Assert.True(seen);
        Assert.True(run.IsIn<BrinewayMCState_Run>());
        Assert.False(run.Control.pb_ChangeLaneRequested);
    }

    [Fact]
    public void OnlyTheFirstFingerCounts()
    {
        using var run = RunnerHost.Start();
        var from = RunnerHost.ScreenCentre;
        // The first finger goes down and is never lifted, so the swipe that follows belongs to a
        // second touch. Made by the first finger, the same 200 to the right would lead to lane 4.
        run.Host.Input.TouchDown(0, from);
        run.Host.Step();
        run.Host.Input.Swipe(from + new Vector2(0f, -100f), from + new Vector2(kSwipeLength, -100f), 3, fingerId: 1);
        run.Host.Step(20);
        Assert.False(run.Control.pb_ChangeLaneRequested);
        Assert.Equal(eLanes.ke_Lane3, run.Control.pe_CurrentLane);
    }

    /// <summary>
    /// ke_None and ke_Count stand for values below and above the five lanes: the first falls back
    /// to lane 1's spline, the second to lane 5's.
    /// </summary>
    [Theory]
    [InlineData(eLanes.ke_Lane1, SplineType.eBrinewayLane_01)]
    [InlineData(eLanes.ke_Lane3, SplineType.eBrinewayLane_03)]
    [InlineData(eLanes.ke_Lane5, SplineType.eBrinewayLane_05)]
    [InlineData(eLanes.ke_None, SplineType.eBrinewayLane_01)]
    [InlineData(eLanes.ke_Count, SplineType.eBrinewayLane_05)]
    public void EachLaneHasItsSplineAndALaneOutsideTheFiveIsClamped(eLanes lane, SplineType expected)
    {
        using var run = RunnerHost.Start();
        Assert.Equal(expected, GetSplineFromLane(lane));
    }
}
