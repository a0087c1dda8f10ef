using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Particles;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>
/// The chase's in-game window "HUD": coins, scores, second chances, the clock and ride sliders, the lean and
/// good-job prompts, the ride gauge, the running powerup's blinking icon and the pause button. It pauses the run
/// on the Back key and on the device events.
/// </summary>
public class CP_GameHUD : UIWindow
{
    public const float _timePercentLeftForPowerupFlash = 0.75f;
    public const float _powerupFlashOnTimePerPeriodPercent = 0.5f;
    public const float _timerSlidePercentForZero = 0.15f;
    public const float _rideTimerSlidePercentForZero = 0.15f;
    public const float kStartBlinkPeriod = 1.5f;
    public const float kEndBlinkPeriod = 0.4f;

    public const string kRidingScoreEffectSound = "SFX.Game.Pudge.RidingPudgeScoreEffect";
    public const string kLowBatteryHandlerName = "LowBatteryHandler";
    public const string kShutdownHandlerName = "ShutdownHandler";

    private const int kPowerupIconCount = (int)PowerupType.SpeedBoost + 1;

    public UiLabel? _coinsLabel;
    public UiLabel? _highScoreLabel;
    public UiLabel? _highScoreTitleLabel;
    public UiLabel? _scoreLabel;
    public UiLabel? _secondChanceCountLabel;
    public SceneObject? _pounceButton;
    public SceneObject? _leanLeftButton;
    public SceneObject? _leanRightButton;
    public SceneObject? _goodJobLabel;
    public SceneObject? _pauseButton;
    public UIRideIndicator? _rideIndicator;
    public SceneObject?[] _PowerUpIndicators = new SceneObject?[kPowerupIconCount];
    public UiSlider? _rideTimerSlider;
    public UiSlider? _gameTimerSlider;
    public ParticleSystem? _ridingScoreParticles;
    public UiTween? _scoreTween;
    public UiTween? _coinTween;
    public UiTween? _clockTween;
    public UiTween? _rideTimerTween;

    private readonly Timer _powerupBlinkTimer = new();
    private SceneObject? _rideTimerObject;
    private SceneObject? _rideIndicatorObject;
    private SceneObject? _gameTimerObject;
    private bool _powerUpVisible;
    private PowerupType _currentPowerup = PowerupType.None;
    private float _coinsValue = -1f;
    private float _scoreValue = -1f;
    private float _highScoreValue = -1f;
    private int _secondChanceCount = -1;
    private bool _ridingEffectPlaying;

    private AudioRouteChange? _audioRouteChange;
    private LowBatteryHandler? _lowBatteryHandler;
    private ShutdownMenuHandler? _shutdownMenuHandler;

    public bool IsPowerupIconVisible => _powerUpVisible;

    public float CurrentBlinkPeriod => _powerupBlinkTimer.GetTime();

    public bool IsRidingEffectPlaying => _ridingEffectPlaying;

    protected override void SetUp()
    {
        base.SetUp();
        _rideTimerObject = _rideTimerSlider.IsAlive() ? _rideTimerSlider.SceneObject : null;
        _rideIndicatorObject = _rideIndicator.IsAlive() ? _rideIndicator.SceneObject : null;
        _gameTimerObject = _gameTimerSlider.IsAlive() ? _gameTimerSlider.SceneObject : null;
        if (_scoreTween.IsAlive())
            _scoreTween.Enabled = false;
        CP_HUDData.Instance!.Register(this);

        string where = DebugTools.GetHierarchy(this);
        DebugTools.Assert(_coinsLabel is not null, string.Format("{0}: _coinsLabel is not set", where));
        DebugTools.Assert(_highScoreLabel is not null, string.Format("{0}: _highScoreLabel is not set", where));
        DebugTools.Assert(_scoreLabel is not null, string.Format("{0}: _scoreLabel is not set", where));
        DebugTools.Assert(_secondChanceCountLabel is not null, string.Format("{0}: _secondChanceCountLabel is not set", where));
        DebugTools.Assert(_pounceButton is not null, string.Format("{0}: _pounceButton is not set", where));
        DebugTools.Assert(_leanLeftButton is not null, string.Format("{0}: _leanLeftButton is not set", where));
        DebugTools.Assert(_leanRightButton is not null, string.Format("{0}: _leanRightButton is not set", where));
        DebugTools.Assert(_rideTimerSlider is not null, string.Format("{0}: _rideTimerSlider is not set", where));
        DebugTools.Assert(_gameTimerSlider is not null, string.Format("{0}: _gameTimerSlider is not set", where));

        foreach (var indicator in _PowerUpIndicators)
        {
            if (indicator.IsAlive())
                indicator.SetActive(false);
        }
        _currentPowerup = PowerupType.None;
        _powerUpVisible = false;

        _audioRouteChange = GetComponent<AudioRouteChange>() ?? SceneObject.AddComponent<AudioRouteChange>();
        _audioRouteChange.mo_OnAudioDeviceUnpluggedMethod = AudioDeviceUnplugged;
        _lowBatteryHandler = new SceneObject(kLowBatteryHandlerName).AddComponent<LowBatteryHandler>();
        _lowBatteryHandler.mo_OnLowBatteryMethod = LowBattery;
        _shutdownMenuHandler = new SceneObject(kShutdownHandlerName).AddComponent<ShutdownMenuHandler>();
        _shutdownMenuHandler.mo_OnShutdownMenuMethod = LowBattery;
    }

