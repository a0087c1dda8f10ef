/*
 * Steps a runner frame by frame through RunnerHost and checks lane changes, the urchin slow-down,
 * pickups, boosts and the distance score. Most tests follow one path: start a run, queue lane
 * requests or lay a pickup 5 units ahead, step the host, then read the outcome from the runner's
 * control, its body, the manager and the GameData singleton. The tests of the slow-down curve and
 * the speed boost curve call static functions with plain numbers and start no run. GameData holds
 * both player totals and run totals, so some tests take a reading first and compare the
 * difference, while others expect an absolute total and need a fresh start at zero. A frame lasts
 * 0.02 s, so 40 steps are 0.8 s, enough to reach a pickup 5 units ahead at 15 units per second.
 */
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using static Zeph.Game.LaneRunner.BrinewayMCController;

namespace Zeph.Game.Tests;

/// <summary>Lane changes (timing, the queue of two, expiry), the urchin slow-down, the hurt timer and pickups.</summary>
public sealed class BrinewayMCControlTests
{
    /// <summary>
    /// The duration is 0.25 s × 15 / speed, at most 0.45 s. A speed of 12 gives 0.25 × 15 / 12 =
    /// 0.3125, and 7.5 would give 0.5, so it is capped. The row at speed 0 guards the standstill,
    /// where the ratio alone gives no finite time.
    /// </summary>
    [Theory]
    [InlineData(15f, 0.25f)]
    [InlineData(12f, 0.3125f)]
    [InlineData(7.5f, 0.45f)]
    [InlineData(0f, 0.45f)]
    public void ALaneChangeLastsAQuarterSecondOverTheSpeedRatioCappedAt045(float speed, float expectedTime)
    {
        using var run = RunnerHost.Start(topSpeed: 15f, speed: speed);
        run.Control.RequestLaneChange(1);
        run.Host.Step();

        // One frame takes the request out of the queue and starts the change, so the count is back
        // at 0 while the change is still running.
        Assert.True(run.Control.pb_ChangeLaneRequested);
        Assert.Equal(expectedTime, run.Control.LaneChangeTimer.GetTime(), 4);
        Assert.Equal(eLanes.ke_Lane4, run.Control.pe_TargetLane);
        Assert.Equal(0, run.Control.LaneChangeRequestCount);

        // The timer's length is checked against the frames really spent changing. The tolerance of
        // 0.03 s is one and a half frames, since the end can only fall on a frame boundary.
        int frames = run.StepUntil(() => !run.Control.pb_ChangeLaneRequested);
        Assert.InRange(frames * RunnerHost.Dt, expectedTime - 0.03f, expectedTime + 0.03f);
        Assert.Equal(eLanes.ke_Lane4, run.Control.pe_CurrentLane);
        Assert.Equal(SplineType.eBrinewayLane_04, run.Body.SplineFollowerData.SplineType);
        Assert.Equal(RunnerHost.LaneX(eLanes.ke_Lane4), run.Body.GetPosition().X, 1);
    }

    [Fact]
    public void TwoQuickSwipesTheSameWayFromTheMiddleEndInLaneFiveAndAThirdRequestIsDropped()
    {
        // The three requests come before any frame is stepped, so they all compete for the two
        // places in the queue. Had the swipe back been kept as a third, the runner would go from
        // lane 3 to 4 to 5 and end in lane 4.
        using var run = RunnerHost.Start();
        run.Control.RequestLaneChange(1);
        run.Control.RequestLaneChange(1);
        run.Control.RequestLaneChange(-1);
        Assert.Equal(2, run.Control.LaneChangeRequestCount);

        run.StepUntil(() => run.Control.LaneChangeRequestCount == 0 && !run.Control.pb_ChangeLaneRequested);
        Assert.Equal(eLanes.ke_Lane5, run.Control.pe_CurrentLane);
        Assert.Equal(RunnerHost.LaneX(eLanes.ke_Lane5), run.Body.GetPosition().X, 1);
    }

    [Fact]
    public void WhileAChangeRunsTwoMoreWaitAndOneThatWaitedOverHalfASecondIsDropped()
    {
        // At standstill each change takes 0.45 s: the second request starts in time, the third has waited 0.9 s.
        using var run = RunnerHost.Start(speed: 0f);
        // This request must leave the queue and start running before the next three are made,
        // otherwise it would take one of the two waiting places.
        run.Control.RequestLaneChange(-1);
        run.Host.Step();
        Assert.True(run.Control.IsChangingLane);
        run.Control.RequestLaneChange(1);
        run.Control.RequestLaneChange(1);
        run.Control.RequestLaneChange(1);
        Assert.Equal(2, run.Control.LaneChangeRequestCount);

        // 100 frames are 2 s, longer than three full changes of 0.45 s. The runner goes from lane
        // 3 to 2 and back to 3; if the last request had not expired, it would end in lane 4.
        run.Host.Step(100);
        Assert.Equal(0, run.Control.LaneChangeRequestCount);
        Assert.Equal(eLanes.ke_Lane3, run.Control.pe_CurrentLane);
    }

