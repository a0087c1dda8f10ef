/*
 * Collects its event senders once in SetUp and, on each trigger-stay event, lets the live ones
 * send to the receiver found through the other collider.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>Sends its configured events to the event receiver of whatever stays inside.</summary>
public class Qelt_EventSenderTriggerZone : Qelt_GameObject
{
    private Qelt_EventSender[] mto_EventSender = [];

    public IReadOnlyList<Qelt_EventSender> pto_EventSender => mto_EventSender;

    protected override void SetUp()
    {
        base.SetUp();
        mto_EventSender = GetComponentsInChildren<Qelt_EventSender>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // The lookup falls back to the owner of a Qelt_Collider, so a child collider can lead to
        // its owner's receiver.
        var receiver = Qelt_Collider.GetComponentFromCollider<Qelt_EventReceiver>(other);
        if (receiver is null)
            return;
        foreach (var sender in mto_EventSender)
        {
            if (sender.IsAlive())
                sender.SendEventToEventReceiver(receiver);
        }
    }
}
