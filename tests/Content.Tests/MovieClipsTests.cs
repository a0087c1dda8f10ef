/*
 * Movie tunes started ahead of time must hold the same samples as tunes made directly by their
 * makers, and asking for the clips again must make no new sound.
 */
using Zeph.Engine.Audio;

namespace Zeph.Content.Tests;

public sealed class MovieClipsTests
{
    [Fact]
    public void TheIntroTuneStartedAheadAndTheTunesTheMoviesStartGiveTheSoundTheirMakersGive()
    {
        // This has to come before the first All call, so that the clips meet a tune already
        // started.
        MovieClips.MakeIntroTuneAhead();
        var clips = MovieClips.All();
        int made = AudioClipCache.Count;
        // Asked again (as a later movie scene does), the clips already started are handed out, finished or not.
        Assert.Equal(clips.Select(c => c.Sound), MovieClips.All().Select(c => c.Sound));
        // An unchanged count shows that the second All call added nothing to the cache.
        Assert.Equal(made, AudioClipCache.Count);

        var makers = new Dictionary<string, Func<string, AudioClip>>
        {
            ["Video_Intro_01"] = AudioMusic.Menu,
            ["Video_Tutorial_BW"] = AudioMusic.Brine,
            ["Video_Tutorial_CP"] = AudioMusic.Run,
            ["Video_Tutorial_HW"] = AudioMusic.Hushmere,
        };
        foreach (var (clipName, make) in makers)
        {
            var sound = clips.Single(c => c.Name == clipName).Sound!;
            var alone = make(sound.Name);
            Assert.Equal((alone.Samples, alone.Channels, alone.Frequency), (sound.Samples, sound.Channels, sound.Frequency));
            // Equal lengths and rates could still hide different audio, so each sample is
            // compared.
            Assert.Equal(Samples(alone), Samples(sound));
        }
        Assert.Same(clips[0].Sound, clips[1].Sound);
    }

    private static float[] Samples(AudioClip clip)
    {
        // Samples counts per channel: 100 samples in 2 channels need 200 floats.
        var buffer = new float[clip.Samples * clip.Channels];
        Assert.True(clip.GetData(buffer, 0));
        return buffer;
    }
}
