/*
 * Checks how touch input turns into player events. The two theories call static functions:
 * SwipeEvent maps an angle in degrees to a move, and TapEvents maps a point and the screen size to
 * a list of events. The last two tests send real swipes and taps through a running chase, so they
 * also cover the way from the input to the side-step or the pounce. Screen coordinates have y
 * pointing up.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;

namespace Zeph.Game.Tests;

/// <summary>The chase player's input: swipes by angle, taps by screen region.</summary>
public class ChasePudgeMCControllerTests
{
    /// <summary>
    /// The rows sit on both sides of each border. Jump lies strictly between 40 and 140, left runs
    /// from 140 up to but not including 220, and slide from 220 up to but not including 320. The
    /// rest goes to the right, which wraps through 0 and includes 40 itself.
    /// </summary>
    [Theory]
    [InlineData(0f, ChasePudgeMCEventList.eEvents.ke_StrafeRight)]
    [InlineData(40f, ChasePudgeMCEventList.eEvents.ke_StrafeRight)]
    [InlineData(40.01f, ChasePudgeMCEventList.eEvents.ke_Jump)]
    [InlineData(90f, ChasePudgeMCEventList.eEvents.ke_Jump)]
    [InlineData(139.99f, ChasePudgeMCEventList.eEvents.ke_Jump)]
    [InlineData(140f, ChasePudgeMCEventList.eEvents.ke_StrafeLeft)]
    [InlineData(219.99f, ChasePudgeMCEventList.eEvents.ke_StrafeLeft)]
    [InlineData(220f, ChasePudgeMCEventList.eEvents.ke_Slide)]
    [InlineData(319.99f, ChasePudgeMCEventList.eEvents.ke_Slide)]
    [InlineData(320f, ChasePudgeMCEventList.eEvents.ke_StrafeRight)]
    [InlineData(359f, ChasePudgeMCEventList.eEvents.ke_StrafeRight)]
    public void ASwipesAngleChoosesItsMove(float angle, ChasePudgeMCEventList.eEvents move) =>
        Assert.Equal(move, ChasePudgeMCController_Human.SwipeEvent(angle));

    /// <summary>
    /// On a 1280 by 720 screen the middle is x = 640, which still counts as left, and the upper
    /// third begins around y = 480, so 479 falls short. The order of the events matters, because
    /// the arrays are compared element by element.
    /// </summary>
    public static TheoryData<float, float, ChasePudgeMC.eEvents[]> Taps => new()
    {
        { 640f, 100f, [ChasePudgeMC.eEvents.ke_ScreenTapped, ChasePudgeMC.eEvents.ke_ScreenTappedLeft] },
        { 641f, 100f, [ChasePudgeMC.eEvents.ke_ScreenTapped, ChasePudgeMC.eEvents.ke_ScreenTappedRight] },
        { 100f, 700f, [ChasePudgeMC.eEvents.ke_ScreenTapped, ChasePudgeMC.eEvents.ke_ScreenTappedLeft, ChasePudgeMC.eEvents.ke_UpperThirdOfScreenTapped] },
        { 1000f, 479f, [ChasePudgeMC.eEvents.ke_ScreenTapped, ChasePudgeMC.eEvents.ke_ScreenTappedRight] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapSendsItsHalfAndTheUpperThird(float x, float y, ChasePudgeMC.eEvents[] events) =>
        Assert.Equal(events, ChasePudgeMCController_Human.TapEvents(new Vector2(x, y), 1280f, 720f));

    [Fact]
    public void ASwipeSideStepsThePlayerButNotWhileSwipesAreLocked()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        var centre = new Vector2(chase.Host.Options.ScreenWidth / 2f, chase.Host.Options.ScreenHeight / 2f);
        chase.Host.Swipe(centre, centre + new Vector2(300f, 0f));
        // A full side-step is 2 wide, so an offset over 1 shows a real move to the right. The step
        // must then end before the second swipe is tried.
        chase.StepUntil(() => chase.Control.TangentialOffset > 1f, 40, "a side-step to the right");
        chase.StepUntil(() => chase.Control.StrafeTimer.IsDone(), 60, "the side-step's end");
        chase.Host.Step(5);
        chase.Player.IsLockedInput = true;
        chase.Host.Swipe(centre, centre - new Vector2(300f, 0f));
        chase.Host.Step(30);
        Assert.True(chase.Control.StrafeTimer.IsDone());
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void AClickOnTheMascotPouncesWhenItIsWithinReach()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        chase.Pudge.StatusFlags.ClearFlag(Pudge.eStatusFlags.ke_Uncatchable);
        chase.Manager.GameTimer.SetPercentTimeLeft(0.45f);
        chase.StepUntil(() =>
        {
            // Player and mascot both keep moving, so the mascot is put back two units ahead on
            // each frame until the pounce is allowed.
            chase.Pudge.SetPosition(chase.Player.GetPosition() + chase.Player.GetTransform_Forward() * 2f);
            return chase.Control.CanPounce();
        }, 100, "the pounce window");
        var camera = Engine.Rendering.Camera.Main!;
        // Aims 0.9 above the mascot's position, at its body and not at the ground under it. The
        // point is worked out right before the tap because it goes stale with the next frame.
        var screen = camera.WorldToScreenPoint(chase.Pudge.GetPosition() + Vector3.Up * 0.9f);
        chase.Host.Tap(new Vector2(screen.X, screen.Y));
        // The ride is accepted as well, since it follows the pounce.
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Pounce or ChasePudgeMCState_RidePudge, 20, "the pounce");
    }
}
