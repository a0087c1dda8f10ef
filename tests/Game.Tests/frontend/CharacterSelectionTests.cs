/*
 * Opens the character selection scene with chosen coins and level, then acts on its capsules and
 * reads the result from the labels, the popup and the player data. A capsule click is decided in
 * steps: level lock, price, purchase, and for an owned character the bundle check and the
 * selection. Most tests call the click handler directly, while the purchase test goes through
 * swipe and tap. Coins, lock status and selection are shared game state, so the setup callback
 * puts them in place as part of opening the scene.
 */
using Zeph.Engine.Core;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The character selection on its real scene: ownership, level locks, coins, the purchase and the return.</summary>
public sealed class CharacterSelectionTests
{
    /// <summary>
    /// Looked up anew on each use, so it is valid just while the selection scene is loaded.
    /// </summary>
    private static CharacterSelection Screen => SceneObject.FindFirstOfType<CharacterSelection>()!;

    private static CharacterCapsule Capsule(GameManager.Characters character) => Screen.Capsules.First(c => c.Character == character);

    private static FrontendHost Open(int coins, int level = 0, Action<GameData>? more = null) =>
        FrontendHost.Open(MenuScenes.CharacterSelect, data =>
        {
            data.CurrentPlayerData.Coins = coins;
            // The level is not set directly: the cumulative score is written first and
            // RefreshLevel derives the level from it. The extra setup runs last and can therefore
            // override these values.
            data.CurrentCharacterLevelProgression.CumulativeScore = GameManager.GetCumulativeScoreForLevel(level);
            data.RefreshLevel();
            more?.Invoke(data);
        });

    [Fact]
    public void CapsulesShowOwnershipPriceAndTheLevelThatUnlocksThem()
    {
        using var menu = Open(coins: 0, level: 4);
        var tobbin = Capsule(GameManager.Characters.Tobbin);
        Assert.True(tobbin.IsOwned);
        Assert.False(tobbin.IsLocked);
        // The selected character shows its separate selected button, and its select buttons take
        // no input.
        Assert.All(tobbin.SelectButtons, static b => Assert.False(b.IsEnabled));
        Assert.True(tobbin.SelectedButton!.SceneObject.ActiveSelf);
        Assert.Equal("TOBBIN MARSH", tobbin.LabelCharacterName!.Text);

        var garrow = Capsule(GameManager.Characters.Garrow);
        Assert.False(garrow.IsOwned);
        Assert.True(garrow.IsLocked);
        Assert.Equal("500", garrow.SelectButtonLabel!.Text);
        Assert.True(garrow.SpriteCoin!.SceneObject.ActiveSelf);
        Assert.True(garrow.LockObject!.ActiveSelf);
        // The label is one higher than the stored level: Garrow is locked at level 4 and can be
        // bought at level 5, yet the text shows 6.
        Assert.Contains("6", garrow.LabelStudent!.Text, StringComparison.Ordinal);
        // A locked capsule's buttons stay enabled, so the refusal has to come from the click
        // handler.
        Assert.All(garrow.SelectButtons, static b => Assert.True(b.IsEnabled));
    }

    [Fact]
    public void ACharacterItsLevelStillLocksIsNotSoldWhateverTheCoins()
    {
        using var menu = Open(coins: 100000, level: 4);
        // With far more than the price of 500 in hand, the level is the one obstacle, and the
        // click ends without even a popup.
        Screen.OnCapsuleClick(Capsule(GameManager.Characters.Garrow));
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(100000, player.Coins);
        Assert.False(player.CharacterLockStatus[(int)GameManager.Characters.Garrow]);
        Assert.False(PopupMenu.PopupActive);
    }

    [Fact]
    public void TooFewCoinsGiveThePopupAndChangeNothing()
    {
        // One coin short of 500, at a level that no longer locks Garrow, so the price alone
        // decides.
        using var menu = Open(coins: 499, level: 5);
        Screen.OnCapsuleClick(Capsule(GameManager.Characters.Garrow));
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("StoreNoEnoughCoinTitle", PopupMenu.Instance!.TitleLabel!.Key);
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(499, player.Coins);
        Assert.False(player.CharacterLockStatus[(int)GameManager.Characters.Garrow]);
    }

