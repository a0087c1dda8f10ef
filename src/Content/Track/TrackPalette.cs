/*
 * Holds the colours and scene-building helpers that track content shares. AddShape and AddEmpty
 * create an object, attach it to a parent and set its local pose, and AddShape also gives it a
 * mesh and a material, often one made by Flat. ApplyDuskAtmosphere stands apart from them: it
 * writes the global RenderSettings, so it affects whatever is rendered and not one object.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>The boardwalk's colours and the small shape helpers its builders share.</summary>
internal static class TrackPalette
{
    public static readonly Color Planks = Color.FromHex("#C9A66B");
    public static readonly Color PlanksDark = Color.FromHex("#B8945A");
    public static readonly Color Posts = Color.FromHex("#8D6E63");
    public static readonly Color Rope = Color.FromHex("#E9C46A");
    public static readonly Color Coins = Color.FromHex("#FFD166");
    public static readonly Color Lanes = Color.FromHex("#F4F1DE");
    public static readonly Color Water = Color.FromHex("#2A9D8F");
    public static readonly Color Shadow = Color.FromHex("#3A2E24");
    public static readonly Color SkyTop = Color.FromHex("#264653");
    public static readonly Color SkyBottom = Color.FromHex("#E76F51");

    /// <summary>A child of the parent at a local pose carrying a mesh with a flat colour.</summary>
    public static SceneObject AddShape(Transform parent, string name, Mesh mesh, Material material, Vector3 position,
        Quaternion rotation, Vector3 scale, int layer = GameLayers.Environment)
    {
        // The layer defaults to Environment here but to Default in AddEmpty, so callers building
        // something else, such as pickups, must pass their own.
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetParent(parent, false);
        // The pose is written as local values after parenting, so it is relative to the parent
        // wherever that stands.
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Makes a new material on each call; to share one between shapes, keep the result and pass it
    /// to each.
    /// </summary>
    public static Material Flat(string name, Color color) => new(name) { Color = color };

    /// <summary>An empty child at a local pose.</summary>
    public static SceneObject AddEmpty(Transform parent, string name, Vector3 position, Quaternion rotation, int layer = GameLayers.Default)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        return obj;
    }

    /// <summary>The boardwalk's dusk: cool ambient light, the sky gradient and a warm distance fog.</summary>
    public static void ApplyDuskAtmosphere()
    {
        RenderSettings.AmbientColor = Color.FromHex("#3A4466");
        RenderSettings.SkyboxTopColor = SkyTop;
        RenderSettings.SkyboxBottomColor = SkyBottom;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Color.FromHex("#B5656B");
        RenderSettings.FogMode = FogMode.Linear;
        // Linear fog grows evenly between the two distances: none up to 120, half at 270, full
        // from 420 on.
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 420f;
    }
}
