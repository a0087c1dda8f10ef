/*
 * Follows single players through delay, fade, stop and restart. Registered makes a reference
 * source and a separate source for the player to drive, then hands the player to the manager,
 * whose frame step advances it. At 64 frames a second the step counts are delays and fades turned
 * into frames. In these tests the source's volume comes out as the reference's volume times
 * FadeVolume, and IsPlaying() is also true for a start that is still pending.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>Players registered with the audio manager, stepped by its frame step on the headless frame loop.</summary>
public sealed class AudioSamplePlayerTests
{
    private static AudioSamplePlayer Registered(string name, float seconds, bool loop, float volume = 1f)
    {
        var reference = AudioHost.Source(name + "Ref", seconds, loop, volume);
        var source = new SceneObject(name).AddComponent<AudioSource>();
        var player = new AudioSamplePlayer(source, reference);
        // Without this registration nothing advances the player's delay or fade.
        AudioHost.Manager.RegisterAudioSample(player);
        return player;
    }

    /// <summary>
    /// The same frame counts hold with a time scale of 0, so delay and fade run on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AFadeInReachesFullLevelHalfASecondAfterTheDelayAlsoWithTimeStopped(float timeScale)
    {
        using var host = AudioHost.Start();
        var player = Registered("Tune", 4f, true);
        EngineTime.TimeScale = timeScale;
        host.Step();

        player.FadeIn(0.25f, 0.5f);
        Assert.True(player.IsPlaying());
        Assert.False(player.Source!.IsPlaying);

        // 1/64 s frames: the delay runs out in the 17th step, then 32 steps of 1/32 each.
        host.Step(16);
        Assert.False(player.Source.IsPlaying);
        Assert.Equal(0f, player.FadeVolume);
        host.Step();
        Assert.True(player.Source.IsPlaying);
        Assert.Equal(1f / 32f, player.FadeVolume, 5);
        // 31 steps in all give 31/32; the 32nd reaches 1.
        host.Step(30);
        Assert.True(player.FadeVolume < 1f);
        host.Step();
        Assert.Equal(1f, player.FadeVolume);
        Assert.Equal(1f, player.Source.Volume);
    }

    [Fact]
    public void AFadeOutReachingZeroStopsTheSource()
    {
        using var host = AudioHost.Start();
        var player = Registered("Tune", 4f, true, 0.5f);
        player.Play();
        Assert.Equal(0.5f, player.Source!.Volume);

        player.FadeOut(0.25f);
        // 0.25 s is 16 frames of 1/16 each. Halfway the fade is 0.5, and with the reference's 0.5
        // the source is at 0.25; at the 16th frame the level is 0 and the source stops.
        host.Step(8);
        Assert.Equal(0.5f, player.FadeVolume, 5);
        Assert.Equal(0.25f, player.Source.Volume, 5);
        Assert.True(player.IsPlaying());
        host.Step(8);
        Assert.Equal(0f, player.FadeVolume);
        Assert.False(player.Source.IsPlaying);
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void StopThenFadeInFromLastPointResumesWhereItStopped()
    {
        using var host = AudioHost.Start();
        var player = Registered("Tune", 4f, true);
        player.Play();
        host.Step(32);
        float stoppedAt = player.Source!.Time;
        Assert.InRange(stoppedAt, 0.45f, 0.55f);

        // Stop keeps the position in LastPoint while the source itself goes back to 0, and
        // FadeInFromLastPoint starts from the kept value.
        player.Stop();
        Assert.Equal(stoppedAt, player.LastPoint);
        Assert.Equal(0f, player.Source.Time);

        player.FadeInFromLastPoint(0f, 0.5f);
        host.Step();
        Assert.True(player.Source.IsPlaying);
        Assert.InRange(player.Source.Time, stoppedAt, stoppedAt + 0.05f);
    }

    [Fact]
    public void PlayStartsAtOnceFromTheBeginningWhateverTheDelay()
    {
        using var host = AudioHost.Start();
        var player = Registered("Tune", 4f, true);
        player.Play();
        host.Step(20);
        player.Play(0.5f);
        Assert.True(player.Source!.IsPlaying);
        Assert.Equal(0f, player.Source.Time);
        Assert.Equal(1f, player.FadeVolume);
        // 40 frames is 0.625 s. Had the 0.5 s delay caused a second start, the time would be near
        // 0.125 s instead.
        host.Step(40);
        Assert.True(player.Source.IsPlaying);
        Assert.InRange(player.Source.Time, 0.6f, 0.65f);
    }

    [Fact]
    public void APendingStartIsClearedOnceTheSourceIsSeenPlaying()
    {
        using var host = AudioHost.Start();
        var player = Registered("Jingle", 0.5f, false);
        player.Play();
        host.Step(4);

        // Asked to fade in while it plays: the pending start must not outlive the clip.
        player.FadeIn(0f, 0.5f);
        Assert.True(player.IsPlaying());
        // 44 frames since the start is about 0.69 s, past the end of the 0.5 s clip. A leftover
        // pending start would play it again or keep IsPlaying() true.
        host.Step(40);
        Assert.False(player.Source!.IsPlaying);
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void PlayOneShotOverlaysTheClipAtFullFade()
    {
        using var host = AudioHost.Start();
        var player = Registered("Beep", 0.2f, false, 0.8f);
        // With a fade-out requested first, the checks show PlayOneShot leaving FadeVolume at 1.
        // Its first argument, 0.5, does not show in Source.Volume, which is the reference's 0.8.
        player.FadeOut(0f);
        player.PlayOneShot(0.5f, 2f);
        Assert.True(player.Source!.IsPlaying);
        Assert.Equal(1f, player.FadeVolume);
        Assert.Equal(0.8f, player.Source.Volume, 5);
        // The pitch argument is not applied.
        Assert.Equal(1f, player.Source.Pitch);
        // 14 frames is about 0.22 s, just past the 0.2 s clip.
        host.Step(14);
        Assert.False(player.Source.IsPlaying);
    }

    [Fact]
    public void AnUnregisteredPlayerDoesNotStep()
    {
        using var host = AudioHost.Start();
        var player = Registered("Tune", 4f, true);
        AudioHost.Manager.UnregisterAudioSample(player);
        // The request is still recorded, so IsPlaying() reports the pending start, but no step
        // carries it out in the 30 frames.
        player.FadeIn(0f, 0.1f);
        host.Step(30);
        Assert.False(player.Source!.IsPlaying);
        Assert.True(player.IsPlaying());
    }

    [Fact]
    public void InitCopiesTheReferenceSettingsAndSilencesUntilTheNextVolumeComputation()
    {
        using var host = AudioHost.Start();
        var reference = AudioHost.Source("Ref", 1f, true, 0.7f);
        reference.Pitch = 1.2f;
        reference.Priority = 40;
        reference.SpatialBlend = 0.75f;
        reference.MinDistance = 3f;
        reference.MaxDistance = 40f;
        reference.StereoPan = -0.5f;
        reference.DopplerLevel = 2f;
        reference.Spread = 90f;
        reference.RolloffMode = AudioRolloffMode.Linear;
        reference.BypassEffects = true;
        reference.IgnoreListenerVolume = true;
        var source = new SceneObject("Player").AddComponent<AudioSource>();

        var player = new AudioSamplePlayer(source, reference);

        Assert.Same(reference.Clip, source.Clip);
        // Creating the player leaves the source's volume at 0; the reference's 0.7 arrives only
        // when UpdateVolume runs below.
        Assert.Equal(0f, source.Volume);
        Assert.True(source.Loop);
        Assert.False(source.PlayOnSetUp);
        Assert.Equal(1.2f, source.Pitch);
        Assert.Equal(40, source.Priority);
        Assert.Equal(0.75f, source.SpatialBlend);
        Assert.Equal(3f, source.MinDistance);
        Assert.Equal(40f, source.MaxDistance);
        Assert.Equal(-0.5f, source.StereoPan);
        Assert.Equal(2f, source.DopplerLevel);
        Assert.Equal(90f, source.Spread);
        Assert.Equal(AudioRolloffMode.Linear, source.RolloffMode);
        Assert.True(source.BypassEffects);
        Assert.True(source.IgnoreListenerVolume);
        player.UpdateVolume();
        Assert.Equal(0.7f, source.Volume, 5);

        var target = new SceneObject("Target").AddComponent<AudioSource>();
        // With 1 for a one-entry array the call returns normally and the clip stays null. With 0
        // and false the reference's pitch of 1.2 is copied, but its clip is not.
        AudioManager.CopyAudioSourcesConfigs(target, [reference], 1, true);
        Assert.Null(target.Clip);
        AudioManager.CopyAudioSourcesConfigs(target, [reference], 0, false);
        Assert.Null(target.Clip);
        Assert.Equal(1.2f, target.Pitch);
    }
}
