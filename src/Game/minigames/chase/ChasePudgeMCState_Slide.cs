/*
 * Start values and a forward push are given once in In; after that Execute runs the normal run
 * steps until the timer ends or a transition takes over. Out restores the collider and animation
 * whichever way the slide ends.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>A slide on the low colliders for the settings' slide time; a pounce, a ride or a hit can end it early.</summary>
public class ChasePudgeMCState_Slide : ChasePudgeMCState
{
    private readonly Timer mo_StateTimer = new();

    public Timer StateTimer => mo_StateTimer;

    public override bool In()
    {
        var settings = ChasePudgeMC_Data.Instance;
        mo_StateTimer.Start(settings.SlideTime);
        var body = ControlledObject;
        if (body is null)
            return false;
        body.SplineFollowerPhysic.Init();
        // The direction is normalised, so the strength of this single impulse depends only on
        // SlideForceForward.
        body.po_RigidBody?.AddForce(body.GetTransform_Forward().Normalized * settings.SlideForceForward, ForceMode.Impulse);
        body.SetAnimatorBool("Slide", true);
        body.SetColliderType(ChasePudgeMC.eColliderType.ke_Slide);
        body.PlaySound("Slide");
        return false;
    }

    public override bool Execute()
    {
        // Transitions come before the timer, so one that succeeds in the slide's last frame wins
        // over the return to running.
        if (TryTransitions(65223u))
            return true;
        mo_StateTimer.Update(EngineTime.DeltaTime);
        if (mo_StateTimer.IsDone())
            GoTo<ChasePudgeMCState_Run>();
        else
            Control?.UpdateRun();
        return true;
    }

    public override void FixedExecute() => Control?.FixedUpdateRun();

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        body.SetAnimatorBool("Slide", false);
        body.SetColliderType(ChasePudgeMC.eColliderType.ke_Normal);
    }
}
