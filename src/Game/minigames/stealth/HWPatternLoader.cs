using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>
/// Sits on a stealth floor block: reads the block's slot anchors once, fills them from a pattern of a supported type
/// each time the block is laid, registers the powerup slots with the manager, and gives what it spawned back to the
/// item pool when the block is removed (each item resets itself when it is laid again).
/// </summary>
public class HWPatternLoader : Behaviour
{
    public const string kSlotNameRoot = "Slot_";
    public const string kCollectableTransformName = "CollectableSpawnLocation";
    public const string kContainerName = "PatternObjects";

    public static readonly string[] kDifficultySuffixes = ["_easy", "_med", "_hard"];

    /// <summary>The local height of the shadow of an item spawned in each line, relative to the item.</summary>
    public static readonly float[] kYCollectablePos = [-2.9f, -1.94f, -0.92f, -3f, -3f, -3f, -3f, -3f];

    public class SlotInfo
    {
        public Vector3 LocalPosition;
        public Quaternion LocalRotation = Quaternion.Identity;
        public bool Enable;
    }

    public class SplinePattern
    {
        public SlotInfo?[] SlotInfos = [];
    }

    /// <summary>A slot the pattern marked for a powerup, with what the pattern placed in it.</summary>
    public class PowerUpLocation
    {
        public Vector3 LocalPosition;
        public Transform? Parent;
        public List<Spawnable> ExistingGameObjects = [];
        public float ShadowYPos;
        public bool Used;

        public Vector3 GetWorldPosition() => Parent.IsAlive() ? Parent!.TransformPoint(LocalPosition) : Vector3.Zero;
    }

    public string[] _supportedPatternTypes = [];
    public SceneObject? SlotsParent;
    public SceneObject? CollectablesParent;

    private readonly SplinePattern[] _lines = new SplinePattern[HWPatterns.kNumberOfLines];
    private List<string> _supportedPatternTypesInThisLevel = [];
    private bool _initialized;
    private PathComponent? _attachedPathComponent;
    private readonly List<Spawnable> _spawnedObjects = [];
    private readonly List<PowerUpLocation> _powerupLocations = [];
    private SceneObject? _containingObject;
    private Transform? _containingTransform;
    private HWPatterns.Pattern? _currentPattern;
    private readonly List<Spawnable> _slotItems = [];
    private readonly List<PowerUpLocation> _powerupLocationCache = [];
    private string[] _suffixedTypes = [];
    private string? _suffix;

    /// <summary>Items a slot is given room for at set-up: a group's item, or a stack of three.</summary>
    private const int kReservedItemsPerSlot = 4;

    public IReadOnlyList<SplinePattern> Lines => _lines;

    public IReadOnlyList<string> SupportedPatternTypesInThisLevel => _supportedPatternTypesInThisLevel;

    public IReadOnlyList<Spawnable> SpawnedObjects => _spawnedObjects;

    public IReadOnlyList<PowerUpLocation> PowerupLocations => _powerupLocations;

    public Transform? Container => _containingTransform;

    /// <summary>The pattern of the last load; none before it or when none fitted.</summary>
    public HWPatterns.Pattern? CurrentPattern => _currentPattern;

    /// <summary>The supported types with the suffix of the selected stage: "_easy" to 9, "_med" to 19, "_hard" from 20.</summary>
    public string[] SupportedPatternTypes
    {
        get
        {
            string suffix = SuffixOf(GameManager.SelectedDifficulty);
            return [.. _supportedPatternTypes.Select(type => type + suffix)];
        }
    }

    public static string SuffixOf(int stage) => kDifficultySuffixes[Math.Clamp(stage / 10, 0, kDifficultySuffixes.Length - 1)];

