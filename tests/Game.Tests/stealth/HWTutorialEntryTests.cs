/*
 * Walks the menus into the stealth tutorial and stops once TutorialPlays holds. One test starts
 * from a save with no stage unlocked and passes through the movie scene; the other replays from
 * the level selection and then leaves. They differ in GameManager.sIsTutorialFromMenu, which must
 * be false for the first play and true for the replay.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>The two ways into the stealth tutorial: a fresh save's first play through the tutorial movie, and the info popup's replay.</summary>
public sealed class HWTutorialEntryTests
{
    private const int Hushwatch = (int)GameManager.Minigame.Hushwatch;

    /// <summary>
    /// Polled while scenes are still changing, so the patterns give false for a missing manager or
    /// state machine instead of throwing. It needs the tutorial level, the Game state and a valid
    /// tutorial window manager together.
    /// </summary>
    private static bool TutorialPlays() =>
        HWGameManager.Instance is { IsTutorialLevel: true } manager && manager.StateMachine?.GetCurrentState() is HWGameManagerState_Game
        && HW_TutorialManager.IsValid();

    [Fact]
    public void AFreshSavesFirstPlayGoesThroughTheTutorialMovieToTheTutorial()
    {
        using var menu = FrontendHost.Open(MenuScenes.GameSelection);
        var selection = SceneObject.FindFirstOfType<GameSelection>()!;
        var stealth = selection.Capsules.Single(static c => c.MiniGame == GameManager.Minigame.Hushwatch);
        Assert.Equal(0, menu.Data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[Hushwatch]);

        selection.OnCapsuleClick(stealth);
        menu.StepUntilScene(MenuScenes.PreTutorialMovie);
        menu.Tap("ButtonSkip");
        menu.Host.StepUntil(TutorialPlays, 1500, "the tutorial");
        Assert.Equal(StealthScene.Name, menu.Scene);
        Assert.Equal(0, GameManager.SelectedDifficulty);
        Assert.False(GameManager.sIsTutorialFromMenu);
    }

    /// <summary>A replay from the level selection plays the tutorial and its exit comes back there, the stages as they were.</summary>
    [Fact]
    public void TheInfoPopupsReplayPlaysTheTutorialAndItsExitComesBackToTheLevelSelection()
    {
        using var menu = FrontendHost.Open(MenuScenes.LevelSelection, static data =>
        {
            // Stage 3 differs from the 1 that finishing a first tutorial unlocks, so a replay that
            // wrote to the stages would show in the last assertion.
            GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
            data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[Hushwatch] = 3;
        });
        SceneObject.FindFirstOfType<LevelSelect>()!.OnInfoButtonClicked();
        menu.Host.Step(2);
        menu.Tap("ButtonReplayTutorial");
        menu.Host.StepUntil(TutorialPlays, 1500, "the tutorial");
        Assert.True(GameManager.sIsTutorialFromMenu);

        // Issues the exit command directly, which spares the test from playing through the
        // lessons.
        HW_TutorialScreen.ProcessGameCommand([HW_GameFlowCommand.ConfirmTutorialExit]);
        menu.StepUntilScene(MenuScenes.LevelSelection, 1200);
        Assert.Equal(3, menu.Data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[Hushwatch]);
    }
}
