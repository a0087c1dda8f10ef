using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Particles;

/// <summary>
/// Leaves a trail of points behind its transform, sampled in the animation phase by scaled time; points older than
/// <see cref="Time"/> fall away. Disabling clears the trail.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private TrailPoint[] _points = new TrailPoint[256];
    private int _start;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    /// <summary>Width at the head (newest point).</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the tail (a point as old as <see cref="Time"/>).</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Distance the transform moves before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Adds points while true; existing points still age out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Most points kept; the oldest are dropped first.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            var points = new TrailPoint[value];
            int keep = System.Math.Min(_count, value);
            for (int i = 0; i < keep; i++)
                points[i] = GetPoint(_count - keep + i);
            _points = points;
            _start = 0;
            _count = keep;
        }
    }

    public int PointCount => _count;

    /// <summary>A point by index, oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} point(s).");
        return _points[(_start + index) % _points.Length];
    }

    /// <summary>Width of the trail at an age (0 at the head).</summary>
    public float WidthAt(float age) => EngineMath.Lerp(StartWidth, EndWidth, Time > 0f ? age / Time : 1f);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Time > 0f ? age / Time : 1f);

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected override void OnDisabled() => Clear();

    internal override void OnEngineAttach() => AnimationModule.Require().Trails.Add(this);

    internal override void OnEngineDetach() => AnimationModule.Current?.Trails.Remove(this);

    internal void Advance(float dt)
    {
        if (!IsActiveAndEnabled)
            return;
        if (dt > 0f)
        {
            for (int i = 0; i < _count; i++)
            {
                int slot = (_start + i) % _points.Length;
                var p = _points[slot];
                _points[slot] = p with { Age = p.Age + dt };
            }
            while (_count > 0 && _points[_start].Age >= Time)
            {
                _start = (_start + 1) % _points.Length;
                _count--;
            }
        }
        if (!Emitting)
            return;
        var position = RawSceneObject.RawTransform.Position;
        if (_count > 0)
        {
            var newest = _points[(_start + _count - 1) % _points.Length];
            if (Vector3.Distance(newest.Position, position) < MinVertexDistance)
                return;
        }
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        _points[(_start + _count) % _points.Length] = new TrailPoint(position, 0f);
        _count++;
    }
}
