/*
 * Checks that the MoveOncePerPose setting of the physics module does not alter a simulation. Run
 * builds a crate on a floor, overlapping a trigger zone and in the path of a rolling ball, and
 * writes the crate's pose, or its parent's, before each step. The theory plays each kind of write
 * with the setting off and on, then requires identical logs and poses.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

/// <summary>
/// A dynamic body whose transform the game writes between steps is moved in the package once when only its
/// position or only its rotation changed, against giving the package both: every hook and pose is the same.
/// </summary>
public sealed class PoseSyncTests
{
    /// <summary>
    /// These strings select the cases in Run, and the last one also decides whether the crate gets
    /// a parent, so a change here must be repeated there.
    /// </summary>
    public static TheoryData<string> Writes =>
    [
        "the rotation turned each step",
        "the position pushed each step",
        "the same pose written each step",
        "both changed each step",
        "a parent turned each step",
    ];

    [Theory]
    [MemberData(nameof(Writes))]
    public void ABodyWrittenEveryStepMovesAsWithBothSetters(string write)
    {
        var both = Run(write, once: false);
        var once = Run(write, once: true);

        Assert.Equal(both.Log, once.Log);
        Assert.Equal(both.Poses, once.Poses);
        // Equal logs prove little if nothing was touched, so these three checks make sure that the
        // crate rested on the floor, met the zone and was hit by the ball.
        Assert.Contains(both.Log, l => l.StartsWith("Crate:CollisionStay(Floor)", StringComparison.Ordinal));
        Assert.Contains(both.Log, l => l.StartsWith("Crate:TriggerEnter(Zone)", StringComparison.Ordinal));
        Assert.Contains(both.Log, l => l.StartsWith("Crate:CollisionEnter(Ball)", StringComparison.Ordinal));
    }

    private sealed record Outcome(List<string> Log, List<string> Poses);

    private static Outcome Run(string write, bool once)
    {
        RigidBody? crate = null, ball = null;
        Transform? holder = null;
        using var host = Stage.Start(() =>
        {
            // Set before any collider or body is created, so the whole run uses a single setting.
            PhysicsModule.Current!.MoveOncePerPose = once;
            Stage.Floor().Record();
            Stage.Box("Zone", new Vector3(0.8f, 0.5f, 0f), new Vector3(1f, 1f, 3f), trigger: true).Record();
            holder = Stage.Object("Holder", Vector3.Zero).Transform;
            var box = Stage.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: write == "a parent turned each step" ? holder : null);
            box.Record();
            crate = Stage.Body(box.SceneObject);
            // The gap between ball and crate is 2 units, so at 4 units per second the ball needs
            // about 25 steps to reach a crate that stays in place.
            var sphere = Stage.Sphere("Ball", new Vector3(-3f, 0.5f, 0.2f), 0.5f);
            sphere.Record();
            ball = Stage.Body(sphere.SceneObject);
            ball.Velocity = new Vector3(4f, 0f, 0f);
        });
        for (int step = 0; step < 150; step++)
        {
            var t = crate!.Transform;
            switch (write)
            {
                case "the rotation turned each step":
                    t.Rotation = Quaternion.Euler(0f, step * 2f, 0f);
                    break;
                case "the position pushed each step":
                    // Only X is imposed; Y and Z are read back, so what the simulation did to them
                    // is kept.
                    t.Position = new Vector3(step * 0.02f, t.Position.Y, t.Position.Z);
                    break;
                case "the same pose written each step":
                    // Assigns the value just read, which goes through the setter without changing
                    // the pose.
                    t.Position = t.Position;
                    break;
                case "both changed each step":
                    t.Position = new Vector3(step * 0.02f, t.Position.Y, t.Position.Z);
                    t.Rotation = Quaternion.Euler(0f, step * 2f, 0f);
                    break;
                case "a parent turned each step":
                    holder!.Rotation = Quaternion.Euler(0f, step * 0.5f, 0f);
                    break;
            }
            host.Step();
        }
        host.AssertNoErrors();
        // Poses are compared as round-trip text, so even a difference in the last bit of a
        // rotation fails the test.
        var poses = new[] { crate!, ball! }.Select(b => $"{b.SceneObject.Name} {b.Position:R} {b.Rotation.X:R} {b.Rotation.Y:R} {b.Rotation.Z:R} {b.Rotation.W:R}").ToList();
        return new Outcome([.. ContactLog.Lines], poses);
    }
}
