/*
 * Drives the message popup through its static calls in a gameplay scene and checks when its
 * callbacks run, what its label shows and how it closes. Each test starts a fresh host, shows one
 * or more messages and steps frames, since the popup needs frames to finish closing, while the
 * callbacks of an explicit close run inside the call.
 */
using Zeph.Engine.Input;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class MessagePopupTests
{
    private static SceneHarness Start()
    {
        // The getters are not needed, but the call stores the builder that BuildGameplay runs.
        InGameUiHost.GameplayScene(out _, out _, out _);
        var host = InGameUiHost.Start(InGameUiHost.BuildGameplay);
        host.Step();
        return host;
    }

    [Fact]
    public void TwoShowingsBeforeACloseRunBothCallbacksAtTheClose()
    {
        using var host = Start();
        var calls = new List<string>();
        MessagePopup.ShowPopup("Msg_Plain", () => calls.Add("first"));
        MessagePopup.ShowPopup("Msg_Stage", () => calls.Add("second"), 4);
        host.Step();
        Assert.Equal("Stage 4", MessagePopup.Instance!.ContentLabel!.Text);
        Assert.Empty(calls);

        MessagePopup.CloseCurrentPopup();
        // The first close uses up the callbacks, so the second one adds nothing to the list.
        MessagePopup.CloseCurrentPopup();
        Assert.Equal(["first", "second"], calls);
        host.Step(2);
        Assert.False(MessagePopup.Instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATimedMessageCountsGameTimeSoItWaitsWhileThePauseLasts()
    {
        using var host = Start();
        int closes = 0;
        GameFlowManager.SetPause(true);
        MessagePopup.ShowPopup("Msg_Plain", 3f, () => closes++);
        host.Step(60 * 5);
        Assert.True(MessagePopup.Instance!.IsOpened);
        Assert.Equal(0, closes);

        GameFlowManager.SetPause(false);
        // The 3-second message is due after 180 unpaused frames: 170 are too few, and 20 more pass
        // it.
        host.Step(60 * 3 - 10);
        Assert.Equal(0, closes);
        host.Step(20);
        Assert.Equal(1, closes);
        Assert.True(MessagePopup.Instance.IsClosedOrClosing);
    }

    [Theory]
    [InlineData("Msg_Missing", "Hello", "MessagePopup - key Msg_Missing not found in English")]
    [InlineData("Msg_Broken", "Bad {0", "could not be formatted")]
    public void AKeyThatCannotBeShownIsLoggedAndThePopupStillOpens(string key, string shown, string error)
    {
        using var host = Start();
        // Leaves Hello in the label, which is what a missing key goes on showing; a text that
        // cannot be formatted is shown raw instead.
        MessagePopup.ShowPopup("Msg_Plain", null);
        MessagePopup.CloseCurrentPopup();
        host.Step(2);
        MessagePopup.ShowPopup(key, null, 1);
        host.Step();
        Assert.True(MessagePopup.Instance!.IsOpened);
        Assert.Equal(shown, MessagePopup.Instance.ContentLabel!.Text);
        Assert.Contains(host.Errors(), e => e.Contains(error));
    }

    [Fact]
    public void BackClosesTheMessageAndRunsItsCallback()
    {
        using var host = Start();
        int closes = 0;
        MessagePopup.ShowPopup("Msg_Plain", () => closes++);
        host.Step();
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal(1, closes);
        Assert.True(MessagePopup.Instance!.IsClosed);
    }
}
