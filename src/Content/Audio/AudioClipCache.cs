using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Synthesized clips by name, made on first request and shared by every later build.</summary>
public static class AudioClipCache
{
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name, Func<string, AudioClip> make)
    {
        if (s_clips.TryGetValue(name, out var clip) && clip.IsAlive())
            return clip;
        clip = make(name);
        s_clips[name] = clip;
        return clip;
    }

    /// <summary>How many clips have been made so far.</summary>
    public static int Count => s_clips.Count;
}
