/*
 * Checks two rotating components by stepping a host with a fixed frame time and comparing the
 * object's orientation with hand-computed angles. The clamped one runs through parallel tables of
 * target angle, signed speed and wait time, then starts over; the plain one turns steadily about
 * an axis. Expected values follow from frame count times frame time, so changing a host's frame
 * time changes what the samples mean.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class Rotator_ClampedTests
{
    private static float UpAngle(Transform transform) => VectorTools.GetAbsoluteAngle_XY(transform.Up);

    [Fact]
    public void TurnsToEachAngleWaitsThereAndRepeats()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.05);
        var obj = new SceneObject("Flap");
        obj.Transform.Up = Vector3.Right; // angle 0
        // The object stays inactive while the component is added, so the three tables are filled
        // before it is switched on.
        obj.SetActive(false);
        var rotator = obj.AddComponent<Rotator_Clamped>();
        rotator.mtf_Angles = [90f, 0f];
        rotator.mtf_Speeds = [45f, -45f];
        // Entry i of each table belongs together: 90 degrees at 45 per second takes 2 s, then 1 s
        // of waiting; the way back takes 2 s, then 2 s of waiting. One round therefore lasts about
        // 6 s, plus a frame at the turns.
        rotator.mtf_WaitTimes = [1f, 2f];
        obj.SetActive(true);

        // (time in seconds, expected angle, tolerance)
        (float Time, float Angle, float Tolerance)[] samples =
        [
            (1.0f, 45f, 3f),
            (2.5f, 90f, 0.01f),
            (3.0f, 90f, 0.01f),
            (4.1f, 42f, 3f), // back from 3.05 s on
            (5.5f, 0f, 0.01f),
            (6.8f, 0f, 0.01f),
            (8.2f, 50f, 5f), // up again from 7.05 s on
        ];
        float now = 0f;
        foreach (var sample in samples)
        {
            // Steps only the time since the previous sample, for example 30 frames from 1.0 s to
            // 2.5 s. Rounding absorbs the inexact 0.05f, which truncation could turn into a
            // missing frame.
            int frames = (int)MathF.Round((sample.Time - now) / 0.05f);
            host.Step(frames);
            now += frames * 0.05f;
            float angle = UpAngle(obj.Transform);
            Assert.True(VectorTools.GetAngleBetween(sample.Angle, angle) <= sample.Tolerance, $"at {sample.Time} s the angle is {angle}");
        }
    }

    [Fact]
    public void MismatchedTablesLogOnceAndLeaveTheObjectAlone()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.05);
        var obj = new SceneObject("Flap");
        var rotator = obj.AddComponent<Rotator_Clamped>();
        rotator.mtf_Angles = [90f, 0f];
        // Two angles but one speed: the tables do not pair up, and five frames must still yield a
        // single error.
        rotator.mtf_Speeds = [45f];
        host.Step(5);
        Assert.Equal(Vector3.Up, obj.Transform.Up);
        Assert.Single(host.Errors());
    }

    [Fact]
    public void ThePlainRotatorTurnsAboutAWorldAxisThroughItsPosition()
    {
        using var host = CoreHost.Start(static () => { }, frameTime: 0.02);
        var obj = new SceneObject("Wheel");
        obj.Transform.Position = new Vector3(4f, 2f, 0f);
        var rotator = obj.AddComponent<Rotator>();
        host.Step(50); // one second, fifty physics steps
        var expected = Quaternion.AngleAxis(-5f, new Vector3(0f, 0f, 1f));
        Assert.True(Quaternion.Angle(expected, obj.Transform.Rotation) < 0.01f);
        Approx.Near(new Vector3(4f, 2f, 0f), obj.Transform.Position, Approx.Fine);

        rotator.mv3_RotationAxis = Vector3.Up;
        rotator.mf_RotationSpeed = 90f;
        host.Step(50);
        // The new turn is multiplied on the left because it is made about the world's Y axis, on
        // top of the -5 degrees already reached.
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(90f, Vector3.Up) * expected, obj.Transform.Rotation) < 0.05f);
    }
}
