using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// The opaque mesh renderers under a root, merged per material and layer into meshes in the root's local space, so a
/// backend draws a whole subtree in a few calls at the root's matrix. Each refresh checks every member against the
/// state it was merged in (pose of every transform up to the root, parent, active and enabled state, layer, material
/// slot, mesh and its version); a member that changed leaves the batch for good and the rest of its chunk is merged
/// again (the other chunks keep their meshes).
/// While the root is inactive nothing is checked or drawn.
/// </summary>
public sealed class StaticBatch
{
    internal sealed class Member
    {
        public required Renderer Renderer;
        public required Mesh Mesh;
        public required int MeshVersion;
        public required Material Material;
        public required int Layer;
        public required int[] Path;
        public bool Included = true;
    }

    private sealed class Link
    {
        public required Transform Transform;
        public required Transform? Parent;
        public required Vector3 Position;
        public required Quaternion Rotation;
        public required Vector3 Scale;
        public bool Changed;
    }

    private readonly List<Member> _members = [];
    private readonly Dictionary<Renderer, Member> _byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly List<Link> _links = [];
    private readonly Dictionary<Transform, int> _linkIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatchChunk> _chunks = [];
    private readonly List<StaticBatchChunk> _previous = [];

    private StaticBatch(Transform root)
    {
        Root = root;
    }

    public Transform Root { get; }

    /// <summary>The merged meshes, one per material and layer of the included members.</summary>
    public IReadOnlyList<StaticBatchChunk> Chunks => _chunks;

    /// <summary>Members still drawn by the batch.</summary>
    public int IncludedCount { get; private set; }

    /// <summary>True while the root is alive and active; only then are the chunks drawn.</summary>
    public bool IsShown => Root.IsAlive() && Root.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Merges the enabled mesh renderers on active objects under the root (not on the root itself) that draw a mesh
    /// with an opaque material.
    /// </summary>
    public static StaticBatch Build(Transform root) => Build(root, null);

