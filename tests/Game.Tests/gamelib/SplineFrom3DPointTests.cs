/*
 * Checks splines built from a start point, optional inner points and an end point.
 * UpdateSplineData turns these controls into a polyline (CurvePoint), and lengths, positions,
 * nearest points and plane crossings are answered from that polyline, so changed controls count
 * only after a rebuild. Points are stored in the spline's own space, while nearest-point queries,
 * plane queries and drawing work in world space. Nearest and plane searches carry their best
 * result from call to call, which lets one search run over several splines. The last cases cover a
 * spline fed with appended points and the component that rebuilds and draws it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class SplineFrom3DPointTests
{
    /// <summary>
    /// Sets all controls and the slice count before the rebuild, because the polyline is computed
    /// from them at that moment. Zero slides give a polyline of just the control nodes, which keeps
    /// expected lengths easy to work out.
    /// </summary>
    internal static SplineFrom3DPoint MakeSpline(string name, Vector3 start, Vector3 end, int slides = 5, Transform? parent = null, params Vector3[] inner)
    {
        var spline = ToolsHost.Object(name, parent).AddComponent<SplineFrom3DPoint>();
        spline.StartPoint = start;
        spline.EndPoint = end;
        spline.DataPoint = inner.ToList();
        spline.Slides = slides;
        spline.UpdateSplineData();
        return spline;
    }

    [Fact]
    public void TwoControlPointsAndFiveSlicesGiveSevenPointsFromStartToEnd()
    {
        using var host = ToolsHost.Start();
        var start = new Vector3(0.1f, -2.3f, 7.7f);
        var end = new Vector3(13.3f, 0.7f, -1.9f);
        var spline = MakeSpline("S", start, end, 5);

        // One segment with 5 inserted points gives 5 + 2 = 7, the last at index 6.
        Assert.Equal(7, spline.CurvePoint.Count);
        Assert.Equal(start, spline.CurvePoint[0]);
        Assert.Equal(end, spline.CurvePoint[6]);
    }

    /// <summary>
    /// Each segment adds slides + 1 points after the first node. For 3 slides and 3 inner points
    /// there are 5 nodes and 4 segments, so 1 + 4 * 4 = 17 points, with node i at index 4 * i.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    public void PolylineHoldsEveryControlNodeExactly(int slides, int innerCount)
    {
        using var host = ToolsHost.Start();
        var inner = Enumerable.Range(1, innerCount).Select(i => new Vector3(i * 3.3f, i % 2 * 1.7f, i * i * 0.9f)).ToArray();
        var start = new Vector3(-1.1f, 0.3f, 0.2f);
        var end = new Vector3(17.9f, -4.1f, 25.3f);
        var spline = MakeSpline("S", start, end, slides, null, inner);

        var nodes = new[] { start }.Concat(inner).Append(end).ToArray();
        Assert.Equal(1 + (nodes.Length - 1) * (slides + 1), spline.CurvePoint.Count);
        for (int i = 0; i < nodes.Length; i++)
            Assert.Equal(nodes[i], spline.CurvePoint[i * (slides + 1)]);
        if (slides == 0)
            Assert.Equal(nodes, spline.CurvePoint);
    }

    [Fact]
    public void MidSegmentPointsFollowTheCatmullRomWeights()
    {
        using var host = ToolsHost.Start();
        // Straight line: end nodes stand in for their missing neighbours, so t = 0.5 lands at the middle.
        var line = MakeSpline("Line", Vector3.Zero, new Vector3(10, 0, 0), 1);
        Assert.Equal(new Vector3(5, 0, 0), line.CurvePoint[1]);

        // A corner: at t = 0.5 the weights are (-1/16, 9/16, 9/16, -1/16).
        var corner = MakeSpline("Corner", Vector3.Zero, new Vector3(10, 0, 10), 1, null, new Vector3(0, 0, 10));
        // First segment: the start also serves as its own missing neighbour, leaving 9/16 of (0,
        // 0, 10) minus 1/16 of (10, 0, 10), which is (-0.625, 0, 5). The curve swings out on the
        // far side of the corner.
        Assert.Equal(new Vector3(-0.625f, 0f, 5f), corner.CurvePoint[1]);
        // Index 2 is the corner itself, so 3 is the middle of the second segment, where the end
        // node is used twice: z = 9/16 * 20 - 10/16 = 10.625.
        Assert.Equal(new Vector3(5f, 0f, 10.625f), corner.CurvePoint[3]);
    }

    [Fact]
    public void LengthIsTheSumOfTheSegments()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 12), 0, null, new Vector3(0, 0, 4));
        Assert.Equal(12f, spline.GetMaxSplineDistance());
        // The argument is the index of a polyline point, not a distance: the segments are 4 and 8
        // long, and an index of 0 or less gives 0.
        Assert.Equal(4f, spline.GetDistanceFromStart(1));
        Assert.Equal(12f, spline.GetDistanceFromStart(2));
        Assert.Equal(0f, spline.GetDistanceFromStart(0));
        Assert.Equal(0f, spline.GetDistanceFromStart(-3));
    }

    [Fact]
    public void DistanceFromStartBeyondThePolylineLogsAndGivesZero()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 12), 0);
        // Two points have indices 0 and 1, so 2 is the first one out of range. The returned 0
        // looks like the start; only the logged error tells them apart.
        Assert.Equal(0f, spline.GetDistanceFromStart(2));
        Assert.Equal("Error in GetDistanceFromStart function", Assert.Single(host.Log.Errors).Text);
    }

    /// <summary>
    /// The two ends behave differently: beyond the length the position stops at the far end (25
    /// gives 10), but a negative distance runs on backwards past the start (-2 gives -2). With the
    /// reverse flag the distance is measured from the end, so 3 gives 10 - 3 = 7.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(3f, false, 3f)]
    [InlineData(5f, false, 5f)]
    [InlineData(9.5f, false, 9.5f)]
    [InlineData(10f, false, 10f)]
    [InlineData(25f, false, 10f)]
    [InlineData(-2f, false, -2f)]
    [InlineData(0f, true, 10f)]
    [InlineData(3f, true, 7f)]
    [InlineData(10f, true, 0f)]
    [InlineData(99f, true, 0f)]
    public void PositionAtADistanceWalksThePolyline(float distance, bool reverse, float expectedZ)
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 10), 0, null, new Vector3(0, 0, 5));
        Assert.Equal(new Vector3(0, 0, expectedZ), spline.GetSplinePosition(distance, reverse));
    }

    [Fact]
    public void PositionAroundACornerStaysOnTheSegments()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(4, 0, 3), 0, null, new Vector3(0, 0, 3));
        // The legs are 3 and 4 long. Distance 4 is 1 past the corner; 5 from the end is 7 - 5 = 2
        // from the start, on the first leg.
        Approx.Near(new Vector3(1, 0, 3), spline.GetSplinePosition(4f), Approx.Fine);
        Approx.Near(new Vector3(0, 0, 2), spline.GetSplinePosition(5f, true), Approx.Fine);
    }

    [Fact]
    public void ZeroLengthSegmentsAreSteppedOver()
    {
        using var host = ToolsHost.Start();
        // The first segment and the one between the two equal inner points have no length, so they
        // offer no direction and nothing to divide by.
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 6), 0, null, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 3));
        Assert.Equal(6f, spline.GetMaxSplineDistance());
        Assert.Equal(new Vector3(0, 0, 4), spline.GetSplinePosition(4f));
        Assert.Equal(new Vector3(0, 0, 3), spline.GetSplinePosition(3f));
        // Running back past the start needs a direction, which has to come from the first segment
        // that has a length.
        Assert.Equal(new Vector3(0, 0, -1), spline.GetSplinePosition(-1f));
    }

    [Fact]
    public void AnEmptyPolylineAnswersWithItsEnds()
    {
        using var host = ToolsHost.Start();
        // UpdateSplineData is not called, so the polyline is empty. Positions then fall back to
        // EndPoint, or StartPoint in reverse, whatever the distance, and both searches report no
        // hit.
        var spline = ToolsHost.Object("Empty").AddComponent<SplineFrom3DPoint>();
        spline.StartPoint = new Vector3(1, 0, 0);
        spline.EndPoint = new Vector3(2, 0, 0);
        float minDist = float.MaxValue;
        var nearest = new Vector3(7, 7, 7);

        Assert.Equal(0f, spline.GetMaxSplineDistance());
        Assert.Equal(new Vector3(2, 0, 0), spline.GetSplinePosition(0.5f));
        Assert.Equal(new Vector3(1, 0, 0), spline.GetSplinePosition(0.5f, true));
        Assert.Equal(-1f, spline.CompareDistanceOfNearestPosition(Vector3.Zero, ref minDist, ref nearest));
        Assert.False(spline.GetIntersectionSplinePlane(Vector3.Zero, Vector3.Right, new SplineRequestInfo()));
    }

    [Fact]
    public void NearestPositionWorksInTheSplinesSpaceAndOnlyImproves()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 10), 0);
        spline.Transform.Position = new Vector3(100, 0, 0);
        spline.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        // Local +Z is world +X here: the spline runs from (100, 0, 0) to (110, 0, 0).

        float minDist = float.MaxValue;
        // The caller passes in the best distance so far; float.MaxValue opens the search so that
        // any point counts as nearer.
        var nearest = Vector3.Zero;
        float along = spline.CompareDistanceOfNearestPosition(new Vector3(104, 0, 3), ref minDist, ref nearest);
        Assert.Equal(4f, along, 4);
        Assert.Equal(3f, minDist, 4);
        Approx.Near(new Vector3(104, 0, 0), nearest, Approx.Fine);

        // The spline is 3 away and the caller already has 1, so the answer is -1 and both ref
        // values stay untouched. Callers must test for -1 before using the result.
        float tighter = 1f;
        var untouched = new Vector3(-5, -5, -5);
        Assert.Equal(-1f, spline.CompareDistanceOfNearestPosition(new Vector3(104, 0, 3), ref tighter, ref untouched));
        Assert.Equal(1f, tighter);
        Assert.Equal(new Vector3(-5, -5, -5), untouched);
    }

    [Fact]
    public void NearestPositionMeasuresAlongTheCurveAsLastRebuilt()
    {
        using var host = ToolsHost.Start();
        // Segments of 10, 10 and 10, then rebuilt with as many points as segments of 20, 10 and 20.
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 30), 0, null, new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        float minDist = float.MaxValue;
        var nearest = Vector3.Zero;
        Assert.Equal(25f, spline.CompareDistanceOfNearestPosition(new Vector3(1, 0, 25), ref minDist, ref nearest), 4);

        // The rebuild keeps four points but changes the segment lengths. Lengths remembered from
        // before and renewed only on a new point count would give a wrong distance; the right one
        // is 20 + 10 + 15 = 45.
        spline.StartPoint = new Vector3(0, 0, -20);
        spline.DataPoint = [Vector3.Zero, new Vector3(0, 0, 10)];
        spline.UpdateSplineData();
        // Opens the search again, since the minimum of 1 from the first query would otherwise
        // carry over.
        minDist = float.MaxValue;
        Assert.Equal(45f, spline.CompareDistanceOfNearestPosition(new Vector3(1, 0, 25), ref minDist, ref nearest), 4);
        Assert.Equal(1f, minDist, 4);
        Approx.Near(new Vector3(0, 0, 25), nearest, Approx.Fine);
    }

    [Fact]
    public void NearestPositionThreadsOneMinimumThroughSeveralSplines()
    {
        using var host = ToolsHost.Start();
        var first = MakeSpline("A", Vector3.Zero, new Vector3(0, 0, 10), 0);
        var second = MakeSpline("B", new Vector3(5, 0, 0), new Vector3(5, 0, 10), 0);
        float minDist = float.MaxValue;
        var nearest = Vector3.Zero;
        var query = new Vector3(4, 0, 7);

        // The first spline is 4 away and the second 1, so each improves the shared minimum in
        // turn. Asking the first again finds nothing better, and the nearest point stays on the
        // second.
        Assert.Equal(7f, first.CompareDistanceOfNearestPosition(query, ref minDist, ref nearest), 4);
        Assert.Equal(7f, second.CompareDistanceOfNearestPosition(query, ref minDist, ref nearest), 4);
        Assert.Equal(1f, minDist, 4);
        Assert.Equal(-1f, first.CompareDistanceOfNearestPosition(query, ref minDist, ref nearest));
        Approx.Near(new Vector3(5, 0, 7), nearest, Approx.Fine);
    }

    [Fact]
    public void PlaneCrossingKeepsTheNearestCrossingOverSplines()
    {
        using var host = ToolsHost.Start();
        var near = MakeSpline("Near", new Vector3(0, 0, 0), new Vector3(0, 0, 10), 0);
        var far = MakeSpline("Far", new Vector3(6, 0, 0), new Vector3(6, 0, 10), 0);
        var request = new SplineRequestInfo();

        // Plane z = 4 through the query point (1, 0, 4).
        Assert.True(far.GetIntersectionSplinePlane(new Vector3(1, 0, 4), Vector3.Forward, request));
        Assert.Same(far, request.Spline);
        // MinimalDistance holds the squared distance from the query point to the crossing: (6 -
        // 1)² = 25, then 1 for the near spline. The nearest-point search above uses the plain
        // distance, so the two values must not be compared.
        Assert.Equal(25f, request.MinimalDistance, 3);
        Assert.True(near.GetIntersectionSplinePlane(new Vector3(1, 0, 4), Vector3.Forward, request));
        Assert.Same(near, request.Spline);
        Assert.Equal(1f, request.MinimalDistance, 3);
        Assert.Equal(4f, request.DistanceOnSpline, 3);
        // The request still holds 1, so a crossing at 25 is refused and the request keeps the near
        // spline.
        Assert.False(far.GetIntersectionSplinePlane(new Vector3(1, 0, 4), Vector3.Forward, request));

        // A request must be cleared before an unrelated search, or its old minimum would hide
        // farther crossings.
        request.Reinit();
        Assert.Equal(float.MaxValue, request.MinimalDistance);
        Assert.Null(request.Spline);
        Assert.Equal(0f, request.DistanceOnSpline);
    }

    [Fact]
    public void SegmentsInOrParallelToThePlaneNeverCross()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("Flat", Vector3.Zero, new Vector3(0, 0, 10), 0);
        var request = new SplineRequestInfo();
        // The spline lies in the plane y = 0 here and runs 2 below the plane in the next call.
        // Neither has a single crossing point, so the request stays empty.
        Assert.False(spline.GetIntersectionSplinePlane(new Vector3(0, 0, 3), Vector3.Up, request));
        Assert.False(spline.GetIntersectionSplinePlane(new Vector3(0, 2, 3), Vector3.Up, request));
        Assert.Null(request.Spline);
    }

    [Fact]
    public void PlaneCrossingWithoutARequestLogs()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 10), 0);
        // A null request is reported as an error and answered with false instead of an exception.
        Assert.False(spline.GetIntersectionSplinePlane(Vector3.Zero, Vector3.Forward, null));
        Assert.Equal("GetIntersectionSplinePlaneInternal - Error splineRequestInfo is null", Assert.Single(host.Log.Errors).Text);
    }

    /// <summary>
    /// In the rows with a lane, the lane is the position of the lowest lane bit minus 2: 16 is bit
    /// 4 and gives 2, 256 is bit 8 and gives 6. Bits 1 and 512 do not count as lanes, and without
    /// any lane bit the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(16 | 64, 2)]
    [InlineData(8, 1)]
    [InlineData(256 | 1, 6)]
    [InlineData(1 | 512, -1)]
    [InlineData(0, -1)]
    public void LaneIsTheLowestLaneBit(int mask, int lane)
    {
        using var host = ToolsHost.Start();
        var spline = ToolsHost.Object("S").AddComponent<SplineFrom3DPoint>();
        spline.SplineTypeMask = mask;
        Assert.Equal(lane, spline.GetSplineLane());
        spline.FixDataEditorOnly();
        // The call copies the mask into the second field unchanged, including bits that name no
        // lane.
        Assert.Equal(mask, spline.NEWSplineTypeMask);
    }

    [Fact]
    public void ControlPointsAreAddressedByIndex()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", new Vector3(1, 0, 0), new Vector3(9, 0, 0), 2, null, new Vector3(4, 0, 0), new Vector3(6, 0, 0));
        var point = new Vector3(-7, -7, -7);

        // Index -1 stands for the start point, -2 for the end point, and 0 upward for the inner
        // points. Other indices return false and leave the ref argument as it was.
        Assert.True(spline.GetSplineDataPoint(-1, ref point));
        Assert.Equal(new Vector3(1, 0, 0), point);
        Assert.True(spline.GetSplineDataPoint(1, ref point));
        Assert.Equal(new Vector3(6, 0, 0), point);
        Assert.False(spline.GetSplineDataPoint(2, ref point));
        Assert.False(spline.GetSplineDataPoint(-3, ref point));
        Assert.Equal(new Vector3(6, 0, 0), point);

        Assert.Equal(new Vector3(9, 0, 0), spline.GetSplineDataPoint(-2));
        // The bool overload has just refused two indices without logging. The overload that
        // returns the point has no other way to signal a bad index, so it logs and gives zero.
        Assert.Empty(host.Log.Errors);
        Assert.Equal(Vector3.Zero, spline.GetSplineDataPoint(5));
        Assert.Equal("Invalid index when calling GetSplineDataPoint - please use bool GetSplineDataPoint(int index, ref Vector3 nextPoint) ins",
            Assert.Single(host.Log.Errors).Text);
    }

    [Fact]
    public void UpdateDataPointMovesOnePointAndRebuilds()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 10), 0, null, new Vector3(0, 0, 5));
        // Asks for the length before the change as well, so a length kept from this call would
        // show up as 10 instead of 20 below.
        Assert.Equal(10f, spline.GetMaxSplineDistance());

        spline.UpdateDataPoint(-2, new Vector3(0, 0, 20));
        Assert.Equal(new Vector3(0, 0, 20), spline.EndPoint);
        Assert.Equal(new Vector3(0, 0, 20), spline.CurvePoint[^1]);
        Assert.Equal(20f, spline.GetMaxSplineDistance());

        // A copy is needed: comparing the list with itself would pass whatever the next call did.
        // Index 1 does not exist with a single inner point, so nothing may change.
        var before = spline.CurvePoint.ToList();
        spline.UpdateDataPoint(1, new Vector3(5, 5, 5));
        Assert.Equal(before, spline.CurvePoint);
        Assert.Single(spline.DataPoint);

        spline.UpdateDataPoint(0, new Vector3(0, 3, 5));
        Assert.Equal(new Vector3(0, 3, 5), spline.CurvePoint[1]);
    }

    [Fact]
    public void CurvePointCannotBeReplaced()
    {
        using var host = ToolsHost.Start();
        var spline = MakeSpline("S", Vector3.Zero, Vector3.One, 0);
        // Assigning is accepted but has no effect, so the polyline can change only through a
        // rebuild from the controls.
        spline.CurvePoint = [];
        Assert.Equal(2, spline.CurvePoint.Count);
    }

    [Fact]
    public void DrawSplineDrawsEachSegmentInWorldSpace()
    {
        using var host = ToolsHost.Start();
        var lines = new List<(Vector3 From, Vector3 To)>();
        DebugTools.DebugLineDrawn = (a, b, _) => lines.Add((a, b));
        var spline = MakeSpline("S", Vector3.Zero, new Vector3(0, 0, 2), 1);
        spline.Transform.Position = new Vector3(0, 5, 0);

        spline.DrawSpline();
        // One inserted point gives two segments, and each end is raised by the object's height of
        // 5.
        Assert.Equal([(new Vector3(0, 5, 0), new Vector3(0, 5, 1)), (new Vector3(0, 5, 1), new Vector3(0, 5, 2))], lines);

        lines.Clear();
        var empty = ToolsHost.Object("Empty").AddComponent<SplineFrom3DPoint>();
        empty.EndPoint = new Vector3(3, 0, 0);
        // Without a polyline a single line is drawn straight from StartPoint, here still zero, to
        // EndPoint.
        empty.DrawSpline();
        Assert.Equal([(Vector3.Zero, new Vector3(3, 0, 0))], lines);
    }

    [Fact]
    public void BasicSplineBuildsFromItsNewestPointsRelativeToItsParent()
    {
        using var host = ToolsHost.Start();
        var parent = ToolsHost.Object("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var basic = ToolsHost.Object("Basic").AddComponent<BasicSpline>();
        basic.parent = parent;
        basic.slides = 0;
        // Limits a rebuild to the two newest points, although older ones are kept and counted.
        basic.itemCountMaxForUpdate = 2;

        basic.AddNewPoint(new Vector3(10, 0, 0), 0f, false);
        // One point cannot form a segment, so the rebuild leaves the data empty.
        basic.UpdateSplineData();
        Assert.Empty(basic.dataSpline);

        basic.AddNewPoint(new Vector3(11, 0, 0), 0f, false);
        // Passing true rebuilds along with the add, with no separate call. Of the three points the
        // newest two are used, and taking off the parent's 10 turns x = 11 and 12 into 1 and 2.
        basic.AddNewPoint(new Vector3(12, 0, 0), 0f, true);
        Assert.Equal(3, basic.GetPointSplineCount());
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0)], basic.dataSpline);
        Assert.Equal(new Vector3(2, 0, 0), basic.GetDataSpline(1));
        Assert.Equal(Vector3.Zero, basic.GetDataSpline(2));
        Assert.Equal("GetDataSpline - invalid index", Assert.Single(host.Log.Errors).Text);

        // Clears both the collected points and the data built from them.
        basic.Clear();
        Assert.Equal(0, basic.GetPointSplineCount());
        Assert.Empty(basic.dataSpline);
    }

    [Fact]
    public void BasicSplineDrawerRebuildsThroughItsObjectsOnRequest()
    {
        using var host = ToolsHost.Start();
        var lines = new List<(Vector3 From, Vector3 To)>();
        DebugTools.DebugLineDrawn = (a, b, _) => lines.Add((a, b));
        var drawerObject = ToolsHost.Object("Drawer");
        drawerObject.Transform.Position = new Vector3(0, 1, 0);
        var basic = drawerObject.AddComponent<BasicSpline>();
        basic.slides = 1;
        var drawer = drawerObject.AddComponent<BasicSplineDrawer>();
        var a = ToolsHost.Object("A").Transform;
        var b = ToolsHost.Object("B").Transform;
        a.Position = new Vector3(0, 1, 0);
        b.Position = new Vector3(0, 1, 4);
        drawer.bspline = basic;
        drawer.goList = [a, b];
        // Works as a one-time request: the drawer rebuilds while frames are stepped and sets the
        // flag back to false.
        drawer.updateSpline = true;

        host.Step(2);

        Assert.False(drawer.updateSpline);
        Assert.Same(drawerObject.Transform, basic.parent);
        // The points are relative to the drawer's object, which became the spline's parent, so the
        // height of 1 drops out; z = 2 is the one inserted middle point.
        Assert.Equal([Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 4)], basic.dataSpline);
        // Drawn lines are in world space, with the height of 1 back. Only containment is checked,
        // because lines from both frames may be in the list.
        Assert.Contains((new Vector3(0, 1, 2), new Vector3(0, 1, 4)), lines);
    }
}
