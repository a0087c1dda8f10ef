using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;

namespace Zeph.Game.Tests;

/// <summary>The chase track's camera volumes and side cameras on the real scene: what the rig switches to as a run passes them.</summary>
public class ChaseCameraVolumeTests(ITestOutputHelper output)
{
    private static ChasePudgeCameraManager Director => ChasePudgeCameraManager.Instance!;

    private static float Along(ChaseHost chase) => chase.Player.po_SplineFollowerData.SplineDistance / ChaseBlocks.BlockLength;

    /// <summary>
    /// A run on foot (the mascot never catchable) over the kit's blocks: the park is seen from the left, the road's
    /// volume asks for the overhead view and gives it back past its end, and the plaza's volume turns the camera to
    /// its fountain.
    /// </summary>
    [Fact]
    public void ARunPassesTheVolumesAndTheRigSwitchesToTheirCameras()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var seen = new Dictionary<string, HashSet<string>>();
        float fountainLook = -1f;
        bool overheadBack = false;
        int frames = chase.StepUntil(() =>
        {
            chase.Pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Uncatchable);
            chase.Manager.AddTime(EngineTime.DeltaTime);
            var block = chase.Player.po_SplineFollowerData.GetPath();
            if (block is null)
                return false;
            // Laid blocks are named "{index}-{template}".
            string name = block.SceneObject.Name[(block.SceneObject.Name.IndexOf('-', StringComparison.Ordinal) + 1)..];
            float t = Along(chase);
            string camera = Director.CurrentName;
            if (!seen.TryGetValue(name, out var cameras))
                seen[name] = cameras = [];
            if (name == "CP_Road_01" && t is > ChaseBlocks.OverheadFrom + 0.05f and < ChaseBlocks.OverheadTo - 0.05f)
                cameras.Add(camera);
            if (name == "CP_Road_01" && t > ChaseBlocks.OverheadTo + 0.1f)
                overheadBack |= camera == ChasePudgeCameraManager.kCameraNameNormal;
            if (name == "CP_Plaza_01" && t is > ChaseBlocks.FountainFrom + 0.05f and < ChaseBlocks.FountainTo - 0.05f)
            {
                cameras.Add(camera);
                var point = block.Transform.Find("Props/Fountain/InterestPoint")!;
                var main = Camera.Main!.Transform;
                if (t > ChaseBlocks.FountainTo - 0.1f)
                    fountainLook = Vector3.Dot(main.Forward, (point.Position - main.Position).Normalized);
            }
            if (name == "CP_Park_01" && t > 0.3f)
                cameras.Add(camera);
            return overheadBack && fountainLook > -1f && seen.GetValueOrDefault("CP_Park_01")?.Count > 0;
        }, 6000, "the run to pass the road, the plaza and the park");
        output.WriteLine(frames + " frames; " + string.Join(", ", seen.Select(static s => s.Key + ": " + string.Join("/", s.Value))));

        Assert.Contains(ChaseCameraRig.OverheadCameraName, seen["CP_Road_01"]);
        Assert.Contains(ChaseCameraRig.CameraInterestPointTriggerName, seen["CP_Plaza_01"]);
        Assert.True(fountainLook > 0.95f, "the interest-point camera looks at the fountain: " + fountainLook);
        Assert.Equal([ChasePudgeCameraManager.kCameraNameLeft], seen["CP_Park_01"]);
        chase.Host.AssertNoErrors();
    }

    private static (SceneObject Volume, T Trigger) VolumeAhead<T>(ChaseHost chase, float ahead) where T : Behaviour, new()
    {
        var body = chase.Player;
        var volume = new SceneObject("TestVolume") { Layer = GameLayers.Trigger };
        volume.Transform.Position = body.GetPosition() + body.GetTransform_Forward() * ahead + new Vector3(0f, 2f, 0f);
        volume.Transform.Rotation = Quaternion.LookRotation(body.GetTransform_Forward());
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 4f, 3f);
        return (volume, volume.AddComponent<T>());
    }

    /// <summary>
    /// A change-camera volume asks once per entering object until it is enabled again; leaving it always asks for
    /// the side camera; while riding neither changes the riding view.
    /// </summary>
    [Fact]
    public void AChangeCameraVolumeAsksOncePerObjectAndLeavingItGivesBackTheSideCamera()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var entered = new List<string>();
        var left = new List<Collider>();
        void OnChange(Collider c, string name) => entered.Add(c.SceneObject.Name + ":" + name);
        void OnBack(Collider c) => left.Add(c);
        ChangeCameraTrigger.ChangeCameraEvent += OnChange;
        ChangeCameraTrigger.BackToNormalEvent += OnBack;
        var (volume, trigger) = VolumeAhead<ChangeCameraTrigger>(chase, 6f);
        trigger._cameraName = ChaseCameraRig.OverheadCameraName;

        chase.StepUntil(() => entered.Count > 0, 200, "the player to enter");
        Assert.Equal(ChaseCameraRig.OverheadCameraName, Director.CurrentName);
        chase.StepUntil(() => left.Count > 0, 200, "the player to leave");
        chase.Host.Step();
        Assert.True(ChasePudgeCameraManager.IsCurrentSideCamera(Director.CurrentName), Director.CurrentName);
        int enteredOnce = entered.Count;
        // Moved ahead of the player again: the same colliders are remembered.
        volume.Transform.Position = chase.Player.GetPosition() + chase.Player.GetTransform_Forward() * 6f + new Vector3(0f, 2f, 0f);
        int leftBefore = left.Count;
        chase.StepUntil(() => left.Count > leftBefore, 200, "the player to pass again");
        Assert.Equal(enteredOnce, entered.Count);
        Assert.True(ChasePudgeCameraManager.IsCurrentSideCamera(Director.CurrentName), Director.CurrentName);

        // Enabled again, it forgets them; but riding keeps the riding view on entry and on exit.
        trigger.Enabled = false;
        trigger.Enabled = true;
        chase.Control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeCameraManager.kCameraRiding, Director.CurrentName);
        volume.Transform.Position = chase.Player.GetPosition() + chase.Player.GetTransform_Forward() * 6f + new Vector3(0f, 2f, 0f);
        leftBefore = left.Count;
        chase.StepUntil(() => left.Count > leftBefore, 200, "the riding player to pass");
        Assert.True(entered.Count > enteredOnce);
        Assert.Equal(ChasePudgeCameraManager.kCameraRiding, Director.CurrentName);

        ChangeCameraTrigger.ChangeCameraEvent -= OnChange;
        ChangeCameraTrigger.BackToNormalEvent -= OnBack;
        chase.Host.AssertNoErrors();
    }

    public static TheoryData<string, string> MissingInterestCameras => new()
    {
        { "NoSuchCamera", "Interest point camera with name : NoSuchCamera is not found" },
        { ChasePudgeCameraManager.kCameraNameNormal, "CP_LerpCameraWithInterestPoint missing component on : Normal" },
    };

    /// <summary>An interest-point volume naming no camera, or a camera without the interest-point component, is logged and changes nothing.</summary>
    [Theory]
    [MemberData(nameof(MissingInterestCameras))]
    public void AnInterestPointWithoutItsCameraIsLoggedAndIgnored(string cameraName, string logged)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var (_, trigger) = VolumeAhead<CameraInterestPointTrigger>(chase, 6f);
        trigger.InterestPointCameraName = cameraName;
        trigger._interestPoint = chase.Pudge.Transform;
        string before = Director.CurrentName;

        chase.StepUntil(() => chase.Host.Errors().Count > 0, 200, "the player to enter");
        Assert.Contains(logged, chase.Host.Errors());
        Assert.Equal(before, Director.CurrentName);
    }
}
