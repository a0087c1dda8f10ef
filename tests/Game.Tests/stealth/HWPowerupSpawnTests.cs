/*
 * Tests when a powerup may be drawn for a pattern slot, which type comes out, and how the
 * resulting pickup is placed and tapped. Each run starts from a save prepared by Unlocked, which
 * decides the types that can appear at all. The draw tests push the manager's PowerupTimers
 * forward by hand, so no real seconds need to pass, and then call
 * RequestMultiCollectableSpawnerSpawn directly. The last test lets newly added floor blocks place
 * the pickup.
 */
using Zeph.Engine.Core;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>Powerups in the slots of the patterns: the timers, the exclusions, the draw and the pickup tapped up.</summary>
public class HWPowerupSpawnTests
{
    // All boosts unlocked, and a card owned from a run just played, so the card draw stays out of the way.
    internal static void Unlocked(GameData data, params PowerupType[] types)
    {
        // The list index is the PowerupType value. Level 0 marks a boost as unlocked and -1 as
        // locked, so a call without types locks them all.
        var levels = data.CurrentPlayerData.BoostUnlockLevel;
        for (int i = 0; i < levels.Count; i++)
            levels[i] = types.Contains((PowerupType)i) ? 0 : -1;
        data.CurrentPlayerData.UnlockedScareCards.Add(ScareCard.NettaBramwell);
        data.CurrentPlayerData.NumberOfGamesSinceLastCard = 0;
    }

    /// <summary>
    /// Casts 0 to 6 to CollectableType, so the draws are offered all seven of these values and any
    /// exclusion must come from the manager.
    /// </summary>
    private static readonly CollectableType[] AllTypes = [.. Enumerable.Range(0, 7).Select(static i => (CollectableType)i)];

    [Fact]
    public void Nothing_is_drawn_in_the_first_15_seconds_while_a_powerup_runs_or_without_unlocked_boosts()
    {
        using var run = StealthHost.LoadIntoPlay(prepareSave: static data => Unlocked(data, PowerupType.Magnet));
        var manager = run.Manager;
        var type = CollectableType.None;
        // Refused because the timers have only just started; type is left unused on a refusal.
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(AllTypes, ref type));
        foreach (var timer in manager.PowerupTimers)
            timer.UpdateTimer(15f);
        // The timers are ready at this point, so the running powerup is the only thing left to
        // block the draw. Ending it lets the same request succeed.
        run.Player.Collector!.StartPowerup(PowerupType.SpeedBoost, 5f);
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(AllTypes, ref type));
        run.Player.Collector.EndCurrentPowerup();

        Assert.True(manager.RequestMultiCollectableSpawnerSpawn(AllTypes, ref type));
        Assert.Equal(CollectableType.Magnet, type);
        // A successful draw sets the first six timers back to zero, which is why the request right
        // after it is refused.
        Assert.All(manager.PowerupTimers.Take(6), timer => Assert.Equal(0f, timer.GetCurrentTime()));
        Assert.False(manager.RequestMultiCollectableSpawnerSpawn(AllTypes, ref type));
    }

    [Fact]
    public void With_no_boost_unlocked_nothing_is_ever_drawn()
    {
        using var run = StealthHost.LoadIntoPlay(prepareSave: static data => Unlocked(data));
        // Past the 15 seconds needed, so a refusal here can only come from the locked boosts.
        foreach (var timer in run.Manager.PowerupTimers)
            timer.UpdateTimer(20f);
        var type = CollectableType.None;
        Assert.False(run.Manager.RequestMultiCollectableSpawnerSpawn(AllTypes, ref type));
        Assert.All(AllTypes, t => Assert.True(run.Manager.CheckConditionToDisableItemType(t)));
    }

    [Fact]
    public void The_weighted_draw_gives_only_unlocked_types_and_reaches_each_of_them()
    {
        using var run = StealthHost.LoadIntoPlay(prepareSave: static data => Unlocked(data, PowerupType.Magnet, PowerupType.SpeedBoost, PowerupType.BigCoin));
        var seen = new HashSet<CollectableType>();
        for (int i = 0; i < 60; i++)
        {
            // Each successful draw resets the timers, so they must be advanced again before the
            // next one. Sixty draws make it very unlikely, though not impossible, that an unlocked
            // type is missed.
            foreach (var timer in run.Manager.PowerupTimers)
                timer.UpdateTimer(15f);
            var type = CollectableType.None;
            Assert.True(run.Manager.RequestMultiCollectableSpawnerSpawn(AllTypes, ref type));
            seen.Add(type);
        }
        Assert.Equal(new[] { CollectableType.Magnet, CollectableType.BigCoin, CollectableType.SpeedBoost }.Order(), seen.Order());
    }

    [Fact]
    public void A_pickup_appears_in_a_slot_beyond_the_screen_and_a_tap_starts_its_powerup()
    {
        using var run = StealthHost.LoadIntoPlay(prepareSave: static data => Unlocked(data, PowerupType.Invulnerability));
        var manager = run.Manager;
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        foreach (var timer in manager.PowerupTimers)
            timer.UpdateTimer(15f);
        HWPowerup? pickup = null;
        // The player stands still, so blocks are added by hand, up to 30, until one of them brings
        // a pickup.
        for (int i = 0; i < 30 && pickup is null; i++)
        {
            manager.AddFloorPath(false, false);
            run.Step();
            pickup = SceneObject.FindFirstOfType<HWPowerup>();
        }
        Assert.NotNull(pickup);
        Assert.Equal(PowerupType.Invulnerability, pickup!.Type);
        // Single also asserts that exactly one location is marked as used.
        var slot = manager.PowerupLocations.Single(static l => l.Used);
        // A screen X greater than the width lies past the right edge, so the player does not see
        // the pickup pop up.
        Assert.True(manager.MainEngineCamera!.WorldToScreenPoint(slot.GetWorldPosition()).X > Engine.Rendering.Screen.Width);
        Assert.Same(slot.Parent, pickup.Transform.Parent);
        // The pickup takes the slot over, so the items already laid there must be switched off.
        Assert.All(slot.ExistingGameObjects, item => Assert.False(item.SceneObject.ActiveSelf));

        manager.OnCollectableClick(pickup);
        Assert.Equal(PowerupType.Invulnerability, run.Player.Collector!.ActivePowerupType);
        Assert.False(pickup.SceneObject.ActiveSelf);
    }
}
