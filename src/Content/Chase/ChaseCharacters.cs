/*
 * Registers the chase player as separate templates: a body for each character, one shared control
 * and one controller. Register only hands factories to ContentRegistry. The builders fetch the
 * lane runner's models, sounds, shadow and effects through Load, which throws on a missing
 * template, so those must be registered before a builder runs. BuildPlayer assembles the physics
 * body and gets its four colliders from Capsule, while BuildControl puts the states on through
 * AddControl and then adds the hurt material, coin vacuum and particles.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The chase player's templates: one body per playable character (the lane runner's models, sound banks, shadow,
/// effects and coin vacuum, with the chase's four colliders and a dynamic body), the shared control with its states,
/// and the touch controller.
/// </summary>
public static class ChaseCharacters
{
    /// <summary>
    /// The enum name completes the path, as in "Templates/CP/Player_Tobbin", so renaming a
    /// character changes its template path.
    /// </summary>
    public const string PlayerPathPrefix = "Templates/CP/Player_";
    public const string ControlPath = "Templates/CP/PlayerControl";
    public const string ControllerPath = "Templates/CP/PlayerController";

    public const string ShadowSnapBone = "Root/ShadowSnap";
    public const string EndShadowSnapBone = "Root/EndShadowSnap";

    public const float NormalHeight = 1.8f;
    /// <summary>
    /// Twice Radius, so the solid slide capsule has no straight middle left; a smaller height would
    /// need a smaller radius too.
    /// </summary>
    public const float SlideHeight = 0.8f;
    public const float Radius = 0.4f;
    /// <summary>
    /// A jump impulse of 17.85 divided by 3.2 gives 5.58 m/s upward, which under gravity of 9.81
    /// rises about 1.59 m and lasts about 1.14 s. Raising the mass to 4 would cut the rise to about
    /// 1 m.
    /// </summary>
    public const float BodyMass = 3.2f;

    /// <summary>
    /// Drives both Register and PlayerPaths, so a character added here gets a template and a path
    /// together. The order matters because PlayerPaths is read by index.
    /// </summary>
    private static readonly GameManager.Characters[] s_characters =
        [GameManager.Characters.Tobbin, GameManager.Characters.Garrow, GameManager.Characters.Wemble, GameManager.Characters.Ferris];

    /// <summary>The player templates in <see cref="GameManager.Characters"/> order.</summary>
    public static IReadOnlyList<string> PlayerPaths
    {
        get
        {
            // A new array is built on each read, so a caller should keep the result instead of
            // reading the property in a loop.
            var paths = new string[s_characters.Length];
            for (int i = 0; i < paths.Length; i++)
                paths[i] = PlayerPathPrefix + s_characters[i];
            return paths;
        }
    }

    public static void Register()
    {
        // A foreach variable is fresh in each pass, so each factory captures its own character and
        // needs no local copy.
        foreach (var character in s_characters)
            ContentRegistry.RegisterTemplate(PlayerPathPrefix + character, () => BuildPlayer(character));
        ContentRegistry.RegisterTemplate(ControlPath, BuildControl);
        ContentRegistry.RegisterTemplate(ControllerPath, BuildController);
    }

    /// <summary>
    /// Turns a null result into an exception that names the path, so a missing registration shows
    /// up here and not later as a null prefab.
    /// </summary>
    internal static Template Load(string path) => PackagedResources.Load<Template>(path)
        ?? throw new InvalidOperationException("ChaseCharacters: template '" + path + "' is not registered");

    private static SceneObject BuildPlayer(GameManager.Characters character)
    {
        var root = new SceneObject("ChasePudgeMC_" + character) { Layer = GameLayers.Character };
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        // The body is dynamic, so without this a collision could tip the capsules over.
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        // The settings' jump impulse (17.85 up) then lifts the body about 1.6 m for a little over a second.
        body.Mass = BodyMass;

        var list = root.AddComponent<ChasePudgeMCEventList>();
        root.AddComponent<Qelt_EventReceiver>().mo_EventList = list;

        var mc = root.AddComponent<ChasePudgeMC>();
        // Each pose has a solid capsule and a trigger 0.1 wider, 0.5 against 0.4, so the trigger
        // meets an obstacle's side before the solid one does. All four are created here without
        // choosing a pose.
        mc.mo_ColliderNormal = Capsule(root.Transform, "ColliderNormal", NormalHeight, Radius, false, mc);
        mc.mo_ColliderNormalTrigger = Capsule(root.Transform, "ColliderNormalTrigger", NormalHeight, Radius + 0.1f, true, mc);
        mc.mo_ColliderSlide = Capsule(root.Transform, "ColliderSlide", SlideHeight, Radius, false, mc);
        mc.mo_ColliderSlideTrigger = Capsule(root.Transform, "ColliderSlideTrigger", SlideHeight, Radius + 0.1f, true, mc);

        var snapObject = LaneRunnerCharacters.Child(root.Transform, "ParticleSnapPoints", Vector3.Zero);
        var snaps = snapObject.AddComponent<TransformDictionary>();
        // Creates one child per effect name, keyed by that same name. The smack effect sits higher
        // and half a unit ahead of the body; the others sit at 0.9, half the standing height.
        snaps._editorDictionary =
        [
            .. LaneRunnerCharacters.EffectNames.Select(name => new TransformDictionary.Pair
            {
                _name = name,
                _item = LaneRunnerCharacters.Child(snapObject.Transform, name,
                    name == ChasePudgeMCControl.ksz_ParticleSmack ? new Vector3(0f, 1.2f, 0.5f) : new Vector3(0f, 0.9f, 0f)).Transform,
            }),
        ];

        var run = LaneRunnerCharacters.Child(root.Transform, "RunLoop", Vector3.Zero).AddComponent<AudioSample>();
        run.Path = "SFX.Game.Character.RunLoop";

        // The model and voice bank paths end in the character's enum name, so the lane runner must
        // have templates under the same names or Load throws.
        mc.mo_ModelAndAnimatorPrefab = Load(LaneRunnerCharacters.ModelPathPrefix + character).As<Animator>();
        mc.mo_SoundBankPrefab = Load(LaneRunnerCharacters.SoundBankPath).As<SoundBank>();
        mc.mo_VOSoundBankPrefab = Load(LaneRunnerCharacters.VOSoundBankPathPrefix + character).As<SoundBank>();
        mc.mo_RunSample = run;
        mc.mo_ParticleSnapPoints = snaps;
        mc.mo_ShadowPrefab = Load(LaneRunnerCharacters.ShadowPath);
        // Both shadow slots use the same template; they differ only in the projector heights set
        // below, 0 and 0.02.
        mc.mo_LowresShadowPrefab = Load(LaneRunnerCharacters.ShadowPath);
        mc.mf_ShadowProjectorHeight = 0f;
        mc.mf_LowresShadowProjectorHeight = 0.02f;
        mc.msz_ShadowSnapPointTransformName = ShadowSnapBone;
        mc.msz_EndGameShadowSnapPointTransformName = EndShadowSnapBone;
        mc.mv3_CameraTargetOffset = new Vector3(0f, 1f, 0f);
        mc._modelScaling = 1f;
        return root;
    }

    private static Qelt_Collider Capsule(Transform parent, string name, float height, float radius, bool trigger, ChasePudgeMC owner)
    {
        var obj = LaneRunnerCharacters.Child(parent, name, Vector3.Zero);
        obj.Layer = GameLayers.Character;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;
        // Half the height puts the capsule's bottom at the parent's origin: 0.9 for standing, 0.4
        // for sliding. Changing pose therefore lowers the top and leaves the feet in place.
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        capsule.IsTrigger = trigger;
        var wrapper = obj.AddComponent<Qelt_Collider>();
        wrapper.mo_owner = owner;
        // Only triggers forward their events, so the owner does not hear of one touch from both
        // the solid capsule and its trigger.
        wrapper.mb_ForwardEventsToOwner = trigger;
        return wrapper;
    }

    /// <summary>The player's control on the object with its states, starting in the start state.</summary>
    public static ChasePudgeMCControl AddControl(SceneObject root)
    {
        var control = root.AddComponent<ChasePudgeMCControl>();
        root.AddComponent<ChasePudgeMCState_Start>();
        root.AddComponent<ChasePudgeMCState_Idle>();
        root.AddComponent<ChasePudgeMCState_Run>();
        root.AddComponent<ChasePudgeMCState_Jump>();
        root.AddComponent<ChasePudgeMCState_Slide>();
        root.AddComponent<ChasePudgeMCState_HitObstacle>();
        root.AddComponent<ChasePudgeMCState_Stunned>();
        root.AddComponent<ChasePudgeMCState_Pounce>();
        root.AddComponent<ChasePudgeMCState_RidePudge>();
        root.AddComponent<ChasePudgeMCState_Fall>();
        root.AddComponent<ChasePudgeMCState_End>();
        // Comes after the states are added, so the start state is already on the object when it is
        // named. A new state must be added to this same object.
        control.SetStartState<ChasePudgeMCState_Start>();
        return control;
    }

    private static SceneObject BuildControl()
    {
        var root = new SceneObject("ChasePudgeMCControl");
        // AddControl gives only the control and its states; code that calls it directly must
        // supply the material and prefabs set below itself.
        var control = AddControl(root);
        control.mo_HurtMaterial = new Material("HurtFlash") { Color = Color.FromHex("#FF6B6B") };
        control._coinVaccumPrefab = Load(LaneRunnerCharacters.CoinVaccumPath).As<CoinVaccum>();
        control._particleDictionaryPrefab = Load(LaneRunnerCharacters.ParticlesPath).As<ParticlePrefabDictionary>();
        control.mb_HackRidePudge = false;
        return root;
    }

    private static SceneObject BuildController()
    {
        var root = new SceneObject("ChasePudgeMCController");
        root.AddComponent<ChasePudgeMCController_Human>();
        return root;
    }
}
