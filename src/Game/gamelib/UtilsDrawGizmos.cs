using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Placeholder component kept in scenes; it does nothing.</summary>
public class UtilsDrawGizmos : Behaviour
{
}
