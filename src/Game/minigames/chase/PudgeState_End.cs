/*
 * Plays out the mascot's end of run, with the win flag read afresh on each step to choose between
 * braking and running off. FixedExecute handles movement and computes the fraction of the braking
 * distance covered; Execute uses that fraction for the sound and model scale, so they follow
 * distance rather than time. On a loss the sound fades by timer instead. In stores the starting
 * speed, volume and pitch that the blends begin from, and Out puts the sound settings back.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>
/// The end of the mascot's run: on a win it brakes with its rider and stops near the end of its block's spline; on a
/// loss it runs off at twice its top speed while its run sound fades out.
/// </summary>
public class PudgeState_End : PudgeState
{
    public const float kf_MinSpeed = 5f;
    public const float kf_DistanceBeforeEndTolerance = 2f;
    public const float kf_FailTimeForRunSoundFade = 5f;

    private float mf_StartRunSpeed;
    private float mf_StartRunSoundVolume;
    private float mf_StartRunSoundPitch;
    private float mf_PercentToEnd;
    /// <summary>
    /// Stays true until the state is entered again, so a stopped mascot cannot start moving if the
    /// measured distance changes.
    /// </summary>
    private bool mb_DoneBreaking;
    private readonly Timer mo_FailRunSoundFadeTimer = new();

    public float PercentToEnd => mf_PercentToEnd;

    public bool DoneBreaking => mb_DoneBreaking;

    private bool IsWin => ControlledObject is Pudge body && body.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Win);

    public override bool In()
    {
        mf_PercentToEnd = 0f;
        var body = ControlledObject;
        if (body is null)
            return false;
        body.SplineFollowerPhysic.Init();
        body.SetKinematic(false);
        mf_StartRunSpeed = body.RunSpeed;
        var sound = body.po_RunSample;
        mf_StartRunSoundVolume = sound?.Volume ?? 0f;
        mf_StartRunSoundPitch = sound?.Pitch ?? 1f;
        mb_DoneBreaking = false;
        mo_FailRunSoundFadeTimer.Start(kf_FailTimeForRunSoundFade);
        body.SetAnimatorFloat("MainCharacter", (float)GameManager.SelectedCharacter);
        return false;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        float step = EngineTime.FixedDeltaTime;
        float follow = ChasePudgeMC_Data.Instance.FollowNodeDistance;
        if (IsWin)
        {
            var follower = body.po_SplineFollowerData;
            var spline = follower.GetSpline();
            // Distance left to a point 2 units before the spline's end. On a spline of 100 with
            // the follower at 88, 10 is left; a braking distance of 20 gives 0.5, and a start
            // speed of 15 blends to 10. Without a spline the value is negative, which counts as
            // arrived.
            float left = (spline?.GetMaxSplineDistance() ?? 0f) - kf_DistanceBeforeEndTolerance - follower.SplineDistance;
            float braking = ChasePudgeGameManager.Instance?.EndSequenceStartBreakingDistance ?? 20f;
            // A braking distance of zero or less would make the division meaningless, so it counts
            // as already at the end.
            mf_PercentToEnd = braking > 0f ? EngineMath.Clamp01(1f - left / braking) : 1f;
            body.RunSpeed = EngineMath.Lerp(mf_StartRunSpeed, kf_MinSpeed, mf_PercentToEnd);
            // The blend only comes down to kf_MinSpeed, which lets the mascot reach the stopping
            // point; the halt itself has to be made here.
            if (mf_PercentToEnd > 0.999f || mb_DoneBreaking)
            {
                mb_DoneBreaking = true;
                body.RunSpeed = 0f;
                body.SetKinematic(true);
                return;
            }
            body.SplineFollowerPhysic.FixedExecute(follow, body.RunSpeed, body.po_RigidBody);
            return;
        }
        Approach(body, body.TopSpeed, Pudge_Data.Instance.AccelerationPercent, step);
        // The follower receives twice the top speed directly, while RunSpeed itself only
        // approaches the top speed.
        body.SplineFollowerPhysic.FixedExecute(follow, Pudge.kPercentMCSpeedDuringFailEndTransition * body.TopSpeed, body.po_RigidBody);
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        if (body is null)
            return true;
        var sound = body.po_RunSample;
        if (IsWin)
        {
            if (mb_DoneBreaking)
            {
                body.SetAnimatorBool("DoneBreaking", true);
                // The rider's animator gets the same flag, so both leave their braking pose
                // together.
                Control?.MainCharacterControl?.ControlledObject?.SetAnimatorBool("DoneBreaking", true);
            }
            float p = mf_PercentToEnd;
            if (p > 0.001f)
            {
                if (sound is not null)
                {
                    sound.Volume = EngineMath.Lerp(mf_StartRunSoundVolume, 0f, p);
                    // Halfway through braking, a sound that started at volume 1 and pitch 1 is at
                    // 0.5 and 0.75.
                    sound.Pitch = EngineMath.Lerp(mf_StartRunSoundPitch, 0.5f, p);
                }
            }
            else
            {
                sound?.Stop();
            }
            float riderScale = Control?.MainCharacterControl?.ControlledObject?.ModelScaling ?? 1f;
            // The mascot reaches the rider's model scale just as it stops; with no rider the scale
            // stays 1.
            body.SetModelScaling(EngineMath.Lerp(1f, riderScale, p));
            return true;
        }
        mo_FailRunSoundFadeTimer.Update(EngineTime.DeltaTime);
        // A linear fade: with 2 of the 5 seconds left, a starting volume of 0.8 is down to 0.32.
        float volume = mo_FailRunSoundFadeTimer.GetPercentTimeLeft() * mf_StartRunSoundVolume;
        if (sound is not null)
        {
            sound.Volume = volume;
            if (volume == 0f)
                sound.Stop();
        }
        return true;
    }

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        var sound = body.po_RunSample;
        // Execute has changed both values on the sample itself, so without this the next run would
        // start with a faded sound. Playback is not restarted here.
        if (sound is not null)
        {
            sound.Volume = mf_StartRunSoundVolume;
            sound.Pitch = mf_StartRunSoundPitch;
        }
        body.SetAnimatorBool("DoneBreaking", false);
        Control?.MainCharacterControl?.ControlledObject?.SetAnimatorBool("DoneBreaking", false);
        body.SetKinematic(false);
    }
}
