namespace Zeph.Game.Runner;

/// <summary>The loop-crossing test shared by the animation trackers.</summary>
public static class AnimationCrossing
{
    /// <summary>The position within the current loop: the normalized time modulo 1.</summary>
    public static float PositionInLoop(float normalizedTime)
    {
        float position = normalizedTime % 1f;
        return position < 0f ? position + 1f : position;
    }

    /// <summary>
    /// Whether moment t lies in [previous, current). When the loop wrapped (current below previous) the previous
    /// position is first lowered by 1, so the moments from the loop's start up to current fire in the wrapping frame.
    /// </summary>
    public static bool Crossed(ref float previous, float current, float moment)
    {
        if (current < previous)
            previous -= 1f;
        return previous <= moment && moment < current;
    }
}
