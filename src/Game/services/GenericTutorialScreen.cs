/*
 * Runs one tutorial step as a window over the game. Open starts the timers, plays the tweens and,
 * when pausing is on, mutes the sound effects and pauses the game. FrameStep then waits for the
 * gesture, the custom condition or the real-time timer before it resumes play. After that, or from
 * the start when the screen does not pause, the closing timer, the gesture or the condition leads
 * to Close, which plays the tweens back and restores sound and HUD. Subclasses supply the HUD and
 * step hooks.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// The window of one tutorial step: shows over the running game, may pause it and mute sound effects, waits for
/// its gesture or a condition of the mini-game and closes itself after a timer.
/// </summary>
public abstract class GenericTutorialScreen : UIWindow
{
    public const string kSFXGroupPath = "SFX";

    /// <summary>
    /// Advanced by game time in FrameStep, unlike the two SystemTimer fields, which are started
    /// with a duration and then asked whether they are done.
    /// </summary>
    private GameTimer _timerToClose = new(2f, autoRestart: false);
    private bool _enableTimerToClose = true;
    private List<UiTween> _tweens = [];
    private bool _pauseGame;
    private bool _hideHUD;
    private bool _disableTimerToUnpause;
    private float _timeToShow = 2f;
    private float _timeToFreezeInput;
    private GestureType _gestureType = GestureType.None;
    private List<SceneObject> _toDisableOnTimerUnpause = [];

    private readonly SystemTimer _timerToUnpause = new();
    private readonly SystemTimer _timerToEnableInput = new();
    /// <summary>
    /// Lets the resume steps in FrameStep run once per opening; Open clears it.
    /// </summary>
    private bool _alreadyUnpaused;
    private float _lastVolume = 1f;

    public GameTimer TimerToClose
    {
        get => _timerToClose;
        set => _timerToClose = value ?? new GameTimer(2f, autoRestart: false);
    }

    public bool EnableTimerToClose
    {
        get => _enableTimerToClose;
        set => _enableTimerToClose = value;
    }

    public List<UiTween> Tweens
    {
        get => _tweens;
        set => _tweens = value ?? [];
    }

    public bool PauseGame
    {
        get => _pauseGame;
        set => _pauseGame = value;
    }

    public bool HideHUD
    {
        get => _hideHUD;
        set => _hideHUD = value;
    }

    public bool DisableTimerToUnpause
    {
        get => _disableTimerToUnpause;
        set => _disableTimerToUnpause = value;
    }

    /// <summary>Real time after which a pausing screen unpauses by itself.</summary>
    public float TimeToShow
    {
        get => _timeToShow;
        set => _timeToShow = value;
    }

    /// <summary>Real time after opening during which gestures are ignored.</summary>
    public float TimeToFreezeInput
    {
        get => _timeToFreezeInput;
        set => _timeToFreezeInput = value;
    }

    public GestureType GestureType
    {
        get => _gestureType;
        set => _gestureType = value;
    }

    public List<SceneObject> ToDisableOnTimerUnpause
    {
        get => _toDisableOnTimerUnpause;
        set => _toDisableOnTimerUnpause = value ?? [];
    }

    protected override void SetUp()
    {
        base.SetUp();
        _timerToUnpause.Start(_timeToShow);
        _timerToEnableInput.Start(_timeToFreezeInput);
    }

    public override void Open()
    {
        base.Open();
        _timerToUnpause.Start(_timeToShow);
        _timerToClose.Restart();
        _timerToEnableInput.Start(_timeToFreezeInput);
        // Shows again what FrameStep hid when the pause of an earlier opening ended.
        SetObjectsActive(true);
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayForward();
        }
        ProcessOnEnter();
        _alreadyUnpaused = false;
        if (_pauseGame)
        {
            OnPauseGame();
            DisableHUD();
            GameFlowManager.SetPause(true);
        }
        if (_hideHUD)
            DisableHUD();
    }

    public override void Close()
    {
        base.Close();
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayBackward();
        }
        // Also runs when FrameStep has already resumed the game, because Next may close the screen
        // while it is still paused.
        if (_pauseGame)
        {
            OnResumeGame();
            _timerToUnpause.Start(_timeToShow);
            GameFlowManager.SetPause(false);
            EnableHUD();
        }
        if (_hideHUD)
            EnableHUD();
        ProcessOnExit();
    }

    /// <summary>Finished once none of the tweens still plays.</summary>
    public override bool IsTransitionFinished()
    {
        // Relies on a tween being disabled when it stops; with no live tweens the transition is
        // finished at once.
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive() && tween.Enabled)
                return false;
        }
        return true;
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        // Keeps Close from being called again while the closing tweens play.
        if (IsClosedOrClosing)
            return;

        if (_pauseGame)
        {
            // With DisableTimerToUnpause set, waiting stays true and just the gesture or the
            // condition ends the pause; otherwise a TimeToShow of 2 does so after 2 seconds as
            // well.
            bool waiting = !_timerToUnpause.IsDone() || _disableTimerToUnpause;
            if (waiting && !IsGestureDone() && !IsCustomConditionDone())
                return;
            if (!_alreadyUnpaused)
            {
                _alreadyUnpaused = true;
                ProcessOnPause();
                SetObjectsActive(false);
                OnResumeGame();
                GameFlowManager.SetPause(false);
            }
        }

        // Not reached while the pause is waiting, so the closing time counts from the resume. The
        // timer is tested first so that it advances even when EnableTimerToClose is off.
        if (_timerToClose.UpdateTimer(EngineTime.DeltaTime) && _enableTimerToClose)
        {
            Close();
            return;
        }

        // A gesture that ended the pause above also closes the screen in this same frame, while a
        // pause ended by the timer leaves it open.
        if (IsGestureDone() || IsCustomConditionDone())
            Close();
    }

    /// <summary>Closes the screen unless it is already closed or closing.</summary>
    public void Next()
    {
        if (!IsClosedOrClosing)
            Close();
    }

    /// <summary>
    /// Can be called twice in one frame, so an override should give the same answer both times and
    /// change nothing.
    /// </summary>
    public virtual bool IsCustomConditionDone() => false;

    /// <summary>Mutes the sound effects, remembering their volume.</summary>
    public virtual void OnPauseGame()
    {
        var group = SFXGroup();
        if (group is null)
            return;
        // Has to be paired with OnResumeGame: a second call in a row would store 0, and the resume
        // would then stay silent.
        _lastVolume = group.Volume;
        group.Volume = 0f;
    }

    public virtual void OnResumeGame()
    {
        var group = SFXGroup();
        if (group is not null)
            group.Volume = _lastVolume;
    }

    protected abstract void ProcessOnPause();

    protected abstract void ProcessOnExit();

    protected abstract void ProcessOnEnter();

    /// <summary>
    /// Called twice per opening when both PauseGame and HideHUD are set, as EnableHUD is per
    /// closing, so overrides must bear repeats.
    /// </summary>
    protected abstract void DisableHUD();

    protected abstract void EnableHUD();

    /// <summary>The taught gesture was made by a touch the input controller kept (after the input freeze).</summary>
    public bool IsGestureDone()
    {
        if (!_timerToEnableInput.IsDone())
            return false;
        switch (_gestureType)
        {
            case GestureType.TapOnScreen:
                return FindPressedTouch(static _ => true);
            case GestureType.SwipeLeft:
                return GetSwipeDirection() == SwipeDirection.Left;
            case GestureType.SwipeRight:
                return GetSwipeDirection() == SwipeDirection.Right;
            case GestureType.SwipeUp:
                return GetSwipeDirection() == SwipeDirection.Up;
            case GestureType.SwipeDown:
                return GetSwipeDirection() == SwipeDirection.Down;
            case GestureType.TapOnLeftScreen:
                // The tested vector is the touch position minus the screen centre, so a touch
                // exactly on the centre line counts for neither side.
                return FindPressedTouch(static side => side.X < 0f);
            case GestureType.TapOnRightScreen:
                return FindPressedTouch(static side => side.X > 0f);
            case GestureType.TapOnUpScreen:
                return FindPressedTouch(static side => side.Y > 0f);
            case GestureType.TapOnDownScreen:
                return FindPressedTouch(static side => side.Y < 0f);
            default:
                return false;
        }
    }

    /// <summary>The direction of a swipe a kept touch started this frame, or none.</summary>
    public SwipeDirection GetSwipeDirection()
    {
        var touches = KeptTouches();
        if (touches is null)
            return SwipeDirection.None;
        // The first swiped touch decides, even if a later one goes the taught way.
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i].GetTouchInfo();
            if (touch.IsSwiped())
                return ClassifySwipe(VectorTools.GetAbsoluteAngle(touch.GetSwipeDirection()));
        }
        return SwipeDirection.None;
    }

    /// <summary>An angle counter-clockwise from +x, in degrees in [0, 360), as a swipe direction.</summary>
    public static SwipeDirection ClassifySwipe(float af_Angle)
    {
        // Right wraps around 0, so it needs two tests, and the later ranges rely on this one being
        // first: 350 and 40 give Right, 41 Up, 140 Left, 220 Down.
        if (af_Angle <= 40f || af_Angle >= 320f)
            return SwipeDirection.Right;
        if (af_Angle < 140f)
            return SwipeDirection.Up;
        if (af_Angle < 220f)
            return SwipeDirection.Left;
        return SwipeDirection.Down;
    }

    private static IReadOnlyList<InputController.sAssignedTouch>? KeptTouches()
    {
        var controller = InputController.GetInstance();
        // Passes the controller as the owner, so these are touches assigned to the controller
        // itself and not to a control.
        return controller?.GetAssignedTouches(controller);
    }

    private static bool FindPressedTouch(Func<Vector2, bool> ao_SideTest)
    {
        var touches = KeptTouches();
        if (touches is null)
            return false;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i].GetTouchInfo();
            if (touch.IsPressed() && ao_SideTest(touch.GetPosition() - GamelibConstants.kCenterScreenPosition))
                return true;
        }
        return false;
    }

    private void SetObjectsActive(bool ab_Active)
    {
        foreach (var obj in _toDisableOnTimerUnpause)
        {
            if (obj.IsAlive())
                obj.SetActive(ab_Active);
        }
    }

    /// <summary>
    /// Null without a valid AudioManager, and muting and restoring are then skipped.
    /// </summary>
    private static AudioNode? SFXGroup() =>
        AudioManager.IsValid() ? AudioManager.Instance!.GetAudioGroup(kSFXGroupPath) : null;
}
