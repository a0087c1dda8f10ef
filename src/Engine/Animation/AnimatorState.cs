using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Animation;

/// <summary>A state of a controller layer: a clip of some length with its curves and events.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorParameterCurve> _curves = [];
    private readonly List<AnimationEvent> _events = [];

    internal AnimatorState(AnimatorControllerLayer layer, string name, float length, bool loop, float speed)
    {
        Layer = layer;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    /// <summary>Clip length in seconds; a state of length 0 or less counts as one second long.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback speed of the state, multiplied with the animator's speed.</summary>
    public float Speed { get; }

    public int ShortNameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    public IReadOnlyList<AnimatorParameterCurve> Curves => _curves;

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal double EffectiveLength => Length > 0f ? Length : 1.0;

    /// <summary>A curve (in clip seconds) written to a float parameter each update while this state plays.</summary>
    public AnimatorState AddCurve(string parameter, Curve curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(curve);
        Layer.Controller.ThrowIfFrozen();
        _curves.Add(new AnimatorParameterCurve(parameter, curve));
        return this;
    }

    /// <summary>A message sent to the animator's object when clip time passes <paramref name="time"/> seconds.</summary>
    public AnimatorState AddEvent(float time, string functionName, object? parameter = null)
    {
        Layer.Controller.ThrowIfFrozen();
        var e = new AnimationEvent(time, functionName, parameter);
        int index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
            index--;
        _events.Insert(index, e);
        return this;
    }
}
