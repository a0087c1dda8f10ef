/*
 * Drives the main menu scene through FrontendHost and checks what its buttons, the Back key and
 * its two dialogs do. A save without the gift flag opens the free gift over the menu, so tests of
 * other behaviour start from OpenGiven, which sets that flag first. Input goes through taps and
 * key presses, or straight to Play when the busy rule itself is under test. Results are read from
 * the current scene, the popup statics, the saved data and the host's log.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The main menu on its real scene: the free gift, the exit question, the busy rule and the character.</summary>
public sealed class MainMenuTests
{
    private static MainMenu Menu => SceneObject.FindFirstOfType<MainMenu>()!;

    /// <summary>
    /// Marks the gift as already given, so that its dialog neither covers the buttons nor takes the
    /// first Back press.
    /// </summary>
    private static FrontendHost OpenGiven(Action<GameData>? more = null) =>
        FrontendHost.Open(MenuScenes.MainMenu, data =>
        {
            data.Preferences.GivenFreeCoins = true;
            more?.Invoke(data);
        });

    [Fact]
    public void ANewPlayerGetsTheFreeGiftOfCoinsOnceAndItIsSavedWithTheNextSave()
    {
        using var menu = FrontendHost.Open(MenuScenes.MainMenu, static data => data.CurrentPlayerData.Coins = 100);
        Assert.True(PopupDialogFree.PopupActive);
        // Counted after opening, so only a save caused by accepting the gift would change it.
        int saves = menu.SaveCount();

        menu.Tap(PopupDialogFree.Instance!.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        var data = GameData.Instance;
        Assert.False(PopupDialogFree.PopupActive);
        // The gift is 22000 coins on top of the 100 set above, and it goes to the player's total,
        // not to the current run.
        Assert.Equal(22100, data.CurrentPlayerData.Coins);
        Assert.Equal(0, data.CurrentRunData.Coins);
        Assert.True(data.Preferences.GivenFreeCoins);
        Assert.Equal(saves, menu.SaveCount());

        // The handler checks again: a second answer gives nothing.
        MainMenu.GiveFreeGift();
        Assert.Equal(22100, data.CurrentPlayerData.Coins);

        // Loads the menu again within the same session: the flag in memory alone must keep the
        // gift from returning, since no save was written by the answer.
        SceneDirector.Load(MenuScenes.MainMenu);
        menu.Host.Step(3);
        Assert.False(PopupDialogFree.PopupActive);
    }

    [Fact]
    public void BackOnTheGiftAnswersTheGiftAndDoesNotAskToQuit()
    {
        using var menu = FrontendHost.Open(MenuScenes.MainMenu);
        // The gift dialog is open at this point and has to take the key before the menu can ask
        // its exit question.
        menu.Host.Press(Key.Escape);
        Assert.False(PopupDialogFree.PopupActive);
        Assert.False(PopupMenu.PopupActive);
        Assert.True(GameData.Instance.Preferences.GivenFreeCoins);
    }

    [Fact]
    public void BackAsksBeforeQuittingAndNoLeavesTheMenuAsItWas()
    {
        using var menu = OpenGiven();
        var screen = Menu;
        menu.Host.Press(Key.Escape);
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("MainMenu_ExitTitle", PopupMenu.Instance!.TitleLabel!.Key);
        Assert.True(screen.IsBusy);

        // Busy: Play does nothing while the question is open.
        screen.Play();
        // Long enough for a wrongly started scene change to show.
        menu.Host.Step(40);
        Assert.Equal(MenuScenes.MainMenu, menu.Scene);

        PopupMenu.Instance.ClickOnNo();
        Assert.False(screen.IsBusy);
        Assert.False(menu.Host.HasQuit);

        // Asks a second time, which also shows that No left the menu able to react to Back.
        menu.Host.Press(Key.Escape);
        PopupMenu.Instance.ClickOnYes();
        Assert.True(menu.Host.HasQuit);
    }

    [Fact]
    public void ADoubleTapOnPlayLoadsTheGameSelectionOnce()
    {
        using var menu = OpenGiven();
        var play = SceneObject.Find("ButtonPlay")!;
        menu.Tap(play);
        // Calls Play directly while the load from the tap is pending, so the second request
        // depends on the menu's own guard.
        Menu.Play();
        menu.StepUntilScene(MenuScenes.GameSelection);
        // The scene name alone could not reveal a double load, so the logged load requests are
        // counted.
        Assert.Single(menu.Host.Texts(), static t => t.StartsWith("LoadScene 'GameSelection'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ButtonShop", MenuScenes.Store)]
    [InlineData("ButtonCards", MenuScenes.ScareCards)]
    [InlineData("ButtonSettings", MenuScenes.Settings)]
    public void EachButtonLeadsToItsScreenAndBackReturnsToTheMenu(string button, string scene)
    {
        using var menu = OpenGiven();
        menu.Tap(button);
        menu.StepUntilScene(scene);
        menu.Host.Press(Key.Escape);
        menu.StepUntilScene(MenuScenes.MainMenu);
    }

    /// <summary>
    /// Card sprite names do not all follow the character names (Garrow uses card_hartwell, Wemble
    /// card_pellow), whereas the model name is built from the character name.
    /// </summary>
    public static TheoryData<GameManager.Characters, string> Cards => new()
    {
        { GameManager.Characters.Tobbin, "card_tobbin" },
        { GameManager.Characters.Garrow, "card_hartwell" },
        { GameManager.Characters.Wemble, "card_pellow" },
        { GameManager.Characters.Ferris, "card_ferris" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void TheSelectedCharacterStandsOnTheMenuAndOnItsCard(GameManager.Characters character, string card)
    {
        using var menu = OpenGiven(data => data.CurrentPlayerData.CurrentCharacter = character);
        var screen = Menu;
        Assert.Equal(card, screen.LittleCard!.CardSprite!.SpriteName);
        Assert.Equal("Model_" + character, screen.CharacterModel!.Name);
        Assert.Same(screen.CharacterParent, screen.CharacterModel.Transform.Parent);
        Assert.NotNull(screen.CharacterModel.GetComponent<IdleBreakController>());

        menu.Tap(screen.LittleCard.CardSprite.SceneObject);
        menu.StepUntilScene(MenuScenes.CharacterSelect);
        // The character screen keeps the name of the scene it was opened from.
        Assert.Equal(MenuScenes.MainMenu, CharacterSelection.LastSceneName);
    }
    // The dialogs the menu opens over itself: the free gift of a new save, and the question Back asks.
    public static TheoryData<bool> GiftOrExitQuestion => new() { true, false };

    [Theory]
    [MemberData(nameof(GiftOrExitQuestion))]
    public void ADialogOverTheMenuDrawsItsBackdropOverEveryWidgetOfTheMenuAndOverTheWholeScreen(bool gift)
    {
        // A fresh save brings up the gift by itself; the exit question needs a save with the gift
        // given and a press of Back.
        using var menu = gift ? FrontendHost.Open(MenuScenes.MainMenu) : OpenGiven();
        if (!gift)
            menu.Host.Press(Key.Escape);
        menu.Host.Step(30);
        var dialog = gift ? PopupDialogFree.Instance!.SceneObject : PopupMenu.Instance!.SceneObject;
        Assert.True(dialog.ActiveInHierarchy);
        // The list is rebuilt after the last step so that it reflects the dialog as it now stands.
        UiDrawList.Rebuild();
        var items = UiDrawList.Items;
        // FindIndex returns -1 when nothing matches, which the next check turns into a readable
        // failure.
        int backdrop = items.ToList().FindIndex(i => i.Widget.SceneObject.Name == "Backdrop" && i.Widget.Transform.IsChildOf(dialog.Transform));
        Assert.True(backdrop >= 0, "the dialog draws no backdrop");
        var dim = items[backdrop];
        var screen = dim.Camera!.PixelRect;
        // Compares the extremes of the backdrop's corners with its camera's pixel area, so a
        // backdrop larger than the screen passes too.
        Assert.True(dim.ScreenCorners.Min(static c => c.X) <= screen.XMin && dim.ScreenCorners.Max(static c => c.X) >= screen.XMax
            && dim.ScreenCorners.Min(static c => c.Y) <= screen.YMin && dim.ScreenCorners.Max(static c => c.Y) >= screen.YMax,
            "the backdrop leaves part of the screen undimmed");

        var drawnAfter = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var widget = items[i].Widget;
            if (!widget.Transform.IsChildOf(Menu.Transform))
                continue;
            seen.Add(widget.SceneObject.Name);
            // Cameras draw in depth order, each its own items in list order.
            bool before = items[i].Camera!.Depth < dim.Camera.Depth || (ReferenceEquals(items[i].Camera, dim.Camera) && i < backdrop);
            // A menu widget on a different camera of equal depth also lands here, because its
            // order against the backdrop is not settled by depth.
            if (!before)
                drawnAfter.Add(widget.SceneObject.Name);
        }
        Assert.Empty(drawnAfter);
        // Without this, an empty draw list or a menu with no visible widgets would pass the check
        // above.
        Assert.Superset(new HashSet<string>(StringComparer.Ordinal) { "ButtonPlayBackground", "ButtonShopBackground", "ButtonCardsBackground",
            "ButtonSettingsBackground", "ButtonSettingsLabel", "CardSprite" }, seen);
    }
}