    /// <summary>
    /// As <see cref="Build(Transform)"/>; <paramref name="owned"/> also gets each active renderer below the root (not
    /// on it) whose nearest marked root is this one, merged or not.
    /// </summary>
    internal static StaticBatch Build(Transform root, List<Renderer>? owned)
    {
        ArgumentNullException.ThrowIfNull(root);
        var batch = new StaticBatch(root);
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (ReferenceEquals(renderer.Transform, root) || batch.UnderNearerRoot(renderer))
                continue;
            owned?.Add(renderer);
            batch.TryAdd(renderer);
        }
        batch.Merge();
        return batch;
    }

    /// <summary>True when the batch draws this renderer, so it must not be drawn on its own.</summary>
    public bool Covers(Renderer renderer) => _byRenderer.TryGetValue(renderer, out var member) && member.Included;

    /// <summary>True when the renderer was merged when the batch was built, even if it has left since.</summary>
    public bool WasMerged(Renderer renderer) => _byRenderer.ContainsKey(renderer);

    /// <summary>
    /// Takes out the members that changed since they were merged and merges the rest again; false when the root is
    /// gone. Nothing is checked while the root is inactive.
    /// </summary>
    public bool Refresh()
    {
        if (!Root.IsAlive())
            return false;
        if (IncludedCount == 0 || !Root.SceneObject.ActiveInHierarchy)
            return true;
        foreach (var link in _links)
        {
            var t = link.Transform;
            link.Changed = !t.IsAlive() || !ReferenceEquals(t.Parent, link.Parent) || t.LocalPosition != link.Position
                || t.LocalRotation != link.Rotation || t.LocalScale != link.Scale;
        }
        bool excluded = false;
        foreach (var member in _members)
        {
            if (member.Included && HasChanged(member))
            {
                member.Included = false;
                excluded = true;
            }
        }
        if (excluded)
            Merge();
        return true;
    }

    private bool HasChanged(Member member)
    {
        foreach (int index in member.Path)
        {
            if (_links[index].Changed)
                return true;
        }
        var renderer = member.Renderer;
        if (!renderer.IsAlive() || !renderer.IsActiveAndEnabled || renderer.SceneObject.Layer != member.Layer)
            return true;
        var material = renderer.GetDrawMaterial(0);
        if (!ReferenceEquals(material, member.Material) || !material.IsAlive() || material.RenderMode != RenderMode.Opaque)
            return true;
        var mesh = renderer.DrawnMesh;
        return !ReferenceEquals(mesh, member.Mesh) || !mesh.IsAlive() || mesh.Version != member.MeshVersion;
    }

    /// <summary>True when a marked root between the renderer and this root claims it: it belongs to that root's batch.</summary>
    private bool UnderNearerRoot(Renderer renderer)
    {
        for (var t = renderer.Transform.Parent!; !ReferenceEquals(t, Root); t = t.Parent!)
        {
            if (t.SceneObject.GetComponent<StaticBatchRoot>() is not null)
                return true;
        }
        return false;
    }

    /// <summary>Adds a renderer below the root whose nearest root is this one, when it draws an opaque mesh.</summary>
    private void TryAdd(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled)
            return;
        var mesh = renderer.DrawnMesh;
        var material = renderer.GetDrawMaterial(0);
        if (!mesh.IsAlive() || mesh.VertexCount == 0 || mesh.IndexCount == 0 || !material.IsAlive()
            || material.RenderMode != RenderMode.Opaque)
            return;
        var path = new List<int>();
        for (var t = renderer.Transform; !ReferenceEquals(t, Root); t = t.Parent!)
            path.Add(LinkOf(t));
        var member = new Member
        {
            Renderer = renderer,
            Mesh = mesh,
            MeshVersion = mesh.Version,
            Material = material,
            Layer = renderer.SceneObject.Layer,
            Path = [.. path],
        };
        _members.Add(member);
        _byRenderer[renderer] = member;
    }

    private int LinkOf(Transform t)
    {
        if (_linkIndex.TryGetValue(t, out int index))
            return index;
        index = _links.Count;
        _links.Add(new Link
        {
            Transform = t,
            Parent = t.Parent,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
        });
        _linkIndex[t] = index;
        return index;
    }

    /// <summary>The member's mesh-to-root matrix: the local poses recorded along its path, root side first.</summary>
    private Matrix4x4 ToRoot(Member member)
    {
        var m = Matrix4x4.Identity;
        for (int i = member.Path.Length - 1; i >= 0; i--)
        {
            var link = _links[member.Path[i]];
            m *= Matrix4x4.TRS(link.Position, link.Rotation, link.Scale);
        }
        return m;
    }

    /// <summary>
    /// Groups the included members per material and layer; a group whose members are those of a chunk already made
    /// keeps that chunk and its mesh (its members and what they were merged from are unchanged), the others are merged.
    /// </summary>
    private void Merge()
    {
        _previous.Clear();
        _previous.AddRange(_chunks);
        _chunks.Clear();
        IncludedCount = 0;
        var groups = new List<(Material Material, int Layer, List<Member> Members)>();
        foreach (var member in _members)
        {
            if (!member.Included)
                continue;
            IncludedCount++;
            int g = groups.FindIndex(x => ReferenceEquals(x.Material, member.Material) && x.Layer == member.Layer);
            if (g < 0)
            {
                groups.Add((member.Material, member.Layer, []));
                g = groups.Count - 1;
            }
            groups[g].Members.Add(member);
        }
        foreach (var (material, layer, members) in groups)
        {
            var kept = Kept(material, layer, members);
            _chunks.Add(kept ?? new StaticBatchChunk(material, layer, MergeMeshes(material, members), members.Count, [.. members]));
        }
        _previous.Clear();
    }

    private StaticBatchChunk? Kept(Material material, int layer, List<Member> members)
    {
        foreach (var chunk in _previous)
        {
            if (!ReferenceEquals(chunk.Material, material) || chunk.Layer != layer || chunk.Members.Length != members.Count)
                continue;
            bool same = true;
            for (int i = 0; i < members.Count && same; i++)
                same = ReferenceEquals(chunk.Members[i], members[i]);
            if (same && chunk.Mesh.IsAlive())
                return chunk;
        }
        return null;
    }

    private Mesh MergeMeshes(Material material, List<Member> members)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyNormals = false, anyUvs = false, anyColors = false;
        foreach (var member in members)
        {
            var mesh = member.Mesh;
            vertexCount += mesh.VertexCount;
            indexCount += mesh.TriangleSpan.Length / 3 * 3;
            anyNormals |= mesh.NormalSpan.Length == mesh.VertexCount;
            anyUvs |= mesh.UvSpan.Length == mesh.VertexCount;
            anyColors |= mesh.ColorSpan.Length == mesh.VertexCount;
        }
        var vertices = new Vector3[vertexCount];
        var normals = anyNormals ? new Vector3[vertexCount] : [];
        var uvs = anyUvs ? new Vector2[vertexCount] : [];
        var colors = anyColors ? new Color[vertexCount] : [];
        var triangles = new int[indexCount];
        int v = 0, k = 0;
        foreach (var member in members)
        {
            var mesh = member.Mesh;
            var m = ToRoot(member);
            // Normals go through the inverse transpose, unnormalised, as the shader's normal matrix does.
            var n = m.Inverse.Transpose;
            var source = mesh.VertexSpan;
            var sourceNormals = mesh.NormalSpan;
            var sourceUvs = mesh.UvSpan;
            var sourceColors = mesh.ColorSpan;
            bool hasNormals = sourceNormals.Length == source.Length;
            bool hasUvs = sourceUvs.Length == source.Length;
            bool hasColors = sourceColors.Length == source.Length;
            for (int i = 0; i < source.Length; i++)
            {
                vertices[v + i] = m.MultiplyPoint3x4(source[i]);
                if (anyNormals)
                    normals[v + i] = hasNormals ? n.MultiplyVector(sourceNormals[i]) : Vector3.Zero;
                if (anyUvs)
                    uvs[v + i] = hasUvs ? sourceUvs[i] : Vector2.Zero;
                if (anyColors)
                    colors[v + i] = hasColors ? sourceColors[i] : Color.White;
            }
            var sourceTriangles = mesh.TriangleSpan;
            int count = sourceTriangles.Length / 3 * 3;
            for (int i = 0; i < count; i++)
                triangles[k + i] = sourceTriangles[i] + v;
            v += source.Length;
            k += count;
        }
        // The arrays are the mesh's own: handed over, not copied.
        var merged = new Mesh(Root.SceneObject.Name + " " + material.Name + " (Static Batch)");
        merged.SetData(vertices, normals, uvs, colors, triangles, copyArrays: false);
        return merged;
    }
}
