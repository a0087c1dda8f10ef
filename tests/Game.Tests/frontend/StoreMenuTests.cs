/*
 * Tests the coin store on its scene: what its two tabs list, how a boost level is locked or owned,
 * what a purchase changes, and when the save file is written. Open seeds coins, player level and
 * further save data before a test acts through swipes, taps or direct handler calls. Results are
 * read from the live store, from GameData and from the file. Saves are counted as differences from
 * a baseline, so the baseline must be taken just before the action under test.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;
using static Zeph.Game.Frontend.StoreBoostCapsule.LockStateType;

namespace Zeph.Game.Tests;

/// <summary>The coin store on its real scene: tabs and capsules, every lock state, purchases and what is saved when.</summary>
public sealed class StoreMenuTests
{
    private static StoreMenu Store => SceneObject.FindFirstOfType<StoreMenu>()!;

    /// <summary>
    /// Works only while the boost tab is shown: on the other tab the capsules are of another type
    /// and First throws.
    /// </summary>
    private static StoreBoostCapsule Boost(PowerupType type, int level) =>
        Store.Capsules.OfType<StoreBoostCapsule>().First(c => c.BoostType == type && c.Level == level);

    /// <summary>
    /// The extra seeding runs last, so it can rely on the coins and the refreshed level or override
    /// them.
    /// </summary>
    private static FrontendHost Open(int coins, int level, Action<GameData>? more = null) =>
        FrontendHost.Open(MenuScenes.Store, data =>
        {
            data.CurrentPlayerData.Coins = coins;
            data.CurrentCharacterLevelProgression.CumulativeScore = GameManager.GetCumulativeScoreForLevel(level);
            data.RefreshLevel();
            more?.Invoke(data);
        });

    /// <summary>
    /// Stores the highest owned level, counted from 0; -1 means that none is owned, as in the
    /// LockStates rows.
    /// </summary>
    private static void Own(GameData data, PowerupType type, int level) => data.CurrentPlayerData.BoostUnlockLevel[(int)type] = level;

    [Fact]
    public void TheStoreOpensOnTheBoostTabWithEveryFirstLevelThenEverySecondThenEveryThird()
    {
        using var menu = Open(coins: 12345, level: 6, more: static d =>
        {
            d.CurrentPlayerData.HasNewPowerUpUnlocked = true;
            d.CurrentPlayerData.SecondChanceCount = 7;
        });
        var store = Store;
        Assert.Equal(0, store.SelectedTab);
        Assert.True(store.Tabs[0].IsActive);
        Assert.False(store.Tabs[1].IsActive);
        Assert.Equal("tab_on", store.Tabs[0].Button!.SpriteName);
        Assert.Equal("tab_off", store.Tabs[1].Button!.SpriteName);

        var boosts = store.Capsules.Cast<StoreBoostCapsule>().ToList();
        Assert.Equal(18, boosts.Count);
        // The index runs through the six boost types before the level rises: index 8 is type 2 (8
        // % 6) at level 1 (8 / 6).
        for (int i = 0; i < boosts.Count; i++)
        {
            Assert.Equal((PowerupType)(i % 6), boosts[i].BoostType);
            Assert.Equal(i / 6, boosts[i].Level);
        }
        // Side by side by their measured width plus the gap, the dots centred with the first one selected.
        float step = boosts[1].Transform.LocalPosition.X - boosts[0].Transform.LocalPosition.X;
        Assert.Equal(340f + 40f, step, 0.5f);
        // With a step of 380 the last capsule lies 17 steps from the first, at 6460.
        Assert.Equal(17 * step, boosts[17].Transform.LocalPosition.X, 0.5f);
        Assert.Equal(18, store.SelectDots.Count);
        // Eighteen dots 35 apart span 17 gaps, so the row starts half that span to the left, at
        // -297.5.
        Assert.Equal(-0.5f * 35f * 17, store.SelectDotObject!.Transform.LocalPosition.X, 0.01f);
        Assert.True(store.SelectDots[0].Selected);
        Assert.All(store.SelectDots.Skip(1), static d => Assert.False(d.Selected));

        // Levels are stored from 0 and shown from 1, so the seeded 6 reads as 7.
        Assert.Equal("7", store.LabelLevel!.Text);
        Assert.Equal("12,345", store.LabelCoinCount!.Text);
        Assert.Equal("7", store.LabelSecondChanceCount!.Text);
        Assert.False(store.DebugMenu!.ActiveSelf);
        // Seeded as true above; opening the store clears the mark and writes it out without a
        // purchase.
        Assert.Contains("<HasNewPowerUpUnlocked>false</HasNewPowerUpUnlocked>", menu.Host.ReadDataFile(GameData.kSaveName), StringComparison.Ordinal);

        store.OnTabSecondChancesClicked();
        menu.Host.Step();
        var packs = store.Capsules.Cast<StoreItemCapsule>().ToList();
        Assert.Equal([1, 3, 10], packs.Select(static p => p.Data!.ItemQuantity));
        Assert.Equal(3, store.SelectDots.Count);
        Assert.Equal("10 second chances", packs[2].LabelTitle!.Text);
        Assert.Equal("10 ", packs[2].LabelQuantity!.Text);
        Assert.Equal("12,000", packs[2].LabelPrice!.Text);
        Assert.Equal("store_save10", packs[2].SpriteIcon!.SpriteName);
        Assert.Equal(1, store.SelectedTab);
        Assert.Equal("tab_on", store.Tabs[1].Button!.SpriteName);
        menu.Host.Step(60);
        // The active tab stands higher than the other; 60 frames are stepped first, and only the
        // relative height is compared.
        Assert.True(store.Tabs[1].CachedTransform!.LocalPosition.Y > store.Tabs[0].CachedTransform!.LocalPosition.Y);
        menu.Host.AssertNoErrors();
    }

    // BigCoin unlocks its levels at player levels 3, 12 and 21 (stored 0-based).
    public static TheoryData<int, int, StoreBoostCapsule.LockStateType, StoreBoostCapsule.LockStateType, StoreBoostCapsule.LockStateType> LockStates => new()
    {
        { 2, -1, LockedPlayerLevel, LockedPlayerLevel, LockedPlayerLevel },
        { 3, -1, LockedByCoins, LockedPlayerLevel, LockedPlayerLevel },
        { 12, -1, LockedByCoins, LockedItemLevel, LockedPlayerLevel },
        { 21, -1, LockedByCoins, LockedItemLevel, LockedItemLevel },
        { 12, 0, Unlocked, LockedByCoins, LockedPlayerLevel },
        { 21, 1, Unlocked, Unlocked, LockedByCoins },
        // A level granted at a level-up without a purchase shows as owned.
        { 12, 1, Unlocked, Unlocked, LockedPlayerLevel },
    };

    /// <summary>
    /// The player level is judged before the level below. At player level 12 with nothing owned,
    /// level 1 has its player level but lacks level 0, so it is LockedItemLevel; level 2 needs 21
    /// and is LockedPlayerLevel, although level 1 is missing too.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockStates))]
    public void EachBoostLevelShowsItsLockStateAndOnlyItsObject(int playerLevel, int owned, StoreBoostCapsule.LockStateType level0,
        StoreBoostCapsule.LockStateType level1, StoreBoostCapsule.LockStateType level2)
    {
        // With no coins at all, a level can still be LockedByCoins: the state means that it is
        // next to buy, not that the player can afford it.
        using var menu = Open(coins: 0, level: playerLevel, more: d => Own(d, PowerupType.BigCoin, owned));
        StoreBoostCapsule.LockStateType[] expected = [level0, level1, level2];
        for (int level = 0; level < 3; level++)
        {
            var capsule = Boost(PowerupType.BigCoin, level);
            Assert.Equal(expected[level], capsule.LockState);
            // The four comparisons together prove that exactly one of the state objects is active.
            Assert.Equal(capsule.LockState == LockedPlayerLevel, capsule.LockedPlayerLevelObject!.ActiveSelf);
            Assert.Equal(capsule.LockState == LockedItemLevel, capsule.LockedItemLevelObject!.ActiveSelf);
            Assert.Equal(capsule.LockState == LockedByCoins, capsule.LockedCoinsObject!.ActiveSelf);
            Assert.Equal(capsule.LockState == Unlocked, capsule.UnlockedObject!.ActiveSelf);
            // A price appears only on the level that can be bought next; the capsules locked for
            // other reasons carry the same text as owned ones.
            Assert.Equal(capsule.LockState == LockedByCoins ? new[] { "500", "2,500", "6,000" }[level] : "Already at its best!", capsule.LabelPrice!.Text);
        }
        var top = Boost(PowerupType.BigCoin, 2);
        // Titles count from 1, so level 2 is "Big coin 3", its stored player level 21 reads as 22,
        // and the boost to unlock first is "Big coin 2".
        Assert.Equal("Big coin 3", top.LabelTitle!.Text);
        Assert.Equal("Unlocks at level 22", top.LabelUnlockLevel!.Widget is Zeph.Engine.Ui.UiLabel l ? l.Text : "");
        Assert.Equal("UnlockBig coin 2", top.LabelUnlockBoost!.Text);
        Assert.Equal("Boost_BigCoin_Desc3", top.LabelDescription!.Key);
        Assert.Equal("store_bigcoin", top.SpriteIcon!.SpriteName);
        menu.Host.AssertNoErrors();
    }

    [Fact]
    public void ABoughtLevelIsOwnedPaidSavedAtOnceAndTheNextLevelBecomesBuyable()
    {
        // The first level costs 500, so 600 coins leave 100; player level 12 lets the second level
        // become buyable afterwards.
        using var menu = Open(coins: 600, level: 12);
        menu.SwipeHorizontally(-1);
        menu.Host.Step(10);
        menu.SwipeHorizontally(-1);
        // The purchase below is a real tap on a screen position, so the carousel must first bring
        // the third capsule into view.
        menu.Host.StepUntil(() => Store.CurrentSelection == 2, 180, "the big coin's capsule");
        menu.Host.Step(40);
        // Counted after the swipes, so that the one extra save below belongs to the purchase.
        int saves = menu.SaveCount();

        var level0 = Boost(PowerupType.BigCoin, 0);
        menu.Tap(level0.LockedCoinsObject!);
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(100, player.Coins);
        Assert.Equal(0, player.BoostUnlockLevel[(int)PowerupType.BigCoin]);
        Assert.Equal(Unlocked, level0.LockState);
        Assert.Equal("Already at its best!", level0.LabelPrice!.Text);
        Assert.Equal(LockedByCoins, Boost(PowerupType.BigCoin, 1).LockState);
        Assert.Equal(saves + 1, menu.SaveCount());
        Assert.Contains("<Coins>100</Coins>", menu.Host.ReadDataFile(GameData.kSaveName), StringComparison.Ordinal);
        // The coin label is checked after a further frame, while the data and the capsule are
        // checked right after the tap.
        menu.Host.Step();
        Assert.Equal("100", Store.LabelCoinCount!.Text);

        // An owned level's button does nothing.
        level0.OnBuyClicked();
        Assert.Equal(100, player.Coins);
        menu.Host.AssertNoErrors();
    }

    /// <summary>
    /// Both amounts are one coin short: the second boost level costs 2,500 and the pack of three
    /// 4,000.
    /// </summary>
    public static TheoryData<string, int> ShortPurchases => new()
    {
        { "boost", 2499 },
        { "pack", 3999 },
    };

    [Theory]
    [MemberData(nameof(ShortPurchases))]
    public void TooFewCoinsOpenThePopupSpendNothingAndFreezeTheCarouselUntilOk(string what, int coins)
    {
        // Owning level 0 makes level 1 the next to buy; otherwise the purchase would be held back
        // by the item lock and not by the coins.
        using var menu = Open(coins: coins, level: 12, more: static d => Own(d, PowerupType.BigCoin, 0));
        StoreCapsule capsule;
        if (what == "boost")
        {
            capsule = Boost(PowerupType.BigCoin, 1);
        }
        else
        {
            Store.OnTabSecondChancesClicked();
            menu.Host.Step();
            capsule = Store.Capsules[1];
        }
        int saves = menu.SaveCount();
        capsule.OnBuyClicked();
        menu.Host.Step(2);
        var player = GameData.Instance.CurrentPlayerData;
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("StoreNoEnoughCoinTitle", PopupMenu.Instance!.TitleLabel!.Key);
        Assert.False(Store.canSweep);
        Assert.Equal(coins, player.Coins);
        Assert.Equal(0, player.BoostUnlockLevel[(int)PowerupType.BigCoin]);
        Assert.Equal(0, player.SecondChanceCount);
        Assert.Equal(saves, menu.SaveCount());

        // While the popup is open a swipe does not move the carousel, and Back answers the popup, not the store.
        menu.SwipeHorizontally(-1);
        menu.Host.Step(20);
        Assert.Equal(0, Store.WantedSelection);
        // Back is pressed only once the popup is fully open, not while it is still opening.
        menu.Host.StepUntil(() => PopupMenu.Instance!.IsOpened, 120, "the popup opened");
        menu.Host.Press(Key.Escape);
        menu.Host.Step(30);
        Assert.False(PopupMenu.PopupActive);
        Assert.True(Store.canSweep);
        Assert.Equal(MenuScenes.Store, menu.Scene);
        // The same swipe that was ignored above now moves the target, which shows that the
        // carousel was released.
        menu.SwipeHorizontally(-1);
        menu.Host.StepUntil(() => Store.WantedSelection == 1, 60, "the carousel moving again");
        menu.Host.AssertNoErrors();
    }

    [Fact]
    public void APackAddsItsSecondChancesAndTheCountFollows()
    {
        using var menu = Open(coins: 5000, level: 0);
        Store.OnTabSecondChancesClicked();
        menu.Host.Step();
        // Capsule 1 is the pack of three at 4,000 coins, so 5,000 leave 1,000.
        Store.Capsules[1].OnBuyClicked();
        menu.Host.Step();
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(1000, player.Coins);
        Assert.Equal(3, player.SecondChanceCount);
        Assert.Equal("3", Store.LabelSecondChanceCount!.Text);
        Assert.Equal("1,000", Store.LabelCoinCount!.Text);
        Assert.Contains("<SecondChanceCount>3</SecondChanceCount>", menu.Host.ReadDataFile(GameData.kSaveName), StringComparison.Ordinal);
        menu.Host.AssertNoErrors();
    }

    [Fact]
    public void ANewBoostLevelIsBannedOnceAndItsBannerGoesAfterAPurchase()
    {
        using var menu = Open(coins: 5000, level: 12, more: static d =>
        {
            Own(d, PowerupType.BigCoin, 0);
            // The key joins boost type and level: type 2 is BigCoin, level 1 its second level.
            d.CurrentPlayerData.NewUnlockedBoostLevel.Add("2_1");
        });
        var capsule = Boost(PowerupType.BigCoin, 1);
        Assert.True(capsule.NewBannerObject!.ActiveSelf);
        Assert.False(Boost(PowerupType.BigCoin, 0).NewBannerObject!.ActiveSelf);
        // The saved mark is used up once the store shows it, yet the banner stays on screen until
        // the level is bought.
        Assert.Empty(GameData.Instance.CurrentPlayerData.NewUnlockedBoostLevel);
        capsule.OnBuyClicked();
        Assert.False(capsule.NewBannerObject.ActiveSelf);
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.BoostUnlockLevel[(int)PowerupType.BigCoin]);
    }

    [Fact]
    public void SwipesStepTheCarouselWithinItsCapsulesAndATabChangeBringsItBack()
    {
        using var menu = Open(coins: 0, level: 0);
        var store = Store;
        store.OnTabSecondChancesClicked();
        menu.Host.Step();
        // Four swipes over three packs: the target must stop at index 2 and not run past the end.
        for (int i = 0; i < 4; i++)
        {
            menu.SwipeHorizontally(-1);
            menu.Host.Step(10);
        }
        Assert.Equal(2, store.WantedSelection);
        Assert.True(store.SelectDots[2].Selected);
        // WantedSelection is the target and changes first; CurrentSelection follows as the
        // carousel moves, so it has to be waited for.
        menu.Host.StepUntil(() => store.CurrentSelection == 2, 120, "the last pack");
        menu.SwipeHorizontally(+1);
        menu.Host.StepUntil(() => store.CurrentSelection == 1, 120, "the middle pack");

        store.OnTabBoostsClicked();
        // No frame is stepped after the tab change, so target, current capsule and offset must be
        // reset at once and not by scrolling back.
        Assert.Equal(0, store.WantedSelection);
        Assert.Equal(0, store.CurrentSelection);
        Assert.Equal(18, store.SelectDots.Count);
        Assert.True(store.SelectDots[0].Selected);
        Assert.Equal(0f, store.CapsuleObject!.Transform.LocalPosition.X);
        menu.Host.AssertNoErrors();
    }

    [Fact]
    public void TheStoreSavesOnPauseNotOnResumeAndOnLeavingForTheMainMenu()
    {
        using var menu = Open(coins: 0, level: 0);
        int saves = menu.SaveCount();
        menu.Host.SimulateAppPause(true);
        menu.Host.Step();
        Assert.Equal(saves + 1, menu.SaveCount());
        menu.Host.SimulateAppPause(false);
        menu.Host.Step();
        // The count must stay where the pause left it, since resuming writes nothing.
        Assert.Equal(saves + 1, menu.SaveCount());

        menu.Host.Step(30);
        menu.Host.Press(Key.Escape);
        menu.StepUntilScene(MenuScenes.MainMenu);
        // A lower bound: one save from the pause and at least one more from leaving the store.
        Assert.True(menu.SaveCount() >= saves + 2);
        menu.Host.AssertNoErrors();
    }
}
