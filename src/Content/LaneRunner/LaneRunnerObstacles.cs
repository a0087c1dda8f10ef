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

    /// <summary>Width of an obstacle: one lane.</summary>
    public const float LaneWidth = 2.3f;

    public const float SlideBarHeight = 1.6f;

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(JumpPath, () => Build("Obstacle_Jump", jump: true));
        ContentRegistry.RegisterTemplate(SlidePath, () => Build("Obstacle_Slide", jump: false));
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
