/*
 * Follows a whole chase from the loading screen to the results and the replay. `ChaseHost` loads a
 * stage and steps it in frames of 0.02 s, while the tests read the game manager, its timers, the
 * player, the mascot and the track generator. To reach late moments quickly they set the clock
 * directly instead of waiting for it. Statistics and run results live in the shared `GameData`, so
 * tests that compare them read or set the values first.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The chase's run on the real scene: its set-up, the start, the clock and the block streaming.</summary>
public class ChaseRunFlowTests
{
    /// <summary>
    /// Uses `Load` instead of `LoadAndEnterRun`, because the loading itself is watched frame by
    /// frame.
    /// </summary>
    [Fact]
    public void TheLoadingScreenStaysUntilTheRunIsSetUpOnTheStageRow()
    {
        using var chase = ChaseHost.Load(5);
        int inited = -1, screenGone = -1;
        // Stops at the first frame without a loading screen, or after 900 frames; `inited` keeps
        // the first frame on which the manager was ready.
        for (int frame = 0; frame < 900 && screenGone < 0; frame++)
        {
            chase.Host.Step();
            var manager = ChasePudgeGameManager.Instance;
            if (inited < 0 && manager is { IsInited: true })
                inited = frame;
            // Until the set-up is done the manager must not report its loading as complete.
            if (manager is not null && !manager.IsInited)
                Assert.False(manager.CheckIfLoadingComplete());
            if (manager is not null && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null)
                screenGone = frame;
        }
        // The first condition is needed because `inited` stays -1 if the manager never became
        // ready, and the comparison alone would then pass.
        Assert.True(inited >= 0 && screenGone >= inited, $"ready at frame {inited}, screen gone at {screenGone}");

        var generator = TrackGenerator.Instance!;
        Assert.Equal("CP_TrackGenerator5", generator.SceneObject.Name);
        Assert.Equal(10, generator.PathElementsObjects.Count);
        Assert.True(chase.Manager.IsTrackGeneratorLoaded());
        // The player starts on the second block and the mascot on the third, which leaves one
        // block behind the player.
        Assert.Same(generator.PathElementsObjects[1], chase.Player.po_SplineFollowerData.GetPath());
        Assert.Same(generator.PathElementsObjects[2], chase.Pudge.po_SplineFollowerData.GetPath());
        Assert.True(Vector3.Distance(chase.Player.GetPosition(), chase.Pudge.GetPosition()) >= 2f);
        Assert.Same(chase.Pudge, chase.Control.po_Pudge);
        Assert.Same(chase.Control, chase.PudgeControl.MainCharacterControl);

        Assert.Equal(13.2f, chase.Player.TopSpeed, 4);
        // On this stage the mascot's top speed is 0.84 below the player's: 13.2 - 0.84 = 12.36.
        Assert.Equal(13.2f - 0.84f, chase.Pudge.TopSpeed, 4);
        Assert.Equal(120f, chase.Manager.GameTimer.GetTime());
        Assert.InRange(chase.Manager.RideTimer.GetTime(), 14.5f, 15.5f);
        Assert.True(chase.Manager.IsRideTimerActive);
        Assert.True(CP_HUDData.Instance!.IsGameTimerVisible);
        Assert.Equal(AnimatorControllerSelector.AnimatorType.ChasePudge,
            chase.Player.po_Animator!.SceneObject.GetComponent<AnimatorControllerSelector>()!.AnimatorController);
        // The input controller's object stays inactive through the start and is switched on only
        // when play begins.
        Assert.False(chase.Manager.GetMainCharacterController()!.SceneObject.ActiveSelf);
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void TheRunnersLeaveAfterOneAndAHalfSecondsAndInputStartsAfterSeven()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        var manager = chase.Manager;
        Assert.Equal(ChasePudgeGameManager.eState.ke_Start, manager.State);
        // Local functions, so that each check reads the flag as it is on that frame.
        bool Started() => chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_Started);
        bool PudgeStarted() => chase.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Started);

        chase.StepUntil(Started, 200, "the runners to leave");
        // The timer is checked once per frame, so it may overshoot 1.5 s by up to one frame of
        // 0.02 s.
        Assert.InRange(manager.StateTimer.GetTimeElapsed(), 1.5f - 1e-4f, 1.52f + 1e-4f);
        Assert.True(PudgeStarted());
        Assert.True(chase.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable));
        Assert.False(manager.GetMainCharacterController()!.SceneObject.ActiveSelf);
        // Gives both state machines a few frames to act on the start flags and enter their run
        // states.
        chase.Host.Step(5);
        Assert.IsType<ChasePudgeMCState_Run>(chase.Control.GetCurrentState());
        Assert.IsType<PudgeState_Run>(chase.PudgeControl.GetCurrentState());

        chase.StepIntoPlay();
        // The timer is not restarted when the runners leave, so it reads the full seven seconds
        // since the start and not the 5.5 s since then.
        Assert.InRange(manager.StateTimer.GetTimeElapsed(), 7f - 1e-4f, 7.02f + 1e-4f);
        Assert.True(manager.GetMainCharacterController()!.SceneObject.ActiveSelf);
        Assert.True(CP_HUDData.Instance!.ClockStarted);
        Assert.True(chase.Player.RunSpeed > 5f);
        Assert.True(chase.Pudge.GetPosition().Z > chase.Player.GetPosition().Z);
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// Seconds left to speed factor. Below 30 s the factor is 1 - 0.01 * (30 - left): 29 gives
    /// 0.99, 10 gives 0.8 and 0 gives 0.7. From 30 s upward it stays at 1.
    /// </summary>
    public static TheoryData<float, float> SlowDowns => new()
    {
        { 60f, 1f },
        { 30f, 1f },
        { 29f, 0.99f },
        { 10f, 0.8f },
        { 0f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(SlowDowns))]
    public void TheMascotSlowsByOnePercentASecondBelowThirtySecondsLeft(float timeLeft, float factor)
    {
        using var chase = ChaseHost.LoadAndEnterRun(5);
        chase.StepIntoPlay();
        // The timer takes a fraction of its full length, not seconds: with this stage's 120 s, 30
        // s left is 0.25.
        chase.Manager.GameTimer.SetPercentTimeLeft(timeLeft / chase.Manager.GameTimer.GetTime());
        chase.Host.Step();
        // For 10 s left this is 12.36 * 0.8 = 9.888.
        float expected = (13.2f - 0.84f) * factor;
        Assert.Equal(expected, chase.Manager.GetPudgeTopSpeed(timeLeft), 4);
        // The frame sets the speed from the clock before advancing it.
        if (timeLeft > 0f)
            Assert.Equal(expected, chase.Pudge.TopSpeed, 4);
    }

    [Fact]
    public void TheMascotBecomesCatchableOnceHalfTheClockIsUsedAndTheClockStandsWhileRiding()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        var timer = chase.Manager.GameTimer;
        chase.Host.Step(10);
        // Checked some frames into play, to show that the start of play alone does not make the
        // mascot catchable.
        Assert.True(chase.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable));
        timer.SetPercentTimeLeft(0.5f);
        chase.Host.Step();
        Assert.False(chase.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable));

        // The flag is set by hand, without a catch, so only its effect on the two timers is
        // tested: the game clock stands while the ride timer loses 10 * 0.02 = 0.2 s.
        chase.Control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        float left = timer.GetTimeLeft();
        float ride = chase.Manager.RideTimer.GetTimeLeft();
        chase.Host.Step(10);
        Assert.Equal(left, timer.GetTimeLeft());
        Assert.Equal(ride - 10 * 0.02f, chase.Manager.RideTimer.GetTimeLeft(), 3);
        chase.Control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(10);
        // The clock stood during the ride, so `left` is still the right value to count from.
        Assert.Equal(left - 10 * 0.02f, timer.GetTimeLeft(), 3);
    }

    /// <summary>
    /// Steps a minute of play and compares the block list before and after each frame. New blocks
    /// are appended at the end as the mascot advances, and old ones leave from the front as the
    /// player does.
    /// </summary>
    [Fact]
    public void BlocksAreLaidAlongTheMascotAndDroppedBehindThePlayer()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        // No knock-downs, so the dodged-obstacle statistic counts the laid obstacles alone.
        chase.Player.CachedCollector!.StartPowerup(PowerupType.Invulnerability, 100f);
        // This is the generator's live list, so indices and ends change with each step and must be
        // read again.
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        int laid = 0;
        int dodged = 0;
        var last = blocks[^1];
        for (int frame = 0; frame < 3000; frame++)
        {
            // Taken before the step, so that a dropped front block can be noticed after it.
            var oldest = blocks[0];
            chase.Host.Step();
            int pudgeIndex = blocks.IndexOf(chase.Pudge.po_SplineFollowerData.GetPath()!);
            int playerIndex = blocks.IndexOf(chase.Player.po_SplineFollowerData.GetPath()!);
            // The mascot never stays on one of the last two blocks.
            Assert.True(pudgeIndex >= 0 && pudgeIndex <= blocks.Count - 3, $"frame {frame}: mascot on {pudgeIndex} of {blocks.Count}, player on {playerIndex}, laid {laid}");
            // A changed last block means that one was laid in this frame. Its obstacles are added
            // here, and the final total must equal the statistic, so the blocks present at the
            // start are not part of it.
            if (!ReferenceEquals(blocks[^1], last))
            {
                laid++;
                dodged += blocks[^1].NumberOfObstacles;
                last = blocks[^1];
                // The oldest block goes (back to its pool) only once the player has left the first two.
                if (ReferenceEquals(blocks[0], oldest))
                    Assert.True(playerIndex <= 1, $"frame {frame}: player on {playerIndex} of {blocks.Count}, mascot on {pudgeIndex}, laid {laid}");
                else
                    Assert.True(playerIndex >= 1, "the player keeps a block behind it");
            }
            // Blocks are dropped only as others are laid, so the list never shrinks below the ten
            // it started with.
            Assert.True(blocks.Count >= 10);
        }
        Assert.True(laid >= 5, laid + " blocks laid in 60 s");
        Assert.Equal(dodged, GameData.Instance.CurrentPlayerData.TotalCatchPudgeObstacleDodged);
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// Runs the clock out twice. The first time pauses the game and offers a second chance; the
    /// second time goes straight to the end.
    /// </summary>
    [Fact]
    public void TheClockRunningOutOffersOneSecondChanceThatGivesHalfTheTimeBack()
    {
        using var chase = ChaseHost.LoadAndEnterRun(2);
        chase.StepIntoPlay();
        GameData.Instance.CurrentPlayerData.SecondChanceCount = 2;
        var clock = chase.Manager.GameTimer;
        // Leaves a ten-thousandth of the clock: of 120 s that is 0.012 s, less than one frame, so
        // two steps are enough to run it out.
        clock.SetPercentTimeLeft(0.0001f);
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeGameManager.eState.ke_SaveMe, chase.Manager.State);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(PopupSaveMe.IsValid);

        chase.Manager.AcceptSaveMe();
        Assert.Equal(ChasePudgeGameManager.eState.ke_Game, chase.Manager.State);
        Assert.False(GameFlowManager.IsPaused());
        // Half of the full length is given back, whatever was left before: a 120 s clock would
        // read 60 s.
        Assert.Equal(0.5f * clock.GetTime(), clock.GetTimeLeft(), 2);
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.SecondChanceCount);
        Assert.True(chase.Manager.HasUsedSecondChanceThisRun);

        // One second chance is still owned here, so the missing offer comes from having used one
        // in this run and not from an empty stock.
        clock.SetPercentTimeLeft(0.0001f);
        chase.Host.Step(2);
        // Either state is accepted, since the transition may already have moved on within the two
        // frames.
        Assert.True(chase.Manager.State is ChasePudgeGameManager.eState.ke_EndTransitionIn or ChasePudgeGameManager.eState.ke_EndTransition,
            "a second run-out fails without an offer: " + chase.Manager.State);
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void ADeclinedOfferEndsTheRunOnTheResultsScreenWithALoss()
    {
        using var chase = ChaseHost.LoadAndEnterRun(2);
        chase.StepIntoPlay();
        // Kept for comparison at the end, since a loss must not unlock another difficulty level.
        int unlocked = GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge];
        chase.Manager.GameTimer.SetPercentTimeLeft(0.0001f);
        chase.Host.Step(2);
        chase.Manager.DeclineSaveMeOrTimeOut();
        chase.Host.Step(2);
        Assert.Equal(ChasePudgeGameManager.eState.ke_EndTransition, chase.Manager.State);
        Assert.True(chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition));
        Assert.True(chase.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_EndTransition));
        Assert.False(chase.Manager.GetMainCharacterController()!.SceneObject.ActiveSelf);
        // Read once the end transition has begun; the runners still move during it, but the score
        // must stay fixed until the results.
        float score = GameData.Instance.CurrentRunData.DistanceScore;

        chase.StepUntil(() => chase.Manager.State == ChasePudgeGameManager.eState.ke_EndGameScreens, 3000, "the results");
        Assert.Equal(score, GameData.Instance.CurrentRunData.DistanceScore);
        Assert.IsType<ChasePudgeMCState_End>(chase.Control.GetCurrentState());
        Assert.IsType<PudgeState_End>(chase.PudgeControl.GetCurrentState());
        var run = GameData.Instance.CurrentRunData;
        Assert.True(run.Played);
        Assert.False(run.Win);
        Assert.Equal((0, 0, 0), (run.DifficultyBonus, run.TimeBonus, run.StarCount));
        Assert.Equal(unlocked, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);
        Assert.True(chase.Manager.IsGameEnd);
        Assert.True(SceneObject.FindFirstOfType<CP_TallyScreen>()!.SceneObject.ActiveInHierarchy);
        // The results can appear while the player is still braking, so the stop is awaited
        // separately.
        chase.StepUntil(() => chase.Control.GetCurrentState() is ChasePudgeMCState_End end && end.DoneBreaking, 600, "the player to stop");

        // The replay brings a new manager. The old one is remembered because it is already
        // initialized and would otherwise satisfy the wait at once.
        var manager = chase.Manager;
        SceneObject.FindFirstOfType<CP_TallyScreen>()!.Replay();
        chase.StepUntil(() => ChasePudgeGameManager.Instance is { IsInited: true } replay && replay != manager, 900, "the replay to start");
        // The replay must keep the difficulty level that the finished run was loaded with.
        Assert.Equal(2, ChasePudgeGameManager.Instance!.DifficultyLevel);
        chase.Host.AssertNoErrors();
    }
}
