using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Audio;

/// <summary>Sound as PCM samples in [-1, 1], interleaved by channel.</summary>
public sealed class AudioClip : EngineObject
{
    private float[] _data;
    private int _samples;
    private int _channels;
    private int _frequency;
    // Set until the first read takes over the samples a worker or that read made.
    private PendingSamples? _pending;

    private AudioClip(string name, int samples, int channels, int frequency, float[] data) : base(name)
    {
        _samples = samples;
        _channels = channels;
        _frequency = frequency;
        _data = data;
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples
    {
        get { Resolve(); return _samples; }
    }

    public int Channels
    {
        get { Resolve(); return _channels; }
    }

    /// <summary>Sample frames per second.</summary>
    public int Frequency
    {
        get { Resolve(); return _frequency; }
    }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>The interleaved samples, for the mixer.</summary>
    internal ReadOnlySpan<float> Data
    {
        get { Resolve(); return _data; }
    }

    /// <summary>True while the samples of a deferred clip are still being made.</summary>
    public bool IsPending => Volatile.Read(ref _pending) is { IsMade: false };

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces on one of a few synthesis workers, in the order the clips
    /// were asked for (it must touch no scene state). The clip can be handed out at once; the first read of its samples
    /// or format waits for them, or makes them itself when no worker has begun. A maker that fails leaves a silent,
    /// empty clip, with the failure logged.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var clip = new AudioClip(name, 0, 1, 1, []);
        var pending = new PendingSamples(make);
        clip._pending = pending;
        SynthesisQueue.Add(pending);
        return clip;
    }

    private void Resolve()
    {
        var pending = Volatile.Read(ref _pending);
        if (pending is null)
            return;
        try
        {
            var made = pending.Result();
            _data = made._data;
            _channels = made._channels;
            _frequency = made._frequency;
            _samples = made._samples;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"The sound \"{RawName}\" could not be made");
        }
        Volatile.Write(ref _pending, null);
    }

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
        int start = offsetSamples * _channels;
        int count = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(_data, start, buffer, 0, count);
        Array.Clear(buffer, count, buffer.Length - count);
        return true;
    }
}
