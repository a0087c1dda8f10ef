/*
 * Sets up a small demo scene in a single Build call: global light and sky, a plaza, a brazier with
 * sparks, a two-sided sign, an orbiting ball, a camera and a speed read-out. Models come from the
 * chase's shared prop and palette helpers, while behaviour comes from components that are linked
 * here through their fields. The read-out is made last because it needs the transforms of both the
 * ball and the camera.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;

namespace Zeph.Content;

/// <summary>
/// "ChaseProps": the chase's props that no track block uses, on a small plaza at dusk: the quality switch (the
/// middle quality level at start), the speed read-out of a ball circling the plaza, the sign that the arrow keys or
/// the on-screen "&lt;" and "&gt;" buttons turn between its two faces, and a brazier whose fire light and sparks flicker.
/// </summary>
public static class ChasePropsScene
{
    public const string Name = "ChaseProps";

    public const float BallRadius = 4f;
    public const float BallSpeed = 60f;
    public const float SparkRate = 12f;
    public const float SparkRateDelta = 8f;

    public static readonly Vector3 BrazierPosition = new(-3f, 0f, 2f);
    public static readonly Vector3 SignPosition = new(3f, 0f, 2f);

    public static void Build()
    {
        RenderSettings.AmbientColor = Color.FromHex("#3A3F5C");
        RenderSettings.SkyboxTopColor = Color.FromHex("#1D2951");
        RenderSettings.SkyboxBottomColor = Color.FromHex("#E76F51");
        SceneKit.AddSun(new Vector3(20f, -40f, 0f), 0.35f);

        var root = new SceneObject("Plaza");
        // The slab is 0.2 thick and centred at -0.1, so its top lies at height zero, from which
        // the other objects are measured.
        TrackPalette.AddShape(root.Transform, "Ground", Primitives.Cube(), ChasePalette.Flat("Plaza", ChasePalette.Plaza), new Vector3(0f, -0.1f, 0f),
            Quaternion.Identity, new Vector3(16f, 0.2f, 16f));

        new SceneObject("QualitySwitch").AddComponent<ChangeQualitySettings>();

        var fire = ChaseProps.AddBrazier(root.Transform, "Brazier", BrazierPosition);
        // The emitter is pitched by -90 degrees so that its forward direction, along which the
        // sparks leave, points up. As a child of the fire light it starts at the light's position
        // above the bowl.
        var sparks = TrackPalette.AddEmpty(fire.Transform, "Sparks", Vector3.Zero, Quaternion.Euler(-90f, 0f, 0f)).AddComponent<ParticleSystem>();
        sparks.EmissionRate = SparkRate;
        sparks.StartLifetime = 0.8f;
        sparks.StartSpeed = 1.5f;
        sparks.StartSize = 0.08f;
        sparks.StartColor = ChaseProps.Flame;
        sparks.ShapeAngle = 15f;
        sparks.ShapeRadius = 0.1f;
        // About 12 * 0.8 = 10 sparks live at the base rate, and 16 at the base rate plus the delta
        // (20 a second), so the cap of 40 leaves room.
        sparks.MaxParticles = 40;
        fire.mo_ParticuleSystem = sparks;
        // The delta of 8 is kept below the base rate of 12, so a swing by the full delta downwards
        // still leaves 4 sparks a second.
        fire.mf_ParticuleRate_Delta = SparkRateDelta;

        var sign = TrackPalette.AddEmpty(root.Transform, "Sign", SignPosition, Quaternion.Identity);
        TrackPalette.AddShape(sign.Transform, "Post", Primitives.Cylinder(0.06f, 2f, 8), ChasePalette.Flat("SignPost", ChaseProps.Iron), new Vector3(0f, 1f, 0f),
            Quaternion.Identity, Vector3.One);
        // Both boards have the same place and size, so they fill the same space. The toggle gets
        // their two transforms to switch between them.
        var open = TrackPalette.AddShape(sign.Transform, "Open", Primitives.Cube(), ChasePalette.Flat("SignOpen", ChasePalette.Grass), new Vector3(0f, 2f, 0f),
            Quaternion.Identity, new Vector3(1.4f, 0.7f, 0.08f));
        var closed = TrackPalette.AddShape(sign.Transform, "Closed", Primitives.Cube(), ChasePalette.Flat("SignClosed", ChasePalette.Brick), new Vector3(0f, 2f, 0f),
            Quaternion.Identity, new Vector3(1.4f, 0.7f, 0.08f));
        var toggle = sign.AddComponent<ToggleTarget>();
        toggle.target1 = open.Transform;
        toggle.target2 = closed.Transform;

        var ball = new SceneObject("Ball");
        TrackPalette.AddShape(ball.Transform, "Body", Primitives.Sphere(0.4f), ChasePalette.Flat("Ball", ChasePalette.Mascot), Vector3.Zero, Quaternion.Identity, Vector3.One);
        var orbit = ball.AddComponent<DemoOrbit>();
        orbit.Radius = BallRadius;
        orbit.Speed = BallSpeed;
        // The height equals the ball's radius, which makes it roll along the plaza's surface
        // without sinking in. With an orbit radius of 4 it stays well inside the ground's half
        // width of 8.
        orbit.Height = 0.4f;

        var camera = SceneKit.AddMainCamera(55f);
        camera.Transform.Position = new Vector3(0f, 7f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 1f));

        var speed = new SceneObject("SpeedReadout").AddComponent<DisplaySpeed>();
        speed._target = ball.Transform;
        speed._camera = camera.Transform;
        speed.SceneObject.AddComponent<ChasePropsReadout>().Speed = speed;
    }
}
