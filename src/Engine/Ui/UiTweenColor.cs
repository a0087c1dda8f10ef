/*
 * Blends a widget's colour, alpha included, between From and To whenever the base tween samples a
 * factor.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the colour of the object's widget.</summary>
public class UiTweenColor : UiTween
{
    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    /// <summary>
    /// Without a widget, reading gives white and writing does nothing.
    /// </summary>
    public Color Value
    {
        get => SceneObject.GetComponent<UiWidget>()?.Color ?? Color.White;
        set
        {
            if (SceneObject.GetComponent<UiWidget>() is { } widget)
                widget.Color = value;
        }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = Color.LerpUnclamped(From, To, value);

    public static UiTweenColor Begin(SceneObject target, float duration, Color color)
    {
        var tween = Begin<UiTweenColor>(target, duration);
        // From must be read before any sample, since sampling overwrites the widget's colour. A
        // reused tween keeps its Method and Curve.
        tween.From = tween.Value;
        tween.To = color;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
