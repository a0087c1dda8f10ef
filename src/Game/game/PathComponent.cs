using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// A track block: its splines (one table slot per spline kind bit), its spawners, its in and out connections and
/// the rules the generator chains it by. Templates are loaded by the generator; instances come from the block pool.
/// </summary>
public class PathComponent : Behaviour, IPathElement
{
    private const int kSplineSlotCount = 11;

    private Vector3 _nextOrientation;
    private PathComponent? _prefab;
    private Transform? _cachedTransform;
    private SceneObject? _cachedGameObject;
    private SplineFrom3DPoint?[] _splines = new SplineFrom3DPoint?[kSplineSlotCount];
    private List<ModelPatternSpawner>? _modelPatternSpawners;
    private List<SimpleObjectSpawner>? _simpleObjectSpawners;
    private PrefabSpawner[]? _prefabSpawners;
    private PathInOutInfo _pathInInfo = new();
    private PathInOutInfo _pathOutInfo = new();
    private CameraSideType _cameraSide = CameraSideType.Forward;
    private List<int> _levels = [];
    private bool _isExoticBloc;
    private int _exoticIndex;
    private int _countRepeatIndex = -1;
    private bool _isNoEndingBlock;
    private readonly List<MultiCollectableSpawner> _multiSpawners = [];
    private bool _pickupAsksOwed;

    /// <summary>Obstacles on the block, counted by the chase's statistics (a scene value).</summary>
    public int NumberOfObstacles;

    /// <summary>Raised first when the block is laid.</summary>
    public event Action? OnSpawn;

    /// <summary>Raised first when the block leaves the track.</summary>
    public event Action? OnUnspawn;

    /// <summary>Euler rotation of this block's out connection, set when the block is placed.</summary>
    public Vector3 NextOrientation
    {
        get => _nextOrientation;
        set => _nextOrientation = value;
    }

    /// <summary>The template this instance was taken from.</summary>
    public PathComponent? Prefab
    {
        get => _prefab;
        set => _prefab = value;
    }

    /// <summary>On a loaded template: the template it was read from, which the block pool copies.</summary>
    public Template? SourceTemplate { get; set; }

    public Transform CachedTransform => _cachedTransform ??= Transform;

    public SceneObject CachedGameObject => _cachedGameObject ??= SceneObject;

    public SplineFrom3DPoint?[] Splines => _splines;

    public PathInOutInfo PathInInfo
    {
        get => _pathInInfo;
        set => _pathInInfo = value ?? new PathInOutInfo();
    }

    public PathInOutInfo PathOutInfo
    {
        get => _pathOutInfo;
        set => _pathOutInfo = value ?? new PathInOutInfo();
    }

    public CameraSideType CameraSide
    {
        get => _cameraSide;
        set => _cameraSide = value;
    }

    /// <summary>Stages in which the block may appear (a scene value).</summary>
    public List<int> Levels
    {
        get => _levels;
        set => _levels = value ?? [];
    }

    /// <summary>A rare block, rationed by the generator.</summary>
    public bool IsExoticBlock
    {
        get => _isExoticBloc;
        set => _isExoticBloc = value;
    }

    public int ExoticIndex
    {
        get => _exoticIndex;
        set => _exoticIndex = value;
    }

    /// <summary>The exotic index's bit (index modulo 32); 0 for a negative index.</summary>
    public int ExoticMask => _exoticIndex < 0 ? 0 : 1 << (_exoticIndex % 32);

    /// <summary>Blocks to lay after this exotic before it may come again; negative = never again in the run.</summary>
    public int CountBeforeRepeatExoticIndex
    {
        get => _countRepeatIndex;
        set => _countRepeatIndex = value;
    }

    /// <summary>Excluded once the generator's no-ending exclusion is on.</summary>
    public bool IsNoEndingBlock
    {
        get => _isNoEndingBlock;
        set => _isNoEndingBlock = value;
    }

    public List<ModelPatternSpawner> ModelPatternSpawners
    {
        get
        {
            if (_modelPatternSpawners is null)
                InitModelPatternObjects();
            return _modelPatternSpawners!;
        }
        set => _modelPatternSpawners = value;
    }

    public List<SimpleObjectSpawner> SimpleObjectSpawners
    {
        get
        {
            if (_simpleObjectSpawners is null)
                InitSimpleObjects();
            return _simpleObjectSpawners!;
        }
        set => _simpleObjectSpawners = value;
    }

