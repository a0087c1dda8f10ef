/*
 * Builds the small scenes that the rendering tests share: a posed camera, or a unit cube with a
 * renderer and a probe on one object. The probe counts the visibility hooks, so a test can check
 * how often a renderer came into view or left it as well as its present state. Objects are created
 * in the current context, so a host must be open before these helpers are called.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Tests.Rendering;

internal static class Scenery
{
    public static Camera Camera(string name, Vector3 position, Vector3 euler, float depth = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.Euler(euler);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    public static Camera Camera(string name = "Camera") => Camera(name, Vector3.Zero, Vector3.Zero);

    /// <summary>A unit cube drawn by a mesh renderer, with a probe counting its visibility hooks.</summary>
    public static (MeshRenderer Renderer, VisibilityProbe Probe) Cube(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        // The probe has to sit on the renderer's own object, since that is where the visibility
        // hooks it counts arrive.
        var probe = obj.AddComponent<VisibilityProbe>();
        return (renderer, probe);
    }
}

/// <summary>Counts the visibility hooks it receives.</summary>
internal sealed class VisibilityProbe : Behaviour
{
    public int Visible;
    public int Invisible;

    protected override void OnBecameVisible() => Visible++;

    protected override void OnBecameInvisible() => Invisible++;
}
