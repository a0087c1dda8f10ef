using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>Stage 0 of the stealth game played through by its lessons, on to stage 1; and a lost tutorial played again.</summary>
public sealed class HWTutorialRunTests(ITestOutputHelper output)
{
    // The tutorial's 134 m at walking pace, with the lessons' pauses.
    private const int MaxTutorialFrames = 150 * 50;

    private static int UnlockedStage(GameData save) =>
        save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch];

    [Fact]
    public void AFreshSavePlaysTheTutorialByItsLessonsThenGoesOnToStageOne()
    {
        using var fixture = StealthHost.LoadAndEnterRun(0);
        var tutorialRun = fixture.Manager;
        Assert.True(tutorialRun.IsTutorialLevel);
        Assert.Equal(0, UnlockedStage(GameData.Instance));

        var player = new StealthTutorialPlayer(fixture);
        player.PlayUntil(static () => GameManager.SelectedDifficulty == 1, MaxTutorialFrames, "the tutorial's end");
        output.WriteLine(player.ToString());

        Assert.Equal(StealthTutorial.LessonOrder, player.Opened);
        Assert.Equal(1, UnlockedStage(GameData.Instance));
        Assert.Contains("<MiniGamesUnlockDifficultyLevel>", fixture.Host.ReadDataFile(GameData.kSaveName) ?? "");

        fixture.StepUntil(() => HWGameManager.Instance is { IsLoading: false } m && !ReferenceEquals(m, tutorialRun)
            && !GameFlowManager.IsPaused() && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 1200, "stage 1 to load");
        var stageOne = fixture.Manager;
        Assert.False(stageOne.IsTutorialLevel);
        Assert.False(HW_TutorialManager.IsValid());
        fixture.Host.AssertNoErrors();
    }
}
