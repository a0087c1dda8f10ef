/*
 * Builds the collectable objects of the track from primitive meshes and registers a builder for
 * each under a resource path. Register pairs the coin's path with BuildCoin and each entry of
 * CollectablePaths with BuildPickup for the enum value of the same index. Both builders return a
 * root on the trigger layer with a spawnable, a trigger sphere, child shapes and the component for
 * its kind. Load fetches templates by the same paths, so Register has to run before a load can
 * rely on these builders.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>The lane runner's coin and the seven pickups a multi-collectable spawner chooses from.</summary>
public static class TrackPickups
{
    public const string CoinPath = "ObstaclesREF/PF_BW_CoinBrine";
    public const string CoinSoundPath = "SFX.Game.Pickup.Coin";
    public const string PowerupSoundPath = "SFX.Game.Pickup.Powerup";
    public const string CardSoundPath = "SFX.Game.Pickup.Card";

    /// <summary>Pickup templates by <see cref="CollectableType"/> (Magnet to ScareCard).</summary>
    public static readonly IReadOnlyList<string> CollectablePaths =
    [
        "Pickups/BW/PowerupCapMagnet",
        "Pickups/BW/PowerupInvulnerability",
        "Pickups/BW/PowerupBigCap",
        "Pickups/BW/PowerupTimeBonus",
        "Pickups/BW/PowerupCapMultiplier",
        "Pickups/BW/PowerupSpeedBoost",
        "Pickups/BW/ScareCard",
    ];

    /// <summary>
    /// Hands the registry delegates, not finished objects, so building is left to whoever invokes
    /// them.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(CoinPath, BuildCoin);
        for (int i = 0; i < CollectablePaths.Count; i++)
        {
            // The list index is the enum value, so the order of CollectablePaths must follow
            // CollectableType: index 0 ties the Magnet path to (CollectableType)0. Declaring the
            // variable inside the loop gives each lambda its own copy; capturing i instead would
            // leave every builder with its final value, 7.
            var type = (CollectableType)i;
            ContentRegistry.RegisterTemplate(CollectablePaths[i], () => BuildPickup(type));
        }
    }

    /// <summary>
    /// The result may be null, so callers must check it before use.
    /// </summary>
    public static Template? Load(string path) => PackagedResources.Load<Template>(path);

    /// <summary>
    /// Assembles the coin: the sound bank and both child shapes come first, because the Coin
    /// component is then given references to them.
    /// </summary>
    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("PF_BW_CoinBrine") { Layer = GameLayers.Trigger };
        var spawnable = root.AddComponent<SimpleObjectSpawnable>();
        spawnable.OwnItemType = ItemType.Coin;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.6f;
        var bank = root.AddComponent<SoundBank>();
        bank._soundGroups = [new SoundGroup("pickup", CoinSoundPath)];

        // The coin glows gold by itself, so a face turned from the sun stays gold under the dusk's ambient.
        var gold = new Material("Coin") { Color = (TrackPalette.Coins * 0.5f).WithAlpha(1f), Emission = TrackPalette.Coins * 0.6f };
        // The quarter turn about X lays the cylinder's axis along Z, so the coin stands upright
        // with its round face toward the track's direction. The layer is passed because AddShape
        // would otherwise choose Environment.
        TrackPalette.AddShape(root.Transform, "Model", SharedMeshes.Cylinder(0.4f, 0.08f, 20), gold, Vector3.Zero,
            Quaternion.Euler(90f, 0f, 0f), Vector3.One, GameLayers.Trigger);
        // The shadow keeps the cylinder unrotated, so it lies flat, 0.79 below the coin's centre.
        // It is a separate child, which lets the Coin component handle it apart from the model.
        var shadow = TrackPalette.AddShape(root.Transform, "Shadow", SharedMeshes.Cylinder(0.35f, 0.01f, 16),
            TrackPalette.Flat("CoinShadow", TrackPalette.Shadow), new Vector3(0f, -0.79f, 0f), Quaternion.Identity, Vector3.One, GameLayers.Trigger);

        // The references are assigned only after AddComponent returns, so code that runs inside
        // that call can't see them yet.
        var coin = root.AddComponent<Coin>();
        coin.SoundBank = bank;
        coin.ShadowTransform = shadow.Transform;
        // Found by name, so this string must match the one given to AddShape above.
        coin.ModelTransform = root.Transform.Find("Model");
        return root;
    }

    /// <summary>
    /// Assembles one pickup; the type decides its name, item type, model, component and sound.
    /// ScareCard is the exception throughout: it counts as a Collectable item, has the card sound
    /// and uses the base component.
    /// </summary>
    private static SceneObject BuildPickup(CollectableType type)
    {
        // The object name is made from the enum name and can differ from the path: Magnet gives
        // "PowerupMagnet", though its path ends in "PowerupCapMagnet".
        var root = new SceneObject(type == CollectableType.ScareCard ? "ScareCard" : "Powerup" + type) { Layer = GameLayers.Trigger };
        var spawnable = root.AddComponent<SimpleObjectSpawnable>();
        spawnable.OwnItemType = type == CollectableType.ScareCard ? ItemType.Collectable : ItemType.Powerup;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        // Larger than the coin's 0.6, so a pickup is touched from a little farther away.
        collider.Radius = 0.8f;
        AddModel(root.Transform, type);

        // The last arm serves ScareCard and would also take any value added to the enum without an
        // arm of its own; such a pickup would be a plain Collectable.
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
        // Set on the component itself because several types share this builder and the base class
        // alone does not tell which one it is.
        collectable._collectableType = type;
        collectable.SoundToPlay = type == CollectableType.ScareCard ? CardSoundPath : PowerupSoundPath;
        return root;
    }

    /// <summary>
    /// Adds the visible shapes only; touch is handled by the root's sphere, so sizes here can
    /// change without altering the pickup's reach. Discs, the torus and the cone are turned 90
    /// degrees about X to face along Z.
    /// </summary>
    private static void AddModel(Transform root, CollectableType type)
    {
        var layer = GameLayers.Trigger;
        switch (type)
        {
            case CollectableType.Magnet:
                TrackPalette.AddShape(root, "Model", Primitives.Torus(0.4f, 0.12f), TrackPalette.Flat("Magnet", Color.FromHex("#E63946")),
                    Vector3.Zero, Quaternion.Euler(90f, 0f, 0f), Vector3.One, layer);
                break;
            case CollectableType.Invulnerability:
                TrackPalette.AddShape(root, "Model", Primitives.Sphere(0.45f), TrackPalette.Flat("Shield", Color.FromHex("#4CC9F0")),
                    Vector3.Zero, Quaternion.Identity, Vector3.One, layer);
                break;
            case CollectableType.BigCoin:
                TrackPalette.AddShape(root, "Model", Primitives.Cylinder(0.6f, 0.14f, 24), TrackPalette.Flat("BigCoin", TrackPalette.Coins),
                    Vector3.Zero, Quaternion.Euler(90f, 0f, 0f), Vector3.One, layer);
                break;
            case CollectableType.TimeBonus:
                TrackPalette.AddShape(root, "Model", Primitives.Cylinder(0.45f, 0.12f, 24), TrackPalette.Flat("Clock", Color.FromHex("#F4F1DE")),
                    Vector3.Zero, Quaternion.Euler(90f, 0f, 0f), Vector3.One, layer);
                // Shifted to -0.08 in Z so that the hand shows in front of the clock's face, which
                // lies 0.06 from the centre of the 0.12 thick disc.
                TrackPalette.AddShape(root, "Hand", Primitives.Box(new Vector3(0.06f, 0.35f, 0.05f)), TrackPalette.Flat("ClockHand", Color.FromHex("#264653")),
                    new Vector3(0f, 0.12f, -0.08f), Quaternion.Identity, Vector3.One, layer);
                break;
            case CollectableType.CoinMultiplier:
                var gold = TrackPalette.Flat("Multiplier", TrackPalette.Coins);
                TrackPalette.AddShape(root, "Model", Primitives.Cylinder(0.32f, 0.08f, 20), gold,
                    new Vector3(-0.22f, 0f, 0f), Quaternion.Euler(90f, 0f, 0f), Vector3.One, layer);
                // The discs' centres are 0.44 apart in X, less than their 0.64 diameter, so they
                // overlap when seen from the front. The 0.1 step in Z exceeds the 0.08 thickness
                // and keeps their faces from meeting. Both use one material.
                TrackPalette.AddShape(root, "Model2", Primitives.Cylinder(0.32f, 0.08f, 20), gold,
                    new Vector3(0.22f, 0.1f, 0.1f), Quaternion.Euler(90f, 0f, 0f), Vector3.One, layer);
                break;
            case CollectableType.SpeedBoost:
                TrackPalette.AddShape(root, "Model", Primitives.Cone(0.35f, 0.8f), TrackPalette.Flat("Boost", Color.FromHex("#F77F00")),
                    Vector3.Zero, Quaternion.Euler(90f, 0f, 0f), Vector3.One, layer);
                break;
            // Takes ScareCard and any type without a case, so a new type shows as a card until it
            // has a model.
            default:
                TrackPalette.AddShape(root, "Model", Primitives.Box(new Vector3(0.6f, 0.85f, 0.05f)), TrackPalette.Flat("Card", Color.FromHex("#F4EBD9")),
                    Vector3.Zero, Quaternion.Identity, Vector3.One, layer);
                break;
        }
    }
}
