using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>
/// A sample of the audio tree: a reference audio source (from the template or a loaded bundle) and a default
/// player created on first use on the declaring configuration object.
/// </summary>
public class AudioDataSample : AudioNode
{
    /// <summary>
    /// Sample name to the audio source loaded from the sample's bundle, which a sample without a reference of its
    /// own takes when loaded; filled by the scene's asset loader, outlives scenes.
    /// </summary>
    public static readonly Dictionary<string, AudioSource> LoadedAudioSources = new(StringComparer.Ordinal);

    private AudioSource? _audioSourceRef;
    private readonly string _audioSourceRefBundlePath;
    private readonly SceneObject? _gameObject;
    private readonly string _sampleName;
    private readonly string _path;
    private readonly List<AudioSample> _registeredPlayer = [];
    private AudioSource? _default2DAudioSource;
    private AudioSamplePlayer? _default2DAudioSample;

    public AudioDataSample(AudioSource? audioSourceRef, string? audioSourceRefBundlePath, SceneObject? gameObject, string path, AudioNode? parent)
        : base(parent)
    {
        _audioSourceRef = audioSourceRef;
        _audioSourceRefBundlePath = audioSourceRefBundlePath ?? "";
        _gameObject = gameObject;
        _path = path;
        if (_audioSourceRefBundlePath.Length > 0)
            _sampleName = System.IO.Path.GetFileNameWithoutExtension(_audioSourceRefBundlePath);
        else
            _sampleName = audioSourceRef.IsAlive() ? audioSourceRef.SceneObject.Name : "";
    }

    /// <summary>Raised each time the sample's volume is recomputed.</summary>
    public event Action<AudioDataSample, float>? OnVolumeUpdated;

    public AudioSource? AudioSourceRef => _audioSourceRef;

    public string AudioSourceRefBundlePath => _audioSourceRefBundlePath;

    public string SampleName => _sampleName;

    /// <summary>The declaring group's path.</summary>
    public string Path => _path;

    public string FullName => _path + "." + _sampleName;

    public AudioSource? Default2DAudioSource => _default2DAudioSource;

    /// <summary>The default player, or none while it has not been created.</summary>
    public AudioSamplePlayer? Default2DAudioSample => _default2DAudioSample;

    public IReadOnlyList<AudioSample> RegisteredPlayers => _registeredPlayer;

    public void RegisterSamplePlayer(AudioSample player) => _registeredPlayer.Add(player);

    public void UnregisterSamplePlayer(AudioSample player) => _registeredPlayer.RemoveAll(p => ReferenceEquals(p, player));

    /// <summary>The default player, created (and registered with the audio manager) when a reference source is present.</summary>
    public AudioSamplePlayer? GetOrCreateDefault2DAudioSample()
    {
        if (_default2DAudioSample is not null)
            return _default2DAudioSample;
        if (!_audioSourceRef.IsAlive() || !_gameObject.IsAlive())
        {
            EngineLog.Error("Unable to create the audio sample for data sample '" + _sampleName
                + "', the AudioSourceRef must be null or the bundle is not loaded.");
            return null;
        }
        _default2DAudioSource = _gameObject.AddComponent<AudioSource>();
        _default2DAudioSample = new AudioSamplePlayer(_default2DAudioSource, _audioSourceRef);
        if (AudioManager.IsValid())
            AudioManager.Instance?.RegisterAudioSample(_default2DAudioSample);
        UpdateVolume();
        return _default2DAudioSample;
    }

    /// <summary>Pushes the absolute volume to the default player and raises the volume event.</summary>
    public void UpdateVolume()
    {
        if (_default2DAudioSample is not null)
            _default2DAudioSample.Volume = _absoluteVolume;
        OnVolumeUpdated?.Invoke(this, _absoluteVolume);
    }

    public override void TraverseDestroy()
    {
        base.TraverseDestroy();
        if (_default2DAudioSample is not null && AudioManager.IsValid())
            AudioManager.Instance?.UnregisterAudioSample(_default2DAudioSample);
    }

    public override void TraverseLoad()
    {
        base.TraverseLoad();
        if (!_audioSourceRef.IsAlive())
            _audioSourceRef = LoadedAudioSources.TryGetValue(_sampleName, out var source) ? source : null;
    }

    public override void TraverseUnload()
    {
        base.TraverseUnload();
        if (_audioSourceRefBundlePath.Length == 0 || !_audioSourceRef.IsAlive())
            return;
        if (_default2DAudioSample is not null && AudioManager.IsValid())
            AudioManager.Instance?.UnregisterAudioSample(_default2DAudioSample);
        _default2DAudioSample = null;
        if (_default2DAudioSource.IsAlive())
            EngineObject.Destroy(_default2DAudioSource);
        _default2DAudioSource = null;
    }

    public override void TraverseStop()
    {
        base.TraverseStop();
        _default2DAudioSample?.Stop();
        foreach (var player in _registeredPlayer.ToArray())
        {
            if (player.IsAlive())
                player.Stop();
        }
    }

    public override void TraverseGetAudioDataSamples(List<AudioDataSample> samples)
    {
        base.TraverseGetAudioDataSamples(samples);
        samples.Add(this);
    }

    public override void TraverseUpdateVolume()
    {
        base.TraverseUpdateVolume();
        UpdateVolume();
    }

    public override void Play() => Play(0f);

    public override void Play(float delay) => GetOrCreateDefault2DAudioSample()?.Play(delay);

    public override void PlayOneShot(float volume, float pitch) => GetOrCreateDefault2DAudioSample()?.PlayOneShot(volume, pitch);

    public override void FadeIn(float delay, float time) => GetOrCreateDefault2DAudioSample()?.FadeIn(delay, time);

    public override void FadeOut(float time) => GetOrCreateDefault2DAudioSample()?.FadeOut(time);

    public override void Stop() => GetOrCreateDefault2DAudioSample()?.Stop();

    /// <summary>The default player's state; false (and none created) while there is no default player.</summary>
    public override bool IsPlaying() => _default2DAudioSample is not null && _default2DAudioSample.IsPlaying();
}
