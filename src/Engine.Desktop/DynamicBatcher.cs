using Raylib_cs;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Mesh = Zeph.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Runs of opaque draws of small meshes with one surface merged into one draw: each frame the members' vertices and
/// normals are moved to world space here (in draw space, mirrored in Z) and written with their texture coordinates,
/// colours and indices into a dynamic GPU mesh drawn at the identity matrix. The n-th merged draw of a frame fills the
/// n-th GPU mesh, so no buffer is written twice in a frame; GPU meshes grow as needed and the unused ones are freed.
/// A GPU mesh that already holds the same members (mesh, its version and matrix) is drawn again without a write.
/// </summary>
internal sealed unsafe class DynamicBatcher : IDisposable
{
    /// <summary>Largest mesh merged, in vertices; bigger meshes are drawn one by one.</summary>
    public const int MaxVertices = 300;

    /// <summary>Fewest draws worth merging.</summary>
    public const int MinDraws = 2;

    // 16-bit indices.
    private const int MaxMergedVertices = ushort.MaxValue;
    private const int FramesKeptUnused = 300;

    private sealed class Slot
    {
        public RlMesh Gpu;
        public int VertexCapacity;
        public int IndexCapacity;
        public int LastUsed;
        public readonly List<Member> Members = [];
    }

    private readonly record struct Member(Mesh Mesh, int Version, Matrix4x4 Matrix);

    private readonly List<Slot> _slots = [];
    private int _used;
    private int _frame;

    /// <summary>GPU meshes held for merged draws.</summary>
    public int SlotCount => _slots.Count;

    /// <summary>Merged draws whose GPU mesh was written (not the ones that held their members already).</summary>
    public long Writes { get; private set; }

    /// <summary>True when draws of this mesh may be merged: small, with normals and whole triangles inside its vertices.</summary>
    public static bool CanMerge(Mesh mesh)
    {
        if (!mesh.IsAlive())
            return false;
        int vertices = mesh.VertexCount;
        if (vertices is 0 or > MaxVertices || mesh.IndexCount < 3 || mesh.IndexCount % 3 != 0 || mesh.NormalSpan.Length != vertices)
            return false;
        foreach (int index in mesh.TriangleSpan)
        {
            if ((uint)index >= (uint)vertices)
                return false;
        }
        return true;
    }

    /// <summary>
    /// How many draws from <paramref name="start"/> one merged draw takes: the following draws with the same surface
    /// key and mergeable meshes, up to the 16-bit vertex limit; 0 when the first cannot be merged.
    /// </summary>
    public int RunLength(List<MeshDraw> draws, int start)
    {
        var first = draws[start];
        int vertices = 0;
        int run = 0;
        while (start + run < draws.Count)
        {
            var draw = draws[start + run];
            if (draw.SurfaceKey != first.SurfaceKey || !CanMerge(draw.Mesh) || vertices + draw.Mesh.VertexCount > MaxMergedVertices)
                break;
            vertices += draw.Mesh.VertexCount;
            run++;
        }
        return run;
    }

    /// <summary>The merged GPU mesh of <paramref name="count"/> draws from <paramref name="start"/> (a run as <see cref="RunLength"/> gives).</summary>
    public bool TryBuild(List<MeshDraw> draws, int start, int count, out RlMesh gpu)
    {
        int vertexTotal = 0, indexTotal = 0;
        for (int i = start; i < start + count; i++)
        {
            vertexTotal += draws[i].Mesh.VertexCount;
            indexTotal += draws[i].Mesh.IndexCount;
        }
        if (count < 1 || vertexTotal > MaxMergedVertices)
        {
            gpu = default;
            return false;
        }
        var slot = NextSlot(vertexTotal, indexTotal);
        var m = slot.Gpu;
        if (!Holds(slot, draws, start, count))
        {
            slot.Members.Clear();
            int first = 0, index = 0;
            for (int i = start; i < start + count; i++)
            {
                var draw = draws[i];
                Write(draw.Mesh, draw.Matrix, m, first, ref index);
                first += draw.Mesh.VertexCount;
                slot.Members.Add(new Member(draw.Mesh, draw.Mesh.Version, draw.Matrix));
            }
            Upload(m, vertexTotal, indexTotal);
            Writes++;
        }
        gpu = m;
        gpu.VertexCount = vertexTotal;
        gpu.TriangleCount = indexTotal / 3;
        return true;
    }

    /// <summary>True when the slot's GPU mesh holds these draws as they are now.</summary>
    private static bool Holds(Slot slot, List<MeshDraw> draws, int start, int count)
    {
        var members = slot.Members;
        if (members.Count != count)
            return false;
        for (int i = 0; i < count; i++)
        {
            var draw = draws[start + i];
            var member = members[i];
            if (!ReferenceEquals(member.Mesh, draw.Mesh) || member.Version != draw.Mesh.Version || !member.Matrix.Equals(draw.Matrix))
                return false;
        }
        return true;
    }

