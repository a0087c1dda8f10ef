/*
 * Keeps a field of view, an offset and boundary limits, and blends them over time toward the
 * values of a Zone_Camera. StartTransition stores the current values as the start and the zone's
 * as the target, then raises mb_Transitionning. FrameStep interpolates between the two sets on
 * each unpaused frame until the chrono reaches the duration, then writes the exact targets and
 * lowers the flag. SetFOV also passes the field of view to the engine camera, whereas the offset
 * and limits are only stored here.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>
/// The game library's camera object: drives an engine camera and carries the offset, field of view and movement
/// boundaries that derived controllers read; eases them toward a camera zone's values.
/// </summary>
public class Qelt_Camera : Qelt_GameObject
{
    /// <summary>Movement limits: an enable flag and a value per axis limit.</summary>
    [Serializable]
    public class CameraBoundaries
    {
        public bool mb_YMinimum;
        public float mf_YMinimum;
        public bool mb_YMaximum;
        public float mf_YMaximum;
        public bool mb_XMinimum;
        public float mf_XMinimum;
        public bool mb_XMaximum;
        public float mf_XMaximum;
        public bool mb_ZMinimum;
        public float mf_ZMinimum;
        public bool mb_ZMaximum;
        public float mf_ZMaximum;

        /// <summary>
        /// Copies field by field, so the start, target and current sets stay separate objects and
        /// blending cannot write into the zone's own boundaries. A limit added to the class has to
        /// be added here too.
        /// </summary>
        public void Copy(CameraBoundaries ao_Other)
        {
            mb_YMinimum = ao_Other.mb_YMinimum;
            mf_YMinimum = ao_Other.mf_YMinimum;
            mb_YMaximum = ao_Other.mb_YMaximum;
            mf_YMaximum = ao_Other.mf_YMaximum;
            mb_XMinimum = ao_Other.mb_XMinimum;
            mf_XMinimum = ao_Other.mf_XMinimum;
            mb_XMaximum = ao_Other.mb_XMaximum;
            mf_XMaximum = ao_Other.mf_XMaximum;
            mb_ZMinimum = ao_Other.mb_ZMinimum;
            mf_ZMinimum = ao_Other.mf_ZMinimum;
            mb_ZMaximum = ao_Other.mb_ZMaximum;
            mf_ZMaximum = ao_Other.mf_ZMaximum;
        }
    }

    /// <summary>The camera driven; the object's own when not set (a scene value).</summary>
    public Camera? mo_Camera;

    /// <summary>The current boundaries (a scene value).</summary>
    public CameraBoundaries mo_CameraBoundaries = new();

    protected Transform? mo_CameraTransform;
    protected Vector3 mv3_Offset;
    protected float mf_FOV = 110f;

    private readonly Chrono mo_TransitionChrono = new();
    private float mf_TransitionTime;
    private bool mb_Transitionning;
    private float mf_StartFOV;
    private float mf_TargetFOV;
    private Vector3 mv3_StartOffset;
    private Vector3 mv3_TargetOffset;
    private readonly CameraBoundaries mo_StartCameraBoundaries = new();
    private readonly CameraBoundaries mo_TargetCameraBoundaries = new();

    public Camera? po_Camera
    {
        get => mo_Camera;
        set => mo_Camera = value;
    }

    public Vector3 GetOffset() => mv3_Offset;

    public CameraBoundaries GetCameraBoundaries() => mo_CameraBoundaries;

    /// <summary>Eases the field of view, offset and X/Y limits toward the zone's over its transition time.</summary>
    public void StartTransition(Zone_Camera ao_Zone)
    {
        if (!ao_Zone.IsAlive())
        {
            DebugTools.Assert(false, string.Format("Qelt_Camera {0} got no Zone_Camera\n", SceneObject.Name));
            return;
        }
        mo_TransitionChrono.Reset();
        mo_TransitionChrono.Start();
        mf_TransitionTime = ao_Zone.GetTransitionTime();

        // The start is the current set, even a half-blended one, so a transition begun during
        // another continues from where that one had got to.
        mo_StartCameraBoundaries.Copy(mo_CameraBoundaries);
        mo_TargetCameraBoundaries.Copy(ao_Zone.GetCameraBoundaries());

        // A limit that was off starts from where the camera is.
        var position = GetPosition();
        // With this limit off and the camera at x = 4, a zone maximum of 10 blends from 4 to 10
        // rather than from whatever number the disabled field held.
        if (!mo_StartCameraBoundaries.mb_XMaximum)
            mo_StartCameraBoundaries.mf_XMaximum = position.X;
        if (!mo_StartCameraBoundaries.mb_XMinimum)
            mo_StartCameraBoundaries.mf_XMinimum = position.X;
        if (!mo_StartCameraBoundaries.mb_YMaximum)
            mo_StartCameraBoundaries.mf_YMaximum = position.Y;
        if (!mo_StartCameraBoundaries.mb_YMinimum)
            mo_StartCameraBoundaries.mf_YMinimum = position.Y;

        // The enable flags switch at once while the values are still blending, which is why limits
        // that were off needed a sensible start value. The Z flags and values stay as they are
        // until the final Copy in FrameStep.
        mo_CameraBoundaries.mb_XMaximum = mo_TargetCameraBoundaries.mb_XMaximum;
        mo_CameraBoundaries.mb_XMinimum = mo_TargetCameraBoundaries.mb_XMinimum;
        mo_CameraBoundaries.mb_YMaximum = mo_TargetCameraBoundaries.mb_YMaximum;
        mo_CameraBoundaries.mb_YMinimum = mo_TargetCameraBoundaries.mb_YMinimum;

        mf_StartFOV = mf_FOV;
        mv3_StartOffset = mv3_Offset;
        mf_TargetFOV = ao_Zone.GetFOV();
        mv3_TargetOffset = ao_Zone.GetOffset();
        mb_Transitionning = true;
    }

    protected void SetOffset(Vector3 av3_Offset) => mv3_Offset = av3_Offset;

    protected float GetFOV() => mf_FOV;

    protected void SetFOV(float af_FOV)
    {
        // The value is stored even without a live camera, so GetFOV and the start of the next
        // transition do not depend on one.
        mf_FOV = af_FOV;
        if (mo_Camera.IsAlive())
            mo_Camera.FieldOfView = af_FOV;
    }

    protected bool IsTransitionning() => mb_Transitionning;

    protected override void SetUp()
    {
        base.SetUp();
        if (!mo_Camera.IsAlive())
            mo_Camera = GetComponent<Camera>();
        DebugTools.Assert(mo_Camera is not null, string.Format("Qelt_Camera {0} has no mo_Camera\n", SceneObject.Name));
        if (mo_Camera.IsAlive())
        {
            mo_CameraTransform = mo_Camera.Transform;
            // Replaces the field's initial 110 with the camera's own setting; without a camera the
            // 110 stays.
            SetFOV(mo_Camera.FieldOfView);
        }
        mv3_Offset = Vector3.Zero;
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused() || !mb_Transitionning)
            return;
        float t = mo_TransitionChrono.GetTime();
        float duration = mf_TransitionTime;
        // A transition time of 0 fails this test and jumps straight to the targets, which also
        // keeps the divisions by the duration away from zero.
        if (t < duration)
        {
            SetFOV(EaseInOutQuad(t, mf_StartFOV, mf_TargetFOV, duration));
            mv3_Offset = new Vector3(
                EaseInOutQuad(t, mv3_StartOffset.X, mv3_TargetOffset.X, duration),
                EaseInOutQuad(t, mv3_StartOffset.Y, mv3_TargetOffset.Y, duration),
                EaseInOutQuad(t, mv3_StartOffset.Z, mv3_TargetOffset.Z, duration));
            // The limits move linearly while the field of view and offset are eased: a quarter of
            // the way through, a limit has covered 25% of its change but the offset only 12.5%.
            float ratio = t / duration;
            mo_CameraBoundaries.mf_XMaximum = EngineMath.Lerp(mo_StartCameraBoundaries.mf_XMaximum, mo_TargetCameraBoundaries.mf_XMaximum, ratio);
            mo_CameraBoundaries.mf_XMinimum = EngineMath.Lerp(mo_StartCameraBoundaries.mf_XMinimum, mo_TargetCameraBoundaries.mf_XMinimum, ratio);
            mo_CameraBoundaries.mf_YMaximum = EngineMath.Lerp(mo_StartCameraBoundaries.mf_YMaximum, mo_TargetCameraBoundaries.mf_YMaximum, ratio);
            mo_CameraBoundaries.mf_YMinimum = EngineMath.Lerp(mo_StartCameraBoundaries.mf_YMinimum, mo_TargetCameraBoundaries.mf_YMinimum, ratio);
            // The chrono advances after the values are computed, so the first frame still shows
            // the start values. A paused frame returns before this line, which holds the blend
            // where it is.
            mo_TransitionChrono.Update(EngineTime.DeltaTime);
        }
        else
        {
            // Writing the targets outright removes any remainder left by the last interpolated
            // frame.
            SetFOV(mf_TargetFOV);
            mv3_Offset = mv3_TargetOffset;
            mo_CameraBoundaries.Copy(mo_TargetCameraBoundaries);
            mb_Transitionning = false;
            mo_TransitionChrono.Stop();
        }
    }

    /// <summary>Quadratic ease-in-out from start to end at time t of duration d (d above 0).</summary>
    internal static float EaseInOutQuad(float t, float af_Start, float af_End, float d)
    {
        // From 60 to 100 over d = 2, t = 0.5 gives 65, t = 1 gives 80 and t = 1.5 gives 95.
        float change = af_End - af_Start;
        // Rescales t so the first half of the duration covers 0 to 1 and the second half 1 to 2;
        // the two curves meet at the midpoint value.
        t /= d / 2f;
        if (t < 1f)
            return change / 2f * t * t + af_Start;
        t -= 1f;
        return -change / 2f * (t * (t - 2f) - 1f) + af_Start;
    }
}