    protected override void SetUp()
    {
        _attachedPathComponent = GetComponent<PathComponent>();
        DebugTools.Assert(_attachedPathComponent is not null,
            string.Format(CultureInfo.InvariantCulture, "HWPatternLoader {0} has no PathComponent\n", DebugTools.GetHierarchy(SceneObject)));
        if (_attachedPathComponent is not null)
        {
            _attachedPathComponent.OnSpawn += Load;
            _attachedPathComponent.OnUnspawn += Unload;
        }
        _containingObject = new SceneObject(kContainerName);
        _containingTransform = _containingObject.Transform;
        _containingTransform.SetParent(Transform, false);
        _containingTransform.LocalPosition = Vector3.Zero;

        var anchors = new List<Transform>();
        Tools.RecursiveFindInChildrenWithNameContains(Transform, kSlotNameRoot, anchors);
        // Each anchor's line and slot (0 for one skipped), in arrays rather than a list of tuples and a query over it,
        // whose code the runtime would compile when the first block is made.
        var anchorLines = new int[anchors.Count];
        var anchorSlots = new int[anchors.Count];
        int slots = 0;
        for (int i = 0; i < anchors.Count; i++)
        {
            var anchor = anchors[i];
            if (TryParseSlotName(anchor.SceneObject.Name, out int line, out int slot))
            {
                anchorLines[i] = line;
                anchorSlots[i] = slot;
                slots = Math.Max(slots, slot);
            }
            else
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "HWPatternLoader {0} skips the slot anchor {1}: expected {2}{{line 1-{3}}}_{{slot from 1}}",
                    DebugTools.GetHierarchy(SceneObject), anchor.SceneObject.Name, kSlotNameRoot, HWPatterns.kNumberOfLines));
            }
        }
        for (int line = 0; line < _lines.Length; line++)
            _lines[line] = new SplinePattern { SlotInfos = new SlotInfo?[slots] };
        for (int i = 0; i < anchors.Count; i++)
        {
            if (anchorLines[i] == 0)
                continue;
            var anchor = anchors[i];
            _lines[anchorLines[i] - 1].SlotInfos[anchorSlots[i] - 1] = new SlotInfo
            {
                LocalPosition = _containingTransform.InverseTransformPoint(anchor.Position),
                LocalRotation = Quaternion.Inverse(_containingTransform.Rotation) * anchor.Rotation,
                Enable = anchor.SceneObject.ActiveSelf,
            };
        }
        ReserveForLoads();
        if (SlotsParent.IsAlive())
            EngineObject.Destroy(SlotsParent);
        if (CollectablesParent.IsAlive())
            EngineObject.Destroy(CollectablesParent);
    }

    protected override void OnDestroyed()
    {
        if (_attachedPathComponent.IsAlive())
        {
            _attachedPathComponent!.OnSpawn -= Load;
            _attachedPathComponent.OnUnspawn -= Unload;
        }
    }

    /// <summary>Reads "Slot_{line}_{slot}", the line from 1 to 8 and the slot from 1; false for any other name.</summary>
    public static bool TryParseSlotName(string name, out int line, out int slot)
    {
        line = 0;
        slot = 0;
        var parts = name.Split('_');
        bool valid = parts.Length >= 3
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out line)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out slot)
            && line >= 1 && line <= HWPatterns.kNumberOfLines && slot >= 1;
        if (!valid)
        {
            line = 0;
            slot = 0;
        }
        return valid;
    }

    // The block is made during the loading: the lists a lay fills get their room now, not at the first lay.
    private void ReserveForLoads()
    {
        int enabled = 0;
        foreach (var line in _lines)
        {
            foreach (var info in line.SlotInfos)
            {
                if (info is { Enable: true })
                    enabled++;
            }
        }
        _containingTransform!.EnsureChildCapacity(enabled * kReservedItemsPerSlot);
        _spawnedObjects.EnsureCapacity(enabled * kReservedItemsPerSlot);
        _slotItems.EnsureCapacity(kReservedItemsPerSlot);
        // Any enabled slot may hold a powerup: its record waits in the cache.
        _powerupLocations.EnsureCapacity(enabled);
        while (_powerupLocationCache.Count < enabled)
        {
            var location = new PowerUpLocation();
            location.ExistingGameObjects.EnsureCapacity(kReservedItemsPerSlot);
            _powerupLocationCache.Add(location);
        }
        _supportedPatternTypesInThisLevel = new List<string>(_supportedPatternTypes.Length);
        SuffixedTypes();
    }

    /// <summary>The supported types with the suffix of the selected stage, made again only when the suffix changes.</summary>
    private string[] SuffixedTypes()
    {
        string suffix = SuffixOf(GameManager.SelectedDifficulty);
        if (!ReferenceEquals(suffix, _suffix) || _suffixedTypes.Length != _supportedPatternTypes.Length)
        {
            _suffixedTypes = SupportedPatternTypes;
            _suffix = suffix;
        }
        return _suffixedTypes;
    }

    public void Init()
    {
        CleanUpUnsupportedPatterns();
        _initialized = true;
    }

    /// <summary>Keeps the suffixed types for which the manager has a pattern at this stage.</summary>
    public void CleanUpUnsupportedPatterns()
    {
        var manager = HWGameManager.Instance;
        _supportedPatternTypesInThisLevel.Clear();
        if (manager is null)
            return;
        var types = SuffixedTypes();
        for (int i = 0; i < types.Length; i++)
        {
            if (manager.GetAvailablePatternOfType(types[i]) is not null)
                _supportedPatternTypesInThisLevel.Add(types[i]);
        }
    }

    public HWPatterns.Pattern? SelectPattern() => HWGameManager.Instance?.GetAvailablePatternOfTypes(_supportedPatternTypesInThisLevel);

    /// <summary>The block has just been laid: fills its enabled slots from a pattern.</summary>
    public void Load()
    {
        if (!_initialized)
            Init();
        _powerupLocations.Clear();
        _spawnedObjects.Clear();
        var manager = HWGameManager.Instance;
        var container = _containingTransform;
        var pattern = SelectPattern();
        _currentPattern = pattern;
        if (pattern is null || manager is null || container is null)
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "{0} Could not find a pattern!\n", DebugTools.GetHierarchy(SceneObject)));
        }
        else
        {
            for (int line = 0; line < _lines.Length; line++)
            {
                var infos = _lines[line].SlotInfos;
                for (int slot = 0; slot < infos.Length; slot++)
                {
                    if (infos[slot] is { Enable: true } info)
                        FillSlot(manager, container, pattern, line, slot, info);
                }
            }
        }
        if (manager is not null)
        {
            foreach (var location in _powerupLocations)
                manager.AddPowerUpLocation(location);
        }
    }

    private void FillSlot(HWGameManager manager, Transform container, HWPatterns.Pattern pattern, int line, int slot, SlotInfo info)
    {
        var position = container.TransformPoint(info.LocalPosition);
        var rotation = container.Rotation * info.LocalRotation;
        var items = _slotItems;
        items.Clear();
        HWPatterns.SlotData? data = line < pattern.Lines.Count && slot < pattern.Lines[line].Slots.Count ? pattern.Lines[line].Slots[slot] : null;
        if (data is null)
            return;
        // One random entry per group, drawn as the slot's random codes are, without an iterator per slot.
        foreach (var group in data.EntryGroups)
        {
            if (group.Entries.Count == 0)
                continue;
            var entry = group.Entries[EngineRandom.Range(0, group.Entries.Count)];
            var item = manager.SpawnObjectAtPosition(entry.Prefab, position, entry.UseSlotRotation ? rotation : Quaternion.Identity, container);
            if (item is not null)
            {
                item.GetComponentInChildren<HWCollectableShadow>(true)?.CreateShadow(kYCollectablePos[line]);
                items.Add(item);
            }
            else if (!string.IsNullOrEmpty(entry.Prefab))
                EngineLog.Info("HWPatternLoader tried to load resource " + entry.Prefab + ", but this was not found!\n");
            if (entry.Code != HWPatterns.kStackOfThreeCode)
                continue;
            for (int below = 1; below <= 2; below++)
            {
                int other = line - below;
                var infos = other >= 0 ? _lines[other].SlotInfos : null;
                if (infos is null || slot >= infos.Length || infos[slot] is not { } stacked)
                {
                    EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "{0}: a stack of three in line {1} has no slot {2} in line {3}",
                        DebugTools.GetHierarchy(SceneObject), line + 1, slot + 1, other + 1));
                    continue;
                }
                var copy = manager.SpawnObjectAtPosition(entry.Prefab, container.TransformPoint(stacked.LocalPosition), Quaternion.Identity, container);
                if (copy is not null)
                    items.Add(copy);
            }
        }
        if (data.ContainsPowerup)
        {
            var location = NextPowerupLocation();
            location.LocalPosition = info.LocalPosition;
            location.Parent = container;
            location.ExistingGameObjects.Clear();
            location.ExistingGameObjects.AddRange(items);
            location.ShadowYPos = kYCollectablePos[line];
            location.Used = false;
            _powerupLocations.Add(location);
        }
        _spawnedObjects.AddRange(items);
    }

    // The block's powerup slots are refilled on each lay: the records of the last lay are reused.
    private PowerUpLocation NextPowerupLocation()
    {
        if (_powerupLocations.Count < _powerupLocationCache.Count)
            return _powerupLocationCache[_powerupLocations.Count];
        var location = new PowerUpLocation();
        _powerupLocationCache.Add(location);
        return location;
    }

    /// <summary>
    /// The block is being removed: its powerup slots are forgotten, the items of its pattern go back to the pool and
    /// anything else left in it is destroyed.
    /// </summary>
    public void Unload()
    {
        var manager = HWGameManager.Instance;
        if (manager is not null)
        {
            foreach (var location in _powerupLocations)
                manager.RemovePowerUpLocation(location);
        }
        var pool = SpawnableObjectPool.Instance;
        foreach (var item in _spawnedObjects)
        {
            if (!item.IsAlive())
                continue;
            item.OnUnspawn();
            if (pool is null || !pool.Unspawn(item))
                EngineObject.Destroy(item.SceneObject);
        }
        _spawnedObjects.Clear();
        var container = _containingTransform;
        if (container is null)
            return;
        for (int i = container.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(container.GetChild(i).SceneObject);
    }
}
