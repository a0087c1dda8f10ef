/*
 * Checks that a trigger zone passes the events of its senders to a receiver inside it, and that
 * they lapse once the receiver leaves. BuildZone spreads two senders over the zone and a child,
 * both using one event list, while Receiver gives the visitor a list component of its own. The two
 * sides therefore agree through the enum values and not through a shared list object. A wrapped
 * visitor must pass the events on to its owner.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Qelt_EventSenderTriggerZoneTests
{
    /// <summary>
    /// Senders store these values as int, so both sides must use the same numbers. ke_Dark has no
    /// sender and serves as the negative case.
    /// </summary>
    private enum eZoneEvents
    {
        ke_Slow = 0,
        ke_Wet = 1,
        ke_Dark = 2,
    }

    private sealed class ZoneEvents : Qelt_EventList<eZoneEvents>;

    private sealed class Body : Qelt_GameObject;

    private static Qelt_EventSenderTriggerZone BuildZone()
    {
        var zone = ZoneFixture.Zone("Puddle");
        var list = zone.AddComponent<ZoneEvents>();
        var slow = zone.AddComponent<Qelt_EventSender>();
        slow.po_EventList = list;
        slow.mi_EventToSend = (int)eZoneEvents.ke_Slow;
        var component = zone.AddComponent<Qelt_EventSenderTriggerZone>();
        // The second sender sits on a child, so a count of two proves that the search goes below
        // the zone's own object.
        var child = ToolsHost.Object("Drops", zone.Transform);
        var wet = child.AddComponent<Qelt_EventSender>();
        wet.po_EventList = list;
        wet.mi_EventToSend = (int)eZoneEvents.ke_Wet;
        zone.SetActive(true);
        return component;
    }

    /// <summary>
    /// The list is assigned while the object is inactive, so the receiver finds it on waking. This
    /// also activates the visitor, which the caller does not do itself.
    /// </summary>
    private static Qelt_EventReceiver Receiver(SceneObject obj)
    {
        obj.SetActive(false);
        var receiver = obj.AddComponent<Qelt_EventReceiver>();
        receiver.mo_EventList = obj.AddComponent<ZoneEvents>();
        obj.SetActive(true);
        return receiver;
    }

    [Fact]
    public void EverySenderReachesTheReceiverWhileItStaysInside()
    {
        using var host = ZoneFixture.Start();
        var zone = BuildZone();
        Assert.Equal(2, zone.pto_EventSender.Count);
        var visitor = ZoneFixture.Visitor("Hero", ZoneFixture.Inside);
        var receiver = Receiver(visitor);

        host.Step(4);
        Assert.True(receiver.CheckEvent(eZoneEvents.ke_Slow));
        Assert.True(receiver.CheckEvent(eZoneEvents.ke_Wet));
        Assert.False(receiver.CheckEvent(eZoneEvents.ke_Dark));

        ZoneFixture.MoveTo(visitor, ZoneFixture.Outside);
        // A few frames are allowed because the exit has to be noticed by physics before the events
        // can lapse.
        host.Step(3);
        Assert.False(receiver.CheckEvent(eZoneEvents.ke_Slow));
        Assert.False(receiver.CheckEvent(eZoneEvents.ke_Wet));
    }

    [Fact]
    public void AWrappedVisitorsOwnerReceivesTheEvents()
    {
        using var host = ZoneFixture.Start();
        BuildZone();
        var owner = new SceneObject("Body");
        var body = owner.AddComponent<Body>();
        var receiver = Receiver(owner);
        ZoneFixture.WrappedVisitor("Foot", ZoneFixture.Inside, body).SetActive(true);

        host.Step(4);
        Assert.True(receiver.CheckEvent(eZoneEvents.ke_Wet));
    }
}
