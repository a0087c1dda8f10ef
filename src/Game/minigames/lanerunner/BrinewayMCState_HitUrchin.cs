/*
 * Handles an urchin sticking to the runner. In adds the urchin through the control and starts the
 * reaction timer. Execute looks at the total before anything else, so a fatal hit leaves for Limbo
 * or Death, while a lesser one returns to Run when the timer ends. FixedExecute keeps the runner
 * moving meanwhile.
 */
using Zeph.Game.Gamelib;

namespace Zeph.Game.LaneRunner;

/// <summary>An urchin sticks: 0.4 s of reaction; the third urchin fails the run through the second-chance wait or death.</summary>
public class BrinewayMCState_HitUrchin : BrinewayMCState
{
    /// <summary>Jump and Slide.</summary>
    public const uint ku32_Transitions = 96;

    public float mf_StateTime = 0.4f;

    private readonly Timer mo_StateTimer = new();

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        mo_StateTimer.Start(mf_StateTime);
        control.EndSpeedBoost();
        body.SplineFollowerPhysic.Init();
        // A HackFail event sets the count straight to the maximum and skips both the animation and
        // AddUrchin.
        if (body.CheckEvent(BrinewayMC.eEvents.HackFail))
        {
            control.TotalNumUrchins = BrinewayMCControl.ki_MaxNumUrchinsBeforeDeath;
            return false;
        }
        body.SetAnimatorBool("HitUrchin", true);
        var hit = control.UrchinHit;
        // With no recorded hit, AddUrchin is still called and receives null.
        control.AddUrchin(hit.Has() ? hit.Get() : null);
        return false;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        // This test comes before the transitions so that a jump or slide swipe cannot escape a
        // fatal count: 2 goes on reacting, 3 fails the run.
        if (control.TotalNumUrchins > 2)
        {
            body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.FailByUrchin);
            if (BrinewayMCControl.CanUseSaveMe())
                GoTo<BrinewayMCState_Limbo>();
            else
                GoTo<BrinewayMCState_Death>();
            return true;
        }
        if (TryTransitions(ku32_Transitions))
            return true;
        mo_StateTimer.Update(FrameTime);
        if (mo_StateTimer.IsDone())
            GoTo<BrinewayMCState_Run>();
        control.UpdateLaneChange();
        return true;
    }

    public override void FixedExecute() => Control?.FixedUpdateRun();

    public override void Out() => ControlledObject?.SetAnimatorBool("HitUrchin", false);
}
