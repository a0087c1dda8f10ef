using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Frontend;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The game-information popup over the real level selection: pages, dots, swipes, Back and its two buttons.</summary>
public sealed class PopupInfoTests
{
    /// <summary>
    /// Brineway must be the current mini-game here, since the replay test waits for its manager and
    /// the intro test expects its movie.
    /// </summary>
    private static FrontendHost OpenLevelSelection() =>
        FrontendHost.Open(MenuScenes.LevelSelection, static data =>
        {
            GameManager.CurrentMinigame = GameManager.Minigame.Brineway;
            data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = 2;
        });

    /// <summary>
    /// Searched anew on each access, so after a scene reload it gives the new screen and not a
    /// destroyed one.
    /// </summary>
    private static LevelSelect Screen => SceneObject.FindFirstOfType<LevelSelect>()!;

    [Fact]
    public void TheInfoKeyOpensThreePagesWithCentredDotsAndSwipesTurnThemOneByOne()
    {
        using var menu = OpenLevelSelection();
        menu.Host.Press(Key.I);
        var popup = PopupInfo.Instance!;
        Assert.True(popup.IsOpenedOrOpening);
        Assert.True(Screen.IsBusy);
        Assert.Same(Screen.PopupInfoParent, popup.Transform.Parent);
        Assert.Equal(3, popup.PageCount);
        Assert.Equal([-50f, 0f, 50f], popup.Dots.Select(static d => d.Transform.LocalPosition.X));
        Assert.Equal([true, false, false], popup.Dots.Select(static d => d.Selected));

        // A swipe of -1 goes forward: the tab runs 0, 1, 2, the third swipe stays on the last
        // page, and +1 returns to 1.
        menu.SwipeHorizontally(-1);
        Assert.Equal(1, popup.CurrentTab);
        menu.SwipeHorizontally(-1);
        menu.SwipeHorizontally(-1);
        Assert.Equal(2, popup.CurrentTab);
        Assert.Equal([false, false, true], popup.Dots.Select(static d => d.Selected));
        menu.SwipeHorizontally(+1);
        Assert.Equal(1, popup.CurrentTab);
        // The level pages behind did not move.
        Assert.Equal(0, Screen.WantedSelection);

        // Back closes the popup only; the screen takes touches again.
        menu.Host.Press(Key.Escape);
        Assert.False(popup.IsOpenedOrOpening);
        Assert.False(Screen.IsBusy);
        menu.Host.Step(30);
        Assert.Equal(MenuScenes.LevelSelection, menu.Scene);
    }

    [Fact]
    public void APressedButtonBlocksTheSwipesUntilItsTouchIsReleased()
    {
        using var menu = OpenLevelSelection();
        Screen.OnInfoButtonClicked();
        var popup = PopupInfo.Instance!;
        menu.Host.Step(2);
        // The press is raised without a touch behind it, so the first swipe is swallowed and its
        // release lifts the block; the second one turns the page.
        popup.OnWidgetButtonPress();
        menu.SwipeHorizontally(-1);
        Assert.Equal(0, popup.CurrentTab);
        menu.SwipeHorizontally(-1);
        Assert.Equal(1, popup.CurrentTab);
    }

    [Fact]
    public void ReplayPlaysTheTutorialFromTheMenu()
    {
        using var menu = OpenLevelSelection();
        Screen.OnInfoButtonClicked();
        menu.Host.Step(2);
        menu.Tap("ButtonReplayTutorial");
        Assert.True(GameManager.sIsTutorialFromMenu);
        Assert.Equal(0, GameManager.SelectedDifficulty);
        // The pattern is also false while Instance is null, so the wait spans the scene load.
        menu.Host.StepUntil(static () => BrinewayGameManager.Instance is { CurrentGameState: BrinewayGameManager.GameState.InGame }, 1500, "the tutorial");
        Assert.True(BrinewayGameManager.Instance!.IsTutorialLevel);
    }

    [Fact]
    public void WatchTheIntroShowsTheTutorialMovieAndComesBackToThePopup()
    {
        using var menu = OpenLevelSelection();
        ZephGameManagerUp();
        Screen.OnInfoButtonClicked();
        menu.Host.Step(2);
        menu.Tap("ButtonWatchIntro");
        menu.StepUntilScene(MenuScenes.PreTutorialMovie);
        Assert.Equal("Video_Tutorial_BW", MoviePlayer.Instance!.videoPlayer!.Clip!.Name);
        menu.Tap("ButtonSkip");
        menu.StepUntilScene(MenuScenes.LevelSelection);
        menu.Host.Step(2);
        // Read through Instance again because the selection scene was left and loaded anew in
        // between.
        Assert.True(PopupInfo.Instance!.IsOpenedOrOpening);
        Assert.True(Screen.IsBusy);
    }

    private static void ZephGameManagerUp()
    {
        Zeph.Game.Assets.ZephGameManager.Instance!.InitializeForDevSplash();
        Zeph.Game.Assets.ZephWrapper.Instance!.GlobalDownloadFinish();
    }
}
