using Zeph.Engine.Core;

namespace Zeph.Game.Stealth;

/// <summary>A reaction of an obstacle: told when the obstacle fires and when it is reset.</summary>
public abstract class ObstacleTriggeredComponent : Behaviour
{
    public virtual void OnTrigger()
    {
    }

    public virtual void Reset()
    {
    }
}
