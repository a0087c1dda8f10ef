/*
 * Exercises what happens when the runner picks things up: timed powerups and their pausing, boost
 * level lookups, coins pulled by a magnet, coin shadows and spin, and the gates that hide pickups.
 * Start builds a track host with one Collector and returns a Fixture that records the collector's
 * events as text in the order they are raised. Tests take pickups from the fixture, call the
 * collector or magnet directly instead of waiting for a collision, and step the host by frames to
 * let time pass. Disposing the fixture disposes the host.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class CollectorTests
{
    /// <summary>
    /// Must equal the time one host step advances at normal time scale, because the expected spin
    /// angles are computed from it.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// Owns the host: a test holds the fixture in a using declaration, and Dispose passes on to the
    /// host.
    /// </summary>
    private sealed class Fixture(TrackHost host, Collector collector) : IDisposable
    {
        public TrackHost Host { get; } = host;

        public Collector Collector { get; } = collector;

        public List<string> Events { get; } = [];

        /// <summary>
        /// T has to be a component the item for this type really carries, such as Powerup for
        /// Magnet or Collectable for ScareCard; the null result of a mismatch is not checked here.
        /// </summary>
        public T Pickup<T>(CollectableType type) where T : Collectable =>
            TestItems.Load(TestItems.PickupPath(type)).Instantiate().GetComponent<T>()!;

        public Coin Coin() => TestItems.Load(TestItems.CoinPath).Instantiate().GetComponent<Coin>()!;

        public void Dispose() => Host.Dispose();
    }

    private static Fixture Start()
    {
        // Filled in by the callback passed to TrackHost.Start, which has to run before the fixture
        // is built from it.
        Collector? placed = null;
        var host = TrackHost.Start(() => placed = new SceneObject("Runner").AddComponent<Collector>(), TestItems.Register);
        TestItems.SetDefaultBoosts();
        var fixture = new Fixture(host, placed!);
        var c = fixture.Collector;
        // Subscribed before any test acts, so Events holds the full sequence and tests can compare
        // the whole list, order included.
        c.OnCollectDelegate += p => fixture.Events.Add("collect " + p.CollectableType);
        c.OnPowerupStartDelegate += t => fixture.Events.Add("start " + t);
        c.OnPowerupStopDelegate += t => fixture.Events.Add("stop " + t);
        c.OnPowerupPauseDelegate += (t, p) => fixture.Events.Add("pause " + t + " " + p);
        return fixture;
    }

    [Fact]
    public void ATimedPowerupRunsForItsDurationThenStops()
    {
        using var fixture = Start();
        var magnet = fixture.Pickup<Powerup>(CollectableType.Magnet);

        fixture.Collector.Collect(magnet);

        Assert.True(magnet.IsCollected);
        Assert.Equal(PowerupType.Magnet, fixture.Collector.ActivePowerupType);
        // No frame has run since Collect, so the full eight seconds are compared without a
        // tolerance.
        Assert.Equal(8f, fixture.Collector.ActivePowerupTimer.GetTimeLeft());
        // The powerup is started before the collection is announced, so a collect listener already
        // finds it active.
        Assert.Equal(["start Magnet", "collect Magnet"], fixture.Events);

        fixture.Host.Host.Step(60 * 4);
        Assert.Equal(4f, fixture.Collector.ActivePowerupTimer.GetTimeLeft(), 2);
        // Together with the first 240 frames this makes 482, two more than the eight seconds need,
        // so rounding in the summed frame times cannot leave the timer just short of its end.
        fixture.Host.Host.Step(60 * 4 + 2);
        Assert.Equal(PowerupType.None, fixture.Collector.ActivePowerupType);
        Assert.Equal("stop Magnet", fixture.Events[^1]);
    }

    [Fact]
    public void ASecondTimedPowerupStaysOnTheTrackWhileAnInstantOneIsCollected()
    {
        using var fixture = Start();
        fixture.Collector.Collect(fixture.Pickup<Powerup>(CollectableType.Magnet));
        fixture.Host.Host.Step(60);
        float left = fixture.Collector.ActivePowerupTimer.GetTimeLeft();
        var shield = fixture.Pickup<Powerup>(CollectableType.Invulnerability);
        var bigCoin = fixture.Pickup<Powerup>(CollectableType.BigCoin);

        // Only one timed powerup runs at a time. The shield is refused outright: it stays
        // uncollected, raises no event and leaves the magnet's timer as it was. The big coin
        // starts nothing, so it can be collected meanwhile.
        fixture.Collector.Collect(shield);
        fixture.Collector.Collect(bigCoin);

        Assert.False(shield.IsCollected);
        Assert.True(bigCoin.IsCollected);
        Assert.Equal(PowerupType.Magnet, fixture.Collector.ActivePowerupType);
        Assert.Equal(left, fixture.Collector.ActivePowerupTimer.GetTimeLeft());
        Assert.Equal(["start Magnet", "collect Magnet", "collect BigCoin"], fixture.Events);

        // Ending a type that is not the active one has no effect. Once the magnet itself is ended,
        // the same shield object that was refused above can be collected.
        fixture.Collector.EndPowerup(PowerupType.Invulnerability);
        Assert.Equal(PowerupType.Magnet, fixture.Collector.ActivePowerupType);
        fixture.Collector.EndPowerup(PowerupType.Magnet);
        fixture.Collector.Collect(shield);
        Assert.True(shield.IsCollected);
        Assert.Equal(PowerupType.Invulnerability, fixture.Collector.ActivePowerupType);
    }

    [Fact]
    public void PausingWithNoPowerupRunningLeavesTheCollectorUnpaused()
    {
        using var fixture = Start();
        fixture.Collector.Pause(true);
        Assert.False(fixture.Collector.Paused);

        // The earlier pause request was not remembered: the four-second boost loses half a second
        // in 30 frames and stands at 3.5.
        fixture.Collector.Collect(fixture.Pickup<Powerup>(CollectableType.SpeedBoost));
        fixture.Host.Host.Step(30);
        Assert.Equal(3.5f, fixture.Collector.ActivePowerupTimer.GetTimeLeft(), 2);
        Assert.DoesNotContain(fixture.Events, e => e.StartsWith("pause", StringComparison.Ordinal));
    }

    [Fact]
    public void APausedPowerupStandsStillAndItsPauseEndsWithIt()
    {
        using var fixture = Start();
        fixture.Collector.Collect(fixture.Pickup<Powerup>(CollectableType.Magnet));
        fixture.Collector.Pause(true);
        // Repeating the pause raises no second event, which Assert.Single checks below.
        fixture.Collector.Pause(true);
        fixture.Host.Host.Step(60);
        Assert.Equal(8f, fixture.Collector.ActivePowerupTimer.GetTimeLeft());
        Assert.Single(fixture.Events, "pause Magnet True");

        // Ending the powerup also clears the pause. Were it kept, the next boost would stand at 4
        // after 60 frames instead of 3.
        fixture.Collector.EndCurrentPowerup();
        Assert.False(fixture.Collector.Paused);

        fixture.Collector.Collect(fixture.Pickup<Powerup>(CollectableType.SpeedBoost));
        fixture.Host.Host.Step(60);
        Assert.Equal(3f, fixture.Collector.ActivePowerupTimer.GetTimeLeft(), 2);
    }

    /// <summary>
    /// An owned level of -1 gives the same duration as level 0 and logs no error, unlike a negative
    /// level passed straight to the lookups.
    /// </summary>
    [Theory]
    [InlineData(-1, 8f)]
    [InlineData(0, 8f)]
    [InlineData(1, 12f)]
    public void TheOwnedBoostLevelSetsTheDuration(int owned, float duration)
    {
        using var fixture = Start();
        GameData.Instance.CurrentPlayerData.BoostUnlockLevel[(int)PowerupType.Magnet] = owned;
        Assert.Equal(duration, fixture.Pickup<Powerup>(CollectableType.Magnet).Duration);
        Assert.Empty(fixture.Host.Host.Errors());
    }

    /// <summary>
    /// A level outside the table falls back to the nearest one it has: 7 reads the magnet's level 1
    /// (12 seconds) and -3 its level 0 (8 seconds). Count is no powerup with a row of its own, so
    /// its lookups give zero.
    /// </summary>
    [Theory]
    [InlineData(PowerupType.Magnet, 7, 12f, 1f, 1)]
    [InlineData(PowerupType.Magnet, -3, 8f, 0f, 0)]
    [InlineData(PowerupType.CoinMultiplier, 1, 10f, 40f, 400)]
    [InlineData(PowerupType.Count, 0, 0f, 0f, 0)]
    public void BoostLookupsOutsideTheTableAreRangeCheckedAndLogged(PowerupType type, int level, float duration, float param2, int param1)
    {
        using var fixture = Start();
        Assert.Equal(duration, Powerup.GetPowerupDuration(type, level));
        Assert.Equal(param2, Powerup.GetFloatParam2(type, level));
        Assert.Equal(param1, Powerup.GetIntParam1(type, level));
        // One error for each of the three lookups above, so the fallback never goes unreported.
        Assert.Equal(3, fixture.Host.Host.Errors().Count);
    }

    [Fact]
    public void HackPowerupStartsTheOwnedLevelOnlyWhenNoneRuns()
    {
        using var fixture = Start();
        fixture.Collector.HackPowerup(PowerupType.CoinMultiplier);
        Assert.Equal(10f, fixture.Collector.ActivePowerupTimer.GetTimeLeft());
        // Ignored because the multiplier is still running; no pickup object is involved in either
        // call.
        fixture.Collector.HackPowerup(PowerupType.SpeedBoost);
        Assert.Equal(PowerupType.CoinMultiplier, fixture.Collector.ActivePowerupType);
    }

    [Fact]
    public void TheMagnetPullsPlainCoinsOnly()
    {
        using var fixture = Start();
        var magnet = new SceneObject("Magnet").AddComponent<CoinVaccum>();
        magnet.Transform.Position = new Vector3(0f, 1f, 0f);
        var coin = fixture.Coin();
        coin.Transform.Position = new Vector3(0f, 1f, 3f);
        var pickup = fixture.Pickup<Powerup>(CollectableType.Magnet);
        pickup.Transform.Position = new Vector3(0f, 1f, 3f);

        // Colliders are handed over directly, so the outcome does not hang on physics overlaps.
        // The powerup's collider is accepted as an argument but does not set it moving.
        magnet.Attract(coin.GetComponent<Collider>());
        magnet.Attract(pickup.GetComponent<Collider>());
        // Half a second leaves the coin still in flight; the further 60 frames below let it arrive
        // at exactly the magnet's position.
        fixture.Host.Host.Step(30);

        Assert.Equal(Coin.State.GoingToTransform, coin.CurrentState);
        Assert.True(coin.Transform.Position.Z < 3f);
        Assert.Equal(3f, pickup.Transform.Position.Z);
        fixture.Host.Host.Step(60);
        Assert.Equal(magnet.Transform.Position, coin.Transform.Position);
        // The coin ends at height 1, yet its shadow stays at ground height instead of travelling
        // up with it.
        Assert.Equal(0.01f, coin.ShadowTransform!.Position.Y, 4);
    }

    /// <summary>
    /// In the fourth row the coin starts at height 3, drops to 1 and is carried by its parent to 5,
    /// with the shadow expected at 0.01 throughout. In the third row the coin ends at -0.7, below
    /// its own shadow.
    /// </summary>
    public static TheoryData<float, float, float, float> CoinMoves => new()
    {
        // start height, then a jump of the coin itself, then of its parent; the parent's turn about Y (its world
        // pose then reads back a few ulps off what was written)
        { 0.8f, 0f, 0f, 0f },
        { 0.8f, 2.5f, 0f, 0f },
        { 0.8f, 0f, -1.5f, 0f },
        { 3f, -2f, 4f, 0f },
        { 0.8f, 0f, 0f, 37f },
        { 3f, -2f, 4f, 123f },
    };

    [Theory]
    [MemberData(nameof(CoinMoves))]
    public void ACoinShadowStaysOnTheGroundUnderItWhetherTheCoinRestsOrMoves(float height, float coinJump, float parentJump, float parentTurn)
    {
        using var fixture = Start();
        var holder = new SceneObject("Holder");
        holder.Transform.Rotation = Quaternion.Euler(0f, parentTurn, 0f);
        holder.Transform.Position = new Vector3(7.3f, 0.2f, -11.9f);
        var coin = fixture.Coin();
        coin.Transform.SetParent(holder.Transform, false);
        // Set in world space after parenting, so height is measured from the ground and not from
        // the holder, which sits at 0.2 and may be turned.
        coin.Transform.Position = new Vector3(1f, height, 5f);
        var shadow = coin.ShadowTransform!;

        void assertGrounded(string when)
        {
            var c = coin.Transform.Position;
            var s = shadow.Position;
            // The small tolerance absorbs the rounding of a world position that passes through a
            // turned parent.
            Assert.True(MathF.Abs(s.Y - 0.01f) < 1e-4f && MathF.Abs(s.X - c.X) < 1e-4f && MathF.Abs(s.Z - c.Z) < 1e-4f,
                $"{when}: shadow {s} under coin {c}");
        }

        fixture.Host.Host.Step(3);
        assertGrounded("resting");
        coin.Transform.Position += new Vector3(0.5f, coinJump, 0f);
        fixture.Host.Host.Step();
        assertGrounded("after the coin moved");
        holder.Transform.Position += new Vector3(0f, parentJump, -2f);
        fixture.Host.Host.Step();
        assertGrounded("after its parent moved");
        // Lets the shadow settle after the last move before its local position is recorded.
        fixture.Host.Host.Step(2);
        var rested = shadow.LocalPosition;
        fixture.Host.Host.Step(20);
        assertGrounded("spinning in place");
        // Compared exactly: while the coin only spins, its shadow must not creep by even a
        // rounding error from frame to frame.
        Assert.Equal(rested, shadow.LocalPosition);
    }

    public static TheoryData<bool, float> CoinSpins => new()
    {
        // spins its model or, without one, itself; the coin's tilt about Z
        { true, 0f },
        { true, 35f },
        { false, 0f },
        { false, 35f },
    };

    [Theory]
    [MemberData(nameof(CoinSpins))]
    public void ACoinModelSpinsAboutTheCoinsUpAtItsRate(bool withModel, float tilt)
    {
        using var fixture = Start();
        var coin = fixture.Coin();
        var model = coin.Transform.Find("Model")!;
        // With no model assigned the coin turns itself, and the model follows as its child, so the
        // same expected rotation holds in both cases.
        coin.ModelTransform = withModel ? model : null;
        coin.Transform.Position = new Vector3(0f, 1f, 4f);
        coin.Transform.Rotation = Quaternion.Euler(0f, 0f, tilt);
        model.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var start = coin.Transform.Rotation;
        const int frames = 30;

        // One frame is run alone so the shadow is in place before it is recorded; the remaining 29
        // bring the total to 30.
        fixture.Host.Host.Step();
        var shadowStart = coin.ShadowTransform!.Position;
        fixture.Host.Host.Step(frames - 1);

        float turned = Coin.kRotationSpeed * FrameTime * frames * EngineMath.Rad2Deg;
        // The order matters: the coin's tilt first, then the spin about its own up axis, then the
        // model's resting 90 degrees. With a 35 degree tilt, a spin about the world's up would
        // give another result.
        var expected = start * Quaternion.AngleAxis(turned, Vector3.Up) * Quaternion.Euler(90f, 0f, 0f);
        Assert.True(Quaternion.Angle(expected, model.Rotation) < 0.05f, $"model at {model.Rotation}, expected {expected}");
        // Only a separate model leaves the coin's own rotation untouched, so these checks do not
        // apply when the coin itself spins.
        if (withModel)
        {
            Assert.True(Quaternion.Angle(start, coin.Transform.Rotation) < 1e-3f, "the coin itself turned");
            Assert.Equal(shadowStart, coin.ShadowTransform.Position);
        }
    }

    [Fact]
    public void ACoinTurnsByEachFramesOwnTimeAndStandsStillWhilePaused()
    {
        using var fixture = Start();
        var coin = fixture.Coin();
        var model = coin.Transform.Find("Model")!;
        coin.ModelTransform = model;
        model.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        coin.Transform.Position = new Vector3(0f, 1f, 4f);
        fixture.Host.Host.Step();

        float expected = 0f;
        float Turned() => Quaternion.Angle(Quaternion.Euler(90f, 0f, 0f), model.LocalRotation);
        // The step above has already turned the model a little, so later angles are measured from
        // here.
        float before = Turned();
        // The turn accumulates across the scales: four frames at 1, 0.5, 0 and 0.25 add up to that
        // of seven full frames, and the four at 0 must add nothing.
        foreach (float scale in new[] { 1f, 0.5f, 0f, 0.25f })
        {
            EngineTime.TimeScale = scale;
            fixture.Host.Host.Step(4);
            expected += 4 * Coin.kRotationSpeed * FrameTime * scale * EngineMath.Rad2Deg;
            Assert.Equal(before + expected, Turned(), 1);
        }
        // The time scale is static and not tied to this coin, so it is put back to normal at the
        // end.
        EngineTime.TimeScale = 1f;
    }

    [Fact]
    public void ACoinHiddenByTheGateWhileFlyingStopsAndForgetsItsCollection()
    {
        using var fixture = Start();
        var magnet = new SceneObject("Magnet").AddComponent<CoinVaccum>();
        var coin = fixture.Coin();
        coin.Transform.Position = new Vector3(0f, 0f, 10f);
        magnet.Attract(coin.GetComponent<Collider>());
        fixture.Host.Host.Step(10);
        // Marks the coin as collected in mid-flight, so the gate has both a movement and a
        // collected flag to clear.
        coin.SetCollected(true);
        var stopped = coin.Transform.Position;

        bool shown = false;
        // The gate reads the captured variable on each call, so changing shown later opens it
        // without assigning a new delegate.
        Coin.CoinsActiveDelegate = () => shown;
        fixture.Host.Host.Step(2);
        Assert.Equal(Coin.State.Idle, coin.CurrentState);
        Assert.False(coin.IsCollected);
        Assert.All(coin.CachedRenderers, r => Assert.False(r.Enabled));

        shown = true;
        fixture.Host.Host.Step(5);
        Assert.All(coin.CachedRenderers, r => Assert.True(r.Enabled));
        var shownAt = coin.Transform.Position;
        // The coin reappears near where it was hidden, not at the magnet ten units away.
        Assert.True((shownAt - stopped).Magnitude < 1f);
        // Reopening the gate must not resume the flight: the coin stays put and idle for another
        // half second.
        fixture.Host.Host.Step(30);
        Assert.Equal(shownAt, coin.Transform.Position);
        Assert.Equal(Coin.State.Idle, coin.CurrentState);
    }

    [Fact]
    public void ACollectablesGateThatRefusedOnceKeepsThePickupHiddenUntilReinit()
    {
        using var fixture = Start();
        var shield = fixture.Pickup<Powerup>(CollectableType.Invulnerability);
        bool open = false;
        Collectable.CollectablesActiveDelegate = () => open;
        fixture.Host.Host.Step(2);
        Assert.All(shield.CachedColliders, c => Assert.False(c.Enabled));

        // Unlike a coin, a pickup the gate has refused does not return when the gate opens; its
        // renderers stay off until Reinit lets the gate be asked again.
        open = true;
        fixture.Host.Host.Step(3);
        Assert.All(shield.CachedRenderers, r => Assert.False(r.Enabled));

        shield.GetComponent<Spawnable>()!.Reinit();
        fixture.Host.Host.Step(2);
        Assert.All(shield.CachedRenderers, r => Assert.True(r.Enabled));
        Assert.All(shield.CachedColliders, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void APickupCollectedAgainOrMissingDoesNothing()
    {
        using var fixture = Start();
        var card = fixture.Pickup<Collectable>(CollectableType.ScareCard);
        fixture.Collector.Collect(card);
        fixture.Collector.Collect(card);
        // The cast selects the Collectable overload, since Collect also takes HWCollectable and a
        // bare null would not say which is meant.
        fixture.Collector.Collect((Collectable?)null);
        Assert.Equal(["collect ScareCard"], fixture.Events);
        // A scare card is collected without starting any powerup.
        Assert.Equal(PowerupType.None, fixture.Collector.ActivePowerupType);
    }

    [Fact]
    public void AStealthPowerupStartsOnlyWhenItsOwnCollectAccepts()
    {
        using var fixture = Start();
        var accepted = new SceneObject("HWMagnet").AddComponent<HWPowerup>();
        accepted._type = PowerupType.Magnet;
        var hwEvents = new List<HWCollectable>();
        // These pickups are announced through their own delegate with the object itself, not
        // through the one that feeds fixture.Events.
        fixture.Collector.OnCollectDelegateHW += hwEvents.Add;

        fixture.Collector.Collect(accepted);

        Assert.True(accepted.IsCollected);
        Assert.Equal(PowerupType.Magnet, fixture.Collector.ActivePowerupType);
        Assert.Equal([accepted], hwEvents);

        var second = new SceneObject("HWShield").AddComponent<HWPowerup>();
        second._type = PowerupType.Invulnerability;
        // The magnet is still running, so the second pickup refuses and stays uncollected, the
        // same rule as for ordinary timed powerups.
        fixture.Collector.Collect(second);
        Assert.False(second.IsCollected);
    }
}
