/*
 * Carries the runner through a jump. In sets the upward velocity and notes whether the takeoff
 * lies in a hurting zone. FixedExecute lets the control move the body, while Execute watches for
 * transitions, for leaving that zone and for the landing that returns to Run.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// A jump: the ground's rise rate plus the settings' start speed, then gravity. A jump started inside a hurting zone
/// is not hurt by it; lane changes still work in the air.
/// </summary>
public class BrinewayMCState_Jump : BrinewayMCState
{
    /// <summary>Death, Win, Limbo and HitUrchin.</summary>
    public const uint ku32_Transitions = 65303;

    public float mf_StateTime = 0.25f;

    private readonly Timer mo_StateTimer = new();
    private bool mb_IsInHurtZone;
    private bool mb_CanGoToHurtState;

    public bool IsInHurtZone => mb_IsInHurtZone;

    public bool CanGoToHurtState => mb_CanGoToHurtState;

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        body.SetKinematic(true);
        var physic = body.SplineFollowerPhysic;
        physic.IgnoreY = false;
        mo_StateTimer.Start(mf_StateTime);
        physic.Init();
        mb_IsInHurtZone = IsInZone(control);
        mb_CanGoToHurtState = !mb_IsInHurtZone;
        body.SetAnimatorBool("Jump", true);
        float dt = EngineTime.FixedDeltaTime;
        // Without the ground's own rise, a jump on a climbing track would gain less height over
        // it. Spline Y going from 1.0 to 1.1 in a 0.02 s step gives 5 units per second; a zero
        // step gives 0 instead of dividing by zero.
        float groundRise = dt > 0f ? (control.SplinePosition.Y - control.PreviousSplinePosition.Y) / dt : 0f;
        control.YVelocity = groundRise + BrineGameManager_Data.Instance.JumpStartYVelocity;
        body.PlaySound(BrinewayMC.ksz_SoundJump);
        return false;
    }

    public override bool Execute()
    {
        var control = Control;
        if (control is null)
            return true;
        // Hurt is absent from this mask because it is tried separately below, under
        // mb_CanGoToHurtState.
        if (TryTransitions(ku32_Transitions))
            return true;
        // After one check outside the zone, Hurt stays allowed for the rest of the jump, so coming
        // down in a second zone does hurt.
        if (mb_IsInHurtZone)
        {
            mb_IsInHurtZone = IsInZone(control);
            if (!mb_IsInHurtZone)
                mb_CanGoToHurtState = true;
        }
        if (mb_CanGoToHurtState && TryTransitions(BrinewayMCControl.eTransitions.ke_Hurt))
            return true;
        mo_StateTimer.Update(FrameTime);
        // The minimum time keeps a Grounded reading at takeoff from ending the jump at once.
        if (mo_StateTimer.IsDone() && control.Grounded)
            GoTo<BrinewayMCState_Run>();
        control.UpdateLaneChange();
        return true;
    }

    public override void FixedExecute() => Control?.FixedUpdateRun();

    public override void Out() => ControlledObject?.SetAnimatorBool("Jump", false);

    private static bool IsInZone(BrinewayMCControl ao_Control) =>
        ao_Control.CheckBodyEvent(BrinewayMCEventList.eEvents.ke_Hurt) || ao_Control.CheckBodyEvent(BrinewayMCEventList.eEvents.ke_HitUrchin);
}
