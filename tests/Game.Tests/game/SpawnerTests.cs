/*
 * Checks the spawners that place pooled items on a track block when it is laid and give them back
 * when it leaves. Start opens a track with one kind of block and none laid; Lay then lays a block,
 * which runs Preload and Reinit on its spawners, and RemoveFirstBlock takes it away. Tests read
 * the spawners' mo_SpawnedObject and the pool's used counts to see what is lent. The static
 * CanSpawnRequest hooks decide what may be placed, so a test that cares about the first placement
 * sets them before Lay.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class SpawnerTests
{
    private sealed class Fixture(TrackHost host, TrackGenerator generator) : IDisposable
    {
        public TrackHost Host { get; } = host;

        public TrackGenerator Generator { get; } = generator;

        public ComponentPool<Spawnable> Pool => ComponentPool<Spawnable>.Instance!;

        /// <summary>
        /// Count is itself a member of the enum but not a pickup, so it is filtered out before the
        /// templates are loaded.
        /// </summary>
        public int UsedPickups() => Enum.GetValues<CollectableType>().Where(t => t < CollectableType.Count)
            .Sum(t => Pool.GetUsedCount(TestItems.Load(TestItems.PickupPath(t))));

        public int UsedCoins() => Pool.GetUsedCount(TestItems.Load(TestItems.CoinPath));

        public PathComponent Lay() => Generator.SpawnNextElement(false)!;

        public void Dispose() => Host.Dispose();
    }

    private static Fixture Start()
    {
        TrackGenerator? placed = null;
        var host = TrackHost.Start(() => placed = TestBlocks.PlaceGenerator([TestItems.SpawnyBlockPath]), TestItems.Register);
        var generator = placed!;
        // The generator has a single kind of block, which tests lay again after removing it, so no
        // other blocks may be required in between.
        generator.mi_MinimalBlockCountBeforeRepet = 0;
        TestBlocks.Load(generator);
        // Set before InitLevel so that no blocks are laid at the start; the first Lay then gives
        // the first block, which is also the one RemoveFirstBlock takes.
        generator.mi_InitialBlockToSpawnCount = 0;
        generator.InitLevel(1, 0);
        return new Fixture(host, generator);
    }

    /// <summary>
    /// Accepts the given kind whatever the offered list holds. The tests wrap it in lambdas to bind
    /// that kind, with the signature the hook needs.
    /// </summary>
    private static bool Choose(CollectableType type, List<CollectableType> types, out CollectableType chosen)
    {
        chosen = type;
        return true;
    }

    [Fact]
    public void ALaidBlockPlacesItsObjectsAndGivesThemBackWhenItLeaves()
    {
        using var fixture = Start();
        MultiCollectableSpawner.CanSpawnRequest = (List<CollectableType> types, out CollectableType chosen) => Choose(CollectableType.Invulnerability, types, out chosen);

        var block = fixture.Lay();

        var coinSpawner = block.CachedGameObject.GetComponentsInChildren<SimpleObjectSpawner>()
            .Single(s => s.CachedGameObject.Name == "CoinSpawner");
        Assert.True(coinSpawner.mo_SpawnedObject.IsAlive());
        Assert.Same(coinSpawner.Transform, coinSpawner.mo_SpawnedObject!.Transform.Parent);
        Assert.True(coinSpawner.mo_SpawnedObject.CachedGameObject.ActiveSelf);
        Assert.Equal(3, fixture.UsedCoins());
        // Preload and reinit both asked the multi spawner: one pickup only.
        Assert.Equal(1, fixture.UsedPickups());
        var multi = block.CachedGameObject.GetComponentInChildren<MultiCollectableSpawner>()!;
        // The index is the position in the spawner's own list of kinds, which is Magnet,
        // Invulnerability, ScareCard; Invulnerability is therefore 1.
        Assert.Equal(1, multi.ItemIndex);

        fixture.Generator.RemoveFirstBlock();

        Assert.Equal(0, fixture.UsedPickups());
        Assert.False(coinSpawner.mo_SpawnedObject.IsAlive() && coinSpawner.mo_SpawnedObject.CachedGameObject.ActiveSelf);
        Assert.Null(coinSpawner.mo_SpawnedObject);
        // The count falls from 3 to 2: the coin of CoinSpawner goes back to the pool, while the
        // other two stay lent.
        Assert.Equal(2, fixture.UsedCoins());
    }

    [Fact]
    public void AReusedBlockRaisesOnSpawnBeforeItsSpawnersAndOnUnspawnBeforeGivingThemBack()
    {
        using var fixture = Start();
        var block = fixture.Lay();
        // The handlers are added after the first Lay, so the list records only the removal and the
        // second laying.
        var events = new List<string>();
        block.OnSpawn += () => events.Add("block spawn");
        block.OnUnspawn += () => events.Add("block unspawn");
        var coin = block.CachedGameObject.GetComponentsInChildren<SimpleObjectSpawner>().Single(s => s.CachedGameObject.Name == "CoinSpawner").mo_SpawnedObject!;
        coin.ReinitCallbacks += () => events.Add("coin reinit");
        coin.UnspawnCallbacks += () => events.Add("coin unspawn");

        fixture.Generator.RemoveFirstBlock();
        var again = fixture.Lay();

        Assert.Same(block, again);
        // The coin is reinitialised twice because both Preload and Reinit of its spawner pass
        // through it. That its handlers still fire also shows that the pool lent the same coin
        // again.
        Assert.Equal(["block unspawn", "coin unspawn", "block spawn", "coin reinit", "coin reinit"], events);
    }

    [Fact]
    public void ReinitTwiceReusesThePlacedObject()
    {
        using var fixture = Start();
        var block = fixture.Lay();
        var spawner = block.CachedGameObject.GetComponentsInChildren<SimpleObjectSpawner>().Single(s => s.CachedGameObject.Name == "CoinSpawner");
        var placed = spawner.mo_SpawnedObject;
        int coins = fixture.UsedCoins();

        spawner.Reinit();
        spawner.Reinit();

        // Reinit keeps an object that is already placed, so neither call takes another coin from
        // the pool.
        Assert.Same(placed, spawner.mo_SpawnedObject);
        Assert.Equal(coins, fixture.UsedCoins());
    }

    [Fact]
    public void ARefusedItemIsDeactivatedButStaysLentUntilTheBlockLeaves()
    {
        using var fixture = Start();
        // This hook is asked with the item's type, and here it refuses coins only.
        SimpleObjectSpawnable.CanSpawnRequest = type => type != ItemType.Coin;
        var block = fixture.Lay();
        var spawner = block.CachedGameObject.GetComponentsInChildren<SimpleObjectSpawner>().Single(s => s.CachedGameObject.Name == "CoinSpawner");

        Assert.True(spawner.mo_SpawnedObject.IsAlive());
        Assert.False(spawner.mo_SpawnedObject!.CachedGameObject.ActiveSelf);
        // The count is the same as for an accepted coin: a refusal switches the object off but
        // does not give it back.
        Assert.Equal(3, fixture.UsedCoins());

        SimpleObjectSpawnable.CanSpawnRequest = _ => true;
        // Reinit asks the hook again, so the coin already held is switched on without a new one
        // being lent.
        spawner.Reinit();
        Assert.True(spawner.mo_SpawnedObject.CachedGameObject.ActiveSelf);
    }

    [Fact]
    public void TheRandomOffsetStaysWithinItsHalfExtentAndIsDrawnAgainEachReinit()
    {
        using var fixture = Start();
        var block = fixture.Lay();
        var spawner = block.CachedGameObject.GetComponentsInChildren<SimpleObjectSpawner>().Single(s => s.CachedGameObject.Name == "CoinSpawner");
        var coin = spawner.mo_SpawnedObject!;
        // Read before the offset is set, so this is the position around which the draws must stay.
        var authored = coin.CachedTransform.LocalPosition;
        coin._offsetRandomSpawnPosition = new Vector3(1f, 0f, 2f);

        var positions = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            // Each draw has to start from the authored position. If it started from the previous
            // one, twenty offsets would add up and could leave the range.
            coin.Reinit();
            positions.Add(coin.CachedTransform.LocalPosition);
        }

        Assert.All(positions, p =>
        {
            Assert.InRange(p.X - authored.X, -1f, 1f);
            Assert.InRange(p.Z - authored.Z, -2f, 2f);
            Assert.Equal(authored.Y, p.Y);
        });
        // More than 10 different positions out of 20 show that the offset is drawn anew and not
        // kept from the first call.
        Assert.True(positions.Distinct().Count() > 10);
        // A distance above 1 shows that the 2 is a half extent. As a full width it would keep Z
        // within 1 of the authored position.
        Assert.Contains(positions, p => MathF.Abs(p.Z - authored.Z) > 1f);
    }

    [Fact]
    public void ARefusingHookPlacesNothingAndKeepsThePreviousChild()
    {
        using var fixture = Start();
        MultiCollectableSpawner.CanSpawnRequest = (List<CollectableType> types, out CollectableType chosen) => Choose(CollectableType.ScareCard, types, out chosen);
        var block = fixture.Lay();
        var multi = block.CachedGameObject.GetComponentInChildren<MultiCollectableSpawner>()!;
        Assert.Equal(2, multi.ItemIndex);
        Assert.Equal([CollectableType.Magnet, CollectableType.Invulnerability, CollectableType.ScareCard], multi.CollectableSpawnerTypes);

        MultiCollectableSpawner.CanSpawnRequest = (List<CollectableType> types, out CollectableType chosen) =>
        {
            // The hook names a kind but returns false, so the kind must be ignored; otherwise the
            // index would change from 2 to 0.
            chosen = CollectableType.Magnet;
            return false;
        };
        multi.Spawn();

        Assert.Equal(2, multi.ItemIndex);
        Assert.Equal(1, fixture.UsedPickups());
        // The earlier pickup is still held by its child spawner, so a refusal does not release it.
        Assert.True(multi.CollectableSpawners[2].mo_SpawnedObject.IsAlive());
    }

    [Fact]
    public void TheLastHandlerAddedAnswersAndTheChildBeforeIsReleased()
    {
        using var fixture = Start();
        MultiCollectableSpawner.CanSpawnRequest = (List<CollectableType> types, out CollectableType chosen) => Choose(CollectableType.Magnet, types, out chosen);
        var block = fixture.Lay();
        var multi = block.CachedGameObject.GetComponentInChildren<MultiCollectableSpawner>()!;
        Assert.Equal(0, multi.ItemIndex);

        // Calling a combined delegate runs the handlers in order, and the result and out value of
        // the last one remain. The first still says Magnet, but ScareCard is what the spawner
        // sees.
        MultiCollectableSpawner.CanSpawnRequest += (List<CollectableType> types, out CollectableType chosen) => Choose(CollectableType.ScareCard, types, out chosen);
        multi.Spawn();

        Assert.Equal(2, multi.ItemIndex);
        Assert.Null(multi.CollectableSpawners[0].mo_SpawnedObject);
        // Still one: the Magnet child gives back its pickup when the ScareCard child places its
        // own.
        Assert.Equal(1, fixture.UsedPickups());
    }

    [Fact]
    public void WithoutAHookNoKindIsChosenAndTheMissingChildIsLogged()
    {
        using var fixture = Start();
        var block = fixture.Lay();
        Assert.Equal(0, fixture.UsedPickups());
        // With no hook the kind stays at Count, which has no child spawner; that is why the
        // message ends in "Count" and the index below is -1.
        Assert.True(fixture.Host.Host.Log.Contains("Could not find type children to spawn Count\n"));
        Assert.Equal(-1, block.CachedGameObject.GetComponentInChildren<MultiCollectableSpawner>()!.ItemIndex);
    }

    [Fact]
    public void ASpawnerWithoutTemplateLogsAndOneOfTheWrongTypeIsAnError()
    {
        using var fixture = Start();
        var empty = new SceneObject("Empty").AddComponent<SimpleObjectSpawner>();
        empty.Preload();
        Assert.True(fixture.Host.Host.Log.Contains("Spawner Empty has no template to spawn"));
        Assert.Null(empty.mo_SpawnedObject);

        var wrong = new SceneObject("Wrong").AddComponent<SimpleObjectSpawner>();
        // This template carries a ModelPattern, not the SimpleObjectSpawnable that the spawner
        // needs, so Preload must report an error and place nothing.
        wrong.mo_Prefab = TestItems.Load(TestItems.PatternPath);
        wrong.Preload();
        Assert.Null(wrong.mo_SpawnedObject);
        Assert.Contains(fixture.Host.Host.Errors(), e => e.Contains("Spawner Wrong", StringComparison.Ordinal) && e.Contains("SimpleObjectSpawnable", StringComparison.Ordinal));
    }

    [Fact]
    public void APatternPreloadsItsSpawnersAndLogsAMissingOne()
    {
        using var fixture = Start();
        var pattern = TestItems.Load(TestItems.PatternPath).Instantiate().GetComponent<ModelPattern>()!;
        Assert.True(pattern.IsSpawnersInChildren());
        // A null put into the list by hand must be logged by Preload without keeping the real
        // spawners from being filled.
        pattern.mto_SimpleObjectSpawners.Add(null);
        pattern.Preload();

        Assert.All(pattern.SimpleObjectSpawners.Where(s => s is not null), s => Assert.True(s!.mo_SpawnedObject.IsAlive()));
        Assert.Contains("Null simpleObjectSpawner reference on object :Pattern", fixture.Host.Host.Errors());
        pattern.CleanupSimpleSpawners();
        Assert.Equal(2, pattern.SimpleObjectSpawners.Count);
    }

    [Fact]
    public void AMultiObjectSpawnerAttachesEachObjectAtItsLocation()
    {
        using var fixture = Start();
        var root = new SceneObject("MultiRoot");
        var location = new SceneObject("Location");
        location.Transform.SetParent(root.Transform, false);
        location.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var multi = root.AddComponent<MultiSimpleObjectSpawner>();
        // The second entry has no location, so its object is attached to the spawner's own object
        // instead.
        multi.Prefabs = [new PrefabInfo { _prefab = TestItems.Load(TestItems.CoinPath), _location = location.Transform }, new PrefabInfo { _prefab = TestItems.Load(TestItems.CoinPath) }];
        int before = fixture.UsedCoins();

        multi.Reinit();
        multi.Reinit();

        // Two objects for two Reinit calls, not four, so the second call reuses what the first one
        // placed.
        Assert.Equal(before + 2, fixture.UsedCoins());
        Assert.Same(location.Transform, multi.SpawnedObjects[0]!.Transform.Parent);
        Assert.Same(root.Transform, multi.SpawnedObjects[1]!.Transform.Parent);
        // Disabling gives both coins back and clears HasSpawned.
        multi.DisableSpawner();
        Assert.Equal(before, fixture.UsedCoins());
        Assert.False(multi.HasSpawned);
    }
}
