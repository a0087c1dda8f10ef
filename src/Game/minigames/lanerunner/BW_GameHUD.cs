/*
 * Copies the values of BW_HUDData onto the lane runner's widgets. UpdateHUD does the whole pass
 * and compares most values with what is shown, because a repeated pass must not restart tweens or
 * look up text again. The urchin count, clock state and start text key are remembered here for
 * that purpose, while visibility is compared with the scene objects themselves. Scene references
 * are tested before use, so a missing widget is skipped.
 */
using Zeph.Engine.Core;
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
public class BW_GameHUD : MinigameHUD<BW_HUDData>
{
    public const string kStartTextFirstKey = "BW_StartTextFirst";
    public const string kStartTextSecondKey = "BW_StartTextSecond";

    public UiLabel? _saveLabel;
    public UiSlider? _gameTimerSlider;
    public UiSlider? _trackProgressionSlider;
    public SceneObject? _urchinGauge;
    public UiTween? _urchinGaugeTween;
    public List<SceneObject?> _urchins = [];
    public UiTween? _clockTween;
    public UiLabel? StartTimerLabel;
    public SceneObject? StartTimerObject;
    public UiTween? StartTimerTweener;

    /// <summary>
    /// Differs from any real count, so the first pass with a visible gauge sets the slots even when
    /// the count is 0.
    /// </summary>
    private int _urchinCount = -1;
    private bool _clockStarted;
    private string _lastKey = "";

    /// <summary>The urchin count the gauge shows; -1 before the first count.</summary>
    public int ShownUrchinCount => _urchinCount;

    protected override UiLabel? SecondChanceLabel => _saveLabel;

    protected override GameManager.Minigame HUDMinigame => GameManager.Minigame.Brineway;

    protected override GameManager? RunManager => BrinewayGameManager.Instance;

    /// <summary>The lane runner's icon keeps blinking near the end while its powerup is paused.</summary>
    protected override bool BlinksWhilePowerupPaused => true;

    protected override void SetUp()
    {
        base.SetUp();
        DebugTools.Assert(_coinsLabel is not null, "BW_GameHUD: _coinsLabel is not set");
        DebugTools.Assert(_highScoreLabel is not null, "BW_GameHUD: _highScoreLabel is not set");
        DebugTools.Assert(_highScoreTitleLabel is not null, "BW_GameHUD: _highScoreTitleLabel is not set");
        DebugTools.Assert(_scoreLabel is not null, "BW_GameHUD: _scoreLabel is not set");
        DebugTools.Assert(_saveLabel is not null, "BW_GameHUD: _saveLabel is not set");
        DebugTools.Assert(_gameTimerSlider is not null, "BW_GameHUD: _gameTimerSlider is not set");
    }

    /// <summary>Presses the input controller's first virtual button.</summary>
    public void Pounce() => InputController.GetInstance()?.ButtonDown(Buttons.eButtonID.ke_A);

    /// <summary>The start text's key for the countdown value.</summary>
    public static string GetStartTextKey(int ai_StartGameTimer) => ai_StartGameTimer < 3 ? kStartTextSecondKey : kStartTextFirstKey;

    public override void UpdateHUD()
    {
        var data = BW_HUDData.Instance!;
        UpdateUrchinGauge(data);

        if (_gameTimerSlider.IsAlive() && _gameTimerSlider!.SceneObject.ActiveSelf != data.IsGameTimerVisible)
            _gameTimerSlider.SceneObject.SetActive(data.IsGameTimerVisible);

        // Acts only when the flag flips. The tween is rewound both ways, so stopping the clock
        // leaves it at its beginning, not in mid-swing.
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
            // The tween restarts on showing only; a key change below restarts it as well, even if
            // the object was already visible.
            if (data.IsStartTimerObjectVisible)
                Restart(StartTimerTweener);
        }

        string key = GetStartTextKey(data.StartGameTimer);
        // Several countdown values share a key, so most ticks neither look up the text nor restart
        // the tween.
        if (key != _lastKey)
        {
            _lastKey = key;
            if (StartTimerLabel.IsAlive())
                StartTimerLabel!.Text = QeltLocalization.Instance.GetValue(key);
            Restart(StartTimerTweener);
        }

        if (_trackProgressionSlider.IsAlive() && _trackProgressionSlider!.Value != data.TrackProgressionRatio)
            _trackProgressionSlider.Value = data.TrackProgressionRatio;

        UpdatePowerupIndicator(data);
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
            // Needed even if the count hasn't changed: hiding turned the slots off, and the test
            // below would not light them again for an equal count.
            ShowUrchinSlots(data.IsUrchinGaugeVisible ? data.UrchinCount : 0);
        }
        // Counts that change while the gauge is hidden are not remembered. If the count goes from
        // 2 to 3 meanwhile, showing the gauge lights three slots above, then this step records the
        // 3.
        if (gauge.ActiveSelf && data.UrchinCount != _urchinCount)
        {
            _urchinCount = data.UrchinCount;
            Restart(_urchinGaugeTween);
            ShowUrchinSlots(_urchinCount);
        }
    }

    private void ShowUrchinSlots(int count)
    {
        // Slots fill from the front: a count of 2 lights indexes 0 and 1. A count beyond the list
        // lights them all, and an empty entry still uses up its index.
        for (int i = 0; i < _urchins.Count; i++)
        {
            if (_urchins[i].IsAlive())
                _urchins[i]!.SetActive(i < count);
        }
    }
}
