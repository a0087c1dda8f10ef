using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Animation;

/// <summary>
/// Poses the bones under its object (child transforms found by path) from <see cref="RigClip"/>s bound to animator
/// states: it becomes the pose function of the animator on its object, samples the current state's clip (and during a
/// fade the previous state's, blended by the animator's weight) and writes local rotations and positions as offsets
/// from each bone's rest pose (taken when the rig first finds the bone). Bones no bound clip names are never written.
/// </summary>
public sealed class Rig : Behaviour
{
    private const int Channels = 6;

    private readonly Dictionary<long, RigBinding> _bindings = [];
    private readonly List<RigBinding> _all = [];
    private readonly Dictionary<RigClip, RigBinding> _plain = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _paths = [];
    private readonly AnimatorPoseFunction _pose;
    private RigBinding? _fallback;
    private Transform?[] _bones = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private float[] _current = [];
    private float[] _previous = [];
    private float[] _blend = [];
    private bool _resolved;
    private AnimatorControllerAsset? _controller;
    private int _controllerHash;

    public Rig()
    {
        _pose = Pose;
    }

    /// <summary>Plays <paramref name="clip"/> for a state of any controller (or only of the controller named).</summary>
    public RigBinding Bind(string state, RigClip clip, string? controller = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        ArgumentNullException.ThrowIfNull(clip);
        var binding = Add(clip);
        _bindings[Key(controller is null ? 0 : Animator.StringToHash(controller), Animator.StringToHash(state))] = binding;
        return binding;
    }

    /// <summary>The clip for states no binding names; without one such states leave the bones at rest.</summary>
    public RigBinding BindFallback(RigClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _fallback = Add(clip);
        return _fallback;
    }

    /// <summary>A legacy clip's pose function playing <paramref name="clip"/> on this rig.</summary>
    public AnimationPoseFunction LegacyPose(RigClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var binding = Plain(clip);
        return (_, time) =>
        {
            Resolve();
            Sample(binding, time, null, _current);
            Write(_current);
        };
    }

