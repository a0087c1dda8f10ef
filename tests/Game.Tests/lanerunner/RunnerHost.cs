/*
 * Builds a small lane-runner world in code and hands a test a runner that is already in its Run
 * state. Start registers the templates and opens the host, whose scene callback creates the
 * camera, input, track generator and manager. Build then lays the blocks, instantiates body,
 * controller and control, wires them together and starts the state machine. Templates are fetched
 * by path, so registration has to come before any Load. Afterwards the test steps frames, posts
 * events or adds pickups through the instance, and disposing it disposes the host.
 */
using Zeph.Content;
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A lane-runner scene on the headless host: straight 40-unit blocks with the five lane splines, the lane-runner
/// manager (held in its InGame phase with the countdown over), an input controller, and a runner built from small
/// test templates (body, model with the animator and its selector, three urchin bones, control with its ten states,
/// controller), wired and placed the way the manager does it. Frame time = the 0.02 s physics step.
/// </summary>
internal sealed class RunnerHost : IDisposable
{
    public const string SceneName = "RunnerTest";
    public const float BlockLength = 40f;
    public const float LaneSpacing = 2.5f;
    /// <summary>
    /// Distance along the first block at which the runner is placed; it has to stay below
    /// BlockLength, because the follower is initialised on block 0.
    /// </summary>
    public const float StartDistance = 13f;
    public const float Dt = 0.02f;

    private const string BlockPath = "Test/LaneBlock";
    private const string BodyPath = "Test/Runner";
    private const string ModelPath = "Test/RunnerModel";
    private const string UrchinPropPath = "Test/UrchinProp";
    private const string BankPath = "Test/Bank";
    private const string ControlPath = "Test/RunnerControl";
    private const string ControllerPath = "Test/RunnerController";

    /// <summary>
    /// Shared by BuildModel, which creates these transforms, and BuildBody, which turns each path
    /// into an urchin anchor. A path changed here therefore changes on both sides, and the number
    /// of entries sets the number of anchors.
    /// </summary>
    public static readonly string[] Bones =
        ["Root/Hips/Spine/Chest/Back", "Root/Hips/Spine/Chest/Shoulder_L", "Root/Hips/Spine/Chest/Shoulder_R"];

    /// <summary>One boost level per type: big coin 50 coins, time bonus 10 s, speed boost +50 % for 10 s.</summary>
    public const string StoreSettings = """
        { "TabBoosts": { "Items": [
            { "TypeName": "Magnet", "Levels": [ { "UnlockLevel": 0, "ParamFloat_1": 10 } ] },
            { "TypeName": "Invulnerability", "Levels": [ { "UnlockLevel": 0, "ParamFloat_1": 10 } ] },
            { "TypeName": "BigCoin", "Levels": [ { "UnlockLevel": 0, "ParamFloat_1": 0, "ParamInt_1": 50 } ] },
            { "TypeName": "TimeBonus", "Levels": [ { "UnlockLevel": 0, "ParamFloat_1": 10 } ] },
            { "TypeName": "CoinMultiplier", "Levels": [ { "UnlockLevel": 0, "ParamFloat_1": 10 } ] },
            { "TypeName": "SpeedBoost", "Levels": [ { "UnlockLevel": 0, "ParamFloat_1": 10, "ParamFloat_2": 0.5 } ] } ] } }
        """;

    private RunnerHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    /// <summary>
    /// Null until Build assigns it, as with the other properties below that start as null!. The
    /// constructor is private and Start runs Build before returning, so tests get them filled in.
    /// </summary>
    public BrinewayGameManager Manager { get; private set; } = null!;

    public TrackGenerator Generator { get; private set; } = null!;

    /// <summary>
    /// The blocks in track order: entry i starts at z = 40 * i, so entry 3 covers z 120 to 160.
    /// </summary>
    public List<PathComponent> Blocks { get; } = [];

    public BrinewayMC Body { get; private set; } = null!;

    public BrinewayMCControl Control { get; private set; } = null!;

    public BrinewayMCController Controller { get; private set; } = null!;

    public Qelt_EventReceiver Receiver => Body.EventReceiver!;

    public static Vector2 ScreenCentre => new(640f, 360f);

