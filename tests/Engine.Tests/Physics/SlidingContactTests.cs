/*
 * Checks that a box sliding over a frictionless floor keeps one unbroken contact at several
 * speeds. A StepAction holds the speed in every physics step while a ContactRecorder logs the
 * hooks, which the test then reads in order.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

public sealed class SlidingContactTests
{
    /// <summary>A body driven along a frictionless floor keeps its contact, whatever its speed: stays, never an exit.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(8f)]
    public void BodySlidingOnTheFloorReportsStayEveryStepWithAnUpNormal(float speed)
    {
        ContactRecorder? recorder = null;
        using var host = Stage.Start(() =>
        {
            var floor = Stage.Floor();
            floor.Material = new PhysicsMaterial(0f, 0f);
            var slider = Stage.Object("Slider", new Vector3(-8f, 0.5f, 0f));
            var body = Stage.Body(slider);
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            var box = slider.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
            box.Material = new PhysicsMaterial(0f, 0f);
            recorder = slider.AddComponent<ContactRecorder>();
            // Adds just the missing velocity, so the box returns to the wanted speed each step. At
            // 8 units per second, 60 steps carry it from x = -8 to about 1.6, still on the floor.
            slider.AddComponent<StepAction>().InPhysicsStep = () =>
                body.AddForce(new Vector3(speed - body.Velocity.X, 0f, 0f), ForceMode.VelocityChange);
        });
        host.Step(60);

        var lines = ContactLog.Plain("Slider");
        Assert.Equal("CollisionEnter(Floor)", lines[0]);
        // Only the first line may be an enter, so an exit or a second enter anywhere fails here.
        Assert.All(lines.Skip(1), line => Assert.Equal("CollisionStay(Floor)", line));
        Assert.True(lines.Count >= 55, "stays missing: " + lines.Count);
        // Needed because the check of all normals below would pass on an empty list.
        Assert.NotEmpty(recorder!.LastPoints);
        Assert.All(recorder.LastPoints, point => Assert.True(point.Normal.Y > 0.99f));
    }
}
