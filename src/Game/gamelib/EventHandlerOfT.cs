namespace Zeph.Game.Gamelib;

/// <summary>An <see cref="EventHandler"/> addressed by the members of an enumeration.</summary>
public class EventHandler<T> : EventHandler where T : struct, Enum
{
    public void SendEvent(T ae_Event) => SendEvent(EnumBits<T>.ToInt(ae_Event));

    public bool CheckEvent(T ae_Event) => CheckEvent(EnumBits<T>.ToInt(ae_Event));
}
