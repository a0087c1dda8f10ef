/*
 * Drives a tappable stealth prop as a small state machine stepped by FrameStep. An accepted tap
 * goes to Punch, which moves Active to Clicked, or to Activated once PunchCount is reached;
 * UpdateShakeTiming later returns Clicked to Active so that another tap can count. Activated
 * repeats its noise event until CatchedBy is set, then ends in Calmed, which only a pooled relay
 * through OnLaid leaves. Suspect registration with the librarian follows the same life: made at
 * the first frame or on relay, dropped on being caught or taken back.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>
/// The lure canister: each tap (with the finger lifted in between) shakes it, the third sets it steaming, and a
/// steaming canister makes loud static noise every frame until the librarian grabs it.
/// </summary>
public class HWPunchableCoinBox : HWCharacter
{
    /// <summary>
    /// The numeric values matter: UpdateShakeTiming uses them as indices into ShakeParameters, so
    /// reordering the states would pair them with the wrong timings.
    /// </summary>
    public enum ShakeState
    {
        Active = 0,
        Activated = 1,
        Clicked = 2,
        Calmed = 3,
    }

    public sealed class ShakeParameter
    {
        public float ShakeTime;
        public float ShakeSpeed;
        /// <summary>
        /// Measured from the same start as ShakeTime, not from its end. With ShakeTime 0.5 and a
        /// delay of 2, the angle is held reset from 0.5 to 2 seconds, and the cycle ends just after
        /// 2.
        /// </summary>
        public float DelayBetweenShake;
        public float SteamFXShakeIntensity;
    }

    public const float kSteamPower = 1.1f;

    public HWTapInput? _input;
    public Transform? shakeTransform;
    public ShakeParameter[] ShakeParameters = [];
    public SceneObject? SteamParticleGO;
    public string OnHitSound = "";
    public AudioSample? IntroStreamSound;
    public AudioSample? LoopStreamSound;
    public ShakeState State = ShakeState.Active;
    /// <summary>
    /// Must be at least 1: Punch increments its counter before testing for equality, so 0 would
    /// never match.
    /// </summary>
    public int PunchCount = 3;

    private int _punchDone;
    private float _timeOfLastShake = -1f;
    private bool _hasReleased = true;
    private Animator? _animator;

    public int PunchDone => _punchDone;

    /// <summary>
    /// Turns a destroyed animator into null, so callers can rely on the null-conditional operator.
    /// </summary>
    public Animator? Animator => _animator.IsAlive() ? _animator : null;

    protected override void SetUp()
    {
        base.SetUp();
        _animator = GetComponentInChildren<Animator>(true);
        // Three entries are enough although there are four states, because Calmed never reaches
        // the shake timing. A shorter array is padded to four with zeroed timings, keeping the
        // entries it has.
        if (ShakeParameters.Length < 3)
        {
            EngineLog.Error(string.Format("{0} has {1} shake parameters; it needs one per shake state", DebugTools.GetHierarchy(SceneObject), ShakeParameters.Length));
            var filled = new ShakeParameter[4];
            ShakeParameters.CopyTo(filled, 0);
            for (int i = ShakeParameters.Length; i < filled.Length; i++)
                filled[i] = new ShakeParameter();
            ShakeParameters = filled;
        }
        ListenToPoolItem();
    }

    // A pooled canister laid again is as built: untouched, quiet, upright and a suspect again.
    protected override void OnLaid(bool reused)
    {
        // A fresh canister already has its initial field values and is registered by
        // BeforeFirstFrame, so only a reused one needs the work below.
        if (!reused)
            return;
        Reset();
        State = ShakeState.Active;
        _punchDone = 0;
        _timeOfLastShake = -1f;
        _hasReleased = true;
        ResetAngle();
        IntroStreamSound?.Stop();
        LoopStreamSound?.Stop();
        if (SteamParticleGO.IsAlive())
            SteamParticleGO!.SetActive(false);
        Animator?.Rewind();
        HWGameManager.Instance?.Librarian?.RegisterSuspect(this);
    }

    protected override void OnTakenBack() => HWGameManager.Instance?.Librarian?.UnregisterSuspect(this);

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        HWGameManager.Instance?.Librarian?.RegisterSuspect(this);
    }

    public void ResetAngle()
    {
        if (shakeTransform.IsAlive())
            shakeTransform!.LocalRotation = Quaternion.Identity;
    }

    protected override void FrameStep()
    {
        var manager = HWGameManager.Instance;
        if (manager is null || manager.IsGameEnd || manager.IsInSaveMe || GameFlowManager.IsPaused()
            || manager.MainCharacterControl?.GetCurrentState() is HWMainCharacterState_Intro)
        {
            return;
        }
        var animator = Animator;
        animator?.SetBool("Shake", false);
        if (State != ShakeState.Calmed)
        {
            var touches = _input?.AssignedTouches;
            bool touched = touches is not null && touches.Count > 0;
            // Tracked in Clicked and Activated too, so a finger lifted while the canister still
            // shakes frees the next tap.
            if (!touched)
                _hasReleased = true;
            switch (State)
            {
                case ShakeState.Clicked:
                    animator?.SetBool("Shake", true);
                    break;
                case ShakeState.Activated:
                    if (CatchedBy is not null)
                    {
                        State = ShakeState.Calmed;
                        manager.Librarian?.UnregisterSuspect(this);
                        LoopStreamSound?.Stop();
                        animator?.SetBool("Grab", true);
                        GameData.Instance.IncreaseHWDistractedPupils();
                    }
                    else
                    {
                        manager.StaticSoundEvent(this, kSteamPower, SoundType.Obstacle);
                    }
                    break;
                case ShakeState.Active:
                    // A tap refused by the collection lock leaves _hasReleased set, so a finger
                    // still held when the lock opens counts then.
                    if (!manager.IsItemCollectionLocked && touched && _hasReleased)
                        Punch(animator);
                    break;
            }
            // Once calmed the canister keeps still: no more shake timing.
            if (State != ShakeState.Calmed)
                UpdateShakeTiming();
        }
        if (GameData.Instance.CurrentRunData.Played)
            LoopStreamSound?.Stop();
    }

    private void Punch(Animator? animator)
    {
        ResetAngle();
        _punchDone++;
        // With PunchCount 3, punches one and two give Clicked and the third gives Activated. The
        // noise starts on the next frame, as this frame's switch has already chosen the Active
        // case.
        if (_punchDone == PunchCount)
        {
            IntroStreamSound?.Play();
            LoopStreamSound?.Play();
            if (SteamParticleGO.IsAlive())
                SteamParticleGO!.SetActive(true);
            animator?.SetBool("Activated", true);
            State = ShakeState.Activated;
        }
        else
        {
            State = ShakeState.Clicked;
            _timeOfLastShake = EngineTime.Time;
            if (!string.IsNullOrEmpty(OnHitSound) && AudioManager.IsValid())
                AudioManager.Instance!.GetAudioNode(OnHitSound)?.PlayOneShot(1f, 1f);
        }
        _hasReleased = false;
    }

    private void UpdateShakeTiming()
    {
        int index = Math.Clamp((int)State, 0, ShakeParameters.Length - 1);
        var parameters = ShakeParameters[index];
        float now = EngineTime.Time;
        float elapsed = now - _timeOfLastShake;
        if (elapsed <= parameters.ShakeTime)
            return;
        if (elapsed > parameters.DelayBetweenShake)
        {
            // Clicked hands back to Active, which accepts taps again; the other states just start
            // a new timing cycle.
            if (State == ShakeState.Clicked)
                State = ShakeState.Active;
            else
                _timeOfLastShake = now;
        }
        ResetAngle();
    }
}
