using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

public sealed class ContactRuleTests
{
    /// <summary>
    /// A quarter unit per step is small against the shapes used here, so a runner spends several
    /// steps inside a gate or coin and cannot jump over it.
    /// </summary>
    private static readonly Vector3 Step = new(0.25f, 0f, 0f);

    /// <summary>
    /// The runner's object has no collider of its own, only a child shape, so its lines show that
    /// hooks also go to the object with the body. The shape overlaps the gate while its centre is
    /// between x = 1.25 and 2.75, and 20 steps carry it to 5, well past the exit.
    /// </summary>
    [Fact]
    public void KinematicBodyThroughStaticTriggerEntersStaysAndExitsInPairOrder()
    {
        using var host = Stage.Start(() =>
        {
            Stage.Box("Gate", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true).Record();
            var runner = Stage.Object("Runner", Vector3.Zero);
            Stage.Body(runner, kinematic: true);
            runner.AddComponent<ContactRecorder>();
            Stage.Sphere("RunnerShape", Vector3.Zero, 0.25f, parent: runner.Transform).Record();
            runner.AddComponent<StepAction>().InPhysicsStep = () => runner.Transform.Position += Step;
        });
        host.Step(20);

        foreach (var receiver in new[] { "Gate", "RunnerShape", "Runner" })
        {
            var lines = ContactLog.Plain(receiver);
            string other = receiver == "Gate" ? "RunnerShape" : "Gate";
            // What is left after the first and last line must be stays; asking for at least one
            // keeps a bare enter and exit from passing.
            int stays = lines.Count - 2;
            Assert.True(stays > 0);
            Assert.Equal([$"TriggerEnter({other})", .. Enumerable.Repeat($"TriggerStay({other})", stays), $"TriggerExit({other})"], lines);
        }
        // Enter, stays and exit arrive in consecutive steps, and the enter step has no stay.
        var steps = ContactLog.Of("Gate").Select(l => int.Parse(l[(l.IndexOf('@') + 1)..])).ToList();
        Assert.Equal(Enumerable.Range(steps[0], steps.Count), steps);

        // The @ belongs to the suffix, so step 6 does not also match step 16. The order is part of
        // the rule: the gate's side first, then the shape, then the object with the shape's body.
        var enterStep = ContactLog.Lines.Where(l => l.EndsWith("@" + steps[0], StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [$"Gate:TriggerEnter(RunnerShape)@{steps[0]}", $"RunnerShape:TriggerEnter(Gate)@{steps[0]}", $"Runner:TriggerEnter(Gate)@{steps[0]}"],
            enterStep);
    }

    public enum Kind
    {
        Static,
        StaticTrigger,
        Kinematic,
        KinematicTrigger,
        Dynamic,
    }

    /// <summary>
    /// The rows follow three rules: a pair without a body reports nothing, a pair with a body and
    /// at least one trigger gives trigger hooks, and two solid colliders give collision hooks only
    /// if one has a dynamic body. So a kinematic trigger over a solid static reports, while the
    /// same body made solid does not.
    /// </summary>
    [Theory]
    [InlineData(Kind.StaticTrigger, Kind.Static, "")]
    [InlineData(Kind.StaticTrigger, Kind.StaticTrigger, "")]
    [InlineData(Kind.KinematicTrigger, Kind.StaticTrigger, "Trigger")]
    [InlineData(Kind.KinematicTrigger, Kind.Static, "Trigger")]
    [InlineData(Kind.Kinematic, Kind.StaticTrigger, "Trigger")]
    [InlineData(Kind.Kinematic, Kind.KinematicTrigger, "Trigger")]
    [InlineData(Kind.KinematicTrigger, Kind.KinematicTrigger, "Trigger")]
    [InlineData(Kind.Kinematic, Kind.Static, "")]
    [InlineData(Kind.Kinematic, Kind.Kinematic, "")]
    [InlineData(Kind.Dynamic, Kind.Static, "Collision")]
    [InlineData(Kind.Dynamic, Kind.Kinematic, "Collision")]
    [InlineData(Kind.Dynamic, Kind.StaticTrigger, "Trigger")]
    public void EligibilityDecidesWhichPairsReport(Kind upper, Kind lower, string expected)
    {
        using var host = Stage.Start(() =>
        {
            // Lower's top is at y = 0.5 and Upper's bottom at 0.9 - 0.5 = 0.4, so they overlap by
            // 0.1 from the start and no movement is needed.
            Make("Lower", lower, new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f));
            Make("Upper", upper, new Vector3(0f, 0.9f, 0f), Vector3.One);
        });
        host.Step(3);

        var upperLines = ContactLog.Plain("Upper");
        var lowerLines = ContactLog.Plain("Lower");
        if (expected.Length == 0)
        {
            Assert.Empty(ContactLog.Lines);
            return;
        }
        Assert.Equal($"{expected}Enter(Lower)", upperLines[0]);
        Assert.Equal($"{expected}Enter(Upper)", lowerLines[0]);
        Assert.All(upperLines.Skip(1), l => Assert.Equal($"{expected}Stay(Lower)", l));
    }

