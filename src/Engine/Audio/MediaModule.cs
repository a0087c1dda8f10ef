using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Video;

namespace Zeph.Engine.Audio;

/// <summary>
/// Advances audio sources and video players by unscaled time in the media phase and publishes the
/// <see cref="Mixer"/> state a sound backend plays.
/// </summary>
public sealed class MediaModule : EngineModule
{
    private static MediaModule? s_current;

    internal readonly ComponentRoster<AudioSource> Sources = new();
    internal readonly ComponentRoster<AudioListener> Listeners = new();
    internal readonly ComponentRoster<VideoPlayer> Videos = new();
    private readonly AudioMixerState _mixer = new();
    private long _lastVoiceId;

    public MediaModule(EngineContext context) : base(context)
    {
        s_current = this;
    }

    internal static MediaModule? Current => s_current;

    /// <summary>The voices to hear, as of the latest media phase.</summary>
    public AudioMixerState Mixer => _mixer;

    /// <summary>Video players on live objects, in creation order (the desktop draws those with a frame to show).</summary>
    public int VideoPlayerCount => Videos.Count;

    /// <summary>A video player by index; null for one destroyed during this frame.</summary>
    public VideoPlayer? GetVideoPlayer(int index) => Videos[index];

    internal bool ListenerPaused { get; set; }

    internal float ListenerVolume { get; set; } = 1f;

    internal static MediaModule Require() =>
        s_current ?? throw new InvalidOperationException("No media module is running; create a host first.");

    internal long NextVoiceId() => ++_lastVoiceId;

    /// <summary>The first enabled listener on an active object, in creation order.</summary>
    internal AudioListener? FindListener()
    {
        for (int i = 0; i < Listeners.Count; i++)
        {
            var listener = Listeners[i];
            if (listener is not null && !listener.IsDestroyed && listener.IsActiveAndEnabled)
                return listener;
        }
        return null;
    }

    protected internal override void MediaAdvance(float unscaledDeltaTime)
    {
        if (!ListenerPaused && unscaledDeltaTime > 0f)
        {
            for (int i = 0; i < Sources.Count; i++)
                Sources[i]?.Advance(unscaledDeltaTime);
        }

        Videos.BeginPass();
        try
        {
            int count = Videos.Count;
            for (int i = 0; i < count; i++)
                Videos[i]?.Advance(unscaledDeltaTime);
        }
        finally
        {
            Videos.EndPass();
        }

        RebuildMixer();
    }

    private void RebuildMixer()
    {
        _mixer.Clear();
        _mixer.Frame = EngineTime.FrameCount;
        _mixer.Paused = ListenerPaused;
        var listener = FindListener();
        _mixer.HasListener = listener is not null;
        if (ListenerPaused)
            return;
        var ears = listener?.RawSceneObject.RawTransform;
        for (int i = 0; i < Sources.Count; i++)
        {
            var source = Sources[i];
            if (source is not null && !source.IsDestroyed)
                source.CollectVoices(_mixer, ears, ListenerVolume);
        }
    }

    public override void Dispose()
    {
        Sources.Clear();
        Listeners.Clear();
        Videos.Clear();
        _mixer.Clear();
        if (ReferenceEquals(s_current, this))
            s_current = null;
        base.Dispose();
    }
}
