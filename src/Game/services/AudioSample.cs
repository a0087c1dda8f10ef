using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>
/// Plays the audio tree node at <see cref="Path"/> through the object's own audio source, so the sound comes from
/// the object's place while its volume follows the tree. A group path draws a new sample at every resolve. Its player
/// is not stepped by the audio manager: fades and delayed starts set through it do not progress.
/// </summary>
public class AudioSample : Behaviour, IPlayableAudio
{
    /// <summary>Tree path of a sample or a group.</summary>
    public string Path = "";

    private string _lastPath = "";
    private AudioNode? _audioNode;
    private AudioDataSample? _currentAudioDataSample;
    private bool _isGroup;
    private AudioSource? _audioSource;
    private AudioSamplePlayer? _audioSamplePlayer;

    public AudioDataSample? CurrentAudioDataSample => _currentAudioDataSample;

    public AudioSource? Source => _audioSource;

    /// <summary>The player's master volume; 0 while no player can be made.</summary>
    public float Volume
    {
        get => _audioSamplePlayer?.Volume ?? 0f;
        set
        {
            if (_audioSamplePlayer is not null)
                _audioSamplePlayer.Volume = value;
        }
    }

    /// <summary>The own source's pitch; 0 while no player can be made.</summary>
    public float Pitch
    {
        get => _audioSamplePlayer is not null && _audioSource.IsAlive() ? _audioSource.Pitch : 0f;
        set
        {
            if (_audioSamplePlayer is not null && _audioSource.IsAlive())
                _audioSource.Pitch = value;
        }
    }

    public void Play() => Play(0f);

    public void Play(float delay)
    {
        Resolve();
        PlayerForPlay()?.Play(delay);
    }

    public void PlayOneShot() => PlayOneShot(1f, 1f);

    public void PlayOneShot(float volume) => PlayOneShot(volume, 1f);

    public void PlayOneShot(float volume, float pitch)
    {
        Resolve();
        PlayerForPlay()?.PlayOneShot(volume, pitch);
    }

    public void FadeIn(float delay, float time)
    {
        Resolve();
        PlayerForPlay()?.FadeIn(delay, time);
    }

    public void FadeOut(float time) => _audioSamplePlayer?.FadeOut(time);

    public void Stop()
    {
        Resolve();
        PlayerForPlay()?.Stop();
    }

    public bool IsPlaying() => _audioSamplePlayer is not null && _audioSamplePlayer.IsPlaying();

    /// <summary>The own source comes with the component, so a first play adds nothing to the object.</summary>
    protected override void SetUp() => EnsureSource();

    protected override void OnDestroyed() => SetCurrentSample(null);

    private void EnsureSource()
    {
        if (!_audioSource.IsAlive())
            _audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    /// <summary>
    /// Resolves the path and makes the player before the first play, as a pooled object should: a sample's, or a
    /// group's when it has one sample only (a larger group still draws at every play). A path not in the tree yet is
    /// left to the first play.
    /// </summary>
    public void Prepare()
    {
        EnsureSource();
        if (AudioManager.Instance?.GetAudioNode(Path ?? "") is null)
            return;
        ResolvePath();
        if (_isGroup && _audioNode is AudioDataGroup { Samples.Count: 1 } group)
            SetCurrentSample(group.GetRandomSample());
    }

    private void Resolve()
    {
        EnsureSource();
        ResolvePath();
        if (_isGroup && _audioNode is AudioDataGroup group)
            SetCurrentSample(group.GetRandomSample());
    }

    private void ResolvePath()
    {
        string path = Path ?? "";
        if (path == _lastPath)
            return;
        _lastPath = path;
        _audioNode = AudioManager.Instance?.GetAudioNode(path);
        _isGroup = _audioNode is AudioDataGroup;
        if (!_isGroup)
            SetCurrentSample(_audioNode as AudioDataSample);
    }

    private AudioSamplePlayer? PlayerForPlay()
    {
        if (_audioSamplePlayer is null)
            MakePlayer();
        return _audioSamplePlayer;
    }

    private void SetCurrentSample(AudioDataSample? sample)
    {
        if (ReferenceEquals(sample, _currentAudioDataSample))
            return;
        if (_currentAudioDataSample is not null)
            _currentAudioDataSample.OnVolumeUpdated -= OnSampleVolumeUpdated;
        _currentAudioDataSample = sample;
        MakePlayer();
        if (_currentAudioDataSample is not null)
            _currentAudioDataSample.OnVolumeUpdated += OnSampleVolumeUpdated;
    }

    /// <summary>(Re)initialises the player on the own source, which stops it; none without a loaded reference.</summary>
    private void MakePlayer()
    {
        var sample = _currentAudioDataSample;
        if (sample is null || !sample.AudioSourceRef.IsAlive() || !_audioSource.IsAlive())
        {
            _audioSamplePlayer?.Stop();
            _audioSamplePlayer = null;
            return;
        }
        if (_audioSamplePlayer is null)
            _audioSamplePlayer = new AudioSamplePlayer(_audioSource, sample.AudioSourceRef);
        else
            _audioSamplePlayer.Init(_audioSource, sample.AudioSourceRef);
        _audioSamplePlayer.Volume = sample.AbsoluteVolume;
    }

    private void OnSampleVolumeUpdated(AudioDataSample sample, float volume)
    {
        if (_audioSamplePlayer is not null)
            _audioSamplePlayer.Volume = sample.AbsoluteVolume;
    }
}