    /// <summary>
    /// Builds one side of a pair. The two static kinds get no body, and that absence is what makes
    /// them static.
    /// </summary>
    private static void Make(string name, Kind kind, Vector3 position, Vector3 size)
    {
        bool trigger = kind is Kind.StaticTrigger or Kind.KinematicTrigger;
        var box = Stage.Box(name, position, size, trigger);
        if (kind is Kind.Kinematic or Kind.KinematicTrigger)
            Stage.Body(box.SceneObject, kinematic: true);
        else if (kind == Kind.Dynamic)
            Stage.Body(box.SceneObject);
        box.Record();
    }

    /// <summary>
    /// The last word of the action picks the collider that leaves and the first word how it leaves.
    /// Nothing moves, so a change in the log can only come from the switch.
    /// </summary>
    [Theory]
    [InlineData("disable visitor")]
    [InlineData("deactivate visitor")]
    [InlineData("disable zone")]
    [InlineData("deactivate zone")]
    [InlineData("destroy visitor")]
    public void ColliderLeavingInsideTriggerGivesNoExitAndReturningGivesFreshEnter(string action)
    {
        BoxCollider? zone = null;
        SphereCollider? visitor = null;
        using var host = Stage.Start(() =>
        {
            zone = Stage.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            zone.Record();
            visitor = Stage.Sphere("Visitor", Vector3.Zero, 0.5f);
            Stage.Body(visitor.SceneObject, kinematic: true);
            visitor.Record();
        });
        host.Step(3);
        bool onZone = action.EndsWith("zone", StringComparison.Ordinal);
        Collider target = onZone ? zone! : visitor!;
        if (action.StartsWith("disable", StringComparison.Ordinal))
            target.Enabled = false;
        else if (action.StartsWith("deactivate", StringComparison.Ordinal))
            target.SceneObject.SetActive(false);
        else
            EngineObject.DestroyNow(target);
        host.Step(3);

        // Three steps gave enter, stay, stay; the three steps after the collider left added
        // nothing, not even an exit.
        Assert.Equal(["TriggerEnter(Visitor)", "TriggerStay(Visitor)", "TriggerStay(Visitor)"], ContactLog.Plain("Zone"));
        if (action.StartsWith("destroy", StringComparison.Ordinal))
            return;

        if (action.StartsWith("disable", StringComparison.Ordinal))
            target.Enabled = true;
        else
            target.SceneObject.SetActive(true);
        // Read before stepping, so the expected steps count from the return. An enter there, not a
        // stay, shows that the old pair was forgotten.
        int stepBefore = ContactLog.Step;
        host.Step(2);

        Assert.Equal(
            [$"TriggerEnter(Visitor)@{stepBefore + 1}", $"TriggerStay(Visitor)@{stepBefore + 2}"],
            ContactLog.Of("Zone").Skip(3));
    }

    [Theory]
    [InlineData("matrix")]
    [InlineData("ignore")]
    public void MatrixSwitchOrIgnoreSilencesOnlyThatPairAndUndoingGivesEnter(string how)
    {
        BoxCollider? zone = null;
        SphereCollider? first = null;
        using var host = Stage.Start(() =>
        {
            zone = Stage.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            zone.Record();
            first = Stage.Sphere("First", Vector3.Zero, 0.5f);
            // Only First is on layer 8, so switching that layer off against the zone's layer 0
            // leaves Second, on layer 9, as the control.
            first.SceneObject.Layer = 8;
            Stage.Body(first.SceneObject, kinematic: true);
            var second = Stage.Sphere("Second", new Vector3(1f, 0f, 0f), 0.5f);
            second.SceneObject.Layer = 9;
            Stage.Body(second.SceneObject, kinematic: true);
        });
        host.Step(2);
        Silence(true);
        host.Step(3);
        // Two steps with both visitors give four lines, then three steps with First silenced give
        // three stays of Second. First gets no exit.
        Assert.Equal(["TriggerEnter(First)", "TriggerEnter(Second)", "TriggerStay(First)", "TriggerStay(Second)",
            "TriggerStay(Second)", "TriggerStay(Second)", "TriggerStay(Second)"], ContactLog.Plain("Zone"));

        Silence(false);
        host.Step(1);
        // The seven lines checked above are skipped. First starts over with an enter, while
        // Second's contact was never broken and goes on with a stay.
        Assert.Equal(["TriggerEnter(First)", "TriggerStay(Second)"], ContactLog.Plain("Zone").Skip(7));

        // The matrix is told whether the layers collide, the ignore whether the pair is left out,
        // so the flag is inverted for the matrix.
        void Silence(bool on)
        {
            if (how == "matrix")
                PhysicsWorld.SetLayerCollision(8, 0, !on);
            else
                PhysicsWorld.SetIgnore(zone!, first!, on);
        }
    }

