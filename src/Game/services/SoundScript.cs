/*
 * Plays one sound per object: SetUp finds the AudioSource, stores its volume and calls Activate,
 * which reweights the clips, draws one, sets a random pitch and starts playback. AfterFrame then
 * works by time, moving the volume of looping sounds and detecting the end of the others. A
 * finished sound is handed to the SoundController when one is set; otherwise Deactivate stops the
 * source and destroys the object. The last clip, the default volume and the fade flags are the
 * state these steps share.
 */
using System.Diagnostics.CodeAnalysis;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// The sound of a sound template: picks a weighted random clip (never the last one twice in a row) and a pitch,
/// fades looping sounds in and out, and destroys its object when the play is over.
/// </summary>
public class SoundScript : Behaviour
{
    private const float kLoopFadeTime = 0.1f;
    private const float kMinimumWeight = 0.01f;
    // Weights are normalised floats; their running sum may fall short of 1 by rounding.
    private const float kWeightTolerance = 1e-5f;

    public RandomAudioClip?[] AudioClips = [];
    public float MinPitch = 1f;
    public float MaxPitch = 1f;
    public float PitchModifier = 1f;
    public bool FadeEffect;
    public float FadeInTime;
    public float FadeOutTime;
    public bool Killable = true;
    public bool PlayFromStart;

    /// <summary>
    /// With this start and a length of 0, a non-looping source that got no clip in Activate already
    /// counts as over at the first AfterFrame, so its object is not left waiting.
    /// </summary>
    private float _timeHasBeenStarted = float.MinValue;
    private SoundController? _soundController;
    private bool _isSoundFinished;
    private float _audioClipLenght;
    private readonly float _defaultPitch = -1f;
    private AudioSource? _audioSource;
    private float _defaultVolume;
    private bool _fadeInDone;
    private bool _fadeOut;
    private AudioClip? _lastClipPlayed;

    public bool IsSoundFinished => _isSoundFinished;

    public AudioClip? LastClipPlayed => _lastClipPlayed;

    public AudioSource? Source => _audioSource;

    public void SetSoundController(SoundController controller) => _soundController = controller;

    public bool IsLooping() => _audioSource.IsAlive() && _audioSource.Loop;

    protected override void SetUp()
    {
        _audioSource = GetComponent<AudioSource>();
        if (!_audioSource.IsAlive())
        {
            EngineLog.Warning("SoundScript - no audio source on " + DebugTools.GetHierarchy(SceneObject));
            return;
        }
        // Must be read before Activate, which sets the volume to 0 for a fade; read afterwards,
        // the fades would take 0 as full volume.
        _defaultVolume = _audioSource.Volume;
        _audioSource.Stop();
        Enabled = true;
        Activate();
    }

    /// <summary>Chooses a clip and a pitch and plays; looping sounds without a fade of their own fade over 0.1 s.</summary>
    public void Activate()
    {
        if (!_audioSource.IsAlive())
            return;
        _audioSource.Stop();
        // Reweighting comes first because it needs the previous _lastClipPlayed, which
        // ChooseAudioClip overwrites.
        VerifyPercentages();
        ChooseAudioClip();
        var clip = _audioSource.Clip;
        if (!clip.IsAlive())
            return;
        // Only a non-looping sound has an end to wait for, so AfterFrame needs a start time and
        // length just for this case.
        if (!IsLooping())
        {
            _audioClipLenght = clip.Length;
            _timeHasBeenStarted = EngineTime.Time;
        }
        else if (!FadeEffect)
        {
            FadeEffect = true;
            FadeInTime = kLoopFadeTime;
            FadeOutTime = kLoopFadeTime;
        }
        float r = EngineRandom.Value;
        // Uniform between the two limits: MinPitch 0.9, MaxPitch 1.1, PitchModifier 2 and r 0.25
        // give 0.55 + 1.35 = 1.9.
        _audioSource.Pitch = r * (MaxPitch * PitchModifier) + (1f - r) * (PitchModifier * MinPitch);
        if (FadeEffect)
            _audioSource.Volume = 0f;
        _audioSource.Play();
        _isSoundFinished = false;
    }

    /// <summary>Marks the fade-out of a looping sound.</summary>
    public void FadeOutSound() => _fadeOut = true;

