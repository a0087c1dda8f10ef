using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The lane runner's obstacles and urchins: a low barrier to jump and a bar at 1.6 to slide under, each hurting the
/// runner through a trigger zone that posts the runner's hurt event while it stays inside; a static urchin on the
/// deck, a hanging one to slide under, a thrown one that falls onto the track when the runner comes near, and the
/// landed form of a thrown one.
/// </summary>
public static class LaneRunnerObstacles
{
    public const string JumpPath = "ObstaclesREF/BW/Obstacle_Jump";
    public const string SlidePath = "ObstaclesREF/BW/Obstacle_Slide";
    public const string StaticUrchinPath = "ObstaclesREF/BW/Urchin_Static";
    public const string HangingUrchinPath = "ObstaclesREF/BW/Urchin_Hanging";
    public const string ThrownUrchinPath = "ObstaclesREF/BW/Urchin_Thrown";
    public const string ThrownGroundUrchinPath = "ObstaclesREF/BW/Urchin_ThrownGround";

    public static readonly Color UrchinBody = Color.FromHex("#6D3B8E");
    public static readonly Color UrchinSpikes = Color.FromHex("#B5179E");

    /// <summary>Width of an obstacle: one lane.</summary>
    public const float LaneWidth = 2.3f;

    public const float SlideBarHeight = 1.6f;

    public const float UrchinRadius = 0.55f;

    /// <summary>Height of a hanging urchin's centre: above a sliding runner, in the way of a running one.</summary>
    public const float HangingHeight = 1.55f;

    /// <summary>
    /// How far before its landing spot a thrown urchin is set off: the 3.5 s throw at a top speed of 15 covers 52.5,
    /// so the runner meets the landed urchin.
    /// </summary>
    public const float ThrownActivationDistance = 60f;

    /// <summary>Depth of the activation volume along the track and its width (all five lanes).</summary>
    public const float ThrownActivationDepth = 4f;
    public const float ThrownActivationWidth = 14f;

    /// <summary>Where the thrown urchin comes from, and where its shadow starts, relative to the landing spot.</summary>
    public static readonly Vector3 ThrownSkyPoint = new(0f, 24f, 16f);
    public static readonly Vector3 ThrownShadowStart = new(-7f, 0.03f, 14f);

    /// <summary>From an item's origin (a slot anchor, at coin height) down to the deck.</summary>
    public static readonly Vector3 DeckOffset = new(0f, -LaneRunnerBlocks.SlotHeight, 0f);

