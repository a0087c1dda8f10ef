/*
 * Plays a state machine per layer over a shared controller asset, while parameter values and layer
 * progress live in this component. Each step moves a layer's clock, raises clip events, writes
 * curve values into float parameters, tries one transition and finally calls the pose function.
 * Event handlers may call back into the animator in the middle of a step, so _token is bumped at
 * each change and work begun under an older token is abandoned. Name-based parameter calls go
 * through Lookup, and Play and CrossFade go through Enter, which warn instead of throwing when a
 * name is unknown.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorControllerAsset"/>: parameters, one current state per layer, transitions, clip curves
/// and clip events, advanced by the animation module each frame. Disabling or deactivating keeps state and parameters.
/// </summary>
public sealed class Animator : Behaviour, IClipEventHost
{
    private AnimatorControllerAsset? _controller;
    /// <summary>
    /// The three arrays run parallel, and a parameter's index in the controller selects its slot in
    /// each. Triggers share _bools with bool parameters.
    /// </summary>
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private LayerRuntime[] _layers = [];
    /// <summary>
    /// Identifies the current round of event raising. Play, a step, a rewind or a controller change
    /// increments it, which makes IsStillCurrent false for tokens handed out earlier.
    /// </summary>
    private int _token;
    private bool _warnedNoController;

    public AnimatorControllerAsset? Controller
    {
        get { ThrowIfDestroyed(); return _controller; }
        set
        {
            ThrowIfDestroyed();
            // Assigning the same controller again keeps the running state; Rewind is the way to
            // restart it.
            if (ReferenceEquals(_controller, value))
                return;
            // Reset sizes the arrays from the controller's parameter and layer lists and
            // everything later indexes by position, so the freeze has to come first.
            value?.Freeze();
            _controller = value;
            Reset();
        }
    }

    /// <summary>Multiplies the frame time of every layer (1 by default).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Writes poses after each layer advanced; the controller's function is used when this is not set.</summary>
    public AnimatorPoseFunction? PoseFunction { get; set; }

    public int LayerCount => _layers.Length;

    /// <summary>32-bit FNV-1a of the UTF-8 bytes of <paramref name="name"/>, as an int.</summary>
    public static int StringToHash(string name)
    {
        // A rune takes at most 4 bytes in UTF-8, so the small buffer suffices and nothing is
        // allocated. The multiplication relies on wrapping at 32 bits. For "a" the hash is
        // 0xE40C292C, returned as -468965076.
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < count; i++)
            {
                hash ^= bytes[i];
                hash *= 16777619;
            }
        }
        return unchecked((int)hash);
    }

    // ----- parameters -----

    public bool HasParameter(string name) => _controller is not null && _controller.FindParameter(name) >= 0;

    public void SetBool(string name, bool value)
    {
        // Lookup gives -1 for no controller, an unknown name or a parameter of another type. The
        // typed setters then drop the write, and the getters return false or 0.
        int i = Lookup(name, AnimatorParameterType.Bool);
        if (i >= 0)
            _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        if (i >= 0)
            _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        if (i >= 0)
            _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        // The trigger stays set across frames until a transition that requires it is taken, or
        // until ResetTrigger, Rewind or a controller change clears it.
        if (i >= 0)
            _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            _bools[i] = false;
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    // ----- layers and states -----

    public string GetLayerName(int layer) => Layer(layer).Definition.Name;

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (string.Equals(_layers[i].Definition.Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The layer's current state; a default value when there is no controller.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        ThrowIfDestroyed();
        if (_controller is null)
        {
            WarnNoController();
            return default;
        }
        var l = Layer(layer);
        return Info(l.Definition.States[l.State], l.Time);
    }

    /// <summary>True while the pose of the layer still fades from its previous state.</summary>
    public bool IsInTransition(int layer) => _controller is not null && Layer(layer).Previous >= 0;

    /// <summary>Switches to a state at once, at a normalized time; layer -1 takes the first layer having the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Switches to a state at once; the pose fades from the previous state over <paramref name="fadeTime"/> seconds.</summary>
    public void CrossFade(string stateName, float fadeTime, int layer = -1, float normalizedTime = 0f) =>
        Enter(stateName, layer, normalizedTime, fadeTime);

    /// <summary>Advances the animator at once by a time, as the animation module does each frame.</summary>
    public void Update(float deltaTime)
    {
        ThrowIfDestroyed();
        // A manual step uses the time as given: Speed, UpdateMode and the enabled state are not
        // consulted here. Zero, negative and NaN times do nothing.
        if (_controller is not null && deltaTime > 0f)
            Step(deltaTime);
    }

    // ----- engine side -----

    internal override void OnEngineAttach() => AnimationModule.Require().Animators.Add(this);

    /// <summary>
    /// Uses Current rather than Require, because the module may already be disposed when a
    /// component detaches.
    /// </summary>
    internal override void OnEngineDetach() => AnimationModule.Current?.Animators.Remove(this);

    /// <summary>One frame of the animation phase.</summary>
    internal void Advance(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (_controller is null || !IsActiveAndEnabled)
            return;
        // A product of zero or less skips the step, so a Speed of 0 pauses the animator and a
        // negative one does not play it backwards.
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : scaledDeltaTime) * Speed;
        if (dt > 0f)
            Step(dt);
    }

    bool IClipEventHost.IsStillCurrent(int token) => token == _token && !IsDestroyed;

    private void Step(float dt)
    {
        var controller = _controller!;
        for (int l = 0; l < _layers.Length; l++)
        {
            // A handler or pose function called for the previous layer may have swapped the
            // controller or destroyed this object. The remaining layers would then belong to a
            // different setup.
            if (!ReferenceEquals(controller, _controller) || IsDestroyed)
                return;
            StepLayer(_layers[l], dt);
        }
    }

    private void StepLayer(LayerRuntime layer, float dt)
    {
        var states = layer.Definition.States;
        var state = states[layer.State];
        double length = state.EffectiveLength;
        double previous = layer.Time;
        // Time keeps growing and is not wrapped at the clip length, so whole loops stay countable:
        // 5 seconds into a looping 2-second state is normalized time 2.5. ClipTime does the
        // wrapping where curves need it.
        double current = previous + (double)dt * state.Speed;
        layer.Time = current;
        // The state being faded out keeps playing at its own speed, but its events and curves are
        // no longer processed. With a 0.3 s fade and steps of 0.1 s, the poses get weights of
        // about 1/3 and 2/3 before the fade ends.
        if (layer.Previous >= 0)
        {
            layer.FadeElapsed += dt;
            layer.PreviousTime += (double)dt * states[layer.Previous].Speed;
            if (layer.FadeElapsed >= layer.FadeDuration)
                layer.Previous = -1;
        }

        // Cleared before events are raised, since a handler may call Play and set the flag for the
        // state it enters; clearing it afterwards would lose that.
        bool includeStart = layer.EnterPending;
        layer.EnterPending = false;
        int token = ++_token;
        // A false result ends this layer's step without curves, transition or pose, because the
        // local state and times may no longer describe the layer.
        if (!ClipEvents.Raise(this, state.Events, previous, current, length, state.Loop, includeStart, this, token))
            return;
        // Runs before the transition test, so conditions see the float values the curves give at
        // this frame's time.
        ApplyCurves(state, current);

        // At most one transition is taken per layer and step. The new state starts at its offset,
        // and time by which the old state overshot its exit is not carried over.
        if (TryTransition(layer, state, previous / length, current / length, out var transition))
        {
            ConsumeTriggers(transition);
            var next = states[transition.ToIndex];
            Switch(layer, transition.ToIndex, transition.Offset, transition.FadeTime);
            // The entry is handled right here by raising events over the empty span from start to
            // start with the start included. Leaving the flag set would include that same start
            // again in the next step.
            layer.EnterPending = false;
            token = ++_token;
            double start = layer.Time;
            if (!ClipEvents.Raise(this, next.Events, start, start, next.EffectiveLength, next.Loop, true, this, token))
                return;
            // The entered state's curves overwrite parameters the old state's curves wrote moments
            // ago, so the pose sees the new values.
            ApplyCurves(next, start);
        }
        Pose(layer, dt);
    }

    private bool TryTransition(LayerRuntime layer, AnimatorState state, double previousNormalized, double currentNormalized,
        out AnimatorTransition transition)
    {
        // List order is priority: the first transition that passes each test wins. A negative
        // FromIndex matches any current state, but then a transition back into the current state
        // needs CanTransitionToSelf. The out value is null when the method returns false.
        var transitions = layer.Definition.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.FromIndex >= 0 ? t.FromIndex != layer.State : t.ToIndex == layer.State && !t.CanTransitionToSelf)
                continue;
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, state.Loop, previousNormalized, currentNormalized))
                continue;
            if (!ConditionsHold(t))
                continue;
            transition = t;
            return true;
        }
        transition = null!;
        return false;
    }

    private static bool ExitTimeReached(double exit, bool loop, double previous, double current)
    {
        // Without looping, each step from the exit time on qualifies, so conditions may become
        // true later. With looping, exit 0.75 and a step from 1.7 to 1.8, the floors go from 0 to
        // 1 and it qualifies; the next step to 1.9 stays at 1 and does not, so unmet conditions
        // wait for the next loop. The equality covers a step starting exactly on the exit time,
        // such as after entering at that offset.
        if (current < exit)
            return false;
        if (!loop)
            return true;
        // A looping state offers its exit time once per loop: when the time passed exit + k.
        return System.Math.Floor(previous - exit) < System.Math.Floor(current - exit) || previous == exit;
    }

    /// <summary>
    /// Conditions are joined by AND, so an empty list holds.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        var parameters = _controller!.Parameters;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = c.ParameterIndex;
            // A mode that does not fit the parameter's type never holds. For integers, Equals and
            // NotEqual truncate the threshold while Greater and Less do not: with threshold 2.7,
            // the value 2 satisfies both Equals and Less.
            bool holds = parameters[p].Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => c.Mode switch
                {
                    AnimatorConditionMode.If => _bools[p],
                    AnimatorConditionMode.IfNot => !_bools[p],
                    _ => false,
                },
                AnimatorParameterType.Float => c.Mode switch
                {
                    AnimatorConditionMode.Greater => _floats[p] > c.Threshold,
                    AnimatorConditionMode.Less => _floats[p] < c.Threshold,
                    AnimatorConditionMode.Equals => _floats[p] == c.Threshold,
                    AnimatorConditionMode.NotEqual => _floats[p] != c.Threshold,
                    _ => false,
                },
                _ => c.Mode switch
                {
                    AnimatorConditionMode.Greater => _ints[p] > c.Threshold,
                    AnimatorConditionMode.Less => _ints[p] < c.Threshold,
                    AnimatorConditionMode.Equals => _ints[p] == (int)c.Threshold,
                    AnimatorConditionMode.NotEqual => _ints[p] != (int)c.Threshold,
                    _ => false,
                },
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        var parameters = _controller!.Parameters;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].ParameterIndex;
            // Only triggers the taken transition required to be set are cleared; those named by
            // other transitions stay set for a later step.
            if (parameters[p].Type == AnimatorParameterType.Trigger && conditions[i].Mode == AnimatorConditionMode.If)
                _bools[p] = false;
        }
    }

    private void ApplyCurves(AnimatorState state, double time)
    {
        var curves = state.Curves;
        if (curves.Count == 0)
            return;
        float clipTime = (float)ClipTime(state, time);
        // Replaces whatever SetFloat stored earlier. If several layers drive the same parameter,
        // the layer stepped last wins.
        for (int i = 0; i < curves.Count; i++)
            _floats[curves[i].ParameterIndex] = curves[i].Curve.Evaluate(clipTime);
    }

    private static double ClipTime(AnimatorState state, double time)
    {
        double length = state.EffectiveLength;
        // A state that does not loop holds its last moment once time passes the length.
        if (!state.Loop)
            return System.Math.Min(time, length);
        // With length 2, time 5 gives 5 - 2 * 2 = 1, and time 4 gives 0 rather than 2. The check
        // below keeps a slightly negative rounding result out of the curves.
        double t = time - System.Math.Floor(time / length) * length;
        return t < 0 ? 0 : t;
    }

    private void Pose(LayerRuntime layer, float dt)
    {
        // The animator's own function replaces the controller's; the two are not combined.
        var pose = PoseFunction ?? _controller!.PoseFunction;
        if (pose is null)
            return;
        var states = layer.Definition.States;
        var current = Info(states[layer.State], layer.Time);
        var previous = layer.Previous >= 0 ? Info(states[layer.Previous], layer.PreviousTime) : default;
        // Weight belongs to the current state: 0.1 s into a 0.4 s fade gives 0.25. Without a fade
        // it is 1 and the previous info is a default value.
        float weight = layer.Previous >= 0 && layer.FadeDuration > 0f ? System.Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f) : 1f;
        try
        {
            // An exception from the pose function is reported rather than propagated, unless
            // HookGuard says it must pass, so the other layers still advance.
            pose(this, new AnimatorPose(layer.Definition.Index, current, previous, layer.Previous >= 0 ? weight : 1f, dt));
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(this, nameof(PoseFunction), ex);
        }
    }

    private void Enter(string stateName, int layer, float normalizedTime, float fadeTime)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(stateName);
        if (_controller is null)
        {
            WarnNoController();
            return;
        }
        int layerIndex = -1;
        int stateIndex = -1;
        if (layer >= 0)
        {
            layerIndex = layer;
            stateIndex = Layer(layer).Definition.FindState(stateName);
        }
        else
        {
            // The loop stops as soon as a state is found, which leaves layerIndex on the layer
            // that has it.
            for (int i = 0; i < _layers.Length && stateIndex < 0; i++)
            {
                stateIndex = _layers[i].Definition.FindState(stateName);
                layerIndex = i;
            }
        }
        if (stateIndex < 0)
        {
            if (_controller.FirstWarningForState(stateName))
                EngineLog.Warning($"Animator.Play: the state '{stateName}' does not exist in the animator controller '{_controller.Name}'.");
            return;
        }
        // A NaN or infinite start time falls back to 0, since it would otherwise stay in the
        // layer's clock for good.
        Switch(_layers[layerIndex], stateIndex, float.IsFinite(normalizedTime) ? normalizedTime : 0f, fadeTime);
        // Stops event raising that may be in progress further up the call stack, as when a clip
        // event handler calls Play.
        _token++;
    }

    private void Switch(LayerRuntime layer, int stateIndex, float normalizedOffset, float fadeTime)
    {
        var next = layer.Definition.States[stateIndex];
        if (fadeTime > 0f)
        {
            // One fading state is kept per layer, so starting a fade during another drops the
            // older state and fades from the current one. Previous may equal the new state, with
            // its own clock, when a state restarts itself.
            layer.Previous = layer.State;
            layer.PreviousTime = layer.Time;
            layer.FadeDuration = fadeTime;
            layer.FadeElapsed = 0f;
        }
        else
        {
            layer.Previous = -1;
        }
        layer.State = stateIndex;
        // The offset is a fraction of the clip: 0.5 in a 2-second state starts at 1 second.
        layer.Time = normalizedOffset * next.EffectiveLength;
        layer.EnterPending = true;
    }

    /// <summary>
    /// Back to the controller's start, as a newly set controller: default parameter values and each layer entering its
    /// default state at time 0. Reuses what it holds, so a pooled object can rewind without allocating.
    /// </summary>
    public void Rewind()
    {
        ThrowIfDestroyed();
        var controller = _controller;
        if (controller is null)
            return;
        // Invalidates running events first, as in Reset, but the arrays and layer objects are
        // kept. No pose is written here; that happens in the next step. Speed, UpdateMode and
        // PoseFunction keep their values.
        _token++;
        var parameters = controller.Parameters;
        for (int i = 0; i < parameters.Count && i < _floats.Length; i++)
        {
            var p = parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            // Triggers start unset, whatever default the parameter carries.
            _bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }
        foreach (var layer in _layers)
        {
            layer.State = layer.Definition.DefaultStateIndex;
            layer.Time = 0;
            layer.EnterPending = true;
            layer.Previous = -1;
            layer.PreviousTime = 0;
            layer.FadeDuration = 0f;
            layer.FadeElapsed = 0f;
        }
    }

    /// <summary>
    /// Normalized time is not wrapped, so its whole part counts completed loops. It is divided by
    /// EffectiveLength, while the reported length is the state's Length.
    /// </summary>
    private static AnimatorStateInfo Info(AnimatorState state, double time) =>
        new(state.FullPathHash, state.ShortNameHash, (float)(time / state.EffectiveLength), state.Length, state.Speed, state.Loop);

    private void Reset()
    {
        // Done before the null check, so removing the controller also stops event raising under
        // way.
        _token++;
        var controller = _controller;
        if (controller is null)
        {
            _floats = [];
            _ints = [];
            _bools = [];
            _layers = [];
            return;
        }
        var parameters = controller.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }
        var layers = controller.Layers;
        _layers = new LayerRuntime[layers.Count];
        for (int i = 0; i < layers.Count; i++)
            _layers[i] = new LayerRuntime(layers[i]);
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        var controller = _controller;
        if (controller is null)
        {
            WarnNoController();
            return -1;
        }
        int index = controller.FindParameter(name);
        if (index >= 0 && controller.Parameters[index].Type == type)
            return index;
        // The controller decides whether to warn, which keeps a call repeated each frame from
        // flooding the log.
        if (controller.FirstWarningForParameter(name))
        {
            string problem = index < 0 ? "does not exist" : $"is a {controller.Parameters[index].Type} parameter, not a {type} parameter";
            EngineLog.Warning($"Animator on '{RawSceneObject.RawHierarchyPath()}': parameter '{name}' {problem} in the animator controller '{controller.Name}'.");
        }
        return -1;
    }

    private void WarnNoController()
    {
        // The flag is not reset when a controller is set and later removed, so each animator logs
        // this at most once.
        if (_warnedNoController)
            return;
        _warnedNoController = true;
        EngineLog.Warning($"Animator on '{RawSceneObject.RawHierarchyPath()}' has no animator controller.");
    }

    private LayerRuntime Layer(int layer)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator has {_layers.Length} layer(s).");
        return _layers[layer];
    }

    /// <summary>
    /// Mutable progress of one layer, kept apart from the shared definition. State and Previous
    /// index Definition.States, and Previous is -1 when nothing fades. Times are in seconds.
    /// EnterPending starts true so the first step treats the default state as just entered.
    /// </summary>
    private sealed class LayerRuntime(AnimatorControllerLayer definition)
    {
        public readonly AnimatorControllerLayer Definition = definition;
        public int State = definition.DefaultStateIndex;
        public double Time;
        public bool EnterPending = true;
        public int Previous = -1;
        public double PreviousTime;
        public float FadeDuration;
        public float FadeElapsed;
    }
}
