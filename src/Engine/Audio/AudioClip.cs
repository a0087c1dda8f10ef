using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Audio;

/// <summary>Sound as PCM samples in [-1, 1], interleaved by channel.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, int samples, int channels, int frequency, float[] data) : base(name)
    {
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        _data = data;
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>The interleaved samples, for the mixer.</summary>
    internal ReadOnlySpan<float> Data => _data;

    /// <summary>A clip from synthesized samples (copied; missing ones are silence).</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency, float[]? data)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var copy = new float[checked(samples * channels)];
        if (data is not null)
            Array.Copy(data, copy, Math.Min(data.Length, copy.Length));
        return new AudioClip(name, samples, channels, frequency, copy);
    }

    /// <summary>
    /// A clip from a RIFF/WAVE file holding 8-bit or 16-bit integer PCM or 32-bit float samples;
    /// null with a logged error for anything else.
    /// </summary>
    public static AudioClip? FromWav(string name, byte[] bytes)
    {
        if (!WavReader.TryRead(bytes, out var wav, out string problem))
        {
            EngineLog.Error($"The sound \"{name}\" could not be read: {problem}.");
            return null;
        }
        return new AudioClip(name, wav.Samples, wav.Channels, wav.Frequency, wav.Data);
    }

    /// <summary>
    /// Copies interleaved samples from sample frame <paramref name="offsetSamples"/> on into the buffer; the part past
    /// the clip's end is filled with silence. False (buffer untouched) when the offset lies outside the clip.
    /// </summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(buffer);
        if (offsetSamples < 0 || offsetSamples >= Samples)
            return false;
        int start = offsetSamples * Channels;
        int count = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(_data, start, buffer, 0, count);
        Array.Clear(buffer, count, buffer.Length - count);
        return true;
    }
}
