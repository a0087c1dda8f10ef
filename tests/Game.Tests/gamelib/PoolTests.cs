/*
 * Checks how pools create, hand out, take back and forget template instances, and the helpers that
 * load, preload and place templates. Most tests go through StartWithPool, which starts a host
 * holding a CoinPool and gives back the pool with the coin template. An instance moves between an
 * unused and a used set: PreLoad fills the first, Spawn moves instances to the second or creates
 * them there, and Unspawn returns them. The later tests cover GameObjectPool, PrefabData,
 * PrefabHelper and PrefabSpawner with the same template.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class PoolTests
{
    private const string CoinPath = "Test/Coin";

    private sealed class Coin : Behaviour
    {
        /// <summary>
        /// Counts the OnSpawned messages, which tells a reused object from a freshly created one in
        /// the object pool test.
        /// </summary>
        public int Spawned;

        public void OnSpawned() => Spawned++;
    }

    /// <summary>
    /// Closes the generic pool over Coin so that it can be added as a component; it needs no code
    /// of its own.
    /// </summary>
    private sealed class CoinPool : ComponentPool<Coin>;

    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("Coin");
        root.AddComponent<Coin>();
        new SceneObject("Sparkle").Transform.SetParent(root.Transform);
        return root;
    }

    /// <summary>
    /// The pool is placed in the first callback, which has run by the time Start returns, so placed
    /// is set. The template is loaded only afterwards, and the caller owns the host and must
    /// dispose it.
    /// </summary>
    private static SceneHarness StartWithPool(out CoinPool pool, out Template coin)
    {
        CoinPool? placed = null;
        var host = CoreHost.Start(
            () => placed = new SceneObject("Pool").AddComponent<CoinPool>(),
            () => ContentRegistry.RegisterTemplate(CoinPath, BuildCoin));
        pool = placed!;
        coin = PackagedResources.Load<Template>(CoinPath)!;
        return host;
    }

    [Fact]
    public void APlacedGenericPoolRegistersAsItsSingleton()
    {
        using var host = StartWithPool(out var pool, out _);
        Assert.True(ComponentPool<Coin>.IsValid());
        // The singleton is reached through the generic base, though the placed component is the
        // derived CoinPool.
        Assert.Same(pool, ComponentPool<Coin>.Instance);
    }

    /// <summary>
    /// Five instances are held before each row. Asking for 2 takes the last two and leaves 3;
    /// asking for 7 takes all five and creates 2 more; asking for 5 empties the pool without
    /// creating any.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, 3)]
    [InlineData(7, 5, 2, 0)]
    [InlineData(5, 5, 0, 0)]
    public void SpawnReusesHeldInstancesLastFirstThenCreates(int count, int reused, int created, int leftUnused)
    {
        using var host = StartWithPool(out var pool, out var coin);
        var held = pool.PreLoad(coin, 5)!;
        Assert.All(held, c => Assert.False(c.SceneObject.ActiveSelf));

        var spawned = pool.Spawn(coin, count)!;
        Assert.Equal(count, spawned.Count);
        // The held list is reversed because the pool hands out the most recently stored instance
        // first. Order matters here, as the sequences are compared element by element.
        Assert.Equal(held.AsEnumerable().Reverse().Take(reused), spawned.Take(reused));
        Assert.Equal(created, spawned.Skip(reused).Count(c => !held.Contains(c)));
        Assert.All(spawned, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.Equal(leftUnused, pool.GetUnusedCount(coin));
        Assert.Equal(count, pool.GetUsedCount(coin));
    }

    /// <summary>
    /// The count is a level to reach, not a number to add: with 10 held, asking for 30 makes 20.
    /// With 40 held nothing is made and nothing is dropped, so 40 stay unused.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(40, 30, 0)]
    [InlineData(0, 3, 3)]
    public void PreLoadTopsUpTheUnusedInstances(int alreadyHeld, int count, int created)
    {
        using var host = StartWithPool(out var pool, out var coin);
        // Skipped for zero, so that the last row calls PreLoad on a pool that has not yet met the
        // template.
        if (alreadyHeld > 0)
            pool.PreLoad(coin, alreadyHeld);
        var made = pool.PreLoad(coin, count)!;
        // Only newly made instances are returned, not the ones already held.
        Assert.Equal(created, made.Count);
        Assert.Equal(Math.Max(alreadyHeld, count), pool.GetUnusedCount(coin));
        Assert.All(made, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(pool.IsAvailablePreloaded(coin));
    }

    [Fact]
    public void UnspawnDeactivatesAndParentsUnderThePoolAndSpawnOneReusesIt()
    {
        using var host = StartWithPool(out var pool, out var coin);
        var first = pool.SpawnOne(coin)!;
        Assert.True(pool.Unspawn(first));
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);

        var again = pool.SpawnOne(coin);
        Assert.Same(first, again);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.GetUsedCount(coin));
        // Reuse moves the instance from unused to used; leaving it in both sets would let the next
        // spawn hand it out twice.
        Assert.Equal(0, pool.GetUnusedCount(coin));
    }

    [Fact]
    public void UnspawnOfAnInstanceNotInUseLogsAndChangesNothing()
    {
        using var host = StartWithPool(out var pool, out var coin);
        var coinInUse = pool.SpawnOne(coin)!;
        pool.Unspawn(coinInUse);
        // A second return is refused with an error, while null is refused silently, hence the
        // single log line. The unused count stays 1, so the coin is not stored twice.
        Assert.False(pool.Unspawn(coinInUse));
        Assert.False(pool.Unspawn(null));
        Assert.Equal(["PoolManager - Unspawn objectToDestroy not found in used objects"], host.Errors());
        Assert.Equal(1, pool.GetUnusedCount(coin));
    }

    [Fact]
    public void NoTemplateGivesNone()
    {
        using var host = StartWithPool(out var pool, out _);
        Assert.Null(pool.Spawn(null, 3));
        Assert.Null(pool.PreLoad(null, 3));
        Assert.Null(pool.SpawnOne(null));
        Assert.False(pool.IsAvailablePreloaded(null));
    }

    [Fact]
    public void RemoveFromPoolForgetsTheInstanceWhereverItIsHeld()
    {
        using var host = StartWithPool(out var pool, out var coin);
        var used = pool.SpawnOne(coin)!;
        // The pool holds no unused coin at this point, so PreLoad must create one, and the two
        // removals below cover one instance from each set.
        var unused = pool.PreLoad(coin, 1)![0];
        var stranger = new SceneObject("Stranger").AddComponent<Coin>();

        Assert.True(pool.RemoveFromPool(used));
        Assert.True(pool.RemoveFromPool(unused));
        Assert.False(pool.RemoveFromPool(stranger));
        Assert.False(pool.RemoveFromPool(null));
        Assert.False(pool.RemoveFromPool(used));

        Assert.Equal(0, pool.GetUsedCount(coin));
        Assert.Equal(0, pool.GetUnusedCount(coin));
        // A removed instance is unknown to the pool: it cannot be returned, and the next spawn
        // gives a different object in place of the removed unused one.
        Assert.False(pool.Unspawn(used));
        Assert.NotSame(unused, pool.SpawnOne(coin));
    }

    [Fact]
    public void InstancesDestroyedWithTheirObjectsAreNotHandedOutAgain()
    {
        using var host = StartWithPool(out var pool, out var coin);
        var held = pool.PreLoad(coin, 2)!;
        // Destroys the last held instance, the one that would be handed out first. Spawn has to
        // skip it, give held[0] and create a second coin to reach the count.
        EngineObject.DestroyNow(held[1].SceneObject);
        var spawned = pool.Spawn(coin, 2)!;
        Assert.Same(held[0], spawned[0]);
        Assert.True(spawned.TrueForAll(c => c.IsAlive()));
    }

    [Fact]
    public void GameObjectPoolReusesAndSendsOnSpawnedToReusedObjectsOnly()
    {
        using var host = StartWithPool(out _, out var coin);
        var pool = GameObjectPool.Instance!;
        pool.mo_SendBroadcastMessageEnabled = true;
        var first = pool.Spawn(coin, 2);
        Assert.Equal(2, first.Count);
        // New objects get no OnSpawned message, so the counter is still 0; only the reuse below
        // raises it to 1.
        Assert.All(first, o => Assert.Equal(0, o.GetComponent<Coin>()!.Spawned));
        Assert.True(pool.Unspawn(first[0]));
        Assert.False(first[0].ActiveSelf);
        Assert.False(pool.Unspawn(first[0]));

        var again = pool.Spawn(coin, 1);
        Assert.Same(first[0], again[0]);
        Assert.Equal(1, first[0].GetComponent<Coin>()!.Spawned);
        // Without a template this pool gives an empty list, whereas ComponentPool gives null.
        Assert.Empty(pool.Spawn(null, 1));
        Assert.Equal(["PoolManager - Unspawn objectToDestroy not found in used objects"], host.Errors());
    }

    [Fact]
    public void PrefabDataPreloadsItsTemplatesIntoTheObjectPool()
    {
        using var host = CoreHost.Start(
            () =>
            {
                var data = new SceneObject("Data").AddComponent<PrefabData>();
                // The null entry must be passed over without an error. Both fields are set after
                // AddComponent, so the preload can only run once these assignments are done. The
                // load works here because the second callback registers the template before this
                // one runs.
                data.mto_PrefabList = [PackagedResources.Load<Template>(CoinPath), null];
                data.preloadCount = 4;
            },
            () => ContentRegistry.RegisterTemplate(CoinPath, BuildCoin));
        var coin = PackagedResources.Load<Template>(CoinPath)!;
        Assert.True(PrefabData.IsValid());
        Assert.Equal(4, GameObjectPool.Instance!.GetUnusedCount(coin));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void PrefabHelperCachesByPathAndDestroysKnownTemplates()
    {
        using var host = CoreHost.Start(() => { }, () => ContentRegistry.RegisterTemplate(CoinPath, BuildCoin));
        var coin = PrefabHelper.GetPrefab(CoinPath);
        Assert.NotNull(coin);
        // The same object comes back for the same path, so destroying it affects every holder of
        // that template.
        Assert.Same(coin, PrefabHelper.GetPrefab(CoinPath));
        Assert.Null(PrefabHelper.GetPrefab("Test/Missing"));

        PrefabHelper.DestroyPrefab(Template.FromBuilder("Loose", BuildCoin));
        // Exactly one warning is expected, for the template that did not come from GetPrefab; the
        // failed lookup of Test/Missing above adds none.
        Assert.Equal(["Prefab not found... you load this object without"], host.Log.Warnings.Select(w => w.Text));

        PrefabHelper.DestroyPrefab(coin);
        Assert.False(coin.IsAlive());
        Assert.Single(host.Log.Warnings);
    }

    [Fact]
    public void PrefabSpawnerInstantiatesItsTemplateUnderItself()
    {
        PrefabSpawner? spawner = null;
        using var host = CoreHost.Start(
            () =>
            {
                var obj = new SceneObject("Spawner");
                obj.Transform.Position = new Vector3(3f, 0f, 0f);
                spawner = obj.AddComponent<PrefabSpawner>();
                spawner.Prefab = PackagedResources.Load<Template>(CoinPath);
            },
            () => ContentRegistry.RegisterTemplate(CoinPath, BuildCoin));
        var instance = spawner!.Instance!;
        Assert.Same(spawner.Transform, instance.Transform.Parent);
        // A local position of zero puts the instance at the spawner's place, so its world position
        // is the spawner's (3, 0, 0).
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 0f, 0f), instance.Transform.Position);
        Assert.NotNull(instance.GetComponent<Coin>());
    }
}
