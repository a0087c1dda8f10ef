/*
 * Pins down VectorTools: angles, plane conversions, stepping, turning and steering, intersections,
 * closest points and the blending of poses. Most tests pass plain vectors and need no host; those
 * that draw random values or build transforms open a ToolsHost first. Angles are in degrees except
 * in GetXYVector2, which takes radians. Many comparisons go through Approx.Near or a number of
 * decimals to allow for float rounding, while plain equality marks results that must be exact.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class VectorToolsTests
{
    /// <summary>
    /// Whole turns are removed: 725 - 720 = 5 and -10 + 360 = 350. The last row guards the upper
    /// edge: -0.00001 + 360 rounds to exactly 360 in a float, which is outside the half-open range,
    /// so the result has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-10f, 350f)]
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.00001f, 0f)]
    public void ClampAngleWrapsIntoZeroTo360(float angle, float expected)
    {
        float wrapped = VectorTools.ClampAngle_0_360(angle);
        Assert.Equal(expected, wrapped, 3);
        Assert.InRange(wrapped, 0f, 359.9999f);
        // The overload that changes its argument must agree exactly with the one that returns a
        // value.
        float inPlace = angle;
        VectorTools.ClampAngle_0_360(ref inPlace);
        Assert.Equal(wrapped, inPlace);
    }

    /// <summary>
    /// The result lies between 0 and 180 whatever the order of the two angles: 350 and 10 differ by
    /// 340 directly and by 20 across zero, and 0 and 181 give 360 - 181 = 179.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(0f, 181f, 179f)]
    public void GetAngleBetweenIsTheSmallestUnsignedDifference(float a, float b, float expected) =>
        Assert.Equal(expected, VectorTools.GetAngleBetween(a, b), 3);

    /// <summary>
    /// The result runs from 0 up to 360 and is never negative, so (1, -1) gives 315 and not -45. A
    /// zero vector has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(0f, 0f, 0f)]
    public void AbsoluteAngleCountsCounterClockwiseFromX(float x, float y, float expected)
    {
        Assert.Equal(expected, VectorTools.GetAbsoluteAngle(new Vector2(x, y)), 3);
        // The 9 stands in the component that each plane leaves out, so it would spoil the angle if
        // it were read. In the YZ case Y takes the role of the horizontal axis and Z that of the
        // vertical one.
        Assert.Equal(expected, VectorTools.GetAbsoluteAngle_XY(new Vector3(x, y, 9f)), 3);
        Assert.Equal(expected, VectorTools.GetAbsoluteAngle_XZ(new Vector3(x, 9f, y)), 3);
        Assert.Equal(expected, VectorTools.GetAbsoluteAngle_YZ(new Vector3(9f, x, y)), 3);
    }

    [Fact]
    public void ConversionsAndDistancesPickTheirPlanes()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 3), VectorTools.Vector3ToXZVector2(v));
        Assert.Equal(new Vector2(1, 2), VectorTools.Vector3ToXYVector2(v));
        Assert.Equal(new Vector2(2, 3), VectorTools.Vector3ToYZVector2(v));
        Assert.Equal(new Vector3(1, 0, 2), VectorTools.XZVector2ToVector3(new Vector2(1, 2)));
        Assert.Equal(new Vector3(1, 2, 0), VectorTools.XYVector2ToVector3(new Vector2(1, 2)));
        // The 100 lies along the ignored axis; the other two differences, 3 and 4, give 5.
        Assert.Equal(5f, VectorTools.DistanceBetween_XZ(Vector3.Zero, new Vector3(3, 100, 4)));
        Assert.Equal(5f, VectorTools.DistanceBetween_XY(Vector3.Zero, new Vector3(3, 4, 100)));
        Assert.Equal(3f, VectorTools.DistanceBetween(new Vector3(1, 1, 1), new Vector3(1, 4, 1)));
        // The angle is in radians and the second argument is the length: a quarter turn with
        // length 2 points along +Y.
        Approx.Near(new Vector2(0, 2), VectorTools.GetXYVector2(MathF.PI / 2f, 2f), Approx.Fine);
        // The cross product of two plane vectors is a single number: 1 * 4 - 2 * 3 = -2. Rotate,
        // checked next, takes degrees and turns counterclockwise for a positive angle.
        Assert.Equal(-2f, VectorTools.Cross(new Vector2(1, 2), new Vector2(3, 4)));
        Approx.Near(new Vector2(0, 1), VectorTools.Rotate(new Vector2(1, 0), 90f), Approx.Fine);
    }

    [Fact]
    public void RandomRangeStaysInsideEachComponentRange()
    {
        using var host = ToolsHost.Start(seed: 2);
        var low = new Vector3(-1, 5, 10);
        // The Z limits are equal, so Z must come out as exactly 10, while X and Y are each held to
        // limits of their own.
        var high = new Vector3(1, 6, 10);
        for (int i = 0; i < 100; i++)
        {
            var v = VectorTools.RandomRange(low, high);
            Assert.InRange(v.X, -1f, 1f);
            Assert.InRange(v.Y, 5f, 6f);
            Assert.Equal(10f, v.Z);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4.99f)]
    [InlineData(5f)]
    [InlineData(7f)]
    [InlineData(1000f)]
    public void MoveTowardNeverPassesTheTarget(float amount)
    {
        var start = new Vector3(1, 2, 3);
        // The target is (3, 4, 0) away, a distance of 5. The amounts therefore fall short of it,
        // hit it and go beyond it.
        var target = new Vector3(4, 6, 3);
        var moved = VectorTools.MoveToward(start, target, amount);
        float travelled = Vector3.Distance(start, moved);
        Assert.True(travelled <= 5f + 1e-5f);
        Assert.Equal(MathF.Min(amount, 5f), travelled, 4);
        // From 5 on the result must be the target itself and not merely close to it, so callers
        // can compare for arrival.
        if (amount >= 5f)
            Assert.Equal(target, moved);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(50f)]
    public void MoveTowardXZKeepsTheStartHeight(float amount)
    {
        var start = new Vector3(0, 7, 0);
        // The distance in the plane is 5 from the sides 3 and 4. The drop of 27 in height must
        // neither use up any of the amount nor change Y.
        var target = new Vector3(3, -20, 4);
        var moved = VectorTools.MoveToward_XZ(start, target, amount);
        Assert.Equal(7f, moved.Y);
        Assert.Equal(MathF.Min(amount, 5f), VectorTools.DistanceBetween_XZ(start, moved), 4);
    }

    /// <summary>
    /// Fixes the sense of rotation: a positive angle about Up takes Forward to Right. TurnBy
    /// returns a turned vector, while RotateToward changes the quaternion passed by reference; both
    /// must agree.
    /// </summary>
    [Fact]
    public void TurnByFollowsTheEngineRotationSense()
    {
        Approx.Near(Vector3.Right, VectorTools.TurnBy(Vector3.Forward, Vector3.Up, 90f), Approx.Fine);
        var rotation = Quaternion.Identity;
        VectorTools.RotateToward(ref rotation, Vector3.Up, 90f);
        Approx.Near(Vector3.Right, rotation * Vector3.Forward, Approx.Fine);
    }

    [Theory]
    [InlineData(1f, 0f, 30f, 30f, true)]
    [InlineData(-1f, 0f, 30f, 30f, false)]
    [InlineData(1f, 0f, 200f, 90f, true)]
    [InlineData(0f, -1f, 30f, 30f, false)]
    public void TurnTowardXZTurnsTowardTheSideOfTheDirection(float dx, float dz, float step, float expectedTurn, bool towardRight)
    {
        // The height of 5 in the direction is ignored, so the result stays in the plane. A step of
        // 200 toward a direction 90 degrees away stops at 90.
        var turned = VectorTools.TurnToward_XZ(Vector3.Forward, new Vector3(dx, 5f, dz), step);
        Assert.Equal(expectedTurn, Vector3.Angle(Vector3.Forward, turned), 2);
        // A direction straight behind has no side: it turns about -Y, to the left.
        Assert.Equal(towardRight, turned.X > 0f);
        Assert.Equal(0f, turned.Y, 5);
    }

    [Fact]
    public void TurnTowardXZStopsOnTheDirection()
    {
        // Without its height, (0, 3, 2) points along Forward, so there is nothing to turn and the
        // result must be exact.
        var aligned = VectorTools.TurnToward_XZ(Vector3.Forward, new Vector3(0, 3, 2), 45f);
        Assert.Equal(Vector3.Forward, aligned);
        Approx.Near(Vector3.Right, VectorTools.TurnToward_XZ(Vector3.Forward, Vector3.Right, 400f, true), Approx.Fine);
        // With false the turn goes the other way: the direction points to the right, yet 90
        // degrees from Forward end at Left. The two-component direction is read as X and Z.
        Approx.Near(Vector3.Left, VectorTools.TurnToward_XZ(Vector3.Forward, new Vector2(1, 0), 90f, false), Approx.Fine);
    }

    [Fact]
    public void TurnTowardAboutAFreeAxisTurnsCloser()
    {
        // Seen about Up, (0, 5, 1) points along Forward, 90 degrees away from Right. A step of 30
        // leaves 60.
        var turned = VectorTools.TurnToward(Vector3.Right, new Vector3(0, 5, 1), Vector3.Up, 30f);
        Assert.Equal(60f, Vector3.Angle(turned, Vector3.Forward), 2);
    }

    [Fact]
    public void SteeringArrivesAndStopsAtTheTarget()
    {
        const float dt = 0.02f;
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = new Vector3(10, 0, 5);
        bool arrived = false;
        int steps = 0;
        float topSpeed = 0f;
        // The method only adjusts the velocity; the loop moves the position, as a frame update
        // would. The limit of 2000 steps ends the test if the target is never reached.
        while (!arrived && steps < 2000)
        {
            arrived = VectorTools.MoveToPosition3D(position, target, ref velocity, 20f, 8f, dt);
            topSpeed = MathF.Max(topSpeed, velocity.Magnitude);
            // On arrival the velocity is zero, so this last step adds nothing.
            position += velocity * dt;
            steps++;
        }
        Assert.True(arrived);
        Assert.Equal(Vector3.Zero, velocity);
        // Arrival is allowed within a small distance, since the motion goes in steps of 0.02
        // seconds.
        Assert.True(Vector3.Distance(position, target) < 0.2f, $"stopped at {position}");
        Assert.True(topSpeed <= 8f + 1e-3f);
    }

    [Fact]
    public void SteeringDeltaIsCappedByMaxSpeedAndReportedWithoutChangingTheVelocity()
    {
        // The speed is 9.9 of an allowed 10 and the target is far ahead, so the change can add
        // only 0.1. This overload takes the velocity by value and reports the change in delta,
        // which the caller has to add.
        var velocity = new Vector3(0, 0, 9.9f);
        bool arrived = VectorTools.MoveToPosition3D(Vector3.Zero, new Vector3(0, 0, 100), velocity, 50f, 10f, 0.02f, out Vector3 delta);
        Assert.False(arrived);
        Assert.Equal(10f, (velocity + delta).Magnitude, 4);
    }

    [Fact]
    public void SteeringOvershootArrivesWithMinusTheVelocity()
    {
        // At speed 1 a frame covers 0.02, well past a target only 0.001 away. The call reports
        // arrival, and adding its delta brings the velocity to zero.
        var velocity = new Vector3(1, 0, 0);
        bool arrived = VectorTools.MoveToPosition3D(Vector3.Zero, new Vector3(0.001f, 0, 0), velocity, 100f, 10f, 0.02f, out Vector3 delta);
        Assert.True(arrived);
        Assert.Equal(-velocity, delta);
    }

    [Fact]
    public void ProjectionsAndReflections()
    {
        // The axis need not have unit length: the dot product 10 over the squared length 25 times
        // (0, 0, 5) gives (0, 0, 2). A zero axis would divide by zero and must give a zero vector.
        Assert.Equal(new Vector3(0, 0, 2), VectorTools.Project(new Vector3(3, 4, 2), new Vector3(0, 0, 5)));
        Assert.Equal(Vector3.Zero, VectorTools.Project(new Vector3(3, 4, 2), Vector3.Zero));
        // The result holds the coordinates of the point along the two given axes, here its X and
        // Y.
        Assert.Equal(new Vector2(3, 4), VectorTools.ProjectPointOnPlane(new Vector3(3, 4, 5), Vector3.Right, Vector3.Up));
        // The normal is scaled to unit length first: (1, -1) flips its Y to give (1, 1), whatever
        // the length of (0, 5).
        Approx.Near(new Vector2(1, 1), VectorTools.ReflectXYVector(new Vector2(1, -1), new Vector2(0, 5)), Approx.Fine);
    }

    /// <summary>
    /// Each row has the start and end of both segments, the expected answer and the point. Touching
    /// at an end counts as a hit. The third row stops short at 0.9, yet the point where the full
    /// lines would cross is still reported; parallel segments report zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool, Vector2> Segments => new()
    {
        { new(0, 0), new(2, 2), new(0, 2), new(2, 0), true, new(1, 1) },
        { new(0, 0), new(1, 1), new(0, 2), new(2, 0), true, new(1, 1) },
        { new(0, 0), new(0.9f, 0.9f), new(0, 2), new(2, 0), false, new(1, 1) },
        { new(0, 0), new(2, 0), new(0, 1), new(2, 1), false, new(0, 0) },
        { new(0, 0), new(4, 0), new(3, -1), new(3, 5), true, new(3, 0) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void LineSegmentsIntersectTable(Vector2 a1, Vector2 b1, Vector2 a2, Vector2 b2, bool expected, Vector2 point)
    {
        Assert.Equal(expected, VectorTools.LineSegmentsIntersect(a1, b1, a2, b2, out Vector2 hit));
        Approx.Near(point, hit, Approx.Fine);
    }

    /// <summary>
    /// The second row flips one direction of the first: the lines still cross at (5, 0), but that
    /// lies 5 units behind the second ray's start. In the last row the directions are parallel but
    /// differ in length, so they must not be taken for crossing.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool, bool> Lines => new()
    {
        // start1, dir1, start2, dir2, lines cross, rays cross
        { new(0, 0), new(1, 0), new(5, -5), new(0, 1), true, true },
        { new(0, 0), new(1, 0), new(5, -5), new(0, -1), true, false },
        { new(0, 0), new(-1, 0), new(5, -5), new(0, 1), true, false },
        { new(0, 0), new(1, 1), new(1, 0), new(2, 2), false, false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void LinesAndRaysIntersectTable(Vector2 p1, Vector2 d1, Vector2 p2, Vector2 d2, bool linesCross, bool raysCross)
    {
        Assert.Equal(linesCross, VectorTools.LinesIntersect(p1, d1, p2, d2, out Vector2 point, out float r1, out float r2));
        Assert.Equal(raysCross, VectorTools.RaysIntersect(p1, d1, p2, d2, out Vector2 rayPoint));
        if (linesCross)
        {
            // The factors r1 and r2 count in multiples of the directions, which are not
            // normalised, so either line must lead to the same point.
            Approx.Near(point, p1 + d1 * r1, Approx.Fine);
            Approx.Near(point, p2 + d2 * r2, Approx.Fine);
            // The ray test hands back the crossing of the lines even when it answers false.
            Approx.Near(point, rayPoint, Approx.Fine);
        }
        else
        {
            Assert.Equal((Vector2.Zero, 0f, 0f), (point, r1, r2));
            Assert.Equal(Vector2.Zero, rayPoint);
        }
    }

    /// <summary>
    /// Touching counts: at x = 6 the nearest point is the end at 5, exactly one radius away. At 6.5
    /// the distance is 1.5 and the circle misses.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, true)]
    [InlineData(0f, 1f, 0.99f, false)]
    [InlineData(5f, 0f, 1f, true)]
    [InlineData(6f, 0f, 1f, true)]
    [InlineData(6.5f, 0f, 1f, false)]
    public void CircleSegmentIntersectUsesTheClosestPoint(float cx, float cy, float radius, bool expected)
    {
        Assert.Equal(expected, VectorTools.CircleLineSegmentIntersect(new Vector2(cx, cy), radius, new Vector2(0, 0), new Vector2(5, 0), out Vector2 point));
        // The segment runs along X from 0 to 5 and no centre lies left of it, so the nearest point
        // is the centre's X cut at 5. It is reported on a miss as well.
        Approx.Near(new Vector2(MathF.Min(cx, 5f), 0f), point, Approx.Fine);
    }

    /// <summary>
    /// The number is 0 for no contact, 1 for a single crossing and 2 for a segment that lies in the
    /// plane. A start or an end on the plane counts as a crossing. Only a result of 1 comes with a
    /// point; the others give zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, Vector3> PlaneCrossings => new()
    {
        // Plane y = 0 with normal +Y.
        { new(0, -1, 0), new(0, 1, 0), 1, new(0, 0, 0) },
        { new(2, 1, 0), new(2, -3, 0), 1, new(2, 0, 0) },
        { new(0, 0, 0), new(0, 1, 0), 1, new(0, 0, 0) },
        { new(0, 1, 0), new(0, 0, 0), 1, new(0, 0, 0) },
        { new(0, 1, 0), new(0, 2, 0), 0, new(0, 0, 0) },
        { new(0, 0, 0), new(5, 0, 0), 2, new(0, 0, 0) },
        { new(0, 1, 0), new(5, 1, 0), 0, new(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(PlaneCrossings))]
    public void SegmentPlaneTable(Vector3 a, Vector3 b, int expected, Vector3 point)
    {
        Assert.Equal(expected, VectorTools.IntersectSegmentPlane2(a, b, Vector3.Zero, Vector3.Up, out Vector3 hit));
        Assert.Equal(point, hit);
        // The bool version is true only for a single crossing, so a segment lying in the plane
        // gives false.
        Assert.Equal(expected == 1, VectorTools.IntersectSegmentPlane(a, b, Vector3.Zero, Vector3.Up, out Vector3 boolHit));
        Assert.Equal(point, boolHit);
    }

    /// <summary>
    /// The ray hits only when it heads toward the plane: pointing away or running parallel gives
    /// false and a zero point. The direction may have any length, as the last row shows with -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(3f, 5f, 0f, 0f, -2f, 0f, true, 3f)]
    public void RayPlaneTable(float sx, float sy, float sz, float dx, float dy, float dz, bool expected, float hitX)
    {
        Assert.Equal(expected, VectorTools.RayPlaneIntersect(new Vector3(sx, sy, sz), new Vector3(dx, dy, dz), new Vector3(0, 0, 0), Vector3.Up, out Vector3 point));
        Assert.Equal(expected ? new Vector3(hitX, 0, 0) : Vector3.Zero, point);
    }

    /// <summary>
    /// The nearest point is cut to the ends of the segment: x = -3 gives the start at distance 3,
    /// and x = 20 gives the end at distance 10. In between it is the foot of the perpendicular.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 0f, 0f, 3f)]
    [InlineData(5f, 4f, 0f, 5f, 4f)]
    [InlineData(20f, 0f, 0f, 10f, 10f)]
    public void ClosestPointOnASegment3D(float px, float py, float pz, float nearestX, float distance)
    {
        float d = VectorTools.ClosestVector3OnLineSegmentToVector3(new Vector3(px, py, pz), Vector3.Zero, new Vector3(10, 0, 0), out Vector3 nearest);
        Assert.Equal(new Vector3(nearestX, 0, 0), nearest);
        Assert.Equal(distance, d, 4);
    }

    /// <summary>
    /// Dividing by the squared length of such a segment would be a division by zero, so the start
    /// is used as the nearest point and the distance is measured to it.
    /// </summary>
    [Fact]
    public void ClosestPointOnAZeroLengthSegmentIsItsStart()
    {
        var a = new Vector3(1, 1, 1);
        float d = VectorTools.ClosestVector3OnLineSegmentToVector3(new Vector3(1, 4, 1), a, a, out Vector3 nearest);
        Assert.Equal(a, nearest);
        Assert.Equal(3f, d);
        Assert.Equal(new Vector2(2, 2), VectorTools.ClosestPointOnLineSegmentToPoint(new Vector2(2, 2), new Vector2(2, 2), new Vector2(9, 9)));
    }

    [Fact]
    public void LerpEulerAnglesTakesTheShortWay()
    {
        // X goes from 350 to 10 across zero, so halfway is 360, reported as 0. The plain average
        // would be 180. Z is equal at both ends and stays as it is.
        var result = VectorTools.LerpEulerAngles(new Vector3(350, 0, 90), new Vector3(10, 180, 90), 0.5f);
        Assert.Equal(0f, result.X, 3);
        Assert.Equal(90f, result.Y, 3);
        Assert.Equal(90f, result.Z, 3);
    }

    [Fact]
    public void LerpAndApplyTransformsBetweenLiveAndSavedPoses()
    {
        using var host = ToolsHost.Start();
        var start = ToolsHost.Object("Start").Transform;
        var end = ToolsHost.Object("End").Transform;
        var target = ToolsHost.Object("Target").Transform;
        end.Position = new Vector3(10, 0, 0);
        end.Rotation = Quaternion.Euler(0, 90, 0);
        end.LocalScale = new Vector3(3, 3, 3);

        // Halfway between the two poses the position is at 5, the rotation is half of 90 degrees,
        // and the scale lies between 1 and 3 at 2.
        VectorTools.LerpTransform(target, start, end, 0.5f);
        Approx.Near(new Vector3(5, 0, 0), target.Position, Approx.Fine);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.Identity, target.Rotation), 2);
        Approx.Near(new Vector3(2, 2, 2), target.LocalScale, Approx.Fine);

        var saved = new SavedTransform();
        saved.CopyFrom(end);
        // A factor of 1 gives the second pose, here the start at the origin, which shows the order
        // of the arguments.
        VectorTools.LerpTransform(target, saved, start, 1f);
        Approx.Near(Vector3.Zero, target.Position, Approx.Fine);
        // With the same pose at both ends the factor makes no difference, and the target returns
        // to the saved position.
        VectorTools.LerpTransform(target, saved, saved, 0.3f);
        Approx.Near(new Vector3(10, 0, 0), target.Position, Approx.Fine);

        var record = new SavedTransform();
        // The result can also go into a saved record and leave the scene alone: a quarter of the
        // way gives 2.5 in X and a scale of 1 + 0.25 * 2 = 1.5.
        VectorTools.LerpTransform(record, start, end, 0.25f);
        Approx.Near(new Vector3(2.5f, 0, 0), record.Position, Approx.Fine);
        Approx.Near(new Vector3(1.5f, 1.5f, 1.5f), record.LocalScale, Approx.Fine);

        // The first transform is overwritten with the pose of the second. This comes last because
        // it changes start, which the blends above rely on.
        VectorTools.ApplyTransform(start, end);
        Approx.Near(end.Position, start.Position, Approx.Fine);
        Approx.Near(new Vector3(3, 3, 3), start.LocalScale, Approx.Fine);
    }

    [Fact]
    public void RotateTransformTowardStepsEachAxisByTheCurve()
    {
        using var host = ToolsHost.Start();
        var t = ToolsHost.Object("T").Transform;
        // Only the linear factor is set, so each step is half of the angle still to go: 80 left
        // gives 40, then 40 left gives 20 more, which makes 60.
        var halfTheRest = new Tools.QuadraticEquation { _b = 0.5f };
        VectorTools.RotateTransformToward(t, Quaternion.Euler(0, 80, 0), halfTheRest);
        Assert.Equal(40f, t.EulerAngles.Y, 2);
        VectorTools.RotateTransformToward(t, Quaternion.Euler(0, 80, 0), halfTheRest);
        Assert.Equal(60f, t.EulerAngles.Y, 2);
    }
}
