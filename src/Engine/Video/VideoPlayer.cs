using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/>: time advances in the media phase by unscaled time; at the clip's end the player
/// stops and raises <see cref="Finished"/> once (a looping player raises it at each loop point and goes on).
/// <see cref="Stop"/> and disabling raise nothing.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    // Times within this of the end count as the end, against float frame-time drift.
    private const double EndTolerance = 1e-6;

    private VideoClip? _clip;
    private AudioSource? _audioTarget;
    private bool _playing;
    private bool _paused;
    private double _time;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            if (_playing || _paused)
                Halt();
            _clip = value;
            _time = 0;
        }
    }

    /// <summary>The camera whose picture the frames are drawn over (or behind).</summary>
    public Camera? TargetCamera { get; set; }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraNearPlane;

    /// <summary>Plays whenever the player becomes enabled and active (off by default).</summary>
    public bool PlayOnSetUp { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>True from <see cref="Play"/> until the end, <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Seconds from the clip's start.</summary>
    public double Time
    {
        get => _time;
        set
        {
            double duration = _clip?.Duration ?? 0;
            _time = System.Math.Clamp(double.IsFinite(value) ? value : 0, 0, duration);
            if ((_playing || _paused) && OwnsAudio(out var source))
                source.Time = (float)_time;
        }
    }

    /// <summary>Duration of the clip, 0 without one.</summary>
    public double Length => _clip?.Duration ?? 0;

    /// <summary>Raised at the end of the clip, in the media phase.</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>Routes sound track 0 of the clip to a source (only track 0 exists).</summary>
    public void SetAudioTarget(int track, AudioSource? source)
    {
        ThrowIfDestroyed();
        if (track != 0)
        {
            EngineLog.Warning($"VideoPlayer on '{RawSceneObject.RawHierarchyPath()}': movies have one sound track (0), not {track}.");
            return;
        }
        _audioTarget = source;
    }

    public AudioSource? GetTargetAudioSource(int track) => track == 0 ? _audioTarget : null;

    /// <summary>Starts (or resumes after <see cref="Pause"/>) at the current time.</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        if (_clip is null || !_clip.IsAlive())
        {
            EngineLog.Warning($"VideoPlayer on '{RawSceneObject.RawHierarchyPath()}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Can not play a disabled video player ('{RawSceneObject.RawHierarchyPath()}').");
            return;
        }
        if (_paused)
        {
            _paused = false;
            if (OwnsAudio(out var paused))
                paused.UnPause();
            return;
        }
        if (_playing)
            return;
        _playing = true;
        StartSound();
    }

    public void Pause()
    {
        ThrowIfDestroyed();
        if (!_playing || _paused)
            return;
        _paused = true;
        if (OwnsAudio(out var source))
            source.Pause();
    }

    /// <summary>Stops and rewinds; raises nothing.</summary>
    public void Stop()
    {
        ThrowIfDestroyed();
        Halt();
    }

    /// <summary>Draws the frame at the current time; false when there is nothing to show.</summary>
    public bool DrawFrame(IMovieCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (IsDestroyed || (!_playing && !_paused) || _clip is null || !_clip.IsAlive() || _clip.FrameRenderer is null)
            return false;
        try
        {
            _clip.FrameRenderer(canvas, _time);
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(this, "FrameRenderer", ex);
        }
        return true;
    }

    protected override void OnEnabled()
    {
        if (PlayOnSetUp && _clip is not null)
            Play();
    }

    protected override void OnDisabled() => Halt();

    internal override void OnEngineAttach() => MediaModule.Require().Videos.Add(this);

    internal override void OnEngineDetach() => MediaModule.Current?.Videos.Remove(this);

    internal void Advance(float dt)
    {
        if (!_playing || _paused || IsDestroyed)
            return;
        var clip = _clip;
        if (clip is null || clip.IsDestroyed)
        {
            Halt();
            return;
        }
        _time += dt;
        if (_time < clip.Duration - EndTolerance)
            return;
        if (IsLooping)
        {
            _time = clip.Duration > 0 ? System.Math.Max(0, _time - clip.Duration) : 0;
            if (_time >= clip.Duration - EndTolerance)
                _time = 0;
            StartSound();
        }
        else
        {
            Halt();
        }
        RaiseFinished();
    }

    private void RaiseFinished()
    {
        var handlers = Finished;
        if (handlers is null)
            return;
        try
        {
            handlers(this);
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(this, nameof(Finished), ex);
        }
    }

    private void StartSound()
    {
        var source = _audioTarget;
        var sound = _clip?.Sound;
        if (source is null || !source.IsAlive() || sound is null)
            return;
        if (!ReferenceEquals(source.Clip, sound))
            source.Clip = sound;
        else
            source.Stop();
        source.Time = (float)_time;
        source.Play();
    }

    private bool OwnsAudio(out AudioSource source)
    {
        source = _audioTarget!;
        return source is not null && source.IsAlive() && _clip?.Sound is not null && ReferenceEquals(source.Clip, _clip.Sound);
    }

    private void Halt()
    {
        bool wasRunning = _playing || _paused;
        if (wasRunning && OwnsAudio(out var source))
            source.Stop();
        _playing = false;
        _paused = false;
        _time = 0;
    }
}
