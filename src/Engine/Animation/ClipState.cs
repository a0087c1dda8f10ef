namespace Zeph.Engine.Animation;

/// <summary>The playback state of one clip in a <see cref="LegacyAnimation"/>.</summary>
public sealed class ClipState
{
    internal ClipState(LegacyAnimation owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    internal LegacyAnimation Owner { get; }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; } = 1f;

    public int Layer { get; set; }

    /// <summary>The state's wrap mode; starts as the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Time since the clip started in seconds (beyond the length for looping clips).</summary>
    public float Time
    {
        get => (float)PreciseTime;
        set => PreciseTime = value;
    }

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Length => Clip.Length;

    /// <summary>Playing; a disabled state does not advance.</summary>
    public bool Enabled
    {
        get => IsEnabled;
        set
        {
            if (value == IsEnabled)
                return;
            IsEnabled = value;
            if (value)
                EnterPending = true;
            Owner.Touch();
        }
    }

    public float Weight { get; set; }

    internal double PreciseTime;
    internal bool IsEnabled;
    internal bool EnterPending;
    internal float TargetWeight = 1f;
    internal float FadeSpeed;

    internal WrapMode EffectiveWrapMode(WrapMode fallback)
    {
        var mode = WrapMode != WrapMode.Default ? WrapMode : fallback;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }
}
