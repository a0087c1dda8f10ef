/*
 * Holds the chase-specific values that gameplay and tutorial commands write and
 * CP_GameHUD.UpdateHUD reads. Each property hands its backing field by reference to a setter
 * helper of the base class, so values should be changed through the properties; writing a field
 * directly would bypass that helper.
 */
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>The values the chase's HUD shows, written by gameplay code; a write pushes them to every registered window.</summary>
public class CP_HUDData : MinigameHUDData<CP_HUDData>
{
    private float _rideTimerRatio;
    private bool _isRidingTime;
    private bool _isRideTimerActive;
    private bool _isTapActivated;
    private bool _isLeanLeftActivated;
    private bool _isLeanRightActivated;
    private bool _isPounceActivated;
    private float _rideIndicatorFactor;
    private bool _isGoodJobActivated;

    public float RideTimerRatio { get => _rideTimerRatio; set => SetOnChange(ref _rideTimerRatio, value); }

    public bool IsRidingTime { get => _isRidingTime; set => SetOnChange(ref _isRidingTime, value); }

    /// <summary>
    /// Shows the ride timer only together with IsRidingTime.
    /// </summary>
    public bool IsRideTimerActive { get => _isRideTimerActive; set => SetOnChange(ref _isRideTimerActive, value); }

    public bool IsTapActivated { get => _isTapActivated; set => SetOnChange(ref _isTapActivated, value); }

    public bool IsLeanLeftActivated { get => _isLeanLeftActivated; set => SetOnChange(ref _isLeanLeftActivated, value); }

    public bool IsLeanRightActivated { get => _isLeanRightActivated; set => SetOnChange(ref _isLeanRightActivated, value); }

    /// <summary>
    /// Switches the mascot's grab button and highlight when the HUD refreshes.
    /// </summary>
    public bool IsPounceActivated { get => _isPounceActivated; set => SetOnChange(ref _isPounceActivated, value); }

    public bool IsGoodJobActivated { get => _isGoodJobActivated; set => SetOnChange(ref _isGoodJobActivated, value); }

    /// <summary>
    /// Uses SetAlways where the other properties use SetOnChange, so writing the same factor again
    /// is not filtered out as unchanged.
    /// </summary>
    public float RideIndicatorFactor { get => _rideIndicatorFactor; set => SetAlways(ref _rideIndicatorFactor, value); }
}
