namespace Zeph.Engine.Audio;

/// <summary>
/// What should be heard this frame, rebuilt in the media phase: the sounding voices with their positions and gains.
/// A sound backend only mixes what it finds here.
/// </summary>
public sealed class AudioMixerState
{
    private readonly List<AudioVoice> _voices = [];

    /// <summary>Voices of playing, unpaused sources (empty while the listener is paused).</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener pause: every position is frozen, nothing should sound.</summary>
    public bool Paused { get; internal set; }

    /// <summary>False when no enabled listener exists; voices then carry volume 0.</summary>
    public bool HasListener { get; internal set; }

    /// <summary>The frame the state was built in.</summary>
    public int Frame { get; internal set; }

    internal void Clear() => _voices.Clear();

    internal void Add(in AudioVoice voice) => _voices.Add(voice);
}
