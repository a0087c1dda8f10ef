/*
 * Drives ordinary running, the state that jumps, slides and survived hits lead back to. In picks
 * the running sound from the urchin count. Execute tries the transitions, changes to the normal
 * sound once the limp has faded and updates lane changes, while FixedExecute sets the speed before
 * the control moves the body. The runNormaly flag records that the normal sound was chosen, so the
 * change happens once per entry.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>Running along the lane: accelerates toward the target speed, changes lanes, and leads to every move.</summary>
public class BrinewayMCState_Run : BrinewayMCState
{
    /// <summary>Every transition but Run itself.</summary>
    public const uint ku32_Transitions = 65407;

    private bool runNormaly;

    public bool IsRunningNormally => runNormaly;

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        var physic = body.SplineFollowerPhysic;
        physic.Init();
        physic.IgnoreY = false;
        body.SetKinematic(true);
        runNormaly = false;
        // A count of 3 or more matches no case, so no sample starts here.
        switch (control.TotalNumUrchins)
        {
            case 0:
                Play(body.mo_RunSample);
                runNormaly = true;
                break;
            case 1:
                Play(body.mo_LimbRunSample);
                break;
            case 2:
                Play(body.mo_LimbWalkSample);
                break;
        }
        return false;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        body.SetAnimatorFloat("Moving Speed", body.RunSpeed);
        // Leaves at once after a transition, as going on could restart the run sample that Out
        // stops.
        if (TryTransitions(ku32_Transitions))
            return true;
        if (body.GetAnimatorFloat("Limp") < 0.5f && !runNormaly)
        {
            Stop(body.mo_LimbRunSample);
            Stop(body.mo_LimbWalkSample);
            Play(body.mo_RunSample);
            runNormaly = true;
        }
        control.UpdateLaneChange();
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return;
        // A lower target, or a carried urchin, applies at once. Otherwise the speed climbs
        // gradually, and holds while a lane change is requested: from 10 toward 20 with
        // acceleration 5 and a 0.02 s step it becomes 10.1.
        if (body.TargetRunSpeed <= body.RunSpeed || control.HasUrchin())
            body.RunSpeed = body.TargetRunSpeed;
        else if (!control.pb_ChangeLaneRequested)
            body.RunSpeed = Tools.MoveToTargetValue(body.RunSpeed, body.TargetRunSpeed, body.GetAcceleration() * EngineTime.FixedDeltaTime);
        control.FixedUpdateRun();
    }

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        // Which sample is playing depends on the urchin count at entry and on the limp, so all
        // three are stopped.
        Stop(body.mo_RunSample);
        Stop(body.mo_LimbRunSample);
        Stop(body.mo_LimbWalkSample);
    }

    private static void Play(AudioSample? ao_Sample)
    {
        if (ao_Sample.IsAlive())
            ao_Sample.Play();
    }

    private static void Stop(AudioSample? ao_Sample)
    {
        if (ao_Sample.IsAlive())
            ao_Sample.Stop();
    }
}
