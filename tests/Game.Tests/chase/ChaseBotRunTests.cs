/*
 * Plays stage 1 from loading to the start of stage 2 in one test, since each phase needs the state
 * the last one left. ChaseHost loads the seeded scene and steps its frames, and ChaseBot supplies
 * the input from inside the wait condition. The checks then follow the win from the end states to
 * the run data, the save file and the next stage.
 */
using Zeph.Engine.Core;
using Zeph.Game.Chase;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>A scripted player plays a seeded chase run to a ride win and through the results screen.</summary>
public class ChaseBotRunTests
{
    [Fact]
    public void ASeededRunIsWonByRidingTheMascotAndTheWinIsSaved()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var bot = new ChaseBot();
        bool rode = false, ridingCamera = false;
        // The condition also drives the bot, so without it no input is sent. Both flags are
        // latched with |= because riding may be over once the state reaches ke_EndTransitionIn.
        chase.StepUntil(() =>
        {
            bot.Play();
            rode |= chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
            ridingCamera |= ChasePudgeCameraManager.Instance?.CurrentName == ChasePudgeCameraManager.kCameraRiding;
            return chase.Manager.State >= ChasePudgeGameManager.eState.ke_EndTransitionIn;
        }, 6000, "the run to be decided");
        Assert.True(rode);
        Assert.True(ridingCamera, "the ride switches to the riding camera");
        Assert.True(chase.Manager.Win, "the ride timer ran out before the clock");

        chase.StepUntil(() => chase.Manager.State == ChasePudgeGameManager.eState.ke_EndGameScreens, 3000, "the results");
        Assert.IsType<ChasePudgeMCState_End>(chase.Control.GetCurrentState());
        Assert.IsType<PudgeState_End>(chase.PudgeControl.GetCurrentState());
        Assert.Equal(ChasePudgeCameraManager.kCameraEndWin, ChasePudgeCameraManager.Instance!.CurrentName);
        var run = GameData.Instance.CurrentRunData;
        Assert.True(run.Win);
        Assert.Equal(5000, run.DifficultyBonus);
        Assert.True(run.TimeBonus > 0);
        Assert.InRange(run.StarCount, 1, 3);
        // Winning stage 1 unlocks level 2, which PlayNext starts below.
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);

        ResultsStepper.StepThroughResults(chase.Host);
        string? saved = chase.Host.ReadDataFile("savegamedata.xml");
        Assert.NotNull(saved);
        Assert.Contains("<Win>true</Win>", saved);
        chase.StepUntil(() => chase.PudgeControl.GetCurrentState() is PudgeState_End end && end.DoneBreaking, 1200, "the mascot to stop");

        SceneObject.FindFirstOfType<CP_TallyScreen>()!.PlayNext();
        // Instance is read afresh on each check, and level 2 tells the new stage's manager from
        // the finished one, which is also inited.
        chase.StepUntil(() => ChasePudgeGameManager.Instance is { IsInited: true, DifficultyLevel: 2 }, 900, "the next stage to start");
        chase.Host.AssertNoErrors();
    }
}
