/*
 * Steps the registered animation components once per frame, in a fixed order: animators, legacy
 * animations, particle systems, then trails. Each kind has its own roster, and each roster is
 * walked between BeginPass and EndPass. Constructing a module makes it the one reachable through
 * the static Current and Require, which is how an Animator finds the roster to join or leave.
 * Disposing empties the rosters and withdraws that registration.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Particles;

namespace Zeph.Engine.Animation;

/// <summary>Advances animators, legacy clips, particle systems and trails by scaled time in the animation phase.</summary>
public sealed class AnimationModule : EngineModule
{
    private static AnimationModule? s_current;

    internal readonly ComponentRoster<Animator> Animators = new();
    internal readonly ComponentRoster<LegacyAnimation> LegacyAnimations = new();
    internal readonly ComponentRoster<ParticleSystem> Particles = new();
    internal readonly ComponentRoster<TrailRenderer> Trails = new();

    public AnimationModule(EngineContext context) : base(context)
    {
        s_current = this;
    }

    /// <summary>
    /// State of a linear congruential generator. NextParticleSeed relies on uint arithmetic
    /// wrapping at 2^32, and the fixed start value makes the sequence depend on call order alone.
    /// </summary>
    private uint _particleSeed = 0x2545F491u;

    internal static AnimationModule? Current => s_current;

    /// <summary>Seeds for particle systems in creation order, so equal runs give equal particles.</summary>
    internal uint NextParticleSeed()
    {
        _particleSeed = _particleSeed * 1664525u + 1013904223u;
        return _particleSeed;
    }

    /// <summary>Particle systems on live objects, in creation order (the desktop draws the active ones).</summary>
    public int ParticleSystemCount => Particles.Count;

    /// <summary>A particle system by index; null for one destroyed during this frame.</summary>
    public ParticleSystem? GetParticleSystem(int index) => Particles[index];

    public int TrailCount => Trails.Count;

    public TrailRenderer? GetTrail(int index) => Trails[index];

    internal static AnimationModule Require() =>
        s_current ?? throw new InvalidOperationException("No animation module is running; create a host first.");

    protected internal override void AnimationAdvance(float scaledDeltaTime)
    {
        // Animators take both times because each picks one by its UpdateMode; the other three
        // kinds get scaled time.
        float unscaled = EngineTime.UnscaledDeltaTime;

        Animators.BeginPass();
        try
        {
            // The count is read once, so the loop bound stays fixed even if callbacks change the
            // roster. A slot can be null, hence the conditional call; the finally block closes the
            // pass even when an Advance throws.
            int count = Animators.Count;
            for (int i = 0; i < count; i++)
                Animators[i]?.Advance(scaledDeltaTime, unscaled);
        }
        finally
        {
            Animators.EndPass();
        }

        LegacyAnimations.BeginPass();
        try
        {
            int count = LegacyAnimations.Count;
            for (int i = 0; i < count; i++)
                LegacyAnimations[i]?.Advance(scaledDeltaTime);
        }
        finally
        {
            LegacyAnimations.EndPass();
        }

        Particles.BeginPass();
        try
        {
            int count = Particles.Count;
            for (int i = 0; i < count; i++)
                Particles[i]?.Advance(scaledDeltaTime);
        }
        finally
        {
            Particles.EndPass();
        }

        Trails.BeginPass();
        try
        {
            int count = Trails.Count;
            for (int i = 0; i < count; i++)
                Trails[i]?.Advance(scaledDeltaTime);
        }
        finally
        {
            Trails.EndPass();
        }
    }

    public override void Dispose()
    {
        Animators.Clear();
        LegacyAnimations.Clear();
        Particles.Clear();
        Trails.Clear();
        // A module built later may already have taken the static slot, so it is cleared only if it
        // still points here.
        if (ReferenceEquals(s_current, this))
            s_current = null;
        base.Dispose();
    }
}
