/*
 * Drives whole stealth runs frame by frame and checks which flow state the manager is in, what the
 * HUD shows and what the player does meanwhile. LoadAndEnterRun is used where the count-in
 * matters, and LoadIntoPlay where a test begins in play. Flow changes take effect on stepped
 * frames, so the tests call the manager, step until the expected state appears, and only then read
 * the run record or the save. Frame counts assume 50 frames a second.
 */
using Zeph.Engine.Core;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>The stealth run's flow on the real scene: build, count-in, play, the second chance, win, fail and results.</summary>
public class HWGameFlowTests
{
    [Fact]
    public void The_run_counts_in_for_0_65_and_4_seconds_then_plays_and_the_player_walks()
    {
        using var run = StealthHost.LoadAndEnterRun();
        run.StepUntil(() => run.FlowState is HWGameManagerState_Intro, 50, "the count-in");
        // The player registers once, after the students and canisters of the blocks laid before it.
        var suspects = run.Librarian.Suspects.Select(static s => s.Character).ToList();
        Assert.Equal(1, suspects.Count(static c => c is HWMainCharacter));
        int player = suspects.IndexOf(run.Player);
        // Whatever stands before the player's index must be a student or a punchable coin box; the
        // failure message names the type that broke the order.
        Assert.All(suspects.Take(player), static c => Assert.True(c is HWStudent or HWPunchableCoinBox, c.GetType().Name));
        Assert.Equal(HWGame_Data_Level().DetectionLevel, run.Player.FinalFootstepsMultiplier, 5);
        var hud = HW_HUDData.Instance!;
        var seen = new List<int>();
        // Stays -1 until the player leaves its intro state, then holds the frame on which it set
        // off.
        int walkingFrom = -1;
        int frame = 0;
        int frames = run.StepUntil(() =>
        {
            frame++;
            // Each timer value is kept once, in order of first appearance, and only while the
            // timer object is visible, so a hidden timer adds nothing.
            if (hud.IsStartTimerObjectVisible && !seen.Contains(hud.StartGameTimer))
                seen.Add(hud.StartGameTimer);
            // Returning before the checks below exempts the frame that enters play from the
            // count-in rules.
            if (run.FlowState is HWGameManagerState_Game)
                return true;
            // The HUD's second start text lets the player set off, two seconds before play.
            if (walkingFrom < 0 && run.PlayerState is not HWMainCharacterState_Intro)
                walkingFrom = frame;
            // Until it sets off, the player may only be waiting while the timer is above 2 or
            // hidden; from then on it must be walking on every frame.
            if (walkingFrom < 0)
                Assert.True(hud.StartGameTimer > 2 || !hud.IsStartTimerObjectVisible, "the player stood still through the second start text");
            else
                Assert.IsType<HWMainCharacterState_Walk>(run.PlayerState);
            return false;
        }, 400, "play");
        // 0.65 s + 4 s at 50 frames a second.
        Assert.InRange(frames, 231, 235);
        // The count-in shows for one frame at its resting 5, with no text, before the timer counts 4 to 1.
        Assert.Equal([5, 4, 3, 2, 1], seen);
        Assert.False(hud.IsStartTimerObjectVisible);
        // Two seconds of walking before play is 100 frames, give or take two.
        Assert.InRange(frames - walkingFrom, 98, 102);

        float startX = run.Player.Transform.Position.X;
        // 100 frames are two seconds of play, in which the player must cover more than 3 units
        // along x without any input.
        run.Step(100);
        Assert.IsType<HWMainCharacterState_Walk>(run.PlayerState);
        Assert.Equal(HWMainCharacterControl.SpeedState.Walk, run.Control.CurrentSpeedState);
        Assert.True(run.Player.Transform.Position.X > startX + 3f, "the player did not walk on");
        Assert.True(GameData.Instance.CurrentRunData.DistanceScore > 0f);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void The_footstep_players_are_made_before_play_and_the_steps_play_through_them()
    {
        using var run = StealthHost.LoadAndEnterRun();
        run.StepUntil(() => run.FlowState is HWGameManagerState_Intro, 50, "the count-in");
        var samples = new List<AudioDataSample>();
        AudioManager.Instance!.GetAudioGroup("SFX.Game.HW.Footstep.Sneak.DefaultFloor")!.TraverseGetAudioDataSamples(samples);
        Assert.NotEmpty(samples);
        // Made at a first play, one sample's player would come before the others'.
        run.StepUntil(() =>
        {
            int made = samples.Count(static s => s.Default2DAudioSample is not null);
            // Checked on every frame of the wait: a count between none and all would mean the
            // players are created one by one as their samples are first used.
            Assert.True(made == 0 || made == samples.Count, $"{made} of {samples.Count} footstep players made");
            return made > 0;
        }, 600, "the footstep players");
        // This snapshot is compared again after a footstep has sounded, which shows that playing
        // reused these players and did not replace them.
        var players = samples.Select(static s => s.Default2DAudioSample).ToList();
        run.StepUntil(() => players.Any(static p => p!.IsPlaying()), 600, "a footstep");
        Assert.Equal(players, samples.Select(static s => s.Default2DAudioSample));
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void A_pause_during_the_count_in_freezes_it()
    {
        using var run = StealthHost.LoadAndEnterRun();
        // Waiting until the timer has passed one second makes sure that the count is really
        // running before it is paused.
        run.StepUntil(() => run.FlowState is HWGameManagerState_Intro intro && intro.StartTimer.GetCurrentTime() > 1f, 200, "the count");
        var intro = (HWGameManagerState_Intro)run.FlowState!;
        float before = intro.StartTimer.GetCurrentTime();
        GameFlowManager.SetPause(true);
        run.Step(50);
        // The comparison is exact on purpose: over 50 paused frames, a full second, the timer may
        // not advance at all.
        Assert.Equal(before, intro.StartTimer.GetCurrentTime());
        GameFlowManager.SetPause(false);
        run.Step(10);
        Assert.True(intro.StartTimer.GetCurrentTime() > before);
    }

    [Fact]
    public void The_clock_running_out_offers_the_second_chance_once_then_ends_on_the_results()
    {
        using var run = StealthHost.LoadIntoPlay();
        var manager = run.Manager;
        // A tenth of a second is about 5 frames, so the clock itself causes the loss here, without
        // a call to EndGame.
        manager.GameTimer.Start(0.1f);
        run.StepUntil(() => run.FlowState is HWGameManagerState_SaveMe, 20, "the second-chance offer");
        Assert.True(manager.IsInSaveMe);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(PopupSaveMe.IsValid);
        // While the offer is open the game is paused but the run is not over; declining is what
        // sets the end flag.
        Assert.False(manager.IsGameEnd);

        manager.DeclineSaveMeOrTimeOut();
        Assert.True(manager.IsGameEnd);
        Assert.False(manager.IsMinigameSuccess);
        run.StepUntil(() => run.FlowState is HWGameManagerState_TallyScreen, 20, "the results");
        var tally = SceneObject.FindFirstOfType<CP_TallyScreen>();
        Assert.NotNull(tally);
        Assert.True(tally!.SceneObject.ActiveInHierarchy);
        // Reading the save file rather than the data in memory proves that the run was written out
        // by the time the results appear.
        Assert.Contains("<Played>true</Played>", run.Host.ReadDataFile(GameData.kSaveName) ?? "");
        Assert.False(HW_HUDData.Instance!.IsPauseEnabled);
    }

    /// <summary>
    /// A clock at 0.7 is left alone, while one at 0.1 is lifted to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0.1f, 0.5f)]
    public void Accepting_the_second_chance_raises_a_clock_below_half_to_half(float left, float expected)
    {
        // With two chances in the save, accepting one leaves 1. The later loss therefore ends the
        // run because a chance was already used in this run, not because none are left.
        using var run = StealthHost.LoadIntoPlay(prepareSave: static data => data.CurrentPlayerData.SecondChanceCount = 2);
        var manager = run.Manager;
        manager.GameTimer.SetPercentTimeLeft(left);
        manager.EndGame(false);
        run.StepUntil(() => run.FlowState is HWGameManagerState_SaveMe, 5, "the offer");
        manager.AcceptSaveMe();
        run.Step(2);
        Assert.IsType<HWGameManagerState_Game>(run.FlowState);
        Assert.False(GameFlowManager.IsPaused());
        // Two decimals of precision absorb the little time that runs off the clock in the frames
        // after accepting.
        Assert.Equal(expected, manager.GameTimer.GetPercentTimeLeft(), 2);
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.SecondChanceCount);
        Assert.True(manager.HasUsedSecondChanceThisRun);

        // The second loss ends the run at once.
        manager.EndGame(false);
        run.Step(2);
        Assert.True(manager.IsGameEnd);
        Assert.IsNotType<HWGameManagerState_SaveMe>(run.FlowState);
    }

    [Fact]
    public void A_win_plays_on_to_the_results_and_unlocks_the_next_stage()
    {
        // Playing stage 3 with 3 as the highest unlocked stage is the case in which a win opens
        // the next one, here 4.
        using var run = StealthHost.LoadIntoPlay(stage: 3, prepareSave: static data =>
            data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch] = 3);
        run.Manager.EndGame(true);
        run.StepUntil(() => run.FlowState is HWGameManagerState_TallyScreen, 10, "the results");
        Assert.True(run.Manager.IsMinigameSuccess);
        Assert.IsType<HWMainCharacterState_Win>(run.PlayerState);
        Assert.Equal(4, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch]);
        Assert.True(GameData.Instance.CurrentRunData.Win);
        Assert.InRange(GameData.Instance.CurrentRunData.StarCount, 1, 3);
    }

    /// <summary>
    /// Looks up the level of the currently selected difficulty, so it is only meaningful once a run
    /// has been loaded.
    /// </summary>
    private static Assets.HWGame_Data.JSONLevel HWGame_Data_Level() => Assets.HWGame_Data.GetLevelInfo(GameManager.SelectedDifficulty)!;
}