    [Fact]
    public void ThePurchaseSpendsExactlyThePriceIsSavedAtOnceAndASecondTapSelectsAndReturns()
    {
        // The remembered scene is where the screen goes once a character is selected.
        using var menu = Open(coins: 500, level: 5, more: static _ => CharacterSelection.LastSceneName = MenuScenes.LevelSelection);
        var garrow = Capsule(GameManager.Characters.Garrow);
        // The tap below aims at the button's place on screen, so the carousel must first bring
        // Garrow's capsule forward and then get 30 frames to settle.
        menu.SwipeHorizontally(-1);
        menu.Host.StepUntil(() => Screen.Carousel.CurrentSelection == 1, 120, "Garrow's capsule");
        menu.Host.Step(30);
        // Counted after the swipe, so that earlier saves do not enter the comparison.
        int saves = menu.SaveCount();

        menu.Tap(garrow.SelectButton!.SceneObject);
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(0, player.Coins);
        Assert.True(player.CharacterLockStatus[(int)GameManager.Characters.Garrow]);
        Assert.Equal(saves + 1, menu.SaveCount());
        string saved = menu.Host.ReadDataFile(GameData.kSaveName)!;
        // Read back from the written file, which shows that the spent coins reached storage and
        // not just memory.
        Assert.Contains("<Coins>0</Coins>", saved, StringComparison.Ordinal);
        // Bought, not selected: the screen stays.
        Assert.Equal(GameManager.Characters.Tobbin, GameManager.SelectedCharacter);
        Assert.Equal("Select", garrow.SelectButtonLabel!.Text);
        Assert.Equal(MenuScenes.CharacterSelect, menu.Scene);

        // The same handler now finds the character owned, so it selects, sets the voice line for
        // the main menu and leaves.
        Screen.OnCapsuleClick(garrow);
        Assert.Equal(GameManager.Characters.Garrow, GameManager.SelectedCharacter);
        Assert.Equal("SFX/Game/Garrow/VO/Select", MainMenu.voToPlay);
        menu.StepUntilScene(MenuScenes.LevelSelection);
    }

    [Fact]
    public void ANewCharacterIsBadgedOnceAndBackSavesTheSeenFlag()
    {
        using var menu = Open(coins: 0, level: 6, more: static data =>
        {
            data.CurrentPlayerData.NewUnlockedCharacters.Add((int)GameManager.Characters.Garrow);
            data.CurrentPlayerData.HasNewCharacterUnlocked = true;
        });
        var player = GameData.Instance.CurrentPlayerData;
        Assert.True(Capsule(GameManager.Characters.Garrow).NewLabelObject!.ActiveSelf);
        Assert.False(Capsule(GameManager.Characters.Wemble).NewLabelObject!.ActiveSelf);
        // Opening the screen already empties the list, so the badge will not show on a later
        // visit. The separate flag is checked after going back, together with the one save that
        // stores it.
        Assert.Empty(player.NewUnlockedCharacters);

        int saves = menu.SaveCount();
        Screen.OnBackClicked();
        Assert.False(player.HasNewCharacterUnlocked);
        Assert.Equal(saves + 1, menu.SaveCount());
        menu.StepUntilScene(MenuScenes.GameSelection);
    }

    [Fact]
    public void AnOwnedCharacterWithoutItsBundleAsksForTheDownload()
    {
        using var menu = Open(coins: 0);
        var tobbin = Capsule(GameManager.Characters.Tobbin);
        // An unknown bundle stands for content that is not on the device, while the character
        // itself stays owned.
        tobbin.BundleID = "NoSuchBundle";
        Screen.OnCapsuleClick(tobbin);
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("ItemNotDownloadedTitle", PopupMenu.Instance!.TitleLabel!.Key);
        PopupMenu.Instance.ClickOnYes();
        Assert.Equal(MenuScenes.CharacterSelect, DownloadingScreen.sNextSceneName);
        // The requested file is not the bundle name written above, so the screen does not build
        // the list from the capsule's BundleID. The next scene brings the player back here after
        // the download.
        Assert.Equal(["Grimlings"], DownloadingScreen.sFileToDownload);
        menu.Host.StepUntil(() => menu.Scene == MenuScenes.DownloadScene, 60, "the update screen");
    }
}
