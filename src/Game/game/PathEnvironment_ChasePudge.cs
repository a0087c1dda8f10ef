using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Environment bits of the chase's blocks.</summary>
[Flags]
public enum PathEnvironment_ChasePudge
{
    Road = 1,
    Grass = 2,
    CentralPlace = 4,
}
