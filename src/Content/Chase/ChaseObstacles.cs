/*
 * Registers two obstacle templates and builds them from primitive shapes. Build makes the visible
 * model, then a trigger zone holding two event senders, one for a hit and one for a dodge, each
 * tied to its own event list. The bin also gets a control with an idle and a triggered state
 * through AddTrashCan. Other code reaches the obstacles by the two path constants.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The chase's obstacles: a dustbin and a stack of crates in the road. Each has a trigger zone with two senders, a
/// hit for the player and a dodge for the mascot, which hops over it. The dustbin carries an idle trash-can obstacle object.
/// </summary>
public static class ChaseObstacles
{
    public const string BinPath = "Obstacles/CP/Bin";
    public const string CratePath = "Obstacles/CP/Crate";

    public static void Register()
    {
        // The registry receives a builder and not a finished object, so the shapes, colliders and
        // senders are put together when the builder runs.
        ContentRegistry.RegisterTemplate(BinPath, () => Build("CP_Bin", crate: false));
        ContentRegistry.RegisterTemplate(CratePath, () => Build("CP_Crate", crate: true));
    }

    /// <summary>
    /// The crate flag picks the model and the zone's width; the rest is common to both obstacles.
    /// The root's origin is at ground level, so heights are measured from the road.
    /// </summary>
    private static SceneObject Build(string name, bool crate)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        if (crate)
        {
            var wood = ChasePalette.Flat("Crate", ChasePalette.Crate);
            var cube = Primitives.Cube();
            // Each lower crate is raised by half its size to stand on the road. The third has its
            // underside at 1.2 - 0.35 = 0.85, between the two tops at 0.9 and 0.8, so it looks as
            // if it rests on both.
            TrackPalette.AddShape(root.Transform, "Crate", cube, wood, new Vector3(-0.45f, 0.45f, 0f), Quaternion.Identity, new Vector3(0.9f, 0.9f, 0.9f), GameLayers.Object);
            TrackPalette.AddShape(root.Transform, "Crate2", cube, wood, new Vector3(0.5f, 0.4f, 0.1f), Quaternion.Euler(0f, 12f, 0f), new Vector3(0.8f, 0.8f, 0.8f), GameLayers.Object);
            TrackPalette.AddShape(root.Transform, "Crate3", cube, wood, new Vector3(0f, 1.2f, 0f), Quaternion.Euler(0f, -8f, 0f), new Vector3(0.7f, 0.7f, 0.7f), GameLayers.Object);
        }
        else
        {
            var metal = ChasePalette.Flat("Bin", ChasePalette.Bin);
            var bin = TrackPalette.AddShape(root.Transform, "Bin", Primitives.Cylinder(0.45f, 1.1f, 16), metal, new Vector3(0f, 0.55f, 0f), Quaternion.Identity, Vector3.One, GameLayers.Object);
            AddTrashCan(root.Transform, bin.Transform);
            TrackPalette.AddShape(root.Transform, "Lid", Primitives.Cylinder(0.5f, 0.08f, 16), ChasePalette.Flat("BinLid", ChasePalette.Roof),
                new Vector3(0f, 1.14f, 0f), Quaternion.Identity, Vector3.One, GameLayers.Object);
        }

        var zone = TrackPalette.AddEmpty(root.Transform, "HitZone", new Vector3(0f, 0.8f, 0f), Quaternion.Identity, GameLayers.Trigger);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The box is 1.6 high around a centre at 0.8, so it reaches from the road to just above
        // the crate stack, whose top is at 1.55. The width follows the model: two crates side by
        // side, or one bin with a small margin.
        box.Size = new Vector3(crate ? 1.9f : 1.1f, 1.6f, 0.8f);
        zone.AddComponent<Qelt_EventSenderTriggerZone>();
        // An event id is a plain number that has meaning just for its own list. The list type and
        // the enum must be changed together, here and for the dodge below.
        AddSender(zone.Transform, "HitSender", zone.AddComponent<ChasePudgeMCEventList>(), (int)ChasePudgeMCEventList.eEvents.ke_Hit);
        var dodgeObject = TrackPalette.AddEmpty(zone.Transform, "DodgeSender", Vector3.Zero, Quaternion.Identity, GameLayers.Trigger);
        AddSender(dodgeObject.Transform, "Sender", dodgeObject.AddComponent<PudgeEventList>(), (int)PudgeEventList.eEvents.ke_Dodge);
        return root;
    }

    /// <summary>The bin's obstacle object: idle, with the tipped-over pose its triggered state would move to.</summary>
    private static void AddTrashCan(Transform root, Transform model)
    {
        var holder = TrackPalette.AddEmpty(root, "TrashCan", Vector3.Zero, Quaternion.Identity, GameLayers.Object);
        // The holder is inactive while its components are added and linked, so the control does
        // not go live before it has its object and its start state.
        holder.SetActive(false);
        // The pose is a child of the obstacle's root and not of the model, so it stays in place as
        // a target while the model moves. Its height of 0.45 equals the bin's radius, which suits
        // a bin lying on its side.
        var tipped = TrackPalette.AddEmpty(root, "TippedPose", new Vector3(0f, 0.45f, 0.6f), Quaternion.Euler(80f, 0f, 0f), GameLayers.Object);
        var can = holder.AddComponent<ChasePudge_TrashCan>();
        can.mo_Model = model;
        can.mo_ModelEndPosition = tipped.Transform;
        var control = holder.AddComponent<ChasePudgeObstacle_Control>();
        control.mo_ControlledObject = can;
        control.mo_StartState = holder.AddComponent<ChasePudgeObstacleState_Idle>();
        holder.AddComponent<ChasePudgeObstacleState_Triggered>();
        holder.SetActive(true);
    }

    /// <summary>
    /// Creates a child object with a sender that reports the given event to the given list. The
    /// list may sit on another object, as both callers do by placing it on the parent.
    /// </summary>
    private static void AddSender(Transform parent, string name, Qelt_EventList list, int eventId)
    {
        var obj = TrackPalette.AddEmpty(parent, name, Vector3.Zero, Quaternion.Identity, GameLayers.Trigger);
        var sender = obj.AddComponent<Qelt_EventSender>();
        sender.po_EventList = list;
        sender.mi_EventToSend = eventId;
    }
}
