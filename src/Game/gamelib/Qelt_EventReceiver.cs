/*
 * Keeps one flag set that sends write and another that checks read, so an event becomes visible
 * only when the sets are exchanged. Public sends and checks pass CheckType before they reach the
 * private integer overloads. PhysicsStep marks that a step took place, and AfterFrame acts on that
 * mark by calling ReceiveEvents and then lowers it.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Double-buffered event bits of one enumeration: sends set received bits at any time; after each frame that had a
/// physics step the received bits become the current ones that checks read.
/// </summary>
public class Qelt_EventReceiver : Behaviour
{
    /// <summary>Names the accepted enumeration (a scene value).</summary>
    public Qelt_EventList? mo_EventList;

    /// <summary>Log the current set every frame.</summary>
    public bool mb_Debug;

    private readonly Flags mo_eventFlags = new();
    private readonly Flags mo_receivedEventFlags = new();
    private bool mb_FixedUpdateOccured;

    public Qelt_EventList? po_EventList => mo_EventList;

    public Type? GetEventType() => mo_EventList.IsAlive() ? mo_EventList.GetEventType() : null;

    public void SendEvent<T>(T ae_Event) where T : struct, Enum
    {
        if (CheckType(typeof(T)))
            SendEvent(EnumBits<T>.ToInt(ae_Event));
    }

    /// <summary>
    /// Asking with the wrong enumeration raises the assertion in CheckType and gives false.
    /// </summary>
    public bool CheckEvent<T>(T ae_Event) where T : struct, Enum =>
        CheckType(typeof(T)) && CheckEvent(EnumBits<T>.ToInt(ae_Event));

    public void SendEvent(int ai_Event, Type ao_Type)
    {
        if (CheckType(ao_Type))
            SendEvent(ai_Event);
    }

    public bool CheckEvent(int ai_Event, Type ao_Type) => CheckType(ao_Type) && CheckEvent(ai_Event);

    protected override void SetUp()
    {
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        if (mb_Debug)
            mo_eventFlags.DebugPrintFlag();
    }

    protected override void PhysicsStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        mb_FixedUpdateOccured = true;
    }

    protected override void AfterFrame()
    {
        // Frames without a physics step keep the current set, so events sent from trigger-stay
        // handlers stay readable across the rendered frames between two steps.
        if (GameFlowManager.IsPaused() || !mb_FixedUpdateOccured)
            return;
        ReceiveEvents();
        mb_FixedUpdateOccured = false;
    }

    private void SendEvent(int ai_Event) => mo_receivedEventFlags.SetFlag(ai_Event);

    private bool CheckEvent(int ai_Event) => mo_eventFlags.GetFlag(ai_Event);

    private void ReceiveEvents()
    {
        // The current set is emptied first so no old event survives, and the received set last,
        // once it has been read. An event must be sent again to stay current after the next
        // exchange.
        mo_eventFlags.ClearAllFlags();
        mo_eventFlags.SetFlags(mo_receivedEventFlags);
        mo_receivedEventFlags.ClearAllFlags();
    }

    private void ClearAllEvents() => mo_eventFlags.ClearAllFlags();

    private bool CheckType(Type? ao_Type)
    {
        // The types must be identical. Without a live event list GetEventType is null, so any type
        // is refused.
        if (ao_Type is not null && ao_Type == GetEventType())
            return true;
        DebugTools.Assert(false,
            string.Format("{0} unsuported Event type {1}!\n", DebugTools.GetHierarchy(SceneObject), ao_Type) + "\n");
        return false;
    }
}
