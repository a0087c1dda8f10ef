/*
 * Checks how the front end's dialogs answer, clean up and lay themselves out over the About scene.
 * The Dialogs table names each way of showing a dialog, and the callback tests run the same steps
 * on its entries: show one with a recording callback, wait until it has opened, answer or dispose
 * it, then check the recorded strings. Further tests look at the labels, icons and buttons of
 * single dialogs and at what a scene change does to them. The dialogs are reached through static
 * Instance properties, so entries of the same class work on the same window.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Frontend;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// The front end's dialogs over a real menu scene: each answer by button and by Back, callbacks called once and
/// cleared on dispose, and what each dialog shows.
/// </summary>
public sealed class FrontendPopupTests
{
    /// <summary>How to show one dialog with a recording callback, how to answer it, and its window.</summary>
    private sealed record Dialog(Func<Action<string>, bool> Show, Func<UIWindow?> Window, Action Dispose);

    /// <summary>
    /// Every callback is turned into a string, so one table of expected answers fits them all. The
    /// text dialogs pass the key Popup_ButtonNo as their content, which localizes to "No"; that is
    /// why their answers read "True No" or "ok No". The share entry disposes through ClickClose, so
    /// for it a later dispose means a second close.
    /// </summary>
    private static readonly Dictionary<string, Dialog> Dialogs = new()
    {
        ["buy offer"] = new(r => PopupDialogBuy.ShowPopup("Title", PowerupType.Magnet, "Content", "100", a => r(a.ToString())),
            () => PopupDialogBuy.Instance, () => PopupDialogBuy.Instance!.Dispose()),
        ["buy notice"] = new(r => PopupDialogBuy.ShowPopup("Title", PowerupType.Magnet, "Content", a => r(a.ToString())),
            () => PopupDialogBuy.Instance, () => PopupDialogBuy.Instance!.Dispose()),
        ["character offer"] = new(r => PopupDialogBuyMonster.ShowPopup("Title", GameManager.Characters.Garrow, "Content", "500", a => r(a.ToString())),
            () => PopupDialogBuyMonster.Instance, () => PopupDialogBuyMonster.Instance!.Dispose()),
        ["character notice"] = new(r => PopupDialogBuyMonster.ShowPopup("Title", GameManager.Characters.Garrow, "Content", a => r(a.ToString())),
            () => PopupDialogBuyMonster.Instance, () => PopupDialogBuyMonster.Instance!.Dispose()),
        ["free gift"] = new(r => PopupDialogFree.ShowPopup(() => r("answered")), () => PopupDialogFree.Instance, () => PopupDialogFree.Instance!.Dispose()),
        ["text two buttons"] = new(r => EnterTextPopup.ShowPopup("Popup_ButtonOk", "Popup_ButtonNo", "Popup_ButtonYes", "Popup_ButtonNo", (a, t) => r(a + " " + t)),
            () => EnterTextPopup.Instance, () => EnterTextPopup.Instance!.Dispose()),
        ["text one button"] = new(r => EnterTextPopup.ShowPopup("Popup_ButtonOk", "Popup_ButtonNo", "Popup_ButtonOk", t => r("ok " + t)),
            () => EnterTextPopup.Instance, () => EnterTextPopup.Instance!.Dispose()),
        ["share"] = new(r => SharePopup.ShowPopup(() => r("closed")), () => SharePopup.Instance, () => SharePopup.Instance!.ClickClose()),
    };

    // Each dialog, the button pressed (by its handler's name) and the answer its callback gets.
    public static TheoryData<string, string, string> ButtonAnswers => new()
    {
        { "buy offer", "ClickOnYes", "True" },
        { "buy offer", "ClickOnNo", "False" },
        { "buy notice", "ClickOnOk", "True" },
        { "character offer", "ClickOnYes", "True" },
        { "character offer", "ClickOnNo", "False" },
        { "character notice", "ClickOnOk", "True" },
        { "free gift", "ClickOnOk", "answered" },
        { "text two buttons", "ClickOnYes", "True No" },
        { "text two buttons", "ClickOnNo", "False No" },
        { "text one button", "ClickOnOk", "ok No" },
        { "share", "ClickClose", "closed" },
    };

    // Back answers no (the free gift and the share dialog have no answer to give).
    public static TheoryData<string, string> BackAnswers => new()
    {
        { "buy offer", "False" },
        { "buy notice", "False" },
        { "character offer", "False" },
        { "character notice", "False" },
        { "free gift", "answered" },
        { "text two buttons", "False No" },
        { "text one button", "ok No" },
        { "share", "closed" },
    };

    /// <summary>
    /// About serves as the screen behind the dialogs, and the Back test checks that it is still the
    /// active scene afterwards.
    /// </summary>
    private static FrontendHost Open() => FrontendHost.Open(MenuScenes.About);

    /// <summary>
    /// Waits up to 120 frames for the opening to finish, and tests answer only after that. The
    /// window must already exist, as it is not checked for null.
    /// </summary>
    private static void OpenFully(FrontendHost menu, Dialog dialog) =>
        menu.Host.StepUntil(() => dialog.Window()!.IsOpened, 120, "the dialog open");

    /// <summary>
    /// Calls the handler directly instead of tapping the button, so the button's position and
    /// visibility play no part. Window type and name are matched together, and a pair without a
    /// case throws, so a mistyped row in ButtonAnswers fails instead of passing with nothing
    /// pressed.
    /// </summary>
    private static void Press(UIWindow window, string handler)
    {
        switch (window, handler)
        {
            case (PopupDialogBuy w, "ClickOnYes"): w.ClickOnYes(); break;
            case (PopupDialogBuy w, "ClickOnNo"): w.ClickOnNo(); break;
            case (PopupDialogBuy w, "ClickOnOk"): w.ClickOnOk(); break;
            case (PopupDialogBuyMonster w, "ClickOnYes"): w.ClickOnYes(); break;
            case (PopupDialogBuyMonster w, "ClickOnNo"): w.ClickOnNo(); break;
            case (PopupDialogBuyMonster w, "ClickOnOk"): w.ClickOnOk(); break;
            case (PopupDialogFree w, "ClickOnOk"): w.ClickOnOk(); break;
            case (EnterTextPopup w, "ClickOnYes"): w.ClickOnYes(); break;
            case (EnterTextPopup w, "ClickOnNo"): w.ClickOnNo(); break;
            case (EnterTextPopup w, "ClickOnOk"): w.ClickOnOk(); break;
            case (SharePopup w, "ClickClose"): w.ClickClose(); break;
            default: throw new InvalidOperationException("No handler " + handler + " on " + window);
        }
    }

    [Theory]
    [MemberData(nameof(ButtonAnswers))]
    public void EachButtonAnswersOnceAndTheCallbacksAreClearedWithTheDialog(string name, string handler, string expected)
    {
        using var menu = Open();
        var dialog = Dialogs[name];
        var answers = new List<string>();
        Assert.True(dialog.Show(answers.Add));
        OpenFully(menu, dialog);
        var window = dialog.Window()!;

        Press(window, handler);
        // The answer must have arrived within the handler call, as no frame is stepped between the
        // press and this check.
        Assert.Equal([expected], answers);
        Assert.True(window.IsClosedOrClosing);
        Assert.False(PopupDialogBuy.PopupActive || PopupDialogBuyMonster.PopupActive || PopupDialogFree.PopupActive || EnterTextPopup.PopupActive);

        // Cleared: a later dispose calls nobody, and a new showing calls only its own callback.
        dialog.Dispose();
        Assert.Single(answers);
        var later = new List<string>();
        dialog.Show(later.Add);
        OpenFully(menu, dialog);
        // No button is pressed this time: disposing an unanswered dialog still calls its callback,
        // once. The older list must keep its single entry, which shows that the first callback was
        // not kept.
        dialog.Dispose();
        Assert.Single(answers);
        Assert.Single(later);
        menu.Host.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(BackAnswers))]
    public void BackAnswersNoAndLeavesTheScreenBehindItInPlace(string name, string expected)
    {
        using var menu = Open();
        var dialog = Dialogs[name];
        var answers = new List<string>();
        dialog.Show(answers.Add);
        OpenFully(menu, dialog);
        menu.Host.Press(Key.Escape);
        menu.Host.Step(2);
        Assert.Equal([expected], answers);
        Assert.True(dialog.Window()!.IsClosedOrClosing);
        Assert.Equal(MenuScenes.About, menu.Scene);
        menu.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData("buy offer")]
    [InlineData("character notice")]
    [InlineData("free gift")]
    [InlineData("text two buttons")]
    public void ShowingTwiceBeforeAnAnswerCallsBothCallbacks(string name)
    {
        using var menu = Open();
        var dialog = Dialogs[name];
        var first = new List<string>();
        var second = new List<string>();
        dialog.Show(first.Add);
        // The second showing adds its callback to the first and does not replace it. One dispose
        // then gives both the same single answer, which the comparison of the two lists checks.
        dialog.Show(second.Add);
        OpenFully(menu, dialog);
        dialog.Dispose();
        Assert.Single(first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheTextDialogLocalizesItsKeysShowsAMissingKeyAsItselfAndLaysOutItsButtons()
    {
        using var menu = Open();
        // The arguments are keys for the title, content, yes and no labels, in that order. A key
        // without a translation comes out unchanged, and a null callback is accepted.
        EnterTextPopup.ShowPopup("Store_TabBoosts", "NoSuchKeyAnywhere", "Popup_ButtonYes", "Popup_ButtonNo", null);
        var popup = EnterTextPopup.Instance!;
        Assert.Equal("Boosts", popup._titleLabel!.Text);
        Assert.Equal("NoSuchKeyAnywhere", popup._contentLabel!.Text);
        Assert.True(popup._yesButton!.ActiveSelf);
        Assert.True(popup._noButton!.ActiveSelf);
        Assert.False(popup._okButton!.ActiveSelf);
        Assert.Equal("Yes", popup._yesButtonLabel!.Text);
        Assert.Equal("No", popup._noButtonLabel!.Text);
        Assert.True(EnterTextPopup.PopupActive);
        Assert.Equal(EnterTextPopup.kInstanceName, popup.SceneObject.Name);
        Assert.Equal("UIManager", popup.Transform.Parent!.SceneObject.Name);
        popup.Dispose();

        // Shown again on the same instance with one button key, the dialog has to swap its button
        // set: yes and no go, OK appears. The answer is the content text after localization, so
        // the key Store_TabBoosts comes back as "Boosts".
        var answers = new List<string>();
        EnterTextPopup.ShowPopup("Store_TabItems", "Store_TabBoosts", "Popup_ButtonOk", answers.Add);
        Assert.False(popup._yesButton.ActiveSelf);
        Assert.False(popup._noButton.ActiveSelf);
        Assert.True(popup._okButton.ActiveSelf);
        Assert.Equal("OK", popup._okButtonLabel!.Text);
        popup.ClickOnOk();
        Assert.Equal(["Boosts"], answers);
    }

    [Fact]
    public void TheBoostDialogShowsEachBoostsIconAndHidesItForAnyOtherType()
    {
        using var menu = Open();
        var expected = new Dictionary<PowerupType, string>
        {
            [PowerupType.Magnet] = "TallyBox_Magnet",
            [PowerupType.Invulnerability] = "TallyBox_Invulnerability",
            [PowerupType.BigCoin] = "Icon_Big_Coin",
            [PowerupType.TimeBonus] = "TallyBox_Time",
            [PowerupType.CoinMultiplier] = "TallyBox_2X",
            [PowerupType.SpeedBoost] = "TallyBox_Speed",
        };
        // One dialog class serves all six types, so each pass disposes the dialog before the next
        // one sets its icon. The cost part is checked along with the icon and must show, because
        // this overload is given a cost.
        foreach (var (type, sprite) in expected)
        {
            PopupDialogBuy.ShowPopup("Title", type, "Content", "100", null);
            var icon = PopupDialogBuy.Instance!.SpriteItemIcon!;
            Assert.True(icon.SceneObject.ActiveSelf);
            Assert.Equal(sprite, icon.SpriteName);
            Assert.True(PopupDialogBuy.Instance.CashTransform!.ActiveSelf);
            Assert.Equal("100", PopupDialogBuy.Instance.LabelItemCost!.Text);
            PopupDialogBuy.Instance.Dispose();
        }
        // Without a cost argument the notice overload is chosen: the cash part is hidden and the
        // OK button shown. None has no icon of its own, so the icon's object is switched off.
        PopupDialogBuy.ShowPopup("Title", PowerupType.None, "Content", null);
        Assert.False(PopupDialogBuy.Instance!.SpriteItemIcon!.SceneObject.ActiveSelf);
        Assert.False(PopupDialogBuy.Instance.CashTransform!.ActiveSelf);
        Assert.True(PopupDialogBuy.Instance.ButtonOk!.ActiveSelf);
    }

    public static TheoryData<string, string, string, bool, bool, bool> Announcements => new()
    {
        { "Title", "Content", "https://example.invalid/more", true, true, true },
        { "", "Content", "https://example.invalid/more", false, true, true },
        { "Title", "", "", true, false, false },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void TheAnnouncementShowsOnlyItsNonEmptyTextsAndItsLinkWhenThereIsOne(string title, string content, string link,
        bool titleShown, bool contentShown, bool linkShown)
    {
        using var menu = Open();
        Assert.True(FullScreenEndLevelImage.ShowScreen(title, content, "unused", link));
        var screen = FullScreenEndLevelImage.Instance!;
        Assert.Equal(FullScreenEndLevelImage.kInstanceName, screen.SceneObject.Name);
        Assert.Equal(titleShown, screen._titleLabel!.SceneObject.ActiveSelf);
        Assert.Equal(contentShown, screen._contentLabel!.SceneObject.ActiveSelf);
        Assert.Equal(linkShown, screen._urlButton!.SceneObject.ActiveSelf);
        // The page is compared in every row, also where the button is hidden, so the link has to
        // be set regardless of visibility.
        Assert.Equal(link, screen._urlButton.WebPage);
        Assert.Equal("Click to learn more", screen._urlLabel!.Text);
        Assert.True(screen.IsOpenedOrOpening);
        screen.Dispose();
        Assert.True(screen.IsClosedOrClosing);
        menu.Host.AssertNoErrors();
    }

    [Fact]
    public void EveryDialogIsBuiltAgainAfterASceneChange()
    {
        using var menu = Open();
        // ToList matters: it fetches the windows now, whereas a lazy query would run after the
        // load and yield the new ones. No dialog has been shown here, so each window has to exist
        // before its first showing.
        var before = Dialogs.Values.Select(static d => d.Window()!).ToList();
        SceneDirector.Load(MenuScenes.Settings);
        menu.Host.Step(3);
        foreach (var (dialog, old) in Dialogs.Values.Zip(before))
        {
            // The old reference is still a non-null C# object after the load, so IsAlive is what
            // tells that it is gone. Zip pairs old and new correctly because the dictionary is not
            // changed between the two enumerations.
            Assert.False(old.IsAlive());
            var fresh = dialog.Window();
            Assert.True(fresh.IsAlive());
            Assert.NotSame(old, fresh);
        }
    }
}
