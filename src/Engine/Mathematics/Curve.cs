namespace Zeph.Engine.Mathematics;

/// <summary>
/// Float curve through keys sorted by time: cubic Hermite between neighbouring keys using the left key's
/// out-tangent and the right key's in-tangent; clamped to the first/last value outside the key range.
/// An infinite tangent holds the left value until the next key (a step).
/// </summary>
public sealed class Curve
{
    private readonly List<Keyframe> _keys = new();

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    /// <summary>A copy of the keys in time order; setting replaces them (sorted, later duplicates of a time dropped).</summary>
    public Keyframe[] Keys
    {
        get => _keys.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys.Clear();
            foreach (Keyframe key in value)
            {
                AddKey(key);
            }
        }
    }

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Inserts a key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Count && _keys[index].Time < key.Time)
        {
            index++;
        }
        if (index < _keys.Count && _keys[index].Time == key.Time)
        {
            return -1;
        }
        _keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at index (re-sorting it); returns its new index, or -1 if its time is taken.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        Keyframe old = _keys[index];
        _keys.RemoveAt(index);
        int added = AddKey(key);
        if (added < 0)
        {
            _keys.Insert(index, old);
        }
        return added;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>Value at time t; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }
        Keyframe first = _keys[0];
        if (count == 1 || t <= first.Time)
        {
            return first.Value;
        }
        Keyframe last = _keys[count - 1];
        if (t >= last.Time)
        {
            return last.Value;
        }
        if (float.IsNaN(t))
        {
            return float.NaN;
        }
        int right = 1;
        while (_keys[right].Time < t)
        {
            right++;
        }
        return Hermite(_keys[right - 1], _keys[right], t);
    }

    private static float Hermite(Keyframe a, Keyframe b, float t)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }
        double dt = (double)b.Time - a.Time;
        double s = (t - a.Time) / dt;
        double s2 = s * s;
        double s3 = s2 * s;
        double h00 = 2.0 * s3 - 3.0 * s2 + 1.0;
        double h10 = s3 - 2.0 * s2 + s;
        double h01 = -2.0 * s3 + 3.0 * s2;
        double h11 = s3 - s2;
        return (float)(h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent);
    }

    /// <summary>Straight line from (t0, v0) to (t1, v1); a single key when t0 equals t1.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
        {
            return new Curve(new Keyframe(t0, v1));
        }
        float slope = (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Constant value between t0 and t1.</summary>
    public static Curve Constant(float t0, float t1, float value)
    {
        if (t0 == t1)
        {
            return new Curve(new Keyframe(t0, value));
        }
        return new Curve(new Keyframe(t0, value), new Keyframe(t1, value));
    }

    /// <summary>S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
        {
            return new Curve(new Keyframe(t0, v1));
        }
        return new Curve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }
}
