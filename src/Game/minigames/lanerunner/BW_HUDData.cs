/*
 * Holds the lane runner's own HUD values on top of the shared ones from its base. Each setter
 * hands its backing field by reference to SetOnChange, so writes must go through the properties
 * for BW_GameHUD to follow.
 */
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>The values the lane runner's HUD shows; a write that changes a value refreshes every registered window.</summary>
public class BW_HUDData : MinigameHUDData<BW_HUDData>
{
    private int _urchinCount;
    /// <summary>
    /// From 3 upwards BW_GameHUD picks its first start text, so 5 begins with that one.
    /// </summary>
    private int _startGameTimer = 5;
    private bool _isStartTimerObjectVisible;
    private float _trackProgressionRatio = 1f;
    private bool _isUrchinGaugeVisible = true;

    public int UrchinCount { get => _urchinCount; set => SetOnChange(ref _urchinCount, value); }

    public int StartGameTimer { get => _startGameTimer; set => SetOnChange(ref _startGameTimer, value); }

    public bool IsStartTimerObjectVisible { get => _isStartTimerObjectVisible; set => SetOnChange(ref _isStartTimerObjectVisible, value); }

    public float TrackProgressionRatio { get => _trackProgressionRatio; set => SetOnChange(ref _trackProgressionRatio, value); }

    public bool IsUrchinGaugeVisible { get => _isUrchinGaugeVisible; set => SetOnChange(ref _isUrchinGaugeVisible, value); }
}
