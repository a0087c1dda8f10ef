using Zeph.Engine.Core;

namespace Zeph.Engine.Animation;

/// <summary>
/// A state graph defined by content: parameters with defaults and layers of states and transitions.
/// It can be changed until an animator first uses it.
/// </summary>
public sealed class AnimatorControllerAsset : EngineObject
{
    private readonly List<AnimatorControllerParameter> _parameters = [];
    private readonly List<AnimatorControllerLayer> _layers = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedParameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedStates = new(StringComparer.Ordinal);

    public AnimatorControllerAsset(string name) : base(name)
    {
    }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>Poses animators using this controller that have no pose function of their own.</summary>
    public AnimatorPoseFunction? PoseFunction { get; set; }

    /// <summary>True once an animator uses the controller; it cannot change after that.</summary>
    public bool IsFrozen { get; private set; }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);

    public AnimatorControllerParameter AddInteger(string name, int defaultValue = 0) =>
        AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);

    public AnimatorControllerParameter AddTrigger(string name) =>
        AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfFrozen();
        var layer = new AnimatorControllerLayer(this, name, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Index of a parameter; -1 when absent.</summary>
    public int FindParameter(string name) => _parameterIndex.TryGetValue(name, out int index) ? index : -1;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"The animator controller '{RawName}' is in use and can no longer change.");
    }

    /// <summary>Resolves names to indexes on first use; faults in the graph are reported here.</summary>
    internal void Freeze()
    {
        if (IsFrozen)
            return;
        ThrowIfDestroyed();
        foreach (var layer in _layers)
            layer.Resolve();
        IsFrozen = true;
    }

    /// <summary>True the first time a missing parameter name is reported for this controller.</summary>
    internal bool FirstWarningForParameter(string name) => _warnedParameters.Add(name);

    internal bool FirstWarningForState(string name) => _warnedStates.Add(name);

    private AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfFrozen();
        if (_parameterIndex.ContainsKey(name))
            throw new ArgumentException($"The controller '{RawName}' already has a parameter '{name}'.", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type, f, i, b);
        _parameterIndex.Add(name, _parameters.Count);
        _parameters.Add(parameter);
        return parameter;
    }
}
