using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// What every mini-game's in-game window "HUD" shares: the coin, score, best-score and second-chance labels, the
/// powerup indicators, and pausing the run on the Back key, the pause button and the device events while its HUD
/// data allows it.
/// </summary>
public abstract class MinigameHUD<TData> : UIWindow where TData : MinigameHUDData<TData>
{
    public const string kLowBatteryHandlerName = "LowBatteryHandler";
    public const string kShutdownHandlerName = "ShutdownHandler";

    public const float kTimePercentLeftForPowerupFlash = 0.75f;
    public const float kPowerupFlashOnTimePerPeriodPercent = 0.5f;
    public const float kStartBlinkPeriod = 1.5f;
    public const float kEndBlinkPeriod = 0.4f;
    public const float kTimerSlidePercentForZero = 0.15f;

    protected const int kPowerupIndicatorCount = (int)PowerupType.SpeedBoost + 1;

    public UiLabel? _coinsLabel;
    public UiLabel? _highScoreLabel;
    public UiLabel? _highScoreTitleLabel;
    public UiLabel? _scoreLabel;
    public SceneObject? _pauseButton;
    public SceneObject?[] _PowerUpIndicators = new SceneObject?[kPowerupIndicatorCount];
    public UiTween? _scoreTween;
    public UiTween? _coinTween;

    /// <summary>The powerup whose indicator the HUD handles now.</summary>
    public PowerupType CurrentPowerup = PowerupType.None;

    private readonly Timer _powerupBlinkTimer = new();
    private bool _powerUpVisible;
    private int _coinsValue = -1;
    private int _scoreValue = -1;
    private int _highScoreValue = -1;
    private int _secondChanceCount = -1;

    private AudioRouteChange? _audioRouteChange;
    private LowBatteryHandler? _lowBatteryHandler;
    private ShutdownMenuHandler? _shutdownMenuHandler;

    /// <summary>The label that shows the player's second chances.</summary>
    protected abstract UiLabel? SecondChanceLabel { get; }

    /// <summary>The mini-game whose best scores the HUD shows.</summary>
    protected abstract GameManager.Minigame HUDMinigame { get; }

    /// <summary>The running mini-game's manager, if one runs.</summary>
    protected abstract GameManager? RunManager { get; }

    /// <summary>Whether the running powerup's indicator is shown now (false between blinks).</summary>
    public bool IsPowerupIconVisible => _powerUpVisible;

    /// <summary>The blink period in use, in blink-timer seconds.</summary>
    public float CurrentBlinkPeriod => _powerupBlinkTimer.GetTime();

    /// <summary>Whether the indicator of a paused powerup still blinks near its end; a paused one is hidden otherwise.</summary>
    protected virtual bool BlinksWhilePowerupPaused => false;

    protected static TData Data => MinigameHUDData<TData>.Instance!;

    protected override void SetUp()
    {
        base.SetUp();
        if (_scoreTween.IsAlive())
            _scoreTween!.Enabled = false;
        Data.Register(this);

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
        if (MinigameHUDData<TData>.IsValid())
            Data.Unregister(this);
        base.OnDestroyed();
    }

    /// <summary>Opens with every label written afresh; the tutorial hides the scores.</summary>
    public override void Open()
    {
        _coinsValue = -1;
        _scoreValue = -1;
        _secondChanceCount = -1;
        _highScoreValue = -1;
        base.Open();
        bool showScores = !IsTutorial();
        SetActive(_highScoreLabel, showScores);
        SetActive(_highScoreTitleLabel, showScores);
        SetActive(_scoreLabel, showScores);
    }

    /// <summary>Pauses the run through the window manager when the game runs and the HUD data allows it.</summary>
    public void Pause()
    {
        if (GameFlowManager.IsPaused() || !Data.IsPauseEnabled)
            return;
        BeforePause();
        GameUIManager.Instance?.Pause();
    }

    /// <summary>Called just before the HUD pauses the run.</summary>
    protected virtual void BeforePause()
    {
    }

    public virtual void OnAudioDeviceUnplugged() => Pause();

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

