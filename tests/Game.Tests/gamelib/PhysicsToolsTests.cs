/*
 * Checks the movement, launch, impulse and layer mask helpers of PhysicsTools against values
 * worked out by hand. Movement tests build a mover with or without a rigid body, call the helper
 * once per step and read the velocity, position and facing it leads to. Launch and impulse tests
 * are plain arithmetic and start a host only where world gravity is needed; failing input is
 * checked through a log capture. The expected movement numbers depend on the 0.02 s step that
 * Start sets.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class PhysicsToolsTests
{
    /// <summary>
    /// A step of 0.02 s turns a speed of 10 into 0.2 units per step, the distance that separates
    /// the near case from the far one in these tests.
    /// </summary>
    private static SceneHarness Start() => ToolsHost.Start(frameTime: 0.02);

    /// <summary>
    /// Gravity is off unless asked for, so a velocity read after a step is the one the helper set,
    /// with no fall added.
    /// </summary>
    private static (Qelt_GameObject Mover, RigidBody Body) Mover(Vector3 position, bool gravity = false)
    {
        var obj = new SceneObject("Mover");
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        return (obj.AddComponent<Qelt_GameObject>(), body);
    }

    [Fact]
    public void ANearTargetIsApproachedByHalfTheRestPerStep()
    {
        using var host = Start();
        var (mover, body) = Mover(Vector3.Zero);

        bool arrived = PhysicsTools.FixedMoveToMoveTarget(mover, body, new Vector3(0.05f, 0, 0), 10f, 0.001f);
        host.Step(1);

        Assert.False(arrived);
        // At speed 10 a step would cover 0.2, more than the 0.05 left, so the helper aims for half
        // the rest: 0.025 / 0.02 s = 1.25. Full speed would overshoot the target.
        Approx.Near(new Vector3(1.25f, 0, 0), body.Velocity, 1e-4f);
        Approx.Near(Vector3.Right, mover.GetTransform_Forward(), Approx.Fine);
    }

    [Fact]
    public void AFarTargetIsApproachedAtTheMoveSpeed()
    {
        using var host = Start();
        var (mover, body) = Mover(Vector3.Zero);
        body.Velocity = new Vector3(0, 0, -3);

        PhysicsTools.FixedMoveToMoveTarget(mover, body, new Vector3(0, 30, 40), 10f, 0.01f);
        host.Step(1);

        // The distance is 50, so the direction is (0, 0.6, 0.8), and times 10 it gives (0, 6, 8).
        // The earlier velocity of -3 along Z is replaced, not added to.
        Approx.Near(new Vector3(0, 6, 8), body.Velocity, 1e-3f);
    }

    [Fact]
    public void WithinTheThresholdTheBodyStopsInOneStep()
    {
        using var host = Start();
        var (mover, body) = Mover(Vector3.Zero);
        body.Velocity = new Vector3(2, 1, -4);

        // The 0.005 left is inside the threshold of 0.01, so the call reports arrival and cancels
        // the whole velocity, the vertical part included.
        Assert.True(PhysicsTools.FixedMoveToMoveTarget(mover, body, new Vector3(0.005f, 0, 0), 10f, 0.01f));
        host.Step(1);

        Approx.Near(Vector3.Zero, body.Velocity, 1e-4f);
    }

    [Fact]
    public void TheHorizontalDriveKeepsTheFallSpeed()
    {
        using var host = Start();
        var (mover, body) = Mover(Vector3.Zero);
        body.Velocity = new Vector3(2, -3, 0);

        // The target is 50 units higher, yet the call reports arrival: only the X and Z distance
        // counts, and the Y velocity of -3 is left alone.
        Assert.True(PhysicsTools.FixedMoveToMoveTarget_XZ(mover, body, new Vector3(0.005f, 50f, 0), 10f, 0.01f));
        host.Step(1);
        Approx.Near(new Vector3(0, -3, 0), body.Velocity, 1e-4f);

        // Taking the mover's own X makes the way to the target run purely along Z, so the expected
        // velocity is exactly 4 on Z beside the kept fall speed.
        Assert.False(PhysicsTools.FixedMoveToMoveTarget_XZ(mover, body, new Vector3(mover.GetPosition().X, 50f, 20f), 4f, 0.01f));
        host.Step(1);
        Approx.Near(new Vector3(0, -3, 4), body.Velocity, 1e-3f);
        Approx.Near(Vector3.Forward, mover.GetTransform_Forward(), Approx.Fine);
    }

    [Fact]
    public void FacingCanBeSwitchedOff()
    {
        using var host = Start();
        var (mover, body) = Mover(Vector3.Zero);
        PhysicsTools.FixedMoveToMoveTarget(mover, body, new Vector3(10, 0, 0), 5f, 0.01f, false);
        // The target lies to the right, so a mover that still looks forward shows that the last
        // argument suppressed the turn.
        Approx.Near(Vector3.Forward, mover.GetTransform_Forward(), Approx.Fine);
    }

    [Fact]
    public void WithoutABodyThePositionMoves()
    {
        using var host = Start();
        var obj = new SceneObject("Walker");
        var walker = obj.AddComponent<Qelt_GameObject>();

        Assert.False(PhysicsTools.FixedMoveToMoveTarget(walker, new Vector3(0, 0, 10), 5f, 0.01f));
        // Without a body the call itself moves the object, with no step in between: 5 * 0.02 =
        // 0.1.
        Approx.Near(new Vector3(0, 0, 0.1f), walker.GetPosition(), Approx.Fine);

        walker.SetPosition(new Vector3(0, 0, 9.95f));
        Assert.False(PhysicsTools.FixedMoveToMoveTarget(walker, new Vector3(0, 0, 10), 5f, 0.01f));
        // From 9.95 the rest is 0.05, less than the 0.1 of a full step, so half of it is taken:
        // 9.975.
        Approx.Near(new Vector3(0, 0, 9.975f), walker.GetPosition(), Approx.Fine);

        // Now 0.005 is left, inside the threshold: the call reports arrival and does not snap the
        // position onto the target.
        Assert.True(PhysicsTools.FixedMoveToMoveTarget(walker, new Vector3(0, 0, 9.98f), 5f, 0.01f));
        Approx.Near(new Vector3(0, 0, 9.975f), walker.GetPosition(), Approx.Fine);
    }

    [Fact]
    public void ALaunchPeaksAboveTheTargetAndLandsOnIt()
    {
        var start = new Vector3(0, 2, 0);
        var target = new Vector3(6, 0, 8);
        const float g = 10f;
        var velocity = PhysicsTools.GetLaunchSpeed(start, target, 3f, g);

        // The height is measured from the target, not from the start. The peak lies at 0 + 3,
        // which is 1 above the start, so the upward speed is sqrt(2 * 10 * 1), about 4.47.
        float peak = start.Y + velocity.Y * velocity.Y / (2f * g);
        Assert.Equal(target.Y + 3f, peak, 4);
        // Later root of the fall equation, the moment the body comes down to the target's height:
        // (4.47 + sqrt(20 + 40)) / 10, about 1.22 s.
        float flight = (velocity.Y + MathF.Sqrt(velocity.Y * velocity.Y + 2f * g * (start.Y - target.Y))) / g;
        var landing = start + velocity * flight + new Vector3(0, -0.5f * g * flight * flight, 0);
        Approx.Near(target, landing, 1e-3f);
    }

    [Fact]
    public void ALaunchUsesTheWorldGravityByDefault()
    {
        using var host = Start();
        var velocity = PhysicsTools.GetLaunchSpeed(Vector3.Zero, new Vector3(0, 0, 4), 2f);
        Assert.Equal(MathF.Sqrt(2f * 2f * 9.81f), velocity.Y, 3);
    }

    [Fact]
    public void AnImpossibleLaunchAssertsAndGivesZero()
    {
        using var log = new LogCapture();
        // A peak 1 above the target would lie 9 below the start, so no launch can reach it. The
        // next call fails for another reason, zero gravity; each logs one error.
        Assert.Equal(Vector3.Zero, PhysicsTools.GetLaunchSpeed(new Vector3(0, 10, 0), Vector3.Zero, 1f, 9.81f));
        Assert.Equal(Vector3.Zero, PhysicsTools.GetLaunchSpeed(Vector3.Zero, Vector3.One, 1f, 0f));
        Assert.Equal(2, log.Errors.Count());
    }

    /// <summary>
    /// The rows fit -(1 + e) * (v·n) / (n·n * (1/m1 + 1/m2)). In the second, a mass of 0 adds no
    /// inverse mass, like an immovable object: 1.5 * 3 / 0.5 = 9. In the third the normal has
    /// length 2 and the bodies separate: -8 / (4 * 4/3) = -1.5, so the normal is not taken as a
    /// unit vector and the result is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, -2f, 0f, 1f, 2f)]
    [InlineData(2f, 0f, 0f, 1f, 0f, -3f, 0.5f, 9f)]
    [InlineData(1f, 3f, 0f, 2f, 0f, 4f, 0f, -1.5f)]
    public void ImpulseMagnitudeTable(float m1, float m2, float nx, float ny, float vx, float vy, float e, float expected) =>
        Assert.Equal(expected, PhysicsTools.GetImpulseMagnitude(m1, m2, new Vector2(nx, ny), new Vector2(vx, vy), e), 4);

    [Fact]
    public void ImpulseWithoutAPositiveMassAsserts()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, PhysicsTools.GetImpulseMagnitude(0f, -1f, Vector2.Up, Vector2.Down, 1f));
        Assert.Equal("At least one object needs a positive mass", Assert.Single(log.Errors).Text);
    }

    [Fact]
    public void CollisionMaskHoldsNamedLayersThatCollide()
    {
        using var host = Start();
        PhysicsWorld.SetLayerName(8, "c_Object");
        PhysicsWorld.SetLayerName(9, "c_Environment");
        PhysicsWorld.SetLayerName(10, "c_Ghost");
        PhysicsWorld.SetLayerCollision(8, 10, false);

        int mask = PhysicsTools.GetCollisionLayerMask(8);

        // Layer 0 belongs to the mask although the test does not name it. Exact equality also
        // rules out bits for unnamed layers and for layer 10, whose collision with 8 is off.
        Assert.Equal((1 << 0) | (1 << 8) | (1 << 9), mask);
        // Bit 8 is masked out here and checked alone below, which shows that switching off the
        // pair 8 and 10 works from both sides.
        Assert.Equal((1 << 0) | (1 << 9) | (1 << 10), PhysicsTools.GetCollisionLayerMask(10) & ~(1 << 8));
        Assert.Equal(0, PhysicsTools.GetCollisionLayerMask(10) & (1 << 8));
    }
}
