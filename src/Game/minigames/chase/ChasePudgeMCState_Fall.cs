/*
 * Lets physics throw the body for a fixed time and then hands over to the stunned state. In turns
 * the rigid body follower off and forces the spline system, while FixedExecute keeps copying the
 * mascot's spline data into the body's. Out undoes both and clears the falling flag, so it has to
 * run before another state relies on the follower.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>Thrown off the mascot: the body tumbles under physics for 0.45 s, its track place travelling with the mascot.</summary>
public class ChasePudgeMCState_Fall : ChasePudgeMCState
{
    public const float kf_TimeToFallOff = 0.45f;

    private readonly Timer mo_FallingOffTimer = new();

    public Timer FallingOffTimer => mo_FallingOffTimer;

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        body.PlayVoice("Fall");
        if (body.po_RigidBodyFollower is RigidBodyFollower follower)
            follower.Enabled = false;
        body.po_SplineFollowerData.EnableForceSplineSystem(SplineType.eTarget);
        control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_FallingOffPudge);
        mo_FallingOffTimer.Start(kf_TimeToFallOff);
        body.SetKinematic(false);
        body.SetAnimatorBool("Ride", false);
        control.po_Pudge?.SetAnimatorBool("Ride", false);
        body.SetColliderType(ChasePudgeMC.eColliderType.ke_Normal);
        body.PlaySound("Tumble");
        GameData.Instance.IncreaseFallOffOfPudge();
        return false;
    }

    public override bool Execute()
    {
        // The fall ends on the first frame that brings the sum to 0.45 s: with frames of 0.1 s
        // that is the fifth, at 0.5 s.
        mo_FallingOffTimer.Update(EngineTime.DeltaTime);
        if (mo_FallingOffTimer.IsDone())
            GoTo<ChasePudgeMCState_Stunned>();
        return true;
    }

    public override void FixedExecute()
    {
        var pudge = Control?.po_Pudge;
        if (pudge is null || ControlledObject is not ChasePudgeMC body)
            return;
        pudge.SendEvent(PudgeEventList.eEvents.ke_Ride);
        body.po_SplineFollowerData.MimeDatas(pudge.po_SplineFollowerData);
    }

    public override void Out()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return;
        // The forced spline goes first; then the track place is taken again from where the body
        // really is, because the tumble moved it away from the place copied from the mascot.
        body.po_SplineFollowerData.DisableForceSplineSystem();
        body.po_SplineFollowerData.SetNearestPosition(body.GetPosition(), 0f);
        control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_FallingOffPudge);
        if (body.po_RigidBodyFollower is RigidBodyFollower follower)
            follower.Enabled = true;
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsLeanRightActivated = false;
        body.SetAnimatorBool("Ride", false);
        control.po_Pudge?.SetAnimatorBool("Ride", false);
    }
}
