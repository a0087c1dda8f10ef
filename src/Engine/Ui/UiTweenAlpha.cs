/*
 * Fades a widget or panel: the base tween steps the factor and calls OnUpdate, which blends From
 * and To and writes the result through Value.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the alpha of the object's widget, or of its panel when it has no widget.</summary>
public class UiTweenAlpha : UiTween
{
    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    /// <summary>
    /// The widget wins when both exist. With neither, reading gives 1 and writing does nothing.
    /// </summary>
    public float Value
    {
        get
        {
            if (SceneObject.GetComponent<UiWidget>() is { } widget)
                return widget.Alpha;
            return SceneObject.GetComponent<UiPanel>()?.Alpha ?? 1f;
        }
        set
        {
            if (SceneObject.GetComponent<UiWidget>() is { } widget)
                widget.Alpha = value;
            else if (SceneObject.GetComponent<UiPanel>() is { } panel)
                panel.Alpha = value;
        }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = EngineMath.LerpUnclamped(From, To, value);

    public static UiTweenAlpha Begin(SceneObject target, float duration, float alpha)
    {
        var tween = Begin<UiTweenAlpha>(target, duration);
        tween.From = tween.Value;
        tween.To = alpha;
        // Applies the end at once instead of waiting for a frame step; OnFinished callbacks do not
        // run on this path.
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
