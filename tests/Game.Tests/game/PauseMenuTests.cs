/*
 * Exercises the pause menu in a simulated gameplay scene, together with the confirmation popups it
 * raises and the pause, sound and scene state it changes. Start builds the scene, pauses it
 * through the GameUIManager and steps until the menu is open, then hands everything over in a Run
 * that disposes the host. The tests call the button handlers or press Escape, then step frames,
 * because several effects land only on a later frame. Restarts and pauses are read back from a
 * recording game manager put in the scene.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>A mini-game manager that records restarts instead of running them.</summary>
public sealed class PauseMenuTestManager : GameManager
{
    /// <summary>
    /// Holds the mustReload argument of each call in order, so [false] shows both that one restart
    /// came and that it asked for no reload.
    /// </summary>
    public readonly List<bool> Restarts = [];
    public readonly List<bool> Pauses = [];

    /// <summary>
    /// Leaves out the base call, so a restart changes nothing in the scene and the test can go on
    /// inspecting it.
    /// </summary>
    public override void RestartLevel(bool mustReload) => Restarts.Add(mustReload);

    public override void OnGamePause(bool pause) => Pauses.Add(pause);
}

public sealed class PauseMenuTests
{
    /// <summary>
    /// Carries what one test needs; disposing it disposes the host, hence the using in each test.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public required SceneHarness Host;
        /// <summary>
        /// The three accessors are functions because GameplayScene hands them out before the scene
        /// is built; they may be called only once the host has started.
        /// </summary>
        public required Func<GameUIManager> Manager;
        public required Func<PauseMenu> Menu;
        public required Func<SceneObject> Stages;
        public PauseMenuTestManager Game = null!;
        public AudioManager Audio = null!;

        /// <summary>
        /// Looked up again at each read, and needs a HUD window to be found.
        /// </summary>
        public UIWindow Hud => Manager().FindWindow(UIManager.kHUDWindow)!;

        public void Dispose() => Host.Dispose();
    }

    private static Run Start(bool tutorial = false)
    {
        InGameUiHost.GameplayScene(out var manager, out var menu, out var stages);
        PauseMenuTestManager? game = null;
        // The first delegate fills the scene; the second registers empty target scenes, so that
        // leaving for either name has somewhere to go.
        var host = InGameUiHost.Start(() =>
        {
            InGameUiHost.BuildGameplay();
            game = new SceneObject("GameManager").AddComponent<PauseMenuTestManager>();
        }, static () =>
        {
            ContentRegistry.RegisterScene("LevelSelection", static () => { });
            ContentRegistry.RegisterScene("MainMenu", static () => { });
        });
        host.Step();
        // Set before the pause, so the flag is already in place when the menu opens and decides
        // whether to show the stages button.
        game!.IsTutorialLevel = tutorial;
        var run = new Run { Host = host, Manager = manager, Menu = menu, Stages = stages, Game = game, Audio = AudioManager.Instance! };
        manager().Pause();
        // Two frames bring the menu to its opened state, which the tests assert without stepping
        // further.
        host.Step(2);
        return run;
    }

    [Fact]
    public void PausingOpensTheMenuMutedAndBackResumesOneFrameLater()
    {
        using var run = Start();
        var menu = run.Menu();
        Assert.True(menu.IsOpened);
        Assert.True(GameFlowManager.IsPaused());
        Assert.Equal(0f, run.Audio.VolumeFactorForPause);
        Assert.True(run.Stages().ActiveSelf);

        run.Host.Input.KeyPress(Key.Escape);
        run.Host.Step(2);
        // The press has been handled by now, but the resume is checked only after two more frames,
        // since it follows the handling.
        Assert.Contains(run.Host.Log.Entries, e => e.Text == "Pemba: Pressed Back Button");
        run.Host.Step(2);
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal(1f, run.Audio.VolumeFactorForPause);
        Assert.True(run.Hud.IsOpenedOrOpening);
        Assert.True(menu.IsClosedOrClosing);
        // The true comes from the pause in Start and the false from the resume; a repeated
        // notification would lengthen the list.
        Assert.Equal([true, false], run.Game.Pauses);
    }

    [Fact]
    public void InATutorialTheStagesButtonIsHidden()
    {
        using var run = Start(tutorial: true);
        Assert.False(run.Stages().ActiveSelf);
    }

    [Fact]
    public void RestartThenNoKeepsTheMenuAndItsButtonsWorkAgain()
    {
        using var run = Start();
        var menu = run.Menu();
        menu.RestartLevel();
        run.Host.Step();
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("Restart", InGameUiHost.LabelText(PopupMenu.Instance!.TitleLabel));
        // While the popup waits for an answer the menu is busy; the flag has to drop again after a
        // No, or its buttons would stay dead.
        Assert.True(menu.IsBusy);

        // Back goes to the front-most popup: it answers No, the menu stays.
        run.Host.Input.KeyPress(Key.Escape);
        run.Host.Step(4);
        Assert.False(PopupMenu.PopupActive);
        Assert.False(menu.IsBusy);
        Assert.True(menu.IsOpened);
        Assert.True(GameFlowManager.IsPaused());

        // Pressing the same button a second time proves that the No released the menu.
        menu.RestartLevel();
        run.Host.Step();
        PopupMenu.Instance.ClickOnYes();
        // Yes does not restart inside the click itself; the call arrives during the next two
        // frames.
        Assert.Empty(run.Game.Restarts);
        run.Host.Step(2);
        // A single entry also shows that the earlier No recorded no restart.
        Assert.Equal([false], run.Game.Restarts);
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal(1f, run.Audio.VolumeFactorForPause);
    }

    /// <summary>
    /// The three handlers run with no step between them, so they count as one frame. Home comes
    /// first and wins: the popup is titled "Home", and the game still being paused shows that
    /// Resume was dropped.
    /// </summary>
    [Fact]
    public void OnlyTheFirstOfTwoButtonsPressedTogetherActs()
    {
        using var run = Start();
        var menu = run.Menu();
        menu.Home();
        menu.Resume();
        menu.LevelSelection();
        run.Host.Step(3);
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("Home", InGameUiHost.LabelText(PopupMenu.Instance!.TitleLabel));
        Assert.True(menu.IsOpened);
        Assert.True(GameFlowManager.IsPaused());
    }

    [Fact]
    public void StagesThenYesLeavesAtOnceForTheLevelSelectionAndTheManagerUnmutes()
    {
        using var run = Start();
        run.Menu().LevelSelection();
        run.Host.Step();
        PopupMenu.Instance!.ClickOnYes();
        // Checked before any step: here the menu starts closing within the click, whereas after
        // Home it is still open at this point.
        Assert.True(run.Menu().IsClosedOrClosing);
        run.Host.Step(3);
        Assert.Equal("LevelSelection", SceneDirector.ActiveSceneName);
        // The menu leaves the sound off; the manager's quit turns it back on once nothing plays.
        Assert.Equal(1f, run.Audio.VolumeFactorForPause);
        Assert.Empty(run.Game.Restarts);
    }

    [Fact]
    public void HomeThenYesLeavesForTheMainMenuOneFrameLater()
    {
        using var run = Start();
        run.Menu().Home();
        run.Host.Step();
        Assert.Equal("Home", InGameUiHost.LabelText(PopupMenu.Instance!.TitleLabel));
        PopupMenu.Instance.ClickOnYes();
        // Straight after the Yes the sound is still muted and the menu still open, because leaving
        // waits for a later frame.
        Assert.Equal(0f, run.Audio.VolumeFactorForPause);
        Assert.True(run.Menu().IsOpened);
        run.Host.Step(3);
        Assert.Equal("MainMenu", SceneDirector.ActiveSceneName);
    }

    [Fact]
    public void TheGameUIManagerIsOnlyTheSceneWindowManagerOfItsKind()
    {
        using var run = Start();
        Assert.Same(run.Manager(), GameUIManager.Instance);
        run.Manager().ShowTallyScreen();
        // Asking for the tally screen in this scene ends in a logged error that names it, not in
        // an exception.
        Assert.Contains(run.Host.Errors(), e => e.Contains("TallyScreen"));
    }
}
