/*
 * Pins down what Geometry.IntersectionOf answers for points, segments and polygons, and how Line
 * and Polygon give access to their values. A point that touches a segment or an edge is Tangent,
 * something wholly inside a polygon is Containment, and segments that cross or meet end to end are
 * Intersection. Inputs are built by L and P in the z = 0 plane, and no engine host is needed. The
 * tables matter most for their edge cases: shared ends, zero length, collinear pieces and polygons
 * with fewer than three corners.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class GeometryTests
{
    private static Line L(float x1, float y1, float x2, float y2) => new(new Vector3(x1, y1, 0f), new Vector3(x2, y2, 0f));

    private static Vector3 P(float x, float y) => new(x, y, 0f);

    /// <summary>
    /// The array converts implicitly to a Polygon. The first corner isn't repeated at the end; the
    /// edge from (0, 2) back to (0, 0) is implied.
    /// </summary>
    private static readonly Polygon Square = new Vector3[] { P(0, 0), P(2, 0), P(2, 2), P(0, 2) };

    /// <summary>
    /// Lying on the same infinite line is not enough. In the fourth row the lines y = 0 and x = 3
    /// meet at (3, 0), but the first segment stops at x = 1, so the answer is None. A shared end
    /// counts only when both segments have a length.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, Intersection.Intersection)] // an X
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, Intersection.None)] // parallel
    [InlineData(0, 0, 1, 1, 1, 1, 3, 0, Intersection.Intersection)] // end to end
    [InlineData(0, 0, 1, 0, 3, -1, 3, 1, Intersection.None)] // crosses the line beyond the segment
    [InlineData(2, 0, 0, 0, 1, -1, 1, 1, Intersection.Intersection)] // reversed first segment
    [InlineData(0, 0, 2, 0, 1, 1, 1, 3, Intersection.None)] // both ends above
    [InlineData(0, 0, 0, 0, 0, 0, 1, 1, Intersection.None)] // zero length, even with a shared end
    [InlineData(0, 0, 4, 0, 1, 0, 3, 0, Intersection.None)] // collinear overlap is not a crossing
    public void LineAgainstLine(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Intersection expected)
    {
        Assert.Equal(expected, Geometry.IntersectionOf(L(ax, ay, bx, by), L(cx, cy, dx, dy)));
    }

    /// <summary>
    /// The vertical rows have the same x at both ends, so x can't tell inside from beyond and y has
    /// to decide: 2 lies within 0 to 3, 4 does not. The horizontal rows do the same with the axes
    /// swapped.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 2, 2, Intersection.Tangent)]
    [InlineData(1, 1.5f, 0, 0, 2, 2, Intersection.None)]
    [InlineData(3, 3, 0, 0, 2, 2, Intersection.None)] // on the line, past the end
    [InlineData(1, 2, 1, 0, 1, 3, Intersection.Tangent)] // vertical
    [InlineData(1, 4, 1, 0, 1, 3, Intersection.None)]
    [InlineData(1, 0, 0, 0, 2, 0, Intersection.Tangent)] // horizontal
    [InlineData(5, 0, 0, 0, 2, 0, Intersection.None)] // horizontal, beyond the end
    public void PointAgainstLine(float px, float py, float x1, float y1, float x2, float y2, Intersection expected)
    {
        Assert.Equal(expected, Geometry.IntersectionOf(P(px, py), L(x1, y1, x2, y2)));
    }

    /// <summary>
    /// Corners belong to the border and give Tangent. The point (1.9, 0.1) is only 0.1 away from
    /// two edges and must still count as inside, which limits how generous a tolerance may be.
    /// </summary>
    [Theory]
    [InlineData(0, 0, Intersection.Tangent)]
    [InlineData(2, 2, Intersection.Tangent)]
    [InlineData(1, 1, Intersection.Containment)]
    [InlineData(1.9f, 0.1f, Intersection.Containment)]
    [InlineData(3, 1, Intersection.None)]
    [InlineData(-1, 1, Intersection.None)]
    [InlineData(1, 2.5f, Intersection.None)]
    public void PointAgainstSquare(float x, float y, Intersection expected)
    {
        Assert.Equal(expected, Geometry.IntersectionOf(P(x, y), Square));
    }

    [Fact]
    public void PointAgainstConcavePolygonAndSmallPolygons()
    {
        // A U shape whose notch spans x 1 to 2 above y = 1. The three points at y = 2 fall in the
        // left arm, the notch and the right arm; a bounding-box test would call them all inside.
        Polygon u = new Vector3[] { P(0, 0), P(3, 0), P(3, 3), P(2, 3), P(2, 1), P(1, 1), P(1, 3), P(0, 3) };
        Assert.Equal(Intersection.Containment, Geometry.IntersectionOf(P(0.5f, 2f), u));
        Assert.Equal(Intersection.None, Geometry.IntersectionOf(P(1.5f, 2f), u)); // in the notch
        Assert.Equal(Intersection.Containment, Geometry.IntersectionOf(P(2.5f, 2f), u));

        // Below three corners there is no area, so the polygon falls back to simpler shapes: empty
        // touches nothing, one corner matches only an equal point, and two corners behave as a
        // segment.
        Assert.Equal(Intersection.None, Geometry.IntersectionOf(P(0, 0), new Polygon([])));
        Assert.Equal(Intersection.Tangent, Geometry.IntersectionOf(P(1, 2), new Polygon([P(1, 2)])));
        Assert.Equal(Intersection.None, Geometry.IntersectionOf(P(1, 3), new Polygon([P(1, 2)])));
        Assert.Equal(Intersection.Tangent, Geometry.IntersectionOf(P(1, 1), new Polygon([P(0, 0), P(2, 2)])));
        Assert.Equal(Intersection.None, Geometry.IntersectionOf(P(1, 0), new Polygon([P(0, 0), P(2, 2)])));
    }

    /// <summary>
    /// Containment needs the whole segment inside; one end is not enough. From (1, 1) to (5, 1) it
    /// leaves through the right edge at (2, 1), so the answer is Intersection.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 3, 1, Intersection.Intersection)] // through
    [InlineData(1, 1, 5, 1, Intersection.Intersection)] // from inside out
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, Intersection.Containment)] // wholly inside
    [InlineData(3, 3, 4, 4, Intersection.None)] // outside
    [InlineData(0, 0, -1, -1, Intersection.Intersection)] // starts on a corner: shares an edge's end
    public void LineAgainstSquare(float x1, float y1, float x2, float y2, Intersection expected)
    {
        Assert.Equal(expected, Geometry.IntersectionOf(L(x1, y1, x2, y2), Square));
    }

    [Fact]
    public void LineAgainstDegeneratePolygons()
    {
        Assert.Equal(Intersection.None, Geometry.IntersectionOf(L(0, 0, 1, 1), new Polygon([])));
        // A single corner is treated as a point against the line: (1, 1) lies on the segment and
        // gives Tangent, while (1, 0) in the next check lies off it.
        Assert.Equal(Intersection.Tangent, Geometry.IntersectionOf(L(0, 0, 2, 2), new Polygon([P(1, 1)])));
        Assert.Equal(Intersection.None, Geometry.IntersectionOf(L(0, 0, 2, 2), new Polygon([P(1, 0)])));
    }

    [Fact]
    public void LineAndPolygonValueAccess()
    {
        var line = Line.Empty;
        // X1 writes through to P1 and Y2 to P2; the other coordinates keep the zeros that
        // Line.Empty started with.
        line.X1 = 1f;
        line.Y2 = 2f;
        Assert.Equal(new Vector3(1f, 0f, 0f), line.P1);
        Assert.Equal(new Vector3(0f, 2f, 0f), line.P2);

        Polygon polygon = new Vector3[3];
        // The corner written through the indexer has to show up in the array converted back, and
        // the untouched ones read as zero vectors.
        polygon[1] = P(4, 5);
        Vector3[] back = polygon;
        Assert.Equal(3, polygon.Length);
        Assert.Equal(P(4, 5), back[1]);
        Assert.Equal([Vector3.Zero, P(4, 5), Vector3.Zero], polygon.ToList());
        // A default value runs no constructor, so Length has to cope with fields that were never
        // set.
        Assert.Equal(0, default(Polygon).Length);
    }
}
