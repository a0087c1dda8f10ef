/*
 * Turns the object by blending Euler angles and converting the result to a quaternion at each
 * sample of the base tween.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Tweens the local rotation between two sets of Euler angles (degrees).</summary>
public class UiTweenRotation : UiTween
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public Quaternion Value
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>
    /// Each angle is blended on its own, not along the shortest arc: z from 350 to 10 passes 180
    /// halfway, and 0 to 360 makes a full turn.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) =>
        Value = Quaternion.Euler(Vector3.LerpUnclamped(From, To, value));

    public static UiTweenRotation Begin(SceneObject target, float duration, Vector3 eulerAngles)
    {
        var tween = Begin<UiTweenRotation>(target, duration);
        tween.From = tween.Transform.LocalEulerAngles;
        tween.To = eulerAngles;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
