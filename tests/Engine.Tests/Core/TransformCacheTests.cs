/*
 * Checks that world-space values stay right after edits to a transform or its ancestors, even when
 * the old values were read and possibly cached before. The main test builds a three-level chain
 * plus a separate transform, reads all world values, applies one named edit and compares each
 * result with the Fresh helpers, which recompute from local values alone. The other tests use
 * small hand-worked poses and extend the check to camera visibility and collider bounds. The edit
 * names link the theory data to Apply. No frames are stepped, so changes must show on the next
 * read.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Core;

/// <summary>World values read after edits equal a fresh computation from the local values, whatever was cached before.</summary>
public sealed class TransformCacheTests
{
    /// <summary>
    /// Root, Mid and Leaf are parent, child and grandchild. Other is a separate top-level transform
    /// that serves as a new parent.
    /// </summary>
    private sealed record Chain(Transform Root, Transform Mid, Transform Leaf, Transform Other);

    /// <summary>
    /// Each name needs a matching case in Apply, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Edits() =>
    [
        "root position", "root rotation", "root scale", "mid world position", "mid world rotation",
        "leaf local position", "reparent mid keeping pose", "reparent mid keeping locals", "detach leaf keeping pose",
        "detach leaf keeping locals", "two writes before a read", "rotate around", "look at", "sibling moves",
    ];

    [Theory]
    [MemberData(nameof(Edits))]
    public void WorldValuesAfterAnEditMatchAFreshComputation(string edit)
    {
        using var host = Hosts.Empty();
        var chain = BuildChain();
        // Reading before the edit is what gives a stale value the chance to exist. Without it, the
        // later reads would be the first and would prove nothing.
        ReadAll(chain);

        Apply(edit, chain);

        // The expected values come from the local values the edit left behind. This tests that
        // world and local values agree, not that the edit reached the requested pose.
        foreach (var t in new[] { chain.Root, chain.Mid, chain.Leaf, chain.Other })
        {
            // No tolerance is given in these four checks, so the order of arithmetic in the Fresh
            // helpers matters: an equivalent formula could round differently.
            Assert.Equal(FreshPosition(t), t.Position);
            Assert.Equal(FreshRotation(t), t.Rotation);
            Assert.Equal(FreshScale(t), t.LossyScale);
            Assert.Equal(FreshMatrix(t), t.LocalToWorldMatrix);
        }
    }

    [Fact]
    public void MovingAParentMovesEveryDescendantAtOnce()
    {
        using var host = Hosts.Empty();
        var chain = BuildChain();
        var leafBefore = chain.Leaf.Position;
        var midBefore = chain.Mid.Position;

        // Root has no parent, so the shift is the same in world space for its descendants,
        // whatever their own rotation and scale.
        chain.Root.Position += new Vector3(0, 5, 0);

        Approx.Near(midBefore + new Vector3(0, 5, 0), chain.Mid.Position, Approx.Fine);
        Approx.Near(leafBefore + new Vector3(0, 5, 0), chain.Leaf.Position, Approx.Fine);
        // The matrix sends the local origin to the leaf's world position. This tests the matrix on
        // its own, apart from Position.
        Approx.Near(leafBefore + new Vector3(0, 5, 0), chain.Leaf.LocalToWorldMatrix.MultiplyPoint3x4(Vector3.Zero), Approx.Fine);
    }

    [Fact]
    public void ScaleAndRotationOfAParentReachTheLeaf()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject("Root").Transform;
        var leaf = new SceneObject("Leaf").Transform;
        leaf.SetParent(root, keepWorldPose: false);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // Besides checking the start pose, this read happens before the parent is edited, so a
        // kept value would show up as wrong below.
        Assert.Equal(new Vector3(1, 0, 0), leaf.Position);

        root.LocalScale = new Vector3(3, 3, 3);
        Approx.Near(new Vector3(3, 0, 0), leaf.Position, Approx.Fine);
        Approx.Near(new Vector3(3, 3, 3), leaf.LossyScale, Approx.Fine);

        // +90 degrees about +Y turns +X into -Z.
        root.Rotation = Quaternion.Euler(0, 90, 0);
        Approx.Near(new Vector3(0, 0, -3), leaf.Position, Approx.Fine);
        // Right stays one unit long although the parent's scale is 3, because direction vectors
        // carry rotation only.
        Approx.Near(new Vector3(0, 0, -1), leaf.Right, Approx.Fine);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValues()
    {
        using var host = Hosts.Empty();
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(10, 0, 0);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(0, 0, 20);
        var leaf = new SceneObject("Leaf").Transform;
        leaf.SetParent(a, keepWorldPose: false);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(11, 0, 0), leaf.Position);

        leaf.SetParent(b, keepWorldPose: true);
        Approx.Near(new Vector3(11, 0, 0), leaf.Position, Approx.Fine);

        // Keeping the world pose rewrites the local position: (11, 0, 0) minus B's (0, 0, 20) is
        // (11, 0, -20).
        Approx.Near(new Vector3(11, 0, -20), leaf.LocalPosition, Approx.Fine);

        leaf.SetParent(a, keepWorldPose: false);
        // This time the local position is kept and the world one moves: A's (10, 0, 0) plus (11,
        // 0, -20) gives (21, 0, -20).
        Approx.Near(new Vector3(21, 0, -20), leaf.Position, Approx.Fine);
        // B is no longer the parent, so moving it must leave the leaf alone. A leftover link to
        // the old parent would show here.
        b.Position = new Vector3(0, 100, 0);
        Approx.Near(new Vector3(21, 0, -20), leaf.Position, Approx.Fine);
    }

    [Fact]
    public void ACameraSeesWhereItLooksAfterItsParentTurns()
    {
        using var host = Hosts.Empty();
        var rig = new SceneObject("Rig").Transform;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.SetParent(rig, keepWorldPose: false);
        var ahead = new Bounds(new Vector3(0, 0, 10), Vector3.One);
        var right = new Bounds(new Vector3(10, 0, 0), Vector3.One);
        // The camera looks along +Z at first, so it sees the box ahead and not the one on +X. Both
        // are asked about before the turn, so the answers afterwards cannot be the old ones.
        Assert.True(camera.CanSee(ahead));
        Assert.False(camera.CanSee(right));

        // The turn is made on the rig, not the camera. It swings the view from +Z to +X and swaps
        // the two answers.
        rig.Rotation = Quaternion.Euler(0, 90, 0);
        Assert.False(camera.CanSee(ahead));
        Assert.True(camera.CanSee(right));

        // The box is centred 10 units away, beyond a far plane at 5. No transform changes here, so
        // the new clip distance alone has to alter the result.
        camera.FarClip = 5f;
        Assert.False(camera.CanSee(right));
    }

    [Fact]
    public void AColliderFollowsItsParentAndItsOwnSize()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("Parent").Transform;
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        box.Transform.SetParent(parent, keepWorldPose: false);
        Approx.Near(Vector3.Zero, box.Bounds.Center, Approx.Fine);

        parent.Position = new Vector3(4, 0, 0);
        Approx.Near(new Vector3(4, 0, 0), box.Bounds.Center, Approx.Fine);

        // Extents are half the size, so a size of 2 gives 1 on each axis.
        box.Size = new Vector3(2, 2, 2);
        Approx.Near(new Vector3(1, 1, 1), box.Bounds.Extents, Approx.Fine);

        box.Center = new Vector3(0, 1, 0);
        // The collider's own centre is added to the parent's position: (4, 0, 0) plus (0, 1, 0).
        Approx.Near(new Vector3(4, 1, 0), box.Bounds.Center, Approx.Fine);
    }

    /// <summary>
    /// Rotations on all levels and uneven scales on Root and Mid make a wrong order of operations
    /// visible; with plain offsets many mistakes would cancel out.
    /// </summary>
    private static Chain BuildChain()
    {
        var root = new SceneObject("Root").Transform;
        root.Position = new Vector3(1, 2, 3);
        root.Rotation = Quaternion.Euler(10, 20, 30);
        root.LocalScale = new Vector3(2, 1.5f, 0.5f);
        var mid = new SceneObject("Mid").Transform;
        // Parented with locals kept, and the local pose is set afterwards, so the values below are
        // exactly what the Fresh helpers read.
        mid.SetParent(root, keepWorldPose: false);
        mid.LocalPosition = new Vector3(-1, 0.25f, 4);
        mid.LocalRotation = Quaternion.Euler(0, 45, 5);
        mid.LocalScale = new Vector3(1.25f, 3, 1);
        var leaf = new SceneObject("Leaf").Transform;
        leaf.SetParent(mid, keepWorldPose: false);
        leaf.LocalPosition = new Vector3(0.5f, 7, -2);
        leaf.LocalRotation = Quaternion.Euler(33, 0, 12);
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(-8, 1, 6);
        other.Rotation = Quaternion.Euler(0, 200, 0);
        return new Chain(root, mid, leaf, other);
    }

    /// <summary>
    /// The results are thrown away on purpose: the reads matter because they let the transforms
    /// store world values before an edit.
    /// </summary>
    private static void ReadAll(Chain chain)
    {
        foreach (var t in new[] { chain.Root, chain.Mid, chain.Leaf, chain.Other })
        {
            _ = t.Position;
            _ = t.Rotation;
            _ = t.LossyScale;
            _ = t.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// Performs exactly one edit per name on the given chain. The parent-changing cases come in
    /// pairs, with the world pose kept and with the local values kept.
    /// </summary>
    private static void Apply(string edit, Chain c)
    {
        switch (edit)
        {
            case "root position": c.Root.Position = new Vector3(5, -1, 2); break;
            case "root rotation": c.Root.Rotation = Quaternion.Euler(0, 90, 0); break;
            case "root scale": c.Root.LocalScale = new Vector3(0.5f, 4, 2); break;
            case "mid world position": c.Mid.Position = new Vector3(3, 3, 3); break;
            case "mid world rotation": c.Mid.Rotation = Quaternion.Euler(15, 25, 35); break;
            case "leaf local position": c.Leaf.LocalPosition = new Vector3(9, 9, 9); break;
            case "reparent mid keeping pose": c.Mid.SetParent(c.Other, keepWorldPose: true); break;
            case "reparent mid keeping locals": c.Mid.SetParent(c.Other, keepWorldPose: false); break;
            case "detach leaf keeping pose": c.Leaf.SetParent(null, keepWorldPose: true); break;
            case "detach leaf keeping locals": c.Leaf.SetParent(null, keepWorldPose: false); break;
            // The writes hit two levels with no read between them, so the leaf has to reflect
            // both.
            case "two writes before a read":
                c.Root.Position = new Vector3(0, 8, 0);
                c.Mid.LocalRotation = Quaternion.Euler(60, 0, 0);
                break;
            case "rotate around": c.Mid.RotateAround(Vector3.Zero, Vector3.Up, 70f); break;
            case "look at": c.Leaf.LookAt(new Vector3(100, 0, 0)); break;
            // Other is no ancestor of the chain, so the chain must keep its values while Other
            // itself shows the new position.
            case "sibling moves": c.Other.Position = new Vector3(50, 50, 50); break;
            // Stops a name added to Edits without a case from passing as an edit that did nothing.
            default: throw new ArgumentOutOfRangeException(nameof(edit), edit, null);
        }
    }

    /// <summary>
    /// Carries the local position up through the ancestors, applying scale, then rotation, then
    /// offset at each. For example, (1, 0, 0) under a parent at the origin with scale 3 and a 90
    /// degree turn about Y becomes (3, 0, 0) and then (0, 0, -3).
    /// </summary>
    private static Vector3 FreshPosition(Transform t)
    {
        var p = t.LocalPosition;
        for (var a = t.Parent; a is not null; a = a.Parent)
            p = a.LocalRotation * Vector3.Scale(p, a.LocalScale) + a.LocalPosition;
        return p;
    }

    /// <summary>
    /// The parent's rotation goes on the left, so the local rotation is applied first. Swapping the
    /// factors would give a different result.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : FreshRotation(t.Parent) * t.LocalRotation;

    /// <summary>
    /// Multiplies the scales per axis and ignores rotation. For Mid as built, (1.25, 3, 1) times
    /// Root's (2, 1.5, 0.5) gives (2.5, 4.5, 0.5).
    /// </summary>
    private static Vector3 FreshScale(Transform t)
    {
        var s = t.LocalScale;
        for (var a = t.Parent; a is not null; a = a.Parent)
            s = Vector3.Scale(s, a.LocalScale);
        return s;
    }

    /// <summary>
    /// Multiplies whole matrices from the top down. An uneven scale above a rotated child can
    /// produce shear, which position, rotation and per-axis scale cannot express, so the matrix is
    /// not rebuilt from the other three helpers.
    /// </summary>
    private static Matrix4x4 FreshMatrix(Transform t)
    {
        var local = Matrix4x4.TRS(t.LocalPosition, t.LocalRotation, t.LocalScale);
        return t.Parent is null ? local : FreshMatrix(t.Parent) * local;
    }
}
