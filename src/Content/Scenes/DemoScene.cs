/*
 * Builds a small 3D scene in code and defines the behaviours that animate it. Build creates the
 * objects and sets the behaviours' public fields; after that DemoOrbit and DemoCameraDrift move
 * their objects in FrameStep, while DemoPulse and DemoMusic start from BeforeFirstFrame. The
 * behaviours share no state, each keeping its own clock or angle. LightsDemoScene also uses
 * DemoOrbit for its comet, so a change to the orbit shows in both scenes.
 */
using System.Collections;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// A small scene that exercises the engine: a lit floor, a few coloured primitives moved by frame steps and a
/// routine, a warm key light under a cool ambient, a slowly drifting camera and a title label.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The layer the title label and its camera use.</summary>
    public const int UiLayer = GameLayers.Ui;

    public static void Build()
    {
        RenderSettings.AmbientColor = Color.FromHex("#3A4466");
        RenderSettings.SkyboxTopColor = Color.FromHex("#264653");
        RenderSettings.SkyboxBottomColor = Color.FromHex("#E76F51");

        // The floor's colours come from the gradient on its mesh, so its material is plain white.
        var floor = new SceneObject("Floor");
        floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
        AddShape(floor, Primitives.VerticalGradient(Primitives.Cube(), Color.FromHex("#8A6E45"), Color.FromHex("#C9A66B")), "#FFFFFF");

        Mesh[] orbiterShapes = [Primitives.Sphere(0.5f), Primitives.Capsule(0.35f, 1.2f), Primitives.Torus(0.45f, 0.15f)];
        string[] orbiterColours = ["#FFD166", "#2A9D8F", "#4CC9F0"];
        // The loop bound must match the length of both arrays above. Each orbiter gets a wider,
        // faster and higher circle than the last: radius 2, 3.5, 5; speed 40, 65, 90; height 0.5,
        // 1, 1.5.
        for (int i = 0; i < 3; i++)
        {
            var orbiter = new SceneObject("Orbiter" + i);
            var orbit = orbiter.AddComponent<DemoOrbit>();
            orbit.Radius = 2f + i * 1.5f;
            orbit.Speed = 40f + i * 25f;
            orbit.Height = 0.5f + i * 0.5f;
            AddShape(orbiter, orbiterShapes[i], orbiterColours[i]);
        }

        var pulse = new SceneObject("Pulse");
        pulse.Transform.Position = new Vector3(0f, 1f, 0f);
        pulse.AddComponent<DemoPulse>();
        AddShape(pulse, Primitives.Cube(), "#E63946");

        AddProp("Post", Primitives.Cylinder(0.25f, 2f), "#8D6E63", new Vector3(-6f, 1.1f, 4f));
        AddProp("Cone", Primitives.Cone(0.6f, 1.4f), "#6D3B8E", new Vector3(5.5f, 0.1f, 3f));
        AddProp("Crate", Primitives.Cube(), "#6B705C", new Vector3(6f, 0.6f, -4f));

        SceneKit.AddSun(new Vector3(50f, -30f, 0f), 1f);

        var camera = SceneKit.AddMainCamera(55f);
        camera.SceneObject.AddComponent<AudioListener>();
        camera.SceneObject.AddComponent<DemoMusic>();
        var drift = camera.SceneObject.AddComponent<DemoCameraDrift>();
        // Poses the camera now, because AddMainCamera sets no position and the drift's own
        // FrameStep has not run yet.
        drift.Place();

        BuildTitle();
    }

    /// <summary>
    /// Builds the title under its own root and camera. SceneKit's main camera masks out the UI
    /// layer and this camera draws nothing else, so every object here must carry UiLayer to be
    /// seen.
    /// </summary>
    private static void BuildTitle()
    {
        var root = new SceneObject("UI Root") { Layer = UiLayer };
        var uiRoot = root.AddComponent<UiRoot>();
        uiRoot.Scaling = UiScaling.FixedSize;
        uiRoot.ManualHeight = 720;
        var cameraObject = new SceneObject("UI Camera") { Layer = UiLayer };
        cameraObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        UiCamera.Create(cameraObject, depth: 10f, cullingMask: 1 << UiLayer);

        var title = new SceneObject("Title") { Layer = UiLayer };
        title.Transform.SetParent(root.Transform, keepWorldPose: false);
        // The root is 720 units high with its origin at the centre, so the top edge is at 360 and
        // the label hangs 30 below it. On a 16:9 view the left edge is at -640, which leaves the
        // same 30 at the side.
        title.Transform.LocalPosition = new Vector3(-610f, 330f, 0f);
        title.Transform.LocalScale = new Vector3(40f, 40f, 1f);
        var label = title.AddComponent<UiLabel>();
        label.Pivot = UiPivot.TopLeft;
        label.Text = "Zeph Arcade";
        label.Color = Color.FromHex("#FFF8E7");
        label.Effect = UiLabelEffect.Shadow;
        label.EffectColor = new Color(0f, 0f, 0f, 0.6f);
    }

    private static void AddProp(string name, Mesh mesh, string colour, Vector3 position)
    {
        var prop = new SceneObject(name);
        prop.Transform.Position = position;
        AddShape(prop, mesh, colour);
    }

    /// <summary>
    /// Gives the object a mesh and a new material of its own, named after it, so recolouring one
    /// object leaves the others alone.
    /// </summary>
    private static void AddShape(SceneObject target, Mesh mesh, string colour)
    {
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(target.Name) { Color = Color.FromHex(colour) };
    }
}

