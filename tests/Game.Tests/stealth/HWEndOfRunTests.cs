/*
 * Starts a real stealth run, plants coins, distance and remaining time through Prepare, ends the
 * run through the manager and compares the stored record with sums worked out here from the game
 * data. Prepare has to come before EndGame, because it captures the experience total and the
 * best-record object that the assertions compare against afterwards. A loss takes one more frame
 * and a declined second chance before its scores are settled. The other tests check star
 * thresholds and stage unlocking.
 */
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Data = Zeph.Game.Assets.HWGame_Data;

namespace Zeph.Game.Tests;

/// <summary>The scores of a stealth run, its stars, the best record and the experience it adds.</summary>
public class HWEndOfRunTests
{
    private const int Stage = 3;

    /// <summary>
    /// The returned Before is a snapshot, while Best is the live save entry for this stage, so
    /// after EndGame the tests read the merged values through the same reference. Restarting the
    /// timer fixes the seconds that the time bonus is computed from.
    /// </summary>
    private static (long Before, GameData.RunData Best) Prepare(StealthHost run, int coins, float distance, float secondsLeft)
    {
        var data = GameData.Instance;
        data.CurrentRunData.Coins = coins;
        data.CurrentRunData.DistanceScore = distance;
        run.Manager.GameTimer.Start(secondsLeft);
        var best = data.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Hushwatch].LevelData[Stage];
        return (data.GetCurrentCharacterLevelProgression().CumulativeScore, best);
    }

    [Fact]
    public void A_won_run_scores_coins_stage_and_time_adds_them_in_four_steps_and_merges_the_best()
    {
        using var run = StealthHost.LoadIntoPlay(stage: Stage);
        var (before, best) = Prepare(run, coins: 4, distance: 1234.5f, secondsLeft: 30.25f);
        // An earlier best of 5000 lets the test tell the previous high score, kept for the results
        // screen, from the new total that replaces it.
        best.TotalScore = 5000;
        var s = Data.Instance;
        run.Manager.EndGame(true);

        var record = GameData.Instance.CurrentRunData;
        int coinScore = (int)(s.ScorePerCoin * 4);
        int stageScore = (int)(s.LevelCompletionBonus * Stage);
        int timeScore = (int)(s.ScorePerSecondRemaining * 30.25f);
        // The total is truncated once, after the sum: the half point of 1234.5 is lost here, just
        // as the distance alone adds 1234 to the experience.
        int total = (int)(1234.5f + coinScore + stageScore + timeScore);
        Assert.True(record.Played);
        Assert.True(record.Win);
        Assert.Equal(coinScore, record.CoinScore);
        Assert.Equal(stageScore, record.DifficultyBonus);
        Assert.Equal(timeScore, record.TimeBonus);
        Assert.Equal(total, record.TotalScore);
        Assert.Equal(run.Manager.GetStarCountForScore(total), record.StarCount);
        Assert.Equal(1234 + coinScore + stageScore + timeScore, GameData.Instance.GetCurrentCharacterLevelProgression().CumulativeScore - before);
        Assert.Equal(5000, CP_TallyScreen.sLastHighScore);
        Assert.Equal(total, best.TotalScore);
        Assert.True(best.Win);
    }

    [Fact]
    public void A_lost_run_keeps_only_its_distance_and_coins()
    {
        using var run = StealthHost.LoadIntoPlay(stage: Stage);
        var (before, best) = Prepare(run, coins: 2, distance: 800.75f, secondsLeft: 50f);
        run.Manager.EndGame(false);
        // The loss only becomes the second-chance state on the next frame, and the scores are
        // checked after that offer is declined.
        run.Step();
        Assert.IsType<HWGameManagerState_SaveMe>(run.FlowState);
        run.Manager.DeclineSaveMeOrTimeOut();

        var record = GameData.Instance.CurrentRunData;
        int coinScore = (int)(Data.Instance.ScorePerCoin * 2);
        Assert.False(record.Win);
        Assert.Equal(0, record.DifficultyBonus);
        Assert.Equal(0, record.TimeBonus);
        Assert.Equal(0, record.StarCount);
        Assert.Equal((int)(800.75f + coinScore), record.TotalScore);
        Assert.Equal(800 + coinScore, GameData.Instance.GetCurrentCharacterLevelProgression().CumulativeScore - before);
        // No earlier best is planted here, so a lost run's score still becomes the record, with
        // Win left false.
        Assert.Equal(record.TotalScore, best.TotalScore);
        Assert.False(best.Win);
    }

    [Fact]
    public void Stars_count_from_the_stage_thresholds_equality_included()
    {
        using var run = StealthHost.LoadIntoPlay(stage: Stage);
        var manager = run.Manager;
        var level = Data.GetLevelInfo(Stage)!;
        Assert.Equal(level.ScoreFor2Stars, manager.GetScoreForStar(1));
        Assert.Equal(level.ScoreFor3Stars, manager.GetScoreForStar(2));
        // Star indices start at 0 and the first star needs 0 points, so a score of 0 earns one
        // star and -1 earns none.
        Assert.Equal(0f, manager.GetScoreForStar(0));
        Assert.Equal(3, manager.GetStarCountForScore(level.ScoreFor3Stars));
        Assert.Equal(2, manager.GetStarCountForScore(level.ScoreFor3Stars - 1f));
        Assert.Equal(2, manager.GetStarCountForScore(level.ScoreFor2Stars));
        Assert.Equal(1, manager.GetStarCountForScore(0f));
        Assert.Equal(0, manager.GetStarCountForScore(-1f));
    }

    /// <summary>
    /// Winning stage 30 with 30 unlocked stays at 30, winning 12 with 20 unlocked changes nothing,
    /// and winning 12 as the highest unlocked stage opens 13.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 30)]
    [InlineData(12, 20, 20)]
    [InlineData(12, 12, 13)]
    public void A_win_unlocks_the_next_stage_only_from_the_highest_unlocked_one(int stage, int unlocked, int expected)
    {
        using var run = StealthHost.LoadIntoPlay(stage: stage, prepareSave: data =>
            data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch] = unlocked);
        run.Manager.EndGame(true);
        run.StepUntil(() => run.FlowState is HWGameManagerState_TallyScreen, 10, "the results");
        Assert.Equal(expected, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch]);
    }
}
