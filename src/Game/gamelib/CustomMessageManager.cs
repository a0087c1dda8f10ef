namespace Zeph.Game.Gamelib;

/// <summary>Flips its registered messages once per cycle, in registration order.</summary>
public class CustomMessageManager
{
    private readonly List<CustomMessage> mto_CustomMessageReceivers = [];

    /// <summary>Adds the message; a message already registered is not added again.</summary>
    public void RegisterMessageReceiver<T>(CustomMessage<T> ao_Message)
    {
        ArgumentNullException.ThrowIfNull(ao_Message);
        for (int i = 0; i < mto_CustomMessageReceivers.Count; i++)
        {
            if (ReferenceEquals(mto_CustomMessageReceivers[i], ao_Message))
                return;
        }
        mto_CustomMessageReceivers.Add(ao_Message);
    }

    public int Count => mto_CustomMessageReceivers.Count;

    public void Update()
    {
        if (GameFlowManager.IsPaused())
            return;
        for (int i = 0; i < mto_CustomMessageReceivers.Count; i++)
            mto_CustomMessageReceivers[i].Update();
    }

    /// <summary>Hides every visible message, also while paused.</summary>
    public void ClearAll()
    {
        for (int i = 0; i < mto_CustomMessageReceivers.Count; i++)
            mto_CustomMessageReceivers[i].ClearMessage();
    }
}
