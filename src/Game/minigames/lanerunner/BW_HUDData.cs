using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>The values the lane runner's HUD shows; a write that changes a value refreshes every registered window.</summary>
public class BW_HUDData : DataHUDManager<BW_HUDData>
{
    private float _gameTimerRatio = 1f;
    private int _urchinCount;
    private int _startGameTimer = 5;
    private bool _isStartTimerObjectVisible;
    private float _trackProgressionRatio = 1f;
    private bool _isGameTimerVisible = true;
    private bool _isUrchinGaugeVisible = true;
    private bool _isPowerupPaused;
    private PowerupType _currentPowerup = PowerupType.None;
    private float _percentPowerupLeft;
    private bool _clockStarted;
    private bool _isPauseEnabled = true;

    public float GameTimerRatio { get => _gameTimerRatio; set => SetOnChange(ref _gameTimerRatio, value); }

    public int UrchinCount { get => _urchinCount; set => SetOnChange(ref _urchinCount, value); }

    public int StartGameTimer { get => _startGameTimer; set => SetOnChange(ref _startGameTimer, value); }

    public bool IsStartTimerObjectVisible { get => _isStartTimerObjectVisible; set => SetOnChange(ref _isStartTimerObjectVisible, value); }

    public float TrackProgressionRatio { get => _trackProgressionRatio; set => SetOnChange(ref _trackProgressionRatio, value); }

    public bool IsGameTimerVisible { get => _isGameTimerVisible; set => SetOnChange(ref _isGameTimerVisible, value); }

    public bool IsUrchinGaugeVisible { get => _isUrchinGaugeVisible; set => SetOnChange(ref _isUrchinGaugeVisible, value); }

    public bool IsPowerupPaused { get => _isPowerupPaused; set => SetOnChange(ref _isPowerupPaused, value); }

    public PowerupType CurrentPowerup { get => _currentPowerup; set => SetAlways(ref _currentPowerup, value); }

    public float PercentPowerupLeft { get => _percentPowerupLeft; set => SetAlways(ref _percentPowerupLeft, value); }

    public bool ClockStarted { get => _clockStarted; set => SetAlways(ref _clockStarted, value); }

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
