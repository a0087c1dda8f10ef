using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>The values the chase's HUD shows, written by gameplay code; a write pushes them to every registered window.</summary>
public class CP_HUDData : DataHUDManager<CP_HUDData>
{
    private float _rideTimerRatio;
    private float _gameTimerRatio = 1f;
    private bool _isGameTimerVisible = true;
    private bool _isRidingTime;
    private bool _isRideTimerActive;
    private bool _isTapActivated;
    private bool _isLeanLeftActivated;
    private bool _isLeanRightActivated;
    private bool _isPounceActivated;
    private bool _isPowerupPaused;
    private float _rideIndicatorFactor;
    private PowerupType _currentPowerup = PowerupType.None;
    private float _percentPowerupLeft;
    private bool _clockStarted;
    private bool _isGoodJobActivated;
    private bool _isPauseEnabled = true;

    public float RideTimerRatio { get => _rideTimerRatio; set => SetOnChange(ref _rideTimerRatio, value); }

    public float GameTimerRatio { get => _gameTimerRatio; set => SetOnChange(ref _gameTimerRatio, value); }

    public bool IsGameTimerVisible { get => _isGameTimerVisible; set => SetOnChange(ref _isGameTimerVisible, value); }

    public bool IsRidingTime { get => _isRidingTime; set => SetOnChange(ref _isRidingTime, value); }

    public bool IsRideTimerActive { get => _isRideTimerActive; set => SetOnChange(ref _isRideTimerActive, value); }

    public bool IsTapActivated { get => _isTapActivated; set => SetOnChange(ref _isTapActivated, value); }

    public bool IsLeanLeftActivated { get => _isLeanLeftActivated; set => SetOnChange(ref _isLeanLeftActivated, value); }

    public bool IsLeanRightActivated { get => _isLeanRightActivated; set => SetOnChange(ref _isLeanRightActivated, value); }

    public bool IsPounceActivated { get => _isPounceActivated; set => SetOnChange(ref _isPounceActivated, value); }

    public bool IsPowerupPaused { get => _isPowerupPaused; set => SetOnChange(ref _isPowerupPaused, value); }

    public bool IsGoodJobActivated { get => _isGoodJobActivated; set => SetOnChange(ref _isGoodJobActivated, value); }

    public float RideIndicatorFactor { get => _rideIndicatorFactor; set => SetAlways(ref _rideIndicatorFactor, value); }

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
