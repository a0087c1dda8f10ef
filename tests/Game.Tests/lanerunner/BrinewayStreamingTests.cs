/*
 * Runs the real stage 3 scene to check how the manager splits the track into zones, keeps blocks
 * laid around the runner and grants powerups. Each scene test gets its fixture from Playing, which
 * steps through to live play first. From there a test either steps frames and watches the
 * TrackGenerator's block list, or calls the manager's methods directly and moves its spacing
 * timers by hand. The manager and the generator are shared singletons, so each fixture is disposed
 * before the next test.
 */
using Zeph.Content;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>Block streaming, zones and the powerup spawn policy of the lane runner on the real scene (stage 3: zones 1, 2, 3 of 300).</summary>
public sealed class BrinewayStreamingTests
{
    /// <summary>
    /// The optional callback edits the save as the run is loaded, which lets a test choose the
    /// unlocked powerups beforehand. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static LaneRunnerHost Playing(Action<GameData>? prepareSave = null)
    {
        var fixture = LaneRunnerHost.LoadAndEnterRun(3, prepareSave);
        fixture.StepIntoPlay();
        return fixture;
    }

    [Fact]
    public void ZonesSplitTheRunAtTheirLengthsAndAZoneEndBelongsToItsZone()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        Assert.Equal([300f, 300f, 300f], manager.DistanceToTravelPerZone);
        Assert.Equal(900f, manager.DistanceToTravel);

        // Exact ends stay in their zone, so 300 is zone 0 and 300.5 is zone 1; a distance past the
        // whole track falls in the last zone.
        var byDistance = new (float Distance, int Zone)[] { (0f, 0), (299.9f, 0), (300f, 0), (300.5f, 1), (600f, 1), (600.5f, 2), (900f, 2), (5000f, 2) };
        foreach (var (distance, zone) in byDistance)
            Assert.Equal(zone, manager.GetZoneIndexByDistance(distance));

