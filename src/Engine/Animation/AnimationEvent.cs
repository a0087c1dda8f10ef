namespace Zeph.Engine.Animation;

/// <summary>A named message sent to the animated object when clip time passes <see cref="Time"/> (seconds).</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!(time >= 0f) || float.IsInfinity(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event time is a finite number of seconds, at least 0.");
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public object? Parameter { get; }
}
