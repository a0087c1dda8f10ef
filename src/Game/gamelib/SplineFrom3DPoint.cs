using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// A spline of a track block: control points and the polyline built from them, in the component's local space.
/// Every query walks the stored polyline.
/// </summary>
public class SplineFrom3DPoint : Behaviour
{
    private static readonly Color kDrawColor = Color.Green;

    private int _splineTypeMask;
    private int mi_SplineTypeMask;

    [SplineNode(-1, false)]
    private Vector3 _startPoint;

    [SplineNodeList(false)]
    private List<Vector3> _dataPoints = [];

    [SplineNode(-2, false)]
    private Vector3 _endPoint;

    private int _slides = 5;

    [SplineNodeList(true)]
    private readonly List<Vector3> _curvePoint = [];

    private Transform? _cachedTransform;
    private float _splineLength = -1f;

    // Distance along the polyline at each of its points, built with the polyline.
    private float[] _distanceAtPoint = [];
    private bool _distanceAtPointValid;

    /// <summary>Newer copy of the spline-kind mask.</summary>
    public int NEWSplineTypeMask
    {
        get => _splineTypeMask;
        set => _splineTypeMask = value;
    }

    /// <summary>The spline-kind mask used at run time.</summary>
    public int SplineTypeMask
    {
        get => mi_SplineTypeMask;
        set => mi_SplineTypeMask = value;
    }

    public Vector3 StartPoint
    {
        get => _startPoint;
        set => _startPoint = value;
    }

    /// <summary>The inner control points in order.</summary>
    public List<Vector3> DataPoint
    {
        get => _dataPoints;
        set => _dataPoints = value ?? [];
    }

    public Vector3 EndPoint
    {
        get => _endPoint;
        set => _endPoint = value;
    }

    /// <summary>Slices per segment.</summary>
    public int Slides
    {
        get => _slides;
        set => _slides = value;
    }

    /// <summary>The polyline; it is only rebuilt from the control points, never assigned.</summary>
    public List<Vector3> CurvePoint
    {
        get => _curvePoint;
        set { }
    }

    public Transform CachedTransform => _cachedTransform ??= Transform;

    // ----- polyline -----

    /// <summary>Rebuilds the polyline from the control points.</summary>
    public void UpdateSplineData()
    {
        var nodes = new List<Vector3>(_dataPoints.Count + 2) { _startPoint };
        nodes.AddRange(_dataPoints);
        nodes.Add(_endPoint);
        BuildCurve(nodes, _slides, _curvePoint);
        _splineLength = -1f;
        // Built with the curve, so the first query in play finds it ready.
        _distanceAtPointValid = false;
        DistanceAtPoints();
    }

    /// <summary>
    /// Uniform Catmull-Rom curve (tension 0.5) through the nodes, the end nodes standing in for their missing
    /// neighbours: the first node, then <paramref name="slides"/> + 1 points per segment, the last on the next node.
    /// </summary>
    internal static void BuildCurve(IReadOnlyList<Vector3> nodes, int slides, List<Vector3> curve)
    {
        curve.Clear();
        if (nodes.Count == 0)
            return;
        int steps = Math.Max(0, slides) + 1;
        int last = nodes.Count - 1;
        curve.Add(nodes[0]);
        for (int i = 0; i < last; i++)
        {
            Vector3 p0 = nodes[Math.Max(i - 1, 0)];
            Vector3 p1 = nodes[i];
            Vector3 p2 = nodes[i + 1];
            Vector3 p3 = nodes[Math.Min(i + 2, last)];
            for (int k = 1; k <= steps; k++)
                curve.Add(CatmullRom(p0, p1, p2, p3, (float)k / steps));
        }
    }

