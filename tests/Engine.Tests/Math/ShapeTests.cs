/*
 * Checks the engine's box, plane, ray and rectangle types with small cases whose answers can be
 * worked out by hand. The box tests share UnitBox, which spans -1 to 1 in X and Y and 4 to 6 in Z;
 * the other tests build their shapes locally. Ray cases come from theory tables that pair an
 * origin and direction with the expected hit flag and distance. Those ray distances are compared
 * within a tolerance, the shape properties exactly.
 */
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Math;

public class ShapeTests
{
    private static readonly Bounds UnitBox = new(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));

    /// <summary>
    /// An origin inside the box hits at 0, and a miss also reports 0, so the distance means
    /// something only together with the flag. The diagonal ray meets the box at the edge point (-1,
    /// 0, 4) after 4 units on both X and Z, which is 4 * sqrt(2), written here as 5 * sqrt(2) -
    /// sqrt(2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> BoxRays => new()
    {
        { Vector3.Zero, Vector3.Forward, true, 4f },
        { new Vector3(0.5f, -0.5f, 0f), Vector3.Forward, true, 4f },
        { new Vector3(0f, 0f, 10f), Vector3.Back, true, 4f },
        { Vector3.Zero, Vector3.Back, false, 0f },
        { new Vector3(2f, 0f, 0f), Vector3.Forward, false, 0f },
        { new Vector3(0f, 0f, 5f), Vector3.Right, true, 0f },
        { new Vector3(-5f, 0f, 0f), new Vector3(1f, 0f, 1f), true, 5f * MathF.Sqrt(2f) - MathF.Sqrt(2f) },
        { new Vector3(0f, 5f, 5f), Vector3.Down, true, 4f },
        { new Vector3(0f, 5f, 5f), Vector3.Up, false, 0f },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void Bounds_IntersectRay_HitsAndMisses(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        var ray = new Ray(origin, direction);
        Assert.Equal(hit, UnitBox.IntersectRay(ray, out float d));
        Assert.Equal(hit, UnitBox.IntersectRay(ray));
        Approx.Near(distance, d, 1e-4f);
    }

    [Fact]
    public void Bounds_MinMaxContainsIntersects()
    {
        Bounds b = UnitBox;
        Assert.Equal(new Vector3(-1f, -1f, 4f), b.Min);
        Assert.Equal(new Vector3(1f, 1f, 6f), b.Max);
        Assert.True(b.Contains(new Vector3(1f, 1f, 6f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 5f)));
        // This box begins at X = 1, exactly where UnitBox ends, and touching counts as
        // intersecting. Centred at 2.1 it begins at 1.1 and leaves a gap.
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 5f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2.1f, 0f, 5f), new Vector3(2f, 2f, 2f))));
    }

    [Fact]
    public void Bounds_ExpandGrowsTheSize()
    {
        Bounds b = UnitBox;
        // The amount is added to the whole size, 2 + 2 = 4 per axis, so each face moves out by
        // only 1.
        b.Expand(2f);
        Assert.Equal(new Vector3(4f, 4f, 4f), b.Size);
        Assert.Equal(UnitBox.Center, b.Center);
    }

    [Fact]
    public void Bounds_EncapsulatePointsAndBoxes()
    {
        // A box of zero size still holds its centre, so the origin stays inside after growing and
        // the minimum X remains 0 instead of becoming 2.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2f, -1f, 0f));
        Assert.Equal(new Vector3(0f, -1f, 0f), b.Min);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.Max);
        b.Encapsulate(UnitBox);
        Assert.Equal(new Vector3(-1f, -1f, 0f), b.Min);
        Assert.Equal(new Vector3(2f, 1f, 6f), b.Max);
    }

    [Fact]
    public void Bounds_ClosestPointAndSqrDistance()
    {
        // Each coordinate is clamped to the box: X goes from 3 to 1 and Z from 9 to 6. The offsets
        // 2 and 3 then give 4 + 9 = 13 as the squared distance.
        Assert.Equal(new Vector3(1f, 0f, 6f), UnitBox.ClosestPoint(new Vector3(3f, 0f, 9f)));
        Assert.Equal(13f, UnitBox.SqrDistance(new Vector3(3f, 0f, 9f)));
        Assert.Equal(0f, UnitBox.SqrDistance(UnitBox.Center));
    }

    /// <summary>
    /// The direction (0, 2, 0) still gives 2, not 1, because distances are in world units. A plane
    /// behind the ray reports false with a negative distance, a parallel one false with 0, and an
    /// origin on the plane is a hit at 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> PlaneRays => new()
    {
        // Plane y = 2, normal up.
        { new Vector3(0f, 10f, 0f), Vector3.Down, true, 8f },
        { new Vector3(3f, 0f, 1f), new Vector3(0f, 2f, 0f), true, 2f },
        { new Vector3(0f, 10f, 0f), Vector3.Up, false, -8f },
        { new Vector3(0f, 10f, 0f), Vector3.Right, false, 0f },
        { new Vector3(0f, 2f, 0f), Vector3.Down, true, 0f },
        { Vector3.Zero, new Vector3(1f, 1f, 0f), true, 2f * MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void Plane_Raycast(Vector3 origin, Vector3 direction, bool hit, float enter)
    {
        var plane = new Plane(Vector3.Up, new Vector3(5f, 2f, -7f));
        Assert.Equal(hit, plane.Raycast(new Ray(origin, direction), out float e));
        Approx.Near(enter, e, 1e-4f);
    }

    [Fact]
    public void Plane_DistancesSidesAndClosestPoint()
    {
        // The normal is scaled to unit length but the 4 is kept as given. The signed distance is
        // dot(normal, point) + 4, so the plane lies at Z = -4 and a point at Z = -3 is 1 in front
        // of it.
        var plane = new Plane(new Vector3(0f, 0f, 3f), 4f);
        Assert.Equal(Vector3.Forward, plane.Normal);
        Assert.Equal(1f, plane.GetDistanceToPoint(new Vector3(9f, 9f, -3f)));
        Assert.True(plane.GetSide(new Vector3(0f, 0f, -3f)));
        Assert.False(plane.GetSide(new Vector3(0f, 0f, -5f)));
        Assert.Equal(new Vector3(9f, 9f, -4f), plane.ClosestPointOnPlane(new Vector3(9f, 9f, 1f)));
        // Flipping negates both the normal and the stored distance, so the plane stays in place
        // while its sides swap.
        plane.Flip();
        Assert.Equal(Vector3.Back, plane.Normal);
        Assert.Equal(-1f, plane.GetDistanceToPoint(new Vector3(9f, 9f, -3f)));
    }

    [Fact]
    public void Plane_FromThreePoints()
    {
        // The order of the points sets the facing: (b - a) x (c - a) is Forward x Right, which is
        // Up.
        var plane = new Plane(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 0f));
        Assert.Equal(Vector3.Up, plane.Normal);
        Assert.Equal(0f, plane.GetDistanceToPoint(new Vector3(7f, 1f, -3f)));
    }

    [Fact]
    public void Ray_NormalisesItsDirection()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 10f));
        Assert.Equal(Vector3.Forward, ray.Direction);
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));
        ray.Direction = new Vector3(0f, -4f, 0f);
        Assert.Equal(Vector3.Down, ray.Direction);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void Rect_ContainsIsHalfOpen(float x, float y, bool expected)
    {
        // The lower edges belong to the rectangle and the upper ones do not, so a point on the
        // border between two adjacent rectangles falls in just one of them.
        var rect = new Rect(0f, 0f, 10f, 5f);
        Assert.Equal(expected, rect.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Rect_EdgesCentreAndOverlap()
    {
        Rect r = Rect.MinMaxRect(1f, 2f, 5f, 8f);
        Assert.Equal(new Rect(1f, 2f, 4f, 6f), r);
        Assert.Equal(new Vector2(3f, 5f), r.Center);
        Assert.Equal((1f, 5f, 2f, 8f), (r.XMin, r.XMax, r.YMin, r.YMax));
        Assert.True(r.Overlaps(new Rect(4f, 7f, 5f, 5f)));
        // Sharing only the edge X = 5 is no overlap, unlike Bounds.Intersects, where touching is
        // enough.
        Assert.False(r.Overlaps(new Rect(5f, 2f, 5f, 5f)));
        // Setting the centre moves the rectangle and keeps its 4 by 6 size, so the minimum lands
        // half a size away at (-2, -3).
        r.Center = Vector2.Zero;
        Assert.Equal(new Vector2(-2f, -3f), r.Min);
    }
}
