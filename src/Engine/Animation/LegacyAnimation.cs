/*
 * Keeps a list of named clip states and, on each Advance, moves the enabled ones forward, raises
 * their events and then writes their poses. Play, CrossFade and Stop only change the weights,
 * times and enabled flags of these states; Advance turns them into motion. Poses are not blended:
 * weight decides the order in which they are written. Event handlers and pose functions can call
 * back into this component, so a token is renewed by each playback change, and event raising stops
 * once the token it was given is out of date.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Animation;

/// <summary>
/// Plays named clips by scaled time: one clip per layer at full weight, cross-fades between them, clip events and
/// poses written through each clip's pose function in the animation phase.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IClipEventHost
{
    private readonly List<ClipState> _states = [];
    /// <summary>
    /// Identifies the current playback; Touch and each AdvanceState increase it, and IsStillCurrent
    /// compares against it.
    /// </summary>
    private int _token;

    /// <summary>Wrap mode of clips whose own mode is <see cref="WrapMode.Default"/>; that in turn means Once.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>The clip <see cref="Play()"/> starts and, with <see cref="PlayAutomatically"/>, plays when enabled.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public int ClipCount => _states.Count;

    /// <summary>The state of a clip by name; null when there is none.</summary>
    public ClipState? this[string name]
    {
        get
        {
            ThrowIfDestroyed();
            return Find(name);
        }
    }

    public IReadOnlyList<ClipState> States => _states;

    public bool HasClip(string name) => this[name] is not null;

    /// <summary>Adds a clip under its own name or a given one; a clip of the same name is replaced.</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        for (int i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal))
            {
                // The old state goes with its time, weight and speed. The new one is appended at
                // the end, disabled, so replacing a playing clip stops it without writing a pose.
                _states.RemoveAt(i);
                break;
            }
        }
        var state = new ClipState(this, name, clip);
        _states.Add(state);
        Touch();
        return state;
    }

    public void RemoveClip(string name)
    {
        ThrowIfDestroyed();
        var state = Find(name);
        if (state is not null)
        {
            _states.Remove(state);
            Touch();
        }
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        ThrowIfDestroyed();
        if (Clip is null)
            return false;
        // The lookup is by name, so a clip already registered under this name is the one that
        // plays.
        if (Find(Clip.Name) is null)
            AddClip(Clip);
        return Play(Clip.Name);
    }

    /// <summary>
    /// Plays a clip at full weight and stops the other clips of its layer. A clip already playing is not rewound.
    /// False when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        ThrowIfDestroyed();
        var state = Find(name);
        if (state is null)
        {
            EngineLog.Warning($"The animation state '{name}' could not be played because it does not exist on '{RawSceneObject.RawHierarchyPath()}'.");
            return false;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            // Stopping another clip rewinds it and drops its weight to 0, but writes no pose.
            if (!ReferenceEquals(other, state) && other.Layer == state.Layer)
                StopState(other);
        }
        // Does nothing for a clip already playing. Otherwise it marks the entry as pending, so
        // events lying exactly at the start time are raised too. A clip paused through Enabled
        // resumes at its kept time, a stopped one at 0.
        state.Enabled = true;
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeSpeed = 0f;
        Touch();
        return true;
    }

    /// <summary>Fades a clip in and the other clips of its layer out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        ThrowIfDestroyed();
        // Written as a negation so that NaN, like zero and negative lengths, switches at once.
        if (!(fadeLength > 0f))
        {
            Play(name);
            return;
        }
        var state = Find(name);
        if (state is null)
        {
            EngineLog.Warning($"The animation state '{name}' could not be played because it does not exist on '{RawSceneObject.RawHierarchyPath()}'.");
            return;
        }
        // Weight change per second for a full swing from 0 to 1. A fade of 0.5 s gives 2, so a
        // clip that is already at weight 0.5 arrives after 0.25 s.
        float speed = 1f / fadeLength;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (ReferenceEquals(other, state) || other.Layer != state.Layer || !other.IsEnabled)
                continue;
            other.TargetWeight = 0f;
            other.FadeSpeed = speed;
        }
        // A clip that is already playing, perhaps fading out, keeps its time and weight and only
        // turns towards 1.
        if (!state.IsEnabled)
        {
            state.Time = 0f;
            state.Weight = 0f;
            state.Enabled = true;
        }
        state.TargetWeight = 1f;
        state.FadeSpeed = speed;
        Touch();
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        ThrowIfDestroyed();
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].IsEnabled)
                return true;
        }
        return false;
    }

    public bool IsPlaying(string name)
    {
        ThrowIfDestroyed();
        return Find(name)?.IsEnabled == true;
    }

    /// <summary>Stops every clip, rewinds it and writes its first-frame pose.</summary>
    public void Stop()
    {
        ThrowIfDestroyed();
        for (int i = 0; i < _states.Count; i++)
            StopAndPose(_states[i]);
        Touch();
    }

    /// <summary>
    /// Only a clip that was playing gets its first-frame pose written; an unknown name is ignored.
    /// </summary>
    public void Stop(string name)
    {
        ThrowIfDestroyed();
        var state = Find(name);
        if (state is not null)
        {
            StopAndPose(state);
            Touch();
        }
    }

    /// <summary>Writes the poses of the playing clips at their current times now.</summary>
    public void Sample()
    {
        // Neither moves time nor raises events.
        ThrowIfDestroyed();
        PoseAll();
    }

    protected override void OnEnabled()
    {
        if (PlayAutomatically && Clip is not null)
            Play();
    }

    internal override void OnEngineAttach() => AnimationModule.Require().LegacyAnimations.Add(this);

    /// <summary>
    /// Unlike attaching, detaching tolerates that there is no current module.
    /// </summary>
    internal override void OnEngineDetach() => AnimationModule.Current?.LegacyAnimations.Remove(this);

    /// <summary>
    /// Makes any event raising in progress stop after the current handler returns. Call it after
    /// each change to what plays.
    /// </summary>
    internal void Touch() => _token++;

    bool IClipEventHost.IsStillCurrent(int token) => token == _token && !IsDestroyed;

    internal void Advance(float dt)
    {
        // With a step of zero or NaN nothing moves, and no poses are written either.
        if (!(dt > 0f) || !IsActiveAndEnabled)
            return;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            // An event handler of the previous clip may have destroyed this component.
            if (IsDestroyed)
                return;
            if (i >= _states.Count)
                break;
            var state = _states[i];
            if (!state.IsEnabled)
                continue;
            any = true;
            AdvanceState(state, dt);
        }
        if (any && !IsDestroyed)
            PoseAll();
    }

    /// <summary>
    /// Order matters: the fade comes first so a clip that has faded out stops without raising
    /// events, then time moves, then events are raised, and only then may the clip end.
    /// </summary>
    private void AdvanceState(ClipState state, float dt)
    {
        if (state.FadeSpeed > 0f)
        {
            state.Weight = EngineMath.MoveTowards(state.Weight, state.TargetWeight, state.FadeSpeed * dt);
            // Equality works because MoveTowards ends exactly on the target. With a fade speed of
            // 2 and a step of 0.25 s the weight moves by 0.5, so a full fade takes two updates.
            if (state.Weight == state.TargetWeight)
            {
                state.FadeSpeed = 0f;
                if (state.TargetWeight <= 0f)
                {
                    StopState(state);
                    return;
                }
            }
        }
        double length = state.Length;
        double previous = state.PreciseTime;
        double current = previous + (double)dt * state.Speed;
        // Stored before the events are raised, so handlers see the new time and a time they set is
        // not overwritten.
        state.PreciseTime = current;
        var mode = state.EffectiveWrapMode(WrapMode);
        bool includeStart = state.EnterPending;
        state.EnterPending = false;
        // A fresh token per clip and update, taken right before raising, so any Touch made by a
        // handler shows as a mismatch.
        int token = ++_token;
        // Ping-pong clips raise no events, and a length of 0 would make the loop count divide by
        // zero.
        if (length > 0 && mode != WrapMode.PingPong)
        {
            bool loop = mode == WrapMode.Loop;
            // When a handler has changed the playback, the end check below must not run, as it
            // could stop a clip the handler just restarted.
            if (!ClipEvents.Raise(this, state.Clip.Events, previous, current, length, loop, includeStart, this, token))
                return;
        }
        // Only Once ends by itself. At length 1, going from 0.95 to 1.05, the last frame is posed
        // at 1 here, because PoseAll skips the clip once it is stopped.
        if (mode == WrapMode.Once && current >= length)
        {
            Pose(state, (float)length);
            StopState(state);
        }
    }

    private void PoseAll()
    {
        // Lighter clips first, so the heaviest pose is the one that stays.
        float heaviest = 0f;
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].IsEnabled && _states[i].Weight > heaviest)
                heaviest = _states[i].Weight;
        }
        // Pass 0 poses the clips below the heaviest weight and pass 1 those equal to it. Weights
        // 0.7 and 0.3 are written as 0.3, then 0.7; among equal weights the later one in the list
        // is written last.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _states.Count && !IsDestroyed; i++)
            {
                var state = _states[i];
                if (!state.IsEnabled || (state.Weight >= heaviest) != (pass == 1))
                    continue;
                Pose(state, PoseTime(state));
                if (i >= _states.Count)
                    break;
            }
        }
    }

    /// <summary>
    /// Maps running time into the clip. At length 2 and time 3.5, Loop gives 1.5, PingPong gives
    /// 0.5 and the other modes hold at 2.
    /// </summary>
    private float PoseTime(ClipState state)
    {
        float length = state.Length;
        if (length <= 0f)
            return 0f;
        return state.EffectiveWrapMode(WrapMode) switch
        {
            WrapMode.Loop => EngineMath.Repeat(state.Time, length),
            WrapMode.PingPong => EngineMath.PingPong(state.Time, length),
            _ => System.Math.Clamp(state.Time, 0f, length),
        };
    }

    private void Pose(ClipState state, float time)
    {
        var pose = state.Clip.PoseFunction;
        if (pose is null || IsDestroyed)
            return;
        try
        {
            pose(RawSceneObject.RawTransform, time);
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(this, "PoseFunction", ex);
        }
    }

    private void StopAndPose(ClipState state)
    {
        // Read first, because StopState clears the flag.
        bool wasPlaying = state.IsEnabled;
        StopState(state);
        if (wasPlaying)
            Pose(state, 0f);
    }

    private static void StopState(ClipState state)
    {
        // Sets the field rather than Enabled, so the token stays as it is and callers that must
        // cut off running events call Touch themselves. The target weight returns to 1, so the
        // next start is not taken for a fade-out.
        state.IsEnabled = false;
        state.EnterPending = false;
        state.Time = 0f;
        state.Weight = 0f;
        state.TargetWeight = 1f;
        state.FadeSpeed = 0f;
    }

    private ClipState? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal))
                return _states[i];
        }
        return null;
    }
}
