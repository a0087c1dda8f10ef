/*
 * Checks particle emission, lifetime, motion and buffer use, and the points kept by a trail, by
 * stepping a headless host in frames of 1/60 s. NewSystem adds a system that is already playing,
 * so emission begins with the first step and no Play call is needed. Expected counts come from
 * rate times time, less the particles whose lifetime has passed. Most values are read after
 * host.Step, but the allocation test calls AnimationAdvance directly to leave the other phases
 * out.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;

namespace Zeph.Engine.Tests.Media;

public sealed class ParticleTests
{
    /// <summary>
    /// The default lifetime of 10 s outlasts the runs that rely on it, so there the particle count
    /// equals the number born.
    /// </summary>
    private static ParticleSystem NewSystem(float rate, float lifetime = 10f)
    {
        var system = MediaScene.Add<ParticleSystem>("Sparks");
        system.EmissionRate = rate;
        system.StartLifetime = lifetime;
        return system;
    }

    /// <summary>
    /// The expected count is rate * frames / 60, for example 7 * 120 / 60 = 14. A rate that does
    /// not divide evenly into frames must carry its fraction over from frame to frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 30, 15)]
    [InlineData(60f, 1, 1)]
    [InlineData(7f, 120, 14)]
    public void Emission_count_over_fixed_frames(float rate, int frames, int expected)
    {
        using var host = MediaScene.Host();
        var system = NewSystem(rate);
        Assert.True(system.IsPlaying);
        host.Step(frames);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_live_particles_run_out()
    {
        using var host = MediaScene.Host();
        var system = NewSystem(20f, lifetime: 0.5f);
        host.Step(30);
        int live = system.ParticleCount;
        // The tenth particle is due at 0.5 s, exactly at frame 30, so rounding may leave 9 or 10.
        Assert.InRange(live, 9, 10);
        system.Stop();
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive);
        host.Step(10);
        Assert.InRange(system.ParticleCount, 1, live - 1);
        // Together with the 10 frames before, this is 31 frames after Stop, one more than the 0.5
        // s lifetime of the youngest particle.
        host.Step(21);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void A_non_looping_system_emits_for_its_duration_then_dies_out()
    {
        using var host = MediaScene.Host();
        var system = NewSystem(10f, lifetime: 1.5f);
        system.Looping = false;
        system.Duration = 1f;
        host.Step(60);
        Assert.Equal(10, system.ParticleCount);
        // The first particle (born at 0.1 s) lives until 1.6 s: nothing is born or dies before.
        host.Step(35);
        Assert.Equal(10, system.ParticleCount);
        // Emission ended at 1 s, but IsPlaying stays true as long as particles live.
        Assert.True(system.IsPlaying);
        Assert.True(system.IsAlive);
        // This reaches frame 155, about 2.58 s. The last particle was born at 1 s and lives until
        // 2.5 s.
        host.Step(60);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Disabled_emission_still_allows_Emit_and_Clear_removes_all()
    {
        using var host = MediaScene.Host();
        var system = NewSystem(100f);
        system.EmissionEnabled = false;
        host.Step(30);
        Assert.Equal(0, system.ParticleCount);
        // Emit adds its particles at once, without a step, and is not held back by
        // EmissionEnabled.
        system.Emit(5);
        Assert.Equal(5, system.ParticleCount);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        // The system was never stopped, so it counts as alive even with no particles.
        Assert.True(system.IsAlive);
    }

    /// <summary>
    /// The first case settles at 100 * 0.5 = 50 particles, well below its limit. The second would
    /// reach 60 * 2 = 120 but is held at its limit of 40. The 180 frames are 3 s, longer than
    /// either lifetime.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f, 1000, 50)]
    [InlineData(60f, 2f, 40, 40)]
    public void Steady_emission_never_grows_the_buffer_made_at_the_first_enabling(float rate, float lifetime, int most, int alive)
    {
        using var host = MediaScene.Host();
        // The emission path is compiled on another system first.
        NewSystem(50f, 0.5f);
        host.Step(30);
        var system = NewSystem(rate, lifetime);
        system.MaxParticles = most;
        var animation = host.Animation();

        // The counter covers this thread only, so the frames are advanced directly on it, with
        // nothing else between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++)
            animation.AnimationAdvance(MediaScene.Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(system.ParticleCount, alive - 1, alive + 1);
    }

    [Fact]
    public void Particles_move_by_scaled_time_and_fall_with_gravity()
    {
        using var host = MediaScene.Host();
        var system = NewSystem(0f);
        system.StartSpeed = 0f;
        system.GravityModifier = 1f;
        system.Shape = ParticleShape.Sphere;
        // With radius 0 and speed 0 the particle starts at the transform's position and only
        // gravity moves it.
        system.ShapeRadius = 0f;
        system.Transform.Position = new Vector3(0f, 10f, 0f);
        system.Emit(1);
        host.Step(30);
        float y = system.Particles[0].Position.Y;
        // Free fall over 0.5 s is 0.5 * 9.81 * 0.25, about 1.23. The 10 percent margin allows for
        // integrating in frame steps.
        Assert.InRange(y, 10f - 9.81f * 0.5f * 0.5f * 0.5f * 1.1f, 10f - 9.81f * 0.5f * 0.5f * 0.5f * 0.9f);
        EngineTime.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(y, system.Particles[0].Position.Y);
        Assert.Equal(0.5f, system.Particles[0].Age, 3);
    }

    [Fact]
    public void Play_on_set_up_plays_on_every_activation()
    {
        using var host = MediaScene.Host();
        var system = NewSystem(10f);
        // Stopping first means that only the activation can make the system play again.
        system.Stop();
        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        Assert.True(system.IsPlaying);
        system.PlayOnSetUp = false;
        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Particles_draw_nothing_from_the_game_random_source()
    {
        // Runs the same 30 frames on a fresh host with or without particles and returns the game's
        // random values. A single draw by a particle system from the shared source would shift all
        // later values, so the two lists would differ.
        static List<float> GameDraws(bool withParticles)
        {
            using var host = MediaScene.Host();
            if (withParticles)
            {
                var system = NewSystem(200f, lifetime: 0.2f);
                system.Shape = ParticleShape.Sphere;
                MediaScene.Add<ParticleSystem>("Cone").EmissionRate = 50f;
            }
            var draws = new List<float>();
            for (int i = 0; i < 30; i++)
            {
                host.Step(1);
                draws.Add(EngineRandom.Value);
                draws.Add(EngineRandom.Range(0, 1000));
            }
            return draws;
        }

        Assert.Equal(GameDraws(false), GameDraws(true));
    }

    [Fact]
    public void A_trail_samples_its_transform_and_drops_old_points()
    {
        using var host = MediaScene.Host();
        var trail = MediaScene.Add<TrailRenderer>("Comet");
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.25f, 0f, 0f);
            host.Step(1);
        }
        // The transform moves 0.25 per frame, so every second frame covers the minimum distance of
        // 0.5. Points lie at x = 0, 0.5 and so on up to 4.5, and the final position 4.75 is too
        // close to add one. At 20 frames none is older than 0.5 s.
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(4.5f, trail.GetPoint(trail.PointCount - 1).Position.X, 4);
        host.Step(40);
        // After 40 frames at rest the old points have expired, yet one remains until the trail is
        // disabled.
        Assert.Equal(1, trail.PointCount);
        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);
    }
}
