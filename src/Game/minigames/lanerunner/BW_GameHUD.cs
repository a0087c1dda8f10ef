using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane runner's in-game window "HUD": start text, clock slider, track progression, coins, scores, second
/// chances, the urchin gauge and the running powerup's icon, which blinks faster as the powerup runs out. It pauses
/// the run on the Back key and on the device events.
/// </summary>
public class BW_GameHUD : UIWindow
{
    public const float kTimePercentLeftForPowerupFlash = 0.75f;
    public const float kPowerupFlashOnTimePerPeriodPercent = 0.5f;
    public const float kTimerSlidePercentForZero = 0.15f;
    public const float kStartBlinkPeriod = 1.5f;
    public const float kEndBlinkPeriod = 0.4f;

    public const string kStartTextFirstKey = "BW_StartTextFirst";
    public const string kStartTextSecondKey = "BW_StartTextSecond";
    public const string kLowBatteryHandlerName = "LowBatteryHandler";
    public const string kShutdownHandlerName = "ShutdownHandler";

    private const int kPowerupIconCount = (int)PowerupType.SpeedBoost + 1;

    public UiLabel? _coinsLabel;
    public UiLabel? _highScoreLabel;
    public UiLabel? _highScoreTitleLabel;
    public UiLabel? _scoreLabel;
    public UiLabel? _saveLabel;
    public SceneObject?[] _PowerUpIndicators = new SceneObject?[kPowerupIconCount];
    public UiSlider? _gameTimerSlider;
    public UiSlider? _trackProgressionSlider;
    public SceneObject? _urchinGauge;
    public UiTween? _urchinGaugeTween;
    public List<SceneObject?> _urchins = [];
    public SceneObject? _pauseButton;
    public UiTween? _scoreTween;
    public UiTween? _coinTween;
    public UiTween? _clockTween;
    public UiLabel? StartTimerLabel;
    public SceneObject? StartTimerObject;
    public UiTween? StartTimerTweener;

    public PowerupType CurrentPowerup = PowerupType.None;

    private readonly Timer _powerupBlinkTimer = new();
    private bool _powerUpVisible;
    private int _urchinCount = -1;
    private bool _clockStarted;
    private string _lastKey = "";
    private float _coinsValue = -1f;
    private float _scoreValue = -1f;
    private float _secondChanceCount = -1f;
    private float _highScoreValue = -1f;

    private AudioRouteChange? _audioRouteChange;
    private LowBatteryHandler? _lowBatteryHandler;
    private ShutdownMenuHandler? _shutdownMenuHandler;

    /// <summary>Whether the running powerup's icon is shown now (false between blinks).</summary>
    public bool IsPowerupIconVisible => _powerUpVisible;

    /// <summary>The blink period in use, in blink-timer seconds.</summary>
    public float CurrentBlinkPeriod => _powerupBlinkTimer.GetTime();

    /// <summary>The urchin count the gauge shows; -1 before the first count.</summary>
    public int ShownUrchinCount => _urchinCount;

    protected override void SetUp()
    {
        base.SetUp();
        if (_scoreTween.IsAlive())
            _scoreTween!.Enabled = false;
        BW_HUDData.Instance!.Register(this);
        DebugTools.Assert(_coinsLabel is not null, "BW_GameHUD: _coinsLabel is not set");
        DebugTools.Assert(_highScoreLabel is not null, "BW_GameHUD: _highScoreLabel is not set");
        DebugTools.Assert(_highScoreTitleLabel is not null, "BW_GameHUD: _highScoreTitleLabel is not set");
        DebugTools.Assert(_scoreLabel is not null, "BW_GameHUD: _scoreLabel is not set");
        DebugTools.Assert(_saveLabel is not null, "BW_GameHUD: _saveLabel is not set");
        DebugTools.Assert(_gameTimerSlider is not null, "BW_GameHUD: _gameTimerSlider is not set");

        foreach (var indicator in _PowerUpIndicators)
        {
            if (indicator.IsAlive())
                indicator!.SetActive(false);
        }
        CurrentPowerup = PowerupType.None;
        _powerUpVisible = false;

        _audioRouteChange = GetComponent<AudioRouteChange>() ?? SceneObject.AddComponent<AudioRouteChange>();
        _audioRouteChange.mo_OnAudioDeviceUnpluggedMethod = OnAudioDeviceUnplugged;
        _lowBatteryHandler = new SceneObject(kLowBatteryHandlerName).AddComponent<LowBatteryHandler>();
        _lowBatteryHandler.mo_OnLowBatteryMethod = LowBattery;
        _shutdownMenuHandler = new SceneObject(kShutdownHandlerName).AddComponent<ShutdownMenuHandler>();
        _shutdownMenuHandler.mo_OnShutdownMenuMethod = LowBattery;
    }

