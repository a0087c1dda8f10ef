using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The track test harness: a generator lays the boardwalk kit endlessly ahead of a rider that follows the middle
/// lane, recycling the blocks behind it, seen by a camera riding along.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    public static void Build()
    {
        TrackPalette.ApplyDuskAtmosphere();

        TrackContent.AddPools();

        var generatorObject = new SceneObject("TrackGenerator");
        var generator = generatorObject.AddComponent<TrackGenerator>();
        TrackBlocks.Configure(generator);
        generator.IsDebugActivated = false;

        var rider = new SceneObject("Rider") { Layer = GameLayers.Character };
        TrackPalette.AddShape(rider.Transform, "Body", Primitives.Capsule(0.45f, 1.8f), TrackPalette.Flat("Rider", Color.FromHex("#F77F00")),
            new Vector3(0f, 0.9f, 0f), Quaternion.Identity, Vector3.One, GameLayers.Character);
        TrackPalette.AddShape(rider.Transform, "Beanie", Primitives.Sphere(0.3f), TrackPalette.Flat("Beanie", Color.FromHex("#264653")),
            new Vector3(0f, 1.8f, 0f), Quaternion.Identity, Vector3.One, GameLayers.Character);

        var manager = new SceneObject("TestPathCreationManager").AddComponent<TestPathCreationManager>();
        manager.SceneObject.AddComponent<TestTrackPickups>();
        manager.Generator = generator;
        manager.mo_ControlledObjectTransform = rider.Transform;
        manager.mf_Speed = 25f;
        manager.mf_RotateSpeed = 3f;
        manager.mi_MaxPathElement = 14;

        SceneKit.AddSun(new Vector3(45f, -35f, 0f), 1.1f);

        var camera = SceneKit.AddMainCamera(60f, farClip: 500f);
        var rig = camera.SceneObject.AddComponent<TrackCameraRig>();
        rig.Target = rider.Transform;
        rig.Snap();
    }
}
