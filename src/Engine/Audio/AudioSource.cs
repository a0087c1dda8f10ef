using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Audio;

/// <summary>
/// Plays a clip and one-shot clips. Playback state lives here and advances in the media phase by unscaled time ×
/// pitch, with or without a sound device; a source that becomes disabled or inactive stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Positions within this many sample frames of the end count as the end, against float frame-time drift.
    private const double EndTolerance = 1e-4;

    // Room for a few overlapping shots from the start, so a pooled object's first shot allocates nothing.
    private readonly List<OneShot> _oneShots = new(4);
    private AudioClip? _clip;
    private bool _playing;
    private bool _paused;
    private double _position;
    private long _voiceId;
    private float _volume = 1f;
    private int _priority = 128;
    private float _spatialBlend;
    private float _stereoPan;
    private float _dopplerLevel = 1f;
    private float _spread;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    /// <summary>The main clip. Changing it stops the main voice and rewinds; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            _playing = false;
            _position = 0;
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate; the position follows it (negative plays backwards).</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>0 (highest) to 256 (lowest), 128 by default.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = System.Math.Clamp(value, 0, 256);
    }

    public bool BypassEffects { get; set; }

    /// <summary>Plays the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnSetUp { get; set; } = true;

    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = System.Math.Clamp(value, 0f, 5f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = System.Math.Max(0f, value);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = System.Math.Max(0f, value);
    }

    /// <summary>0 plays flat (2D), 1 fully by distance and direction to the listener (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Spread angle in degrees, 0 to 360 (stored only).</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = System.Math.Clamp(value, 0f, 360f);
    }

    /// <summary>-1 left to 1 right, for the flat part of the sound.</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set => _stereoPan = System.Math.Clamp(value, -1f, 1f);
    }

    public AudioVelocityUpdateMode VelocityUpdateMode { get; set; } = AudioVelocityUpdateMode.Auto;

    /// <summary>Ignores <see cref="AudioListener.Volume"/>.</summary>
    public bool IgnoreListenerVolume { get; set; }

    public bool Mute { get; set; }

    /// <summary>Position of the main clip in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set => _position = ClampPosition(value);
    }

    /// <summary>Position of the main clip in seconds: <see cref="TimeSamples"/> over the clip frequency.</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)((int)_position / (double)_clip.Frequency);
        set => _position = _clip is null ? 0 : ClampPosition(System.Math.Floor((double)value * _clip.Frequency));
    }

    /// <summary>True while the clip or a one-shot sounds and the source is not paused; the listener pause does not change it.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShots.Count > 0);

    public bool IsPaused => _paused;

    /// <summary>
    /// Plays the clip: from the set position when stopped, from the start when already playing or paused.
    /// </summary>
    public void Play()
    {
        ThrowIfDestroyed();
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Can not play a disabled audio source ('{RawSceneObject.RawHierarchyPath()}').");
            return;
        }
        if (_clip is null || !_clip.IsAlive())
            return;
        if (_playing || _paused)
            _position = 0;
        _playing = true;
        _paused = false;
        _voiceId = MediaModule.Require().NextVoiceId();
    }

    /// <summary>Ends the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        ThrowIfDestroyed();
        Halt();
    }

    /// <summary>Holds the clip and its one-shots in place.</summary>
    public void Pause()
    {
        ThrowIfDestroyed();
        if (_playing || _oneShots.Count > 0)
            _paused = true;
    }

    public void UnPause()
    {
        ThrowIfDestroyed();
        _paused = false;
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        ThrowIfDestroyed();
        if (clip is null || !clip.IsAlive())
        {
            EngineLog.Warning($"PlayOneShot was called with a null audio clip on '{RawSceneObject.RawHierarchyPath()}'.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Can not play a disabled audio source ('{RawSceneObject.RawHierarchyPath()}').");
            return;
        }
        if (clip.Samples == 0)
            return;
        _oneShots.Add(new OneShot(clip, 0, volumeScale, MediaModule.Require().NextVoiceId()));
    }

    protected override void OnEnabled()
    {
        if (PlayOnSetUp && _clip is not null)
            Play();
    }

    protected override void OnDisabled() => Halt();

    internal override void OnEngineAttach() => MediaModule.Require().Sources.Add(this);

    internal override void OnEngineDetach() => MediaModule.Current?.Sources.Remove(this);

    /// <summary>Moves the positions on by unscaled time × pitch; ends what ran out.</summary>
    internal void Advance(float dt)
    {
        if (_paused)
            return;
        if (_playing)
        {
            var clip = _clip;
            if (clip is null || clip.IsDestroyed || clip.Samples == 0)
            {
                _playing = false;
                _position = 0;
            }
            else
            {
                _position = Move(_position, dt, clip, Loop, out bool ended);
                if (ended)
                {
                    _playing = false;
                    _position = 0;
                }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.Clip.IsDestroyed)
            {
                _oneShots.RemoveAt(i);
                continue;
            }
            double position = Move(shot.Position, dt, shot.Clip, false, out bool ended);
            if (ended)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = shot with { Position = position };
        }
    }

    /// <summary>Adds this source's sounding voices, with gains and pan for the given listener.</summary>
    internal void CollectVoices(AudioMixerState mixer, Transform? listener, float listenerVolume)
    {
        if (_paused || (!_playing && _oneShots.Count == 0))
            return;
        float gain = Mute ? 0f : _volume * (IgnoreListenerVolume ? 1f : listenerVolume);
        float pan = _stereoPan;
        if (listener is null)
        {
            gain = 0f;
        }
        else if (_spatialBlend > 0f)
        {
            var offset = RawSceneObject.RawTransform.Position - listener.Position;
            float distance = offset.Magnitude;
            float distanceGain = DistanceGain(distance);
            gain *= 1f + (distanceGain - 1f) * _spatialBlend;
            float direction = distance > 1e-6f ? Vector3.Dot(offset / distance, listener.Right) : 0f;
            pan = System.Math.Clamp(_stereoPan + (direction - _stereoPan) * _spatialBlend, -1f, 1f);
        }
        if (_playing && _clip is not null)
            mixer.Add(new AudioVoice(_voiceId, this, _clip, _position, gain, pan, Pitch, Loop, false));
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            mixer.Add(new AudioVoice(shot.Id, this, shot.Clip, shot.Position, gain * shot.VolumeScale, pan, Pitch, false, true));
        }
    }

    internal float DistanceGain(float distance)
    {
        float min = _minDistance;
        if (distance <= min)
            return 1f;
        if (RolloffMode == AudioRolloffMode.Logarithmic)
        {
            float d = System.Math.Min(distance, System.Math.Max(_maxDistance, min));
            return d > 0f ? min / d : 1f;
        }
        float max = _maxDistance;
        if (distance >= max || max <= min)
            return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>A position moved on by unscaled time × pitch; at the clip's end it wraps when looping, else ends.</summary>
    private double Move(double position, float dt, AudioClip clip, bool loop, out bool ended)
    {
        ended = false;
        double samples = clip.Samples;
        double next = position + (double)dt * Pitch * clip.Frequency;
        if (next >= samples - EndTolerance)
        {
            if (!loop)
            {
                ended = true;
                return 0;
            }
            next %= samples;
            if (next >= samples - EndTolerance)
                next = 0;
        }
        else if (next < 0)
        {
            if (!loop)
            {
                ended = true;
                return 0;
            }
            next = samples + next % samples;
        }
        return next;
    }

    private double ClampPosition(double samples)
    {
        if (_clip is null || !(samples > 0))
            return 0;
        return System.Math.Min(samples, System.Math.Max(0, _clip.Samples - 1));
    }

    private void Halt()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    private readonly record struct OneShot(AudioClip Clip, double Position, float VolumeScale, long Id);
}