    private static void Upload(RlMesh m, int vertexTotal, int indexTotal)
    {
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexVertices, m.Vertices, vertexTotal * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexTexCoords, m.TexCoords, vertexTotal * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexNormals, m.Normals, vertexTotal * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexColors, m.Colors, vertexTotal * 4, 0);
        Rlgl.UpdateVertexBufferElements(m.VboId[RlMesh.VboIdIndexIndices], m.Indices, indexTotal * sizeof(ushort), 0);
    }

    /// <summary>
    /// One member at its matrix: positions by the matrix, normals by the inverse transpose of its linear part (as
    /// the shader's normal matrix turns them for a draw at that matrix), white where the mesh has no colours.
    /// </summary>
    private static void Write(Mesh mesh, in Matrix4x4 matrix, RlMesh m, int first, ref int index)
    {
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        bool hasUvs = uvs.Length == vertices.Length;
        bool hasColors = colors.Length == vertices.Length;
        float a = matrix.M00, b = matrix.M01, c = matrix.M02;
        float d = matrix.M10, e = matrix.M11, f = matrix.M12;
        float g = matrix.M20, h = matrix.M21, i = matrix.M22;
        float c00 = e * i - f * h, c01 = f * g - d * i, c02 = d * h - e * g;
        float c10 = c * h - b * i, c11 = a * i - c * g, c12 = b * g - a * h;
        float c20 = b * f - c * e, c21 = c * d - a * f, c22 = a * e - b * d;
        float det = a * c00 + b * c01 + c * c02;
        float inv = det != 0f ? 1f / det : 0f;
        for (int v = 0; v < vertices.Length; v++)
        {
            int k = first + v;
            var p = matrix.MultiplyPoint3x4(vertices[v]);
            m.Vertices[k * 3] = p.X;
            m.Vertices[k * 3 + 1] = p.Y;
            m.Vertices[k * 3 + 2] = -p.Z;
            var n = normals[v];
            m.Normals[k * 3] = (c00 * n.X + c01 * n.Y + c02 * n.Z) * inv;
            m.Normals[k * 3 + 1] = (c10 * n.X + c11 * n.Y + c12 * n.Z) * inv;
            m.Normals[k * 3 + 2] = -(c20 * n.X + c21 * n.Y + c22 * n.Z) * inv;
            var uv = hasUvs ? uvs[v] : Vector2.Zero;
            m.TexCoords[k * 2] = uv.X;
            m.TexCoords[k * 2 + 1] = uv.Y;
            var color = hasColors ? colors[v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            m.Colors[k * 4] = color.Item1;
            m.Colors[k * 4 + 1] = color.Item2;
            m.Colors[k * 4 + 2] = color.Item3;
            m.Colors[k * 4 + 3] = color.Item4;
        }
        foreach (int t in mesh.TriangleSpan)
            m.Indices[index++] = (ushort)(first + t);
    }

    /// <summary>This frame's next GPU mesh, made again bigger when it is too small.</summary>
    private Slot NextSlot(int vertices, int indices)
    {
        if (_used == _slots.Count)
            _slots.Add(new Slot());
        var slot = _slots[_used++];
        slot.LastUsed = _frame;
        if (vertices > slot.VertexCapacity || indices > slot.IndexCapacity)
        {
            Release(slot);
            // Room to grow by half again before the next resize.
            int vertexCapacity = Math.Min(MaxMergedVertices, Math.Max(vertices, slot.VertexCapacity) * 3 / 2 + 1);
            int indexCapacity = Math.Max(indices, slot.IndexCapacity) * 3 / 2 + 3;
            Allocate(slot, vertexCapacity, indexCapacity);
        }
        return slot;
    }

    private static void Allocate(Slot slot, int vertices, int indices)
    {
        var m = new RlMesh(vertices, indices / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        new Span<float>(m.Vertices, vertices * 3).Clear();
        new Span<float>(m.TexCoords, vertices * 2).Clear();
        new Span<float>(m.Normals, vertices * 3).Clear();
        new Span<byte>(m.Colors, vertices * 4).Clear();
        new Span<ushort>(m.Indices, indices / 3 * 3).Clear();
        Raylib.UploadMesh(ref m, true);
        slot.Gpu = m;
        slot.VertexCapacity = vertices;
        slot.IndexCapacity = indices / 3 * 3;
    }

    private static void Release(Slot slot)
    {
        slot.Members.Clear();
        if (slot.VertexCapacity > 0)
            Raylib.UnloadMesh(slot.Gpu);
        slot.Gpu = default;
        slot.VertexCapacity = 0;
        slot.IndexCapacity = 0;
    }

    /// <summary>Once per frame, before the cameras draw: the slots start over; ones unused for a while are freed.</summary>
    public void NextFrame()
    {
        _frame++;
        _used = 0;
        if (_frame % 60 != 0)
            return;
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            if (_frame - _slots[i].LastUsed <= FramesKeptUnused)
                break;
            Release(_slots[i]);
            _slots.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
            Release(slot);
        _slots.Clear();
    }
}
