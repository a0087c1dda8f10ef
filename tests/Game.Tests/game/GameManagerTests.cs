/*
 * Checks the run manager inside a headless track host: the score-to-level arithmetic, the
 * scare-card draw, the end of a game, the boost unlock table, the game clock and the hidden-object
 * list. Tests of plain static functions call them directly, while those that need a manager go
 * through Start, which builds a scene holding one. Inputs are written to the shared settings and
 * save singletons once the host is up and before the manager is asked, and that order has to be
 * kept.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class GameManagerTests
{
    /// <summary>
    /// The manager is created inside the scene callback, which the host runs before its own Start
    /// returns, so placed is set by then. The caller owns the host and has to dispose it; the seed
    /// fixes the random draws.
    /// </summary>
    private static (TrackHost Host, GameManager Manager) Start(int seed = 7)
    {
        GameManager? placed = null;
        var host = TrackHost.Start(() => placed = new SceneObject("Manager").AddComponent<GameManager>(), seed: seed);
        return (host, placed!);
    }

    [Fact]
    public void TheScoringConstantsAreTheSharedOnes()
    {
        Assert.Equal(31, GameManager.kNumDifficulty);
        Assert.Equal(550, GameManager.kCoinScore);
        Assert.Equal(5000, GameManager.kScorePerDifficultyLevel);
        Assert.Equal(2000f, GameManager.kScorePerTimeLeft);
        Assert.Equal(49, GameManager.kMaxPlayerLevel);
        Assert.Equal(79, GameManager.ScoreToLevelUp.Length);
        Assert.Equal(370565000L, GameManager.GetCumulativeScoreForLevel(79));
        Assert.Equal(156365000L, GameManager.GetCumulativeScoreForLevel(GameManager.kMaxPlayerLevel));
        Assert.Equal(0L, GameManager.GetCumulativeScoreForLevel(0));
        Assert.Equal(225000L, GameManager.GetCumulativeScoreForLevel(2));
    }

    /// <summary>
    /// A level is reached at exactly its cumulative score: 59999 is still level 0 and 60000 is
    /// level 1. Negative scores count as level 0, and scores past the last threshold stay at 79.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(-500L, 0)]
    [InlineData(59999L, 0)]
    [InlineData(60000L, 1)]
    [InlineData(60001L, 1)]
    [InlineData(224999L, 1)]
    [InlineData(225000L, 2)]
    [InlineData(156365000L, 49)]
    [InlineData(370564999L, 78)]
    [InlineData(370565000L, 79)]
    [InlineData(999999999L, 79)]
    public void ACumulativeScoreGivesItsLevelAndScoresPastTheTableTheLast(long score, int level) =>
        Assert.Equal(level, GameManager.GetLevelByCumulativeScore(score));

    /// <summary>
    /// A score exactly on a threshold reads as a full step and not as an empty next one, so 60000
    /// gives 1 although its level is already 1. One point more gives 1/165000, about 0.000006,
    /// which a comparison to six decimals can still tell from 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 0f)]
    [InlineData(30000L, 0.5f)]
    [InlineData(60000L, 1f)]
    [InlineData(60001L, 1f / 165000f)]
    [InlineData(225000L, 1f)]
    [InlineData(-10L, 0f)]
    [InlineData(370565000L, 1f)]
    [InlineData(999999999L, 1f)]
    public void ThePercentOfTheCurrentStepIsShownWithin0And1(long score, float percent) =>
        Assert.Equal(percent, GameManager.GetPercentToNextLevelUp(score), 6);

    /// <summary>
    /// Writes are clamped to the 31 stages, 0 to 30.
    /// </summary>
    [Theory]
    [InlineData(35, 30)]
    [InlineData(-2, 0)]
    [InlineData(12, 12)]
    public void TheSelectedStageIsLimitedTo0To30(int written, int read)
    {
        using var host = TrackHost.Start();
        GameManager.SelectedDifficulty = written;
        Assert.Equal(read, GameManager.SelectedDifficulty);
    }

    [Fact]
    public void ThePlayersFirstCardIsCertainOncePerRun()
    {
        var (host, manager) = Start();
        using (host)
        {
            // With a chance of zero, a success can only come from the rule for a player who owns
            // no card yet.
            GameSettings_Data.Instance.ScareCardAppearingChance = 0f;
            GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard = 4;

            Assert.True(manager.RequestMultiCollectableSpawnerSpawn(out var type));
            Assert.Equal(CollectableType.ScareCard, type);
            Assert.Equal(0, GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard);
            Assert.False(manager.RequestMultiCollectableSpawnerSpawn(out _));

            // Reinit(true) makes the grant available again, whereas Reload leaves it used up, so
            // the last request is refused.
            manager.Reinit(true);
            Assert.True(manager.RequestMultiCollectableSpawnerSpawn(out _));
            manager.Reload();
            Assert.False(manager.RequestMultiCollectableSpawnerSpawn(out _));
        }
    }

    /// <summary>
    /// One owned card makes the ordinary rules apply: at least 3 games since the last card, then a
    /// draw against the chance. A non-zero override replaces both, so 100 passes after 0 games, and
    /// 0.000001 makes the draw fail despite a chance of 100. With 20 cards owned even the full
    /// override is refused. A refusal leaves the games counter as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0f, 100f, false)]
    [InlineData(1, 3, 0f, 100f, true)]
    [InlineData(1, 3, 0f, 0f, false)]
    [InlineData(1, 0, 100f, 0f, true)]
    [InlineData(1, 5, 0.000001f, 100f, false)]
    [InlineData(20, 9, 100f, 100f, false)]
    public void OwnedCardsMakeTheChanceWaitForGamesUnlessOverridden(int owned, int gamesSinceLast, float overrideChance, float chance, bool allowed)
    {
        var (host, manager) = Start();
        using (host)
        {
            var player = GameData.Instance.CurrentPlayerData;
            player.UnlockedScareCards.AddRange(Enumerable.Range(0, owned).Select(i => (ScareCard)i));
            player.NumberOfGamesSinceLastCard = gamesSinceLast;
            GameSettings_Data.Instance.ScareCardAppearingChance = chance;
            GameSettings_Data.Instance.NumberOfGamesMinimumBetweenScareCards = 3;
            BuildConfig_Data.Instance.OverrideScareCardAppearingChance = overrideChance;

            Assert.Equal(allowed, manager.RequestMultiCollectableSpawnerSpawn(out var type));
            Assert.Equal(allowed ? CollectableType.ScareCard : CollectableType.None, type);
            Assert.Equal(allowed ? 0 : gamesSinceLast, player.NumberOfGamesSinceLastCard);
        }
    }

    [Fact]
    public void TheCardChanceIsDrawnFromTheSeededSource()
    {
        // Each call starts its own host, so equal seeds have to repeat the same count. At 30
        // percent, 400 draws average 120 successes, and the range 80 to 160 leaves room for
        // chance.
        int Successes(int seed)
        {
            var (host, manager) = Start(seed);
            using (host)
            {
                // Owning a card switches off the certain first card, which would otherwise make
                // the requests succeed without a draw.
                GameData.Instance.CurrentPlayerData.UnlockedScareCards.Add(ScareCard.KipTellory);
                GameSettings_Data.Instance.ScareCardAppearingChance = 30f;
                int count = 0;
                for (int i = 0; i < 400; i++)
                {
                    // A success resets this counter to 0, so it is raised again before each draw
                    // to keep the waiting rule out of the count.
                    GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard = 5;
                    manager.Reinit(false);
                    if (manager.RequestMultiCollectableSpawnerSpawn(out _))
                        count++;
                }
                return count;
            }
        }

        int first = Successes(3);
        Assert.Equal(first, Successes(3));
        Assert.InRange(first, 80, 160);
    }

    [Fact]
    public void EndGameCountsTheGameAndSetsTheEndFlags()
    {
        var (host, manager) = Start();
        using (host)
        {
            TestItems.SetDefaultBoosts();
            GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard = 2;
            manager.EndGame(true);
            Assert.Equal(3, GameData.Instance.CurrentPlayerData.NumberOfGamesSinceLastCard);
            Assert.True(manager.IsGameEnd);
            Assert.True(manager.IsMinigameSuccess);
            Assert.Equal(0, GameData.Instance.CurrentPlayerData.SecondChanceCount);
            manager.EndGame(false);
            Assert.False(manager.IsMinigameSuccess);
        }
    }

    /// <summary>
    /// 60000 points reach level 1 and 225000 reach levels 1 and 2; each of those levels that
    /// unlocks no boost earns one second chance. With unlocks at 2 and 5, 225000 gives 1, because
    /// level 2 unlocks a boost and level 1 does not.
    /// </summary>
    [Theory]
    // unlock levels of the magnet's two levels; the run's score; free second chances
    [InlineData(1, 5, 60000L, 0)]
    [InlineData(2, 5, 60000L, 1)]
    [InlineData(2, 5, 225000L, 1)]
    [InlineData(1, 2, 225000L, 0)]
    [InlineData(7, 8, 225000L, 2)]
    public void EachLevelReachedWithoutABoostUnlockGivesOneFreeSecondChance(int firstUnlock, int secondUnlock, long score, int secondChances)
    {
        var (host, manager) = Start();
        using (host)
        {
            TestItems.SetBoostTable([[8f, 12f]], [[firstUnlock, secondUnlock]]);
            GameData.Instance.AddScore(score);
            Assert.True(GameData.Instance.CurrentRunData.HasLevelledUp);
            manager.EndGame(true);
            Assert.Equal(secondChances, GameData.Instance.CurrentPlayerData.SecondChanceCount);
        }
    }

    /// <summary>
    /// Boost levels count from 0, and -1 means nothing is unlocked. With unlocks at 1, 11 and 21,
    /// player level 10 still gives 0 and 11 gives 1. Row 5 of the table is the speed boost.
    /// </summary>
    [Theory]
    [InlineData(0, 5, -1)]
    [InlineData(1, 5, 0)]
    [InlineData(10, 5, 0)]
    [InlineData(11, 5, 1)]
    [InlineData(40, 5, 2)]
    public void TheBoostLevelForAPlayerLevelIsTheLastOneUnlocked(int playerLevel, int type, int boostLevel)
    {
        var (host, manager) = Start();
        using (host)
        {
            TestItems.SetBoostTable([[1f], [1f], [1f], [1f], [1f], [1f, 2f, 3f]], [[0], [0], [0], [0], [0], [1, 11, 21]]);
            Assert.Equal(boostLevel, manager.GetPowerupLevelForPlayerLevel((PowerupType)type, playerLevel));
            Assert.Equal(2, manager.GetMaxPowerupLevel(PowerupType.SpeedBoost));
            Assert.Equal(11, manager.GetPowerupUnlockLevel(PowerupType.SpeedBoost, 1));
        }
    }

    [Fact]
    public void BoostUnlocksArePlayerLevelsWalkedInTableOrder()
    {
        var (host, manager) = Start();
        using (host)
        {
            // Both rows have an unlock at player level 9, and the earlier row wins, which gives
            // Magnet level 1 and not Invulnerability level 0.
            TestItems.SetBoostTable([[1f, 1f], [1f, 1f]], [[3, 9], [9, 20]]);

            Assert.True(manager.GetUnlockedPowerUpAtLevel(9, out var type, out int level));
            Assert.Equal((PowerupType.Magnet, 1), (type, level));
            Assert.False(manager.GetUnlockedPowerUpAtLevel(4, out type, out level));
            Assert.Equal((PowerupType.None, -1), (type, level));
            Assert.True(manager.GetNextUnlockablePowerUpAtLevel(10, out type, out level));
            Assert.Equal((PowerupType.Invulnerability, 1), (type, level));
            Assert.False(manager.GetNextUnlockablePowerUpAtLevel(21, out type, out level));
            // The two lookups differ when they find nothing: this one leaves the level at 0, the
            // exact-level lookup at -1.
            Assert.Equal((PowerupType.None, 0), (type, level));

            Assert.Equal(100f, manager.GetPowerUpPrice(PowerupType.Invulnerability, 1));
            Assert.Equal(-1f, manager.GetPowerUpPrice(PowerupType.SpeedBoost, 0));
        }
    }

    [Fact]
    public void TheCharacterNameLookupsAssertOnAValueOutOfRange()
    {
        using var host = TrackHost.Start();
        Assert.Equal("Ferris", GameManager.GetAnalyticsCharacterName(GameManager.Characters.Ferris));
        Assert.Equal("", GameManager.GetAnalyticsCharacterName(GameManager.Characters.Count));
        Assert.Contains("GameManager GetCharacterName() Invalid Character Count\n", host.Host.Errors());
    }

    [Fact]
    public void TheGameChronometerAdvancesOnlyWhileTheGameRuns()
    {
        var (host, _) = Start();
        using (host)
        {
            GameManager.GameChrono.Start();
            host.Host.Step(60);
            float played = GameManager.GameChrono.GetTime();
            Assert.Equal(1f, played, 1);
            GameFlowManager.SetPause(true);
            host.Host.Step(60);
            // Exact equality holds because the paused clock adds nothing at all, while the first
            // second is compared to one decimal only.
            Assert.Equal(played, GameManager.GameChrono.GetTime());
            GameFlowManager.SetPause(false);
        }
    }

    [Fact]
    public void RegisteredObjectsStayHiddenUntilActivated()
    {
        var (host, manager) = Start();
        using (host)
        {
            var prop = new SceneObject("Prop");
            // Registering switches the object off at once; it comes back with the call that
            // activates the held objects.
            manager.RegisterGameObject(prop);
            Assert.False(prop.ActiveSelf);
            manager.ActivateObjectNow();
            Assert.True(prop.ActiveSelf);
            Assert.True(manager.IsActivated);
        }
    }
}
