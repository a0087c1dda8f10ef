namespace Zeph.Engine.Physics;

/// <summary>Whether ray casts and overlap queries see trigger colliders.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
