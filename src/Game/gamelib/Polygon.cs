/*
 * Wraps a corner array without copying it, so the polygon, its struct copies and the source array
 * share elements, and a corner set through one shows in the others.
 */
using System.Collections;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Corners in order; the geometry tests use their x and y.</summary>
public struct Polygon : IEnumerable<Vector3>
{
    private Vector3[] points;

    public Polygon(Vector3[] points)
    {
        this.points = points ?? [];
    }

    public Vector3[] Points
    {
        // A default Polygon never runs the constructor and holds null; the fallback gives it
        // length 0.
        readonly get => points ?? [];
        set => points = value ?? [];
    }

    public readonly int Length => Points.Length;

    public Vector3 this[int index]
    {
        readonly get => Points[index];
        set => Points[index] = value;
    }

    public static implicit operator Polygon(Vector3[] points) => new(points);

    public static implicit operator Vector3[](Polygon polygon) => polygon.Points;

    public readonly IEnumerator<Vector3> GetEnumerator() => ((IEnumerable<Vector3>)Points).GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
