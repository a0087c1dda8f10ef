using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth game's in-game window "HUD": coins, scores, second chances, the clock bar that blinks red near the
/// end, the count-in with the stage number, the track progression, the running powerup's flashing indicator, the
/// detection meter's visibility and the pause button. It pauses the run on the Back key and on the device events.
/// </summary>
public class HW_GameHUD : UIWindow
{
    public const float kTimeRatioBeforeBlinking = 0.25f;
    public const float kGameTimerBlinkingInterval = 1.0f;
    public const float kGameTimerBlinkingPercentLength = 0.5f;
    public const float kTimerSlidePercentForZero = 0.15f;
    public const float kTimePercentLeftForPowerupFlash = 0.75f;
    public const float kPowerupFlashOnTimePerPeriodPercent = 0.5f;
    public const float kStartBlinkPeriod = 1.5f;
    public const float kEndBlinkPeriod = 0.4f;

    public const string kStartTextFirstKey = "BW_StartTextFirst";
    public const string kStartTextSecondKey = "BW_StartTextSecond";
    public const string kStageKey = "CP_Message_Stage";
    public const string kLowBatteryHandlerName = "LowBatteryHandler";
    public const string kShutdownHandlerName = "ShutdownHandler";

    private const int kPowerupIndicatorCount = (int)PowerupType.SpeedBoost + 1;

    public UiLabel? _coinsLabel;
    public UiLabel? _highScoreLabel;
    public UiLabel? _highScoreTitleLabel;
    public UiLabel? _scoreLabel;
    public UiLabel? _saveLabel;
    public UiLabel? StartTimerLabel;
    public UiLabel? StageLabel;
    public SceneObject?[] _PowerUpIndicators = new SceneObject?[kPowerupIndicatorCount];
    public SceneObject? _pauseButton;
    public UiSlider? _trackProgressionSlider;
    public UiSlider? _greenSlider;
    public UiSlider? _redSlider;
    public UiTween? _scoreTween;
    public UiTween? _coinTween;
    public UiTween? _clockTween;
    public UiTween? _detectometerLightsTween;
    public UiTween? _detectometerNoiseBarTween;
    public UiTween? StartTimerTweener;
    public SceneObject? StartTimerObject;

    public PowerupType CurrentPowerup = PowerupType.None;

    private bool _powerUpVisible;
    private readonly Timer _powerupBlinkTimer = new();
    private readonly Timer _gameTimerBlinkTimer = new();
    private bool _gameTimerBlinkingOn = true;
    private bool _clockVisible;
    private bool _detectometerLightsVisible = true;
    private bool _detectometerNoiseBarVisible = true;
    private string _lastKey = "";
    private float _coinsValue = -1f;
    private float _scoreValue = -1f;
    private float _secondChanceCount = -1f;
    private float _highScoreValue = -1f;

    private AudioRouteChange? _audioRouteChange;
    private LowBatteryHandler? _lowBatteryHandler;
    private ShutdownMenuHandler? _shutdownMenuHandler;

    /// <summary>Whether the running powerup's indicator is shown now (false between flashes).</summary>
    public bool IsPowerupIndicatorVisible => _powerUpVisible;

    /// <summary>Whether the clock shows green now (red while blinking near the end).</summary>
    public bool GameTimerBlinkingOn => _gameTimerBlinkingOn;

