/*
 * Covers the way from the pounce through the ride to the fall. Theories check the static formulas
 * for arc height, fall-off buffer, lean speed and lean target. The later tests call StepIntoPlay,
 * then PounceOnTheMascot, then wait for the ride state before touching its balance. A ride holds a
 * lean from 0 to 1 with 0.5 upright, and a lean state from -3 to 3 that sets where the lean is
 * heading. Taps move the state, and staying at an extreme uses up the fall-off buffer.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

/// <summary>The pounce arc and the ride's balance game.</summary>
public class ChasePudgeMCState_RidePudgeTests
{
    /// <summary>
    /// On the way up t = progress / 0.5, eased as t(2 - t): a progress of 0.25 gives t = 0.5 and so
    /// 0.75 of a rise of 1. Starting at height 1 puts the middle at 3. The arc ends at 2.2, half a
    /// unit above the seat height passed in.
    /// </summary>
    public static TheoryData<float, float, float, float> Arcs => new()
    {
        // progress, start height, seat height → height
        { 0f, 0f, 1.7f, 0f },
        { 0.25f, 0f, 1.7f, 0.75f },
        { 0.5f, 0f, 1.7f, 1f },
        { 0.5f, 1f, 1.7f, 3f },
        { 1f, 0f, 1.7f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void ThePounceArcRisesFromTheStartAndEasesDownToTheSeat(float progress, float start, float seat, float height) =>
        Assert.Equal(height, ChasePudgeMCState_Pounce.ArcHeight(progress, start, seat), 4);

    /// <summary>
    /// Without tilt the buffer loses 0.2 s a stage: stage 3 has 1 - 2 × 0.2 = 0.6, stage 6 has
    /// none, and later stages stay at zero instead of going negative. With tilt, stage 6 still
    /// keeps 0.1 s.
    /// </summary>
    public static TheoryData<int, bool, float> FallOffTimes => new()
    {
        { 1, false, 1f },
        { 3, false, 0.6f },
        { 6, false, 0f },
        { 20, false, 0f },
        { 1, true, 1f },
        { 6, true, 0.1f },
    };

    [Theory]
    [MemberData(nameof(FallOffTimes))]
    public void TheFallOffBufferShrinksOverTheFirstStages(int stage, bool tilt, float seconds)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        Assert.Equal(seconds, ChasePudgeMCState_RidePudge.GetTimeOnFarAngleBeforeFallOff(stage, tilt), 4);
    }

    /// <summary>
    /// Stages 9 and 30 share their bounds, so the growth has stopped by stage 9. Tilt control gets
    /// faster leans than taps at the same stage.
    /// </summary>
    public static TheoryData<int, bool, float, float> LeanSpeeds => new()
    {
        { 0, false, 0.5f, 0.8f },
        { 9, false, 1f, 1.35f },
        { 30, false, 1f, 1.35f },
        { 0, true, 1f, 2.5f },
        { 9, true, 2f, 4f },
    };

    [Theory]
    [MemberData(nameof(LeanSpeeds))]
    public void TheMascotsLeanSpeedBoundsGrowWithTheStage(int stage, bool tilt, float min, float max)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var (low, high) = ChasePudgeMCState_RidePudge.GetLeanSpeedBounds(stage, tilt);
        Assert.Equal(min, low, 4);
        Assert.Equal(max, high, 4);
    }

    /// <summary>
    /// The seven states are spread evenly over the lean as (state + 3) / 6. State -1 gives 2 / 6,
    /// and state 0 the upright 0.5.
    /// </summary>
    [Theory]
    [InlineData(-3, 0f)]
    [InlineData(-1, 1f / 3f)]
    [InlineData(0, 0.5f)]
    [InlineData(2, 5f / 6f)]
    [InlineData(3, 1f)]
    public void EachTapStateAimsAtItsLean(int state, float lean) => Assert.Equal(lean, ChasePudgeMCState_RidePudge.LeanTarget(state), 4);

    /// <summary>
    /// The target is tilt / 0.65, cut off at -1 and 1: -0.325 gives -0.5, while 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(-0.325f, -0.5f)]
    [InlineData(0.65f, 1f)]
    [InlineData(2f, 1f)]
    public void TiltPullsAtFullStrengthFromSixtyFiveHundredths(float tilt, float target) =>
        Assert.Equal(target, ChasePudgeMCState_RidePudge.TiltTarget(tilt), 4);

    [Fact]
    public void TapsPushTheLeanStateBackAndOvershootAMildLean()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var ride = chase.Control.GetComponent<ChasePudgeMCState_RidePudge>()!;
        var seen = new HashSet<int>();
        // A push from the extreme varies between 1 and 3, so it is repeated often enough to see
        // each result. The state is reset every time because the tap changes it.
        for (int i = 0; i < 60; i++)
        {
            ride.CurrentLeanState = -3;
            int k = ride.TapRight();
            Assert.InRange(k, 1, 3);
            seen.Add(ride.CurrentLeanState);
        }
        // From -3, pushes of 1, 2 and 3 land on -2, -1 and 0. Sorting makes the order in which
        // they turned up irrelevant.
        Assert.Equal([-2, -1, 0], seen.Order());
        // From a mild lean the push is always 2, so a single tap carries the rider past the
        // centre, from -1 to 1.
        ride.CurrentLeanState = -1;
        Assert.Equal(2, ride.TapRight());
        Assert.Equal(1, ride.CurrentLeanState);
        // A tap towards the side already leaned to makes it worse. The push returned is still 2,
        // but the state stops at 3.
        ride.CurrentLeanState = 2;
        Assert.Equal(2, ride.TapRight());
        Assert.Equal(3, ride.CurrentLeanState);
        // Left taps mirror right ones, with a negative push.
        ride.CurrentLeanState = 1;
        Assert.Equal(-2, ride.TapLeft());
        Assert.Equal(-1, ride.CurrentLeanState);
        ride.CurrentLeanState = 3;
        Assert.InRange(ride.TapLeft(), -3, -1);
        Assert.InRange(ride.CurrentLeanState, 0, 2);
    }

    /// <summary>Brings the mascot within pounce range of the player and taps it, as the input would.</summary>
    internal static void PounceOnTheMascot(ChaseHost chase)
    {
        // Opens the way for a pounce: the mascot is made catchable and the clock is set to 45
        // percent of its time.
        chase.Pudge.StatusFlags.ClearFlag(Pudge.eStatusFlags.ke_Uncatchable);
        chase.Manager.GameTimer.SetPercentTimeLeft(0.45f);
        chase.StepUntil(() =>
        {
            var player = chase.Player;
            // While a pounce is not possible, the mascot is put two units ahead again each frame,
            // because both keep running. Once it is possible, the tap goes straight to the player
            // as an event, so the helper does not depend on the camera. It may be sent on several
            // frames until the pounce state is entered.
            if (!chase.Control.CanPounce())
            {
                chase.Pudge.SetPosition(player.GetPosition() + player.GetTransform_Forward() * 2f);
                return false;
            }
            player.SendEvent(ChasePudgeMC.eEvents.ke_PudgeTapped);
            return chase.Control.GetCurrentState() is ChasePudgeMCState_Pounce;
        }, 200, "the pounce");
    }

    [Fact]
    public void APounceOnTheMascotLandsInTheRideWhichStopsTheClock()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        PounceOnTheMascot(chase);
        Assert.True(chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Pouncing));
        // The body is kinematic during the jump, so the arc moves the player and physics does not.
        Assert.True(chase.Player.po_RigidBody!.IsKinematic);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_RidePudge, 120, "the ride");
        var ride = (ChasePudgeMCState_RidePudge)chase.Control.GetCurrentState()!;
        Assert.True(chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge));
        Assert.False(chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Pouncing));
        // The ride starts upright, which is the lean that state 0 aims at.
        Assert.Equal(0.5f, ride.CurrentLean);
        Assert.Equal(1, chase.Player.pi_NumTimesRidePudge);
        Assert.Equal(ChasePudgeMC.eColliderType.ke_Ride, chase.Player.ColliderType);
        Assert.False(chase.Control.CanPounce());

        // Both timers are read before the ten frames: the game clock must stand still to the last
        // digit while the ride timer runs down.
        float clock = chase.Manager.GameTimer.GetTimeLeft();
        float rideLeft = chase.Manager.RideTimer.GetTimeLeft();
        chase.Host.Step(10);
        Assert.Equal(clock, chase.Manager.GameTimer.GetTimeLeft());
        Assert.True(chase.Manager.RideTimer.GetTimeLeft() < rideLeft);
        Assert.True(ride.CurrentDifficulty > 1.01f, "difficulty grows with the seconds ridden");
        Assert.True((chase.Player.GetPosition() - chase.Pudge.CharacterSnapPosition!.Position).Magnitude < 0.01f, "the rider sits in the seat");
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void AtStageSixTheFirstFrameAtAnExtremeThrowsTheRiderOff()
    {
        using var chase = ChaseHost.LoadAndEnterRun(6);
        chase.StepIntoPlay();
        PounceOnTheMascot(chase);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_RidePudge, 120, "the ride");
        var ride = (ChasePudgeMCState_RidePudge)chase.Control.GetCurrentState()!;
        // Matches the fall-off table: at stage 6 there is no buffer left.
        Assert.Equal(0f, ride.TimeOnFarAngleBeforeFallOff);
        // Lean and state are set together. The state decides where the lean is heading, and 3 aims
        // at 1, so the lean stays at the extreme.
        ride.CurrentLean = 1f;
        ride.CurrentLeanState = 3;
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Fall, 2, "the fall");
        int frames = chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Stunned, 40, "the stun");
        // StepUntil returns the frames it stepped, so this is the length of the fall, and the next
        // count is the length of the stun.
        Assert.InRange(frames, 22, 24);
        frames = chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Run, 80, "the run again");
        Assert.InRange(frames, 50, 53);
        // The run resumes well below top speed, so a fall also costs ground.
        Assert.True(chase.Player.RunSpeed < 0.5f * chase.Player.TopSpeed);
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void AtStageOneATapIntoTheExtremeCostsAQuarterSecond()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        PounceOnTheMascot(chase);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_RidePudge, 120, "the ride");
        var ride = (ChasePudgeMCState_RidePudge)chase.Control.GetCurrentState()!;
        ride.CurrentLean = 1f;
        ride.CurrentLeanState = 3;
        // The timer is started by hand with the full second of stage 1, and UpdateBalance is then
        // called directly with a tap push and a number of seconds, so no stepped frame disturbs
        // the sums.
        ride.AboutToFallOffTimer.Start(ride.TimeOnFarAngleBeforeFallOff);
        Assert.False(ride.UpdateBalance(0, 0.5f));
        Assert.Equal(0.5f, ride.AboutToFallOffTimer.GetTimeLeft(), 4);
        // A push further into the extreme costs 0.25 s on top of the 0.1 s that pass: 0.5 - 0.1 -
        // 0.25 = 0.15.
        Assert.False(ride.UpdateBalance(2, 0.1f));
        Assert.Equal(0.15f, ride.AboutToFallOffTimer.GetTimeLeft(), 4);
        // A push away from the extreme has no extra cost, but the lean is still at its end, so the
        // 0.1 s are taken all the same and 0.05 is left.
        Assert.False(ride.UpdateBalance(-2, 0.1f));
        Assert.Equal(0.05f, ride.AboutToFallOffTimer.GetTimeLeft(), 4);
        // Another 0.1 s is more than the 0.05 left, and true reports that the rider falls.
        Assert.True(ride.UpdateBalance(0, 0.1f));
    }

    [Fact]
    public void TheTutorialRidePlaysItsLessonStepByStepBeforeTheRideTimerRuns()
    {
        using var chase = ChaseHost.LoadAndEnterRun(0);
        chase.StepIntoPlay();
        chase.Pudge.IsNeededOffScreen = false;
        PounceOnTheMascot(chase);
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_RidePudge, 120, "the ride");
        var ride = (ChasePudgeMCState_RidePudge)chase.Control.GetCurrentState()!;
        var control = chase.Control;
        Assert.True(control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_CannotFallOffPudge));
        // With equal bounds the mascot's lean speed is fixed, which keeps the lesson's timing the
        // same each time.
        Assert.Equal(0.5f, ride.PudgeLeanSpeedMin);
        Assert.Equal(0.5f, ride.PudgeLeanSpeedMax);
        Assert.False(chase.Manager.IsRideTimerActive);
        // Kept from before the lesson, to prove at its end that none of the ride time was used.
        float rideTime = chase.Manager.RideTimer.GetTimeLeft();

        int frames = chase.StepUntil(() => ride.RideTutorialState == ChasePudgeMCState_RidePudge.eRideTutorialState.ke_LeaningRight, 200, "the lean to the right");
        Assert.InRange(frames, 148, 152);
        chase.StepUntil(() => ride.RideTutorialState == ChasePudgeMCState_RidePudge.eRideTutorialState.ke_WaitForTapLeft, 60, "the wait for a left tap");
        // State 1 aims at 4 / 6, about 0.667, so 0.665 means the lean has practically arrived. The
        // 0.335 further down is the mirror value for state -1.
        Assert.True(ride.CurrentLean >= 0.665f);
        // Without a tap the lesson must stay on this step, however many frames pass.
        chase.Host.Step(20);
        Assert.Equal(ChasePudgeMCState_RidePudge.eRideTutorialState.ke_WaitForTapLeft, ride.RideTutorialState);

        // The tutorial's lean lessons wait paused for the tap on their half of the screen.
        chase.Host.Tap(new Vector2(320f, 360f));
        // The screen tap answers the paused lesson, and the event sent to the player is the tap
        // the ride itself waits for.
        chase.Player.SendEvent(ChasePudgeMC.eEvents.ke_ScreenTappedLeft);
        chase.StepUntil(() => ride.RideTutorialState == ChasePudgeMCState_RidePudge.eRideTutorialState.ke_WaitForTapRight, 120, "the wait for a right tap");
        Assert.True(ride.CurrentLean <= 0.335f);
        // The pause may come a few frames after the step changes, and a tap sent before it would
        // not answer the lesson.
        chase.StepUntil(static () => GameFlowManager.IsPaused(), 10, "the right lesson");
        chase.Host.Tap(new Vector2(960f, 360f));
        chase.Player.SendEvent(ChasePudgeMC.eEvents.ke_ScreenTappedRight);
        chase.StepUntil(() => ride.RideTutorialState == ChasePudgeMCState_RidePudge.eRideTutorialState.ke_GoodJob, 120, "the good-job step");

        // The bot keeps the lean near the centre until the lesson hands over to the ride timer.
        chase.StepUntil(() =>
        {
            // A positive state leans right and is answered with a left tap, a negative one the
            // other way round; at 0 the bot leaves the ride alone.
            if (Math.Abs(ride.CurrentLeanState) >= 1)
                chase.Player.SendEvent(ride.CurrentLeanState > 0 ? ChasePudgeMC.eEvents.ke_ScreenTappedLeft : ChasePudgeMC.eEvents.ke_ScreenTappedRight);
            return ride.RideTutorialState == ChasePudgeMCState_RidePudge.eRideTutorialState.ke_WaitForEnd;
        }, 900, "the end of the lesson");
        Assert.True(chase.Manager.IsRideTimerActive);
        // The timer has only just been handed control, so it must still hold exactly the time read
        // at the start; the five frames that follow show it running.
        Assert.Equal(rideTime, chase.Manager.RideTimer.GetTimeLeft());
        Assert.IsType<ChasePudgeMCState_RidePudge>(chase.Control.GetCurrentState());
        chase.Host.Step(5);
        Assert.True(chase.Manager.RideTimer.GetTimeLeft() < rideTime);
        chase.Host.AssertNoErrors();
    }
}