    protected override void OnDestroyed()
    {
        if (BW_HUDData.IsValid())
            BW_HUDData.Instance!.Unregister(this);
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
        if (!GameFlowManager.IsPaused() && BW_HUDData.Instance!.IsPauseEnabled)
            GameUIManager.Instance?.Pause();
    }

    public void OnAudioDeviceUnplugged() => Pause();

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

    /// <summary>Presses the input controller's first virtual button.</summary>
    public void Pounce() => InputController.GetInstance()?.ButtonDown(Buttons.eButtonID.ke_A);

    /// <summary>The Back key reaches the HUD only while its pause button is shown.</summary>
    public override bool HandlesBackKey => IsOpenedOrOpening && IsPauseButtonShown();

    public override void OnBackKey() => Pause();

    protected override void FrameStep()
    {
        base.FrameStep();
        if (!IsPauseButtonShown())
            return;
        if (LowBatteryHandler.TriggeredOutsideGameplay && !GameFlowManager.IsPaused() && BW_HUDData.Instance!.IsPauseEnabled)
        {
            EngineLog.Info("LowBattery was triggered in level select. Pausing.");
            Pause();
            LowBatteryHandler.TriggeredOutsideGameplay = false;
        }
    }

    /// <summary>The clock slider's value for a clock ratio: an empty clock still fills 15 %.</summary>
    public static float GetClockSliderValue(float af_GameTimerRatio) =>
        kTimerSlidePercentForZero + (1f - kTimerSlidePercentForZero) * af_GameTimerRatio;

    /// <summary>The blink period for the powerup fraction left: 1.5 s at 75 % left down to 0.4 s at the end.</summary>
    public static float GetBlinkPeriod(float af_PercentPowerupLeft)
    {
        float c = MathF.Min(MathF.Max(kTimePercentLeftForPowerupFlash - af_PercentPowerupLeft, 0f), kTimePercentLeftForPowerupFlash)
            / kTimePercentLeftForPowerupFlash;
        return kEndBlinkPeriod + (kStartBlinkPeriod - kEndBlinkPeriod) * (1f - c);
    }

    /// <summary>The start text's key for the countdown value.</summary>
    public static string GetStartTextKey(int ai_StartGameTimer) => ai_StartGameTimer < 3 ? kStartTextSecondKey : kStartTextFirstKey;

