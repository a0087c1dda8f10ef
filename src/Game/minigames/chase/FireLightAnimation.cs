/*
 * Makes a light flicker around the values it had at set-up. SetUp records those values as a fixed
 * centre, FrameStep blends the light from a start record to a target record by the timer's ratio,
 * and NewTarget refills both records whenever the timer reports a period's end. If a particle
 * system is present, its emission rate follows the same ratio, so sparks and light change
 * together. Without a living light, FrameStep does nothing at all, particles included.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>A fire's flicker: each period the light (and its sparks' rate) eases to a new random target.</summary>
public class FireLightAnimation : Behaviour
{
    public Light? mo_Light;
    public GameTimer mo_ConfigTime = new(1f, true);
    public LightInfo mo_LightInfo_Delta = new(0f, 0f, 0f);
    public ParticleSystem? mo_ParticuleSystem;
    public float mf_ParticuleRate_Delta;

    private LightInfo mo_LightInfo_StartAnim = new(0f, 0f, 0f);
    private LightInfo mo_LightInfo_Target = new(0f, 0f, 0f);
    private LightInfo mo_LightInfo_Init = new(0f, 0f, 0f);
    private float mf_ParticuleRate_Init;
    private float mf_ParticuleRate_Target;
    private float mf_ParticuleRate_StartAnim;

    public LightInfo Target => mo_LightInfo_Target;

    public float ParticleRateTarget => mf_ParticuleRate_Target;

    protected override void SetUp()
    {
        // Three separate records are needed because NewTarget rewrites the start and target in
        // place; a shared instance would also move the centre.
        if (mo_Light.IsAlive())
        {
            mo_LightInfo_Init = new LightInfo(mo_Light);
            mo_LightInfo_StartAnim = new LightInfo(mo_Light);
            mo_LightInfo_Target = new LightInfo(mo_Light);
        }
        if (mo_ParticuleSystem.IsAlive())
        {
            mf_ParticuleRate_Init = mo_ParticuleSystem.EmissionRate;
            mf_ParticuleRate_Target = mf_ParticuleRate_Init;
            mf_ParticuleRate_StartAnim = mf_ParticuleRate_Init;
        }
    }

    protected override void FrameStep()
    {
        if (!mo_Light.IsAlive())
            return;
        if (mo_ConfigTime.UpdateTimer(EngineTime.DeltaTime))
            NewTarget();
        float t = mo_ConfigTime.GetCurrentRatio();
        mo_Light.Intensity = EngineMath.Lerp(mo_LightInfo_StartAnim.Intensity, mo_LightInfo_Target.Intensity, t);
        mo_Light.Range = EngineMath.Lerp(mo_LightInfo_StartAnim.Range, mo_LightInfo_Target.Range, t);
        mo_Light.SpotAngle = EngineMath.Lerp(mo_LightInfo_StartAnim.SpotAngle, mo_LightInfo_Target.SpotAngle, t);
        if (mo_ParticuleSystem.IsAlive())
            mo_ParticuleSystem.EmissionRate = EngineMath.Lerp(mf_ParticuleRate_StartAnim, mf_ParticuleRate_Target, t);
    }

    private void NewTarget()
    {
        // Offsets are added to the initial values, not to the last target, so repeated periods
        // cannot drift away from the centre.
        var delta = mo_LightInfo_Delta;
        float r = EngineRandom.Range(-delta.Intensity, delta.Intensity);
        // The records are refilled in place: a flickering light allocates nothing.
        mo_LightInfo_Target.Intensity = mo_LightInfo_Init.Intensity + r;
        mo_LightInfo_Target.Range = mo_LightInfo_Init.Range + EngineRandom.Range(-delta.Range, delta.Range);
        mo_LightInfo_Target.SpotAngle = mo_LightInfo_Init.SpotAngle + EngineRandom.Range(-delta.SpotAngle, delta.SpotAngle);
        // Starting from the light's present values keeps the blend continuous when a new target is
        // drawn.
        mo_LightInfo_StartAnim.Intensity = mo_Light!.Intensity;
        mo_LightInfo_StartAnim.Range = mo_Light.Range;
        mo_LightInfo_StartAnim.SpotAngle = mo_Light.SpotAngle;
        if (!mo_ParticuleSystem.IsAlive())
            return;
        // The sparks reuse the intensity's draw as a share from -1 to 1: with an intensity delta
        // of 0.5 and r at 0.25 the share is 0.5, so a rate of 30 with a delta of 10 aims at 35. A
        // zero intensity delta gives share 0, which avoids dividing by zero.
        float share = delta.Intensity == 0f ? 0f : r / delta.Intensity;
        mf_ParticuleRate_Target = mf_ParticuleRate_Init + share * mf_ParticuleRate_Delta;
        mf_ParticuleRate_StartAnim = mo_ParticuleSystem.EmissionRate;
    }
}
