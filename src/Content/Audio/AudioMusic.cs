/*
 * Mixes each piece of music from notes and drum hits into one mono clip. Every method follows the
 * same path: it creates a Tune with a tempo and a length in beats, adds layers at beat positions,
 * and finishes with ToClip. Layers are summed in the synth's buffer, so each gain is a share of
 * the mix, and ToClip bends the sum into ±1 in place, which is why it comes once and last. Sound
 * past the last beat is cut off and does not wrap to the start, so bar counts, pattern lengths and
 * the beat count have to agree.
 */
using Zeph.Engine.Audio;

namespace Zeph.Content;

/// <summary>The music loops and end-of-run jingles, sequenced from short patterns.</summary>
public static class AudioMusic
{
    private static readonly Envelope kBass = new(0.005f, 0.15f, 0.5f, 0.05f);
    private static readonly Envelope kLead = new(0.01f, 0.12f, 0.55f, 0.06f);
    /// <summary>
    /// With a sustain of 0 the note is silent 0.352 s after it starts, however long it is asked to
    /// last.
    /// </summary>
    private static readonly Envelope kPizzicato = new(0.002f, 0.35f, 0f, 0.03f);

    // Triads as MIDI notes around middle C.
    private static readonly int[] C = [60, 64, 67];
    /// <summary>
    /// Each triad lists its root first and has three notes. Menu relies on both: it takes the bass
    /// from element 0 and cycles the arpeggio with step % 3.
    /// </summary>
    private static readonly int[] Am = [57, 60, 64];
    private static readonly int[] F = [53, 57, 60];
    private static readonly int[] G = [55, 59, 62];
    private static readonly int[] Em = [52, 55, 59];

    /// <summary>Main menu: a bright eight-bar loop in C (15 s).</summary>
    public static AudioClip Menu(string name)
    {
        // 32 beats at 128 bpm are 32 * 60 / 128 = 15 s, filled by eight bars of four beats.
        var tune = new Tune(128f, 32, 11);
        int[][] chords = [C, Am, F, G, C, Em, F, G];
        // 64 steps of half a beat cover the 32 beats, one row for every two bars; -1 is a rest.
        int[] melody =
        [
            72, -1, 76, 74, 72, -1, 67, -1, 69, -1, 72, 71, 69, -1, 64, -1,
            65, -1, 69, 67, 65, 64, 62, -1, 67, -1, 71, -1, 74, -1, 71, -1,
            72, -1, 76, 74, 72, -1, 79, -1, 76, -1, 74, 72, 71, -1, 67, -1,
            69, -1, 72, 69, 65, -1, 69, -1, 67, 71, 74, 71, 67, -1, -1, -1,
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            float at = bar * 4;
            tune.Chord(at, 4f, chord, Waveform.Triangle, Envelope.Pad, 0.16f);
            // The root sounds two octaves down, then one octave down at half bar: for C, 60 gives
            // 36 and then 48.
            tune.Note(at, 1.8f, chord[0] - 24, Waveform.Triangle, kBass, 0.32f);
            tune.Note(at + 2f, 1.8f, chord[0] - 12, Waveform.Triangle, kBass, 0.28f);
            // Eight half-beat steps over three chord notes run 0, 1, 2, 0, 1, 2, 0, 1, so the
            // pattern starts again at the root in each bar.
            for (int step = 0; step < 8; step++)
                tune.Note(at + step * 0.5f, 0.45f, chord[step % 3] + 12, Waveform.Bell, Envelope.Pluck, 0.09f);
        }
        tune.Line(0f, 0.5f, melody, Waveform.Square, kLead, 0.11f, 0.45f);
        return tune.ToClip(name);
    }

