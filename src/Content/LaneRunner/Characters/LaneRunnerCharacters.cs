/*
 * Registers builders for the runner, its control, its touch controller and the smaller templates
 * these are assembled from. A runner's builder loads its model, sound banks, urchin and shadow by
 * path, and the control's builder loads the coin collector and the particle dictionary, which in
 * turn loads one template per effect. Builders must therefore run only after Register has
 * finished. Character and effect names form part of the template paths, and the effect names also
 * key both the particle dictionary and the snap points on the body, so they tie the pieces
 * together.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The lane runner's player templates: one runner body per playable character (primitive model, animator with the
/// six controllers, capsules, urchin props, shadow, sound banks, end-of-run cameras), the shared control with its
/// ten states, and the touch controller.
/// </summary>
public static class LaneRunnerCharacters
{
    public const string RunnerTobbinPath = "Templates/LaneRunner/Runner_Tobbin";
    public const string RunnerGarrowPath = "Templates/LaneRunner/Runner_Garrow";
    public const string RunnerWemblePath = "Templates/LaneRunner/Runner_Wemble";
    public const string RunnerFerrisPath = "Templates/LaneRunner/Runner_Ferris";
    public const string ControlPath = "Templates/LaneRunner/RunnerControl";
    public const string ControllerPath = "Templates/LaneRunner/RunnerController";

    public const string UrchinOnMCPath = "Templates/LaneRunner/UrchinOnMC";
    public const string ShadowPath = "Templates/LaneRunner/RunnerShadow";
    public const string SoundBankPath = "Templates/LaneRunner/RunnerSoundBank";
    public const string CoinVaccumPath = "Templates/LaneRunner/RunnerCoinVaccum";
    public const string ParticlesPath = "Templates/LaneRunner/RunnerParticles";
    /// <summary>
    /// The character's enum name is appended to this prefix, giving for example
    /// "Templates/LaneRunner/RunnerModel_Tobbin". Renaming an enum member changes the path on both
    /// the registering and the loading side.
    /// </summary>
    public const string ModelPathPrefix = "Templates/LaneRunner/RunnerModel_";
    public const string VOSoundBankPathPrefix = "Templates/LaneRunner/RunnerVOSoundBank_";
    public const string EffectPathPrefix = "Templates/LaneRunner/RunnerEffect_";

    /// <summary>The runner templates in <see cref="GameManager.Characters"/> order (the manager's runner list).</summary>
    public static readonly string[] RunnerPaths = [RunnerTobbinPath, RunnerGarrowPath, RunnerWemblePath, RunnerFerrisPath];

    /// <summary>
    /// One list drives the effect templates, the dictionary entries and the snap points, so a name
    /// added here appears in all three. It gets the one-shot burst in BuildEffect until it has a
    /// case of its own.
    /// </summary>
    public static readonly string[] EffectNames =
    [
        BrinewayMCControl.ksz_ParticleInvulnerability,
        BrinewayMCControl.ksz_ParticleCapMagnet,
        BrinewayMCControl.ksz_ParticleSpeedBoost,
        BrinewayMCControl.ksz_ParticleSmack,
    ];

    /// <summary>
    /// These paths have to match the bone hierarchy of the models from LaneRunnerModels; a renamed
    /// bone must be renamed here too.
    /// </summary>
    public const string BackBone = "Root/Hips/Spine/Chest/Back";
    public const string LeftShoulderBone = "Root/Hips/Spine/Chest/Shoulder_L";
    public const string RightShoulderBone = "Root/Hips/Spine/Chest/Shoulder_R";
    public const string ShadowSnapBone = "Root/ShadowSnap";

    public const float NormalColliderHeight = 1.8f;
    /// <summary>
    /// Twice the 0.4 radius used for both capsules, so a lower value would leave no room for the
    /// two round ends.
    /// </summary>
    public const float SlideColliderHeight = 0.8f;

    /// <summary>
    /// Runs parallel to RunnerPaths: Register pairs the two by index, so they need the same order
    /// and the same length.
    /// </summary>
    private static readonly GameManager.Characters[] s_characters =
        [GameManager.Characters.Tobbin, GameManager.Characters.Garrow, GameManager.Characters.Wemble, GameManager.Characters.Ferris];

    public static void Register()
    {
        for (int i = 0; i < s_characters.Length; i++)
        {
            // The lambdas capture this local and not i, because a for loop shares one i between
            // all its passes. A builder that read s_characters[i] later would find i at 4, past
            // the end of the array.
            var character = s_characters[i];
            ContentRegistry.RegisterTemplate(RunnerPaths[i], () => BuildRunner(character));
            ContentRegistry.RegisterTemplate(ModelPathPrefix + character, () => LaneRunnerModels.BuildModel(character));
            ContentRegistry.RegisterTemplate(VOSoundBankPathPrefix + character, () => BuildVOSoundBank(character));
        }
        ContentRegistry.RegisterTemplate(ControlPath, BuildControl);
        ContentRegistry.RegisterTemplate(ControllerPath, BuildController);
        ContentRegistry.RegisterTemplate(UrchinOnMCPath, BuildUrchinOnMC);
        ContentRegistry.RegisterTemplate(ShadowPath, BuildShadow);
        ContentRegistry.RegisterTemplate(SoundBankPath, BuildSoundBank);
        ContentRegistry.RegisterTemplate(CoinVaccumPath, BuildCoinVaccum);
        ContentRegistry.RegisterTemplate(ParticlesPath, BuildParticles);
        foreach (string effect in EffectNames)
            ContentRegistry.RegisterTemplate(EffectPathPrefix + effect, () => BuildEffect(effect));
    }

    /// <summary>
    /// Turns a missing template into an exception that names the path, so a forgotten registration
    /// shows up while the object is being built and not later as a null field.
    /// </summary>
    private static Template Load(string path) => PackagedResources.Load<Template>(path)
        ?? throw new InvalidOperationException("LaneRunnerCharacters: template '" + path + "' is not registered");

    // ----- runner body -----

    private static SceneObject BuildRunner(GameManager.Characters character)
    {
        // The layer is set before any children are added, since Child copies the parent's layer.
        var root = new SceneObject("BrinewayMC_" + character) { Layer = GameLayers.Character };
        var body = root.AddComponent<RigidBody>();
        // Kinematic and without gravity, the body takes part in collisions but is moved by code,
        // not by the physics step.
        body.IsKinematic = true;
        body.UseGravity = false;

        var list = root.AddComponent<BrinewayMCEventList>();
        root.AddComponent<Qelt_EventReceiver>().mo_EventList = list;

        // Both body shapes exist from the start as separate child objects, so the runner can
        // change between standing and sliding without resizing a collider.
        var normal = AddCapsule(root.Transform, "ColliderNormal", NormalColliderHeight, 0.4f);
        var slide = AddCapsule(root.Transform, "ColliderSlide", SlideColliderHeight, 0.4f);

        var snapObject = Child(root.Transform, "ParticleSnapPoints", Vector3.Zero);
        var snaps = snapObject.AddComponent<TransformDictionary>();
        // Makes one child per effect and stores it under the effect's name. The smack point sits
        // at chest height and 0.5 along z; the others sit at 0.9, half the standing collider's
        // height.
        snaps._editorDictionary = EffectNames
            .Select(name => new TransformDictionary.Pair
            {
                _name = name,
                _item = Child(snapObject.Transform, name, name == BrinewayMCControl.ksz_ParticleSmack ? new Vector3(0f, 1.2f, 0.5f) : new Vector3(0f, 0.9f, 0f)).Transform,
            })
            .ToArray();

        var loops = Child(root.Transform, "RunLoops", Vector3.Zero);
        var run = loops.AddComponent<AudioSample>();
        run.Path = "SFX.Game.Character.RunLoop";
        var limpRunObject = Child(loops.Transform, "LimpRun", Vector3.Zero);
        var limpRun = limpRunObject.AddComponent<AudioSample>();
        limpRun.Path = "SFX.Game.Character.LimpRunLoop";
        var limpWalkObject = Child(loops.Transform, "LimpWalk", Vector3.Zero);
        var limpWalk = limpWalkObject.AddComponent<AudioSample>();
        limpWalk.Path = "SFX.Game.Character.LimpWalkLoop";

        var failPivot = Child(root.Transform, "FailCamPivot", new Vector3(0f, 1f, 0f));
        // The offset is relative to the pivot at height 1, so the camera stands at (0, 2.5, 5)
        // from the runner's origin. Turning the pivot swings the camera around that point.
        var failCamera = Child(failPivot.Transform, "FailCam", new Vector3(0f, 1.5f, 5f));
        // LookAt takes a world position, so it has to come after both objects have been parented
        // and placed.
        failCamera.Transform.LookAt(failPivot.Transform.Position);
        var winPivot = Child(root.Transform, "WinCamPivot", new Vector3(0f, 1f, 0f));
        var winCamera = Child(winPivot.Transform, "WinCam", new Vector3(0f, 1.2f, 4f));
        winCamera.Transform.LookAt(winPivot.Transform.Position);

        var mc = root.AddComponent<BrinewayMC>();
        // As<T> asks for the component that the template's builder adds, here the SoundBank; a
        // builder that stopped adding it would break this assignment.
        mc.mo_SoundBankPrefab = Load(SoundBankPath).As<SoundBank>();
        mc.mo_VOSoundBankPrefab = Load(VOSoundBankPathPrefix + character).As<SoundBank>();
        mc.mo_RunSample = run;
        mc.mo_LimbRunSample = limpRun;
        mc.mo_LimbWalkSample = limpWalk;
        mc.ModelAndAnimatorPrefab = Load(ModelPathPrefix + character).As<Animator>();
        mc.ColliderNormal = normal;
        mc.ColliderSlide = slide;
        // Trigger zones find the runner's event receiver through the wrapper of the body collider they touch.
        foreach (var capsule in new[] { normal, slide })
            capsule.SceneObject.AddComponent<Qelt_Collider>().mo_owner = mc;
        mc.mo_UrchinOnMCPrefab = Load(UrchinOnMCPath).As<BWUrchinOnMC>();
        // Each anchor names a bone and an offset from it. The shoulder offsets mirror each other
        // in x, and the back one moves 0.25 along negative z to stand clear of the body.
        mc.UrchinAnchors =
        [
            new BrinewayMC.UrchinAttachPoint { ObjectName = BackBone, Offset = new Vector3(0f, 0.05f, -0.25f) },
            new BrinewayMC.UrchinAttachPoint { ObjectName = LeftShoulderBone, Offset = new Vector3(-0.1f, 0.1f, 0f) },
            new BrinewayMC.UrchinAttachPoint { ObjectName = RightShoulderBone, Offset = new Vector3(0.1f, 0.1f, 0f) },
        ];
        mc.FailCam = failCamera.AddComponent<Camera>();
        // Starts switched off so that it does not render during the run; the win camera is treated
        // the same way.
        mc.FailCam.Enabled = false;
        mc.FailCamPivot = failPivot.Transform;
        mc.WinCam = winCamera.AddComponent<Camera>();
        mc.WinCam.Enabled = false;
        mc.WinCamPivot = winPivot.Transform;
        mc.mo_ParticleSnapPoints = snaps;
        mc.mo_ShadowPrefab = Load(ShadowPath);
        mc.msz_ShadowSnapPointTransformName = ShadowSnapBone;
        mc._modelScaling = 1f;
        return root;
    }

    /// <summary>
    /// Adds a capsule on a child of its own and lifts its centre by half the height. A height of
    /// 1.8 gives a centre at 0.9 and 0.8 gives 0.4, so both capsules stand on the runner's origin.
    /// </summary>
    private static CapsuleCollider AddCapsule(Transform parent, string name, float height, float radius)
    {
        var obj = Child(parent, name, Vector3.Zero);
        obj.Layer = GameLayers.Character;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        return capsule;
    }

    // ----- control and controller -----

    /// <summary>The runner's control on the object, with its ten states, starting in the start state.</summary>
    public static BrinewayMCControl AddControl(SceneObject root)
    {
        // This method sets none of the control's assets. BuildControl adds the lane-change curve,
        // the coin collector and the particles afterwards, and another caller has to supply what
        // it needs.
        var control = root.AddComponent<BrinewayMCControl>();
        root.AddComponent<BrinewayMCState_Start>();
        root.AddComponent<BrinewayMCState_Idle>();
        root.AddComponent<BrinewayMCState_Run>();
        root.AddComponent<BrinewayMCState_Jump>();
        root.AddComponent<BrinewayMCState_Slide>();
        root.AddComponent<BrinewayMCState_HitUrchin>();
        root.AddComponent<BrinewayMCState_Hurt>();
        root.AddComponent<BrinewayMCState_Limbo>();
        root.AddComponent<BrinewayMCState_Death>();
        root.AddComponent<BrinewayMCState_Win>();
        // Comes after the states have been added, so that the start state's component already
        // exists on the object.
        control.SetStartState<BrinewayMCState_Start>();
        return control;
    }

    private static SceneObject BuildControl()
    {
        var root = new SceneObject("BrinewayMCControl");
        var control = AddControl(root);
        // The curve maps the elapsed share of a lane change to the sideways share, so its ends
        // must stay at 0 and 1 for the runner to arrive exactly in the new lane.
        control._LaneChangeAnimation = LaneChangeCurve();
        control._coinVaccumPrefab = Load(CoinVaccumPath).As<CoinVaccum>();
        control._particleDictionaryPrefab = Load(ParticlesPath).As<ParticlePrefabDictionary>();
        return root;
    }

    /// <summary>Sideways progress of a lane change: eases in and out, 0 at 0 and 1 at 1.</summary>
    public static Curve LaneChangeCurve() => Curve.EaseInOut(0f, 0f, 1f, 1f);

    private static SceneObject BuildController()
    {
        var root = new SceneObject("BrinewayMCController");
        root.AddComponent<BrinewayMCController>();
        return root;
    }

    // ----- props -----

    private static SceneObject BuildUrchinOnMC()
    {
        var root = new SceneObject("UrchinOnMC") { Layer = GameLayers.Character };
        // Scales the whole prop, spikes included: the ball's radius of 0.5 becomes 0.175.
        root.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        var body = Flat("UrchinStuck", "#6D3B8E");
        var spikes = Flat("UrchinStuckSpikes", "#B5179E");
        Shape(root.Transform, "Ball", Primitives.Sphere(0.5f), body, Vector3.Zero, Vector3.One);
        for (int i = 0; i < 6; i++)
        {
            // Gives the six axis directions in turn, with the default arm covering i = 5. Raising
            // the loop's count would only stack more spikes on Back.
            var direction = i switch
            {
                0 => Vector3.Up,
                1 => Vector3.Down,
                2 => Vector3.Left,
                3 => Vector3.Right,
                4 => Vector3.Forward,
                _ => Vector3.Back,
            };
            // An offset of 0.5 along the direction puts the spike on the ball's surface, because
            // the ball's radius is also 0.5.
            var spike = Shape(root.Transform, "Spike", Primitives.Cone(0.12f, 0.4f), spikes, direction * 0.5f, Vector3.One);
            // The rotation turns the cone's upward axis to the spike's direction, so for
            // Vector3.Left the tip points left.
            spike.Transform.LocalRotation = Quaternion.FromToRotation(Vector3.Up, direction);
        }
        var urchin = root.AddComponent<BWUrchinOnMC>();
        urchin.StingSound = SampleChild(root.Transform, "Sting", "SFX.Game.Brine.Urchin.Sting");
        urchin.InflateSound = SampleChild(root.Transform, "Inflate", "SFX.Game.Brine.Urchin.Inflate");
        urchin.ExplodeSound = SampleChild(root.Transform, "Explode", "SFX.Game.Brine.Urchin.Explode");
        return root;
    }

    private static SceneObject BuildShadow()
    {
        var root = new SceneObject("RunnerShadow");
        // A thin, half-transparent disc stands in for a real shadow. The scale of 1.1 in x and z
        // widens its radius from 0.5 to 0.55 and leaves the thickness at 0.02.
        var disc = Shape(root.Transform, "Blob", Primitives.Cylinder(0.5f, 0.02f), new Material("RunnerShadow") { Color = new Color(0.1f, 0.08f, 0.06f, 0.45f) },
            Vector3.Zero, new Vector3(1.1f, 1f, 1.1f));
        disc.Layer = GameLayers.Default;
        return root;
    }

    private static SceneObject BuildSoundBank()
    {
        var root = new SceneObject("RunnerSoundBank");
        var bank = root.AddComponent<SoundBank>();
        // Each name serves both as the group's key and as the end of its sound path, so "Jump"
        // plays from "SFX.Game.Character.Jump".
        bank._soundGroups =
        [
            .. new[] { "Jump", "Slide", "Impact", "Tumble", "Brake", "Ending" }.Select(n => new SoundGroup(n, "SFX.Game.Character." + n)),
        ];
        return root;
    }

    /// <summary>
    /// Builds one voice bank per character by placing the enum name in the path: Tobbin's "Intro"
    /// becomes "SFX.Game.Tobbin.VO.Intro".
    /// </summary>
    private static SceneObject BuildVOSoundBank(GameManager.Characters character)
    {
        var root = new SceneObject("RunnerVOSoundBank_" + character);
        var bank = root.AddComponent<SoundBank>();
        bank._soundGroups =
        [
            .. new[] { "Intro", "Ride", "Fall" }.Select(n => new SoundGroup(n, "SFX.Game." + character + ".VO." + n)),
        ];
        return root;
    }

    private static SceneObject BuildCoinVaccum()
    {
        var root = new SceneObject("RunnerCoinVaccum") { Layer = GameLayers.Trigger };
        // Raises the sphere's centre to about the middle of the runner's body, so the reach of 6
        // is measured from there and not from the feet.
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        // As a trigger the sphere reports overlaps without pushing anything, which lets it pass
        // through the track and the coins.
        sphere.IsTrigger = true;
        sphere.Radius = 6f;
        root.AddComponent<CoinVaccum>();
        return root;
    }

    private static SceneObject BuildParticles()
    {
        var root = new SceneObject("RunnerParticles");
        var dictionary = root.AddComponent<ParticlePrefabDictionary>();
        // Keys each effect's ParticleGroup by the same name as its snap point on the runner, so
        // one name finds both the effect and its place.
        dictionary._editorDictionary = EffectNames
            .Select(name => new ParticlePrefabDictionary.Pair { _name = name, _item = Load(EffectPathPrefix + name).As<ParticleGroup>() })
            .ToArray();
        return root;
    }

    /// <summary>
    /// Builds a group on the root with its particle system on a child, then sets the look by name.
    /// Emission rate times lifetime gives the number of particles alive at once: invulnerability
    /// holds about 30 x 0.6 = 18.
    /// </summary>
    private static SceneObject BuildEffect(string name)
    {
        var root = new SceneObject("Effect_" + name);
        root.AddComponent<ParticleGroup>();
        var systemObject = Child(root.Transform, "Particles", Vector3.Zero);
        var system = systemObject.AddComponent<ParticleSystem>();
        // Keeps the effect silent when an instance is created; it waits until something starts it.
        system.PlayOnSetUp = false;
        switch (name)
        {
            case BrinewayMCControl.ksz_ParticleInvulnerability:
                system.StartColor = Color.FromHex("#A0C4FF");
                system.Shape = ParticleShape.Sphere;
                system.ShapeRadius = 0.9f;
                system.StartSpeed = 0.2f;
                system.StartLifetime = 0.6f;
                system.EmissionRate = 30f;
                break;
            case BrinewayMCControl.ksz_ParticleCapMagnet:
                system.StartColor = Color.FromHex("#FFD166");
                system.StartSpeed = 1f;
                system.StartLifetime = 0.5f;
                system.EmissionRate = 15f;
                break;
            case BrinewayMCControl.ksz_ParticleSpeedBoost:
                system.StartColor = Color.FromHex("#F4F1DE");
                system.StartSpeed = 3f;
                system.StartLifetime = 0.3f;
                system.EmissionRate = 40f;
                // A streak behind the runner while the boost lasts; the group switches it with the particles.
                var streak = systemObject.AddComponent<TrailRenderer>();
                // The streak shows the last 0.35 seconds of movement, narrowing from 0.5 to
                // nothing while its alpha falls from 0.7 to 0, so its tail has no hard edge.
                streak.Time = 0.35f;
                streak.StartWidth = 0.5f;
                streak.EndWidth = 0f;
                streak.StartColor = Color.FromHex("#F4F1DE").WithAlpha(0.7f);
                streak.EndColor = Color.FromHex("#F4F1DE").WithAlpha(0f);
                break;
            // Covers the smack effect and any name without a case. It does not loop: 0.3 seconds
            // at 60 per second gives a single burst of about 18 particles.
            default:
                system.StartColor = Color.FromHex("#FFFFFF");
                system.Looping = false;
                system.Duration = 0.3f;
                system.StartSpeed = 4f;
                system.StartLifetime = 0.4f;
                system.EmissionRate = 60f;
                break;
        }
        return root;
    }

    // ----- helpers -----

    internal static SceneObject Child(Transform parent, string name, Vector3 localPosition)
    {
        // The parent must not be null, because the new object takes its layer from it. Set a
        // parent's layer first; a later change does not reach children already made.
        var obj = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        // Passing false keeps the local values and not the world position, so the offset set next
        // is measured from the parent.
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    internal static Material Flat(string name, string hex) => new(name) { Color = Color.FromHex(hex) };

    /// <summary>
    /// Adds a visible part without a collider. Mesh and material are assigned as shared, so parts
    /// given the same material, such as the urchin's six spikes, all change when it is edited.
    /// </summary>
    internal static SceneObject Shape(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var obj = Child(parent, name, localPosition);
        obj.Transform.LocalScale = localScale;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Gives each sound an object and an AudioSample of its own, so the urchin's three sounds can
    /// be controlled separately.
    /// </summary>
    private static AudioSample SampleChild(Transform parent, string name, string path)
    {
        var sample = Child(parent, name, Vector3.Zero).AddComponent<AudioSample>();
        sample.Path = path;
        return sample;
    }
}
