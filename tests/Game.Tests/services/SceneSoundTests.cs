/*
 * Covers AudioSample, a component that plays a sound from the shared audio tree through an
 * AudioSource on its own object, and SoundBank, which gives such components short names. A dotted
 * path names either one sample or a group; a group of several is drawn from at play time. Volume
 * changes in the tree reach a source that is already playing. Two states are checked separately
 * throughout: emitter.IsPlaying() is the component's own mark, while emitter.Source.IsPlaying says
 * whether sound is running.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

public sealed class SceneSoundTests
{
    private static AudioSample Emitter(string path)
    {
        var sample = new SceneObject("Emitter").AddComponent<AudioSample>();
        sample.Path = path;
        return sample;
    }

    [Fact]
    public void AnAudioSamplePlaysTheTreeSampleThroughItsOwnSourceAndFollowsTreeVolumes()
    {
        using var host = AudioHost.Start();
        var emitter = Emitter("SFX.UI.Beep1");
        // No sample has been resolved before the first play, so volume and pitch read 0 and not 1.
        Assert.Equal(0f, emitter.Volume);
        Assert.Equal(0f, emitter.Pitch);

        emitter.Play();
        var source = emitter.Source!;
        Assert.Same(emitter.SceneObject, source.SceneObject);
        Assert.True(source.IsPlaying);
        Assert.Equal("Beep1", source.Clip!.Name);
        Assert.Same(AudioHost.Sample("SFX.UI.Beep1"), emitter.CurrentAudioDataSample);
        // The source carries the sample's own volume; once the group is halved, the expected value
        // becomes 0.5 times that.
        Assert.Equal(AudioHost.BeepVolume, source.Volume, 5);
        Assert.Equal(1f, emitter.Pitch);

        AudioHost.Group("SFX").Volume = 0.5f;
        // No step lies between the change and these checks, so the tree must push its new volume
        // to the source at once.
        Assert.Equal(0.5f, emitter.Volume, 5);
        Assert.Equal(0.5f * AudioHost.BeepVolume, source.Volume, 5);
        // The tree's own default player is not involved.
        Assert.Null(AudioHost.Sample("SFX.UI.Beep1").Default2DAudioSample);
    }

    [Fact]
    public void AGroupPathDrawsASampleAtEveryPlayAndAChangeStopsThePreviousSound()
    {
        using var host = AudioHost.Start();
        var emitter = Emitter("SFX.UI");
        var seen = new HashSet<string>();
        int changes = 0;
        for (int i = 0; i < 30; i++)
        {
            emitter.PlayOneShot();
            var before = emitter.CurrentAudioDataSample!;
            Assert.True(emitter.Source!.IsPlaying);
            // A fade-in through the component only marks a start; the one-shot sounds on unless the draw changed sample.
            emitter.FadeIn(0f, 1f);
            var after = emitter.CurrentAudioDataSample!;
            // Compares the sample objects themselves, to tell a new draw from a repeat of the same
            // sample.
            bool changed = !ReferenceEquals(before, after);
            changes += changed ? 1 : 0;
            Assert.Equal(!changed, emitter.Source.IsPlaying);
            Assert.Equal(after.SampleName, emitter.Source.Clip!.Name);
            seen.Add(before.SampleName);
            // Silences the source before the next round, so that its playing state there comes
            // from that round's calls.
            emitter.Source.Stop();
            host.Step();
        }
        // Even, independent draws among three samples would change about 20 times in 30; the wide
        // range just rules out a draw that hardly ever or always changes.
        Assert.InRange(changes, 5, 29);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ChangingThePathResolvesTheNewPathAtTheNextPlay()
    {
        using var host = AudioHost.Start();
        var emitter = Emitter("SFX.UI.Beep1");
        emitter.Play();
        emitter.Path = "SFX.Game.Steps.Step";
        // Setting the path leaves the current sample alone, so the old one is still reported until
        // the next Play.
        Assert.Equal("Beep1", emitter.CurrentAudioDataSample!.SampleName);
        emitter.Play();
        Assert.Equal("Step", emitter.CurrentAudioDataSample!.SampleName);
        Assert.Equal("Step", emitter.Source!.Clip!.Name);
        Assert.Equal(1f, emitter.Source.Volume, 5);
    }

    [Theory]
    [InlineData("SFX.Nothing")]
    [InlineData("SFX.Empty")]
    [InlineData("SFX.Bundled." + AudioHost.BundledSampleName)]
    public void APathWithoutAPlayableSampleMakesNoPlayerAndPlaysNothing(string path)
    {
        using var host = AudioHost.Start();
        var emitter = Emitter(path);
        emitter.Play();
        emitter.PlayOneShot(0.5f);
        emitter.FadeIn(0f, 0.2f);
        emitter.Stop();
        emitter.FadeOut(0.2f);
        // Gives the requested fades time to act, in case one of them would start a sound late.
        host.Step(10);
        Assert.False(emitter.IsPlaying());
        // The source exists even for these paths; it is simply idle.
        Assert.False(emitter.Source!.IsPlaying);
        Assert.Equal(0f, emitter.Volume);
        Assert.Equal(0f, emitter.Pitch);
    }

    [Fact]
    public void FadesSetThroughAnAudioSampleDoNotProgress()
    {
        using var host = AudioHost.Start();
        var emitter = Emitter("Music.Menu.MenuTune");
        emitter.FadeIn(0f, 0.1f);
        host.Step(60);
        // After sixty frames, far longer than the 0.1 s fade, the component counts as playing
        // though its source was never started.
        Assert.False(emitter.Source!.IsPlaying);
        Assert.True(emitter.IsPlaying());

        emitter.Play();
        emitter.FadeOut(0.1f);
        host.Step(60);
        Assert.True(emitter.Source.IsPlaying);
        // The fade-out is likewise left standing: the volume is still exactly 1 and the sound goes
        // on.
        Assert.Equal(1f, emitter.Source.Volume);
    }

    [Fact]
    public void ADestroyedAudioSampleNoLongerFollowsTheTree()
    {
        using var host = AudioHost.Start();
        var emitter = Emitter("SFX.UI.Beep1");
        emitter.Play();
        var sample = AudioHost.Sample("SFX.UI.Beep1");
        EngineObject.DestroyNow(emitter.SceneObject);
        // Raising the event must not reach the destroyed component's player.
        AudioHost.Group("SFX").Volume = 0.3f;
        // Reaching this line shows that the change raised no exception; the tree itself still
        // takes the new volume.
        Assert.Equal(0.3f, sample.AbsoluteVolume, 5);
    }

    [Fact]
    public void ASoundBankMapsShortNamesToAudioSamples()
    {
        SoundBank? bank = null;
        using var host = AudioHost.Start();
        var obj = new SceneObject("Character");
        // The bank builds its samples when the object becomes active, so the object stays inactive
        // until the groups have been assigned.
        obj.SetActive(false);
        bank = obj.AddComponent<SoundBank>();
        bank._soundGroups = [new SoundGroup("Beep", "SFX.UI"), new SoundGroup("Loop", "Music.Menu.MenuTune")];
        obj.SetActive(true);

        var samples = obj.GetComponents<AudioSample>();
        // One AudioSample per group, in the order of the groups; the index-based checks below rely
        // on that.
        Assert.Equal(["SFX.UI", "Music.Menu.MenuTune"], samples.Select(s => s.Path));
        // The samples share the object's one source, there before any sound plays.
        var source = Assert.Single(obj.GetComponents<AudioSource>());
        Assert.All(samples, s => Assert.Same(source, s.Source));
        Assert.Same(samples[0], bank.GetAudioNode("Beep"));

        bank.Play("Beep");
        Assert.True(samples[0].Source!.IsPlaying);
        bank.PlayLoop("Loop");
        Assert.True(samples[1].IsPlaying());
        bank.Stop("Loop");
        Assert.False(samples[1].IsPlaying());

        Assert.Null(bank.GetAudioNode("Unknown"));
        bank.Play("Unknown");
        // Both the lookup and the Play warn about the unknown name, which makes two; neither
        // throws.
        Assert.Equal(2, host.Warnings().Count(w => w.Contains("'Unknown'", StringComparison.Ordinal)));
    }
    [Fact]
    public void ASoundBankPreparesItsPlayersBeforeTheFirstPlayAndAGroupOfSeveralStillDrawsAtPlay()
    {
        using var host = AudioHost.Start();
        var obj = new SceneObject("Coin");
        obj.SetActive(false);
        var bank = obj.AddComponent<SoundBank>();
        // The three kinds of path: a single sample, a group holding one sample, and a group
        // holding several.
        bank._soundGroups = [new SoundGroup("Sample", "Music.Menu.MenuTune"), new SoundGroup("One", "Music.Menu"), new SoundGroup("Several", "SFX.UI")];
        obj.SetActive(true);

        var tune = AudioHost.Sample("Music.Menu.MenuTune");
        Assert.Same(tune, bank.GetAudioNode("Sample")!.CurrentAudioDataSample);
        Assert.Same(tune, bank.GetAudioNode("One")!.CurrentAudioDataSample);
        Assert.Equal(tune.AbsoluteVolume, bank.GetAudioNode("One")!.Volume, 5);
        // With several candidates nothing is chosen in advance, since each play makes its own
        // draw.
        Assert.Null(bank.GetAudioNode("Several")!.CurrentAudioDataSample);

        bank.Play("One");
        Assert.True(bank.GetAudioNode("One")!.Source!.IsPlaying);
        bank.Play("Several");
        // The draw is random, so the test accepts any sample of the group.
        Assert.Contains(bank.GetAudioNode("Several")!.CurrentAudioDataSample, AudioHost.Group("SFX.UI").Samples);
    }
}
