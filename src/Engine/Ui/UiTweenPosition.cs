/*
 * Moves the object in its parent's space, writing a blend of From and To at each sample of the
 * base tween.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the local position.</summary>
public class UiTweenPosition : UiTween
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>The animated local position.</summary>
    public Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = Vector3.LerpUnclamped(From, To, value);

    /// <summary>Plays from the current position to the given one.</summary>
    public static UiTweenPosition Begin(SceneObject target, float duration, Vector3 position)
    {
        // The shared Begin reuses a tween of this type if the object has one, so starting a new
        // move redirects the running one from where it stands.
        var tween = Begin<UiTweenPosition>(target, duration);
        tween.From = tween.Value;
        tween.To = position;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
