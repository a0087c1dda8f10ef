using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// A fresh save on the real chase scene at stage 0: the tutorial played by its lessons with scripted touches or keys
/// to its end and on to stage 1, and a lost tutorial played again.
/// </summary>
public sealed class CP_TutorialRunTests(ITestOutputHelper output)
{
    // The start delay, the call-back note, the ride's lessons, the ride time and the end: well inside a minute.
    private const int MaxTutorialFrames = 60 * 50;

    private static readonly string[] LessonOrder =
    [
        ChaseTutorial.Chase, ChaseTutorial.TapToRide, ChaseTutorial.TapLeft, ChaseTutorial.TapRight, ChaseTutorial.StartRide, ChaseTutorial.Complete,
    ];

    private static readonly string[] PausingLessons = [ChaseTutorial.TapToRide, ChaseTutorial.TapLeft, ChaseTutorial.TapRight];

    private static int UnlockedStage(GameData save) =>
        save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreshSavePlaysTheTutorialByItsLessonsAndGoesOnToStageOne(bool keyboard)
    {
        using var chase = ChaseHost.LoadAndEnterRun(0);
        string savePath = EnginePaths.PersistentData + "/" + GameData.kSaveName;
        var tutorialRun = chase.Manager;
        Assert.True(tutorialRun.IsTutorialLevel);
        Assert.False(tutorialRun.IsRideTimerActive);
        Assert.False(CP_HUDData.Instance!.IsGameTimerVisible);
        Assert.Equal(0, UnlockedStage(GameData.Instance));

        var player = new ChaseTutorialPlayer(chase, keyboard);
        player.PlayUntil(() => tutorialRun.State == ChasePudgeGameManager.eState.ke_EndGameScreens, MaxTutorialFrames, "the tutorial's ride to be won");
        Assert.True(tutorialRun.Win);
        Assert.True(GameData.Instance.CurrentRunData.Win);
        // The won ride unlocks stage 1; the completion screen is still to come.
        Assert.Equal(1, UnlockedStage(GameData.Instance));
        Assert.False(CP_TutorialManager.Instance!.FindWindow(ChaseTutorial.Complete)!.IsOpenedOrOpening);
        player.PlayUntil(static () => GameManager.SelectedDifficulty == 1, MaxTutorialFrames, "the tutorial's end");
        output.WriteLine(player.ToString());

        // Each lesson opened once, in order; each pausing one answered by the first tap while the game waited.
        Assert.Equal(LessonOrder, player.Opened);
        Assert.All(PausingLessons, lesson => Assert.Equal(1, player.Answers[lesson]));
        Assert.Equal(0, player.Falls);
        // The ride timer ran only after the lessons of the ride.
        Assert.Equal(1f, player.RideTimeAtOpen[ChaseTutorial.TapRight]);
        Assert.Equal(1f, player.RideTimeAtOpen[ChaseTutorial.StartRide], 0.01f);
        Assert.Equal(1, UnlockedStage(GameData.Instance));
        var saved = XmlSaveFile.Read<GameData>(savePath, "test");
        Assert.NotNull(saved);
        Assert.Equal(1, UnlockedStage(saved));

        // The scene is loaded again on stage 1, without the tutorial.
        chase.StepUntil(() => ChasePudgeGameManager.Instance is { IsInited: true } m && !ReferenceEquals(m, tutorialRun)
            && !GameFlowManager.IsPaused() && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 1200, "stage 1 to load");
        var stageOne = chase.Manager;
        Assert.Equal(1, stageOne.DifficultyLevel);
        Assert.False(stageOne.IsTutorialLevel);
        Assert.False(CP_TutorialManager.IsValid());
        Assert.DoesNotContain(TrackGenerator.Instance!.PathElementsObjects,
            static block => block.SceneObject.Name.StartsWith("CP_Tut_", StringComparison.Ordinal));
        chase.StepIntoPlay();
        Assert.True(CP_HUDData.Instance!.IsGameTimerVisible);
        chase.Host.AssertNoErrors();
    }
}
