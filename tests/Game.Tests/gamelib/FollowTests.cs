/*
 * Checks how `Follow` moves an object toward its target. With d as the gap beyond the follow
 * distance, the speed is 0.5 d² + 0.75 d plus a constant, and the move is speed times elapsed
 * time, capped at d. `Make` builds a target and a configured follower at the origin; the tests
 * then step the host, or call `UpdateFollow` by hand, and compare the distance covered.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class FollowTests
{
    private static Follow Make(Vector3 target, Action<Follow>? configure = null)
    {
        var goal = new SceneObject("Goal");
        goal.Transform.Position = target;
        var obj = new SceneObject("Follower");
        // The follower stays inactive until `configure` has run, so it starts with its final
        // settings, including a target that a test has set to null.
        obj.SetActive(false);
        var follow = obj.AddComponent<Follow>();
        follow.mo_Target = goal.Transform;
        configure?.Invoke(follow);
        obj.SetActive(true);
        return follow;
    }

    /// <summary>
    /// In the last row the speed is a little over 1000, so 0.02 s would carry the follower about 20
    /// units; the move is cut to the gap of 0.1 instead.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 0f, 0.76f)] // 0.02 × (0.5 × 8² + 0.75 × 8)
    [InlineData(1.5f, 2f, 0f, 0f)] // inside the follow distance
    [InlineData(2.1f, 2f, 0f, 0.0016f)] // 0.02 × (0.5 × 0.01 + 0.75 × 0.1)
    [InlineData(2.1f, 2f, 1000f, 0.1f)] // never closer than the distance
    public void OnePhysicsStepMovesByTheDistanceDependentSpeed(float away, float distance, float constant, float moved)
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.02);
        var follow = Make(new Vector3(away, 0f, 0f), f =>
        {
            f.mf_FollowDistance = distance;
            f.mf_FollowSpeed_Constant = constant;
        });
        host.Step(1);
        Assert.Equal(moved, follow.Transform.Position.X, 4);
        // Ties the first row's number to the formula at d = 8: 0.02 × (32 + 6) = 0.76.
        Assert.Equal(0.76f, 0.02f * (0.5f * 64f + 0.75f * 8f), 4);
    }

    [Fact]
    public void AnAxisThatIsNotFollowedNeverChanges()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.02);
        var follow = Make(new Vector3(3f, 5f, 4f), f => f.pb_FollowY = false);
        // Moves the follower off the target's height after activation, so that Y has a difference
        // of 6 it must ignore.
        follow.Transform.Position = new Vector3(0f, -1f, 0f);
        host.Step(20);
        var position = follow.Transform.Position;
        Assert.Equal(-1f, position.Y);
        Assert.True(position.X > 0.5f);
        // The remaining movement runs straight toward (3, 4) in X and Z, so the ratio 3 / 4 holds
        // at whatever distance has been covered.
        Assert.Equal(0.75f, position.X / position.Z, 4);
        Assert.Equal(Vector3.Zero, follow.GetOffset());
    }

    /// <summary>
    /// All rows end at 0.2 units, as 4 × 0.05 or 10 × 0.02. Pairing a step choice with the wrong
    /// elapsed time would show up as 0.08 or 0.5.
    /// </summary>
    [Theory]
    [InlineData(Follow.eFollowTime.ke_Update, 0.05)]
    [InlineData(Follow.eFollowTime.ke_LateUpdate, 0.05)]
    [InlineData(Follow.eFollowTime.ke_FixedUpdate, 0.02)]
    public void EachStepChoiceUsesItsOwnElapsedTime(Follow.eFollowTime when, double elapsed)
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.05);
        // The target is 100 units away so that the cap at the gap never takes effect, and a
        // constant speed of 1 makes the distance equal to the elapsed seconds.
        var follow = Make(new Vector3(100f, 0f, 0f), f =>
        {
            f.po_UpdateTime = when;
            f.mf_FollowSpeed_Quadratic = 0f;
            f.mf_FollowSpeed_Linear = 0f;
            f.mf_FollowSpeed_Constant = 1f;
        });
        host.Step(4);
        int steps = when == Follow.eFollowTime.ke_FixedUpdate ? 10 : 4; // 0.2 s in 0.02 s physics steps
        Assert.Equal((float)(steps * elapsed), follow.Transform.Position.X, 4);
    }

    [Fact]
    public void NoTargetNoMovementAndUpdateFollowCanBeDrivenByHand()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.02);
        var follow = Make(new Vector3(0f, 0f, 10f), f => f.mo_Target = null);
        host.Step(5);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);

        follow.mo_Target = new SceneObject("Late").Transform;
        follow.mo_Target.Position = new Vector3(0f, 0f, 10f);
        follow.UpdateFollow(0.1f);
        // The full gap of 10 enters the formula, as the default follow distance is 0, and the
        // caller's 0.1 s is used in place of the frame time: 0.1 × (50 + 7.5) = 5.75.
        Assert.Equal(0.1f * (0.5f * 100f + 0.75f * 10f), follow.Transform.Position.Z, 4);
        Assert.Same(follow.mo_Target, follow.Target);
    }
}