    protected override void OnDestroyed()
    {
        if (CP_HUDData.IsValid())
            CP_HUDData.Instance!.Unregister(this);
        base.OnDestroyed();
    }

    public override void Open()
    {
        _coinsValue = -1f;
        _scoreValue = -1f;
        _highScoreValue = -1f;
        _secondChanceCount = -1;
        base.Open();
        bool showScores = !IsTutorial();
        SetActive(_highScoreLabel, showScores);
        SetActive(_scoreLabel, showScores);
        SetActive(_highScoreTitleLabel, showScores);
    }

    /// <summary>Pauses the run through the window manager when the game runs and the HUD data allows it.</summary>
    public void Pause()
    {
        if (GameFlowManager.IsPaused() || !CP_HUDData.Instance!.IsPauseEnabled)
            return;
        DeviceInput.ResetInputAxes();
        GameUIManager.Instance?.Pause();
    }

    // The chase keeps running when headphones are unplugged.
    public void AudioDeviceUnplugged()
    {
    }

    public void LowBattery() => Pause();

    public void StatusBarChanged(bool ab_Shown)
    {
        if (ab_Shown)
            Pause();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
            Pause();
    }

    /// <summary>The Back key reaches the HUD only while its pause button is shown.</summary>
    public override bool HandlesBackKey => IsOpenedOrOpening && IsPauseButtonShown();

    public override void OnBackKey() => Pause();

    protected override void FrameStep()
    {
        base.FrameStep();
        if (!IsPauseButtonShown())
            return;
        if (LowBatteryHandler.TriggeredOutsideGameplay && !GameFlowManager.IsPaused() && CP_HUDData.Instance!.IsPauseEnabled)
        {
            EngineLog.Info("LowBattery was triggered in level select. Pausing.");
            Pause();
            LowBatteryHandler.TriggeredOutsideGameplay = false;
        }
    }

    /// <summary>A slider's value for a timer ratio: an empty timer still fills 15 %.</summary>
    public static float GetSliderValue(float af_Ratio) => _timerSlidePercentForZero + af_Ratio * (1f - _timerSlidePercentForZero);

    /// <summary>The blink period for the powerup fraction left: 1.5 s at 75 % left down to 0.4 s at the end.</summary>
    public static float GetBlinkPeriod(float af_PercentPowerupLeft)
    {
        float q = Math.Clamp((_timePercentLeftForPowerupFlash - af_PercentPowerupLeft) / _timePercentLeftForPowerupFlash, 0f, 1f);
        return kEndBlinkPeriod + (1f - q) * (kStartBlinkPeriod - kEndBlinkPeriod);
    }

    public override void UpdateHUD()
    {
        var data = CP_HUDData.Instance!;
        UpdateLabels();

        bool clockShown = data.IsGameTimerVisible && data.ClockStarted;
        if (_gameTimerObject.IsAlive() && _gameTimerObject.ActiveSelf != clockShown)
        {
            _gameTimerObject.SetActive(clockShown);
            if (_clockTween.IsAlive())
            {
                _clockTween.Enabled = clockShown;
                _clockTween.ResetToBeginning();
                _clockTween.Play(clockShown);
            }
        }

        UpdateRidingEffect(data.IsRidingTime);
        SetActive(_leanLeftButton, data.IsLeanLeftActivated);
        SetActive(_leanRightButton, data.IsLeanRightActivated);
        SetActive(_goodJobLabel, data.IsGoodJobActivated);
        SetActive(_pauseButton, data.IsPauseEnabled);

        if (ChasePudgeGameManager.Instance?.GetPudge() is Pudge pudge && pudge.GrabButton.IsAlive()
            && pudge.GrabButton.ActiveSelf != data.IsPounceActivated)
        {
            pudge.GrabButton.SetActive(data.IsPounceActivated);
            pudge.SetHighlighted(data.IsPounceActivated);
        }

        float rideValue = GetSliderValue(data.RideTimerRatio);
        if (_rideTimerSlider.IsAlive() && _rideTimerSlider.Value != rideValue)
            _rideTimerSlider.Value = rideValue;

        SetActive(_rideIndicatorObject, data.IsRidingTime);
        if (_rideIndicator.IsAlive())
            _rideIndicator.UpdateValue(data.RideIndicatorFactor);

        bool rideTimerShown = data.IsRidingTime && data.IsRideTimerActive;
        if (_rideTimerObject.IsAlive() && _rideTimerObject.ActiveSelf != rideTimerShown)
        {
            _rideTimerObject.SetActive(rideTimerShown);
            if (rideTimerShown && _rideTimerTween.IsAlive())
            {
                _rideTimerTween.Enabled = true;
                _rideTimerTween.ResetToBeginning();
                _rideTimerTween.PlayForward();
            }
        }

        float clockValue = GetSliderValue(data.GameTimerRatio);
        if (_gameTimerSlider.IsAlive() && _gameTimerSlider.Value != clockValue)
            _gameTimerSlider.Value = clockValue;

        UpdatePowerupIcon(data);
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
                localization.SetFormattedInt(_coinsLabel, coins);
            if (_coinTween.IsAlive())
            {
                _coinTween.Enabled = true;
                _coinTween.ResetToBeginning();
                _coinTween.PlayForward();
            }
        }

