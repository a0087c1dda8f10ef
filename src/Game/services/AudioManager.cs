using System.Collections;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Process-wide owner of the audio tree: finds nodes by path, plays music with a queue and a background track,
/// steps every sample player each frame and computes the top nodes' volumes from the options and the volume factors.
/// </summary>
public class AudioManager : ManagerSingleton<AudioManager>
{
    public const float kDelayForFadeIn = 1.25f;
    public const string AudioManagerResourcesPath = "AudioData/AudioManagerConfig";

    private const float kMusicFadeTime = 0.5f;
    private const float kMusicSwitchDelay = 1f;
    private const float kMusicPlayerCheckPeriod = 2f;

    private static readonly string[] kVoiceGroupPaths =
    [
        "SFX/Game/Tobbin/VO", "SFX/Game/Wemble/VO", "SFX/Game/Garrow/VO", "SFX/Game/Ferris/VO", "SFX/Game/Voices",
    ];

    private AudioManagerData? _audioManagerData;
    private readonly Timer _delayForFadeInTimer = new();
    private readonly Queue<string> _queuedMusic = new();
    private bool _isPaused;
    private AudioSamplePlayer? _currentMusicSample;
    private AudioSamplePlayer? _currentBackgroundMusicSample;
    private readonly List<AudioSamplePlayer> _audioSamples = [];
    private AudioNode? _audioNodeMusic;
    private AudioNode? _audioNodeSFX;
    private AudioNode? _audioNodeSFXGame;
    private float _volumeFactorForAppState = 1f;
    private float _volumeFactorForTutorialPause = 1f;
    private float _volumeFactorForAd = 1f;
    private float _volumeFactorForMusicPlayer = 1f;
    private float _volumeFactorForPause = 1f;
    private float _volumeFactorForTwitterFacebook = 1f;
    private float _wantedAllAudioVolume = 1f;
    private readonly float _fadeAllAudioVolumeSpeed = 2f;
    private float _lastTotalTime;
    private bool _originalPauseState;

