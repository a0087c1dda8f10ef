using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Per-scene zone data of a generator: the environment value of each zone.</summary>
public class TrackGeneratorData : Behaviour
{
    public List<int> EnvironnementIndexes = [];
}
