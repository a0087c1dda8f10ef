using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>A follower's place on the track: a spawned block and a distance along its spline of one kind.</summary>
public class SplineFollowerData
{
    private bool _canResetForceSplineType;
    private SplineType _forceSplineType = SplineType.eInvalid;
    private SplineType _splineType;
    private float _splineDistance;
    private PathComponent? _pathComponent;
    private TrackGenerator? _trackgenerator;

    /// <summary>Raised on every block assignment with (previous block, new block), also when they are the same.</summary>
    public event Action<PathComponent?, PathComponent?>? ChangeBlockCallBack;

    /// <summary>The last position passed to <see cref="SetNearestPosition"/>.</summary>
    public Vector3 refDebugPosition;

    /// <summary>The kind in use: the forced kind when set, else the follower's own.</summary>
    public SplineType SplineType
    {
        get => _forceSplineType != SplineType.eInvalid ? _forceSplineType : _splineType;
        set => _splineType = value;
    }

    public float SplineDistance
    {
        get => _splineDistance;
        set => _splineDistance = value;
    }

    /// <summary>The distance as a part of the current spline's length; 1 without a spline.</summary>
    public float Ratio
    {
        get
        {
            var spline = GetSpline();
            if (spline is null)
            {
                EngineLog.Error("!!! TEMP HACK FIX: This should not happen!\n");
                return 1f;
            }
            float length = spline.GetMaxSplineDistance();
            return length > 0f ? _splineDistance / length : 1f;
        }
        set
        {
            var spline = GetSpline();
            if (spline is null)
            {
                EngineLog.Error("!!! TEMP HACK FIX: This should not happen!\n");
                return;
            }
            _splineDistance = spline.GetMaxSplineDistance() * value;
        }
    }

    /// <summary>Takes the kind, generator and block, then advances by the distance from the distance it holds.</summary>
    public void Init(SplineType splineType, PathComponent? block, float distance = 0f, TrackGenerator? trackgenerator = null)
    {
        _splineType = splineType;
        _trackgenerator = trackgenerator;
        SetPath(block);
        GetNextPosition(distance);
    }

    public void Reinit()
    {
        _splineDistance = 0f;
        SetPath(null);
    }

    public void SetPath(PathComponent? newPathComponent)
    {
        var previous = _pathComponent;
        _pathComponent = newPathComponent;
        ChangeBlockCallBack?.Invoke(previous, newPathComponent);
    }

    public PathComponent? GetPath() => _pathComponent;

    public bool IsPath(PathComponent? path) => ReferenceEquals(_pathComponent, path);

    /// <summary>The current block's spline of the kind in use (or of the nearest lower kind it has).</summary>
    public SplineFrom3DPoint? GetSpline() => _pathComponent.IsAlive() ? _pathComponent.GetSpline(SplineType) : null;

    public SplineFrom3DPoint? GetSplineFromPath(PathComponent? path)
    {
        if (!path.IsAlive())
        {
            EngineLog.Error("GetSplineFromPath - null path");
            return null;
        }
        return path.GetSpline(SplineType);
    }

    public TrackGenerator? GetTrackGenerator() => _trackgenerator.IsAlive() ? _trackgenerator : TrackGenerator.Instance;

    /// <summary>The current spline's first polyline point, in the spline's local space.</summary>
    public Vector3 GetSpawnPosition()
    {
        var spline = GetSpline();
        return spline is not null && spline.CurvePoint.Count > 0 ? spline.CurvePoint[0] : Vector3.Zero;
    }

    /// <summary>The world position of the place (the spline object's rotation and position; not its scale).</summary>
    public Vector3 GetCurrentPosition()
    {
        var spline = GetSpline();
        if (spline is null)
        {
            DebugTools.Assert(false, "SplineFollowerData has no spline of its kind on its block\n");
            return Vector3.Zero;
        }
        return ToWorld(spline, spline.GetSplinePosition(_splineDistance));
    }

    /// <summary>Advances the place along the track; past either end it stays and gives the end (or start) of its spline.</summary>
    public Vector3 GetNextPosition(float nextDistance)
    {
        var generator = GetTrackGenerator();
        if (generator is not null && generator.UpdateFollowPosition(this, nextDistance))
            return GetCurrentPosition();
        var spline = GetSpline();
        if (spline is null)
        {
            DebugTools.Assert(false, "SplineFollowerData has no spline of its kind on its block\n");
            return Vector3.Zero;
        }
        return ToWorld(spline, nextDistance >= 0f ? spline.EndPoint : spline.StartPoint);
    }

    /// <summary>Snaps the place to the track point nearest the position, then advances it by <paramref name="forwardDist"/>.</summary>
    public void SetNearestPosition(Vector3 currentPosition, float forwardDist = 0.1f)
    {
        refDebugPosition = currentPosition;
        var generator = GetTrackGenerator();
        PathComponent? block = null;
        float distance = generator is null ? -1f : generator.GetDistanceOfNearestPosition(this, currentPosition, out _, out block);
        if (generator is null || distance == -1f)
        {
            EngineLog.Error("SetNearestPosition - probleme GetTrackGenerator().GetDistanceOfNearestPosition returned invalid result - no block spawned in game currently ?");
            return;
        }

        if (_forceSplineType != SplineType.eInvalid)
        {
            var forced = _forceSplineType;
            _forceSplineType = SplineType.eInvalid;
            float ownDistance = generator.GetDistanceOfNearestPosition(this, currentPosition, out _, out var ownBlock);
            if (ownDistance == -1f)
                _forceSplineType = forced;
            else
                block = ownBlock;
        }

        _splineDistance = distance;
        SetPath(block);
        if (forwardDist != 0f)
            GetNextPosition(forwardDist);
    }

    /// <summary>Clears the forced kind once the force system was released; called when an advance changes the block.</summary>
    public void ChangeSplineEvent()
    {
        if (_canResetForceSplineType)
            _forceSplineType = SplineType.eInvalid;
    }

    public void EnableForceSplineSystem(SplineType splineType)
    {
        _forceSplineType = splineType;
        _canResetForceSplineType = false;
    }

    /// <summary>The forced kind stays until the next change of block or <see cref="SetNearestPosition"/>.</summary>
    public void DisableForceSplineSystem() => _canResetForceSplineType = true;

    /// <summary>Takes the other follower's block and the same ratio along this follower's own spline there.</summary>
    public void MimeDatas(SplineFollowerData data)
    {
        float ratio = data.Ratio;
        SetPath(data.GetPath());
        Ratio = ratio;
    }

    private static Vector3 ToWorld(SplineFrom3DPoint spline, Vector3 local)
    {
        var transform = spline.CachedTransform;
        return transform.Rotation * local + transform.Position;
    }
}
