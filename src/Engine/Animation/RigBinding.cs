namespace Zeph.Engine.Animation;

/// <summary>
/// The clip a <see cref="Rig"/> plays for an animator state, with an optional pace parameter (the clip runs at the
/// parameter's value over <see cref="PaceReference"/> times its own speed) and an optional clip blended in by a
/// parameter's value in 0..1.
/// </summary>
public sealed class RigBinding
{
    internal RigBinding(RigClip clip)
    {
        Clip = clip;
    }

    public RigClip Clip { get; }

    public string? PaceParameter { get; private set; }

    /// <summary>Parameter value at which the clip plays at its own speed.</summary>
    public float PaceReference { get; private set; } = 1f;

    /// <summary>Fastest pace, as a multiple of the clip's own speed.</summary>
    public float MaxPace { get; private set; } = 3f;

    public string? BlendParameter { get; private set; }

    public RigClip? BlendClip { get; private set; }

    // The rig's bone index of each curve, per clip; filled when the rig resolves its bones.
    internal int[] Bones = [];
    internal int[] BlendBones = [];

    // Clip seconds of a paced binding, advanced by the pace.
    internal double Phase;

    /// <summary>Runs the clip at <paramref name="parameter"/> / <paramref name="reference"/> times its speed, at most <paramref name="maxPace"/>.</summary>
    public RigBinding PacedBy(string parameter, float reference, float maxPace = 3f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!(reference > 0f))
            throw new ArgumentOutOfRangeException(nameof(reference), reference, "The pace reference is above 0.");
        PaceParameter = parameter;
        PaceReference = reference;
        MaxPace = maxPace > 0f ? maxPace : 0f;
        return this;
    }

    /// <summary>Blends <paramref name="clip"/> over the state's clip by the parameter's value (0 none, 1 only it), at the same clip time.</summary>
    public RigBinding BlendedWith(string parameter, RigClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(clip);
        BlendParameter = parameter;
        BlendClip = clip;
        return this;
    }
}
