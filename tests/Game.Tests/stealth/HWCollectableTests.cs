/*
 * Checks how stealth pickups are taken, through three routes: a screen tap, the pull started by
 * AutoCollect or the magnet, and a click passed straight to the manager. Pickups are spawned at
 * offsets from the player, who is usually stopped first so that the distances stay as set. The
 * coin total lives in the shared GameData instance, so tests read it before acting and compare the
 * difference. RefusesPickups on the manager marks the phases in which nothing may be taken, and
 * those are reached through InPhase.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>The stealth pickups in the real scene: when they may be taken, taps, the magnet, powerups hiding each other and shadows.</summary>
public class HWCollectableTests
{
    private static int RunCoins => GameData.Instance.CurrentRunData.Coins;

    private static T Place<T>(StealthHost run, string path, Vector3 offset) where T : Component
    {
        // The offset counts from where the player is at this moment, with x pointing ahead. A
        // frame is stepped before the component is handed out, and a missing object or component
        // throws here with the path in its message instead of failing later as a null.
        var item = run.Manager.SpawnObjectAtPosition(path, run.Player.Transform.Position + offset, Quaternion.Identity, null)
            ?? throw new InvalidOperationException("Nothing spawned for " + path);
        run.Step();
        return item.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);
    }

    private static HWCoin_Tappable PlaceCoin(StealthHost run, float ahead = 3f, float up = 2.9f) =>
        Place<HWCoin_Tappable>(run, StealthPickups.TappableCoinPath, new Vector3(ahead, up, 0f));

    /// <summary>
    /// The enum's value is the index into the path table, so the order of the two has to agree.
    /// </summary>
    private static HWPowerup PlacePowerup(StealthHost run, CollectableType type, float ahead) =>
        Place<HWPowerup>(run, StealthPickups.CollectablePaths[(int)type], new Vector3(ahead, 2f, 0f));

    private static void TapOn(StealthHost run, HWCoin_Tappable coin)
    {
        // The tap zone's world position is projected onto the screen and tapped through the host's
        // input, so the tap takes the way a player's would. The coin must be in view of the main
        // camera. The zone's position can still be read once the zone is inactive, which lets a
        // test tap a taken coin again.
        var screen = run.Manager.MainEngineCamera!.WorldToScreenPoint(coin._input!.Transform.Position);
        run.Host.Tap(new Vector2(screen.X, screen.Y));
    }

    private static StealthHost Stopped(StealthHost run)
    {
        // The same run is handed back, so the caller's using statement still owns and disposes it.
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        run.Step(30);
        return run;
    }

    public static TheoryData<string> RefusingPhases => ["intro", "second chance offer", "run ended"];

    private static StealthHost InPhase(string phase)
    {
        // The intro case must stop before play begins, so it loads by another route than the other
        // two.
        if (phase == "intro")
        {
            var intro = StealthHost.LoadAndEnterRun();
            intro.StepUntil(() => intro.PlayerState is HWMainCharacterState_Intro, 300, "the player's intro");
            return intro;
        }
        var run = Stopped(StealthHost.LoadIntoPlay());
        // EndGame(false) leaves the run at the second chance offer, while EndGame(true) ends it
        // for good.
        run.Manager.EndGame(phase == "run ended");
        run.Step();
        return run;
    }

    [Theory]
    [MemberData(nameof(RefusingPhases))]
    public void Pickups_are_refused_while_the_run_takes_none(string phase)
    {
        using var run = InPhase(phase);
        Assert.True(run.Manager.RefusesPickups);
        var coin = PlaceCoin(run);
        var powerup = PlacePowerup(run, CollectableType.Magnet, 5f);
        int coins = RunCoins;

        // The coin is tried by tap and by a direct Collect call, the powerup by the manager's
        // click. A refusal must leave the pickup uncollected and in place, not use it up without
        // credit.
        TapOn(run, coin);
        run.Manager.OnCollectableClick(powerup);

        Assert.False(coin.Collect());
        Assert.False(coin.IsCollected);
        Assert.Equal(coins, RunCoins);
        Assert.False(powerup.IsCollected);
        Assert.True(powerup.SceneObject.ActiveSelf);
        Assert.Equal(PowerupType.None, run.Player.Collector!.ActivePowerupType);
    }

    /// <summary>
    /// The columns are pulled, multiplier and coins credited: the route makes no difference, and
    /// the multiplier turns 1 into 2.
    /// </summary>
    public static TheoryData<bool, bool, int> Credits => new()
    {
        { false, false, 1 },
        { false, true, 2 },
        { true, false, 1 },
        { true, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void A_coin_tapped_or_pulled_in_credits_once_and_double_with_the_coin_multiplier(bool pulled, bool multiplier, int credited)
    {
        using var run = Stopped(StealthHost.LoadIntoPlay());
        if (multiplier)
            run.Player.Collector!.StartPowerup(PowerupType.CoinMultiplier, 30f);
        // A pulled coin starts further off, at 5 units instead of 3, and the count is read before
        // either route begins.
        var coin = PlaceCoin(run, ahead: pulled ? 5f : 3f);
        int coins = RunCoins;
        if (pulled)
        {
            coin.AutoCollect();
            run.StepUntil(() => coin.IsCollected, 120, "the pulled coin to reach the player");
        }
        else
        {
            TapOn(run, coin);
        }
        Assert.True(coin.IsCollected);
        Assert.Equal(coins + credited, RunCoins);
        Assert.False(coin._modelTransform!.SceneObject.ActiveSelf);
        Assert.False(coin._input!.SceneObject.ActiveInHierarchy, "a taken coin keeps no tap zone");

        // A second tap on the same spot must leave the total alone, or one coin could be credited
        // twice.
        TapOn(run, coin);
        run.Step(10);
        Assert.Equal(coins + credited, RunCoins);
    }

    [Fact]
    public void The_magnet_pulls_a_tappable_coin_faster_and_faster_until_the_player_takes_it()
    {
        using var run = Stopped(StealthHost.LoadIntoPlay());
        var coin = PlaceCoin(run, ahead: 4.5f, up: 1.5f);
        // A coin of the stage that is not tappable serves as the control: the magnet must leave
        // its x where it was, within 0.2.
        var plain = SceneObject.FindAllOfType<HWCoin>().First();
        var plainStart = plain.Transform.Position;
        int coins = RunCoins;
        run.Player.Collector!.StartPowerup(PowerupType.Magnet, 30f);
        run.StepUntil(() => coin.IsAutoCollect, 10, "the magnet to catch the coin");
        Assert.Equal(HWCollectable.DisappearStyle.None, coin.DisappearingStyle);

        float distance = Vector3.Distance(coin.Transform.Position, run.Player.Transform.Position);
        var speeds = new List<float>();
        // Up to three frames are sampled, fewer if the coin arrives sooner, as a taken coin no
        // longer gets closer.
        for (int i = 0; i < 3 && !coin.IsCollected; i++)
        {
            run.Step();
            speeds.Add(coin.FollowSpeed);
            float now = Vector3.Distance(coin.Transform.Position, run.Player.Transform.Position);
            Assert.True(now < distance, "the coin comes closer each frame");
            distance = now;
        }
        // The list equals its sorted copy only if no speed is lower than the one before it.
        Assert.Equal(speeds.Order(), speeds);
        run.StepUntil(() => coin.IsCollected, 60, "the coin to be taken");
        Assert.False(coin.IsAutoCollect);
        Assert.Equal(coins + 1, RunCoins);
        Assert.True(Vector3.Distance(coin.Transform.Position, run.Player.Transform.Position) < HWCoin_Tappable.kCollectDistance);
        Assert.Equal(plainStart.X, plain.Transform.Position.X, 0.2f);
    }

    [Fact]
    public void A_coin_pulled_in_during_the_second_chance_offer_stays_and_can_be_tapped_after()
    {
        using var run = InPhase("second chance offer");
        // The coin starts close to the player, so the pull comes to its end within three frames
        // while the offer still stands. The refusal must also clear IsAutoCollect, leaving a coin
        // that rests and can be tapped later.
        var coin = PlaceCoin(run, ahead: 1f, up: 1f);
        coin.AutoCollect();
        run.Step(3);
        Assert.False(coin.IsCollected);
        Assert.False(coin.IsAutoCollect);

        run.Manager.AcceptSaveMe();
        run.StepUntil(() => !run.Manager.RefusesPickups, 300, "play to resume");
        // The player is stopped again once play resumes, so that the coin, moved 3 units ahead, is
        // still there when it is tapped 20 frames later.
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        int coins = RunCoins;
        coin.Transform.Position = run.Player.Transform.Position + new Vector3(3f, 2.9f, 0f);
        run.Step(20);
        TapOn(run, coin);
        Assert.True(coin.IsCollected);
        Assert.Equal(coins + 1, RunCoins);
    }

    [Fact]
    public void Taking_a_pickup_hides_the_others_and_a_powerup_met_while_another_runs_stays()
    {
        using var run = Stopped(StealthHost.LoadIntoPlay());
        var magnet = PlacePowerup(run, CollectableType.Magnet, 3f);
        var speed = PlacePowerup(run, CollectableType.SpeedBoost, 4f);
        var gone = PlacePowerup(run, CollectableType.BigCoin, 5f);
        var card = Place<HWCollectable>(run, StealthPickups.CollectablePaths[(int)CollectableType.ScareCard], new Vector3(6f, 2f, 0f));
        // One powerup is destroyed before the magnet is taken, so hiding the others has to cope
        // with an object that no longer exists; the error check at the end covers this.
        SceneObject.Destroy(gone.SceneObject);
        run.Step();

        run.Manager.OnCollectableClick(magnet);
        Assert.True(magnet.IsCollected);
        Assert.Equal(PowerupType.Magnet, run.Player.Collector!.ActivePowerupType);
        // The other powerup is hidden without being collected, so it gives no effect.
        Assert.False(speed.SceneObject.ActiveSelf);
        Assert.False(speed.IsCollected);
        Assert.True(card.SceneObject.ActiveSelf, "a card is no powerup and watches nothing");

        // The shield is spawned after the magnet has started, so it was not among those hidden.
        // Clicking it must neither take it nor replace the running magnet.
        var shield = PlacePowerup(run, CollectableType.Invulnerability, 3f);
        run.Manager.OnCollectableClick(shield);
        Assert.False(shield.IsCollected);
        Assert.True(shield.SceneObject.ActiveSelf);
        Assert.Equal(PowerupType.Magnet, run.Player.Collector.ActivePowerupType);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void A_plain_coin_without_a_model_still_credits_once()
    {
        using var run = Stopped(StealthHost.LoadIntoPlay());
        // The coin bobs about its place in its parent, so the parent carries it in and out.
        var carrier = new SceneObject("Carrier");
        var bare = new SceneObject("BareCoin") { Layer = GameLayers.Trigger };
        bare.Transform.SetParent(carrier.Transform, false);
        var body = bare.AddComponent<RigidBody>();
        // The body is kinematic and free of gravity, so only the carrier and the coin's own
        // bobbing move it, and the trigger collider reports the player's touch.
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = bare.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        var coin = bare.AddComponent<HWCoin>();
        coin.Collider = trigger;
        var inside = run.Player.Transform.Position + new Vector3(0f, 1f, 0f);
        int coins = RunCoins;
        // Each pass takes the coin 8 units away and back onto the player, with three frames at
        // both places for physics to notice. That makes three entries for one credit.
        for (int pass = 0; pass < 3; pass++)
        {
            carrier.Transform.Position = inside + new Vector3(8f, 0f, 0f);
            run.Step(3);
            carrier.Transform.Position = inside;
            run.Step(3);
        }
        Assert.True(coin.IsCollected);
        Assert.Equal(coins + 1, RunCoins);
    }

    [Fact]
    public void Laid_pickups_put_their_shadows_on_the_floor_below_them()
    {
        // TimeBonus is unlocked in the save before loading, so that the stage has a powerup it can
        // lay.
        using var run = Stopped(StealthHost.LoadIntoPlay(prepareSave: static data => HWPowerupSpawnTests.Unlocked(data, PowerupType.TimeBonus)));
        var slotted = PlacePowerup(run, CollectableType.Magnet, 3f);
        foreach (var timer in run.Manager.PowerupTimers)
            timer.UpdateTimer(15f);
        HWCoin_Tappable? laid = null;
        HWPowerup? spawned = null;
        // Floor is added up to 80 times until both kinds have turned up. Laid coins are told apart
        // by having a parent, and the powerup by not being the magnet placed by hand.
        for (int i = 0; i < 80 && (laid is null || spawned is null); i++)
        {
            run.Manager.AddFloorPath(false, false);
            run.Step();
            laid ??= SceneObject.FindAllOfType<HWCoin_Tappable>().FirstOrDefault(c => c.Transform.Parent is not null);
            spawned ??= SceneObject.FindAllOfType<HWPowerup>().FirstOrDefault(p => !ReferenceEquals(p, slotted));
        }
        Assert.NotNull(laid);
        Assert.NotNull(spawned);
        foreach (var pickup in new Component[] { laid!, spawned! })
        {
            var shadow = pickup.GetComponent<HWCollectableShadow>()!.shadow!;
            // The parent's height stands for the floor: the shadow must lie within 0.3 of it and
            // more than 0.5 below the pickup.
            var floor = pickup.Transform.Parent!.Position.Y;
            Assert.Equal(floor, shadow.Transform.Position.Y, 0.3f);
            Assert.True(pickup.Transform.Position.Y - shadow.Transform.Position.Y > 0.5f);
        }
        // The magnet placed by hand was not laid on a floor block, so its shadow keeps the default
        // local height.
        Assert.Equal(StealthPickups.DefaultShadowY, slotted.GetComponent<HWCollectableShadow>()!.shadow!.Transform.LocalPosition.Y);
    }
}
