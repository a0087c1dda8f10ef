using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Sends one configured event to event receivers of the same enumeration (used by sender trigger zones).</summary>
public class Qelt_EventSender : Behaviour
{
    /// <summary>The event's integer value (a scene value).</summary>
    public int mi_EventToSend;

    /// <summary>For the scene editor only.</summary>
    public Qelt_EventReceiver? mo_DebugEventReceiver;

    private Qelt_EventList? mo_EventList;

    public Qelt_EventList? po_EventList
    {
        get => mo_EventList;
        set => mo_EventList = value;
    }

    public Type? GetEventType() => mo_EventList.IsAlive() ? mo_EventList.GetEventType() : null;

    /// <summary>Sends the event when both use the same enumeration; otherwise does nothing.</summary>
    public void SendEventToEventReceiver(Qelt_EventReceiver ao_Receiver)
    {
        if (!ao_Receiver.IsAlive())
            return;
        var type = GetEventType();
        if (type is not null && type == ao_Receiver.GetEventType())
            ao_Receiver.SendEvent(mi_EventToSend, type);
    }

    protected override void SetUp()
    {
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }
}
