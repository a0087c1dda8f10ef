using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Placeholder component kept in scenes; it does nothing.</summary>
public class UtilsDrawGizmos : Behaviour
{
}
