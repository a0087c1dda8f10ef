/*
 * Checks the shared confirmation popup: which buttons and texts a showing gets, how a click or the
 * Back key reaches the callback, and what is forgotten afterwards. Each test starts a gameplay
 * scene, calls one of the static ShowPopup forms, steps a frame and then works on
 * PopupMenu.Instance. The same instance serves one showing after another, so several tests show it
 * twice to catch leftovers. SlowPopupMenu stands in as the template where the opening has to last
 * long enough to be observed.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>A confirmation popup whose opening lasts a few frames.</summary>
public sealed class SlowPopupMenu : PopupMenu
{
    public int OpeningFrames = 3;
    private int _left;

    /// <summary>
    /// Refills the count, so each showing gets its full opening time.
    /// </summary>
    public override void Open()
    {
        base.Open();
        _left = OpeningFrames;
    }

    /// <summary>
    /// Asking uses up one count, so the answer depends on how often it is asked. With 3 it says
    /// false three times, then true, and stays true until Open refills it.
    /// </summary>
    public override bool IsTransitionFinished() => _left-- <= 0;
}

public sealed class PopupMenuTests
{
    /// <summary>
    /// The optional delegate goes to the host as extra content, which lets a test register its own
    /// popup template.
    /// </summary>
    private static SceneHarness Start(Action? moreContent = null)
    {
        InGameUiHost.GameplayScene(out _, out _, out _);
        var host = InGameUiHost.Start(InGameUiHost.BuildGameplay, moreContent);
        host.Step();
        return host;
    }

    [Fact]
    public void AYesNoPopupAnswersItsCallbackOnceThenForgetsIt()
    {
        using var host = Start();
        // A list rather than a flag, so that a second answer would show up as a second entry.
        var answers = new List<bool>();
        PopupMenu.ShowPopup("Popup_HomeTitle", "Popup_Home", isYes => answers.Add(isYes));
        host.Step();
        var popup = PopupMenu.Instance!;
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal(PopupMenu.kInstanceName, popup.SceneObject.Name);
        Assert.Same(UIManager.Instance!.Transform, popup.Transform.Parent);
        Assert.True(popup.TwoButtonParent!.ActiveSelf);
        Assert.False(popup.OneButtonParent!.ActiveSelf);
        Assert.Equal("Home", InGameUiHost.LabelText(popup.TitleLabel));
        Assert.Equal("Back home?", InGameUiHost.LabelText(popup.ContentLabel));

        popup.ClickOnYes();
        // Clicked in the same frame as Yes: the callback is already dropped, so the list stays at
        // [true].
        popup.ClickOnNo();
        Assert.Equal([true], answers);
        Assert.False(PopupMenu.PopupActive);
        // PopupActive falls within the click, but the window takes further frames to close and
        // deactivate its object.
        host.Step(2);
        Assert.True(popup.IsClosed);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void KeysGivenAsButtonsLabelOneShowingOnlyAndFormatDataFillsTheText()
    {
        using var host = Start();
        // With true as the fourth argument the trailing strings are text keys for the buttons, so
        // "Key_Sure" is shown as "Sure".
        PopupMenu.ShowPopup("Popup_HomeTitle", "Popup_Home", _ => { }, true, "Key_Sure", "Key_Never");
        host.Step();
        var popup = PopupMenu.Instance!;
        Assert.Equal("Sure", InGameUiHost.LabelText(popup.TwoButtonYesKey));
        Assert.Equal("Never", InGameUiHost.LabelText(popup.TwoButtonNoKey));
        popup.ClickOnNo();
        host.Step();

        // With false the trailing strings fill the content text instead: "12" gives "Stage 12".
        // The buttons must return to Yes and No, not keep "Sure" and "Never".
        PopupMenu.ShowPopup("Popup_HomeTitle", "Msg_Stage", _ => { }, false, "12");
        host.Step();
        Assert.Equal("Yes", InGameUiHost.LabelText(popup.TwoButtonYesKey));
        Assert.Equal("No", InGameUiHost.LabelText(popup.TwoButtonNoKey));
        Assert.Equal("Stage 12", InGameUiHost.LabelText(popup.ContentLabel));
    }

    [Fact]
    public void AnOkPopupHasOneButtonCallsItsOkCallbackAndMayRenameIt()
    {
        using var host = Start();
        int oks = 0;
        PopupMenu.ShowPopup("Popup_StagesTitle", "Popup_Stages", () => oks++, true, "Key_Fine");
        host.Step();
        var popup = PopupMenu.Instance!;
        Assert.False(popup.TwoButtonParent!.ActiveSelf);
        Assert.True(popup.OneButtonParent!.ActiveSelf);
        Assert.Equal("Fine", InGameUiHost.LabelText(popup.OneButtonKey));
        popup.ClickOnOk();
        Assert.Equal(1, oks);

        // Shown without callback or label, so the button reads "OK" again and the click must leave
        // the counter at 1; the first callback is not kept.
        PopupMenu.ShowPopup("Popup_StagesTitle", "Popup_Stages");
        host.Step();
        Assert.Equal("OK", InGameUiHost.LabelText(popup.OneButtonKey));
        popup.ClickOnOk();
        Assert.Equal(1, oks);
    }

    [Fact]
    public void BackIsSwallowedWhileOpeningAndAnswersNoOnceOpened()
    {
        // Registered under the popup's own resource path, so the instance that ShowPopup creates
        // is the slow one.
        using var host = Start(static () => ContentRegistry.RegisterTemplate(PopupMenu.kPopupResourcePath, static () =>
        {
            var root = new SceneObject("SlowPopup");
            root.AddComponent<SlowPopupMenu>().OpeningFrames = 4;
            return root;
        }));
        var answers = new List<bool>();
        PopupMenu.ShowPopup("Popup_HomeTitle", "Popup_Home", isYes => answers.Add(isYes));
        host.Input.KeyPress(Key.Escape);
        // Two frames are fewer than the four the opening lasts, so the press meets a popup still
        // in transition.
        host.Step(2);
        Assert.True(PopupMenu.Instance!.IsInTransition);
        Assert.Empty(answers);

        // Enough frames to finish opening. The popup still being open shows that the earlier press
        // was discarded and not saved up as a late No.
        host.Step(5);
        Assert.True(PopupMenu.Instance.IsOpened);
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal([false], answers);
        Assert.False(PopupMenu.PopupActive);
    }
}
