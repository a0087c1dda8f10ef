using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Steps a value or a colour toward a target, with or without acceleration.</summary>
public static class MathTools
{
    /// <summary>A constant step of |speed| toward the target; true on arrival.</summary>
    public static bool GoToValue(ref float currentValue, float targetValue, float speed)
    {
        float difference = targetValue - currentValue;
        float step = MathF.Abs(speed) * SignOf(difference);
        if (MathF.Abs(step) >= MathF.Abs(difference))
        {
            currentValue = targetValue;
            return true;
        }
        currentValue += step;
        return false;
    }

    /// <summary>Covers the fraction |speed| of the remaining difference of the four channels; true on arrival.</summary>
    public static bool GoToValue(ref Color currentValue, Color targetValue, float speed)
    {
        var difference = new Vector4(targetValue.R - currentValue.R, targetValue.G - currentValue.G,
            targetValue.B - currentValue.B, targetValue.A - currentValue.A);
        Vector4 delta = difference * MathF.Abs(speed);
        if (delta.SqrMagnitude >= difference.SqrMagnitude)
        {
            currentValue = targetValue;
            return true;
        }
        currentValue = new Color(currentValue.R + delta.X, currentValue.G + delta.Y, currentValue.B + delta.Z, currentValue.A + delta.W);
        return false;
    }

    /// <summary>
    /// Updates a speed that accelerates toward the target and brakes before it; the value itself is not moved.
    /// True on arrival (the speed is then 0).
    /// </summary>
    public static bool GoToValue(float currentValue, float targetValue, ref float currentSpeed, float acceleration, float maxSpeed, float deltaTime)
    {
        float distance = MathF.Abs(targetValue - currentValue);
        float towardSign = SignOf(targetValue - currentValue);
        float speedSign = SignOf(currentSpeed);
        float step = acceleration * deltaTime * towardSign;

        if (MathF.Abs(currentSpeed * currentSpeed / acceleration) > distance && speedSign * towardSign > 0f)
            step = -step;
        else if (MathF.Abs(currentSpeed) > maxSpeed)
            currentSpeed = speedSign * maxSpeed;

        bool arrived = step * deltaTime > distance
            || (distance < maxSpeed * deltaTime * 0.1f && step + currentSpeed < acceleration * deltaTime * 0.1f);
        if (arrived)
        {
            currentSpeed = 0f;
            return true;
        }
        currentSpeed += step;
        return false;
    }

    private static float SignOf(float value) => value >= 0f ? 1f : -1f;
}
