using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;

namespace Zeph.Content;

/// <summary>
/// The chase's scenery props: braziers whose fire light flickers, and bunting strung across a street that is taken
/// away while the player rides the mascot (it would cut through the riding view).
/// </summary>
public static class ChaseProps
{
    public static readonly Color Flame = Color.FromHex("#F77F00");
    public static readonly Color Iron = Color.FromHex("#2B2D42");

    public const float FireIntensity = 1.6f;
    public const float FireRange = 6f;

    /// <summary>How far the flicker strays from the fire's light, and how often it picks a new target.</summary>
    public const float FlickerIntensity = 0.5f;
    public const float FlickerRange = 1.2f;
    public const float FlickerPeriod = 0.25f;

    public const float BuntingHeight = 4.2f;

    /// <summary>A brazier on a post: an iron bowl with a flame, and the point light that flickers over it.</summary>
    public static FireLightAnimation AddBrazier(Transform parent, string name, Vector3 position)
    {
        var brazier = TrackPalette.AddEmpty(parent, name, position, Quaternion.Identity, GameLayers.Environment);
        var iron = ChasePalette.Flat("BrazierIron", Iron);
        TrackPalette.AddShape(brazier.Transform, "Post", Primitives.Cylinder(0.08f, 1.4f, 8), iron, new Vector3(0f, 0.7f, 0f), Quaternion.Identity, Vector3.One);
        TrackPalette.AddShape(brazier.Transform, "Bowl", Primitives.Cylinder(0.35f, 0.25f, 12), iron, new Vector3(0f, 1.45f, 0f), Quaternion.Identity, Vector3.One);
        TrackPalette.AddShape(brazier.Transform, "Flame", Primitives.Cone(0.25f, 0.6f, 8), new Material("BrazierFlame") { Color = Flame, Unlit = true },
            new Vector3(0f, 1.6f, 0f), Quaternion.Identity, Vector3.One);

        var fire = TrackPalette.AddEmpty(brazier.Transform, "FireLight", new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var light = fire.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Flame;
        light.Intensity = FireIntensity;
        light.Range = FireRange;
        var flicker = fire.AddComponent<FireLightAnimation>();
        flicker.mo_Light = light;
        flicker.mo_ConfigTime = new GameTimer(FlickerPeriod, true);
        flicker.mo_LightInfo_Delta = new LightInfo(FlickerIntensity, FlickerRange, 0f);
        return flicker;
    }

    /// <summary>Flags on a line across the street between two poles, hidden with their colliders while the player rides.</summary>
    public static DissapearWhenRidingPudge AddBunting(Transform parent, string name, Vector3 position, Quaternion rotation, float width)
    {
        var bunting = TrackPalette.AddEmpty(parent, name, position, rotation, GameLayers.Environment);
        var line = ChasePalette.Flat("BuntingLine", ChasePalette.Roof);
        TrackPalette.AddShape(bunting.Transform, "Line", Primitives.Cube(), line, new Vector3(0f, BuntingHeight, 0f), Quaternion.Identity,
            new Vector3(width, 0.04f, 0.04f));
        Color[] colours = [ChasePalette.Brick, ChasePalette.Window, ChasePalette.Mascot, ChasePalette.Grass];
        int flags = (int)(width / 0.9f);
        for (int i = 0; i < flags; i++)
        {
            float x = -width * 0.5f + (i + 0.5f) * width / flags;
            TrackPalette.AddShape(bunting.Transform, "Flag" + i, Primitives.Cone(0.22f, 0.45f, 3), ChasePalette.Flat("Bunting" + i % colours.Length, colours[i % colours.Length]),
                new Vector3(x, BuntingHeight - 0.25f, 0f), Quaternion.Euler(180f, 0f, 0f), Vector3.One);
        }
        return bunting.AddComponent<DissapearWhenRidingPudge>();
    }
}
