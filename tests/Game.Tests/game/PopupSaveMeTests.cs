/*
 * Checks the popup that offers a failed player another try, from its countdown to the layout that
 * sells a second chance for coins. Start builds a gameplay scene and replaces the shop's items
 * with the given ones; the tests then set the player's coins and second chances, show the popup
 * and call its click handlers. Outcomes are read from counted accept and decline callbacks and
 * from the player data. The last test builds its own small interface instead, to check which
 * camera the popup's anchor uses.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class PopupSaveMeTests
{
    /// <summary>
    /// Each tuple becomes one shop item, in the order given, which matters because the popup's
    /// offer depends on that order.
    /// </summary>
    private static SceneHarness Start(params (string Type, int Quantity, int Cost)[] items)
    {
        InGameUiHost.GameplayScene(out _, out _, out _);
        var host = InGameUiHost.Start(InGameUiHost.BuildGameplay);
        host.Step();
        Store_Data.Instance.TabItems = new Store_Data.JSONTabItems
        {
            Items = items.Select(i => new Store_Data.JSONTabItems.JSONItem { TypeName = i.Type, ItemQuantity = i.Quantity, CoinCost = i.Cost }).ToList(),
        };
        return host;
    }

    /// <summary>
    /// The 200 coin entry is the one expected on offer: before it stands a pack of three, which
    /// does not count as a single, and after it a dearer single.
    /// </summary>
    private static readonly (string, int, int)[] s_shop = [("SecondChance", 3, 500), ("SecondChance", 1, 200), ("SecondChance", 1, 999)];

    [Fact]
    public void TheCountdownRunsOnRealTimeWhilePausedAndDeclinesOnceAtZero()
    {
        using var host = Start(s_shop);
        int accepts = 0, declines = 0;
        // Pausing sets the time scale to 0, so a countdown on scaled time would never move;
        // reaching zero proves that it uses real time.
        GameFlowManager.SetPause(true);
        Assert.Equal(0f, EngineTime.TimeScale);
        PopupSaveMe.ShowPopup(PopupSaveMe.TimeToRespond, () => accepts++, () => declines++);
        var popup = PopupSaveMe.Instance!;
        var shown = new List<string>();
        // Runs 420 frames, well past the end of the countdown, so a second decline after zero
        // would be caught.
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            host.Step();
            string text = popup.LabelTimer!.Text;
            // Keeps a text only when it differs from the last one, which reduces hundreds of
            // frames to the sequence 5 to 1. The list shows that "0" never appears.
            if (shown.Count == 0 || shown[^1] != text)
                shown.Add(text);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        Assert.Equal("Keep going?", popup.LabelTimerContent!.Text);
        // The decline came from the countdown alone, as nothing was clicked.
        Assert.Equal(1, declines);
        Assert.Equal(0, accepts);
        Assert.True(popup.IsClosed);
        Assert.False(PopupSaveMe.PopupActive);
    }

    [Fact]
    public void SaveMeWithSecondChancesOwnedAcceptsAtOnceAndSpendsNothing()
    {
        using var host = Start(s_shop);
        var player = GameData.Instance.CurrentPlayerData;
        player.SecondChanceCount = 2;
        player.Coins = 250;
        int accepts = 0;
        PopupSaveMe.ShowPopup(5f, () => accepts++, null);
        host.Step();
        PopupSaveMe.Instance!.OnSaveMeClicked();
        Assert.Equal(1, accepts);
        Assert.Equal(250, player.Coins);
        // Accepting only reports the choice: the count stays at 2, so the popup itself does not
        // use up the second chance.
        Assert.Equal(2, player.SecondChanceCount);
        Assert.False(PopupSaveMe.PopupActive);
    }

    [Fact]
    public void WithoutSecondChancesTheFirstSingleItemIsSoldForCoins()
    {
        using var host = Start(s_shop);
        var player = GameData.Instance.CurrentPlayerData;
        // With none owned, the save button leads to the purchase layout instead of accepting at
        // once.
        player.SecondChanceCount = 0;
        player.Coins = 250;
        int accepts = 0, declines = 0;
        // A short limit of one second, so that the long wait further down would surely have run it
        // out.
        PopupSaveMe.ShowPopup(1f, () => accepts++, () => declines++);
        host.Step();
        var popup = PopupSaveMe.Instance!;
        popup.OnSaveMeClicked();
        Assert.Equal(PopupSaveMe.LayoutType.BuySecondChance, popup.CurrentLayout);
        Assert.False(popup.LayoutTimer!.ActiveSelf);
        Assert.True(popup.LayoutBuySecondChance!.ActiveSelf);
        Assert.Equal("200", popup.LabelSecondChanceCost!.Text);
        Assert.True(popup.BuyButton!.IsEnabled);

        // The countdown no longer closes the offer.
        host.Step(120);
        Assert.Equal(0, declines);
        popup.OnBuySecondChanceClicked();
        Assert.Equal(1, accepts);
        Assert.Equal(1, player.SecondChanceCount);
        // The price is taken once, 250 - 200 = 50, and one second chance is credited before the
        // popup closes.
        Assert.Equal(50, player.Coins);
        Assert.False(PopupSaveMe.PopupActive);

        // A later showing starts again on the countdown.
        PopupSaveMe.ShowPopup(1f, null, null);
        // Checked on the same popup without a step: ShowPopup itself puts the layout back to the
        // timer.
        Assert.Equal(PopupSaveMe.LayoutType.Timer, popup.CurrentLayout);
        Assert.True(popup.LayoutTimer.ActiveSelf);
    }

    [Fact]
    public void TooFewCoinsLeaveTheBuyButtonDisabledAndBuyingDoesNothing()
    {
        using var host = Start(s_shop);
        var player = GameData.Instance.CurrentPlayerData;
        // Below the 200 coins that the offered item costs.
        player.Coins = 150;
        int accepts = 0, declines = 0;
        PopupSaveMe.ShowPopup(5f, () => accepts++, () => declines++);
        host.Step();
        var popup = PopupSaveMe.Instance!;
        popup.OnSaveMeClicked();
        Assert.False(popup.BuyButton!.IsEnabled);
        // Calls the handler directly, past the disabled button, so the handler has to check the
        // coins itself.
        popup.OnBuySecondChanceClicked();
        Assert.Equal(0, accepts);
        Assert.Equal(150, player.Coins);
        // Still possible because the refused purchase left the popup open.
        popup.OnBuySecondChanceDeclineClicked();
        Assert.Equal(1, declines);
    }

    /// <summary>
    /// Each case fails one condition of the offer: the right type in a pack of three, or a single
    /// item of another type.
    /// </summary>
    [Theory]
    [InlineData("SecondChance", 3)]
    [InlineData("Boost", 1)]
    public void WithoutASingleSecondChanceItemOnlyDecliningIsOffered(string type, int quantity)
    {
        using var host = Start((type, quantity, 10));
        // Far more than the price of 10, so a lack of coins cannot be the reason that nothing is
        // sold.
        GameData.Instance.CurrentPlayerData.Coins = 5000;
        int accepts = 0, declines = 0;
        PopupSaveMe.ShowPopup(5f, () => accepts++, () => declines++);
        host.Step();
        var popup = PopupSaveMe.Instance!;
        popup.OnSaveMeClicked();
        Assert.Null(popup.OfferedItem);
        Assert.False(popup.BuyButton!.SceneObject.ActiveSelf);
        Assert.Equal("", popup.LabelSecondChanceCost!.Text);
        // With no item on offer the handler must do nothing: no accept, no coins taken, and the
        // popup stays up.
        popup.OnBuySecondChanceClicked();
        Assert.Equal(0, accepts);
        Assert.Equal(5000, GameData.Instance.CurrentPlayerData.Coins);
        Assert.True(PopupSaveMe.PopupActive);

        // Back counts as declining in the purchase layout too.
        host.Input.KeyPress(Key.Escape);
        host.Step(3);
        Assert.Equal(1, declines);
        Assert.False(PopupSaveMe.PopupActive);
    }

    [Fact]
    public void UnderTheStealthInterfaceTheAnchorTakesTheParentsCamera()
    {
        using var host = InGameUiHost.Start(static () =>
        {
            // The parent interface is recognised by this object name; its camera child also
            // carries the UIManager.
            var gameUi = new SceneObject(PopupSaveMe.kStealthGameUIName);
            var cameraObject = InGameUiHost.Child(gameUi, "Camera");
            UiCamera.Create(cameraObject, depth: 10f, cullingMask: -1);
            cameraObject.AddComponent<UIManager>().StartWindow = "";
        });
        host.Step();
        PopupSaveMe.ShowPopup(5f, null, null);
        var popup = PopupSaveMe.Instance!;
        var anchor = popup.Transform.Find(PopupSaveMe.kAnchorName)!.SceneObject.GetComponent<UiAnchor>()!;
        // Compares instances, so an anchor with a camera of its own would fail even if that had
        // equal settings.
        Assert.Same(popup.Transform.Parent!.SceneObject.GetComponent<UiCamera>(), anchor.UiCamera);
    }
}
