namespace Zeph.Game.Runner;

/// <summary>The end-of-run steps the mini-games share: recording a run's scores, crediting them, the best records and the next stage.</summary>
public static class RunScoring
{
    /// <summary>
    /// Marks the current run played and stores its scores, its total (distance, time, stage and coin scores) and
    /// the stars that total earns after a win (none after a loss).
    /// </summary>
    public static void RecordRun(GameData data, bool win, int coinScore, int difficultyBonus, int timeBonus, Func<float, int> starCountForScore)
    {
        var run = data.CurrentRunData;
        run.Played = true;
        run.Win = win;
        run.CoinScore = coinScore;
        run.DifficultyBonus = difficultyBonus;
        run.TimeBonus = timeBonus;
        int total = data.GetMinigameTotalScore();
        run.StarCount = win ? starCountForScore(total) : 0;
        run.TotalScore = total;
    }

    /// <summary>Credits the current run's distance, coin, stage and time scores to the player, in that order.</summary>
    public static void AddRunScores(GameData data)
    {
        var run = data.CurrentRunData;
        data.AddScore((long)run.DistanceScore);
        data.AddScore(run.CoinScore);
        data.AddScore(run.DifficultyBonus);
        data.AddScore(run.TimeBonus);
    }

    /// <summary>
    /// Folds the current run into the mini-game's best record for the stage; the record's total before, or null
    /// when the save holds no such record.
    /// </summary>
    public static int? MergeIntoBestRecord(GameData data, GameManager.Minigame minigame, int stage)
    {
        var bests = data.CurrentPlayerData.RunsBestData;
        int index = (int)minigame;
        if (index < 0 || index >= bests.Count || stage < 0 || stage >= bests[index].LevelData.Count)
            return null;
        var best = bests[index].LevelData[stage];
        int before = best.TotalScore;
        best.MergeBestData(data.CurrentRunData);
        return before;
    }

    /// <summary>
    /// Unlocks the stage after the one won, up to the last, unless a later one is unlocked already; false when the
    /// save holds no unlocked stage for the mini-game.
    /// </summary>
    public static bool UnlockNextStage(GameData.PlayerData player, GameManager.Minigame minigame, int stage)
    {
        var unlocked = player.MiniGamesUnlockDifficultyLevel;
        int index = (int)minigame;
        if (index < 0 || index >= unlocked.Count)
            return false;
        if (stage >= unlocked[index])
            unlocked[index] = Math.Min(GameManager.kNumDifficulty - 1, stage + 1);
        return true;
    }
}
