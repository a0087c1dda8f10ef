using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Triangles follow the mesh winding:
/// (a, b, c) faces where Cross(b − a, c − a) points (clockwise seen from the front).
/// New vertices take <see cref="Color"/>; appended meshes are tinted by it.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];

    /// <summary>Colour of vertices added from now on; multiplies the colours of appended meshes.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int IndexCount => _triangles.Count;

    /// <summary>Adds a vertex in the current colour; a zero normal is filled in by <see cref="ToMesh"/>.</summary>
    public int AddVertex(Vector3 position, Vector3 normal = default, Vector2 uv = default) =>
        AddVertex(position, normal, uv, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a);
        CheckIndex(b);
        CheckIndex(c);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A quad of existing vertices given clockwise from the front (for example bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat triangle with its own three vertices.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a).Normalized;
        int i = AddVertex(a, n, new Vector2(0f, 0f));
        int j = AddVertex(b, n, new Vector2(0.5f, 1f));
        int k = AddVertex(c, n, new Vector2(1f, 0f));
        AddTriangle(i, j, k);
    }

    /// <summary>
    /// A flat quad with its own four vertices, given clockwise from the front: bottom-left, top-left, top-right,
    /// bottom-right, which get the texture corners (0, 0), (0, 1), (1, 1), (1, 0).
    /// </summary>
    public void AddQuad(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight)
    {
        Vector3 n = Vector3.Cross(topLeft - bottomLeft, topRight - bottomLeft).Normalized;
        if (n == Vector3.Zero)
            n = Vector3.Cross(topRight - bottomLeft, bottomRight - bottomLeft).Normalized;
        int a = AddVertex(bottomLeft, n, new Vector2(0f, 0f));
        int b = AddVertex(topLeft, n, new Vector2(0f, 1f));
        int c = AddVertex(topRight, n, new Vector2(1f, 1f));
        int d = AddVertex(bottomRight, n, new Vector2(1f, 0f));
        AddQuad(a, b, c, d);
    }

    /// <summary>Appends a mesh placed by a matrix; a mirroring matrix keeps the faces pointing outwards.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var triangles = mesh.TriangleSpan;

        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        Matrix4x4 normalMatrix = transform.TryInvert(out var inverse) ? inverse.Transpose : Matrix4x4.Identity;
        bool mirrored = transform.Determinant < 0f;

        int start = _positions.Count;
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 normal = normals.Length > 0 ? normalMatrix.MultiplyVector(normals[i]).Normalized : Vector3.Zero;
            Vector2 uv = uvs.Length > 0 ? uvs[i] : Vector2.Zero;
            Color color = colors.Length > 0 ? colors[i] * Color : Color;
            AddVertex(transform.MultiplyPoint3x4(positions[i]), normal, uv, color);
        }
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = start + triangles[i], b = start + triangles[i + 1], c = start + triangles[i + 2];
            if (mirrored)
                (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }
    }

    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Append(mesh, Matrix4x4.TRS(position, rotation, scale));

    public void Append(Mesh mesh, Vector3 position) => Append(mesh, Matrix4x4.Translate(position));

    /// <summary>Paints the vertices from <paramref name="firstVertex"/> on (all by default) in one colour.</summary>
    public void SetColor(Color color, int firstVertex = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstVertex);
        for (int i = firstVertex; i < _colors.Count; i++)
            _colors[i] = color;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    /// <summary>
    /// Builds the mesh. Vertices added without a normal get the smooth normal of their faces; colours are left
    /// out when every vertex is white.
    /// </summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var positions = _positions.ToArray();
        var normals = _normals.ToArray();
        var triangles = _triangles.ToArray();
        FillMissingNormals(positions, normals, triangles);

        Color[] colors = [];
        for (int i = 0; i < _colors.Count; i++)
        {
            if (_colors[i] != Color.White)
            {
                colors = _colors.ToArray();
                break;
            }
        }

        var mesh = new Mesh(name);
        mesh.SetData(positions, normals, _uvs.ToArray(), colors, triangles, copyArrays: false);
        return mesh;
    }

    private static void FillMissingNormals(Vector3[] positions, Vector3[] normals, int[] triangles)
    {
        bool missing = false;
        for (int i = 0; i < normals.Length && !missing; i++)
            missing = normals[i] == Vector3.Zero;
        if (!missing)
            return;
        var sums = new Vector3[positions.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            if (normals[i] == Vector3.Zero)
                normals[i] = sums[i].Normalized;
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The builder has {_positions.Count} vertices.");
    }
}