    [Theory]
    [InlineData(eLanes.ke_Lane1, -1)]
    [InlineData(eLanes.ke_Lane5, 1)]
    public void ASwipeTowardTheEdgeFromAnOuterLaneChangesNothingButConsumesTheRequest(eLanes lane, int direction)
    {
        using var run = RunnerHost.Start();
        // Two requests from the middle lane reach the outer lane on the chosen side, and both fit
        // in the queue at once.
        run.Control.RequestLaneChange(lane > eLanes.ke_Lane3 ? 1 : -1);
        run.Control.RequestLaneChange(lane > eLanes.ke_Lane3 ? 1 : -1);
        run.StepUntil(() => run.Control.LaneChangeRequestCount == 0 && !run.Control.pb_ChangeLaneRequested);
        Assert.Equal(lane, run.Control.pe_CurrentLane);
        // Read only after the runner has reached the outer lane, so the two changes that brought
        // it there are not counted against the swipe toward the edge.
        int changes = GameData.Instance.CurrentPlayerData.TotalBrineLaneChanges;

        run.Control.RequestLaneChange(direction);
        run.Host.Step();
        Assert.Equal(0, run.Control.LaneChangeRequestCount);
        Assert.False(run.Control.pb_ChangeLaneRequested);
        Assert.Equal(lane, run.Control.pe_CurrentLane);
        Assert.Equal(changes, GameData.Instance.CurrentPlayerData.TotalBrineLaneChanges);
    }

    /// <summary>
    /// Row 0 lasts 6 s and bottoms out at 0.65, so halfway down, at 1 s, the factor is 1 − 0.35 / 2
    /// = 0.825, and the same again at 5 s on the way up. Row 1 lasts 8 s and bottoms out at 0.3,
    /// which puts its halfway value at 0.65.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(0, 1f, 0.825f)]
    [InlineData(0, 2f, 0.65f)]
    [InlineData(0, 3.5f, 0.65f)]
    [InlineData(0, 5f, 0.825f)]
    [InlineData(0, 6f, 1f)]
    [InlineData(1, 1f, 0.65f)]
    [InlineData(1, 2f, 0.3f)]
    [InlineData(1, 5.9f, 0.3f)]
    [InlineData(1, 7f, 0.65f)]
    public void TheSlowDownFallsToTheLimpSpeedHoldsItAndRecovers(int row, float elapsed, float expectedFactor)
    {
        // The function takes the time elapsed and the time left, which must add up to the row's
        // total. At 6 s in row 0 nothing is left and the factor is back at 1.
        var info = new BrineGameManager_Data().UrchinSpeedInfo[row];
        float total = info.GetTotalUrchinTime();
        Assert.Equal(expectedFactor, BrinewayMCControl.GetUrchinSpeedFactor(info, elapsed, total - elapsed), 3);
    }

    [Fact]
    public void AnUrchinOnTheLaneSticksSlowsTheRunnerInThreePhasesAndMakesItImmune()
    {
        using var run = RunnerHost.Start();
        var urchin = run.AddPickup<BWUrchin>(5f, "Urchin");
        // A result of 0 or more shows that the hit state came within the 60 frames; the later
        // checks would mean little without it.
        Assert.True(run.StepUntil(run.IsIn<BrinewayMCState_HitUrchin>, 60) >= 0);

        Assert.True(urchin.IsCollected);
        Assert.Equal(1, run.Control.TotalNumUrchins);
        Assert.Equal(6f, run.Control.UrchinTimer.GetTime());
        Assert.True(run.Body.Urchins[0].SceneObject.ActiveSelf);
        Assert.False(run.Body.Urchins[1].SceneObject.ActiveSelf);
        Assert.Equal(1, BW_HUDData.Instance!.UrchinCount);
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.TotalBrineUrchins);
        Assert.True(run.Control.InvulnerabilityEffectActive);

