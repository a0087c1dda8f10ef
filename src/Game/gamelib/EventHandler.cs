namespace Zeph.Game.Gamelib;

/// <summary>
/// Double-buffered event bits as a plain object: sends set received bits, checks read the current bits, and the
/// owner publishes with <see cref="ReceiveEvents"/> when it chooses.
/// </summary>
public class EventHandler
{
    private readonly Flags mo_eventFlags = new();
    private readonly Flags mo_receivedEventFlags = new();

    public void SendEvent(int ai_Event) => mo_receivedEventFlags.SetFlag(ai_Event);

    public bool CheckEvent(int ai_Event) => mo_eventFlags.GetFlag(ai_Event);

    /// <summary>The current set becomes exactly the events received since the last publication.</summary>
    public void ReceiveEvents()
    {
        mo_eventFlags.ClearAllFlags();
        mo_eventFlags.SetFlags(mo_receivedEventFlags);
        mo_receivedEventFlags.ClearAllFlags();
    }

    public void ClearAllEvents() => mo_eventFlags.ClearAllFlags();

    /// <summary>Sets a current bit at once, without waiting for a publication.</summary>
    protected void SetEvent(int ai_Event) => mo_eventFlags.SetFlag(ai_Event);
}
