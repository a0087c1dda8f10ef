namespace Zeph.Engine.Audio;

/// <summary>One sounding voice for the mixer: the main clip of a source or one of its one-shots.</summary>
public readonly struct AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, double position, float volume, float pan, float pitch,
        bool loop, bool isOneShot)
    {
        Id = id;
        Source = source;
        Clip = clip;
        SamplePosition = position;
        Volume = volume;
        Pan = pan;
        Pitch = pitch;
        Loop = loop;
        IsOneShot = isOneShot;
    }

    /// <summary>Unique per started voice, so a mixer can keep its own read cursor per voice.</summary>
    public long Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>Playback position in sample frames (fractional), as of this frame.</summary>
    public double SamplePosition { get; }

    /// <summary>Final gain: source volume, one-shot scale, distance, listener volume and mute.</summary>
    public float Volume { get; }

    /// <summary>-1 left to 1 right.</summary>
    public float Pan { get; }

    /// <summary>Playback rate; the position advances by pitch × clip frequency sample frames per second.</summary>
    public float Pitch { get; }

    public bool Loop { get; }

    public bool IsOneShot { get; }
}
