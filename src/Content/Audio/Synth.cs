using Zeph.Engine.Audio;

namespace Zeph.Content;

/// <summary>A small mono synth: tones with pitch glides and vibrato, filtered noise, mixed into one buffer.</summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _data;
    private uint _noiseState;

    public Synth(float seconds, uint seed = 1)
    {
        _data = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        _noiseState = seed == 0 ? 1u : seed;
    }

    public float Length => _data.Length / (float)SampleRate;

    public int SampleCount => _data.Length;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds a tone gliding from one frequency to another, with optional vibrato (Hz, semitone depth).</summary>
    public Synth Tone(float start, float length, float frequency, Waveform wave, Envelope envelope, float gain,
        float endFrequency = 0f, float vibratoRate = 0f, float vibratoDepth = 0f)
    {
        if (endFrequency <= 0f)
            endFrequency = frequency;
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_data.Length - first, (int)(length * SampleRate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = frequency + (endFrequency - frequency) * (t / length);
            if (vibratoDepth > 0f)
                f *= MathF.Pow(2f, vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoRate * t) / 12f);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            _data[first + i] += gain * envelope.Level(t, length) * Oscillate(wave, (float)phase);
        }
        return this;
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff moves from one to another (0..1 of the band).</summary>
    public Synth Noise(float start, float length, Envelope envelope, float gain, float brightness = 1f, float endBrightness = -1f)
    {
        if (endBrightness < 0f)
            endBrightness = brightness;
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_data.Length - first, (int)(length * SampleRate));
        float filtered = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float k = Math.Clamp(brightness + (endBrightness - brightness) * (t / length), 0.001f, 1f);
            filtered += k * (NextNoise() - filtered);
            _data[first + i] += gain * envelope.Level(t, length) * filtered;
        }
        return this;
    }

    /// <summary>Notes of one chord started together.</summary>
    public Synth Chord(float start, float length, int[] midiNotes, Waveform wave, Envelope envelope, float gain)
    {
        foreach (int note in midiNotes)
            Tone(start, length, Note(note), wave, envelope, gain / midiNotes.Length);
        return this;
    }

    /// <summary>Limits peaks to ±1 with a soft curve and gives the clip.</summary>
    public AudioClip ToClip(string name)
    {
        for (int i = 0; i < _data.Length; i++)
            _data[i] = MathF.Tanh(_data[i]);
        return AudioClip.Create(name, _data.Length, 1, SampleRate, _data);
    }

    /// <summary>The mixed samples so far (for tests of the synth).</summary>
    internal ReadOnlySpan<float> Data => _data;

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        Waveform.Saw => 0.7f * (2f * phase - 1f),
        Waveform.Bell => 0.75f * MathF.Sin(2f * MathF.PI * phase) + 0.25f * MathF.Sin(4f * MathF.PI * phase),
        _ => 0f,
    };

    // xorshift32: fixed per clip, so every build of a sound is the same.
    private float NextNoise()
    {
        uint x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}
