/*
 * Registers and builds the templates a stealth run needs for its player: the bodies, the control
 * with its states, the touch controller, the step tracker, the foot dust and the ending flag.
 * Register pairs each character with a path and hands over the builders. BuildPlayer and
 * BuildControl fetch further templates through Load while they run, so those paths must be
 * registered before a body or the control is built. Bodies and control are separate templates, and
 * nothing here connects them.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The stealth game's player templates: one body per playable character (the lane runner's models, two capsules, the
/// noise indicator, footstep dust, snap points, the ladder-step tracker), the shared control with its eight states and
/// the touch controller, plus the ending flag shown at the top of the ladder.
/// </summary>
public static class StealthCharacters
{
    public const string PlayerTobbinPath = "Templates/Stealth/Player_Tobbin";
    public const string PlayerGarrowPath = "Templates/Stealth/Player_Garrow";
    public const string PlayerWemblePath = "Templates/Stealth/Player_Wemble";
    public const string PlayerFerrisPath = "Templates/Stealth/Player_Ferris";
    public const string ControlPath = "Templates/Stealth/PlayerControl";
    public const string ControllerPath = "Templates/Stealth/PlayerController";
    public const string StepTrackerPath = "Templates/Stealth/PlayerStepTracker";
    public const string FootDustPath = "Templates/Stealth/PlayerFootDust";
    /// <summary>
    /// Takes its key from the win state, so the registration and the state's lookup can't drift
    /// apart.
    /// </summary>
    public const string EndingFlagPath = HWMainCharacterState_Win.kEndingFlagResource;

    /// <summary>The player templates in <see cref="GameManager.Characters"/> order (the manager's list).</summary>
    public static readonly string[] PlayerPaths = [PlayerTobbinPath, PlayerGarrowPath, PlayerWemblePath, PlayerFerrisPath];

    public const float NormalColliderHeight = 1.8f;
    /// <summary>
    /// Exactly twice the radius, the least height at which a capsule keeps its full round ends.
    /// </summary>
    public const float CrawlColliderHeight = 0.8f;
    public const float ColliderRadius = 0.4f;

    /// <summary>
    /// Slash-separated path through the model's bones to the right hand; it has to match the bone
    /// names in the runner models.
    /// </summary>
    public const string FlagBone = "Root/Hips/Spine/Chest/Shoulder_R/Arm_R/Hand_R";

    /// <summary>
    /// Two steps in each normalized animation cycle, at its start and halfway through.
    /// </summary>
    public static readonly float[] StepTimes = [0f, 0.5f];

    /// <summary>
    /// Must keep the same order and length as PlayerPaths, since Register pairs the two by index.
    /// Swapping two entries here alone would register one character's body under another's path.
    /// </summary>
    private static readonly GameManager.Characters[] s_characters =
        [GameManager.Characters.Tobbin, GameManager.Characters.Garrow, GameManager.Characters.Wemble, GameManager.Characters.Ferris];

    /// <summary>
    /// These names become the keys of the snap points on the body, so they reuse the control's
    /// constants and are not typed out again.
    /// </summary>
    private static readonly string[] s_effects =
        [HWMainCharacterControl.kParticleCapMagnet, HWMainCharacterControl.kParticleSpeedBoost, HWMainCharacterControl.kParticleInvulnerability];

    public static void Register()
    {
        for (int i = 0; i < s_characters.Length; i++)
        {
            // A local copy for the lambda to capture. Capturing i itself would leave all the
            // builders sharing one variable, which is past the end of the array once the loop
            // finishes.
            var character = s_characters[i];
            ContentRegistry.RegisterTemplate(PlayerPaths[i], () => BuildPlayer(character));
        }
        ContentRegistry.RegisterTemplate(ControlPath, BuildControl);
        ContentRegistry.RegisterTemplate(ControllerPath, BuildController);
        ContentRegistry.RegisterTemplate(StepTrackerPath, BuildStepTracker);
        ContentRegistry.RegisterTemplate(FootDustPath, BuildFootDust);
        ContentRegistry.RegisterTemplate(EndingFlagPath, BuildEndingFlag);
    }

    /// <summary>
    /// Turns a missing template into an exception that names the path, so a forgotten registration
    /// shows up here and not later as a null reference.
    /// </summary>
    internal static Template Load(string path) => PackagedResources.Load<Template>(path)
        ?? throw new InvalidOperationException("StealthCharacters: template '" + path + "' is not registered");

    /// <summary>
    /// Order matters inside: colliders, model holder, noise indicator and snap points are made
    /// first, because the HWMainCharacter component at the end is given references to them.
    /// </summary>
    private static SceneObject BuildPlayer(GameManager.Characters character)
    {
        var root = new SceneObject("HWMainCharacter_" + character) { Layer = GameLayers.Character };
        root.Transform.Position = StealthScene.PlayerStart;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        // Physics may move the body along x and y only. Freezing z keeps it on the lane's plane,
        // and freezing rotation keeps the capsules upright after a hit.
        body.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionZ;

        // Both capsules are created here and handed to HWMainCharacter as its standing and
        // crawling shapes; this builder doesn't switch either one off.
        var normal = AddCapsule(root.Transform, "NormalCollider", NormalColliderHeight);
        var crawl = AddCapsule(root.Transform, "CrawlCollider", CrawlColliderHeight);

        var model = LaneRunnerCharacters.Child(root.Transform, "ModelTransform", Vector3.Zero);
        // Seen from the side, the model faces its way along +x.
        model.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);

        var noise = LaneRunnerCharacters.Child(root.Transform, "NoiseIndicator", new Vector3(0f, 2.3f, 0f));
        var noiseParticles = LaneRunnerCharacters.Child(noise.Transform, "Particles", Vector3.Zero).AddComponent<ParticleSystem>();
        // Doesn't start by itself, so a new body shows no noise until something plays the system.
        noiseParticles.PlayOnSetUp = false;
        noiseParticles.StartColor = Color.FromHex("#E63946");
        noiseParticles.StartSpeed = 1.2f;
        noiseParticles.StartLifetime = 0.5f;
        noiseParticles.EmissionRate = 12f;

        var snapObject = LaneRunnerCharacters.Child(root.Transform, "ParticleSnapPoints", Vector3.Zero);
        // One child per effect, 0.9 above the feet, half the standing height. The entry's key and
        // the child's name are the same string.
        var snaps = snapObject.AddComponent<TransformDictionary>();
        snaps._editorDictionary =
        [
            .. s_effects.Select(name => new TransformDictionary.Pair
            {
                _name = name,
                _item = LaneRunnerCharacters.Child(snapObject.Transform, name, new Vector3(0f, 0.9f, 0f)).Transform,
            }),
        ];

        var tracker = root.AddComponent<AnimationEventTracker>();
        // Events for the climb state on layer 0, a quarter of a cycle apart: hand, foot, hand,
        // foot. The state is found by its full name, layer name first, so renaming either the
        // layer or the state breaks the match.
        tracker.LayerEvents =
        [
            new AnimationEventTracker.LayerEventList
            {
                AnimationStateFullName = RunnerAnimatorControllers.LayerName + ".Climb",
                AnimationLayer = 0,
                Events =
                [
                    new AnimationEventTracker.EventDefinition { NormalizedTime = 0.25f, Name = "hand" },
                    new AnimationEventTracker.EventDefinition { NormalizedTime = 0.5f, Name = "foot" },
                    new AnimationEventTracker.EventDefinition { NormalizedTime = 0.75f, Name = "hand" },
                    new AnimationEventTracker.EventDefinition { NormalizedTime = 1f, Name = "foot" },
                ],
            },
        ];

        var player = root.AddComponent<HWMainCharacter>();
        player.NormalCollider = normal;
        player.CrawlCollider = crawl;
        player.ModelTransform = model.Transform;
        player.NoiseIndicatorObject = noise;
        // The enum member's name completes the model's path, so Garrow loads the prefix followed
        // by "Garrow". A renamed member without a matching model template makes Load throw.
        player.ModelAndAnimatorPrefab = Load(LaneRunnerCharacters.ModelPathPrefix + character).As<Animator>();
        player.FootSoundVFXPrefab = [Load(FootDustPath)];
        player.ObstacleHitPrefab = Load(StealthObstacles.ImpactPath);
        player.ParticleSnapPoints = snaps;
        player.FlagBoneHookPath = FlagBone;
        player.FlagEndingPosition = Vector3.Zero;
        player.FlagEndingRotation = Vector3.Zero;
        return root;
    }

    /// <summary>
    /// Makes a capsule on its own child object, so that the two shapes can be handled separately.
    /// </summary>
    private static CapsuleCollider AddCapsule(Transform parent, string name, float height)
    {
        var obj = LaneRunnerCharacters.Child(parent, name, Vector3.Zero);
        obj.Layer = GameLayers.Character;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = ColliderRadius;
        // Half the height puts the capsule's bottom at the body's origin: centre 0.9 for the
        // standing shape, 0.4 for the crawling one. Both therefore share the same foot level, and
        // changing shape doesn't lift or sink the player.
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        capsule.Material = new PhysicsMaterial(0f, 0f);
        return capsule;
    }

    /// <summary>
    /// The control and its states sit on one object. A new state has to be added here as a
    /// component as well.
    /// </summary>
    private static SceneObject BuildControl()
    {
        var root = new SceneObject("HWMainCharacterControl");
        var control = root.AddComponent<HWMainCharacterControl>();
        root.AddComponent<HWMainCharacterState_Intro>();
        root.AddComponent<HWMainCharacterState_Idle>();
        root.AddComponent<HWMainCharacterState_Walk>();
        root.AddComponent<HWMainCharacterState_Crawl>();
        root.AddComponent<HWMainCharacterState_Jump>().JumpCurve = JumpCurve();
        root.AddComponent<HWMainCharacterState_Caught>();
        root.AddComponent<HWMainCharacterState_Crash>();
        root.AddComponent<HWMainCharacterState_Win>();
        // Called once the states are attached, so the intro state it names is already on the
        // object.
        control.SetStartState<HWMainCharacterState_Intro>();
        control.MinSpeed = 0f;
        // These three are passed on as component references taken from templates, not as
        // instances; an unregistered path stops the build with the exception from Load.
        control.StepTrackerPrefab = Load(StepTrackerPath).As<StepTracker>();
        control.CoinVaccumPrefab = Load(LaneRunnerCharacters.CoinVaccumPath).As<CoinVaccum>();
        control.ParticleDictionaryPrefab = Load(LaneRunnerCharacters.ParticlesPath).As<ParticlePrefabDictionary>();
        return root;
    }

    /// <summary>Height of a jump over its time: 0 → 1 → 0, easing at the top.</summary>
    public static Curve JumpCurve() => new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f));

    private static SceneObject BuildController()
    {
        var root = new SceneObject("HWMainCharacterController");
        root.AddComponent<HWMainCharacterController_Human>();
        return root;
    }

    private static SceneObject BuildStepTracker()
    {
        var root = new SceneObject("HWStepTracker");
        var tracker = root.AddComponent<StepTracker>();
        // Copies the shared static array, so a change to one tracker's times doesn't reach the
        // others.
        tracker._normalizedStepTimes = [.. StepTimes];
        tracker._animationLayer = 0;
        return root;
    }

    /// <summary>
    /// A one-shot puff that BuildPlayer assigns as the footstep effect, raised 0.05 so that it
    /// doesn't start inside the floor.
    /// </summary>
    private static SceneObject BuildFootDust()
    {
        var root = new SceneObject("FootDust");
        root.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var system = root.AddComponent<ParticleSystem>();
        system.PlayOnSetUp = false;
        system.Looping = false;
        system.StartColor = Color.FromHex("#A47148");
        system.StartSpeed = 0.8f;
        system.StartLifetime = 0.4f;
        // With no rate, no looping and no automatic start, the system emits nothing on its own;
        // particles have to be requested by whoever uses it.
        system.EmissionRate = 0f;
        return root;
    }

    // A pole with a cloth in the player's colour, its origin at the grip.
    private static SceneObject BuildEndingFlag()
    {
        var root = new SceneObject("EndingFlag");
        LaneRunnerCharacters.Shape(root.Transform, "Pole", SharedMeshes.Cylinder(0.03f, 1.4f, 24), LaneRunnerCharacters.Flat("FlagPole", "#F4F1DE"),
            new Vector3(0f, 0.6f, 0f), Vector3.One);
        // Read while the flag is being built, so the colour belongs to the character selected at
        // that moment. Tobbin has no arm of his own and gets the default colour, as would a
        // character added later.
        var color = GameManager.SelectedCharacter switch
        {
            GameManager.Characters.Garrow => "#2A9D8F",
            GameManager.Characters.Wemble => "#3A86FF",
            GameManager.Characters.Ferris => "#D62828",
            _ => "#F77F00",
        };
        // The cloth is 0.6 wide and centred at x 0.3, so one edge lies on the pole's axis and it
        // flies to one side only.
        LaneRunnerCharacters.Shape(root.Transform, "Cloth", SharedMeshes.Box(new Vector3(0.6f, 0.4f, 0.02f)), LaneRunnerCharacters.Flat("FlagCloth", color),
            new Vector3(0.3f, 1.1f, 0f), Vector3.One);
        return root;
    }
}
