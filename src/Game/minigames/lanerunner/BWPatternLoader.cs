/*
 * Fills a track block with pooled items and empties it again, driven by the path component's spawn
 * and unspawn events. Setup builds a lane-by-slot grid of anchors from the names of the block's
 * descendants. Each laying then asks the manager for an optional collectable and a random pattern,
 * draws one item per entry group and parents a pooled copy to the matching anchor. Each copy
 * placed is recorded in _spawnedObjects, which is how removal knows what to give back.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// Sits on a lane-runner block: each time the block is laid it may place a powerup or card, then fills the block's
/// slot anchors from a random pattern of the types it accepts; when the block is removed its items go back to the pool.
/// </summary>
public class BWPatternLoader : Behaviour
{
    public const string kSlotNameRoot = "Slot_";
    public const int kNumSplines = 5;
    public const string kCollectableTransformName = "CollectableSpawnLocation";

    /// <summary>The slot anchors of one lane, indexed from 0.</summary>
    public class SplinePattern
    {
        public Transform?[] _slots = [];

        public Transform? this[int index]
        {
            get => _slots[index];
            set => _slots[index] = value;
        }

        public int Count => _slots.Length;
    }

    public string[] _supportedPatternTypes = [];

    /// <summary>
    /// Worked out once, on the first Load, and kept for later layings; another Init call is needed
    /// to follow a change of stage.
    /// </summary>
    private List<string> _supportedPatternTypesInThisLevel = [];
    private bool _initialized;
    private readonly SplinePattern[] _splines = new SplinePattern[kNumSplines];
    private PathComponent? _attachedPathComponent;
    /// <summary>
    /// The copies this block currently holds from the pool and must return in Unload.
    /// </summary>
    private readonly List<Spawnable> _spawnedObjects = [];
    /// <summary>
    /// A scratch list reused for each slot, as _coins is for each spawned copy; both are cleared
    /// before they are filled.
    /// </summary>
    private readonly List<BWPatterns.DictionaryEntry> _codes = [];
    private readonly List<Coin> _coins = [];
    private List<CollectableType> _collectableSpawnerTypes = [];
    private List<Transform> _collectableSpawnLocations = [];
    /// <summary>
    /// The highest slot number found, not the number of anchors.
    /// </summary>
    private int _slotCount;

    public IReadOnlyList<string> SupportedPatternTypesInThisLevel => _supportedPatternTypesInThisLevel;

    public bool IsInitialized => _initialized;

    public IReadOnlyList<Spawnable> SpawnedObjects => _spawnedObjects;

    public IReadOnlyList<Transform> CollectableSpawnLocations => _collectableSpawnLocations;

    /// <summary>Anchors per lane (from 0), each indexed by slot (from 0).</summary>
    public IReadOnlyList<SplinePattern> Splines => _splines;

    public int SlotCount => _slotCount;

    protected override void SetUp()
    {
        _attachedPathComponent = GetComponent<PathComponent>();
        DebugTools.Assert(_attachedPathComponent is not null,
            string.Format(CultureInfo.InvariantCulture, "BWPatternLoader {0} has no _attachedPathComponent\n", DebugTools.GetHierarchy(SceneObject)));
        // Without the component nothing is subscribed, so laying the block doesn't trigger Load.
        if (_attachedPathComponent is not null)
        {
            _attachedPathComponent.OnSpawn += Load;
            _attachedPathComponent.OnUnspawn += Unload;
        }

        var anchors = new List<(int Lane, int Slot, Transform Anchor)>();
        // The search matches any name containing the root text, so names that don't parse can turn
        // up here; they are logged and left out.
        foreach (var anchor in Descendants(Transform, kSlotNameRoot))
        {
            if (TryParseSlotName(anchor.SceneObject.Name, out int lane, out int slot))
                anchors.Add((lane, slot, anchor));
            else
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "BWPatternLoader {0} skips the slot anchor {1}: expected {2}{{lane 1-{3}}}_{{slot from 1}}",
                    DebugTools.GetHierarchy(SceneObject), anchor.SceneObject.Name, kSlotNameRoot, kNumSplines));
        }
        // Every lane gets the same length, set by the highest slot number in any lane. Anchors
        // Slot_1_1, Slot_1_4 and Slot_3_2 give 4 slots per lane, with null wherever no anchor
        // exists.
        _slotCount = 0;
        for (int i = 0; i < anchors.Count; i++)
            _slotCount = i == 0 ? anchors[i].Slot : Math.Max(_slotCount, anchors[i].Slot);
        for (int lane = 0; lane < kNumSplines; lane++)
            _splines[lane] = new SplinePattern { _slots = new Transform?[_slotCount] };
        // Names count from 1 and the arrays from 0. If two anchors share a lane and slot, the
        // later one in depth-first order wins.
        foreach (var (lane, slot, anchor) in anchors)
            _splines[lane - 1][slot - 1] = anchor;

        // The count fits the run from Magnet to ScareCard only if Magnet is 0 and the values are
        // consecutive, so reordering the enum affects this list as well as the range check in
        // Load.
        int typeCount = (int)CollectableType.ScareCard + 1;
        _collectableSpawnerTypes = new List<CollectableType>(typeCount);
        for (int i = 0; i < typeCount; i++)
            _collectableSpawnerTypes.Add((CollectableType)((int)CollectableType.Magnet + i));
        _collectableSpawnLocations = Descendants(Transform, kCollectableTransformName);
    }

    protected override void OnDestroyed()
    {
        // The path component may already be destroyed; if it is alive, its events must stop
        // pointing at this loader.
        if (_attachedPathComponent.IsAlive())
        {
            _attachedPathComponent!.OnSpawn -= Load;
            _attachedPathComponent.OnUnspawn -= Unload;
        }
    }

    /// <summary>
    /// Reads "Slot_{lane}_{slot}": the parts after the first and second "_" as whole numbers, the lane from 1 to
    /// the lane count and the slot from 1; false for any other name.
    /// </summary>
    public static bool TryParseSlotName(string name, out int lane, out int slot)
    {
        lane = 0;
        slot = 0;
        // "Slot_2_3" gives lane 2, slot 3. Further parts are ignored, so "Slot_2_3_old" reads the
        // same, while "Slot_2" is too short. NumberStyles.None refuses signs and spaces, and a
        // number too large for an int fails too.
        var parts = name.Split('_');
        if (parts.Length < 3
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out lane)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out slot))
        {
            lane = 0;
            slot = 0;
            return false;
        }
        // Both values are reset on failure, so a caller never sees a half-read pair.
        if (lane < 1 || lane > kNumSplines || slot < 1)
        {
            lane = 0;
            slot = 0;
            return false;
        }
        return true;
    }

    public void Init()
    {
        // Runs from the first Load rather than from SetUp, as the filter needs the manager and its
        // selected stage.
        CleanUpUnsupportedPatterns();
        _initialized = true;
    }

    /// <summary>Keeps the accepted types that have a pattern at the selected stage.</summary>
    public void CleanUpUnsupportedPatterns()
    {
        var manager = BrinewayGameManager.Instance;
        // A type stays if the manager can offer at least one pattern for it; with no manager the
        // list is empty.
        _supportedPatternTypesInThisLevel = manager is null
            ? []
            : [.. _supportedPatternTypes.Where(type => manager.GetAvailablePatternOfType(type) is not null)];
    }

    public BWPatterns.Pattern? SelectPattern() =>
        BrinewayGameManager.Instance?.GetAvailablePatternOfTypes(_supportedPatternTypesInThisLevel);

    /// <summary>The block has just been laid.</summary>
    public void Load()
    {
        if (!_initialized)
            Init();
        var manager = BrinewayGameManager.Instance;
        if (manager is null)
            return;

        // The location count is tested first, so a block with nowhere to put a collectable makes
        // no request. An answer outside Magnet to ScareCard is ignored.
        if (_collectableSpawnLocations.Count > 0
            && manager.RequestMultiCollectableSpawnerSpawn(_collectableSpawnerTypes, out var item)
            && item >= CollectableType.Magnet && item <= CollectableType.ScareCard)
        {
            var paths = manager.CollectableResourcePaths;
            // Paths are indexed by the enum's number, so the array must reach that far; if it
            // doesn't, the error is logged and the pattern is still laid.
            if ((int)item < paths.Length)
            {
                var location = _collectableSpawnLocations[EngineRandom.Range(0, _collectableSpawnLocations.Count)];
                SpawnObjectAtPosition(paths[(int)item], location, true);
            }
            else
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "BWPatternLoader: no collectable path for {0}", item));
            }
        }

        var pattern = SelectPattern();
        // The block then stays without pattern items, though a collectable may already be on it.
        if (pattern is null)
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "{0} Could not find a pattern!\n", DebugTools.GetHierarchy(SceneObject)));
            return;
        }

        // A null zone makes ForcedUrchinPath return each path unchanged.
        var zone = manager.TrackGeneratorData is not null ? manager.GetCurrentZoneData() : null;
        for (int lane = 0; lane < kNumSplines; lane++)
        {
            var spline = pattern.GetSpline(lane);
            // The block's slot count sets the limit, not the pattern's: a block of 4 uses the
            // first 4 slots of a pattern of 6, and a shorter pattern yields null for the rest,
            // which is skipped.
            for (int slot = 0; slot < _slotCount; slot++)
            {
                var data = spline?.GetSlot(slot);
                var anchor = _splines[lane][slot];
                if (data is null)
                    continue;
                // GetRandomCodes only adds, so without this the previous slot's items would be
                // laid again here.
                _codes.Clear();
                data.GetRandomCodes(_codes);
                foreach (var entry in _codes)
                {
                    string path = ForcedUrchinPath(entry.Prefab, zone, manager.UrchinResourcePaths);
                    // Tested per item, so a missing anchor is reported only where the pattern
                    // actually puts something.
                    if (!anchor.IsAlive())
                    {
                        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "BWPatternLoader {0} has no anchor {1}{2}_{3} for pattern {4}",
                            DebugTools.GetHierarchy(SceneObject), kSlotNameRoot, lane + 1, slot + 1, pattern.Name));
                        continue;
                    }
                    if (!SpawnObjectAtPosition(path, anchor!, entry.UseSlotRotation))
                        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "BWPatternLoader tried to load resource {0}, but this was not found!\n", path));
                }
            }
        }
    }

    /// <summary>An urchin path replaced by one of the zone's forced urchin types, when the zone forces them.</summary>
    public static string ForcedUrchinPath(string path, TrackGeneratorData_BW.ZoneData? zone, string[] urchinPaths)
    {
        // The match ignores case, so "RedUrchin" counts. Paths without the word, and zones that
        // force nothing, pass through unchanged.
        if (zone is null || !zone._forceUrchinType || zone._forcedUrchinTypes.Length == 0
            || !path.ToLower(CultureInfo.InvariantCulture).Contains("urchin", StringComparison.Ordinal))
            return path;
        // Drawn afresh on each call, so one block can mix the zone's forced types.
        var type = zone._forcedUrchinTypes[EngineRandom.Range(0, zone._forcedUrchinTypes.Length)];
        int index = (int)type;
        // A type with no matching path falls back to the pattern's own item instead of leaving a
        // gap.
        if (index < 0 || index >= urchinPaths.Length)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "BWPatternLoader: no urchin path for forced type {0}", type));
            return path;
        }
        return urchinPaths[index];
    }

    /// <summary>Takes a pooled copy of the preloaded item and places it on the anchor.</summary>
    public bool SpawnObjectAtPosition(string path, Transform anchor, bool takeRotation)
    {
        var patterns = BrinewayGameManager.Instance?.Patterns;
        // The lookup is case-sensitive and needs the exact path; an item that wasn't preloaded is
        // not loaded now, only logged.
        if (patterns is null || !patterns.PatternItemsPrefabs.TryGetValue(path, out var preload))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "{0} was not preloaded in BrinewayGameManager.Instance.Patterns.PatternItemsPrefabs\n", path));
            return false;
        }
        if (preload.Spawnable is null)
            return false;
        var copy = SpawnableObjectPool.Instance?.SpawnOne(preload.Spawnable);
        if (copy is null)
        {
            DebugTools.Assert(false, string.Format(CultureInfo.InvariantCulture,
                "{0} tried to spawn object {1}, but none was found or spawnable script does not exist on object\n",
                DebugTools.GetHierarchy(SceneObject), preload.Spawnable.Name));
            return false;
        }
        var transform = copy.CachedTransform;
        // Parenting comes first because the local position set next is relative to the anchor;
        // zero puts the copy exactly on it.
        transform.SetParent(anchor, false);
        transform.LocalPosition = Vector3.Zero;
        // Identity lines the copy up with the anchor; otherwise its local rotation is left alone.
        if (takeRotation)
            transform.LocalRotation = Quaternion.Identity;
        copy.Reinit();
        _coins.Clear();
        copy.SceneObject.GetComponentsInChildren(_coins, true);
        // Done after Reinit, so nothing Reinit sets on the coins can override it.
        foreach (var coin in _coins)
            coin.ZeroOutY = false;
        // Only recorded copies are returned by Unload, so this must follow each successful spawn.
        _spawnedObjects.Add(copy);
        return true;
    }

    /// <summary>The block is being removed: its items go back to the pool.</summary>
    public void Unload()
    {
        var pool = SpawnableObjectPool.Instance;
        foreach (var spawned in _spawnedObjects)
            pool?.Unspawn(spawned);
        // Emptied even when there is no pool, so the next laying starts fresh and no copy is
        // returned twice.
        _spawnedObjects.Clear();
    }

    // Every descendant whose name contains the text, depth-first in child order.
    private static List<Transform> Descendants(Transform root, string text)
    {
        var found = new List<Transform>();
        Collect(root, text, found);
        return found;
    }

    private static void Collect(Transform parent, string text, List<Transform> found)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name.Contains(text, StringComparison.Ordinal))
                found.Add(child);
            // The search goes on below a match too, so nested matches are found; the root itself
            // is never tested.
            Collect(child, text, found);
        }
    }
}
