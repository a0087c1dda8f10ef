namespace Zeph.Game.Gamelib;

/// <summary>
/// A double-buffered message: the last content sent before a flip is visible from that flip until the next one.
/// </summary>
public class CustomMessage<T> : CustomMessage
{
    private T? mo_MessageContent;
    private bool mb_HasMessage;
    private T? mo_MessageContentBuffer;
    private bool mb_Has;

    /// <summary>A message that only flips when someone calls its <see cref="Update"/>.</summary>
    public CustomMessage()
    {
    }

    /// <summary>A message flipped by the owner's manager.</summary>
    public CustomMessage(CustomMessageManager? ao_Owner)
    {
        mo_Owner = ao_Owner;
        ao_Owner?.RegisterMessageReceiver(this);
    }

    /// <summary>Stores the content for the next flip; of several sends the last wins.</summary>
    public void Send(T ao_Content)
    {
        mo_MessageContentBuffer = ao_Content;
        mb_Has = true;
    }

    public bool Has() => mb_HasMessage;

    /// <summary>The visible content; without one it asserts and gives the last flipped content.</summary>
    public T? Get()
    {
        DebugTools.Assert(mb_HasMessage, "Tried to get message, but there is none!\n");
        return mo_MessageContent;
    }

    public override void ClearMessage() => mb_HasMessage = false;

    public override void Update()
    {
        if (GameFlowManager.IsPaused())
            return;
        mb_HasMessage = false;
        if (!mb_Has)
            return;
        mo_MessageContent = mo_MessageContentBuffer;
        mb_Has = false;
        mb_HasMessage = true;
    }
}
