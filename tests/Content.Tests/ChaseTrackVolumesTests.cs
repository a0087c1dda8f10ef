/*
 * Checks the chase track's packaged block templates as they are authored, without laying a track.
 * Each test opens the start scene through Start, which registers the game's content, and keeps
 * that host open while it reads a template's prototype through Block and inspects the components
 * on it and below it. Most checks compare two pieces of content that find each other by name or
 * path, such as a volume and the camera or tutorial window it names, because a mismatch there is
 * not caught by the compiler.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Chase;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>The chase track's extras: stage 0's blocks and tutorial volume, the camera volumes and sides, and the props on the blocks.</summary>
public sealed class ChaseTrackVolumesTests
{
    private static SceneHarness Start() => GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

    /// <summary>
    /// Gives the template's prototype, not an instance, so a test sees the block before anything
    /// has run on it. A path that loads nothing ends the test with a null reference here.
    /// </summary>
    private static SceneObject Block(string path) => PackagedResources.Load<Template>(path)!.Prototype;

    public static TheoryData<string> TutorialBlocks => new([.. ChaseBlocks.TutorialResourcePaths, ChaseTutorialBlocks.ChasePath]);

    /// <summary>Stage 0's blocks join every other, carry coins and a pickup spawner and no obstacle.</summary>
    [Theory]
    [MemberData(nameof(TutorialBlocks))]
    public void EveryTutorialBlockHasCoinsAndNoObstacle(string path)
    {
        using var host = Start();
        var root = Block(path);
        var block = root.GetComponent<PathComponent>()!;
        // Range takes a start and a count, so this is levels 0 to 30. Sorting lets the block list
        // them in any order, while a missing or repeated level still fails.
        Assert.Equal(Enumerable.Range(0, 31), block.Levels.Order());
        // The AND keeps only the environments that both ends of the block have. If either end
        // lacks one flag, that bit drops out of the result and the block could not join every
        // neighbour.
        Assert.Equal(ChaseBlocks.AllEnvironments, block.PathInInfo.EnvType & block.PathOutInfo.EnvType);
        Assert.Equal(0, block.NumberOfObstacles);
        // Collectable spawners are taken out by type, so the rest must be the coin spawners. The
        // check for an empty list has to come first, since Assert.All passes when there is nothing
        // to look at.
        var spawners = root.GetComponentsInChildren<SimpleObjectSpawner>(true).Where(static s => s is not CollectableSpawner).ToList();
        Assert.NotEmpty(spawners);
        Assert.All(spawners, static s => Assert.Equal(TrackPickups.CoinPath, s.mo_Prefab?.Path));
        Assert.Single(root.GetComponentsInChildren<MultiCollectableSpawner>(true));
    }

    [Fact]
    public void TheTutorialTrackCallsTheMascotBackFromAVolumeAcrossTheGround()
    {
        using var host = Start();
        var root = Block(ChaseTutorialBlocks.ChasePath);
        var volume = Assert.Single(root.GetComponentsInChildren<CP_TutorialEvent>(true));
        Assert.Equal(ChaseTutorial.Chase, volume.StateName);
        var box = volume.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(GameLayers.Trigger, volume.SceneObject.Layer);
        // Twice the half width is the whole ground, so a box that leaves a strip free at an edge
        // fails.
        Assert.True(box.Size.X >= ChaseBlocks.GroundHalfWidth * 2f);
        var manager = PackagedResources.Load<Template>(ChaseTutorial.Path)!.Prototype.GetComponent<CP_TutorialManager>()!;
        // The manager's window is matched by the name of its scene object, so renaming either the
        // window or the volume's state breaks the link.
        Assert.Contains(manager.WindowList, w => w.SceneObject.Name == volume.StateName);
        // Only stage 0 lays it, once, after the start block.
        var generator = PackagedResources.Load<Template>(ChaseGenerators.PathOf(0))!.Prototype.GetComponent<TrackGenerator>()!;
        Assert.Equal(TrackBlocks.AssetPath(ChaseBlocks.StartPath), generator._startingComponentPaths[0]);
        Assert.Single(generator._startingComponentPaths, p => p == TrackBlocks.AssetPath(ChaseTutorialBlocks.ChasePath));
        Assert.InRange(generator.GeneratePathGroups().Count, 3, 17);
    }

    /// <summary>The camera volumes name cameras of the rig (the interest point with its point), and the sides and intro view are where the kit puts them.</summary>
    [Fact]
    public void TheCameraVolumesAndViewsNameTheRigsCameras()
    {
        using var host = Start();
        // Builds the real rig on a bare camera, so the names below are compared with the cameras
        // the rig makes and not with a second list.
        var rig = new SceneObject("Main").AddComponent<Camera>();
        var director = ChaseCameraRig.Build(rig);
        var names = director.BaseCameras.Select(static c => c.CameraName).ToHashSet();

        var change = Assert.Single(Block(ChaseBlocks.Road1Path).GetComponentsInChildren<ChangeCameraTrigger>(true));
        Assert.Contains(change._cameraName, names);
        // The volume's camera must not count as one of the side cameras, or the manager could not
        // tell the two kinds apart by name.
        Assert.False(ChasePudgeCameraManager.IsCurrentSideCamera(change._cameraName));
        var interest = Assert.Single(Block(ChaseBlocks.PlazaPath).GetComponentsInChildren<CameraInterestPointTrigger>(true));
        var interestCamera = director.GetCameraByName(interest.InterestPointCameraName)!;
        Assert.NotNull(interestCamera.GetComponent<CP_LerpCameraWithInterestPoint>());
        Assert.NotNull(interest._interestPoint);
        Assert.All(new Behaviour[] { change, interest }, static v => Assert.True(v.GetComponent<BoxCollider>()!.IsTrigger));
        // Leaving a volume while riding may end only the volumes' cameras.
        Assert.Equal([change._cameraName, interest.InterestPointCameraName], director._cameraListToIgnoreOthers.Select(static c => c.CameraName));

        Assert.Equal(CameraSideType.Left, Block(ChaseBlocks.ParkPath).GetComponent<PathComponent>()!.CameraSide);
        var intro = Assert.Single(Block(ChaseBlocks.StartPath).GetComponentsInChildren<Camera>(true));
        // The block carries its intro view as a camera that is switched off; its field of view is
        // still there to read.
        Assert.False(intro.Enabled);
        Assert.Equal(ChaseBlocks.IntroViewFov, intro.FieldOfView);
    }

    [Fact]
    public void ThePlazaHasTwoFlickeringBraziersAndTheStreetItsBunting()
    {
        using var host = Start();
        var fires = Block(ChaseBlocks.PlazaPath).GetComponentsInChildren<FireLightAnimation>(true);
        Assert.Equal(2, fires.Length);
        Assert.All(fires, static f =>
        {
            // A flicker needs a light to drive, a delta above zero to change its intensity and a
            // timer that starts again by itself.
            Assert.Equal(LightType.Point, f.mo_Light!.Type);
            Assert.True(f.mo_LightInfo_Delta.Intensity > 0f);
            Assert.True(f.mo_ConfigTime.AutoRestart);
        });
        var bunting = Assert.Single(Block(ChaseBlocks.Road2Path).GetComponentsInChildren<DissapearWhenRidingPudge>(true));
        Assert.NotEmpty(bunting.SceneObject.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Empty(Block(ChaseBlocks.Road1Path).GetComponentsInChildren<FireLightAnimation>(true));
    }
}