    public override void UpdateHUD()
    {
        var data = BW_HUDData.Instance!;
        UpdateUrchinGauge(data);

        if (_gameTimerSlider.IsAlive() && _gameTimerSlider!.SceneObject.ActiveSelf != data.IsGameTimerVisible)
            _gameTimerSlider.SceneObject.SetActive(data.IsGameTimerVisible);

        if (data.ClockStarted != _clockStarted)
        {
            _clockStarted = data.ClockStarted;
            if (_clockTween.IsAlive())
            {
                _clockTween!.Enabled = _clockStarted;
                _clockTween.ResetToBeginning();
            }
        }

        UpdateLabels();

        if (_pauseButton.IsAlive() && _pauseButton!.ActiveSelf != data.IsPauseEnabled)
            _pauseButton.SetActive(data.IsPauseEnabled);

        if (_gameTimerSlider.IsAlive())
            _gameTimerSlider!.Value = GetClockSliderValue(data.GameTimerRatio);

        if (StartTimerObject.IsAlive() && StartTimerObject!.ActiveSelf != data.IsStartTimerObjectVisible)
        {
            StartTimerObject.SetActive(data.IsStartTimerObjectVisible);
            if (data.IsStartTimerObjectVisible)
                Restart(StartTimerTweener);
        }

        string key = GetStartTextKey(data.StartGameTimer);
        if (key != _lastKey)
        {
            _lastKey = key;
            if (StartTimerLabel.IsAlive())
                StartTimerLabel!.Text = QeltLocalization.Instance.GetValue(key);
            Restart(StartTimerTweener);
        }

        if (_trackProgressionSlider.IsAlive() && _trackProgressionSlider!.Value != data.TrackProgressionRatio)
            _trackProgressionSlider.Value = data.TrackProgressionRatio;

        UpdatePowerupIcon(data);
    }

    private void UpdateUrchinGauge(BW_HUDData data)
    {
        if (!_urchinGauge.IsAlive())
            return;
        var gauge = _urchinGauge!;
        if (gauge.ActiveSelf != data.IsUrchinGaugeVisible)
        {
            gauge.SetActive(data.IsUrchinGaugeVisible);
            if (data.IsUrchinGaugeVisible)
                Restart(_urchinGaugeTween);
            ShowUrchinSlots(data.IsUrchinGaugeVisible ? data.UrchinCount : 0);
        }
        if (gauge.ActiveSelf && data.UrchinCount != _urchinCount)
        {
            _urchinCount = data.UrchinCount;
            Restart(_urchinGaugeTween);
            ShowUrchinSlots(_urchinCount);
        }
    }

    private void ShowUrchinSlots(int count)
    {
        for (int i = 0; i < _urchins.Count; i++)
        {
            if (_urchins[i].IsAlive())
                _urchins[i]!.SetActive(i < count);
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
            SetNumber(_coinsLabel, coins, localization);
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
            SetNumber(_highScoreLabel, best, localization);
        }

        int secondChances = save.CurrentPlayerData.SecondChanceCount;
        if (secondChances != _secondChanceCount)
        {
            _secondChanceCount = secondChances;
            SetNumber(_saveLabel, secondChances, localization);
        }

        // Distance points accumulate as fractions; the label shows the whole points.
        int score = (int)save.CurrentRunData.DistanceScore;
        if (score != _scoreValue)
        {
            _scoreValue = score;
            SetNumber(_scoreLabel, score, localization);
        }
    }

    private static void SetNumber(UiLabel? label, int value, QeltLocalization localization)
    {
        if (!label.IsAlive())
            return;
        localization.SetFormattedInt(label!, value);
    }

    private void UpdatePowerupIcon(BW_HUDData data)
    {
        if (data.CurrentPowerup != CurrentPowerup)
        {
            SetIndicatorActive(CurrentPowerup, false);
            CurrentPowerup = data.CurrentPowerup;
            _powerUpVisible = false;
        }
        if ((int)CurrentPowerup > (int)PowerupType.SpeedBoost || CurrentPowerup < 0)
            return;

        bool visible = !data.IsPowerupPaused;
        if (data.PercentPowerupLeft < kTimePercentLeftForPowerupFlash)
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

    private static bool IsTutorial()
    {
        var manager = BrinewayGameManager.Instance;
        return manager is not null ? manager.IsTutorialLevel : GameManager.SelectedDifficulty == 0;
    }

    /// <summary>The best total score of the lane runner at the selected stage; 0 when the save holds no such record.</summary>
    private static int GetBestTotalScore(GameData save)
    {
        var bests = save.CurrentPlayerData.RunsBestData;
        int minigame = (int)GameManager.Minigame.Brineway;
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
