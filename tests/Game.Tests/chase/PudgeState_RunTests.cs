/*
 * Exercises the mascot's run state by handing it forward distances and step lengths directly, with
 * the surrounding scene loaded and in play. UpdateSpeed takes the distance, updates the pounce
 * range and burst state and moves the speed toward its target; UpdatePounceWindow then turns that
 * state into the can-pounce flag, so it is called second. The fixture fixes the top speed and
 * burst distances, and a zero-length step lets the state react to a distance without time passing.
 * The last tests send events through the mascot and step real frames to cover the hop and the
 * stumble.
 */
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// The mascot's speed rules by the player's forward distance, on the real scene in play: the state's speed step is
/// called with a chosen distance and a step long enough for the speed to reach its target.
/// </summary>
public class PudgeState_RunTests
{
    private const float TopSpeed = 10f;
    /// <summary>
    /// Seconds. At 2 × 10 a second the speed could change by 200 in this time, far more than the
    /// targets here need.
    /// </summary>
    private const float LongStep = 10f;

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Chase = ChaseHost.LoadAndEnterRun(3);
            Chase.StepIntoPlay();
            // The speed step belongs to this state, so the setup fails here if the mascot is in
            // another one once play has begun.
            State = Assert.IsType<PudgeState_Run>(Chase.PudgeControl.GetCurrentState());
            // Set after the frames into play, so that the expected speeds below can be worked out
            // from a round 10.
            Chase.Pudge.TopSpeed = TopSpeed;
        }

        public ChaseHost Chase { get; }

        public PudgeState_Run State { get; }

        public Pudge Pudge => Chase.Pudge;

        /// <summary>Sets the mascot's catchability and the player's speed, and lets the state see the change once.</summary>
        public void Prepare(bool uncatchable, float playerSpeed, float burstStart = 1.5f, float burstStop = 5f)
        {
            Pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Uncatchable, uncatchable);
            Chase.Player.RunSpeed = playerSpeed;
            State.UpdateSpeed(100f, 0f);
            State.SetSpeedBoostDistances(burstStart, burstStop);
        }

        /// <summary>The speed the mascot settles on for a distance.</summary>
        public float Target(float distance)
        {
            // No expected target equals 7, so a speed that was left untouched fails the check.
            Pudge.RunSpeed = 7f;
            State.UpdateSpeed(distance, LongStep);
            return Pudge.RunSpeed;
        }

        public void Dispose() => Chase.Dispose();
    }

    /// <summary>
    /// Above 27 the mascot stops. Keeping pace gives 8 - 1.2 = 6.8, and a player at 2 would give
    /// 0.8, which is raised to 35 % of 10 = 3.5. In pounce range 1.1 × 8 - 1.2 = 7.6, while a
    /// player at 3 would give 2.1, raised to 5.
    /// </summary>
    public static TheoryData<string, float, bool, float, float> SpeedRules => new()
    {
        // rule, forward distance, uncatchable, player speed, target speed
        { "waits for a player far behind", 30f, false, 8f, 0f },
        { "27 is not more than 27: keeps pace", 27f, false, 8f, 6.8f },
        { "keeps pace at the player's speed minus 1.2", 22f, true, 8f, 6.8f },
        { "keeps pace, at least 35 % of its top speed", 25f, false, 2f, 3.5f },
        { "runs free out of pounce range", 10f, false, 8f, TopSpeed },
        { "runs free while uncatchable", 2f, true, 8f, TopSpeed },
        { "matches 1.1 × the player's speed − 1.2 in pounce range", 2f, false, 8f, 7.6f },
        { "matches at no less than 5 in pounce range", 2f, false, 3f, 5f },
    };

    [Theory]
    [MemberData(nameof(SpeedRules))]
    public void TheMascotPicksItsSpeedFromTheForwardDistance(string rule, float distance, bool uncatchable, float playerSpeed, float target)
    {
        using var f = new Fixture();
        f.Prepare(uncatchable, playerSpeed);
        Assert.True(Math.Abs(f.Target(distance) - target) < 1e-4f, $"{rule}: {f.Pudge.RunSpeed} instead of {target}");
    }

    [Fact]
    public void SpeedChangesAreLimitedByTheRateTimesTheTopSpeed()
    {
        using var f = new Fixture();
        f.Prepare(false, 8f);
        f.Pudge.RunSpeed = 7f;
        // 20 a second over 0.02 s allows a change of 0.4.
        f.State.UpdateSpeed(10f, 0.02f);
        // Toward its top speed of 10 at 2 × 10 per second.
        Assert.Equal(7.4f, f.Pudge.RunSpeed, 4);
    }

    [Fact]
    public void ThePlayerRidingOrTheRunEndingOverrideTheDistanceRules()
    {
        using var f = new Fixture();
        f.Prepare(false, 8f);
        f.Chase.Control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        // At 30 ahead the mascot would otherwise stand still; the player's ride gives 13 instead.
        Assert.Equal(1.3f * TopSpeed, f.Target(30f), 4);
        f.Chase.Control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        f.Pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_EndTransition);
        Assert.Equal(2f * TopSpeed, f.Target(2f), 4);
        // The end transition flag is still set here, so the result of 0 shows that a win takes
        // precedence over the doubled speed.
        f.Pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Win);
        Assert.Equal(0f, f.Target(30f), 4);
    }

    /// <summary>
    /// In the first row 2.5 is not yet inside, 2.49 enters, 3.99 stays and 4 leaves; the final 3
    /// does not enter again although the earlier 3.99 counted as inside. The second row enters at 1
    /// and stays through 3.5 and 2.6.
    /// </summary>
    public static TheoryData<float[], bool[]> PounceRanges => new()
    {
        // Entering needs less than 2.5; staying needs less than 4.
        { [3f, 2.5f, 2.49f, 3.99f, 4f, 3f], [false, false, true, true, false, false] },
        { [1f, 3.5f, 2.6f, 2.4f], [true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(PounceRanges))]
    public void ThePounceRangeHasHysteresis(float[] distances, bool[] inRange)
    {
        using var f = new Fixture();
        // Burst distances below the smallest tested distance of 1 keep bursts out of this check.
        f.Prepare(false, 8f, burstStart: 0.5f, burstStop: 0.6f);
        for (int i = 0; i < distances.Length; i++)
        {
            f.State.UpdateSpeed(distances[i], 0f);
            Assert.True(inRange[i] == f.State.IsInPounceDistance, $"step {i} at {distances[i]}");
        }
    }

    [Fact]
    public void TheWindowOpensInRangeAndTheGrabTimeStartsABurstThatKeepsItOpen()
    {
        using var f = new Fixture();
        f.Prepare(false, 8f, burstStart: 0.5f, burstStop: 6f);
        // Being 2 ahead is in pounce range but outside the burst start of 0.5, so the burst
        // further down can come from the grab time alone.
        f.State.UpdateSpeed(2f, 0.02f);
        f.State.UpdatePounceWindow();
        Assert.True(f.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_CanPounce));
        float grab = f.State.GrabTime;
        Assert.Equal(f.Chase.Manager.GetPudgeGrabTimer(), grab);

        f.State.SetSpeedBoostDistances(0.5f, 6f);
        // A step as long as the whole grab time uses it up, which starts the burst and refills the
        // timer.
        f.State.UpdateSpeed(2f, grab);
        Assert.True(f.State.IsStartingSpeedBoost);
        f.State.UpdatePounceWindow();
        Assert.True(f.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_CanPounce), "the refilled grab timer keeps the window open");

        // Starting a burst may draw new distances, so they are pinned again: with a stop of 6 the
        // burst must survive 3 and 4 and end at 6.
        f.State.SetSpeedBoostDistances(0.5f, 6f);
        f.Pudge.RunSpeed = 7f;
        f.State.UpdateSpeed(3f, LongStep);
        Assert.Equal(2f * TopSpeed, f.Pudge.RunSpeed, 4);
        Assert.True(f.State.IsPerformingSpeedBoost);
        f.State.UpdateSpeed(4f, 0f);
        f.State.UpdatePounceWindow();
        Assert.False(f.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_CanPounce), "4 ahead closes the window");
        f.State.UpdateSpeed(6f, 0f);
        Assert.False(f.State.IsPerformingSpeedBoost, "the burst lasts until the stop distance");
    }

    [Fact]
    public void ComingWithinTheBurstDistanceInRangeBurstsAtOnce()
    {
        using var f = new Fixture();
        f.Prepare(false, 8f);
        // 2.4 enters the pounce range without reaching the burst start of 1.5. Both steps have
        // zero length, so the grab time cannot be what starts the burst at 1.4.
        f.State.UpdateSpeed(2.4f, 0f);
        f.State.SetSpeedBoostDistances(1.5f, 5f);
        f.State.UpdateSpeed(1.4f, 0f);
        Assert.True(f.State.IsStartingSpeedBoost);
    }

    [Fact]
    public void AnUncatchableMascotBurstsFromANearPlayerUntilSixteenAway()
    {
        using var f = new Fixture();
        f.Prepare(true, 8f, burstStart: 8f, burstStop: 16f);
        f.State.UpdateSpeed(7f, 0f);
        f.State.UpdatePounceWindow();
        Assert.False(f.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_CanPounce));
        Assert.True(f.State.IsStartingSpeedBoost);
        // The start distance was prepared as 8; this range allows for a new draw made when the
        // burst begins. The next call pins 8 and 16 again for the stop check.
        Assert.InRange(f.State.DistanceForStartSpeedBoost, 6f, 10f);
        Assert.Equal(16f, f.State.DistanceForStopSpeedBoost);
        f.State.SetSpeedBoostDistances(8f, 16f);
        f.State.UpdateSpeed(12f, 0f);
        Assert.True(f.State.IsPerformingSpeedBoost);
        // The stop distance itself already ends the burst: 12 continues it and exactly 16 does
        // not.
        f.State.UpdateSpeed(16f, 0f);
        Assert.False(f.State.IsPerformingSpeedBoost);
    }

    [Fact]
    public void ATouchOfThePlayerStartsABurst()
    {
        using var f = new Fixture();
        f.Prepare(false, 8f);
        f.Pudge.SendEvent(PudgeEventList.eEvents.ke_SpeedBoost);
        f.Chase.StepUntil(() => f.Pudge.CheckEvent(PudgeEventList.eEvents.ke_SpeedBoost), 5, "the burst event");
        // The frames stepped while waiting for the event may have changed both speeds, so they are
        // set again. At 10 ahead the mascot would run at 10, so reaching 20 proves the burst, and
        // a stop of 50 keeps it from ending.
        f.Pudge.TopSpeed = TopSpeed;
        f.Pudge.RunSpeed = 7f;
        f.State.SetSpeedBoostDistances(1.5f, 50f);
        f.State.UpdateSpeed(10f, LongStep);
        Assert.Equal(2f * TopSpeed, f.Pudge.RunSpeed, 4);
    }

    public static TheoryData<int> Stages => new() { 0, 15, 30 };

    /// <summary>
    /// With t = stage / 31 the stop distance lies in 3 to 6 at stage 0, about 4.45 to 7.94 at stage
    /// 15 and about 5.90 to 9.87 at stage 30, so later stages give longer bursts. The start
    /// distance stays between 1.25 and 2, which is half to four fifths of the 2.5 that enters the
    /// pounce range. The 1e-4 absorbs float rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void BurstDistancesAreDrawnFromThePounceRangeAndTheStage(int stage)
    {
        using var f = new Fixture();
        GameManager.SelectedDifficulty = stage;
        f.Pudge.StatusFlags.ClearFlag(Pudge.eStatusFlags.ke_Uncatchable);
        float t = stage / 31f;
        for (int i = 0; i < 200; i++)
        {
            f.State.RandomizeSpeedBoostDistances();
            Assert.InRange(f.State.DistanceForStartSpeedBoost, 1.25f, 2f);
            Assert.InRange(f.State.DistanceForStopSpeedBoost, 3f + 3f * t - 1e-4f, 6f + 4f * t + 1e-4f);
        }
    }

    [Fact]
    public void TheMascotHopsOverAnObstacleAndRunsOn()
    {
        using var f = new Fixture();
        float start = f.Pudge.GetPosition().Y;
        f.Pudge.SendEvent(PudgeEventList.eEvents.ke_Dodge);
        f.Chase.StepUntil(() => f.Chase.PudgeControl.GetCurrentState() is PudgeState_DodgeObstacle, 5, "the hop");
        float top = start;
        f.Chase.StepUntil(() =>
        {
            // The condition doubles as a probe, sampling the height whenever StepUntil evaluates
            // it. A sample can miss the exact peak, hence the range around 3 below.
            top = MathF.Max(top, f.Pudge.GetPosition().Y);
            return f.Chase.PudgeControl.GetCurrentState() is PudgeState_Run;
        }, 60, "the run again");
        Assert.InRange(top - start, 2.5f, 3.2f);
        Assert.True(f.Pudge.RunSpeed >= PudgeState_DodgeObstacle.kf_MinDodgeSpeed - 1f);
        f.Chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// With x the share of the half hop covered, the height is 3 × x × (2 - x). At 0.75 left x is
    /// 0.5, giving 2.25, and the way down mirrors the way up.
    /// </summary>
    public static TheoryData<float, float> HopHeights => new()
    {
        { 1f, 0f },
        { 0.75f, 3f * 0.5f * 1.5f },
        { 0.5f, 3f },
        { 0.25f, 3f * 0.5f * 1.5f },
    };

    [Theory]
    [MemberData(nameof(HopHeights))]
    public void TheHopEasesUpToThreeAtItsMiddle(float percentLeft, float height) =>
        Assert.Equal(height, PudgeState_DodgeObstacle.JumpHeight(0f, 3f, percentLeft, false), 4);

    [Fact]
    public void AHitSlowsTheMascotForOneAndAQuarterSeconds()
    {
        using var f = new Fixture();
        f.Pudge.SendEvent(PudgeEventList.eEvents.ke_Hit);
        f.Chase.StepUntil(() => f.Chase.PudgeControl.GetCurrentState() is PudgeState_HitObstacle, 5, "the stumble");
        Assert.True(f.Pudge.po_RigidBody!.IsKinematic);
        int frames = f.Chase.StepUntil(() => f.Chase.PudgeControl.GetCurrentState() is PudgeState_Run, 100, "the run again");
        // 1.25 s at 0.02 s a frame is 62.5 frames, and the bounds leave room for the frames of the
        // state changes.
        Assert.InRange(frames, 62, 65);
        Assert.False(f.Pudge.po_RigidBody!.IsKinematic);

        // The loss on entry: 10 at most, down to no less than 35 % of the top speed.
        var hit = f.Chase.PudgeControl.GetComponent<PudgeState_HitObstacle>()!;
        f.Pudge.TopSpeed = TopSpeed;
        // 20 loses the full 10 and stays above the floor. 12 would drop to 2 and is held at 3.5,
        // which relies on the top speed of 10 set just before.
        f.Pudge.RunSpeed = 20f;
        hit.In();
        Assert.Equal(10f, f.Pudge.RunSpeed, 4);
        f.Pudge.RunSpeed = 12f;
        hit.In();
        Assert.Equal(3.5f, f.Pudge.RunSpeed, 4);
        // Leaves the state again, because In was called directly and not through a state change.
        hit.Out();
    }
}
