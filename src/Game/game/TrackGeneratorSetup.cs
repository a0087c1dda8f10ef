using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Editor data of a generator set-up; no behaviour at run time.</summary>
public class TrackGeneratorSetup : ManagerSingleton<TrackGeneratorSetup>
{
    public List<PathComponent> mto_StartingBlockPrefab = [];
    public List<PathComponent> mto_PathElementObjects = [];
    public List<int> mti_InvalidBlocksIndex = [];
    public float SphereErrorSize = 30f;
    public PathComponent? mo_PreviousPathSpawned;
    public int mi_BlockIndex;
}
