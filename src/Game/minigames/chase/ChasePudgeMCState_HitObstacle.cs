using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>
/// The knock-down after an obstacle: the player keeps its speed for a tenth of the 2 s, slows to a stop by 40 % of
/// it and stands until it ends; a running speed boost ends and the hurt period starts.
/// </summary>
public class ChasePudgeMCState_HitObstacle : ChasePudgeMCState
{
    public const float kf_StartTimePercent = 0.1f;
    public const float kf_StopTimePercent = 0.4f;

    private readonly Timer mo_StateTimer = new();
    private float mf_StateTime = 2f;
    private float mf_OriginalRunSpeed;

    public Timer StateTimer => mo_StateTimer;

    public override bool In()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return false;
        body.PlaySound("Impact");
        control.PlayParticle(ChasePudgeMCControl.ksz_ParticleSmack);
        body.CachedCollector?.EndPowerup(PowerupType.SpeedBoost);
        control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_Stunned);
        mo_StateTimer.Start(mf_StateTime);
        mf_OriginalRunSpeed = body.RunSpeed;
        body.po_SplineFollowerData.SetNearestPosition(body.GetPosition(), 0f);
        body.SetAnimatorBool("Hit", true);
        control.Hurt();
        GameData.Instance.IncreaseCatchPudgeObstacleDodged(-1);
        return false;
    }

    public override bool Execute()
    {
        ControlledObject?.SetAnimatorFloat("Moving Speed", 0.1f);
        mo_StateTimer.Update(EngineTime.DeltaTime);
        if (mo_StateTimer.IsDone())
            GoTo<ChasePudgeMCState_Run>();
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        if (body is null)
            return;
        body.RunSpeed = GetSpeed(mf_OriginalRunSpeed, body.TopSpeed, mo_StateTimer.GetPercentTimeElapsed());
        body.SplineFollowerPhysic.FixedExecute(ChasePudgeMC_Data.Instance.FollowNodeDistance, body.RunSpeed, body.po_RigidBody);
    }

    /// <summary>The speed at the elapsed fraction e of the knock-down, from the speed it started with.</summary>
    public static float GetSpeed(float af_StartSpeed, float af_TopSpeed, float e)
    {
        if (e >= kf_StopTimePercent)
            return 0f;
        float lowest = MathF.Max(af_StartSpeed - ChasePudgeMC_Data.Instance.SpeedPercentLossPerObstacle * af_TopSpeed, 0f);
        return EngineMath.Lerp(af_StartSpeed, lowest, (e - kf_StartTimePercent) / (kf_StopTimePercent - kf_StartTimePercent));
    }

    public override void Out()
    {
        ControlledObject?.SetAnimatorBool("Hit", false);
        if (CP_HUDData.Instance is CP_HUDData hud)
            hud.IsTapActivated = false;
        Control?.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_Stunned);
    }
}
