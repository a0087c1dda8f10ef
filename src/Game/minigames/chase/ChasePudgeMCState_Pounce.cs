/*
 * Moves the body by hand to the mascot while physics and the rigid body follower are off. In
 * stores the start height and the distance to the seat; LateExecute steps horizontally, turns the
 * distance left into a progress c and takes the height from ArcHeight. Past 0.95 the ride state
 * takes over, and Out gives the body back to physics and the track.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>The leap onto the mascot: a short arc toward its seat, moved after each frame, that ends in the ride.</summary>
public class ChasePudgeMCState_Pounce : ChasePudgeMCState
{
    public const float kf_PercentDistanceToTravelBeforeEnd = 0.95f;
    public const float kf_SpeedLoss = 3.5f;
    public const float kf_LandYOffset = 0.5f;
    public const float kf_PounceSpeedPercent = 1.5f;
    public const float kf_PounceHeight = 1f;

    private readonly Timer mo_StateTimer = new();
    private float mf_PounceDistance;
    private float mf_StartY;

    public float PounceDistance => mf_PounceDistance;

    public float StartY => mf_StartY;

    public override bool In()
    {
        mo_StateTimer.Start(0.5f);
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        body.SetAnimatorBool("Jump", true);
        body.SetKinematic(true);
        if (body.po_RigidBodyFollower is RigidBodyFollower follower)
            follower.Enabled = false;
        mf_StartY = body.GetPosition().Y;
        control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_Pouncing);
        var seat = control.po_Pudge?.CharacterSnapPosition;
        mf_PounceDistance = seat is null ? 0f : Vector3.Distance(body.GetPosition(), seat.Position);
        return false;
    }

    public override void LateExecute()
    {
        var body = ControlledObject;
        var pudge = Control?.po_Pudge;
        if (body is null || pudge is null || GameFlowManager.IsPaused())
            return;
        mo_StateTimer.Update(EngineTime.DeltaTime);
        Vector3 target = pudge.GetPosition();
        // The mascot's position is read anew each frame because it keeps running. At 1.5 times its
        // speed the body still gains on it: 5 units a second on a mascot running straight away at
        // 10.
        Vector3 position = VectorTools.MoveToward_XZ(body.GetPosition(), target, kf_PounceSpeedPercent * pudge.RunSpeed * EngineTime.DeltaTime);
        float left = VectorTools.DistanceBetween_XZ(position, target);
        // With a start distance of 4 and 1 left, c is 0.75, and the leap ends below 0.2 left. The
        // clamp holds c at 0 if the mascot has pulled further away than the start distance. A
        // start distance of 0, as when there is no seat, gives 1 and so ends the leap on this
        // frame.
        float c = mf_PounceDistance > 0f ? EngineMath.Clamp01(1f - left / mf_PounceDistance) : 1f;
        float seatY = pudge.CharacterSnapPosition?.Position.Y ?? target.Y;
        position.Y = ArcHeight(c, mf_StartY, seatY);
        body.SetPosition(position);
        if (c > kf_PercentDistanceToTravelBeforeEnd)
            GoTo<ChasePudgeMCState_RidePudge>();
    }

    /// <summary>The height at the progress c: eased from the start height in the first half, down toward the seat in the second.</summary>
    public static float ArcHeight(float c, float af_StartY, float af_SeatY)
    {
        // Runs against c, from 1 at take-off to 0 on arrival, so the first branch sees 1 down to
        // 0.5 and the second the values below.
        float a = 1f - c;
        return c <= 0.5f
            ? ChasePudgeMCControl.EaseOut(a, af_StartY, af_StartY + kf_PounceHeight, 0.5f)
            : ChasePudgeMCControl.EaseOut(a, af_SeatY + kf_LandYOffset, af_StartY + kf_PounceHeight - kf_LandYOffset, 0.5f);
    }

    public override void Out()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return;
        var settings = ChasePudgeMC_Data.Instance;
        // The leap set positions directly, so the track place must be found again from where the
        // body ended up.
        body.po_SplineFollowerData.SetNearestPosition(body.GetPosition(), settings.NearestPositionAddDistance);
        // Landing costs up to 3.5 of speed, stopping at the minimum: with a minimum of 6, 12
        // becomes 8.5 and 8 becomes 6.
        body.RunSpeed = Tools.MoveToTargetValue(body.RunSpeed, settings.MinRunSpeedPercent * body.TopSpeed, kf_SpeedLoss);
        body.SetAnimatorBool("Jump", false);
        body.SetKinematic(false);
        control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_Pouncing);
        if (body.po_RigidBodyFollower is RigidBodyFollower follower)
            follower.Enabled = true;
    }
}
