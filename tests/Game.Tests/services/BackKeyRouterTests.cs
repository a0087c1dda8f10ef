/*
 * Checks who answers a press of the Back key: an open web view first, then the latest opened
 * window that handles Back, and otherwise whoever else reads the input. StartWithTwoWindows builds
 * two windows and a LateBackReader in a service scene. The tests open windows, press Escape
 * through the simulated input, step frames and compare the counters. A press that was answered
 * must stay hidden from the reader.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>A reader that steps after the router and records whether it still sees the Back release.</summary>
public sealed class LateBackReader : Behaviour
{
    public int SeenReleases;

    protected override void FrameStep()
    {
        if (DeviceInput.GetKeyUp(DeviceInput.BackKey))
            SeenReleases++;
    }
}

/// <summary>One Back press is answered once per frame, by the front-most window that handles it.</summary>
public sealed class BackKeyRouterTests
{
    private static SceneHarness StartWithTwoWindows(out TestWindow hud, out TestWindow popup, out LateBackReader reader)
    {
        // A lambda cannot capture out parameters, so the objects go through locals that are copied
        // out once Start has run the callback.
        TestWindow? createdHud = null, createdPopup = null;
        LateBackReader? createdReader = null;
        var host = ServiceSceneHost.Start(() =>
        {
            createdHud = new SceneObject("HUD").AddComponent<TestWindow>();
            createdHud.AnswersBack = true;
            createdPopup = new SceneObject("Popup").AddComponent<TestWindow>();
            createdPopup.AnswersBack = true;
            createdReader = new SceneObject("Reader").AddComponent<LateBackReader>();
        });
        hud = createdHud!;
        popup = createdPopup!;
        reader = createdReader!;
        return host;
    }

    [Fact]
    public void TheLatestOpenedWindowTakesThePressAndNoLaterReaderSeesIt()
    {
        using var host = StartWithTwoWindows(out var hud, out var popup, out var reader);
        host.Step();
        hud.Open();
        popup.Open();
        host.Step();
        host.Input.KeyPress(Key.Escape);
        // Three frames leave time for the release that follows the press, and a count of 1 also
        // shows that later frames do not answer it again.
        host.Step(3);
        Assert.Equal(1, popup.BackPresses);
        Assert.Equal(0, hud.BackPresses);
        Assert.Equal(0, reader.SeenReleases);

        popup.Close();
        host.Step();
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal(1, popup.BackPresses);
        Assert.Equal(1, hud.BackPresses);
    }

    [Fact]
    public void AFrontWindowThatDoesNotHandleBackLetsItGoToTheOneBehind()
    {
        using var host = StartWithTwoWindows(out var hud, out var popup, out var reader);
        host.Step();
        hud.Open();
        popup.Open();
        // The popup stays open and in front but declines, so the search must go on to the window
        // behind it.
        popup.AnswersBack = false;
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal(1, hud.BackPresses);
        Assert.Equal(0, popup.BackPresses);
        Assert.Equal(0, reader.SeenReleases);
    }

    [Fact]
    public void WithNoWindowAnsweringThePressReachesOtherReaders()
    {
        using var host = StartWithTwoWindows(out var hud, out var popup, out var reader);
        host.Step();
        hud.Open();
        // The popup was not opened and the HUD declines, so the release must stay visible to the
        // reader, for one frame.
        hud.AnswersBack = false;
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal(1, reader.SeenReleases);
        Assert.Equal(0, hud.BackPresses + popup.BackPresses);
    }

    [Fact]
    public void AnOpenWebViewTakesThePressBeforeAnyWindow()
    {
        using var host = StartWithTwoWindows(out var hud, out _, out var reader);
        host.Step();
        hud.Open();
        // Closing the web view uses up the first press. The second press finds it closed and goes
        // to the HUD.
        WebManager.Instance!.ShowWebpage("https://example.invalid/");
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.False(WebManager.Instance.WebViewIsOpen);
        Assert.Equal(0, hud.BackPresses);
        Assert.Equal(0, reader.SeenReleases);

        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal(1, hud.BackPresses);
    }
}
