/*
 * Builds short sound clips from tones and noise, without sound files. Each public method creates
 * its own Synth, layers tones, chords or noise on it at given start times and lengths, and turns
 * the result into a clip under the name it was given. The methods share nothing but read-only
 * envelopes, which matters because AudioClipCache runs such makers on worker threads.
 */
using Zeph.Engine.Audio;

namespace Zeph.Content;

/// <summary>Short synthesized sound effects and voice chirps.</summary>
public static class AudioEffects
{
    private static readonly Envelope kBlip = new(0.002f, 0.05f, 0.4f, 0.03f);
    private static readonly Envelope kSwell = new(0.05f, 0.1f, 0.8f, 0.1f);
    private static readonly Envelope kThud = new(0.001f, 0.12f, 0f, 0.02f);
    private static readonly Envelope kVoice = new(0.02f, 0.08f, 0.7f, 0.06f);
    /// <summary>
    /// Full level from the first sample to the last, with no fade; a fade at either end would be
    /// heard as a dip each time the loop comes round.
    /// </summary>
    private static readonly Envelope kLoopEdge = new(0f, 0f, 1f, 0f);

    public static AudioClip Tick(string name) =>
        new Synth(0.06f).Tone(0f, 0.05f, 1800f, Waveform.Sine, Envelope.Hit, 0.6f).ToClip(name);

    /// <summary>
    /// The second chord starts at 0.18, exactly where the first ends, and is longer and louder so
    /// that it sounds like the arrival. It ends at 0.68, inside the 0.7 clip.
    /// </summary>
    public static AudioClip Fanfare(string name) => new Synth(0.7f)
        .Chord(0f, 0.18f, [67, 71, 74], Waveform.Square, kBlip, 0.5f)
        .Chord(0.18f, 0.5f, [72, 76, 79], Waveform.Square, new Envelope(0.005f, 0.2f, 0.5f, 0.15f), 0.6f)
        .ToClip(name);

    /// <summary>
    /// The two pitches are 6 Hz apart, so they beat against each other about six times a second,
    /// which gives the buzz its roughness.
    /// </summary>
    public static AudioClip Buzzer(string name) => new Synth(0.7f)
        .Tone(0f, 0.65f, 110f, Waveform.Saw, new Envelope(0.005f, 0.1f, 0.8f, 0.08f), 0.6f)
        .Tone(0f, 0.65f, 116f, Waveform.Square, new Envelope(0.005f, 0.1f, 0.8f, 0.08f), 0.3f)
        .ToClip(name);

    /// <summary>A rising or falling glide, the base of chirps, pops and whooshes.</summary>
    public static AudioClip Glide(string name, float from, float to, float length, Waveform wave = Waveform.Sine, float gain = 0.5f) =>
        new Synth(length).Tone(0f, length, from, wave, kBlip, gain, to).ToClip(name);

    public static AudioClip Click(string name, float frequency) => new Synth(0.05f)
        .Noise(0f, 0.03f, Envelope.Hit, 0.5f, 0.8f)
        .Tone(0f, 0.04f, frequency, Waveform.Triangle, Envelope.Hit, 0.4f)
        .ToClip(name);

    /// <summary>
    /// The clip must outlast the final note, which ends at step * count + 0.2. Five notes at a step
    /// of 0.09 end at 0.65 in a clip of 0.7.
    /// </summary>
    public static AudioClip Arpeggio(string name, int[] notes, float step, Waveform wave = Waveform.Square) =>
        Arpeggio(new Synth(step * notes.Length + 0.25f), notes, step, wave).ToClip(name);

    /// <summary>
    /// The upper tone is not a whole multiple of the lower one, so it is heard as a metallic strike
    /// and not as part of a plain note.
    /// </summary>
    public static AudioClip Ding(string name, float frequency) => new Synth(0.8f)
        .Tone(0f, 0.8f, frequency, Waveform.Sine, new Envelope(0.002f, 0.7f, 0f, 0.05f), 0.5f)
        .Tone(0f, 0.5f, frequency * 2.76f, Waveform.Sine, new Envelope(0.002f, 0.4f, 0f, 0.05f), 0.15f)
        .ToClip(name);

