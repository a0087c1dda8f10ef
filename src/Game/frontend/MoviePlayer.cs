using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Video;

namespace Zeph.Game.Frontend;

/// <summary>
/// Plays a clip chosen by name from its own list over every camera and reports its end; it outlives the scene that
/// made it. A name that matches no clip is reported as finished at once.
/// </summary>
public class MoviePlayer : Behaviour
{
    public const float kPlayingDepth = 1000f;
    public const float kIdleDepth = -100f;

    private static MoviePlayer? _instance;

    public List<VideoClip> clips = [];
    public VideoPlayer? videoPlayer;
    public Camera? movieCamera;
    public AudioSource? audioSource;
    public AudioListener? audioListener;

    private bool _playing;

    public event Action? OnMovieFinished;

    /// <summary>The cached player, else the first one in the loaded scenes.</summary>
    public static MoviePlayer? Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = SceneObject.FindFirstOfType<MoviePlayer>();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    public static bool IsValid => _instance.IsAlive();

    /// <summary>From the start of a clip until it finished or was stopped.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Wires the video player at once: a screen of the same scene may ask for a movie before the first frame.</summary>
    protected override void SetUp()
    {
        if (!_instance.IsAlive())
            _instance = this;
        if (videoPlayer.IsAlive())
        {
            videoPlayer.TargetCamera = movieCamera;
            videoPlayer.SetAudioTarget(0, audioSource);
            videoPlayer.PlayOnSetUp = false;
            videoPlayer.RenderMode = VideoRenderMode.CameraNearPlane;
            videoPlayer.IsLooping = false;
            videoPlayer.Finished += OnVideoPlayerFinished;
        }
        if (audioListener.IsAlive())
            audioListener.Enabled = false;
        SceneDirector.KeepAcrossLoads(SceneObject);
    }

    /// <summary>Plays the clip named <paramref name="path"/>; the volume has no effect.</summary>
    public void PlayMovie(string path, float desiredVolume)
    {
        EngineLog.Info("MoviePlayer.PlayMovie( " + path + " )");
        if (_playing)
        {
            EngineLog.Info("A video request for [ " + path + "] has been done while another video was playing");
            return;
        }
        var clip = clips.Find(c => c.IsAlive() && c.Name == path);
        if (videoPlayer.IsAlive())
            videoPlayer.Clip = clip;
        EnableListenerWhenNone();
        if (clip is null || !videoPlayer.IsAlive())
        {
            EngineLog.Info("MoviePlayer.PlayMovie() - videoPlayer.clip is null. Calling VideoFinished :(");
            VideoFinished();
            return;
        }
        videoPlayer.SetAudioTarget(0, audioSource);
        EngineLog.Info("MoviePlayer.PlayMovie() - Playing movie...");
        if (movieCamera.IsAlive())
            movieCamera.Depth = kPlayingDepth;
        _playing = true;
        videoPlayer.Play();
        EngineLog.Info("MoviePlayer.PlayMovie() - Playing!");
    }

    protected override void FrameStep()
    {
        if (_playing)
            EnableListenerWhenNone();
    }

    private void EnableListenerWhenNone()
    {
        if (audioListener.IsAlive() && !AudioListener.AnyEnabled)
            audioListener.Enabled = true;
    }

    private void OnVideoPlayerFinished(VideoPlayer player) => VideoFinished();

    /// <summary>Stops the clip, puts the camera back under the others and reports the end.</summary>
    public void VideoFinished()
    {
        _playing = false;
        if (videoPlayer.IsAlive())
            videoPlayer.Stop();
        if (movieCamera.IsAlive())
            movieCamera.Depth = kIdleDepth;
        EngineLog.Info("MoviePlayer.VideoFinished() - Video finished!");
        OnMovieFinished?.Invoke();
        foreach (var listener in GetComponents<AudioListener>())
            listener.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (videoPlayer.IsAlive())
            videoPlayer.Finished -= OnVideoPlayerFinished;
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    internal static void ResetStatics() => _instance = null;
}
