/*
 * Follows the experience part of the results screen: the level label and bar while points are
 * counted, the flip to the level-up panel, the unlock rows and the offer that may follow. Runs are
 * set up by their points before and their gain, measured against the cumulative score of a level,
 * so a test decides which thresholds are crossed. Levels are stored from 0 and shown one higher. A
 * popup holds the sequence in BoostPopup until it is answered; the answer moves it to FinalResult,
 * where the run has been saved once.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using TallyState = Zeph.Game.Frontend.Results.CP_TallyScreen.State;

namespace Zeph.Game.Tests;

public sealed class TallyScreenLevelUpTests
{
    /// <summary>
    /// Holds no points or gain, since those decide the level; each test adds its own through a with
    /// expression.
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
    };

    private static long Cumulative(int level) => GameManager.GetCumulativeScoreForLevel(level);

    /// <summary>A run that ends exactly 1 000 points into the level.</summary>
    private static TallyRun ReachingLevel(int level, int coins = 0) => Won with
    {
        PointsBefore = Cumulative(level) - 1000,
        Gain = 2000,
        Coins = coins,
    };

    /// <summary>
    /// The shown level is the stored one plus 1. In the second row 70 000 points are past the 60
    /// 000 of stored level 1, shown as 2, and the 470 000 at the end reach stored level 3, shown as
    /// 4.
    /// </summary>
    [Theory]
    // 795 000 is the total of levels 1 to 5 (stored level 5, shown 6).
    [InlineData(895000L, 200000L, "6", "7", 6)]
    // Two levels in one run: the label starts from the level before the run (2), not from one below the new level.
    [InlineData(70000L, 400000L, "2", "4", 3)]
    [InlineData(1000L, 5000L, "1", "1", 0)]
    public void TheLevelLabelStartsFromThePointsBeforeTheRunAndCountsEachLevelReached(long before, long gain, string opening, string counted, int level)
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { PointsBefore = before, Gain = gain });
        var tally = results.Tally;
        Assert.Equal(opening, ResultsHost.Text(tally._levelLabel));
        // Either state ends the count: FlipToLevelUp after a level gained, FinalResult without
        // one.
        results.StepUntil(() => tally.CurrentState is TallyState.FlipToLevelUp or TallyState.FinalResult, 600, "the end of the count");
        Assert.Equal(counted, ResultsHost.Text(tally._levelLabel));
        Assert.Equal(level, tally.CurrentXPLevel);
        Assert.Equal(before + gain, tally.CurrentXPTotalScore);
        // The expected flag comes from comparing the level reached with the level before the run:
        // 6 against 5 is a level-up, 0 against 0 is not.
        Assert.Equal(level > GameManager.GetLevelByCumulativeScore(before), results.Data.CurrentRunData.HasLevelledUp);
        Assert.Equal(level > GameManager.GetLevelByCumulativeScore(before) ? TallyState.FlipToLevelUp : TallyState.FinalResult, tally.CurrentState);
        Assert.True(tally._statusBarObject!.ActiveSelf);
    }

    [Fact]
    public void TheBarFillsFromThirteenPercentWithTheProgressInsideTheLevel()
    {
        using var results = ResultsHost.Start();
        // Half-way through level 1 (a 165 000 step) before, three quarters after.
        results.Open(Won with { PointsBefore = 60000 + 82500, Gain = 41250 });
        var tally = results.Tally;
        results.StepUntilState(TallyState.PointCountingTotalScore);
        Assert.True(tally._xpBarObject!.ActiveSelf);
        // The bar keeps 0.13 as its floor and spreads the progress over the other 0.87: half gives
        // 0.565, three quarters give 0.7825.
        Assert.Equal(0.5f * 0.87f + 0.13f, tally._xpBarSlider!.Value, 4);
        results.StepUntilState(TallyState.FinalResult);
        Assert.Equal(0.75f * 0.87f + 0.13f, tally._xpBarSlider.Value, 4);
    }

    [Fact]
    public void ARunThatAddsNothingFinishesTheCountAtOnceAndWaitsOneSecond()
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { PointsBefore = 5000, Gain = 0 });
        // Reaching XPCounting first keeps the earlier counting states out of the frame count
        // below.
        results.StepUntilState(TallyState.XPCounting, 600);
        int frames = results.StepUntilState(TallyState.FinalResult, 100);
        // 1 s at 1/20 s a frame after the first counting frame.
        Assert.InRange(frames, 21, 23);
        Assert.Equal(5000, results.Tally.CurrentXPTotalScore);
    }

    [Fact]
    public void APlayerAlreadyAtTheTopLevelSeesNoBarButStillGetsTheButtons()
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { PointsBefore = Cumulative(49) + 10, Gain = 5000 });
        var tally = results.Tally;
        var trace = results.TraceUntil(TallyState.FinalResult);
        // The state just before the last is the total score count, so XPCounting was skipped. The
        // end-of-count flag and the save must come about all the same.
        Assert.Equal(TallyState.PointCountingTotalScore, trace[^2]);
        Assert.False(tally._xpBarObject!.ActiveSelf);
        Assert.True(tally._replayButton!.ActiveSelf);
        Assert.True(tally.FinishedCountingScore);
        Assert.Equal(1, results.SaveCount());
    }

    [Fact]
    public void TheCountStopsAtTheTopLevelEvenWhenTheScoreGoesOn()
    {
        using var results = ResultsHost.Start();
        results.Open(Won with { PointsBefore = Cumulative(48) + 1000, Gain = 20_000_000 });
        var tally = results.Tally;
        // The state test alone would already hold during the score counts that come before
        // XPCounting, so the finished flag is needed as well.
        results.StepUntil(() => tally.CurrentState != TallyState.XPCounting && tally.FinishedCountingScore, 1000, "the end of the count");
        Assert.Equal(49, tally.CurrentXPLevel);
        Assert.Equal("50", ResultsHost.Text(tally._levelLabel));
        // The upper bound is one less than points plus gain: the count has to stop at the top
        // level before the whole gain is added. The lower bound makes sure that the top level was
        // really reached.
        Assert.InRange(tally.CurrentXPTotalScore, Cumulative(49), Cumulative(48) + 1000 + 20_000_000 - 1);
        Assert.Equal(49, results.Data.CurrentCharacterLevelProgression.Level);
    }

    /// <summary>
    /// Texts and icons are matched by row: first the level reached, then what it unlocks, last the
    /// next boost. The number passed in is the stored level, so 5 reads as level 6 in the text.
    /// </summary>
    public static TheoryData<int, string[], string[], string> UnlockRows => new()
    {
        // No boost at stored level 5: the second chance, the next boost (double coins at 6), then Garrow's offer.
        { 5, ["You reached level 6!", "You earned a second chance!", "Next boost at level 7"], ["Icon_LevelUp", "TallyBox_saves", "TallyBox_2X"], "monster" },
        // Double coins I for 1 000 coins, then the speed boost at 7.
        { 6, ["You reached level 7!", "Double coins I is now available in the shop!", "Next boost at level 8"], ["Icon_LevelUp", "TallyBox_2X", "TallyBox_Speed"], "offer" },
        // The free magnet I: a notice only.
        { 1, ["You reached level 2!", "Magnet I unlocked!", "Next boost at level 3"], ["Icon_LevelUp", "TallyBox_Magnet", "TallyBox_Invulnerability"], "notice" },
    };

    [Theory]
    [MemberData(nameof(UnlockRows))]
    public void ALevelUpListsWhatTheNewLevelUnlocksAndMakesItsOffer(int level, string[] texts, string[] icons, string offer)
    {
        using var results = ResultsHost.Start();
        results.Open(ReachingLevel(level));
        var tally = results.Tally;
        // Character offer, boost offer and plain notice all wait in the same BoostPopup state;
        // which dialog is open tells them apart.
        results.StepUntilState(TallyState.BoostPopup, 800);
        Assert.True(tally.FinishedLevelUp);
        Assert.True(tally._levelUpPanel!.ActiveSelf);
        Assert.False(tally._scorePanel!.ActiveSelf);
        Assert.Equal(texts, tally._unlockTextLabels.Select(l => l!.Text));
        Assert.Equal(icons, tally._unlockIconSprites.Select(s => s!.SpriteName));
        Assert.All(tally._unlockTextLabels, label => Assert.True(label!.Enabled));

        var player = results.Data.CurrentPlayerData;
        // Each branch also checks the lists of new unlocks, so that a character does not show up
        // as a boost or the other way round.
        switch (offer)
        {
            case "monster":
                Assert.True(PopupDialogBuyMonster.PopupActive);
                Assert.Equal("New character", PopupDialogBuyMonster.Instance!.LabelTitle!.Text);
                Assert.Equal("Garrow is now available!", PopupDialogBuyMonster.Instance.LabelContent!.Text);
                Assert.Equal("500", PopupDialogBuyMonster.Instance.LabelItemCost!.Text);
                Assert.Equal([1], player.NewUnlockedCharacters);
                Assert.Empty(player.NewUnlockedBoostLevel);
                break;
            case "offer":
                Assert.True(PopupDialogBuy.PopupActive);
                Assert.Equal("Double coins I is ready for your next run!", PopupDialogBuy.Instance!.LabelContent!.Text);
                Assert.Equal("1000", PopupDialogBuy.Instance.LabelItemCost!.Text);
                Assert.True(PopupDialogBuy.Instance.ButtonYes!.ActiveSelf);
                Assert.Equal(["4_0"], player.NewUnlockedBoostLevel);
                Assert.True(player.HasNewPowerUpUnlocked);
                Assert.Empty(player.NewUnlockedCharacters);
                break;
            default:
                Assert.True(PopupDialogBuy.PopupActive);
                Assert.Equal("Congratulations!", PopupDialogBuy.Instance!.LabelTitle!.Text);
                Assert.Equal("Magnet I unlocked!", PopupDialogBuy.Instance.LabelContent!.Text);
                Assert.True(PopupDialogBuy.Instance.ButtonOk!.ActiveSelf);
                Assert.False(PopupDialogBuy.Instance.CashTransform!.ActiveSelf);
                Assert.Equal(["0_0"], player.NewUnlockedBoostLevel);
                break;
        }
        // The unlocks are already in the player data here, but the save waits for the popup's
        // answer.
        Assert.Equal(0, results.SaveCount());
    }

    /// <summary>
    /// The price is 1000: 5000 coins leave 4000, while 999 is one short and leaves everything
    /// unchanged. An owned level of −1 means that the boost is not owned, 0 that its first level
    /// is.
    /// </summary>
    [Theory]
    [InlineData(true, 5000, 4000, 0, "Double coins I unlocked!")]
    [InlineData(true, 999, 999, -1, "Double coins I is now available in the shop!")]
    [InlineData(false, 5000, 5000, -1, "Double coins I is now available in the shop!")]
    public void TheBoostOfferSpendsOnlyOnYesWithEnoughCoins(bool yes, int coins, int coinsAfter, int ownedLevel, string row)
    {
        using var results = ResultsHost.Start();
        results.Open(ReachingLevel(6, coins));
        results.StepUntilState(TallyState.BoostPopup, 800);
        var popup = PopupDialogBuy.Instance!;
        if (yes)
            popup.ClickOnYes();
        else
            popup.ClickOnNo();
        var tally = results.Tally;
        // No frame is stepped after the click, so the answer itself has to change the state and
        // save.
        Assert.Equal(TallyState.FinalResult, tally.CurrentState);
        Assert.Equal(1, results.SaveCount());
        var player = results.Data.CurrentPlayerData;
        Assert.Equal(coinsAfter, player.Coins);
        Assert.Equal(ownedLevel, player.BoostUnlockLevel[(int)PowerupType.CoinMultiplier]);
        // The middle row is rewritten after a purchase; in the other cases it keeps pointing to
        // the shop.
        Assert.Equal(row, tally._unlockTextLabels[1]!.Text);
        // The message about missing coins appears for a Yes that cannot be paid for, not for a No.
        Assert.Equal(yes && coins < 1000, PopupMenu.PopupActive);
        if (PopupMenu.PopupActive)
            Assert.Equal("StoreNoEnoughCoinTitle", PopupMenu.Instance!.TitleLabel!.Key);
    }

    /// <summary>
    /// The price is 500, so 600 coins leave 100 and 499 is one coin short.
    /// </summary>
    [Theory]
    [InlineData(true, 600, 100, true)]
    [InlineData(true, 499, 499, false)]
    [InlineData(false, 600, 600, false)]
    public void TheCharacterOfferBuysOnlyOnYesWithEnoughCoinsAndTheSaveFollowsAtOnce(bool yes, int coins, int coinsAfter, bool owned)
    {
        using var results = ResultsHost.Start();
        results.Open(ReachingLevel(5, coins));
        results.StepUntilState(TallyState.BoostPopup, 800);
        var popup = PopupDialogBuyMonster.Instance!;
        if (yes)
            popup.ClickOnYes();
        else
            popup.ClickOnNo();
        Assert.Equal(TallyState.FinalResult, results.Tally.CurrentState);
        Assert.Equal(1, results.SaveCount());
        var player = results.Data.CurrentPlayerData;
        Assert.Equal(coinsAfter, player.Coins);
        Assert.Equal(owned, player.CharacterLockStatus[(int)GameManager.Characters.Garrow]);
        Assert.False(PopupDialogBuyMonster.PopupActive);
        // Ten more frames in the final state would bring out a second save if the state repeated
        // it.
        results.Host.Step(10);
        Assert.Equal(1, results.SaveCount());
    }

    [Fact]
    public void NoCharacterIsOfferedWhenThePlayerOwnsItAlready()
    {
        using var results = ResultsHost.Start();
        // True in this array means owned. It has to be set before Open, as the offer is worked out
        // while the sequence runs.
        results.Data.CurrentPlayerData.CharacterLockStatus[(int)GameManager.Characters.Garrow] = true;
        results.Open(ReachingLevel(5, 5000));
        results.StepUntilState(TallyState.FinalResult, 800);
        Assert.False(PopupDialogBuyMonster.PopupActive);
        Assert.Empty(results.Data.CurrentPlayerData.NewUnlockedCharacters);
        // The 5000 coins would have covered the price, so ownership and not a lack of money is
        // what held the offer back.
        Assert.Equal(5000, results.Data.CurrentPlayerData.Coins);
    }

    [Fact]
    public void BackOnTheOfferAnswersNoAndOnlyThenLeavesTheResults()
    {
        using var results = ResultsHost.Start();
        results.Open(ReachingLevel(6, 5000));
        results.StepUntilState(TallyState.BoostPopup, 800);
        results.Host.Step(2);
        results.Host.Input.KeyPress(Key.Escape);
        results.Host.Step(3);
        // One press closes the offer as a No and goes no further: the coins are untouched and the
        // same scene is still active.
        Assert.Equal(TallyState.FinalResult, results.Tally.CurrentState);
        Assert.Equal(5000, results.Data.CurrentPlayerData.Coins);
        Assert.Equal(ResultsHost.SceneName, SceneDirector.ActiveSceneName);
    }

    [Fact]
    public void WithoutALevelUpTheFlipShowsOnlyTheNextBoostAndComesBackToTheScores()
    {
        using var results = ResultsHost.Start();
        // Stored level 3 before and after: the next boost is the extra time at 4, shown 5.
        results.Open(Won with { PointsBefore = Cumulative(3) + 1000, Gain = 1000 });
        var tally = results.Tally;
        results.StepUntilState(TallyState.FinalResult, 800);
        tally.FlipToLevelUp();
        // The second call comes while the flip is under way and must not start another; the trace
        // below holds the state just once.
        tally.FlipToLevelUp();
        var trace = results.TraceUntil(TallyState.FinalResult);
        // BoostPopup is missing from the trace because nothing was unlocked that could be offered.
        Assert.Equal([TallyState.FlipToLevelUp, TallyState.LevelUp, TallyState.Unlocks, TallyState.FinalResult], trace);
        // Without a level-up the next boost moves up to the first row, and the second row is
        // switched off.
        Assert.Equal("Next boost at level 5", tally._unlockTextLabels[0]!.Text);
        Assert.Equal("TallyBox_Time", tally._unlockIconSprites[0]!.SpriteName);
        Assert.False(tally._unlockTextLabels[1]!.Enabled);
        Assert.True(tally._levelUpPanel!.ActiveSelf);
        // The flip turns the panel, so it has to end without any rotation left or the rows would
        // stand askew.
        Assert.Equal(Quaternion.Identity, tally._levelUpPanel.Transform.LocalRotation);

        tally.FlipToScoreCounting();
        Assert.Equal([TallyState.FlipToScoreCounting, TallyState.FinalResult], results.TraceUntil(TallyState.FinalResult));
        Assert.True(tally._scorePanel!.ActiveSelf);
        Assert.False(tally._levelUpPanel.ActiveSelf);
        // FinalResult has now been entered three times, and the run is still saved just once.
        Assert.Equal(1, results.SaveCount());
    }
}