    /// <summary>
    /// The visitor lies inside the zone throughout, so an ignore lost while it is switched off or
    /// disabled would show up as a logged enter.
    /// </summary>
    [Fact]
    public void IgnoreSurvivesDeactivationAndDisablingAndEndsWithDestroy()
    {
        BoxCollider? zone = null;
        SphereCollider? visitor = null;
        using var host = Stage.Start(() =>
        {
            zone = Stage.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            zone.Record();
            visitor = Stage.Sphere("Visitor", Vector3.Zero, 0.5f);
            Stage.Body(visitor.SceneObject, kinematic: true);
        });
        PhysicsWorld.SetIgnore(zone!, visitor!, true);
        // Setting the ignore twice must not leave a second one behind after the destroy below.
        PhysicsWorld.SetIgnore(zone!, visitor!, true);
        host.Step(2);
        visitor!.SceneObject.SetActive(false);
        host.Step(1);
        visitor.SceneObject.SetActive(true);
        visitor.Enabled = false;
        host.Step(1);
        visitor.Enabled = true;
        host.Step(2);

        // Asked with the colliders swapped, because the ignore holds for the pair in either order.
        Assert.True(PhysicsWorld.IsIgnored(visitor, zone!));
        Assert.Empty(ContactLog.Lines);
        EngineObject.DestroyNow(visitor);
        Assert.False(PhysicsWorld.IsIgnored(zone!, visitor));
    }

    [Fact]
    public void IgnoredSolidPairHasNoResponseWhileOtherPairsStillCollide()
    {
        BoxCollider? floor = null;
        RigidBody? ghost = null;
        RigidBody? crate = null;
        using var host = Stage.Start(() =>
        {
            floor = Stage.Floor();
            var g = Stage.Box("Ghost", new Vector3(-3f, 1f, 0f), Vector3.One);
            ghost = Stage.Body(g.SceneObject);
            g.Record();
            var c = Stage.Box("Crate", new Vector3(3f, 1f, 0f), Vector3.One);
            crate = Stage.Body(c.SceneObject);
        });
        // Set before the first step, so the ghost is never held up and drops from y = 1 to below
        // -1. The crate, with a half height of 0.5, settles near y = 0.5 on the same floor.
        PhysicsWorld.SetIgnore(floor!, ghost!.GetComponent<Collider>()!, true);
        host.Step(60);

        Assert.True(ghost.Position.Y < -1f, $"the ignoring body fell through, y = {ghost.Position.Y}");
        Assert.InRange(crate!.Position.Y, 0.45f, 0.55f);
        Assert.Empty(ContactLog.Of("Ghost"));
    }

    [Fact]
    public void BodyAtRestReportsStayWithUpNormalAndPauseResumesWithStay()
    {
        BoxCollider? floor = null;
        ContactRecorder? crate = null;
        RigidBody? body = null;
        using var host = Stage.Start(() =>
        {
            floor = Stage.Floor();
            var box = Stage.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            body = Stage.Body(box.SceneObject);
            crate = box.Record();
        });
        host.Step(40);
        var lines = ContactLog.Plain("Crate");
        // The first contact may come up to two steps late. From then on each step must add one
        // line, up to step 40.
        Assert.InRange(lines.Count, 38, 40);
        Assert.Equal(["CollisionEnter(Floor)", .. Enumerable.Repeat("CollisionStay(Floor)", lines.Count - 1)], lines);
        Assert.EndsWith("@40", ContactLog.Of("Crate")[^1], StringComparison.Ordinal);
        Assert.NotEmpty(crate!.LastPoints);
        // The normal points towards the receiver, so it is up for the crate lying on the floor.
        Assert.All(crate.LastPoints, p => Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}"));
        Assert.All(crate.LastPoints, p => Assert.InRange(p.Separation, -0.05f, 0.01f));
        Assert.Same(floor, crate.LastOther);
        Assert.Same(floor!.SceneObject, crate.LastObject);
        Assert.Null(crate.LastBody);

        // No contacts are logged while time stands still, and the pair has to survive the pause:
        // the next steps continue with stays, not with a new enter.
        EngineTime.TimeScale = 0f;
        host.Step(20);
        Assert.Equal(lines.Count, ContactLog.Plain("Crate").Count);
        EngineTime.TimeScale = 1f;
        host.Step(3);
        Assert.Equal(["CollisionStay(Floor)", "CollisionStay(Floor)", "CollisionStay(Floor)"], ContactLog.Plain("Crate").Skip(lines.Count));

        // A sleeping body still gets one stay per step. The skip covers the first batch and the
        // three lines after the pause.
        body!.Sleep();
        Assert.True(body.IsSleeping);
        host.Step(5);
        Assert.Equal(Enumerable.Repeat("CollisionStay(Floor)", 5), ContactLog.Plain("Crate").Skip(lines.Count + 3));
    }