        int best = GetBestTotalScore(save);
        if (best != _highScoreValue)
        {
            _highScoreValue = best;
            if (_highScoreLabel.IsAlive())
                localization.SetFormattedInt(_highScoreLabel, best);
        }

        int secondChances = save.CurrentPlayerData.SecondChanceCount;
        if (secondChances != _secondChanceCount)
        {
            _secondChanceCount = secondChances;
            if (_secondChanceCountLabel.IsAlive())
                localization.SetFormattedInt(_secondChanceCountLabel, secondChances);
        }

        // Distance points accumulate as fractions; the label shows the whole points.
        int score = (int)save.CurrentRunData.DistanceScore;
        if (score != _scoreValue)
        {
            _scoreValue = score;
            if (_scoreLabel.IsAlive())
                localization.SetFormattedInt(_scoreLabel, score);
        }
    }

    private void UpdateRidingEffect(bool ab_Riding)
    {
        if (ab_Riding == _ridingEffectPlaying)
            return;
        if (ab_Riding && IsTutorial())
            return;
        _ridingEffectPlaying = ab_Riding;
        var node = AudioManager.IsValid() ? AudioManager.Instance!.GetAudioNode(kRidingScoreEffectSound) : null;
        if (ab_Riding)
        {
            if (_ridingScoreParticles.IsAlive())
                _ridingScoreParticles.Play();
            node?.Play();
        }
        else
        {
            if (_ridingScoreParticles.IsAlive())
                _ridingScoreParticles.Stop();
            node?.Stop();
        }
    }

    private void UpdatePowerupIcon(CP_HUDData data)
    {
        if (_currentPowerup != data.CurrentPowerup)
        {
            SetIndicatorActive(_currentPowerup, false);
            _currentPowerup = data.CurrentPowerup;
            _powerUpVisible = false;
        }
        if ((int)_currentPowerup > (int)PowerupType.SpeedBoost || _currentPowerup < 0)
        {
            _powerUpVisible = false;
            return;
        }

        bool visible = !data.IsPowerupPaused;
        if (!data.IsPowerupPaused && data.PercentPowerupLeft < _timePercentLeftForPowerupFlash)
        {
            _powerupBlinkTimer.Update(EngineTime.DeltaTime);
            if (_powerupBlinkTimer.IsDone())
                _powerupBlinkTimer.Start(GetBlinkPeriod(data.PercentPowerupLeft));
            visible = _powerupBlinkTimer.GetPercentTimeElapsed() < _powerupFlashOnTimePerPeriodPercent;
        }
        if (visible != _powerUpVisible)
        {
            _powerUpVisible = visible;
            SetIndicatorActive(_currentPowerup, visible);
        }
    }

    private void SetIndicatorActive(PowerupType type, bool active)
    {
        int index = (int)type;
        if (index < 0 || index >= _PowerUpIndicators.Length)
            return;
        if (_PowerUpIndicators[index] is SceneObject indicator && indicator.IsAlive())
            indicator.SetActive(active);
    }

    private bool IsPauseButtonShown() => _pauseButton.IsAlive() && _pauseButton.ActiveSelf;

    private static bool IsTutorial()
    {
        var manager = ChasePudgeGameManager.Instance;
        return manager is not null ? manager.IsTutorialLevel : GameManager.SelectedDifficulty == 0;
    }

    /// <summary>The best total score of the chase at the selected stage; 0 when the save holds no such record.</summary>
    private static int GetBestTotalScore(GameData save)
    {
        var bests = save.CurrentPlayerData.RunsBestData;
        int minigame = (int)GameManager.Minigame.ChasePudge;
        int stage = GameManager.SelectedDifficulty;
        if (minigame >= bests.Count || bests[minigame] is null)
            return 0;
        var levels = bests[minigame].LevelData;
        if (stage < 0 || stage >= levels.Count || levels[stage] is null)
            return 0;
        return levels[stage].TotalScore;
    }

    private static void SetActive(UiLabel? label, bool active)
    {
        if (label.IsAlive() && label.SceneObject.ActiveSelf != active)
            label.SceneObject.SetActive(active);
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive() && target.ActiveSelf != active)
            target.SetActive(active);
    }
}
