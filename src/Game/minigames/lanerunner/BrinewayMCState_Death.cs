/*
 * Brings a lost run to its end: In stores the entry speed and starts the timer, and each Execute
 * derives the speed from both, moves the runner and ends the game on the step the timer runs out.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>The run is lost: the runner slows to a stop over 1 s and the run ends then, once.</summary>
public class BrinewayMCState_Death : BrinewayMCState
{
    public float mf_StateTime = 1f;

    private readonly Timer mo_StateTimer = new();
    private float mf_StartSpeed;

    public override bool In()
    {
        mo_StateTimer.Start(mf_StateTime);
        mf_StartSpeed = ControlledObject?.RunSpeed ?? 0f;
        return false;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        // The outer test lets EndGame(false) fire only on the step that finishes the timer; later
        // steps skip the block.
        if (!mo_StateTimer.IsDone())
        {
            mo_StateTimer.Update(FrameTime);
            if (mo_StateTimer.IsDone())
            {
                body.SetAnimatorBool("Fail", true);
                if (GameManager.IsValid())
                    GameManager.Instance?.EndGame(false);
            }
        }
        // Interpolating from the stored entry speed keeps the slowdown linear: 10 at entry gives 5
        // at half time.
        body.RunSpeed = EngineMath.Lerp(mf_StartSpeed, 0f, mo_StateTimer.GetPercentTimeElapsed());
        control.FixedUpdateRun();
        body.SetAnimatorFloat("Moving Speed", body.RunSpeed);
        return true;
    }

    public override void Out() => ControlledObject?.SetAnimatorBool("Fail", false);
}