    /// <summary>
    /// The same resting contact seen from below: the normal is turned round for the floor, and the
    /// floor is told of a body, where the crate was given none.
    /// </summary>
    [Fact]
    public void FloorReceivesCollisionWithNormalOutOfTheBody()
    {
        ContactRecorder? floor = null;
        RigidBody? crate = null;
        using var host = Stage.Start(() =>
        {
            floor = Stage.Floor().Record();
            var box = Stage.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            crate = Stage.Body(box.SceneObject);
        });
        host.Step(5);

        var lines = ContactLog.Plain("Floor");
        Assert.True(lines.Count >= 3);
        Assert.Equal(["CollisionEnter(Crate)", .. Enumerable.Repeat("CollisionStay(Crate)", lines.Count - 1)], lines);
        Assert.All(floor!.LastPoints, p => Assert.True(p.Normal.Y < -0.99f));
        Assert.Same(crate, floor.LastBody);
        Assert.Same(crate!.SceneObject, floor.LastObject);
    }

    /// <summary>
    /// The jump happens after the physics of frame 3, so step 4 is the first that can see it. That
    /// step must use the new transform position, which is the target's centre.
    /// </summary>
    [Fact]
    public void KinematicBodyTeleportedAfterFrameIsReportedAtItsNewPoseNextStep()
    {
        using var host = Stage.Start(() =>
        {
            Stage.Box("Target", new Vector3(10f, 0f, 0f), Vector3.One, trigger: true).Record();
            var jumper = Stage.Sphere("Jumper", Vector3.Zero, 0.5f);
            Stage.Body(jumper.SceneObject, kinematic: true);
            jumper.SceneObject.AddComponent<StepAction>().InAfterFrame = () =>
            {
                if (EngineTime.FrameCount == 3)
                    jumper.Transform.Position = new Vector3(10f, 0f, 0f);
            };
        });
        host.Step(5);

        Assert.Equal(["TriggerEnter(Jumper)@4", "TriggerStay(Jumper)@5"], ContactLog.Of("Target"));
    }

    /// <summary>
    /// A coin is touched while the centres are within 0.5 + 0.3 = 0.8. The runner leaves the coin
    /// at x = 2 at 2.8 and reaches the next at 3.2, so contacts do not run together. Its 80 steps
    /// end at x = 20, past the last coin at 16.
    /// </summary>
    [Fact]
    public void KinematicBodyThroughRowOfCoinsEntersEachCoinOnce()
    {
        using var host = Stage.Start(() =>
        {
            for (int i = 1; i <= 8; i++)
                Stage.Sphere("Coin" + i, new Vector3(i * 2f, 0f, 0f), 0.3f, trigger: true).Record();
            var runner = Stage.Sphere("Runner", Vector3.Zero, 0.5f);
            var body = Stage.Body(runner.SceneObject, kinematic: true);
            runner.SceneObject.AddComponent<StepAction>().InPhysicsStep = () => body.MovePosition(body.Position + Step);
        });
        host.Step(80);

        for (int i = 1; i <= 8; i++)
        {
            var lines = ContactLog.Plain("Coin" + i);
            Assert.Equal(1, lines.Count(l => l == "TriggerEnter(Runner)"));
            Assert.Equal(1, lines.Count(l => l == "TriggerExit(Runner)"));
        }
    }

