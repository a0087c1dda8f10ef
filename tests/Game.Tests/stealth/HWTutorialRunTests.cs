using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Speed = Zeph.Game.Stealth.HWMainCharacterControl.SpeedState;

namespace Zeph.Game.Tests;

/// <summary>Stage 0 of the stealth game played through by its lessons, on to stage 1; and a lost tutorial played again.</summary>
public sealed class HWTutorialRunTests(ITestOutputHelper output)
{
    // The tutorial's 134 m at walking pace, with the lessons' pauses.
    private const int MaxTutorialFrames = 150 * 50;

    private static int UnlockedStage(GameData save) =>
        save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch];

    // By touch or with the desktop's keys.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreshSavePlaysTheTutorialByItsLessonsThenGoesOnToStageOne(bool keyboard)
    {
        using var fixture = StealthHost.LoadAndEnterRun(0);
        var tutorialRun = fixture.Manager;
        Assert.True(tutorialRun.IsTutorialLevel);
        Assert.Equal(0, UnlockedStage(GameData.Instance));

        var player = new StealthTutorialPlayer(fixture, keyboard);
        player.PlayUntil(static () => GameManager.SelectedDifficulty == 1, MaxTutorialFrames, "the tutorial's end");
        output.WriteLine(player.ToString());

        // Every lesson opened once, in the track's order, each swipe lesson answered by the first swipe and moving
        // the player one step: walking to a stop, on to walking, down to a crawl, up again.
        Assert.Equal(StealthTutorial.LessonOrder, player.Opened);
        Assert.All(new[] { StealthTutorial.Stop, StealthTutorial.Walk, StealthTutorial.Crawl, StealthTutorial.Jump },
            lesson => Assert.Equal(1, player.Answers[lesson]));
        Assert.Equal(Speed.Walk, player.AtOpen[StealthTutorial.Stop].Speed);
        Assert.Equal(Speed.Stop, player.AtOpen[StealthTutorial.Walk].Speed);
        Assert.Equal(Speed.Walk, player.AtOpen[StealthTutorial.Crawl].Speed);
        Assert.IsType<HWMainCharacterState_Walk>(player.AtOpen[StealthTutorial.Crawl].State);
        Assert.IsType<HWMainCharacterState_Crawl>(player.AtOpen[StealthTutorial.Jump].State);
        Assert.IsType<HWMainCharacterState_Walk>(player.AtOpen[StealthTutorial.Coins].State);
        // The coin note closed on a coin, the canister lesson on the tap, the completion screen on its tap.
        Assert.True(player.OpenFrames[StealthTutorial.Coins] < StealthTutorial.NoteCloseTime * 50f);
        Assert.True(player.OpenFrames[StealthTutorial.Canister] < StealthTutorial.CanisterCloseTime * 50f);
        Assert.Equal(StealthTutorialPlayer.TapFrame, player.OpenFrames[StealthTutorial.Complete], 3f);

        // The run was won at the end zone with the clock standing, and no results window opened.
        Assert.True(player.Won);
        Assert.Equal(HWGame_Data.GetLevelInfo(0)!.TimeLimit, tutorialRun.GameTimer.GetTimeLeft());
        Assert.False(HW_HUDData.Instance!.IsGameTimerVisible);
        Assert.False(SceneObject.FindFirstOfType<CP_TallyScreen>()?.SceneObject.ActiveInHierarchy ?? false);
        Assert.True(tutorialRun.TutorialExitConfirmed);

        // The save says the tutorial is done.
        Assert.Equal(1, UnlockedStage(GameData.Instance));
        var saved = XmlSaveFile.Read<GameData>(EnginePaths.PersistentData + "/" + GameData.kSaveName, "test");
        Assert.NotNull(saved);
        Assert.Equal(1, UnlockedStage(saved));

        fixture.StepUntil(() => HWGameManager.Instance is { IsLoading: false } m && !ReferenceEquals(m, tutorialRun)
            && !GameFlowManager.IsPaused() && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 1200, "stage 1 to load");
        var stageOne = fixture.Manager;
        Assert.False(stageOne.IsTutorialLevel);
        Assert.False(HW_TutorialManager.IsValid());
        Assert.DoesNotContain(stageOne.FloorGenerator!.PathElementsObjects, static b => b.SceneObject.Name.Contains("_Tut", StringComparison.Ordinal));
        fixture.StepUntil(() => fixture.FlowState is HWGameManagerState_Game, 600, "stage 1's play");
        float left = stageOne.GameTimer.GetTimeLeft();
        fixture.Step(50);
        Assert.True(stageOne.GameTimer.GetTimeLeft() < left, "stage 1's clock stands");
        fixture.Host.AssertNoErrors();
    }

    /// <summary>Random touches, keys and Back presses through the tutorial's lessons log no error.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void RandomInputThroughTheTutorialLogsNoError(int seed)
    {
        using var fixture = StealthHost.LoadIntoPlay(0);
        fixture.Host.Monkey(seed, 4000);
    }

    /// <summary>
    /// A tutorial lost to the librarian shows no results: the scene reloads on the tutorial again, from its first
    /// lesson, with the stages untouched.
    /// </summary>
    [Fact]
    public void ALostTutorialIsPlayedAgain()
    {
        using var fixture = StealthHost.LoadIntoPlay(0);
        var lost = fixture.Manager;
        fixture.Librarian.SuspectToConsiderThrowingOut = fixture.PlayerSuspect;
        fixture.StepUntil(() => lost.IsGameEnd, 600, "the throw-out");
        Assert.False(lost.IsMinigameSuccess);
        Assert.IsNotType<HWGameManagerState_SaveMe>(fixture.FlowState);

        fixture.StepUntil(() => HWGameManager.Instance is { IsLoading: false } m && !ReferenceEquals(m, lost)
            && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 2400, "the tutorial to load again");
        var again = fixture.Manager;
        Assert.True(again.IsTutorialLevel);
        Assert.Equal(0, GameManager.SelectedDifficulty);
        Assert.Equal(0, UnlockedStage(GameData.Instance));
        Assert.False(SceneObject.FindFirstOfType<CP_TallyScreen>()?.SceneObject.ActiveInHierarchy ?? false);
        var player = new StealthTutorialPlayer(fixture);
        player.PlayUntil(() => player.Opened.Count > 0, 2000, "the first lesson");
        Assert.Equal(StealthTutorial.Stop, player.Opened[0]);
        fixture.Host.AssertNoErrors();
    }
}
