using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The values the stealth HUD shows; a write refreshes every registered window (some only on change).</summary>
public class HW_HUDData : DataHUDManager<HW_HUDData>
{
    private float _gameTimerRatio = 1f;
    private int _startGameTimer = 5;
    private bool _isStartTimerObjectVisible;
    private float _trackProgressionRatio;
    private bool _isGameTimerVisible = true;
    private bool _isPowerupPaused;
    private PowerupType _currentPowerup = PowerupType.None;
    private float _percentPowerupLeft;
    private bool _clockStarted;
    private bool _detectometerLightsVisible = true;
    private bool _detectometerNoiseBarVisible = true;
    private bool _isPauseEnabled = true;

    public float GameTimerRatio { get => _gameTimerRatio; set => SetOnChange(ref _gameTimerRatio, value); }

    public int StartGameTimer { get => _startGameTimer; set => SetOnChange(ref _startGameTimer, value); }

    public bool IsStartTimerObjectVisible { get => _isStartTimerObjectVisible; set => SetOnChange(ref _isStartTimerObjectVisible, value); }

    public float TrackProgressionRatio { get => _trackProgressionRatio; set => SetOnChange(ref _trackProgressionRatio, value); }

    public bool IsGameTimerVisible { get => _isGameTimerVisible; set => SetOnChange(ref _isGameTimerVisible, value); }

    public bool IsPowerupPaused { get => _isPowerupPaused; set => SetOnChange(ref _isPowerupPaused, value); }

    public PowerupType CurrentPowerup { get => _currentPowerup; set => SetAlways(ref _currentPowerup, value); }

    public float PercentPowerupLeft { get => _percentPowerupLeft; set => SetAlways(ref _percentPowerupLeft, value); }

    public bool ClockStarted { get => _clockStarted; set => SetAlways(ref _clockStarted, value); }

    public bool DetectometerLightsVisible { get => _detectometerLightsVisible; set => SetAlways(ref _detectometerLightsVisible, value); }

    public bool DetectometerNoiseBarVisible { get => _detectometerNoiseBarVisible; set => SetAlways(ref _detectometerNoiseBarVisible, value); }

    public bool IsPauseEnabled { get => _isPauseEnabled; set => SetAlways(ref _isPauseEnabled, value); }

    private void SetOnChange<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        UpdateHUD();
    }

    private void SetAlways<T>(ref T field, T value)
    {
        field = value;
        UpdateHUD();
    }
}
