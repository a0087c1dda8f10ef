using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>
/// A night courtyard lit only by local lights: a warm lamp and a cool globe (point lights), a spot light pooling on
/// the floor from above, a fire light that flickers and now and then goes out, and a glowing comet circling the
/// middle with a fading trail behind it.
/// </summary>
public static class LightsDemoScene
{
    public const string Name = "LightsDemo";

    public static readonly Vector3 SpotTarget = new(3f, 0f, 1f);

    public static void Build()
    {
        RenderSettings.AmbientColor = Color.FromHex("#1B1D33");
        RenderSettings.SkyboxTopColor = Color.FromHex("#05060F");
        RenderSettings.SkyboxBottomColor = Color.FromHex("#1B1D33");

        var floor = new SceneObject("Floor");
        floor.Transform.LocalScale = new Vector3(16f, 0.2f, 12f);
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        Shape(floor, Primitives.Cube(), "#B8B8D1");
        Prop("Crate", Primitives.Cube(), "#C8553D", new Vector3(-3.5f, 0.5f, 2f));
        Prop("Pillar", Primitives.Cylinder(0.4f, 3f), "#D9C5B2", new Vector3(-1f, 1.5f, 3.5f));
        Prop("Ball", Primitives.Sphere(0.6f), "#81B29A", new Vector3(1f, 0.6f, -1.5f));
        Prop("Cone", Primitives.Cone(0.6f, 1.4f), "#3D5A80", new Vector3(5f, 0f, 3f));

        var lamp = Point("Lamp", new Vector3(-3.5f, 2.2f, 0.5f), "#FFD166", 1.6f, 6f);
        Bulb(lamp, "#FFD166");
        var globe = Point("Globe", new Vector3(-0.5f, 1.4f, -3f), "#4CC9F0", 1.5f, 5f);
        Bulb(globe, "#4CC9F0");

        var spotObject = new SceneObject("Spot");
        spotObject.Transform.Position = SpotTarget + new Vector3(0f, 5f, 0f);
        spotObject.Transform.LookAt(SpotTarget);
        var spot = spotObject.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = Color.FromHex("#FFF8E7");
        spot.Intensity = 2.2f;
        spot.Range = 9f;
        spot.SpotAngle = 40f;

        var fire = Point("Fire", new Vector3(4.5f, 0.6f, -2.5f), "#F77F00", 1.8f, 4.5f);
        Bulb(fire, "#E76F51");
        fire.SceneObject.AddComponent<LightsDemoFlicker>();

        var comet = new SceneObject("Comet");
        var orbit = comet.AddComponent<DemoOrbit>();
        orbit.Radius = 3.2f;
        orbit.Speed = 70f;
        orbit.Height = 1.6f;
        comet.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        Shape(comet, Primitives.Sphere(0.5f), "#FFFFFF", unlit: true);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.FromHex("#4CC9F0");
        trail.EndColor = Color.FromHex("#4CC9F0").WithAlpha(0f);
        trail.MinVertexDistance = 0.05f;

        // A faint moon, so the courtyard's own lights carry the picture.
        var moon = SceneKit.AddSun(new Vector3(60f, 20f, 0f), 0.18f);
        moon.Color = Color.FromHex("#A0C4FF");

        var camera = SceneKit.AddMainCamera(55f);
        camera.Transform.Position = new Vector3(0f, 7f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
    }

    private static Light Point(string name, Vector3 position, string colour, float intensity, float range)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Color.FromHex(colour);
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    // A small unlit ball where the light is.
    private static void Bulb(Light light, string colour)
    {
        var bulb = new SceneObject(light.SceneObject.Name + "Bulb");
        bulb.Transform.SetParent(light.Transform, false);
        bulb.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        Shape(bulb, Primitives.Sphere(0.5f), colour, unlit: true);
    }

    private static void Prop(string name, Mesh mesh, string colour, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        Shape(obj, mesh, colour);
    }

    private static void Shape(SceneObject target, Mesh mesh, string colour, bool unlit = false)
    {
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = new Material(target.Name) { Color = Color.FromHex(colour), Unlit = unlit };
    }
}

/// <summary>
/// Flickers the light on its object: its intensity wanders around the starting one, and for a short while in each
/// cycle the light goes out (its component switched off) and comes back.
/// </summary>
public sealed class LightsDemoFlicker : Behaviour
{
    public float Depth = 0.45f;
    public float CycleSeconds = 3f;
    public float OutSeconds = 0.35f;
    private Light? _light;
    private float _base;
    private float _time;

    public bool IsOut => _light is not null && !_light.Enabled;

    protected override void SetUp()
    {
        _light = GetComponent<Light>();
        _base = _light?.Intensity ?? 0f;
    }

    protected override void FrameStep()
    {
        if (_light is null)
            return;
        _time += EngineTime.DeltaTime;
        float cycle = EngineMath.Repeat(_time, CycleSeconds);
        _light.Enabled = cycle < CycleSeconds - OutSeconds;
        // Two unrelated sines make an uneven flicker without drawing from the game's random source.
        float wobble = 0.6f * EngineMath.Sin(_time * 23f) + 0.4f * EngineMath.Sin(_time * 37f + 1.3f);
        _light.Intensity = _base * (1f + Depth * wobble);
    }
}
