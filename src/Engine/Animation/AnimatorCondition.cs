namespace Zeph.Engine.Animation;

/// <summary>One condition of a transition.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold)
{
    /// <summary>Index of the parameter in the controller, resolved when the controller is first used.</summary>
    internal int ParameterIndex { get; init; } = -1;
}
