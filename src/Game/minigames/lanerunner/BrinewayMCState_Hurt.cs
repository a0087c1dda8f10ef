/*
 * Plays out the stumble after an obstacle hit. In records the entry speed and starts two timers,
 * which Execute advances by frame time: the shorter ends the animation, the longer returns to Run.
 * FixedExecute only reads the longer timer, turning it into a speed through GetSpeed before the
 * control moves the runner. No transition mask is tried here, so swipes do not cut the state
 * short.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>An obstacle hit: full speed for a tenth of the state, a linear stop until four tenths, then standing.</summary>
public class BrinewayMCState_Hurt : BrinewayMCState
{
    public const float kf_StartTimePercent = 0.1f;
    public const float kf_StopTimePercent = 0.4f;

    public float mf_StateTime = 2f;
    public float mf_HurtAnimTime = 1f;

    private readonly Timer mo_StateTimer = new();
    private readonly Timer mo_HurtAnimTimer = new();
    private float mf_OriginalRunSpeed;

    public Timer StateTimer => mo_StateTimer;

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        body.SetAnimatorBool("Hurt", true);
        body.PlaySound(BrinewayMC.ksz_SoundImpact);
        control.PlayParticle(BrinewayMCControl.ksz_ParticleSmack);
        control.EndSpeedBoost();
        mo_StateTimer.Start(mf_StateTime);
        mo_HurtAnimTimer.Start(mf_HurtAnimTime);
        // GetSpeed needs the speed at entry: FixedExecute overwrites RunSpeed on each physics
        // step, and a loss taken from that value would compound.
        mf_OriginalRunSpeed = body.RunSpeed;
        body.SplineFollowerData.SetNearestPosition(body.GetPosition(), 0f);
        GameData.Instance.IncreaseCatchPudgeObstacleDodged(-1);
        control.Hurt(BrinewayMCControl.kf_TimeAfterHurtToStartInvulnerability);
        return true;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        if (body is null)
            return true;
        body.SetAnimatorFloat("Moving Speed", 1f);
        // With the default times the Hurt animation flag drops after 1 s, while the state lasts 2
        // s.
        if (!mo_HurtAnimTimer.IsDone())
        {
            mo_HurtAnimTimer.Update(FrameTime);
            if (mo_HurtAnimTimer.IsDone())
                body.SetAnimatorBool("Hurt", false);
        }
        mo_StateTimer.Update(FrameTime);
        if (mo_StateTimer.IsDone())
            GoTo<BrinewayMCState_Run>();
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return;
        body.RunSpeed = GetSpeed(mf_OriginalRunSpeed, body.TopSpeed, ChasePudgeMC_Data.Instance.SpeedPercentLossPerObstacle,
            mo_StateTimer.GetPercentTimeElapsed());
        control.FixedUpdateRun();
    }

    public override void Out()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        // Clears the flag here too, in case the state is left before the animation timer has run
        // out.
        body.SetAnimatorBool("Hurt", false);
        // Run accelerates toward TargetRunSpeed, so this is what lets the runner recover from
        // standing.
        body.TargetRunSpeed = body.TopSpeed;
    }

    /// <summary>The speed at the elapsed fraction <paramref name="af_Percent"/> of the state, from the entry speed.</summary>
    public static float GetSpeed(float af_StartSpeed, float af_TopSpeed, float af_LossPercent, float af_Percent)
    {
        if (af_Percent < kf_StartTimePercent)
            return af_StartSpeed;
        if (af_Percent < kf_StopTimePercent)
        {
            // The floor of 0 keeps a slow runner from going backward. Entry 20, top 20 and loss
            // 0.25 give an end of 15, so at fraction 0.25 of the state, halfway along this ramp,
            // the speed is 17.5.
            float end = MathF.Max(af_StartSpeed - af_LossPercent * af_TopSpeed, 0f);
            return EngineMath.Lerp(af_StartSpeed, end, (af_Percent - kf_StartTimePercent) / (kf_StopTimePercent - kf_StartTimePercent));
        }
        return 0f;
    }
}
