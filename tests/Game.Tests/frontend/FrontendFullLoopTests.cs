/*
 * Plays one long session on a fresh save and checks that progress and coins last from the splash
 * to the saved file. The test passes the movie and the free gift, then calls PlayStageOne for each
 * playable mini-game, which starts and ends on the main menu so that the legs can follow one
 * another. StepUntilResults bridges the end of a run and its tally screen. The legs share one host
 * and the save data in GameData.Instance, so later checks depend on what came before: the coins
 * spent in the store include what the runs earned.
 */
using System.Globalization;
using System.Xml.Linq;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Chase;
using Zeph.Game.Frontend;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>
/// A fresh save from the program's first scene: the movies, the main menu, stage 1 of each mini-game in the build won
/// by a bot and on through its results, coins spent in the store, back to the main menu, and the saved file that
/// keeps it all.
/// </summary>
public sealed class FrontendFullLoopTests
{
    /// <summary>
    /// Candidates only: the test filters them by MenuScenes.IsPlayable and plays them in this
    /// order. Each one needs a case in the switch of PlayStageOne, or its run would have no bot.
    /// </summary>
    private static readonly GameManager.Minigame[] MiniGames =
        [GameManager.Minigame.Brineway, GameManager.Minigame.ChasePudge, GameManager.Minigame.Hushwatch];

    // A stage's clock with its countdown, braking and second-chance offer, at 60 frames a second.
    private const int MaxRunFrames = 100 * 60 + 1500;

