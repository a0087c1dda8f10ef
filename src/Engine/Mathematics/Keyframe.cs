/*
 * Bundles the four floats of a curve key into a plain mutable value; the constructors store their
 * arguments unchecked, so time order and finite slopes are up to the caller.
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>One key of a <see cref="Curve"/>: value at a time with incoming and outgoing slopes (value per time).</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    /// <summary>
    /// Both slopes are set to 0, so the curve's tangent is flat at this key.
    /// </summary>
    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>
    /// Follows IEEE comparison, so a key holding NaN is not equal even to itself.
    /// </summary>
    public static bool operator ==(Keyframe a, Keyframe b) =>
        a.Time == b.Time && a.Value == b.Value && a.InTangent == b.InTangent && a.OutTangent == b.OutTangent;

    public static bool operator !=(Keyframe a, Keyframe b) => !(a == b);

    /// <summary>
    /// Unlike ==, float.Equals matches NaN with NaN, which lets such a key still be found in hashed
    /// collections.
    /// </summary>
    public readonly bool Equals(Keyframe other) =>
        Time.Equals(other.Time) && Value.Equals(other.Value)
        && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public override readonly string ToString()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"(time:{Time.ToString(c)}, value:{Value.ToString(c)}, in:{InTangent.ToString(c)}, out:{OutTangent.ToString(c)})";
    }
}
