using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Runner;

/// <summary>
/// Holds one collectable spawner per kind and enables the one the running mini-game chooses each time its block
/// is laid; the block leaves the children alone otherwise.
/// </summary>
public class MultiCollectableSpawner : Behaviour
{
    /// <summary>Given the children's kinds, refuses (false) or chooses the kind to place; the last handler added answers.</summary>
    public delegate bool CanSpawnRequestDelegate(List<CollectableType> types, out CollectableType chosen);

    /// <summary>Installed by the running mini-game manager; none means the kind stays unchosen.</summary>
    public static CanSpawnRequestDelegate? CanSpawnRequest;

    public bool IsAlwaysSpawned;

    private readonly List<CollectableSpawner> _collectableSpawners = [];
    private readonly List<CollectableType> _collectableSpawnerTypes = [];
    private int _itemIndex = -1;

    public IReadOnlyList<CollectableSpawner> CollectableSpawners => _collectableSpawners;

    public IReadOnlyList<CollectableType> CollectableSpawnerTypes => _collectableSpawnerTypes;

    /// <summary>The child enabled last; -1 before the first.</summary>
    public int ItemIndex => _itemIndex;

    protected override void SetUp()
    {
        _collectableSpawners.Clear();
        _collectableSpawnerTypes.Clear();
        foreach (var spawner in SceneObject.GetComponentsInChildren<CollectableSpawner>(false))
        {
            _collectableSpawners.Add(spawner);
            _collectableSpawnerTypes.Add(spawner.CollectableSpawnerType);
        }
    }

    /// <summary>
    /// Asks the hook for a kind and enables the first child of it. The child enabled before is released first, so
    /// a block asked twice (preload and reinit) holds one pickup only.
    /// </summary>
    public void Spawn()
    {
        var chosen = CollectableType.Count;
        if (!IsAlwaysSpawned && CanSpawnRequest is not null && !CanSpawnRequest(_collectableSpawnerTypes, out chosen))
            return;
        ReleaseCurrent();
        _itemIndex = _collectableSpawnerTypes.IndexOf(chosen);
        if (_itemIndex >= 0 && _collectableSpawners[_itemIndex].IsAlive())
            _collectableSpawners[_itemIndex].EnableSpawner();
        else
            EngineLog.Info(string.Format("Could not find type children to spawn {0}\n", chosen));
    }

    /// <summary>Releases the child enabled last.</summary>
    public void Unspawn() => ReleaseCurrent();

    private void ReleaseCurrent()
    {
        if (_itemIndex >= 0 && _itemIndex < _collectableSpawners.Count && _collectableSpawners[_itemIndex].IsAlive())
            _collectableSpawners[_itemIndex].DisableSpawner();
    }

    internal static void ResetStatics() => CanSpawnRequest = null;
}
