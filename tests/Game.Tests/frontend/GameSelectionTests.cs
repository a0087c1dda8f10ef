/*
 * Checks the capsule strip of the game selection: what each capsule shows, how swipes move it, and
 * which scene a tap leads to. Each test opens the real scene through FrontendHost, filling the
 * save data first where the result depends on it, then finds the screen and its capsules with the
 * two helpers. WantedSelection is the target of the strip and CurrentSelection follows over the
 * next frames, so tests step the host before they read it. The last two tests answer the download
 * question both ways.
 */
using Zeph.Engine.Core;
using Zeph.Game.Frontend;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The game selection on its real scene: capsule faces, swipes, and where a capsule sends the player.</summary>
public sealed class GameSelectionTests
{
    /// <summary>
    /// Searches the live scene on each use, so after a scene change it can give another object or
    /// null. Tests that keep using one screen hold it in a local.
    /// </summary>
    private static GameSelection Screen => SceneObject.FindFirstOfType<GameSelection>()!;

    private static GameCapsule Capsule(GameManager.Minigame minigame) => Screen.Capsules.First(c => c.MiniGame == minigame);

    [Fact]
    public void PlayableCapsulesShowScoresAndStarsAndTheListedTitlesTheirComingSoonFace()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection, static data =>
        {
            // Entry 0 is left out of the total: the face shows 12000 + 500 = 12,500, not the
            // 13,499 it would be with the 999. The stars are 3 + 1 = 4.
            var brine = data.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway];
            brine.LevelData[0].TotalScore = 999;
            brine.LevelData[1].TotalScore = 12000;
            brine.LevelData[1].StarCount = 3;
            brine.LevelData[2].TotalScore = 500;
            brine.LevelData[2].StarCount = 1;
        });
        var screen = Screen;
        Assert.Equal(6, screen.Capsules.Count);

        var brine = Capsule(GameManager.Minigame.Brineway);
        Assert.True(brine.Playable);
        Assert.False(brine.IsLocked);
        Assert.Equal("12,500", brine.LabelTotalScore!.Text);
        Assert.Equal("4/90", brine.LabelStarCount!.Text);
        Assert.True(brine.LabelTotalScore.Enabled);
        Assert.False(brine.LabelComingSoon!.Enabled);
        Assert.True(brine.BottomPart!.SceneObject.ActiveSelf);
        Assert.False(brine.BottomPartDownload!.SceneObject.ActiveSelf);

        var listed = Capsule(GameManager.Minigame.Nightquiet);
        Assert.False(listed.Playable);
        Assert.True(listed.IsLocked);
        Assert.False(listed.LabelTotalScore!.Enabled);
        Assert.True(listed.LabelComingSoon!.Enabled);
        Assert.False(listed.BottomPart!.SceneObject.ActiveSelf);
        // The game capsule never shows its lock.
        Assert.False(listed.LockObject!.ActiveSelf);

        Assert.Equal(GameManager.GetMinigameName(GameManager.Minigame.Brineway), screen.GameTitle!.Text);
        Assert.Equal("1", screen.PlayerLevel!.Text);
    }

    [Fact]
    public void SwipesMoveItemByItemAndTheTitleFollowsTheCurrentCapsule()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection);
        var screen = Screen;

        // The first capsule is already current, so a swipe to the right has nowhere to go and the
        // selection stays at 0.
        menu.SwipeHorizontally(+1);
        menu.Host.Step(60);
        Assert.Equal(0, screen.CurrentSelection);

        menu.SwipeHorizontally(-1);
        menu.Host.StepUntil(() => screen.CurrentSelection == 1, 120, "the second capsule");
        // The selection can change while the strip is still moving, so more frames pass before its
        // position is read.
        menu.Host.Step(60);
        Assert.Equal(1, screen.WantedSelection);
        Assert.Equal(GameManager.GetMinigameName(screen.Capsules[1].MiniGame), screen.GameTitle!.Text);
        // The strip stops within its step threshold of the target.
        Assert.Equal(-800f, screen.CapsuleObject!.Transform.LocalPosition.X, 1f);
    }

    [Fact]
    public void AFirstPlayGoesToTheTutorialStageAndALaterOneToTheLevelSelection()
    {
        using (var menu = FrontendHost.Open(MenuScenes.GameSelection))
        {
            // Starting from 4 shows that the tap itself sets the difficulty to 0.
            GameManager.SelectedDifficulty = 4;
            menu.Tap(Capsule(GameManager.Minigame.Brineway).SceneObject);
            menu.StepUntilScene("Brineway_GameplaySetup");
            Assert.Equal(0, GameManager.SelectedDifficulty);
            Assert.Equal(GameManager.Minigame.Brineway, GameManager.CurrentMinigame);
            Assert.True(BrinewayGameManager.Instance!.IsTutorialLevel);
        }
        // The first host is disposed before this one opens, as both work through static state such
        // as GameData.Instance.
        using (var menu = FrontendHost.Open(MenuScenes.GameSelection,
            static data => data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = 1))
        {
            menu.Tap(Capsule(GameManager.Minigame.Brineway).SceneObject);
            menu.StepUntilScene(MenuScenes.LevelSelection);
        }
    }

    [Fact]
    public void ANotPlayableCapsuleIgnoresTapsAndBackReturnsToTheMainMenu()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection);
        var screen = Screen;
        // Setting the target moves the strip without swipes; the 90 steps give it time to arrive
        // before the tap.
        screen.WantedSelection = 4;
        menu.Host.Step(90);
        menu.Tap(Capsule(GameManager.Minigame.Nightquiet).SceneObject);
        menu.Host.Step(30);
        Assert.Equal(MenuScenes.GameSelection, menu.Scene);

        menu.Host.Press(Zeph.Engine.Input.Key.Escape);
        menu.StepUntilScene(MenuScenes.MainMenu);
    }

    [Fact]
    public void AMissingBundleAsksFirstAndYesGoesThroughTheUpdateScreenBackHere()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection);
        var screen = Screen;
        var brine = Capsule(GameManager.Minigame.Brineway);
        // An id that matches no bundle makes a playable capsule ask for a download. The click
        // handler is then called directly, without a tap.
        brine.BundleID = "NoSuchBundle";

        screen.OnCapsuleClick(brine);
        Assert.True(PopupMenu.PopupActive);
        Assert.True(screen.IsBusy);
        Assert.False(screen.Enabled);
        // Busy: a second tap does nothing.
        screen.OnCapsuleClick(brine);
        menu.Host.Step(2);

        PopupMenu.Instance!.ClickOnYes();
        // The answer frees the screen at once, before any frame is stepped; the scene changes are
        // waited for further down.
        Assert.False(screen.IsBusy);
        Assert.True(screen.Enabled);
        Assert.Equal(MenuScenes.GameSelection, DownloadingScreen.sNextSceneName);
        Assert.Equal(["Brine", "Video_Tutorial_BW"], DownloadingScreen.sFileToDownload);
        menu.StepUntilScene(MenuScenes.DownloadScene);
        menu.StepUntilScene(MenuScenes.GameSelection);
        // The list is static and outlives the scenes, so it has to be empty again by the time the
        // player is back.
        Assert.Empty(DownloadingScreen.sFileToDownload);
    }

    [Fact]
    public void NoToTheDownloadQuestionStaysAndTheStripMovesAgain()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection);
        var screen = Screen;
        var brine = Capsule(GameManager.Minigame.Brineway);
        brine.BundleID = "NoSuchBundle";
        screen.OnCapsuleClick(brine);
        PopupMenu.Instance!.ClickOnNo();
        menu.Host.Step(30);
        Assert.Equal(MenuScenes.GameSelection, menu.Scene);
        Assert.False(screen.IsBusy);
        // Moving the strip to item 1 shows that the screen is updating again and not merely marked
        // as no longer busy.
        screen.WantedSelection = 1;
        menu.Host.Step(60);
        Assert.Equal(1, screen.CurrentSelection);
    }
}
