/*
 * Plays silent clips through AudioSource on a headless host and checks positions, stopping and
 * mixed volume against a count of frames. A test creates its host first, adds its objects to that
 * host's scene, calls Play or PlayOneShot, and then steps the host, since positions move only as
 * frames pass. A frame is 1/60 s and the clips hold 1000 sample frames per second, so 30 frames at
 * pitch 1 are 0.5 s or 500 samples. Results are read from the source itself, or from the mixer's
 * voices where volume, pan and pausing matter. TimeScale, Pause and Volume are static, so they are
 * set after the host exists.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Media;

public sealed class AudioTests
{
    /// <summary>
    /// Turns PlayOnSetUp off so that the source sounds only once a test calls Play, even after it
    /// is disabled and enabled again.
    /// </summary>
    private static AudioSource NewSource(float seconds = 1f, bool loop = false)
    {
        var source = MediaScene.Add<AudioSource>("Speaker");
        source.PlayOnSetUp = false;
        source.Clip = MediaScene.Clip(seconds);
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The clip needs 60 frames at each scale: at frame 59 it still plays at 0.983 s, and frame 60
    /// ends it and rewinds the position to 0. Scale 0 shows that audio does not stop with the game
    /// clock.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_1_s_clip_plays_for_1_s_of_unscaled_time_at_any_time_scale(float timeScale)
    {
        using var host = MediaScene.Host();
        EngineTime.TimeScale = timeScale;
        var source = NewSource();
        source.Play();
        host.Step(59);
        Assert.True(source.IsPlaying);
        Assert.Equal(59f / 60f, source.Time, 2);
        host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// The expected time is frames / 60 * pitch: 30 frames at 0.5 give 0.25 s, 20 frames at 1.5
    /// give 0.5 s. At pitch 2, 30 frames cover the whole 1 s clip, so the source has stopped and
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30, true, 0.25f)]
    [InlineData(2f, 15, true, 0.5f)]
    [InlineData(2f, 30, false, 0f)]
    [InlineData(1.5f, 20, true, 0.5f)]
    public void The_position_follows_pitch(float pitch, int frames, bool playing, float time)
    {
        using var host = MediaScene.Host();
        var source = NewSource();
        source.Pitch = pitch;
        source.Play();
        host.Step(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 2);
        // Exact equality holds because Time is the whole sample position over the clip's rate, not
        // a separately kept clock.
        Assert.Equal(source.TimeSamples / 1000f, source.Time);
    }

    [Fact]
    public void A_loop_wraps()
    {
        using var host = MediaScene.Host();
        var source = NewSource(loop: true);
        source.Play();
        // 90 frames are 1.5 s, one full pass of the clip plus 0.5 s.
        host.Step(90);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void The_listener_pause_freezes_positions_and_resumes_in_place()
    {
        using var host = MediaScene.Host();
        MediaScene.Add<AudioListener>("Ears");
        var source = NewSource();
        source.Play();
        host.Step(15);
        int held = source.TimeSamples;
        AudioListener.Pause = true;
        // Two seconds would outlast the 1 s clip if the position still advanced. The source counts
        // as playing all the while, but the mixer is given no voices.
        host.Step(120);
        Assert.True(source.IsPlaying);
        Assert.Equal(held, source.TimeSamples);
        Assert.True(host.Media().Mixer.Paused);
        Assert.Empty(host.Media().Mixer.Voices);
        AudioListener.Pause = false;
        host.Step(15);
        Assert.Equal(0.5f, source.Time, 2);
        Assert.Single(host.Media().Mixer.Voices);
    }

    [Fact]
    public void Pause_and_UnPause_hold_and_resume_in_place()
    {
        using var host = MediaScene.Host();
        var source = NewSource();
        source.Play();
        host.Step(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Unlike the listener's pause, pausing the source makes IsPlaying false. The 60 frames
        // would have ended the clip, yet half of it is left, so it ends exactly 30 frames after
        // UnPause.
        host.Step(60);
        Assert.Equal(0.5f, source.Time, 2);
        source.UnPause();
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_counts_in_IsPlaying_and_Stop_ends_it()
    {
        using var host = MediaScene.Host();
        // No Clip is assigned, so IsPlaying can be true only because of the one-shot, whose 0.5 s
        // last 30 frames.
        var source = MediaScene.Add<AudioSource>("Speaker");
        source.PlayOneShot(MediaScene.Clip(0.5f), 0.5f);
        Assert.True(source.IsPlaying);
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(MediaScene.Clip(0.5f));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_becoming_disabled_or_inactive_stops(bool deactivateObject)
    {
        using var host = MediaScene.Host();
        var source = NewSource();
        source.Play();
        // The one-shot is 2 s long so that it would still sound at the last assertion, 15 frames
        // in, if disabling had ended only the main clip.
        source.PlayOneShot(MediaScene.Clip(2f));
        host.Step(10);
        if (deactivateObject)
            source.SceneObject.SetActive(false);
        else
            source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        if (deactivateObject)
            source.SceneObject.SetActive(true);
        else
            source.Enabled = true;
        host.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_set_up_plays_whenever_the_source_becomes_enabled()
    {
        using var host = MediaScene.Host();
        var obj = new SceneObject("Speaker");
        // The object is inactive while the component is added, so the clip is already in place
        // when activation starts playback. PlayOnSetUp keeps its default here.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = MediaScene.Clip(1f);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// With distances 1 to 21, linear rolloff at 11 gives (21 - 11) / 20 = 0.5, and logarithmic at
    /// 10 gives 1 / 10 = 0.1. A blend of 0.5 mixes that with the unattenuated 1: 0.5 + 0.05 = 0.55.
    /// At distance 0 there is no attenuation.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 1f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 0.5f, 0.55f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 11f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 0f, 1f, 1f)]
    public void Spatial_sources_attenuate_by_distance_to_the_enabled_listener(
        AudioRolloffMode mode, float listenerVolume, float distance, float blend, float expected)
    {
        using var host = MediaScene.Host();
        MediaScene.Add<AudioListener>("Ears");
        var source = NewSource(loop: true);
        source.Volume = 0.8f;
        source.RolloffMode = mode;
        source.MinDistance = 1f;
        source.MaxDistance = 21f;
        source.SpatialBlend = blend;
        source.Transform.Position = new Vector3(distance, 0f, 0f);
        AudioListener.Volume = listenerVolume;
        source.Play();
        host.Step(1);
        var voice = Assert.Single(host.Media().Mixer.Voices);
        Assert.Equal(0.8f * expected, voice.Volume, 4);
        Assert.Same(source.Clip, voice.Clip);
        // The source sits straight along positive X, so pan equals the spatial blend; at the
        // listener's own position there is no direction and pan is 0.
        Assert.Equal(distance > 0f ? blend : 0f, voice.Pan, 4);
    }

    [Fact]
    public void Without_an_enabled_listener_voices_are_silent_but_positions_advance()
    {
        using var host = MediaScene.Host();
        var ears = MediaScene.Add<AudioListener>("Ears");
        ears.Enabled = false;
        Assert.False(AudioListener.AnyEnabled);
        var source = NewSource();
        source.Play();
        host.Step(30);
        Assert.Equal(0.5f, source.Time, 2);
        Assert.False(host.Media().Mixer.HasListener);
        // The voice stays in the mixer at volume 0, whereas a listener pause removes it from the
        // list.
        Assert.Equal(0f, Assert.Single(host.Media().Mixer.Voices).Volume);
        ears.Enabled = true;
        Assert.True(AudioListener.AnyEnabled);
    }
}
