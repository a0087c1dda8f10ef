/*
 * Gathers the particle systems and trails once in SetUp and then switches them together. Play and
 * Stop skip entries destroyed since then, and children added later stay outside the group until
 * SetUp runs again.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Particles;

namespace Zeph.Game.Gamelib;

/// <summary>The particle systems and trails of an object and its children, played and stopped as one.</summary>
public class ParticleGroup : Behaviour
{
    /// <summary>Play when set up and on every enable; otherwise stop (a scene value).</summary>
    public bool _playOnAwake;

    private readonly List<ParticleSystem> _particleSystems = [];
    /// <summary>
    /// Holds the same systems as _particleSystems; this list is walked to switch emission, the
    /// other to play or stop.
    /// </summary>
    private readonly List<ParticleSystem> _particleEmitters = [];
    private readonly List<TrailRenderer> _trailRenderers = [];
    private bool _isPlaying;

    /// <summary>
    /// Reflects the last Play or Stop call, not the systems themselves, so it stays true after a
    /// non-looping effect has run out.
    /// </summary>
    public bool IsPlaying => _isPlaying;

    public void Play()
    {
        _isPlaying = true;
        foreach (var emitter in _particleEmitters)
        {
            if (emitter.IsAlive())
                emitter.EmissionEnabled = true;
        }
        foreach (var system in _particleSystems)
        {
            if (system.IsAlive())
                system.Play();
        }
        foreach (var trail in _trailRenderers)
        {
            if (trail.IsAlive())
                trail.Enabled = true;
        }
    }

    public void Stop()
    {
        _isPlaying = false;
        foreach (var emitter in _particleEmitters)
        {
            if (emitter.IsAlive())
                emitter.EmissionEnabled = false;
        }
        foreach (var system in _particleSystems)
        {
            if (system.IsAlive())
                system.Stop();
        }
        foreach (var trail in _trailRenderers)
        {
            if (trail.IsAlive())
                trail.Enabled = false;
        }
    }

    protected override void SetUp()
    {
        var systems = GetComponentsInChildren<ParticleSystem>();
        // Emptying the lists first keeps a repeated SetUp from entering a component twice.
        _particleSystems.Clear();
        _particleSystems.AddRange(systems);
        _particleEmitters.Clear();
        _particleEmitters.AddRange(systems);
        _trailRenderers.Clear();
        _trailRenderers.AddRange(GetComponentsInChildren<TrailRenderer>());
        ApplyPlayOnAwake();
    }

    /// <summary>
    /// Enabling overrides an earlier manual call: with _playOnAwake false, a group that was playing
    /// is stopped.
    /// </summary>
    protected override void OnEnabled() => ApplyPlayOnAwake();

    private void ApplyPlayOnAwake()
    {
        if (_playOnAwake)
            Play();
        else
            Stop();
    }
}