    /// <summary>A wordless voice: a few vowel-like syllables with vibrato around the character's pitch.</summary>
    public static AudioClip Voice(string name, float pitch, float[] contour, float syllable = 0.14f)
    {
        // The second argument depends on the name's length alone, so it is the same in every run,
        // which a string's hash code would not be. "VO_Tobbin_Select" has 16 characters and gives
        // 501; other names of that length give 501 too.
        var synth = new Synth(contour.Length * syllable + 0.05f, (uint)name.Length * 31u + 5u);
        for (int i = 0; i < contour.Length; i++)
        {
            float f = pitch * contour[i];
            // Each syllable glides to the pitch of the next, and the last one drops by 5%. With
            // pitch 330 and contour 1, 1.25, 1.5 the glides are 330 to 412.5, 412.5 to 495 and 495
            // to 470.25.
            float next = i + 1 < contour.Length ? pitch * contour[i + 1] : f * 0.95f;
            synth.Tone(i * syllable, syllable, f, Waveform.Square, kVoice, 0.3f, next, 6f, 0.3f);
            synth.Tone(i * syllable, syllable, f * 2f, Waveform.Sine, kVoice, 0.15f, next * 2f);
        }
        return synth.ToClip(name);
    }

    /// <summary>A footstep: a filtered noise scuff and a low knock; softer and duller on carpet.</summary>
    public static AudioClip Step(string name, float weight, float brightness, uint variant)
    {
        var synth = new Synth(0.16f, 17u + variant * 13u);
        // The variant lengthens the scuff and, below, raises the knock: variants 1 to 3 last 0.11,
        // 0.13 and 0.15 and start at 102, 114 and 126 Hz. Variant 4 would need 0.17, more than the
        // 0.16 clip.
        synth.Noise(0f, 0.09f + 0.02f * variant, kThud, 0.5f * weight, brightness);
        synth.Tone(0f, 0.08f, 90f + 12f * variant, Waveform.Sine, kThud, 0.5f * weight, 60f);
        return synth.ToClip(name);
    }

    public static AudioClip Thud(string name, float gain = 0.8f) => new Synth(0.3f, 23)
        .Tone(0f, 0.25f, 120f, Waveform.Sine, new Envelope(0.001f, 0.22f, 0f, 0.02f), gain, 40f)
        .Noise(0f, 0.08f, kThud, gain * 0.5f, 0.3f)
        .ToClip(name);

    public static AudioClip Tumble(string name)
    {
        // Four knocks 0.15 apart, each lower and weaker than the one before: from 110 Hz at gain
        // 0.6 to 80 Hz at 0.3. The last ends at 0.6, inside the clip.
        var synth = new Synth(0.7f, 29);
        for (int i = 0; i < 4; i++)
        {
            synth.Tone(i * 0.15f, 0.15f, 110f - 10f * i, Waveform.Sine, kThud, 0.6f - 0.1f * i, 50f);
            synth.Noise(i * 0.15f, 0.06f, kThud, 0.3f, 0.4f);
        }
        return synth.ToClip(name);
    }

    /// <summary>
    /// Here from and to are the noise's brightness, not frequencies as in Glide. The envelope's
    /// times are shares of the length that add up to all of it, so a swoosh keeps its shape at any
    /// length.
    /// </summary>
    public static AudioClip Swoosh(string name, float length, float from, float to, float gain = 0.6f) => new Synth(length, 37)
        .Noise(0f, length, new Envelope(length * 0.3f, length * 0.5f, 0.2f, length * 0.2f), gain, from, to)
        .ToClip(name);

    public static AudioClip Burst(string name) => new Synth(0.8f, 41)
        .Noise(0f, 0.8f, new Envelope(0.002f, 0.7f, 0f, 0.05f), 0.9f, 0.6f, 0.05f)
        .Tone(0f, 0.4f, 80f, Waveform.Sine, kThud, 0.6f, 35f)
        .ToClip(name);

    public static AudioClip Creak(string name) => new Synth(0.5f)
        .Tone(0f, 0.45f, 240f, Waveform.Saw, kSwell, 0.35f, 180f, 24f, 1.2f)
        .ToClip(name);

    public static AudioClip Growl(string name) => new Synth(0.8f, 43)
        .Tone(0f, 0.75f, 75f, Waveform.Saw, kSwell, 0.6f, 65f, 9f, 0.8f)
        .Noise(0f, 0.75f, kSwell, 0.2f, 0.1f)
        .ToClip(name);

