/*
 * Launches the body with a single impulse in In, then keeps the ordinary run updates going while
 * it is in the air. Execute tries the ride first, then the other masked transitions, and only then
 * checks for a landing, so a ride wins over the rest in the same frame.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>A jump pushed by an impulse: at least 0.25 s and until the body is on the ground again; a ride or a hit can end it.</summary>
public class ChasePudgeMCState_Jump : ChasePudgeMCState
{
    private readonly Timer mo_StateTimer = new();
    private float mf_StateTime = 0.25f;

    public Timer StateTimer => mo_StateTimer;

    public override bool In()
    {
        mo_StateTimer.Start(mf_StateTime);
        var body = ControlledObject;
        if (body is null)
            return false;
        body.SplineFollowerPhysic.Init();
        var settings = ChasePudgeMC_Data.Instance;
        // Forward is normalised so that JumpForceForward alone sets the strength of the push.
        body.po_RigidBody?.AddForce(body.GetTransform_Forward().Normalized * settings.JumpForceForward + Engine.Mathematics.Vector3.Up * settings.JumpForceUp,
            ForceMode.Impulse);
        body.SetAnimatorBool("Jump", true);
        body.PlaySound("Jump");
        return false;
    }

    public override bool Execute()
    {
        if (TryTransitions((uint)ChasePudgeMCControl.eTransitions.ke_RidePudge))
        {
            ControlledObject?.SetAnimatorBool("Ride", true);
            return true;
        }
        if (TryTransitions(65031u))
            return true;
        mo_StateTimer.Update(EngineTime.DeltaTime);
        // The ground check is not enough alone: just after take-off the body may still count as
        // grounded, which would end the jump at once.
        if (mo_StateTimer.IsDone() && ControlledObject is { IsGrounded: true })
            GoTo<ChasePudgeMCState_Run>();
        else
            Control?.UpdateRun();
        return true;
    }

    public override void FixedExecute() => Control?.FixedUpdateRun();

    public override void Out() => ControlledObject?.SetAnimatorBool("Jump", false);
}
