/*
 * Animates a height by blending From and To for each factor the base tween samples, and writing it
 * through Value.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the height of the object's widget (its local scale y).</summary>
public class UiTweenHeight : UiTween
{
    public float From { get; set; } = 100f;

    public float To { get; set; } = 100f;

    /// <summary>
    /// Without a widget, the local scale's y is read and written directly, x and z kept. The
    /// widget's own setter also raises its ChangeCount.
    /// </summary>
    public float Value
    {
        get => SceneObject.GetComponent<UiWidget>()?.Height ?? Transform.LocalScale.Y;
        set
        {
            if (SceneObject.GetComponent<UiWidget>() is { } widget)
                widget.Height = value;
            else
                Transform.LocalScale = new Vector3(Transform.LocalScale.X, value, Transform.LocalScale.Z);
        }
    }

    /// <summary>
    /// Unclamped, so a curve may overshoot: from 100 to 200, a blend of 1.2 gives 220.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) => Value = EngineMath.LerpUnclamped(From, To, value);

    public static UiTweenHeight Begin(SceneObject target, float duration, float height)
    {
        var tween = Begin<UiTweenHeight>(target, duration);
        tween.From = tween.Value;
        tween.To = height;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