    /// <summary>Lane runner: a driving A-minor loop with drums (13.7 s).</summary>
    public static AudioClip Brine(string name)
    {
        // The seed, 12, fixes the noise behind the hats and snares, so the clip comes out the same
        // on each build.
        var tune = new Tune(140f, 32, 12);
        int[] roots = [45, 45, 41, 43, 45, 45, 48, 43];
        int[] riff = [69, 72, 74, 76, 74, 72, 69, -1, 67, 69, 72, -1, 74, 72, 67, -1];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            float at = bar * 4;
            for (int beat = 0; beat < 4; beat++)
            {
                tune.Kick(at + beat, 0.45f);
                tune.Hat(at + beat + 0.5f);
                // Beats count from 0, so the snare falls on the second and fourth beat, together
                // with the kick.
                if (beat % 2 == 1)
                    tune.Snare(at + beat);
            }
            // Steps 3 and 7 jump up an octave: a root of 45 plays 33, 33, 33, 45 and repeats.
            for (int step = 0; step < 8; step++)
                tune.Note(at + step * 0.5f, 0.4f, roots[bar] - 12 + (step % 4 == 3 ? 12 : 0), Waveform.Saw, kBass, 0.22f);
            // The riff's 16 half-beat steps last two bars, so starting it in every bar would lay
            // it over itself.
            if (bar % 2 == 0)
                tune.Line(at, 0.5f, riff, Waveform.Square, kLead, 0.1f, 0.42f);
        }
        return tune.ToClip(name);
    }

    /// <summary>Chase: a bouncy loop in F with off-beat bass (12.6 s).</summary>
    public static AudioClip Run(string name)
    {
        var tune = new Tune(152f, 32, 13);
        int[] roots = [53, 53, 58, 60, 53, 50, 58, 60];
        // 16 quarter-beat steps make exactly one bar, so the same hook repeats over each root.
        int[] hook = [77, -1, 81, 77, 84, -1, 81, -1, 79, 77, 76, -1, 72, -1, 74, 76];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            float at = bar * 4;
            tune.Kick(at, 0.45f).Kick(at + 2f, 0.45f).Snare(at + 1f).Snare(at + 3f);
            for (int beat = 0; beat < 4; beat++)
            {
                tune.Note(at + beat + 0.5f, 0.4f, roots[bar] - 12, Waveform.Triangle, kBass, 0.3f);
                tune.Hat(at + beat + 0.5f, 0.08f);
            }
            // Offsets 12, 16 and 19 form a major triad an octave above the root: 53 gives 65, 69,
            // 72.
            tune.Chord(at, 0.4f, [roots[bar] + 12, roots[bar] + 16, roots[bar] + 19], Waveform.Square, Envelope.Pluck, 0.1f);
            tune.Line(at, 0.25f, hook, Waveform.Bell, Envelope.Pluck, 0.14f, 0.3f);
        }
        return tune.ToClip(name);
    }

    /// <summary>Stealth: soft pizzicato in D minor over a low bell (11.4 s).</summary>
    public static AudioClip Hushmere(string name)
    {
        var tune = new Tune(84f, 16, 14);
        // Four bars of four beats match the tune's 16, as do the 32 half-beat plucks below.
        int[] roots = [38, 34, 36, 33];
        int[] plucks =
        [
            62, -1, 65, -1, 69, -1, 65, -1, 58, -1, 62, -1, 65, -1, 62, -1,
            60, -1, 64, -1, 67, -1, 64, -1, 61, -1, 64, -1, 69, -1, -1, -1,
        ];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            float at = bar * 4;
            tune.Note(at, 3.8f, roots[bar], Waveform.Bell, new Envelope(0.02f, 1.5f, 0.2f, 0.3f), 0.3f);
            tune.Note(at + 2f, 0.3f, roots[bar] + 12, Waveform.Triangle, kPizzicato, 0.15f);
        }
        tune.Line(0f, 0.5f, plucks, Waveform.Triangle, kPizzicato, 0.2f, 0.45f);
        return tune.ToClip(name);
    }

    /// <summary>Win: a rising arpeggio into a held major chord (3 s).</summary>
    public static AudioClip Victory(string name)
    {
        var tune = new Tune(160f, 8, 15);
        tune.Line(0f, 0.5f, [60, 64, 67, 72, 76], Waveform.Square, kLead, 0.16f, 0.45f);
        // The five arpeggio steps end at beat 2.5, where the chord enters; its 5.5 beats reach the
        // tune's end at 8, so the 0.8 s release finishes inside the clip.
        tune.Chord(2.5f, 5.5f, [60, 64, 67, 72], Waveform.Triangle, new Envelope(0.01f, 0.6f, 0.5f, 0.8f), 0.4f);
        tune.Note(2.5f, 5.5f, 84, Waveform.Bell, new Envelope(0.01f, 1.2f, 0.2f, 0.8f), 0.12f);
        tune.Kick(2.5f, 0.4f);
        return tune.ToClip(name);
    }

    /// <summary>Fail: a sagging chromatic fall onto a low minor chord (3 s).</summary>
    public static AudioClip Fail(string name)
    {
        var tune = new Tune(120f, 6, 16);
        tune.Line(0f, 0.5f, [67, 66, 65, 64], Waveform.Square, kLead, 0.15f, 0.48f);
        // Enters as the four falling notes end at beat 2 and fills the other four. Chord divides
        // the gain by its three notes.
        tune.Chord(2f, 4f, [48, 51, 55], Waveform.Saw, new Envelope(0.01f, 0.8f, 0.4f, 0.9f), 0.35f);
        return tune.ToClip(name);
    }
}
