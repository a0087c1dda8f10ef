/*
 * Holds the count-in, track progress and detection meter values that HW_GameHUD reads in
 * UpdateHUD, added to those of its base class.
 */
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>The values the stealth HUD shows; a write refreshes every registered window (some only on change).</summary>
public class HW_HUDData : MinigameHUDData<HW_HUDData>
{
    /// <summary>
    /// Starts above 4, for which HW_GameHUD.GetStartTextKey gives no text, so the count-in label
    /// stays empty until the count drops.
    /// </summary>
    private int _startGameTimer = 5;
    private bool _isStartTimerObjectVisible;
    private float _trackProgressionRatio;
    private bool _detectometerLightsVisible = true;
    private bool _detectometerNoiseBarVisible = true;

    public int StartGameTimer { get => _startGameTimer; set => SetOnChange(ref _startGameTimer, value); }

    public bool IsStartTimerObjectVisible { get => _isStartTimerObjectVisible; set => SetOnChange(ref _isStartTimerObjectVisible, value); }

    public float TrackProgressionRatio { get => _trackProgressionRatio; set => SetOnChange(ref _trackProgressionRatio, value); }

    /// <summary>
    /// Refreshes even when the value is unchanged; HW_GameHUD compares it with its own copy, so a
    /// repeated write does not restart the tween.
    /// </summary>
    public bool DetectometerLightsVisible { get => _detectometerLightsVisible; set => SetAlways(ref _detectometerLightsVisible, value); }

    public bool DetectometerNoiseBarVisible { get => _detectometerNoiseBarVisible; set => SetAlways(ref _detectometerNoiseBarVisible, value); }
}