    [Fact]
    public void AFreshSavePlaysAStageOfEachMiniGameSpendsCoinsInTheStoreAndTheFileKeepsIt()
    {
        using var game = FrontendHost.Start();
        game.StepUntilScene(MenuScenes.Movie, 800);
        game.Host.Step(30);
        game.Tap("ButtonSkip");
        game.StepUntilScene(MenuScenes.MainMenu, 400);
        game.Host.StepUntil(static () => PopupDialogFree.PopupActive && PopupDialogFree.Instance!.IsOpened, 30, "the free gift");
        game.Tap(PopupDialogFree.Instance!.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(22000, player.Coins);

        var legs = MiniGames.Where(MenuScenes.IsPlayable).ToList();
        Assert.Contains(GameManager.Minigame.Brineway, legs);
        foreach (var minigame in legs)
            PlayStageOne(game, minigame);

        // Each leg was won, which opened its stage 2, and saved its run on its results.
        foreach (var minigame in legs)
            Assert.Equal(2, player.MiniGamesUnlockDifficultyLevel[(int)minigame]);
        // The player object was fetched before the runs, so these checks rely on CurrentPlayerData
        // having stayed the same object.
        Assert.True(player.Coins > 22000, "the runs' coins were lost");

        int coins = player.Coins;
        int secondChances = player.SecondChanceCount;
        game.Host.Step(30);
        game.Tap("ButtonShop");
        game.StepUntilScene(MenuScenes.Store);
        game.Host.Step(30);
        game.Tap("TabItems");
        var store = SceneObject.FindFirstOfType<StoreMenu>()!;
        Assert.Equal(1, store.SelectedTab);
        var pack = (StoreItemCapsule)store.Capsules[0];
        game.Host.Step(30);
        game.Tap(pack.SceneObject.Transform.Find("ButtonBuy")!.SceneObject);
        Assert.Equal(coins - pack.Data!.CoinCost, player.Coins);
        Assert.Equal(secondChances + pack.Data.ItemQuantity, player.SecondChanceCount);

        game.Host.Step(10);
        game.Host.Press(Key.Escape);
        game.StepUntilScene(MenuScenes.MainMenu);
        // Read after leaving the store. The comparisons use the live values, so the file has to
        // match memory and not a fixed number.
        string saved = game.Host.ReadDataFile(GameData.kSaveName)!;
        Assert.Contains("<Coins>" + player.Coins + "</Coins>", saved, StringComparison.Ordinal);
        Assert.Contains("<SecondChanceCount>" + player.SecondChanceCount + "</SecondChanceCount>", saved, StringComparison.Ordinal);
        // Single throws unless the file holds exactly one such element. Its children are taken in
        // document order, so a mini-game's enum value is the index in both lists.
        var stages = XDocument.Parse(saved).Descendants("MiniGamesUnlockDifficultyLevel").Single().Elements()
            .Select(static e => int.Parse(e.Value, CultureInfo.InvariantCulture)).ToList();
        foreach (var minigame in legs)
            Assert.Equal(player.MiniGamesUnlockDifficultyLevel[(int)minigame], stages[(int)minigame]);
        Assert.Contains("<CurrentMovie>" + player.CurrentMovie + "</CurrentMovie>", saved, StringComparison.Ordinal);
        game.Host.AssertNoErrors();
    }

    /// <summary>From the main menu through the game and level selection to stage 1, its run and results, and home.</summary>
    private static void PlayStageOne(FrontendHost game, GameManager.Minigame minigame)
    {
        // The tutorial has its own tests; here its end is taken as reached, so that the game offers stage 1.
        var unlocked = GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        // Raises 0 to 1 and keeps anything higher. At 0 the capsule would lead to the tutorial
        // stage instead of the level selection; a win then takes 1 to 2, which the caller checks.
        unlocked[(int)minigame] = Math.Max(1, unlocked[(int)minigame]);

        game.Host.Step(30);
        game.Tap("ButtonPlay");
        game.StepUntilScene(MenuScenes.GameSelection);
        var selection = SceneObject.FindFirstOfType<GameSelection>()!;
        int wanted = selection.Capsules.ToList().FindIndex(c => c.MiniGame == minigame);
        // A swipe to the left moves to a higher index, so going from capsule 0 to capsule 2 takes
        // two swipes of −1. Six tries bound the loop, and the assert after it catches a capsule
        // that was not reached or not found.
        for (int i = 0; i < 6 && selection.CurrentSelection != wanted; i++)
        {
            game.SwipeHorizontally(wanted > selection.CurrentSelection ? -1 : +1);
            game.Host.Step(40);
        }
        var capsule = selection.Capsules[selection.CurrentSelection];
        Assert.Equal(minigame, capsule.MiniGame);
        game.Host.Step(20);
        game.Tap(capsule.SceneObject);
        game.StepUntilScene(MenuScenes.LevelSelection);
        game.Host.Step(20);
        var levels = SceneObject.FindFirstOfType<LevelSelect>()!;
        game.Tap(levels.Capsules[0].BackGround!.SceneObject);
        Assert.Equal(1, GameManager.SelectedDifficulty);
        game.Host.StepUntil(() => game.Scene == MenuScenes.GameplaySceneOf(minigame), 900, "the run of " + minigame);

        // A bot plays each stage to a win.
        switch (minigame)
        {
            case GameManager.Minigame.Brineway:
                var fixture = LaneRunnerHost.Over(game.Host);
                fixture.StepIntoPlay();
                var result = new BrinewayBot(fixture).PlayToTheEnd(MaxRunFrames);
                Assert.True(result.Won, "the bot lost stage 1: " + result);
                break;
            case GameManager.Minigame.ChasePudge:
                game.Host.StepUntil(static () => ChasePudgeGameManager.Instance is { State: ChasePudgeGameManager.eState.ke_Game }, 1500, "the chase to start");
                var chaser = new ChaseBot();
                // The condition also plays: the bot acts each time StepUntil checks it. The >=
                // relies on the order of eState, so a state past ke_EndTransitionIn ends the wait
                // too.
                game.Host.StepUntil(() =>
                {
                    chaser.Play();
                    return ChasePudgeGameManager.Instance!.State >= ChasePudgeGameManager.eState.ke_EndTransitionIn;
                }, MaxRunFrames, "the end of the chase");
                Assert.True(ChasePudgeGameManager.Instance!.Win, "the bot lost the chase's stage 1");
                break;
            case GameManager.Minigame.Hushwatch:
                // The type test is false while the manager, its state machine or its state is
                // null, so polling can start before the stage is set up.
                game.Host.StepUntil(static () => HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Game, 1500, "the stealth stage to start");
                var sneaker = new StealthBot();
                game.Host.StepUntil(() =>
                {
                    sneaker.Play();
                    return HWGameManager.Instance!.IsGameEnd;
                }, MaxRunFrames, "the end of the stealth stage");
                Assert.True(HWGameManager.Instance!.IsMinigameSuccess, "the bot was caught or ran out of time in the stealth stage 1");
                break;
        }
        StepUntilResults(game);
        var tally = SceneObject.FindFirstOfType<CP_TallyScreen>()!;
        // Steps the tally to its final result. Back is pressed only on frames 29, 59, 89 and so
        // on, and only while a dialog is up, which leaves a dialog time between presses to open or
        // close. The loop ends quietly at 3000 frames, so the assert after it reports a tally that
        // got stuck.
        for (int frame = 0; frame < 3000 && tally.CurrentState != CP_TallyScreen.State.FinalResult; frame++)
        {
            if (frame % 30 == 29 && (PopupDialogBuy.PopupActive || PopupDialogBuyMonster.PopupActive || PopupMenu.PopupActive))
                game.Host.Press(Key.Escape);
            game.Host.Step();
        }
        Assert.Equal(CP_TallyScreen.State.FinalResult, tally.CurrentState);
        game.Host.Step(10);
        game.Tap("ButtonHome");
        game.StepUntilScene(MenuScenes.MainMenu, 900);
    }

    /// <summary>Steps until the results screen shows, declining a second-chance offer on the way as a player would.</summary>
    private static void StepUntilResults(FrontendHost game)
    {
        // The results are looked for before any key press or step, so a screen already opening
        // returns at once and Back is not sent to it.
        for (int frame = 0; frame < MaxRunFrames; frame++)
        {
            if (SceneObject.FindFirstOfType<CP_TallyScreen>() is { } tally && tally.IsOpenedOrOpening)
                return;
            if (frame % 30 == 29 && PopupSaveMe.PopupActive)
                game.Host.Press(Key.Escape);
            game.Host.Step();
        }
        Assert.Fail("no results screen after " + MaxRunFrames + " frames");
    }
}
