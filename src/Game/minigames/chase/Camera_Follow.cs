/*
 * Moves the camera toward a target once per frame, with each axis handled on its own. AfterFrame
 * passes both positions to FollowStep, which adds the inherited offset to the target, takes one
 * AxisStep per axis and then clamps the result to the boundaries that are switched on. A target
 * that is missing or destroyed leaves the camera where it stands.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>
/// Follows a target with a dead zone per axis: past the start distance it closes in at a speed that grows with the
/// excess, then keeps inside the camera's boundaries.
/// </summary>
public class Camera_Follow : Qelt_Camera
{
    public Qelt_GameObject? mo_TargetObject;
    public Vector3 mv3_StartFollowDistance = new(1.5f, 2f, 1f);
    public float mf_FollowSpeed_Quadratic = 0.5f;
    public float mf_FollowSpeed_Linear = 0.75f;
    public float mf_FollowSpeed_Constant;
    public Transform? mo_FollowDirection;
    private Vector3 mv3_TargetPosition;

    public Vector3 GetTargetPosition() => mv3_TargetPosition;

    public void SetTargetPosition(Vector3 av3_Position) => mv3_TargetPosition = av3_Position;

    protected override void AfterFrame()
    {
        if (!mo_TargetObject.IsAlive())
            return;
        Transform.Position = FollowStep(Transform.Position, mo_TargetObject.Transform.Position, EngineTime.DeltaTime);
    }

    /// <summary>Where the camera goes from <paramref name="av3_Position"/> after one step of the follow.</summary>
    public Vector3 FollowStep(Vector3 av3_Position, Vector3 av3_Target, float af_FrameTime)
    {
        var d = av3_Target + GetOffset() - av3_Position;
        var p = av3_Position;
        p.X += AxisStep(d.X, mv3_StartFollowDistance.X, af_FrameTime);
        p.Y += AxisStep(d.Y, mv3_StartFollowDistance.Y, af_FrameTime);
        p.Z += AxisStep(d.Z, mv3_StartFollowDistance.Z, af_FrameTime);
        var b = mo_CameraBoundaries;
        // Clamping comes after the follow, so a boundary overrides it. The minimum is applied
        // before the maximum; if the two ever cross, the maximum wins.
        if (b.mb_YMinimum)
            p.Y = MathF.Max(p.Y, b.mf_YMinimum);
        if (b.mb_YMaximum)
            p.Y = MathF.Min(p.Y, b.mf_YMaximum);
        if (b.mb_XMinimum)
            p.X = MathF.Max(p.X, b.mf_XMinimum);
        if (b.mb_XMaximum)
            p.X = MathF.Min(p.X, b.mf_XMaximum);
        if (b.mb_ZMinimum)
            p.Z = MathF.Max(p.Z, b.mf_ZMinimum);
        if (b.mb_ZMaximum)
            p.Z = MathF.Min(p.Z, b.mf_ZMaximum);
        return p;
    }

    private float AxisStep(float af_Delta, float af_StartDistance, float af_FrameTime)
    {
        // Only the excess beyond the dead zone counts. With the default X values, a delta of -3.5
        // leaves e = 2, the speed is 0.5 * 4 + 0.75 * 2 = 3.5, and a 0.02 s frame moves -0.07.
        float e = MathF.Max(0f, MathF.Abs(af_Delta) - af_StartDistance);
        if (e <= 0f)
            return 0f;
        float speed = mf_FollowSpeed_Constant + mf_FollowSpeed_Quadratic * e * e + mf_FollowSpeed_Linear * e;
        // Capping at e stops a long frame at the dead zone's edge instead of carrying the camera
        // past it.
        return MathF.Sign(af_Delta) * MathF.Min(e, af_FrameTime * speed);
    }
}
