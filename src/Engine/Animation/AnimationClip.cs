using Zeph.Engine.Core;

namespace Zeph.Engine.Animation;

/// <summary>Writes the pose of a clip at a clip time (seconds) to the transforms under the animated root.</summary>
public delegate void AnimationPoseFunction(Transform root, float time);

/// <summary>A named clip of a legacy animation: a length, a wrap mode, events and a pose function.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, AnimationPoseFunction? poseFunction = null) : base(name)
    {
        if (!(length >= 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite number of seconds, at least 0.");
        Length = length;
        PoseFunction = poseFunction;
    }

    public float Length { get; }

    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public AnimationPoseFunction? PoseFunction { get; set; }

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        var e = new AnimationEvent(time, functionName, parameter);
        int index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
            index--;
        _events.Insert(index, e);
        return this;
    }
}
