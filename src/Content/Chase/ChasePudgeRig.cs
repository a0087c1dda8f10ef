/*
 * Builds the mascot's complete object and the templates it depends on: its sound bank, its shadow
 * and its particle effects. Register publishes a builder for each under a path, and Build later
 * loads the others by those same paths. The rig has a physics root with the Pudge component, a
 * separate model child that can move without the collider, and a control child that carries the
 * states, the effect dictionary and the run animation. Most of Build creates children first and
 * then links them into Pudge's fields.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "Templates/CP/PudgeRig": the mascot, a big round teal runner with white stripes, floppy ears and stubby legs, on a
/// dynamic body: its seat, shadow, tap zone on "Clickable", grab marker, tired particles, sound bank and effects,
/// with the control and its states on the child "Pudge_Control".
/// </summary>
public static class ChasePudgeRig
{
    public const string Path = "Templates/CP/PudgeRig";
    public const string SoundBankPath = "Templates/CP/PudgeSoundBank";
    public const string ShadowPath = "Templates/CP/PudgeShadow";
    public const string EffectPathPrefix = "Templates/CP/PudgeEffect_";

    /// <summary>
    /// Most heights in the rig derive from this radius, including the collider, seat, tap zone and
    /// grab marker, so the mascot can be resized here. The offsets of the ears, legs and eyes are
    /// partly fixed and need a look afterwards.
    /// </summary>
    public const float BodyRadius = 0.9f;
    /// <summary>
    /// Serves both as the clip's length and as the period in Bob. If the two differed, the bounce
    /// would jump whenever the clip loops.
    /// </summary>
    public const float RunClipLength = 0.4f;

    /// <summary>
    /// One list feeds the effect templates, the snap points and the particle dictionary, so a new
    /// name gets an entry in all three. Without its own case in BuildEffect it takes the default
    /// look.
    /// </summary>
    public static readonly string[] EffectNames =
        [PudgeControl.ksz_ParticleRidingPudge, PudgeControl.ksz_ParticleLandPudge, PudgeControl.ksz_ParticleSpeedBoost];

    public static readonly string[] AnimatorBools = ["LandReaction", "Jump", "DoneBreaking", "Ride", "Win", "Restart"];

    public static void Register()
    {
        // Build loads the sound bank, shadow and effects by path, so a rig can be built once all
        // of these registrations are done, not in between.
        ContentRegistry.RegisterTemplate(Path, Build);
        ContentRegistry.RegisterTemplate(SoundBankPath, BuildSoundBank);
        ContentRegistry.RegisterTemplate(ShadowPath, BuildShadow);
        // Each pass of the loop has its own variable, so each stored builder keeps the name it was
        // registered with, even though it runs later.
        foreach (string effect in EffectNames)
            ContentRegistry.RegisterTemplate(EffectPathPrefix + effect, () => BuildEffect(effect));
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("PudgeRig") { Layer = GameLayers.Character };
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = true;
        body.IsKinematic = false;
        // The collider is a sphere on a body moved by physics, which would roll along the road.
        // Freezing the rotation keeps the mascot upright.
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var list = root.AddComponent<PudgeEventList>();
        root.AddComponent<Qelt_EventReceiver>().mo_EventList = list;
        var pudge = root.AddComponent<Pudge>();

        var colliderObject = LaneRunnerCharacters.Child(root.Transform, "BodyCollider", Vector3.Zero);
        var sphere = colliderObject.AddComponent<SphereCollider>();
        sphere.Radius = BodyRadius;
        // Raising the centre by the radius puts the bottom of the sphere at the root's origin, so
        // the root's position is the point where the mascot touches the ground.
        sphere.Center = new Vector3(0f, BodyRadius, 0f);
        var wrapper = colliderObject.AddComponent<Qelt_Collider>();
        // The collider sits on a child, while Pudge sits on the root. The wrapper names Pudge as
        // owner and forwards the events to it.
        wrapper.mo_owner = pudge;
        wrapper.mb_ForwardEventsToOwner = true;

        var (model, renderer) = BuildModel(root.Transform);
        // The seat hangs under the model and not the root, so a rider bounces with it. Its height
        // is 1.8 - 0.1 = 1.7, while the ball's top is at 1.95, so the rider sits 0.25 deep in the
        // body.
        var seat = LaneRunnerCharacters.Child(model.Transform, "Seat", new Vector3(0f, BodyRadius * 2f - 0.1f, -0.1f));
        var anchor = LaneRunnerCharacters.Child(root.Transform, "ShadowAnchor", new Vector3(0f, 0.3f, 0f));

        var tapObject = LaneRunnerCharacters.Child(root.Transform, "TapZone", new Vector3(0f, BodyRadius, 0f));
        tapObject.Layer = GameLayers.Clickable;
        var tapSphere = tapObject.AddComponent<SphereCollider>();
        // As a trigger the zone does not push anything away, so it can be larger than the body:
        // 0.9 * 1.6 = 1.44, which accepts taps that land beside the mascot.
        tapSphere.IsTrigger = true;
        tapSphere.Radius = BodyRadius * 1.6f;
        var tap = tapObject.AddComponent<StandardButton>();

        var grab = LaneRunnerCharacters.Child(root.Transform, "GrabButton", new Vector3(0f, BodyRadius * 2f + 1.2f, 0f));
        TrackPalette.AddShape(grab.Transform, "Marker", Primitives.Sphere(0.25f), ChasePalette.Flat("GrabMarker", Color.FromHex("#FFD166")),
            Vector3.Zero, Quaternion.Identity, Vector3.One, GameLayers.Character);
        grab.AddComponent<CameraFacingBillboard>();
        grab.SetActive(false);

        var tired = LaneRunnerCharacters.Child(root.Transform, "TiredParticles", new Vector3(0f, BodyRadius * 2f, 0f));
        var tiredSystem = tired.AddComponent<ParticleSystem>();
        tiredSystem.StartColor = Color.FromHex("#E9ECEF");
        tiredSystem.StartSpeed = 0.8f;
        tiredSystem.StartLifetime = 0.8f;
        tiredSystem.EmissionRate = 12f;
        // Negative gravity lets the puffs drift upwards.
        tiredSystem.GravityModifier = -0.1f;
        tired.SetActive(false);

        var snapObject = LaneRunnerCharacters.Child(root.Transform, "ParticleSnapPoints", Vector3.Zero);
        var snaps = snapObject.AddComponent<TransformDictionary>();
        // Each effect gets a child of the same name as its attachment point. The speed boost
        // starts low, at 0.4, and the others at the top of the body, at 1.8.
        snaps._editorDictionary =
        [
            .. EffectNames.Select(name => new TransformDictionary.Pair
            {
                _name = name,
                _item = LaneRunnerCharacters.Child(snapObject.Transform, name, new Vector3(0f, name == PudgeControl.ksz_ParticleSpeedBoost ? 0.4f : BodyRadius * 2f, 0f)).Transform,
            }),
        ];

        var runLoop = LaneRunnerCharacters.Child(root.Transform, "RunLoop", Vector3.Zero).AddComponent<AudioSample>();
        runLoop.Path = "SFX.Game.Pudge.RunLoop";

        pudge.mo_Collider = sphere;
        pudge.mo_Animator = model.GetComponent<Animator>();
        pudge.mo_CharacterSnapPosition = seat.Transform;
        pudge.mo_PudgeSoundBankPrefab = ChaseCharacters.Load(SoundBankPath).As<SoundBank>();
        pudge.mo_RunSample = runLoop;
        pudge.mo_TiredParticles = tired;
        // Both shadow fields are given the same template; they differ in the heights set below,
        // where the low resolution one is lifted by 0.02.
        pudge.mo_ShadowPrefab = ChaseCharacters.Load(ShadowPath);
        pudge.mo_LowresShadowPrefab = ChaseCharacters.Load(ShadowPath);
        pudge.mf_ShadowProjectorHeight = 0f;
        pudge.mf_LowresShadowProjectorHeight = 0.02f;
        pudge.mo_ShadowAnchorPoint = anchor.Transform;
        pudge.mo_TapZone = tap;
        pudge.mo_ParticleSnapPoints = snaps;
        pudge._grabButton = grab;
        pudge._hightlightedMaterial = new Material("PudgeHighlight") { Color = Color.FromHex("#FFFFFF"), Emission = Color.FromHex("#BDEFFF") };
        pudge._cachedRenderer = renderer;

        // The child's name comes from the game manager's constant and must not be replaced by a
        // literal, or the two could drift apart.
        var controlObject = LaneRunnerCharacters.Child(root.Transform, ChasePudgeGameManager.kPudgeControlName, Vector3.Zero);
        var control = controlObject.AddComponent<PudgeControl>();
        // The states are components beside the control. They are all in place before SetStartState
        // names the first one, and a new state has to be added to this object as well.
        controlObject.AddComponent<PudgeState_Start>();
        controlObject.AddComponent<PudgeState_Idle>();
        controlObject.AddComponent<PudgeState_Run>();
        controlObject.AddComponent<PudgeState_DodgeObstacle>();
        controlObject.AddComponent<PudgeState_HitObstacle>();
        controlObject.AddComponent<PudgeState_End>();
        control.SetStartState<PudgeState_Start>();
        control.mo_ControlledObject = pudge;
        var particles = controlObject.AddComponent<ParticlePrefabDictionary>();
        // The names match those of the snap points above, so one name finds both an effect's
        // prefab and its place.
        particles._editorDictionary =
        [
            .. EffectNames.Select(name => new ParticlePrefabDictionary.Pair { _name = name, _item = ChaseCharacters.Load(EffectPathPrefix + name).As<ParticleGroup>() }),
        ];
        control._particleDictionary = particles;

        var animationObject = LaneRunnerCharacters.Child(controlObject.Transform, "Animation", Vector3.Zero);
        var legacy = animationObject.AddComponent<LegacyAnimation>();
        var bob = model.Transform;
        // The clip has no key frames: it calls Bob with the clip's time and the model captured
        // here, and ignores the object it is handed. Since just the model moves, the collider and
        // the body are not disturbed. It does not play by itself and has to be started.
        legacy.AddClip(new AnimationClip("Run", RunClipLength, (_, time) => Bob(bob, time)) { WrapMode = WrapMode.Loop });
        legacy.PlayAutomatically = false;
        animationObject.AddComponent<Qelt_AnimationLegacy>();
        return root;
    }

    // The running bounce: the ball rises and falls twice per stride.
    private static void Bob(Transform model, float time)
    {
        // The clip holds on to the model's transform and could still be sampled after the model
        // has been destroyed.
        if (!model.IsAlive())
            return;
        // One clip length is a full sine period, and the absolute value folds its lower half
        // upwards. With 0.4 seconds the height is 0 at 0, 0.2 and 0.4, and peaks at 0.18 at 0.1
        // and 0.3, so the loop closes without a jump.
        float phase = time / RunClipLength * MathF.PI * 2f;
        var position = model.LocalPosition;
        // The height is replaced and not added to, which relies on the model resting at a local
        // height of zero. X and Z are kept.
        model.LocalPosition = new Vector3(position.X, MathF.Abs(MathF.Sin(phase)) * 0.18f, position.Z);
    }

    /// <summary>
    /// Returns the model with its animator and the renderer of the body ball. Stripes, ears, legs
    /// and eyes have renderers of their own that are not returned.
    /// </summary>
    private static (SceneObject Model, Renderer Renderer) BuildModel(Transform parent)
    {
        var model = LaneRunnerCharacters.Child(parent, "Model", Vector3.Zero);
        var teal = ChasePalette.Flat("Pudge", ChasePalette.Mascot);
        var white = ChasePalette.Flat("PudgeStripe", ChasePalette.Stripe);
        var dark = ChasePalette.Flat("PudgeDark", ChasePalette.Roof);
        var ball = TrackPalette.AddShape(model.Transform, "Body", Primitives.Sphere(BodyRadius), teal, new Vector3(0f, BodyRadius + 0.15f, 0f),
            Quaternion.Identity, Vector3.One, GameLayers.Character);
        foreach (float y in (float[])[-0.35f, 0f, 0.35f])
        {
            // The radius of the sphere's cross-section at height y, plus 0.01 to stand clear of
            // the surface. At y = 0 this gives 0.91; at 0.35 and -0.35 it gives sqrt(0.81 -
            // 0.1225) + 0.01, about 0.84. A y beyond the body's radius would make the root
            // invalid.
            float ring = MathF.Sqrt(BodyRadius * BodyRadius - y * y) + 0.01f;
            TrackPalette.AddShape(model.Transform, "Stripe", Primitives.Torus(ring, 0.05f), white, new Vector3(0f, BodyRadius + 0.15f + y, 0f),
                Quaternion.Identity, Vector3.One, GameLayers.Character);
        }
        // Side is -1 or 1 and mirrors each part by flipping its x position; for the ears it also
        // flips the tilt.
        foreach (float side in (float[])[-1f, 1f])
        {
            TrackPalette.AddShape(model.Transform, "Ear", Primitives.Capsule(0.15f, 0.8f), teal, new Vector3(side * 0.55f, BodyRadius * 2f + 0.05f, -0.1f),
                Quaternion.Euler(20f, 0f, side * 55f), Vector3.One, GameLayers.Character);
            TrackPalette.AddShape(model.Transform, "Leg", Primitives.Capsule(0.14f, 0.45f), teal, new Vector3(side * 0.35f, 0.2f, 0f),
                Quaternion.Identity, Vector3.One, GameLayers.Character);
            TrackPalette.AddShape(model.Transform, "Eye", Primitives.Sphere(0.12f), white, new Vector3(side * 0.3f, BodyRadius + 0.5f, BodyRadius * 0.8f),
                Quaternion.Identity, Vector3.One, GameLayers.Character);
            // The pupil sits 0.09 in front of the eye's centre. With a radius of 0.06 it reaches
            // 0.15, so it stands 0.03 out of the 0.12 eye and stays visible.
            TrackPalette.AddShape(model.Transform, "Pupil", Primitives.Sphere(0.06f), dark, new Vector3(side * 0.3f, BodyRadius + 0.5f, BodyRadius * 0.8f + 0.09f),
                Quaternion.Identity, Vector3.One, GameLayers.Character);
        }
        var animator = model.AddComponent<Animator>();
        var controller = new AnimatorControllerAsset("Pudge");
        // Parameters and states are plain names that have to match those used by the code driving
        // the animator. No transitions are set up here.
        foreach (string name in AnimatorBools)
            controller.AddBool(name);
        controller.AddFloat("MainCharacter");
        var layer = controller.AddLayer(RunnerAnimatorControllers.LayerName);
        foreach (string state in new[] { "Run", "Jump", "LandReaction", "Ride", "Brake", "Win" })
            layer.AddState(state, 1f);
        layer.DefaultState = "Run";
        animator.Controller = controller;
        return (model, ball.GetComponent<MeshRenderer>()!);
    }

    private static SceneObject BuildSoundBank()
    {
        var root = new SceneObject("PudgeSoundBank");
        var bank = root.AddComponent<SoundBank>();
        bank._soundGroups =
        [
            .. new[] { PudgeControl.ksz_SoundSqueel, PudgeControl.ksz_SoundSpeedBoost, PudgeControl.ksz_SoundLandReaction }
                .Select(n => new SoundGroup(n, "SFX.Game.Pudge." + n)),
        ];
        return root;
    }

    private static SceneObject BuildShadow()
    {
        var root = new SceneObject("PudgeShadow");
        // The disc has radius 0.5 and is scaled by 0.9 * 2.2 = 1.98, so it ends up 1.98 wide,
        // slightly more than the 1.8 wide body. The alpha of 0.45 lets the road show through.
        var disc = TrackPalette.AddShape(root.Transform, "Blob", Primitives.Cylinder(0.5f, 0.02f), new Material("PudgeShadow") { Color = new Color(0.1f, 0.08f, 0.06f, 0.45f) },
            Vector3.Zero, Quaternion.Identity, new Vector3(BodyRadius * 2.2f, 1f, BodyRadius * 2.2f), GameLayers.Default);
        disc.Layer = GameLayers.Default;
        return root;
    }

    private static SceneObject BuildEffect(string name)
    {
        var root = new SceneObject("PudgeEffect_" + name);
        root.AddComponent<ParticleGroup>();
        var system = LaneRunnerCharacters.Child(root.Transform, "Particles", Vector3.Zero).AddComponent<ParticleSystem>();
        // The effect stays silent when it is set up and has to be started by its user.
        system.PlayOnSetUp = false;
        switch (name)
        {
            case PudgeControl.ksz_ParticleRidingPudge:
                system.StartColor = Color.FromHex("#FFD166");
                system.StartSpeed = 1.5f;
                system.StartLifetime = 0.5f;
                system.EmissionRate = 20f;
                break;
            case PudgeControl.ksz_ParticleLandPudge:
                system.StartColor = Color.FromHex("#F4F1DE");
                // Landing is a single burst: 60 a second for 0.3 seconds gives about 18 particles,
                // and then it ends. The other effects do not switch looping off.
                system.Looping = false;
                system.Duration = 0.3f;
                system.StartSpeed = 3f;
                system.StartLifetime = 0.4f;
                system.EmissionRate = 60f;
                break;
            // This covers the speed boost and also any name added to EffectNames without its own
            // case.
            default:
                system.StartColor = Color.FromHex("#BDEFFF");
                system.StartSpeed = 2.5f;
                system.StartLifetime = 0.3f;
                system.EmissionRate = 40f;
                break;
        }
        return root;
    }
}
