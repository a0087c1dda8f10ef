/*
 * Entering starts a 1.25-second timer, makes the body kinematic and cuts its speed once; each
 * physics step then moves it along the track by hand at that reduced speed, until the timer sends
 * it back to the run state and leaving turns the kinematic mode off again.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>The mascot stumbles on an obstacle: it loses speed once, slides along the track kinematically, then runs again.</summary>
public class PudgeState_HitObstacle : PudgeState
{
    public const float kf_SpeedLoss = 10f;

    private readonly Timer mo_StateTimer = new();
    private float mf_StateTime = 1.25f;

    public Timer StateTimer => mo_StateTimer;

    public float StateTime => mf_StateTime;

    public override bool In()
    {
        mo_StateTimer.Start(mf_StateTime);
        var body = ControlledObject;
        if (body is not null)
        {
            body.SetKinematic(true);
            // The step has no time factor because this happens once per stumble: one change of up
            // to kf_SpeedLoss, aimed at the minimum run speed.
            body.RunSpeed = Tools.MoveToTargetValue(body.RunSpeed, Pudge_Data.Instance.MinRunSpeedPercent * body.TopSpeed, kf_SpeedLoss);
        }
        return false;
    }

    public override bool Execute()
    {
        mo_StateTimer.Update(EngineTime.DeltaTime);
        if (mo_StateTimer.IsDone())
            GoTo<PudgeState_Run>();
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        Vector3 next = body.po_SplineFollowerData.GetNextPosition(body.RunSpeed * EngineTime.FixedDeltaTime);
        body.SetPosition_XZ(next);
    }

    public override void Out() => ControlledObject?.SetKinematic(false);
}
