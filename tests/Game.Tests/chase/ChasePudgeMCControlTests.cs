/*
 * Checks the chase player's rules at two levels. The static formulas for side-step offset, boost
 * factor and score rate are fed with tables of worked values, while the other tests load a run and
 * drive the control through events, direct calls or frames. LoadAndEnterRun takes the stage, with
 * 0 for the tutorial, and StepIntoPlay must come before anything that depends on play having
 * begun, such as scoring. GameData is shared by the whole game, so tests compare against values
 * read beforehand.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The chase player's run: side-steps, the speed boost, the distance score, the hurt period and pickups.</summary>
public class ChasePudgeMCControlTests
{
    /// <summary>
    /// The way back uses t = fraction left / 0.2 and the ease t(2 - t). With 0.1 left, t is 0.5,
    /// the ease is 0.75 and the offset 1.5; with 0.15 left, t is 0.75 and the offset 1.875. Between
    /// the two ramps the full distance of 2 holds.
    /// </summary>
    public static TheoryData<float, float, float> StrafeOffsets => new()
    {
        // elapsed fraction, fraction left, offset (distance 2, in 0.05, out 0.2)
        { 0f, 1f, 2f * (1f / 0.95f) * (2f - 1f / 0.95f) },
        { 0.05f, 0.95f, 2f },
        { 0.5f, 0.5f, 2f },
        { 0.85f, 0.15f, 2f * 0.75f * 1.25f },
        { 0.9f, 0.1f, 1.5f },
        { 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(StrafeOffsets))]
    public void ASideStepEasesOutHoldsAndEasesBack(float elapsed, float left, float offset) =>
        Assert.Equal(offset, ChasePudgeMCControl.GetStrafeOffset(elapsed, left, 2f, 0.05f, 0.2f), 4);

    [Fact]
    public void ASwipeSideStepsThePlayerForHalfASecondAndBack()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        chase.Host.Step(20);
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_StrafeLeft);
        float most = 0f;
        int frames = 0;
        // The event is not acted on at once, so the test waits up to five frames for the strafe
        // timer to start before measuring.
        chase.StepUntil(() => !chase.Control.StrafeTimer.IsDone(), 5, "the side-step");
        // The limit of 40 keeps a stuck timer from looping for ever. Running into it leaves frames
        // at 41, which fails the range check below.
        while (!chase.Control.StrafeTimer.IsDone() && frames++ < 40)
        {
            chase.Host.Step();
            // Left offsets are negative, so the widest point of the step is the minimum.
            most = MathF.Min(most, chase.Control.TangentialOffset);
        }
        Assert.InRange(frames, 24, 26);
        Assert.Equal(-2f, most, 3);
        // The direction flag outlives the timer: it still reads left after the side-step is done.
        Assert.True(chase.Control.IsStrafingLeft);
        // The offset is read one frame after the timer ends, and by then it must be exactly zero.
        chase.Host.Step();
        Assert.Equal(0f, chase.Control.TangentialOffset);
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// The ramp out uses t = seconds left / 0.2 and the ease t(2 - t). With 0.1 s left, t is 0.5
    /// and the ease 0.75, so a boost of 0.3 gives 1.225. In the middle the whole boost applies, and
    /// at either end the factor is 1.
    /// </summary>
    public static TheoryData<float, float, float> BoostFactors => new()
    {
        // seconds elapsed, seconds left, factor (boost 0.3)
        { 0f, 5f, 1f },
        { 0.1f, 4.9f, 1f + 0.3f * 0.125f * 1.875f },
        { 0.2f, 4.8f, 1f + 0.3f * 0.4375f },
        { 2f, 3f, 1.3f },
        { 4.9f, 0.1f, 1f + 0.3f * 0.75f },
        { 5f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(BoostFactors))]
    public void TheSpeedBoostRampsInAndOutOverItsFirstAndLastFifthOfASecond(float elapsed, float left, float factor) =>
        Assert.Equal(factor, ChasePudgeMCControl.GetSpeedBoostMultiplier(0.3f, elapsed, left, 0.2f, 0.2f), 4);

    /// <summary>
    /// The rate is 250 plus 5000 times (1 - distance² / 64). At distance 4 that is 250 + 0.75 ×
    /// 5000 = 4000. From distance 8 outwards the bonus is gone and the rate stays at 250, so it
    /// never turns negative.
    /// </summary>
    public static TheoryData<float, float> ScoreRates => new()
    {
        { 0f, 5250f },
        { 2f, 250f + (1f - 0.0625f) * 5000f },
        { 4f, 4000f },
        { 8f, 250f },
        { 30f, 250f },
    };

    [Theory]
    [MemberData(nameof(ScoreRates))]
    public void TheScorePerSecondFallsWithTheSquaredDistanceToTheMascot(float distance, float perSecond) =>
        Assert.Equal(perSecond, ChasePudgeMCControl.GetScorePerSecond(distance), 2);

    [Fact]
    public void TheDistanceScoreAddsEachFramesFractionOnlyInPlayOutsideTheTutorial()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var run = GameData.Instance.CurrentRunData;
        float before = run.DistanceScore;
        // Play has not begun yet, so this call must add nothing.
        chase.Control.UpdateScore(0.02f);
        Assert.Equal(before, run.DistanceScore);

        chase.StepIntoPlay();
        // The multiplier normally follows the clock. Setting it by hand just before a direct
        // UpdateScore call keeps the expected sum free of the time left.
        chase.Control.pf_ScoreMultiplier = 1f;
        float distance = chase.Control.GetDistanceToPudge();
        // Beyond 8 the rate is the flat 250, which the next sum relies on.
        Assert.True(distance > 8f);
        before = run.DistanceScore;
        chase.Control.UpdateScore(0.0196f);
        // 250 points a second over 0.0196 s: a frame worth 4.9 keeps its fraction.
        Assert.Equal(4.9f, run.DistanceScore - before, 3);

        // At distance 4 the rate is 4000 a second, so 0.02 s at a multiplier of 0.5 is worth 40.
        chase.Pudge.SetPosition(chase.Player.GetPosition() + chase.Player.GetTransform_Forward() * 4f);
        before = run.DistanceScore;
        chase.Control.pf_ScoreMultiplier = 0.5f;
        chase.Control.UpdateScore(0.02f);
        Assert.Equal(40f, run.DistanceScore - before, 2);

        // Once the end transition is flagged, even frames stepped by the game itself must leave
        // the score alone.
        chase.Control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition);
        before = run.DistanceScore;
        chase.Host.Step(10);
        Assert.Equal(before, run.DistanceScore);
    }

    [Fact]
    public void TheTutorialScoresNothing()
    {
        using var chase = ChaseHost.LoadAndEnterRun(0);
        chase.StepIntoPlay();
        chase.Host.Step(50);
        Assert.Equal(0f, GameData.Instance.CurrentRunData.DistanceScore);
        // In the tutorial the game clock is not spent either: after 50 frames all of its time is
        // still left.
        Assert.Equal(chase.Manager.GameTimer.GetTime(), chase.Manager.GameTimer.GetTimeLeft());
        Assert.False(chase.Manager.IsRideTimerActive);
    }

    [Fact]
    public void TheScoreMultiplierFollowsTheShareOfTimeLeft()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        chase.Manager.GameTimer.SetPercentTimeLeft(0.25f);
        chase.Host.Step();
        // The step also runs the clock down a little, so the share is read again from the clock
        // instead of being compared with 0.25.
        Assert.Equal(chase.Manager.GameTimer.GetPercentTimeLeft(), chase.Control.pf_ScoreMultiplier, 2);
    }

    /// <summary>
    /// Makes a real pickup from its template and parks it far below the track, so it cannot also be
    /// gathered by touch. Only the direct OnCollect call then counts.
    /// </summary>
    private static Collectable Spawn(string path)
    {
        var collectable = PackagedResources.Load<Template>(path)!.Instantiate().GetComponent<Collectable>()!;
        collectable.Transform.Position = new Vector3(0f, -500f, 0f);
        return collectable;
    }

    [Fact]
    public void PickupsGiveCoinsCardsAndClockTime()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        var control = chase.Control;
        var data = GameData.Instance;
        int coins = data.CurrentRunData.Coins;
        var coin = Spawn(TrackPickups.CoinPath);

        control.OnCollect(coin);
        Assert.Equal(coins + 1, data.CurrentRunData.Coins);
        // With the multiplier a coin is worth two, so the total becomes 1 + 2 = 3. The powerup is
        // ended afterwards so that it cannot double the sums that follow.
        chase.Player.CachedCollector!.StartPowerup(PowerupType.CoinMultiplier, 10f);
        control.OnCollect(coin);
        Assert.Equal(coins + 3, data.CurrentRunData.Coins);
        chase.Player.CachedCollector.EndCurrentPowerup();

        var card = Spawn(TrackPickups.CollectablePaths[(int)CollectableType.ScareCard]);
        control.OnCollect(card);
        // The first card of a run wins a scare card, and a value below COUNT means one was won. A
        // second card keeps that win and pays ten coins instead, which takes the total from 3 to
        // 13.
        var won = data.CurrentRunData.ScareCardWon;
        Assert.True(won < ScareCard.COUNT);
        control.OnCollect(card);
        Assert.Equal(coins + 13, data.CurrentRunData.Coins);
        Assert.Equal(won, data.CurrentRunData.ScareCardWon);

        control.OnCollect(Spawn(TrackPickups.CollectablePaths[(int)CollectableType.BigCoin]));
        Assert.Equal(coins + 13 + Powerup.GetIntParam1(PowerupType.BigCoin), data.CurrentRunData.Coins);
        Assert.Equal(50, Powerup.GetIntParam1(PowerupType.BigCoin));

        var clock = chase.Manager.GameTimer;
        clock.SetPercentTimeLeft(0.5f);
        float left = clock.GetTimeLeft();
        control.OnCollect(Spawn(TrackPickups.CollectablePaths[(int)CollectableType.TimeBonus]));
        Assert.Equal(left + 5f, clock.GetTimeLeft(), 3);
        // Five more seconds would go past the full time from here, so the clock must stop at its
        // maximum.
        clock.SetPercentTimeLeft(0.99f);
        control.OnCollect(Spawn(TrackPickups.CollectablePaths[(int)CollectableType.TimeBonus]));
        Assert.Equal(clock.GetTime(), clock.GetTimeLeft());

        int before = data.CurrentRunData.Coins;
        // A powerup pickup must not pay coins as a side effect.
        control.OnCollect(Spawn(TrackPickups.CollectablePaths[(int)CollectableType.Magnet]));
        Assert.Equal(before, data.CurrentRunData.Coins);
    }

    [Fact]
    public void RunningThroughTheCoinsOfTheTrackCollectsThem()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        chase.Host.Step(250);
        // Only a lower bound is checked, since the player is not steered and takes just the coins
        // that lie on the way.
        Assert.True(GameData.Instance.CurrentRunData.Coins >= 5);
    }

    [Fact]
    public void TheHurtPeriodLastsFourPointTwoSecondsWithItsEffectFromTwoPointTwo()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var control = chase.Control;
        control.Hurt();
        Assert.True(control.IsHurt());
        // UpdateHurt is called without stepping the host, so only these seconds count. They add up
        // to 2.19, just short of the effect; 0.02 more makes 2.21 and turns it on. At 4.19 the
        // player is still hurt, and at 4.24 the period is over and both effect flags are cleared.
        control.UpdateHurt(2.1f);
        control.UpdateHurt(0.09f);
        Assert.False(control.HurtEffectOn);
        control.UpdateHurt(0.02f);
        Assert.True(control.HurtEffectOn);
        Assert.True(control.InvulnerabilityEffectActive);
        control.UpdateHurt(1.98f);
        Assert.True(control.IsHurt());
        control.UpdateHurt(0.05f);
        Assert.False(control.IsHurt());
        Assert.False(control.HurtEffectOn);
        Assert.False(control.InvulnerabilityEffectActive);

        control.Hurt();
        // Three seconds is past the 2.2 at which the effect starts, so the flag is on when the
        // period is cut short.
        control.UpdateHurt(3f);
        control.StopHurt();
        Assert.False(control.IsHurt());
        Assert.True(control.HurtEffectOn, "stopping the period keeps the effect flag");
    }

    /// <summary>
    /// Each name selects a case in the switch below. "none" has no case and is the only one for
    /// which the hit is expected to count, so a new name needs its own case.
    /// </summary>
    public static TheoryData<string> HitGuards => new() { "none", "hurt", "invulnerable", "decided", "invincible" };

    [Theory]
    [MemberData(nameof(HitGuards))]
    public void AnObstacleHitCountsOnlyWhenNothingGuardsThePlayer(string guard)
    {
        // The "invincible" case needs a development build, because the switch is ignored in any
        // other.
        using var chase = ChaseHost.LoadAndEnterRun(3, development: true);
        chase.StepIntoPlay();
        var control = chase.Control;
        // An obstacle met during the start delay may have hurt the player already.
        chase.StepUntil(() => control.GetCurrentState() is ChasePudgeMCState_Run, 200, "the run");
        control.StopHurt();
        switch (guard)
        {
            case "hurt":
                control.Hurt();
                break;
            case "invulnerable":
                chase.Player.CachedCollector!.StartPowerup(PowerupType.Invulnerability, 5f);
                break;
            case "decided":
                control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition);
                break;
            case "invincible":
                chase.Manager.HackInvincibility = true;
                break;
        }
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Hit);
        chase.Host.Step(3);
        // One comparison covers both outcomes: the obstacle state must be entered for "none" and
        // must not be entered for the other guards.
        Assert.Equal(guard == "none", control.GetCurrentState() is ChasePudgeMCState_HitObstacle);
    }

    [Fact]
    public void TheInvincibilitySwitchDoesNothingOutsideADevelopmentBuild()
    {
        // Loaded without the development flag, which is the one difference from the "invincible"
        // case above; the same switch must then fail to stop the hit.
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_Run, 200, "the run");
        chase.Control.StopHurt();
        chase.Manager.HackInvincibility = true;
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Hit);
        chase.Host.Step(3);
        Assert.IsType<ChasePudgeMCState_HitObstacle>(chase.Control.GetCurrentState());
    }

    [Fact]
    public void TouchingTheMascotWhileRunningSendsItIntoABurst()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        // No pounce is open at this point, so the touch is handled as a plain collision and not as
        // a catch.
        Assert.False(chase.Control.CanPounce());
        chase.Player.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_CollisionWithPudge);
        // The touch reaches the mascot as an event of its own, which may take a few frames.
        chase.StepUntil(() => chase.Pudge.CheckEvent(PudgeEventList.eEvents.ke_SpeedBoost), 6, "the mascot's burst");
    }

    [Fact]
    public void TheMagnetSwitchesTheCoinVacuumWithThePowerup()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var collector = chase.Player.CachedCollector!;
        var vacuum = chase.Control.CoinVaccum!;
        Assert.False(vacuum.SceneObject.ActiveSelf);
        collector.StartPowerup(PowerupType.Magnet, 8f);
        Assert.True(vacuum.SceneObject.ActiveSelf);
        // A pause hides the vacuum without ending the powerup, so resuming must bring it back.
        collector.Pause(true);
        Assert.False(vacuum.SceneObject.ActiveSelf);
        collector.Pause(false);
        Assert.True(vacuum.SceneObject.ActiveSelf);
        collector.EndCurrentPowerup();
        Assert.False(vacuum.SceneObject.ActiveSelf);
        // Nothing is active any more; stopping the powerups again must be harmless and leave None.
        chase.Control.StopPowerups();
        Assert.Equal(PowerupType.None, collector.ActivePowerupType);
    }
}
