using System.Collections.Concurrent;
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
    /// Makes the clips of <paramref name="requests"/> that are not made yet, side by side on worker threads (the
    /// makers are pure synthesis), so a later <see cref="Get"/> finds each one ready.
    /// </summary>
    public static void MakeMissing(IReadOnlyList<(string Name, Func<string, AudioClip> Make)> requests)
    {
        var missing = new List<(string Name, Func<string, AudioClip> Make)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var request in requests)
        {
            if (!TryGet(request.Name, out _) && seen.Add(request.Name))
                missing.Add(request);
        }
        if (missing.Count == 0)
            return;
        var made = new AudioClip[missing.Count];
        // One clip per work item: the long music loops would otherwise queue behind each other.
        Parallel.ForEach(Partitioner.Create(0, missing.Count, 1), range =>
        {
            for (int i = range.Item1; i < range.Item2; i++)
                made[i] = missing[i].Make(missing[i].Name);
        });
        for (int i = 0; i < made.Length; i++)
            s_clips[missing[i].Name] = made[i];
    }

    /// <summary>How many clips have been made so far.</summary>
    public static int Count => s_clips.Count;

    private static bool TryGet(string name, out AudioClip clip) =>
        s_clips.TryGetValue(name, out clip!) && clip.IsAlive();
}
