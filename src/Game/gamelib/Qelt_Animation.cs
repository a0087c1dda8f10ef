/*
 * Leaves playback to subclasses and keeps only the name of the current clip. The short PlayAnim
 * and CrossFade overloads fill in WrapMode.Once and speed 1 and end in the full overload, which
 * asks CanStart, records the name, calls DoPlayAnim or DoCrossFade and then sets the speed. The
 * enable, speed and layer hooks do nothing unless overridden.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Plays and cross-fades named animations without the caller knowing what plays them. A name it does not have is
/// refused with a warning; the clip already started is not restarted until <see cref="Stop"/>.
/// </summary>
public abstract class Qelt_Animation : Behaviour
{
    /// <summary>Multiplies every speed given (a scene value).</summary>
    public float mf_globalAnimationSpeed = 1f;

    /// <summary>
    /// Null before the first start and empty after Stop. It is not cleared when a clip finishes, so
    /// replaying that clip needs a Stop first.
    /// </summary>
    private string? msz_currentAnimName;

    public string? CurrentAnimName => msz_currentAnimName;

    /// <summary>
    /// PlayAnim and CrossFade pass their speed on unscaled, so a subclass has to multiply this
    /// factor in itself.
    /// </summary>
    protected float GlobalAnimationSpeed => mf_globalAnimationSpeed;

    protected override void SetUp()
    {
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    public abstract bool AnimExists(string asz_AnimName);

    protected abstract void DoPlayAnim(string asz_AnimName, WrapMode ae_WrapMode);

    protected abstract void DoCrossFade(string asz_AnimName, float af_FadeTime, WrapMode ae_WrapMode);

    public abstract bool IsAnimDone();

    public virtual void SetAnimEnable(bool ab_Enable)
    {
    }

    public virtual void SetCurrentAnimSpeed(float af_Speed)
    {
    }

    public virtual void SetAnimationLayer(string asz_AnimName, int ai_Layer)
    {
    }

    /// <summary>Forgets the current clip, so that the same one can be started again.</summary>
    public virtual void Stop() => msz_currentAnimName = string.Empty;

    public void PlayAnim() => PlayAnim(msz_currentAnimName ?? string.Empty, WrapMode.Once, 1f);

    public void PlayAnim(string asz_AnimName) => PlayAnim(asz_AnimName, WrapMode.Once, 1f);

    public void PlayAnim(string asz_AnimName, WrapMode ae_WrapMode) => PlayAnim(asz_AnimName, ae_WrapMode, 1f);

    public void PlayAnim(string asz_AnimName, float af_Speed) => PlayAnim(asz_AnimName, WrapMode.Once, af_Speed);

    public void PlayAnim(string asz_AnimName, WrapMode ae_WrapMode, float af_Speed)
    {
        if (!CanStart(asz_AnimName))
            return;
        msz_currentAnimName = asz_AnimName;
        DoPlayAnim(asz_AnimName, ae_WrapMode);
        // The speed follows the start, so an override can apply it to the clip that DoPlayAnim has
        // just begun.
        SetCurrentAnimSpeed(af_Speed);
    }

    public void CrossFade(string asz_AnimName, float af_FadeTime) => CrossFade(asz_AnimName, af_FadeTime, WrapMode.Once, 1f);

    public void CrossFade(string asz_AnimName, float af_FadeTime, WrapMode ae_WrapMode) =>
        CrossFade(asz_AnimName, af_FadeTime, ae_WrapMode, 1f);

    public void CrossFade(string asz_AnimName, float af_FadeTime, float af_Speed) =>
        CrossFade(asz_AnimName, af_FadeTime, WrapMode.Once, af_Speed);

    public void CrossFade(string asz_AnimName, float af_FadeTime, WrapMode ae_WrapMode, float af_Speed)
    {
        if (!CanStart(asz_AnimName))
            return;
        // Recorded before DoCrossFade, so during that call CurrentAnimName already gives the new
        // clip and no longer the one being faded out.
        msz_currentAnimName = asz_AnimName;
        DoCrossFade(asz_AnimName, af_FadeTime, ae_WrapMode);
        SetCurrentAnimSpeed(af_Speed);
    }

    private bool CanStart(string asz_AnimName)
    {
        // A refused name leaves msz_currentAnimName as it was, so the clip in progress still
        // counts as current.
        if (!AnimExists(asz_AnimName))
        {
            DebugTools.Warning(SceneObject.Name + " animation " + "\"" + asz_AnimName + "\"" + " does not exist!");
            return false;
        }
        // After "run" has started, a second request for "run" ends here without a warning, and its
        // new wrap mode, fade time and speed are ignored too; "walk" would go through.
        return asz_AnimName != msz_currentAnimName;
    }
}
