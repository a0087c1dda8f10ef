/*
 * Holds the colours shared by the chase's models, props and interface, and applies the outdoor
 * look to the global render settings. The colours are read directly by the builders or passed
 * through Flat to become materials, so a change here shows in each place that uses the entry.
 * ApplyAtmosphere replaces the ambient, sky and fog values for the whole scene, so it belongs in a
 * scene's setup.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>The old town's and the park's colours, and the chase's afternoon light.</summary>
internal static class ChasePalette
{
    public static readonly Color SkyTop = Color.FromHex("#A0C4FF");
    public static readonly Color SkyBottom = Color.FromHex("#FFD6A5");
    public static readonly Color Road = Color.FromHex("#5C5C6E");
    public static readonly Color RoadLine = Color.FromHex("#F4F1DE");
    public static readonly Color Kerb = Color.FromHex("#9A9AAE");
    public static readonly Color Grass = Color.FromHex("#7CB518");
    public static readonly Color GrassDark = Color.FromHex("#5E8C12");
    public static readonly Color Plaza = Color.FromHex("#D9C5B2");
    public static readonly Color PlazaDark = Color.FromHex("#C4AE98");
    public static readonly Color Brick = Color.FromHex("#C8553D");
    public static readonly Color BrickLight = Color.FromHex("#D9785F");
    public static readonly Color Roof = Color.FromHex("#3D405B");
    public static readonly Color Window = Color.FromHex("#FFE8A3");
    public static readonly Color Trunk = Color.FromHex("#6B4F3A");
    public static readonly Color Leaves = Color.FromHex("#4F772D");
    public static readonly Color Water = Color.FromHex("#4CC9F0");
    public static readonly Color Bin = Color.FromHex("#6B705C");
    public static readonly Color Crate = Color.FromHex("#A68A64");
    /// <summary>
    /// The value equals that of Water, but the entries are separate. This one also colours the ride
    /// timer, so the bar matches the mascot.
    /// </summary>
    public static readonly Color Mascot = Color.FromHex("#4CC9F0");
    public static readonly Color Stripe = Color.FromHex("#FFFFFF");

    /// <summary>Warm ambient light, the pale sky and a light haze.</summary>
    public static void ApplyAtmosphere()
    {
        RenderSettings.AmbientColor = Color.FromHex("#6A7391");
        RenderSettings.SkyboxTopColor = SkyTop;
        RenderSettings.SkyboxBottomColor = SkyBottom;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Color.FromHex("#E8D8C4");
        // Linear fog depends on the two distances below: nothing is hazed up to 120, half the fog
        // colour is mixed in at 260, and from 400 on it covers everything.
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 400f;
    }

    public static Material Flat(string name, Color color) => TrackPalette.Flat(name, color);
}
