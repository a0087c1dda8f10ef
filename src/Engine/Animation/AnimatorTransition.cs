namespace Zeph.Engine.Animation;

/// <summary>
/// A switch from one state (or from any state) to another once all conditions hold and, with an exit time, the
/// source state's normalized time reached it. The fade time shapes only the pose.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorControllerLayer layer, string? fromState, string toState)
    {
        Layer = layer;
        FromState = fromState;
        ToState = toState;
    }

    public AnimatorControllerLayer Layer { get; }

    /// <summary>Source state name; null for an any-state transition.</summary>
    public string? FromState { get; }

    public string ToState { get; }

    public bool IsFromAnyState => FromState is null;

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state at which the transition may fire.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Pose blend time in seconds.</summary>
    public float FadeTime { get; private set; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; private set; }

    /// <summary>Whether an any-state transition may restart the state it points to (off by default).</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal int FromIndex { get; set; } = -1;

    internal int ToIndex { get; set; } = -1;

    internal List<AnimatorCondition> ConditionList => _conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Layer.Controller.ThrowIfFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a normalized time of at least 0.");
        Layer.Controller.ThrowIfFrozen();
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithFade(float seconds)
    {
        Layer.Controller.ThrowIfFrozen();
        FadeTime = seconds > 0f ? seconds : 0f;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Layer.Controller.ThrowIfFrozen();
        Offset = normalizedTime > 0f ? normalizedTime : 0f;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        Layer.Controller.ThrowIfFrozen();
        CanTransitionToSelf = allow;
        return this;
    }
}
