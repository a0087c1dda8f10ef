using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// The HUD values every mini-game shows: the clock, the running powerup and the pause button. A write refreshes
/// every registered window, some only when the value changes.
/// </summary>
public abstract class MinigameHUDData<T> : DataHUDManager<T> where T : MinigameHUDData<T>
{
    private float _gameTimerRatio = 1f;
    private bool _isGameTimerVisible = true;
    private bool _isPowerupPaused;
    private PowerupType _currentPowerup = PowerupType.None;
    private float _percentPowerupLeft;
    private bool _clockStarted;
    private bool _isPauseEnabled = true;

    public float GameTimerRatio { get => _gameTimerRatio; set => SetOnChange(ref _gameTimerRatio, value); }

    public bool IsGameTimerVisible { get => _isGameTimerVisible; set => SetOnChange(ref _isGameTimerVisible, value); }

    public bool IsPowerupPaused { get => _isPowerupPaused; set => SetOnChange(ref _isPowerupPaused, value); }

    public PowerupType CurrentPowerup { get => _currentPowerup; set => SetAlways(ref _currentPowerup, value); }

    public float PercentPowerupLeft { get => _percentPowerupLeft; set => SetAlways(ref _percentPowerupLeft, value); }

    public bool ClockStarted { get => _clockStarted; set => SetAlways(ref _clockStarted, value); }

    public bool IsPauseEnabled { get => _isPauseEnabled; set => SetAlways(ref _isPauseEnabled, value); }

    /// <summary>Stores the value and refreshes the windows only when it differs from the stored one.</summary>
    protected void SetOnChange<TValue>(ref TValue field, TValue value)
    {
        if (EqualityComparer<TValue>.Default.Equals(field, value))
            return;
        field = value;
        UpdateHUD();
    }

    /// <summary>Stores the value and refreshes the windows on every write.</summary>
    protected void SetAlways<TValue>(ref TValue field, TValue value)
    {
        field = value;
        UpdateHUD();
    }
}