    /// <summary>The template spawners of the block and its children, looked up again while none is known.</summary>
    public PrefabSpawner[] PrefabSpawners
    {
        get
        {
            if (_prefabSpawners is null || _prefabSpawners.Length == 0)
                _prefabSpawners = CachedGameObject.GetComponentsInChildren<PrefabSpawner>(true);
            return _prefabSpawners;
        }
        set => _prefabSpawners = value;
    }

    public bool IsAvailableInLevel(int level) => _levels.Contains(level);

    protected override void SetUp()
    {
        _modelPatternSpawners ??= [];
        _modelPatternSpawners.Clear();
        InitModelPatternObjects();
        InitSimpleObjects();
        RestoreSplinesInfo();
    }

    // ----- connection points -----

    /// <summary>Block position + block rotation × the local point.</summary>
    public Vector3 GetInOutWorldPosition(Vector3 av3_LocalPoint) =>
        CachedTransform.Position + CachedTransform.Rotation * av3_LocalPoint;

    public Vector3 GetInPointWorldPosition() => GetInOutWorldPosition(_pathInInfo.LocalPosition);

    public Vector3 GetOutPointWorldPosition() => GetInOutWorldPosition(_pathOutInfo.LocalPosition);

    public Quaternion GetInForwardRotationQuaternion() =>
        QuaternionTools.Vector3ToQuaternion(CachedTransform.Rotation, _pathInInfo.LocalRotationEulerAngles);

    public Quaternion GetOutForwardRotationQuaternion() =>
        QuaternionTools.Vector3ToQuaternion(CachedTransform.Rotation, _pathOutInfo.LocalRotationEulerAngles);

    // ----- spline table -----

    /// <summary>Rebuilds the table from the splines of the block's descendants (inactive subtrees left out).</summary>
    public bool RestoreSplinesInfo()
    {
        _splines = new SplineFrom3DPoint?[kSplineSlotCount];
        var splines = GameObjectTools.GetAllComponentsInChildren<SplineFrom3DPoint>(CachedTransform, true, true);
        return AddSplineRange(splines);
    }

    /// <summary>Places the spline in the slot of each bit of its mask, lowest first; false at the first taken slot.</summary>
    public bool AddIfValidNewSplineMask(SplineFrom3DPoint ao_Spline)
    {
        int mask = ao_Spline.SplineTypeMask;
        for (int slot = 0; slot < kSplineSlotCount; slot++)
        {
            if ((mask & (1 << slot)) == 0)
                continue;
            if (_splines[slot] is not null)
                return false;
            _splines[slot] = ao_Spline;
        }
        return true;
    }

    public bool AddSplineRange(IEnumerable<SplineFrom3DPoint> ato_Splines)
    {
        bool all = true;
        foreach (var spline in ato_Splines)
            all &= AddIfValidNewSplineMask(spline);
        return all;
    }

    /// <summary>Places the spline in the slot of every bit of its mask, replacing what was there.</summary>
    public void AddSpline(SplineFrom3DPoint ao_Spline)
    {
        int mask = ao_Spline.SplineTypeMask;
        for (int slot = 0; slot < kSplineSlotCount; slot++)
        {
            if ((mask & (1 << slot)) != 0)
                _splines[slot] = ao_Spline;
        }
    }

    /// <summary>The slot of the type's highest bit, empty or not; null for 0 and for types above 1024.</summary>
    public SplineFrom3DPoint? GetSplineOnlyIfExist(SplineType type)
    {
        int slot = SlotOf(type);
        return slot < 0 ? null : _splines[slot];
    }

    /// <summary>The first filled slot from the type's highest bit down; null for 0 and for types above 1024.</summary>
    public SplineFrom3DPoint? GetSpline(SplineType type, bool isForceLastValid = false)
    {
        for (int slot = SlotOf(type); slot >= 0; slot--)
        {
            if (_splines[slot] is not null)
                return _splines[slot];
        }
        return null;
    }

    private static int SlotOf(SplineType type)
    {
        int value = (int)type;
        if (value <= 0 || value > (int)SplineType.eCameraLookAtSpline)
            return -1;
        return 31 - int.LeadingZeroCount(value);
    }

    // ----- spawners -----

