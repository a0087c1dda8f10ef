using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Synthesized clips by name, made on first request and shared by every later build.</summary>
public static class AudioClipCache
{
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name, Func<string, AudioClip> make)
    {
        if (TryGet(name, out var clip))
            return clip;
        clip = make(name);
        s_clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Starts making the clips of <paramref name="requests"/> that are not made yet, side by side on worker threads
    /// (the makers are pure synthesis): each is in the cache at once as a deferred clip, and a read of its samples
    /// waits only for its own.
    /// </summary>
    public static void MakeMissing(IReadOnlyList<(string Name, Func<string, AudioClip> Make)> requests)
    {
        foreach (var (name, make) in requests)
        {
            if (!TryGet(name, out _))
                s_clips[name] = AudioClip.Deferred(name, () => make(name));
        }
    }

    /// <summary>How many clips have been made so far.</summary>
    public static int Count => s_clips.Count;

    private static bool TryGet(string name, out AudioClip clip) =>
        s_clips.TryGetValue(name, out clip!) && clip.IsAlive();
}
