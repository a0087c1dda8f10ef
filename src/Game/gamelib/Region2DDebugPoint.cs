using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Marks an editor helper object of a region.</summary>
public class Region2DDebugPoint : Behaviour
{
}
