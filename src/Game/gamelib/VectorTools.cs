/*
 * Supplies vector, angle, steering and intersection arithmetic without stored state; the transform
 * helpers write to the target they are given. Angles are in degrees except where a parameter is
 * named radians. Plane-specific and boolean forms mostly convert their arguments and hand over to
 * a general method, as rays and segments do to LinesIntersect. Angle stepping goes through
 * Tools.MoveToTargetAngle, which calls ClampAngle_0_360 here in turn, so a change to the wrapping
 * reaches both classes. The intersection tests report success by their return value, and their out
 * point has meaning only on success unless noted.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Stateless geometry helpers: projections, angles in degrees, steering and 2D/3D intersection tests.</summary>
public static class VectorTools
{
    // ----- conversions and distances -----

    public static Vector2 Vector3ToXZVector2(Vector3 av3_Vector) => new(av3_Vector.X, av3_Vector.Z);

    public static Vector2 Vector3ToXYVector2(Vector3 av3_Vector) => new(av3_Vector.X, av3_Vector.Y);

    public static Vector2 Vector3ToYZVector2(Vector3 av3_Vector) => new(av3_Vector.Y, av3_Vector.Z);

    public static Vector3 XZVector2ToVector3(Vector2 av2_Vector) => new(av2_Vector.X, 0f, av2_Vector.Y);

    public static Vector3 XYVector2ToVector3(Vector2 av2_Vector) => new(av2_Vector.X, av2_Vector.Y, 0f);

    public static float DistanceBetween(Vector3 av3_A, Vector3 av3_B) => (av3_B - av3_A).Magnitude;

    /// <summary>
    /// Height is left out, so two points on one vertical line are at distance 0.
    /// </summary>
    public static float DistanceBetween_XZ(Vector3 av3_A, Vector3 av3_B) =>
        new Vector2(av3_B.X - av3_A.X, av3_B.Z - av3_A.Z).Magnitude;

    public static float DistanceBetween_XY(Vector3 av3_A, Vector3 av3_B) =>
        new Vector2(av3_B.X - av3_A.X, av3_B.Y - av3_A.Y).Magnitude;

    /// <summary>
    /// Takes radians, unlike Rotate and the GetAbsoluteAngle methods, which work in degrees.
    /// </summary>
    public static Vector2 GetXYVector2(float af_Radians, float af_Magnitude) =>
        new(af_Magnitude * MathF.Cos(af_Radians), af_Magnitude * MathF.Sin(af_Radians));

    /// <summary>The two-component vector (m cos r, m sin r).</summary>
    public static Vector2 GetXYVector3(float af_Radians, float af_Magnitude) => GetXYVector2(af_Radians, af_Magnitude);

    /// <summary>(m cos r, 0, m sin r).</summary>
    public static Vector3 GetXZVector3(float af_Radians, float af_Magnitude) =>
        new(af_Magnitude * MathF.Cos(af_Radians), 0f, af_Magnitude * MathF.Sin(af_Radians));

    /// <summary>
    /// The signed area spanned by the two vectors: positive when V lies counter-clockwise of U, as
    /// (1, 0) and (0, 1) give 1, and 0 when they are parallel.
    /// </summary>
    public static float Cross(Vector2 av2_U, Vector2 av2_V) => av2_U.X * av2_V.Y - av2_U.Y * av2_V.X;

    /// <summary>Each component drawn uniformly between the two corresponding components, ends included.</summary>
    public static Vector3 RandomRange(Vector3 av3_Start, Vector3 av3_End)
    {
        // Three separate draws let the result fall anywhere in the box between the corners, not
        // just on the line joining them.
        float x = EngineRandom.Range(av3_Start.X, av3_End.X);
        float y = EngineRandom.Range(av3_Start.Y, av3_End.Y);
        float z = EngineRandom.Range(av3_Start.Z, av3_End.Z);
        return new Vector3(x, y, z);
    }

    // ----- angles -----

    /// <summary>The angle wrapped into [0, 360).</summary>
    public static float ClampAngle_0_360(float af_Angle)
    {
        // Truncation drops whole turns toward zero and so keeps the sign: 725 leaves 5, while -30
        // stays -30 and needs the extra turn below to become 330.
        float r = af_Angle - MathF.Truncate(af_Angle / 360f) * 360f;
        if (r < 0f)
            r += 360f;
        // A tiny negative remainder plus 360 rounds to 360 in float.
        return r >= 360f ? 0f : r;
    }

    public static void ClampAngle_0_360(ref float af_Angle) => af_Angle = ClampAngle_0_360(af_Angle);

    /// <summary>The unsigned smallest difference of two angles, in [0, 180].</summary>
    public static float GetAngleBetween(float af_Angle1, float af_Angle2)
    {
        float difference = af_Angle1 - af_Angle2;
        // The remainder is brought into one positive turn first, so that the order of the two
        // angles does not matter: 10 and 350 give -340, then 20.
        float r = difference - MathF.Truncate(difference / 360f) * 360f;
        if (r < 0f)
            r += 360f;
        // More than half a turn means the other way round is shorter: 350 and 10 differ by 340,
        // which becomes 20.
        if (r > 180f)
            r = 360f - r;
        return r;
    }

    /// <summary>The counter-clockwise angle from +X in [0, 360); 0 for the zero vector.</summary>
    public static float GetAbsoluteAngle(Vector2 av2_Vector)
    {
        if (av2_Vector == Vector2.Zero)
            return 0f;
        // Vector2.Angle is unsigned and covers half a turn, so the sign of Y decides the half: (0,
        // -1) measures 90 and is returned as 270.
        float angle = Vector2.Angle(av2_Vector, Vector2.Right);
        return av2_Vector.Y >= 0f ? angle : 360f - angle;
    }

    public static float GetAbsoluteAngle_XY(Vector3 av3_Vector) => GetAbsoluteAngle(new Vector2(av3_Vector.X, av3_Vector.Y));

    /// <summary>
    /// Z takes the place of Y, so +X is at 0 degrees and +Z at 90.
    /// </summary>
    public static float GetAbsoluteAngle_XZ(Vector3 av3_Vector) => GetAbsoluteAngle(new Vector2(av3_Vector.X, av3_Vector.Z));

    public static float GetAbsoluteAngle_YZ(Vector3 av3_Vector) => GetAbsoluteAngle(new Vector2(av3_Vector.Y, av3_Vector.Z));

    public static Vector2 Rotate(Vector2 av2_Vector, float af_Degrees)
    {
        // A positive angle turns counter-clockwise: (1, 0) by 90 degrees becomes (0, 1), up to
        // rounding.
        float radians = af_Degrees * EngineMath.Deg2Rad;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2(av2_Vector.X * cos - av2_Vector.Y * sin, av2_Vector.X * sin + av2_Vector.Y * cos);
    }

    // ----- moving and turning -----

    /// <summary>Moves by at most the amount toward the target; never passes it.</summary>
    public static Vector3 MoveToward(Vector3 av3_Start, Vector3 av3_Target, float af_Amount)
    {
        Vector3 difference = av3_Target - av3_Start;
        float distance = difference.Magnitude;
        // Returning the target itself makes arrival exact, so callers can compare for equality,
        // and it also covers a zero distance, where there is no direction to normalize.
        if (af_Amount >= distance)
            return av3_Target;
        return av3_Start + difference.Normalized * af_Amount;
    }

    /// <summary>As <see cref="MoveToward"/> in the horizontal plane; y stays the start's.</summary>
    public static Vector3 MoveToward_XZ(Vector3 av3_Start, Vector3 av3_Target, float af_Amount)
    {
        // With the Y difference set to zero, height neither counts toward the distance nor uses up
        // any of the step.
        var difference = new Vector3(av3_Target.X - av3_Start.X, 0f, av3_Target.Z - av3_Start.Z);
        float distance = difference.Magnitude;
        if (af_Amount >= distance)
            return new Vector3(av3_Target.X, av3_Start.Y, av3_Target.Z);
        return av3_Start + difference.Normalized * af_Amount;
    }

    /// <summary>The vector rotated about the axis by the angle in degrees.</summary>
    public static Vector3 TurnBy(Vector3 av3_Vector, Vector3 av3_Axis, float af_Degrees) =>
        Quaternion.AngleAxis(af_Degrees, av3_Axis) * av3_Vector;

    /// <summary>Turns the rotation about the axis: q := (rotation of degrees about axis) × q.</summary>
    public static void RotateToward(ref Quaternion ao_Rotation, Vector3 av3_Axis, float af_Degrees) =>
        ao_Rotation = Quaternion.AngleAxis(af_Degrees, av3_Axis) * ao_Rotation;

    /// <summary>Turns the vector about the vertical axis toward the horizontal direction by at most the step.</summary>
    public static Vector3 TurnToward_XZ(Vector3 av3_Vector, Vector3 av3_Direction, float af_Step)
    {
        // The direction is flattened and normalized first, so its height and length have no
        // influence on the turn.
        var direction = new Vector3(av3_Direction.X, 0f, av3_Direction.Z).Normalized;
        float angle = Vector3.Angle(av3_Vector, direction);
        if (angle <= 0f)
            return av3_Vector;
        // The Y sign of the cross product tells on which side the direction lies. From +Z toward
        // +X it is positive and the turn is about Up; an exactly opposite direction gives 0 and
        // turns about Down.
        Vector3 axis = Vector3.Cross(av3_Vector, direction).Y > 0f ? Vector3.Up : Vector3.Down;
        // Capping the step at the remaining angle stops a large step from swinging beyond it: with
        // 10 degrees left, a step of 15 turns by 10.
        return TurnBy(av3_Vector, axis, MathF.Min(af_Step, angle));
    }

    /// <summary>Turns about +Y when clockwise (seen from above), else about -Y, by at most the angle to the direction.</summary>
    public static Vector3 TurnToward_XZ(Vector3 av3_Vector, Vector3 av3_Direction, float af_Step, bool ab_Clockwise)
    {
        var direction = new Vector3(av3_Direction.X, 0f, av3_Direction.Z).Normalized;
        float angle = Vector3.Angle(av3_Vector, direction);
        // The caller picks the sense of the turn, while the cap is still the unsigned angle, so no
        // cross product is needed here.
        return TurnBy(av3_Vector, ab_Clockwise ? Vector3.Up : Vector3.Down, MathF.Min(af_Step, angle));
    }

    /// <summary>
    /// The 2D direction's Y component is read as Z, matching XZVector2ToVector3.
    /// </summary>
    public static Vector3 TurnToward_XZ(Vector3 av3_Vector, Vector2 av2_Direction, float af_Step, bool ab_Clockwise) =>
        TurnToward_XZ(av3_Vector, new Vector3(av2_Direction.X, 0f, av2_Direction.Y), af_Step, ab_Clockwise);

    /// <summary>Turns the vector about the depth axis toward the direction in the XY plane by at most the step.</summary>
    public static Vector3 TurnToward_XY(Vector3 av3_Vector, Vector3 av3_Direction, float af_Step)
    {
        var direction = new Vector3(av3_Direction.X, av3_Direction.Y, 0f).Normalized;
        float angle = Vector3.Angle(av3_Vector, direction);
        if (angle <= 0f)
            return av3_Vector;
        // The same side test as in the horizontal version, read from Z: from +X toward +Y the
        // cross product points along +Z and the turn is about Forward, and an exactly opposite
        // direction turns about Back.
        Vector3 axis = Vector3.Cross(av3_Vector, direction).Z > 0f ? Vector3.Forward : Vector3.Back;
        return TurnBy(av3_Vector, axis, MathF.Min(af_Step, angle));
    }

    /// <summary>Turns about -Z when clockwise (seen with +X right and +Y up), else about +Z.</summary>
    public static Vector3 TurnToward_XY(Vector3 av3_Vector, Vector3 av3_Direction, float af_Step, bool ab_Clockwise)
    {
        var direction = new Vector3(av3_Direction.X, av3_Direction.Y, 0f).Normalized;
        float angle = Vector3.Angle(av3_Vector, direction);
        return TurnBy(av3_Vector, ab_Clockwise ? Vector3.Back : Vector3.Forward, MathF.Min(af_Step, angle));
    }

    public static Vector3 TurnToward_XY(Vector3 av3_Vector, Vector2 av2_Direction, float af_Step, bool ab_Clockwise) =>
        TurnToward_XY(av3_Vector, new Vector3(av2_Direction.X, av2_Direction.Y, 0f), af_Step, ab_Clockwise);

    /// <summary>
    /// Turns the vector about the axis toward the direction's part across the axis, by at most the step,
    /// in the sense that brings it closer.
    /// </summary>
    public static Vector3 TurnToward(Vector3 av3_Vector, Vector3 av3_Direction, Vector3 av3_Axis, float af_Step)
    {
        Vector3 axis = av3_Axis.Normalized;
        // Subtracting the part along the axis leaves what a turn about that axis can reach. The
        // axis must already have unit length for this subtraction to be right, which is why it is
        // normalized first.
        Vector3 direction = (av3_Direction - axis * Vector3.Dot(av3_Direction, axis)).Normalized;
        float angle = Vector3.Angle(av3_Vector, direction);
        // A zero axis defines no turn, so the vector is returned unchanged.
        if (angle <= 0f || axis == Vector3.Zero)
            return av3_Vector;
        // The cross product points along the axis when a positive turn closes the gap and against
        // it otherwise. Using >= gives an exactly opposite direction a definite sense, the
        // positive one.
        float sense = Vector3.Dot(Vector3.Cross(av3_Vector, direction), axis) >= 0f ? 1f : -1f;
        return TurnBy(av3_Vector, axis * sense, MathF.Min(af_Step, angle));
    }

    /// <summary>One steering step toward a point with acceleration and a speed cap; true when arrived.</summary>
    public static bool MoveToPosition3D(Vector3 av3_From, Vector3 av3_To, Vector3 av3_CurrentVelocity, float af_Acceleration, float af_MaxSpeed, float af_DeltaTime, out Vector3 av3_DeltaSpeed)
    {
        // Computes a change of velocity only; moving the position by the resulting velocity is
        // left to the caller.
        Vector3 velocity = av3_CurrentVelocity;
        Vector3 d = av3_To - av3_From;
        Vector3 n = d.Normalized;
        // Perpendicular to both velocity and path, and zero when the velocity is zero or runs
        // along the path, which is the case the else branch handles.
        Vector3 h = Vector3.Cross(velocity, d);

        Vector3 side;
        if (h != Vector3.Zero)
        {
            // Crossing with d again gives the unit direction across the path in the plane of the
            // velocity, which is the line of the sideways drift. Its sign is irrelevant, because
            // side enters the steering twice.
            side = Vector3.Cross(h, d).Normalized;
        }
        else
        {
            // With no drift to measure, a horizontal perpendicular of the path serves. For a
            // vertical path its X and Z are both 0, so Right stands in.
            side = new Vector3(n.Z, 0f, -n.X).Normalized;
            if (side == Vector3.Zero)
                side = Vector3.Right;
        }

        float speed = velocity.Magnitude;
        float distance = d.Magnitude;
        // Braking applies while heading for the target within speed² / acceleration. At speed 4
        // and acceleration 2 that is 8 units, twice the 4 units that constant deceleration needs
        // to stop.
        bool braking = Vector3.Dot(velocity, d) >= 0f && distance < MathF.Abs(speed * speed / af_Acceleration);
        Vector3 push = braking ? -d : d;

        // Removes the sideways part of the velocity while pushing along the path. Because push has
        // the length of the remaining distance, the path dominates far away and drift correction
        // gains weight close to the target.
        Vector3 steer = push - side * Vector3.Dot(velocity, side);
        Vector3 delta = steer.Normalized * af_Acceleration * af_DeltaTime;
        // The cap applies to the resulting velocity, and delta becomes whatever leads there:
        // moving straight at 9 with a delta of 2 and a cap of 10, delta shrinks to 1.
        if ((velocity + delta).SqrMagnitude > af_MaxSpeed * af_MaxSpeed)
            delta = (velocity + delta).Normalized * af_MaxSpeed - velocity;

        // Both limits are compared with squared lengths. With a speed cap of 10 and a time step of
        // 0.02 the first is 0.02, a distance of about 0.14. Being close is not enough, since the
        // new speed must be small as well.
        bool settled = d.SqrMagnitude < af_MaxSpeed * af_DeltaTime * 0.1f
            && (velocity + delta).SqrMagnitude < af_Acceleration * af_DeltaTime * 0.1f;
        bool overshoots = (delta * af_DeltaTime).SqrMagnitude > d.SqrMagnitude;
        if (settled || overshoots)
        {
            // Cancelling the whole velocity brings the mover to rest on arrival once the caller
            // adds the change. The position is not snapped to the target.
            av3_DeltaSpeed = -velocity;
            return true;
        }
        av3_DeltaSpeed = delta;
        return false;
    }

    /// <summary>The steering step applied to the velocity.</summary>
    public static bool MoveToPosition3D(Vector3 av3_From, Vector3 av3_To, ref Vector3 av3_Velocity, float af_Acceleration, float af_MaxSpeed, float af_DeltaTime)
    {
        // On arrival delta is the negated velocity, so the addition below leaves the velocity at
        // zero.
        bool arrived = MoveToPosition3D(av3_From, av3_To, av3_Velocity, af_Acceleration, af_MaxSpeed, af_DeltaTime, out Vector3 delta);
        av3_Velocity += delta;
        return arrived;
    }

    // ----- transforms -----

    public static void LerpTransform(Transform ao_Target, Transform ao_Start, Transform ao_End, float af_Ratio)
    {
        // When one of the three is missing or dead, the call returns silently and the target keeps
        // its pose.
        if (!ao_Target.IsAlive() || !ao_Start.IsAlive() || !ao_End.IsAlive())
            return;
        // Positions and rotations are in world space, but the scale is the local one. The start
        // and end values are all read before ApplyLerp writes, so the target may also be one of
        // the ends.
        ApplyLerp(ao_Target, ao_Start.Position, ao_Start.Rotation, ao_Start.LocalScale, ao_End.Position, ao_End.Rotation, ao_End.LocalScale, af_Ratio);
    }

    public static void LerpTransform(Transform ao_Target, SavedTransform ao_Start, Transform ao_End, float af_Ratio)
    {
        if (!ao_Target.IsAlive() || ao_Start is null || !ao_End.IsAlive())
            return;
        ApplyLerp(ao_Target, ao_Start.Position, ao_Start.Rotation, ao_Start.LocalScale, ao_End.Position, ao_End.Rotation, ao_End.LocalScale, af_Ratio);
    }

    public static void LerpTransform(Transform ao_Target, SavedTransform ao_Start, SavedTransform ao_End, float af_Ratio)
    {
        if (!ao_Target.IsAlive() || ao_Start is null || ao_End is null)
            return;
        ApplyLerp(ao_Target, ao_Start.Position, ao_Start.Rotation, ao_Start.LocalScale, ao_End.Position, ao_End.Rotation, ao_End.LocalScale, af_Ratio);
    }

    public static void LerpTransform(SavedTransform ao_Target, Transform ao_Start, Transform ao_End, float af_Ratio)
    {
        if (ao_Target is null || !ao_Start.IsAlive() || !ao_End.IsAlive())
            return;
        // Writes into a stored pose, so no scene object moves; ApplyTransform can put the result
        // on a transform later.
        ao_Target.Position = Vector3.Lerp(ao_Start.Position, ao_End.Position, af_Ratio);
        ao_Target.Rotation = Quaternion.Lerp(ao_Start.Rotation, ao_End.Rotation, af_Ratio);
        ao_Target.LocalScale = Vector3.Lerp(ao_Start.LocalScale, ao_End.LocalScale, af_Ratio);
    }

    private static void ApplyLerp(Transform target, Vector3 startPosition, Quaternion startRotation, Vector3 startScale,
        Vector3 endPosition, Quaternion endRotation, Vector3 endScale, float ratio)
    {
        // Shared by the overloads that pose a live transform. The arguments are plain values, so
        // it does not matter whether they came from live or saved transforms.
        target.Position = Vector3.Lerp(startPosition, endPosition, ratio);
        target.Rotation = Quaternion.Lerp(startRotation, endRotation, ratio);
        target.LocalScale = Vector3.Lerp(startScale, endScale, ratio);
    }

    /// <summary>World position and rotation and local scale copied from the source.</summary>
    public static void ApplyTransform(Transform ao_Target, Transform ao_Source)
    {
        if (!ao_Target.IsAlive() || !ao_Source.IsAlive())
            return;
        ao_Target.Position = ao_Source.Position;
        ao_Target.Rotation = ao_Source.Rotation;
        ao_Target.LocalScale = ao_Source.LocalScale;
    }

    public static void ApplyTransform(Transform ao_Target, SavedTransform ao_Source)
    {
        if (!ao_Target.IsAlive() || ao_Source is null)
            return;
        ao_Target.Position = ao_Source.Position;
        ao_Target.Rotation = ao_Source.Rotation;
        ao_Target.LocalScale = ao_Source.LocalScale;
    }

    /// <summary>Steps each Euler angle toward the target's by the curve's value of the remaining difference.</summary>
    public static void RotateTransformToward(Transform ao_Transform, Quaternion ao_TargetRotation, Tools.QuadraticEquation ao_Equation)
    {
        if (!ao_Transform.IsAlive() || ao_Equation is null)
            return;
        // The three Euler angles are stepped independently of each other and only then joined into
        // one rotation.
        Vector3 current = ao_Transform.EulerAngles;
        Vector3 target = ao_TargetRotation.EulerAngles;
        var result = new Vector3(
            StepAngle(current.X, target.X, ao_Equation),
            StepAngle(current.Y, target.Y, ao_Equation),
            StepAngle(current.Z, target.Z, ao_Equation));
        ao_Transform.Rotation = Quaternion.Euler(result);
    }

    private static float StepAngle(float current, float target, Tools.QuadraticEquation equation)
    {
        float difference = GetAngleBetween(current, target);
        // The equation maps degrees remaining to degrees moved in this call, with no time step
        // involved. With a = 0, b = 0.1 and c = 1, going from 350 to 20 leaves 30, so the step is
        // 4 and the result 354. MoveToTargetAngle stops at the target if the step is larger.
        return Tools.MoveToTargetAngle(current, target, MathF.Abs(equation.Calculate(difference)));
    }

    /// <summary>Per component: the start angle moved the ratio of the way toward the end, the short way round.</summary>
    public static Vector3 LerpEulerAngles(Vector3 av3_Start, Vector3 av3_End, float af_Ratio) => new(
        Tools.MoveToTargetAngle(av3_Start.X, av3_End.X, GetAngleBetween(av3_Start.X, av3_End.X) * af_Ratio),
        Tools.MoveToTargetAngle(av3_Start.Y, av3_End.Y, GetAngleBetween(av3_Start.Y, av3_End.Y) * af_Ratio),
        Tools.MoveToTargetAngle(av3_Start.Z, av3_End.Z, GetAngleBetween(av3_Start.Z, av3_End.Z) * af_Ratio));

    // ----- projections and 2D tests -----

    /// <summary>The projection of u on the target; zero for a zero target.</summary>
    public static Vector3 Project(Vector3 av3_U, Vector3 av3_Target)
    {
        // This is the squared length. Dividing by it once accounts for both uses of the target,
        // which therefore need not be a unit vector: (3, 4, 0) on (2, 0, 0) gives 6 / 4 = 1.5 and
        // so (3, 0, 0).
        float length = av3_Target.SqrMagnitude;
        if (length == 0f)
            return Vector3.Zero;
        return av3_Target * (Vector3.Dot(av3_U, av3_Target) / length);
    }

    /// <summary>
    /// Gives coordinates along the two axes, measured from the world origin. They are true
    /// distances only if both axes have unit length.
    /// </summary>
    public static Vector2 ProjectPointOnPlane(Vector3 av3_Point, Vector3 av3_Right, Vector3 av3_Up) =>
        new(Vector3.Dot(av3_Point, av3_Right), Vector3.Dot(av3_Point, av3_Up));

    public static Vector2 ReflectXYVector(Vector2 av2_Vector, Vector2 av2_Normal)
    {
        // The formula needs a unit normal, and which way it points makes no difference: (1, -1)
        // reflected with normal (0, 2) gives (1, 1).
        Vector2 n = av2_Normal.Normalized;
        return av2_Vector - n * (2f * Vector2.Dot(av2_Vector, n));
    }

    /// <summary>The point of segment ab nearest to p; a for a zero-length segment.</summary>
    public static Vector2 ClosestPointOnLineSegmentToPoint(Vector2 av2_A, Vector2 av2_B, Vector2 av2_Point)
    {
        Vector2 ab = av2_B - av2_A;
        float length = ab.SqrMagnitude;
        if (length == 0f)
            return av2_A;
        // t is the position along the segment, 0 at a and 1 at b; clamping turns points beyond an
        // end into that end. For a segment from (0, 0) to (10, 0) and the point (13, 4), t is 1.3
        // and becomes 1.
        float t = EngineMath.Clamp(Vector2.Dot(av2_Point - av2_A, ab) / length, 0f, 1f);
        return av2_A + ab * t;
    }

    /// <summary>Crossing of the lines p1 + d1 r1 and p2 + d2 r2; false for parallel lines.</summary>
    public static bool LinesIntersect(Vector2 av2_P1, Vector2 av2_D1, Vector2 av2_P2, Vector2 av2_D2, out Vector2 av2_Point, out float af_Ratio1, out float af_Ratio2)
    {
        // Zero when the directions are parallel, which includes coincident lines and a zero
        // direction. The comparison is exact, so nearly parallel lines still give a crossing,
        // possibly very far away.
        float det = av2_D1.X * av2_D2.Y - av2_D1.Y * av2_D2.X;
        if (det == 0f)
        {
            av2_Point = Vector2.Zero;
            af_Ratio1 = 0f;
            af_Ratio2 = 0f;
            return false;
        }
        Vector2 w = av2_P2 - av2_P1;
        // Each ratio counts in lengths of its own direction vector. For p1 (0, 0), d1 (2, 0), p2
        // (1, -1), d2 (0, 1) the determinant is 2, the ratios are 0.5 and 1, and the point is (1,
        // 0).
        af_Ratio1 = (av2_D2.Y * w.X - av2_D2.X * w.Y) / det;
        af_Ratio2 = (av2_D1.Y * w.X - av2_D1.X * w.Y) / det;
        av2_Point = av2_P1 + av2_D1 * af_Ratio1;
        return true;
    }

    /// <summary>
    /// A negative ratio lies behind a start. In that case the result is false, yet the out point
    /// still holds the crossing of the full lines.
    /// </summary>
    public static bool RaysIntersect(Vector2 av2_Start1, Vector2 av2_Direction1, Vector2 av2_Start2, Vector2 av2_Direction2, out Vector2 av2_Point) =>
        LinesIntersect(av2_Start1, av2_Direction1, av2_Start2, av2_Direction2, out av2_Point, out float r1, out float r2)
        && r1 >= 0f && r2 >= 0f;

    /// <summary>
    /// Passing the end differences as directions makes ratios 0 to 1 span each segment, ends
    /// included. Parallel segments give false even when they overlap.
    /// </summary>
    public static bool LineSegmentsIntersect(Vector2 av2_A1, Vector2 av2_B1, Vector2 av2_A2, Vector2 av2_B2, out Vector2 av2_Point) =>
        LinesIntersect(av2_A1, av2_B1 - av2_A1, av2_A2, av2_B2 - av2_A2, out av2_Point, out float r1, out float r2)
        && r1 >= 0f && r1 <= 1f && r2 >= 0f && r2 <= 1f;

    public static bool CircleLineSegmentIntersect(Vector2 av2_Center, float af_Radius, Vector2 av2_A, Vector2 av2_B, out Vector2 av2_Point)
    {
        // The out point is the segment's nearest point to the centre, not where it enters the
        // circle, and it is set whether or not they meet. A segment wholly inside the circle
        // counts as a hit.
        av2_Point = ClosestPointOnLineSegmentToPoint(av2_A, av2_B, av2_Center);
        return (av2_Point - av2_Center).SqrMagnitude <= af_Radius * af_Radius;
    }

    // ----- 3D crossings and closest point -----

    /// <summary>1 when the segment crosses the plane, 2 when it lies in it, 0 otherwise.</summary>
    public static int IntersectSegmentPlane2(Vector3 av3_A, Vector3 av3_B, Vector3 av3_PlanePoint, Vector3 av3_PlaneNormal, out Vector3 av3_Point)
    {
        av3_Point = Vector3.Zero;
        Vector3 u = av3_B - av3_A;
        Vector3 w = av3_A - av3_PlanePoint;
        float d = Vector3.Dot(av3_PlaneNormal, u);
        float n = -Vector3.Dot(av3_PlaneNormal, w);
        // A segment this close to parallel has no usable ratio. It counts as lying in the plane
        // only if a is exactly on it, and the out point stays zero in both cases.
        if (MathF.Abs(d) < EngineMath.Epsilon)
            return n == 0f ? 2 : 0;
        // The fraction of the way from a to b; the normal's length cancels out. From (1, 3, 0) to
        // (1, -1, 0) against the plane y = 0 it is -3 / -4 = 0.75, giving (1, 0, 0).
        float s = n / d;
        if (s < 0f || s > 1f)
            return 0;
        av3_Point = av3_A + u * s;
        return 1;
    }

    public static bool IntersectSegmentPlane(Vector3 av3_A, Vector3 av3_B, Vector3 av3_PlanePoint, Vector3 av3_PlaneNormal, out Vector3 av3_Point)
    {
        // Only a single crossing point counts, so a segment lying in the plane gives false.
        bool crosses = IntersectSegmentPlane2(av3_A, av3_B, av3_PlanePoint, av3_PlaneNormal, out av3_Point) == 1;
        if (!crosses)
            av3_Point = Vector3.Zero;
        return crosses;
    }

    public static bool RayPlaneIntersect(Vector3 av3_Start, Vector3 av3_Direction, Vector3 av3_PlanePoint, Vector3 av3_PlaneNormal, out Vector3 av3_Point)
    {
        av3_Point = Vector3.Zero;
        float d = Vector3.Dot(av3_PlaneNormal, av3_Direction);
        if (d == 0f)
            return false;
        // t counts in lengths of the direction vector, which need not be normalized. A start on
        // the plane gives 0 and counts as a hit, while a plane behind the start gives a negative
        // value.
        float t = -Vector3.Dot(av3_PlaneNormal, av3_Start - av3_PlanePoint) / d;
        if (t < 0f)
            return false;
        av3_Point = av3_Start + av3_Direction * t;
        return true;
    }

    /// <summary>The point of segment ab nearest to p, and its distance to p.</summary>
    public static float ClosestVector3OnLineSegmentToVector3(Vector3 av3_Point, Vector3 av3_A, Vector3 av3_B, out Vector3 av3_Nearest)
    {
        // The point comes first here, whereas ClosestPointOnLineSegmentToPoint takes it last.
        av3_Nearest = ClosestPointOnSegment(av3_Point, av3_A, av3_B);
        return (av3_Point - av3_Nearest).Magnitude;
    }

    /// <summary>The point of the segment from <paramref name="a"/> to <paramref name="b"/> nearest the point.</summary>
    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        // t is left undivided and compared with the squared length, so the division happens only
        // strictly inside the segment. A zero-length segment gives t = 0 and returns a before any
        // division by zero.
        float t = Vector3.Dot(point - a, ab);
        float length = Vector3.Dot(ab, ab);
        if (t <= 0f)
            return a;
        if (t >= length)
            return b;
        return a + ab * (t / length);
    }
}
