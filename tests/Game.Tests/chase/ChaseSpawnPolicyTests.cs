/*
 * Drives the manager's answers to spawn requests and visibility questions on a loaded stage 3 run.
 * A pickup request passes through several gates (end of run, running powerup, unlock level,
 * cooldown) before a type is picked by weight, so the tests open the other gates first and then
 * close the one they examine. Unlock levels live in the shared GameData and cooldowns in the
 * manager, which is why the helpers set them up before a request. Random outcomes are checked by
 * counting many draws against a wide range.
 */
using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>What the chase lets the track place: obstacles by chance, pickups under cooldown and unlock gates.</summary>
public class ChaseSpawnPolicyTests
{
    private static readonly List<CollectableType> s_all = [.. Enumerable.Range(0, 7).Select(static i => (CollectableType)i)];

    /// <summary>
    /// One 15 s step runs out the cooldowns, so a refusal after it must have another cause.
    /// </summary>
    private static void CoolDown(ChasePudgeGameManager manager) => manager.UpdatePowerupTimers(15f);

    /// <summary>
    /// Writes the whole list, 0 for a listed type and -1 for the others; called without arguments
    /// it locks them all.
    /// </summary>
    private static void Unlock(params CollectableType[] types)
    {
        var levels = GameData.Instance.CurrentPlayerData.BoostUnlockLevel;
        for (int i = 0; i < levels.Count; i++)
            levels[i] = types.Contains((CollectableType)i) ? 0 : -1;
    }

    [Fact]
    public void ObstaclesFollowTheStageChanceAndNothingAppearsInTheLastStretch()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var manager = chase.Manager;
        // At a chance of 0.5, 1000 requests give about 500 with a standard deviation near 16. The
        // range of 420 to 580 is five deviations wide on both sides, so a chance failure is very
        // unlikely.
        ChasePudgeGameManager_Data.GetDifficultyLevel(3)!.ObstacleSpawnPercent = 0.5f;
        int placed = Enumerable.Range(0, 1000).Count(_ => manager.RequestSpawnableSpawn(ItemType.Obstacle));
        Assert.InRange(placed, 420, 580);
        Assert.True(manager.RequestSpawnableSpawn(ItemType.Coin));
        Assert.True(manager.RequestSpawnableSpawn(ItemType.Powerup));
        manager.IsNearEndGame = true;
        Assert.False(manager.RequestSpawnableSpawn(ItemType.Coin));
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(s_all, out _));
        Assert.True(TrackGenerator.Instance!.IsNoEndingBlockDisabled);
    }

    [Fact]
    public void APickupIsPlacedOncePerFifteenSecondsOfUnlockedCooledDownTypes()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var manager = chase.Manager;
        GameData.Instance.CurrentRunData.ScareCardWon = ScareCard.NettaBramwell;
        Unlock(CollectableType.SpeedBoost);
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(s_all, out _), "the first 15 s place nothing");
        CoolDown(manager);
        // Magnet is offered but locked, which leaves SpeedBoost as the one possible choice and
        // makes the random pick predictable.
        Assert.True(manager.RequestMultiCollectableSpawnerSpawn([CollectableType.Magnet, CollectableType.SpeedBoost], out var chosen));
        Assert.Equal(CollectableType.SpeedBoost, chosen);
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(s_all, out _), "the placement restarts the cooldowns");

        CoolDown(manager);
        Unlock();
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(s_all, out _));
        // A ratio of 1 is a timer that has run out. The refused request above must leave the
        // timers there, since a restart would delay the next pickup for nothing.
        Assert.All(manager.PowerupTimers.Take(6), t => Assert.Equal(1f, t.GetCurrentRatio()));

        Unlock(CollectableType.Magnet);
        // Magnet is now unlocked and cooled down, so the running powerup is what blocks the
        // request.
        chase.Player.CachedCollector!.StartPowerup(PowerupType.Invulnerability, 5f);
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(s_all, out _), "nothing while a powerup runs");
    }

    [Fact]
    public void AMisconfiguredSpawnerIsReported()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        // One Count entry refuses the request even though the list also holds a real type.
        Assert.False(chase.Manager.RequestMultiCollectableSpawnerSpawn([CollectableType.Magnet, CollectableType.Count], out _));
        Assert.Contains(chase.Host.Errors(), e => e.StartsWith("CollectableSpawner with CollectableType.Count found in scene"));
    }

    [Fact]
    public void TheWeightedPickTakesTheFirstTypeWhoseRunningSumReachesTheDraw()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        int[] weights = [100, 100, 100, 100, 100, 100, 0];
        List<CollectableType> two = [CollectableType.Magnet, CollectableType.TimeBonus];
        // 101 of 200 draws make about 1010 of 2000 picks, with a standard deviation near 22; the
        // bounds sit about five deviations away.
        int first = Enumerable.Range(0, 2000).Count(_ => ChasePudgeGameManager.PickWeighted(two, weights) == CollectableType.Magnet);
        // r from 0 to 199: the first type for r up to 100, 101 of the 200 draws.
        Assert.InRange(first, 900, 1120);
        Assert.Equal(CollectableType.BigCoin, ChasePudgeGameManager.PickWeighted([CollectableType.BigCoin], weights));
    }

    [Fact]
    public void CoinsHideWhileRidingOrOnceTheRunIsDecidedAndPickupsAlsoWhileAPowerupRuns()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var manager = chase.Manager;
        var flags = chase.Control.StatusFlags;
        Assert.True(manager.CoinsShouldBeActive());
        Assert.True(manager.CollectablesShouldBeActive());
        chase.Player.CachedCollector!.StartPowerup(PowerupType.Magnet, 5f);
        Assert.False(manager.CollectablesShouldBeActive());
        Assert.True(manager.CoinsShouldBeActive());
        chase.Player.CachedCollector.EndCurrentPowerup();
        flags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        Assert.False(manager.CoinsShouldBeActive());
        Assert.False(manager.CollectablesShouldBeActive());
        // Riding has to be cleared first, because it hides pickups too and would mask that the end
        // transition hides coins alone.
        flags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        flags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition);
        Assert.False(manager.CoinsShouldBeActive());
        Assert.True(manager.CollectablesShouldBeActive());
    }
}