        run.StepUntil(() => run.Control.UrchinTimer.GetTimeElapsed() >= 1f);
        // Compared to whole units only, because the factor is still falling at this moment and the
        // timer passes 1 s on some frame, not exactly. The check at 3 s can be finer, as the
        // factor is held there.
        Assert.Equal(0.825f * 15f, run.Body.TargetRunSpeed, 0);
        Assert.InRange(run.Body.RunSpeed - run.Body.TargetRunSpeed, -0.1f, 0.1f);
        Assert.Equal(1f, run.Body.Animator!.GetFloat("Limp"));

        // A second urchin during the slow-down vanishes without sticking.
        var second = run.AddPickup<BWUrchin>(5f, "Urchin2");
        // The second urchin is touched about half a second later, well inside the 6 s slow-down,
        // so it is collected but neither counted nor able to start another hit.
        run.Host.Step(40);
        Assert.True(second.IsCollected);
        Assert.Equal(1, run.Control.TotalNumUrchins);
        Assert.True(run.IsIn<BrinewayMCState_Run>());

        run.StepUntil(() => run.Control.UrchinTimer.GetTimeElapsed() >= 3f);
        Assert.Equal(0.65f * 15f, run.Body.TargetRunSpeed, 1);
        // HasUrchin turns false when the slow-down is over, although the count stays at 1 and the
        // first urchin is still shown on the body. Speed, limp and effect follow the slow-down,
        // not the number of urchins stuck.
        run.StepUntil(() => !run.Control.HasUrchin());
        Assert.Equal(15f, run.Body.TargetRunSpeed);
        Assert.Equal(0f, run.Body.Animator!.GetFloat("Limp"));
        Assert.False(run.Control.InvulnerabilityEffectActive);
        Assert.Equal(1, run.Control.TotalNumUrchins);
        Assert.True(run.Body.Urchins[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheSecondUrchinUsesTheSecondRow()
    {
        using var run = RunnerHost.Start();
        // Setting the count by hand makes the next hit the second one without playing through the
        // first. The hit raises it to 2 and picks row 1: 8 s in all, held at 0.3 × 15 = 4.5 at the
        // 4 s mark.
        run.Control.TotalNumUrchins = 1;
        run.AddPickup<BWUrchin>(5f, "Urchin");
        run.StepUntil(run.IsIn<BrinewayMCState_HitUrchin>, 60);
        Assert.Equal(2, run.Control.TotalNumUrchins);
        Assert.Equal(8f, run.Control.UrchinTimer.GetTime());
        Assert.True(run.Body.Urchins[1].SceneObject.ActiveSelf);
        run.StepUntil(() => run.Control.UrchinTimer.GetTimeElapsed() >= 4f);
        Assert.Equal(0.3f * 15f, run.Body.TargetRunSpeed, 1);
    }

    [Fact]
    public void UrchinsTouchedOnceTheRunIsWonDoNotStick()
    {
        using var run = RunnerHost.Start();
        // The state is changed before the urchin is laid, so the touch itself happens in a won
        // run: the urchin goes, but the count and the runner's state stay as they were.
        run.Manager.SetGameStateForTests(BrinewayGameManager.GameState.Win);
        var urchin = run.AddPickup<BWUrchin>(5f, "Urchin");
        run.Host.Step(40);
        Assert.True(urchin.IsCollected);
        Assert.Equal(0, run.Control.TotalNumUrchins);
        Assert.True(run.IsIn<BrinewayMCState_Run>());
    }

    [Theory]
    [InlineData(PowerupType.None, 1)]
    [InlineData(PowerupType.CoinMultiplier, 2)]
    [InlineData(PowerupType.Magnet, 1)]
    public void ACoinOnTheLaneAddsItsValueDoubledDuringTheCoinMultiplier(PowerupType running, int expected)
    {
        using var run = RunnerHost.Start();
        // 30 s is far longer than the 0.8 s stepped below, so the powerup is still running when
        // the coin is touched.
        if (running != PowerupType.None)
            run.Body.CachedCollector!.StartPowerup(running, 30f);
        int coins = GameData.Instance.CurrentPlayerData.Coins;
        var coin = run.AddPickup<Coin>(5f, "Coin");
        run.Host.Step(40);
        Assert.True(coin.IsCollected);
        Assert.Equal(coins + expected, GameData.Instance.CurrentPlayerData.Coins);
        Assert.Equal(expected, GameData.Instance.CurrentRunData.Coins);
    }

    /// <summary>
    /// Both rows expect the same 50 coins; a multiplier applied here would make the second 100.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABigCoinAddsTheBoostAmountWhateverTheMultiplier(bool multiplier)
    {
        using var run = RunnerHost.Start();
        if (multiplier)
            run.Body.CachedCollector!.StartPowerup(PowerupType.CoinMultiplier, 30f);
        int expected = 50;
        var bigCoin = run.AddPickup<PowerupBigCap>(5f, "BigCoin");
        run.Host.Step(40);
        Assert.True(bigCoin.IsCollected);
        Assert.Equal(expected, GameData.Instance.CurrentRunData.Coins);
    }

    [Fact]
    public void ACardGivesFiveCoinsAndACard()
    {
        using var run = RunnerHost.Start();
        var card = run.AddPickup<Collectable>(5f, "Card");
        // The type is set after the card is laid but before any frame is stepped, so it is in
        // place when the runner touches the card.
        card._collectableType = CollectableType.ScareCard;
        run.Host.Step(40);
        Assert.True(card.IsCollected);
        Assert.Equal(BrinewayGameManager.kScareCardValue, GameData.Instance.CurrentRunData.Coins);
        Assert.NotEqual(ScareCard.NONE, GameData.Instance.CurrentRunData.ScareCardWon);
    }

    [Fact]
    public void ATimeBonusGivesItsDurationBackToTheRunClock()
    {
        using var run = RunnerHost.Start();
        // 90 s less 30 s leaves 60 s on the clock, so the expected 70 s is a net gain of 10 s.
        run.Manager.GameTimer.Restart(90f);
        run.Manager.GameTimer.UpdateTimer(30f);
        run.AddPickup<PowerupTimeBonus>(5f, "TimeBonus");
        run.Host.Step(40);
        Assert.Equal(70f, run.Manager.GameTimer.GetTimeLeft(), 2);
    }

    [Fact]
    public void AnInvulnerabilityPowerupShowsTheEffectAndMakesTheRunnerImmuneWhileItRuns()
    {
        using var run = RunnerHost.Start();
        var collector = run.Body.CachedCollector!;
        collector.StartPowerup(PowerupType.Invulnerability, 1f);
        Assert.True(run.Control.InvulnerabilityEffectActive);
        Assert.True(run.Control.IsImmune());
        // 60 frames are 1.2 s, just past the powerup's 1 s, so effect and immunity must both have
        // ended with it.
        run.Host.Step(60);
        Assert.Equal(PowerupType.None, collector.ActivePowerupType);
        Assert.False(run.Control.InvulnerabilityEffectActive);
        Assert.False(run.Control.IsImmune());
    }

    /// <summary>
    /// The result multiplies the speed, so a boost of 1 gives 2 while it holds and 1 at both ends.
    /// The easing is not linear: the rising rows fit 1 + (1 − (1 − t)²) with t = elapsed / 0.8,
    /// where 0.2 s gives t = 0.25 and 1.4375.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1.2344f)]
    [InlineData(0.2f, 1.4375f)]
    [InlineData(3f, 2f)]
    [InlineData(9.9f, 1.75f)]
    [InlineData(10f, 1f)]
    public void TheSpeedBoostEasesInHoldsAndEasesOut(float elapsed, float expected)
    {
        // A boost of 1 over 10 s with the default in and out shares of 0.2.
        Assert.Equal(expected, BrinewayMCControl.GetSpeedBoostMultiplier(1f, elapsed, 10f - elapsed, 0.2f, 0.2f), 3);
    }

    [Theory]
    [InlineData(BrinewayGameManager.GameState.InGame, 1, 56f)]
    [InlineData(BrinewayGameManager.GameState.Win, 1, 56f)]
    [InlineData(BrinewayGameManager.GameState.Starting, 1, 0f)]
    [InlineData(BrinewayGameManager.GameState.SaveMe, 1, 0f)]
    [InlineData(BrinewayGameManager.GameState.InGame, 0, 0f)]
    public void TheDistanceScoreKeepsItsFractionsAndGrowsOnlyInPlayablePhasesOutsideTheTutorial(
        BrinewayGameManager.GameState phase, int stage, float expected)
    {
        // 1000 points per second × 14 / 15 × 0.02 s = 18.67 points a frame.
        using var run = RunnerHost.Start(speed: 14f, stage: stage);
        // Phase and score are set after the start, so only the three frames below count. They give
        // 3 × 18.67 = 56; rounding each frame to a whole number would give 54 or 57 instead.
        run.Manager.SetGameStateForTests(phase);
        GameData.Instance.CurrentRunData.DistanceScore = 0f;
        run.Host.Step(3);
        Assert.Equal(expected, GameData.Instance.CurrentRunData.DistanceScore, 2);
    }
}
