using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Particles;

/// <summary>
/// The ribbon a renderer draws for a trail seen from a point: along the trail's points (oldest first, then the
/// transform's current position as the head), two edges half the width at that age apart across the trail and the
/// view, coloured by age, so the tail thins and fades. One reusable buffer, rebuilt for each trail.
/// </summary>
public sealed class TrailRibbon
{
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];
    private Color[] _colors = new Color[64];
    private Vector3[] _centres = new Vector3[64];
    private float[] _ages = new float[64];

    /// <summary>Points along the ribbon; fewer than 2 draw nothing.</summary>
    public int Count { get; private set; }

    public Vector3 Left(int index) => _left[Check(index)];

    public Vector3 Right(int index) => _right[Check(index)];

    public Color ColorAt(int index) => _colors[Check(index)];

    /// <summary>Builds the ribbon of an enabled trail on an active object; an empty ribbon otherwise.</summary>
    public void Build(TrailRenderer trail, Vector3 viewPosition)
    {
        ArgumentNullException.ThrowIfNull(trail);
        Count = 0;
        if (!trail.IsActiveAndEnabled || trail.PointCount == 0)
            return;
        int points = trail.PointCount;
        Reserve(points + 1);
        for (int i = 0; i < points; i++)
        {
            var p = trail.GetPoint(i);
            _centres[i] = p.Position;
            _ages[i] = p.Age;
        }
        int n = points;
        var head = trail.Transform.Position;
        if (!Vector3.Approximately(head, _centres[n - 1]))
        {
            _centres[n] = head;
            _ages[n] = 0f;
            n++;
        }
        if (n < 2)
            return;
        for (int i = 0; i < n; i++)
        {
            var along = _centres[System.Math.Min(i + 1, n - 1)] - _centres[System.Math.Max(i - 1, 0)];
            var across = Vector3.Cross(along, viewPosition - _centres[i]).Normalized;
            float half = trail.WidthAt(_ages[i]) * 0.5f;
            _left[i] = _centres[i] - across * half;
            _right[i] = _centres[i] + across * half;
            _colors[i] = trail.ColorAt(_ages[i]);
        }
        Count = n;
    }

    private int Check(int index)
    {
        if ((uint)index >= (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The ribbon has {Count} point(s).");
        return index;
    }

    private void Reserve(int count)
    {
        if (count <= _left.Length)
            return;
        int size = System.Math.Max(count, _left.Length * 2);
        Array.Resize(ref _left, size);
        Array.Resize(ref _right, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _centres, size);
        Array.Resize(ref _ages, size);
    }
}
