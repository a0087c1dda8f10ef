/*
 * Animates a width by blending From and To for each factor the base tween samples, and writing it
 * through Value.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the width of the object's widget (its local scale x).</summary>
public class UiTweenWidth : UiTween
{
    public float From { get; set; } = 100f;

    public float To { get; set; } = 100f;

    /// <summary>
    /// Without a widget, the local scale's x stands in and y and z are kept, so the tween also
    /// works on plain objects.
    /// </summary>
    public float Value
    {
        get => SceneObject.GetComponent<UiWidget>()?.Width ?? Transform.LocalScale.X;
        set
        {
            if (SceneObject.GetComponent<UiWidget>() is { } widget)
                widget.Width = value;
            else
                Transform.LocalScale = new Vector3(value, Transform.LocalScale.Y, Transform.LocalScale.Z);
        }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = EngineMath.LerpUnclamped(From, To, value);

    public static UiTweenWidth Begin(SceneObject target, float duration, float width)
    {
        var tween = Begin<UiTweenWidth>(target, duration);
        tween.From = tween.Value;
        tween.To = width;
        // The finished sample lands on To if the curve gives 1 at its end; disabling then stops
        // further frame steps from playing it.
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