/// <summary>Circles the origin at a fixed height, a few degrees each frame.</summary>
public sealed class DemoOrbit : Behaviour
{
    public float Radius = 2f;
    /// <summary>
    /// Degrees per second: at 40 a full circle takes 9 seconds.
    /// </summary>
    public float Speed = 45f;
    public float Height = 0.5f;
    private float _angle;

    protected override void FrameStep()
    {
        // Scaling by the frame time keeps the speed independent of the frame rate, and wrapping at
        // 360 stops the angle from growing until it loses precision. Angle 0 lies on the positive
        // X axis and 90 on the positive Z axis.
        _angle = EngineMath.Repeat(_angle + Speed * EngineTime.DeltaTime, 360f);
        float radians = _angle * EngineMath.Deg2Rad;
        Transform.Position = new Vector3(EngineMath.Cos(radians) * Radius, Height, EngineMath.Sin(radians) * Radius);
        Transform.Rotation = Quaternion.Euler(0f, _angle, 0f);
    }
}

/// <summary>A routine that grows and shrinks its object once a second.</summary>
public sealed class DemoPulse : Behaviour
{
    /// <summary>
    /// Counts finished cycles: it rises only after both half-second waits, so it is still 0 during
    /// the first second.
    /// </summary>
    public int Pulses { get; private set; }

    protected override void BeforeFirstFrame() => StartRoutine(Pulse());

    private IEnumerator Pulse()
    {
        while (true)
        {
            // Both sizes are absolute, so a scale set elsewhere on this object is overwritten at
            // the next half second.
            Transform.LocalScale = Vector3.One * 1.5f;
            yield return Wait.Seconds(0.5f);
            Transform.LocalScale = Vector3.One;
            yield return Wait.Seconds(0.5f);
            Pulses++;
        }
    }
}

/// <summary>Swings the camera slowly to and fro in front of the origin, always looking at it.</summary>
public sealed class DemoCameraDrift : Behaviour
{
    public float Distance = 11f;
    public float Height = 4.5f;
    public float SwingDegrees = 25f;
    /// <summary>
    /// Seconds for a full swing to both sides and back; it divides the time in Pose, so it must not
    /// be zero.
    /// </summary>
    public float SecondsPerSwing = 12f;
    private float _time;

    /// <summary>Puts the camera at the start of its swing.</summary>
    public void Place() => Pose(0f);

    protected override void FrameStep()
    {
        _time += EngineTime.DeltaTime;
        Pose(_time);
    }

    /// <summary>
    /// Derives the pose from the time alone, so no error builds up between frames. With the default
    /// values, time 0 gives (0, 4.5, -11); at 3 seconds the sine peaks, the angle is 25 degrees and
    /// the camera stands near (4.65, 4.5, -9.97); at 9 seconds it is mirrored to X -4.65.
    /// </summary>
    private void Pose(float time)
    {
        float angle = SwingDegrees * EngineMath.Sin(time / SecondsPerSwing * 2f * EngineMath.PI) * EngineMath.Deg2Rad;
        Transform.Position = new Vector3(EngineMath.Sin(angle) * Distance, Height, -EngineMath.Cos(angle) * Distance);
        Transform.LookAt(new Vector3(0f, 0.8f, 0f));
    }
}

/// <summary>Plays the menu music loop through the game's audio manager.</summary>
public sealed class DemoMusic : Behaviour
{
    public const string MusicPath = "Music.Menu.GH_Grimh_MainMenu";

    /// <summary>
    /// Without an audio manager instance the call is skipped and the scene runs silently.
    /// </summary>
    protected override void BeforeFirstFrame() => AudioManager.Instance?.PlayMusic(MusicPath);
}
