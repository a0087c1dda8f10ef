/*
 * Checks the ellipse geometry of `Ellipse`, which is built from a centre, two axis vectors, a
 * centre-to-focal distance and a semi-major axis. Most tests start from `Standard`, a 3-4-5
 * ellipse whose results can be worked out by hand, and query points and angles in the ellipse's
 * local 2D space. Others build their own instance to cover scaled axes, rejected input and
 * drawing. Error output is read through a `LogCapture` that must exist before the ellipse is
 * constructed, because the constructor does the validation.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class EllipseTests
{
    /// <summary>
    /// Absolute tolerance for values that pass through a square root or division; inputs handed
    /// back unchanged are compared exactly.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Focal distance 3 and semi-major axis 5 give a semi-minor axis of sqrt(25 - 9) = 4 and an
    /// eccentricity of 3 / 5 = 0.6. With unit axes, local and world lengths agree, and the expected
    /// numbers in the tests below depend on that.
    /// </summary>
    private static Ellipse Standard() => new(Vector3.Zero, Vector3.Right, Vector3.Up, 3f, 5f);

    [Fact]
    public void UnitAxesFocalThreeAndMajorFiveGiveTheThreeFourFiveEllipse()
    {
        var ellipse = Standard();
        Assert.Equal(0.6f, ellipse.GetEccentricity(), Tolerance);
        Assert.Equal(4f, ellipse.GetSemiMinorAxis(), Tolerance);
        Assert.Equal(5f, ellipse.GetSemiMajorAxis());
        Assert.Equal(new Vector3(-3f, 0f, 0f), ellipse.GetFocalPointOne());
        Assert.Equal(new Vector3(3f, 0f, 0f), ellipse.GetFocalPointTwo());
    }

    [Fact]
    public void AxesSetTheLocalUnits()
    {
        using var log = new LogCapture();
        var centre = new Vector3(1f, 2f, 3f);
        var ellipse = new Ellipse(centre, new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 0.5f), 3f, 5f);
        // The focal points lie 3 world units out, which is 1.5 local units along a 2-unit X axis.
        Assert.Equal(0.3f, ellipse.GetEccentricity(), Tolerance);
        Approx.Near(new Vector2(1.5f, 0f), ellipse.TransformToLocalSpace(ellipse.GetFocalPointTwo()), Approx.Fine);
        // A local coordinate is the world offset divided by the axis length: 2 / 2 = 1 along X and
        // 2 / 0.5 = 4 along the second axis, which here points along world Z. The next check runs
        // the same pair backwards.
        Approx.Near(new Vector2(1f, 4f), ellipse.TransformToLocalSpace(centre + new Vector3(2f, 0f, 2f)), Approx.Fine);
        Approx.Near(centre + new Vector3(2f, 0f, 2f), ellipse.TransformToWorldSpace(new Vector2(1f, 4f)), Approx.Fine);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The rows follow from x²/25 + y²/16 compared with 1. The point (3.6, 2.9) gives 0.518 + 0.526
    /// = 1.044 and is outside although both coordinates are below their semi-axes, so a
    /// bounding-box test would fail here; (3, 2.4) gives 0.36 + 0.36 = 0.72 and is inside.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0f, true)]
    [InlineData(0f, 3.9f, true)]
    [InlineData(0f, 4.1f, false)]
    [InlineData(3.6f, 2.9f, false)]
    [InlineData(3f, 2.4f, true)]
    public void IsPointInside(float x, float y, bool inside) =>
        Assert.Equal(inside, Standard().IsPointInside(new Vector2(x, y)));

    /// <summary>
    /// Angles are in degrees, counter-clockwise from the local X axis, and quarter turns land on
    /// the four vertices.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(90f, 0f, 4f)]
    [InlineData(180f, -5f, 0f)]
    [InlineData(270f, 0f, -4f)]
    public void PointsAtAnglesFromTheCentre(float angle, float x, float y) =>
        Approx.Near(new Vector2(x, y), Standard().GetPointAtAngleFromCenter(angle), Approx.Fine);

    [Theory]
    [InlineData(0f, 5f, 0f, 5f, 0f)] // from focal two toward the near vertex
    [InlineData(90f, 3f, 3.2f, -3f, 3.2f)] // the semi-latus rectum: b² / a = 3.2
    [InlineData(180f, -5f, 0f, -5f, 0f)]
    public void PointsAtAnglesFromEitherFocalPoint(float angle, float x2, float y2, float x1, float y1)
    {
        var ellipse = Standard();
        Approx.Near(new Vector2(x2, y2), ellipse.GetPointAtAngleFromFocalTwo(angle), Approx.Fine);
        Approx.Near(new Vector2(x1, y1), ellipse.GetPointAtAngleFromFocalOne(angle), Approx.Fine);
    }

    /// <summary>
    /// Results are signed degrees: a point below the X axis gives a negative angle, as (3, -4) does
    /// with -53.13, and the negative X axis gives 180 rather than -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 90f)]
    [InlineData(-5f, 0f, 180f)]
    [InlineData(3f, -4f, -53.1301f)]
    public void AnglesFromTheCentre(float x, float y, float degrees) =>
        Assert.Equal(degrees, Standard().GetAngleFromCenter(new Vector2(x, y)), 3);

    [Fact]
    public void AnglesFromTheFocalPointsUseThemAsReference()
    {
        var ellipse = Standard();
        // The point (3, 3.2) is straight above focal point two at (3, 0), hence 90; measured from
        // the centre it would be about 46.8.
        Assert.Equal(90f, ellipse.GetAngleFromFocalTwo(new Vector2(3f, 3.2f)), 3);
        Assert.Equal(0f, ellipse.GetAngleFromFocalOne(new Vector2(5f, 0f)), 3);
        // The sign follows the point's own y, not the direction's.
        Assert.Equal(-135f, ellipse.GetAngleFromPoint(new Vector2(0f, -1f), new Vector2(1f, 0f)), 3);
    }

    /// <summary>
    /// Snapping scales the point along its ray from the centre until x²/25 + y²/16 is 1, so (0, 1)
    /// goes to (0, 4) and (-2, 0) to (-5, 0). This is not the nearest outline point. The rows cover
    /// points inside and outside, because both must move along the same ray.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 7f)]
    [InlineData(3f, -3f)] // below the axis: the intersection on the point's side
    [InlineData(-2f, 0f)] // on the axis
    public void SnapPointToEllipseLandsOnTheOutlineAlongTheCentreLine(float x, float y)
    {
        var ellipse = Standard();
        var snapped = ellipse.SnapPointToEllipse(new Vector2(x, y));
        float value = snapped.X * snapped.X / 25f + snapped.Y * snapped.Y / 16f;
        Assert.Equal(1f, value, Tolerance);
        // The cross product below is also zero for the opposite intersection, so the positive dot
        // product is what rules that one out.
        Assert.True(Vector2.Dot(snapped, new Vector2(x, y)) > 0f, "same side of the centre");
        Assert.Equal(0f, VectorTools.Cross(snapped, new Vector2(x, y)), 3);
    }

    [Fact]
    public void InvalidValuesAssertInOrderAndLeaveNoNaN()
    {
        using var log = new LogCapture();
        // -2 is negative and also smaller than -1, so one construction triggers both semi-major
        // messages along with the focal distance and axis ones.
        var ellipse = new Ellipse(Vector3.Zero, Vector3.Zero, Vector3.Zero, -1f, -2f);
        Assert.Equal(
        [
            "FocalToCenterDistance must be >= 0.",
            "Semi-major axis must be >= 0.",
            "Semi-major axis must be longer than center to focal distance.",
            "X axis is null vector!",
            "Y axis is null vector!",
        ], log.Errors.Select(e => e.Text));
        Assert.False(float.IsNaN(ellipse.GetEccentricity()));
        Assert.False(float.IsNaN(ellipse.GetSemiMinorAxis()));

        // A focal distance of 6 exceeds the semi-major axis of 5, so 25 - 36 is negative; the
        // semi-minor axis must come out as 0 instead of the NaN a plain square root would give.
        var flat = new Ellipse(Vector3.Zero, Vector3.Right, Vector3.Up, 6f, 5f);
        Assert.Equal(0f, flat.GetSemiMinorAxis());
    }

    [Fact]
    public void DebugDrawTracesTheOutlineAndMarksBothFocalPoints()
    {
        using var host = ToolsHost.Start();
        var debugLines = new List<(Vector3 From, Vector3 To)>();
        var markerLines = new List<Vector3>();
        DebugTools.DebugLineDrawn = (a, b, _) => debugLines.Add((a, b));
        // Storing midpoints lets the test find a marker by its centre, whatever the length and
        // direction of the line that crosses it.
        DebugTools.OverlayLineDrawn = (a, b, _) => markerLines.Add((a + b) / 2f);
        var ellipse = new Ellipse(new Vector3(0f, 0f, 10f), Vector3.Right, Vector3.Up, 3f, 5f);

        ellipse.DebugDraw(4, Color.Red);

        Assert.Equal(4, debugLines.Count);
        Approx.Near(new Vector3(5f, 0f, 10f), debugLines[0].From, Approx.Fine);
        Approx.Near(new Vector3(0f, 4f, 10f), debugLines[0].To, Approx.Fine);
        // The last segment has to end where the first began, otherwise the outline would stay
        // open.
        Approx.Near(debugLines[0].From, debugLines[3].To, Approx.Fine);
        Assert.Equal(14, markerLines.Count); // seven lines per marker
        Assert.Contains(markerLines, m => Vector3.Distance(m, new Vector3(-3f, 0f, 10f)) < Tolerance);
        Assert.Contains(markerLines, m => Vector3.Distance(m, new Vector3(3f, 0f, 10f)) < Tolerance);
    }
}