    public const string SkyFallSoundPath = "SFX.Game.Brine.Urchin.SkyFall";
    public const string LandFallSoundPath = "SFX.Game.Brine.Urchin.LandFall";

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(JumpPath, () => Build("Obstacle_Jump", jump: true));
        ContentRegistry.RegisterTemplate(SlidePath, () => Build("Obstacle_Slide", jump: false));
        ContentRegistry.RegisterTemplate(StaticUrchinPath, static () => BuildPlainUrchin("Urchin_Static", UrchinRadius, hanging: false, crater: false));
        ContentRegistry.RegisterTemplate(HangingUrchinPath, static () => BuildPlainUrchin("Urchin_Hanging", HangingHeight, hanging: true, crater: false));
        ContentRegistry.RegisterTemplate(ThrownUrchinPath, BuildThrownUrchin);
        ContentRegistry.RegisterTemplate(ThrownGroundUrchinPath, static () => BuildPlainUrchin("Urchin_ThrownGround", UrchinRadius, hanging: false, crater: true));
    }

    // A spiky ball at the given height; touching it is an urchin hit. Its look hides when it is collected.
    private static SceneObject BuildPlainUrchin(string name, float height, bool hanging, bool crater)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = UrchinRadius;
        collider.Center = new Vector3(0f, height - LaneRunnerBlocks.SlotHeight, 0f);
        var model = TrackPalette.AddEmpty(root.Transform, "Model", DeckOffset, Quaternion.Identity, GameLayers.Trigger);
        AddSpikyBall(model.Transform, new Vector3(0f, height, 0f));
        if (hanging)
        {
            var rope = TrackPalette.Flat("UrchinRope", TrackPalette.Rope);
            var posts = TrackPalette.Flat("UrchinGallows", TrackPalette.Posts);
            TrackPalette.AddShape(model.Transform, "Rope", SharedMeshes.Cylinder(0.03f, 1f, 6), rope, new Vector3(0f, height + 0.45f + 0.6f, 0f),
                Quaternion.Identity, new Vector3(1f, 1.2f, 1f), GameLayers.Trigger);
            TrackPalette.AddShape(model.Transform, "Beam", SharedMeshes.Cube(), posts, new Vector3(0f, height + 1.7f, 0f), Quaternion.Identity,
                new Vector3(LaneWidth, 0.15f, 0.15f), GameLayers.Trigger);
        }
        if (crater)
        {
            var splat = TrackPalette.Flat("UrchinSplat", Color.FromHex("#3D2352"));
            TrackPalette.AddShape(model.Transform, "Splat", SharedMeshes.Cylinder(0.9f, 0.02f, 16), splat, new Vector3(0f, 0.02f, 0f),
                Quaternion.Identity, Vector3.One, GameLayers.Trigger);
        }
        var urchin = root.AddComponent<BWUrchin>();
        urchin._collectableType = CollectableType.Count;
        urchin._objectsToDeactivateOnCollect = [model];
        return root;
    }

    // The thrown urchin: an activation volume far behind the landing spot, the urchin and its shadow on lerpers,
    // a hurting volume that moves with the falling urchin and one left on the ground, the burst and two sounds.
    private static SceneObject BuildThrownUrchin()
    {
        var root = new SceneObject("Urchin_Thrown") { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        // Contacts of the child volumes reach the urchin through its own body.
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var deck = TrackPalette.AddEmpty(root.Transform, "Deck", DeckOffset, Quaternion.Identity, GameLayers.Trigger).Transform;

        var activation = TrackPalette.AddEmpty(deck, "ActivationTrigger", new Vector3(0f, 1f, -ThrownActivationDistance), Quaternion.Identity,
            GameLayers.Trigger);
        var activationBox = activation.AddComponent<BoxCollider>();
        activationBox.IsTrigger = true;
        activationBox.Size = new Vector3(ThrownActivationWidth, 3f, ThrownActivationDepth);

        var skyPoint = TrackPalette.AddEmpty(deck, "SkyPoint", ThrownSkyPoint, Quaternion.Identity, GameLayers.Trigger);
        var landingPoint = TrackPalette.AddEmpty(deck, "LandingPoint", Vector3.Zero, Quaternion.Identity, GameLayers.Trigger);
        var shadowStart = TrackPalette.AddEmpty(deck, "ShadowStart", ThrownShadowStart, Quaternion.Identity, GameLayers.Trigger);
        var shadowEnd = TrackPalette.AddEmpty(deck, "ShadowEnd", new Vector3(0f, 0.03f, 0f), Quaternion.Identity, GameLayers.Trigger);

        var falling = TrackPalette.AddEmpty(deck, "FallingUrchin", ThrownSkyPoint, Quaternion.Identity, GameLayers.Trigger);
        var modelLerper = falling.AddComponent<TransformLerper>();
        modelLerper._startTransform = skyPoint.Transform;
        modelLerper._endTransform = landingPoint.Transform;
        var model = TrackPalette.AddEmpty(falling.Transform, "Model", Vector3.Zero, Quaternion.Identity, GameLayers.Trigger);
        AddSpikyBall(model.Transform, new Vector3(0f, UrchinRadius, 0f));

        var shadowObject = TrackPalette.AddEmpty(deck, "Shadow", ThrownShadowStart, Quaternion.Identity, GameLayers.Default);
        var shadowLerper = shadowObject.AddComponent<TransformLerper>();
        shadowLerper._startTransform = shadowStart.Transform;
        shadowLerper._endTransform = shadowEnd.Transform;
        var shadowLook = TrackPalette.AddShape(shadowObject.Transform, "Blob", SharedMeshes.Cylinder(0.7f, 0.02f, 16),
            new Material("UrchinShadow") { Color = new Color(0.1f, 0.08f, 0.06f, 0.5f) }, Vector3.Zero, Quaternion.Identity, Vector3.One, GameLayers.Default);

        var urchin = root.AddComponent<BWUrchinSlingshot>();
        urchin._collectableType = CollectableType.Count;
        urchin._objectsToDeactivateOnCollect = [model, shadowLook];
        urchin._urchinModelPositionAnimation = modelLerper;
        urchin._urchinShadowPositionAnimation = shadowLerper;
        urchin._colliderWhenFalling = HurtVolume(falling.Transform, "FallingVolume", urchin);
        urchin._colliderOnGround = HurtVolume(deck, "GroundVolume", urchin);

        var fxObject = TrackPalette.AddEmpty(deck, "Explosion", Vector3.Zero, Quaternion.Identity, GameLayers.Default);
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.PlayOnSetUp = false;
        fx.Looping = false;
        fx.Duration = 0.3f;
        fx.StartColor = UrchinSpikes;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.4f;
        fx.StartSpeed = 4f;
        fx.StartSize = 0.25f;
        fx.StartLifetime = 0.5f;
        fx.GravityModifier = 1f;
        fx.EmissionRate = 120f;
        urchin._urchinExplosionFXInstance = fx;

        urchin.SkyFallSound = Sample(root.Transform, "SkyFall", SkyFallSoundPath);
        urchin.LandFallSound = Sample(root.Transform, "LandFall", LandFallSoundPath);
        return root;
    }

    // A trigger sphere whose contacts count as touching the urchin.
    private static SceneObject HurtVolume(Transform parent, string name, BWUrchinSlingshot owner)
    {
        var volume = TrackPalette.AddEmpty(parent, name, Vector3.Zero, Quaternion.Identity, GameLayers.Trigger);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = UrchinRadius;
        sphere.Center = new Vector3(0f, UrchinRadius, 0f);
        var wrapper = volume.AddComponent<Qelt_Collider>();
        wrapper.mo_owner = owner;
        return volume;
    }

    private static AudioSample Sample(Transform parent, string name, string path)
    {
        var sample = TrackPalette.AddEmpty(parent, name, Vector3.Zero, Quaternion.Identity).AddComponent<AudioSample>();
        sample.Path = path;
        return sample;
    }

    private static void AddSpikyBall(Transform parent, Vector3 center)
    {
        var body = TrackPalette.Flat("UrchinBody", UrchinBody);
        var spikes = TrackPalette.Flat("UrchinSpikes", UrchinSpikes);
        TrackPalette.AddShape(parent, "Body", SharedMeshes.Sphere(0.45f), body, center, Quaternion.Identity, Vector3.One, GameLayers.Trigger);
        var spike = SharedMeshes.Cone(0.08f, 0.35f);
        for (int i = 0; i < 12; i++)
        {
            float yaw = i * 60f + (i >= 6 ? 30f : 0f);
            float pitch = i >= 6 ? -35f : 35f;
            var rotation = Quaternion.Euler(pitch, yaw, 0f);
            var tip = rotation * new Vector3(0f, 0f, 0.5f);
            TrackPalette.AddShape(parent, "Spike" + i, spike, spikes, center + tip, rotation * Quaternion.Euler(90f, 0f, 0f), Vector3.One,
                GameLayers.Trigger);
        }
    }

    private static SceneObject Build(string name, bool jump)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        var deck = TrackPalette.AddEmpty(root.Transform, "Deck", DeckOffset, Quaternion.Identity, GameLayers.Trigger).Transform;

        var posts = TrackPalette.Flat("ObstaclePosts", TrackPalette.Posts);
        var stripes = TrackPalette.Flat("ObstacleStripes", Color.FromHex("#E63946"));
        var cube = SharedMeshes.Cube();
        if (jump)
        {
            TrackPalette.AddShape(deck, "Barrier", cube, stripes, new Vector3(0f, 0.4f, 0f), Quaternion.Identity,
                new Vector3(LaneWidth, 0.5f, 0.3f), GameLayers.Object);
            foreach (float side in (float[])[-1f, 1f])
            {
                TrackPalette.AddShape(deck, "Foot", cube, posts, new Vector3(side * LaneWidth * 0.45f, 0.1f, 0f),
                    Quaternion.Identity, new Vector3(0.2f, 0.2f, 0.8f), GameLayers.Object);
            }
        }
        else
        {
            TrackPalette.AddShape(deck, "Bar", cube, stripes, new Vector3(0f, SlideBarHeight + 0.35f, 0f), Quaternion.Identity,
                new Vector3(LaneWidth, 0.5f, 0.3f), GameLayers.Object);
            foreach (float side in (float[])[-1f, 1f])
            {
                TrackPalette.AddShape(deck, "Post", cube, posts, new Vector3(side * LaneWidth * 0.48f, (SlideBarHeight + 0.6f) * 0.5f, 0f),
                    Quaternion.Identity, new Vector3(0.15f, SlideBarHeight + 0.6f, 0.15f), GameLayers.Object);
            }
        }

        // The hurt zone: low for the barrier (cleared by a jump), high for the bar (cleared by a slide).
        var zone = new SceneObject("HurtZone") { Layer = GameLayers.Trigger };
        zone.Transform.SetParent(deck, false);
        zone.Transform.LocalPosition = jump ? new Vector3(0f, 0.45f, 0f) : new Vector3(0f, SlideBarHeight + 0.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = jump ? new Vector3(LaneWidth - 0.3f, 0.9f, 0.5f) : new Vector3(LaneWidth - 0.3f, 1f, 0.5f);
        zone.AddComponent<Qelt_EventSenderTriggerZone>();
        var senderObject = new SceneObject("HurtSender") { Layer = GameLayers.Trigger };
        senderObject.Transform.SetParent(zone.Transform, false);
        var list = senderObject.AddComponent<BrinewayMCEventList>();
        var sender = senderObject.AddComponent<Qelt_EventSender>();
        sender.po_EventList = list;
        sender.mi_EventToSend = (int)BrinewayMCEventList.eEvents.ke_Hurt;
        return root;
    }
}
