using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Animation;

/// <summary>
/// A keyframed clip of a rig: curves of bone channels over clip seconds, offsets from each bone's rest pose. A
/// looping clip repeats its length; a clip that does not loop holds its last pose.
/// </summary>
public sealed class RigClip
{
    private readonly List<RigCurve> _curves = [];

    public RigClip(string name, float length, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A rig clip lasts a finite number of seconds above 0.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<RigCurve> Curves => _curves;

    public RigClip Add(string bone, RigChannel channel, Curve curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(new RigCurve(bone, channel, curve));
        return this;
    }

    /// <summary>
    /// A smooth curve through values spaced evenly over the length (the first at 0, the last at the length); a
    /// looping clip's curve joins its ends smoothly when the last value repeats the first.
    /// </summary>
    public RigClip Add(string bone, RigChannel channel, params float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
            throw new ArgumentException("A curve needs at least one value.", nameof(values));
        if (values.Length == 1)
            return Add(bone, channel, new Curve(new Keyframe(0f, values[0])));
        int last = values.Length - 1;
        float step = Length / last;
        bool closed = Loop && values[0] == values[last] && last >= 2;
        var keys = new Keyframe[values.Length];
        for (int i = 0; i <= last; i++)
        {
            // Catmull-Rom slopes; the ends of a closed loop take their neighbours across the seam.
            float before = i > 0 ? values[i - 1] : closed ? values[last - 1] : values[i];
            float after = i < last ? values[i + 1] : closed ? values[1] : values[i];
            float span = (i > 0 || closed ? step : 0f) + (i < last || closed ? step : 0f);
            float slope = span > 0f ? (after - before) / span : 0f;
            keys[i] = new Keyframe(i * step, values[i], slope, slope);
        }
        return Add(bone, channel, new Curve(keys));
    }

    /// <summary>Clip seconds for a time since the clip started: wrapped for a loop, held at the ends otherwise.</summary>
    public float ClipTime(float time)
    {
        if (!float.IsFinite(time))
            return 0f;
        return Loop ? EngineMath.Repeat(time, Length) : EngineMath.Clamp(time, 0f, Length);
    }
}
