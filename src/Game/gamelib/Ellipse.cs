/*
 * Models an ellipse that lies in a plane in 3D space. SetEllipseValues stores the centre and axes,
 * places the two focal points along the X axis and derives eccentricity and semi-minor axis from
 * them; every query then reads those stored values. Point, angle and snapping queries work in 2D
 * local coordinates, so callers convert with TransformToLocalSpace first and TransformToWorldSpace
 * afterwards. DebugDraw follows that path itself, turning outline points into world positions for
 * DebugTools.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>An ellipse in the plane spanned by two axis vectors around a centre; local units follow the axes' lengths.</summary>
public class Ellipse
{
    /// <summary>
    /// Both focal points and the centre are kept in world space, while the semi-axes below are in
    /// local units.
    /// </summary>
    private Vector3 mv3_FocalPoint1;
    private Vector3 mv3_FocalPoint2;
    private Vector3 mv3_Center;
    private float mf_SemiMajorAxis;
    private float mf_SemiMinorAxis;
    private float mf_Eccentricity;
    /// <summary>
    /// Kept unnormalised: the length of each axis is the world size of one local unit along it.
    /// </summary>
    private Vector3 mv3_LocalXAxis;
    private Vector3 mv3_LocalYAxis;

    public Ellipse(Vector3 av3_center, Vector3 av3_XAxis, Vector3 av3_YAxis, float af_FocalToCenterDistance, float af_SemiMajorAxis) =>
        SetEllipseValues(av3_center, av3_XAxis, av3_YAxis, af_FocalToCenterDistance, af_SemiMajorAxis);

    public void SetEllipseValues(Vector3 av3_center, Vector3 av3_XAxis, Vector3 av3_YAxis, float af_FocalToCenterDistance, float af_SemiMajorAxis)
    {
        // Assert logs and may break into a debugger but does not throw, so the steps below still
        // run on bad values and need their own guards.
        DebugTools.Assert(af_FocalToCenterDistance >= 0f, "FocalToCenterDistance must be >= 0.");
        DebugTools.Assert(af_SemiMajorAxis >= 0f, "Semi-major axis must be >= 0.");
        DebugTools.Assert(af_SemiMajorAxis > af_FocalToCenterDistance, "Semi-major axis must be longer than center to focal distance.");
        DebugTools.Assert(av3_XAxis.Magnitude > 0f, "X axis is null vector!");
        DebugTools.Assert(av3_YAxis.Magnitude > 0f, "Y axis is null vector!");

        // The axes and centre must be stored before the focal points are converted below, because
        // TransformToLocalSpace reads them.
        mv3_LocalXAxis = av3_XAxis;
        mv3_LocalYAxis = av3_YAxis;
        mv3_Center = av3_center;
        var focalOffset = av3_XAxis.Normalized * af_FocalToCenterDistance;
        mv3_FocalPoint1 = av3_center - focalOffset;
        mv3_FocalPoint2 = av3_center + focalOffset;
        mf_SemiMajorAxis = af_SemiMajorAxis;

        // Measured in local units: with a unit X axis, a focal distance of 3 and a semi-major axis
        // of 5, this is 6, eccentricity is 6 / 10 = 0.6 and the semi-minor axis is 5 * sqrt(1 -
        // 0.36) = 4.
        float focalDistance = Vector2.Distance(TransformToLocalSpace(mv3_FocalPoint1), TransformToLocalSpace(mv3_FocalPoint2));
        mf_Eccentricity = af_SemiMajorAxis != 0f ? focalDistance / (2f * af_SemiMajorAxis) : 0f;
        // An eccentricity above 1 (already asserted) would make the root negative.
        mf_SemiMinorAxis = af_SemiMajorAxis * MathF.Sqrt(MathF.Max(0f, 1f - mf_Eccentricity * mf_Eccentricity));
    }

    public float GetSemiMajorAxis() => mf_SemiMajorAxis;

    public float GetSemiMinorAxis() => mf_SemiMinorAxis;

    public float GetEccentricity() => mf_Eccentricity;

    /// <summary>
    /// Returned in world space, on the negative X side; convert it before passing it to the methods
    /// that take local points.
    /// </summary>
    public Vector3 GetFocalPointOne() => mv3_FocalPoint1;

    public Vector3 GetFocalPointTwo() => mv3_FocalPoint2;

    /// <summary>
    /// Projects onto each axis separately, so any part of the point outside the ellipse's plane is
    /// dropped. Converting back restores an in-plane point only when the axes are perpendicular.
    /// </summary>
    public Vector2 TransformToLocalSpace(Vector3 av3_WorldPoint)
    {
        var v = av3_WorldPoint - mv3_Center;
        return new Vector2(Component(v, mv3_LocalXAxis), Component(v, mv3_LocalYAxis));
    }

    public Vector3 TransformToWorldSpace(Vector2 av2_LocalPoint) =>
        mv3_Center + mv3_LocalXAxis * av2_LocalPoint.X + mv3_LocalYAxis * av2_LocalPoint.Y;

    /// <summary>
    /// Points on the outline count as inside. With semi-axes 5 and 4, the point (3, 2) gives 0.36 +
    /// 0.25 = 0.61 and is inside.
    /// </summary>
    public bool IsPointInside(Vector2 av2_LocalPoint)
    {
        float x = av2_LocalPoint.X / mf_SemiMajorAxis;
        float y = av2_LocalPoint.Y / mf_SemiMinorAxis;
        return x * x + y * y <= 1f;
    }

    /// <summary>The point of the ellipse in the direction of the angle (degrees) seen from the centre, in local space.</summary>
    public Vector2 GetPointAtAngleFromCenter(float af_Angle)
    {
        float theta = af_Angle * MathF.PI / 180f;
        float a = mf_SemiMajorAxis;
        float b = mf_SemiMinorAxis;
        // Uses the polar form r = ab / sqrt((b cos)² + (a sin)²), so the angle is the true
        // direction from the centre. With semi-axes 5 and 4, 90 degrees gives 20 / 5 = 4.
        float bc = b * MathF.Cos(theta);
        float asn = a * MathF.Sin(theta);
        float denominator = MathF.Sqrt(bc * bc + asn * asn);
        float r = denominator != 0f ? a * b / denominator : 0f;
        return new Vector2(r * MathF.Cos(theta), r * MathF.Sin(theta));
    }

    /// <summary>The point of the ellipse in the direction of the angle (degrees) seen from a focal point, in local space.</summary>
    public Vector2 GetPointatAngleFromFocalPoint(Vector2 av2_FocalPoint, float af_Angle)
    {
        float theta = af_Angle * MathF.PI / 180f;
        // The focal form of the radius depends on which side the focal point lies. With semi-major
        // axis 5 and eccentricity 0.6, angle 0 gives 3.2 / 1.6 = 2 from (3, 0) and 3.2 / 0.4 = 8
        // from (-3, 0), both reaching (5, 0).
        float sign = av2_FocalPoint.X > 0f ? 1f : -1f;
        float e = mf_Eccentricity;
        float denominator = 1f + sign * e * MathF.Cos(theta);
        float r = denominator != 0f ? mf_SemiMajorAxis * (1f - e * e) / denominator : 0f;
        return av2_FocalPoint + new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * r;
    }

    public Vector2 GetPointAtAngleFromFocalOne(float af_Angle) =>
        GetPointatAngleFromFocalPoint(TransformToLocalSpace(mv3_FocalPoint1), af_Angle);

    public Vector2 GetPointAtAngleFromFocalTwo(float af_Angle) =>
        GetPointatAngleFromFocalPoint(TransformToLocalSpace(mv3_FocalPoint2), af_Angle);

    /// <summary>Degrees from +X to (point - reference), negative when the point lies below the x axis.</summary>
    public float GetAngleFromPoint(Vector2 av2_LocalPoint, Vector2 av2_ReferencePoint)
    {
        float angle = Vector2.Angle(av2_LocalPoint - av2_ReferencePoint, Vector2.Right);
        // The sign comes from the point's own Y, not from the difference. The two agree when the
        // reference lies on the x axis, as the centre does, and the focal points do when the axes
        // are perpendicular.
        return av2_LocalPoint.Y < 0f ? -angle : angle;
    }

    public float GetAngleFromCenter(Vector2 av2_LocalPoint) => GetAngleFromPoint(av2_LocalPoint, Vector2.Zero);

    public float GetAngleFromFocalOne(Vector2 av2_LocalPoint) =>
        GetAngleFromPoint(av2_LocalPoint, TransformToLocalSpace(mv3_FocalPoint1));

    public float GetAngleFromFocalTwo(Vector2 av2_LocalPoint) =>
        GetAngleFromPoint(av2_LocalPoint, TransformToLocalSpace(mv3_FocalPoint2));

    /// <summary>
    /// Where the line from the centre through the point meets the ellipse, on the point's side of the centre.
    /// The centre itself has no direction and gives zero.
    /// </summary>
    public Vector2 SnapPointToEllipse(Vector2 av2_LocalPoint)
    {
        float xp = av2_LocalPoint.X;
        float yp = av2_LocalPoint.Y;
        // Points on the x axis are handled apart because the general case divides by yp.
        if (yp == 0f)
        {
            if (xp == 0f)
            {
                DebugTools.Warning("Ellipse.SnapPointToEllipse: the centre has no direction");
                return Vector2.Zero;
            }
            return new Vector2(xp > 0f ? mf_SemiMajorAxis : -mf_SemiMajorAxis, 0f);
        }
        // Puts x = y * xp / yp into the ellipse equation and solves for y. With semi-axes 5 and 4,
        // the point (5, 4) gives ratio 0.25 and y = sqrt(1 / 0.125), about 2.83, with x about
        // 3.54.
        float ratio = xp / (yp * mf_SemiMajorAxis);
        float y = MathF.Sqrt(1f / (ratio * ratio + 1f / (mf_SemiMinorAxis * mf_SemiMinorAxis)));
        if (yp < 0f)
            y = -y;
        // After the flip y has the sign of yp, so y / yp is positive and x stays on the point's
        // side.
        return new Vector2(xp * y / yp, y);
    }

    /// <summary>The outline as debug lines and a marker at each focal point.</summary>
    public void DebugDraw(uint s_Resolution, Color ao_Color)
    {
        // Each step draws one chord, so 4 gives chords between 0, 90, 180, 270 and 360 degrees.
        // Zero draws no outline, but the focal markers still appear.
        for (uint i = 0; i < s_Resolution; i++)
        {
            var from = TransformToWorldSpace(GetPointAtAngleFromCenter(i / (float)s_Resolution * 360f));
            var to = TransformToWorldSpace(GetPointAtAngleFromCenter((i + 1) / (float)s_Resolution * 360f));
            DebugTools.DrawDebugLine(from, to, ao_Color);
        }
        DebugTools.DrawMarkerAtPosition(mv3_FocalPoint1, ao_Color, (int)Direction3D.eAll);
        DebugTools.DrawMarkerAtPosition(mv3_FocalPoint2, ao_Color, (int)Direction3D.eAll);
    }

    private static float Component(Vector3 v, Vector3 axis)
    {
        // Dividing by the squared length gives a multiple of the axis: 4 units along an axis of
        // length 2 yield 8 / 4 = 2. A null axis yields 0 instead of a division by zero.
        float lengthSquared = axis.SqrMagnitude;
        return lengthSquared != 0f ? Vector3.Dot(v, axis) / lengthSquared : 0f;
    }
}