    /// <summary>Writes a clip's pose at a clip time at once (rest pose for bones it leaves alone).</summary>
    public void Sample(RigClip clip, float time)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var binding = Plain(clip);
        Resolve();
        Sample(binding, time, null, _current);
        Write(_current);
    }

    protected override void SetUp() => Attach();

    // An animator added after the rig is taken up before the first frame.
    protected override void BeforeFirstFrame() => Attach();

    private void Attach()
    {
        var animator = GetComponent<Animator>();
        if (animator.IsAlive() && animator.PoseFunction is null)
            animator.PoseFunction = _pose;
    }

    private RigBinding Add(RigClip clip)
    {
        var binding = new RigBinding(clip);
        _all.Add(binding);
        _resolved = false;
        return binding;
    }

    // The plain binding of a clip sampled directly (legacy clips, Sample).
    private RigBinding Plain(RigClip clip)
    {
        if (!_plain.TryGetValue(clip, out var binding))
        {
            binding = Add(clip);
            _plain.Add(clip, binding);
        }
        return binding;
    }

    private static long Key(int controllerHash, int stateHash) => (long)controllerHash << 32 | (uint)stateHash;

    /// <summary>The binding an animator state gets: the controller's own, else any controller's, else the fallback.</summary>
    private RigBinding? Find(int controllerHash, int stateHash)
    {
        if (controllerHash != 0 && _bindings.TryGetValue(Key(controllerHash, stateHash), out var own))
            return own;
        return _bindings.TryGetValue(Key(0, stateHash), out var any) ? any : _fallback;
    }

    private void Pose(Animator animator, in AnimatorPose pose)
    {
        if (pose.Layer != 0)
            return;
        Resolve();
        var controller = animator.Controller;
        if (!ReferenceEquals(controller, _controller))
        {
            _controller = controller;
            _controllerHash = controller is null ? 0 : Animator.StringToHash(controller.Name);
        }
        var current = Find(_controllerHash, pose.State.ShortNameHash);
        Sample(current, pose.State, pose.DeltaTime, animator, _current);
        if (pose.IsFading)
        {
            var previous = Find(_controllerHash, pose.PreviousState.ShortNameHash);
            if (!ReferenceEquals(previous, current))
                Sample(previous, pose.PreviousState, pose.DeltaTime, animator, _previous);
            else
                Array.Copy(_current, _previous, _current.Length);
            float w = pose.Weight;
            for (int i = 0; i < _current.Length; i++)
                _current[i] = _previous[i] + (_current[i] - _previous[i]) * w;
        }
        Write(_current);
    }

    private void Sample(RigBinding? binding, in AnimatorStateInfo state, float deltaTime, Animator animator, float[] into)
    {
        if (binding is null)
        {
            Array.Clear(into);
            return;
        }
        double time;
        if (binding.PaceParameter is { } pace)
        {
            float value = animator.HasParameter(pace) ? animator.GetFloat(pace) : 0f;
            float rate = EngineMath.Clamp(value / binding.PaceReference, 0f, binding.MaxPace);
            binding.Phase = (binding.Phase + (double)deltaTime * rate * state.Speed) % binding.Clip.Length;
            time = binding.Phase;
        }
        else
        {
            // A state's length and its clip's may differ: the clip spans the state.
            time = (double)state.NormalizedTime * binding.Clip.Length;
        }
        Sample(binding, (float)time, animator, into);
    }

    private void Sample(RigBinding binding, float time, Animator? animator, float[] into)
    {
        Array.Clear(into);
        Accumulate(binding.Clip, binding.Bones, time, into);
        if (binding.BlendClip is { } blend && animator is not null && animator.HasParameter(binding.BlendParameter!))
        {
            float w = EngineMath.Clamp01(animator.GetFloat(binding.BlendParameter!));
            if (w > 0f)
            {
                Array.Clear(_blend);
                Accumulate(blend, binding.BlendBones, time / binding.Clip.Length * blend.Length, _blend);
                for (int i = 0; i < into.Length; i++)
                    into[i] += (_blend[i] - into[i]) * w;
            }
        }
    }

    private static void Accumulate(RigClip clip, int[] bones, float time, float[] into)
    {
        float t = clip.ClipTime(time);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            int bone = bones[i];
            if (bone >= 0)
                into[bone * Channels + (int)curves[i].Channel] += curves[i].Curve.Evaluate(t);
        }
    }

    private void Write(float[] values)
    {
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            if (bone is null || bone.IsDestroyed)
                continue;
            int o = b * Channels;
            bone.LocalRotation = _restRotations[b] * Quaternion.Euler(values[o], values[o + 1], values[o + 2]);
            bone.LocalPosition = _restPositions[b] + new Vector3(values[o + 3], values[o + 4], values[o + 5]);
        }
    }

    /// <summary>Finds the bones of every bound clip under the rig's object, once per change of the bindings.</summary>
    private void Resolve()
    {
        if (_resolved)
            return;
        _resolved = true;
        // Bones keep the index they were found at, so their rest pose stays the one taken first.
        foreach (var binding in _all)
        {
            binding.Bones = Indexes(binding.Clip);
            binding.BlendBones = binding.BlendClip is { } blend ? Indexes(blend) : [];
        }
        int known = _bones.Length;
        if (known == _paths.Count)
            return;
        Array.Resize(ref _bones, _paths.Count);
        Array.Resize(ref _restPositions, _paths.Count);
        Array.Resize(ref _restRotations, _paths.Count);
        for (int i = known; i < _paths.Count; i++)
        {
            var bone = Transform.Find(_paths[i]);
            if (bone is null)
                EngineLog.Warning($"Rig on '{RawSceneObject.RawHierarchyPath()}': no bone '{_paths[i]}'.");
            _bones[i] = bone;
            _restPositions[i] = bone?.LocalPosition ?? Vector3.Zero;
            _restRotations[i] = bone?.LocalRotation ?? Quaternion.Identity;
        }
        _current = new float[_paths.Count * Channels];
        _previous = new float[_paths.Count * Channels];
        _blend = new float[_paths.Count * Channels];
    }

    private int[] Indexes(RigClip clip)
    {
        var curves = clip.Curves;
        var indexes = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            int index = _paths.IndexOf(curves[i].Bone);
            if (index < 0)
            {
                index = _paths.Count;
                _paths.Add(curves[i].Bone);
            }
            indexes[i] = index;
        }
        return indexes;
    }
}
