/*
 * Carries the mascot over an obstacle by script instead of physics. In makes the body kinematic
 * and records the starting height, FixedExecute advances the timer and writes each position,
 * Execute leaves for the idle state once the timer is done, and Out gives the body back to
 * physics. Only FixedExecute advances the timer, so the hop's length is counted in physics steps.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>The mascot hops over an obstacle: a scripted 0.75 s jump, 3 high at its middle, along the track.</summary>
public class PudgeState_DodgeObstacle : PudgeState
{
    public const float kf_MinDodgeSpeed = 15f;

    private readonly Timer mo_StateTimer = new();
    private float mf_StateTime = 0.75f;
    private float mf_TempJumpHeight = 3f;
    private Vector3 mv3_TempStartPosition;

    public Timer StateTimer => mo_StateTimer;

    public Vector3 StartPosition => mv3_TempStartPosition;

    public override bool In()
    {
        var body = ControlledObject;
        if (body is null)
            return false;
        body.SetAnimatorBool("Jump", true);
        body.PlaySound(PudgeControl.ksz_SoundSqueel);
        body.po_RunSample?.Stop();
        mo_StateTimer.Start(mf_StateTime);
        body.SetKinematic(true);
        // Brings the follower to the body's place first, so the look-ahead in FixedExecute starts
        // from here and not from an older point.
        body.po_SplineFollowerData.SetNearestPosition(body.GetPosition(), 0f);
        mv3_TempStartPosition = body.GetPosition();
        // Keeps the hop long enough to clear something: 15 for 0.75 s covers about 11.25 units.
        // Out does not lower the speed again.
        body.RunSpeed = MathF.Max(body.RunSpeed, kf_MinDodgeSpeed);
        return false;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        float step = EngineTime.FixedDeltaTime;
        mo_StateTimer.Update(step);
        float height = JumpHeight(mv3_TempStartPosition.Y, mf_TempJumpHeight, mo_StateTimer.IsDone() ? 0f : mo_StateTimer.GetPercentTimeLeft(),
            mo_StateTimer.IsDone());

        Vector3 position = body.GetPosition();
        // Aims two steps ahead but moves one, so the target stays in front of the body. The
        // direction is flattened because height comes from JumpHeight alone, and a zero direction
        // is not normalised.
        Vector3 ahead = body.po_SplineFollowerData.GetNextPosition(2f * body.RunSpeed * step);
        Vector3 direction = ahead - position;
        direction.Y = 0f;
        if (direction.SqrMagnitude > 0f)
            position += direction.Normalized * body.RunSpeed * step;
        position.Y = height;
        body.SetPosition(position);
    }

    /// <summary>
    /// The height of the hop with the fraction <paramref name="af_PercentLeft"/> of its time left: a quadratic ease-out
    /// up to the top at the middle and back down; the start height once done.
    /// </summary>
    public static float JumpHeight(float af_StartHeight, float af_JumpHeight, float af_PercentLeft, bool ab_Done)
    {
        if (ab_Done)
            return af_StartHeight;
        // Folds both halves onto one curve. With 0.75 left, u is 0.25 and x is 0.5, so a height of
        // 3 gives 3 × 0.5 × 1.5 = 2.25; at 0.5 left x is 1, the full 3.
        float u = af_PercentLeft > 0.5f ? 1f - af_PercentLeft : af_PercentLeft;
        float x = u / 0.5f;
        return af_StartHeight + af_JumpHeight * x * (2f - x);
    }

    public override bool Execute()
    {
        if (!mo_StateTimer.IsDone())
            return true;
        GoTo<PudgeState_Idle>();
        if (ControlledObject is Pudge body)
        {
            // Restores the starting height after the state change while keeping the ground
            // position reached.
            var position = body.GetPosition();
            body.SetPosition(new Vector3(position.X, mv3_TempStartPosition.Y, position.Z));
        }
        return true;
    }

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        body.SetKinematic(false);
        body.po_RunSample?.Play();
        body.SetAnimatorBool("Jump", false);
    }
}
