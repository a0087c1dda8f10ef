/*
 * Exercises a UIManager that opens and closes named windows, together with the pause flow, HUD
 * refreshes and tweens that work alongside it. StartWithWindows builds a manager and three
 * TestWindow objects in the start callback, and the first step opens the start window. Showing or
 * hiding a window changes its state within the call, while the end of the transition and the
 * deactivation come with a later step. TestWindow can hold its transition open so that the states
 * in between can be observed, and RecordingGameManager notes what the game flow looked like when
 * its pause hook ran.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>A window whose transition lasts until it is told to finish, and which may answer the Back key.</summary>
public class TestWindow : UIWindow
{
    /// <summary>
    /// False by default, so a transition is finished as soon as it is asked about. Set it before
    /// the step or call whose Opening or Closing state is to be held.
    /// </summary>
    public bool HoldTransition;
    public bool AnswersBack;
    public int BackPresses;
    /// <summary>
    /// Opening a window refreshes it too, so tests compare this count with one read earlier rather
    /// than with a fixed number.
    /// </summary>
    public int HudUpdates;

    public override bool HandlesBackKey => AnswersBack;

    public override void OnBackKey() => BackPresses++;

    public override bool IsTransitionFinished() => !HoldTransition;

    public override void UpdateHUD() => HudUpdates++;
}

/// <summary>A mini-game manager that records its pause hook.</summary>
public sealed class RecordingGameManager : GameManager
{
    /// <summary>
    /// Stores the flow's pause state next to the argument, which reveals whether the flow was
    /// switched before or after the hook was called.
    /// </summary>
    public readonly List<(bool Pause, bool FlowPaused)> Calls = [];

    public override void OnGamePause(bool pause) => Calls.Add((pause, GameFlowManager.IsPaused()));
}

/// <summary>A HUD data singleton for the register and refresh tests.</summary>
public sealed class TestHUDData : DataHUDManager<TestHUDData>
{
}

/// <summary>Windows opened and closed by name, and the pause and resume of a run.</summary>
public sealed class UIManagerTests
{
    /// <summary>
    /// These strings name the scene objects and are also the keys that the tests pass to ShowWindow
    /// and HideWindow.
    /// </summary>
    private static readonly string[] Names = ["HUD", "PauseMenu", "TallyScreen"];

    /// <summary>
    /// Builds the windows first and then the list, because the manager needs its list and start
    /// window in place before the first step. The optional action runs last in the same callback,
    /// so its objects belong to the same scene and exist from the first frame.
    /// </summary>
    private static SceneHarness StartWithWindows(out UIManager manager, out Dictionary<string, TestWindow> windows,
        string startWindow = "HUD", Action? more = null)
    {
        // Out parameters cannot be captured by the lambda, so it fills these locals, which are
        // copied out once Start has run it.
        UIManager? createdManager = null;
        var created = new Dictionary<string, TestWindow>();
        var host = ServiceSceneHost.Start(() =>
        {
            createdManager = new SceneObject("UIManager").AddComponent<UIManager>();
            foreach (var name in Names)
                created[name] = new SceneObject(name).AddComponent<TestWindow>();
            // The cast is needed because a List of TestWindow cannot be assigned to a List of
            // UIWindow.
            createdManager.WindowList = Names.Select(n => (UIWindow)created[n]).ToList();
            createdManager.StartWindow = startWindow;
            more?.Invoke();
        });
        manager = createdManager!;
        windows = created;
        return host;
    }

    [Fact]
    public void ASceneLoadedInAFrameDrawsOnlyItsStartWindow()
    {
        const string loaded = "WindowsScene";
        var created = new Dictionary<string, TestWindow>();
        // The host starts with an empty scene and registers the windows scene without entering it.
        // The windows are thus created during a running frame, unlike in StartWithWindows.
        using var host = ServiceSceneHost.Start(() => { }, () => ContentRegistry.RegisterScene(loaded, () =>
        {
            var manager = new SceneObject("UIManager").AddComponent<UIManager>();
            foreach (var name in Names)
                created[name] = new SceneObject(name).AddComponent<TestWindow>();
            manager.WindowList = Names.Select(n => (UIWindow)created[n]).ToList();
            manager.StartWindow = "HUD";
        }));
        host.Step();
        // Load is only a request here; the scene is swapped in by the step that follows.
        SceneDirector.Load(loaded);
        // The swap frame draws the new scene before its first-frame hooks run.
        host.Step();

        Assert.Equal(loaded, SceneDirector.ActiveSceneName);
        // The other two windows must already be inactive in the swap frame, or they would be drawn
        // for one frame before the manager closed them.
        Assert.True(created["HUD"].SceneObject.ActiveSelf);
        Assert.False(created["PauseMenu"].SceneObject.ActiveSelf);
        Assert.False(created["TallyScreen"].SceneObject.ActiveSelf);
        host.Step();
        Assert.True(created["HUD"].IsOpenedOrOpening);
        Assert.Equal(WindowState.Closed, created["TallyScreen"].CurrentWindowState);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheStartWindowOpensAndEveryOtherWindowIsDeactivatedAtOnce()
    {
        using var host = StartWithWindows(out _, out var windows);
        // Holding the transition before the first step keeps HUD in Opening. The other windows go
        // to Closed and inactive in that same step, without a closing transition.
        windows["HUD"].HoldTransition = true;
        host.Step();
        Assert.Equal(WindowState.Opening, windows["HUD"].CurrentWindowState);
        Assert.True(windows["HUD"].SceneObject.ActiveSelf);
        Assert.False(windows["PauseMenu"].SceneObject.ActiveSelf);
        Assert.Equal(WindowState.Closed, windows["PauseMenu"].CurrentWindowState);
        Assert.False(windows["TallyScreen"].SceneObject.ActiveSelf);
        windows["HUD"].HoldTransition = false;
        host.Step();
        Assert.True(windows["HUD"].IsOpened);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AnEmptyStartWindowDeactivatesAllAndOpensNone()
    {
        using var host = StartWithWindows(out _, out var windows, startWindow: "");
        host.Step(2);
        Assert.All(windows.Values, w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.All(windows.Values, w => Assert.True(w.IsClosed));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ShowingAWindowClosesTheOpenOneWhichStaysVisibleUntilItsTransitionEnds()
    {
        using var host = StartWithWindows(out var manager, out var windows);
        // The first step starts the opening and the second finishes it, so HUD is fully open
        // before the test acts.
        host.Step(2);
        windows["HUD"].HoldTransition = true;
        // Both windows change state inside this call: HUD starts closing while PauseMenu is
        // activated and starts opening, so the two are visible together.
        manager.ShowWindow("PauseMenu");
        Assert.Equal(WindowState.Closing, windows["HUD"].CurrentWindowState);
        Assert.True(windows["HUD"].IsInTransition);
        Assert.Equal(WindowState.Opening, windows["PauseMenu"].CurrentWindowState);
        Assert.True(windows["PauseMenu"].SceneObject.ActiveSelf);
        // PauseMenu does not wait for HUD. It finishes opening while HUD, still held, stays in
        // Closing and remains active.
        host.Step(3);
        Assert.True(windows["HUD"].SceneObject.ActiveSelf);
        Assert.True(windows["HUD"].IsClosedOrClosing);
        Assert.True(windows["PauseMenu"].IsOpened);

        windows["HUD"].HoldTransition = false;
        host.Step();
        Assert.True(windows["HUD"].IsClosed);
        Assert.False(windows["HUD"].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowingTheOpenWindowOpensItAgain()
    {
        using var host = StartWithWindows(out var manager, out var windows);
        host.Step(2);
        int updates = windows["HUD"].HudUpdates;
        // Showing a window that is already open neither closes it nor is ignored. It goes back to
        // Opening and has its HUD refreshed once within the call.
        manager.ShowWindow("HUD");
        Assert.Equal(WindowState.Opening, windows["HUD"].CurrentWindowState);
        Assert.Equal(updates + 1, windows["HUD"].HudUpdates);
        host.Step();
        Assert.True(windows["HUD"].IsOpened);
    }

    [Theory]
    [InlineData(true, "Error - UIManager.ShowWindowInternal - window : Missing does not exist (or destroyed) on UIManager")]
    [InlineData(false, "Error - UIManager.HideWindowInternal - window : Missing does not exist (or destroyed) on UIManager")]
    public void AnUnknownNameLogsAndChangesNoWindow(bool show, string error)
    {
        using var host = StartWithWindows(out var manager, out var windows);
        host.Step(2);
        if (show)
            manager.ShowWindow("Missing");
        else
            manager.HideWindow("Missing");
        // The whole error list is compared, so exactly one message with this text is expected. HUD
        // staying open shows that a failed lookup does not close the current window.
        Assert.Equal([error], host.Errors());
        Assert.True(windows["HUD"].IsOpened);
    }

    [Fact]
    public void ADestroyedWindowCountsAsMissing()
    {
        using var host = StartWithWindows(out var manager, out var windows);
        host.Step(2);
        // The destroyed window was never taken out of the manager's list, so the lookup has to
        // recognise a dead entry. DestroyNow takes effect at once, hence no step before the call.
        EngineObject.DestroyNow(windows["TallyScreen"].SceneObject);
        manager.ShowWindow("TallyScreen");
        Assert.Single(host.Errors());
        Assert.True(windows["HUD"].IsOpened);
    }

    [Fact]
    public void HidingAndHidingAllCloseOpenWindows()
    {
        using var host = StartWithWindows(out var manager, out var windows);
        host.Step(2);
        manager.HideWindow("HUD");
        host.Step();
        Assert.True(windows["HUD"].IsClosed);
        Assert.False(windows["HUD"].SceneObject.ActiveSelf);
        // Hiding a closed window leaves it Closed; a return to Closing would start a transition on
        // an inactive object.
        manager.HideWindow("HUD");
        Assert.True(windows["HUD"].IsClosed);

        manager.ShowWindow("TallyScreen");
        // TallyScreen is still Opening at this point, as no step has run since it was shown, and
        // it turns straight to Closing.
        manager.HideAllWindow();
        Assert.Equal(WindowState.Closing, windows["TallyScreen"].CurrentWindowState);
        host.Step();
        Assert.All(windows.Values, w => Assert.True(w.IsClosed));
    }

    [Fact]
    public void PauseAndResumeGoThroughTheGameFlowTheManagersHookAndTheTwoWindows()
    {
        RecordingGameManager? game = null;
        InputController? input = null;
        using var host = StartWithWindows(out var manager, out var windows, more: () =>
        {
            game = new SceneObject("Game").AddComponent<RecordingGameManager>();
            input = ServiceSceneHost.AddController();
        });
        host.Step(2);
        // The button is pressed and not released, so that its state after the pause shows whether
        // the pause clears the input.
        input!.ButtonDown(Buttons.eButtonID.ke_A);
        host.Step();
        Assert.True(input.IsButtonDown(Buttons.eButtonID.ke_A));

        // The checks up to the next step run without a frame in between, so pausing has to do its
        // work within the call: flow, time scale, input, hook and windows.
        manager.Pause();
        Assert.True(GameFlowManager.IsPaused());
        Assert.Equal(0f, EngineTime.TimeScale);
        Assert.False(input.IsButtonDown(Buttons.eButtonID.ke_A));
        // The second value is true, so the flow was already paused when the hook ran. On resume
        // the pair is (false, false), again with the flow switched first.
        Assert.Equal([(true, true)], game!.Calls);
        Assert.Equal(WindowState.Opening, windows["PauseMenu"].CurrentWindowState);
        Assert.Equal(WindowState.Closing, windows["HUD"].CurrentWindowState);
        // The time scale is 0 here, yet the pause window must still finish opening.
        host.Step();
        Assert.True(windows["PauseMenu"].IsOpened);

        manager.Resume();
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal(1f, EngineTime.TimeScale);
        Assert.Equal([(true, true), (false, false)], game.Calls);
        host.Step();
        Assert.True(windows["HUD"].IsOpened);
        Assert.True(windows["PauseMenu"].IsClosed);
    }

    [Fact]
    public void PauseWithoutAMiniGameManagerCreatesNone()
    {
        using var host = StartWithWindows(out var manager, out _);
        host.Step();
        // Looking up the manager in order to call its hook must not create one as a side effect,
        // so both the singleton check and the scene search have to come back empty.
        manager.Pause();
        Assert.False(GameManager.IsValid());
        Assert.Null(SceneObject.FindFirstOfType<GameManager>());
    }

    [Fact]
    public void AShowWindowButtonShowsItsWindowOnClick()
    {
        UIButtonShowWindow? button = null;
        using var host = StartWithWindows(out _, out var windows, more: () =>
        {
            button = new SceneObject("ShowTally").AddComponent<UIButtonShowWindow>();
            button.WindowNameToShow = "TallyScreen";
        });
        host.Step(2);
        // The click arrives by method name, so the button's handler has to be called OnClick. Its
        // effect is the same as ShowWindow: the named window opens and HUD closes.
        button!.SceneObject.SendMessage("OnClick");
        Assert.Equal(WindowState.Opening, windows["TallyScreen"].CurrentWindowState);
        Assert.Equal(WindowState.Closing, windows["HUD"].CurrentWindowState);
    }

    [Fact]
    public void HudDataRefreshesEveryRegistrationInOrder()
    {
        TestWindow? first = null, second = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            first = new SceneObject("First").AddComponent<TestWindow>();
            second = new SceneObject("Second").AddComponent<TestWindow>();
        });
        host.Step();
        var data = TestHUDData.Instance!;
        data.Register(first!);
        // Registering the same window twice is kept as two entries, so one update refreshes it
        // twice.
        data.Register(first!);
        data.Register(second!);
        int a = first!.HudUpdates, b = second!.HudUpdates;
        data.UpdateHUD();
        Assert.Equal(a + 2, first.HudUpdates);
        Assert.Equal(b + 1, second.HudUpdates);
        // Unregister removes one of the two entries. The next update therefore adds 1, taking the
        // count from a + 2 to a + 3.
        data.Unregister(first);
        data.UpdateHUD();
        Assert.Equal(a + 3, first.HudUpdates);
    }

    [Fact]
    public void TweensPlayForwardThenBackwardOnceTheTimeHasPassed()
    {
        UiTweenAlpha? tween = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            var obj = new SceneObject("Sequence");
            obj.AddComponent<UiPanel>();
            tween = obj.AddComponent<UiTweenAlpha>();
            tween.From = 0f;
            tween.To = 1f;
            tween.Duration = 0.1f;
            // The tween starts disabled, so when it is found enabled at the end, the sequence must
            // have done it.
            tween.Enabled = false;
            var sequence = obj.AddComponent<TweenForwardThenBackward>();
            sequence.Tweens = [tween];
            sequence.TweenTime = 0.5f;
        }, frameTime: 0.125);
        host.Step();
        Assert.Equal(UiTweenDirection.Forward, tween!.Direction);
        // After three frames of 0.125 s the total is 0.375 s: the 0.1 s tween has finished and
        // disabled itself, but the 0.5 s wait is not over. The fourth frame reaches 0.5 s and
        // plays it in reverse.
        host.Step(2);
        Assert.False(tween.Enabled);
        Assert.Equal(UiTweenDirection.Forward, tween.Direction);
        host.Step();
        Assert.Equal(UiTweenDirection.Reverse, tween.Direction);
        Assert.True(tween.Enabled);
    }
}
