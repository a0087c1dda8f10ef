using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The stealth game's pickups for the powerup slots: the six powerups and the card, each a pooled item with a model,
/// a trigger and a tap zone on "Clickable" (a tap collects it).
/// </summary>
public static class StealthPickups
{
    public const string Root = "Pickups/HW/";

    /// <summary>By <see cref="CollectableType"/> 0 to 6.</summary>
    public static readonly string[] CollectablePaths =
    [
        Root + "PowerupMagnet", Root + "PowerupInvulnerability", Root + "PowerupBigCoin", Root + "PowerupTimeBonus",
        Root + "PowerupCoinMultiplier", Root + "PowerupSpeedBoost", Root + "ScareCard",
    ];

    private static readonly string[] s_colours = ["#E63946", "#4CC9F0", "#FFD166", "#F4F1DE", "#81B29A", "#F77F00", "#F4EBD9"];

    public static void Register()
    {
        for (int i = 0; i < CollectablePaths.Length; i++)
        {
            var type = (CollectableType)i;
            ContentRegistry.RegisterTemplate(CollectablePaths[i], () => Build(type));
        }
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
        var mesh = card ? Primitives.Box(new Vector3(0.5f, 0.7f, 0.04f)) : Primitives.Sphere(0.35f);
        TrackPalette.AddShape(root.Transform, "Model", mesh, material, Vector3.Zero, Quaternion.Identity, Vector3.One, GameLayers.Trigger);
        var zone = TrackPalette.AddEmpty(root.Transform, "TapZone", Vector3.Zero, Quaternion.Identity, GameLayers.Clickable);
        zone.AddComponent<ClickableZone>().Size = 60f;
        if (card)
            root.AddComponent<HWCollectable>();
        else
            root.AddComponent<HWPowerup>()._type = (PowerupType)(int)type;
        return root;
    }
}