    /// <summary>A running runner (Run state, at <paramref name="speed"/>, top speed <paramref name="topSpeed"/>).</summary>
    public static RunnerHost Start(float topSpeed = 15f, float speed = 15f, int stage = 1, int blocks = 8)
    {
        var host = GameHarness.Open(SceneName, () =>
        {
            // The stage is chosen before the scene is built, so the manager component is created
            // with the difficulty already set.
            GameManager.SelectedDifficulty = stage;
            BuildScene();
        }, new HarnessOptions
        {
            FrameTime = Dt,
            Seed = 5,
            ResourceFiles = [("ZephData/StoreSettings.json", StoreSettings)],
            TemporaryAppFolder = true,
            Content = () =>
            {
                // BuildBody itself loads the model, urchin prop and bank by path, so those three
                // have to be registered by the time it runs.
                ContentRegistry.RegisterTemplate(BlockPath, BuildBlock);
                ContentRegistry.RegisterTemplate(BodyPath, BuildBody);
                ContentRegistry.RegisterTemplate(ModelPath, BuildModel);
                ContentRegistry.RegisterTemplate(UrchinPropPath, BuildUrchinProp);
                ContentRegistry.RegisterTemplate(BankPath, BuildBank);
                ContentRegistry.RegisterTemplate(ControlPath, BuildControl);
                ContentRegistry.RegisterTemplate(ControllerPath, () => new SceneObject("Controller").WithComponent<BrinewayMCController>());
            },
        });
        var fixture = new RunnerHost(host);
        fixture.Build(topSpeed, speed, blocks);
        return fixture;
    }

    private void Build(float topSpeed, float speed, int blockCount)
    {
        Host.Step();
        Manager = SceneObject.FindFirstOfType<BrinewayGameManager>()!;
        Generator = SceneObject.FindFirstOfType<TrackGenerator>()!;
        // The manager's own set-up has no runner template here; the fixture builds the runner itself.
        Host.RunUntil(() => AssetsSceneManager.Instance!.IsFinished, 30);
        Host.Step(2);

        var block = Load(BlockPath).As<PathComponent>();
        for (int i = 0; i < blockCount; i++)
        {
            // Each lane spline runs from local z 0 to 40, so a step of BlockLength makes the end
            // of one block meet the start of the next. The default 8 blocks give 320 units of
            // track.
            var copy = block.Instantiate(new Vector3(0f, 0f, BlockLength * i), Quaternion.Identity);
            copy.SceneObject.Name = "Block" + i;
            Blocks.Add(copy);
            // The same instance goes into the generator's list, since the follower below is given
            // this generator along with its first block.
            Generator.PathElementsObjects.Add(copy);
        }

        Body = Load(BodyPath).As<BrinewayMC>().Instantiate();
        Controller = Load(ControllerPath).As<BrinewayMCController>().Instantiate();
        Control = Load(ControlPath).As<BrinewayMCControl>().Instantiate();
        // The chain is controller to control to body, and it is joined before Control.Init and the
        // state machine restart, which need the body attached.
        Controller.AttachToControl(Control);
        Control.AttachToControlledObject(Body);
        // Current and target lane both start at lane 3, so no lane change is pending. They must
        // agree with the lane 3 spline passed to follower.Init below.
        Control.pe_CurrentLane = BrinewayMCController.eLanes.ke_Lane3;
        Control.pe_TargetLane = BrinewayMCController.eLanes.ke_Lane3;
        Body.SetKinematic(true);
        Body.TopSpeed = topSpeed;

        var follower = Body.SplineFollowerData;
        follower.Init(SplineType.eBrinewayLane_03, Blocks[0], 0f, Generator);
        // The start position is taken from the follower instead of being computed here, so the
        // body and the follower's progress along the spline begin at the same point.
        Vector3 position = follower.GetNextPosition(StartDistance);
        Body.SetRotation(Quaternion.Identity);
        Body.SetPosition(position);
        Control.Init();
        Control.Reset();
        Control.RestartStateMachine();

        Manager.SetGameStateForTests(BrinewayGameManager.GameState.InGame);
        // Ends the start countdown with one large update, so that no frames have to be stepped
        // through it before the runner can run.
        Manager.StartTimer.UpdateTimer(10f);
        // StepUntil gives -1 on failure, while 0 would mean the state was already reached, hence
        // the test for below zero.
        if (StepUntil(IsIn<BrinewayMCState_Run>, 10) < 0)
            throw new InvalidOperationException("The runner did not start running");
        // Setting the current and the target speed to the same value lets a test begin at a steady
        // speed instead of during a change of speed.
        Body.RunSpeed = speed;
        Body.TargetRunSpeed = speed;
    }

