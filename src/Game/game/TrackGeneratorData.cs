using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Per-scene zone data of a generator: the environment value of each zone.</summary>
public class TrackGeneratorData : Behaviour
{
    public List<int> EnvironnementIndexes = [];
}
