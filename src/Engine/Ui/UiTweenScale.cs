/*
 * Resizes the object by writing a blend of From and To to its local scale at each sample of the
 * base tween.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the local scale (a widget's size).</summary>
public class UiTweenScale : UiTween
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value
    {
        get => Transform.LocalScale;
        set
        {
            Transform.LocalScale = value;
            // The scale is set on the transform, past the widget's Width and Height setters, so
            // the widget must be told here or its ChangeCount would not rise.
            SceneObject.GetComponent<UiWidget>()?.MarkAsChanged();
        }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = Vector3.LerpUnclamped(From, To, value);

    public static UiTweenScale Begin(SceneObject target, float duration, Vector3 scale)
    {
        var tween = Begin<UiTweenScale>(target, duration);
        tween.From = tween.Value;
        tween.To = scale;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
