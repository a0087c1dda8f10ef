/*
 * Feeds ComputeScore, a static function, with run results and a settings object, so no scene is
 * needed. The table covers wins and losses; the separate fact covers an urchin count beyond the
 * bonus tables.
 */
using Zeph.Game.Assets;
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>The lane runner's coin, stage and time scores with the shipped settings' defaults.</summary>
public sealed class BrinewayScoringTests
{
    /// <summary>
    /// Coins give 550 each and the stage bonus is 5000 per stage. The time bonus is 2000 per second
    /// left, cut to a whole number, plus a flat part and a part per stage that both shrink once an
    /// urchin was hit: 41000 + 7000 + 3000 × 10 = 78000. A used second chance halves the time bonus
    /// alone, and a loss keeps only the coins.
    /// </summary>
    public static TheoryData<bool, int, int, float, int, bool, int, int, int> Cases => new()
    {
        // win, stage, coins, time left, urchins, second chance used -> coin score, stage bonus, time bonus
        { true, 10, 0, 20.5f, 0, false, 0, 50000, 78000 },
        { true, 10, 0, 20.5f, 0, true, 0, 50000, 39000 },
        { true, 10, 12, 20.5f, 1, false, 6600, 50000, 41000 + 4000 + 10000 },
        { true, 10, 0, 20.5f, 2, true, 0, 50000, (41000 + 4000 + 10000) / 2 },
        { true, 1, 3, 0.25f, 0, false, 1650, 5000, 500 + 7000 + 3000 },
        { true, 5, 0, 10.3333f, 0, true, 0, 25000, (int)(0.5f * ((int)(10.3333f * 2000f) + 7000 + 15000)) },
        { false, 10, 12, 20.5f, 2, false, 6600, 0, 0 },
        { false, 10, 12, 20.5f, 0, true, 6600, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScoresFollowTheSettings(bool win, int stage, int coins, float timeLeft, int urchins, bool secondChance,
        int coinScore, int difficultyBonus, int timeBonus)
    {
        var score = BrinewayGameManager.ComputeScore(win, stage, coins, timeLeft, urchins, secondChance, new BrineGameManager_Data());
        Assert.Equal(coinScore, score.CoinScore);
        Assert.Equal(difficultyBonus, score.DifficultyBonus);
        Assert.Equal(timeBonus, score.TimeBonus);
    }

    [Fact]
    public void AnUrchinCountPastTheTableUsesItsLastEntryWithAnError()
    {
        using var capture = new Zeph.Engine.Platform.LogCapture();
        var settings = new BrineGameManager_Data { TimeBonusPerUrchinHit = [7000, 4000], TimeBonusDifficultyMultiplierPerUrchinHit = [3000, 1000] };
        var score = BrinewayGameManager.ComputeScore(true, 2, 0, 1f, 3, false, settings);
        // One second gives 2000, the last flat entry 4000, and the last stage entry 1000 × 2. Each
        // of the two tables logs its own error.
        Assert.Equal(2000 + 4000 + 2000, score.TimeBonus);
        Assert.Equal(2, capture.Errors.Count());
    }
}
