/*
 * Shows one urchin stuck to the runner, from sticking to bursting. OnUrchinAttached activates the
 * prop, raises the urchin count in GameData and starts a short timer. FrameStep uses that timer to
 * move the prop from the point of the hit to its resting offset. RemoveUrchin hides it, restores
 * its state for the next hit and spawns the burst.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>An urchin stuck on one of the runner's bones: flies onto the bone when it sticks, bursts when removed.</summary>
public class BWUrchinOnMC : Qelt_GameObject
{
    public const float kf_UrchinAttachTime = 0.1f;

    public Template<ParticleGroup>? mo_ParticleToSpawnOnDestroy;
    public AudioSample? StingSound;
    public AudioSample? InflateSound;
    public AudioSample? ExplodeSound;

    public Vector3 mv3_OriginalLocalScale = Vector3.One;
    public Vector3 mv3_UrchinHitPosition;

    /// <summary>The anchor's local offset, set by the body.</summary>
    public Vector3 mv3_LocalPositionOffset;

    public int mi_NumPokes;

    private Timer _urchinAttachTimer = new();
    private Timer mo_PokeTimer = new();

    public Timer AttachTimer => _urchinAttachTimer;

    protected override void SetUp()
    {
        base.SetUp();
        // Taken before Reset, which writes this scale back to the transform.
        mv3_OriginalLocalScale = Transform.LocalScale;
        _urchinAttachTimer = new Timer(kf_UrchinAttachTime);
        Reset();
    }

    public virtual void Reset()
    {
        mi_NumPokes = 0;
        mo_PokeTimer = new Timer();
        Transform.LocalScale = mv3_OriginalLocalScale;
    }

    /// <summary>Shows the prop and flies it from the track urchin onto its bone.</summary>
    public void OnUrchinAttached(BWUrchin? ao_Urchin)
    {
        SceneObject.SetActive(true);
        PlayPath(StingSound);
        GameData.Instance.IncreaseBrineUrchins();
        _urchinAttachTimer.Start(kf_UrchinAttachTime);
        // FrameStep uses this difference as the local start of the flight; without a living track
        // urchin the flight starts at the parent's origin.
        mv3_UrchinHitPosition = ao_Urchin.IsAlive() ? ao_Urchin.GetPosition() - GetPosition() : Vector3.Zero;
    }

    public void RemoveUrchin()
    {
        PlayPath(ExplodeSound);
        SceneObject.SetActive(false);
        Reset();
        if (mo_ParticleToSpawnOnDestroy is not null && mo_ParticleToSpawnOnDestroy.IsAlive())
            mo_ParticleToSpawnOnDestroy.Instantiate(Transform.Position, Transform.Rotation);
    }

    /// <summary>
    /// Scales from the stored original, so repeated calls don't build up: 0 gives the original
    /// size, 0.5 gives 1.5 times and 1 gives double.
    /// </summary>
    public void SetScalePercent(float af_Percent) =>
        Transform.LocalScale = mv3_OriginalLocalScale * EngineMath.Lerp(1f, 2f, af_Percent);

    protected override void FrameStep()
    {
        // The test comes before the update, so the frame that finishes the timer still writes the
        // end position; after that the local position is left alone.
        if (GameFlowManager.IsPaused() || _urchinAttachTimer.IsDone())
            return;
        _urchinAttachTimer.Update(EngineTime.DeltaTime);
        Transform.LocalPosition = Vector3.Lerp(mv3_UrchinHitPosition, mv3_LocalPositionOffset, _urchinAttachTimer.GetPercentTimeElapsed());
    }

    private static void PlayPath(AudioSample? ao_Sample)
    {
        if (ao_Sample.IsAlive() && !string.IsNullOrEmpty(ao_Sample.Path) && AudioManager.IsValid())
            AudioManager.Instance?.GetAudioGroup(ao_Sample.Path)?.PlayOneShot();
    }
}
