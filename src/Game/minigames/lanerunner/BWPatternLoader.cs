using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Places a pattern's items on a lane-runner block; names the pattern types the block accepts.</summary>
public class BWPatternLoader : Behaviour
{
    public const string kSlotNameRoot = "Slot_";
    public const int kNumSplines = 5;
    public const string kCollectableTransformName = "CollectableSpawnLocation";

    public string[] _supportedPatternTypes = [];
}
