/*
 * Drives a cover's opacity through one shared value, m_alpha, which the transition methods set and
 * ApplyAlpha writes to the material at set-up and on each frame step. It rises from 0 on the way
 * in and falls from 1 on the way out.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>A loading screen whose cover fades in and out through the alpha of its first mesh renderer's material.</summary>
public class FadingLoadingScreen : LoadingScreen
{
    public float m_alpha = 1f;

    protected Material? mo_material;

    protected override void SetUp()
    {
        base.SetUp();
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // Without a live renderer the material stays null and ApplyAlpha does nothing.
        mo_material = renderer.IsAlive() ? renderer.Material : null;
        ApplyAlpha();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        ApplyAlpha();
    }

    public override void StartTransitionIn()
    {
        base.StartTransitionIn();
        m_alpha = 0f;
    }

    public override bool UpdateTransitionIn()
    {
        bool done = base.UpdateTransitionIn();
        m_alpha = GetTransitionInPercent();
        return done;
    }

    public override void StartTransitionOut()
    {
        base.StartTransitionOut();
        m_alpha = 1f;
    }

    public override bool UpdateTransitionOut()
    {
        // Tests the timer here rather than calling the base method; the fade ends only once the
        // time exceeds mf_fadeOutTime.
        bool done = mo_TransitionChrono.GetTime() > mf_fadeOutTime;
        m_alpha = 1f - GetTransitionOutPercent();
        return done;
    }

    private void ApplyAlpha()
    {
        // The clamp limits the written colour only; m_alpha keeps its value.
        if (mo_material.IsAlive())
            mo_material.Color = mo_material.Color.WithAlpha(Math.Clamp(m_alpha, 0f, 1f));
    }
}
