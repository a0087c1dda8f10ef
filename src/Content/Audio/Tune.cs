using Zeph.Engine.Audio;

namespace Zeph.Content;

/// <summary>A sequenced tune on beats: melody lines, bass, chords and simple drums over a synth buffer.</summary>
public sealed class Tune
{
    private readonly Synth _synth;
    private readonly float _beat;

    public Tune(float bpm, int beats, uint seed = 7)
    {
        _beat = 60f / bpm;
        Beats = beats;
        _synth = new Synth(beats * _beat, seed);
    }

    public int Beats { get; }

    public float SecondsPerBeat => _beat;

    /// <summary>One note; lengths and starts in beats.</summary>
    public Tune Note(float beat, float length, int midi, Waveform wave, Envelope envelope, float gain)
    {
        _synth.Tone(beat * _beat, length * _beat, Synth.Note(midi), wave, envelope, gain);
        return this;
    }

    /// <summary>A line of notes, one per step of the given length; a negative number is a rest.</summary>
    public Tune Line(float beat, float step, int[] midiNotes, Waveform wave, Envelope envelope, float gain, float noteLength = 0f)
    {
        if (noteLength <= 0f)
            noteLength = step;
        for (int i = 0; i < midiNotes.Length; i++)
        {
            if (midiNotes[i] >= 0)
                Note(beat + i * step, noteLength, midiNotes[i], wave, envelope, gain);
        }
        return this;
    }

    public Tune Chord(float beat, float length, int[] midiNotes, Waveform wave, Envelope envelope, float gain)
    {
        _synth.Chord(beat * _beat, length * _beat, midiNotes, wave, envelope, gain);
        return this;
    }

    /// <summary>A low thump: a fast falling sine.</summary>
    public Tune Kick(float beat, float gain = 0.5f)
    {
        _synth.Tone(beat * _beat, 0.18f, 150f, Waveform.Sine, new Envelope(0.001f, 0.16f, 0f, 0.02f), gain, 45f);
        return this;
    }

    /// <summary>A short bright noise tick.</summary>
    public Tune Hat(float beat, float gain = 0.12f)
    {
        _synth.Noise(beat * _beat, 0.05f, Envelope.Hit, gain, 0.9f);
        return this;
    }

    /// <summary>A noisy snap.</summary>
    public Tune Snare(float beat, float gain = 0.25f)
    {
        _synth.Noise(beat * _beat, 0.14f, new Envelope(0.001f, 0.12f, 0f, 0.02f), gain, 0.5f);
        _synth.Tone(beat * _beat, 0.08f, 220f, Waveform.Triangle, Envelope.Hit, gain * 0.5f, 160f);
        return this;
    }

    public AudioClip ToClip(string name) => _synth.ToClip(name);
}
