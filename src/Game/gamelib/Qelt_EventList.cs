using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Names the enumeration of the events an event receiver accepts.</summary>
public abstract class Qelt_EventList : Behaviour
{
    public virtual Type? GetEventType() => null;
}
