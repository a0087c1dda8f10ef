using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Particles;

/// <summary>
/// Emits and simulates particles in world space by scaled time in the animation phase, with a random generator of its
/// own. <see cref="Stop"/> ends emission and lets live particles run out.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Gravity that a gravity modifier of 1 applies, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const int kMinimumCapacity = 16;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private bool _playing;
    private bool _cycleEnded;
    private double _time;
    private double _emitDebt;
    private ParticleRandom _random;

    public ParticleSystem()
    {
        _random = new ParticleRandom(AnimationModule.Current?.NextParticleSeed() ?? 1u);
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Gravity"/> (0 by default).</summary>
    public float GravityModifier { get; set; }

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while playing and emission is enabled.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Plays whenever the system becomes enabled and active.</summary>
    public bool PlayOnSetUp { get; set; } = true;

    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            if (_count > value)
                _count = value;
            if (_particles.Length > value)
                Array.Resize(ref _particles, value);
            else if (_particles.Length > 0 && _particles.Length < SteadyCapacity)
                Array.Resize(ref _particles, SteadyCapacity);
        }
    }

    /// <summary>
    /// Particles the buffer is made for: as many as the emission rate keeps alive over a lifetime (at least a few, for
    /// bursts), never more than the most. Bursts beyond it still grow the buffer.
    /// </summary>
    private int SteadyCapacity
    {
        get
        {
            double alive = System.Math.Ceiling(System.Math.Max(0f, EmissionRate) * (double)System.Math.Max(0f, StartLifetime)) + 1;
            return (int)System.Math.Min(_maxParticles, System.Math.Max(kMinimumCapacity, System.Math.Min(alive, int.MaxValue)));
        }
    }

    /// <summary>Restarts the generator, for repeatable effects.</summary>
    public uint RandomSeed
    {
        set => _random = new ParticleRandom(value);
    }

    /// <summary>Playing: emitting, or a finished non-looping cycle whose particles still live.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while particles live or the system still emits.</summary>
    public bool IsAlive => _count > 0 || (_playing && !_cycleEnded);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;

    public int ParticleCount => _count;

    /// <summary>The live particles (for drawing), valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        ThrowIfDestroyed();
        if (_playing && !_cycleEnded)
            return;
        _playing = true;
        _cycleEnded = false;
        _time = 0;
        _emitDebt = 0;
    }

    /// <summary>Ends emission; live particles run out.</summary>
    public void Stop()
    {
        ThrowIfDestroyed();
        _playing = false;
        _emitDebt = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        ThrowIfDestroyed();
        _count = 0;
    }

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        ThrowIfDestroyed();
        for (int i = 0; i < count; i++)
            EmitOne();
    }

    protected override void OnEnabled()
    {
        // Sized once for what the emission keeps alive, so steady emission never grows the buffer.
        if (_particles.Length < SteadyCapacity)
            Array.Resize(ref _particles, SteadyCapacity);
        if (PlayOnSetUp)
            Play();
    }

    protected override void OnDisabled()
    {
        _playing = false;
        _count = 0;
    }

    internal override void OnEngineAttach() => AnimationModule.Require().Particles.Add(this);

    internal override void OnEngineDetach() => AnimationModule.Current?.Particles.Remove(this);

    internal void Advance(float deltaTime)
    {
        if (!IsActiveAndEnabled)
            return;
        float dt = deltaTime * SimulationSpeed;
        if (!(dt > 0f))
            return;
        Simulate(dt);
        if (_playing && !_cycleEnded)
            RunEmission(dt);
        if (_playing && _cycleEnded && _count == 0)
            _playing = false;
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity * (GravityModifier * dt);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        double duration = Duration > 0f ? Duration : 0.0;
        double emitTime = dt;
        double next = _time + dt;
        if (!Looping && next >= duration)
        {
            emitTime = System.Math.Max(0.0, duration - _time);
            _cycleEnded = true;
            _time = duration;
        }
        else
        {
            _time = duration > 0 ? next % duration : 0;
        }
        if (!EmissionEnabled || !(EmissionRate > 0f))
            return;
        _emitDebt += EmissionRate * emitTime;
        // A small tolerance keeps whole counts exact despite float frame times.
        int whole = (int)System.Math.Floor(_emitDebt + 1e-6);
        _emitDebt = System.Math.Max(0.0, _emitDebt - whole);
        for (int n = 0; n < whole; n++)
            EmitOne();
    }

    private void EmitOne()
    {
        if (_count >= _maxParticles)
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, System.Math.Min(_maxParticles, System.Math.Max(kMinimumCapacity, _particles.Length * 2)));
        var transform = RawSceneObject.RawTransform;
        Vector3 localPosition;
        Vector3 localDirection;
        if (Shape == ParticleShape.Sphere)
        {
            localDirection = _random.OnUnitSphere();
            localPosition = localDirection * (ShapeRadius * MathF.Cbrt(_random.Next()));
        }
        else
        {
            float angle = _random.Next() * 2f * MathF.PI;
            float radius = ShapeRadius * MathF.Sqrt(_random.Next());
            localPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            float spread = MathF.Tan(System.Math.Clamp(ShapeAngle, 0f, 89f) * (MathF.PI / 180f));
            float a = _random.Next() * 2f * MathF.PI;
            float s = spread * MathF.Sqrt(_random.Next());
            localDirection = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, 1f).Normalized;
        }
        _particles[_count++] = new Particle
        {
            Position = transform.TransformPoint(localPosition),
            Velocity = transform.TransformDirection(localDirection) * StartSpeed,
            Size = StartSize,
            Color = StartColor,
            Age = 0f,
            Lifetime = StartLifetime,
        };
    }
}
