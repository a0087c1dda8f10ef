/*
 * Checks how the WebManager singleton opens and closes its web page, using a fake native plugin in
 * place of the platform's web view. StartWithPlugin installs the fake, which writes down the calls
 * it receives, so a test can compare both the manager's state and the order of native calls.
 * Opening a page saves the current pause state and pauses the game, and closing puts the saved
 * state back, which is why tests set a pause before, between and after these calls.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Native;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The in-app web view: one page at a time, the pause it saves and restores, and its Back key.</summary>
public sealed class WebManagerTests
{
    private const string Page = "https://example.invalid/help";

    private static SceneHarness StartWithPlugin(out List<string> calls)
    {
        var host = ServiceSceneHost.Start(static () => { });
        // The lambda cannot capture the out parameter, so it writes to this list, and the caller
        // receives the same list and sees later calls appear in it.
        var recorded = new List<string>();
        NativeBridge.RegisterFake(AndroidUtilityPlugin.kPluginClassName, (method, args) =>
        {
            recorded.Add(method + "(" + string.Join(",", args) + ")");
            return null;
        });
        calls = recorded;
        return host;
    }

    [Fact]
    public void APageOpensFullScreenPausedAndASecondRequestIsIgnoredUntilItCloses()
    {
        using var host = StartWithPlugin(out var calls);
        var web = WebManager.Instance!;
        var told = new List<bool>();
        // The event is raised with true on opening and false on closing. The request ignored while
        // a page is open raises nothing, hence three entries at the end and not four.
        WebManager.OnShowWebPage += told.Add;

        web.ShowWebpage(Page);
        Assert.True(web.WebViewIsOpen);
        Assert.True(web.IsActive);
        Assert.Equal(Page, web.URL);
        Assert.True(GameFlowManager.IsPaused());
        Assert.Equal(["ShowWebView(" + Page + ",0,0,1280,720)"], calls);

        web.ShowWebpage("https://example.invalid/other");
        Assert.Equal(Page, web.URL);
        Assert.Single(calls);

        web.CloseWebPage();
        Assert.False(web.WebViewIsOpen);
        Assert.Equal("", web.URL);
        Assert.False(GameFlowManager.IsPaused());
        // The page's address is reset before the view is closed, and the comparison checks that
        // order.
        Assert.Equal(["SetWebViewUrl()", "CloseWebView()"], calls.Skip(1));

        web.ShowWebpage("https://example.invalid/other");
        Assert.Equal("https://example.invalid/other", web.URL);
        Assert.Equal([true, false, true], told);
    }

    [Fact]
    public void APageOpenedWhileThePauseHeldLeavesItPausedWhenClosed()
    {
        using var host = StartWithPlugin(out _);
        // The pause is set before the page opens, so the saved state is "paused" and closing must
        // not resume the game.
        GameFlowManager.SetPause(true);
        WebManager.Instance!.ShowWebpage(Page);
        WebManager.Instance.CloseWebPage();
        Assert.True(GameFlowManager.IsPaused());
    }

    [Fact]
    public void NoPageOpensWhileASceneLoads()
    {
        using var host = StartWithPlugin(out var calls);
        var web = WebManager.Instance!;
        // While the flag is set the request is refused before it reaches the plugin. The same call
        // works once the flag is cleared.
        web.IsLoadingScene = true;
        web.ShowWebpage(Page);
        Assert.False(web.WebViewIsOpen);
        Assert.Empty(calls);
        web.IsLoadingScene = false;
        web.ShowWebpage(Page);
        Assert.True(web.WebViewIsOpen);
    }

    [Fact]
    public void ClosingWithoutAnOpenPageDoesNothing()
    {
        using var host = StartWithPlugin(out var calls);
        var web = WebManager.Instance!;
        var told = new List<bool>();
        WebManager.OnShowWebPage += told.Add;
        // Without a page there is no saved state to put back, so a close that went ahead could
        // lift a pause it had not set.
        GameFlowManager.SetPause(true);
        web.CloseWebPage();
        Assert.True(GameFlowManager.IsPaused());
        Assert.Empty(calls);
        Assert.Empty(told);

        // After a close, a second close leaves a pause set by someone else alone.
        GameFlowManager.SetPause(false);
        web.ShowWebpage(Page);
        web.CloseWebPage();
        GameFlowManager.SetPause(true);
        web.CloseWebPage();
        Assert.True(GameFlowManager.IsPaused());
        Assert.Equal([true, false], told);
    }

    [Fact]
    public void TheBackKeyClosesThePageAndTheManagerSurvivesSceneLoads()
    {
        using var host = StartWithPlugin(out _);
        ContentRegistry.RegisterScene("Other", static () => { });
        var web = WebManager.Instance!;
        web.ShowWebpage(Page);
        // Escape acts as the Back key, and the manager handles it although the game is paused.
        host.Input.KeyPress(Key.Escape);
        host.Step(2);
        Assert.False(web.WebViewIsOpen);
        Assert.False(web.IsActive);
        Assert.False(GameFlowManager.IsPaused());

        SceneDirector.Load("Other");
        host.Step();
        // The same instance must be alive after the swap; a new one would have lost its state.
        Assert.True(web.IsAlive());
        Assert.Same(web, WebManager.Instance);
    }

    [Fact]
    public void ThePageSavesAndRestoresTheAudioPause()
    {
        using var host = StartWithPlugin(out _);
        var audio = AudioManager.Instance!;
        WebManager.Instance!.ShowWebpage(Page);
        Assert.True(audio.IsPaused);
        WebManager.Instance.CloseWebPage();
        Assert.False(audio.IsPaused);
    }
}
