using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Mixes the engine's voices into interleaved stereo. Each voice keeps a read cursor of its own so the sound runs on
/// smoothly between frames; the cursor snaps back to the position the engine reports when the two drift apart
/// (a seek, a restart, a hitch). No window library here, so it is testable on its own.
/// </summary>
public sealed class VoiceMixer
{
    /// <summary>Largest drift from the engine's position, in seconds, before the cursor snaps to it.</summary>
    public const double MaxDriftSeconds = 0.25;

    private readonly Dictionary<long, double> _cursors = [];
    private readonly HashSet<long> _seen = [];
    private readonly List<long> _gone = [];

    public VoiceMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Voices with a cursor (the ones listed last time).</summary>
    public int CursorCount => _cursors.Count;

    /// <summary>Takes this frame's voices: new ones start at their reported position, gone ones are forgotten.</summary>
    public void Sync(IReadOnlyList<AudioVoice> voices)
    {
        _seen.Clear();
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            _seen.Add(voice.Id);
            double reported = voice.SamplePosition;
            if (!_cursors.TryGetValue(voice.Id, out double cursor) || Drift(cursor, reported, voice) > MaxDriftSeconds * voice.Clip.Frequency)
                _cursors[voice.Id] = reported;
        }
        foreach (long id in _cursors.Keys)
        {
            if (!_seen.Contains(id))
                _gone.Add(id);
        }
        foreach (long id in _gone)
            _cursors.Remove(id);
        _gone.Clear();
    }

    /// <summary>Fills an interleaved stereo buffer with the voices (silence when paused) and moves their cursors on.</summary>
    public void Mix(IReadOnlyList<AudioVoice> voices, bool paused, Span<float> stereo)
    {
        stereo.Clear();
        if (paused)
            return;
        int frames = stereo.Length / 2;
        for (int v = 0; v < voices.Count; v++)
        {
            var voice = voices[v];
            if (!_cursors.TryGetValue(voice.Id, out double cursor))
                continue;
            var clip = voice.Clip;
            if (!clip.IsAlive())
                continue;
            var data = clip.Data;
            int channels = clip.Channels;
            int length = clip.Samples;
            if (length == 0)
                continue;
            double step = voice.Pitch * clip.Frequency / SampleRate;
            float pan = Math.Clamp(voice.Pan, -1f, 1f);
            float left = voice.Volume * Math.Min(1f, 1f - pan);
            float right = voice.Volume * Math.Min(1f, 1f + pan);
            bool silent = left == 0f && right == 0f;
            for (int i = 0; i < frames; i++)
            {
                if (cursor >= length)
                {
                    if (!voice.Loop)
                        break;
                    cursor %= length;
                }
                else if (cursor < 0)
                {
                    cursor = voice.Loop ? (cursor % length + length) % length : 0;
                }
                if (!silent)
                {
                    int a = (int)cursor;
                    float t = (float)(cursor - a);
                    int b = a + 1 < length ? a + 1 : voice.Loop ? 0 : a;
                    float l0 = data[a * channels], l1 = data[b * channels];
                    float sl = l0 + (l1 - l0) * t;
                    float sr = sl;
                    if (channels > 1)
                    {
                        float r0 = data[a * channels + 1], r1 = data[b * channels + 1];
                        sr = r0 + (r1 - r0) * t;
                    }
                    stereo[i * 2] += sl * left;
                    stereo[i * 2 + 1] += sr * right;
                }
                cursor += step;
            }
            _cursors[voice.Id] = cursor;
        }
        for (int i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>The read cursor of a voice, or null when it has none.</summary>
    public double? CursorOf(long voiceId) => _cursors.TryGetValue(voiceId, out double c) ? c : null;

    private static double Drift(double cursor, double reported, in AudioVoice voice)
    {
        double d = Math.Abs(cursor - reported);
        int length = voice.Clip.Samples;
        if (voice.Loop && length > 0)
            d = Math.Min(d % length, length - d % length);
        return d;
    }
}
