namespace Zeph.Content;

/// <summary>Attack, decay to a sustain level, and a release at the end of the note (seconds, level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free blip that dies away.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.25f, 0f, 0.02f);

    /// <summary>A held note with soft edges.</summary>
    public static readonly Envelope Pad = new(0.03f, 0.1f, 0.8f, 0.08f);

    /// <summary>A percussive hit.</summary>
    public static readonly Envelope Hit = new(0.001f, 0.08f, 0f, 0.01f);

    /// <summary>Level at time t of a note lasting the given seconds.</summary>
    public float Level(float t, float length)
    {
        float level;
        if (t < Attack)
            level = Attack > 0f ? t / Attack : 1f;
        else if (t < Attack + Decay)
            level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else
            level = Sustain;
        float untilEnd = length - t;
        if (untilEnd < Release)
            level *= Release > 0f ? Math.Max(0f, untilEnd / Release) : 0f;
        return level;
    }
}
