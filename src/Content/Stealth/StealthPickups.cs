using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The stealth game's pickups: the six powerups and the card for the powerup slots, each a pooled item with a model,
/// a trigger, a blob shadow and a tap zone on "Clickable" (a tap collects it); and the tappable coin, a pattern item
/// taken by a tap or pulled in by the magnet.
/// </summary>
public static class StealthPickups
{
    public const string Root = "Pickups/HW/";
    public const string TappableCoinPath = "ObstaclesREF/HW/CoinTappable";

    /// <summary>Where a shadow waits below its pickup until the pickup is laid.</summary>
    public const float DefaultShadowY = -1f;

    /// <summary>By <see cref="CollectableType"/> 0 to 6.</summary>
    public static readonly string[] CollectablePaths =
    [
        Root + "PowerupMagnet", Root + "PowerupInvulnerability", Root + "PowerupBigCoin", Root + "PowerupTimeBonus",
        Root + "PowerupCoinMultiplier", Root + "PowerupSpeedBoost", Root + "ScareCard",
    ];

    private static readonly string[] s_colours = ["#E63946", "#4CC9F0", "#FFD166", "#F4F1DE", "#81B29A", "#F77F00", "#F4EBD9"];

    /// <summary>The tappable coin glows paler than a plain coin, so a player sees it wants a tap.</summary>
    public static readonly Color TappableCoinColour = Color.FromHex("#FFF3B0");

    public static void Register()
    {
        for (int i = 0; i < CollectablePaths.Length; i++)
        {
            var type = (CollectableType)i;
            ContentRegistry.RegisterTemplate(CollectablePaths[i], () => Build(type));
        }
        ContentRegistry.RegisterTemplate(TappableCoinPath, BuildTappableCoin);
    }

    private static SceneObject Build(CollectableType type)
    {
        bool card = type == CollectableType.ScareCard;
        var root = new SceneObject(card ? "HW_ScareCard" : "HW_Powerup" + type) { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = card ? ItemType.Collectable : ItemType.Powerup;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        var material = StealthPalette.Flat("Pickup" + type, Color.FromHex(s_colours[(int)type]));
        var mesh = card ? SharedMeshes.Box(new Vector3(0.5f, 0.7f, 0.04f)) : SharedMeshes.Sphere(0.35f);
        TrackPalette.AddShape(root.Transform, "Model", mesh, material, Vector3.Zero, Quaternion.Identity, Vector3.One, GameLayers.Trigger);
        AddShadow(root, 0.35f);
        var zone = TrackPalette.AddEmpty(root.Transform, "TapZone", Vector3.Zero, Quaternion.Identity, GameLayers.Clickable);
        zone.AddComponent<ClickableZone>().Size = 60f;
        if (card)
            root.AddComponent<HWCollectable>();
        else
            root.AddComponent<HWPowerup>()._type = (PowerupType)(int)type;
        return root;
    }

    // The coin's trigger is a direct child, where the magnet looks for the pickup; the tap zone is a child on "Clickable".
    private static SceneObject BuildTappableCoin()
    {
        var root = new SceneObject("HW_CoinTappable") { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Coin;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = TrackPalette.AddEmpty(root.Transform, "Trigger", Vector3.Zero, Quaternion.Identity, GameLayers.Trigger).AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        var model = TrackPalette.AddEmpty(root.Transform, "Model", Vector3.Zero, Quaternion.Identity, GameLayers.Trigger);
        TrackPalette.AddShape(model.Transform, "Face", SharedMeshes.Cylinder(0.34f, 0.07f, 24), StealthPalette.Flat("CoinTappable", TappableCoinColour),
            Vector3.Zero, Quaternion.Euler(90f, 0f, 0f), Vector3.One, GameLayers.Trigger);
        TrackPalette.AddShape(model.Transform, "Rim", SharedMeshes.Cylinder(0.4f, 0.03f, 24), StealthPalette.Flat("CoinTappableRim", StealthPalette.LampGlow),
            Vector3.Zero, Quaternion.Euler(90f, 0f, 0f), Vector3.One, GameLayers.Trigger);
        var shadow = AddShadow(root, 0.3f);

        var sparkle = TrackPalette.AddEmpty(root.Transform, "Sparkle", Vector3.Zero, Quaternion.Identity).AddComponent<ParticleSystem>();
        sparkle.PlayOnSetUp = true;
        sparkle.Looping = false;
        sparkle.Duration = 0.3f;
        sparkle.StartColor = StealthPalette.LampGlow;
        sparkle.StartSpeed = 2f;
        sparkle.StartLifetime = 0.3f;
        sparkle.EmissionRate = 40f;

        var zone = TrackPalette.AddEmpty(root.Transform, "TapZone", Vector3.Zero, Quaternion.Identity, GameLayers.Clickable);
        var tap = zone.AddComponent<SphereCollider>();
        tap.IsTrigger = true;
        tap.Radius = 0.8f;
        var input = zone.AddComponent<HWTapInput>();

        var coin = root.AddComponent<HWCoin_Tappable>();
        coin._input = input;
        coin._modelTransform = model.Transform;
        coin.SoundToPlay = TrackPickups.CoinSoundPath;
        // Once taken, its tap zone goes too, so a later tap there reaches the player's controls.
        coin._objectsToDeactivateOnCollect = [model, shadow, zone];
        coin._objectsToActivateOnCollect = [sparkle.SceneObject];
        return root;
    }

    private static SceneObject AddShadow(SceneObject root, float radius)
    {
        var shadow = TrackPalette.AddShape(root.Transform, "Shadow", SharedMeshes.Cylinder(radius, 0.01f, 16),
            TrackPalette.Flat("PickupShadow", new Color(0.05f, 0.04f, 0.06f, 0.5f)), new Vector3(0f, DefaultShadowY, 0f), Quaternion.Identity,
            Vector3.One, GameLayers.Trigger);
        root.AddComponent<HWCollectableShadow>().shadow = shadow.GetComponent<MeshRenderer>();
        return shadow;
    }
}