    /// <summary>Audio pause state; a change also pauses or resumes the engine's audio listener.</summary>
    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            if (_isPaused == value)
                return;
            _isPaused = value;
            AudioListener.Pause = value;
        }
    }

    public float MusicVolumeFactorForSettings
    {
        get => Options?.MusicVolume ?? 1f;
        set
        {
            if (Options is { } options)
                options.MusicVolume = value;
            UpdateVolumes();
        }
    }

    public float SFXVolumeFactorForSettings
    {
        get => Options?.SFXVolume ?? 1f;
        set
        {
            if (Options is { } options)
                options.SFXVolume = value;
            UpdateVolumes();
        }
    }

    public float VolumeFactorForAppState
    {
        get => _volumeFactorForAppState;
        set
        {
            _volumeFactorForAppState = value;
            UpdateWantedAllAudioVolume();
            if (value == 0f && AudioRootNode is { } root)
                root.Volume = 0f;
        }
    }

    public float VolumeFactorForTutorialPause
    {
        get => _volumeFactorForTutorialPause;
        set
        {
            _volumeFactorForTutorialPause = value;
            UpdateWantedAllAudioVolume();
        }
    }

    public float VolumeFactorForAd
    {
        get => _volumeFactorForAd;
        set
        {
            _volumeFactorForAd = value;
            UpdateWantedAllAudioVolume();
        }
    }

    public float VolumeFactorForMusicPlayer
    {
        get => _volumeFactorForMusicPlayer;
        set
        {
            _volumeFactorForMusicPlayer = value;
            UpdateVolumes();
        }
    }

    public float VolumeFactorForPause
    {
        get => _volumeFactorForPause;
        set
        {
            _volumeFactorForPause = value;
            UpdateVolumes();
        }
    }

    public float VolumeFactorForTwitterFacebook
    {
        get => _volumeFactorForTwitterFacebook;
        set
        {
            _volumeFactorForTwitterFacebook = value;
            UpdateVolumes();
        }
    }

    public AudioNode? AudioRootNode => _audioManagerData.IsAlive() ? _audioManagerData.AudioRootNode : null;

    /// <summary>The instantiated configuration; none when its resource is missing.</summary>
    public AudioManagerData? AudioManagerData => _audioManagerData.IsAlive() ? _audioManagerData : null;

    /// <summary>The current music player (none until a music played).</summary>
    public AudioSamplePlayer? CurrentMusicSample => _currentMusicSample;

    /// <summary>A former music kept playing under the current one.</summary>
    public AudioSamplePlayer? CurrentBackgroundMusicSample => _currentBackgroundMusicSample;

    /// <summary>Music paths waiting to be played, first to play first.</summary>
    public IReadOnlyCollection<string> QueuedMusic => _queuedMusic;

    /// <summary>The players stepped each frame, in registration order.</summary>
    public IReadOnlyList<AudioSamplePlayer> AudioSamples => _audioSamples;

    /// <summary>Target of the root node's volume.</summary>
    public float WantedAllAudioVolume => _wantedAllAudioVolume;

    /// <summary>The player's options record, whose volumes the settings factors are; filled by the game's set-up.</summary>
    public static Func<GameSettings?>? OptionsSource { get; set; }

    private static GameSettings? Options => OptionsSource?.Invoke();

    protected override void Init()
    {
        base.Init();
        LoadConfiguration();
        _audioNodeMusic = GetAudioNode("Music");
        _audioNodeSFX = GetAudioNode("SFX");
        _audioNodeSFXGame = GetAudioNode("SFX/Game");

        if (!QeltLocalization.Instance.IsCurrentLanguageMediaSupported)
        {
            foreach (string path in kVoiceGroupPaths)
            {
                if (GetAudioNode(path) is { } voices)
                    voices.Volume = 0f;
            }
        }

        if (_audioManagerData.IsAlive())
            SceneDirector.KeepAcrossLoads(_audioManagerData.SceneObject);
        SceneDirector.KeepAcrossLoads(SceneObject);
        _lastTotalTime = EngineTime.RealTimeSinceStartup;
        StartRoutine(CheckMusicPlayer());
    }

    protected override void FrameStep()
    {
        if (_queuedMusic.Count > 0 && (_currentMusicSample is null || !_currentMusicSample.IsPlaying()))
            PlayMusic(_queuedMusic.Dequeue(), 0f, false, false);

        for (int i = 0; i < _audioSamples.Count; i++)
            _audioSamples[i].Update();

        float now = EngineTime.RealTimeSinceStartup;
        float elapsed = now - _lastTotalTime;
        if (_delayForFadeInTimer.IsDone())
        {
            var root = AudioRootNode;
            if (root is not null && root.Volume != _wantedAllAudioVolume)
                root.Volume = Tools.MoveToTargetValue(root.Volume, _wantedAllAudioVolume, _fadeAllAudioVolumeSpeed * elapsed);
        }
        else
        {
            _delayForFadeInTimer.Update(elapsed);
        }
        _lastTotalTime = now;
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            _originalPauseState = IsPaused;
            PauseAudioManager(true);
        }
        else
        {
            PauseAudioManager(_originalPauseState);
        }
    }

    public AudioNode? GetAudioNode(string path) => _audioManagerData.IsAlive() ? _audioManagerData.GetAudioNode(path) : null;

    public AudioDataGroup? GetAudioGroup(string path) => GetAudioNode(path) as AudioDataGroup;

    /// <summary>The default player of the sample at the path, created on demand.</summary>
    public AudioSamplePlayer? GetAudioSample(string path)
    {
        if (GetAudioNode(path) is AudioDataSample sample)
            return sample.GetOrCreateDefault2DAudioSample();
        EngineLog.Error("Could not found sample at path '" + path + "'");
        return null;
    }

    /// <summary>
    /// Switches the music: a playing former music fades out (or, kept, goes on under the new one) and the new one
    /// fades in a second later; the music already current only fades in again.
    /// </summary>
    public void PlayMusic(string path, float delay = 0f, bool clearQueue = false, bool keepCurrentMusic = false)
    {
        var player = GetAudioSample(path);
        if (player is null)
            return;
        if (clearQueue)
            _queuedMusic.Clear();
        if (!ReferenceEquals(player, _currentMusicSample) && _currentMusicSample is not null && _currentMusicSample.IsPlaying())
        {
            if (keepCurrentMusic)
            {
                if (_currentBackgroundMusicSample is not null && !ReferenceEquals(_currentBackgroundMusicSample, _currentMusicSample)
                    && _currentBackgroundMusicSample.IsPlaying())
                    _currentBackgroundMusicSample.FadeOut(kMusicFadeTime);
                _currentBackgroundMusicSample = _currentMusicSample;
            }
            else
            {
                _currentMusicSample.FadeOut(kMusicFadeTime);
                _currentBackgroundMusicSample?.FadeOut(kMusicFadeTime);
            }
            delay += kMusicSwitchDelay;
        }
        _currentMusicSample = player;
        player.FadeIn(delay, kMusicFadeTime);
    }

    public void QueueMusic(string path) => _queuedMusic.Enqueue(path);

    public void ClearMusicQueue() => _queuedMusic.Clear();

    public void FadeMusic(bool fadeBackgroundToo)
    {
        _currentMusicSample?.FadeOut(kMusicFadeTime);
        if (fadeBackgroundToo)
            _currentBackgroundMusicSample?.FadeOut(kMusicFadeTime);
    }

    public void FadeBackgroundMusic() => _currentBackgroundMusicSample?.FadeOut(kMusicFadeTime);

    /// <summary>Stops both music players at once (they stay current and background) and empties the queue.</summary>
    public void StopAllMusic()
    {
        _currentMusicSample?.Stop();
        _currentBackgroundMusicSample?.Stop();
        _queuedMusic.Clear();
    }

    public void StopAllSounds()
    {
        _audioNodeSFX?.TraverseStop();
        _audioNodeSFXGame?.TraverseStop();
    }

    /// <summary>Whether "SFX" or "SFX/Game" reports playing; a group reports only the sample it last played itself.</summary>
    public bool IsSoundPlaying() =>
        (_audioNodeSFX is not null && _audioNodeSFX.IsPlaying()) || (_audioNodeSFXGame is not null && _audioNodeSFXGame.IsPlaying());

    public void RegisterAudioSample(AudioSamplePlayer player) => _audioSamples.Add(player);

    public void UnregisterAudioSample(AudioSamplePlayer player) => _audioSamples.Remove(player);

    /// <summary>"Music" and "SFX/Game" follow the options and the game factors; "SFX/Game" lies below "SFX".</summary>
    public void UpdateVolumes()
    {
        float music = MusicVolumeFactorForSettings;
        float sfx = SFXVolumeFactorForSettings;
        if (_audioNodeMusic is not null)
            _audioNodeMusic.Volume = music * _volumeFactorForPause * _volumeFactorForTwitterFacebook * _volumeFactorForMusicPlayer;
        if (_audioNodeSFXGame is not null)
            _audioNodeSFXGame.Volume = sfx * _volumeFactorForPause;
        if (_audioNodeSFX is not null)
            _audioNodeSFX.Volume = sfx;
    }

    public void UpdateWantedAllAudioVolume()
    {
        _wantedAllAudioVolume = _volumeFactorForAppState * _volumeFactorForTutorialPause * _volumeFactorForAd;
        _lastTotalTime = EngineTime.RealTimeSinceStartup;
    }

    /// <summary>Pausing silences all audio at once; resuming fades it back in after <see cref="kDelayForFadeIn"/>.</summary>
    public void PauseAudioManager(bool pause)
    {
        VolumeFactorForAppState = pause ? 0f : 1f;
        if (pause != IsPaused)
            IsPaused = pause;
        if (pause)
            _delayForFadeInTimer.Stop();
        else
            _delayForFadeInTimer.Start(kDelayForFadeIn);
    }

    public static void DebugError(bool condition, string message)
    {
        if (condition)
            EngineLog.Error(string.Format("AudioManager {0}", message));
    }

    /// <summary>Copies the settings of one audio source into another, the clip only when asked.</summary>
    public static void CopyAudioSourcesConfigs(AudioSource source, AudioSource target, bool copyClip)
    {
        if (copyClip)
            target.Clip = source.Clip;
        target.BypassEffects = source.BypassEffects;
        target.PlayOnSetUp = source.PlayOnSetUp;
        target.Loop = source.Loop;
        target.Priority = source.Priority;
        target.Volume = source.Volume;
        target.Pitch = source.Pitch;
        target.DopplerLevel = source.DopplerLevel;
        target.RolloffMode = source.RolloffMode;
        target.MinDistance = source.MinDistance;
        target.SpatialBlend = source.SpatialBlend;
        target.Spread = source.Spread;
        target.MaxDistance = source.MaxDistance;
        target.StereoPan = source.StereoPan;
        target.SpatialBlend = source.SpatialBlend;
        target.VelocityUpdateMode = source.VelocityUpdateMode;
        target.TimeSamples = source.TimeSamples;
        target.IgnoreListenerVolume = source.IgnoreListenerVolume;
    }

    /// <summary>Copies from the list element at the index; nothing when the index lies outside the list.</summary>
    public static void CopyAudioSourcesConfigs(AudioSource target, List<AudioSource> sources, int index, bool copyClip)
    {
        if (index >= 0 && index < sources.Count)
            CopyAudioSourcesConfigs(sources[index], target, copyClip);
    }

    private void LoadConfiguration()
    {
        var template = PackagedResources.Load<Template>(AudioManagerResourcesPath);
        if (template is null)
        {
            DebugError(true, string.Format("AudioManagerData not found at path {0}", AudioManagerResourcesPath));
            return;
        }
        var copy = template.Instantiate();
        _audioManagerData = copy.GetComponent<AudioManagerData>();
        if (!_audioManagerData.IsAlive())
        {
            DebugError(true, string.Format("AudioManagerData not found at path {0}", AudioManagerResourcesPath));
            EngineObject.Destroy(copy);
            _audioManagerData = null;
        }
    }

    /// <summary>Polls the device music player every 2 s of game time for the whole process.</summary>
    private IEnumerator CheckMusicPlayer()
    {
        // One wait for every check: the count restarts at each yield.
        var period = Wait.Seconds(kMusicPlayerCheckPeriod);
        while (true)
        {
            VolumeFactorForMusicPlayer = QeltMediaDetector.IsMusicPlaying() ? 0f : 1f;
            yield return period;
        }
    }
}
