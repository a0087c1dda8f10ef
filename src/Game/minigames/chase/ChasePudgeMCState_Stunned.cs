/*
 * Holds the player for mf_StateTime seconds, marked by the ke_Stunned flag from In to Out, then
 * goes to the idle state. Until then each frame wakes the rigid body so that it does not fall
 * asleep.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>Lying stunned for a second after a fall, then back on the track at the lowest run speed.</summary>
public class ChasePudgeMCState_Stunned : ChasePudgeMCState
{
    private readonly Timer mo_StateTimer = new();
    private float mf_StateTime = 1f;

    public Timer StateTimer => mo_StateTimer;

    public override bool In()
    {
        mo_StateTimer.Start(mf_StateTime);
        Control?.Hurt();
        Control?.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_Stunned);
        return false;
    }

    public override bool Execute()
    {
        mo_StateTimer.Update(EngineTime.DeltaTime);
        if (mo_StateTimer.IsDone())
            GoTo<ChasePudgeMCState_Idle>();
        else
            ControlledObject?.po_RigidBody?.WakeUp();
        return true;
    }

    public override void Out()
    {
        var body = ControlledObject;
        if (body is not null)
        {
            var settings = ChasePudgeMC_Data.Instance;
            // Sets a fraction of top speed: with a MinRunSpeedPercent of 0.4 and a TopSpeed of 10,
            // the run resumes at 4. The spline position is then looked up again from where the
            // body lies.
            body.RunSpeed = settings.MinRunSpeedPercent * body.TopSpeed;
            body.po_SplineFollowerData.SetNearestPosition(body.GetPosition(), settings.NearestPositionAddDistance);
        }
        Control?.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_Stunned);
    }
}
