using Raylib_cs;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Mesh = Zeph.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Zeph.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes, keyed by mesh instance and uploaded once per mesh version, in draw space
/// (positions and normals mirrored in Z). Copies of destroyed or long-unused meshes are freed.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int FramesKeptUnused = 300;

    private sealed class Entry
    {
        public RlMesh Gpu;
        public bool Uploaded;
        public bool TranslucentColors;
        public bool Flat;
        public int Version;
        public int LastUsed;
        public bool Held;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private readonly List<Entry> _held = [];
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Uploads so far (a mesh uploads again only when its version changed).</summary>
    public int Uploads { get; private set; }

    /// <summary>Meshes asked for the first time so far (not counting new versions of meshes already held).</summary>
    public int FirstUploads { get; private set; }

    /// <summary>The GPU mesh; false for an empty or dead mesh.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        gpu = default;
        if (!mesh.IsAlive())
            return false;
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version)
            {
                gpu = entry.Gpu;
                return entry.Uploaded;
            }
            if (entry.Uploaded)
                Raylib.UnloadMesh(entry.Gpu);
        }
        else
        {
            entry = new Entry();
            _entries[mesh] = entry;
            FirstUploads++;
        }
        entry.Version = mesh.Version;
        entry.LastUsed = _frame;
        entry.Uploaded = Upload(mesh, out entry.Gpu, out entry.TranslucentColors);
        entry.Flat = entry.Uploaded && IsFlat(mesh);
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    /// <summary>
    /// Makes the GPU copy of a mesh never asked for, as a first draw would; false for a mesh that cannot be drawn,
    /// which is left for the draw that asks for it to report.
    /// </summary>
    public bool UploadAhead(Mesh mesh)
    {
        if (!mesh.IsAlive() || _entries.ContainsKey(mesh) || !HasValidTriangles(mesh))
            return false;
        return TryGet(mesh, out _);
    }

    /// <summary>True when every triangle index is inside the vertices.</summary>
    public static bool HasValidTriangles(Mesh mesh)
    {
        int vertices = mesh.VertexCount;
        var triangles = mesh.TriangleSpan;
        int count = triangles.Length / 3 * 3;
        for (int i = 0; i < count; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices)
                return false;
        }
        return true;
    }

    /// <summary>
    /// True when the mesh has had its GPU copy made (for any version, or found it cannot be drawn), which is then
    /// marked as used this frame; false for a mesh never asked for.
    /// </summary>
    public bool Touch(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
            return false;
        entry.LastUsed = _frame;
        return true;
    }

    /// <summary>
    /// As <see cref="Touch"/>, and the copy stays used every frame after, until <see cref="ReleaseHolds"/> (a copy of a
    /// destroyed mesh is still freed).
    /// </summary>
    public bool Hold(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
            return false;
        entry.LastUsed = _frame;
        if (!entry.Held)
        {
            entry.Held = true;
            _held.Add(entry);
        }
        return true;
    }

    /// <summary>Ends every hold; the copies held count as used up to the frame before this one.</summary>
    public void ReleaseHolds()
    {
        for (int i = 0; i < _held.Count; i++)
        {
            var entry = _held[i];
            entry.Held = false;
            entry.LastUsed = Math.Max(entry.LastUsed, _frame - 1);
        }
        _held.Clear();
    }

    /// <summary>Copies held by <see cref="Hold"/> now.</summary>
    public int HeldCount => _held.Count;

    /// <summary>True when the mesh has a GPU copy entry (uploaded or found it cannot be drawn).</summary>
    public bool Contains(Mesh mesh) => _entries.ContainsKey(mesh);

    /// <summary>True when every triangle of the mesh has one normal at its three corners (it uploads the mesh if needed).</summary>
    public bool HasFlatTriangles(Mesh mesh) => TryGet(mesh, out _) && _entries[mesh].Flat;

    private static bool IsFlat(Mesh mesh)
    {
        var normals = mesh.NormalSpan;
        // Without normals every corner takes the same default one.
        if (normals.Length != mesh.VertexCount)
            return true;
        var triangles = mesh.TriangleSpan;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var n = normals[triangles[i]];
            if (normals[triangles[i + 1]] != n || normals[triangles[i + 2]] != n)
                return false;
        }
        return true;
    }

    /// <summary>True when the mesh's vertex colours, as drawn, are not all fully opaque (it uploads the mesh if needed).</summary>
    public bool HasTranslucentColors(Mesh mesh)
    {
        if (mesh.ColorSpan.Length == 0 || !TryGet(mesh, out _))
            return false;
        return _entries[mesh].TranslucentColors;
    }

    /// <summary>Once per frame: frees copies of destroyed meshes and of ones unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (mesh, entry) in _entries)
        {
            if (!mesh.IsAlive() || (!entry.Held && _frame - entry.LastUsed > FramesKeptUnused))
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            var entry = _entries[mesh];
            if (entry.Uploaded)
                Raylib.UnloadMesh(entry.Gpu);
            if (entry.Held)
                _held.Remove(entry);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    private unsafe bool Upload(Mesh mesh, out RlMesh gpu, out bool translucentColors)
    {
        gpu = default;
        translucentColors = false;
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        int triangleCount = triangles.Length / 3;
        if (vertices.Length == 0 || triangleCount == 0)
            return false;
        for (int i = 0; i < triangleCount * 3; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                EngineLog.Error($"Mesh \"{mesh.Name}\" has a triangle index outside its vertices; it is not drawn.");
                return false;
            }
        }
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        bool hasNormals = normals.Length == vertices.Length;
        bool hasUvs = uvs.Length == vertices.Length;
        bool hasColors = colors.Length == vertices.Length;
        // 16-bit indices reach 65535 vertices; bigger meshes are drawn as plain triangle lists.
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : triangleCount * 3;

        var m = new RlMesh(count, triangleCount);
        m.AllocVertices();
        m.AllocTexCoords();
        if (hasNormals)
            m.AllocNormals();
        if (hasColors)
            m.AllocColors();
        if (indexed)
            m.AllocIndices();

        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : triangles[i];
            var p = vertices[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = -p.Z;
            if (hasNormals)
            {
                var n = normals[src];
                m.Normals[i * 3] = n.X;
                m.Normals[i * 3 + 1] = n.Y;
                m.Normals[i * 3 + 2] = -n.Z;
            }
            var uv = hasUvs ? uvs[src] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = colors[src].ToBytes();
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
                translucentColors |= c.A != 255;
            }
        }
        if (indexed)
        {
            for (int i = 0; i < triangleCount * 3; i++)
                m.Indices[i] = (ushort)triangles[i];
        }
        Raylib.UploadMesh(ref m, false);
        Uploads++;
        gpu = m;
        return true;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Uploaded)
                Raylib.UnloadMesh(entry.Gpu);
        }
        _entries.Clear();
        _held.Clear();
    }
}
