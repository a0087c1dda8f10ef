/*
 * Checks that a visual object glides along with a kinematic body that itself moves only on physics
 * steps. A small behaviour pushes the body, the follower reads it, and the test samples both
 * positions once per frame. Frames are shorter than physics steps, so the body's samples repeat
 * while the follower's must not.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class RigidBodyFollowerTests
{
    private sealed class Pusher : Behaviour
    {
        public RigidBody Body = null!;

        /// <summary>
        /// Moves the body at 1 unit per second, which makes the expected follower step per frame
        /// equal to the frame time, 1/120.
        /// </summary>
        protected override void PhysicsStep() => Body.MovePosition(Body.Position + new Vector3(1f, 0f, 0f) * EngineTime.FixedDeltaTime);
    }

    [Fact]
    public void AScriptedKinematicBodyIsFollowedSmoothlyBetweenPhysicsSteps()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 1.0 / 120.0);
        var cart = new SceneObject("Cart");
        var body = cart.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        cart.AddComponent<Pusher>().Body = body;
        var visual = new SceneObject("Visual");
        var follower = visual.AddComponent<RigidBodyFollower>();
        follower.RigidBodyToFollow = body;

        // Lets several physics steps pass first, so that sampling begins with the follower already
        // in steady motion.
        host.Step(12);
        var bodyX = new List<float>();
        var followerX = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            host.Step(1);
            bodyX.Add(body.Position.X);
            followerX.Add(visual.Transform.Position.X);
        }

        Assert.True(bodyX.Zip(bodyX.Skip(1)).Any(p => p.First == p.Second), "the body moves only on physics steps");
        Assert.True(followerX.Zip(followerX.Skip(1)).All(p => p.Second > p.First), "the follower moves every frame");
        for (int i = 1; i < followerX.Count; i++)
            Assert.Equal(1f / 120f, followerX[i] - followerX[i - 1], 3);
        // At 1 unit per second, 0.02 is the distance covered in 0.02 s, so the follower may lead
        // the body by that much but not trail it.
        Assert.InRange(followerX[^1] - bodyX[^1], 0f, 0.02f);

        // Disabling the follower puts the visual exactly on the body, dropping any smoothing lead
        // without another frame.
        follower.Enabled = false;
        Assert.Equal(body.Position, visual.Transform.Position);
    }
}
