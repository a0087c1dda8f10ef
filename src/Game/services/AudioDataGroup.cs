/*
 * Plays sounds by drawing one of the group's samples and delegating to it. Play and FadeIn
 * remember the drawn sample, and FadeOut, Stop and IsPlaying then act on that remembered one
 * instead of drawing again. With no sample to act on, the playing and stopping methods log a
 * warning and return.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>A group of the audio tree: plays only its own samples, one drawn at random per play.</summary>
public class AudioDataGroup : AudioNode
{
    protected string _path = "";
    protected List<AudioDataSample> _samples = [];
    /// <summary>
    /// Null until the first Play or FadeIn that finds a sample; FadeOut and Stop before then just
    /// warn.
    /// </summary>
    protected AudioDataSample? _lastSamplePlayer;

    public AudioDataGroup(AudioNode? parent) : base(parent)
    {
    }

    public string Path
    {
        get => _path;
        set => _path = value;
    }

    /// <summary>The samples declared on the group's own object, in component order.</summary>
    public List<AudioDataSample> Samples => _samples;

    /// <summary>The sample last chosen by a play or a fade-in.</summary>
    public AudioDataSample? LastSamplePlayer => _lastSamplePlayer;

    /// <summary>None without samples, the only one, else a uniform draw.</summary>
    public AudioDataSample? GetRandomSample()
    {
        if (_samples.Count == 0)
            return null;
        if (_samples.Count == 1)
            return _samples[0];
        // Relies on an exclusive upper bound: 3 samples give index 0, 1 or 2.
        return _samples[EngineRandom.Range(0, _samples.Count)];
    }

    public AudioDataSample? GetFirstSample() => _samples.Count > 0 ? _samples[0] : null;

    public override void Play() => Play(0f);

    public override void Play(float delay)
    {
        var sample = GetRandomSample();
        if (sample is null)
        {
            EngineLog.Warning("There is no sound to play!");
            return;
        }
        // Replaces the earlier choice, so a later Stop or FadeOut goes to this sample even if a
        // different one is still sounding.
        _lastSamplePlayer = sample;
        sample.Play(delay);
    }

    public override void PlayOneShot(float volume, float pitch)
    {
        var sample = GetRandomSample();
        if (sample is null)
        {
            EngineLog.Warning("There is no sound to play!");
            return;
        }
        // The draw is not remembered, so Stop, FadeOut and IsPlaying keep referring to the sample
        // of the last Play or FadeIn.
        sample.PlayOneShot(volume, pitch);
    }

    public override void FadeIn(float delay, float time)
    {
        var sample = GetRandomSample();
        if (sample is null)
        {
            EngineLog.Warning("There is no sound to fade!");
            return;
        }
        _lastSamplePlayer = sample;
        sample.FadeIn(delay, time);
    }

    public override void FadeOut(float time)
    {
        if (_samples.Count == 0 || _lastSamplePlayer is null)
        {
            EngineLog.Warning("There is no sound to fade!");
            return;
        }
        _lastSamplePlayer.FadeOut(time);
    }

    public override void Stop()
    {
        if (_samples.Count == 0 || _lastSamplePlayer is null)
        {
            EngineLog.Warning("There is no sound to stop!");
            return;
        }
        _lastSamplePlayer.Stop();
    }

    public override bool IsPlaying() => _samples.Count > 0 && _lastSamplePlayer is not null && _lastSamplePlayer.IsPlaying();

    internal void AddSample(AudioDataSample sample)
    {
        // A sample joins the random draw only if AddChild accepts it under its name, so the list
        // holds no sample the tree refused.
        if (AddChild(sample.SampleName, sample))
            _samples.Add(sample);
    }
}
