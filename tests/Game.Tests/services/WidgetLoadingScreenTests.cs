/*
 * Follows the loading screen through its states: In, LoadNextScene, Idle, then Out, after which it
 * destroys itself. StartLoad registers a screen template and a target scene, then starts the load,
 * and the tests step fixed frames of 1/8 s and check where the state changes. Leaving Idle takes
 * three things together: readiness, half a second in Idle and permission to go out. The game stays
 * paused until the way out is complete.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The gameplay loading screen's phases, its readiness handshake and its real-time waits.</summary>
public sealed class WidgetLoadingScreenTests
{
    private const string ScreenPath = "Test/WidgetLoadingScreen";
    private const string NextScene = "Gameplay";

    // 1/8 s frames keep the real-time waits on exact frames.
    private const double FrameTime = 0.125;

    /// <summary>
    /// The template builder takes no arguments, so the permission reaches it through this static
    /// field, which StartLoad sets before the screen is built.
    /// </summary>
    private static bool s_allowOut = true;

    private static SceneObject BuildScreen()
    {
        var root = new SceneObject("LoadingScreen");
        var screen = root.AddComponent<WidgetLoadingScreen>();
        screen.TweenInTime = 0.5f;
        screen.TweenOutTime = 0.5f;
        screen.AllowTransitionOut = s_allowOut;
        return root;
    }

    private static SceneHarness StartLoad(out WidgetLoadingScreen screen, bool allowOut = true)
    {
        s_allowOut = allowOut;
        var host = ServiceSceneHost.Start(static () => new SceneObject("MenuMarker"), static () =>
        {
            ContentRegistry.RegisterTemplate(ScreenPath, BuildScreen);
            ContentRegistry.RegisterScene(NextScene, static () => new SceneObject("GameplayMarker"));
        }, frameTime: FrameTime);
        // The screen is created within this call, so it can be found before a single frame has
        // run.
        GameFlowManager.LoadScene(NextScene, ScreenPath);
        screen = SceneObject.FindFirstOfType<WidgetLoadingScreen>()!;
        Assert.NotNull(screen);
        return host;
    }

    /// <summary>Steps until the screen reaches Idle; returns the frames taken.</summary>
    private static int StepToIdle(SceneHarness host, WidgetLoadingScreen screen)
    {
        int frames = 0;
        // The limit of 40 frames, 5 s at this frame time, keeps a stuck screen from looping
        // forever; the check after the loop then fails the test.
        while (screen.CurrentTweenState != WidgetLoadingScreen.TweenState.Idle && frames < 40)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(WidgetLoadingScreen.TweenState.Idle, screen.CurrentTweenState);
        return frames;
    }

    [Fact]
    public void TheScreenCoversSwapsWaitsForTheCdnLayerThenLeavesHalfASecondLater()
    {
        using var host = StartLoad(out var screen);
        var notices = new List<bool>();
        // Records the pause state at the moment of the notice. The single false expected later
        // means that the game was resumed before the callbacks ran.
        WidgetLoadingScreen.CallbackLoadingScreenDissapear.Add(() => notices.Add(GameFlowManager.IsPaused()));

        // In: the chrono starts before the first frame and must pass 0.5 s.
        host.Step(5);
        Assert.Equal(WidgetLoadingScreen.TweenState.In, screen.CurrentTweenState);
        host.Step();
        Assert.Equal(WidgetLoadingScreen.TweenState.LoadNextScene, screen.CurrentTweenState);
        Assert.True(ActivityIndicator.IsShown);
        // The scene has already been swapped while the screen still covers it and the game is
        // paused.
        Assert.Equal(NextScene, SceneDirector.ActiveSceneName);
        Assert.True(GameFlowManager.IsPaused());

        StepToIdle(host, screen);
        Assert.True(CDNBundleManager.Instance!.IsBundleLoadingFinished);
        Assert.True(screen.IsAlive());

        // Idle: ready at once, so it leaves in the first frame past 0.5 s.
        host.Step(4);
        Assert.Equal(WidgetLoadingScreen.TweenState.Idle, screen.CurrentTweenState);
        host.Step();
        Assert.Equal(WidgetLoadingScreen.TweenState.Out, screen.CurrentTweenState);
        Assert.False(ActivityIndicator.IsShown);
        Assert.True(GameFlowManager.IsPaused());

        // The way out follows the same count: the fifth frame resumes the game and sends the
        // notice, and the sixth finds the screen destroyed.
        host.Step(4);
        Assert.True(screen.IsAlive());
        Assert.Empty(notices);
        host.Step();
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal([false], notices);
        host.Step();
        Assert.False(screen.IsAlive());
        Assert.NotNull(SceneObject.Find("GameplayMarker"));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ItLeavesOnlyOnceTheReadinessTestIsTrueAndHalfASecondHasPassed()
    {
        using var host = StartLoad(out var screen);
        bool ready = false;
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(() => ready);
        StepToIdle(host, screen);
        // Twelve frames are 1.5 s, three times the required wait, so the readiness test alone
        // holds the screen back. Once it turns true, the next frame leaves.
        host.Step(12);
        Assert.Equal(WidgetLoadingScreen.TweenState.Idle, screen.CurrentTweenState);
        ready = true;
        host.Step();
        Assert.Equal(WidgetLoadingScreen.TweenState.Out, screen.CurrentTweenState);
    }

    [Fact]
    public void AReadinessThatComesEarlyStillWaitsForTheHalfSecond()
    {
        using var host = StartLoad(out var screen);
        int asked = 0;
        // The first call answers false and later ones true. With two or more calls made after four
        // frames, the screen was told it was ready and still stayed in Idle.
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(() => ++asked > 1);
        StepToIdle(host, screen);
        host.Step(4);
        Assert.True(asked >= 2);
        Assert.Equal(WidgetLoadingScreen.TweenState.Idle, screen.CurrentTweenState);
        host.Step();
        Assert.Equal(WidgetLoadingScreen.TweenState.Out, screen.CurrentTweenState);
    }

    /// <summary>
    /// The first row rules out "one true is enough" and the second rules out "all must be true".
    /// Both tests are called even though the last result decides, and an empty list counts as
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void OfSeveralReadinessTestsTheLastOneAddedCounts(bool first, bool last, bool expected)
    {
        using var host = ServiceSceneHost.Start(static () => { });
        int calls = 0;
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(() => { calls++; return first; });
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Add(() => { calls++; return last; });
        Assert.Equal(expected, WidgetLoadingScreen.IsLoadingComplete());
        Assert.Equal(2, calls);
        WidgetLoadingScreen.CallbackCheckIfLoadingComplete.Clear();
        Assert.True(WidgetLoadingScreen.IsLoadingComplete());
    }

    [Fact]
    public void AScreenThatMayNotLeaveStaysIdleUntilTransitionOut()
    {
        using var host = StartLoad(out var screen, allowOut: false);
        StepToIdle(host, screen);
        host.Step(10);
        Assert.Equal(WidgetLoadingScreen.TweenState.Idle, screen.CurrentTweenState);
        Assert.False(screen.IsAllowedTransitionOut());
        // Ten frames, 1.25 s, have already passed in Idle, so permission was the one thing missing
        // and a single frame is enough to leave.
        screen.TransitionOut();
        host.Step();
        Assert.Equal(WidgetLoadingScreen.TweenState.Out, screen.CurrentTweenState);
    }

    [Fact]
    public void ItKeepsStepping()
    {
        using var host = StartLoad(out var screen);
        // The pause is set before the first frame, so the screen must get through its states on
        // real time. It also lifts this pause when it ends.
        GameFlowManager.SetPause(true);
        Assert.True(host.RunUntil(() => !screen.IsAlive(), 60));
        Assert.False(GameFlowManager.IsPaused());
    }
}
