using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Marks an object as part of a HUD.</summary>
public class HUD : Behaviour
{
}
