/*
 * Plays one whole stage through StealthBot and then follows the aftermath: the win state, the
 * tally screen, the save file and the unlocked difficulty. The bot acts inside the stop condition
 * given to StepUntil, so it gets a turn whenever that condition is checked, until the manager
 * reports the game's end.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>A scripted player runs a seeded stage to the ladder and on through the results screen.</summary>
public class HWBotRunTests
{
    [Fact]
    public void A_bot_running_in_the_dark_and_crawling_near_the_librarian_wins_at_the_ladder()
    {
        using var run = StealthHost.LoadIntoPlay();
        var manager = run.Manager;
        var control = run.Control;
        control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Run;
        var bot = new StealthBot();
        run.StepUntil(() =>
        {
            bot.Play();
            return manager.IsGameEnd;
        }, 6000, "the end of the run");
        Assert.True(manager.IsMinigameSuccess, "the bot was caught or ran out of time");
        var win = Assert.IsType<HWMainCharacterState_Win>(run.PlayerState);
        run.StepUntil(() => win.CurrentAnimationState == HWMainCharacterState_Win.AnimationStateType.UpTheStairs, 600, "the top of the ladder");

        var tally = SceneObject.FindFirstOfType<CP_TallyScreen>() ?? throw new InvalidOperationException("No results screen.");
        // The loop ends at FinalResult or after 3000 frames, so the assert after it is what tells
        // the two apart.
        for (int frame = 0; frame < 3000 && tally.CurrentState != CP_TallyScreen.State.FinalResult; frame++)
        {
            // An active purchase offer gets Escape at frames 29, 59, 89 and so on, not on every
            // frame.
            if (frame % 30 == 29 && SceneObject.FindFirstOfType<PopupDialogBuy>() is { } offer && offer.SceneObject.ActiveInHierarchy)
                run.Host.Input.KeyPress(Key.Escape);
            run.Step();
        }
        Assert.Equal(CP_TallyScreen.State.FinalResult, tally.CurrentState);
        string save = run.Host.ReadDataFile(GameData.kSaveName) ?? "";
        Assert.Contains("<Win>true</Win>", save);
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch]);
        run.Host.AssertNoErrors();
    }
}
