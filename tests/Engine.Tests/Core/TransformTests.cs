/*
 * Checks how an object's Transform relates local to world values: parenting with and without a
 * kept world pose, point and direction conversion, direction setters, Euler angles, sibling order
 * and the active state a parent passes down. Each test opens its own empty host before it creates
 * scene objects, and the host is disposed when the test ends. No test steps the host, so the
 * assertions read what the calls themselves did at once. Computed poses are compared within
 * Approx.Fine, because rotations bring rounding.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void SetParentKeepsWorldPoseOrLocalValues()
    {
        using var host = Hosts.Empty();
        // This parent moves, turns and scales at once, so a conversion that drops one of the three
        // shows up in the results below.
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("Kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // SetParent keeps the world pose by default, so the local values have to be recomputed:
        // under a parent scale of 2, a world scale of 1 needs a local scale of 0.5.
        kept.SetParent(parent);
        Approx.Near(new Vector3(1, 2, 3), kept.Position, Approx.Fine);
        Approx.Near(new Vector3(1, 1, 1), kept.LossyScale, Approx.Fine);

        var local = new SceneObject("Local").Transform;
        local.Position = new Vector3(1, 0, 0);
        local.SetParent(parent, keepWorldPose: false);
        // With keepWorldPose false the local position is carried over untouched, hence the exact
        // comparison, and the world position changes instead.
        Assert.Equal(new Vector3(1, 0, 0), local.LocalPosition);
        // +90 degrees about +Y turns +X into -Z; the parent's scale doubles it.
        Approx.Near(new Vector3(10, 0, -2), local.Position, Approx.Fine);

        // Detaching keeps the world pose by default too, so the object must not fall back to its
        // local (1, 0, 0).
        local.SetParent(null);
        Approx.Near(new Vector3(10, 0, -2), local.Position, Approx.Fine);
        Assert.Null(local.Parent);
    }

    [Fact]
    public void TransformPointAppliesScaleRotationPositionAndDirectionOnlyRotation()
    {
        using var host = Hosts.Empty();
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(0, 0, 5);
        t.Rotation = Quaternion.Euler(0, 90, 0);
        t.LocalScale = new Vector3(3, 3, 3);

        // Scale comes first, then rotation, then position: (0, 0, 1) grows to (0, 0, 3), the 90
        // degree yaw turns that into (3, 0, 0), and the position adds 5 on Z.
        Approx.Near(new Vector3(3, 0, 5), t.TransformPoint(Vector3.Forward), Approx.Fine);
        // A direction takes the rotation only, so its length stays 1 despite the scale of 3.
        Approx.Near(new Vector3(1, 0, 0), t.TransformDirection(Vector3.Forward), Approx.Fine);
        Approx.Near(Vector3.Forward, t.InverseTransformPoint(new Vector3(3, 0, 5)), Approx.Fine);
        Approx.Near(Vector3.Forward, t.InverseTransformDirection(new Vector3(1, 0, 0)), Approx.Fine);
        Approx.Near(new Vector3(3, 0, 5), t.LocalToWorldMatrix.MultiplyPoint(Vector3.Forward), Approx.Fine);
        Approx.Near(Vector3.Forward, t.WorldToLocalMatrix.MultiplyPoint(new Vector3(3, 0, 5)), Approx.Fine);
        Approx.Near(new Vector3(1, 0, 0), t.Forward, Approx.Fine);
        Approx.Near(new Vector3(0, 0, -1), t.Right, Approx.Fine);
    }

    [Fact]
    public void DirectionSettersLookAndRotate()
    {
        using var host = Hosts.Empty();
        var t = new SceneObject("T").Transform;
        t.Forward = new Vector3(1, 0, 0);
        Approx.Near(new Vector3(1, 0, 0), t.Forward, Approx.Fine);
        Approx.Near(Vector3.Up, t.Up, Approx.Fine);

        t.Up = new Vector3(0, 0, 1);
        Approx.Near(new Vector3(0, 0, 1), t.Up, Approx.Fine);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(0, 0, 0);
        // The direction is taken from the current position to the target, so the pose is reset
        // first; from the origin, (0, 0, -4) gives (0, 0, -1).
        t.LookAt(new Vector3(0, 0, -4));
        Approx.Near(new Vector3(0, 0, -1), t.Forward, Approx.Fine);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        // Both the position and the orientation turn by 90 degrees about +Y: +X goes to -Z, and
        // the forward axis goes from +Z to +X.
        t.RotateAround(Vector3.Zero, Vector3.Up, 90);
        Approx.Near(new Vector3(0, 0, -1), t.Position, Approx.Fine);
        Approx.Near(new Vector3(1, 0, 0), t.Forward, Approx.Fine);
    }

    [Fact]
    public void EulerAnglesReadBackInZeroTo360()
    {
        using var host = Hosts.Empty();
        var t = new SceneObject("T").Transform;
        t.EulerAngles = new Vector3(0, -90, 0);
        Approx.Near(new Vector3(0, 270, 0), t.EulerAngles, Approx.Fine);
        t.LocalEulerAngles = new Vector3(10, 20, 30);
        Approx.Near(new Vector3(10, 20, 30), t.LocalEulerAngles, Approx.Fine);
    }

    [Fact]
    public void HierarchyKeepsSiblingOrderRootAndRejectsCycles()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject("Root").Transform;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var c = new SceneObject("C").Transform;
        a.SetParent(root);
        b.SetParent(root);
        c.SetParent(b);

        Assert.Equal([a, b], root.Children);
        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.SiblingIndex);
        Assert.Same(root, c.Root);
        // c sits under b, which sits under root, so this call would close a loop and must throw.
        Assert.Throws<ArgumentException>(() => root.SetParent(c));
    }

    [Fact]
    public void RoomMadeForChildrenLeavesTheHierarchyAsItWas()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject("Root").Transform;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.SetParent(root);
        root.EnsureChildCapacity(64);
        Assert.Equal([a], root.Children);
        b.SetParent(root);
        // Asking for less room than the two present children take must not drop or reorder them.
        root.EnsureChildCapacity(1);
        Assert.Equal([a, b], root.Children);
        Assert.Equal(1, b.SiblingIndex);

        EngineObject.DestroyNow(root.SceneObject);
        Assert.Throws<DestroyedObjectException>(() => root.EnsureChildCapacity(4));
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDeactivatesInHierarchy()
    {
        using var host = Hosts.Empty();
        var sleeping = new SceneObject("Sleeping");
        sleeping.SetActive(false);
        var child = new SceneObject("Child");
        // The probe is added while its object is still active, so it is set up and enabled first;
        // parenting under the inactive object then adds the OnDisabled entry.
        child.AddComponent<Probe>();
        child.Transform.SetParent(sleeping.Transform);

        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["SetUp@0", "OnEnabled@0", "OnDisabled@0"], Journal.Of("Child"));
    }
}
