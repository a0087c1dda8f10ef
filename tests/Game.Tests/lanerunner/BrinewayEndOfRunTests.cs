/*
 * Plays lane-runner runs to their end and checks what is left behind: the manager's state, the run
 * record, the player's save and the open windows. Runs end in one of three ways: the clock is cut
 * short, the debug win request is raised, or EndGame is called directly to look at scoring alone.
 * An ordinary loss by the clock goes through the second-chance offer, while a win passes through
 * braking on the end block before the results open. The tutorial, stage 0, has rules of its own
 * for both outcomes. Score expectations are recomputed from the run's own values, such as the time
 * left on the clock.
 */
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The end of a lane-runner run on the real scene: the clock, the second chance, the win and the results.</summary>
public sealed class BrinewayEndOfRunTests
{
    /// <summary>
    /// Several expected numbers depend on this stage: the difficulty bonus of 3 x 5000 = 15000, the
    /// stage part of the time bonus of 3 x 3000 = 9000, and the star thresholds.
    /// </summary>
    private const int Stage = 3;

    // A development build, so the debug end request used to finish runs quickly is honoured.
    private static LaneRunnerHost Playing(int stage = Stage, Action<GameData>? prepareSave = null, bool development = true)
    {
        // The save is prepared as part of loading, so a test's changes to it are in place before
        // play begins. The caller disposes the fixture.
        var fixture = LaneRunnerHost.LoadAndEnterRun(stage, prepareSave, development);
        fixture.StepIntoPlay();
        return fixture;
    }

    // With no boost owned no pickup spawns, so no time-bonus pickup moves the clock after the end.
    private static void NoPowerups(GameData save)
    {
        // Overwrites the levels in place and keeps the list's length; -1 marks a boost as not
        // owned.
        var owned = save.CurrentPlayerData.BoostUnlockLevel;
        for (int i = 0; i < owned.Count; i++)
            owned[i] = -1;
    }

    /// <summary>
    /// A window still playing its opening counts as open. A missing manager or an unknown window
    /// counts as closed.
    /// </summary>
    private static bool WindowOpen(string name) => GameUIManager.Instance?.FindWindow(name)?.IsOpenedOrOpening ?? false;

