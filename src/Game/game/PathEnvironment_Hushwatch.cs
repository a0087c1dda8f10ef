using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Environment bits of the stealth game's blocks.</summary>
[Flags]
public enum PathEnvironment_Hushwatch
{
    PathType1 = 1,
    PathType2 = 2,
    PathType3 = 4,
    PathType4 = 8,
}
