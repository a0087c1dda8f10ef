/*
 * Checks how LegacyAnimation advances, fades and stops its clips by watching what they write to
 * the transform. NewAnimation supplies clips whose pose is their own time, so LocalPosition shows
 * directly which time was last sampled. Tests start a clip by name, step the host in frames of
 * 1/60 s, and then compare the pose with the state returned by the name indexer. The event test
 * uses an EventReceiver on the same object instead and reads frame numbers from its messages.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Media;

public sealed class LegacyAnimationTests
{
    /// <summary>Clips "Wave" (0.5 s) and "Spin" (1 s) whose poses write the clip time to x and y.</summary>
    private static LegacyAnimation NewAnimation(WrapMode waveMode = WrapMode.Default)
    {
        var animation = MediaScene.Add<LegacyAnimation>("Puppet");
        // The pose writes X and keeps Y, while Spin does the reverse, so the two clips can play
        // together without wiping out each other's result.
        var wave = new AnimationClip("Wave", 0.5f, (root, t) => root.LocalPosition = new Vector3(t, root.LocalPosition.Y, 0f))
        {
            WrapMode = waveMode,
        };
        animation.AddClip(wave);
        animation.AddClip(new AnimationClip("Spin", 1f, (root, t) => root.LocalPosition = new Vector3(root.LocalPosition.X, t, 0f)));
        return animation;
    }

    /// <summary>
    /// Wave lasts 30 frames. At frame 45, 0.75 s have passed: Loop wraps to 0.25, and PingPong has
    /// turned at 0.5 and come back to 0.25. Default and Once stop at the end with the last pose
    /// kept, while ClampForever holds that pose and still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, 45, false, 0.5f)]
    [InlineData(WrapMode.Once, 29, true, 29f / 60f)]
    [InlineData(WrapMode.Once, 30, false, 0.5f)]
    [InlineData(WrapMode.Loop, 45, true, 0.25f)]
    [InlineData(WrapMode.PingPong, 45, true, 0.25f)]
    [InlineData(WrapMode.ClampForever, 90, true, 0.5f)]
    public void Wrap_modes_decide_the_end(WrapMode mode, int frames, bool playing, float poseX)
    {
        using var host = MediaScene.Host();
        var animation = NewAnimation(mode);
        Assert.True(animation.Play("Wave"));
        host.Step(frames);
        Assert.Equal(playing, animation.IsPlaying("Wave"));
        Assert.Equal(playing, animation.IsPlaying());
        Assert.Equal(poseX, animation.Transform.LocalPosition.X, 3);
        // Ending rewinds the state's time although the transform keeps the end pose.
        if (!playing)
            Assert.Equal(0f, animation["Wave"]!.Time);
    }

    [Fact]
    public void Play_stops_the_other_clips_of_its_layer_only()
    {
        using var host = MediaScene.Host();
        var animation = NewAnimation(WrapMode.Loop);
        // Spin moves to a layer of its own, while Wave and Wave2 share the default one, so
        // starting Wave2 ends Wave alone.
        animation["Spin"]!.Layer = 1;
        animation.AddClip(new AnimationClip("Wave2", 0.5f));
        animation.Play("Wave");
        animation.Play("Spin");
        host.Step(10);
        Assert.True(animation.IsPlaying("Wave"));
        Assert.True(animation.IsPlaying("Spin"));
        animation.Play("Wave2");
        Assert.False(animation.IsPlaying("Wave"));
        Assert.True(animation.IsPlaying("Spin"));
        // An unknown name returns false and logs a warning, the only one in this test.
        Assert.False(animation.Play("Nope"));
        Assert.Single(host.Log.Warnings);
    }

    [Fact]
    public void Cross_fade_plays_both_until_the_fade_ends()
    {
        using var host = MediaScene.Host();
        var animation = NewAnimation(WrapMode.Loop);
        animation.Play("Wave");
        host.Step(5);
        animation.CrossFade("Spin", 0.25f);
        // The fade lasts 15 frames, so after 6 of them Spin's weight is about 6 / 15 = 0.4 and
        // Wave holds the remainder.
        host.Step(6);
        Assert.True(animation.IsPlaying("Wave"));
        Assert.True(animation.IsPlaying("Spin"));
        Assert.InRange(animation["Spin"]!.Weight, 0.3f, 0.5f);
        Assert.Equal(1f - animation["Spin"]!.Weight, animation["Wave"]!.Weight, 4);
        // Frame 16 is past the fade, so Wave has been stopped. Spin's time counts from the
        // CrossFade call, not from the fade's end.
        host.Step(10);
        Assert.False(animation.IsPlaying("Wave"));
        Assert.True(animation.IsPlaying("Spin"));
        Assert.Equal(1f, animation["Spin"]!.Weight);
        Assert.Equal(16f / 60f, animation["Spin"]!.Time, 3);
    }

    [Fact]
    public void Stop_rewinds_and_writes_the_first_frame_pose_and_speed_scales_time()
    {
        using var host = MediaScene.Host();
        var animation = NewAnimation(WrapMode.Loop);
        animation["Wave"]!.Speed = 0.5f;
        animation.Play("Wave");
        // 30 frames at half speed advance the clip by 0.25 s, which is half of its 0.5 s length.
        host.Step(30);
        Assert.Equal(0.25f, animation["Wave"]!.Time, 3);
        Assert.Equal(0.5f, animation["Wave"]!.NormalizedTime, 3);
        // The first-frame pose is written within Stop itself, as no step follows before the
        // position is read.
        animation.Stop();
        Assert.False(animation.IsPlaying());
        Assert.Equal(0f, animation.Transform.LocalPosition.X);
    }

    [Fact]
    public void Legacy_clips_freeze_at_time_scale_0_and_fire_their_events()
    {
        using var host = MediaScene.Host();
        var receiver = MediaScene.Add<EventReceiver>("Puppet");
        var animation = receiver.SceneObject.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("Walk", 1f) { WrapMode = WrapMode.Loop };
        clip.AddEvent(0f, "OnStart").AddEvent(0.5f, "OnStep");
        animation.AddClip(clip);
        animation.Play("Walk");
        host.Step(30);
        EngineTime.TimeScale = 0f;
        host.Step(40);
        Assert.Equal(0.5f, animation["Walk"]!.Time, 3);
        EngineTime.TimeScale = 1f;
        host.Step(31);
        // The start event fires on frame 1 and the 0.5 s event on frame 30. Frames 31 to 70 are
        // frozen and fire nothing. The clip then needs 30 more running frames to wrap, so the
        // start event comes again at frame 100.
        Assert.Equal(["OnStart@1", "OnStep@30", "OnStart@100"], receiver.Received);
    }
}
