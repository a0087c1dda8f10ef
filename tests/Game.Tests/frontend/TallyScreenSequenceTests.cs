/*
 * Walks the results screen from opening to leaving: the score counts in their order, stars and
 * high score, the single save, and the buttons and Back key that lead to other scenes or restart
 * the stage. A test opens a run, steps frames until a state is reached and then compares labels,
 * flags, the save count and the active scene. Saving happens on entering the final state or, if a
 * button leaves earlier, at that press, so the count must be 1 either way. The second class covers
 * the window's references and the flight of the scare card.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Particles;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using TallyState = Zeph.Game.Frontend.Results.CP_TallyScreen.State;

namespace Zeph.Game.Tests;

public sealed class TallyScreenSequenceTests
{
    /// <summary>
    /// The 31 000 points at the end stay below the 60 000 of the next level, so there is no
    /// level-up and XPCounting leads straight to FinalResult. Win is not set here because a run
    /// counts as won by default.
    /// </summary>
    private static readonly TallyRun Won = new()
    {
        Stage = 1,
        UnlockedStage = 2,
        DifficultyBonus = 5000,
        CoinScore = 5500,
        TimeBonus = 8000,
        TotalScore = 30000,
        StarCount = 3,
        PointsBefore = 1000,
        Gain = 30000,
        HighScoreBefore = 20000,
    };

    [Fact]
    public void AWonRunCountsEachScoreThenTheTotalAndEndsSavedOnce()
    {
        using var results = ResultsHost.Start();
        results.Open(Won);
        var tally = results.Tally;
        Assert.Equal(TallyState.PointCountingDifficultyBonus, tally.CurrentState);
        Assert.True(tally._winLabel!.ActiveSelf);
        Assert.False(tally._failLabel!.ActiveSelf);
        // The coins label stays off until its own count begins, after the difficulty bonus.
        Assert.False(tally._coinsLabel!.Enabled);
        Assert.Equal("Stage 1", ResultsHost.Text(tally._stageLabel));
        Assert.Equal("20,000", ResultsHost.Text(tally._highScoreLabel));

        var trace = results.TraceUntil(TallyState.FinalResult);
        Assert.Equal([TallyState.PointCountingDifficultyBonus, TallyState.PointCountingCoins, TallyState.PointCountingTimeBonus,
            TallyState.PointCountingTotalScore, TallyState.XPCounting, TallyState.FinalResult], trace);
        Assert.Equal("5,000", ResultsHost.Text(tally._difficultyBonusLabel));
        Assert.Equal("5,500", ResultsHost.Text(tally._coinsLabel));
        Assert.Equal("8,000", ResultsHost.Text(tally._timeBonusLabel));
        Assert.Equal("30,000", ResultsHost.Text(tally._totalScoreLabel));
        Assert.Equal("30,000", ResultsHost.Text(tally._highScoreLabel));
        Assert.False(tally._stageLabel!.Enabled);
        Assert.Equal([true, true, true], tally.StarsActivated);

        // The icons are checked one frame after the final state is entered.
        results.Host.Step();
        Assert.True(tally._homeIcon!.ActiveSelf);
        Assert.True(tally._levelSelectIcon!.ActiveSelf);
        Assert.False(tally._shareButton!.ActiveSelf);
        Assert.Equal(1, results.SaveCount());
        Assert.Equal(30000f, results.Data.CurrentPlayerData.TotalHWScore);
        Assert.Equal(30000f, results.Data.CurrentPlayerData.HighestHWScore);
        // The final state lasts over these frames, so a save made per frame would show up here.
        results.Host.Step(20);
        Assert.Equal(1, results.SaveCount());
    }

    [Fact]
    public void ALostRunShowsTheFailFaceNoStarsAndAddsNothingToTheScoreTotals()
    {
        using var results = ResultsHost.Start();
        // A lost run can still have a score: 9 000 is displayed, but the player's total stays at
        // 0.
        results.Open(Won with { Win = false, DifficultyBonus = 0, TimeBonus = 0, TotalScore = 9000, StarCount = 0 });
        var tally = results.Tally;
        Assert.False(tally._winLabel!.ActiveSelf);
        Assert.True(tally._failLabel!.ActiveSelf);
        results.StepUntilState(TallyState.FinalResult, 600);
        Assert.Equal("0", ResultsHost.Text(tally._difficultyBonusLabel));
        Assert.Equal("0", ResultsHost.Text(tally._timeBonusLabel));
        Assert.Equal("9,000", ResultsHost.Text(tally._totalScoreLabel));
        Assert.Equal([false, false, false], tally.StarsActivated);
        Assert.Equal(1, results.SaveCount());
        Assert.Equal(0f, results.Data.CurrentPlayerData.TotalHWScore);
    }

    [Fact]
    public void ScoresOfZeroShowZeroAtOnceAndEachCountingStateStillWaitsItsFullTime()
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { DifficultyBonus = 0, CoinScore = 0, TimeBonus = 0 });
        var tally = results.Tally;
        // One frame is enough for the 0 to appear. It belongs to the first state's time, hence the
        // + 1 added to the bonus frames below.
        results.Host.Step();
        Assert.Equal("0", ResultsHost.Text(tally._difficultyBonusLabel));
        // 2.5 s, 2.5 s and 4 s at 1/20 s a frame.
        int bonus = results.StepUntilState(TallyState.PointCountingCoins) + 1;
        int coins = results.StepUntilState(TallyState.PointCountingTimeBonus);
        int time = results.StepUntilState(TallyState.PointCountingTotalScore);
        // 2.5 s at 1/20 s a frame make 50 frames and 4 s make 80; the range leaves room for the
        // frames of the change of state.
        Assert.InRange(bonus, 50, 52);
        Assert.InRange(coins, 50, 52);
        Assert.InRange(time, 80, 82);
        Assert.Equal("0", ResultsHost.Text(tally._coinsLabel));
    }

    /// <summary>
    /// Two conditions meet here. In the second row the score passes all three thresholds, but index
    /// 2 is not below a star count of 2. In the fourth the second threshold equals the total of
    /// 30000, and reaching it without passing it is not enough.
    /// </summary>
    [Theory]
    [InlineData(3, 1000f, 2000f, 3000f, 30000, true, true, true)]
    [InlineData(2, 1000f, 2000f, 3000f, 30000, true, true, false)]
    [InlineData(0, 0f, 0f, 0f, 30000, false, false, false)]
    [InlineData(3, 10000f, 30000f, 40000f, 30000, true, false, false)]
    [InlineData(3, 0f, 30000f, 30000f, 1, true, false, false)]
    [InlineData(3, 29999f, 29999.5f, 30000f, 30000, true, true, false)]
    public void AStarPopsOnlyWhenTheCountPassesItsThresholdAndItsIndexIsBelowTheStarCount(int starCount, float one, float two, float three,
        int total, bool first, bool second, bool third)
    {
        using var results = ResultsHost.Start();
        // The thresholds belong to the test manager and are static, so they are put in place
        // before the run opens.
        TallyTestManager.Thresholds = [one, two, three];
        results.Open(Won with { StarCount = starCount, TotalScore = total });
        results.StepUntilState(TallyState.XPCounting, 600);
        var tally = results.Tally;
        Assert.Equal([first, second, third], tally.StarsActivated);
        Assert.Equal([first, second, third], tally._stars.Select(s => s!.Enabled));
        // The grey stars stay on beneath the coloured ones, whether or not a star was won.
        Assert.All(tally._starsGrayed, grayed => Assert.True(grayed!.Enabled));
    }

    /// <summary>
    /// The label ends on the larger of the two scores. A tie, as in the second row, is not a new
    /// best.
    /// </summary>
    [Theory]
    [InlineData(20000, 30000, "30,000", true)]
    [InlineData(30000, 30000, "30,000", false)]
    [InlineData(40000, 30000, "40,000", false)]
    public void OnlyATotalAboveTheOldBestIsANewHighScore(int before, int total, string shown, bool celebrated)
    {
        using var results = ResultsHost.Start();
        var particle = new SceneObject("HighScoreParticles").AddComponent<ParticleSystem>();
        // The effect is kept from starting by itself and then stopped, so that it can be playing
        // at the end just because the screen started it.
        particle.PlayOnSetUp = false;
        particle.Stop();
        results.Tally._highScoreParticleSystem = particle;
        results.Open(Won with { HighScoreBefore = before, TotalScore = total });
        results.StepUntilState(TallyState.XPCounting, 600);
        Assert.Equal(shown, ResultsHost.Text(results.Tally._highScoreLabel));
        Assert.Equal(celebrated, particle.IsPlaying);
    }

    [Fact]
    public void LeaveButtonsBeforeTheEndActOnceAndSaveOnce()
    {
        using var results = ResultsHost.Start();
        results.Open(Won);
        results.Host.Step(10);
        var tally = results.Tally;
        // Four presses without a frame in between: the first sets the busy flag, and the others
        // are ignored, which is why the main menu and not the store is loaded.
        tally.Home();
        tally.Store();
        tally.Home();
        tally.LevelSelection();
        Assert.True(tally.IsBusy);
        Assert.Equal(1, results.SaveCount());
        results.Host.Step(4);
        Assert.Equal("MainMenu", SceneDirector.ActiveSceneName);
        Assert.Equal(1, results.SaveCount());
        // The whole total is booked, although the count had run for just ten frames.
        Assert.Equal(30000f, results.Data.CurrentPlayerData.TotalHWScore);
    }

    [Fact]
    public void ALeaveButtonAfterTheFinalStateDoesNotSaveAgain()
    {
        using var results = ResultsHost.Start();
        results.Open(Won);
        results.StepUntilState(TallyState.FinalResult, 600);
        Assert.Equal(1, results.SaveCount());
        // The run was saved on entering the final state, so this press leaves the count and the
        // totals alone.
        results.Tally.LevelSelection();
        results.Host.Step(4);
        Assert.Equal("LevelSelection", SceneDirector.ActiveSceneName);
        Assert.Equal(1, results.SaveCount());
        Assert.Equal(30000f, results.Data.CurrentPlayerData.TotalHWScore);
        Assert.True(File.Exists(GameData.SavePath));
    }

    /// <summary>
    /// For PlayNext the stage is 30 and so is the highest unlocked one; in that case it leads to
    /// the game selection instead of a restart.
    /// </summary>
    public static TheoryData<string, int, string> Destinations => new()
    {
        { nameof(CP_TallyScreen.LevelSelection), 1, "LevelSelection" },
        { nameof(CP_TallyScreen.Home), 1, "MainMenu" },
        { nameof(CP_TallyScreen.Store), 1, "Store" },
        { nameof(CP_TallyScreen.PlayNext), 30, "GameSelection" },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void EachLeaveButtonLoadsItsScene(string button, int stage, string scene)
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { Stage = stage, UnlockedStage = 30 });
        results.StepUntilState(TallyState.FinalResult, 600);
        var tally = results.Tally;
        var manager = results.Manager;
        // The rows carry names, because the screen whose methods are called exists only once the
        // host has started.
        Action press = button switch
        {
            nameof(CP_TallyScreen.LevelSelection) => tally.LevelSelection,
            nameof(CP_TallyScreen.Home) => tally.Home,
            nameof(CP_TallyScreen.Store) => tally.Store,
            _ => tally.PlayNext,
        };
        press();
        results.StepUntil(() => SceneDirector.ActiveSceneName == scene, 20, scene);
        // Leaving for another scene must neither ask the manager for a restart nor change the
        // selected stage.
        Assert.Empty(manager.Restarts);
        Assert.Equal(stage, GameManager.SelectedDifficulty);
    }

    [Fact]
    public void ReplayClosesTheWindowAndTheManagerReloadsTheGameplaySceneWhichShowsFreshResults()
    {
        using var results = ResultsHost.Start();
        results.Open(Won);
        results.StepUntilState(TallyState.FinalResult, 600);
        // Both are fetched before the restart, since the reload destroys this screen and
        // results.Tally then gives the new one.
        var first = results.Tally;
        var manager = results.Manager;
        first.Restart();
        Assert.True(first.IsClosedOrClosing);
        // Replay passes false to the manager, whereas the next stage passes true.
        Assert.Equal([false], manager.Restarts);
        results.StepUntil(() => !first.IsAlive(), 20, "the gameplay scene to reload");
        results.Host.Step();
        Assert.Equal(ResultsHost.SceneName, SceneDirector.ActiveSceneName);
        Assert.Equal(1, GameManager.SelectedDifficulty);

        results.Open(Won);
        Assert.Equal(TallyState.PointCountingDifficultyBonus, results.Tally.CurrentState);
        // A saved flag carried over from the first screen would keep the second run from being
        // saved.
        Assert.False(results.Tally.HasSaved);
    }

    [Fact]
    public void NextStageWaitsForTheLoadingBackgroundThenRaisesTheStageAndRestartsWithAReload()
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { Stage = 3, UnlockedStage = 4 });
        results.StepUntilState(TallyState.FinalResult, 600);
        var tally = results.Tally;
        var manager = results.Manager;
        Assert.True(tally._nextButton!.ActiveSelf);
        tally.PlayNext();
        // The second press falls into the wait for the background and must not raise the stage
        // twice: 3 has to become 4, not 5.
        tally.PlayNext();
        // The restart does not follow at once, so frames are stepped until the manager records it.
        results.StepUntil(() => manager.Restarts.Count > 0, 60, "the restart");
        Assert.Equal([true], manager.Restarts);
        Assert.Equal(4, GameManager.SelectedDifficulty);
        Assert.Equal(1, results.SaveCount());
    }

    /// <summary>
    /// The next button needs a stage strictly below the highest unlocked one: 4 of 5 shows it, 5 of
    /// 5 does not.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(4, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(0, 0, false)]
    public void TheNextButtonShowsBelowTheHighestUnlockedStageElseReplayTakesItsPlace(int stage, int unlocked, bool next)
    {
        using var results = ResultsHost.Start();
        var tally = results.Tally;
        // The positions are read before Open, because the screen may move the replay button into
        // the other's place later.
        var replayBase = tally._replayButton!.Transform.LocalPosition;
        var nextBase = tally._nextButton!.Transform.LocalPosition;
        results.Open(Won with { Stage = stage, UnlockedStage = unlocked });
        Assert.False(tally._replayButton.ActiveSelf);
        results.StepUntilState(TallyState.FinalResult, 600);
        Assert.True(tally._replayButton.ActiveSelf);
        Assert.True(tally._flipToLevelUpButton!.ActiveSelf);
        Assert.Equal(next, tally._nextButton.ActiveSelf);
        // With a next button the replay button stays where it was, otherwise it takes over the
        // empty spot.
        Assert.Equal(next ? replayBase : nextBase, tally._replayButton.Transform.LocalPosition);
    }

    [Fact]
    public void BackLeavesForTheLevelSelectionOnlyInTheFinalStateAndNotWhileAWebViewIsOpen()
    {
        using var results = ResultsHost.Start();
        results.Open(Won);
        results.Host.Step(5);
        // During the counts the key has no effect, so the player cannot skip out of the sequence
        // with it.
        results.Host.Input.KeyPress(Key.Escape);
        results.Host.Step(3);
        Assert.False(results.Tally.IsBusy);
        Assert.Equal(ResultsHost.SceneName, SceneDirector.ActiveSceneName);

        results.StepUntilState(TallyState.FinalResult, 600);
        WebManager.Instance!.ShowWebpage("https://zeph.example/");
        results.Host.Step(2);
        // The state would now allow leaving, so the open web page is the one thing that holds the
        // key back.
        results.Host.Input.KeyPress(Key.Escape);
        results.Host.Step(3);
        Assert.False(results.Tally.IsBusy);

        WebManager.Instance!.CloseWebPage();
        results.Host.Step(3);
        // The same key works once the page is closed, and leaving adds no second save.
        results.Host.Input.KeyPress(Key.Escape);
        results.StepUntil(() => SceneDirector.ActiveSceneName == "LevelSelection", 20, "the level selection");
        Assert.Equal(1, results.SaveCount());
    }

    /// <summary>
    /// Both limits are tested one step below: stage 2 with three stars, and two stars at stage 5,
    /// leave the flag off.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 12, true)]
    [InlineData(3, 2, false)]
    [InlineData(2, 5, false)]
    public void ThreeStarsAtStageThreeOrAboveSetTheRateFlag(int stars, int stage, bool flagged)
    {
        using var results = ResultsHost.Start();
        // Clearing the preferences makes the screen create them itself; without that, setting the
        // flag would fail on null.
        results.Data.Preferences = null!;
        results.Open(Won with { StarCount = stars, Stage = stage, UnlockedStage = 30 });
        results.StepUntilState(TallyState.FinalResult, 600);
        Assert.NotNull(results.Data.Preferences);
        Assert.Equal(flagged, results.Data.Preferences.RateMeAlreadyShowed);
    }
}

/// <summary>
/// Checks the window as it is built, and the scare card's way in and out, with and without the
/// table of cards.
/// </summary>
public sealed class TallyScreenContentTests
{
    [Fact]
    public void TheBuiltWindowHasEveryReferenceItAsksFor()
    {
        using var results = ResultsHost.Start();
        // Messages with this text in the log would point to a reference that the window asked for
        // and did not find.
        Assert.DoesNotContain(results.Host.Log.Entries, e => e.Text.Contains("ChasePudge_TallyScreen", StringComparison.Ordinal));
        var tally = results.Tally;
        Assert.Equal(3, tally._stars.Count);
        Assert.Equal(3, tally._unlockTextLabels.Count);
        // Two fields lead to one and the same button, so a change to it through either is seen
        // through both.
        Assert.Same(tally._nextButton, tally._nextLevelButton);
        Assert.False(tally._levelUpPanel!.ActiveSelf);
    }

    [Fact]
    public void AWonCardFliesInStaysFiveSecondsAndFliesOut()
    {
        using var results = ResultsHost.Start();
        var tally = results.Tally;
        // Both positions are noted before Open, because the card is then moved from its resting
        // place to the start of its flight.
        var shown = tally._scareCardUITexture!.Transform.Position;
        var from = tally._scareCardGotoTransform!.Position;
        results.Open(new TallyRun { TotalScore = 1000, StarCount = 1, Gain = 1000, ScareCard = (int)ScareCard.OswinTrask });
        results.StepUntilState(CP_TallyScreen.State.PointCountingTotalScore, 400);
        var card = tally._scareCardUITexture.SceneObject;
        Assert.Equal(from, tally._scareCardUITexture.Transform.Position);
        // The picture is not packaged in this host; the loader would show the card, so show it by hand.
        card.SetActive(true);
        // At 1/20 s a frame this is half a second in, while the card is still on its way or has at
        // least left its start; 20 frames later it has to be at rest.
        results.Host.Step(10);
        Assert.NotEqual(from, tally._scareCardUITexture.Transform.Position);
        results.Host.Step(20);
        Assert.Equal(shown, tally._scareCardUITexture.Transform.Position);
        // 120 frames, or 6 s, have now passed since the card was shown, and it must still be
        // there.
        results.Host.Step(90);
        Assert.True(card.ActiveSelf);
        int frames = results.StepUntil(() => !card.ActiveSelf, 40, "the card to fly out");
        // With about 20 more frames the whole show takes some 140, or 7 s, which fits one second
        // in, five at rest and one out.
        Assert.InRange(frames, 18, 22);
        Assert.Equal(from, tally._scareCardUITexture.Transform.Position);
    }

    [Fact]
    public void WithoutTheCardTableAWonCardIsLoggedAndTheSequenceGoesOn()
    {
        // The missing table has to cost the player just the card: the error is logged and the run
        // still gets to its final state.
        using var results = ResultsHost.Start(withCards: false);
        results.Open(new TallyRun { TotalScore = 1000, StarCount = 1, Gain = 1000, ScareCard = (int)ScareCard.OswinTrask });
        results.StepUntilState(CP_TallyScreen.State.FinalResult, 600);
        Assert.Contains("Scarecards data is null (could not be init?): bypassing scare card code", results.Host.Errors());
        Assert.False(results.Tally._scareCardUITexture!.SceneObject.ActiveSelf);
    }
}
