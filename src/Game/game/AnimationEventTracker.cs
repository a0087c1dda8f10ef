/*
 * Polls an animator each frame and raises EventTriggered for the configured moments that playback
 * has just passed. SetUp hashes the state names, and FrameStep compares those hashes with the
 * state playing on each list's layer. For a match, AnimationCrossing tests every event against the
 * span between the remembered position and the current one. The Animator property must be
 * assigned, since nothing here looks one up.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Raises named events when the playback of given animation states crosses given moments of their loop.</summary>
public class AnimationEventTracker : Behaviour
{
    public delegate void AnimationEventHandler(EventDefinition eventDefinition);

    [Serializable]
    public class EventDefinition
    {
        /// <summary>Moment within one loop, 0 to 1.</summary>
        public float NormalizedTime;
        public string Name = "";
    }

    [Serializable]
    public class LayerEventList
    {
        public string AnimationStateFullName = "";
        public int AnimationLayer;
        public List<EventDefinition> Events = [];
        private int _animationStateFullNameHash;

        public int AnimationStateFullNameHash => _animationStateFullNameHash;

        /// <summary>
        /// The hash is compared with FullPathHash, so the name has to be the state's full path.
        /// Call this again after changing the name at run time.
        /// </summary>
        public void UpdateAnimationStateFullNameHash() =>
            _animationStateFullNameHash = Animator.StringToHash(AnimationStateFullName ?? "");
    }

    public List<LayerEventList> LayerEvents = [];

    private Animator? _animator;
    private float _previousNormalizedAnimationTime;

    public event AnimationEventHandler EventTriggered = delegate { };

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void SetUp()
    {
        foreach (var list in LayerEvents)
            list.UpdateAnimationStateFullNameHash();
    }

    protected override void FrameStep()
    {
        if (!_animator.IsAlive() || _animator.Controller is null)
            return;
        foreach (var list in LayerEvents)
        {
            if (list.AnimationLayer < 0 || list.AnimationLayer >= _animator.LayerCount)
                continue;
            var state = _animator.GetCurrentStateInfo(list.AnimationLayer);
            if (state.FullPathHash != list.AnimationStateFullNameHash)
                continue;
            float current = AnimationCrossing.PositionInLoop(state.NormalizedTime);
            foreach (var definition in list.Events)
            {
                // The position is passed by reference because a wrap lowers it once for the whole
                // list: from 0.9 to 0.1 it becomes -0.1, so a moment at 0.05 fires.
                if (AnimationCrossing.Crossed(ref _previousNormalizedAnimationTime, current, definition.NormalizedTime))
                    EventTriggered(definition);
            }
            _previousNormalizedAnimationTime = current;
        }
    }
}
