/*
 * Runs a timed slide: In resets the timer and switches to the slide collider, Execute counts the
 * time and handles transitions and lane changes, and Out restores the normal collider whichever
 * way the slide ends.
 */
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.LaneRunner;

/// <summary>A slide on the low capsule for the settings' slide time; a jump swipe cancels it.</summary>
public class BrinewayMCState_Slide : BrinewayMCState
{
    /// <summary>Death, Win, Limbo, Hurt, HitUrchin and Jump.</summary>
    public const uint ku32_Transitions = 65343;

    private Timer mo_StateTimer = new();

    public Timer StateTimer => mo_StateTimer;

    /// <summary>
    /// The slide time is read once here, so a later change to the setting does not reach this
    /// timer.
    /// </summary>
    protected override void SetUp() => mo_StateTimer = new Timer(BrineGameManager_Data.Instance.SlideTime);

    public override bool In()
    {
        var body = ControlledObject;
        if (body is null)
            return false;
        body.SetKinematic(true);
        var physic = body.SplineFollowerPhysic;
        physic.IgnoreY = false;
        mo_StateTimer.Reset();
        physic.Init();
        body.SetAnimatorBool("Slide", true);
        body.SetColliderType(BrinewayMC.ColliderType.Slide);
        body.PlaySound(BrinewayMC.ksz_SoundSlide);
        return false;
    }

    public override bool Execute()
    {
        var control = Control;
        // The mask is Run's 65407 less 64, the Slide bit, so a second slide swipe does not restart
        // the slide.
        if (control is null || TryTransitions(ku32_Transitions))
            return true;
        mo_StateTimer.Update(FrameTime);
        if (mo_StateTimer.IsDone())
            GoTo<BrinewayMCState_Run>();
        else
            control.UpdateLaneChange();
        return true;
    }

    public override void FixedExecute() => Control?.FixedUpdateRun();

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        body.SetAnimatorBool("Slide", false);
        // Without this the runner would go on into the next state with the slide collider.
        body.SetColliderType(BrinewayMC.ColliderType.Normal);
    }
}
