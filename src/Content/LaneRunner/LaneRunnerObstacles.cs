using Zeph.Engine;
using Zeph.Game;

namespace Zeph.Content;

/// <summary>
/// The lane runner's obstacles: a low barrier to jump and a bar at 1.6 to slide under, each hurting the runner
/// through a trigger zone that posts the runner's hurt event while it stays inside.
/// </summary>
public static class LaneRunnerObstacles
{
    public const string JumpPath = "ObstaclesREF/BW/Obstacle_Jump";
    public const string SlidePath = "ObstaclesREF/BW/Obstacle_Slide";
    public const string StaticUrchinPath = "ObstaclesREF/BW/Urchin_Static";

    public static readonly Color UrchinBody = Color.FromHex("#6D3B8E");
    public static readonly Color UrchinSpikes = Color.FromHex("#B5179E");

    /// <summary>Width of an obstacle: one lane.</summary>
    public const float LaneWidth = 2.3f;

    public const float SlideBarHeight = 1.6f;

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(JumpPath, () => Build("Obstacle_Jump", jump: true));
        ContentRegistry.RegisterTemplate(SlidePath, () => Build("Obstacle_Slide", jump: false));
        ContentRegistry.RegisterTemplate(StaticUrchinPath, BuildStaticUrchin);
    }

    // A spiky ball sitting on the deck; touching it is an urchin hit.
    private static SceneObject BuildStaticUrchin()
    {
        var root = new SceneObject("Urchin_Static") { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.55f;
        collider.Center = new Vector3(0f, 0.55f, 0f);
        var body = TrackPalette.Flat("UrchinBody", UrchinBody);
        var spikes = TrackPalette.Flat("UrchinSpikes", UrchinSpikes);
        TrackPalette.AddShape(root.Transform, "Body", Primitives.Sphere(0.45f), body, new Vector3(0f, 0.55f, 0f), Quaternion.Identity,
            Vector3.One, GameLayers.Trigger);
        var spike = Primitives.Cone(0.08f, 0.35f);
        for (int i = 0; i < 12; i++)
        {
            float yaw = i * 60f + (i >= 6 ? 30f : 0f);
            float pitch = i >= 6 ? -35f : 35f;
            var rotation = Quaternion.Euler(pitch, yaw, 0f);
            var tip = rotation * new Vector3(0f, 0f, 0.5f);
            TrackPalette.AddShape(root.Transform, "Spike" + i, spike, spikes, new Vector3(0f, 0.55f, 0f) + tip, rotation * Quaternion.Euler(90f, 0f, 0f),
                Vector3.One, GameLayers.Trigger);
        }
        var urchin = root.AddComponent<BWUrchin>();
        urchin._collectableType = CollectableType.Count;
        return root;
    }

    private static SceneObject Build(string name, bool jump)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;

        var posts = TrackPalette.Flat("ObstaclePosts", TrackPalette.Posts);
        var stripes = TrackPalette.Flat("ObstacleStripes", Color.FromHex("#E63946"));
        var cube = Primitives.Cube();
        if (jump)
        {
            TrackPalette.AddShape(root.Transform, "Barrier", cube, stripes, new Vector3(0f, 0.4f, 0f), Quaternion.Identity,
                new Vector3(LaneWidth, 0.5f, 0.3f), GameLayers.Object);
            foreach (float side in (float[])[-1f, 1f])
            {
                TrackPalette.AddShape(root.Transform, "Foot", cube, posts, new Vector3(side * LaneWidth * 0.45f, 0.1f, 0f),
                    Quaternion.Identity, new Vector3(0.2f, 0.2f, 0.8f), GameLayers.Object);
            }
        }
        else
        {
            TrackPalette.AddShape(root.Transform, "Bar", cube, stripes, new Vector3(0f, SlideBarHeight + 0.35f, 0f), Quaternion.Identity,
                new Vector3(LaneWidth, 0.5f, 0.3f), GameLayers.Object);
            foreach (float side in (float[])[-1f, 1f])
            {
                TrackPalette.AddShape(root.Transform, "Post", cube, posts, new Vector3(side * LaneWidth * 0.48f, (SlideBarHeight + 0.6f) * 0.5f, 0f),
                    Quaternion.Identity, new Vector3(0.15f, SlideBarHeight + 0.6f, 0.15f), GameLayers.Object);
            }
        }

        // The hurt zone: low for the barrier (cleared by a jump), high for the bar (cleared by a slide).
        var zone = new SceneObject("HurtZone") { Layer = GameLayers.Trigger };
        zone.Transform.SetParent(root.Transform, false);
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
