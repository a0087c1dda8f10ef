/*
 * Checks the controller that makes a character chase a target point running ahead of it along the
 * track. On every physics step the target advances unless the character lags too far behind, and
 * then the character moves toward it, either by position (kinematic) or by setting a rigid body's
 * velocity. Height is left to the character itself. Expected distances come from a run speed of 5
 * and steps of 0.02 s, so 0.1 units per step.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class SplineFollowerPhysicTests
{
    private static Qelt_GameObject Character(Vector3 position, bool withBody = false, bool gravity = false)
    {
        var obj = new SceneObject("Hero");
        obj.Transform.Position = position;
        if (withBody)
        {
            var body = obj.AddComponent<RigidBody>();
            body.UseGravity = gravity;
        }
        return obj.AddComponent<Qelt_GameObject>();
    }

    /// <summary>
    /// Init comes before the driver is attached, so the first physics step already finds a prepared
    /// target. The body is null for a character without one, which the kinematic mode accepts.
    /// </summary>
    private static SplineFollowerPhysic Drive(TrackFixture track, Qelt_GameObject hero, float followDistance, float runSpeed, bool kinematic)
    {
        var physic = new SplineFollowerPhysic(hero, track.Follower(0, 0f)) { IsKinematic = kinematic };
        physic.Init();
        var body = hero.GetComponent<RigidBody>();
        hero.SceneObject.AddComponent<PhysicsStepDriver>().OnPhysicsStep = () => physic.FixedExecute(followDistance, runSpeed, body);
        return physic;
    }

    [Fact]
    public void AKinematicCharacterRunsAlongTheTrackAcrossBlocks()
    {
        using var track = TrackFixture.Start();
        var hero = Character(Vector3.Zero);
        // Starts turned away from the track, so the forward check at the end shows that running
        // turns the character into the travel direction.
        hero.SetRotation(90f);
        var physic = Drive(track, hero, 1f, 5f, kinematic: true);

        // 100 steps of 0.1 units make 10, just reaching the second block.
        track.Host.Step(100);

        var position = hero.GetPosition();
        Assert.Equal(10f, position.Z, 2);
        Assert.Equal(0f, position.X, 4);
        Assert.Same(track.Blocks[1], physic.mo_SplineFollowerData.GetPath());
        Approx.Near(Vector3.Forward, hero.GetTransform_Forward(), Approx.Fine);
        // The target runs ahead but waits once it is a follow distance away.
        Assert.InRange(physic.TargetPosition.Z - position.Z, 0.5f, 1.25f);
    }

    [Fact]
    public void IgnoringYKeepsAKinematicCharactersHeight()
    {
        using var track = TrackFixture.Start(origin: new Vector3(0, 3, 0));
        var hero = Character(Vector3.Zero);
        Drive(track, hero, 1f, 5f, kinematic: true);

        track.Host.Step(25);

        Assert.Equal(0f, hero.GetPosition().Y);
        Assert.Equal(2.5f, hero.GetPosition().Z, 3);
    }

    [Fact]
    public void ALaggingCharacterLeavesTheTargetWaitingButStillMoves()
    {
        using var track = TrackFixture.Start();
        var hero = Character(new Vector3(5, 0, 0));
        var physic = new SplineFollowerPhysic(hero, track.Follower(0, 0f)) { IsKinematic = true };
        physic.Init();

        // At 5 units to the side, the character is beyond the follow distance of 1: the target
        // holds at the origin and the call returns false, yet the character still closes in by
        // 0.1.
        bool advanced = physic.FixedExecute(1f, 5f, null);

        Assert.False(advanced);
        Assert.Equal(Vector3.Zero, physic.TargetPosition);
        Approx.Near(new Vector3(4.9f, 0, 0), hero.GetPosition(), Approx.Fine);
    }

    [Fact]
    public void ARigidBodyIsDrivenAtRunSpeedTowardTheTarget()
    {
        using var track = TrackFixture.Start();
        // Half a unit behind the start is within the follow distance and gives a clear direction
        // along +Z. The velocity has the run speed as its length, however near the target is.
        var hero = Character(new Vector3(0, 0, -0.5f), withBody: true);
        Drive(track, hero, 1f, 5f, kinematic: false);

        track.Host.Step(1);

        Approx.Near(new Vector3(0, 0, 5), hero.GetComponent<RigidBody>()!.Velocity, 1e-3f);
    }

    [Fact]
    public void IgnoringYKeepsTheBodysOwnVerticalVelocity()
    {
        using var track = TrackFixture.Start(origin: new Vector3(0, 5, 0));
        var hero = Character(new Vector3(0, 0, -0.5f), withBody: true, gravity: true);
        Drive(track, hero, 1f, 5f, kinematic: false);

        track.Host.Step(10);

        var velocity = hero.GetComponent<RigidBody>()!.Velocity;
        // Ten steps of 0.02 s are 0.2 s of free fall, about -1.96. The track lies 5 higher, so
        // steering in Y would show here.
        Assert.InRange(velocity.Y, -9.81f * 0.2f - 0.05f, -9.81f * 0.2f + 0.05f);
        Assert.Equal(5f, velocity.Z, 2);
    }

    [Fact]
    public void APositiveTangentialOffsetLiesRightOfTheTravel()
    {
        using var track = TrackFixture.Start();
        var hero = Character(Vector3.Zero);
        var physic = new SplineFollowerPhysic(hero, track.Follower(0, 0f));
        physic.Init();

        // Each forced call advances 0.22, so after two the next point is at 0.44 and the previous
        // at 0.22. The side offset goes into the target alone, toward +X for travel along +Z.
        Assert.True(physic.ComputeNextPosition(1f, 0.02f, 5f, 0.5f, force: true));
        Assert.True(physic.ComputeNextPosition(1f, 0.02f, 5f, 0.5f, force: true));

        Approx.Near(new Vector3(0, 0, 0.44f), physic.mv3_NextPosition, Approx.Fine);
        Approx.Near(new Vector3(0.5f, 0, 0.44f), physic.TargetPosition, Approx.Fine);
        Approx.Near(new Vector3(0, 0, 0.22f), physic.mv3_PreviousPosition, Approx.Fine);
    }

    [Fact]
    public void ResetPutsTheNextPointOnThePlace()
    {
        using var track = TrackFixture.Start();
        var hero = Character(Vector3.Zero);
        var follower = track.Follower(1, 3f);
        var physic = new SplineFollowerPhysic(hero, follower);
        physic.Reset();
        // Block 1 at distance 3 is z = 13; Reset takes the point from the follower without
        // advancing it.
        Approx.Near(new Vector3(0, 0, 13), physic.mv3_NextPosition, Approx.Fine);
    }
}
