/*
 * Runs stage 3 to check the obstacle objects in two ways. One test lets the run play and then
 * confirms that the obstacles it finds are idle and refuse transitions; the other takes a trash
 * can from the track and drives its tipping by hand, so the pose can be checked at exact points.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;

namespace Zeph.Game.Tests;

/// <summary>The chase's obstacle objects: idle on the real track, and the trash can's tipping animation.</summary>
public class ChasePudgeObstacleTests
{
    [Fact]
    public void ObstacleObjectsOnTheTrackNeverLeaveTheirIdleState()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        chase.Host.Step(400);
        var controls = SceneObject.FindAllOfType<ChasePudgeObstacle_Control>();
        Assert.NotEmpty(controls);
        Assert.All(controls, static control =>
        {
            Assert.IsType<ChasePudgeObstacleState_Idle>(control.GetCurrentState());
            // A refused transition is reported by a false result, not by an exception.
            Assert.False(control.CheckAndExecuteTransition((int)ChasePudgeObstacle_Control.eTransitions.ke_Triggered));
            Assert.False(control.CheckAndExecuteTransition(7));
        });
        chase.Host.AssertNoErrors();
    }

    [Fact]
    public void ATriggeredTrashCanTipsOverToItsEndPoseThenWakesItsObject()
    {
        using var chase = ChaseHost.LoadAndEnterRun(3);
        chase.StepIntoPlay();
        // The track is laid as the run goes on, so a can may first appear after some seconds.
        chase.StepUntil(static () => SceneObject.FindFirstOfType<ChasePudge_TrashCan>() is not null, 600, "a trash can on the track");
        var can = SceneObject.FindFirstOfType<ChasePudge_TrashCan>()!;
        var woken = new SceneObject("Woken");
        // Starts inactive so that its activation at the end of the tipping can be seen.
        woken.SetActive(false);
        can.mo_ObjectToTrigger = woken;
        // Both poses are read before the first update, since the model moves away from its start.
        var start = can.Model!.LocalPosition;
        var end = can.ModelEndPosition!.LocalPosition;

        // The steps add up: the first 0.5 reaches the halfway pose and returns false, the second
        // completes the motion, returns true and wakes the object.
        Assert.False(can.UpdateTriggered(0.5f));
        Assert.True(Vector3.Distance(Vector3.Lerp(start, end, 0.5f), can.Model.LocalPosition) < 1e-3f);
        Assert.Equal(40f, can.Model.LocalEulerAngles.X, 1);
        Assert.False(woken.ActiveSelf);
        Assert.True(can.UpdateTriggered(0.5f));
        Assert.True(Vector3.Distance(end, can.Model.LocalPosition) < 1e-3f);
        Assert.True(woken.ActiveSelf);
    }
}
