/*
 * Checks the scoring steps at the end of a run: recording it, crediting its scores, unlocking the
 * next stage and merging it into the stage's best record. Each test starts a fresh save, sets a
 * few values on the current run or player, calls one RunScoring method and reads the same data
 * back. Mini-games and stages are list indexes there, so missing entries and indexes out of range
 * are covered too.
 */
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The end-of-run steps the mini-games share, on a fresh save.</summary>
public sealed class RunScoringTests
{
    /// <summary>
    /// Its number is also the index into the player's unlock and best-record lists.
    /// </summary>
    private const GameManager.Minigame Game = GameManager.Minigame.ChasePudge;

    [Theory]
    [InlineData(true, 10.7f, 3)]
    [InlineData(false, 10.7f, 0)]
    [InlineData(true, 0f, 3)]
    public void ARecordedRunKeepsItsScoresItsTruncatedTotalAndStarsOnlyForAWin(bool win, float distance, int stars)
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        var run = data.CurrentRunData;
        // Set on the run beforehand because RecordRun takes the other three scores as arguments
        // but reads the distance from the run data.
        run.DistanceScore = distance;
        var asked = new List<float>();

        RunScoring.RecordRun(data, win, 5, 20, 30, score =>
        {
            asked.Add(score);
            // Gives 3 for whatever it is asked, so a count of 0 can only come from the run being
            // lost.
            return 3;
        });

        // The fraction is cut after adding: 10.7 + 5 + 20 + 30 = 65.7 becomes 65.
        int total = (int)(distance + 55f);
        Assert.True(run.Played);
        Assert.Equal(win, run.Win);
        Assert.Equal((5, 20, 30), (run.CoinScore, run.DifficultyBonus, run.TimeBonus));
        Assert.Equal(total, run.TotalScore);
        Assert.Equal(stars, run.StarCount);
        // On a win the star function is asked once, with the truncated total; on a loss it is not
        // asked.
        Assert.Equal(win ? [total] : [], asked);
    }

    [Fact]
    public void TheRunsScoresAreCreditedWithTheDistanceTruncated()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        var run = data.CurrentRunData;
        (run.DistanceScore, run.CoinScore, run.DifficultyBonus, run.TimeBonus) = (10.9f, 5, 20, 30);
        long before = data.GetCurrentCharacterLevelProgression().CumulativeScore;

        RunScoring.AddRunScores(data);

        // 10.9 + 55 = 65.9 is credited as 65; rounding would give 66. The gain is measured against
        // the score read before the call.
        Assert.Equal(before + 65, data.GetCurrentCharacterLevelProgression().CumulativeScore);
    }

    /// <summary>
    /// Winning stage n unlocks n + 1: 0 and 4 give 5. Replaying stage 2 with 5 unlocked keeps 5,
    /// and the last stage yields its own index, not one beyond.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 4, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(0, GameManager.kNumDifficulty - 1, GameManager.kNumDifficulty - 1)]
    public void AWinUnlocksTheNextStageUnlessALaterOneIsUnlockedAndNeverPastTheLast(int unlocked, int stage, int after)
    {
        using var save = SaveDataHost.Start();
        var player = GameData.Instance.CurrentPlayerData;
        player.MiniGamesUnlockDifficultyLevel[(int)Game] = unlocked;

        // True even when the stored value stays as it was, as in the case of 5, 2, 5.
        Assert.True(RunScoring.UnlockNextStage(player, Game, stage));
        Assert.Equal(after, player.MiniGamesUnlockDifficultyLevel[(int)Game]);
    }

    [Fact]
    public void ASaveWithoutTheMinigamesEntryUnlocksNothing()
    {
        using var save = SaveDataHost.Start();
        var player = GameData.Instance.CurrentPlayerData;
        player.MiniGamesUnlockDifficultyLevel.Clear();

        Assert.False(RunScoring.UnlockNextStage(player, Game, 1));
        // The missing entry is reported by false and is not added.
        Assert.Empty(player.MiniGamesUnlockDifficultyLevel);
    }

    [Fact]
    public void TheRunFoldsIntoTheStagesBestRecordWhichGivesItsTotalBefore()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        var best = data.CurrentPlayerData.RunsBestData[(int)Game].LevelData[2];
        (best.TotalScore, best.Coins) = (500, 40);
        (data.CurrentRunData.TotalScore, data.CurrentRunData.Coins) = (300, 90);

        // Returns the total from before the merge. Each field keeps its own maximum: 500 stays
        // against 300, while coins rise from 40 to 90.
        Assert.Equal(500, RunScoring.MergeIntoBestRecord(data, Game, 2));
        Assert.Equal((500, 90), (best.TotalScore, best.Coins));

        data.CurrentRunData.TotalScore = 800;
        // The run's 800 beats the record, yet the returned value is still the old 500.
        Assert.Equal(500, RunScoring.MergeIntoBestRecord(data, Game, 2));
        Assert.Equal(800, best.TotalScore);
    }

    /// <summary>
    /// The indexes just outside the 31 records, which run from 0 to 30.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(31)]
    public void AStageWithoutABestRecordGivesNoTotal(int stage)
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        // Pins the size that the second case relies on; with more records, 31 would be a valid
        // stage.
        Assert.Equal(31, data.CurrentPlayerData.RunsBestData[(int)Game].LevelData.Count);
        data.CurrentRunData.TotalScore = 300;

        Assert.Null(RunScoring.MergeIntoBestRecord(data, Game, stage));
        // Besides returning null, the call must not write the 300 into some other stage's record.
        Assert.All(data.CurrentPlayerData.RunsBestData[(int)Game].LevelData, record => Assert.Equal(0, record.TotalScore));
    }
}
