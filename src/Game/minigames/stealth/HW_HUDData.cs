using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The values the stealth HUD shows; a write that changes a value refreshes every registered window.</summary>
public class HW_HUDData : DataHUDManager<HW_HUDData>
{
    private float _gameTimerRatio = 1f;
    private int _startGameTimer = 4;
    private bool _isStartTimerObjectVisible;
    private float _trackProgressionRatio;
    private PowerupType _currentPowerup = PowerupType.None;
    private float _percentPowerupLeft;
    private bool _isPauseEnabled = true;

    public float GameTimerRatio { get => _gameTimerRatio; set => SetOnChange(ref _gameTimerRatio, value); }

    public int StartGameTimer { get => _startGameTimer; set => SetOnChange(ref _startGameTimer, value); }

    public bool IsStartTimerObjectVisible { get => _isStartTimerObjectVisible; set => SetOnChange(ref _isStartTimerObjectVisible, value); }

    public float TrackProgressionRatio { get => _trackProgressionRatio; set => SetOnChange(ref _trackProgressionRatio, value); }

    public PowerupType CurrentPowerup { get => _currentPowerup; set => SetOnChange(ref _currentPowerup, value); }

    public float PercentPowerupLeft { get => _percentPowerupLeft; set => SetOnChange(ref _percentPowerupLeft, value); }

    public bool IsPauseEnabled { get => _isPauseEnabled; set => SetOnChange(ref _isPauseEnabled, value); }

    private void SetOnChange<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        UpdateHUD();
    }
}
