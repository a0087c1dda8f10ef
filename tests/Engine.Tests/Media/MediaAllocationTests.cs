/*
 * Measures that one frame of the media and animation phases allocates no managed memory once a
 * mixed scene has settled. The scene combines looping audio, a one-shot, a video, an animator, a
 * legacy clip, particles and a trail. The host first runs 120 frames as warm-up, and then
 * AllocationProbe runs both phases directly, without the rest of a host step.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Audio;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Video;

namespace Zeph.Engine.Tests.Media;

public sealed class MediaAllocationTests
{
    [Fact]
    public void Steady_media_and_animation_phases_allocate_nothing()
    {
        using var host = MediaScene.Host();
        MediaScene.Add<AudioListener>("Ears");
        var source = MediaScene.Add<AudioSource>("Speaker");
        source.Clip = MediaScene.Clip(1f);
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Play();
        // At 100 s the one-shot outlasts the run, so the one-shot path stays active while
        // measuring.
        source.PlayOneShot(MediaScene.Clip(100f));
        var player = MediaScene.Add<VideoPlayer>("Movie");
        player.Clip = new VideoClip("Loop", 1.0);
        player.IsLooping = true;
        player.Play();

        var controller = new AnimatorControllerAsset("Idle");
        controller.AddFloat("Lean");
        controller.AddBool("Go");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", 0.7f).AddCurve("Lean", Curve.Linear(0f, 0f, 0.7f, 1f));
        layer.AddState("Run", 0.3f);
        layer.AddTransition("Idle", "Run").When("Go", AnimatorConditionMode.If);
        layer.AddTransition("Run", "Idle").When("Go", AnimatorConditionMode.IfNot);
        var animator = MediaScene.Add<Animator>("Hero");
        animator.Controller = controller;
        var legacy = MediaScene.Add<LegacyAnimation>("Puppet");
        legacy.AddClip(new AnimationClip("Spin", 0.4f, static (root, t) => root.LocalPosition = new Vector3(t, 0f, 0f)) { WrapMode = WrapMode.Loop });
        legacy.Play("Spin");
        var particles = MediaScene.Add<ParticleSystem>("Sparks");
        // About 100 * 0.5 = 50 particles are alive once settled, with births and deaths going on
        // during the measurement.
        particles.EmissionRate = 100f;
        particles.StartLifetime = 0.5f;
        MediaScene.Add<TrailRenderer>("Comet");
        host.Step(120);

        var media = host.Media();
        var animation = host.Animation();
        // Declared outside the delegate so that the Go cycle continues if the probe runs the
        // delegate again.
        int frame = 0;
        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++, frame++)
            {
                // Go flips every 25 frames, so state changes in both directions are measured as
                // well as resting states.
                animator.SetBool("Go", frame % 50 < 25);
                media.MediaAdvance(MediaScene.Frame);
                animation.AnimationAdvance(MediaScene.Frame);
            }
        });
        Assert.Equal(0, allocated);
        // These show that the zero was measured on working components and not on ones that had
        // already stopped.
        Assert.True(particles.ParticleCount > 0);
        Assert.True(source.IsPlaying);
        Assert.True(player.IsPlaying);
    }
}
