/*
 * Shows the stealth run's values by copying them from HW_HUDData into labels, sliders and tweened
 * objects. UpdateHUD compares most values with what is already displayed, so tweens restart on a
 * change and not on each refresh. FrameStep runs the blink timer and leaves its result in
 * _gameTimerBlinkingOn, which UpdateHUD reads to choose between the green and red clock bars.
 * UpdateHUD also acts on the game itself: when the count-in reaches 2 it sets CanStart on the
 * manager's intro state. The HW_HUDData instance must exist before either method runs.
 */
using Zeph.Engine.Core;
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
public class HW_GameHUD : MinigameHUD<HW_HUDData>
{
    /// <summary>
    /// The clock may turn red once this share of the game time or less is left.
    /// </summary>
    public const float kTimeRatioBeforeBlinking = 0.25f;
    public const float kGameTimerBlinkingInterval = 1.0f;
    /// <summary>
    /// The green share of a blink: with the 1 second interval, half a second green and then half a
    /// second red.
    /// </summary>
    public const float kGameTimerBlinkingPercentLength = 0.5f;

    public const string kStartTextFirstKey = "BW_StartTextFirst";
    public const string kStartTextSecondKey = "BW_StartTextSecond";
    public const string kStageKey = "CP_Message_Stage";

    public UiLabel? _saveLabel;
    public UiLabel? StartTimerLabel;
    public UiLabel? StageLabel;
    public UiSlider? _trackProgressionSlider;
    public UiSlider? _greenSlider;
    public UiSlider? _redSlider;
    public UiTween? _clockTween;
    public UiTween? _detectometerLightsTween;
    public UiTween? _detectometerNoiseBarTween;
    public UiTween? StartTimerTweener;
    public SceneObject? StartTimerObject;

    private readonly Timer _gameTimerBlinkTimer = new();
    private bool _gameTimerBlinkingOn = true;
    /// <summary>
    /// These fields hold what was last shown, and UpdateHUD restarts a tween only when the data
    /// differs from them. The two detection meter flags start true like their counterparts in
    /// HW_HUDData, so the first refresh leaves those tweens alone.
    /// </summary>
    private bool _clockVisible;
    private bool _detectometerLightsVisible = true;
    private bool _detectometerNoiseBarVisible = true;
    /// <summary>
    /// Starts as the key for a count above 4, so the label is first written when the count drops to
    /// 4.
    /// </summary>
    private string _lastKey = "";

    /// <summary>Whether the running powerup's indicator is shown now (false between flashes).</summary>
    public bool IsPowerupIndicatorVisible => IsPowerupIconVisible;

    /// <summary>Whether the clock shows green now (red while blinking near the end).</summary>
    public bool GameTimerBlinkingOn => _gameTimerBlinkingOn;

    protected override UiLabel? SecondChanceLabel => _saveLabel;

    protected override GameManager.Minigame HUDMinigame => GameManager.Minigame.Hushwatch;

    protected override GameManager? RunManager => HWGameManager.Instance;

    protected override void SetUp()
    {
        base.SetUp();
        // The labels and sliders checked here are expected to be set. The clock and detection
        // meter tweens and the track slider are not checked, and UpdateHUD skips them when they
        // are missing.
        DebugTools.Assert(_coinsLabel is not null, "HW_GameHUD: _coinsLabel is not set");
        DebugTools.Assert(_highScoreLabel is not null, "HW_GameHUD: _highScoreLabel is not set");
        DebugTools.Assert(_scoreLabel is not null, "HW_GameHUD: _scoreLabel is not set");
        DebugTools.Assert(_saveLabel is not null, "HW_GameHUD: _saveLabel is not set");
        DebugTools.Assert(_greenSlider is not null, "HW_GameHUD: _greenSlider is not set");
        DebugTools.Assert(_redSlider is not null, "HW_GameHUD: _redSlider is not set");
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        _gameTimerBlinkTimer.Start(kGameTimerBlinkingInterval);
        // Starts on the green bar; the next UpdateHUD hides both bars if the clock is not visible.
        SetSliderShown(_greenSlider, true);
        SetSliderShown(_redSlider, false);
    }

