/*
 * Checks rigid bodies against hand-worked motion: forces, gravity, drag, sleep, frozen axes,
 * teleports and compound shapes. Each test builds its scene in the callback given to Stage.Start,
 * advances the host by whole physics steps and then reads the body. Code that must act inside a
 * step hangs on a StepAction hook, and contacts are read from the static ContactLog. The expected
 * numbers rest on a step that changes velocity first and then moves by the new velocity.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Length of one physics step in seconds, 50 steps to a second. The expected values are worked
    /// out with it, so it must equal the step the host really takes.
    /// </summary>
    private const float H = 0.02f;

    /// <summary>
    /// Masses other than 1 show which inputs are divided by mass: an impulse of (6, 3, 0) on mass 3
    /// adds (2, 1, 0), while velocity changes and accelerations ignore mass. The name is also the
    /// text of a failure, and the test looks for "cancelling gravity" by name.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, float, bool> VelocityCases => new()
    {
        // name, set velocity, velocity change, impulse, force, acceleration, mass, gravity
        { "velocity only", new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, 1f, false },
        { "gravity", new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, 1f, true },
        { "velocity change", new Vector3(0f, 0f, 5f), new Vector3(2f, 0f, -1f), Vector3.Zero, Vector3.Zero, Vector3.Zero, 3f, true },
        { "impulse over mass", new Vector3(0f, 0f, 5f), Vector3.Zero, new Vector3(6f, 3f, 0f), Vector3.Zero, Vector3.Zero, 3f, true },
        { "force over mass times step", Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(100f, 50f, -25f), Vector3.Zero, 2f, true },
        { "acceleration times step", Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(10f, 20f, 30f), 4f, false },
        { "all together", new Vector3(1f, -1f, 0.5f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 40f), new Vector3(3f, 0f, 0f), 2f, true },
        { "cancelling gravity", new Vector3(0f, 1.5f, 0f), new Vector3(0f, 9.81f * H, 0f), Vector3.Zero, Vector3.Zero, Vector3.Zero, 1f, true },
    };

    [Theory]
    [MemberData(nameof(VelocityCases))]
    public void VelocityAfterStepFollowsForceArithmetic(string name, Vector3 v, Vector3 dv, Vector3 j, Vector3 f, Vector3 a, float mass, bool gravity)
    {
        RigidBody? body = null;
        Vector3 readInHook = default;
        Vector3 readAfter = default;
        using var host = Stage.Start(() =>
        {
            // High up with nothing else in the scene, so no contact can disturb the arithmetic.
            var ball = Stage.Sphere("Ball", new Vector3(0f, 50f, 0f), 0.5f);
            body = Stage.Body(ball.SceneObject, gravity: gravity);
            body.Mass = mass;
            var action = ball.SceneObject.AddComponent<StepAction>();
            action.InPhysicsStep = () =>
            {
                // The hook runs before the step is solved, so what is set in step 2 can first be
                // read as a result in the hook of step 3.
                if (ContactLog.Step == 2)
                {
                    body.Velocity = v;
                    body.AddForce(dv, ForceMode.VelocityChange);
                    body.AddForce(j, ForceMode.Impulse);
                    body.AddForce(f, ForceMode.Force);
                    body.AddForce(a, ForceMode.Acceleration);
                    // Read after the forces were added, yet expected to be just v: they are
                    // gathered and take effect only when the step is solved.
                    readInHook = body.Velocity;
                }
                else if (ContactLog.Step == 3)
                {
                    readAfter = body.Velocity;
                }
            };
        });
        host.Step(3);

        Vector3 g = gravity ? new Vector3(0f, -9.81f, 0f) : Vector3.Zero;
        // For "all together" the fixed part is (1.5, 0, 0.5) and the rates add (3, -9.81, 20) *
        // 0.02 = (0.06, -0.1962, 0.4), which gives (1.56, -0.1962, 0.9).
        Vector3 expected = v + dv + j / mass + (f / mass + a + g) * H;
        Assert.Equal(v, readInHook);
        AssertClose(expected, readAfter, name);
        // The upward change of 9.81 * 0.02 = 0.1962 is just what gravity takes away in one step,
        // so Y stays at 1.5.
        if (name == "cancelling gravity")
            Assert.Equal(v.Y, readAfter.Y, 5);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndGravityAndStillTriggers()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            // The ball starts inside the zone and never moves, so the enter must come from the
            // overlap alone.
            Stage.Box("Zone", new Vector3(0f, 5f, 0f), new Vector3(3f, 3f, 3f), trigger: true).Record();
            var ball = Stage.Sphere("Ball", new Vector3(0f, 5f, 0f), 0.5f);
            body = Stage.Body(ball.SceneObject, kinematic: true);
            ball.SceneObject.AddComponent<StepAction>().InPhysicsStep = () =>
            {
                body.AddForce(new Vector3(500f, 0f, 0f), ForceMode.Force);
                body.AddForce(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
            };
        });
        host.Step(10);

        // Compared exactly: the pushes made in every step must not shift the body by even a
        // rounding error.
        Assert.Equal(new Vector3(0f, 5f, 0f), body!.Position);
        Assert.Equal("TriggerEnter(Ball)", ContactLog.Plain("Zone")[0]);
    }

    [Fact]
    public void FreeFallFollowsTheWorldGravity()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            PhysicsWorld.Gravity = new Vector3(0f, -20f, 0f);
            body = Stage.Body(Stage.Sphere("Ball", new Vector3(0f, 100f, 0f), 0.5f).SceneObject);
        });
        host.Step(10);

        Assert.Equal(new Vector3(0f, -20f, 0f), PhysicsWorld.Gravity);
        // Ten steps of -20 * 0.02 give -4. In the height below, 55 is 1 + 2 + ... + 10, since step
        // n moves by n times the gain of one step: a fall of 0.44, to 99.56.
        AssertClose(new Vector3(0f, -20f * H * 10, 0f), body!.Velocity, "velocity");
        // Each step moves by the velocity it ends with: y = y0 - g h^2 n (n + 1) / 2.
        Assert.Equal(100f - 20f * H * H * 55f, body.Position.Y, 3);
    }

    [Fact]
    public void GravityDefaultsToEarth()
    {
        // Gravity is a static setting that another test changes, so this holds only if such a
        // change does not outlive its host.
        using var host = Stage.Start(static () => { });
        Assert.Equal(new Vector3(0f, -9.81f, 0f), PhysicsWorld.Gravity);
    }

    [Fact]
    public void FallingBoxLandsAndRestsOnTheFloor()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            body = Stage.Body(Stage.Box("Crate", new Vector3(0.3f, 3f, -0.2f), Vector3.One).SceneObject);
        });
        // The drop of 2.5 takes about 0.7 s, or 36 steps, and the rest of the 150 let the box
        // settle.
        host.Step(150);

        // An ideal rest is at 0.5; the range leaves more room below than above, for slight sinking
        // into the floor.
        Assert.InRange(body!.Position.Y, 0.47f, 0.51f);
        Assert.True(body.Velocity.Magnitude < 0.05f, $"velocity {body.Velocity}");
        Assert.True(Quaternion.Angle(Quaternion.Identity, body.Rotation) < 1f);
    }

    [Fact]
    public void AngularVelocityIsInRadiansPerSecond()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            body = Stage.Body(Stage.Sphere("Top", Vector3.Zero, 0.5f).SceneObject, gravity: false);
            body.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        });
        // 50 steps are one second, so the body makes a quarter turn about Y and its forward goes
        // from +Z to +X. Taken as degrees, the same number would hardly turn it.
        host.Step(50);

        Assert.Equal(MathF.PI / 2f, body!.AngularVelocity.Y, 3);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), body.Transform.Forward) < 0.01f, $"forward {body.Transform.Forward}");
    }

    [Theory]
    [InlineData(RigidBodyConstraints.FreezePositionY, true)]
    [InlineData(RigidBodyConstraints.FreezeAll, true)]
    [InlineData(RigidBodyConstraints.FreezeRotation, false)]
    public void FrozenAxesDoNotMove(RigidBodyConstraints constraints, bool staysUp)
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            body = Stage.Body(Stage.Box("Crate", new Vector3(0f, 10f, 0f), Vector3.One).SceneObject);
            body.Constraints = constraints;
            // The spin gives frozen rotation something to hold back; without it the rotation check
            // would pass for any body.
            body.AngularVelocity = new Vector3(0f, 0f, 1f);
        });
        host.Step(20);

        // Exact equality is meant: a frozen axis may not drift at all, while the case that freezes
        // rotation only must have fallen.
        Assert.Equal(staysUp, body!.Position.Y == 10f);
        // FreezePositionY leaves the body free to spin, so its rotation is not checked.
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
            Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void SleepingBodyStaysUntilWoken()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() => body = Stage.Body(Stage.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f).SceneObject));
        host.Step(1);
        // The ball hangs in mid-air with no floor, so any step taken while awake would lower it.
        body!.Sleep();
        host.Step(10);
        Assert.True(body.IsSleeping);
        float asleepAt = body.Position.Y;
        host.Step(5);
        Assert.Equal(asleepAt, body.Position.Y);

        body.WakeUp();
        // WakeUp must show at once, before another step has run.
        Assert.False(body.IsSleeping);
        host.Step(5);
        Assert.True(body.Position.Y < asleepAt);
    }

    [Fact]
    public void DragSlowsTheBodyEachStep()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            body = Stage.Body(Stage.Sphere("Ball", Vector3.Zero, 0.5f).SceneObject, gravity: false);
            body.Drag = 5f;
            body.Velocity = new Vector3(10f, 0f, 0f);
        });
        host.Step(2);

        // Each step keeps 1 - 5 * 0.02 = 0.9 of the speed: 10, then 9, then 8.1.
        Assert.Equal(10f * (1f - 5f * H) * (1f - 5f * H), body!.Velocity.X, 4);
    }

    [Fact]
    public void DynamicBodyTransformWrittenInAHookIsTeleported()
    {
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            body = Stage.Body(Stage.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).SceneObject);
        });
        host.Step(5);
        // Written through the Transform between two steps, not through the body. The next step has
        // to take it as the new pose and not overwrite it with the simulated one.
        body!.Transform.Position = new Vector3(5f, 0.5f, 2f);
        host.Step(1);

        Assert.InRange(body.Position.X, 4.99f, 5.01f);
        Assert.InRange(body.Position.Z, 1.99f, 2.01f);
    }

    [Fact]
    public void CompoundBodyOwnsChildCollidersAndSwitchesCapsules()
    {
        RigidBody? player = null;
        CapsuleCollider? stand = null;
        CapsuleCollider? slide = null;
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            // The bar spans Y 1.6 to 1.8: the standing capsule, about 2 high from the floor,
            // passes through it, and the sliding one stays below.
            Stage.Box("Bar", new Vector3(0f, 1.7f, 0f), new Vector3(2f, 0.2f, 2f), trigger: true).Record();
            var root = Stage.Object("Player", new Vector3(0f, 0.02f, 0f));
            player = Stage.Body(root);
            player.Constraints = RigidBodyConstraints.FreezeRotation;
            // The recorder sits on the root, which has no collider, so it logs only if contacts of
            // the child capsules reach the body's object.
            root.AddComponent<ContactRecorder>();
            stand = Stage.Object("Stand", new Vector3(0f, 1f, 0f), root.Transform).AddComponent<CapsuleCollider>();
            stand.Height = 2f;
            slide = Stage.Object("Slide", new Vector3(0f, 0.5f, 0f), root.Transform).AddComponent<CapsuleCollider>();
            slide.Direction = 2;
            slide.Height = 2f;
            slide.Enabled = false;
        });
        // Checked before any step, and for the disabled capsule too: a child belongs to the body
        // above it whether or not it is switched on.
        Assert.Same(player, stand!.AttachedBody);
        Assert.Same(player, slide!.AttachedBody);
        host.Step(10);
        // Sorted first, so the test does not depend on which of the two hooks comes first.
        Assert.Equal(["CollisionEnter(Floor)", "TriggerEnter(Bar)"], ContactLog.Plain("Player").Where(l => l.Contains("Enter")).Order().ToList());

        stand.Enabled = false;
        slide.Enabled = true;
        // Cleared so that the checks below see only what the switch of capsules causes.
        ContactLog.Lines.Clear();
        host.Step(10);
        // The standing capsule leaves silently; the sliding one meets the floor afresh and stays under the bar.
        Assert.DoesNotContain(ContactLog.Lines, l => l.Contains("Exit"));
        Assert.Equal(["CollisionEnter(Floor)"], ContactLog.Plain("Player").Where(l => l.Contains("Enter")).ToList());
        // Neither an exit for the standing capsule nor an enter for the sliding one may reach the
        // bar.
        Assert.Empty(ContactLog.Of("Bar"));
        Assert.InRange(player!.Position.Y, -0.05f, 0.05f);

        stand.Enabled = true;
        slide.Enabled = false;
        ContactLog.Lines.Clear();
        host.Step(3);
        // Switching the capsule on again counts as a new entry, and the bar's log names the child
        // collider, not the body's object.
        Assert.Equal("TriggerEnter(Stand)", ContactLog.Plain("Bar")[0]);
    }

    [Fact]
    public void IdenticalRunsGiveIdenticalPoses()
    {
        // Both lists are compared as text in the round-trip format "R", so a difference in the
        // last bit of a number fails the test.
        Assert.Equal(Run(), Run());

        static List<string> Run()
        {
            var bodies = new List<RigidBody>();
            using var host = Stage.Start(() =>
            {
                Stage.Floor();
                for (int i = 0; i < 12; i++)
                {
                    // Small sideways offsets and different spins make the bodies land on one
                    // another off centre, so the result depends on many contacts and the order
                    // they are solved in.
                    var pos = new Vector3((i % 3) * 0.6f, 1f + i * 1.1f, (i % 2) * 0.4f);
                    Collider shape = i % 2 == 0
                        ? Stage.Box("B" + i, pos, new Vector3(1f, 0.8f, 1.2f))
                        : Stage.Sphere("S" + i, pos, 0.45f);
                    var body = Stage.Body(shape.SceneObject);
                    body.AngularVelocity = new Vector3(0.3f * i, 0f, 0.1f);
                    bodies.Add(body);
                }
            });
            host.Step(120);
            return bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R},{b.Rotation.W:R}").ToList();
        }
    }

    /// <summary>
    /// The limit is absolute, on the length of the difference. A NaN fails too, because comparing
    /// it with the limit gives false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True((expected - actual).Magnitude < 1e-5f, $"{what}: expected {expected}, got {actual}");
    }
}