    protected override void SetUp()
    {
        base.SetUp();
        if (_scoreTween.IsAlive())
            _scoreTween!.Enabled = false;
        HW_HUDData.Instance!.Register(this);
        DebugTools.Assert(_coinsLabel is not null, "HW_GameHUD: _coinsLabel is not set");
        DebugTools.Assert(_highScoreLabel is not null, "HW_GameHUD: _highScoreLabel is not set");
        DebugTools.Assert(_scoreLabel is not null, "HW_GameHUD: _scoreLabel is not set");
        DebugTools.Assert(_saveLabel is not null, "HW_GameHUD: _saveLabel is not set");
        DebugTools.Assert(_greenSlider is not null, "HW_GameHUD: _greenSlider is not set");
        DebugTools.Assert(_redSlider is not null, "HW_GameHUD: _redSlider is not set");

        foreach (var indicator in _PowerUpIndicators)
        {
            if (indicator.IsAlive())
                indicator!.SetActive(false);
        }

        _audioRouteChange = GetComponent<AudioRouteChange>() ?? SceneObject.AddComponent<AudioRouteChange>();
        _audioRouteChange.mo_OnAudioDeviceUnpluggedMethod = OnAudioDeviceUnplugged;
        _lowBatteryHandler = new SceneObject(kLowBatteryHandlerName).AddComponent<LowBatteryHandler>();
        _lowBatteryHandler.mo_OnLowBatteryMethod = LowBattery;
        _shutdownMenuHandler = new SceneObject(kShutdownHandlerName).AddComponent<ShutdownMenuHandler>();
        _shutdownMenuHandler.mo_OnShutdownMenuMethod = LowBattery;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        _gameTimerBlinkTimer.Start(kGameTimerBlinkingInterval);
        SetSliderShown(_greenSlider, true);
        SetSliderShown(_redSlider, false);
    }

    protected override void OnDestroyed()
    {
        if (HW_HUDData.IsValid())
            HW_HUDData.Instance!.Unregister(this);
        base.OnDestroyed();
    }

    public override void Open()
    {
        _coinsValue = -1f;
        _scoreValue = -1f;
        _secondChanceCount = -1f;
        _highScoreValue = -1f;
        base.Open();
        bool showScores = !IsTutorial();
        SetActive(_highScoreLabel, showScores);
        SetActive(_highScoreTitleLabel, showScores);
        SetActive(_scoreLabel, showScores);
    }

    /// <summary>Pauses the run through the window manager when the game is running and its HUD data allows it.</summary>
    public void Pause()
    {
        if (!GameFlowManager.IsPaused() && HW_HUDData.Instance!.IsPauseEnabled)
            GameUIManager.Instance?.Pause();
    }

    public void OnAudioDeviceUnplugged() => Pause();

    public void LowBattery() => Pause();

    public void StatusBarChanged(bool visible)
    {
        if (visible)
            Pause();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
            Pause();
    }

    /// <summary>Presses the input controller's first virtual button.</summary>
    public void Pounce() => InputController.GetInstance()?.ButtonDown(Buttons.eButtonID.ke_A);

    /// <summary>The Back key reaches the HUD only while its pause button is shown.</summary>
    public override bool HandlesBackKey => IsOpenedOrOpening && IsPauseButtonShown();

    public override void OnBackKey() => Pause();

    protected override void FrameStep()
    {
        base.FrameStep();
        _gameTimerBlinkTimer.Update(EngineTime.DeltaTime);
        _gameTimerBlinkingOn = _gameTimerBlinkTimer.GetPercentTimeLeft() > kGameTimerBlinkingPercentLength
            || HW_HUDData.Instance!.GameTimerRatio > kTimeRatioBeforeBlinking;
        if (_gameTimerBlinkTimer.IsDone())
        {
            _gameTimerBlinkingOn = true;
            _gameTimerBlinkTimer.Start(kGameTimerBlinkingInterval);
        }

        if (!IsPauseButtonShown())
            return;
        if (LowBatteryHandler.TriggeredOutsideGameplay && !GameFlowManager.IsPaused() && HW_HUDData.Instance!.IsPauseEnabled)
        {
            EngineLog.Info("LowBattery was triggered in level select. Pausing.");
            Pause();
            LowBatteryHandler.TriggeredOutsideGameplay = false;
        }
    }

    /// <summary>The clock bar's value for a clock ratio: an empty clock still fills 15 %.</summary>
    public static float GetClockSliderValue(float gameTimerRatio) =>
        kTimerSlidePercentForZero + (1f - kTimerSlidePercentForZero) * gameTimerRatio;

