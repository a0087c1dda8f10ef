using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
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
        // The first runner's model, running at the rider's pace.
        var model = LaneRunnerModels.BuildModel(GameManager.Characters.Tobbin);
        model.Transform.SetParent(rider.Transform, false);
        model.GetComponent<AnimatorControllerSelector>()!.StartingType = AnimatorControllerSelector.AnimatorType.Brine;

        var manager = new SceneObject("TestPathCreationManager").AddComponent<TestPathCreationManager>();
        manager.SceneObject.AddComponent<TestTrackPickups>();
        manager.Generator = generator;
        manager.mo_ControlledObjectTransform = rider.Transform;
        manager.mf_Speed = 25f;
        var pace = model.AddComponent<TestTrackRunnerPace>();
        pace.Manager = manager;
        manager.mf_RotateSpeed = 3f;
        manager.mi_MaxPathElement = 14;

        SceneKit.AddSun(new Vector3(45f, -35f, 0f), 1.1f);

        var camera = SceneKit.AddMainCamera(60f, farClip: 500f);
        var rig = camera.SceneObject.AddComponent<TrackCameraRig>();
        rig.Target = rider.Transform;
        rig.Snap();
    }
}

/// <summary>Gives the rider's animator the rider's speed, so its run keeps pace.</summary>
public sealed class TestTrackRunnerPace : Behaviour
{
    public TestPathCreationManager? Manager;
    private Animator? _animator;

    protected override void BeforeFirstFrame() => _animator = GetComponent<Animator>();

    protected override void FrameStep()
    {
        if (_animator.IsAlive() && Manager.IsAlive() && _animator.HasParameter("Moving Speed"))
            _animator.SetFloat("Moving Speed", Manager.mf_Speed);
    }
}