    /// <summary>A low battery met in the menus pauses the run once the pause button shows.</summary>
    protected override void FrameStep()
    {
        base.FrameStep();
        if (!IsPauseButtonShown())
            return;
        if (LowBatteryHandler.TriggeredOutsideGameplay && !GameFlowManager.IsPaused() && Data.IsPauseEnabled)
        {
            EngineLog.Info("LowBattery was triggered in level select. Pausing.");
            Pause();
            LowBatteryHandler.TriggeredOutsideGameplay = false;
        }
    }

    /// <summary>Writes the coins (with their pop), best score, second chances and whole distance points that changed.</summary>
    protected void UpdateLabels()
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

        int best = GetBestTotalScore(save, HUDMinigame);
        if (best != _highScoreValue)
        {
            _highScoreValue = best;
            SetNumber(_highScoreLabel, best, localization);
        }

        int secondChances = save.CurrentPlayerData.SecondChanceCount;
        if (secondChances != _secondChanceCount)
        {
            _secondChanceCount = secondChances;
            SetNumber(SecondChanceLabel, secondChances, localization);
        }

        // Distance points accumulate as fractions; the label shows the whole points.
        int score = (int)save.CurrentRunData.DistanceScore;
        if (score != _scoreValue)
        {
            _scoreValue = score;
            SetNumber(_scoreLabel, score, localization);
        }
    }

    /// <summary>The clock slider's value for a clock ratio: an empty clock still fills 15 %.</summary>
    public static float GetClockSliderValue(float af_GameTimerRatio) =>
        kTimerSlidePercentForZero + (1f - kTimerSlidePercentForZero) * af_GameTimerRatio;

    /// <summary>The blink period for the powerup fraction left: 1.5 s at 75 % left down to 0.4 s at the end.</summary>
    public static float GetBlinkPeriod(float af_PercentPowerupLeft)
    {
        float c = Math.Clamp((kTimePercentLeftForPowerupFlash - af_PercentPowerupLeft) / kTimePercentLeftForPowerupFlash, 0f, 1f);
        return kEndBlinkPeriod + (kStartBlinkPeriod - kEndBlinkPeriod) * (1f - c);
    }

    /// <summary>
    /// Shows the running powerup's indicator: steady above three quarters left, then blinking faster as it runs out,
    /// on for the first half of each period. A new powerup hides the old one's indicator first.
    /// </summary>
    protected void UpdatePowerupIndicator(TData data)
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
        if ((visible || BlinksWhilePowerupPaused) && data.PercentPowerupLeft < kTimePercentLeftForPowerupFlash)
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

    /// <summary>Shows or hides the indicator of a powerup; nothing for a type without one.</summary>
    private void SetIndicatorActive(PowerupType type, bool active)
    {
        int index = (int)type;
        if (index < 0 || index >= _PowerUpIndicators.Length)
            return;
        var indicator = _PowerUpIndicators[index];
        if (indicator.IsAlive())
            indicator!.SetActive(active);
    }

    protected bool IsPauseButtonShown() => _pauseButton.IsAlive() && _pauseButton!.ActiveSelf;

    /// <summary>Whether the run is the tutorial; without a running manager, whether the tutorial stage is selected.</summary>
    protected bool IsTutorial() => RunManager is { } manager ? manager.IsTutorialLevel : GameManager.SelectedDifficulty == 0;

    /// <summary>The mini-game's best total score at the selected stage; 0 when the save holds no such record.</summary>
    protected static int GetBestTotalScore(GameData save, GameManager.Minigame minigame)
    {
        var bests = save.CurrentPlayerData.RunsBestData;
        int index = (int)minigame;
        int stage = GameManager.SelectedDifficulty;
        if (index >= bests.Count || bests[index] is null)
            return 0;
        var levels = bests[index].LevelData;
        if (stage < 0 || stage >= levels.Count || levels[stage] is null)
            return 0;
        return levels[stage].TotalScore;
    }

    protected static void SetActive(UiLabel? label, bool active)
    {
        if (label.IsAlive())
            label!.SceneObject.SetActive(active);
    }

    /// <summary>Plays the tween again from its start.</summary>
    protected static void Restart(UiTween? tween)
    {
        if (!tween.IsAlive())
            return;
        tween!.ResetToBeginning();
        tween.PlayForward();
    }

    private static void SetNumber(UiLabel? label, int value, QeltLocalization localization)
    {
        if (label.IsAlive())
            localization.SetFormattedInt(label!, value);
    }
}
