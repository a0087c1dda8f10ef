using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Environment bits of the lane runner's blocks: one per zone.</summary>
[Flags]
public enum PathEnvironment_Brine
{
    Zone1 = 1,
    Zone2 = 2,
    Zone3 = 4,
    Zone4 = 8,
}