    /// <summary>Collects the pattern spawners of the block's active objects; true when the list was replaced.</summary>
    public bool InitModelPatternObjects()
    {
        _modelPatternSpawners ??= [];
        var found = CachedGameObject.GetComponentsInChildren<ModelPatternSpawner>(false);
        if (found.Length == _modelPatternSpawners.Count)
            return false;
        _modelPatternSpawners.Clear();
        _modelPatternSpawners.AddRange(found);
        return true;
    }

    /// <summary>Collects the simple spawners of the block's active objects; true when the list was replaced.</summary>
    public bool InitSimpleObjects()
    {
        _simpleObjectSpawners ??= [];
        var found = CachedGameObject.GetComponentsInChildren<SimpleObjectSpawner>(false);
        if (found.Length == _simpleObjectSpawners.Count)
            return false;
        _simpleObjectSpawners.Clear();
        _simpleObjectSpawners.AddRange(found);
        return true;
    }

    /// <summary>A new instance, before its first use: its spawners place their objects once.</summary>
    public void Preload()
    {
        ReserveForLays();
        foreach (var spawner in ModelPatternSpawners)
        {
            if (!spawner.IsAlive())
            {
                EngineLog.Error("spawnable is null on PathComponent : " + CachedTransform);
                continue;
            }
            spawner.Preload();
        }
        foreach (var spawner in SimpleObjectSpawners)
        {
            if (!spawner.IsAlive())
            {
                EngineLog.Error("spawner is null on PathComponent : " + CachedTransform);
                continue;
            }
            if (spawner.IsStateManagedByPathComponent())
                spawner.Preload();
        }
        // Inactive (preloaded into the pool), the block has no active pickup spawner to ask: its first lay asks instead.
        _pickupAsksOwed = !CachedGameObject.ActiveInHierarchy;
        foreach (var multi in ActiveMultiSpawners())
            multi.Spawn();
    }

    /// <summary>
    /// Before the first lay of a block preloaded inactive: its pickup spawners ask the mini-game's hook as they would
    /// have at a preload of the laid block, so a pre-made block draws as one made when laid.
    /// </summary>
    public void AskOwedPickups()
    {
        if (!_pickupAsksOwed)
            return;
        _pickupAsksOwed = false;
        foreach (var multi in ActiveMultiSpawners())
            multi.Spawn();
    }

    /// <summary>The block is laid: its spawned objects appear.</summary>
    public void Reinit()
    {
        OnSpawn?.Invoke();
        foreach (var spawner in ModelPatternSpawners)
        {
            if (spawner.IsAlive() && spawner.IsStateManagedByPathComponent())
                spawner.Reinit();
        }
        foreach (var spawner in SimpleObjectSpawners)
        {
            if (spawner.IsAlive() && spawner.IsStateManagedByPathComponent())
                spawner.Reinit();
        }
        foreach (var multi in ActiveMultiSpawners())
            multi.Spawn();
    }

    /// <summary>The block leaves the track: its spawned objects go back to their pool.</summary>
    public void DisablePathComponent()
    {
        OnUnspawn?.Invoke();
        foreach (var spawner in SimpleObjectSpawners)
        {
            if (spawner.IsAlive() && spawner.IsStateManagedByPathComponent())
                spawner.DisableSpawner();
        }
        foreach (var spawner in ModelPatternSpawners)
        {
            if (spawner.IsAlive() && spawner.IsStateManagedByPathComponent())
                spawner.DisableSpawner();
        }
        foreach (var multi in ActiveMultiSpawners())
            multi.Unspawn();
    }

    /// <summary>
    /// Room for what a lay gathers and places: every multi-collectable spawner below the block, active or not (a block
    /// preloaded inactive finds none), and the one pickup each of their spawners holds at a time.
    /// </summary>
    private void ReserveForLays()
    {
        _multiSpawners.Clear();
        CachedGameObject.GetComponentsInChildren(_multiSpawners, true);
        for (int i = 0; i < _multiSpawners.Count; i++)
        {
            var spawners = _multiSpawners[i].CollectableSpawners;
            for (int j = 0; j < spawners.Count; j++)
            {
                if (spawners[j].IsAlive())
                    spawners[j].CachedTransform.EnsureChildCapacity(1);
            }
        }
        _multiSpawners.Clear();
    }

    /// <summary>The active multi-collectable spawners below the block, gathered again at each call into one list.</summary>
    private List<MultiCollectableSpawner> ActiveMultiSpawners()
    {
        _multiSpawners.Clear();
        CachedGameObject.GetComponentsInChildren(_multiSpawners, false);
        return _multiSpawners;
    }
}