    public static AudioClip Shush(string name) => new Synth(0.7f, 47)
        .Noise(0f, 0.65f, kSwell, 0.5f, 0.95f)
        .ToClip(name);

    /// <summary>
    /// The three pitches are not whole multiples of one another, which makes the ring metallic; the
    /// higher ones are quieter and die away sooner.
    /// </summary>
    public static AudioClip Metal(string name) => new Synth(0.6f)
        .Tone(0f, 0.55f, 523f, Waveform.Sine, new Envelope(0.001f, 0.5f, 0f, 0.04f), 0.4f)
        .Tone(0f, 0.45f, 1187f, Waveform.Sine, new Envelope(0.001f, 0.4f, 0f, 0.04f), 0.25f)
        .Tone(0f, 0.35f, 1973f, Waveform.Sine, new Envelope(0.001f, 0.3f, 0f, 0.04f), 0.15f)
        .ToClip(name);

    /// <summary>Steady noise whose edges meet, for loops.</summary>
    public static AudioClip NoiseLoop(string name, float length, float brightness, float gain) => new Synth(length, 53)
        .Noise(0f, length, kLoopEdge, gain, brightness)
        .ToClip(name);

    /// <summary>A loop of steps, regular or limping.</summary>
    public static AudioClip StepLoop(string name, float period, bool limp, float brightness)
    {
        // The clip holds exactly two periods, so the gap from the second step to the first of the
        // next round equals the gap inside the loop when the walk is regular.
        var synth = new Synth(period * 2f, 59);
        for (int i = 0; i < 2; i++)
        {
            float at = i * period;
            float weight = limp && i == 1 ? 0.4f : 0.7f;
            // A limping second step is weaker and a quarter period late. With a period of 0.36 the
            // steps fall at 0 and 0.45 in a loop of 0.72, so the gaps are 0.45 and 0.27.
            float offset = limp && i == 1 ? period * 0.25f : 0f;
            synth.Noise(at + offset, 0.08f, kThud, 0.45f * weight, brightness);
            synth.Tone(at + offset, 0.07f, 95f, Waveform.Sine, kThud, 0.45f * weight, 60f);
        }
        return synth.ToClip(name);
    }

    public static AudioClip Boing(string name) => new Synth(0.5f)
        .Tone(0f, 0.45f, 180f, Waveform.Sine, new Envelope(0.002f, 0.4f, 0.1f, 0.05f), 0.6f, 320f, 14f, 2f)
        .ToClip(name);

    public static AudioClip Sparkle(string name)
    {
        var synth = new Synth(0.6f);
        int[] notes = [88, 91, 95, 100];
        for (int i = 0; i < notes.Length; i++)
            synth.Tone(i * 0.08f, 0.3f, Synth.Note(notes[i]), Waveform.Bell, Envelope.Pluck, 0.3f);
        return synth.ToClip(name);
    }

    public static AudioClip Zap(string name) => new Synth(0.2f, 61)
        .Tone(0f, 0.18f, 900f, Waveform.Square, kBlip, 0.35f, 300f)
        .Noise(0f, 0.1f, Envelope.Hit, 0.2f, 0.9f)
        .ToClip(name);

    /// <summary>
    /// When rising, the noise takes 80% of the length to reach full level while its brightness
    /// climbs from 0.2 to 0.8; otherwise the brightness stays at 0.8.
    /// </summary>
    public static AudioClip Steam(string name, float length, bool rising) => new Synth(length, 67)
        .Noise(0f, length, rising ? new Envelope(length * 0.8f, 0.05f, 1f, 0.1f) : kSwell, 0.55f, rising ? 0.2f : 0.8f, 0.8f)
        .ToClip(name);

    /// <summary>
    /// Each note lasts 0.2 longer than the step, so it rings on under the next one. The caller
    /// sizes the Synth to hold the last note's tail.
    /// </summary>
    private static Synth Arpeggio(Synth synth, int[] notes, float step, Waveform wave)
    {
        for (int i = 0; i < notes.Length; i++)
            synth.Tone(i * step, step + 0.2f, Synth.Note(notes[i]), wave, Envelope.Pluck, 0.35f);
        return synth;
    }
}
