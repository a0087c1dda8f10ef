/*
 * Drives the game's real content headlessly and checks which scene each touch or key press leads
 * to. The splash tests begin at the program's first scene with a temporary app folder, so they see
 * a fresh save. The results test opens the results demo scene directly and runs once per row of
 * button and expected scene. Waits have a frame limit, and the order of taps matters, because a
 * dialog has to be open before its button is tapped.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Frontend.Results;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The program's first scene through the movies and menus to a run, by touches alone, and the results' ways back to the menus.</summary>
public sealed class FrontendEndToEndTests
{
    [Fact]
    public void AFreshSaveGoesFromTheSplashThroughTheMenusToALaneRunnerRunByTouchesAlone()
    {
        using var game = FrontendHost.Start();
        Assert.Equal(MenuScenes.Splash, game.Scene);
        Assert.NotNull(SceneObject.Find(DevSplash.kSplashPanelName));

        game.StepUntilScene(MenuScenes.DownloadScene, 400);
        // The splash picture stays on screen over the update screen.
        Assert.NotNull(SceneObject.Find(DevSplash.kSplashPanelName));
        game.StepUntilScene(MenuScenes.Movie, 400);
        game.Host.Step(30);
        game.Tap("ButtonSkip");
        game.StepUntilScene(MenuScenes.MainMenu, 400);

        // PopupActive is tested first, so Instance is read only once a dialog is showing; the tap
        // waits for IsOpened.
        game.Host.StepUntil(static () => PopupDialogFree.PopupActive && PopupDialogFree.Instance!.IsOpened, 30, "the free gift");
        game.Tap(PopupDialogFree.Instance!.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        Assert.Equal(22000, GameData.Instance.CurrentPlayerData.Coins);

        game.Tap("ButtonPlay");
        game.StepUntilScene(MenuScenes.GameSelection);
        var selection = SceneObject.FindFirstOfType<GameSelection>()!;
        var brine = selection.Capsules[selection.CurrentSelection];
        Assert.Equal(GameManager.Minigame.Brineway, brine.MiniGame);

        game.Tap(brine.SceneObject);
        game.StepUntilScene(MenuScenes.PreTutorialMovie);
        game.Tap("ButtonSkip");
        // The wait is for the run's state and not its scene. The property pattern is false while
        // Instance is null, so it can be polled before the run is set up.
        game.Host.StepUntil(static () => BrinewayGameManager.Instance is { CurrentGameState: BrinewayGameManager.GameState.InGame }, 1500, "the run");
        Assert.Equal("Brineway_GameplaySetup", game.Scene);
        // Difficulty 0 is the tutorial stage, where a save with no unlocked stage goes.
        Assert.Equal(0, GameManager.SelectedDifficulty);
        Assert.True(BrinewayGameManager.Instance!.IsTutorialLevel);
    }

    [Fact]
    public void BackOnTheSplashQuits()
    {
        using var game = FrontendHost.Start();
        game.Host.Step();
        game.Host.Press(Key.Escape);
        Assert.True(game.Host.HasQuit);
    }

    public static TheoryData<string, string> ResultButtons => new()
    {
        { "ButtonHome", MenuScenes.MainMenu },
        { "ButtonLevelSelect", MenuScenes.LevelSelection },
        { "ButtonStore", MenuScenes.Store },
    };

    [Theory]
    [MemberData(nameof(ResultButtons))]
    public void TheResultsButtonsReachTheirMenuScenes(string button, string scene)
    {
        using var host = GameHarness.Open(ResultsDemoScene.Name, new HarnessOptions { FrameTime = 0.05, Seed = 3, TemporaryAppFolder = true, Content = GameContent.Register });
        host.Step(2);
        host.StepUntil(static () => PopupDialogBuy.PopupActive, 800, "the boost offer");
        host.Step(2);
        // Taps are projected through the UI camera under GameUIManager's root, looked up once and
        // reused for the dialog and the results button.
        var camera = GameUIManager.Instance!.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;
        void TapButton(SceneObject root) => host.Tap(camera.WorldToScreen(root.GetComponentInChildren<UiButton>()!.Transform.Position));
        TapButton(PopupDialogBuy.Instance!.ButtonNo!);
        host.Step();

        TapButton(SceneObject.Find(button)!);
        host.StepUntil(() => SceneDirector.ActiveSceneName == scene, 300, "the scene " + scene);
        // The extra steps let the new scene run for a while, so errors it logs after loading are
        // caught as well.
        host.Step(30);
        host.AssertNoErrors();
    }
}