    /// <summary>Rewrites the weights in place: the last clip gets 0, others at least 0.01, then all over their sum.</summary>
    public void VerifyPercentages()
    {
        float sum = 0f;
        foreach (var entry in AudioClips)
        {
            if (!IsUsable(entry))
                continue;
            // Names are compared, so entries whose clips share the last clip's name are barred
            // together; a lone entry is exempt and may repeat.
            if (AudioClips.Length > 1 && _lastClipPlayed.IsAlive() && entry.Sound!.Name == _lastClipPlayed.Name)
            {
                entry.Percentage = 0f;
            }
            else
            {
                if (entry.Percentage <= 0f)
                    entry.Percentage = kMinimumWeight;
                sum += entry.Percentage;
            }
        }
        // Reached with 0 when no usable entry besides the last clip is left; dividing would turn
        // the weights into NaN.
        if (sum <= 0f)
            return;
        // Weights 0.5, 0.3 and 0.2 with the second just played become 0.5 / 0.7, 0 and 0.2 / 0.7,
        // about 0.714, 0 and 0.286.
        foreach (var entry in AudioClips)
        {
            if (IsUsable(entry))
                entry.Percentage /= sum;
        }
    }

    /// <summary>The first entry whose running weight reaches a uniform draw; with none the source keeps its clip.</summary>
    public void ChooseAudioClip()
    {
        float r = EngineRandom.Value;
        float running = 0f;
        foreach (var entry in AudioClips)
        {
            if (!IsUsable(entry))
                continue;
            running += entry.Percentage;
            // Without the positive-weight test, a draw near 0 could pick a leading entry of weight
            // 0, the clip just played. With weights 0.714, 0 and 0.286, a draw of 0.8 passes over
            // the first two and stops at the third, where the sum is 1.
            if (entry.Percentage > 0f && running >= r - kWeightTolerance)
            {
                if (_audioSource.IsAlive())
                    _audioSource.Clip = entry.Sound;
                _lastClipPlayed = entry.Sound;
                return;
            }
        }
    }

    public void ResetDefaultPitch()
    {
        if (_defaultPitch != -1f && _audioSource.IsAlive())
            _audioSource.Pitch = _defaultPitch;
    }

    protected override void AfterFrame()
    {
        if (!_audioSource.IsAlive())
            return;
        bool looping = IsLooping();
        float dt = EngineTime.DeltaTime;
        if (FadeEffect && looping)
        {
            if (!_fadeInDone)
            {
                // A default volume of 0.8 and a FadeInTime of 0.1 s add 0.16 in a frame of 0.02 s,
                // so the fade takes about five frames; a time of 0 jumps straight to full volume.
                float volume = FadeInTime > 0f ? _audioSource.Volume + _defaultVolume * dt / FadeInTime : _defaultVolume;
                if (volume >= _defaultVolume)
                {
                    volume = _defaultVolume;
                    _fadeInDone = true;
                }
                _audioSource.Volume = volume;
                return;
            }
            // The fade-in returns before this point, so a fade-out requested during it waits until
            // full volume is reached.
            if (_fadeOut)
            {
                float volume = FadeOutTime > 0f ? _audioSource.Volume - _defaultVolume * dt / FadeOutTime : 0f;
                if (volume <= 0f)
                {
                    _audioSource.Volume = 0f;
                    Deactivate();
                }
                else
                {
                    _audioSource.Volume = volume;
                }
                return;
            }
        }
        if (!_isSoundFinished && !looping && EngineTime.Time > _timeHasBeenStarted + _audioClipLenght)
        {
            // Set before the hand-over, so the end is reported once even if the object outlives
            // this frame.
            _isSoundFinished = true;
            if (_soundController.IsAlive())
                _soundController.DeleteFinishedSound(SceneObject.InstanceId);
            else
                Deactivate();
        }
        else
        {
            // Also lifts a non-looping sound with FadeEffect from the 0 set in Activate, since the
            // fade steps run only for looping ones.
            _audioSource.Volume = _defaultVolume;
        }
    }

    /// <summary>Ends the play and destroys the sound's object.</summary>
    public void Deactivate()
    {
        _isSoundFinished = true;
        if (SceneObject.IsAlive())
            SceneObject.SetActive(false);
        if (_audioSource.IsAlive())
        {
            _audioSource.Stop();
            _audioSource.Volume = _defaultVolume;
        }
        _fadeInDone = false;
        _fadeOut = false;
        if (SceneObject.IsAlive())
            Destroy(SceneObject);
    }

    protected override void OnAppQuit()
    {
        if (_audioSource.IsAlive())
            _audioSource.Stop();
        Destroy(SceneObject);
    }

    private static bool IsUsable([NotNullWhen(true)] RandomAudioClip? entry) => entry is not null && entry.Sound.IsAlive();
}
