/*
 * Checks two kinds of transform snapshot: one holds the local pose, the other the world position
 * and rotation. The tests capture a source, apply the snapshot to another transform and compare
 * poses, in places moving the source first to prove that the values are stored. Parents with their
 * own offset and rotation are used because local and world values would otherwise coincide and
 * hide a mix-up. The last test runs the interpolation in its four forms against one expected
 * result.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class Qelt_LocalTransformTests
{
    /// <summary>
    /// Compares the angle between the rotations instead of their components, so rounding in the
    /// parent's conversions does not fail the test.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void ALocalSnapshotGivesASiblingTheSameLocalPoseWhateverTheParent()
    {
        using var host = ToolsHost.Start();
        var parent = ToolsHost.Object("Parent");
        parent.Transform.Position = new Vector3(5f, 1f, -2f);
        parent.Transform.Rotation = Quaternion.Euler(0f, 90f, 30f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var source = ToolsHost.Object("Source", parent.Transform);
        source.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        source.Transform.LocalRotation = Quaternion.Euler(10f, 20f, 0f);
        source.Transform.LocalScale = new Vector3(0.5f, 1f, 1.5f);
        var other = ToolsHost.Object("Other", parent.Transform);

        var snapshot = new Qelt_LocalTransform(source.Transform);
        snapshot.Apply(other.Transform);

        // Both objects share a parent, so equal local poses must also give equal world poses.
        Approx.Near(source.Transform.Position, other.Transform.Position, Approx.Fine);
        Near(source.Transform.Rotation, other.Transform.Rotation);
        Assert.Equal(source.Transform.LocalScale, other.Transform.LocalScale);

        // Copying the snapshot and then moving the source shows that the copy holds its own
        // numbers and does not read the live transform.
        var copy = new Qelt_LocalTransform(snapshot);
        source.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.localPosition);
    }

    /// <summary>
    /// The target's parent is raised by 3 and turned by 45 degrees, so writing the stored values as
    /// local ones would put the target in the wrong place. Scale is the exception: it is compared
    /// as local scale.
    /// </summary>
    [Fact]
    public void AWorldSnapshotRestoresTheWorldPoseUnderAnotherParent()
    {
        using var host = ToolsHost.Start();
        var parent = ToolsHost.Object("Parent");
        parent.Transform.Position = new Vector3(0f, 3f, 0f);
        parent.Transform.Rotation = Quaternion.Euler(0f, 45f, 0f);
        var source = ToolsHost.Object("Source");
        source.Transform.Position = new Vector3(4f, 5f, 6f);
        source.Transform.Rotation = Quaternion.Euler(0f, 0f, 60f);
        source.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var target = ToolsHost.Object("Target", parent.Transform);

        var snapshot = new Qelt_Transform(source.Transform);
        // Moved before Apply, so the target can reach (4, 5, 6) only from stored values.
        source.Transform.Position = Vector3.Zero;
        snapshot.Apply(target.Transform);

        Approx.Near(new Vector3(4f, 5f, 6f), target.Transform.Position, Approx.Fine);
        Near(Quaternion.Euler(0f, 0f, 60f), target.Transform.Rotation);
        Assert.Equal(new Vector3(3f, 3f, 3f), target.Transform.LocalScale);

        snapshot.pv3_Position = Vector3.One;
        Assert.Equal(Vector3.One, snapshot.pv3_Position);
        // A snapshot made without a transform is not a neutral pose: its scale is zero and its
        // rotation is the default value, not the identity. Applying it unfilled would collapse the
        // target.
        var empty = new Qelt_Transform();
        Assert.Equal(Vector3.Zero, empty.pv3_LocalScale);
        Assert.Equal(default, empty.po_Rotation);
    }

    /// <summary>
    /// Percent is a fraction. At 0.25 the position is (2, 0, -1) and the X scale 1.5; -0.5 must
    /// behave as 0, and 3 as 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void LerpClampsThePercentInAllFourForms(float percent, float clamped)
    {
        using var host = ToolsHost.Start();
        var start = ToolsHost.Object("Start").Transform;
        start.LocalPosition = new Vector3(0f, 0f, 0f);
        start.LocalRotation = Quaternion.Identity;
        start.LocalScale = Vector3.One;
        var end = ToolsHost.Object("End").Transform;
        end.LocalPosition = new Vector3(8f, 0f, -4f);
        end.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        end.LocalScale = new Vector3(3f, 1f, 1f);
        var startSnapshot = new Qelt_LocalTransform(start);
        var endSnapshot = new Qelt_LocalTransform(end);

        var expectedPosition = new Vector3(8f * clamped, 0f, -4f * clamped);
        var expectedScale = new Vector3(1f + 2f * clamped, 1f, 1f);
        var expectedRotation = Quaternion.Lerp(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), clamped);

        // The forms differ in being instance or static and in taking live transforms, snapshots or
        // one of each. Each writes into a fresh object, so no result can leak into the next.
        var results = new Qelt_LocalTransform[4];
        results[0] = new Qelt_LocalTransform();
        results[0].Lerp(start, end, percent);
        results[1] = new Qelt_LocalTransform();
        Qelt_LocalTransform.Lerp(results[1], start, end, percent);
        results[2] = new Qelt_LocalTransform();
        results[2].Lerp(start, endSnapshot, percent);
        results[3] = new Qelt_LocalTransform();
        Qelt_LocalTransform.Lerp(results[3], startSnapshot, endSnapshot, percent);

        foreach (var result in results)
        {
            Approx.Near(expectedPosition, result.localPosition, Approx.Fine);
            Approx.Near(expectedScale, result.localScale, Approx.Fine);
            Near(expectedRotation, result.localRotation);
            // A plain component-wise mix gets shorter between its ends, to about 0.94 at a quarter
            // of this 90 degree turn, so unit length shows that the result was normalised.
            Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(result.localRotation, result.localRotation)), 4);
        }
    }
}