    /// <summary>
    /// A is created first and has the lowest id, so both pairs start with A, and A hears of each
    /// before the zone does. The zones overlap too, but neither has a body, so they report nothing
    /// to each other.
    /// </summary>
    [Fact]
    public void PairsAreDeliveredByColliderIdsLowerSideFirst()
    {
        using var host = Stage.Start(() =>
        {
            var a = Stage.Sphere("A", Vector3.Zero, 0.5f);
            Stage.Body(a.SceneObject, kinematic: true);
            a.Record();
            Stage.Box("Zone1", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true).Record();
            Stage.Box("Zone2", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true).Record();
        });
        host.Step(1);

        Assert.Equal(["A:TriggerEnter(Zone1)@1", "Zone1:TriggerEnter(A)@1", "A:TriggerEnter(Zone2)@1", "Zone2:TriggerEnter(A)@1"],
            ContactLog.Lines);
    }

    /// <summary>
    /// The last two counts are exactly ContactPass.ReceiverRoom and three more, so behaviours
    /// beyond that number must get their hooks too.
    /// </summary>
    public static TheoryData<int> ReceiverCounts => [1, 5, ContactPass.ReceiverRoom, ContactPass.ReceiverRoom + 3];

    [Theory]
    [MemberData(nameof(ReceiverCounts))]
    public void EveryBehaviourOfTheColliderAndOfItsBodyGetsEachHookOnce(int perObject)
    {
        using var host = Stage.Start(() =>
        {
            var gate = Stage.Box("Gate", new Vector3(1f, 0f, 0f), Vector3.One, trigger: true);
            for (int i = 0; i < perObject; i++)
                gate.Record();
            var runner = Stage.Object("Runner", Vector3.Zero);
            Stage.Body(runner, kinematic: true);
            var shape = Stage.Sphere("RunnerShape", Vector3.Zero, 0.25f, parent: runner.Transform);
            for (int i = 0; i < perObject; i++)
            {
                runner.AddComponent<ContactRecorder>();
                shape.Record();
            }
            runner.AddComponent<StepAction>().InPhysicsStep = () => runner.Transform.Position += Step;
        });
        host.Step(20);

        foreach (var (receiver, other) in new[] { ("Gate", "RunnerShape"), ("RunnerShape", "Gate"), ("Runner", "Gate") })
        {
            var lines = ContactLog.Of(receiver);
            Assert.Equal(perObject, lines.Count(l => l.StartsWith($"TriggerEnter({other})@", StringComparison.Ordinal)));
            Assert.Equal(perObject, lines.Count(l => l.StartsWith($"TriggerExit({other})@", StringComparison.Ordinal)));
            // Each step's hooks reach every behaviour of the side, one after another.
            var perStep = lines.GroupBy(l => l[(l.IndexOf('@') + 1)..]).Select(g => g.Count()).Distinct();
            // Each receiver gets one kind of hook per step here, so each step must hold perObject
            // lines. A second distinct count would mean a behaviour was skipped or called twice.
            Assert.Equal([perObject], perStep);
        }
    }

    [Fact]
    public void ContactsReachDisabledBehaviours()
    {
        ContactRecorder? recorder = null;
        using var host = Stage.Start(() =>
        {
            var zone = Stage.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
            recorder = zone.Record();
            var v = Stage.Sphere("Visitor", Vector3.Zero, 0.2f);
            Stage.Body(v.SceneObject, kinematic: true);
        });
        // Disabled before the first step, so even the enter has to arrive while the behaviour is
        // off.
        recorder!.Enabled = false;
        host.Step(2);

        Assert.Equal(["TriggerEnter(Visitor)", "TriggerStay(Visitor)"], ContactLog.Plain("Zone"));
    }

    [Fact]
    public void GrowingSphereTriggerEntersWhenItsRadiusReachesTheVisitor()
    {
        using var host = Stage.Start(() =>
        {
            var field = Stage.Sphere("Field", Vector3.Zero, 0.5f, trigger: true);
            field.Record();
            // The radius grows after the frame, so a step works with the size the previous frame
            // left. Neither object moves; the size alone has to bring about the contact.
            field.SceneObject.AddComponent<StepAction>().InAfterFrame = () => field.Radius += 0.25f;
            var v = Stage.Sphere("Visitor", new Vector3(3f, 0f, 0f), 0.2f);
            Stage.Body(v.SceneObject, kinematic: true);
        });
        host.Step(12);

        // Radius after frame n is 0.5 + 0.25 n; it passes 2.8 after frame 10, so step 11 enters.
        Assert.Equal(["TriggerEnter(Visitor)@11", "TriggerStay(Visitor)@12"], ContactLog.Of("Field"));
    }
}
