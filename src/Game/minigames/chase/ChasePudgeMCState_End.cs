/*
 * Brings the chase to a halt in one of two ways, chosen by the control's win flag, which is read
 * afresh on each use and not stored on entry. On a win, Execute keeps the body on the mascot's
 * seat and FixedExecute leaves it alone. On a loss, FixedExecute turns the distance left into
 * mf_PercentToEnd and the run speed, and Execute fades the run sound by that same fraction. In
 * records the speed, volume and pitch that these blends start from, and Out restores the sound.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>
/// The end of the run: on a win the player rides the braking mascot in its seat; on a loss it brakes from its speed
/// to 4.5 between 35 and 10 units before the end of its block's spline and stops there.
/// </summary>
public class ChasePudgeMCState_End : ChasePudgeMCState
{
    public const float kf_LeanAdjustSpeed = 1f;
    public const float kf_MinSpeed = 4.5f;
    public const float kf_DistanceBeforeEndTolerance = 2.5f;

    private float mf_StartRunSpeed;
    private float mf_StartRunSoundVolume;
    private float mf_StartRunSoundPitch;
    private float mf_PercentToEnd;
    private bool mb_DoneBreaking;
    private bool mb_HasPlayedEndingSound;

    public bool DoneBreaking => mb_DoneBreaking;

    /// <summary>
    /// Braking progress: 0 on entry and until braking starts, 1 when it is complete. It stays 0 on
    /// a win, since FixedExecute returns before writing it.
    /// </summary>
    public float PercentToEnd => mf_PercentToEnd;

    private bool IsWin => Control is ChasePudgeMCControl control && control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Win);

    public override bool In()
    {
        var body = ControlledObject;
        if (body is null)
            return false;
        body.SetAnimatorBool("Restart", false);
        Control?.po_Pudge?.SetAnimatorBool("Restart", false);
        mb_HasPlayedEndingSound = false;
        // The blends start from these fixed values and not from the current ones, which they
        // overwrite; otherwise each step would brake from an already reduced speed.
        mf_StartRunSpeed = body.RunSpeed;
        mf_StartRunSoundVolume = body.po_RunSample?.Volume ?? 0f;
        mf_StartRunSoundPitch = body.po_RunSample?.Pitch ?? 1f;
        mf_PercentToEnd = 0f;
        mb_DoneBreaking = false;
        if (IsWin)
        {
            // Carried in the seat: the body stops falling between the frames that place it.
            body.SetKinematic(true);
            body.SnapShadow(true);
            body.PlaySound("Brake");
        }
        else
        {
            body.po_RunSample?.Play();
        }
        return false;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        if (body is null)
            return true;
        var animator = body.po_Animator;
        if (IsWin)
        {
            if (animator is not null && animator.Controller is not null)
                animator.SetFloat("RideLean", Tools.MoveToTargetValue(animator.GetFloat("RideLean"), 0.5f, kf_LeanAdjustSpeed * EngineTime.DeltaTime));
            if (Control?.po_Pudge?.CharacterSnapPosition is Transform seat)
            {
                body.SetPosition(seat.Position);
                body.SetRotation(seat.Rotation);
            }
            // The animator's flag can stay true for many frames, so mb_HasPlayedEndingSound limits
            // the sound to once per entry.
            if (!mb_HasPlayedEndingSound && animator is not null && animator.Controller is not null && animator.GetBool("DoneBreaking"))
            {
                mb_HasPlayedEndingSound = true;
                body.PlaySound("Ending");
            }
            return true;
        }
        var sound = body.po_RunSample;
        if (mb_DoneBreaking)
        {
            body.SetAnimatorFloat("Moving Speed", body.TopSpeed);
            body.SetAnimatorBool("DoneBreaking", true);
            sound?.Stop();
        }
        else
        {
            body.SetAnimatorFloat("Moving Speed", body.RunSpeed);
            if (sound is not null)
            {
                sound.Volume = EngineMath.Lerp(mf_StartRunSoundVolume, 0f, mf_PercentToEnd);
                sound.Pitch = EngineMath.Lerp(mf_StartRunSoundPitch, 0.5f, mf_PercentToEnd);
            }
        }
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        var manager = ChasePudgeGameManager.Instance;
        if (body is null || IsWin)
            return;
        var follower = body.po_SplineFollowerData;
        // Distance is measured to a point 2.5 units short of the spline's end, so with the
        // fallback settings braking runs from 37.5 to 12.5 units before the real end. With 22.5
        // left, p is 0.5, and a start speed of 10.5 has dropped to 7.5. Without a spline the
        // distance is negative and braking completes at once.
        float left = (follower.GetSpline()?.GetMaxSplineDistance() ?? 0f) - kf_DistanceBeforeEndTolerance - follower.SplineDistance;
        float p = Tools.ToClampedPercent(left, manager?.EndFailSequenceEndBreakingDistance ?? 10f, manager?.EndSequenceStartBreakingDistance ?? 35f);
        mf_PercentToEnd = 1f - p;
        body.RunSpeed = EngineMath.Lerp(mf_StartRunSpeed, kf_MinSpeed, 1f - p);
        // The blend only goes down to kf_MinSpeed, so the last bit is cut to 0 here, below about
        // 10.25 units left with the fallback settings. The flag latches, and the return skips the
        // spline step so the body stays where it stopped.
        if (mf_PercentToEnd > 0.99f || mb_DoneBreaking)
        {
            mb_DoneBreaking = true;
            body.RunSpeed = 0f;
            body.SetKinematic(true);
            return;
        }
        body.SplineFollowerPhysic.FixedExecute(Assets.ChasePudgeMC_Data.Instance.FollowNodeDistance, body.RunSpeed, body.po_RigidBody);
    }

    public override void LateExecute() => ControlledObject?.ShadowPointDown();

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        var sound = body.po_RunSample;
        if (sound is not null)
        {
            // The sample belongs to the body and outlives this state, so without this the next run
            // would start with the faded volume and lowered pitch.
            sound.Volume = mf_StartRunSoundVolume;
            sound.Pitch = mf_StartRunSoundPitch;
        }
        body.SetAnimatorBool("DoneBreaking", false);
        body.SetAnimatorBool("Win", false);
        body.SetAnimatorBool("Restart", true);
        var pudge = Control?.po_Pudge;
        pudge?.SetAnimatorBool("Win", false);
        pudge?.SetAnimatorBool("Restart", true);
        body.SnapShadow(false);
        if (!IsWin)
            sound?.Stop();
    }
}
