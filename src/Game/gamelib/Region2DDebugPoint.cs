using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Marks an editor helper object of a region.</summary>
public class Region2DDebugPoint : Behaviour
{
}
