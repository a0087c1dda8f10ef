namespace Zeph.Engine.Animation;

/// <summary>Writes the pose of a primitive model for one layer of an animator, after that layer advanced.</summary>
public delegate void AnimatorPoseFunction(Animator animator, in AnimatorPose pose);

/// <summary>What a pose function needs: the layer, its current state and, during a fade, the state it fades from.</summary>
public readonly struct AnimatorPose
{
    internal AnimatorPose(int layer, AnimatorStateInfo state, AnimatorStateInfo previousState, float weight, float deltaTime = 0f)
    {
        DeltaTime = deltaTime;
        Layer = layer;
        State = state;
        PreviousState = previousState;
        Weight = weight;
    }

    public int Layer { get; }

    public AnimatorStateInfo State { get; }

    /// <summary>The state being faded out; meaningful only while <see cref="IsFading"/>.</summary>
    public AnimatorStateInfo PreviousState { get; }

    /// <summary>Weight of <see cref="State"/> against <see cref="PreviousState"/>, 1 when no fade runs.</summary>
    public float Weight { get; }

    public bool IsFading => Weight < 1f;

    /// <summary>Seconds the layer advanced in this update (scaled by the animator's speed).</summary>
    public float DeltaTime { get; }
}
