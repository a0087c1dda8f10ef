/*
 * Turns the clock's raw frame deltas into the times the engine runs on. BeginFrame must run once
 * per frame before the values are read: it clamps the delta, fixes the scale for the frame, then
 * advances the totals and the smoothed delta. The physics values are only held here and are set
 * from outside.
 */
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>Time state of one engine context; <see cref="EngineTime"/> reads it.</summary>
internal sealed class TimeKeeper
{
    private const int SmoothWindow = 10;

    private readonly IEngineClock _clock;
    /// <summary>
    /// Ring buffer of the latest scaled deltas; the next index wraps from 9 to 0 and overwrites the
    /// oldest.
    /// </summary>
    private readonly double[] _recentScaled = new double[SmoothWindow];
    private int _recentCount;
    private int _recentNext;
    private float _timeScale = 1f;

    public TimeKeeper(IEngineClock clock)
    {
        _clock = clock;
        UtcNow = clock.UtcNow;
    }

    public int FrameCount { get; private set; }
    public double UnscaledDelta { get; private set; }
    public double ScaledDelta { get; private set; }
    public double SmoothDelta { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double PhysicsTime { get; set; }
    public double RealTime { get; private set; }
    public DateTime UtcNow { get; private set; }

    /// <summary>The time scale this frame runs with (captured at frame start).</summary>
    public float FrameScale { get; private set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public bool InPhysicsStep { get; set; }

    /// <summary>Unspent scaled time for physics steps.</summary>
    public double Accumulator { get; set; }

    /// <summary>
    /// A write shows here at once but reaches FrameScale only at the next BeginFrame, so one frame
    /// never mixes two scales.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                EngineLog.Warning($"EngineTime.TimeScale cannot be {value}; using 0.");
                value = 0f;
            }
            _timeScale = value;
        }
    }

    /// <summary>Frame start: count the frame and take the frame times from the clock.</summary>
    public void BeginFrame()
    {
        FrameCount++;
        double raw = _clock.NextFrameDelta();
        // Written as a negation so that NaN, which fails every comparison, becomes 0 along with
        // negative deltas.
        if (!(raw >= 0))
            raw = 0;
        double max = MaximumDeltaTime;
        // With the default maximum, a 0.5 s stall counts as about 0.333 s, so UnscaledTime can
        // fall behind RealTime.
        UnscaledDelta = raw > max ? max : raw;
        FrameScale = _timeScale;
        ScaledDelta = UnscaledDelta * FrameScale;
        Time += ScaledDelta;
        UnscaledTime += UnscaledDelta;
        RealTime = _clock.RealTimeSinceStartup;
        UtcNow = _clock.UtcNow;

        _recentScaled[_recentNext] = ScaledDelta;
        _recentNext = (_recentNext + 1) % SmoothWindow;
        if (_recentCount < SmoothWindow)
            _recentCount++;
        // Until the buffer is full, only the filled slots count: deltas of 0.01 and 0.03 give
        // 0.02.
        double sum = 0;
        for (int i = 0; i < _recentCount; i++)
            sum += _recentScaled[i];
        SmoothDelta = sum / _recentCount;
    }
}