    [Fact]
    public void TheClockRunningOutOffersTheSecondChanceAndADeclineEndsTheRunAsALoss()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        // Leaves a tenth of a second, so the clock runs out during normal stepping and the game
        // itself makes the offer.
        manager.RemoveTime(manager.GameTimer.GetTimeLeft() - 0.1f);
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.SaveMe, 100, "the offer");
        Assert.True(fixture.Runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.FailByClock));
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(PopupSaveMe.IsValid);
        // While the offer is up the game is already paused, so the pause button must be off. The
        // offer also counts as used from the moment it appears, so a second one is refused.
        Assert.False(BW_HUDData.Instance!.IsPauseEnabled);
        Assert.True(manager.SecondChancePopupHasAppeared);
        Assert.False(manager.CanUseSaveMe());

        manager.DeclineSaveMeOrTimeOut();
        Assert.False(GameFlowManager.IsPaused());
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 200, "the end screen");
        Assert.True(manager.IsGameEnd);
        Assert.False(manager.IsMinigameSuccess);
        Assert.True(WindowOpen(GameUIManager.kTallyScreenWindow));
        // A loss is recorded as played, but it earns no stars and neither the time nor the stage
        // bonus.
        var run = GameData.Instance.CurrentRunData;
        Assert.True(run.Played);
        Assert.False(run.Win);
        Assert.Equal(0, run.StarCount);
        Assert.Equal(0, run.TimeBonus);
        Assert.Equal(0, run.DifficultyBonus);
    }

    [Fact]
    public void AcceptingTheSecondChanceAfterTheClockRanOutGivesBackHalfTheRunAndPlaysOn()
    {
        // Two chances in the save, so that accepting one leaves a count of 1 that can be told
        // apart from an empty stock.
        using var fixture = Playing(prepareSave: static save => save.CurrentPlayerData.SecondChanceCount = 2);
        var manager = fixture.Manager;
        float length = manager.GameTimer.GetMaxTime();
        manager.RemoveTime(manager.GameTimer.GetTimeLeft() - 0.1f);
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.SaveMe, 100, "the offer");

        manager.AcceptSaveMe();
        Assert.Equal(BrinewayGameManager.GameState.InGame, manager.CurrentGameState);
        Assert.False(GameFlowManager.IsPaused());
        // Half the run's length, less the last frame the clock ran past its end.
        Assert.InRange(manager.GameTimer.GetTimeLeft(), length * 0.5f - 0.021f, length * 0.5f);
        // The failure flag raised by the clock must be cleared along with the refill, and the
        // price is a single second chance.
        Assert.False(fixture.Runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.FailByClock));
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.SecondChanceCount);
        Assert.True(manager.HasUsedSecondChanceThisRun);

        // Plays on for a while to show that the run does not fall back into the failure it has
        // just been saved from.
        fixture.Host.Step(100);
        Assert.Equal(BrinewayGameManager.GameState.InGame, manager.CurrentGameState);
        Assert.False(manager.IsGameEnd);
    }

    [Fact]
    public void AWinBrakesOnTheEndBlockThenScoresTheRunUnlocksTheNextStageAndOpensTheResults()
    {
        using var fixture = Playing(prepareSave: static save =>
        {
            // Stage 3 is the highest one unlocked, which is what lets the win open stage 4. The
            // best score of 12345 is a recognisable earlier record for the two high-score checks
            // further down.
            save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = Stage;
            save.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway].LevelData[Stage].TotalScore = 12345;
            NoPowerups(save);
        });
        var manager = fixture.Manager;
        long experienceBefore = GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore;
        manager.HackEndType = BrinewayGameManager.EndGameType.Win;
        manager.HackEndGame = true;

        // The runner scores distance within the frame the run ends in too: the scores were taken in between.
        float distanceBefore = 0f;
        // The condition also records: on every frame before the win it stores the distance score,
        // so the last value kept belongs to the frame before the run ended.
        fixture.StepUntil(() =>
        {
            if (manager.CurrentGameState == BrinewayGameManager.GameState.Win)
                return true;
            distanceBefore = GameData.Instance.CurrentRunData.DistanceScore;
            return false;
        }, 3000, "the end block");
        Assert.True(manager.StopSpawningBlocks);
        Assert.True(manager.IsGameEnd);
        // Taken in the frame of the win. It feeds the time bonus here, and at the end of the test
        // it shows that the clock stood still during braking.
        float timeLeft = manager.GameTimer.GetTimeLeft();
        var run = GameData.Instance.CurrentRunData;
        float distanceAfter = run.DistanceScore;
        Assert.Equal(Stage * 5000, run.DifficultyBonus);
        // With 40 seconds left, for example, this gives 80000 + 7000 + 9000 = 96000. The product
        // is cut to an integer before the fixed parts are added.
        Assert.Equal((int)(timeLeft * 2000f) + 7000 + 3000 * Stage, run.TimeBonus);
        Assert.Equal(run.Coins * 550, run.CoinScore);
        int bonuses = run.TimeBonus + run.DifficultyBonus + run.CoinScore;
        // The distance score used for the total lies somewhere between the two readings, so the
        // total is checked against a range and not a single number.
        Assert.InRange(run.TotalScore, (int)(distanceBefore + bonuses), (int)(distanceAfter + bonuses));
        int total = run.TotalScore;
        // A win earns at least one star. A total of 140000 reaches the threshold of 130000 but not
        // that of 155000, so it gives two.
        Assert.Equal(total >= 155000 ? 3 : total >= 130000 ? 2 : 1, run.StarCount);
        Assert.Equal(Stage + 1, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway]);
        // The bonuses cancel out of the sum: experience rises by the run's total score, with one
        // point allowed for rounding.
        Assert.Equal(experienceBefore + bonuses + (total - bonuses),
            GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore, 1.0);
        // The results screen keeps the record from before this run, so it can be compared with the
        // new score. The save keeps the higher of the two.
        Assert.Equal(12345, CP_TallyScreen.sLastHighScore);
        Assert.Equal(Math.Max(12345, total), GameData.Instance.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway].LevelData[Stage].TotalScore);

        // Braking: the win flag comes past the braking point on the end block, the end screens once stopped.
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 1000, "the runner to stop");
        var runner = fixture.Runner;
        Assert.True(runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.Win));
        Assert.True(runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking));
        Assert.True(manager.HasWon);
        // The end screen must not come before the runner has passed the point where braking
        // starts.
        Assert.True(runner.SplineFollowerData.SplineDistance > Zeph.Content.LaneRunnerScene.EndWinStartBreakingDistance);
        Assert.True(WindowOpen(GameUIManager.kTallyScreenWindow));
        Assert.Equal(BrinewayCamera.CameraStates.WinCam, BrinewayCamera.Instance!.CameraState);
        Assert.Equal(timeLeft, manager.GameTimer.GetTimeLeft());
    }

    [Fact]
    public void ThePlayersBuildIgnoresTheDebugEndRequest()
    {
        using var fixture = Playing(development: false);
        var manager = fixture.Manager;
        manager.HackEndType = BrinewayGameManager.EndGameType.Win;
        manager.HackEndGame = true;

        // Long enough for several new blocks, where a development build would end the run.
        fixture.Host.Step(900);

        Assert.Equal(BrinewayGameManager.GameState.InGame, manager.CurrentGameState);
        // The request is still set and has not been acted on, so it was the build that held it
        // back and not a request that got lost.
        Assert.True(manager.HackEndGame);
        Assert.False(manager.HackingEndGame);
    }

    [Fact]
    public void AWinWithNoBrakingDistanceLeftStopsAtOnce()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        manager.HackEndType = BrinewayGameManager.EndGameType.Win;
        manager.HackEndGame = true;
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.Win, 3000, "the end block");

        // Put the runner past the point where braking would have to finish.
        var generator = TrackGenerator.Instance!;
        // Block spawning has stopped by the time of the win, so the last block in the list is the
        // end block.
        var endBlock = generator.PathElementsObjects[^1];
        var runner = fixture.Runner;
        float length = BrinewayGameManager.GetMiddleSplineLength(endBlock);
        // Two units before the end of the middle lane there is no room left to brake, so a single
        // step must set both flags and bring the speed to exactly 0.
        runner.SplineFollowerData.Init(SplineType.eBrinewayLane_03, endBlock, length - 2f);

        fixture.Host.Step();
        Assert.True(runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.Win));
        Assert.True(runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking));
        Assert.Equal(0f, runner.RunSpeed);
        // Either state is accepted, because the end screen may already have finished coming in
        // within that same step.
        Assert.True(manager.CurrentGameState is BrinewayGameManager.GameState.EndScreenIn or BrinewayGameManager.GameState.EndScreen);
    }

    [Fact]
    public void ABrakingDistanceBeyondTheEndBlockIsBroughtBackWithOneErrorAndTheRunStillEnds()
    {
        using var fixture = Playing(prepareSave: NoPowerups);
        var manager = fixture.Manager;
        // A distance far beyond the end block's length would be a point the runner never reaches,
        // and the run could not finish.
        manager._endWinStartBreakingDistance = 1000f;
        manager.HackEndType = BrinewayGameManager.EndGameType.Win;
        manager.HackEndGame = true;
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 4000, "the end screen");
        var endBlock = TrackGenerator.Instance!.PathElementsObjects[^1];
        // The manager moves the point back to 10 units before the end of the middle lane. A single
        // error is expected, although the run goes on for many frames afterwards.
        Assert.Equal(BrinewayGameManager.GetMiddleSplineLength(endBlock) - 10f, manager._endWinStartBreakingDistance, 3);
        Assert.Single(fixture.Host.Errors(), static e => e.Contains("braking distance", StringComparison.Ordinal));
    }

    [Fact]
    public void EndGameRunsOncePerRun()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        var player = GameData.Instance.CurrentPlayerData;
        // This counter goes up once for every finished run, so it shows directly whether the end
        // was processed again.
        int gamesBefore = player.NumberOfGamesSinceLastCard;
        manager.EndGame(true);
        var record = GameData.Instance.CurrentRunData;
        // The record is kept by reference, so the total and the experience are copied as numbers
        // before the repeated calls.
        int total = record.TotalScore;
        long experience = GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore;

        // One call contradicts the first result and one repeats it. Both must be turned away with
        // a warning, leaving the win, the score and the experience as they were.
        manager.EndGame(false);
        manager.EndGame(true);
        Assert.Equal(gamesBefore + 1, player.NumberOfGamesSinceLastCard);
        Assert.True(manager.IsMinigameSuccess);
        Assert.True(record.Win);
        Assert.Equal(total, record.TotalScore);
        Assert.Equal(experience, GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore);
        Assert.Equal(BrinewayGameManager.GameState.Win, manager.CurrentGameState);
        Assert.Equal(2, fixture.Host.Log.Warnings.Count(static w => w.Text.Contains("EndGame called again", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In order: a win at the highest unlocked stage opens the next; a win at an older stage
    /// changes nothing; stage 30 is the last, so nothing lies beyond it; stage 29 opens 30; a loss
    /// opens nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, 4)]
    [InlineData(3, 7, true, 7)]
    [InlineData(30, 30, true, 30)]
    [InlineData(29, 29, true, 30)]
    [InlineData(3, 3, false, 3)]
    public void AWinAtTheHighestUnlockedStageUnlocksTheNext(int stage, int unlockedBefore, bool win, int unlockedAfter)
    {
        using var fixture = Playing(stage, save => save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = unlockedBefore);
        fixture.Manager.EndGame(win);
        Assert.Equal(unlockedAfter, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway]);
    }

    /// <summary>
    /// Both rows have 7 coins, worth 7 x 550 = 3850. The win adds 15000 for the stage and about
    /// 20000 for time (2 x 2000 + 7000 + 9000). The loss gets 150000.75 + 3850, cut to 153850, and
    /// still no star, although that is above the two-star threshold.
    /// </summary>
    [Theory]
    [InlineData(true, 7, 2, 15000, 3)]
    [InlineData(false, 7, 2, 0, 0)]
    public void TheRunRecordHoldsTheCoinStageAndTimeScores(bool win, int coins, int seconds, int difficultyBonus, int stars)
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        var run = GameData.Instance.CurrentRunData;
        run.Coins = coins;
        // The fraction shows that the total is cut to an integer after adding up, not rounded to
        // the nearest.
        run.DistanceScore = 150000.75f;
        manager.RemoveTime(manager.GameTimer.GetTimeLeft() - seconds);
        manager.EndGame(win);

        Assert.Equal(coins * 550, run.CoinScore);
        Assert.Equal(difficultyBonus, run.DifficultyBonus);
        // Worked out from the clock itself and not from the seconds given, because the subtraction
        // above can leave slightly more or less than two seconds.
        int timeBonus = win ? (int)(manager.GameTimer.GetTimeLeft() * 2000f) + 7000 + 3000 * Stage : 0;
        Assert.Equal(timeBonus, run.TimeBonus);
        Assert.Equal((int)(150000.75f + timeBonus + difficultyBonus + coins * 550), run.TotalScore);
        Assert.Equal(stars, run.StarCount);
        Assert.True(run.Played);
        Assert.Equal(win, run.Win);
        // The best score is stored after a loss as well as after a win.
        Assert.Equal(run.TotalScore, GameData.Instance.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway].LevelData[Stage].TotalScore);
    }

    [Fact]
    public void StarsFollowTheStageRowsThresholds()
    {
        // Stage 3 of the shipped table: 0, 130000 and 155000.
        using var fixture = Playing();
        var manager = fixture.Manager;
        // The star index counts from 0, so index 1 holds the score needed for the second star.
        // Indices outside 0 to 2 give 0.
        var thresholds = new (int Star, int Score)[] { (-1, 0), (0, 0), (1, 130000), (2, 155000), (3, 0) };
        foreach (var (star, score) in thresholds)
            Assert.Equal(score, manager.GetScoreForStar(star));
        // A threshold belongs to the higher count: 129999.9 gives one star and 130000 gives two. A
        // score of 0 still gives one.
        var stars = new (float Score, int Stars)[] { (0f, 1), (129999.9f, 1), (130000f, 2), (154999f, 2), (155000f, 3), (900000f, 3) };
        foreach (var (score, count) in stars)
            Assert.Equal(count, manager.GetStarCountForScore(score));
    }

    [Fact]
    public void ALostTutorialPlaysTheTutorialAgain()
    {
        using var fixture = Playing(stage: 0);
        var first = fixture.Manager;
        Assert.True(first.IsTutorialLevel);
        Assert.False(BW_HUDData.Instance!.IsGameTimerVisible);
        Assert.False(first.CanUseSaveMe());

        // Running out of time in the tutorial ends it straight away as a loss, with no
        // second-chance offer in between.
        first.RemoveTime(first.GameTimer.GetTimeLeft() - 0.1f);
        fixture.StepUntil(() => first.IsGameEnd, 200, "the tutorial to be lost");
        Assert.False(first.IsMinigameSuccess);
        Assert.False(PopupSaveMe.IsValid);

        // Starting over creates a new manager, so the old one is told apart by reference. The wait
        // also covers its set-up and the end of the pause, since its state is read right after.
        fixture.StepUntil(() => BrinewayGameManager.Instance is { } m && !ReferenceEquals(m, first) && m.IsInited && !GameFlowManager.IsPaused(),
            1200, "the tutorial to start again");
        Assert.Equal(0, GameManager.SelectedDifficulty);
        Assert.True(fixture.Manager.IsTutorialLevel);
        Assert.Equal(BrinewayGameManager.GameState.Preload, fixture.Manager.CurrentGameState);
        Assert.False(WindowOpen(GameUIManager.kTallyScreenWindow));
    }

    [Fact]
    public void TheTutorialEndsAsAWinOnItsLastBlockWithoutScoringOrUnlocking()
    {
        // Stage 0 is set as the highest one unlocked, the position from which a win would open the
        // next stage if the tutorial counted.
        using var fixture = Playing(stage: 0, prepareSave: static save => save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = 0);
        var manager = fixture.Manager;
        var generator = TrackGenerator.Instance!;
        Assert.Equal(Zeph.Content.LaneRunnerGenerators.TutorialBlockCount, generator.PathElementsObjects.Count);
        // All of the tutorial's blocks are laid at the start, so their combined length is the
        // distance to travel, and the block count must be the same at the end.
        Assert.Equal(manager.GetFirstBlocksSplineLength(), manager.DistanceToTravel);

        // The lessons pause the run until answered.
        new TutorialPlayer(fixture, TutorialPlayer.Answer.Touch, tapComplete: false).PlayUntil(() => manager.IsGameEnd, 6000, "the last block");
        Assert.True(manager.IsMinigameSuccess);
        Assert.Same(generator.PathElementsObjects[^1], fixture.Runner.SplineFollowerData.GetPath());
        Assert.Equal(Zeph.Content.LaneRunnerGenerators.TutorialBlockCount, generator.PathElementsObjects.Count);
        Assert.True(manager.StopSpawningBlocks);
        var run = GameData.Instance.CurrentRunData;
        // The tutorial counts as won for the manager, but the run record stays unplayed and
        // without a score.
        Assert.False(run.Played);
        Assert.Equal(0, run.TotalScore);
        Assert.Equal(0, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway]);
    }

    [Theory]
    [InlineData(BrinewayGameManager.GameState.Preload)]
    [InlineData(BrinewayGameManager.GameState.Starting)]
    [InlineData(BrinewayGameManager.GameState.Win)]
    [InlineData(BrinewayGameManager.GameState.Fail)]
    public void StartSaveMeOutsidePlayDeclines(BrinewayGameManager.GameState state)
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        // Puts the manager straight into the given state without playing up to it, so the refusal
        // can be checked for that state alone.
        manager.SetGameStateForTests(state);
        manager.StartSaveMe();
        Assert.False(GameFlowManager.IsPaused());
        Assert.False(PopupSaveMe.IsValid);
        // A refused request must not use up the offer, pause the game or change the state.
        Assert.False(manager.SecondChancePopupHasAppeared);
        Assert.Equal(state, manager.CurrentGameState);
        Assert.True(BW_HUDData.Instance!.IsPauseEnabled);
        // The refusal reaches the runner as an event, which is checked after a further step.
        fixture.Host.Step();
        Assert.True(fixture.Runner.CheckEvent(BrinewayMC.eEvents.DeclineSaveMe));
    }

    /// <summary>
    /// The line is drawn between SaveMe and Win: during the second-chance offer the run may still
    /// go on, so hits count there, but from the end of the run on they do not.
    /// </summary>
    [Theory]
    [InlineData(BrinewayGameManager.GameState.InGame, false)]
    [InlineData(BrinewayGameManager.GameState.SaveMe, false)]
    [InlineData(BrinewayGameManager.GameState.Win, true)]
    [InlineData(BrinewayGameManager.GameState.Fail, true)]
    [InlineData(BrinewayGameManager.GameState.EndScreenIn, true)]
    [InlineData(BrinewayGameManager.GameState.EndScreen, true)]
    public void UrchinHitsAreIgnoredFromTheWinPhaseOn(BrinewayGameManager.GameState state, bool ignored)
    {
        using var fixture = Playing();
        fixture.Manager.SetGameStateForTests(state);
        Assert.Equal(ignored, fixture.Manager.AreUrchinHitsIgnored());
    }
}
