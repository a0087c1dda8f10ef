/*
 * Holds the state graph of one controller layer while it is authored, and turns its names into
 * list indexes when the controller is first used. States, transitions and curves refer to each
 * other and to parameters by name, so a transition may be added before the states it names. The
 * methods that add or set something first ask the controller whether it is frozen. Resolve then
 * runs once per successful freeze, looks each name up through FindState or the controller's
 * parameter table, and throws on the first one that does not fit.
 */
namespace Zeph.Engine.Animation;

/// <summary>A layer of a controller: its states, its transitions in authored order and its default state.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private string? _defaultState;

    internal AnimatorControllerLayer(AnimatorControllerAsset controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorControllerAsset Controller { get; }

    public string Name { get; }

    /// <summary>
    /// Position in the controller's layer list, taken from the list's count just before the layer
    /// is added.
    /// </summary>
    public int Index { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state a layer starts in; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            Controller.ThrowIfFrozen();
            _defaultState = value;
        }
    }

    /// <summary>
    /// Holds 0 until Resolve has run, so it means nothing before the controller is frozen.
    /// </summary>
    internal int DefaultStateIndex { get; private set; }

    public AnimatorState AddState(string name, float length, bool loop = true, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Controller.ThrowIfFrozen();
        // FindState also accepts paths, so with a state "Idle" in layer "Base" both "Idle" and
        // "Base.Idle" are refused as new names.
        if (FindState(name) >= 0)
            throw new ArgumentException($"The layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, length, loop, speed);
        _states.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(string fromState, string toState)
    {
        // A null source marks an any-state transition, so it is refused here and can only come
        // from AddAnyStateTransition.
        ArgumentException.ThrowIfNullOrEmpty(fromState);
        return Add(fromState, toState);
    }

    public AnimatorTransition AddAnyStateTransition(string toState) => Add(null, toState);

    private AnimatorTransition Add(string? fromState, string toState)
    {
        ArgumentException.ThrowIfNullOrEmpty(toState);
        Controller.ThrowIfFrozen();
        var transition = new AnimatorTransition(this, fromState, toState);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>Index of a state by its name or its "Layer.State" path; -1 when absent.</summary>
    public int FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        // Exact names are tried first, so a state whose own name contains a dot wins over a path.
        // For layer "Base", "Base.Idle" has its dot at index 4 and leaves "Idle"; "Base." leaves
        // nothing and is not treated as a path.
        if (name.Length > Name.Length + 1 && name[Name.Length] == '.' && name.StartsWith(Name, StringComparison.Ordinal))
        {
            var shortName = name.AsSpan(Name.Length + 1);
            for (int i = 0; i < _states.Count; i++)
            {
                if (shortName.SequenceEqual(_states[i].Name))
                    return i;
            }
        }
        return -1;
    }

    internal int FindStateByHash(int hash)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            // Either hash form matches, and the first state in authored order wins when several
            // share a hash.
            if (_states[i].ShortNameHash == hash || _states[i].FullPathHash == hash)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Called by the controller's Freeze before it sets IsFrozen, so a throw here leaves the graph
    /// editable and a later freeze resolves everything again.
    /// </summary>
    internal void Resolve()
    {
        if (_states.Count == 0)
            throw new InvalidOperationException($"The layer '{Name}' of the controller '{Controller.Name}' has no state.");
        DefaultStateIndex = FindState(DefaultState!);
        if (DefaultStateIndex < 0)
            throw new InvalidOperationException($"The default state '{_defaultState}' of layer '{Name}' does not exist.");
        foreach (var state in _states)
        {
            foreach (var curve in state.Curves)
            {
                int p = Controller.FindParameter(curve.Parameter);
                // Curves overwrite floats, so a parameter of another type is rejected just like a
                // missing one.
                if (p < 0 || Controller.Parameters[p].Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"The curve of state '{Name}.{state.Name}' drives '{curve.Parameter}', which is not a float parameter.");
                curve.ParameterIndex = p;
            }
        }
        foreach (var t in _transitions)
        {
            // An any-state transition keeps -1 as its source index, which is why the check below
            // looks at the name as well as the index.
            t.FromIndex = t.FromState is null ? -1 : FindState(t.FromState);
            if (t.FromState is not null && t.FromIndex < 0)
                throw new InvalidOperationException($"A transition of layer '{Name}' starts at the unknown state '{t.FromState}'.");
            t.ToIndex = FindState(t.ToState);
            if (t.ToIndex < 0)
                throw new InvalidOperationException($"A transition of layer '{Name}' leads to the unknown state '{t.ToState}'.");
            var conditions = t.ConditionList;
            for (int i = 0; i < conditions.Count; i++)
            {
                int p = Controller.FindParameter(conditions[i].Parameter);
                if (p < 0)
                    throw new InvalidOperationException($"A transition of layer '{Name}' tests the unknown parameter '{conditions[i].Parameter}'.");
                // Conditions are value types, so the list hands out copies and the resolved one
                // has to be stored back. Parameters are only ever appended, which keeps the index
                // valid.
                conditions[i] = conditions[i] with { ParameterIndex = p };
            }
        }
    }
}
