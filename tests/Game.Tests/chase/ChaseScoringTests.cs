/*
 * Checks the end-of-run figures against a loaded run: the pure score sum, the star thresholds, and
 * what EndGame writes to the player and run data. Theory rows hold the inputs with their expected
 * results, and a test method loads a stage through ChaseHost, calls the manager and compares.
 * ComputeScore is static and takes its inputs as arguments, while the star and unlock checks need
 * the manager of the loaded stage.
 */
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The chase's end-of-run figures: coin, stage and time scores, stars and the stage unlock.</summary>
public class ChaseScoringTests
{
    /// <summary>
    /// Stage 12 pays 550 a coin (25 × 550 = 13750). The stage bonus is 5000 × stage and the time
    /// bonus 2000 a second, halved after a second chance. 10.0004 s would give 20000.8, so the
    /// fraction is dropped; a loss keeps its coin score alone.
    /// </summary>
    public static TheoryData<bool, int, int, float, bool, int, int, int> Scores => new()
    {
        // win, stage, coins, time left, second chance used → coin score, stage bonus, time bonus
        { true, 12, 25, 40.5f, false, 13750, 60000, 81000 },
        { true, 12, 25, 40.5f, true, 13750, 60000, 40500 },
        { true, 3, 0, 10.0004f, false, 0, 15000, 20000 },
        { false, 12, 25, 40.5f, false, 13750, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void ARunScoresItsCoinsStageAndTimeLeft(bool win, int stage, int coins, float timeLeft, bool secondChance, int coinScore, int stageBonus, int timeBonus)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        Assert.Equal(new ChasePudgeGameManager.RunScore(coinScore, stageBonus, timeBonus),
            ChasePudgeGameManager.ComputeScore(win, stage, coins, timeLeft, secondChance));
    }

    public static TheoryData<float, int> Stars => new()
    {
        // stage 1's thresholds: 0, 100000, 125000
        { 0f, 1 },
        { 99999.9f, 1 },
        { 100000f, 2 },
        { 124999f, 2 },
        { 125000.5f, 3 },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void StarsCountTheThresholdsTheWholeScoreReaches(float score, int stars)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        Assert.Equal(stars, chase.Manager.GetStarCountForScore(score));
        // Index 3 lies past the last threshold and gives 0 instead of throwing.
        Assert.Equal([0f, 100000f, 125000f, 0f], new[] { 0, 1, 2, 3 }.Select(chase.Manager.GetScoreForStar));
    }

    /// <summary>
    /// The next stage opens on a win at the highest unlocked one: 3 becomes 4, a replay of 2 leaves
    /// 3, and 30 is the cap.
    /// </summary>
    public static TheoryData<int, int, bool, int> Unlocks => new()
    {
        // stage played, unlocked before, win → unlocked after
        { 3, 3, true, 4 },
        { 2, 3, true, 3 },
        { 3, 3, false, 3 },
        { 30, 30, true, 30 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void AWinAtTheHighestUnlockedStageUnlocksTheNext(int stage, int before, bool win, int after)
    {
        using var chase = ChaseHost.LoadAndEnterRun(stage);
        // This reference is held across EndGame, which has to change the same list for the later
        // check to see it.
        var unlocked = GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        unlocked[(int)GameManager.Minigame.ChasePudge] = before;
        chase.Manager.EndGame(win);
        Assert.Equal(after, unlocked[(int)GameManager.Minigame.ChasePudge]);
        var run = GameData.Instance.CurrentRunData;
        Assert.True(run.Played);
        Assert.Equal(win, run.Win);
        Assert.Equal(GameData.Instance.GetMinigameTotalScore(), run.TotalScore);
        Assert.True(win ? run.StarCount >= 1 : run.StarCount == 0, "stars: " + run.StarCount);
        Assert.True(GameData.Instance.GetCurrentCharacterLevelProgression().Level >= 1, "a first finished stage brings level 1");

        // A second call with the opposite result must not overwrite the first.
        chase.Manager.EndGame(!win);
        Assert.Equal(win, GameData.Instance.CurrentRunData.Win);
    }
}
