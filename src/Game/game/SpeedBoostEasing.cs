using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>The speed boost's factor on a runner's speed: eased in over its first part, held, eased out at the end.</summary>
public static class SpeedBoostEasing
{
    /// <summary>The factor for the collector's running powerup; 1 unless a speed boost runs.</summary>
    public static float GetMultiplier(Collector? collector)
    {
        if (collector is null || collector.ActivePowerupType != PowerupType.SpeedBoost)
            return 1f;
        var settings = ChasePudgeMC_Data.Instance;
        var timer = collector.ActivePowerupTimer;
        return GetMultiplier(Powerup.GetFloatParam2(PowerupType.SpeedBoost), timer.GetTimeElapsed(), timer.GetTimeLeft(),
            settings.SpeedBoostInTimePercent, settings.SpeedBoostOutTimePercent);
    }

    /// <summary>The factor for a boost with the seconds elapsed and left; the in and out limits are seconds of its timer.</summary>
    public static float GetMultiplier(float af_Boost, float af_Elapsed, float af_Left, float af_In, float af_Out)
    {
        if (af_Elapsed <= af_In)
            return EaseOut(af_Elapsed, 1f, af_Boost, 1f - af_In);
        if (af_Left < af_Out)
            return EaseOut(af_Left, 1f, af_Boost, af_Out);
        return 1f + af_Boost;
    }

    /// <summary>The quadratic ease-out from start by change over the duration; the end value for a zero duration.</summary>
    public static float EaseOut(float t, float start, float change, float duration)
    {
        if (duration == 0f)
            return start + change;
        float x = t / duration;
        return start + change * x * (2f - x);
    }
}
