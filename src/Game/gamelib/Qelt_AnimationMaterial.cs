/*
 * Looks animation names up in a scene-configured list and gives the renderer back the material it
 * had at SetUp. SetUp settles which renderer is used and remembers its material, and both Stop and
 * SetAnimEnable write it back through RestoreDefaultMaterial. FrameStep feeds scaled frame time to
 * a timer, whose state IsAnimDone reports.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Names material swaps of the renderer as animations. Playing starts nothing yet; the component only gives the
/// renderer its default material back.
/// </summary>
public class Qelt_AnimationMaterial : Qelt_Animation
{
    [Serializable]
    public class MaterialAnimation
    {
        public string msz_name = string.Empty;
        public Material? mo_Material;
        public float mf_Time;
    }

    /// <summary>The renderer driven; the object's own when not set (a scene value).</summary>
    public Renderer? mo_Renderer;

    /// <summary>The named material animations (a scene value).</summary>
    public MaterialAnimation[] mto_MaterialAnimations = [];

    private Material? mo_DefaultMaterial;
    private readonly Timer mo_AnimationTimer = new(0f);
    private float mf_CurrentAnimationSpeed = 1f;

    public override bool AnimExists(string asz_AnimName)
    {
        // Null entries are skipped, names must match exactly including case, and an empty list
        // gives false.
        foreach (var animation in mto_MaterialAnimations)
        {
            if (animation is not null && animation.msz_name == asz_AnimName)
                return true;
        }
        return false;
    }

    public override bool IsAnimDone() => mo_AnimationTimer.IsDone();

    public override void SetAnimEnable(bool ab_Enable) => RestoreDefaultMaterial();

    public override void SetCurrentAnimSpeed(float af_Speed) => mf_CurrentAnimationSpeed = af_Speed;

    public override void Stop()
    {
        base.Stop();
        RestoreDefaultMaterial();
    }

    protected override void SetUp()
    {
        base.SetUp();
        if (!mo_Renderer.IsAlive())
            mo_Renderer = GetComponent<Renderer>();
        DebugTools.Assert(mo_Renderer is not null,
            string.Format("Qelt_AnimationMaterial {0} has no mo_Renderer\n", SceneObject.Name));
        // Whatever material the renderer carries at this moment becomes the default, so a swap
        // made earlier would be the one restored later.
        if (mo_Renderer.IsAlive())
            mo_DefaultMaterial = mo_Renderer.Material;
    }

    protected override void FrameStep()
    {
        // Both speed factors scale the step: a frame of 0.02 s at global speed 0.5 and current
        // speed 2 passes 0.02 on.
        if (!mo_AnimationTimer.IsDone())
            mo_AnimationTimer.Update(EngineTime.DeltaTime * GlobalAnimationSpeed * mf_CurrentAnimationSpeed);
    }

    protected override void DoPlayAnim(string asz_AnimName, WrapMode ae_WrapMode)
    {
    }

    protected override void DoCrossFade(string asz_AnimName, float af_FadeTime, WrapMode ae_WrapMode)
    {
    }

    private void RestoreDefaultMaterial()
    {
        // The default is null until SetUp has captured it, so a restore before then leaves the
        // renderer untouched.
        if (mo_Renderer.IsAlive() && mo_DefaultMaterial is not null)
            mo_Renderer.Material = mo_DefaultMaterial;
    }
}
