using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>A scripted player plays a seeded chase run to a ride win and through the results screen.</summary>
public class ChaseBotRunTests
{
    /// <summary>One frame of the bot: side-step obstacles ahead, pounce when it may, keep the ride's lean near the centre.</summary>
    private static void Play(ChaseHost chase, ref int cooldown)
    {
        var body = chase.Player;
        var control = chase.Control;
        if (cooldown > 0)
            cooldown--;
        var state = control.GetCurrentState();
        if (state is ChasePudgeMCState_RidePudge ride)
        {
            if (cooldown == 0 && Math.Abs(ride.CurrentLeanState) >= 2)
            {
                body.SendEvent(ride.CurrentLeanState > 0 ? ChasePudgeMC.eEvents.ke_ScreenTappedLeft : ChasePudgeMC.eEvents.ke_ScreenTappedRight);
                cooldown = 8;
            }
            return;
        }
        if (control.CanPounce())
        {
            body.SendEvent(ChasePudgeMC.eEvents.ke_PudgeTapped);
            return;
        }
        if (state is not ChasePudgeMCState_Run || cooldown > 0)
            return;
        var forward = body.GetTransform_Forward();
        var right = body.GetTransform_Right();
        foreach (var item in SceneObject.FindAllOfType<SimpleObjectSpawnable>())
        {
            if (item.OwnItemType != ItemType.Obstacle || !item.SceneObject.ActiveInHierarchy)
                continue;
            var offset = item.Transform.Position - body.GetPosition();
            float ahead = Vector3.Dot(offset, forward);
            float side = Vector3.Dot(offset, right);
            if (ahead is > 3.5f and < 6.5f && MathF.Abs(side) < 1f)
            {
                body.SendBodyEvent(NextSideIsClear(body, forward, right) ? ChasePudgeMCEventList.eEvents.ke_StrafeRight : ChasePudgeMCEventList.eEvents.ke_StrafeLeft);
                cooldown = 30;
                return;
            }
        }
    }

    // No obstacle on the right within the next few metres.
    private static bool NextSideIsClear(ChasePudgeMC body, Vector3 forward, Vector3 right)
    {
        foreach (var item in SceneObject.FindAllOfType<SimpleObjectSpawnable>())
        {
            if (item.OwnItemType != ItemType.Obstacle || !item.SceneObject.ActiveInHierarchy)
                continue;
            var offset = item.Transform.Position - body.GetPosition();
            if (Vector3.Dot(offset, forward) is > 0f and < 12f && Vector3.Dot(offset, right) > 1f)
                return false;
        }
        return true;
    }

    [Fact]
    public void ASeededRunIsWonByRidingTheMascotAndTheWinIsSaved()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        int cooldown = 0;
        bool rode = false, ridingCamera = false;
        chase.StepUntil(() =>
        {
            Play(chase, ref cooldown);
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
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);

        ResultsStepper.StepThroughResults(chase.Host);
        string? saved = chase.Host.ReadDataFile("savegamedata.xml");
        Assert.NotNull(saved);
        Assert.Contains("<Win>true</Win>", saved);
        chase.StepUntil(() => chase.PudgeControl.GetCurrentState() is PudgeState_End end && end.DoneBreaking, 1200, "the mascot to stop");

        SceneObject.FindFirstOfType<CP_TallyScreen>()!.PlayNext();
        chase.StepUntil(() => ChasePudgeGameManager.Instance is { IsInited: true, DifficultyLevel: 2 }, 900, "the next stage to start");
        chase.Host.AssertNoErrors();
    }
}
