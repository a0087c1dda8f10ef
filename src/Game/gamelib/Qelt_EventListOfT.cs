namespace Zeph.Game.Gamelib;

/// <summary>An event list whose events are the members of <typeparamref name="T"/>.</summary>
public class Qelt_EventList<T> : Qelt_EventList where T : struct, Enum
{
    public override Type GetEventType() => typeof(T);
}
