/*
 * Checks the merging of still renderers below a marked root into one mesh per material. Most tests
 * build a Block, have StaticBatch or StaticBatchSet merge it, change something, and then ask
 * through Refresh and Covers which renderers are still drawn by the batch. Merged geometry is
 * compared in world space with what each member would have drawn by itself. The set's tests cover
 * which root a renderer belongs to, builds made on demand and a budget that limits them.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

public sealed class StaticBatchTests
{
    /// <summary>A block at a turned pose: a tilted group of four scaled cubes in two materials and a cylinder outside it.</summary>
    private sealed class Block
    {
        public Block()
        {
            // The root, the group and each member all have a pose of their own, so a merge that
            // skips or swaps one of the matrices puts vertices in visibly wrong places.
            Root = new SceneObject("Block");
            Root.Transform.Position = new Vector3(4f, 1f, 30f);
            Root.Transform.Rotation = Quaternion.Euler(0f, 35f, 0f);
            Root.AddComponent<StaticBatchRoot>();
            Group = new SceneObject("Group");
            Group.Transform.SetParent(Root.Transform, false);
            Group.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
            Group.Transform.LocalRotation = Quaternion.Euler(10f, 0f, 5f);
            Wood = new Material("Wood") { Color = new Color(0.8f, 0.6f, 0.4f) };
            Rope = new Material("Rope") { Color = new Color(0.9f, 0.8f, 0.4f) };
            var cube = Primitives.Cube();
            // Cubes 0 and 2 are wood, 1 and 3 are rope. Widths run from 1 to 4 while height and
            // depth stay at 0.3 and 2, so each cube is scaled unevenly, which matters for the
            // normals.
            for (int i = 0; i < 4; i++)
                Members.Add(Add(Group.Transform, "Cube" + i, cube, i % 2 == 0 ? Wood : Rope, new Vector3(i * 1.5f, 0f, -i), new Vector3(1f + i, 0.3f, 2f)));
            // The post becomes member 4, the only one directly below the root and the only one
            // with a mesh of its own. Wood thus has three members and rope two.
            Members.Add(Add(Root.Transform, "Post", Primitives.Cylinder(0.15f, 1.4f, 10), Wood, new Vector3(-3f, 0.7f, 0f), Vector3.One));
        }

        public SceneObject Root { get; }

        public SceneObject Group { get; }

        public Material Wood { get; }

        public Material Rope { get; }

        public List<MeshRenderer> Members { get; } = [];

        /// <summary>
        /// Creates a drawn object below a parent without adding it to Members. Tests use it
        /// directly for renderers that should stay outside the block's own list.
        /// </summary>
        public static MeshRenderer Add(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
        {
            var obj = new SceneObject(name);
            // With false the local pose is kept as it is and not recomputed from the world pose,
            // so the parent's turn and offset carry over to the child.
            obj.Transform.SetParent(parent, false);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = Quaternion.Euler(0f, 20f, 0f);
            obj.Transform.LocalScale = scale;
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            return renderer;
        }
    }

    [Fact]
    public void TheMergedMeshesHoldEachMembersTrianglesInWorldSpacePerMaterial()
    {
        using var host = Hosts.Empty();
        var block = new Block();

        var batch = StaticBatch.Build(block.Root.Transform);

        Assert.Equal(2, batch.Chunks.Count);
        // Merged vertices are stored relative to the root, so they need the root's matrix before
        // they can be compared with world positions.
        var toWorld = block.Root.Transform.LocalToWorldMatrix;
        foreach (var chunk in batch.Chunks)
        {
            var members = block.Members.Where(m => ReferenceEquals(m.SharedMaterial, chunk.Material)).ToList();
            Assert.Equal(members.Count, chunk.MemberCount);
            // The expected list joins the members' vertices in the order of Members. The
            // comparison is made index by index, so the merge must keep that order too.
            var expected = members.SelectMany(m => m.DrawnMesh!.Vertices.Select(v => m.DrawMatrix.MultiplyPoint3x4(v))).ToList();
            var expectedTriangles = new List<Vector3>();
            foreach (var m in members)
            {
                var vertices = m.DrawnMesh!.Vertices;
                // Each index is replaced by the position it refers to, so the comparison does not
                // depend on how the merged mesh numbers its vertices.
                expectedTriangles.AddRange(m.DrawnMesh.Triangles.Select(i => m.DrawMatrix.MultiplyPoint3x4(vertices[i])));
            }
            var merged = chunk.Mesh.Vertices;
            Assert.Equal(expected.Count, merged.Length);
            for (int i = 0; i < merged.Length; i++)
                AssertNear(expected[i], toWorld.MultiplyPoint3x4(merged[i]));
            var triangles = chunk.Mesh.Triangles;
            Assert.Equal(expectedTriangles.Count, triangles.Length);
            // This catches indices that were not shifted past the vertices of earlier members. The
            // second member's index 0, for instance, must become the first member's vertex count.
            for (int i = 0; i < triangles.Length; i++)
                AssertNear(expectedTriangles[i], toWorld.MultiplyPoint3x4(merged[triangles[i]]));
        }
    }

    [Fact]
    public void MergedNormalsPointTheWayTheMembersNormalsDoInWorldSpace()
    {
        using var host = Hosts.Empty();
        var block = new Block();

        var batch = StaticBatch.Build(block.Root.Transform);

        var chunk = batch.Chunks.Single(c => ReferenceEquals(c.Material, block.Rope));
        var members = block.Members.Where(m => ReferenceEquals(m.SharedMaterial, block.Rope)).ToList();
        var expected = members.SelectMany(m =>
        {
            // Under uneven scale a normal multiplied by the plain matrix would no longer stand at
            // right angles to its surface. The inverse transpose keeps it so, and normalising
            // removes the change in length.
            var normalMatrix = m.DrawMatrix.Inverse.Transpose;
            return m.DrawnMesh!.Normals.Select(n => normalMatrix.MultiplyVector(n).Normalized);
        }).ToList();
        // The merged normals are relative to the root like the vertices, so the same kind of
        // matrix, taken from the root, brings them to world space.
        var rootNormals = block.Root.Transform.LocalToWorldMatrix.Inverse.Transpose;
        var merged = chunk.Mesh.Normals;
        Assert.Equal(expected.Count, merged.Length);
        for (int i = 0; i < merged.Length; i++)
            AssertNear(expected[i], rootNormals.MultiplyVector(merged[i]).Normalized);
    }

    /// <summary>
    /// Each string is one case for both theories below and is carried out by Apply. A new entry
    /// needs an arm there, or it falls to the default and destroys the object.
    /// </summary>
    public static TheoryData<string> Changes => ["move", "rotate", "scale", "reparent", "disable", "deactivate", "recolour",
        "share another material", "make transparent", "swap mesh", "edit mesh", "change layer", "destroy"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AMemberThatChangesLeavesTheBatchAndTheOthersStay(string change)
    {
        using var host = Hosts.Empty();
        var block = new Block();
        var batch = StaticBatch.Build(block.Root.Transform);
        // Member 2 is a wooden cube in the group. It shares its material with members 0 and 4 and
        // its mesh with the other three cubes, which decides who leaves along with it.
        var changed = block.Members[2];
        Assert.True(block.Members.All(batch.Covers));

        Apply(change, block, changed);
        // Changes are noticed by Refresh, which returns true as long as the batch as a whole
        // remains usable, even when members have left.
        Assert.True(batch.Refresh());

        Assert.False(batch.Covers(changed));
        // A shared material turned transparent, or a shared mesh edited, takes out every member using it.
        var left = change switch
        {
            "make transparent" => block.Members.Where(m => !ReferenceEquals(m.SharedMaterial, block.Wood)).ToList(),
            "edit mesh" => block.Members.Where(m => !ReferenceEquals(m.DrawnMesh, changed.DrawnMesh)).ToList(),
            _ => block.Members.Where(m => !ReferenceEquals(m, changed)).ToList(),
        };
        Assert.All(left, m => Assert.True(batch.Covers(m)));
        // Of five members, four remain after most changes. Two remain when the wood turns
        // transparent, and only the post when the cube mesh is edited.
        Assert.Equal(left.Count, batch.IncludedCount);
        Assert.Equal(left.Count, batch.Chunks.Sum(c => c.MemberCount));
        // The vertex counts show that the departed geometry is really gone from the merged meshes;
        // otherwise it would be drawn twice.
        Assert.Equal(left.Sum(m => m.DrawnMesh!.VertexCount), batch.Chunks.Sum(c => c.Mesh.VertexCount));

        // Changing it back does not bring it back.
        host.Step();
        Assert.True(batch.Refresh());
        Assert.False(batch.Covers(changed));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAMemberLeavesOnlyChunksThatLostMembersAreMergedAgainAndEachHoldsItsMembersAsAFreshMergeWould(string change)
    {
        using var host = Hosts.Empty();
        var block = new Block();
        var batch = StaticBatch.Build(block.Root.Transform);
        // The old mesh and member count are stored by material so that each chunk can be compared
        // with itself after the change.
        var before = batch.Chunks.ToDictionary(c => c.Material, c => (c.Mesh, c.MemberCount));
        var changed = block.Members[2];
        // This is read before the change, which may give the member another material or destroy
        // it.
        var wasMaterial = changed.SharedMaterial!;

        Apply(change, block, changed);
        Assert.True(batch.Refresh());

        Assert.NotEmpty(batch.Chunks);
        bool anyKept = false;
        var toWorld = block.Root.Transform.LocalToWorldMatrix;
        foreach (var chunk in batch.Chunks)
        {
            // The lookup throws if a chunk appears for a material that had none before, so a
            // recoloured member cannot pass by forming a new chunk.
            var (oldMesh, oldCount) = before[chunk.Material];
            // A chunk that lost no member keeps its mesh; one that did gets a new one.
            Assert.Equal(chunk.MemberCount == oldCount, ReferenceEquals(oldMesh, chunk.Mesh));
            anyKept |= ReferenceEquals(oldMesh, chunk.Mesh);
            // IsAlive comes first because one case destroys the member. Covers is needed as well
            // as the material: a member switched to rope now matches the rope chunk but is not
            // part of it.
            var members = block.Members.Where(m => m.IsAlive() && batch.Covers(m) && ReferenceEquals(m.SharedMaterial, chunk.Material)).ToList();
            Assert.Equal(members.Count, chunk.MemberCount);
            var expected = members.SelectMany(m => m.DrawnMesh!.Vertices.Select(v => m.DrawMatrix.MultiplyPoint3x4(v))).ToList();
            var merged = chunk.Mesh.Vertices;
            Assert.Equal(expected.Count, merged.Length);
            for (int i = 0; i < merged.Length; i++)
                AssertNear(expected[i], toWorld.MultiplyPoint3x4(merged[i]));
        }
        // The member's own chunk is merged again; the other material's chunk stays unless the change reached it too.
        Assert.NotSame(before[wasMaterial].Mesh, batch.Chunks.FirstOrDefault(c => ReferenceEquals(c.Material, wasMaterial))?.Mesh);
        // Editing the cube mesh reaches both materials, since cubes occur in each, so neither old
        // mesh is kept. With each other change the rope chunk loses nobody.
        Assert.Equal(change != "edit mesh", anyKept);
    }

    /// <summary>One of <see cref="Changes"/> made to <paramref name="changed"/>, a member of <paramref name="block"/>.</summary>
    private static void Apply(string change, Block block, MeshRenderer changed)
    {
        switch (change)
        {
            case "move": changed.Transform.LocalPosition += new Vector3(0f, 0.1f, 0f); break;
            // Members start at 20 degrees, so this is a turn of a single degree: small changes
            // have to count too.
            case "rotate": changed.Transform.LocalRotation = Quaternion.Euler(0f, 21f, 0f); break;
            case "scale": changed.Transform.LocalScale = Vector3.One; break;
            // With true the world pose is kept, so only the parent differs, and that alone must
            // take the member out.
            case "reparent": changed.Transform.SetParent(block.Root.Transform, true); break;
            case "disable": changed.Enabled = false; break;
            case "deactivate": changed.SceneObject.SetActive(false); break;
            // Going through Material and not SharedMaterial confines the new colour to this
            // renderer. The shared wood stays as it was for the others.
            case "recolour": changed.Material.Color = Color.Red; break;
            case "share another material": changed.SharedMaterial = block.Rope; break;
            case "make transparent": block.Wood.RenderMode = RenderMode.Transparent; break;
            case "swap mesh": changed.GetComponent<MeshFilter>()!.SharedMesh = Primitives.Sphere(0.5f); break;
            // Recalculating normals leaves the shape in place but still counts as an edit of the
            // mesh, and the mesh is shared by all four cubes.
            case "edit mesh": changed.GetComponent<MeshFilter>()!.SharedMesh!.RecalculateNormals(); break;
            case "change layer": changed.SceneObject.Layer = 5; break;
            default: EngineObject.DestroyNow(changed.SceneObject); break;
        }
    }

    [Fact]
    public void MovingTheGroupAboveMembersTakesOutEveryMemberBelowIt()
    {
        using var host = Hosts.Empty();
        var block = new Block();
        var batch = StaticBatch.Build(block.Root.Transform);

        // No member's own local pose is touched here; the change lies in a parent between the
        // members and the root.
        block.Group.Transform.LocalPosition += Vector3.Up;
        batch.Refresh();

        Assert.Equal(1, batch.IncludedCount);
        // The post hangs directly on the root, so the group's move does not reach it.
        Assert.True(batch.Covers(block.Members[4]));
        Assert.All(block.Members.Take(4), m => Assert.False(batch.Covers(m)));
    }

    [Fact]
    public void TheRootMayMoveHideAndShowAndASharedMaterialMayChangeWithoutBreakingTheBatch()
    {
        using var host = Hosts.Empty();
        var block = new Block();
        var batch = StaticBatch.Build(block.Root.Transform);

        // Merged vertices are relative to the root, so moving it carries the whole batch along
        // without a new merge.
        block.Root.Transform.Position = new Vector3(-20f, 0f, 90f);
        // The colour is changed on the shared material itself, so all members that use it still
        // agree and none has to leave.
        block.Wood.Color = Color.Blue;
        Assert.True(batch.Refresh());
        block.Root.SetActive(false);
        Assert.True(batch.Refresh());
        // Hiding the root turns off only the showing of the batch. Refresh still returns true and
        // the members are kept for when the root comes back.
        Assert.False(batch.IsShown);
        block.Root.SetActive(true);
        Assert.True(batch.Refresh());

        Assert.True(batch.IsShown);
        Assert.All(block.Members, m => Assert.True(batch.Covers(m)));
        Assert.Equal(block.Members.Count, batch.IncludedCount);

        EngineObject.DestroyNow(block.Root);
        // Once the root is destroyed, Refresh returns false to tell the owner to drop the batch.
        Assert.False(batch.Refresh());
    }

    [Fact]
    public void TheSetBatchesRenderersUnderTheNearestMarkedRootOnly()
    {
        using var host = Hosts.Empty();
        var block = new Block();
        // Nothing above this crate carries a StaticBatchRoot, so there is no batch it could join.
        var outside = Block.Add(new SceneObject("Loose").Transform, "Crate", Primitives.Cube(), block.Wood, Vector3.Zero, Vector3.One);
        var glass = Block.Add(block.Root.Transform, "Glass", Primitives.Cube(), new Material("Glass") { RenderMode = RenderMode.Transparent },
            Vector3.Zero, Vector3.One);
        var set = new StaticBatchSet();

        // The set begins without batches; asking about a renderer builds the batch of its nearest
        // marked root. Later questions about the same block reuse it.
        Assert.True(set.Covers(block.Members[0]));
        Assert.False(set.Covers(outside));
        Assert.False(set.Covers(glass));
        // This cube would have qualified, but it was added after the merge, and a finished batch
        // takes in no newcomers.
        var late = Block.Add(block.Group.Transform, "Late", Primitives.Cube(), block.Wood, Vector3.One, Vector3.One);
        Assert.False(set.Covers(late));
        Assert.All(block.Members, m => Assert.True(set.Covers(m)));
        Assert.Single(set.Batches);

        // A nested root takes the renderers below it out of the outer batch.
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(block.Root.Transform, false);
        inner.AddComponent<StaticBatchRoot>();
        var innerMember = Block.Add(inner.Transform, "InnerCube", Primitives.Cube(), block.Rope, Vector3.Zero, Vector3.One);
        // A batch built straight from the outer root shows that the merge itself stops at the
        // nested root, independently of how the set chooses a root.
        var outer = StaticBatch.Build(block.Root.Transform);
        Assert.False(outer.WasMerged(innerMember));
        Assert.True(set.Covers(innerMember));
        Assert.Equal(2, set.Batches.Count);

        EngineObject.DestroyNow(block.Root);
        // The inner root is a child of the destroyed one and goes with it, so both batches have to
        // disappear.
        set.Refresh();
        Assert.Empty(set.Batches);
    }

    [Fact]
    public void PastItsBuildBudgetTheSetLeavesRenderersUncoveredUntilALaterAskBuildsTheirBatch()
    {
        using var host = Hosts.Empty();
        var first = new Block();
        var second = new Block();
        var set = new StaticBatchSet { BuildsLeft = 1 };

        Assert.True(set.Covers(first.Members[0]));
        // The second block would qualify, but the single build went to the first. The answer is no
        // for now, and the renderer is simply drawn by itself.
        Assert.False(set.Covers(second.Members[0]));
        // Renderers of a batch already built are covered whatever the budget.
        Assert.All(first.Members, m => Assert.True(set.Covers(m)));
        Assert.Single(set.Batches);
        Assert.Equal(0, set.BuildsLeft);

        set.BuildsLeft = 1;
        // Any member can trigger the build; it need not be the one that was turned away before.
        Assert.True(set.Covers(second.Members[1]));
        Assert.Equal(2, set.Batches.Count);
        // Covered as by a set without a budget.
        var unlimited = new StaticBatchSet();
        foreach (var m in first.Members.Concat(second.Members))
            Assert.Equal(unlimited.Covers(m), set.Covers(m));
        // Null means that no limit applies, which is different from 0, where no build is left.
        Assert.Null(unlimited.BuildsLeft);
    }

    [Fact]
    public void ABuiltBatchAnswersForTheRestOfItsBlockAsEachRenderersOwnWalkWould()
    {
        using var host = Hosts.Empty();
        var block = new Block();
        var all = new List<MeshRenderer>(block.Members);
        // On the root itself, transparent, switched off, on an inactive object, under a nested root, and loose.
        var self = block.Root.AddComponent<MeshFilter>();
        // A renderer on the root's own object tests where the walk begins: at the renderer itself
        // or only at its parent.
        self.SharedMesh = Primitives.Cube();
        var onRoot = block.Root.AddComponent<MeshRenderer>();
        onRoot.SharedMaterial = block.Wood;
        all.Add(onRoot);
        all.Add(Block.Add(block.Group.Transform, "Glass", Primitives.Cube(), new Material("Glass") { RenderMode = RenderMode.Transparent }, Vector3.One, Vector3.One));
        var off = Block.Add(block.Group.Transform, "Off", Primitives.Cube(), block.Wood, Vector3.One, Vector3.One);
        off.Enabled = false;
        all.Add(off);
        var hidden = Block.Add(block.Group.Transform, "Hidden", Primitives.Cube(), block.Wood, Vector3.One, Vector3.One);
        hidden.SceneObject.SetActive(false);
        all.Add(hidden);
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(block.Group.Transform, false);
        inner.AddComponent<StaticBatchRoot>();
        all.Add(Block.Add(inner.Transform, "InnerCube", Primitives.Cube(), block.Rope, Vector3.Zero, Vector3.One));
        all.Add(Block.Add(new SceneObject("Loose").Transform, "Crate", Primitives.Cube(), block.Wood, Vector3.Zero, Vector3.One));

        // Each renderer asked first of a set of its own: the walk up its parents gives its answer.
        var walked = all.Select(static r => new StaticBatchSet().Covers(r)).ToList();
        // Both answers must occur among the renderers, otherwise the comparison below could
        // succeed with a set that says the same to everything.
        Assert.Contains(true, walked);
        Assert.Contains(false, walked);

        // One set asked in turn, starting from a member: the rest of the block has its answer from that first build.
        var shared = new StaticBatchSet();
        // The order of the questions matters: the first goes to a member, so the block's batch
        // already exists when the odd cases are asked.
        Assert.Equal(walked, all.Select(shared.Covers).ToList());
        // One batch belongs to the block and one to the nested root. The loose crate adds none.
        Assert.Equal(2, shared.Batches.Count);

        // Switched on after its block's batch was built, the inactive one is asked afresh and drawn on its own.
        hidden.SceneObject.SetActive(true);
        Assert.False(shared.Covers(hidden));
        // A new set merges after the object was switched on and so includes it, which shows that
        // the earlier no came from the timing and not from the renderer.
        Assert.True(new StaticBatchSet().Covers(hidden));
    }

    /// <summary>
    /// The tolerance is absolute and leaves room for float rounding after passing through several
    /// matrices at coordinates in the tens.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, got {actual}");
    }
}
