/*
 * Loads one scene from another behind the black loading screen and checks the order of events: the
 * new scene becomes active while the screen is still up, then the screen goes away and the game is
 * not left paused.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class LoadingScreenTests
{
    [Fact]
    public void BlackLoadingScreenCoversTheSwapAndRemovesItself()
    {
        // The flow manager's state is static, so it is reset before the run and again at the end
        // to keep it from reaching other tests.
        GameFlowManager.ResetStatics();
        using var host = GameHarness.Open(DemoScene.Name, new HarnessOptions { Content = GameContent.Register });
        host.Step(2);

        GameFlowManager.LoadScene(UiDemoScene.Name, LoadingScreenBlack.Path);
        bool swapped = host.RunUntil(() => SceneDirector.ActiveSceneName == UiDemoScene.Name, 300);
        Assert.True(swapped);
        Assert.NotNull(SceneObject.FindFirstOfType<FadingLoadingScreen>());

        bool gone = host.RunUntil(() => SceneObject.FindFirstOfType<FadingLoadingScreen>() is null, 300);
        Assert.True(gone);
        Assert.False(GameFlowManager.IsPaused());
        Assert.Empty(host.Log.Errors);
        GameFlowManager.ResetStatics();
    }
}
