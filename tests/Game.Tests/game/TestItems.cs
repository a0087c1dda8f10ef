/*
 * Builds small item and block templates in code, registers them under fixed test paths and fills
 * the boost table in the store. A test calls Register first, so that Load and the builders can
 * find the paths. The builders depend on one another: the pattern holds spawners of the coin, and
 * the spawny block holds spawners of the coin, the pattern and three pickups. The boost table is
 * separate and lives in the shared Store_Data instance, so a table that is set replaces the one
 * before it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>Item templates for spawner and collector tests, and the store's boost table they read.</summary>
internal static class TestItems
{
    public const string CoinPath = "Test/Items/Coin";
    public const string PatternPath = "Test/Items/Pattern";
    public const string SpawnyBlockPath = "Test/Blocks/Spawny_01";
    public const string PlainBlockPath = "Test/Blocks/Plain_01";

    public static string PickupPath(CollectableType type) => "Test/Items/Pickup" + type;

    /// <summary>
    /// Registers what other templates load before the templates that load it: BuildPattern needs
    /// CoinPath, and AddSpawners needs the coin, the pattern and the pickup paths. A path renamed
    /// or dropped here leaves those builders with nothing to load.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(CoinPath, BuildCoin);
        // The filter drops CollectableType.Count and anything above it, as Count closes the list
        // and is no pickup. Each lambda captures its own type, so each path builds its own kind.
        foreach (var type in Enum.GetValues<CollectableType>().Where(t => t < CollectableType.Count))
            ContentRegistry.RegisterTemplate(PickupPath(type), () => BuildPickup(type));
        ContentRegistry.RegisterTemplate(PatternPath, BuildPattern);
        TestBlocks.Register(new BlockRecipe(SpawnyBlockPath) { Extra = AddSpawners }, new BlockRecipe(PlainBlockPath));
    }

    /// <summary>
    /// The null-forgiving operator only silences the compiler, so a path must be registered before
    /// it is loaded here.
    /// </summary>
    public static Template Load(string path) => PackagedResources.Load<Template>(path)!;

    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("Coin");
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Coin;
        root.AddComponent<SphereCollider>().IsTrigger = true;
        // The shadow is a child half a unit below the coin, and the Coin component is handed its
        // transform directly rather than having to find it by name.
        var shadow = new SceneObject("Shadow");
        shadow.Transform.SetParent(root.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        AddRenderer(root, "Model");
        root.AddComponent<Coin>().ShadowTransform = shadow.Transform;
        return root;
    }

    private static SceneObject BuildPickup(CollectableType type)
    {
        var root = new SceneObject("Pickup" + type);
        // Only the scare card is typed as a plain collectable; the other kinds count as powerups.
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = type == CollectableType.ScareCard ? ItemType.Collectable : ItemType.Powerup;
        root.AddComponent<SphereCollider>().IsTrigger = true;
        AddRenderer(root, "Model");
        // Kinds without a class of their own, such as ScareCard, fall to the default arm and get
        // the base Collectable. A new powerup class needs an arm here, or its pickup is built
        // without its behaviour.
        Collectable collectable = type switch
        {
            CollectableType.Magnet => root.AddComponent<PowerupCapMagnet>(),
            CollectableType.Invulnerability => root.AddComponent<PowerupInvulnerability>(),
            CollectableType.BigCoin => root.AddComponent<PowerupBigCap>(),
            CollectableType.TimeBonus => root.AddComponent<PowerupTimeBonus>(),
            CollectableType.CoinMultiplier => root.AddComponent<PowerupCapMultiplier>(),
            CollectableType.SpeedBoost => root.AddComponent<PowerupSpeedBoost>(),
            _ => root.AddComponent<Collectable>(),
        };
        collectable._collectableType = type;
        return root;
    }

    private static SceneObject BuildPattern()
    {
        var root = new SceneObject("Pattern");
        var pattern = root.AddComponent<ModelPattern>();
        // Gives two coin spawners one unit apart, at x = 0 and x = 1, so their coins can be told
        // apart by position. Each is also added to the pattern's own list, not just parented.
        for (int i = 0; i < 2; i++)
        {
            var child = new SceneObject("PatternCoin" + i);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            var spawner = child.AddComponent<SimpleObjectSpawner>();
            spawner.mo_Prefab = Load(CoinPath);
            pattern.mto_SimpleObjectSpawners.Add(spawner);
        }
        return root;
    }

    // A coin spawner, a pattern spawner and a multi-collectable spawner of three kinds.
    private static void AddSpawners(SceneObject block)
    {
        var coin = Child(block, "CoinSpawner", new Vector3(0f, 1f, 5f));
        coin.AddComponent<SimpleObjectSpawner>().mo_Prefab = Load(CoinPath);
        var pattern = Child(block, "PatternSpawner", new Vector3(0f, 1f, 2f));
        pattern.AddComponent<ModelPatternSpawner>().mo_Prefab = Load(PatternPath);
        var multi = Child(block, "Multi", new Vector3(0f, 1f, 8f));
        multi.AddComponent<MultiCollectableSpawner>();
        // The three spawners sit at the origin of their parent, so they share the point (0, 1, 8)
        // of the block. Each one's type must match the pickup it loads.
        foreach (var type in new[] { CollectableType.Magnet, CollectableType.Invulnerability, CollectableType.ScareCard })
        {
            var spawner = Child(multi, "Collectable" + type, Vector3.Zero).AddComponent<CollectableSpawner>();
            spawner.CollectableSpawnerType = type;
            spawner.mo_Prefab = Load(PickupPath(type));
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }

    private static void AddRenderer(SceneObject root, string name)
    {
        var model = new SceneObject(name);
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        model.AddComponent<MeshRenderer>();
    }

    /// <summary>Durations by powerup type, one list of levels each; 0 makes an instant pickup.</summary>
    public static void SetBoostTable(params float[][] durations) => SetBoostTable(durations, null);

    /// <summary>
    /// The outer index is cast to PowerupType and the inner one is the level, so the order of the
    /// arrays decides which powerup gets which durations. When given, unlockLevels needs an entry
    /// for each type and level in durations, or the indexing throws.
    /// </summary>
    public static void SetBoostTable(float[][] durations, int[][]? unlockLevels)
    {
        var items = new List<Store_Data.JSONTabBoost.JSONItem>();
        for (int type = 0; type < durations.Length; type++)
        {
            var levels = new List<Store_Data.JSONLevels>();
            for (int level = 0; level < durations[type].Length; level++)
            {
                // The filler numbers differ by type and level so that a test can tell which row
                // was read: type 4 at level 0 gets 40, 400 and unlock level 4, and type 0 at level
                // 1 gets 1, 1 and unlock level 10.
                levels.Add(new Store_Data.JSONLevels
                {
                    ParamFloat_1 = durations[type][level],
                    ParamFloat_2 = 10 * type + level,
                    ParamInt_1 = 100 * type + level,
                    UnlockLevel = unlockLevels?[type][level] ?? level * 10 + type,
                    Price = level * 100,
                });
            }
            items.Add(new Store_Data.JSONTabBoost.JSONItem { TypeName = ((PowerupType)type).ToString(), Levels = levels });
        }
        Store_Data.Instance.TabBoosts = new Store_Data.JSONTabBoost { Items = items };
    }

    /// <summary>Magnet 8/12 s, invulnerability 5 s, big coin and time bonus instant, multiplier 10 s, speed boost 4 s.</summary>
    public static void SetDefaultBoosts() => SetBoostTable([8f, 12f], [5f], [0f], [0f], [10f], [4f]);
}
