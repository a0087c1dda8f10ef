/*
 * Draws the state held in CP_HUDData onto the chase's widgets. SetUp caches the scene objects
 * behind the sliders and gauge, and UpdateHUD then reads the data and brings each widget in line
 * with it. Most steps compare the wanted state with the current one first, so tweens, particles
 * and sound start on a change and not on each refresh. Widgets are checked with IsAlive before
 * use, so a missing one is skipped. UpdateHUD relies on SetUp having run, because the cached
 * objects stay null until then.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Particles;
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
public class CP_GameHUD : MinigameHUD<CP_HUDData>
{
    public const float _timePercentLeftForPowerupFlash = kTimePercentLeftForPowerupFlash;
    public const float _powerupFlashOnTimePerPeriodPercent = kPowerupFlashOnTimePerPeriodPercent;
    public const float _timerSlidePercentForZero = kTimerSlidePercentForZero;
    public const float _rideTimerSlidePercentForZero = 0.15f;

    /// <summary>
    /// Looked up in the audio manager by UpdateRidingEffect, both to start and to stop the sound.
    /// </summary>
    public const string kRidingScoreEffectSound = "SFX.Game.Pudge.RidingPudgeScoreEffect";

    public UiLabel? _secondChanceCountLabel;
    public SceneObject? _pounceButton;
    public SceneObject? _leanLeftButton;
    public SceneObject? _leanRightButton;
    public SceneObject? _goodJobLabel;
    public UIRideIndicator? _rideIndicator;
    public UiSlider? _rideTimerSlider;
    public UiSlider? _gameTimerSlider;
    public ParticleSystem? _ridingScoreParticles;
    public UiTween? _clockTween;
    public UiTween? _rideTimerTween;

    private SceneObject? _rideTimerObject;
    private SceneObject? _rideIndicatorObject;
    private SceneObject? _gameTimerObject;
    /// <summary>
    /// Remembers whether the particles and sound were started here, which lets UpdateRidingEffect
    /// act only when riding begins or ends.
    /// </summary>
    private bool _ridingEffectPlaying;

    public bool IsRidingEffectPlaying => _ridingEffectPlaying;

    protected override UiLabel? SecondChanceLabel => _secondChanceCountLabel;

    protected override GameManager.Minigame HUDMinigame => GameManager.Minigame.ChasePudge;

    /// <summary>
    /// Hands the chase's own manager to the shared HUD code, which knows it only as a GameManager.
    /// </summary>
    protected override GameManager? RunManager => ChasePudgeGameManager.Instance;

    protected override void SetUp()
    {
        base.SetUp();
        // The slider component and the object that carries it are used separately: UpdateHUD
        // writes values to the component and shows or hides the object. A missing slider leaves
        // null here, which the later IsAlive checks skip.
        _rideTimerObject = _rideTimerSlider.IsAlive() ? _rideTimerSlider.SceneObject : null;
        _rideIndicatorObject = _rideIndicator.IsAlive() ? _rideIndicator.SceneObject : null;
        _gameTimerObject = _gameTimerSlider.IsAlive() ? _gameTimerSlider.SceneObject : null;

        // The hierarchy path goes into each message so that a failed assert tells which HUD object
        // has the unassigned field.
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
    }

    /// <summary>The chase drops the held input before it pauses.</summary>
    protected override void BeforePause() => DeviceInput.ResetInputAxes();

    // The chase keeps running when headphones are unplugged.
    public override void OnAudioDeviceUnplugged()
    {
    }

    /// <summary>
    /// Forwards to the empty override, so a call under this name leaves the run going as well.
    /// </summary>
    public void AudioDeviceUnplugged() => OnAudioDeviceUnplugged();

    /// <summary>A slider's value for a timer ratio: an empty timer still fills 15 %.</summary>
    public static float GetSliderValue(float af_Ratio) => GetClockSliderValue(af_Ratio);

    public override void UpdateHUD()
    {
        // The data instance must exist before a refresh; its absence is not handled here.
        var data = CP_HUDData.Instance!;
        UpdateLabels();

        // Both flags are needed: a visible timer whose clock has not started stays hidden, and the
        // tutorial can hide a running clock by clearing IsGameTimerVisible.
        bool clockShown = data.IsGameTimerVisible && data.ClockStarted;
        if (_gameTimerObject.IsAlive() && _gameTimerObject.ActiveSelf != clockShown)
        {
            _gameTimerObject.SetActive(clockShown);
            if (_clockTween.IsAlive())
            {
                // Runs only when visibility flips. The tween is rewound before it plays, so a
                // clock shown a second time animates from the beginning instead of from where it
                // last stopped.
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

        // The grab button belongs to the mascot, so it is fetched through the run manager on each
        // refresh. The button's active state decides whether anything changed, and the highlight
        // is switched along with it to keep the two in step.
        if (ChasePudgeGameManager.Instance?.GetPudge() is Pudge pudge && pudge.GrabButton.IsAlive()
            && pudge.GrabButton.ActiveSelf != data.IsPounceActivated)
        {
            pudge.GrabButton.SetActive(data.IsPounceActivated);
            pudge.SetHighlighted(data.IsPounceActivated);
        }

        // An empty ride timer gives 0.15 here, so the slider does not drop to zero.
        float rideValue = GetSliderValue(data.RideTimerRatio);
        if (_rideTimerSlider.IsAlive() && _rideTimerSlider.Value != rideValue)
            _rideTimerSlider.Value = rideValue;

        SetActive(_rideIndicatorObject, data.IsRidingTime);
        // The gauge gets its value even while its object is hidden, so it is already current when
        // riding starts.
        if (_rideIndicator.IsAlive())
            _rideIndicator.UpdateValue(data.RideIndicatorFactor);

        // The ride timer needs riding time as well as its own flag, so ending the ride hides it
        // even if IsRideTimerActive is still set.
        bool rideTimerShown = data.IsRidingTime && data.IsRideTimerActive;
        if (_rideTimerObject.IsAlive() && _rideTimerObject.ActiveSelf != rideTimerShown)
        {
            _rideTimerObject.SetActive(rideTimerShown);
            // Only showing is animated; hiding just deactivates the object.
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

        UpdatePowerupIndicator(data);
    }

    private void UpdateRidingEffect(bool ab_Riding)
    {
        // Called on each refresh, so an unchanged state must leave here or the sound and particles
        // would restart again and again.
        if (ab_Riding == _ridingEffectPlaying)
            return;
        // In the tutorial the effect does not start, and the flag stays false. When that ride
        // ends, the check above returns because nothing was started.
        if (ab_Riding && IsTutorial())
            return;
        _ridingEffectPlaying = ab_Riding;
        // Without an audio manager the node is null and only the particles react.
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

    /// <summary>
    /// Accepts null or destroyed targets, and touches the object only if its state differs.
    /// </summary>
    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive() && target.ActiveSelf != active)
            target.SetActive(active);
    }
}
