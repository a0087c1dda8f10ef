using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Marks an object as part of a HUD.</summary>
public class HUD : Behaviour
{
}
