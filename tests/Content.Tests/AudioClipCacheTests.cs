/*
 * Checks the clip cache's batch path: MakeMissing must give the same samples as making a clip
 * alone, and must skip names that are cached or repeated. The cache is static and outlives a test,
 * so the two tests work under different name prefixes.
 */
using Zeph.Engine.Audio;

namespace Zeph.Content.Tests;

public sealed class AudioClipCacheTests
{
    /// <summary>Every sample of the audio configuration, under a name no other test makes.</summary>
    private static List<(string Name, Func<string, AudioClip> Make)> Requests(string prefix) =>
        AudioManagerConfigTemplate.Samples().Select(e => (prefix + e.Name, e.Make)).ToList();

    [Fact]
    public void ClipsMadeSideBySideMatchTheOnesMadeAlone()
    {
        var requests = Requests("side-by-side/");
        AudioClipCache.MakeMissing(requests);

        foreach (var (name, make) in requests)
        {
            // The factory throws, so a clip that the batch left out fails here instead of being
            // made quietly on request.
            var cached = AudioClipCache.Get(name, _ => throw new InvalidOperationException(name + " was not made in the batch"));
            var alone = make(name);
            Assert.Equal(name, cached.Name);
            Assert.Equal((alone.Samples, alone.Channels, alone.Frequency), (cached.Samples, cached.Channels, cached.Frequency));
            Assert.Equal(Samples(alone), Samples(cached));
        }
    }

    [Fact]
    public void ClipsAlreadyMadeAreKeptAndRepeatedNamesMadeOnce()
    {
        var requests = Requests("kept/");
        var first = AudioClipCache.Get(requests[0].Name, requests[0].Make);
        int makes = 0;
        // Interlocked keeps the count right if the batch runs the factories on several threads.
        var counted = requests.Take(4).Select(r => (r.Name, (Func<string, AudioClip>)(n => { Interlocked.Increment(ref makes); return r.Make(n); })))
            .ToList();
        counted.Add(counted[1]);
        // Taken after the first clip is cached, so only the batch's own additions count below.
        int before = AudioClipCache.Count;

        AudioClipCache.MakeMissing(counted);
        foreach (var (name, _) in counted)
            Assert.True(AudioClipCache.Get(name, _ => throw new InvalidOperationException(name + " was not made")).Samples > 0);

        // Five requests hold four names; the first was cached beforehand and the repeat of the
        // second adds nothing, so 4 - 1 = 3 factories run.
        Assert.Equal(3, makes);
        Assert.Equal(before + 3, AudioClipCache.Count);
        Assert.Same(first, AudioClipCache.Get(requests[0].Name, _ => throw new InvalidOperationException("made again")));
    }

    private static float[] Samples(AudioClip clip)
    {
        var buffer = new float[clip.Samples * clip.Channels];
        Assert.True(clip.GetData(buffer, 0));
        return buffer;
    }
}