    public State? CurrentState => Control.GetCurrentState();

    /// <summary>
    /// True for T and for types derived from it, and false while there is no current state.
    /// </summary>
    public bool IsIn<T>() where T : State => Control.GetCurrentState() is T;

    /// <summary>Steps until the condition holds; the number of frames stepped, or -1 when it never held.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        // The result is a difference of frame counts: starting at frame 12 with the condition
        // holding at frame 20 gives 8.
        int start = Host.FrameCount;
        return Host.RunUntil(condition, maxFrames) ? Host.FrameCount - start : -1;
    }

    /// <summary>Posts an event of the runner's list as a trigger zone or the input does.</summary>
    public void Post(BrinewayMCEventList.eEvents ae_Event) => Receiver.SendEvent(ae_Event);

    /// <summary>World x of a lane (lane 1 at -5).</summary>
    public static float LaneX(BrinewayMCController.eLanes ae_Lane) => ((int)ae_Lane - 2) * LaneSpacing;

    /// <summary>A pickup of the given component on the lane ahead of the runner, with a trigger sphere.</summary>
    public T AddPickup<T>(float distanceAhead, string name = "Pickup") where T : Collectable, new()
    {
        // The manager's powerup gate is not what these tests look at.
        Collectable.CollectablesActiveDelegate = null;
        var obj = new SceneObject(name);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        // The offset is from the body's present position, so x is wherever the runner is now, even
        // in the middle of a lane change. At 0.9 up with radius 0.5 the sphere spans 0.4 to 1.4
        // above the body's origin, which overlaps both the 1.8 high normal capsule and the 0.8
        // high slide capsule.
        obj.Transform.Position = Body.GetPosition() + new Vector3(0f, 0.9f, distanceAhead);
        // The collectable is added last, when the trigger sphere and the position are already in
        // place.
        return obj.AddComponent<T>();
    }

    private static Template Load(string path) => PackagedResources.Load<Template>(path)!;

    // ----- builders -----

    private static void BuildScene()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.AddComponent<Camera>();
        new SceneObject("InputController").AddComponent<InputController>();
        new SceneObject("TrackGenerator").AddComponent<TrackGenerator>();
        var manager = new SceneObject("BrinewayManager");
        // Added ahead of the manager on the same object, so it is already present when the manager
        // component is created.
        manager.AddComponent<BWPatterns>();
        manager.AddComponent<BrinewayGameManager>();
    }

    private static SceneObject BuildBlock()
    {
        var root = new SceneObject("LaneBlock");
        for (int lane = 0; lane < 5; lane++)
        {
            int mask = (int)BrinewayMCController.mte_LaneToSpline[lane];
            // The middle lane also carries the main character and both camera spline types, so
            // each block offers exactly one spline for each of these.
            if (lane == 2)
                mask |= (int)(SplineType.eMainCharacter | SplineType.eCameraSpline | SplineType.eCameraLookAtSpline);
            var obj = new SceneObject("Lane" + (lane + 1));
            obj.Transform.SetParent(root.Transform, false);
            // Lane index 0 lands at x = -5, index 2 at 0 and index 4 at 5, the same values LaneX
            // gives; the two formulas must stay in step.
            obj.Transform.LocalPosition = new Vector3((lane - 2) * LaneSpacing, 0f, 0f);
            var spline = obj.AddComponent<SplineFrom3DPoint>();
            spline.SplineTypeMask = mask;
            spline.StartPoint = Vector3.Zero;
            spline.DataPoint = [new Vector3(0f, 0f, BlockLength / 2f)];
            spline.EndPoint = new Vector3(0f, 0f, BlockLength);
            spline.Slides = 0;
            // Called after the mask and the points are set, so that the spline data is worked out
            // from the final values.
            spline.UpdateSplineData();
        }
        root.AddComponent<PathComponent>();
        return root;
    }

    private static SceneObject BuildBody()
    {
        var root = new SceneObject("Runner");
        var body = root.AddComponent<RigidBody>();
        // Without gravity or forces acting on it, the body moves only where code puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var list = root.AddComponent<BrinewayMCEventList>();
        root.AddComponent<Qelt_EventReceiver>().mo_EventList = list;
        var normal = Capsule(root, "ColliderNormal", 1.8f);
        var slide = Capsule(root, "ColliderSlide", 0.8f);
        var mc = root.AddComponent<BrinewayMC>();
        mc.ColliderNormal = normal;
        mc.ColliderSlide = slide;
        mc.ModelAndAnimatorPrefab = Load(ModelPath).As<Animator>();
        mc.mo_UrchinOnMCPrefab = Load(UrchinPropPath).As<BWUrchinOnMC>();
        // Each anchor is named by its full path below the model root, which BuildModel creates
        // from the same array. The offset puts the prop 0.1 above the bone.
        mc.UrchinAnchors = Bones.Select(b => new BrinewayMC.UrchinAttachPoint { ObjectName = b, Offset = new Vector3(0f, 0.1f, 0f) }).ToArray();
        mc.msz_ShadowSnapPointTransformName = "Root/ShadowSnap";
        mc.mo_SoundBankPrefab = Load(BankPath).As<SoundBank>();
        mc.mo_VOSoundBankPrefab = Load(BankPath).As<SoundBank>();
        return root;
    }

    private static CapsuleCollider Capsule(SceneObject root, string name, float height)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = 0.4f;
        // Centring at half the height keeps the bottom at y = 0 for both capsules: 1.8 gives a
        // centre of 0.9, and 0.8 gives 0.4. Going from one to the other lowers only the top.
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        return capsule;
    }

    private static SceneObject BuildModel()
    {
        var root = new SceneObject("Model");
        var transform = root.Transform;
        foreach (string path in Bones.Append("Root/ShadowSnap"))
        {
            var parent = transform;
            foreach (string part in path.Split('/'))
            {
                // Walks down the path one name at a time and creates only what is missing, so
                // shared parents exist once. The first bone path creates five objects, the second
                // adds only Shoulder_L below the existing Chest, and the last path adds only
                // ShadowSnap below Root.
                var child = parent.Find(part);
                if (child is null)
                {
                    var obj = new SceneObject(part);
                    obj.Transform.SetParent(parent, false);
                    child = obj.Transform;
                }
                parent = child;
            }
        }
        root.AddComponent<Animator>();
        var selector = root.AddComponent<AnimatorControllerSelector>();
        var brine = new AnimatorControllerAsset("Brine");
        foreach (string name in new[] { "Moving Speed", "Limp", "ChangeLaneDirection" })
            brine.AddFloat(name);
        foreach (string name in new[] { "Jump", "Slide", "HitUrchin", "Hurt", "Fail", "Win", "Ride", "ChangeLane" })
            brine.AddBool(name);
        // The controller has a single state, so the parameters above can be set and read back
        // while the animation stays in Run.
        brine.AddLayer("Base").AddState("Run", 1f);
        var idle = new AnimatorControllerAsset("Idle");
        idle.AddLayer("Base").AddState("Idle", 1f);
        selector.Animators =
        [
            new AnimatorControllerSelector.AnimatorInfo { Type = AnimatorControllerSelector.AnimatorType.Idle, Controller = idle },
            new AnimatorControllerSelector.AnimatorInfo { Type = AnimatorControllerSelector.AnimatorType.Brine, Controller = brine },
        ];
        return root;
    }

    private static SceneObject BuildUrchinProp() => new SceneObject("UrchinProp").WithComponent<BWUrchinOnMC>();

    private static SceneObject BuildBank()
    {
        var root = new SceneObject("Bank");
        root.AddComponent<SoundBank>()._soundGroups = [new SoundGroup("Jump", "SFX.Jump"), new SoundGroup("Slide", "SFX.Slide"), new SoundGroup("Impact", "SFX.Impact")];
        return root;
    }

    private static SceneObject BuildControl()
    {
        var root = new SceneObject("Control");
        var control = LaneRunnerCharacters.AddControl(root);
        // A straight line from 0 to 1 makes lane-change progress easy to predict: a quarter of the
        // way in, the curve gives 0.25.
        control._LaneChangeAnimation = Curve.Linear(0f, 0f, 1f, 1f);
        return root;
    }

    public void Dispose() => Host.Dispose();
}

internal static class RunnerHostExtensions
{
    /// <summary>
    /// Returns the object instead of the new component, so a template builder can be written as a
    /// single expression.
    /// </summary>
    public static SceneObject WithComponent<T>(this SceneObject obj) where T : Component, new()
    {
        obj.AddComponent<T>();
        return obj;
    }
}
