using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Classifies points, segments and polygons against each other in the x-y plane.</summary>
public static class Geometry
{
    /// <summary>Two segments: crossing or sharing an end point gives <see cref="Intersection.Intersection"/>.</summary>
    public static Intersection IntersectionOf(Line line1, Line line2)
    {
        if (IsZeroLength(line1) || IsZeroLength(line2))
            return Intersection.None;
        if (line1.P1 == line2.P1 || line1.P1 == line2.P2 || line1.P2 == line2.P1 || line1.P2 == line2.P2)
            return Intersection.Intersection;

        // Lay line1 on +X from the origin and see where line2 crosses the axis.
        float dx = line1.X2 - line1.X1;
        float dy = line1.Y2 - line1.Y1;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        float c = dx / length;
        float s = dy / length;

        float ax = line2.X1 - line1.X1;
        float ay = line2.Y1 - line1.Y1;
        float bx = line2.X2 - line1.X1;
        float by = line2.Y2 - line1.Y1;
        float x1 = c * ax + s * ay;
        float y1 = c * ay - s * ax;
        float x2 = c * bx + s * by;
        float y2 = c * by - s * bx;

        if ((y1 < 0f && y2 < 0f) || (y1 >= 0f && y2 >= 0f))
            return Intersection.None;
        float crossing = x2 + (x1 - x2) * y2 / (y2 - y1);
        return crossing >= 0f && crossing <= length ? Intersection.Intersection : Intersection.None;
    }

    /// <summary><see cref="Intersection.Tangent"/> when the point lies on the segment.</summary>
    public static Intersection IntersectionOf(Vector3 point, Line line) =>
        IsOnSegment(point, line) ? Intersection.Tangent : Intersection.None;

    /// <summary>A corner gives <see cref="Intersection.Tangent"/>, the inside <see cref="Intersection.Containment"/>.</summary>
    public static Intersection IntersectionOf(Vector3 point, Polygon polygon)
    {
        int count = polygon.Length;
        if (count == 0)
            return Intersection.None;
        if (count == 1)
        {
            var corner = polygon[0];
            return corner.X == point.X && corner.Y == point.Y ? Intersection.Tangent : Intersection.None;
        }
        if (count == 2)
            return IntersectionOf(point, new Line(polygon[0], polygon[1]));
        if (point == polygon[0])
            return Intersection.Tangent;

        int crossings = 0;
        for (int i = 1; i <= count; i++)
        {
            var a = polygon[i - 1];
            var b = polygon[i % count];
            if (point == b)
                return Intersection.Tangent;
            if (a.Y != b.Y
                && MathF.Min(a.Y, b.Y) < point.Y && point.Y <= MathF.Max(a.Y, b.Y)
                && point.X <= MathF.Max(a.X, b.X)
                && (point.X <= a.X + (point.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y) || a.X == b.X))
            {
                crossings++;
            }
        }
        return crossings % 2 == 1 ? Intersection.Containment : Intersection.None;
    }

    /// <summary>Crossing an edge gives <see cref="Intersection.Intersection"/>; otherwise the line's first point decides.</summary>
    public static Intersection IntersectionOf(Line line, Polygon polygon)
    {
        int count = polygon.Length;
        if (count == 0)
            return Intersection.None;
        if (count == 1)
            return IntersectionOf(polygon[0], line);
        for (int i = 0; i < count; i++)
        {
            var edge = new Line(polygon[i], polygon[(i + 1) % count]);
            if (IntersectionOf(line, edge) == Intersection.Intersection)
                return Intersection.Intersection;
        }
        return IntersectionOf(line.P1, polygon);
    }

    private static bool IsZeroLength(Line line) => line.X1 == line.X2 && line.Y1 == line.Y2;

    private static bool IsOnSegment(Vector3 point, Line line)
    {
        // The x range matters only for horizontal segments: elsewhere the y range already bounds the point.
        bool within = MathF.Min(line.Y1, line.Y2) <= point.Y && point.Y <= MathF.Max(line.Y1, line.Y2)
            && MathF.Min(line.X1, line.X2) <= point.X && point.X <= MathF.Max(line.X1, line.X2);
        if (!within)
            return false;
        if (line.X1 == line.X2)
            return point.X == line.X1;
        float slope = (line.Y2 - line.Y1) / (line.X2 - line.X1);
        return line.Y1 - point.Y == slope * (line.X1 - point.X);
    }
}
