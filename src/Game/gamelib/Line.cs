/*
 * Stores two end points by value, so changing a copy of the segment leaves the source untouched.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>A segment between two points; the geometry tests use its x and y.</summary>
public struct Line
{
    private Vector3 p1;
    private Vector3 p2;

    public Line(Vector3 p1, Vector3 p2)
    {
        this.p1 = p1;
        this.p2 = p2;
    }

    /// <summary>
    /// Both ends coincide, so the segment-to-segment test in Geometry answers None for it.
    /// </summary>
    public static Line Empty => new(Vector3.Zero, Vector3.Zero);

    public Vector3 P1
    {
        readonly get => p1;
        set => p1 = value;
    }

    public Vector3 P2
    {
        readonly get => p2;
        set => p2 = value;
    }

    /// <summary>
    /// Writes through to the first point's x alone, keeping its y and z.
    /// </summary>
    public float X1
    {
        readonly get => p1.X;
        set => p1.X = value;
    }

    public float Y1
    {
        readonly get => p1.Y;
        set => p1.Y = value;
    }

    public float X2
    {
        readonly get => p2.X;
        set => p2.X = value;
    }

    public float Y2
    {
        readonly get => p2.Y;
        set => p2.Y = value;
    }

    public override readonly string ToString() => $"{p1} - {p2}";
}
