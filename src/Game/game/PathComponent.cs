using Zeph.Engine;

namespace Zeph.Game;

/// <summary>A track block: its splines, one table slot per spline kind bit.</summary>
public class PathComponent : Behaviour
{
    private const int kSplineSlotCount = 11;

    private Vector3 _nextOrientation;
    private PathComponent? _prefab;
    private Transform? _cachedTransform;
    private SceneObject? _cachedGameObject;
    private SplineFrom3DPoint?[] _splines = new SplineFrom3DPoint?[kSplineSlotCount];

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

    public Transform CachedTransform => _cachedTransform ??= Transform;

    public SceneObject CachedGameObject => _cachedGameObject ??= SceneObject;

    public SplineFrom3DPoint?[] Splines => _splines;

    protected override void SetUp() => RestoreSplinesInfo();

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
}