    /// <summary>The flash period for the powerup fraction left: 1.5 s at 75 % left down to 0.4 s at the end.</summary>
    public static float GetBlinkPeriod(float percentPowerupLeft)
    {
        float c = MathF.Min(kTimePercentLeftForPowerupFlash - percentPowerupLeft, kTimePercentLeftForPowerupFlash) / kTimePercentLeftForPowerupFlash;
        return kEndBlinkPeriod + (kStartBlinkPeriod - kEndBlinkPeriod) * (1f - c);
    }

    /// <summary>The count-in text's key: none above 4, the first text at 3 and 4, the second from 2.</summary>
    public static string GetStartTextKey(int startGameTimer) =>
        startGameTimer > 4 ? "" : startGameTimer >= 3 ? kStartTextFirstKey : kStartTextSecondKey;

    public override void UpdateHUD()
    {
        var data = HW_HUDData.Instance!;

        if (data.IsGameTimerVisible != _clockVisible)
        {
            _clockVisible = data.IsGameTimerVisible;
            ShowWithTween(_clockTween, _clockVisible);
        }
        SetSliderShown(_greenSlider, _clockVisible && _gameTimerBlinkingOn);
        SetSliderShown(_redSlider, _clockVisible && !_gameTimerBlinkingOn);

        if (data.DetectometerLightsVisible != _detectometerLightsVisible)
        {
            _detectometerLightsVisible = data.DetectometerLightsVisible;
            ShowWithTween(_detectometerLightsTween, _detectometerLightsVisible);
        }
        if (data.DetectometerNoiseBarVisible != _detectometerNoiseBarVisible)
        {
            _detectometerNoiseBarVisible = data.DetectometerNoiseBarVisible;
            ShowWithTween(_detectometerNoiseBarTween, _detectometerNoiseBarVisible);
        }

        UpdateLabels();

        if (_pauseButton.IsAlive() && _pauseButton!.ActiveSelf != data.IsPauseEnabled)
            _pauseButton.SetActive(data.IsPauseEnabled);

        if (_greenSlider.IsAlive() && _greenSlider!.Value != data.GameTimerRatio)
        {
            float value = GetClockSliderValue(data.GameTimerRatio);
            _greenSlider.Value = value;
            if (_redSlider.IsAlive())
                _redSlider!.Value = value;
        }

        UpdateCountIn(data);

        if (_trackProgressionSlider.IsAlive() && _trackProgressionSlider!.Value != data.TrackProgressionRatio)
            _trackProgressionSlider.Value = data.TrackProgressionRatio;

        UpdatePowerupIndicator(data);
    }

    private void UpdateCountIn(HW_HUDData data)
    {
        if (StartTimerObject.IsAlive() && StartTimerObject!.ActiveSelf != data.IsStartTimerObjectVisible)
        {
            bool shown = data.IsStartTimerObjectVisible;
            StartTimerObject.SetActive(shown);
            SetActive(StageLabel, shown);
            if (shown)
            {
                if (StageLabel.IsAlive())
                    StageLabel!.Text = IsTutorial() ? "" : StageText();
                Restart(StartTimerTweener);
            }
        }

        string key = GetStartTextKey(data.StartGameTimer);
        if (key == kStartTextSecondKey && HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Intro intro)
            intro.CanStart = true;
        if (key != _lastKey)
        {
            _lastKey = key;
            if (StartTimerLabel.IsAlive())
                StartTimerLabel!.Text = key.Length == 0 ? "" : QeltLocalization.Instance.GetValue(key);
            Restart(StartTimerTweener);
        }
    }

    private void UpdateLabels()
    {
        var save = GameData.Instance;
        var localization = QeltLocalization.Instance;
        int coins = save.CurrentRunData.Coins;
        if (coins != _coinsValue)
        {
            _coinsValue = coins;
            if (_coinsLabel.IsAlive())
                localization.SetFormattedInt(_coinsLabel!, coins);
            if (_coinTween.IsAlive())
            {
                _coinTween!.Enabled = true;
                _coinTween.ResetToBeginning();
                _coinTween.PlayForward();
            }
        }

        int best = GetBestTotalScore(save);
        if (best != _highScoreValue)
        {
            _highScoreValue = best;
            if (_highScoreLabel.IsAlive())
                localization.SetFormattedInt(_highScoreLabel!, best);
        }

        int secondChances = save.CurrentPlayerData.SecondChanceCount;
        if (secondChances != _secondChanceCount)
        {
            _secondChanceCount = secondChances;
            if (_saveLabel.IsAlive())
                localization.SetFormattedInt(_saveLabel!, secondChances);
        }

        int score = (int)save.CurrentRunData.DistanceScore;
        if (score != _scoreValue)
        {
            _scoreValue = score;
            if (_scoreLabel.IsAlive())
                localization.SetFormattedInt(_scoreLabel!, score);
        }
    }

