using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Engine.Video;

/// <summary>Draws a procedural movie's frame at a time in seconds from its start.</summary>
public delegate void VideoFrameRenderer(IMovieCanvas canvas, double time);

/// <summary>A procedural movie: a name, a duration, an optional sound track and the code that draws its frames.</summary>
public sealed class VideoClip : EngineObject
{
    public VideoClip(string name, double duration, VideoFrameRenderer? frameRenderer = null, AudioClip? sound = null) : base(name)
    {
        if (!(duration >= 0) || double.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A movie lasts a finite number of seconds, at least 0.");
        Duration = duration;
        FrameRenderer = frameRenderer;
        Sound = sound;
    }

    /// <summary>Length in seconds.</summary>
    public double Duration { get; }

    /// <summary>Sound track 0, played through the player's audio target.</summary>
    public AudioClip? Sound { get; }

    public VideoFrameRenderer? FrameRenderer { get; }
}
