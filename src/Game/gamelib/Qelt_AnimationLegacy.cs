/*
 * Maps the animation calls of the base class onto one LegacyAnimation component, addressing clips
 * by name. SetUp caches that component, and the playback, speed and layer overrides work through
 * the cached reference, while the public clip and state lookups fetch the component again on each
 * call. The inherited CurrentAnimName selects the clip that the speed and completion methods look
 * at.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Plays the clips of the object's legacy animation component.</summary>
public class Qelt_AnimationLegacy : Qelt_Animation
{
    private LegacyAnimation? mo_animation;

    public ClipState? GetCurrentAnimation() => GetAnimationState(CurrentAnimName);

    public AnimationClip? GetClip(string asz_AnimName) => GetAnimationState(asz_AnimName)?.Clip;

    public ClipState? GetAnimationState(string? asz_AnimName)
    {
        var animation = GetComponent<LegacyAnimation>();
        return animation is null || string.IsNullOrEmpty(asz_AnimName) ? null : animation[asz_AnimName];
    }

    public override bool AnimExists(string asz_AnimName) =>
        mo_animation.IsAlive() && !string.IsNullOrEmpty(asz_AnimName) && mo_animation[asz_AnimName] is not null;

    /// <summary>
    /// A missing component or an empty current name counts as done, so code waiting for the end of
    /// a clip does not wait for one that cannot play.
    /// </summary>
    public override bool IsAnimDone() =>
        !mo_animation.IsAlive() || string.IsNullOrEmpty(CurrentAnimName) || !mo_animation.IsPlaying(CurrentAnimName);

    public override void SetAnimEnable(bool ab_Enable)
    {
        if (mo_animation.IsAlive())
            mo_animation.Enabled = ab_Enable;
    }

    public override void SetCurrentAnimSpeed(float af_Speed)
    {
        var state = CurrentState();
        // A global speed of 0.5 and an argument of 2 give 1. The result goes to the current clip's
        // state only, and without such a state the request is dropped.
        if (state is not null)
            state.Speed = GlobalAnimationSpeed * af_Speed;
    }

    public override void SetAnimationLayer(string asz_AnimName, int ai_Layer)
    {
        // AnimExists has already proved both the component and the named state, which is what the
        // two null-forgiving accesses rely on.
        if (AnimExists(asz_AnimName))
            mo_animation![asz_AnimName]!.Layer = ai_Layer;
    }

    public override void Stop()
    {
        base.Stop();
        if (mo_animation.IsAlive())
            mo_animation.Stop();
    }

    protected override void SetUp()
    {
        base.SetUp();
        mo_animation = GetComponent<LegacyAnimation>();
        DebugTools.Assert(mo_animation is not null,
            string.Format("Qelt_AnimationLegacy {0} has no mo_animation\n", SceneObject.Name));
        if (mo_animation.IsAlive())
            mo_animation.Sample();
    }

    protected override void DoPlayAnim(string asz_AnimName, WrapMode ae_WrapMode)
    {
        mo_animation!.WrapMode = ae_WrapMode;
        mo_animation.Play(asz_AnimName);
    }

    protected override void DoCrossFade(string asz_AnimName, float af_FadeTime, WrapMode ae_WrapMode)
    {
        mo_animation!.WrapMode = ae_WrapMode;
        mo_animation.CrossFade(asz_AnimName, af_FadeTime);
    }

    private ClipState? CurrentState() =>
        mo_animation.IsAlive() && !string.IsNullOrEmpty(CurrentAnimName) ? mo_animation[CurrentAnimName] : null;
}