    private void UpdatePowerupIndicator(HW_HUDData data)
    {
        if (data.CurrentPowerup != CurrentPowerup)
        {
            SetIndicatorActive(CurrentPowerup, false);
            CurrentPowerup = data.CurrentPowerup;
            _powerUpVisible = false;
        }
        if ((int)CurrentPowerup >= kPowerupIndicatorCount || CurrentPowerup < 0)
            return;

        bool visible = !data.IsPowerupPaused;
        if (visible && data.PercentPowerupLeft < kTimePercentLeftForPowerupFlash)
        {
            _powerupBlinkTimer.Update(EngineTime.DeltaTime);
            if (_powerupBlinkTimer.IsDone())
                _powerupBlinkTimer.Start(GetBlinkPeriod(data.PercentPowerupLeft));
            visible = _powerupBlinkTimer.GetPercentTimeElapsed() < kPowerupFlashOnTimePerPeriodPercent;
        }
        if (visible != _powerUpVisible)
        {
            _powerUpVisible = visible;
            SetIndicatorActive(CurrentPowerup, visible);
        }
    }

    private void SetIndicatorActive(PowerupType type, bool active)
    {
        int index = (int)type;
        if (index < 0 || index >= _PowerUpIndicators.Length)
            return;
        var indicator = _PowerUpIndicators[index];
        if (indicator.IsAlive())
            indicator!.SetActive(active);
    }

    private bool IsPauseButtonShown() => _pauseButton.IsAlive() && _pauseButton!.ActiveSelf;

    private static string StageText()
    {
        var localization = QeltLocalization.Instance;
        return localization.FormatText(localization.GetValue(kStageKey), localization.GetFormattedInt(GameManager.SelectedDifficulty));
    }

    private static bool IsTutorial()
    {
        var manager = HWGameManager.Instance;
        return manager is not null ? manager.IsTutorialLevel : GameManager.SelectedDifficulty == 0;
    }

    /// <summary>The stealth game's best total score at the selected stage; 0 when the save holds no such record.</summary>
    private static int GetBestTotalScore(GameData save)
    {
        var bests = save.CurrentPlayerData.RunsBestData;
        int minigame = (int)GameManager.Minigame.Hushwatch;
        int stage = GameManager.SelectedDifficulty;
        if (minigame >= bests.Count || bests[minigame] is null)
            return 0;
        var levels = bests[minigame].LevelData;
        if (stage < 0 || stage >= levels.Count || levels[stage] is null)
            return 0;
        return levels[stage].TotalScore;
    }

    /// <summary>A tween's object is shown exactly when visible; its tween is enabled then and starts over.</summary>
    private static void ShowWithTween(UiTween? tween, bool visible)
    {
        if (!tween.IsAlive())
            return;
        tween!.Enabled = visible;
        tween.ResetToBeginning();
        tween.SceneObject.SetActive(visible);
    }

    private static void SetSliderShown(UiSlider? slider, bool shown)
    {
        if (slider.IsAlive() && slider!.SceneObject.ActiveSelf != shown)
            slider.SceneObject.SetActive(shown);
    }

    private static void SetActive(UiLabel? label, bool active)
    {
        if (label.IsAlive())
            label!.SceneObject.SetActive(active);
    }

    private static void Restart(UiTween? tween)
    {
        if (!tween.IsAlive())
            return;
        tween!.ResetToBeginning();
        tween.PlayForward();
    }
}