    /// <summary>Presses the input controller's first virtual button.</summary>
    public void Pounce() => InputController.GetInstance()?.ButtonDown(Buttons.eButtonID.ke_A);

    /// <summary>Steps the clock's red blink near the end, then the shared pausing checks.</summary>
    protected override void FrameStep()
    {
        _gameTimerBlinkTimer.Update(EngineTime.DeltaTime);
        // Red needs both a blink past its first half and a clock at or below a quarter. With 0.3
        // of the blink left, a clock ratio of 0.2 gives red, while 0.6 stays green.
        _gameTimerBlinkingOn = _gameTimerBlinkTimer.GetPercentTimeLeft() > kGameTimerBlinkingPercentLength
            || HW_HUDData.Instance!.GameTimerRatio > kTimeRatioBeforeBlinking;
        // Each finished blink restarts at once on green, so the cycle keeps running even while the
        // clock is far from its end.
        if (_gameTimerBlinkTimer.IsDone())
        {
            _gameTimerBlinkingOn = true;
            _gameTimerBlinkTimer.Start(kGameTimerBlinkingInterval);
        }
        base.FrameStep();
    }

    /// <summary>The count-in text's key: none above 4, the first text at 3 and 4, the second from 2.</summary>
    public static string GetStartTextKey(int startGameTimer) =>
        startGameTimer > 4 ? "" : startGameTimer >= 3 ? kStartTextFirstKey : kStartTextSecondKey;

    public override void UpdateHUD()
    {
        var data = HW_HUDData.Instance!;

        // Acting only on a change matters here, because ShowWithTween rewinds the tween each time
        // it is called.
        if (data.IsGameTimerVisible != _clockVisible)
        {
            _clockVisible = data.IsGameTimerVisible;
            ShowWithTween(_clockTween, _clockVisible);
        }
        // At most one bar is shown: neither while the clock is hidden, otherwise the one matching
        // the blink.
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

        // Both bars get the same value, so a blink changes the clock's colour and not its length.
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
        // Runs only when the count-in appears or disappears, so the stage text is built once per
        // showing.
        if (StartTimerObject.IsAlive() && StartTimerObject!.ActiveSelf != data.IsStartTimerObjectVisible)
        {
            bool shown = data.IsStartTimerObjectVisible;
            StartTimerObject.SetActive(shown);
            SetActive(StageLabel, shown);
            if (shown)
            {
                // A tutorial has no stage number to announce, so its label is left blank.
                if (StageLabel.IsAlive())
                    StageLabel!.Text = IsTutorial() ? "" : StageText();
                Restart(StartTimerTweener);
            }
        }

        string key = GetStartTextKey(data.StartGameTimer);
        // This stands outside the key comparison below, so an intro state that becomes current
        // after the text has changed is still released at the next refresh. Counts of 2, 1 and 0
        // all give the second key.
        if (key == kStartTextSecondKey && HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Intro intro)
            intro.CanStart = true;
        // Going from 4 to 3 keeps the same key and leaves the tween running; going from 3 to 2
        // swaps the text and restarts it.
        if (key != _lastKey)
        {
            _lastKey = key;
            // The empty key means no text and is not looked up in the localization.
            if (StartTimerLabel.IsAlive())
                StartTimerLabel!.Text = key.Length == 0 ? "" : QeltLocalization.Instance.GetValue(key);
            Restart(StartTimerTweener);
        }
    }

    private static string StageText()
    {
        var localization = QeltLocalization.Instance;
        // The selected difficulty serves as the stage number and is put into the localized stage
        // text.
        return localization.FormatText(localization.GetValue(kStageKey), localization.GetFormattedInt(GameManager.SelectedDifficulty));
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

    /// <summary>
    /// Writes the active state only when it differs, since UpdateHUD calls this for both bars at
    /// every refresh.
    /// </summary>
    private static void SetSliderShown(UiSlider? slider, bool shown)
    {
        if (slider.IsAlive() && slider!.SceneObject.ActiveSelf != shown)
            slider.SceneObject.SetActive(shown);
    }
}