        // The result is the running total of the zone lengths, 300, 600 and 900; index -1 gives
        // the full length.
        var reach = new (int Zone, float Distance)[] { (-1, 900f), (0, 300f), (1, 600f), (2, 900f) };
        foreach (var (zone, distance) in reach)
            Assert.Equal(distance, manager.GetDistanceReachForNextZoneIndex(zone));
        // The log is checked before the call with index 7, since that call falls back to 900 and
        // writes the error counted below.
        Assert.DoesNotContain(fixture.Host.Log.Errors, static e => e.Text.StartsWith("index >", StringComparison.Ordinal));
        Assert.Equal(900f, manager.GetDistanceReachForNextZoneIndex(7));
        Assert.Single(fixture.Host.Log.Errors, static e => e.Text == "index > TrackGenerator.Instance.EnvironnementIndexes.Count");
    }

    [Fact]
    public void BlocksAreLaidFiveAheadOneIsKeptBehindAndZonesAdvanceWithTheLaidDistance()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        var generator = TrackGenerator.Instance!;
        var zoneChanges = new List<(int Zone, float Laid)>();
        int zone = manager.CurrentZoneIndex;
        // The loop ends when the end block is due; 8000 frames only cap a run that never gets
        // there, and the assertion after the loop then fails.
        for (int frame = 0; frame < 8000 && !manager.NeedToSpawnEndBlock; frame++)
        {
            // Hurdles slow the runner: keep the clock from running out meanwhile.
            manager.AddTime(manager.GameTimer.GetCurrentTime());
            // Read before the step, because a block laid during the step adds its own length; this
            // is the laid distance that the zone choice was based on.
            float laidBefore = manager.DistanceBlocksSpawned;
            fixture.Host.Step();
            if (manager.CurrentZoneIndex != zone)
            {
                zone = manager.CurrentZoneIndex;
                zoneChanges.Add((zone, laidBefore));
            }
            var blocks = generator.PathElementsObjects;
            int position = blocks.IndexOf(fixture.Runner.SplineFollowerData.GetPath()!);
            Assert.True(position >= 0);
            // The last index minus the runner's index is the number of blocks ahead.
            Assert.True(blocks.Count - 1 - position >= 5, "fewer than five blocks ahead");
            // Each new block drops the oldest once the runner is two blocks in: the track keeps its length.
            Assert.Equal(LaneRunnerGenerators.InitialBlockCount, blocks.Count);
        }
        Assert.True(manager.NeedToSpawnEndBlock);
        Assert.True(manager.DistanceBlocksSpawned >= manager.DistanceToTravel);
        Assert.Equal([1, 2], zoneChanges.Select(static c => c.Zone));
        // A zone is asked for by the first block laid once the laid length has passed the previous zone's end.
        Assert.True(zoneChanges[0].Laid > 300f);
        // The change comes with the first block laid after 600, so the laid length may overshoot
        // the border by part of a block; 41 bounds that.
        Assert.InRange(zoneChanges[1].Laid, 600f, 600f + 41f);
        Assert.InRange(BW_HUDData.Instance!.TrackProgressionRatio, 0.05f, 1f);

        // One block stays behind the runner: the oldest goes only when the runner is past the second block.
        var follower = fixture.Runner.SplineFollowerData;
        var laid = generator.PathElementsObjects;
        foreach (var (index, drop) in new[] { (0, false), (1, false), (2, true), (5, true) })
        {
            follower.Init(SplineType.eBrinewayLane_03, laid[index], 1f);
            Assert.Equal(drop, manager.MustDeleteFirstBlock());
        }
    }

    /// <summary>
    /// With six weights of 100 the running totals are 100, 200 and so on up to 600. A draw equal to
    /// a total still belongs to that candidate: 100 is Magnet, 101 Invulnerability, 500
    /// CoinMultiplier and 501 SpeedBoost.
    /// </summary>
    [Theory]
    [InlineData(0, CollectableType.Magnet)]
    [InlineData(100, CollectableType.Magnet)]
    [InlineData(101, CollectableType.Invulnerability)]
    [InlineData(300, CollectableType.BigCoin)]
    [InlineData(500, CollectableType.CoinMultiplier)]
    [InlineData(501, CollectableType.SpeedBoost)]
    [InlineData(599, CollectableType.SpeedBoost)]
    public void AWeightedDrawTakesTheFirstCandidateWhoseRunningTotalReachesIt(int draw, CollectableType expected)
    {
        List<CollectableType> six = [CollectableType.Magnet, CollectableType.Invulnerability, CollectableType.BigCoin,
            CollectableType.TimeBonus, CollectableType.CoinMultiplier, CollectableType.SpeedBoost];
        Assert.Equal(expected, BrinewayGameManager.PickForDraw(six, [100, 100, 100, 100, 100, 100, 0], draw));
    }

    [Fact]
    public void PowerupsComeOnlyAfterFifteenSecondsOfPlayFirstAsTheFirstCardThenByWeight()
    {
        using var fixture = Playing(static save =>
        {
            // A level of -1 means locked. Only Magnet and TimeBonus are opened, and the cards are
            // cleared so that the first grant has to be a card.
            var owned = save.CurrentPlayerData.BoostUnlockLevel;
            for (int i = 0; i < owned.Count; i++)
                owned[i] = -1;
            owned[(int)PowerupType.Magnet] = 0;
            owned[(int)PowerupType.TimeBonus] = 0;
            save.CurrentPlayerData.UnlockedScareCards.Clear();
        });
        var manager = fixture.Manager;
        // Invulnerability is locked in this save, so once the card has been given Magnet is the
        // only candidate left and the weighted draw has a certain result.
        List<CollectableType> offered = [CollectableType.Magnet, CollectableType.Invulnerability, CollectableType.ScareCard];

        // The spacing timers start with the run: nothing before 15 s of play.
        manager.UpdatePowerupTimers(-manager.PowerupTimers[0].GetCurrentTime());
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(offered, out _));
        manager.UpdatePowerupTimers(BrinewayGameManager.kPowerupSpacingTime);

        // The first granted spawn of a player without cards is a card; every grant restarts the timers.
        Assert.True(manager.RequestMultiCollectableSpawnerSpawn(offered, out var first));
        Assert.Equal(CollectableType.ScareCard, first);
        // An immediate second request is refused because the grant has just restarted the timers.
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(offered, out _));
        manager.UpdatePowerupTimers(BrinewayGameManager.kPowerupSpacingTime);
        Assert.True(manager.RequestMultiCollectableSpawnerSpawn(offered, out var second));
        Assert.Equal(CollectableType.Magnet, second);

        // Nothing while a powerup runs, and the timers stay as they are.
        manager.UpdatePowerupTimers(BrinewayGameManager.kPowerupSpacingTime);
        fixture.Runner.CachedCollector!.StartPowerup(PowerupType.TimeBonus, 5f);
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(offered, out _));
        Assert.False(manager.CollectablesShouldBeActive());
        // A full ratio shows that the refused request did not restart the timers.
        Assert.Equal(1f, manager.PowerupTimers[0].GetCurrentRatio());
        // With the powerup ended and the timers still full, the last refusal below can only come
        // from the types on offer.
        fixture.Runner.CachedCollector!.EndCurrentPowerup();
        Assert.True(manager.CollectablesShouldBeActive());

        // Only locked types or a card alone: nothing.
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn([CollectableType.Invulnerability, CollectableType.ScareCard], out _));
    }

    [Fact]
    public void AGroupSpawnerOfferingCountSpawnsNothingAndLogs()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        // The spacing time is added first so that the timers are not what refuses the request; one
        // Count entry blocks the spawn even beside Magnet.
        manager.UpdatePowerupTimers(BrinewayGameManager.kPowerupSpacingTime);
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn([CollectableType.Magnet, CollectableType.Count], out _));
        Assert.Contains(fixture.Host.Log.Errors, static e => e.Text.StartsWith("CollectableSpawner with CollectableType.Count found in scene", StringComparison.Ordinal));
    }
}