    /// <summary>The curve point at t; at t = 1 the weights are exactly (0, 0, 1, 0).</summary>
    internal static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        float w0 = -0.5f * t3 + t2 - 0.5f * t;
        float w1 = 1.5f * t3 - 2.5f * t2 + 1f;
        float w2 = -1.5f * t3 + 2f * t2 + 0.5f * t;
        float w3 = 0.5f * t3 - 0.5f * t2;
        return p0 * w0 + p1 * w1 + p2 * w2 + p3 * w3;
    }

    // ----- queries -----

    /// <summary>The length of the polyline, computed on the first request.</summary>
    public float GetMaxSplineDistance()
    {
        if (_splineLength != -1f)
            return _splineLength;
        _splineLength = 0f;
        for (int i = 1; i < _curvePoint.Count; i++)
            _splineLength += (_curvePoint[i] - _curvePoint[i - 1]).Magnitude;
        return _splineLength;
    }

    /// <summary>The local point at a distance from the start point, or from the end point when reversed.</summary>
    public Vector3 GetSplinePosition(float splineDistance, bool isReverseSpline = false)
    {
        Vector3 previous = isReverseSpline ? _endPoint : _startPoint;
        float accumulated = 0f;
        // An index walk past the first point of the walking direction (no iterator object per call).
        int count = _curvePoint.Count;
        for (int step = 1; step < count; step++)
        {
            Vector3 point = _curvePoint[isReverseSpline ? count - 1 - step : step];
            Vector3 segment = point - previous;
            float length = segment.Magnitude;
            if (length > 0f && splineDistance < accumulated + length)
                return previous + segment * ((splineDistance - accumulated) / length);
            accumulated += length;
            previous = point;
        }
        return isReverseSpline ? _startPoint : _endPoint;
    }

    /// <summary>The length of the polyline up to one of its points.</summary>
    public float GetDistanceFromStart(int pointIndex)
    {
        if (pointIndex >= _curvePoint.Count)
        {
            EngineLog.Error("Error in GetDistanceFromStart function");
            return 0f;
        }
        float distance = 0f;
        for (int i = 1; i <= pointIndex; i++)
            distance += (_curvePoint[i] - _curvePoint[i - 1]).Magnitude;
        return distance;
    }

    /// <summary>
    /// The distance along this spline of its point nearest the world position when nearer than
    /// <paramref name="minDist"/> (which then takes that distance, and <paramref name="nearestPosition"/> the point); else -1.
    /// </summary>
    public float CompareDistanceOfNearestPosition(Vector3 worldPosition, ref float minDist, ref Vector3 nearestPosition)
    {
        Transform transform = CachedTransform;
        Vector3 local = transform.InverseTransformPoint(worldPosition);
        var distances = DistanceAtPoints();
        // A squared distance clearly beyond the best so far skips the exact distance; the margin keeps every
        // choice the exact distances would make.
        float bestSquared = minDist * minDist;
        int bestSegment = -1;
        Vector3 bestClosest = default;
        for (int i = 0; i + 1 < _curvePoint.Count; i++)
        {
            Vector3 closest = VectorTools.ClosestPointOnSegment(local, _curvePoint[i], _curvePoint[i + 1]);
            Vector3 offset = local - closest;
            if (offset.SqrMagnitude > bestSquared * 1.001f)
                continue;
            float distance = offset.Magnitude;
            if (distance < minDist)
            {
                minDist = distance;
                bestSquared = distance * distance;
                bestSegment = i;
                bestClosest = closest;
            }
        }
        if (bestSegment < 0)
            return -1f;
        nearestPosition = transform.TransformPoint(bestClosest);
        return distances[bestSegment] + (bestClosest - _curvePoint[bestSegment]).Magnitude;
    }

    private float[] DistanceAtPoints()
    {
        if (_distanceAtPointValid && _distanceAtPoint.Length == _curvePoint.Count)
            return _distanceAtPoint;
        if (_distanceAtPoint.Length != _curvePoint.Count)
            _distanceAtPoint = new float[_curvePoint.Count];
        float accumulated = 0f;
        for (int i = 0; i < _curvePoint.Count; i++)
        {
            if (i > 0)
                accumulated += (_curvePoint[i] - _curvePoint[i - 1]).Magnitude;
            _distanceAtPoint[i] = accumulated;
        }
        _distanceAtPointValid = true;
        return _distanceAtPoint;
    }

    /// <summary>Offers this spline's crossings with the plane through the point to the request; true when it improved it.</summary>
    public bool GetIntersectionSplinePlane(Vector3 worldPosition, Vector3 planeNormal, SplineRequestInfo? splineRequestInfo)
    {
        if (splineRequestInfo is null)
        {
            EngineLog.Error("GetIntersectionSplinePlaneInternal - Error splineRequestInfo is null");
            return false;
        }
        Transform transform = CachedTransform;
        Vector3 local = transform.InverseTransformPoint(worldPosition);
        Vector3 normal = transform.InverseTransformDirection(planeNormal);
        bool improved = false;
        float accumulated = 0f;
        for (int i = 1; i < _curvePoint.Count; i++)
        {
            Vector3 a = _curvePoint[i - 1];
            Vector3 b = _curvePoint[i];
            if (VectorTools.IntersectSegmentPlane(a, b, local, normal, out Vector3 hit))
            {
                float squared = (hit - local).SqrMagnitude;
                if (squared < splineRequestInfo.MinimalDistance)
                {
                    splineRequestInfo.MinimalDistance = squared;
                    splineRequestInfo.Spline = this;
                    splineRequestInfo.DistanceOnSpline = accumulated + (hit - a).Magnitude;
                    improved = true;
                }
            }
            accumulated += (b - a).Magnitude;
        }
        return improved;
    }

    /// <summary>The lane 1 to 6 of the lowest lane bit in the mask, or -1.</summary>
    public int GetSplineLane()
    {
        for (int lane = 1; lane <= 6; lane++)
        {
            int bit = (int)SplineType.eBrinewayLane_01 << (lane - 1);
            if ((mi_SplineTypeMask & bit) != 0)
                return lane;
        }
        return -1;
    }

    // ----- control points (-1 start, -2 end, 0.. inner) -----

    public bool GetSplineDataPoint(int index, ref Vector3 nextPoint)
    {
        if (!TryGetDataPoint(index, out Vector3 point))
            return false;
        nextPoint = point;
        return true;
    }

    public Vector3 GetSplineDataPoint(int index)
    {
        if (TryGetDataPoint(index, out Vector3 point))
            return point;
        EngineLog.Error("Invalid index when calling GetSplineDataPoint - please use bool GetSplineDataPoint(int index, ref Vector3 nextPoint) ins");
        return Vector3.Zero;
    }

    /// <summary>Moves one control point and rebuilds the polyline; nothing for an invalid index or an unchanged point.</summary>
    public void UpdateDataPoint(int index, Vector3 position)
    {
        if (!TryGetDataPoint(index, out Vector3 current) || current == position)
            return;
        if (index == -1)
            _startPoint = position;
        else if (index == -2)
            _endPoint = position;
        else
            _dataPoints[index] = position;
        UpdateSplineData();
    }

    private bool TryGetDataPoint(int index, out Vector3 point)
    {
        if (index == -1)
        {
            point = _startPoint;
            return true;
        }
        if (index == -2)
        {
            point = _endPoint;
            return true;
        }
        if (index >= 0 && index < _dataPoints.Count)
        {
            point = _dataPoints[index];
            return true;
        }
        point = Vector3.Zero;
        return false;
    }

    public void FixDataEditorOnly() => _splineTypeMask = mi_SplineTypeMask;

    /// <summary>Draws the polyline (or the start-to-end line when it is empty) as debug lines.</summary>
    public void DrawSpline()
    {
        Transform transform = CachedTransform;
        if (_curvePoint.Count == 0)
        {
            DebugTools.DrawDebugLine(transform.TransformPoint(_startPoint), transform.TransformPoint(_endPoint), kDrawColor);
            return;
        }
        for (int i = 1; i < _curvePoint.Count; i++)
            DebugTools.DrawDebugLine(transform.TransformPoint(_curvePoint[i - 1]), transform.TransformPoint(_curvePoint[i]), kDrawColor);
    }
}
