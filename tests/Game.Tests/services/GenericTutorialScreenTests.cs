/*
 * Checks when a tutorial screen opens, pauses the game, accepts its gesture and closes.
 * StartTutorial builds a scene with an input controller and a TestTutorialScreen, applies the
 * test's settings before the first step, and hands back the host. A test then steps once, calls
 * Open, feeds taps or swipes and reads the window state and the order of hooks in Calls. Frames
 * last 0.125 s, so 8 frames make one second and the timer limits can be worked out from the step
 * counts.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>A tutorial step that records the mini-game's hooks.</summary>
public sealed class TestTutorialScreen : GenericTutorialScreen
{
    /// <summary>
    /// Hook names in the order they ran. Tests compare the whole list, so a hook that runs twice or
    /// out of order fails them.
    /// </summary>
    public readonly List<string> Calls = [];
    /// <summary>
    /// Polled through IsCustomConditionDone; setting it closes an open screen at the next step.
    /// </summary>
    public bool CustomDone;

    public override bool IsCustomConditionDone() => CustomDone;

    /// <summary>
    /// Runs when a pausing screen releases its pause, not when the pause begins: after Open the
    /// list holds Enter and HideHUD but no Pause.
    /// </summary>
    protected override void ProcessOnPause() => Calls.Add("Pause");

    protected override void ProcessOnExit() => Calls.Add("Exit");

    protected override void ProcessOnEnter() => Calls.Add("Enter");

    protected override void DisableHUD() => Calls.Add("HideHUD");

    protected override void EnableHUD() => Calls.Add("ShowHUD");
}

/// <summary>Tutorial screens: pausing, gestures, timers and swipe classification.</summary>
public sealed class GenericTutorialScreenTests
{
    private static readonly Vector2 Centre = ServiceSceneHost.ScreenCentre;

    private static SceneHarness StartTutorial(out TestTutorialScreen screen, Action<TestTutorialScreen> configure)
    {
        // A lambda cannot capture an out parameter, so the screen goes through this local and is
        // copied once the host has built the scene.
        TestTutorialScreen? created = null;
        var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddController();
            created = new SceneObject("Tutorial").AddComponent<TestTutorialScreen>();
            configure(created);
        }, frameTime: 0.125);
        screen = created!;
        return host;
    }

    [Theory]
    [InlineData(0f, SwipeDirection.Right)]
    [InlineData(40f, SwipeDirection.Right)]
    [InlineData(40.5f, SwipeDirection.Up)]
    [InlineData(139.9f, SwipeDirection.Up)]
    [InlineData(140f, SwipeDirection.Left)]
    [InlineData(219.9f, SwipeDirection.Left)]
    [InlineData(220f, SwipeDirection.Down)]
    [InlineData(319.9f, SwipeDirection.Down)]
    [InlineData(320f, SwipeDirection.Right)]
    public void SwipeAnglesAreClassifiedAtTheStatedBoundaries(float angle, SwipeDirection expected) =>
        Assert.Equal(expected, GenericTutorialScreen.ClassifySwipe(angle));

    [Fact]
    public void APausingScreenThatOnlyItsGestureMayUnpauseWaitsForTheTapThenCountsItsCloseTimer()
    {
        // With the unpause timer disabled the tap is the one way out of the pause, and the close
        // timer must not close the screen while the game is still paused.
        using var host = StartTutorial(out var screen, s =>
        {
            s.PauseGame = true;
            s.DisableTimerToUnpause = true;
            s.GestureType = GestureType.TapOnScreen;
            s.EnableTimerToClose = true;
        });
        host.Step();
        screen.Open();
        Assert.True(GameFlowManager.IsPaused());
        Assert.Equal(["Enter", "HideHUD"], screen.Calls);
        // 40 frames are 5 s of waiting, which neither unpauses the game nor closes the screen.
        host.Step(40);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(screen.IsOpened);

        // The tap unpauses and, in the same frame, closes the screen.
        host.Input.Tap(Centre);
        host.Step();
        Assert.Equal(["Enter", "HideHUD", "Pause", "ShowHUD", "Exit"], screen.Calls);
        Assert.False(GameFlowManager.IsPaused());
        Assert.True(screen.IsClosedOrClosing);
    }

    [Fact]
    public void ANonPausingScreenClosesWhenItsGameTimeCloseTimerRunsOut()
    {
        // The close timer is not set here, so this relies on it being enabled by default.
        using var host = StartTutorial(out var screen, s => s.GestureType = GestureType.None);
        host.Step();
        screen.Open();
        // 15 frames are 1.875 s of game time, just short of the limit. The 20 paused frames (2.5
        // s) must not count; 3 more bring the total to 2.25 s, by which time the screen closes.
        host.Step(15);
        Assert.True(screen.IsOpened);
        GameFlowManager.SetPause(true);
        host.Step(20);
        Assert.True(screen.IsOpened);
        GameFlowManager.SetPause(false);
        host.Step(3);
        Assert.True(screen.IsClosedOrClosing);
        // No pause, so the Pause and HUD hooks stay out of the list.
        Assert.Equal(["Enter", "Exit"], screen.Calls);
    }

    [Fact]
    public void TapsAreIgnoredUntilTheInputFreezeHasPassed()
    {
        using var host = StartTutorial(out var screen, s =>
        {
            s.GestureType = GestureType.TapOnScreen;
            // The freeze lasts 8 frames. The first tap falls inside it; the second comes after 3 +
            // 8 frames, or 1.375 s. The close timer is off so that it cannot be what closes the
            // screen.
            s.TimeToFreezeInput = 1f;
            s.EnableTimerToClose = false;
        });
        host.Step();
        screen.Open();
        host.Input.Tap(Centre);
        host.Step(3);
        Assert.True(screen.IsOpened);
        host.Step(8);
        host.Input.Tap(Centre);
        host.Step();
        Assert.True(screen.IsClosedOrClosing);
    }

    [Theory]
    [InlineData(GestureType.TapOnLeftScreen, 100f, 360f, true)]
    [InlineData(GestureType.TapOnLeftScreen, 1000f, 360f, false)]
    [InlineData(GestureType.TapOnRightScreen, 1000f, 360f, true)]
    [InlineData(GestureType.TapOnUpScreen, 640f, 600f, true)]
    [InlineData(GestureType.TapOnDownScreen, 640f, 600f, false)]
    [InlineData(GestureType.TapOnDownScreen, 640f, 100f, true)]
    public void HalfScreenTapsCompareWithTheScreenCentre(GestureType gesture, float x, float y, bool closes)
    {
        using var host = StartTutorial(out var screen, s =>
        {
            s.GestureType = gesture;
            // Without this the close timer could close the screen in the rows that expect it to
            // stay open.
            s.EnableTimerToClose = false;
        });
        host.Step();
        screen.Open();
        // Screen y grows upwards: 600 counts as the upper half and 100 as the lower.
        host.Input.Tap(new Vector2(x, y));
        host.Step(3);
        Assert.Equal(closes, screen.IsClosedOrClosing);
    }

    [Fact]
    public void ASwipeInTheTaughtDirectionClosesTheScreen()
    {
        using var host = StartTutorial(out var screen, s =>
        {
            s.GestureType = GestureType.SwipeUp;
            s.EnableTimerToClose = false;
        });
        host.Step();
        screen.Open();
        // An offset of (-10, 200) points at about 93 degrees, inside the Up range, which lies
        // between 40 and 140 degrees with both ends excluded.
        host.Input.Swipe(Centre, Centre + new Vector2(-10f, 200f), 3);
        Assert.True(host.RunUntil(() => screen.IsClosedOrClosing, 8));
    }

    [Fact]
    public void TheCustomConditionAndNextCloseItAndTweensHoldTheTransition()
    {
        UiTweenAlpha? tween = null;
        using var host = StartTutorial(out var screen, s =>
        {
            s.EnableTimerToClose = false;
            s.SceneObject.AddComponent<UiPanel>();
            tween = s.SceneObject.AddComponent<UiTweenAlpha>();
            tween.Duration = 0.3f;
            // Starts off so that the check after Open proves that opening the screen is what
            // switches the tween on.
            tween.Enabled = false;
            s.Tweens = [tween];
        });
        host.Step();
        screen.Open();
        Assert.True(tween!.Enabled);
        // One frame is 0.125 s of the 0.3 s tween, so the window is still opening; after 4 frames
        // (0.5 s) it is open.
        host.Step();
        Assert.Equal(WindowState.Opening, screen.CurrentWindowState);
        host.Step(3);
        Assert.True(screen.IsOpened);
        screen.CustomDone = true;
        host.Step();
        Assert.Equal(WindowState.Closing, screen.CurrentWindowState);
        // The screen is already closing, so Next must not run the exit hook again; Calls keeps a
        // single Exit.
        screen.Next();
        Assert.Equal(["Enter", "Exit"], screen.Calls);
        // Closing waits for the tween as well: 4 frames are 0.5 s, more than its 0.3 s.
        host.Step(4);
        Assert.True(screen.IsClosed);
    }
}
