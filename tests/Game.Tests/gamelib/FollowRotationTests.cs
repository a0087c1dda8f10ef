/*
 * Checks how `FollowRotation` turns an object toward its target's rotation during physics steps.
 * Frames last 0.02 s, the same as a physics step, so stepping the host n times gives n turns. The
 * first test isolates the constant speed term by zeroing the other two, and the second runs the
 * component with its default speeds.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class FollowRotationTests
{
    /// <summary>
    /// With a constant of 10, the 25-degree gap closes as 10, 20, 25 and then holds for the two
    /// remaining steps. From 350 to 10 the gap is 20 degrees through 0, so one step ends at 0 and
    /// not at 340.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 3, 30f)] // 10 degrees a step
    [InlineData(350f, 10f, 1, 0f)] // the short way, through 0
    [InlineData(0f, 25f, 5, 25f)] // never past the target
    public void EachPhysicsStepTurnsByAtMostTheConstantRate(float start, float target, int steps, float expected)
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.02);
        var goal = new SceneObject("Goal");
        goal.Transform.Rotation = Quaternion.Euler(0f, target, 0f);
        var obj = new SceneObject("Turner");
        obj.Transform.Rotation = Quaternion.Euler(0f, start, 0f);
        // Keeps the component from starting before its target and speeds are set.
        obj.SetActive(false);
        var follow = obj.AddComponent<FollowRotation>();
        follow.mo_Target = goal.Transform;
        follow.mf_FollowAngularSpeed_Quadratic = 0f;
        follow.mf_FollowAngularSpeed_Linear = 0f;
        follow.mf_FollowAngularSpeed_Constant = 10f;
        obj.SetActive(true);

        host.Step(steps);

        // Compares by angular difference, because a yaw of 0 may also read as a value just under
        // 360.
        Assert.True(VectorTools.GetAngleBetween(expected, obj.Transform.EulerAngles.Y) < 0.01f, $"yaw {obj.Transform.EulerAngles.Y}");
    }

    [Fact]
    public void TheDefaultSpeedsCloseALargeGapInOneStep()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.02);
        var goal = new SceneObject("Goal");
        goal.Transform.Rotation = Quaternion.Euler(20f, 45f, 0f);
        var follow = new SceneObject("Turner").AddComponent<FollowRotation>();
        follow.mo_Target = goal.Transform;
        host.Step(1);
        // The target has both pitch and yaw, so the whole rotation is compared and not a single
        // Euler angle.
        Assert.True(Quaternion.Angle(goal.Transform.Rotation, follow.Transform.Rotation) < 0.01f);
    }
}
