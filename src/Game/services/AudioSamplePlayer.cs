using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>
/// Drives one audio source configured like a reference source: master volume, fades, a delayed start and a
/// remembered play position. Steps only while the audio manager holds it in its stepped list.
/// </summary>
public class AudioSamplePlayer
{
    private float _masterVolume = 1f;
    private float _fadeVolume = 1f;
    private float _wantedFadeVolume = 1f;
    private float _wantedFadeVolumeInDelay;
    private float _speed;
    private AudioSource? _sourceRef;
    private AudioSource? _source;
    private bool _wantingDelayToPlay;
    private float _lastTotalTime;
    private float _lastPoint;

    public AudioSamplePlayer(AudioSource source, AudioSource sourceRef)
    {
        Init(source, sourceRef);
    }

    /// <summary>The owner's volume (a sample's absolute volume); writing recomputes the source volume.</summary>
    public float Volume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = value;
            UpdateVolume();
        }
    }

    public AudioSource? Source => _source;

    /// <summary>The current fade level, 0..1.</summary>
    public float FadeVolume => _fadeVolume;

    /// <summary>The play position (seconds) remembered at the last step while playing, or at the last stop.</summary>
    public float LastPoint => _lastPoint;

    public void Init(AudioSource source, AudioSource sourceRef)
    {
        Stop();
        _sourceRef = sourceRef;
        _source = source;
        _masterVolume = 1f;
        _fadeVolume = 1f;
        _wantedFadeVolume = 1f;
        _lastTotalTime = EngineTime.RealTimeSinceStartup;
        AudioManager.CopyAudioSourcesConfigs(sourceRef, source, true);
        source.Volume = 0f;
    }

    /// <summary>Source volume = master × fade × the reference source's volume.</summary>
    public void UpdateVolume()
    {
        if (!_source.IsAlive())
            return;
        float reference = _sourceRef.IsAlive() ? _sourceRef.Volume : 0f;
        _source.Volume = _masterVolume * _fadeVolume * reference;
    }

    public void Play() => Play(0f);

    /// <summary>Starts at once from the beginning; the delay only holds back fade stepping.</summary>
    public void Play(float delay)
    {
        if (!_source.IsAlive())
            return;
        _wantingDelayToPlay = false;
        _wantedFadeVolumeInDelay = delay;
        _fadeVolume = 1f;
        _wantedFadeVolume = 1f;
        _source.TimeSamples = 0;
        _source.Play();
        UpdateVolume();
    }

    public void PlayOneShot() => PlayOneShot(1f, 1f);

    public void PlayOneShot(float volume) => PlayOneShot(volume, 1f);

    /// <summary>Plays the clip once over the source; the pitch is not applied.</summary>
    public void PlayOneShot(float volume, float pitch)
    {
        if (!_source.IsAlive())
            return;
        _fadeVolume = 1f;
        _wantedFadeVolume = 1f;
        _source.PlayOneShot(_source.Clip, volume);
        UpdateVolume();
    }

    /// <summary>Marks a start pending; the next step after the delay starts the source and raises the fade.</summary>
    public void FadeIn(float delay, float time)
    {
        if (!_source.IsAlive())
            return;
        if (!IsPlaying())
            _fadeVolume = 0f;
        _wantedFadeVolume = 1f;
        _wantingDelayToPlay = true;
        _wantedFadeVolumeInDelay = delay;
        _speed = SpeedTowards(1f, time);
    }

    /// <summary>Moves to the position remembered at the last stop or step, then fades in.</summary>
    public void FadeInFromLastPoint(float delay, float time)
    {
        if (!_source.IsAlive())
            return;
        _source.Time = _lastPoint;
        FadeIn(delay, time);
    }

    public void FadeOut(float time)
    {
        if (!_source.IsAlive())
            return;
        _wantedFadeVolume = 0f;
        _wantedFadeVolumeInDelay = 0f;
        _wantingDelayToPlay = false;
        _speed = SpeedTowards(0f, time);
    }

    public void Stop()
    {
        if (!_source.IsAlive())
            return;
        _wantedFadeVolume = 0f;
        _wantedFadeVolumeInDelay = 0f;
        _wantingDelayToPlay = false;
        _lastPoint = _source.Time;
        _fadeVolume = 0f;
        _source.Stop();
        UpdateVolume();
    }

    public bool IsPlaying() => (_source.IsAlive() && _source.IsPlaying) || _wantingDelayToPlay;

    /// <summary>One step; the audio manager calls it every frame, paused game included.</summary>
    public void Update()
    {
        if (!_source.IsAlive())
            return;
        float now = EngineTime.RealTimeSinceStartup;
        float dt = EngineTime.TimeScale != 0f ? EngineTime.DeltaTime : now - _lastTotalTime;
        _wantedFadeVolumeInDelay -= dt;

        // A pending start is over once the source plays (a fade-in asked of a playing source).
        if (_wantingDelayToPlay && _source.IsPlaying)
            _wantingDelayToPlay = false;

        if (_wantedFadeVolumeInDelay < 0f && _fadeVolume != _wantedFadeVolume)
        {
            if (_wantingDelayToPlay && !_source.IsPlaying)
            {
                _wantingDelayToPlay = false;
                _source.Play();
            }
            _fadeVolume = MoveFade(_fadeVolume, _wantedFadeVolume, dt * _speed);
            if (_fadeVolume <= 0f && _source.IsPlaying)
                _source.Stop();
            UpdateVolume();
        }

        _lastTotalTime = now;
        if (_source.IsPlaying)
            _lastPoint = _source.Time;
    }

    /// <summary>A zero fade time means at once.</summary>
    private float SpeedTowards(float target, float time)
    {
        float change = target - _fadeVolume;
        if (time > 0f)
            return change / time;
        return change >= 0f ? float.PositiveInfinity : float.NegativeInfinity;
    }

    /// <summary>Moves toward the target and lands on it when the step reaches or passes it.</summary>
    private static float MoveFade(float current, float target, float step)
    {
        if (float.IsNaN(step))
            return current;
        float next = current + step;
        if (current < target ? next >= target : next <= target)
            return target;
        return next;
    }
}
