/*
 * Checks the track blocks, the spawners and pickups they carry, and a test track that lays and
 * recycles blocks while running. Start opens the harness with the game content, the track content
 * and the test scene registered; without a scene name it uses the game's start scene. The block
 * and pickup tests inspect template prototypes without running the game. The last two step the
 * test scene and check block joins, movement and the item pool's copy counts.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class TrackContentTests
{
    /// <summary>
    /// Mask that identifies the middle one of a block's five splines; the block test requires
    /// exactly one spline to carry it.
    /// </summary>
    private const int MiddleLaneMask = 1569;

    private static SceneHarness Start(string? scene = null)
    {
        return GameHarness.Open(scene ?? GameContent.StartScene, new HarnessOptions
        {
            Content = () =>
            {
                GameContent.Register();
                TrackContent.Register();
                ContentRegistry.RegisterScene(TestTrackScene.Name, TestTrackScene.Build);
            },
        });
    }

    /// <summary>
    /// One test case per registered block path, so a block added to the kit's list must meet the
    /// same rules.
    /// </summary>
    public static TheoryData<string> BlockPaths => new(TrackBlocks.AllResourcePaths);

    /// <summary>
    /// Returns the component on the template's own prototype, not on a copy, so callers should only
    /// read it. The harness must already be open.
    /// </summary>
    private static PathComponent Prototype(string path) =>
        PackagedResources.Load<Template>(path)!.Prototype.GetComponent<PathComponent>()!;

    [Theory]
    [MemberData(nameof(BlockPaths))]
    public void EveryBlockFollowsTheBlockRules(string path)
    {
        using var host = Start();
        var template = PackagedResources.Load<Template>(path);
        Assert.NotNull(template);
        var block = template.Prototype.GetComponent<PathComponent>();
        Assert.NotNull(block);
        Assert.False(block.IsExoticBlock);
        // Levels 0 to 30 must each appear exactly once; sorting first makes their order in the
        // block irrelevant.
        Assert.Equal(Enumerable.Range(0, 31), block.Levels.Order());
        Assert.Equal(block.PathInInfo.Configuration, block.PathOutInfo.Configuration);
        // The two masks must share at least one bit, so that the block's exit suits its own
        // entrance.
        Assert.NotEqual(0, block.PathInInfo.EnvType & block.PathOutInfo.EnvType);
        Assert.Equal(Vector3.Zero, block.PathInInfo.LocalRotationEulerAngles);

        var splines = template.Prototype.GetComponentsInChildren<SplineFrom3DPoint>(true);
        Assert.Equal(5, splines.Length);
        // Gathers the mask bits seen so far; a spline that repeats any of them fails. The middle
        // mask 1569 takes bits 1, 32, 512 and 1024, so no other lane may use those.
        int used = 0;
        foreach (var spline in splines)
        {
            Assert.Equal(spline.SplineTypeMask, spline.NEWSplineTypeMask);
            Assert.Equal(0, used & spline.SplineTypeMask);
            used |= spline.SplineTypeMask;
            Assert.Equal(5, spline.Slides);
            Assert.True(spline.CurvePoint.Count > 2, "the curve is baked");
            Assert.Equal(spline.StartPoint, spline.CurvePoint[0]);
            Assert.Equal(spline.EndPoint, spline.CurvePoint[^1]);
            // The spline must sit directly under the block's root, and at unit scale, so its
            // points can be compared with the block's in and out positions below.
            Assert.Null(spline.Transform.Parent!.Parent);
            Assert.Equal(Vector3.One, spline.Transform.LocalScale);
        }
        var middle = Assert.Single(splines, s => s.SplineTypeMask == MiddleLaneMask);
        // The middle spline carries the path through the block: it starts exactly at the in point
        // and ends at the out point, with a small tolerance for rounding.
        Assert.Equal(block.PathInInfo.LocalPosition, middle.StartPoint);
        Assert.True((block.PathOutInfo.LocalPosition - middle.EndPoint).Magnitude < 1e-4f);
        // A precision of 0 rounds to whole units before comparing, so a baked length of 39.7
        // passes as 40.
        Assert.Equal(40f, middle.GetMaxSplineDistance(), 0);
        // With the middle left out, the other four lanes must start 2.5 and 5 units to either
        // side; sorting makes the spline order irrelevant.
        var lanes = splines.Where(s => s != middle).Select(s => s.StartPoint.X).Order();
        Assert.Equal([-5f, -2.5f, 2.5f, 5f], lanes);
    }

    [Fact]
    public void TheKitChainsEndsAfterEveryBlockAndPairsItsTurns()
    {
        using var host = Start();
        var ordinary = new[] { TrackBlocks.StraightPath, TrackBlocks.CurveLeftPath, TrackBlocks.CurveRightPath }.Select(Prototype).ToList();
        var ending = Prototype(TrackBlocks.EndPath);
        var start = Prototype(TrackBlocks.StartPath);
        // The end block must be able to follow any ordinary block and the start block: equal
        // configurations and at least one common environment bit.
        foreach (var block in ordinary.Append(start))
        {
            Assert.Equal(block.PathOutInfo.Configuration, ending.PathInInfo.Configuration);
            Assert.NotEqual(0, block.PathOutInfo.EnvType & ending.PathInInfo.EnvType);
        }
        var turns = ordinary.Select(b => b.PathOutInfo.LocalRotationEulerAngles.Y).ToList();
        // The straight, left and right blocks must cancel out. As -20 and 20 are both required
        // below, the straight one has to turn by 0.
        Assert.Equal(0f, turns.Sum());
        Assert.Contains(-20f, turns);
        Assert.Contains(20f, turns);

        var generator = new SceneObject("Generator").AddComponent<TrackGenerator>();
        // Configure has to run before GeneratePathGroups, which works from the generator's
        // settings.
        TrackBlocks.Configure(generator);
        var groups = generator.GeneratePathGroups();
        Assert.InRange(groups.Count, 2, 17);
        Assert.All(TrackBlocks.OrdinaryPaths.Concat(TrackBlocks.StartPaths).Concat(TrackBlocks.EndPaths),
            p => Assert.StartsWith("Assets/Resources/Blocks/BW/BW_", p));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void OrdinaryBlocksCarryCoinRowsAndOneMultiCollectableSpawnerOfSevenKinds()
    {
        using var host = Start();
        foreach (var path in new[] { TrackBlocks.StraightPath, TrackBlocks.CurveLeftPath, TrackBlocks.CurveRightPath })
        {
            var root = PackagedResources.Load<Template>(path)!.Prototype;
            var multi = Assert.Single(root.GetComponentsInChildren<MultiCollectableSpawner>(true));
            Assert.False(multi.IsAlwaysSpawned);
            var children = multi.SceneObject.GetComponentsInChildren<CollectableSpawner>(true);
            // Position matters: the child at index i must spawn collectable type i, from 0 to 6.
            Assert.Equal(Enumerable.Range(0, 7).Select(i => (CollectableType)i), children.Select(c => c.CollectableSpawnerType));
            Assert.All(children, c => Assert.True(c.IsInMultiSpawner));
            Assert.All(children, c => Assert.True(c.mo_Prefab.IsAlive()));
            // CollectableSpawner is a kind of SimpleObjectSpawner, so it is filtered out to leave
            // the coin spawners.
            var coins = root.GetComponentsInChildren<SimpleObjectSpawner>(true).Where(s => s is not CollectableSpawner).ToList();
            Assert.True(coins.Count >= 3);
            Assert.All(coins, c => Assert.Equal(TrackPickups.CoinPath, c.mo_Prefab!.Path));
        }
    }

    [Fact]
    public void EverySpawnedItemCarriesItsSpawnableAndPickupOnTheRoot()
    {
        using var host = Start();
        var coin = PackagedResources.Load<Template>(TrackPickups.CoinPath)!.Prototype;
        Assert.Equal(ItemType.Coin, coin.GetComponent<SimpleObjectSpawnable>()!.OwnItemType);
        var coinComponent = coin.GetComponent<Coin>()!;
        Assert.NotNull(coinComponent.ShadowTransform);
        Assert.Contains(coin.GetComponent<SoundBank>()!.SoundGroups, g => g._name == "pickup" && g._path == "SFX.Game.Pickup.Coin");
        Assert.Equal(GameLayers.Trigger, coin.Layer);

        for (int i = 0; i < TrackPickups.CollectablePaths.Count; i++)
        {
            var root = PackagedResources.Load<Template>(TrackPickups.CollectablePaths[i])!.Prototype;
            Assert.NotNull(root.GetComponent<SimpleObjectSpawnable>());
            var collectable = root.GetComponent<Collectable>()!;
            // The index in CollectablePaths is also the collectable type. Below PowerupType.Count
            // it must equal the powerup type as well, so the two enums have to agree over that
            // range.
            Assert.Equal((CollectableType)i, collectable.CollectableType);
            if (i < (int)PowerupType.Count)
                Assert.Equal((PowerupType)i, Assert.IsAssignableFrom<Powerup>(collectable).Type);
            Assert.True(root.GetComponent<Collider>()!.IsTrigger);
        }
    }

    [Fact]
    public void TheTestTrackRunsLayingAndRecyclingBlocksWithoutErrors()
    {
        using var host = Start(TestTrackScene.Name);
        var generator = SceneObject.Find("TrackGenerator")!.GetComponent<TrackGenerator>()!;
        var rider = SceneObject.Find("Rider")!.Transform;
        var camera = SceneObject.Find("Main Camera")!.Transform;

        // Enough steps for the track to lay new blocks and drop old ones, which the counts below
        // rely on.
        host.Step(400);

        Assert.Empty(host.Log.Errors);
        Assert.Equal(3, generator.PathComponentPrefabs.Count);
        Assert.InRange(generator.PathElementsObjects.Count, 9, 15);
        // BlockCount keeps counting blocks that are gone, while the list holds the present ones,
        // so a larger count proves removal.
        Assert.True(generator.BlockCount > generator.PathElementsObjects.Count, "old blocks were removed");
        // This is the straight distance from the origin, not the length travelled. With blocks
        // about 40 long, 120 is three blocks' length.
        Assert.InRange(rider.Position.Magnitude, 120f, 170f);
        Assert.InRange((camera.Position - rider.Position).Magnitude, 5f, 30f);
        Assert.True(SceneObject.FindAllOfType<Powerup>().Length > 0, "the test track's hook places pickups");
        // Starts at 1 because each block's in point is compared with the out point of the block
        // before it, in world space.
        for (int i = 1; i < generator.PathElementsObjects.Count; i++)
        {
            var gap = generator.PathElementsObjects[i].GetInPointWorldPosition() - generator.PathElementsObjects[i - 1].GetOutPointWorldPosition();
            Assert.True(gap.Magnitude < 1e-3f, "blocks join end to end");
        }
    }

    [Fact]
    public void WarmedUpTheTestTrackMakesNoPickupCopyInPlay()
    {
        using var host = Start(TestTrackScene.Name);
        var generator = SceneObject.Find("TrackGenerator")!.GetComponent<TrackGenerator>()!;
        // Copies are counted after the warm-up, because making copies ahead of play is its
        // purpose.
        Assert.True(host.RunUntil(() => generator.IsWarmedUp, 600), "the warm-up to end");
        var items = SpawnableObjectPool.Instance!;
        // Collects the pickup prefabs from start, end and ordinary blocks. Distinct is needed
        // because several blocks spawn the same prefab.
        var pickups = generator.StartPathComponentPrefabs.Concat(generator.EndPathComponentPrefabs).Concat(generator.PathComponentPrefabs)
            .SelectMany(static t => t.CachedGameObject.GetComponentsInChildren<CollectableSpawner>(true))
            .Select(static s => s.GetPrefabToSpawn()!).Distinct().ToList();
        Assert.NotEmpty(pickups);
        // Used plus unused is the number of copies that exist. Taking one from the pool turns 2 +
        // 6 into 3 + 5, still 8, while a newly made copy would raise the sum.
        var atWarmUp = pickups.Select(p => items.GetUsedCount(p) + items.GetUnusedCount(p)).ToList();

        host.Step(2400);

        Assert.Empty(host.Log.Errors);
        // At least 11 more blocks must have been laid than are present, so the unchanged copy
        // counts come from a track that really recycled.
        Assert.True(generator.BlockCount > generator.PathElementsObjects.Count + 10, "blocks were laid and recycled in play");
        Assert.Equal(atWarmUp, pickups.Select(p => items.GetUsedCount(p) + items.GetUnusedCount(p)).ToList());
    }
}
