using Zeph.Engine.Mathematics;

namespace Zeph.Content;

/// <summary>
/// The centre line of a block: a straight on +Z or an arc turning by <see cref="Turn"/> degrees (positive turns
/// right, toward +X). Points are in the block's local space; lateral offsets are to the right of the centre line.
/// </summary>
internal readonly record struct TrackShape(float Length, float Turn)
{
    public bool IsStraight => Turn == 0f;

    private float Radius => Length / MathF.Abs(Turn * EngineMath.Deg2Rad);

    /// <summary>The point at the fraction <paramref name="t"/> of the block, <paramref name="lateral"/> to the right.</summary>
    public Vector3 Point(float t, float lateral, float height = 0f)
    {
        if (IsStraight)
            return new Vector3(lateral, height, Length * t);
        float side = MathF.Sign(Turn);
        float radius = Radius;
        float angle = t * MathF.Abs(Turn) * EngineMath.Deg2Rad;
        float ring = radius - side * lateral;
        return new Vector3(side * radius - side * ring * MathF.Cos(angle), height, ring * MathF.Sin(angle));
    }

    /// <summary>The heading at the fraction, in degrees about +Y.</summary>
    public float Yaw(float t) => Turn * t;

    public Quaternion Rotation(float t) => Quaternion.Euler(0f, Yaw(t), 0f);
}
